using RagBrawl.Engine;
using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Sandboxes;

/// <summary>
/// `--sandbox home`: the home menu over level 1 with a player a few levels in, then on a frame timeline so that
/// `--frames N --screenshot` catches each look of the upgrades: both priced (to frame 199), the advert offer and a
/// greyed twin (200), "Max" beside a price (300), the profile editor open (400). `--sandbox homeboard`: the
/// leaderboard scene as the home menu's button opens it.
/// </summary>
public static class HomeSandbox
{
    public const string Name = "home";
    public const string BoardName = "homeboard";
    public const string PreGameName = "pregame";

    public static ISceneBuilder CreateHome(int buildIndex) => new Builder(buildIndex, board: false);
    public static ISceneBuilder CreateBoard(int buildIndex) => new Builder(buildIndex, board: true);
    public static ISceneBuilder CreatePreGame(int buildIndex) => new PreGameBuilder(buildIndex);

    /// <summary>`--sandbox pregame`: the pre-game menu over its display character (limp, up after 3 s, turned to the camera) and a few shapes below; from frame 120 the shop is opened (the camera lowers onto it).</summary>
    private sealed class PreGameBuilder(int buildIndex) : ISceneBuilder
    {
        public int BuildIndex { get; } = buildIndex;
        public string Name => "PreGameSandbox";

        public void Build(Scene scene)
        {
            GameResources.Install(Runtime.Current.Resources);
            if (GameData.instance == null) BootManagers.Add();
            var cameraObject = new GameObject("Main Camera") { Tag = RagBrawl.Engine.Rendering.Camera.MainCameraTag };
            var camera = cameraObject.AddComponent<RagBrawl.Engine.Rendering.Camera>();
            camera.Orthographic = true;
            camera.BackgroundColor = ScenePalette.Sky;
            new GameObject("Directional Light").AddComponent<RagBrawl.Engine.Rendering.Light>().Transform.Rotation = MathUtil.FromEulerDegrees(50f, 30f, 0f);
            for (int i = 0; i < 3; i++)
            {
                var shape = RagBrawl.Engine.Rendering.Primitives.Create(i == 1 ? RagBrawl.Engine.Rendering.PrimitiveType.Sphere : RagBrawl.Engine.Rendering.PrimitiveType.Cube,
                    "Item" + i, material: ScenePalette.Solid(ScenePalette.Colors[i]));
                shape.Transform.Position = new System.Numerics.Vector3(-2.2f + 2.2f * i, -5f, 0f);
            }
            // the display character, fallen beside the middle: it gets up after three seconds and turns to the camera
            var ground = new GameObject("Ground") { Layer = GameLayers.Ground };
            ground.Transform.Position = new System.Numerics.Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new System.Numerics.Vector3(30f, 1f, 30f);
            new GameObject("LevelManager").AddComponent<LevelManager>();
            new GameObject("GameEvents").AddComponent<GameEvents>();
            new GameObject("PhysicsLayer").AddComponent<PhysicsLayer>();
            var hero = CharacterBuilder.Build(new CharacterOptions { Name = "HomeCharacter", Position = new System.Numerics.Vector3(1.5f, 0f, 1f), YawDegrees = 140f });
            hero.AddComponent<HomeScreenFall>();
            var canvas = RagBrawl.Engine.UI.UIFactory.CreateCanvas("PreGameCanvas", 10);
            PreGameUI.Build(canvas.Transform);
            new GameObject("PreGameTimeline").AddComponent<PreGameTimeline>();
        }
    }

    private sealed class PreGameTimeline : Behaviour, IUpdate
    {
        private int frame;

        public void Update()
        {
            if (++frame == 120) PreGameUI.InstanceOrNull?.OnShopOpenButton();
        }
    }

    private sealed class Builder(int buildIndex, bool board) : ISceneBuilder
    {
        public int BuildIndex { get; } = buildIndex;
        public string Name => board ? "HomeBoardSandbox" : "HomeSandbox";

        public void Build(Scene scene)
        {
            GameResources.Install(Runtime.Current.Resources);
            if (GameData.instance == null) BootManagers.Add();
            // woken before the screens read the progress
            new GameObject("Timeline").AddComponent<Timeline>();
            if (board) new LeaderboardScene().Build(scene);
            else new HospitalLevel().Build(scene);
        }
    }

    private sealed class Timeline : Behaviour, IUpdate
    {
        private int frame;

        protected override void Awake()
        {
            PlayerPrefs.SetInt(SaveData.SCORED_COINS, 4800);
            PlayerPrefs.SetInt(GameData.GOIN, 650);
            PlayerPrefs.SetInt(GameData.BAR_SESSION, 5);
            PlayerPrefs.SetFloat(GameData.PROGRESS_START_VALUE, 0.6f);
            PlayerPrefs.SetInt(GameData.INCOME_STAGE, 3);
            PlayerPrefs.SetInt(GameData.HITPOWER_STAGE, 2);
            PlayerPrefs.SetInt(SaveData.KEY, 2);
            PlayerPrefs.SetString(LeaderBoard.PLAYER_NAME, "Ragdoll König 🙂");
            PlayerPrefs.SetString(LeaderBoard.FLAG_NAME, "de");
            PlayerPrefs.SetInt(GameData.PLAYER_REAL_RANK, 420);
            PlayerPrefs.SetInt(GameData.PLAYER_RANK, 1080);
            PlayerPrefs.SetInt(SaveData.PREVIOUS_SCORE, ScoreData.scores[420]);
            PlayerPrefs.SetInt(SaveData.TOTAL_SCORE, ScoreData.scores[420] + 1800);
            PlayerPrefs.SetInt(GameData.STATE, 4);
        }

        public void Update()
        {
            frame++;
            switch (frame)
            {
                case 200:
                    PlayerPrefs.SetInt(UIManager.TIMES_IN_A_ROW_INCOME, 2);
                    PlayerPrefs.SetInt(SaveData.SCORED_COINS, 1200);
                    Decide();
                    break;
                case 300:
                    PlayerPrefs.SetInt(GameData.INCOME_STAGE, 14);
                    PlayerPrefs.SetInt(UIManager.TIMES_IN_A_ROW_INCOME, 0);
                    PlayerPrefs.SetInt(SaveData.SCORED_COINS, 4800);
                    Decide();
                    break;
                case 400:
                    GameObject.FindObjectOfType<FlagPanel>()?.EditButtonClicked();
                    break;
            }
        }

        private static void Decide()
        {
            var buttons = GameObject.FindObjectsOfType<UpgradeButtonV2>();
            for (int i = 0; i < buttons.Count; i++) buttons[i].Upgrade();
            UIStartMenu.InstanceOrNull?.SetBalances();
        }
    }
}

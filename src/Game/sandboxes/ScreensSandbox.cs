using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Sandboxes;

/// <summary>
/// `--sandbox screens`: the round screens over a small ward, on a timeline in real seconds (at 60 frames a second
/// `--frames N --screenshot` catches each one): the opening panel (to 2 s), the tutorial hint (to 2.4 s), the HUD
/// with the portrait row (a death crossed out at 2.5 s), the "no advert" toast (from 3.3 s), the revive panel (from
/// 5 s) and the house advert card for the revive (once the panel's count-down has run a second, about 8 s; its
/// close button pays the revive after the card's count-down).
/// One opponent stands off screen, so its arrow shows on the right edge.
/// </summary>
public static class ScreensSandbox
{
    public const string Name = "screens";

    public static ISceneBuilder Create(int buildIndex) => new Builder(buildIndex);

    private static readonly Color4[] FighterColors =
    {
        Color4.FromHex("#538FEA"), Color4.FromHex("#F2665A"), Color4.FromHex("#F8C43F"), Color4.FromHex("#33B7AD"), Color4.FromHex("#A77BDB"),
    };

    private sealed class Builder(int buildIndex) : ISceneBuilder
    {
        public int BuildIndex { get; } = buildIndex;
        public string Name => "ScreensSandbox";

        public void Build(Scene scene)
        {
            GameResources.Install(Runtime.Current.Resources);
            if (AdManager.instance == null) new GameObject(nameof(AdManager)).AddComponent<AdManager>();
            new GameObject(nameof(GameEvents)).AddComponent<GameEvents>();

            var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            var camera = cameraObject.AddComponent<Camera>();
            camera.BackgroundColor = Color4.FromHex("#CFE8F2");
            RenderSettings.AmbientColor = new Color4(0.55f, 0.58f, 0.65f);
            var light = new GameObject("Directional Light").AddComponent<Light>();
            light.Transform.Rotation = MathUtil.FromEulerDegrees(50f, 30f, 0f);

            BuildWard();
            var player = Figure("Player", new Vector3(0f, 0f, -1f), FighterColors[0]);
            var opponents = new List<DummyBrain>();
            Vector3[] spots = { new(-3.2f, 0f, 3f), new(2.8f, 0f, 4.2f), new(0.6f, 0f, 7f), new(16f, 0f, 2f) };
            for (int i = 0; i < spots.Length; i++)
                opponents.Add(Figure("Opponent " + (i + 1), spots[i], FighterColors[i + 1]).AddComponent<DummyBrain>());

            var vcamObject = new GameObject("Follow VCM");
            vcamObject.SetActive(false);
            vcamObject.Transform.Rotation = MathUtil.FromEulerDegrees(38f, 0f, 0f);
            vcamObject.AddComponent<VirtualCamera>().Lens.FieldOfView = 50f;
            var follow = vcamObject.AddComponent<FollowCamera>();
            follow.target = player.Transform;
            follow.yOffset = 9f;
            follow.zOffset = 10.5f;
            vcamObject.SetActive(true);

            var canvas = UIFactory.CreateCanvas("LevelCanvas", 10);
            var root = canvas.Transform;
            var hud = UIFactory.CreateStretched("HUD", root);
            var coins = UIFactory.CreateElement("Coins", hud.Transform, new Vector2(0f, 1f), new Vector2(24f, -58f), new Vector2(260f, 96f), new Vector2(0f, 1f));
            UIFactory.AddImage(coins, ScreenStyle.Ink.WithAlpha(0.55f), ImageShape.RoundedRectangle, 48f);
            UIFactory.AddImage(UIFactory.CreateElement("Icon", coins.Transform, new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(70f, 70f)), Resources.Load<Sprite>("_Icons/Coin"));
            UIFactory.AddText(UIFactory.CreateElement("Value", coins.Transform, new Vector2(0f, 0.5f), new Vector2(100f, 0f), new Vector2(150f, 80f), new Vector2(0f, 0.5f)),
                "1250", 52f, Color4.White, TextAnchor.MiddleLeft).OutlineWidth = 2f;
            // as in a level: one line at the top, the coins on the left and the portraits on the right
            var icons = UIIconManager.Build(hud.Transform, new Vector2(1f, 1f), -40f, new Vector2(1f, 1f), -20f);
            UIFactory.CreateElement(UIIconManager.LosePanelName, hud.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -(UIManager.HudTop + UIManager.HudHeight + UIManager.CrossOutDrop)), new Vector2(10f, 10f));
            for (int i = 0; i < opponents.Count; i++) Window_QuestPointer.Build(root, opponents[i].Transform, FighterColors[i + 1]).Transform.SetAsFirstSibling();

            var colors = new List<Color4>(FighterColors);
            var opening = LevelStartPanel.Build(root, LevelScreens.Title("Level_1_Hospital"), colors);
            // the timeline decides when the panel closes
            opening.timer = 3600f;
            var tutorial = UITutorial.Build(root);
            tutorial.GameObject.SetActive(false);
            var revive = RevivePanel.Build(root, hud.GameObject);
            hud.GameObject.SetActive(false);

            var director = new GameObject("Director").AddComponent<Director>();
            director.opening = opening;
            director.revive = revive;
            director.tutorial = tutorial;
            director.hud = hud.GameObject;
            director.icons = icons;
            director.opponents = opponents;
        }

        private static void BuildWard()
        {
            var floor = Primitives.Create(PrimitiveType.Plane, "Floor", null, new Material("WardFloor")
            {
                Color = Color4.FromHex("#E8EEF2"),
                Outline = false,
                MainTexture = Texture.Checker(2, Color4.White, Color4.FromHex("#CBD8E0"), 16),
            });
            floor.Transform.LocalScale = new Vector3(2.4f, 1f, 2.4f);
            floor.GetComponent<MeshRenderer>()!.Material.MainTextureScale = new Vector2(8f, 8f);
            var wall = new Material("WardWall") { Color = Color4.FromHex("#9FD4C9") };
            Box("BackWall", new Vector3(0f, 1.5f, 12f), new Vector3(24f, 3f, 0.6f), wall);
            Box("LeftWall", new Vector3(-12f, 1.5f, 0f), new Vector3(0.6f, 3f, 24f), wall);
            var sheet = new Material("Sheet") { Color = Color4.White };
            var frame = new Material("BedFrame") { Color = Color4.FromHex("#5B7A99") };
            var blanket = new Material("Blanket") { Color = Color4.FromHex("#7FB2E5") };
            for (int i = 0; i < 3; i++)
            {
                float x = -7f + i * 4.5f;
                Box("BedFrame" + i, new Vector3(x, 0.35f, 9.5f), new Vector3(2.2f, 0.5f, 3.6f), frame);
                Box("Mattress" + i, new Vector3(x, 0.75f, 9.5f), new Vector3(2f, 0.3f, 3.4f), sheet);
                Box("Blanket" + i, new Vector3(x, 0.93f, 9f), new Vector3(2.05f, 0.1f, 2.2f), blanket);
                Box("Pillow" + i, new Vector3(x, 1f, 10.6f), new Vector3(1.3f, 0.25f, 0.7f), sheet);
            }
            var trolley = new Material("Trolley") { Color = Color4.FromHex("#F2B134") };
            Box("Trolley", new Vector3(6.5f, 0.6f, 1.5f), new Vector3(1.6f, 1.2f, 1f), trolley);
            Box("Cabinet", new Vector3(-9.5f, 1f, 5f), new Vector3(1.4f, 2f, 1.2f), new Material("Cabinet") { Color = Color4.FromHex("#F4F4F4") });
        }

        private static void Box(string name, Vector3 at, Vector3 size, Material material)
        {
            var box = Primitives.Create(PrimitiveType.Cube, name, null, material);
            box.Transform.Position = at;
            box.Transform.LocalScale = size;
        }

        private static GameObject Figure(string name, Vector3 at, Color4 color)
        {
            var root = new GameObject(name);
            root.Transform.Position = at;
            var skin = new Material(LevelScreens.SkinMaterialName) { Color = color };
            var body = Primitives.Create(PrimitiveType.Capsule, "Body", root.Transform, skin);
            body.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
            body.Transform.LocalScale = new Vector3(0.9f, 0.55f, 0.7f);
            var head = Primitives.Create(PrimitiveType.Sphere, "Head", root.Transform, skin);
            head.Transform.LocalPosition = new Vector3(0f, 2.05f, 0f);
            head.Transform.LocalScale = new Vector3(0.75f);
            root.AddComponent<BlobShadow>().Radius = 0.7f;
            return root;
        }
    }

    /// <summary>
    /// Plays the screens in order by real seconds since the sandbox started (the world's time is frozen for the
    /// revive), and answers the revive panel by its state: once its count-down has run a second, whatever the
    /// frame rate.
    /// </summary>
    private sealed class Director : Behaviour, IUpdate
    {
        public const float OpeningSeconds = 2f;
        public const float TutorialSeconds = 2.43f;
        public const float CrossOutSeconds = 2.5f;
        public const float ToastSeconds = 3.33f;
        public const float ReviveSeconds = 5f;
        /// <summary>How much of the revive count-down runs before the revive button is pressed.</summary>
        public const float CountedBeforeRevive = 1f;

        public LevelStartPanel? opening;
        public RevivePanel? revive;
        public UITutorial? tutorial;
        public GameObject? hud;
        public UIIconManager? icons;
        public List<DummyBrain> opponents = new();
        private float elapsed;
        private int cue;
        private int updates;

        public void Update()
        {
            updates++;
            elapsed += Time.UnscaledDeltaTime;
            // a slow frame may pass more than one cue
            while (PlayNextCue()) cue++;
        }

        private bool PlayNextCue()
        {
            switch (cue)
            {
                case 0:
                    // the row has started by the second frame
                    if (updates < 2) return false;
                    for (int i = 0; i < opponents.Count; i++)
                        icons?.GetIcon(PortraitPainter.PlainLook(FighterColors[i + 1]), opponents[i].GameObject.Name, opponents[i]);
                    return true;
                case 1:
                    if (elapsed < OpeningSeconds) return false;
                    opening?.GameObject.SetActive(false);
                    hud?.SetActive(true);
                    tutorial?.GameObject.SetActive(true);
                    Time.TimeScale = 1f;
                    return true;
                case 2:
                    if (elapsed < TutorialSeconds) return false;
                    tutorial?.GameObject.SetActive(false);
                    return true;
                case 3:
                    if (elapsed < CrossOutSeconds) return false;
                    icons?.CrossOutIcon(opponents[1]);
                    return true;
                case 4:
                    if (elapsed < ToastSeconds) return false;
                    // the "no advert" path, played through the wrapper with house adverts switched off for a moment
                    bool available = HouseAdService.Available;
                    HouseAdService.Available = false;
                    AdManager.instance?.ShowRewardedVideo(1);
                    HouseAdService.Available = available;
                    return true;
                case 5:
                    if (elapsed < ReviveSeconds) return false;
                    Time.TimeScale = 0f;
                    revive?.Open();
                    return true;
                case 6:
                    if (revive == null || revive.Answered) return false;
                    if (revive.time > RevivePanel.FullTime - CountedBeforeRevive) return false;
                    revive.ReviveButtonClicked();
                    return true;
                default:
                    return false;
            }
        }
    }
}

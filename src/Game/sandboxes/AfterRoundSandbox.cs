using RagBrawl.Engine;
using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Sandboxes;

/// <summary>
/// `--sandbox afterround`: the real leaderboard scene after a won round, then its panels on a frame timeline so
/// that `--frames N --screenshot` catches each: the climb (to frame 599), the result panel (600), the mystery box
/// (760), the golden box (900) and the new-stage panel (1040).
/// </summary>
public static class AfterRoundSandbox
{
    public const string Name = "afterround";

    public static ISceneBuilder Create(int buildIndex) => new Builder(buildIndex);

    private sealed class Builder(int buildIndex) : ISceneBuilder
    {
        public int BuildIndex { get; } = buildIndex;
        public string Name => "AfterRoundSandbox";

        public void Build(Scene scene)
        {
            GameResources.Install(Runtime.Current.Resources);
            if (GameData.instance == null) BootManagers.Add();
            // woken before the scene's screens read the round
            new GameObject("Timeline").AddComponent<Timeline>();
            new LeaderboardScene().Build(scene);
        }
    }

    private sealed class Timeline : Behaviour, IUpdate
    {
        private int frame;

        protected override void Awake()
        {
            // after the first start's save migration, which would move the stage and level
            PlayerPrefs.SetInt(GameData.PLAYER_RANK, 300);
            PlayerPrefs.SetInt(GameData.PLAYER_REAL_RANK, 1200);
            PlayerPrefs.SetInt(GameData.WON_ROUNDS, 30);
            PlayerPrefs.SetInt(SaveData.PREVIOUS_SCORE, ScoreData.scores[1200]);
            PlayerPrefs.SetInt(SaveData.SCORED_COINS, 2450);
            PlayerPrefs.SetInt(SaveData.KEY, 2);
            PlayerPrefs.SetInt(GameData.BAR_SESSION, 7);
            PlayerPrefs.SetFloat(GameData.BAR_MAX, 4f);
            PlayerPrefs.SetFloat(GameData.PROGRESS_BAR_VALUE, 1f);
            PlayerPrefs.SetFloat(GameData.PROGRESS_START_VALUE, 0.25f);
            PlayerPrefs.SetInt(GameData.PLAYER_STAGE, 5);
            PlayerPrefs.SetInt(GameData.STATE, 2);
            var data = GameData.instance;
            if (data == null) return;
            data.isWon = true;
            data.earnedCoins = 300;
            data.playedLevelScore = 2400;
        }

        public void Update()
        {
            frame++;
            var panels = PanelManager.InstanceOrNull;
            if (panels == null) return;
            switch (frame)
            {
                case 600:
                    GameData.instance!.SetUIPanelState(1);
                    panels.ActiveEligiblePanel();
                    break;
                case 760:
                    panels.mainPanel?.SetActive(false);
                    panels.isMisteryBox = true;
                    GameData.instance!.SetUIPanelState(3);
                    panels.ActiveEligiblePanel();
                    break;
                case 900:
                    panels.misteryBoxPanel?.SetActive(false);
                    panels.isMisteryBox = false;
                    panels.ActiveGoldenMisteryBoxPanel();
                    break;
                case 1040:
                    panels.goldenMisteryBoxPanel?.SetActive(false);
                    panels.isNewStage = true;
                    panels.ActiveEligiblePanel();
                    break;
            }
        }
    }
}

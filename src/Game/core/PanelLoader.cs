using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Game.Scenes;

namespace RagBrawl.Game.Core;

/// <summary>The match starter: works out the level the player plays next, records it and has the loader load it.</summary>
public sealed class PanelLoader : Behaviour
{
    public static PanelLoader? instance { get => Persistent<PanelLoader>.Instance; set => Persistent<PanelLoader>.Instance = value; }

    public const string PREVIOUS_LEVEL = "previousLevelIndex";
    public const int LevelCount = 13;

    public string[] levelNames = SceneCatalog.LevelNames();

    public int playerStage;
    public int randomPreview;
    public bool isTest = true;

    protected override void Awake() => Persistent.Register(this);

    public void FindEligibileScene(bool isTest)
    {
        this.isTest = isTest;
        var data = GameData.instance;
        int rawStage = data != null ? data.GetPlayerStage() : PlayerPrefs.GetInt(GameData.PLAYER_STAGE);
        playerStage = Math.Clamp(rawStage, 1, LevelCount);
        StartMatch();
    }

    public void StartMatch()
    {
        var data = GameData.instance;
        int rawStage = data != null ? data.GetPlayerStage() : PlayerPrefs.GetInt(GameData.PLAYER_STAGE);
        int unlockState = data != null ? data.GetUnlockLevelState() : PlayerPrefs.GetInt(GameData.UNLOCK_STATE);
        // the virtual level is read (and created) only when it matters
        int virtualLevel = unlockState == 1 ? 1 : BrixUtility.Singleton<SaveData>.Instance.GetVirtualLevel();
        int level = MatchLevel(unlockState, rawStage, virtualLevel);

        randomPreview = level;
        PlayerPrefs.SetInt(PREVIOUS_LEVEL, level);
        string name = levelNames[level - 1];
        if (data != null) data.levelName = name;
        AnalyticsEventManager.instance?.ReportLevelStart(name);

        var loader = LevelLoader.instance;
        if (!loader.IsAlive()) return;
        loader!.SetIndex(level);
        loader.LoadLevel(isTest);
    }

    /// <summary>
    /// The level of the next match: the stage when the unlock state is 1, otherwise the virtual level within
    /// 1 .. the stage. A stage below 1 would name no level, so level 1 stands in.
    /// </summary>
    public static int MatchLevel(int unlockState, int rawStage, int virtualLevel)
    {
        int stage = Math.Clamp(rawStage, 1, LevelCount);
        if (unlockState == 1) return stage;
        return Math.Clamp(virtualLevel, 1, stage);
    }
}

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

    /// <summary>Whether a level number has a scene worth playing; by default, one whose builder has content.</summary>
    public Func<int, bool> levelAvailable = SceneCatalog.HasContent;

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
        level = PlayableLevel(level, levelAvailable);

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

    /// <summary>
    /// The level to load for <paramref name="level"/>: itself, or while levels are still missing the nearest one
    /// that has content, with a log line so the swap never goes unnoticed.
    /// </summary>
    public static int PlayableLevel(int level, Func<int, bool>? available = null)
    {
        int playable = AvailableLevel(level, available ?? SceneCatalog.HasContent);
        if (playable != level) Log.Info($"match: level {level} has no scene yet, playing level {playable}");
        return playable;
    }

    /// <summary>The level itself when it is available, else the nearest available one below it, then above; the level when none is.</summary>
    public static int AvailableLevel(int level, Func<int, bool> available)
    {
        level = Math.Clamp(level, 1, LevelCount);
        if (available(level)) return level;
        for (int l = level - 1; l >= 1; l--)
            if (available(l)) return l;
        for (int l = level + 1; l <= LevelCount; l++)
            if (available(l)) return l;
        return level;
    }
}

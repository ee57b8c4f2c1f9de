using BrixUtility;
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Leaderboard;

/// <summary>The leaderboard scene's match search: picks the next round's level from the stage and preloads it.</summary>
public sealed class SearchPanel : Singleton<SearchPanel>
{
    public const string PLAYER_STAGE = "PLAYER_STAGE";
    public const string PREVIOUS_LEVEL = "previousLevelIndex";

    public string[] levelNames =
    {
        "Hospital", "Apartment", "气球", "Lighthouse", "篮球", "体育场", "训练",
        "F117", "起重机", "船", "筒仓", "空中客车", "卡车",
    };

    public int playerStage;
    public int randomPreview;
    public bool isTest = true;

    /// <summary>Starts the next match: records the level, reports its start and has the loader load it.</summary>
    public void FindEligibileScene(bool isTest)
    {
        this.isTest = isTest;
        var data = GameData.instance;
        playerStage = data != null ? data.GetPlayerStage() : PlayerPrefs.GetInt(PLAYER_STAGE);
        int unlockState = data != null ? data.GetUnlockLevelState() : PlayerPrefs.GetInt(GameData.UNLOCK_STATE);
        int virtualLevel = unlockState == 1 ? 1 : SaveData.Instance.GetVirtualLevel();
        int stage = PanelLoader.MatchLevel(unlockState, playerStage, virtualLevel);
        randomPreview = stage;
        PlayerPrefs.SetInt(PREVIOUS_LEVEL, stage);
        string name = levelNames[stage - 1];
        if (data != null) data.levelName = name;
        AnalyticsEventManager.instance?.ReportLevelStart(name);
        var loader = LevelLoader.instance;
        if (!loader.IsAlive()) return;
        loader!.SetIndex(stage);
        loader.LoadLevel(isTest);
    }
}

using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Engine.Tweening;

namespace RagBrawl.Game.Ui;

/// <summary>The progress keys a new game plus wipes; coins, goins, stages, upgrades and owned items survive.</summary>
public static class ProgressWipe
{
    public const string BAR_START_POINT = "BAR_START_POINT";
    public const string NEW_GAME_PLUS = "NEW_GAME_PLUS";
    public const string NEW_GAME_PLUS_STATE = "NEW_GAME_PLUS_STATE";

    public static readonly string[] dataKeys =
    {
        "UNLOCK_STAGE", "PLAYER_RANK", "PLAYER_REAL_RANK", "WON_ROUNDS", "LOST_ROUNDS", "PREVIOUS_SCORE",
        "PREVIOUS_PROGRESS_SCORE", "TOTAL_PROGRESS_SCORE", "TOTAL_SCORE", "关卡", "VIRTUAL_LEVEL",
        "PROGRESS_START_VALUE", "BAR_START_POINT", "Key",
    };

    public static void Wipe()
    {
        for (int i = 0; i < dataKeys.Length; i++) PlayerPrefs.DeleteKey(dataKeys[i]);
        PlayerPrefs.SetInt(BAR_START_POINT, 0);
        PlayerPrefs.SetInt(NEW_GAME_PLUS, 1);
    }
}

/// <summary>Shown once, when place 1 is first reached: OK starts a new game plus and the chain goes on.</summary>
public sealed class CongratPanel : Behaviour
{
    public PanelManager? panelManager;
    public GameObject? warningPanel;
    public Ease type = Ease.OutBack;
    public string[] dataKeys = ProgressWipe.dataKeys;

    public void OKPressed()
    {
        ProgressWipe.Wipe();
        GameData.instance?.SetUIPanelState(3);
        if (GameData.instance != null) GameData.instance.popupPermission = false;
        var panels = panelManager ?? PanelManager.InstanceOrNull;
        GameObject.SetActive(false);
        if (panels == null) return;
        panels.giftPermission = false;
        panels.ActiveEligiblePanel();
    }

    public void NewGamePlusPressed() => warningPanel?.SetActive(true);
}

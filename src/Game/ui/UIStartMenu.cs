using System.Collections;
using System.Globalization;
using BrixUtility;
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Ui;

/// <summary>
/// The home menu over a loaded level: balances, level and progress, the footer of buttons to the other scenes
/// (rooms and missions locked until enough stage-ups), the start button, and once a day a prize timed by the
/// network clock.
/// </summary>
public sealed class UIStartMenu : Singleton<UIStartMenu>, IUIStartMenu
{
    public const string UI_DIR = "UI/NotificationCanvas";
    public const string WARNING_UI_DIR = "UI/WarningNotification";
    public const string DAILY_PRIZE_DATE = "DAILY_PRIZE_DATE";
    public const string LevelPrefix = "级别 ";
    public const int MissionUnlockStageUps = 4;
    public const int RoomUnlockStageUps = 14;
    public const int DailyGoins = 300;
    public const int DailyCoins = 1000;
    /// <summary>A prize is due once the hours past the last one (whole days not counted) are above this.</summary>
    public const int PrizeHours = 22;
    public const float NetworkWaitSeconds = 5f;
    public const string KeySprite = "_Icons/Key", EmptyKeySprite = "_Icons/KeyEmpty";
    public const string DailyPrizeMessage = "Daily prize!\n+1000 coins  +300 goins";

    public Button? shopBtn, startBtn, lbBtn, skinButton, weaponButton, roomButton, missionButton, newGamePlusButton;
    public Sprite? weaponButtonSprite, weaponLockSprite, roomLockSprite, missionLockSprite;
    public Text? coinsText, goinText, levelText;
    public Image? progressBar;
    /// <summary>The lucky keys gathered so far, gold up to the saved count.</summary>
    public Image[] keyImages = Array.Empty<Image>();
    public GameObject? background, keyParent, playerInfoPanel, buttonBlocker, header, notchSolution, footer,
        settingButton, fullCanvas, settingNotification, ngNotification, missionNotificationIcon;

    /// <summary>The level's opening panel, shown when the round is started from here (it then starts the intro).</summary>
    public LevelStartPanel? openingPanel;
    /// <summary>The level's touch hint, shown once the round is started.</summary>
    public GameObject? tutorial;
    /// <summary>Buttons whose scene has nothing in it yet: kept locked whatever the progress says.</summary>
    public readonly HashSet<Button> unbuiltScenes = new();

    private bool started;
    private Routine? dailyPrize;

    /// <summary>True once start was pressed (or the round was begun some other way).</summary>
    public bool RoundStarted => started;

    /// <summary>Set when the last daily-prize check paid out (for the screens that show it).</summary>
    public bool PrizeGranted { get; private set; }
    /// <summary>True while the daily-prize check is still waiting for the network clock.</summary>
    public bool CheckingPrize => dailyPrize is { IsRunning: true };

    protected override void Start()
    {
        buttonBlocker?.SetActive(false);
        if (PlayerPrefs.GetInt(LeaderBoard.GAME_FINISHED) == 1 && PlayerPrefs.GetInt(LeaderBoard.NEW_GAME_PLUS_STATE) != 1)
        {
            if (newGamePlusButton != null)
            {
                newGamePlusButton.GameObject.SetActive(true);
                newGamePlusButton.Interactable = true;
            }
            settingNotification?.SetActive(true);
            ngNotification?.SetActive(true);
        }
        ConfigFooterButtons();
        MessageContainer.FindOrCreate();
        RefreshProgress();
        BindButtons();
        RestrictMissionNotificationIcon();
        // begun by someone else (a test, a level run without the menu): the menu steps aside
        GameEvents.Instance.LevelIntroEvent += OnIntro;
        dailyPrize = StartRoutine(CheckDailyPrize());
    }

    /// <summary>Balances, level text, progress bar and keys as saved now.</summary>
    public void RefreshProgress()
    {
        SetBalances();
        int stageUps = GameData.instance?.GetBarSession() ?? 0;
        if (levelText != null) levelText.Value = LevelPrefix + ScreenStyle.Number(stageUps + 1);
        if (progressBar != null)
            progressBar.FillAmount = StoredValues.HasFloat(ProgressbarManager.PROGRESS_START_VALUE)
                ? Math.Clamp(PlayerPrefs.GetFloat(ProgressbarManager.PROGRESS_START_VALUE), 0f, 1f) : 0f;
        int keys = Singleton<SaveData>.Instance.GetKeysCount();
        for (int i = 0; i < keyImages.Length; i++) keyImages[i].Sprite = Resources.Load<Sprite>(i < keys ? KeySprite : EmptyKeySprite);
    }

    private void BindButtons()
    {
        Bind(shopBtn, () => LevelLoader.instance?.LoadShopScene());
        Bind(lbBtn, () => LevelLoader.instance?.LoadHomeLeaderboard());
        Bind(skinButton, () => LevelLoader.instance?.LoadSkinScene());
        Bind(weaponButton, () => LevelLoader.instance?.LoadWeaponScene());
        Bind(missionButton, () => LevelLoader.instance?.LoadMissionScene());
        Bind(roomButton, () => LevelLoader.instance?.LoadRoomScene());
        Bind(startBtn, StartRound);
    }

    private static void Bind(Button? button, Action action) => button?.OnClick.AddListener(action);

    /// <summary>Locks and badges of the footer from the stage-up count and the badge keys.</summary>
    public void ConfigFooterButtons()
    {
        var data = GameData.instance;
        int stageUps = data?.GetBarSession() ?? 0;
        if (skinButton != null) Child(skinButton, 0)?.SetActive(Badge(GameData.SKIN_NOTIFICATION));
        if (weaponButton != null)
        {
            weaponButton.Interactable = !unbuiltScenes.Contains(weaponButton);
            Child(weaponButton, 0)?.SetActive(false);
            SetSprite(weaponButton, weaponButtonSprite);
            Child(weaponButton, 1)?.SetActive(Badge(GameData.WEAPON_NOTIFICATION));
        }
        ConfigLocked(missionButton, stageUps >= MissionUnlockStageUps, missionLockSprite, GameData.MISSION_NOTIFICATION);
        ConfigLocked(roomButton, stageUps >= RoomUnlockStageUps, roomLockSprite, GameData.ROOM_NOTIFICATION);
        foreach (var button in unbuiltScenes)
        {
            button.Interactable = false;
            Child(button, 0)?.SetActive(true);
            Child(button, 1)?.SetActive(false);
        }
        Dim(shopBtn); Dim(lbBtn); Dim(skinButton); Dim(weaponButton); Dim(missionButton); Dim(roomButton);
    }

    private static void Dim(Button? button)
    {
        var group = button?.GameObject.GetComponent<CanvasGroup>();
        if (group != null) group.Alpha = button!.Interactable ? 1f : 0.6f;
    }

    private void ConfigLocked(Button? button, bool unlocked, Sprite? lockSprite, string badgeKey)
    {
        if (button == null) return;
        if (!unlocked || unbuiltScenes.Contains(button))
        {
            SetSprite(button, lockSprite);
            button.Interactable = false;
            Child(button, 0)?.SetActive(true);
            Child(button, 1)?.SetActive(false);
            return;
        }
        button.Interactable = true;
        Child(button, 0)?.SetActive(false);
        Child(button, 1)?.SetActive(Badge(badgeKey));
    }

    private static bool Badge(string key) => PlayerPrefs.GetInt(key) == 1;

    private static GameObject? Child(Button button, int index) =>
        button.Transform.ChildCount > index ? button.Transform.GetChild(index).GameObject : null;

    // the button's picture is the image named "Icon" among its children
    private static void SetSprite(Button button, Sprite? sprite)
    {
        if (sprite == null) return;
        var icon = button.Transform.Find("Icon")?.GameObject.GetComponent<Image>();
        if (icon != null) icon.Sprite = sprite;
    }

    public void SetBalances()
    {
        if (coinsText != null) coinsText.Value = ScreenStyle.Number(Singleton<SaveData>.Instance.GetCurrentScoredCoins());
        if (goinText != null) goinText.Value = ScreenStyle.Number(GameData.instance?.GetGoin() ?? 0);
    }

    /// <summary>Adds ceil(<paramref name="value"/>) to the saved coins.</summary>
    public void GrantCoin(float value)
    {
        var save = Singleton<SaveData>.Instance;
        save.SaveScoredCoins(save.GetCurrentScoredCoins() + (int)MathF.Ceiling(value));
    }

    public void RestrictMissionNotificationIcon()
    {
        var missions = MissionManager.Live;
        if (missions != null) missionNotificationIcon?.SetActive(missions.HasAnyUnclaimedMission());
    }

    public void StartRound()
    {
        if (started) return;
        started = true;
        if (settingButton != null && fullCanvas != null) settingButton.Transform.SetParent(fullCanvas.Transform, false);
        if (GameData.instance != null) GameData.instance.popupPermission = true;
        HideMenu();
        tutorial?.SetActive(true);
        // the level's opening panel runs its search and then starts the intro itself
        if (openingPanel != null && !openingPanel.IsDestroyed)
        {
            openingPanel.GameObject.SetActive(true);
            openingPanel.Transform.SetAsLastSibling();
        }
        else GameEvents.Instance.BeginLevelIntro();
    }

    private void HideMenu()
    {
        background?.SetActive(false);
        playerInfoPanel?.SetActive(false);
        keyParent?.SetActive(false);
        GameObject.SetActive(false);
    }

    private void OnIntro()
    {
        if (started) return;
        started = true;
        HideMenu();
        tutorial?.SetActive(true);
    }

    public void ActiveHeader()
    {
        header?.SetActive(true);
        notchSolution?.SetActive(true);
    }

    public void ToggleHeader(bool toggle)
    {
        header?.SetActive(toggle);
        settingButton?.SetActive(toggle);
    }

    public void ActiveBlocker() => buttonBlocker?.SetActive(true);

    public void DisactiveBlocker() => buttonBlocker?.SetActive(false);

    public void ResetNGState()
    {
        RefreshProgress();
        if (newGamePlusButton != null)
        {
            newGamePlusButton.Interactable = false;
            newGamePlusButton.GameObject.SetActive(false);
        }
        settingNotification?.SetActive(false);
        ngNotification?.SetActive(false);
    }

    public bool CheckIfFirstTime() => GameData.instance is { } data && data.GetCoinStage() == 1 && data.GetHitPowerStage() == 1;

    /// <summary>Development: every opponent dies.</summary>
    public void KillemAll()
    {
        var ai = AiManager.InstanceOrNull;
        if (ai == null) return;
        foreach (var brain in ai.aiBrains) if (!brain.IsDestroyed && !brain.Dead) brain.DieTest();
    }

    /// <summary>
    /// Waits up to 5 real seconds for the network clock; with a time, pays coins and goins when the hours since
    /// the last prize (whole days not counted) are above 22.
    /// </summary>
    public IEnumerator CheckDailyPrize()
    {
        PrizeGranted = false;
        float waited = 0f;
        DateTime now = NetworkNow();
        // a zero date-time means no reply yet; a real time may well fall on a whole minute
        while (now == default && waited < NetworkWaitSeconds)
        {
            yield return null;
            waited += Time.UnscaledDeltaTime;
            now = NetworkNow();
        }
        if (now == default) yield break;
        var since = now - LastPrizeDate(now);
        if (since.Hours <= PrizeHours) yield break;
        GameData.instance?.UpdateGoin(DailyGoins);
        GrantCoin(DailyCoins);
        SetBalances();
        PlayerPrefs.SetString(DAILY_PRIZE_DATE, now.ToString(CultureInfo.InvariantCulture));
        PrizeGranted = true;
        var toast = MessageContainer.FindOrCreate();
        toast.SetCustomMessage(DailyPrizeMessage);
        toast.ShowMessage();
    }

    private static DateTime NetworkNow()
    {
        var api = WorldTimeAPI.Instance;
        return api.IsAlive() ? api!.GetCurrentDateTime() : default;
    }

    /// <summary>
    /// The stored date of the last prize; with none (or one that does not read as a date) the first visit is
    /// treated as a day after a prize, so a new player gets one at once.
    /// </summary>
    public static DateTime LastPrizeDate(DateTime now)
    {
        if (StoredValues.HasString(DAILY_PRIZE_DATE)
            && DateTime.TryParse(PlayerPrefs.GetString(DAILY_PRIZE_DATE), CultureInfo.InvariantCulture, DateTimeStyles.None, out var last))
            return last;
        return now - TimeSpan.FromHours(PrizeHours + 1);
    }
}

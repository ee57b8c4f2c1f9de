using System.Collections;
using BrixUtility;
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Ui;

/// <summary>
/// The leaderboard scene's switchboard. The saved panel state picks the panel; after the leaderboard it runs
/// the chain of mystery box, new stage, claim pop-ups, rating and gift scene, and ends in the next match. Each
/// step clears its own flag before it comes back here, so the chain always ends. The copy that woke last is the
/// registered one: a newer manager takes over from an older one, which stays in its scene unregistered.
/// </summary>
public sealed class PanelManager : Behaviour, IPanelManager
{
    private static readonly RuntimeLocal<PanelManager> Registered = new();

    /// <summary>The manager that woke last, while it is alive; null otherwise (never made on demand).</summary>
    public static PanelManager? InstanceOrNull
    {
        get
        {
            var instance = Registered.Value;
            return instance.IsAlive() && !instance!.GameObject.IsDestroyed ? instance : null;
        }
    }

    public const string STATE = "STATE";
    public const string HERO_SKIN_STATE = "HERO_SKIN_STATE";
    public const string NotificationCanvas = "UI/NotificationCanvas";
    public const string LevelPrefix = "级别 ";

    public GameObject? mainPanel, leaderboardPanel, homeLeaderboardPanel, searchPanel, ratingPanel, popupsPanel,
        weaponPopupPanel, skinPopupPanel, congratPanel, newStagePanel, misteryBoxPanel, goldenMisteryBoxPanel;
    public GameObject? character, claimCharacter, congratCharacter, leaderboardNoThanksBtn;
    public Transform? weaponClaimButton, skinClaimButton, adButton;
    public Text? levelCoinsText, levelText;
    public UICollectionVFX? uICollectionVFX;
    public LeaderBoard? leaderBoard;
    public LeaderBoardLevelPreviwer? leaderBoardLevelPreviwer;
    public GrantManager? grantManager;
    public MisteryBox? misteryBox;
    public ProgressbarManager? progressbarManager;
    public SearchPanel? search;

    public bool alreadyShown;
    public bool popupPermission = true;
    public bool giftPermission = true;
    public bool isNewStage, isMisteryBox, isGoldenMisteryBox;
    public int grantType;
    public float skinPopupChance;

    /// <summary>Every panel the chain showed in this visit, in order (what the chain did, for the screens and the bot).</summary>
    public readonly List<string> shownPanels = new();

    /// <summary>Set once the chain has handed over to the next match (or the gift scene).</summary>
    public bool chainEnded;

    ILeaderBoard? IPanelManager.leaderBoard => leaderBoard;

    private Routine? increase, barSession;

    protected override void Awake() => Registered.Value = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Registered.Value, this)) Registered.Value = null;
    }

    protected override void Start()
    {
        if (!StoredValues.HasInt(HERO_SKIN_STATE)) PlayerPrefs.SetInt(HERO_SKIN_STATE, 0);
        var canvas = Resources.Load<GameObject>(NotificationCanvas);
        if (canvas != null) GameObject.Instantiate(canvas);
        ActiveEligiblePanel();
    }

    private void Show(GameObject? panel)
    {
        if (panel == null) return;
        panel.SetActive(true);
        shownPanels.Add(panel.Name);
    }

    public void ActiveEligiblePanel()
    {
        int state = PlayerPrefs.Store.TypeOf(STATE) == PreferenceType.Int ? PlayerPrefs.GetInt(STATE) : 0;
        switch (state)
        {
            case 1: Show(mainPanel); break;
            case 2: Show(leaderboardPanel); break;
            case 3: RunChain(); break;
            case 4: Show(homeLeaderboardPanel); break;
        }
    }

    private void RunChain()
    {
        if (isGoldenMisteryBox)
        {
            leaderboardNoThanksBtn?.SetActive(false);
            isGoldenMisteryBox = false;
            Show(goldenMisteryBoxPanel);
            return;
        }
        if (isMisteryBox && misteryBoxPanel != null)
        {
            leaderboardNoThanksBtn?.SetActive(false);
            ratingPanel?.SetActive(false);
            character?.SetActive(false);
            Show(misteryBoxPanel);
            return;
        }
        if (isNewStage && newStagePanel != null)
        {
            ratingPanel?.SetActive(false);
            character?.SetActive(false);
            goldenMisteryBoxPanel?.SetActive(false);
            Show(newStagePanel);
            return;
        }
        var data = GameData.instance;
        if (popupPermission && data != null && data.popupPermission && DetectPopup()) return;
        var loader = LevelLoader.instance;
        if (loader.IsAlive() && loader!.GiftScene() && giftPermission && Scenes.SceneCatalog.HasContent(Scenes.SceneCatalog.GiftScene))
        {
            chainEnded = true;
            loader.LoadGiftScene();
            return;
        }
        StartOver();
    }

    /// <summary>Offers a claim pop-up when one is due and its panel exists; true when the cover for it started.</summary>
    public bool DetectPopup()
    {
        popupPermission = false;
        var data = GameData.instance;
        int n = (data?.GetWonRounds() ?? 0) + (data?.GetLostRounds() ?? 0);
        LoadType type;
        if ((data?.GetBarSession() ?? 0) == 5 && PlayerPrefs.GetInt(HERO_SKIN_STATE) == 0)
        {
            PlayerPrefs.SetInt(HERO_SKIN_STATE, 1);
            type = LoadType.HeroSkinPanel;
        }
        else if (n != 0 && n % 4 == 0) type = LoadType.WeaponPanel;
        else if (n % 7 == 0 && !SaveData.Instance.AllSkinsClaimed()) type = LoadType.SkinPanel;
        else return false;
        var panel = type == LoadType.WeaponPanel ? weaponPopupPanel : skinPopupPanel;
        // the pop-ups are not in this scene yet: nothing to offer
        if (popupsPanel == null || panel == null) return false;
        var loader = LevelLoader.instance;
        if (!loader.IsAlive()) return false;
        loader!.ActiveLoading(true);
        loader.loadType = type;
        return true;
    }

    /// <summary>The leaderboard's continue: preloads what comes next, then the rating panel when it is due.</summary>
    public void ActiveRatingPanel()
    {
        var loader = LevelLoader.instance;
        if (loader.IsAlive() && loader!.GiftScene() && Scenes.SceneCatalog.HasContent(Scenes.SceneCatalog.GiftScene))
        {
            loader.SetIndex(Scenes.SceneCatalog.GiftScene);
            loader.LoadLevel(false);
        }
        else (search ?? SearchPanel.Instance).FindEligibileScene(false);
        if (RatingDue() && ratingPanel != null && loader.IsAlive())
        {
            loader!.loadType = LoadType.RatingPanel;
            loader.ActiveLoading(true);
            return;
        }
        GameData.instance?.SetUIPanelState(3);
        ActiveEligiblePanel();
    }

    /// <summary>After round 2, then every 16th round while the player has neither rated nor said later; once a visit.</summary>
    public bool RatingDue()
    {
        var save = SaveData.Instance;
        int r = save.GetGameRounds();
        int s = save.GetRateState();
        return !alreadyShown && s != 1 && (r == 2 || (r > 0 && r % 16 == 0 && s == 0));
    }

    public void LoadRatingPanel()
    {
        popupPermission = false;
        Show(ratingPanel);
        character?.SetActive(true);
        alreadyShown = true;
        LevelLoader.instance?.DisactiveLoading();
    }

    /// <summary>A random weapon for the next round, offered for an advert.</summary>
    public void LoadWeaponClaimPopup()
    {
        var claim = ItemClaim.Instance;
        int id = claim.GetWeaponItemUniqueId();
        ShowPopup(weaponPopupPanel)?.ShowWeapon(id, claim.coinsInstead);
    }

    /// <summary>A giant, people or footballer skin not owned yet.</summary>
    public void LoadSkinClaimPopup()
    {
        var claim = ItemClaim.Instance;
        int id = claim.GetGiantPeopleItemUniqueId();
        ShowPopup(skinPopupPanel)?.ShowSkin(id, claim.coinsInstead, hero: false);
    }

    /// <summary>A hero skin not owned yet (offered once, at the fifth level).</summary>
    public void LoadHeroSkinClaimPopup()
    {
        var claim = ItemClaim.Instance;
        int id = claim.GetExoticItemUniqueId();
        ShowPopup(skinPopupPanel)?.ShowSkin(id, claim.coinsInstead, hero: true);
    }

    private ClaimPreview? ShowPopup(GameObject? popup)
    {
        weaponPopupPanel?.SetActive(false);
        skinPopupPanel?.SetActive(false);
        Show(popupsPanel);
        popup?.SetActive(true);
        claimCharacter?.SetActive(true);
        // the pop-up's own opener does this when it has one
        if (popupsPanel?.GetComponent<ClaimPanels>() == null) LevelLoader.instance?.DisactiveLoading();
        return claimCharacter?.GetComponent<ClaimPreview>();
    }

    public void HidePopups()
    {
        weaponPopupPanel?.SetActive(false);
        skinPopupPanel?.SetActive(false);
        popupsPanel?.SetActive(false);
    }

    public void WeaponClaimButtonClicked() { adButton = weaponClaimButton; AdManager.instance?.ShowRewardedVideo(7); }

    public void SkinClaimButtonClicked() { adButton = skinClaimButton; AdManager.instance?.ShowRewardedVideo(8); }

    public void ClosePopupPanels()
    {
        HidePopups();
        ActiveEligiblePanel();
    }

    /// <summary>The next match: the cover closes and lets in the level the match search preloaded.</summary>
    public void StartOver()
    {
        character?.SetActive(false);
        ratingPanel?.SetActive(false);
        leaderboardPanel?.SetActive(false);
        var loader = LevelLoader.instance;
        if (!loader.IsAlive()) return;
        chainEnded = true;
        // nothing preloaded (a panel that skipped the search): search now, or the cover would wait for ever
        if (loader!.operation == null) (search ?? SearchPanel.Instance).FindEligibileScene(false);
        loader.ActiveLoading(true);
    }

    public void BackToHome()
    {
        var loader = LevelLoader.instance;
        if (!loader.IsAlive()) return;
        loader!.SetIndex(PlayerPrefs.GetInt(PanelLoader.PREVIOUS_LEVEL, -1));
        loader.LoadLevel(true);
    }

    public void ActiveGoldenMisteryBoxPanel()
    {
        isGoldenMisteryBox = true;
        GameData.instance?.SetUIPanelState(3);
        ActiveEligiblePanel();
    }

    public void RewardGoldenMisteryBox() => isGoldenMisteryBox = false;

    /// <summary>A free level from the mystery box: the bar fills to the top and the level-up runs.</summary>
    public void UpdateBarSession()
    {
        StopRoutine(barSession);
        barSession = StartRoutine(UpdateBarSessionRoutine());
    }

    private IEnumerator UpdateBarSessionRoutine()
    {
        yield return new WaitForSecondsRealtime(1f);
        if (levelText != null) levelText.Value = LevelPrefix + ((GameData.instance?.GetBarSession() ?? 0) + 1);
        leaderBoardLevelPreviwer?.StartUpdatingUnlockItemsRoutine();
        progressbarManager?.SetFreeLevel();
        progressbarManager?.Initializing();
        yield return new WaitForSecondsRealtime(1f);
        progressbarManager?.StartProcess(1f);
        yield return new WaitForSecondsRealtime(4.5f);
        if (isGoldenMisteryBox) ActiveGoldenMisteryBoxPanel();
        else leaderBoard?.ActiveLoseNextButton();
    }

    /// <summary>The triple-coins reward: the coins fly, then the round's coins count up to three times.</summary>
    public void UpdateCurrentEarnedCoins()
    {
        if (uICollectionVFX == null) { StartIncreaseTriple3(); return; }
        uICollectionVFX.TripleLanded = StartIncreaseTriple3;
        uICollectionVFX.StartCollectingTriple3(true);
    }

    public void StartIncreaseTriple3()
    {
        StopRoutine(increase);
        increase = StartRoutine(IncreaseTriple3());
    }

    private IEnumerator IncreaseTriple3()
    {
        var data = GameData.instance;
        if (data == null) yield break;
        int start = data.earnedCoins;
        int end = (int)Math.Ceiling(3.0 * start);
        data.SaveEarnedCoins(end);
        yield return CounterRoll.Run(levelCoinsText, start, end);
    }

    public void SetCongratCharacter(GameObject congrat) => congratCharacter = congrat;

    public void ActiveButtonContent(bool weaponClaim) => AdButtonLook.Active(weaponClaim ? weaponClaimButton : skinClaimButton);

    public void DisactiveButtonContent(bool weaponClaim) => AdButtonLook.Disactive(weaponClaim ? weaponClaimButton : skinClaimButton);
}

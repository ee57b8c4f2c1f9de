/*
 * Shows a level-up's prize and leads the player on to the next panel. For a mystery box, Open has
 * the box roll its prize, and SetupPanel turns the resulting grantType into a picture and caption;
 * a new stage panel calls SetupPanel when it is enabled. From there a timed chain runs through
 * Grow to PlayVFX, which starts the coin or goin collection or shows the OK buttons. The closing
 * handlers clear the matching PanelManager flags, and most return through BackToChain, while a
 * free level (grantType 9) advances the bar session instead.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Tweening;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Leaderboard;

/// <summary>
/// The panels that present a level-up's prize after the leaderboard: the new stage, and the regular and golden
/// mystery boxes (the golden one opens for an advert). Each hands back to the panel chain when closed.
/// </summary>
public sealed class GrantPanelSetup : Behaviour, IGrantPanelSetup
{
    /// <summary>
    /// Compared with the GameObject's own name in OnEnable, so renaming that object stops the new
    /// stage panel from filling itself in.
    /// </summary>
    public const string NewStagePanelName = "New Stage Panel";
    /// <summary>
    /// Appended directly to the level name, with no space between.
    /// </summary>
    public const string Unlocked = "解锁";
    public const float NoThanksDelay = 2f;

    /// <summary>0 new stage; 1 coins .. 9 free level, as the mystery box's roll writes it; -1 nothing rolled.</summary>
    public int grantType = -1;
    public Button? regularOkButton, goldenOkButton, regularOpenButton, goldenOpenButton, noThanksButton;
    public LeaderBoardLevelPreviwer? leaderBoardLevelPreviwer;
    public LeaderBoard? leaderBoard;
    public Image? itemImage, misteryBoxImage;
    public Text? detailText;
    /// <summary>The stage pictures from stage 4 on.</summary>
    public Color4[] stageSprites =
    {
        Color4.FromHex("#F8C43F"), Color4.FromHex("#F2665A"), Color4.FromHex("#8FD151"), Color4.FromHex("#33B7AD"),
        Color4.FromHex("#538FEA"), Color4.FromHex("#A77BDB"), Color4.FromHex("#FF883E"), Color4.FromHex("#5A6470"),
        Color4.FromHex("#7FB3E6"), Color4.FromHex("#F3B8C4"),
    };
    public Sprite? coinSprite, goinSprite;
    /// <summary>The pictures of the item prizes, grant types 3 to 9 in order.</summary>
    public Sprite? weaponSprite, solidSkinSprite, peopleSkinSprite, monsterSkinSprite, heroSkinSprite, decorationSprite, freeLevelSprite;
    public Sprite? gooSplashSprite;
    public MisteryBox? misteryBox;
    public CoinGoinCollectionVfx? coinGoinCollectionVfx;
    /// <summary>
    /// One-shot marks set by SetupPanel for grant types 1 and 2. PlayVFX clears the mark as it
    /// starts the collection, so the next PlayVFX call goes on to the OK buttons.
    /// </summary>
    public bool isCoinGranted, isGoinGranted;
    public bool golden;

    /// <summary>
    /// Kept as fields so that CancelInvoke receives the very delegate that InvokeRealtime was
    /// given; a newly written lambda would not equal it.
    /// </summary>
    private Action? playVfx, showNoThanks, grow;

    protected override void Awake()
    {
        playVfx = PlayVFX;
        showNoThanks = () => noThanksButton?.GameObject.SetActive(true);
        grow = Grow;
        coinGoinCollectionVfx ??= GetComponent<CoinGoinCollectionVfx>();
    }

    protected override void OnEnable()
    {
        // Only the new stage panel fills itself in on enabling; the boxes wait for Open, since
        // their prize is not rolled yet.
        if (grantType == 0 && GameObject.Name == NewStagePanelName) SetupPanel();
        if (noThanksButton != null)
        {
            // Each time the panel is enabled the refusal button starts hidden and appears after
            // NoThanksDelay seconds.
            noThanksButton.GameObject.SetActive(false);
            InvokeRealtime(showNoThanks!, NoThanksDelay);
        }
    }

    private static PanelManager? Panels => PanelManager.InstanceOrNull;

    /// <summary>
    /// Fills in the picture and caption for grantType, then starts the grow animation. A grantType
    /// of -1 matches no branch and leaves the picture and caption as they were.
    /// </summary>
    public void SetupPanel()
    {
        if (grantType == 0)
        {
            int stage = GameData.instance?.GetPlayerStage() ?? 0;
            // The colours and level names begin at stage 4, so stage 6 uses index 2. A stage
            // outside either array leaves that part unchanged.
            int i = stage - 4;
            if (itemImage != null && i >= 0 && i < stageSprites.Length) itemImage.Color = stageSprites[i];
            var names = leaderBoardLevelPreviwer?.expectedLevelNames;
            if (detailText != null && names != null && i >= 0 && i < names.Length) detailText.Value = names[i] + Unlocked;
        }
        else if (grantType == 1 || grantType == 2)
        {
            if (grantType == 1) isCoinGranted = true; else isGoinGranted = true;
            if (itemImage != null)
            {
                itemImage.Sprite = grantType == 1 ? coinSprite : goinSprite;
                // The native size comes from the current sprite, so this must follow the
                // assignment.
                itemImage.SetNativeSize();
                itemImage.GameObject.SetActive(true);
            }
            if (detailText != null && misteryBox != null) detailText.Value = misteryBox.detail;
        }
        else if (grantType >= 3 && grantType <= 9)
        {
            if (itemImage != null)
            {
                itemImage.Sprite = PrizeSprite(grantType);
                itemImage.SetNativeSize();
                itemImage.GameObject.SetActive(true);
            }
            if (detailText != null) detailText.Value = PrizeText(grantType, misteryBox?.detail);
        }
        // The timed chain hangs on the picture: without one, neither Grow nor its delayed PlayVFX
        // is scheduled.
        if (itemImage == null) return;
        itemImage.Rect().AnchoredPosition = Vector2.Zero;
        // Grow runs after 0.25 s and PlayVFX 1.4 s later, about 1.65 s after setup; the scaling
        // takes 0.4 s of that, leaving the prize at rest for a second.
        Tweens.Delay(0.25f, grow!, realTime: true, target: this);
    }

    /// <summary>
    /// SetupPanel calls this only for types 3 to 9, so the default case stands for 9, the free
    /// level.
    /// </summary>
    private Sprite? PrizeSprite(int type) => type switch
    {
        3 => weaponSprite,
        4 => solidSkinSprite,
        5 => peopleSkinSprite,
        6 => monsterSkinSprite,
        7 => heroSkinSprite,
        8 => decorationSprite,
        _ => freeLevelSprite,
    };

    /// <summary>The caption under an item prize.</summary>
    public static string PrizeText(int type, string? detail) => type switch
    {
        3 => "New weapon!",
        4 => "New skin!",
        5 => "New skin!",
        6 => "New monster skin!",
        7 => "New hero skin!",
        8 => "New decoration!",
        _ => detail ?? "",
    };

    private void Grow()
    {
        if (itemImage == null) return;
        Tweens.Scale(itemImage.Transform, 0.82f, 0.4f).SetEase(Ease.OutQuad).SetRealTime().SetTarget(this);
        Tweens.Delay(1.4f, playVfx!, realTime: true, target: this);
    }

    /// <summary>
    /// Coins and goins play their collection and return before the OK buttons appear; other prizes
    /// show the buttons at once.
    /// </summary>
    public void PlayVFX()
    {
        if (isCoinGranted) { isCoinGranted = false; coinGoinCollectionVfx?.PlayCoinCollectVfx(); return; }
        if (isGoinGranted) { isGoinGranted = false; coinGoinCollectionVfx?.PlayGoinCollectVfx(); return; }
        regularOkButton?.GameObject.SetActive(true);
        goldenOkButton?.GameObject.SetActive(true);
    }

    // The prize is rolled and handed out first; the box then bursts into its splash and shows it.
    private void Open()
    {
        // Must come before SetupPanel, which reads the grantType and detail text that the roll
        // leaves behind.
        misteryBox?.SetupMisteryBox();
        if (misteryBoxImage != null)
        {
            if (gooSplashSprite != null)
            {
                misteryBoxImage.Sprite = gooSplashSprite;
                misteryBoxImage.Color = Color4.White;
                misteryBoxImage.SetNativeSize();
                // The box picture's children are hidden so that they do not lie over the splash.
                for (int i = 0; i < misteryBoxImage.Transform.ChildCount; i++) misteryBoxImage.Transform.GetChild(i).GameObject.SetActive(false);
            }
            // Starts from nothing, so the splash bursts outward to 1.2 times its size.
            misteryBoxImage.Transform.LocalScale = Vector3.Zero;
            Tweens.Scale(misteryBoxImage.Transform, 1.2f, 0.4f).SetEase(Ease.OutQuad).SetRealTime().SetTarget(this);
        }
        SetupPanel();
        // Nothing was rolled, so the OK button is offered without waiting for the animation.
        if (grantType < 0) PlayVFX();
    }

    /// <summary>
    /// Opens the regular box. isGolden must be false while Open rolls and is set to true only
    /// afterwards, for the golden box that comes next.
    /// </summary>
    public void MisteryBoxOpenClicked()
    {
        regularOpenButton?.GameObject.SetActive(false);
        if (Panels != null) Panels.isMisteryBox = false;
        if (misteryBox != null) misteryBox.isGolden = false;
        Open();
        // the golden offer follows
        if (misteryBox != null) misteryBox.isGolden = true;
        if (grantType == 9) leaderBoard?.DisactiveNextThanksButtons();
    }

    /// <summary>
    /// Closes the regular box and moves on to the golden offer, except after a free level, where
    /// the bar session is advanced and the golden box is skipped.
    /// </summary>
    public void RegularMisteryBoxOkCkicked()
    {
        leaderBoard?.DisactiveNextThanksButtons();
        GameObject.SetActive(false);
        if (grantType == 9) { Panels?.UpdateBarSession(); return; }
        Panels?.ActiveGoldenMisteryBoxPanel();
    }

    /// <summary>
    /// Only requests the advert; the prize is rolled in GoldenMisteryBoxHasOpened.
    /// </summary>
    public void GoldenMisteryBoxOpenClicked() => AdManager.instance?.ShowRewardedVideo(10);

    /// <summary>
    /// Closes the golden box without a prize. Unlike the No Thanks button, it does not return to
    /// the panel chain but brings up the leaderboard's own next button.
    /// </summary>
    public void ManageNoAd()
    {
        var panels = Panels;
        if (panels != null) panels.isGoldenMisteryBox = false;
        golden = false;
        if (misteryBox != null) misteryBox.isGolden = false;
        leaderBoard?.DisactiveNextThanksButtons();
        leaderBoard?.ActiveLoseNextButton();
        GameObject.SetActive(false);
    }

    public void GoldenMisteryBoxHasOpened()
    {
        var panels = Panels;
        if (panels != null) panels.isGoldenMisteryBox = false;
        golden = true;
        if (misteryBox != null) misteryBox.isGolden = true;
        ActiveButtonContent();
        goldenOpenButton?.GameObject.SetActive(false);
        noThanksButton?.GameObject.SetActive(false);
        // The delayed call may still be pending if the box opens within two seconds, and would
        // bring the hidden refusal button back over the prize.
        CancelInvoke(showNoThanks!);
        Open();
        if (grantType == 9) leaderBoard?.DisactiveNextThanksButtons();
    }

    public void GoldenOkButtonClicked()
    {
        golden = false;
        if (misteryBox != null) misteryBox.isGolden = false;
        GameObject.SetActive(false);
        if (grantType == 9) { Panels?.UpdateBarSession(); return; }
        BackToChain();
    }

    /// <summary>
    /// Refuses the golden box: nothing is rolled, and the panel chain continues.
    /// </summary>
    public void NoThanksButtonClicked()
    {
        golden = false;
        if (misteryBox != null) misteryBox.isGolden = false;
        GameObject.SetActive(false);
        BackToChain();
    }

    public void NewStagePanelGreatButtonClicked()
    {
        GameObject.SetActive(false);
        // Cleared before BackToChain, so the stage panel no longer counts as waiting when the next
        // panel is chosen.
        if (Panels != null) Panels.isNewStage = false;
        BackToChain();
    }

    public void SecondNewStagePanelGreatButtonClicked() => NewStagePanelGreatButtonClicked();

    /// <summary>
    /// The golden flag and the panel state are set first because ActiveEligiblePanel is what then
    /// picks the next panel. Without a PanelManager nothing is changed.
    /// </summary>
    private static void BackToChain()
    {
        var panels = Panels;
        if (panels == null) return;
        panels.isGoldenMisteryBox = false;
        GameData.instance?.SetUIPanelState(3);
        panels.ActiveEligiblePanel();
    }

    /// <summary>
    /// Despite its name this only hides leaderboard buttons; the handlers above advance the session
    /// through PanelManager's method of the same name.
    /// </summary>
    public void UpdateBarSession() => leaderBoard?.DisactiveNextThanksButtons();

    public void ActiveGoldenMisteryBoxPanel() => Panels?.ActiveGoldenMisteryBoxPanel();

    public void ActiveButtonContent() => AdButtonLook.Active(goldenOpenButton?.Transform);

    public void DisactiveButtonContent() => AdButtonLook.Disactive(goldenOpenButton?.Transform);
}

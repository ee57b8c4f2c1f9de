using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Ui;

/// <summary>
/// The gift scene's nine lucky boxes. A visit opens three, three more for each of two adverts; every box gives
/// coins (no amount twice in a visit), and with luck, or surely at the eighth, a skin. The keys that opened the
/// scene are spent when it is left, or when the application pauses here.
/// </summary>
public sealed class LuckyBoxPanel : Behaviour, ILuckyBoxPanel, IApplicationPause
{
    public const int OpeningsPerReset = 3;
    public const int SureSkinBox = 8;
    public const float EarlySkinChance = 0.05f, LateSkinChance = 0.1f;
    public const float CoinScale = 2.5f;

    public Transform? adButton;
    public GameObject? videoButton;
    public Button? noThanks;
    public Transform? luckyBoxParent;
    public GiftItemPlacer? giftItemPlacer;
    public Sprite? goo, coin;
    public readonly int[] coinAmounts = { 50, 100, 150, 200, 250, 300, 350, 400, 450 };
    public readonly List<int> prizes = new();
    public int counter, openBoxCounter, cointGrantCounter, resetCounter;
    public bool isSkinGranted;
    public UICollectionVFX? uICollectionVFX;
    public Text? coinsText;

    /// <summary>The skins this visit gave, in order (what the boxes show).</summary>
    public readonly List<int> grantedSkins = new();

    private readonly List<int> candidates = new();
    private readonly HashSet<Button> opened = new();
    private readonly HashSet<Image> showingSkin = new();

    protected override void Start()
    {
        var canvas = Resources.Load<GameObject>(PanelManager.NotificationCanvas);
        if (canvas != null) GameObject.Instantiate(canvas);
        prizes.Clear();
        uICollectionVFX ??= GameObject.FindObjectOfType<UICollectionVFX>();
        videoButton?.SetActive(false);
        if (coinsText != null) coinsText.Value = ScreenStyle.Number(SaveData.Instance.GetCurrentScoredCoins());
    }

    // leaving the game from here spends the keys as leaving the scene would
    public void OnApplicationPause(bool paused) => SaveData.Instance.ResetLuckyKeys();

    // the keys opened this visit: however the scene is left (the way out, a load from elsewhere), they are spent
    protected override void OnDestroy() => PlayerPrefs.SetInt(SaveData.KEY, 0);

    public void BoxClicked(Image img)
    {
        if (counter >= OpeningsPerReset) return;
        counter++;
        openBoxCounter++;
        if (openBoxCounter == 3 || openBoxCounter == 4) videoButton?.SetActive(resetCounter <= 1);
        GiveGrant(img);
        if (counter >= OpeningsPerReset) DisactiveButtons();
        OfferWhenSpent();
    }

    // the offer takes a touch only once the openings it gives back are spent, so no advert is wasted
    private void OfferWhenSpent()
    {
        var offer = videoButton?.GetComponent<Button>();
        if (offer != null) offer.Interactable = counter >= OpeningsPerReset;
    }

    public void GiveGrant(Image img)
    {
        var box = BoxOf(img);
        if (box != null)
        {
            box.Interactable = false;
            opened.Add(box);
        }
        int n = openBoxCounter;
        if (n == SureSkinBox && !isSkinGranted)
        {
            GrantSkin(img);
            return;
        }
        if (GameRandom.Value < EarlySkinChance && !isSkinGranted && n <= 3)
        {
            isSkinGranted = true;
            GrantSkin(img);
        }
        if (GameRandom.Value < LateSkinChance && !isSkinGranted && n >= 4 && n <= SureSkinBox)
        {
            isSkinGranted = true;
            GrantSkin(img);
            return;
        }
        cointGrantCounter++;
        GrantCoin(img);
    }

    /// <summary>A random skin not owned yet, shown on the box; coins when every one is owned.</summary>
    public void GrantSkin(Image point)
    {
        int id = GetRandomLuckySkin();
        if (id < 0)
        {
            isSkinGranted = true;
            GrantCoin(point);
            return;
        }
        isSkinGranted = true;
        SaveData.Instance.SaveItemGifted(id);
        grantedSkins.Add(id);
        OpenLook(point);
        var template = giftItemPlacer?.Find(id);
        if (template?.Look != null)
        {
            point.Sprite = PortraitPainter.Paint(template.Look, template.DisplayName);
            point.Color = Color4.White;
            point.Transform.LocalScale = new Vector3(CoinScale);
            point.GameObject.SetActive(true);
            showingSkin.Add(point);
        }
        else point.GameObject.SetActive(false);
        var label = LabelOf(point);
        if (label != null) label.Value = template != null ? template.DisplayName : "";
    }

    /// <summary>
    /// The id of a skin of the box's list that is not owned, uniformly among those left; -1 when none is left
    /// (the box then gives coins).
    /// </summary>
    public int GetRandomLuckySkin()
    {
        candidates.Clear();
        var all = giftItemPlacer?.allCharacters;
        if (all == null) return -1;
        var save = SaveData.Instance;
        for (int i = 0; i < all.Count; i++)
            if (!save.HasPurchasedItem(all[i].UNIQUE_ID)) candidates.Add(all[i].UNIQUE_ID);
        return candidates.Count == 0 ? -1 : candidates[GameRandom.Range(0, candidates.Count)];
    }

    /// <summary>An amount not given yet in this visit; the coins fly from the box into the balance.</summary>
    public void GrantCoin(Image img)
    {
        int amount = NextCoinAmount();
        prizes.Add(amount);
        var box = BoxOf(img);
        var vfx = uICollectionVFX;
        if (vfx != null)
        {
            if (box != null && box.Transform.ChildCount > 1) vfx.SetVfxParent(box.Transform.GetChild(1).GameObject.GetComponent<RectTransform>());
            vfx.GiftInit(amount);
        }
        else VfxManager.SaveCoins(amount);
        OpenLook(img);
        var label = LabelOf(img);
        // a box that gave a skin as well keeps showing the skin, and says how many coins came with it
        if (showingSkin.Contains(img))
        {
            if (label != null) label.Value += " +" + ScreenStyle.Number(amount);
            return;
        }
        if (label != null) label.Value = "+" + ScreenStyle.Number(amount);
        img.Sprite = coin;
        img.Color = Color4.White;
        img.Transform.LocalScale = new Vector3(CoinScale);
        img.GameObject.SetActive(true);
    }

    // Uniform among the amounts left; once all nine are given (more boxes than amounts) any amount may repeat.
    private int NextCoinAmount()
    {
        candidates.Clear();
        for (int i = 0; i < coinAmounts.Length; i++)
            if (!prizes.Contains(coinAmounts[i])) candidates.Add(coinAmounts[i]);
        if (candidates.Count > 0) return candidates[GameRandom.Range(0, candidates.Count)];
        DebugLog.ShowLog("Lucky box: every coin amount given, one repeats: ", prizes.Count);
        return coinAmounts[GameRandom.Range(0, coinAmounts.Length)];
    }

    private void OpenLook(Image img)
    {
        var box = BoxOf(img);
        var boxImage = box?.GameObject.GetComponent<Image>();
        if (boxImage == null) return;
        boxImage.Sprite = goo;
        boxImage.Color = Color4.White;
    }

    /// <summary>The advert's reward: three more openings; the offer goes after the second.</summary>
    public void ResetGrantHistory()
    {
        counter = 0;
        cointGrantCounter = 0;
        resetCounter++;
        if (resetCounter > 1) videoButton?.SetActive(false);
        SetBoxesInteractable(true);
        OfferWhenSpent();
    }

    public void WatchRewardedVideoClicked() => AdManager.instance?.ShowRewardedVideo(1);

    public void ExitGiftScene()
    {
        noThanks?.GameObject.SetActive(false);
        DisactiveButtons();
        LevelLoader.instance?.ExitGiftScene();
        // without the loader (a test or a scene run on its own) the keys are still spent
        if (LevelLoader.instance == null) SaveData.Instance.ResetLuckyKeys();
    }

    /// <summary>The boxes still shut stop taking touches until the next advert.</summary>
    public void DisactiveButtons() => SetBoxesInteractable(false);

    private void SetBoxesInteractable(bool on)
    {
        if (luckyBoxParent == null) return;
        for (int i = 0; i < luckyBoxParent.ChildCount; i++)
        {
            var b = luckyBoxParent.GetChild(i).GameObject.GetComponent<Button>();
            if (b == null) continue;
            // an opened box takes no more touches
            b.Interactable = on && !opened.Contains(b);
        }
    }

    public void ActiveButtonContent() => AdButtonLook.Active(adButton);

    public void DisactiveButtonContent() => AdButtonLook.Disactive(adButton);

    // A box: the button with its image, child 0 the icon (passed to BoxClicked), child 1 the coins' burst point, child 2 the caption.
    private static Button? BoxOf(Image img) => img.Transform.Parent?.GameObject.GetComponent<Button>();

    public static Image? IconOf(Button box) => box.Transform.ChildCount > 0 ? box.Transform.GetChild(0).GameObject.GetComponent<Image>() : null;

    private static Text? LabelOf(Image img)
    {
        var box = img.Transform.Parent;
        return box != null && box.ChildCount > 2 ? box.GetChild(2).GameObject.GetComponent<Text>() : null;
    }
}

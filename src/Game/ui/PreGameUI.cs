/*
 * Runs the menu before a match and the shop below it as one screen. Build creates the camera, menu
 * and shop, then activates the holder, so that Awake can size the camera and wire the shop button
 * and Start can wire the rest. Opening and closing the shop slide the menu parts and the camera
 * between two sets of positions, while the canvas group and the close button control which input
 * is accepted. An advert reward goes through the coin fly-in to BeginIncreaseCoinsInShopScene,
 * which saves the new balance and rolls the header number.
 */
using System.Numerics;
using BrixUtility;
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;
using RagBrawl.Engine.Storage;
using RagBrawl.Engine.Tweening;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Ui;

/// <summary>
/// The menu screen before play: a title, start and a shop button. Opening the shop slides the menu away and
/// lowers the menu camera onto the shop, where an advert gives 500 coins; with the gift flag it opens straight
/// onto the box menu.
/// </summary>
public sealed class PreGameUI : Singleton<PreGameUI>, IPreGameUI
{
    public const string UI_DIR = "UI/NotificationCanvas";
    public const int AdvertCoins = 500;
    public const float MoveSeconds = 1f;
    public const float TabletAspect = 0.7f;
    public const float TabletExtraSize = 3f;

    /// <summary>
    /// Read once, in Start, so it has to be set before the holder is activated, as Build does.
    /// </summary>
    public bool GiftMenu;
    public VirtualCamera? MenuVcm;
    public GameObject? MenuVcmObj;
    public GameObject? mainMenu, shopMenu, shopCloseBtn, boxMenu, title, shopBtn, startBtn, shopGrid, weaponsGrid;
    public Text? headerCoinText;
    public Button? adButton;
    public CanvasGroup? mainMenuCanvasGroup;
    public UICollectionVFX? uiCollectionVFX;
    public float HorizontalSize = 6f;
    public float camera_main_height = 1.53f;
    public float camera_shop_height = -0.5f;
    public float shopGridOn_height = -480f;
    public float shopGridOff_height = -1500f;
    /// <summary>
    /// Resting positions of the title, start and shop buttons. Build fills them with the values it
    /// places the elements at, and OnShopCloseButton slides back to them, so a layout change has to
    /// go through these fields.
    /// </summary>
    public float titleOn_height, startBtnOn_height, shopBtnOn_width;

    /// <summary>
    /// The running header count-up, kept so that a new one can stop it.
    /// </summary>
    private Routine? counting;

    protected override void Awake()
    {
        base.Awake();
        // Without a camera the rest of Awake is skipped, including the shop button's listener, so
        // MenuVcm has to be assigned before activation.
        if (MenuVcm == null) return;
        float aspect = Screen.Ratio;
        // Dividing by the ratio keeps the visible width constant. A ratio of 0.5625 gives 6 /
        // 0.5625 = 10.67; a ratio of 0.75 gives only 8, so the tablet extra raises it to 11.
        float size = HorizontalSize / aspect;
        if (aspect > TabletAspect) size += TabletExtraSize;
        MenuVcm.Lens.OrthographicSize = size;
        shopBtn?.GetComponent<Button>()?.OnClick.AddListener(OnShopOpenButton);
        // Fallback for a screen not made by Build: the group is looked up on the title's parent,
        // which is where Build puts it.
        mainMenuCanvasGroup ??= title?.Transform.Parent?.GameObject.GetComponent<CanvasGroup>();
        uiCollectionVFX ??= GameObject.GetComponentInChildren<UICollectionVFX>(true);
    }

    protected override void Start()
    {
        MessageContainer.FindOrCreate();
        // The fly-in calls back when its coins land; without this hook
        // StartIncreaseCoinsInShopScene would play the effect but add no coins.
        if (uiCollectionVFX != null) uiCollectionVFX.ShopCoinsLanded = BeginIncreaseCoinsInShopScene;
        shopCloseBtn?.GetComponent<Button>()?.OnClick.AddListener(OnShopCloseButton);
        adButton?.OnClick.AddListener(WatchPlus500RewardedVideo);
        if (headerCoinText != null) headerCoinText.Value = ScreenStyle.Number(Singleton<SaveData>.Instance.GetCurrentScoredCoins());
        if (GiftMenu) Invoke(OpenGiftMenu, 0.1f);
    }

    public void OpenGiftMenu()
    {
        mainMenu?.SetActive(false);
        if (shopMenu != null)
        {
            // In Build the box menu is a child of the shop menu, so the shop has to be active for
            // the box to show.
            shopMenu.SetActive(true);
            // Child 0 is the coin header in Build's order, so only that is hidden here.
            if (shopMenu.Transform.ChildCount > 0) shopMenu.Transform.GetChild(0).GameObject.SetActive(false);
        }
        boxMenu?.SetActive(true);
    }

    public void OnShopOpenButton()
    {
        // Blocks the menu buttons while they slide out, so play or shop can't be pressed again
        // during the move.
        if (mainMenuCanvasGroup != null) mainMenuCanvasGroup.Interactable = false;
        MoveY(title, 1500f);
        MoveX(shopBtn, -1500f);
        MoveY(startBtn, -1500f);
        shopMenu?.SetActive(true);
        // The close button appears only once the camera has arrived, so closing can't start
        // against a camera still on its way down. With no camera object there is nothing to wait
        // for and it appears at once.
        if (MenuVcmObj != null)
            Tweens.MoveY(MenuVcmObj.Transform, camera_shop_height, MoveSeconds).SetRealTime().SetTarget(this).OnComplete(ActivateShop);
        else ActivateShop();
    }

    public void ActivateShop() => shopCloseBtn?.SetActive(true);

    public void DeactivateShop()
    {
        shopCloseBtn?.SetActive(false);
        if (mainMenuCanvasGroup != null) mainMenuCanvasGroup.Interactable = true;
    }

    public void OnShopCloseButton()
    {
        // Done before the slides start: the close button goes first, so it can't be pressed twice,
        // and the menu accepts input while it is still moving back.
        DeactivateShop();
        if (MenuVcmObj != null) Tweens.MoveY(MenuVcmObj.Transform, camera_main_height, MoveSeconds).SetRealTime().SetTarget(this);
        MoveY(title, titleOn_height);
        MoveX(shopBtn, shopBtnOn_width);
        MoveY(startBtn, startBtnOn_height);
    }

    /// <summary>
    /// Slides in real time, so a changed time scale doesn't hold the menu up. A null target or one
    /// without a rect is skipped, which lets callers pass optional parts unchecked.
    /// </summary>
    private void MoveY(GameObject? target, float y)
    {
        var rt = target?.Rect();
        if (rt != null) Tweens.AnchoredY(rt, y, MoveSeconds).SetEase(Ease.InOutQuad).SetRealTime().SetTarget(this);
    }

    private void MoveX(GameObject? target, float x)
    {
        var rt = target?.Rect();
        if (rt != null) Tweens.AnchoredX(rt, x, MoveSeconds).SetEase(Ease.InOutQuad).SetRealTime().SetTarget(this);
    }

    /// <summary>
    /// Only requests the advert; the coins are added by StartIncreaseCoinsInShopScene. Without an
    /// ad manager the press does nothing.
    /// </summary>
    public void WatchPlus500RewardedVideo() => AdManager.instance?.ShowRewardedVideo(2);

    /// <summary>The advert paid: coins fly to the header, then the count-up.</summary>
    public void StartIncreaseCoinsInShopScene()
    {
        // With the effect, the balance changes when the coins land, through the callback set in
        // Start; without it, the count-up begins directly.
        if (uiCollectionVFX != null) uiCollectionVFX.StartCollectingTriple3(false);
        else BeginIncreaseCoinsInShopScene();
    }

    public void BeginIncreaseCoinsInShopScene()
    {
        var save = Singleton<SaveData>.Instance;
        int start = save.GetCurrentScoredCoins();
        int end = (int)MathF.Ceiling(start + (float)AdvertCoins);
        // The full amount is saved before the count-up, so the roll is only display: from 1200 the
        // store holds 1700 at once, even if the animation is cut short.
        save.SaveScoredCoins(end);
        UIStartMenu.InstanceOrNull?.SetBalances();
        // A roll still running from an earlier reward would write to the same text as the new one.
        StopRoutine(counting);
        counting = StartRoutine(CounterRoll.Run(headerCoinText, start, end));
    }

    public void ActiveButtonContent() => AdButtonLook.Active(adButton?.Transform);

    public void DisactiveButtonContent() => AdButtonLook.Disactive(adButton?.Transform);

    /// <summary>
    /// The screen over a menu camera: title, start and shop on the main menu; the shop below with its close
    /// button and the +500 advert; the box menu for the gift flag. Start goes on to the next match.
    /// </summary>
    public static PreGameUI Build(Transform canvas, bool giftMenu = false)
    {
        var holder = new GameObject(nameof(PreGameUI));
        // Kept inactive while the fields are filled, because Awake and Start read the camera,
        // buttons and gift flag. Activating earlier would leave the camera unsized and the buttons
        // without listeners.
        holder.SetActive(false);
        var ui = holder.AddComponent<PreGameUI>();
        ui.GiftMenu = giftMenu;

        var cameraObject = new GameObject("MenuVcm");
        // Starts at the same height that closing the shop returns to.
        cameraObject.Transform.Position = new Vector3(0f, ui.camera_main_height, -10f);
        var vcm = cameraObject.AddComponent<VirtualCamera>();
        vcm.Priority = 20;
        ui.MenuVcm = vcm;
        ui.MenuVcmObj = cameraObject;

        var top = new Vector2(0.5f, 1f);
        var main = UIFactory.CreateStretched("MainMenu", canvas);
        ui.mainMenu = main.GameObject;
        ui.mainMenuCanvasGroup = main.GameObject.AddComponent<CanvasGroup>();
        ui.titleOn_height = -360f;
        var titleRt = UIFactory.CreateElement("Title", main.Transform, top, new Vector2(0f, ui.titleOn_height), new Vector2(1000f, 220f));
        var titleText = UIFactory.AddText(titleRt, "RAGBRAWL", 150f, ScreenStyle.Gold);
        titleText.OutlineWidth = 6f;
        titleText.OutlineColor = ScreenStyle.GoldDark;
        ui.title = titleRt.GameObject;
        ui.startBtnOn_height = 420f;
        var start = ScreenStyle.ChunkyButton("Start", main.Transform, new Vector2(0.5f, 0f), new Vector2(0f, ui.startBtnOn_height), new Vector2(620f, 190f),
            ScreenStyle.Go, ScreenStyle.GoDark, "PLAY", 96f, Color4.White, () => LevelLoader.instance?.LoadHomeScene());
        ui.startBtn = start.GameObject;
        ui.shopBtnOn_width = 0f;
        // No click handler is passed because Awake adds OnShopOpenButton; one given here as well
        // would run the opening twice.
        var shop = ScreenStyle.ChunkyButton("Shop", main.Transform, new Vector2(0.5f, 0f), new Vector2(ui.shopBtnOn_width, 200f), new Vector2(420f, 140f),
            ScreenStyle.Gold, ScreenStyle.GoldDark, "SHOP", 70f, ScreenStyle.Ink);
        ui.shopBtn = shop.GameObject;

        var shopMenu = UIFactory.CreateStretched("ShopMenu", canvas);
        ui.shopMenu = shopMenu.GameObject;
        // Has to stay the first child created under the shop menu, since OpenGiftMenu hides child
        // 0.
        var header = ScreenStyle.Panel("Header", shopMenu.Transform, top, new Vector2(0f, -100f), new Vector2(520f, 120f), ScreenStyle.Night, 60f);
        var coin = UIFactory.CreateElement("Coin", header.Transform, new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(100f, 100f));
        UIFactory.AddImage(coin, Resources.Load<Sprite>(FlyInBuilder.CoinIcon)).RaycastTarget = false;
        ui.headerCoinText = UIFactory.AddText(UIFactory.CreateStretched("Coins", header.Transform, 130f, 8f, 40f, 8f), "0", 66f, Color4.White, TextAnchor.MiddleRight);
        var ad = ScreenStyle.ChunkyButton("Plus500", shopMenu.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 380f), new Vector2(560f, 150f),
            ScreenStyle.Go, ScreenStyle.GoDark, "+500 FREE", 64f, Color4.White);
        AdButtonLook.AddWaitingMark(ad.Transform, 100f);
        ui.adButton = ad;
        var close = ScreenStyle.ChunkyButton("Close", shopMenu.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(360f, 120f),
            ScreenStyle.Danger, ScreenStyle.DangerDark, "BACK", 56f, Color4.White);
        close.GameObject.SetActive(false);
        ui.shopCloseBtn = close.GameObject;
        var box = ScreenStyle.Panel("BoxMenu", shopMenu.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700f, 500f), ScreenStyle.PanelBlue);
        UIFactory.AddText(UIFactory.CreateStretched("Label", box.Transform), "Lucky box", 72f, ScreenStyle.Gold);
        box.GameObject.SetActive(false);
        ui.boxMenu = box.GameObject;
        shopMenu.GameObject.SetActive(false);

        // Built after the header text because it flies to that text's rect, and before activation
        // so that Start can attach the landing callback.
        var vfx = FlyInBuilder.Build<UICollectionVFX>("ShopCoins", canvas, ui.headerCoinText.Rect(), FlyInBuilder.CoinIcon);
        vfx.tripleXVfxParent = ad.GameObject.Rect();
        vfx.tripleXTarget = ui.headerCoinText.Rect();
        vfx.headerCoinText = ui.headerCoinText;
        ui.uiCollectionVFX = vfx;
        holder.SetActive(true);
        return ui;
    }
}

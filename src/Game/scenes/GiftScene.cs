/*
 * Builds the lucky box screen in code: a backdrop, a balance bar, a three by three grid of boxes
 * and two buttons. LuckyBoxPanel holds the behaviour; Build creates it early on an inactive
 * object, fills its fields as the matching elements appear, and points the box and button clicks
 * at its methods. The object is switched on at the very end, when the panel's references are all
 * in place. Label and Icon make the passive texts and pictures, which ignore the pointer.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Scenes;

/// <summary>
/// Scene 15, "GiftScene": three keys open it. Nine lucky boxes under the coin balance, the advert that opens
/// three more, and the way on.
/// </summary>
public sealed class GiftScene : ISceneBuilder
{
    public const string BoxesName = "LuckyBoxes";
    public const string VideoButtonName = "MoreBoxes";
    /// <summary>
    /// BoxGap is the distance between box centres, not the space between boxes: 330 less the 290
    /// box leaves 40 clear.
    /// </summary>
    public const float BoxSize = 290f, BoxGap = 330f;

    public int BuildIndex => SceneCatalog.GiftScene;
    public string Name => SceneCatalog.NameOf(SceneCatalog.GiftScene);

    private static readonly Vector2 Top = new(0.5f, 1f), Middle = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);

    public void Build(Scene scene)
    {
        LevelKit.EnsureBootManagers();
        // Created only when there is no instance yet, so an existing manager is kept and not
        // doubled.
        if (AdManager.instance == null) new GameObject(nameof(AdManager)).AddComponent<AdManager>();
        var canvas = UIFactory.CreateCanvas("GiftCanvas", 10);
        var root = canvas.Transform;
        UIFactory.AddImage(UIFactory.CreateStretched("Background", root), ScreenStyle.Night).RaycastTarget = false;
        // soft rays behind the boxes
        var glow = UIFactory.CreateElement("Glow", root, Middle, new Vector2(0f, 60f), new Vector2(1300f, 1300f));
        UIFactory.AddImage(glow, new Color4(0.35f, 0.42f, 0.85f, 0.35f), ImageShape.Circle).RaycastTarget = false;

        // one panel for the boxes and their buttons: a finger can press any of them
        var screen = UIFactory.CreateStretched("Lucky Box Panel", root).Transform;

        var holder = new GameObject(nameof(LuckyBoxPanel));
        // Kept inactive while the fields below are filled, so the panel does not start running
        // with half its references missing.
        holder.SetActive(false);
        var panel = holder.AddComponent<LuckyBoxPanel>();
        panel.giftItemPlacer = holder.AddComponent<GiftItemPlacer>();
        panel.goo = Resources.Load<Sprite>(GiftSprites.Splash);
        panel.coin = Resources.Load<Sprite>(FlyInBuilder.CoinIcon);

        // the balance the coins fly into, and the keys that opened the scene
        var bar = ScreenStyle.Panel("Balance", screen, Top, new Vector2(0f, -90f), new Vector2(1000f, 120f), ScreenStyle.PanelBlue, 40f);
        Icon("CoinIcon", bar.Transform, new Vector2(0f, 0.5f), new Vector2(80f, 0f), 86f, FlyInBuilder.CoinIcon);
        var coins = Label("Coins", bar.Transform, new Vector2(0f, 0.5f), new Vector2(280f, 0f), new Vector2(280f, 90f), "0", 60f, ScreenStyle.Gold, TextAnchor.MiddleLeft);
        coins.OutlineWidth = 2f;
        panel.coinsText = coins;
        // Three keys are drawn whatever the player holds; no count is read. Measured from the
        // bar's right edge they sit at -300, -195 and -90.
        for (int i = 0; i < 3; i++) Icon("Key" + i, bar.Transform, new Vector2(1f, 0.5f), new Vector2(-300f + 105f * i, 0f), 90f, "_Icons/Key");

        var title = Label("Title", screen, Top, new Vector2(0f, -270f), new Vector2(1000f, 130f), "LUCKY BOXES", 104f, ScreenStyle.Gold);
        title.OutlineWidth = 4f;
        Label("Hint", screen, Top, new Vector2(0f, -370f), new Vector2(1000f, 70f), "Pick 3 boxes!", 54f, ScreenStyle.Cream);

        var boxes = UIFactory.CreateElement(BoxesName, screen, Middle, new Vector2(0f, 40f), new Vector2(3f * BoxGap, 3f * BoxGap));
        panel.luckyBoxParent = boxes.Transform;
        var gift = Resources.Load<Sprite>(GiftSprites.Gift);
        for (int i = 0; i < 9; i++)
        {
            // Column and row are centred on zero and rows fill from the top: i = 0 gives (-330,
            // 330), i = 4 gives (0, 0) and i = 5 gives (330, 0).
            var at = new Vector2(((i % 3) - 1) * BoxGap, (1 - i / 3) * BoxGap);
            var rt = UIFactory.CreateElement("Box" + (i + 1), boxes.Transform, Middle, at, new Vector2(BoxSize, BoxSize));
            UIFactory.AddImage(rt, gift);
            var button = rt.GameObject.AddComponent<Button>();
            // an opened box is not greyed: it shows its prize
            button.DisabledColor = Color4.White;
            var iconRt = UIFactory.CreateElement("Icon", rt.Transform, Middle, new Vector2(0f, 18f), new Vector2(64f, 64f));
            // Starts without a sprite and hidden, so a closed box shows only the gift picture.
            var icon = UIFactory.AddImage(iconRt, (Sprite?)null);
            icon.RaycastTarget = false;
            iconRt.GameObject.SetActive(false);
            UIFactory.CreateElement("Burst", rt.Transform, Middle, Vector2.Zero, new Vector2(10f, 10f));
            var caption = Label("Caption", rt.Transform, Bottom, new Vector2(0f, 30f), new Vector2(300f, 64f), "", 50f, ScreenStyle.Cream);
            caption.OutlineWidth = 3f;
            // The icon is declared inside the loop, so each handler captures its own box's icon;
            // that is how BoxClicked learns which box was pressed.
            button.OnClick.AddListener(() => panel.BoxClicked(icon));
        }

        // The handler is bound to this panel instance, so the panel has to exist before the
        // buttons are made.
        var more = ScreenStyle.ChunkyButton(VideoButtonName, screen, Bottom, new Vector2(0f, 330f), new Vector2(640f, 150f),
            ScreenStyle.Go, ScreenStyle.GoDark, "3 MORE BOXES", 62f, ScreenStyle.Cream, panel.WatchRewardedVideoClicked);
        AdButtonLook.AddWaitingMark(more.Transform, 90f);
        panel.adButton = more.Transform;
        panel.videoButton = more.GameObject;
        panel.noThanks = UIFactory.CreateButton(MenuBot.DeclineName, screen, Bottom, new Vector2(0f, 150f), new Vector2(420f, 90f),
            Color4.Clear, "Continue", 52f, ScreenStyle.Muted, panel.ExitGiftScene);

        // last, so the coins fly over everything
        var flyIn = FlyInBuilder.Build<UICollectionVFX>("GiftCoinFlyIn", root, coins.Rect(), FlyInBuilder.CoinIcon, 10);
        flyIn.headerCoinText = coins;
        panel.uICollectionVFX = flyIn;
        // Must stay last: by now the grid, both buttons, the coin text and the fly-in are assigned
        // to the panel.
        holder.SetActive(true);
    }

    /// <summary>
    /// Pointer hits are turned off so that a caption lying over a box does not take the press meant
    /// for its button.
    /// </summary>
    private static Text Label(string name, Transform parent, Vector2 anchor, Vector2 at, Vector2 size, string value, float fontSize, Color4 color,
        TextAnchor align = TextAnchor.MiddleCenter)
    {
        var text = UIFactory.AddText(UIFactory.CreateElement(name, parent, anchor, at, size), value, fontSize, color, align);
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// Draws a square picture that lets presses through; sprite is the resource path to load.
    /// </summary>
    private static void Icon(string name, Transform parent, Vector2 anchor, Vector2 at, float size, string sprite)
    {
        var rt = UIFactory.CreateElement(name, parent, anchor, at, new Vector2(size, size));
        UIFactory.AddImage(rt, Resources.Load<Sprite>(sprite)).RaycastTarget = false;
    }
}

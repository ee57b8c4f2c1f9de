/*
 * Builds the home menu in code and returns it wired up, but leaves how it behaves to the
 * components it attaches. Build makes an inactive root with a UIStartMenu on it, and the section
 * builders then add their elements under that root and store the ones the menu must drive in its
 * public fields. Only when everything is in place is the root switched on. Creation order matters
 * throughout, because later siblings draw over earlier ones and some children are found again by
 * name or by index.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Engine.UI;
using RagBrawl.Game.Scenes;

namespace RagBrawl.Game.Ui;

/// <summary>Lays out the home menu in a level's canvas: header, level and progress, the two upgrades, start, and the footer.</summary>
public static class HomeMenu
{
    public const string RootName = "HomeMenu";
    public const string StartName = "Start";
    /// <summary>
    /// Shared by the coin pills and the footer pictures. BuildFooter finds the weapon and mission
    /// pictures again by this name, so the element and the lookups must keep using the same
    /// constant.
    /// </summary>
    public const string IconName = "Icon";
    public const string ShopBadgeName = "Affordable";
    /// <summary>
    /// Anchor points as fractions of the parent, with x running from left to right and y from
    /// bottom to top. Offsets given with Top are therefore mostly negative (down into the screen)
    /// and those with Bottom positive.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f), Middle = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);

    /// <summary>
    /// Builds the menu over the level; the opening panel is held back until start is pressed. Footer buttons whose
    /// scene is still empty stay locked.
    /// </summary>
    public static UIStartMenu Build(Transform canvas, LevelStartPanel? opening, GameObject? tutorial = null)
    {
        var rt = UIFactory.CreateStretched(RootName, canvas);
        // The root stays inactive until the end of Build, while UIStartMenu and the upgrade
        // components still have unset fields. New wiring belongs before the matching
        // SetActive(true).
        rt.GameObject.SetActive(false);
        var menu = rt.GameObject.AddComponent<UIStartMenu>();
        menu.fullCanvas = canvas.GameObject;

        // a soft shade top and bottom keeps the text readable over any level
        var shadeTop = UIFactory.CreateElement("ShadeTop", rt.Transform, Top, Vector2.Zero, new Vector2(1080f, 620f), new Vector2(0.5f, 1f));
        // With the anchors spread over the parent's full width, the x of SizeDelta is added to
        // that width instead of being the width itself. The 0 set next thus replaces the 1080
        // above and makes the shade fit any screen width. Both anchors share y = 1, so 620 remains
        // a plain height.
        shadeTop.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        shadeTop.SizeDelta = new Vector2(0f, 620f);
        // Decoration must not take presses, or it would swallow those meant for what lies beneath
        // it. The same switch is turned off on the other decorative images of this menu.
        UIFactory.AddImage(shadeTop, ScreenStyle.Ink.WithAlpha(0.45f)).RaycastTarget = false;
        var shadeBottom = UIFactory.CreateElement("ShadeBottom", rt.Transform, Bottom, Vector2.Zero, new Vector2(1080f, 900f), new Vector2(0.5f, 0f));
        shadeBottom.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 0f));
        shadeBottom.SizeDelta = new Vector2(0f, 900f);
        UIFactory.AddImage(shadeBottom, ScreenStyle.Ink.WithAlpha(0.55f)).RaycastTarget = false;
        menu.background = shadeBottom.GameObject;

        // The header also creates the new-game-plus card under the root, so everything built after
        // it would draw over that card. That is why the card is moved to the end further down.
        BuildHeader(menu, rt.Transform);
        BuildPlayerInfo(menu, rt.Transform);
        BuildUpgrades(rt.Transform);

        var start = ScreenStyle.ChunkyButton(StartName, rt.Transform, Bottom, new Vector2(0f, 560f), new Vector2(620f, 190f),
            ScreenStyle.Go, ScreenStyle.GoDark, "START", 96f, Color4.White);
        menu.startBtn = start;

        BuildFooter(menu, rt.Transform);
        FlagPanelLayout.Build(rt.Transform, new Vector2(0f, -640f));

        // over the rest of the menu when it slides in
        rt.Transform.Find("NewGamePlusWarning")?.SetAsLastSibling();
        // Created after the card was moved last, so it covers the whole menu, card included. It is
        // invisible, but unlike the decorations its RaycastTarget is not turned off. UIStartMenu
        // receives the object through buttonBlocker and can switch it.
        var blocker = UIFactory.CreateStretched("ButtonBlocker", rt.Transform);
        UIFactory.AddImage(blocker, Color4.Clear);
        menu.buttonBlocker = blocker.GameObject;

        // Both the opening panel and the tutorial are optional. Each is handed to the menu before
        // it is hidden, so the menu holds the reference needed to bring it back, or null when
        // there is none.
        menu.openingPanel = opening;
        opening?.GameObject.SetActive(false);
        menu.tutorial = tutorial;
        tutorial?.SetActive(false);
        rt.GameObject.SetActive(true);
        return menu;
    }

    /// <summary>
    /// Fills the menu's header fields and creates the warning card on the way. The card goes under
    /// the menu root, not under the header, so that Build can find it there and reorder it.
    /// </summary>
    private static void BuildHeader(UIStartMenu menu, Transform parent)
    {
        var header = UIFactory.CreateElement("Header", parent, Top, new Vector2(0f, -40f), new Vector2(1000f, 120f), new Vector2(0.5f, 1f));
        menu.header = header.GameObject;
        menu.notchSolution = header.GameObject;
        menu.coinsText = Pill(header.Transform, "Coins", new Vector2(-250f, 0f), FlyInBuilder.CoinIcon);
        menu.goinText = Pill(header.Transform, "Goins", new Vector2(170f, 0f), FlyInBuilder.GoinIcon);

        var ng = UIFactory.CreateButton("NewGamePlus", header.Transform, new Vector2(1f, 0.5f), new Vector2(-70f, 0f), new Vector2(130f, 100f),
            ScreenStyle.PanelLight, "NG+", 44f, Color4.White);
        // The offer starts both hidden and not pressable, so whatever makes it must change both
        // settings before the button can be used.
        ng.Interactable = false;
        ng.GameObject.SetActive(false);
        var warning = BuildNewGamePlusWarning(menu, parent);
        ng.OnClick.AddListener(warning.ShowMessage);
        menu.newGamePlusButton = ng;
        var dot = UIFactory.CreateElement("Notification", ng.Transform, new Vector2(1f, 1f), new Vector2(-8f, -8f), new Vector2(36f, 36f));
        UIFactory.AddImage(dot, ScreenStyle.Danger, ImageShape.Circle).RaycastTarget = false;
        dot.GameObject.SetActive(false);
        // One dot serves two fields, so hiding or showing it through either of them changes the
        // other as well.
        menu.ngNotification = dot.GameObject;
        menu.settingNotification = dot.GameObject;
    }

    /// <summary>The new-game-plus confirmation, parked above the top edge until the offer is pressed.</summary>
    private static WarningContainer BuildNewGamePlusWarning(UIStartMenu menu, Transform parent)
    {
        // The positive y puts the card above the screen's top edge. With a centred pivot its lower
        // edge is 300 - 260 = 40 units clear of the screen, so a taller card needs a larger offset
        // to stay out of sight.
        var card = ScreenStyle.Panel("NewGamePlusWarning", parent, Top, new Vector2(0f, 300f), new Vector2(940f, 520f), ScreenStyle.Cream, 52f);
        var warning = card.GameObject.AddComponent<WarningContainer>();
        warning.startMenu = menu;
        var title = UIFactory.AddText(UIFactory.CreateElement("Title", card.Transform, Top, new Vector2(0f, -80f), new Vector2(860f, 90f)), "New game +", 70f, ScreenStyle.Danger);
        title.OutlineWidth = 2f;
        var text = UIFactory.AddText(UIFactory.CreateElement("Text", card.Transform, Middle, new Vector2(0f, 20f), new Vector2(860f, 160f)),
            "Start again from the bottom of the leaderboard?\nYour coins, upgrades and items stay.", 42f, ScreenStyle.Ink);
        text.Wrap = true;
        // The two buttons are 340 wide and centred at -200 and 200, which leaves 60 between them.
        // Their presses go straight to the WarningContainer, which is why it is added to the card
        // before they are built.
        ScreenStyle.ChunkyButton("Ok", card.Transform, Bottom, new Vector2(-200f, 60f), new Vector2(340f, 120f),
            ScreenStyle.Go, ScreenStyle.GoDark, "START", 54f, Color4.White, warning.OKClicked);
        ScreenStyle.ChunkyButton("Cancel", card.Transform, Bottom, new Vector2(200f, 60f), new Vector2(340f, 120f),
            ScreenStyle.PanelLight, ScreenStyle.PanelBlue, "CANCEL", 54f, Color4.White, warning.CancelClicked);
        return warning;
    }

    /// <summary>
    /// Returns only the number's text, which the caller stores in the menu; the "0" is what shows
    /// until something writes an amount.
    /// </summary>
    private static Text Pill(Transform parent, string name, Vector2 at, string icon)
    {
        var pill = UIFactory.CreateElement(name, parent, Middle, at, new Vector2(380f, 100f));
        UIFactory.AddImage(pill, ScreenStyle.Night.WithAlpha(0.85f), ImageShape.RoundedRectangle, 50f).RaycastTarget = false;
        var image = UIFactory.AddImage(UIFactory.CreateElement(IconName, pill.Transform, new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(110f, 110f)),
            Resources.Load<Sprite>(icon));
        image.RaycastTarget = false;
        // The left margin of 110 keeps the number off the icon, which reaches about 50 + 55 = 105
        // from the pill's left edge. Longer amounts shrink from 62 down to 30 to fit the space
        // that is left.
        var text = UIFactory.AddText(UIFactory.CreateStretched("Value", pill.Transform, 110f, 6f, 30f, 6f), "0", 62f, Color4.White, TextAnchor.MiddleRight);
        text.OutlineWidth = 2f;
        text.BestFit = true;
        text.MinSize = 30f;
        text.MaxSize = 62f;
        return text;
    }

    private static void BuildPlayerInfo(UIStartMenu menu, Transform parent)
    {
        var info = UIFactory.CreateElement("PlayerInfo", parent, Top, new Vector2(0f, -200f), new Vector2(900f, 260f), new Vector2(0.5f, 1f));
        menu.playerInfoPanel = info.GameObject;
        var level = UIFactory.AddText(UIFactory.CreateElement("Level", info.Transform, Top, new Vector2(0f, -10f), new Vector2(900f, 130f), new Vector2(0.5f, 1f)),
            UIStartMenu.LevelPrefix + "1", 100f, ScreenStyle.Gold);
        level.OutlineWidth = 5f;
        level.OutlineColor = ScreenStyle.GoldDark;
        menu.levelText = level;

        var track = UIFactory.CreateElement("Progress", info.Transform, Top, new Vector2(0f, -170f), new Vector2(760f, 56f), new Vector2(0.5f, 1f));
        var back = UIFactory.AddImage(track, ScreenStyle.Night.WithAlpha(0.9f), ImageShape.RoundedRectangle, 28f);
        back.OutlineWidth = 5f;
        back.OutlineColor = Color4.White;
        back.RaycastTarget = false;
        // The bar sits 8 inside its track, and its corner radius of 20 is the track's 28 less that
        // 8, so the two curves stay parallel. Change the three numbers together.
        var fill = UIFactory.AddImage(UIFactory.CreateStretched("Fill", track.Transform, 8f, 8f, 8f, 8f), ScreenStyle.Go, ImageShape.RoundedRectangle, 20f);
        // Progress is shown by FillAmount, from 0 for empty to 1 for full, and not by resizing the
        // element.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        menu.progressBar = fill;

        // the lucky keys gathered so far
        var keys = UIFactory.CreateElement("Keys", parent, Top, new Vector2(0f, -480f), new Vector2(330f, 100f), new Vector2(0.5f, 1f));
        menu.keyParent = keys.GameObject;
        menu.keyImages = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            // The centres fall at -110, 0 and 110, so index 0 of keyImages is the leftmost key.
            var key = UIFactory.CreateElement("Key" + i, keys.Transform, Middle, new Vector2(-110f + 110f * i, 0f), new Vector2(96f, 96f));
            menu.keyImages[i] = UIFactory.AddImage(key, Resources.Load<Sprite>(UIStartMenu.EmptyKeySprite));
            menu.keyImages[i].RaycastTarget = false;
        }
    }

    private static void BuildUpgrades(Transform parent)
    {
        var power = UpgradeButton<HitPowerUpgradeButtonV2>(parent, "HitPowerUpgrade", new Vector2(-250f, 850f), "POWER", ScreenStyle.Danger, ScreenStyle.DangerDark);
        var income = UpgradeButton<IncomeUpgradeButtonV2>(parent, "IncomeUpgrade", new Vector2(250f, 850f), "INCOME", ScreenStyle.PanelLight, ScreenStyle.PanelBlue);
        // Each upgrade holds a reference to the other, so both must exist before either link can
        // be set.
        power.incomeUpgradeButtonV2 = income;
        income.hitPowerUpgradeButtonV2 = power;
    }

    /// <summary>
    /// Builds the shared look and puts the component T on it, so the two upgrades differ only in T,
    /// name, place, title and colours. The parts are made first and then handed to the component's
    /// fields.
    /// </summary>
    private static T UpgradeButton<T>(Transform parent, string name, Vector2 at, string title, Color4 face, Color4 lip) where T : UpgradeButtonV2, new()
    {
        var button = ScreenStyle.ChunkyButton(name, parent, Bottom, at, new Vector2(440f, 300f), face, lip, "", 50f, Color4.White);
        button.DisabledColor = new Color4(0.55f, 0.55f, 0.6f, 1f);
        // The contents go into the first child that ChunkyButton creates, not onto the button
        // itself. If ChunkyButton's child order changes, they end up in the wrong element.
        var top = button.Transform.GetChild(0);
        var caption = UIFactory.AddText(UIFactory.CreateElement("Title", top, Top, new Vector2(0f, -18f), new Vector2(400f, 70f), new Vector2(0.5f, 1f)), title, 54f, Color4.White);
        caption.OutlineWidth = 3f;
        caption.OutlineColor = ScreenStyle.Ink;

        var stage = UIFactory.CreateElement("Stage", top, Middle, new Vector2(0f, 10f), new Vector2(400f, 80f));
        UIFactory.AddText(UIFactory.CreateElement("Lv", stage.Transform, Middle, new Vector2(-70f, 0f), new Vector2(100f, 80f)), "Lv", 48f, ScreenStyle.Cream, TextAnchor.MiddleRight);
        var level = UIFactory.AddText(UIFactory.CreateElement("LevelText", stage.Transform, Middle, new Vector2(45f, 0f), new Vector2(110f, 80f)), "1", 64f, Color4.White, TextAnchor.MiddleLeft);
        level.OutlineWidth = 3f;
        level.OutlineColor = ScreenStyle.Ink;
        // Despite its name this is a disc with a plus on it. It starts at 150 - 32 = 118, just
        // right of the level number, whose box ends at 45 + 55 = 100.
        var arrow = UIFactory.CreateElement("Arrow", stage.Transform, Middle, new Vector2(150f, 0f), new Vector2(64f, 64f));
        UIFactory.AddImage(arrow, ScreenStyle.Go, ImageShape.Circle).RaycastTarget = false;
        UIFactory.AddText(UIFactory.CreateStretched("Plus", arrow.Transform, 0f, 4f, 0f, 0f), "+", 60f, Color4.White).OutlineWidth = 2f;

        var priceRow = UIFactory.CreateElement("Price", top, Bottom, new Vector2(0f, 24f), new Vector2(380f, 80f), new Vector2(0.5f, 0f));
        UIFactory.AddImage(priceRow, ScreenStyle.Ink.WithAlpha(0.45f), ImageShape.RoundedRectangle, 40f).RaycastTarget = false;
        var coin = UIFactory.CreateElement("Coin", priceRow.Transform, new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(70f, 70f));
        UIFactory.AddImage(coin, Resources.Load<Sprite>(FlyInBuilder.CoinIcon)).RaycastTarget = false;
        var price = UIFactory.AddText(UIFactory.CreateStretched("PriceText", priceRow.Transform, 90f, 4f, 20f, 4f), "0", 54f, ScreenStyle.Gold);
        price.OutlineWidth = 2f;
        price.OutlineColor = ScreenStyle.Ink;
        // Made after the coin and the price and nearly as large as their row, so it covers both
        // once it is shown.
        var ad = UIFactory.CreateElement("AdIcon", priceRow.Transform, Middle, Vector2.Zero, new Vector2(360f, 76f));
        UIFactory.AddImage(ad, ScreenStyle.Go, ImageShape.RoundedRectangle, 38f).RaycastTarget = false;
        UIFactory.AddText(UIFactory.CreateStretched("Label", ad.Transform, 10f, 4f, 10f, 4f), "FREE", 50f, Color4.White);
        ad.GameObject.SetActive(false);
        AdButtonLook.AddWaitingMark(button.Transform, 120f);

        var upgrade = button.GameObject.AddComponent<T>();
        upgrade.button = button;
        upgrade.content = button.GameObject.AddComponent<CanvasGroup>();
        upgrade.levelText = level;
        upgrade.expextedCoinsText = price;
        upgrade.coinImage = coin.GameObject;
        upgrade.adIcon = ad.GameObject;
        upgrade.arrowIcon = arrow.GameObject;
        return upgrade;
    }

    private static void BuildFooter(UIStartMenu menu, Transform parent)
    {
        var footer = UIFactory.CreateElement("Footer", parent, Bottom, Vector2.Zero, new Vector2(1080f, 260f), new Vector2(0.5f, 0f));
        UIFactory.AddImage(footer, ScreenStyle.Night.WithAlpha(0.92f)).RaycastTarget = false;
        menu.footer = footer.GameObject;
        var lockSprite = Resources.Load<Sprite>("_Icons/Lock");
        menu.missionLockSprite = lockSprite;
        menu.roomLockSprite = lockSprite;
        menu.weaponLockSprite = lockSprite;

        // The slot numbers run from 0 to 5, left to right. Shop and Skins ask for their own first
        // child, while the other four take the default lock.
        menu.shopBtn = FooterButton(menu, footer.Transform, 0, "Shop", SceneCatalog.ShopScene, ScreenStyle.Gold, FirstChild.ShopBadge);
        menu.skinButton = FooterButton(menu, footer.Transform, 1, "Skins", SceneCatalog.SkinShopScene, Color4.FromHex("#33B7AD"), FirstChild.NewBadge);
        menu.weaponButton = FooterButton(menu, footer.Transform, 2, "Weapons", SceneCatalog.WeaponShopScene, ScreenStyle.Danger);
        menu.roomButton = FooterButton(menu, footer.Transform, 3, "Rooms", SceneCatalog.ShopScene, Color4.FromHex("#A77BDB"));
        menu.missionButton = FooterButton(menu, footer.Transform, 4, "Missions", SceneCatalog.MissionScene, Color4.FromHex("#8FD151"));
        menu.lbBtn = FooterButton(menu, footer.Transform, 5, "Ranks", SceneCatalog.LeaderboardScene, Color4.FromHex("#538FEA"));
        menu.weaponButtonSprite = menu.weaponButton.Transform.Find(IconName)?.GameObject.GetComponent<Image>()?.Sprite;
        footer.GameObject.AddComponent<FooterFixer>();

        // a red dot on the missions picture while a finished mission waits to be claimed
        var icon = menu.missionButton.Transform.Find(IconName)!;
        // Placed at the picture's lower right, since the button's upper corners already hold the
        // lock or badge and the "new" mark.
        var dot = UIFactory.CreateElement("Unclaimed", icon, new Vector2(1f, 0f), new Vector2(-10f, 10f), new Vector2(40f, 40f));
        UIFactory.AddImage(dot, ScreenStyle.Danger, ImageShape.Circle).RaycastTarget = false;
        dot.GameObject.SetActive(false);
        menu.missionNotificationIcon = dot.GameObject;
    }

    /// <summary>What a footer button's first child is.</summary>
    private enum FirstChild { Lock, NewBadge, ShopBadge }

    private static Button FooterButton(UIStartMenu menu, Transform footer, int slot, string label, int scene, Color4 color,
        FirstChild first = FirstChild.Lock)
    {
        const float width = 170f;
        // Slot 0 is centred at -450 and slot 5 at 450. Buttons 170 wide in steps of 180 leave gaps
        // of 10 and end at 535, inside the footer's half width of 540, so a seventh slot would not
        // fit.
        float x = -450f + 180f * slot;
        // The button's own face is fully transparent and serves as the press area; the visible
        // picture is the disc added below.
        var button = UIFactory.CreateButton(label, footer, Middle, new Vector2(x, 10f), new Vector2(width, 200f), color.WithAlpha(0f), "", 30f, Color4.White);
        button.GameObject.AddComponent<CanvasGroup>();
        // child 0: the lock (the skin button's badge, the shop's affordable badge), child 1: the "new" badge; both
        // sit on the picture's top corners, clear of it, as children draw under the picture that comes after them
        switch (first)
        {
            case FirstChild.ShopBadge:
                var affordable = Dot(ShopBadgeName, button.Transform, new Vector2(1f, 1f), new Vector2(-18f, 4f), ScreenStyle.Go, "$");
                button.GameObject.AddComponent<ShopNotification>().notification = affordable;
                break;
            case FirstChild.NewBadge:
                Dot("Badge", button.Transform, new Vector2(1f, 1f), new Vector2(-18f, 4f), ScreenStyle.Danger, "!");
                break;
            default:
                var locked = UIFactory.CreateElement("Lock", button.Transform, new Vector2(1f, 1f), new Vector2(-20f, 8f), new Vector2(64f, 64f));
                UIFactory.AddImage(locked, Resources.Load<Sprite>("_Icons/Lock")).RaycastTarget = false;
                locked.GameObject.SetActive(false);
                break;
        }
        // Each case above adds exactly one child, which is what keeps this badge at index 1. A new
        // case must do the same.
        Dot("New", button.Transform, new Vector2(0f, 1f), new Vector2(18f, 4f), ScreenStyle.Danger, "!");

        var disc = UIFactory.CreateElement(IconName, button.Transform, Top, new Vector2(0f, -10f), new Vector2(130f, 130f), new Vector2(0.5f, 1f));
        var face = UIFactory.AddImage(disc, color, ImageShape.RoundedRectangle, 36f);
        face.OutlineWidth = 5f;
        face.OutlineColor = Color4.White;
        face.RaycastTarget = false;
        // The label must have at least one character, as Substring throws on an empty string.
        // "Missions" gives "M".
        UIFactory.AddText(UIFactory.CreateStretched("Letter", disc.Transform), label.Substring(0, 1), 72f, Color4.White).OutlineWidth = 3f;
        var text = UIFactory.AddText(UIFactory.CreateElement("Label", button.Transform, Bottom, new Vector2(0f, 8f), new Vector2(width, 50f), new Vector2(0.5f, 0f)),
            label, 34f, Color4.White);
        text.BestFit = true;
        text.MinSize = 22f;
        text.MaxSize = 34f;
        // A button whose scene has no content is still built and returned, so the row keeps its
        // spacing; it is only noted in the menu's unbuiltScenes list.
        if (!SceneCatalog.HasContent(scene)) menu.unbuiltScenes.Add(button);
        return button;
    }

    /// <summary>A round badge with a mark on it, hidden until something shows it.</summary>
    private static GameObject Dot(string name, Transform parent, Vector2 corner, Vector2 at, Color4 color, string mark)
    {
        // The corner is the anchor and the offset counts from it, so (0, 1) with (18, 4) lies 18
        // right of and 4 above the upper left corner. Callers that ignore the returned object
        // leave the badge to be reached through the button's children.
        var dot = UIFactory.CreateElement(name, parent, corner, at, new Vector2(44f, 44f));
        UIFactory.AddImage(dot, color, ImageShape.Circle).RaycastTarget = false;
        UIFactory.AddText(UIFactory.CreateStretched("Mark", dot.Transform), mark, 34f, Color4.White);
        dot.GameObject.SetActive(false);
        return dot.GameObject;
    }
}

/*
 * Builds the whole shop in code when Build runs: the managers, stage and player come first, then
 * the canvas with balances, action buttons, category pages and the item template. Controllers that
 * need references are created on inactive objects, given their UI parts or the player's brain, and
 * only then activated, so the order inside Build matters. The static helpers each make one part
 * and either return what Build must wire up or fill in the component passed to them. Buying,
 * equipping and page switching are left to those components. The page index ties it together:
 * labels, buttons, page objects and the ShopPages constants must agree on it.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Input;
using RagBrawl.Engine.Rendering;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Scenes;

/// <summary>
/// The shop of skins and weapons (scenes 18 and 19): the player's character on a stage at the top, the selected
/// item's actions under it, the six category pages of item buttons at the foot. The weapon shop opens on its
/// weapon page, the skin shop on the solid skins.
/// </summary>
public sealed class ShopScene : ISceneBuilder
{
    /// <summary>
    /// A label's position is its page index, and the ShopPages constants index the same order in
    /// BuildPages. Moving a label without its constant would put the wrong caption on a page. The
    /// count of six is also written into BuildPages, so a new category needs changes there too.
    /// </summary>
    public static readonly string[] CategoryLabels = ["SOLID", "MONSTER", "PEOPLE", "HERO", "WEAPON", "SPORT"];
    public static readonly Vector2 ButtonPanelPosition = new(0f, 150f);
    /// <summary>
    /// Measured from the bottom centre of the canvas. The page's pivot is its bottom edge, so with
    /// a height of 860 it covers y 250 to 1110, below the action buttons placed at y 1190.
    /// </summary>
    public static readonly Vector2 PagesPosition = new(0f, 250f);
    public static readonly Vector2 PageSize = new(1040f, 860f);
    /// <summary>
    /// Sizes both the item template and the cells of each page's grid, which keeps the two in step.
    /// The viewport is 1040 - 2 * 10 = 1020 wide, so three cells take 900 and leave 120 over.
    /// </summary>
    public const float CellSize = 300f;
    public static readonly Vector3 CharacterSpot = Vector3.Zero;

    private static readonly Color4 Backdrop = Color4.FromHex("#24305E");
    /// <summary>
    /// The four faces keep their alpha between 0.3 and 0.4 because the item's model has to stay
    /// visible through them; a more opaque state would hide it.
    /// </summary>
    private static readonly Color4 ButtonFace = new(0.24f, 0.31f, 0.6f, 0.3f);
    private static readonly Color4 ButtonOwned = new(0.36f, 0.44f, 0.72f, 0.4f);
    private static readonly Color4 ButtonSelected = new(1f, 0.76f, 0.24f, 0.35f);
    private static readonly Color4 ButtonEquipped = new(0.24f, 0.8f, 0.42f, 0.35f);

    private readonly bool tour;

    /// <param name="tour">the sandbox's guide that browses the pages by itself</param>
    public ShopScene(int buildIndex, bool? weaponShop = null, bool tour = false)
    {
        BuildIndex = buildIndex;
        this.tour = tour;
        // The comparison binds tighter than ??, so this reads as weaponShop ?? (buildIndex ==
        // WeaponShopScene). An explicit true or false wins over the index, and only null falls
        // back to it.
        WeaponShop = weaponShop ?? buildIndex == SceneCatalog.WeaponShopScene;
    }

    public int BuildIndex { get; }
    public string Name => SceneCatalog.NameOf(BuildIndex);
    public bool WeaponShop { get; }

    public void Build(Scene scene)
    {
        // The boot managers come before the stage and character, so they exist by the time the
        // parts built below come up.
        LevelKit.EnsureBootManagers();
        BuildStage();
        var player = BuildCharacter();
        // The ! only quiets the compiler. The code relies on a character built with Player = true
        // carrying a PlayerBrain; the skin applier and the item placer both receive this same
        // instance.
        var brain = player.GetComponentInChildren<PlayerBrain>()!;

        var applierObject = new GameObject(nameof(SkinApplier));
        // Switching the object off before adding the component means it first becomes active with
        // InMenu and the brain already set. The same off, fill, on sequence is used for the other
        // controllers below; assigning after activation would let them start with empty fields.
        applierObject.SetActive(false);
        var applier = applierObject.AddComponent<SkinApplier>();
        applier.InMenu = true;
        applier._playerBrain = brain;
        applierObject.SetActive(true);
        var previewObject = new GameObject(nameof(WeaponPreview));
        previewObject.SetActive(false);
        // Manual preview is on in the skin shop and off in the weapon shop.
        previewObject.AddComponent<WeaponPreview>().manualPreview = !WeaponShop;
        previewObject.SetActive(true);

        var canvas = UIFactory.CreateCanvas("ShopCanvas");
        var root = canvas.Transform;
        var (coins, goins) = Header(root);
        new GameObject(nameof(NotificationSkinMaps)).AddComponent<NotificationSkinMaps>();

        var bankObject = new GameObject(nameof(Bank));
        bankObject.SetActive(false);
        var bank = bankObject.AddComponent<Bank>();
        // The bank gets the header's two text elements, which is why Header has to run before this
        // block.
        bank.playerCurrentCoinsText = coins;
        bank.playerCurrentGoinsText = goins;
        bankObject.SetActive(true);

        var mapsObject = new GameObject(nameof(ShopItemMaps));
        mapsObject.SetActive(false);
        var maps = mapsObject.AddComponent<ShopItemMaps>();
        // Fills in the button fields of maps while its object is still inactive, so they are
        // complete when it is switched on.
        ActionButtons(root, maps);
        mapsObject.SetActive(true);

        var pagesObject = new GameObject(nameof(ShopPages));
        pagesObject.SetActive(false);
        var pages = pagesObject.AddComponent<ShopPages>();
        pages.OnWeaponShop = WeaponShop;
        var ratio = pagesObject.AddComponent<UIShopOnRatio>();
        // Fills both components on this object, the page controller and the ratio adjuster, before
        // either becomes active.
        BuildPages(root, pages, ratio);
        pagesObject.SetActive(true);

        var placerObject = new GameObject(nameof(ShopItemPlacer));
        placerObject.SetActive(false);
        var placer = placerObject.AddComponent<ShopItemPlacer>();
        placer._playerBrain = brain;
        // The template is made under the canvas root and handed over before the placer is
        // activated, so the placer has it from its first active moment.
        placer.v3PlaceHolderTemplate = ButtonTemplate(root);
        placerObject.SetActive(true);

        var back = ScreenStyle.ChunkyButton("Back", root, new Vector2(0f, 1f), new Vector2(150f, -110f), new Vector2(220f, 110f),
            ScreenStyle.Danger, ScreenStyle.DangerDark, "BACK", 48f, ScreenStyle.Cream);
        // The click handler sits on the back button's own object, so the two share one lifetime.
        var flipper = back.GameObject.AddComponent<ShopItemPages>();
        back.OnClick.AddListener(flipper.GoBackClicked);
        // Added last, when the pages and buttons it browses are already in place.
        if (tour) new GameObject(nameof(ShopTour)).AddComponent<ShopTour>();
    }

    private static void BuildStage()
    {
        // The camera looks straight along +Z from 2.3 units below the character's feet, so the
        // character lands above the middle of the screen and the lower part stays free for the UI.
        // The stage is 13 units ahead and the back wall 21.
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Backdrop;
        // level with the character's feet from far enough that it fills the top third of a portrait screen
        camera.Transform.SetPositionAndRotation(new Vector3(0f, -2.3f, -13f), Quaternion.Identity);
        var light = new GameObject("Directional Light").AddComponent<Light>();
        light.Transform.Rotation = MathUtil.FromEulerDegrees(40f, 20f, 0f);

        var pedestal = new Material("ShopPedestal") { Color = Color4.FromHex("#FFC23D") };
        var rim = new Material("ShopPedestalRim") { Color = Color4.FromHex("#C7801C") };
        var wall = new Material("ShopWall") { Color = Color4.FromHex("#33427F"), Outline = false };
        var top = Primitives.Create(PrimitiveType.Cylinder, "Pedestal", null, pedestal);
        // For a cylinder two units tall, a Y scale of 0.25 reaches 0.25 each way, so the top is at
        // y 0, level with CharacterSpot. By the same sum the rim below spans -0.85 to -0.45 and
        // overlaps the pedestal's foot at -0.5, leaving no gap.
        top.Transform.Position = new Vector3(0f, -0.25f, 0f);
        top.Transform.LocalScale = new Vector3(4.2f, 0.25f, 4.2f);
        var lip = Primitives.Create(PrimitiveType.Cylinder, "PedestalRim", null, rim);
        lip.Transform.Position = new Vector3(0f, -0.65f, 0f);
        lip.Transform.LocalScale = new Vector3(4.6f, 0.2f, 4.6f);
        var back = Primitives.Create(PrimitiveType.Cube, "Backdrop", null, wall);
        back.Transform.Position = new Vector3(0f, 0f, 8f);
        back.Transform.LocalScale = new Vector3(60f, 60f, 0.2f);
        // the character stands on an invisible floor; the pedestal is only its look
        LevelKit.Solid("ShopFloor", new Vector3(0f, -0.5f, 0f), new Vector3(12f, 1f, 12f), new Material("ShopFloor") { Outline = false }, GameLayers.Ground)
            .GetComponent<MeshRenderer>()!.Enabled = false;
    }

    private static GameObject BuildCharacter()
    {
        // These three are created ahead of the character so that they are present when its
        // components come up. The joystick component exists but is disabled.
        new GameObject("Joystick").AddComponent<Joystick>().Enabled = false;
        new GameObject(nameof(LevelManager)).AddComponent<LevelManager>();
        new GameObject(nameof(PhysicsLayer)).AddComponent<PhysicsLayer>();
        // The half turn makes the character face the camera, which stands at negative Z.
        return CharacterBuilder.Build(new CharacterOptions { Name = "Player", Player = true, Position = CharacterSpot, YawDegrees = 180f, HealthBar = false });
    }

    private static (Text coins, Text goins) Header(Transform root)
    {
        // Shifted 120 right of centre because the back button shares this row, at the same -110
        // offset from the top left corner.
        var bar = ScreenStyle.Panel("Balances", root, new Vector2(0.5f, 1f), new Vector2(120f, -110f), new Vector2(700f, 110f), ScreenStyle.PanelBlue, 40f);
        UIFactory.AddImage(UIFactory.CreateElement("CoinIcon", bar.Transform, new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(64f, 64f)),
            ScreenStyle.Gold, ImageShape.Circle).RaycastTarget = false;
        var coins = UIFactory.AddText(UIFactory.CreateElement("Coins", bar.Transform, new Vector2(0f, 0.5f), new Vector2(230f, 0f), new Vector2(240f, 80f)),
            "0", 52f, ScreenStyle.Gold, TextAnchor.MiddleLeft);
        UIFactory.AddImage(UIFactory.CreateElement("GoinIcon", bar.Transform, new Vector2(0.5f, 0.5f), new Vector2(60f, 0f), new Vector2(64f, 64f)),
            ScreenStyle.Go, ImageShape.Circle).RaycastTarget = false;
        var goins = UIFactory.AddText(UIFactory.CreateElement("Goins", bar.Transform, new Vector2(0.5f, 0.5f), new Vector2(230f, 0f), new Vector2(240f, 80f)),
            "0", 52f, ScreenStyle.Go, TextAnchor.MiddleLeft);
        coins.RaycastTarget = goins.RaycastTarget = false;
        return (coins, goins);
    }

    private static void ActionButtons(Transform root, ShopItemMaps maps)
    {
        // All three buttons share this one spot and size, so they cover each other and no more
        // than one should be visible at a time. Which one that is falls to ShopItemMaps.
        var at = new Vector2(0f, 1190f);
        var size = new Vector2(400f, 130f);
        var bottom = new Vector2(0.5f, 0f);
        var buy = ScreenStyle.ChunkyButton("Buy", root, bottom, at, size, ScreenStyle.Go, ScreenStyle.GoDark, "", 56f, ScreenStyle.Cream);
        UIFactory.AddImage(UIFactory.CreateElement("Coin", buy.Transform, new Vector2(0f, 0.5f), new Vector2(80f, 6f), new Vector2(64f, 64f)),
            ScreenStyle.Gold, ImageShape.Circle).RaycastTarget = false;
        var price = UIFactory.AddText(UIFactory.CreateStretched("Price", buy.Transform, 120f, 16f, 20f, 4f), "0", 56f, ScreenStyle.Cream);
        price.RaycastTarget = false;
        maps.buyBtn = buy;
        maps.currentSelectedPrice = price;

        maps.equipBtn = ScreenStyle.ChunkyButton("Equip", root, bottom, at, size, ScreenStyle.Gold, ScreenStyle.GoldDark, "EQUIP", 56f, ScreenStyle.Ink);

        var hero = ScreenStyle.ChunkyButton("HeroAdvert", root, bottom, at, size, ScreenStyle.Danger, ScreenStyle.DangerDark, "", 50f, ScreenStyle.Cream);
        // Label and counter split the 400 wide button: the label's right inset of 200 ends it at x
        // 200 and the counter starts at 220, so they never overlap.
        var label = UIFactory.AddText(UIFactory.CreateStretched("Label", hero.Transform, 20f, 16f, 200f, 4f), "WATCH", 44f, ScreenStyle.Cream);
        label.RaycastTarget = false;
        var counter = UIFactory.AddText(UIFactory.CreateStretched("Counter", hero.Transform, 220f, 16f, 20f, 4f), "0/5", 50f, ScreenStyle.Cream);
        counter.RaycastTarget = false;
        AdButtonLook.AddWaitingMark(hero.Transform, 90f);
        maps.heroRvBtn = hero;
        maps.currentSelectedRvCounter = counter;
        // Called last, once the three buttons and both texts have been assigned.
        maps.DisableButtons();
    }

    private static void BuildPages(Transform root, ShopPages pages, UIShopOnRatio ratio)
    {
        var panel = UIFactory.CreateElement("ButtonPanel", root, new Vector2(0.5f, 0f), ButtonPanelPosition, new Vector2(1060f, 150f));
        ratio.ButtonPanel = panel;
        var pageObjects = new GameObject[6];
        var buttons = new Button[6];
        for (int i = 0; i < 6; i++)
        {
            var normal = ScreenStyle.PanelLight;
            var active = ScreenStyle.Gold;
            // A step of 176 with a width of 166 leaves 10 units between neighbours. The sixth
            // button is at 90 + 176 * 5 = 970, which keeps the row within the 1060 wide panel.
            var button = UIFactory.CreateButton("Category_" + CategoryLabels[i], panel.Transform, new Vector2(0f, 0.5f),
                new Vector2(90f + 176f * i, 0f), new Vector2(166f, 120f), normal, CategoryLabels[i], 30f, ScreenStyle.Cream);
            buttons[i] = button;
            pages.buttonImages[i] = button.GameObject.GetComponent<Image>();
            // The resting colour is the one the button was created with, so the page controller
            // can put back the same look it started from.
            pages.normalSprites[i] = normal;
            pages.activeSprites[i] = active;

            var page = UIFactory.CreateElement("Page_" + CategoryLabels[i], root, new Vector2(0.5f, 0f), PagesPosition, PageSize, new Vector2(0.5f, 0f));
            UIFactory.AddImage(page, new Color4(0.1f, 0.13f, 0.27f, 0.35f), ImageShape.RoundedRectangle, 36f).RaycastTarget = false;
            var viewport = UIFactory.CreateStretched("Viewport", page.Transform, 10f, 10f, 10f, 10f);
            // Fully transparent, but unlike the page background it is not taken out of hit
            // testing, so drags that start between item buttons still have something to land on.
            UIFactory.AddImage(viewport, Color4.Clear);
            viewport.GameObject.AddComponent<RectMask>();
            var content = RectTransform.Create("Content", viewport.Transform);
            // Anchored to the viewport's top edge and stretched across its width, with the pivot
            // at the top, so the content grows downwards. A zero SizeDelta means full width and,
            // to begin with, no height.
            content.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
            content.Pivot = new Vector2(0.5f, 1f);
            content.SizeDelta = Vector2.Zero;
            content.GameObject.AddComponent<ShopGrid>().Cell = new Vector2(CellSize, CellSize);
            var scroll = page.GameObject.AddComponent<ScrollRect>();
            scroll.Content = content;
            scroll.Viewport = viewport;
            ratio.ScrollViews.Add(page);
            pageObjects[i] = page.GameObject;
        }
        // Objects are looked up through the ShopPages constants rather than by loop position, so
        // each constant must lie between 0 and 5 or the lookup throws.
        pages.solidSkins = pageObjects[ShopPages.Solid];
        pages.monsterSkins = pageObjects[ShopPages.Monster];
        pages.occupationsSkins = pageObjects[ShopPages.Occupation];
        pages.exoticSkins = pageObjects[ShopPages.Exotic];
        pages.weapons = pageObjects[ShopPages.Weapons];
        pages.footballist = pageObjects[ShopPages.Football];
        pages.solidBtn = buttons[ShopPages.Solid];
        pages.monsterBtn = buttons[ShopPages.Monster];
        pages.occupationBtn = buttons[ShopPages.Occupation];
        pages.exoticBtn = buttons[ShopPages.Exotic];
        pages.weaponsBtn = buttons[ShopPages.Weapons];
        pages.footballistBtn = buttons[ShopPages.Football];
        // Four categories get a notification badge; the solid and weapon pages have none.
        pages.monsterNotifIcon = Badge(buttons[ShopPages.Monster].Transform);
        pages.occupationNotifIcon = Badge(buttons[ShopPages.Occupation].Transform);
        pages.exoticNotifIcon = Badge(buttons[ShopPages.Exotic].Transform);
        pages.footballistNotifIcon = Badge(buttons[ShopPages.Football].Transform);
    }

    private static GameObject Badge(Transform parent)
    {
        var badge = UIFactory.CreateElement("Badge", parent, new Vector2(1f, 1f), new Vector2(-14f, -14f), new Vector2(40f, 40f));
        UIFactory.AddImage(badge, ScreenStyle.Danger, ImageShape.Circle).RaycastTarget = false;
        // Starts hidden; the page controller holds the returned object and can show it.
        badge.GameObject.SetActive(false);
        return badge.GameObject;
    }

    /// <summary>The item button: a see-through face (the model shows through it), price plate, lock, "new" badge and tick.</summary>
    public static GameObject ButtonTemplate(Transform parent)
    {
        var rt = UIFactory.CreateElement("ItemButton", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CellSize, CellSize));
        var bg = UIFactory.AddImage(rt, ButtonFace, ImageShape.RoundedRectangle, 40f);
        bg.OutlineWidth = 4f;
        bg.OutlineColor = new Color4(1f, 1f, 1f, 0.35f);
        // The plain button is added first, so it is already on the object when UIShopButton joins
        // it.
        rt.GameObject.AddComponent<Button>();
        var button = rt.GameObject.AddComponent<UIShopButton>();
        button.bgImage = bg;
        button.normalBackground = ButtonFace;
        button.aquiredBackground = ButtonOwned;
        button.selectedBackground = ButtonSelected;
        button.equipedBackground = ButtonEquipped;

        var plate = UIFactory.CreateElement("PriceBg", rt.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(250f, 62f));
        UIFactory.AddImage(plate, new Color4(0.08f, 0.1f, 0.2f, 0.85f), ImageShape.RoundedRectangle, 30f).RaycastTarget = false;
        var coin = UIFactory.AddImage(UIFactory.CreateElement("Coin", plate.Transform, new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(40f, 40f)),
            ScreenStyle.Gold, ImageShape.Circle);
        coin.RaycastTarget = false;
        var price = UIFactory.AddText(UIFactory.CreateStretched("Price", plate.Transform, 64f, 2f, 12f, 2f), "0", 38f, ScreenStyle.Cream);
        price.RaycastTarget = false;
        button.priceBgObj = plate.GameObject;
        button.priceAmountText = price;
        button.coinGoinImage = coin;
        // The plate, lock, "new" badge and tick are each hidden after being wired, so a fresh
        // button shows only its face until its state is known.
        plate.GameObject.SetActive(false);

        // Without insets the lock covers the whole button, dimming the face and the price plate
        // beneath it.
        var lockRect = UIFactory.CreateStretched("Lock", rt.Transform);
        UIFactory.AddImage(lockRect, new Color4(0.05f, 0.06f, 0.12f, 0.5f), ImageShape.RoundedRectangle, 40f).RaycastTarget = false;
        // The padlock is layered back to front. Measured from their centres, the shackle spans y
        // 34 to 110 and the body -14 to 66, so the body hides the shackle's lower part and an arch
        // remains above. Adding the body first would leave a full ring on top.
        var shackle = UIFactory.CreateElement("Shackle", lockRect.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 72f), new Vector2(76f, 76f));
        UIFactory.AddImage(shackle, ScreenStyle.Muted, ImageShape.Circle).RaycastTarget = false;
        UIFactory.AddImage(UIFactory.CreateElement("Hole", shackle.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44f, 44f)),
            new Color4(0.12f, 0.13f, 0.2f, 1f), ImageShape.Circle).RaycastTarget = false;
        UIFactory.AddImage(UIFactory.CreateElement("Body", lockRect.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 26f), new Vector2(110f, 80f)),
            ScreenStyle.Muted, ImageShape.RoundedRectangle, 14f).RaycastTarget = false;
        var level = UIFactory.AddText(UIFactory.CreateElement("Level", lockRect.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(260f, 56f)),
            "", 40f, ScreenStyle.Cream);
        level.RaycastTarget = false;
        button.lockObj = lockRect.GameObject;
        button.unlockLevelText = level;
        lockRect.GameObject.SetActive(false);

        var fresh = UIFactory.CreateElement("New", rt.Transform, new Vector2(1f, 1f), new Vector2(-50f, -30f), new Vector2(110f, 50f));
        UIFactory.AddImage(fresh, ScreenStyle.Danger, ImageShape.RoundedRectangle, 25f).RaycastTarget = false;
        UIFactory.AddText(UIFactory.CreateStretched("Label", fresh.Transform), "NEW", 32f, ScreenStyle.Cream).RaycastTarget = false;
        button.newImageObj = fresh.GameObject;
        fresh.GameObject.SetActive(false);

        var tick = UIFactory.CreateElement("Equipped", rt.Transform, new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(56f, 56f));
        UIFactory.AddImage(tick, ScreenStyle.Go, ImageShape.Circle).RaycastTarget = false;
        UIFactory.AddImage(UIFactory.CreateElement("Dot", tick.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(24f, 24f)),
            ScreenStyle.Cream, ImageShape.Circle).RaycastTarget = false;
        button.equipedTickObj = tick.GameObject;
        tick.GameObject.SetActive(false);

        // The template is returned inactive so that it is not drawn as an item itself; whoever
        // makes a visible button from it has to see that the button is activated.
        rt.GameObject.SetActive(false);
        return rt.GameObject;
    }
}

/*
 * Builds the item shop screen: a small 3D stage with the camera on it, and a canvas with the goin
 * bar, buttons and scrolling grid. The widgets are created first and then handed to Bank,
 * MagazineItemMaps and UIMagazine through their fields. Those objects are kept inactive while
 * being filled in, so they go live with their references in place. The room items are built last,
 * as hidden children of the placer, which is activated once it has the button template and the
 * grid to fill.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Scenes;

/// <summary>
/// The magazine (scene 17): the catalogue of room items bought with goins. The selected item turns on a stage at
/// the top with its funny line under it; the items' buttons fill a scrolling grid below.
/// </summary>
public sealed class MagazineScene : ISceneBuilder
{
    /// <summary>
    /// Shared by all the items, which stand on this one spot above the stage; that works because
    /// they start out inactive.
    /// </summary>
    public static readonly Vector3 PreviewSpot = new(0f, 0.6f, 0f);
    public const float PreviewScale = 0.9f;

    /// <summary>
    /// The index can be overridden to register the scene in another slot, and Name then follows it
    /// through SceneCatalog.
    /// </summary>
    public MagazineScene(int buildIndex = SceneCatalog.MagazineScene) => BuildIndex = buildIndex;

    public int BuildIndex { get; }
    public string Name => SceneCatalog.NameOf(BuildIndex);

    public void Build(Scene scene)
    {
        LevelKit.EnsureBootManagers();
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Color4.FromHex("#3B2A5C");
        // Looking straight along z from y = -2.6 puts the stage, at y = 0.3, in the upper part of
        // the view. That leaves the lower part free for the grid.
        camera.Transform.SetPositionAndRotation(new Vector3(0f, -2.6f, -13f), Quaternion.Identity);
        new GameObject("Directional Light").AddComponent<Light>().Transform.Rotation = MathUtil.FromEulerDegrees(40f, 20f, 0f);
        var stage = Primitives.Create(PrimitiveType.Cylinder, "Stage", null, new Material("MagazineStage") { Color = Color4.FromHex("#FFC23D") });
        stage.Transform.Position = new Vector3(0f, 0.3f, 0f);
        stage.Transform.LocalScale = new Vector3(4.4f, 0.15f, 4.4f);
        var back = Primitives.Create(PrimitiveType.Cube, "Backdrop", null, new Material("MagazineWall") { Color = Color4.FromHex("#4A3672"), Outline = false });
        back.Transform.Position = new Vector3(0f, 0f, 8f);
        back.Transform.LocalScale = new Vector3(60f, 60f, 0.2f);

        var canvas = UIFactory.CreateCanvas("MagazineCanvas");
        var root = canvas.Transform;
        var bar = ScreenStyle.Panel("Goins", root, new Vector2(0.5f, 1f), new Vector2(120f, -110f), new Vector2(520f, 110f), ScreenStyle.PanelBlue, 40f);
        UIFactory.AddImage(UIFactory.CreateElement("GoinIcon", bar.Transform, new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(64f, 64f)),
            ScreenStyle.Go, ImageShape.Circle).RaycastTarget = false;
        var goins = UIFactory.AddText(UIFactory.CreateElement("Goins", bar.Transform, new Vector2(0f, 0.5f), new Vector2(250f, 0f), new Vector2(260f, 80f)),
            "0", 52f, ScreenStyle.Go, TextAnchor.MiddleLeft);
        goins.RaycastTarget = false;
        var advert = ScreenStyle.ChunkyButton("PlusGoins", root, new Vector2(1f, 1f), new Vector2(-110f, -260f), new Vector2(180f, 110f),
            ScreenStyle.Go, ScreenStyle.GoDark, "+100", 46f, ScreenStyle.Cream);
        AdButtonLook.AddWaitingMark(advert.Transform, 80f);
        var backButton = ScreenStyle.ChunkyButton("Back", root, new Vector2(0f, 1f), new Vector2(150f, -110f), new Vector2(220f, 110f),
            ScreenStyle.Danger, ScreenStyle.DangerDark, "BACK", 48f, ScreenStyle.Cream);

        var description = UIFactory.AddText(UIFactory.CreateElement("Description", root, new Vector2(0.5f, 0f), new Vector2(0f, 1120f), new Vector2(960f, 90f)),
            "Pick something to smash.", 40f, ScreenStyle.Cream);
        description.RaycastTarget = false;
        // The label is empty because the goin icon and the price text are laid over the button as
        // children. Both have RaycastTarget off, so a tap on them still reaches the button.
        var buy = ScreenStyle.ChunkyButton("Buy", root, new Vector2(0.5f, 0f), new Vector2(0f, 1010f), new Vector2(400f, 120f),
            ScreenStyle.Go, ScreenStyle.GoDark, "", 52f, ScreenStyle.Cream);
        UIFactory.AddImage(UIFactory.CreateElement("Goin", buy.Transform, new Vector2(0f, 0.5f), new Vector2(80f, 6f), new Vector2(60f, 60f)),
            ScreenStyle.Cream, ImageShape.Circle).RaycastTarget = false;
        var price = UIFactory.AddText(UIFactory.CreateStretched("Price", buy.Transform, 120f, 16f, 20f, 4f), "0", 52f, ScreenStyle.Cream);
        price.RaycastTarget = false;
        // Takes exactly the same place and size as Buy, so the two are alternatives and shouldn't
        // be visible together. MagazineItemMaps receives both.
        var equip = ScreenStyle.ChunkyButton("Equip", root, new Vector2(0.5f, 0f), new Vector2(0f, 1010f), new Vector2(400f, 120f),
            ScreenStyle.Gold, ScreenStyle.GoldDark, "IN ROOM", 52f, ScreenStyle.Ink);

        var page = UIFactory.CreateElement("Page", root, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(1040f, 920f), new Vector2(0.5f, 0f));
        UIFactory.AddImage(page, new Color4(0.1f, 0.08f, 0.2f, 0.35f), ImageShape.RoundedRectangle, 36f).RaycastTarget = false;
        var viewport = UIFactory.CreateStretched("Viewport", page.Transform, 10f, 10f, 10f, 10f);
        // An invisible image that keeps its default RaycastTarget, unlike the page background,
        // which has it turned off. RectMask then clips rows scrolled beyond this frame.
        UIFactory.AddImage(viewport, Color4.Clear);
        viewport.GameObject.AddComponent<RectMask>();
        var content = RectTransform.Create("Content", viewport.Transform);
        // Stretched across the viewport's top edge with the pivot at the top, so added height
        // extends downwards and the first row stays in place. With a zero SizeDelta the width
        // equals the viewport's, 1040 - 20 = 1020.
        content.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        // The cell size comes from ShopScene because the button template does too; the two have to
        // match.
        content.GameObject.AddComponent<ShopGrid>().Cell = new Vector2(ShopScene.CellSize, ShopScene.CellSize);
        var scroll = page.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;

        var bankObject = new GameObject(nameof(Bank));
        // Switched off before the component is added, so Bank doesn't start without its text
        // field. The next three objects follow the same pattern, and the assignments must stay
        // between the two SetActive calls.
        bankObject.SetActive(false);
        bankObject.AddComponent<Bank>().playerCurrentGoinsText = goins;
        bankObject.SetActive(true);

        var mapsObject = new GameObject(nameof(MagazineItemMaps));
        mapsObject.SetActive(false);
        var maps = mapsObject.AddComponent<MagazineItemMaps>();
        maps.buyBtn = buy;
        maps.equipBtn = equip;
        maps.currentSelectedPrice = price;
        maps.funnyDescription = description;
        mapsObject.SetActive(true);
        // Called after the buttons and texts are assigned and the object is active; keep it behind
        // those assignments.
        maps.Wire();

        var uiObject = new GameObject(nameof(UIMagazine));
        uiObject.SetActive(false);
        var ui = uiObject.AddComponent<UIMagazine>();
        ui.goinButton = advert;
        ui.backBtn = backButton;
        uiObject.SetActive(true);

        var template = ShopScene.ButtonTemplate(root);
        // Set before the template goes to the placer, so buttons made from it can carry the flag.
        template.GetComponent<UIShopButton>()!.MagazineButton = true;
        var clones = new GameObject("MagazineCopies").Transform;
        var placerObject = new GameObject(nameof(MagazineItemPlacer));
        placerObject.SetActive(false);
        // One preview per record, parented to the still inactive placer. If the folder holds no
        // records the loop does nothing and the stage stays empty.
        foreach (var record in Resources.LoadAll<MagazineItem>(MagazineItem.Folder))
        {
            var item = RoomItemBuilder.Build(record, placerObject.Transform, 1f, room: false);
            item.Transform.Position = PreviewSpot;
            item.Transform.LocalScale = new Vector3(PreviewScale);
            item.GameObject.AddComponent<PreviewSpin>();
            // Without this, activating the placer at the end would show all the items at once,
            // piled up on the same spot.
            item.GameObject.SetActive(false);
        }
        // Added after the items are in place as children, and activated last, when the template,
        // grid, clone parent and viewport are set.
        var placer = placerObject.AddComponent<MagazineItemPlacer>();
        placer.v3PlaceHolderTemplate = template;
        placer.ContentParent = content.Transform;
        placer.itemClonesParent = clones;
        placer.viewport = viewport;
        placerObject.SetActive(true);
    }
}

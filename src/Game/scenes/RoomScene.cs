/*
 * Builds the player's room as a playable scene and turns item records into objects.
 * RoomScene.Build runs in dependency order: managers and effects, floor and walls, then the
 * player, whose PlayerBrain the camera and the SkinApplier need, and last the items, the dummy and
 * the UI. Several components are added to an inactive object, given their fields and then
 * activated, so that they do not start half-wired. RoomItemBuilder makes one holder per record
 * with a child per piece; with room set it adds physics and break or grab behaviour, otherwise it
 * stops at the visible model. Its materials are shared through a cache keyed by colour.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Input;
using RagBrawl.Engine.Rendering;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Scenes;

/// <summary>
/// The player's room (scene 14): a walled floor with every room item of the catalogue laid out (only the owned ones
/// show), a practice dummy, the weapon generator, the reset count-down and the ways to the magazine and home.
/// </summary>
public sealed class RoomScene : ISceneBuilder
{
    /// <summary>Room items are laid out at human size and scaled to the characters.</summary>
    public const float Furniture = 2f;
    /// <summary>
    /// Half the floor's edge, so the floor is 24 by 24. The walls are 1 thick and centred half a
    /// unit further out, which puts their inner faces exactly on this distance.
    /// </summary>
    public const float FloorHalf = 12f;
    /// <summary>How far apart the items' floor places are spread (their pieces keep the furniture scale).</summary>
    public const float SlotSpread = 0.95f;
    public const float MinForceToBreak = 9f;
    public static readonly Vector3 PlayerStart = new(0f, 0f, -2f);
    public static readonly Vector3 DummySpot = new(0f, 0f, 4f);
    public static readonly Vector3 WeaponSpot = new(-5f, 1f, -4f);
    public static readonly Vector3 CameraOffset = new(0f, 34f, -20f);

    /// <summary>
    /// The number is a parameter so the same room can be registered under another build index. Name
    /// is looked up from it and is empty when the catalogue has no such number.
    /// </summary>
    public RoomScene(int buildIndex = SceneCatalog.ShopScene) => BuildIndex = buildIndex;

    public int BuildIndex { get; }
    public string Name => SceneCatalog.NameOf(BuildIndex);

    public void Build(Scene scene)
    {
        LevelKit.EnsureBootManagers();
        new GameObject(nameof(PhysicsLayer)).AddComponent<PhysicsLayer>();
        new GameObject(nameof(MissionsReportListener)).AddComponent<MissionsReportListener>();
        new GameObject(nameof(BrainFinder)).AddComponent<BrainFinder>();
        new GameObject(nameof(GameEvents)).AddComponent<GameEvents>();
        BuildVfx();
        BuildFloor();

        var managerObject = new GameObject(nameof(RoomManager));
        // Inactive while the threshold is written, so whatever RoomManager does on activation
        // already finds it set. Activating first would let it start with the field's default.
        managerObject.SetActive(false);
        managerObject.AddComponent<RoomManager>().minForceToDestroyItem = MinForceToBreak;
        managerObject.SetActive(true);

        var joystick = new GameObject("JoystickPanel").AddComponent<Joystick>();
        _ = joystick;
        new GameObject(nameof(LevelManager)).AddComponent<LevelManager>();
        var player = CharacterBuilder.Build(new CharacterOptions { Name = "Player", Player = true, Position = PlayerStart, HealthBar = false });
        // The character must contain a PlayerBrain; the camera's follow target and the skin
        // applier below both take this reference, so the player has to be built before them.
        var brain = player.GetComponentInChildren<PlayerBrain>()!;
        BuildCamera(player, brain);

        var applierObject = new GameObject(nameof(SkinApplier));
        applierObject.SetActive(false);
        applierObject.AddComponent<SkinApplier>()._playerBrain = brain;
        applierObject.SetActive(true);
        var generator = new GameObject(nameof(ItemGenerator));
        generator.Transform.Position = WeaponSpot;
        generator.AddComponent<ItemGenerator>();

        BuildItems();
        BuildDummy(DummySpot);
        BuildUi();
    }

    private static void BuildVfx()
    {
        var holder = new GameObject(nameof(VfxManager));
        // The bursts are created on the holder and stored in its fields before it is activated, so
        // the manager never runs with some of them missing.
        holder.SetActive(false);
        var vfx = holder.AddComponent<VfxManager>();
        vfx.destructionVfx = VfxManager.CreateBurst(holder, "RoomDestruction", Color4.FromHex("#FFC23D"), 64);
        vfx.dummyVfx = VfxManager.CreateBurst(holder, "DummyHit", Color4.FromHex("#FFE082"), 48);
        vfx.yellowHit = VfxManager.CreateBurst(holder, "YellowHit", Color4.FromHex("#FFEB3B"), 8);
        holder.SetActive(true);
    }

    private static void BuildFloor()
    {
        // Twelve texture repeats over the 24-unit floor make a repeat 2 units wide. The 12 is
        // written out, so changing FloorHalf alone stretches the pattern.
        var carpet = new Material("RoomCarpet")
        {
            Color = Color4.FromHex("#D9C7A7"),
            Outline = false,
            MainTexture = Texture.Checker(2, Color4.White, new Color4(0.92f, 0.88f, 0.8f), 16),
            MainTextureScale = new Vector2(12f, 12f),
        };
        var wall = new Material("RoomWall") { Color = Color4.FromHex("#9FB7D9") };
        var trim = new Material("RoomTrim") { Color = Color4.FromHex("#5D6F91") };
        float s = FloorHalf;
        // Centred at -0.5 with a height of 1, so the top face lies at y = 0, the height at which
        // the player starts.
        LevelKit.Solid("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(2f * s, 1f, 2f * s), carpet, GameLayers.Ground);
        // In order: far (+Z), near (-Z), left and right. The near wall is 2 high instead of 5
        // because the camera looks in over it from negative Z. Far and near walls are 26 long and
        // so close the corners beside the 24-long side walls.
        var walls = new[]
        {
            (new Vector3(0f, 2.5f, s + 0.5f), new Vector3(2f * s + 2f, 5f, 1f)),
            (new Vector3(0f, 1f, -s - 0.5f), new Vector3(2f * s + 2f, 2f, 1f)),
            (new Vector3(-s - 0.5f, 2.5f, 0f), new Vector3(1f, 5f, 2f * s)),
            (new Vector3(s + 0.5f, 2.5f, 0f), new Vector3(1f, 5f, 2f * s)),
        };
        foreach (var (center, size) in walls)
        {
            var w = LevelKit.Solid("Wall", center, size, wall, LayerTable.Default);
            // props bouncing off the walls stop hurting anyone
            w.AddComponent<RoomDebugger>();
            // The height is replaced before the addition, so the strip runs from y = 0 to 0.3 and
            // stands 0.025 proud of the wall on both faces. Without that margin the two surfaces
            // would coincide and flicker. It has no collider, so bodies touch the wall itself.
            LevelKit.Solid("Trim", center with { Y = 0.15f }, size with { Y = 0.3f } + new Vector3(0.05f, 0f, 0.05f), trim, LayerTable.Default, collider: false);
        }
        var rug = new Material("RoomRug") { Color = Color4.FromHex("#C0504D"), Outline = false };
        // Spans y = 0 to 0.02, just enough to cover the floor without sharing its plane; with no
        // collider it makes no step to trip over.
        LevelKit.Solid("Rug", new Vector3(0f, 0.01f, 0f), new Vector3(9f, 0.02f, 7f), rug, LayerTable.Default, collider: false);
    }

    private static void BuildCamera(GameObject player, PlayerBrain brain)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.BackgroundColor = Color4.FromHex("#2C3A78");
        var follow = cameraObject.AddComponent<FollowCamera>();
        follow.offset = CameraOffset;
        follow.target = brain.Transform;
        // Starts at the same offset that FollowCamera is given, so the view need not travel to its
        // place when play begins. The aim point is 0.8 above the character's root, which tilts the
        // camera down by about 59 degrees.
        cameraObject.Transform.Position = player.Transform.Position + CameraOffset;
        cameraObject.Transform.LookAt(player.Transform.Position + new Vector3(0f, 0.8f, 0f));
        var light = new GameObject("Directional Light").AddComponent<Light>();
        light.Transform.Rotation = MathUtil.FromEulerDegrees(52f, 28f, 0f);
    }

    /// <summary>Every catalogue room item under the placer, in file order; the placer decides which pieces show.</summary>
    private static void BuildItems()
    {
        var placerObject = new GameObject(nameof(RoomItemPlacer));
        // The pieces are built beneath an inactive placer, which is switched on only after the
        // loop, so it wakes with its fractions set and its items in place.
        placerObject.SetActive(false);
        var placer = placerObject.AddComponent<RoomItemPlacer>();
        // the two fractions differ so that no destructible and grabbable piece share a broken flag
        placer.DestructibleRoomItemIdMult = 0f;
        placer.GrabbableRoomItemIdMult = 0.05f;
        var templates = Resources.LoadAll<MagazineItem>(MagazineItem.Folder);
        foreach (var template in templates) RoomItemBuilder.Build(template, placerObject.Transform, Furniture, room: true, SlotSpread);
        placerObject.SetActive(true);
    }

    private static void BuildDummy(Vector3 at)
    {
        var root = new GameObject("PracticeDummy");
        root.Transform.Position = at;
        var straw = new Material("DummyStraw") { Color = Color4.FromHex("#E6C36A") };
        var wood = new Material("DummyPost") { Color = Color4.FromHex("#8D6E63") };
        var red = new Material("DummyTarget") { Color = Color4.FromHex("#E53935") };
        var post = Primitives.Create(PrimitiveType.Cylinder, "Post", root.Transform, wood);
        // Cylinder and capsule meshes are 2 units tall before scaling. The post's scale of 1.2
        // thus gives 2.4 units, from the floor to y = 2.4, and the body spans 1.4 to 3.8, hiding
        // the post's upper end.
        post.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        post.Transform.LocalScale = new Vector3(0.3f, 1.2f, 0.3f);
        var body = Primitives.Create(PrimitiveType.Capsule, "Body", root.Transform, straw);
        // The body shares the layer used for characters, so layer-based checks treat it as one of
        // them. Being kinematic, it neither falls nor gets pushed away by a hit.
        body.Layer = GameLayers.Player;
        body.Transform.LocalPosition = new Vector3(0f, 2.6f, 0f);
        body.Transform.LocalScale = new Vector3(1.4f, 1.2f, 1.4f);
        var rb = body.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        body.AddComponent<CapsuleCollider>();
        var target = body.AddComponent<RoomDummyTarget>();
        body.AddComponent<RoomDummyTargetCollision>().dummyTarget = target;
        var head = Primitives.Create(PrimitiveType.Sphere, "Head", body.Transform, straw);
        // Head and target are children of the scaled body, so these numbers are multiplied by
        // (1.4, 1.2, 1.4). The head's centre ends up at 2.6 + 1.1 * 1.2 = 3.92 above the floor;
        // changing the body's scale moves and stretches both.
        head.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        head.Transform.LocalScale = new Vector3(0.6f, 0.5f, 0.6f);
        var mark = Primitives.Create(PrimitiveType.Cylinder, "Target", body.Transform, red);
        // Half a local unit towards -Z is the body's surface on the side facing the player's
        // start. The quarter turn about X lays the disc's axis along Z, so its flat face points
        // that way.
        mark.Transform.LocalPosition = new Vector3(0f, 0.1f, -0.5f);
        mark.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        mark.Transform.LocalScale = new Vector3(0.5f, 0.02f, 0.5f);
    }

    private static void BuildUi()
    {
        var canvas = UIFactory.CreateCanvas("RoomCanvas");
        var root = canvas.Transform;
        var bar = ScreenStyle.Panel("Balances", root, new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(760f, 110f), ScreenStyle.PanelBlue, 40f);
        UIFactory.AddImage(UIFactory.CreateElement("CoinIcon", bar.Transform, new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(64f, 64f)),
            ScreenStyle.Gold, ImageShape.Circle).RaycastTarget = false;
        var coins = UIFactory.AddText(UIFactory.CreateElement("Coins", bar.Transform, new Vector2(0f, 0.5f), new Vector2(240f, 0f), new Vector2(240f, 80f)),
            "0", 52f, ScreenStyle.Gold, TextAnchor.MiddleLeft);
        UIFactory.AddImage(UIFactory.CreateElement("GoinIcon", bar.Transform, new Vector2(0.5f, 0.5f), new Vector2(70f, 0f), new Vector2(64f, 64f)),
            ScreenStyle.Go, ImageShape.Circle).RaycastTarget = false;
        var goins = UIFactory.AddText(UIFactory.CreateElement("Goins", bar.Transform, new Vector2(0.5f, 0.5f), new Vector2(240f, 0f), new Vector2(240f, 80f)),
            "0", 52f, ScreenStyle.Go, TextAnchor.MiddleLeft);
        coins.RaycastTarget = goins.RaycastTarget = false;

        var clock = ScreenStyle.Panel("Reset", root, new Vector2(0.5f, 1f), new Vector2(0f, -240f), new Vector2(420f, 100f), ScreenStyle.Ink, 36f);
        var time = UIFactory.AddText(UIFactory.CreateStretched("Time", clock.Transform, 20f, 8f, 20f, 8f), "12:00:00", 56f, ScreenStyle.Cream);
        time.RaycastTarget = false;

        var timerObject = new GameObject(nameof(RoomTimer));
        timerObject.SetActive(false);
        // The timer gets its text while inactive, so it has somewhere to write from its first
        // moment.
        timerObject.AddComponent<RoomTimer>().timeText = time;
        timerObject.SetActive(true);

        var magazine = ScreenStyle.ChunkyButton("Magazine", root, new Vector2(1f, 0f), new Vector2(-230f, 130f), new Vector2(380f, 140f),
            ScreenStyle.Gold, ScreenStyle.GoldDark, "DECORATE", 54f, ScreenStyle.Ink);
        var back = ScreenStyle.ChunkyButton("Back", root, new Vector2(0f, 0f), new Vector2(200f, 130f), new Vector2(300f, 140f),
            ScreenStyle.Danger, ScreenStyle.DangerDark, "HOME", 54f, ScreenStyle.Cream);
        var uiObject = new GameObject(nameof(UIRoom));
        // UIRoom receives the balance texts and buttons before it is activated. No click handler
        // is attached in this method, so a button left unassigned here would do nothing.
        uiObject.SetActive(false);
        var ui = uiObject.AddComponent<UIRoom>();
        ui.currentCoins = coins;
        ui.currentGoins = goins;
        ui.LoadMagazineButton = magazine;
        ui.BackButton = back;
        uiObject.SetActive(true);
    }
}

/// <summary>Makes a room item's object from its record: the record itself, and each piece as a breakable or a prop.</summary>
public static class RoomItemBuilder
{
    /// <summary>
    /// One material per colour, made on first use. Pieces of equal colour share the instance, so
    /// altering a returned material would recolour the others too.
    /// </summary>
    private static readonly RuntimeLocal<Dictionary<Color4, Material>> Shared = new();

    private static Material Mat(Color4 color, bool glass = false)
    {
        var mats = Shared.Value ??= new Dictionary<Color4, Material>();
        // Glass gets its own key by forcing the alpha to 0.45, so an opaque piece of the same tint
        // at alpha 1 keeps a separate material. The glass flag also picks the name and drops the
        // outline when the entry is first created.
        var key = glass ? color with { A = 0.45f } : color;
        if (!mats.TryGetValue(key, out var m))
        {
            m = new Material(glass ? "RoomGlass" : "RoomItem") { Color = key };
            if (glass) m.Outline = false;
            mats[key] = m;
        }
        return m;
    }

    /// <param name="room">true in the room (pieces break and can be picked up); false for the magazine's still models</param>
    public static MagazineItem Build(MagazineItem template, Transform parent, float scale, bool room, float spread = 1f)
    {
        var holder = new GameObject(template.ResourceName.Length > 0 ? template.ResourceName : template.DisplayName, parent);
        // In the room the recorded place is multiplied by the spread and not by the furniture
        // scale: with 0.95, (4, 0, 6) becomes (3.8, 0, 5.7). A still model goes to the world
        // origin, as does a record without a Look.
        holder.Transform.Position = room ? (template.Look?.Position ?? Vector3.Zero) * spread : Vector3.Zero;
        var item = holder.AddComponent<MagazineItem>();
        item.CopyFrom(template);
        // A record without a Look or without pieces still yields an item carrying its data, just
        // with nothing to see.
        var pieces = template.Look?.Pieces ?? new List<RoomPieceLook>();
        foreach (var look in pieces) BuildPiece(look, holder.Transform, scale, room);
        return item;
    }

    /// <summary>
    /// A cone is drawn as a cylinder, and a shape not listed here falls back to a cube.
    /// </summary>
    private static PrimitiveType TypeOf(PartShape shape) => shape switch
    {
        PartShape.Sphere => PrimitiveType.Sphere,
        PartShape.Capsule => PrimitiveType.Capsule,
        PartShape.Cylinder => PrimitiveType.Cylinder,
        PartShape.Cone => PrimitiveType.Cylinder,
        _ => PrimitiveType.Cube,
    };

    /// <summary>
    /// The piece's own object stays unscaled and carries collider, body and behaviour, while the
    /// visible mesh is a child that takes the size. Screen and glass can therefore be placed in
    /// plain units, undistorted by the piece's proportions.
    /// </summary>
    private static void BuildPiece(RoomPieceLook look, Transform parent, float scale, bool room)
    {
        var type = TypeOf(look.Shape);
        var size = look.Size * scale;
        var go = new GameObject(look.Name.Length > 0 ? look.Name : look.Kind, parent);
        go.Transform.LocalPosition = look.Position * scale;
        var model = Primitives.Create(type, "Look", go.Transform, Mat(look.Color));
        // Cylinder and capsule meshes are 2 units tall, so Y is halved: a size.Y of 3 becomes a
        // scale of 1.5 and a height of 3, matching the box collider below.
        model.Transform.LocalScale = type is PrimitiveType.Cylinder or PrimitiveType.Capsule ? size with { Y = size.Y * 0.5f } : size;
        if (look.Screen)
        {
            var screen = Primitives.Create(PrimitiveType.Cube, "Screen", go.Transform, new Material("RoomScreen") { Color = Color4.FromHex("#4FC3F7"), EmissionColor = new Color4(0.2f, 0.45f, 0.6f) });
            // The screen lies on the -Z face and the glass further out. For a depth of 1 the
            // screen fills -0.50 to -0.54 and the glass -0.52 to -0.58, so the glass always covers
            // it.
            screen.Transform.LocalPosition = new Vector3(0f, 0f, -size.Z * 0.5f - 0.02f);
            screen.Transform.LocalScale = new Vector3(size.X * 0.86f, size.Y * 0.8f, 0.04f);
        }
        GameObject? glass = null;
        if (look.Glass)
        {
            glass = Primitives.Create(PrimitiveType.Cube, "Glass", go.Transform, Mat(Color4.FromHex("#E1F5FE"), glass: true));
            glass.Transform.LocalPosition = new Vector3(0f, 0f, -size.Z * 0.5f - 0.05f);
            glass.Transform.LocalScale = new Vector3(size.X * 0.92f, size.Y * 0.9f, 0.06f);
        }
        // The magazine's models end here: no collider, no body and no game behaviour.
        if (!room) return;

        var collider = go.AddComponent<BoxCollider>();
        collider.Size = size;
        var rb = go.AddComponent<Rigidbody>();
        // The match is exact and case-sensitive; another Kind, an empty one included, makes a
        // destructible piece. A grabbable keeps its body under physics, while a destructible is
        // made kinematic below and stays where it was placed.
        if (look.Kind == "Grabbable")
        {
            go.Layer = GameLayers.Prop;
            go.AddComponent<GrabbableObject>().Type = Grabbable.Light;
            var prop = go.AddComponent<GrabbableRoomItem>();
            // The anchor lies 40% of the height below the centre: a piece 2 units tall gets y =
            // -0.8, a little above its lower end.
            prop.weaponAnhcor = new Vector3(0f, -size.Y * 0.4f, 0f);
            return;
        }
        rb.IsKinematic = true;
        go.Layer = GameLayers.Destructible;
        var piece = go.AddComponent<DestructibleRoomItem>();
        piece.glassBreakVfx = VfxManager.CreateBurst(go, "Shards", Color4.FromHex("#E1F5FE"), 64);
        if (glass != null) piece.glasses.Add(glass);
        if (look.Screen)
        {
            piece.SpecialType = 1;
            // Looks the child up by the name given to it above; renaming only one of the two would
            // leave this field null.
            piece.screen = go.Transform.Find("Screen")?.GameObject.GetComponent<MeshRenderer>();
            piece.blackMat = new Material("RoomScreenOff") { Color = Color4.FromHex("#101418") };
        }
    }
}

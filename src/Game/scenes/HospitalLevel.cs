using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Input;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Scenes;

/// <summary>
/// Level 1, "Level_1_Hospital": a hospital ward on an upper floor. Beds and trolleys stand on a tiled floor
/// walled on two sides; the other two sides are a broken-out edge over the street, a long drop into the kill
/// zone below. The player and three opponents on navigation movers.
/// </summary>
public sealed class HospitalLevel : ISceneBuilder
{
    public const int Number = 1;
    public const float FloorHalf = 16f;
    public const float DropDepth = 24f;
    /// <summary>The furniture is laid out at human size and scaled to the characters.</summary>
    public const float Furniture = 2f;

    public int BuildIndex => Number;
    public string Name => SceneCatalog.NameOf(Number);

    public static readonly Vector3 PlayerStart = new(0f, 0f, -7f);
    public static readonly Vector3[] OpponentStarts = { new(-7f, 0f, 5f), new(7f, 0f, 5f), new(0f, 0f, 8f) };
    public static readonly Color4[] OpponentColors = { Color4.FromHex("#F2665A"), Color4.FromHex("#8FD151"), Color4.FromHex("#A77BDB"), Color4.FromHex("#F8C43F"), Color4.FromHex("#33B7AD") };

    /// <summary>How many opponents a build places; a builder made with another count tries the other set-ups.</summary>
    public int OpponentCount { get; init; } = OpponentStarts.Length;

    public void Build(Scene scene)
    {
        LevelKit.EnsureBootManagers();
        int opponents = OpponentCount;
        var area = BuildWard();

        var level = LevelKit.AddLevelManager(area, Number, fullTimeScore: 900);
        _ = level;
        var joystick = new GameObject("JoystickPanel").AddComponent<Joystick>();

        var player = CharacterBuilder.Build(new CharacterOptions { Name = "Player", Player = true, Position = PlayerStart, YawDegrees = 0f });
        var spawnPoints = new List<Transform>();
        spawnPoints.Add(LevelKit.Marker("SpawnPoint_Player", PlayerStart).Transform);
        for (int i = 0; i < opponents; i++)
        {
            var at = i < OpponentStarts.Length ? OpponentStarts[i] : new Vector3(-9f + 4.5f * i, 0f, -1f);
            LevelKit.BuildOpponent("Opponent_" + (i + 1), at, 180f, OpponentColors[i % OpponentColors.Length], LevelKit.MoverKind.Navigation);
            spawnPoints.Add(LevelKit.Marker("SpawnPoint_" + (i + 1), at).Transform);
        }
        LevelKit.Marker("WeaponSpawnPoint", new Vector3(6f, 1f, -4f));
        LevelKit.AddDressing(new Vector3(6f, 1f, -4f));
        // where the autoplay bot carries a body to throw it over the broken edge
        for (int i = -2; i <= 2; i++)
        {
            LevelKit.Marker(AutoplayRunner.ThrowPointName, new Vector3(FloorHalf - 3f, 0f, 5f * i));
            LevelKit.Marker(AutoplayRunner.ThrowPointName, new Vector3(5f * i, 0f, -FloorHalf + 3f));
        }

        LevelKit.AddRoundManagers(spawnPoints.ToArray(), player, joystick, new Vector3(0f, 15f, -16f));
    }

    /// <summary>How hard a knock must pull on a drip bag to tear it off its stand.</summary>
    public const float DripBagBreakForce = 400f;

    /// <summary>A drip stand whose bag hangs on a joint that tears at a knock and spills a splash as it goes.</summary>
    public static GameObject DripStand(Vector3 foot, Material steel)
    {
        var stand = new GameObject("DripStand");
        stand.Transform.Position = foot;
        LevelKit.Solid("Pole", foot + new Vector3(0f, 1.9f, 0f), new Vector3(0.1f, 3.8f, 0.1f), steel, LayerTable.Default, stand.Transform, collider: false);
        LevelKit.Solid("Foot", foot + new Vector3(0f, 0.05f, 0f), new Vector3(0.9f, 0.1f, 0.9f), steel, LayerTable.Default, stand.Transform, collider: false);
        var bag = Primitives.Create(PrimitiveType.Cube, "DripBag", stand.Transform, new Material("DripBag") { Color = Color4.FromHex("#CFE9F7") });
        bag.Transform.Position = foot + new Vector3(0.35f, 3.25f, 0f);
        bag.Transform.LocalScale = new Vector3(0.45f, 0.7f, 0.15f);
        var rb = bag.AddComponent<Rigidbody>();
        rb.Mass = 1f;
        bag.AddComponent<BoxCollider>();
        // hung from the stand's hook, which stands fixed in the world
        var joint = bag.AddComponent<FixedJoint>();
        joint.Anchor = new Vector3(0f, 0.5f, 0f);
        joint.BreakForce = DripBagBreakForce;
        var splash = VfxManager.CreateBurst(bag, "Spill", Color4.FromHex("#BFE3F5"), 20);
        bag.AddComponent<JointsBreakEvents>().JointBreakEvent = () => splash.Play();
        return stand;
    }

    // The ward: floor, two walls with windows, beds, trolleys, curtains, the broken edge and the drop.
    private static MeshRenderer BuildWard()
    {
        var tile = new Material("WardFloor")
        {
            Color = Color4.FromHex("#DDE6EA"),
            Outline = false,
            MainTexture = Texture.Checker(2, Color4.White, new Color4(0.86f, 0.9f, 0.93f), 16),
            MainTextureScale = new Vector2(11f, 11f),
        };
        var wall = new Material("WardWall") { Color = Color4.FromHex("#A8D5C8") };
        var trim = new Material("WardTrim") { Color = Color4.FromHex("#5E8C86") };
        var glass = new Material("Window") { Color = Color4.FromHex("#BFE3F5"), EmissionColor = new Color4(0.15f, 0.22f, 0.3f) };
        var sheet = new Material("BedSheet") { Color = Color4.White };
        var blanket = new Material("Blanket") { Color = Color4.FromHex("#7FB3E6") };
        var steel = new Material("Steel") { Color = Color4.FromHex("#B9C2CC") };
        var curtain = new Material("Curtain") { Color = Color4.FromHex("#F3B8C4") };
        // far below and hazy, the street must not read as more floor
        var street = new Material("Street") { Color = Color4.FromHex("#9FB9D2"), Outline = false };
        var streetLine = new Material("StreetLine") { Color = Color4.FromHex("#C3D4E4"), Outline = false };
        var slabSide = new Material("SlabSide") { Color = Color4.FromHex("#6E6962") };
        var concrete = new Material("Concrete") { Color = Color4.FromHex("#C9C3B8") };
        var redCross = new Material("RedCross") { Color = Color4.FromHex("#E8463C"), EmissionColor = new Color4(0.25f, 0.02f, 0.02f) };

        float s = FloorHalf / Furniture;
        var furniture = new FurnitureLayout(Furniture);
        // the floor slab: its top is at height 0
        var floor = furniture.Solid("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(2f * s, 1f, 2f * s), tile, GameLayers.Ground);
        furniture.Solid("FloorEdge", new Vector3(0f, -1.6f, 0f), new Vector3(2f * s - 0.4f, 1.2f, 2f * s - 0.4f), slabSide, LayerTable.Default);

        // two walls (back and left) with window bands and a trim
        // the walls overlap at the corner: meeting edge to edge they left an open shaft there, and a body thrown
        // into the corner could be squeezed through the seam into it and hang there for good
        furniture.Solid("BackWall", new Vector3(-0.25f, 2f, s + 0.25f), new Vector3(2f * s + 1f, 4f, 0.5f), wall, LayerTable.Default);
        furniture.Solid("LeftWall", new Vector3(-s - 0.25f, 2f, 0.25f), new Vector3(0.5f, 4f, 2f * s + 0.5f), wall, LayerTable.Default);
        furniture.Solid("BackTrim", new Vector3(0f, 0.15f, s - 0.02f), new Vector3(2f * s, 0.3f, 0.1f), trim, LayerTable.Default, collider: false);
        furniture.Solid("LeftTrim", new Vector3(-s + 0.02f, 0.15f, 0f), new Vector3(0.1f, 0.3f, 2f * s), trim, LayerTable.Default, collider: false);
        for (int i = 0; i < 4; i++)
        {
            float x = -5.4f + 3.6f * i;
            furniture.Solid("BackWindow" + i, new Vector3(x, 2.4f, s - 0.01f), new Vector3(2.2f, 1.2f, 0.06f), glass, LayerTable.Default, collider: false);
            furniture.Solid("LeftWindow" + i, new Vector3(-s + 0.01f, 2.4f, x), new Vector3(0.06f, 1.2f, 2.2f), glass, LayerTable.Default, collider: false);
        }
        furniture.Solid("CrossV", new Vector3(0f, 3.3f, s - 0.03f), new Vector3(0.35f, 1.1f, 0.05f), redCross, LayerTable.Default, collider: false);
        furniture.Solid("CrossH", new Vector3(0f, 3.3f, s - 0.03f), new Vector3(1.1f, 0.35f, 0.05f), redCross, LayerTable.Default, collider: false);

        // beds along the back wall, a trolley or two beside them
        for (int i = 0; i < 3; i++)
        {
            float x = -5f + 5f * i;
            var bed = new GameObject("Bed" + i);
            bed.Transform.Position = new Vector3(x, 0f, s - 1.7f);
            furniture.Solid("Frame", new Vector3(x, 0.45f, s - 1.7f), new Vector3(1.3f, 0.3f, 2.4f), steel, LayerTable.Default, parent: bed.Transform);
            furniture.Solid("Mattress", new Vector3(x, 0.7f, s - 1.7f), new Vector3(1.2f, 0.2f, 2.3f), sheet, LayerTable.Default, parent: bed.Transform, collider: false);
            furniture.Solid("Blanket", new Vector3(x, 0.82f, s - 2.1f), new Vector3(1.25f, 0.08f, 1.4f), blanket, LayerTable.Default, parent: bed.Transform, collider: false);
            furniture.Solid("Pillow", new Vector3(x, 0.86f, s - 0.85f), new Vector3(0.8f, 0.14f, 0.4f), sheet, LayerTable.Default, parent: bed.Transform, collider: false);
            furniture.Solid("Headboard", new Vector3(x, 0.8f, s - 0.5f), new Vector3(1.3f, 1f, 0.08f), steel, LayerTable.Default, parent: bed.Transform);
            // the gap behind the head is narrower than a body: closed, so nobody is caught in it for good
            var gap = new GameObject("HeadGap", bed.Transform) { Layer = LayerTable.Default };
            gap.Transform.Position = new Vector3(x, 0.8f, s - 0.23f) * Furniture;
            gap.AddComponent<BoxCollider>().Size = new Vector3(1.3f, 1.6f, 0.46f) * Furniture;
            for (int leg = 0; leg < 4; leg++)
            {
                float lx = x + ((leg & 1) == 0 ? -0.55f : 0.55f), lz = s - 1.7f + ((leg & 2) == 0 ? -1.1f : 1.1f);
                furniture.Solid("Leg", new Vector3(lx, 0.15f, lz), new Vector3(0.08f, 0.3f, 0.08f), steel, LayerTable.Default, parent: bed.Transform, collider: false);
            }
            furniture.Solid("Curtain" + i, new Vector3(x + 2.2f, 1.3f, s - 1.9f), new Vector3(0.06f, 2.2f, 2.6f), curtain, LayerTable.Default, parent: bed.Transform, collider: false);
        }
        // a drip stand by each bed's foot; a body that knocks the bag off tears it loose
        for (int i = 0; i < 3; i++) DripStand(new Vector3(-5f + 5f * i - 1.1f, 0f, s - 3.4f) * Furniture, steel);
        furniture.Trolley(new Vector3(-s + 1.2f, 0f, 1.5f), steel, blanket);
        furniture.Trolley(new Vector3(-s + 1.2f, 0f, -3f), steel, sheet);
        furniture.Trolley(new Vector3(3f, 0f, 1.2f), steel, redCross);

        // the broken edge: rubble stubs of the missing walls, the street far below and the kill zone over it
        for (int i = 0; i < 6; i++)
        {
            furniture.Solid("RubbleFront" + i, new Vector3(-6.5f + 2.6f * i, 0.12f, -s + 0.2f), new Vector3(0.9f, 0.24f, 0.35f), concrete, LayerTable.Default, collider: false);
            furniture.Solid("RubbleRight" + i, new Vector3(s - 0.2f, 0.12f, -6.5f + 2.6f * i), new Vector3(0.35f, 0.24f, 0.9f), concrete, LayerTable.Default, collider: false);
        }
        furniture.Solid("Pillar", new Vector3(s - 0.3f, 2f, s - 0.3f), new Vector3(0.6f, 4f, 0.6f), concrete, LayerTable.Default);
        LevelKit.Solid("Street", new Vector3(0f, -DropDepth - 0.5f, 0f), new Vector3(240f, 1f, 240f), street, LayerTable.Default, collider: false);
        for (int i = 0; i < 6; i++)
            LevelKit.Solid("StreetLine" + i, new Vector3(-26f, -DropDepth + 0.01f, -60f + 24f * i), new Vector3(0.8f, 0.02f, 10f), streetLine, LayerTable.Default, collider: false);
        // the two broken-out sides: a hazard band along the floor's rim
        const float rim = 0.7f;
        LevelKit.EdgeRim("EdgeRimFront", new Vector3(0f, 0.02f, -FloorHalf + rim * 0.5f), new Vector3(2f * FloorHalf, 0.04f, rim));
        LevelKit.EdgeRim("EdgeRimRight", new Vector3(FloorHalf - rim * 0.5f, 0.02f, -0.6f), new Vector3(rim, 0.04f, 2f * FloorHalf - 1.2f));
        LevelKit.DeathZone(new Vector3(0f, -DropDepth + 6f, 0f), new Vector3(400f, 6f, 400f));

        // the playable area: the floor's outline, invisible
        var areaObject = Primitives.Create(PrimitiveType.Cube, "PlayableArea", material: new Material("Area") { Outline = false });
        areaObject.Transform.Position = new Vector3(0f, 0f, 0f);
        areaObject.Transform.LocalScale = new Vector3(2f * FloorHalf, 0.01f, 2f * FloorHalf);
        var area = areaObject.GetComponent<MeshRenderer>()!;
        area.Enabled = false;
        _ = floor;
        return area;
    }
}

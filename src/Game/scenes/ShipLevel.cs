/*
 * Builds the cargo ship level from primitives and wires up its round. Build first has BuildShip
 * create the deck, hull, bridge, cargo, helicopter and sea; the MeshRenderer it returns marks the
 * playable area and goes to the level manager. Player, opponents and named markers follow, and the
 * round managers come last because they take the spawn points, the player and the joystick. The
 * geometry shares one frame: the deck's top is y = 0, +Z points to the bow and +X to starboard.
 * Two places are deadly, the rotor's trigger and the zone under the sea; much of the rest is
 * scenery without colliders.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Input;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Scenes;

/// <summary>
/// Level 10, "Level_10_Ship": the open deck of a cargo ship at sea. Crates and a container stand on the planks,
/// the bridge rises near the bow and a helicopter waits on the stern's pad with its rotor turning. The deck has
/// no rails: whoever goes over the side drowns, whoever is lifted into the rotor is cut down.
/// </summary>
public sealed class ShipLevel : ISceneBuilder
{
    /// <summary>
    /// Serves as build index, as key for the scene's name and as the level manager's number, so it
    /// must match this level's row in SceneCatalog.
    /// </summary>
    public const int Number = 10;
    public const float DeckHalfWidth = 8f;
    public const float SternZ = -22f;
    /// <summary>
    /// End of the straight deck, not of the ship: the turned bow square reaches a further
    /// DeckHalfWidth, to z = 26.
    /// </summary>
    public const float BowZ = 18f;
    /// <summary>
    /// Measured from the deck's top at y = 0. Hull depth, waterline band, sea surface and kill zone
    /// are derived from it, so they move together.
    /// </summary>
    public const float SeaLevel = -5f;

    public int BuildIndex => Number;
    public string Name => SceneCatalog.NameOf(Number);

    public static readonly Vector3 PlayerStart = new(0f, 0f, -4f);
    /// <summary>
    /// Paired by index with OpponentColors: an extra start without a matching colour would throw
    /// while the level is being built.
    /// </summary>
    public static readonly Vector3[] OpponentStarts = { new(-4.5f, 0f, 2f), new(5.5f, 0f, -2f), new(4.5f, 0f, -13f) };
    public static readonly Color4[] OpponentColors = { Color4.FromHex("#F2665A"), Color4.FromHex("#8FD151"), Color4.FromHex("#A77BDB") };

    public static readonly Vector3 HelipadCenter = new(0f, 0f, -14f);
    /// <summary>The rotor's hub height: above a standing character's head, where a lifted or flung body goes.</summary>
    public const float RotorHeight = 4.6f;
    /// <summary>
    /// The blades reach this far from the hub. The deadly box uses 0.8 of it, and the pad's
    /// diameter of 11 is a separate literal that does not follow a change here.
    /// </summary>
    public const float RotorRadius = 5.5f;

    public void Build(Scene scene)
    {
        LevelKit.EnsureBootManagers();
        // Has to run before the level manager is added, which needs the area renderer that this
        // call returns.
        var area = BuildShip();
        LevelKit.AddLevelManager(area, Number, fullTimeScore: 900);
        var joystick = new GameObject("JoystickPanel").AddComponent<Joystick>();

        var player = CharacterBuilder.Build(new CharacterOptions { Name = "Player", Player = true, Position = PlayerStart, YawDegrees = 0f });
        // The player's point takes index 0 and the opponents' follow in the order of
        // OpponentStarts.
        var spawnPoints = new List<Transform> { LevelKit.Marker("SpawnPoint_Player", PlayerStart).Transform };
        for (int i = 0; i < OpponentStarts.Length; i++)
        {
            LevelKit.BuildOpponent("Opponent_" + (i + 1), OpponentStarts[i], 180f, OpponentColors[i], LevelKit.MoverKind.Navigation);
            spawnPoints.Add(LevelKit.Marker("SpawnPoint_" + (i + 1), OpponentStarts[i]).Transform);
        }
        LevelKit.Marker("WeaponSpawnPoint", new Vector3(-3f, 1f, -8f));
        LevelKit.AddDressing(new Vector3(-3f, 1f, -8f));
        // the bot carries bodies to either side, and under the rotor
        for (int i = 0; i < 6; i++)
        {
            // Gives z = -18, -12.5, -7, -1.5, 4 and 9.5, with a pair of points at each, 1.5 inside
            // the deck's sides at x = 6.5 and -6.5. The points share one name, so that name
            // identifies the group and not a single marker.
            float z = -18f + 5.5f * i;
            LevelKit.Marker(AutoplayRunner.ThrowPointName, new Vector3(DeckHalfWidth - 1.5f, 0f, z));
            LevelKit.Marker(AutoplayRunner.ThrowPointName, new Vector3(-DeckHalfWidth + 1.5f, 0f, z));
        }
        // Lands at (2.8, 0, -16), almost level with the rotor hub at z = -16.2. It is inside the
        // deadly box, which reaches 4.4 to each side, yet clear of the fuselage collider, which
        // ends at x = 1.3.
        LevelKit.Marker(AutoplayRunner.ThrowPointName, HelipadCenter + new Vector3(2.8f, 0f, -2f));

        LevelKit.AddRoundManagers(spawnPoints.ToArray(), player, joystick, new Vector3(0f, 15f, -16f));
    }

    private static Material Look(string name, string hex, bool outline = true) => new(name) { Color = Color4.FromHex(hex), Outline = outline };

    private static MeshRenderer BuildShip()
    {
        // The texture's first axis runs along the ship. The scale works out as 40 / 8 = 5 repeats
        // lengthwise and 16 / 4 = 4 across; with four boards in the texture, a board is 1 unit
        // wide.
        var deck = new Material("Deck")
        {
            Color = Color4.FromHex("#C99A5E"),
            Outline = false,
            MainTexture = Planks(),
            MainTextureScale = new Vector2((BowZ - SternZ) / 8f, 2f * DeckHalfWidth / 4f),
        };
        var hull = Look("Hull", "#1F3B63");
        var bootTop = Look("BootTop", "#C4362C", outline: false);
        var white = Look("Superstructure", "#F1F1EC");
        var glass = new Material("BridgeGlass") { Color = Color4.FromHex("#2C4A66"), EmissionColor = new Color4(0.08f, 0.14f, 0.2f) };
        var funnel = Look("Funnel", "#D9472F");
        var soot = Look("FunnelTop", "#2A2A2E");
        var crate = Look("Crate", "#B9803F");
        var crateDark = Look("CrateBand", "#7A5128", outline: false);
        var container = Look("Container", "#2E8FA3");
        var orange = Look("Lifebuoy", "#F27A1A");
        var steel = Look("Bollard", "#3B4048");

        float length = BowZ - SternZ, midZ = (BowZ + SternZ) * 0.5f;
        // the deck planks: their top is at height 0; the bow is a square turned on its corner
        var floor = LevelKit.Solid("Deck", new Vector3(0f, -0.5f, midZ), new Vector3(2f * DeckHalfWidth, 1f, length), deck, GameLayers.Ground);
        // A square with side 8 * sqrt(2), about 11.31, has a half diagonal of 8. Turned by 45
        // degrees at z = 18, its side corners meet the deck's edges at x = 8 and -8 and its front
        // corner forms the bow at z = 26. The rear half lies inside the main deck at the same
        // height.
        float bowSide = DeckHalfWidth * MathF.Sqrt(2f);
        var bow = LevelKit.Solid("BowDeck", new Vector3(0f, -0.5f, BowZ), new Vector3(bowSide, 1f, bowSide), deck, GameLayers.Ground);
        bow.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);

        // the hull down to below the water line, a red band where it meets the sea
        float hullDepth = -SeaLevel + 1.5f;
        // The depth is 5 + 1.5 = 6.5, so the hull runs from the deck's underside at y = -1 down to
        // -7.5, which is 2.5 below the water. It is 0.15 wider than the deck on each side, and the
        // red band is wider again, so that their faces do not coincide.
        LevelKit.Solid("Hull", new Vector3(0f, -1f - hullDepth * 0.5f, midZ), new Vector3(2f * DeckHalfWidth + 0.3f, hullDepth, length + 0.3f), hull, LayerTable.Default, collider: false);
        var bowHull = LevelKit.Solid("BowHull", new Vector3(0f, -1f - hullDepth * 0.5f, BowZ), new Vector3(bowSide + 0.2f, hullDepth, bowSide + 0.2f), hull, LayerTable.Default, collider: false);
        bowHull.Transform.Rotation = bow.Transform.Rotation;
        LevelKit.Solid("BootTop", new Vector3(0f, SeaLevel + 0.3f, midZ), new Vector3(2f * DeckHalfWidth + 0.5f, 0.8f, length + 0.5f), bootTop, LayerTable.Default, collider: false);
        var bowBoot = LevelKit.Solid("BowBootTop", new Vector3(0f, SeaLevel + 0.3f, BowZ), new Vector3(bowSide + 0.4f, 0.8f, bowSide + 0.4f), bootTop, LayerTable.Default, collider: false);
        bowBoot.Transform.Rotation = bow.Transform.Rotation;

        BuildBridge(white, glass, funnel, soot, orange);
        BuildCargo(crate, crateDark, container);
        BuildHelicopter();
        for (int i = 0; i < 3; i++)
        {
            // Starboard posts stand at z = -19, -10 and -1. The port ones are shifted by 4.5 to
            // -14.5, -5.5 and 3.5, so the two rows alternate.
            float z = -19f + 9f * i;
            Bollard(new Vector3(DeckHalfWidth - 1f, 0f, z), steel);
            Bollard(new Vector3(-DeckHalfWidth + 1f, 0f, z + 4.5f), steel);
        }

        // no rails: a hazard band along both sides and the stern, and along the bow's two edges
        const float rim = 0.7f;
        // The centre is moved in by half the band's width, so its outer edge lines up with the
        // side of the deck. The band rises 0.04 above the planks.
        LevelKit.EdgeRim("EdgeRimPort", new Vector3(-DeckHalfWidth + rim * 0.5f, 0.02f, midZ), new Vector3(rim, 0.04f, length));
        LevelKit.EdgeRim("EdgeRimStarboard", new Vector3(DeckHalfWidth - rim * 0.5f, 0.02f, midZ), new Vector3(rim, 0.04f, length));
        // Shortened by a band's width at both ends, to 14.6, so that it fits between the side
        // bands without overlapping them.
        LevelKit.EdgeRim("EdgeRimStern", new Vector3(0f, 0.02f, SternZ + rim * 0.5f), new Vector3(2f * DeckHalfWidth - 2f * rim, 0.04f, rim));
        for (int side = -1; side <= 1; side += 2)
        {
            // The starboard bow edge runs from (8, 18) to (0, 26) in x and z, with its middle at
            // (4, 22). Moving in by half the band's width along the diagonal takes about 0.35 *
            // 0.7 = 0.245 off both coordinates, which is rim * 0.35. The port side mirrors x, and
            // the turn below has the opposite sign for the same reason.
            var edge = LevelKit.EdgeRim("EdgeRimBow" + (side < 0 ? "Port" : "Starboard"),
                new Vector3(side * (DeckHalfWidth * 0.5f - rim * 0.35f), 0.02f, BowZ + DeckHalfWidth * 0.5f - rim * 0.35f), new Vector3(rim, 0.04f, bowSide));
            edge.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -side * MathF.PI / 4f);
        }

        BuildSea();

        // the playable area: the open deck aft of the bridge, invisible
        var areaObject = Primitives.Create(PrimitiveType.Cube, "PlayableArea", material: new Material("Area") { Outline = false });
        // Covers z = -22 to 6, which stops 1 unit short of the bridge's wall at z = 7. The raised
        // bow and the bridge are thus outside the area.
        areaObject.Transform.Position = new Vector3(0f, 0f, (SternZ + 6f) * 0.5f);
        areaObject.Transform.LocalScale = new Vector3(2f * DeckHalfWidth, 0.01f, 6f - SternZ);
        var area = areaObject.GetComponent<MeshRenderer>()!;
        // Disabling the renderer hides the slab, while the component is still there for the level
        // manager to use.
        area.Enabled = false;
        _ = floor;
        return area;
    }

    private static Texture Planks()
    {
        const int size = 32;
        var colors = new Color4[size * size];
        var light = Color4.White;
        var mid = new Color4(0.9f, 0.86f, 0.8f);
        var seam = new Color4(0.55f, 0.45f, 0.35f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // boards run along the ship; a seam between them and a butt joint halfway along every other board
                // the top face runs its first texture axis along z: rows are boards lying along the ship
                int board = y / 8;
                // Row 7 of each 8-row board is the seam. The joint column is (board * 11 + 5) %
                // 32, which gives 5, 16, 27 and 6 for boards 0 to 3, so joints on neighbouring
                // boards do not line up.
                bool seamLine = y % 8 == 7 || x == (board * 11 + 5) % size;
                colors[y * size + x] = seamLine ? seam : (board % 2 == 0 ? light : mid);
            }
        return Texture.FromPixels(size, size, colors);
    }

    private static Texture Waves()
    {
        const int size = 16;
        var colors = new Color4[size * size];
        var crest = new Color4(1.25f, 1.25f, 1.2f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // two short crests per tile, offset so the sea does not read as a grid
                bool a = y == 3 && x >= 2 && x <= 7, b = y == 11 && x >= 9 && x <= 14;
                // White leaves the material's blue as it is when the texture tints it; the crest
                // pixels are the exception, with values above 1.
                colors[y * size + x] = a || b ? crest : Color4.White;
            }
        return Texture.FromPixels(size, size, colors);
    }

    // The bridge block near the bow: two white tiers with a band of dark windows, a funnel and a mast.
    private static void BuildBridge(Material white, Material glass, Material funnel, Material soot, Material orange)
    {
        // The one solid part of the bridge, 5.2 high with its aft wall at z = 7. What follows is
        // either above that height or a thin layer on the wall, so it goes without a collider. The
        // windows are centred 0.02 in front of their walls to stay visible.
        LevelKit.Solid("Bridge", new Vector3(0f, 2.6f, 10.5f), new Vector3(9f, 5.2f, 7f), white, LayerTable.Default);
        LevelKit.Solid("BridgeWindows", new Vector3(0f, 3.4f, 6.98f), new Vector3(7.8f, 1.2f, 0.06f), glass, LayerTable.Default, collider: false);
        LevelKit.Solid("Wheelhouse", new Vector3(0f, 6.3f, 11f), new Vector3(7.4f, 2.2f, 4.6f), white, LayerTable.Default, collider: false);
        LevelKit.Solid("WheelhouseWindows", new Vector3(0f, 6.5f, 8.68f), new Vector3(6.6f, 1f, 0.06f), glass, LayerTable.Default, collider: false);
        var stack = Primitives.Create(PrimitiveType.Cylinder, "Funnel", null, funnel);
        // A cylinder is 2 units tall before scaling, so the funnel spans y = 7.0 to 10.2. It
        // starts 0.4 below the wheelhouse roof at 7.4, which leaves no gap, and the cap overlaps
        // its upper end by 0.05.
        stack.Transform.Position = new Vector3(0f, 8.6f, 12.6f);
        stack.Transform.LocalScale = new Vector3(2f, 1.6f, 2f);
        var top = Primitives.Create(PrimitiveType.Cylinder, "FunnelTop", null, soot);
        top.Transform.Position = new Vector3(0f, 10.4f, 12.6f);
        top.Transform.LocalScale = new Vector3(2.05f, 0.25f, 2.05f);
        LevelKit.Solid("Mast", new Vector3(2.6f, 9.2f, 10.4f), new Vector3(0.25f, 3.6f, 0.25f), soot, LayerTable.Default, collider: false);
        LevelKit.Solid("Yard", new Vector3(2.6f, 10.4f, 10.4f), new Vector3(2.4f, 0.18f, 0.18f), soot, LayerTable.Default, collider: false);
        for (int side = -1; side <= 1; side += 2)
        {
            var ring = Primitives.Create(PrimitiveType.Cylinder, "Lifebuoy", null, orange);
            ring.Transform.Position = new Vector3(side * 3.4f, 1.8f, 6.92f);
            // Turns the flat disc upright, so that its round face looks aft from just in front of
            // the bridge wall.
            ring.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            ring.Transform.LocalScale = new Vector3(0.9f, 0.06f, 0.9f);
        }
    }

    // Cargo on the main deck: stacked wooden crates on both sides and one long container, cover to fight round.
    private static void BuildCargo(Material crate, Material band, Material container)
    {
        Crate(new Vector3(-3.5f, 0f, -1.5f), 2f, crate, band);
        Crate(new Vector3(-3.5f, 0f, 0.6f), 2f, crate, band);
        // Rests on the two crates below: y = 2 is their height, and z = -0.45 is midway between
        // -1.5 and 0.6, bridging the 0.1 gap between them.
        Crate(new Vector3(-3.5f, 2f, -0.45f), 2f, crate, band);
        // single crates stand flush with the side, leaving no gap a body could be caught in
        Crate(new Vector3(DeckHalfWidth - 0.9f, 0f, -9f), 1.8f, crate, band);
        // The inset equals half the crate's size, 1.6 / 2 = 0.8, which brings its outer face to x
        // = -8. A new size needs a new inset to stay flush.
        Crate(new Vector3(-DeckHalfWidth + 0.8f, 0f, -17.5f), 1.6f, crate, band);
        // Fills x = 1 to 4 and z = -1.05 to 5.45, standing on the deck. The five ribs dress its
        // port face at x = 1 and do not collide.
        LevelKit.Solid("Container", new Vector3(2.5f, 1.4f, 2.2f), new Vector3(3f, 2.8f, 6.5f), container, LayerTable.Default);
        for (int i = 0; i < 5; i++)
            LevelKit.Solid("ContainerRib" + i, new Vector3(0.98f, 1.4f, -0.2f + 1.2f * i), new Vector3(0.06f, 2.6f, 0.25f), band, LayerTable.Default, collider: false);
    }

    /// <summary>
    /// floorAt is the centre of the crate's underside, which is why half the size is added to its
    /// height. The band is a decoration 0.02 proud of the wood all round.
    /// </summary>
    private static void Crate(Vector3 floorAt, float size, Material wood, Material band)
    {
        LevelKit.Solid("Crate", floorAt + new Vector3(0f, size * 0.5f, 0f), new Vector3(size), wood, LayerTable.Default);
        LevelKit.Solid("CrateBand", floorAt + new Vector3(0f, size * 0.5f, 0f), new Vector3(size + 0.04f, size * 0.18f, size + 0.04f), band, LayerTable.Default, collider: false);
    }

    private static void Bollard(Vector3 at, Material steel)
    {
        var post = Primitives.Create(PrimitiveType.Cylinder, "Bollard", null, steel);
        // A scale of 0.4 makes the post 0.8 tall, so lifting its centre by 0.4 sets the foot on
        // the given point.
        post.Transform.Position = at + new Vector3(0f, 0.4f, 0f);
        post.Transform.LocalScale = new Vector3(0.7f, 0.4f, 0.7f);
    }

    // The stern's helicopter pad and the helicopter on it; only the rotor kills.
    private static void BuildHelicopter()
    {
        var pad = new Material("Helipad") { Color = Color4.FromHex("#4A5058"), Outline = false };
        var paint = new Material("HelipadPaint") { Color = Color4.FromHex("#F6C431"), Outline = false };
        var body = Look("HelicopterBody", "#E8B730");
        var stripe = Look("HelicopterStripe", "#2B2F36");
        var canopy = new Material("Canopy") { Color = Color4.FromHex("#3E6A8C"), EmissionColor = new Color4(0.06f, 0.12f, 0.18f) };
        var blade = Look("Blade", "#2B2F36");
        var c = HelipadCenter;

        var disc = Primitives.Create(PrimitiveType.Cylinder, "Helipad", null, pad);
        // The disc's top is at y = 0.04 and the paint spans 0.04 to 0.06, so the letter lies on
        // the pad. The crossbar is 2.4 long and reaches 0.1 into both uprights, leaving no seam.
        disc.Transform.Position = c + new Vector3(0f, 0.02f, 0f);
        disc.Transform.LocalScale = new Vector3(11f, 0.02f, 11f);
        LevelKit.Solid("HBarLeft", c + new Vector3(-1.4f, 0.05f, 0f), new Vector3(0.6f, 0.02f, 4f), paint, LayerTable.Default, collider: false);
        LevelKit.Solid("HBarRight", c + new Vector3(1.4f, 0.05f, 0f), new Vector3(0.6f, 0.02f, 4f), paint, LayerTable.Default, collider: false);
        LevelKit.Solid("HBar", c + new Vector3(0f, 0.05f, 0f), new Vector3(2.4f, 0.02f, 0.6f), paint, LayerTable.Default, collider: false);

        // the helicopter sits across the pad's far side, its tail out over the stern
        var heli = new GameObject("Helicopter");
        // Puts the hub at z = -16.2. The tail's end, 6.7 behind it, comes to z = -22.9 and so
        // hangs over the stern at -22.
        heli.Transform.Position = c + new Vector3(0f, 0f, -2.2f);
        var h = heli.Transform;
        var cabin = Primitives.Create(PrimitiveType.Sphere, "Cabin", h, body);
        cabin.Transform.LocalPosition = new Vector3(0f, 1.7f, 0f);
        cabin.Transform.LocalScale = new Vector3(2.8f, 2.4f, 4.4f);
        var window = Primitives.Create(PrimitiveType.Sphere, "Canopy", h, canopy);
        window.Transform.LocalPosition = new Vector3(0f, 2f, 1.3f);
        window.Transform.LocalScale = new Vector3(2.2f, 1.5f, 2f);
        // Solid is given world positions, hence the added h.Position, even though the part becomes
        // the helicopter's child. The primitives above use local positions instead; mixing the two
        // up would shift a part by the helicopter's place.
        LevelKit.Solid("Tail", h.Position + new Vector3(0f, 2.1f, -4.2f), new Vector3(0.55f, 0.6f, 5f), body, LayerTable.Default, parent: h, collider: false);
        LevelKit.Solid("TailStripe", h.Position + new Vector3(0f, 2.1f, -3f), new Vector3(0.6f, 0.65f, 0.5f), stripe, LayerTable.Default, parent: h, collider: false);
        LevelKit.Solid("Fin", h.Position + new Vector3(0f, 2.9f, -6.5f), new Vector3(0.15f, 1.6f, 0.9f), body, LayerTable.Default, parent: h, collider: false);
        for (int side = -1; side <= 1; side += 2)
            LevelKit.Solid("Skid", h.Position + new Vector3(side * 1.1f, 0.15f, 0f), new Vector3(0.18f, 0.18f, 4.2f), stripe, LayerTable.Default, parent: h, collider: false);
        LevelKit.Solid("RotorMast", h.Position + new Vector3(0f, 3.4f, 0f), new Vector3(0.35f, 1.4f, 0.35f), stripe, LayerTable.Default, parent: h, collider: false);
        // one block for the fuselage, so characters walk round it rather than into the sphere's look
        var hull = new GameObject("HelicopterHull", h) { Layer = LayerTable.Default };
        hull.Transform.Position = h.Position + new Vector3(0f, 1.6f, 0f);
        // Reaches from the deck to y = 3.2, leaving room below the rotor's deadly box, which
        // starts at 3.8.
        hull.AddComponent<BoxCollider>().Size = new Vector3(2.6f, 3.2f, 4.2f);

        // the turning blades: looks only; the rotor's cut is the disc trigger below
        var rotor = new GameObject("Rotor", h);
        rotor.Transform.Position = h.Position + new Vector3(0f, RotorHeight, 0f);
        for (int i = 0; i < 2; i++)
        {
            var b = Primitives.Create(PrimitiveType.Cube, "Blade" + i, rotor.Transform, blade);
            // Each blade is one bar through the hub, 11 long, so two of them at right angles look
            // like four arms.
            b.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.PI / 2f);
            b.Transform.LocalScale = new Vector3(2f * RotorRadius, 0.1f, 0.45f);
        }
        var spin = rotor.AddComponent<ObjectRotator>();
        spin.speed = 540f;
        spin.RotationAxis = Vector3.UnitY;

        var cut = new GameObject("HelicopterBlade", h);
        // A sibling of the rotor, not a child, so the deadly volume stays still while the blades
        // spin. It is a box 8.8 wide and deep, from y = 3.8 to 5.4; its sides are 4.4 from the hub
        // and its corners about 6.2.
        cut.Transform.Position = rotor.Transform.Position;
        var trigger = cut.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(2f * RotorRadius * 0.8f, 1.6f, 2f * RotorRadius * 0.8f);
        var blades = cut.AddComponent<HelicopterBlade>();
        blades.vfxDir = Vector3.UnitY;
        blades.myCrushVfx = VfxManager.CreateBurst(cut, "RotorVfx", Color4.FromHex("#D93B3B"), 24);
    }

    // The sea: a wide rolling surface around the ship and, just under it, the water's kill zone.
    private static void BuildSea()
    {
        var water = new Material("Sea", ShadingModel.Unlit)
        {
            Color = Color4.FromHex("#2F86C8"),
            Outline = false,
            MainTexture = Waves(),
            MainTextureScale = new Vector2(40f, 40f),
        };
        var sea = Primitives.Create(PrimitiveType.Plane, "Sea", null, water);
        sea.Transform.Position = new Vector3(0f, SeaLevel, 0f);
        sea.Transform.LocalScale = new Vector3(30f, 1f, 30f);
        // The zone's centre is lowered by the local splash height, so that height above the centre
        // coincides with the visible surface. The splash and the drawn water therefore stay level
        // when SeaLevel changes.
        var zone = LevelKit.DeathZone(new Vector3(0f, SeaLevel - AcidWaterPlane.SplashLocalHeight, 0f), new Vector3(400f, 2f, 400f));
        zone.Name = "Water";
        zone.AddComponent<DeathTrigger>();
        var scroll = zone.AddComponent<AcidTextureScroll>();
        // Must be the same material instance that the sea plane was created with; scrolling a copy
        // would leave the visible water still.
        scroll.AcidMaterial = water;
        scroll.xSpeed = 0.02f;
        scroll.ySpeed = 0.035f;
        var splash = zone.AddComponent<AcidWaterPlane>();
        splash.vfx = VfxManager.CreateBurst(zone, "Splash", Color4.FromHex("#DDEFFF"), 20);
    }
}

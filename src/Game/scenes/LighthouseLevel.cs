/*
 * Builds level 4 in code: Build lays out the terrain first, then the fighters, then the managers
 * that run the round. Three islets, numbered 0 to 2, tie everything together, since the static
 * arrays of centres, sizes, pads and landings are read with that same index by the helper methods.
 * The springs are made before the AI areas because an area stores the pad Transform that
 * BuildSpring returns. The lighthouse, cyclops, sea and sky magnifier are self-contained pieces
 * placed by fixed offsets. The playable area and the list of spawn points are then handed to
 * LevelKit, which sets up the level and round managers.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Input;
using RagBrawl.Engine.Navigation;
using RagBrawl.Engine.Rendering;
using RagBrawl.Engine.Tweening;

namespace RagBrawl.Game.Scenes;

/// <summary>
/// Level 4, "Level_4_Lighthouse": three rocky islets in the sea, a pier, the lighthouse rock and the cyclops's
/// isle, joined in a ring by jump springs. Each opponent fights whoever shares its islet and leaves by the
/// islet's spring when there is nobody; on the cyclops's isle the monster swats whoever came first into the sea.
/// </summary>
public sealed class LighthouseLevel : ISceneBuilder
{
    public const int Number = 4;
    /// <summary>
    /// Height of the sea slab's centre, 2.5 below the islets' walking surface at y = 0. BuildSea
    /// also derives the kill zone from it, so both move together.
    /// </summary>
    public const float SeaLevel = -2.5f;

    public int BuildIndex => Number;
    public string Name => SceneCatalog.NameOf(Number);

    /// <summary>The islets' centres and sizes (x, z); the last one is the monster's.</summary>
    public static readonly Vector3[] Islets = { new(0f, 0f, 0f), new(-4f, 0f, 26f), new(21f, 0f, 15f) };
    /// <summary>
    /// Y here is the extent along world z. Islet 0 is 18 by 14 around the origin, so it covers x -9
    /// to 9 and z -7 to 7.
    /// </summary>
    public static readonly Vector2[] IsletSizes = { new(18f, 14f), new(16f, 14f), new(14f, 16f) };
    /// <summary>
    /// Picks the drab ground colours in BuildIslet and the danger flag in BuildArea. Lair and the
    /// third opponent start are written as separate coordinates, so changing this index alone
    /// doesn't move the monster.
    /// </summary>
    public const int MonsterIslet = 2;
    /// <summary>The pad of each islet's spring and where it lands, on the next islet round the ring.</summary>
    public static readonly Vector3[] Pads = { new(-3f, 0.3f, 5f), new(2f, 0.3f, 27f), new(15.8f, 0.3f, 8.5f) };
    /// <summary>
    /// Entry i lies on islet (i + 1) % 3, not on islet i. Pad 0 at (-3, 5) on the pier throws to
    /// (-4, 23), inside islet 1, whose z runs from 19 to 33; pad 2 leads back to islet 0.
    /// </summary>
    public static readonly Vector3[] Landings = { new(-4f, 0f, 23f), new(18f, 0f, 15f), new(2f, 0f, -1f) };
    public static readonly Vector3 PlayerStart = new(-4f, 0f, -3f);
    /// <summary>
    /// One start per islet, the first sharing the pier with the player. OpponentColors is read with
    /// the same index, so the two arrays must keep equal lengths.
    /// </summary>
    public static readonly Vector3[] OpponentStarts = { new(4f, 0f, 2f), new(-6f, 0f, 28f), new(22f, 0f, 12f) };
    public static readonly Color4[] OpponentColors = { Color4.FromHex("#F2665A"), Color4.FromHex("#8FD151"), Color4.FromHex("#F8C43F") };
    public static readonly Vector3 Lair = new(24f, 0f, 19f);
    /// <summary>
    /// Side of the square trigger in world units. BuildSpring divides it by the pad's scale of 4
    /// before using it as a local size.
    /// </summary>
    public const float PadSize = 2.4f;

    public void Build(Scene scene)
    {
        LevelKit.EnsureBootManagers();
        var pads = new Transform[Islets.Length];
        for (int i = 0; i < Islets.Length; i++)
        {
            BuildIslet(i);
            pads[i] = BuildSpring(i);
        }
        for (int i = 0; i < Islets.Length; i++) BuildArea(i, pads[i]);
        new GameObject(nameof(AiAreaData)).AddComponent<AiAreaData>();
        // The foot comes out at (-8.5, 29.5), in the far west corner of islet 1. The tower's
        // 3.4-wide collider then ends at x = -6.8, which leaves 0.8 to the opponent starting at x
        // = -6.
        BuildLighthouse(Islets[1] + new Vector3(-4.5f, 0f, 3.5f));
        BuildMonster();
        BuildSea();
        BuildMagnifier();

        // The hidden renderer gives the level manager its area, so it has to exist before this
        // call.
        var area = PlayableArea();
        LevelKit.AddLevelManager(area, Number, fullTimeScore: 900);
        var joystick = new GameObject("JoystickPanel").AddComponent<Joystick>();
        var player = CharacterBuilder.Build(new CharacterOptions { Name = "Player", Player = true, Position = PlayerStart, YawDegrees = 0f });
        // The player's marker goes in first and the opponents' follow in order, so index 0 is the
        // player and index i + 1 is opponent i. Keep that order when adding spawn points.
        var spawnPoints = new List<Transform> { LevelKit.Marker("SpawnPoint_Player", PlayerStart).Transform };
        for (int i = 0; i < OpponentStarts.Length; i++)
        {
            var at = OpponentStarts[i];
            var go = LevelKit.BuildOpponent("Opponent_" + (i + 1), at, 180f, OpponentColors[i], LevelKit.MoverKind.Physical);
            // The AI specials belong on the first child of the object BuildOpponent returns, not
            // on its root. This depends on the child order BuildOpponent produces.
            var brainObject = go.Transform.GetChild(0).GameObject;
            brainObject.AddComponent<AiSpecialCyclops>();
            brainObject.AddComponent<AiSpecialTargetArea>();
            spawnPoints.Add(LevelKit.Marker("SpawnPoint_" + (i + 1), at).Transform);
        }

        var weaponSpawn = new Vector3(4f, 1f, -3f);
        LevelKit.Marker("WeaponSpawnPoint", weaponSpawn);
        LevelKit.AddDressing(weaponSpawn);
        // along each islet's sea-side edges, where a carried body goes into the water
        for (int i = 0; i < Islets.Length; i++)
        {
            var c = Islets[i];
            // Half the islet's size, pulled in by 2 so that the markers stay on solid ground. For
            // the 18 by 14 pier this gives (7, 5), and the points land at (-7, 0), (7, -2) and (0,
            // -5) in x and z.
            var h = IsletSizes[i] * 0.5f - new Vector2(2f, 2f);
            LevelKit.Marker(AutoplayRunner.ThrowPointName, c + new Vector3(-h.X, 0f, 0f));
            LevelKit.Marker(AutoplayRunner.ThrowPointName, c + new Vector3(h.X, 0f, -2f));
            LevelKit.Marker(AutoplayRunner.ThrowPointName, c + new Vector3(0f, 0f, -h.Y));
        }

        LevelKit.AddRoundManagers(spawnPoints.ToArray(), player, joystick, new Vector3(0f, 15f, -16f));
        // Set after AddRoundManagers, because AiManager.Instance has to exist by the time it is
        // read.
        AiManager.Instance.SpecialActions = true;
    }

    private static Material Look(string name, string hex) => new(name) { Color = Color4.FromHex(hex) };

    /// <summary>
    /// Makes the ground slab, the rock below it, four hazard strips and, for islet 0, the pier
    /// posts. Positions are offsets from the islet's centre, so changing Islets or IsletSizes
    /// carries these pieces along, but not the pads, landings and starts, which are absolute.
    /// </summary>
    private static void BuildIslet(int i)
    {
        var c = Islets[i];
        var size = IsletSizes[i];
        var top = new Material("IsletTop" + i)
        {
            Color = Color4.White,
            Outline = false,
            MainTexture = Texture.Checker(2, Color4.FromHex(i == MonsterIslet ? "#9A9B7A" : "#B8C98A"), Color4.FromHex(i == MonsterIslet ? "#8C8D6C" : "#A9BB7C"), 8),
            MainTextureScale = new Vector2(size.X / 3f, size.Y / 3f),
        };
        var planks = new Material("Pier") { Color = Color4.White, Outline = false, MainTexture = Texture.Checker(2, Color4.FromHex("#B98B5E"), Color4.FromHex("#A67B50"), 8), MainTextureScale = new Vector2(size.X / 2f, 1f) };
        // Centred at -0.5 and 1 thick, so its top lies exactly at y = 0, the height the starts and
        // landings assume. Islet 0 is planked as the pier; the others get the checkered ground.
        LevelKit.Solid("Islet" + i, c + new Vector3(0f, -0.5f, 0f), new Vector3(size.X, 1f, size.Y), i == 0 ? planks : top, GameLayers.Ground);
        // Spans y -4.1 to -0.9, overlapping the slab by 0.1 so no gap shows, and reaching down
        // through the sea surface. It is 0.3 narrower on each side, which leaves the slab as a
        // small ledge.
        LevelKit.Solid("IsletRock" + i, c + new Vector3(0f, -2.5f, 0f), new Vector3(size.X - 0.6f, 3.2f, size.Y - 0.6f), Look("Rock" + i, "#6F6A66"), LayerTable.Default);
        // every side of an islet is open water: a hazard band runs all round it
        const float rim = 0.7f;
        var h = size * 0.5f;
        LevelKit.EdgeRim("RimS" + i, c + new Vector3(0f, 0.02f, -h.Y + rim * 0.5f), new Vector3(size.X, 0.04f, rim));
        LevelKit.EdgeRim("RimN" + i, c + new Vector3(0f, 0.02f, h.Y - rim * 0.5f), new Vector3(size.X, 0.04f, rim));
        // The west and east strips are shortened by two rim widths because the south and north
        // ones already cover the corners. On the pier that is 14 - 1.4 = 12.6, so the strips meet
        // without overlapping.
        LevelKit.EdgeRim("RimW" + i, c + new Vector3(-h.X + rim * 0.5f, 0.02f, 0f), new Vector3(rim, 0.04f, size.Y - 2f * rim));
        LevelKit.EdgeRim("RimE" + i, c + new Vector3(h.X - rim * 0.5f, 0.02f, 0f), new Vector3(rim, 0.04f, size.Y - 2f * rim));
        if (i == 0)
        {
            // the pier's posts standing in the water
            var post = Look("PierPost", "#6E4B33");
            // k % 2 picks west or east and k < 2 picks south or north, giving one post per corner.
            // They run from y -3.5 to 0.5, from below the water to just above the deck, and have
            // no collider, so nobody catches on them.
            for (int k = 0; k < 4; k++)
                LevelKit.Solid("PierPost" + k, c + new Vector3(k % 2 == 0 ? -h.X + 0.6f : h.X - 0.6f, -1.5f, k < 2 ? -h.Y + 0.6f : h.Y - 0.6f), new Vector3(0.8f, 4f, 0.8f), post, LayerTable.Default, collider: false);
        }
    }

    /// <summary>The islet's spring, near the edge that faces the next islet round the ring.</summary>
    private static Transform BuildSpring(int i)
    {
        var root = new GameObject("JumpSpring_" + i);
        root.Transform.Position = Pads[i];
        var pad = new GameObject("Pad", root.Transform);
        pad.Transform.LocalScale = new Vector3(4f, 4f, 4f);
        var box = pad.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Local size under a parent scaled by 4: 2.4 / 4 = 0.6 here becomes 2.4 in the world, and
        // 0.15 becomes 0.6 high. With the pad at y = 0.3 the trigger starts at ground level. The
        // coil below divides in the same way to match it.
        box.Size = new Vector3(PadSize / 4f, 0.15f, PadSize / 4f);
        var coil = Primitives.Create(PrimitiveType.Cylinder, "Coil", pad.Transform, new Material("Trampoline")
        {
            Color = Color4.White,
            MainTexture = Texture.Checker(2, Color4.FromHex("#6CE05A"), Color4.FromHex("#3E9E33"), 8),
        });
        coil.Transform.LocalScale = new Vector3(PadSize / 4f, 0.05f, PadSize / 4f);
        var target = new GameObject("Landing", root.Transform);
        // Set as a world position, since Landings holds world coordinates while this object is a
        // child of the spring. LocalPosition would add the pad's offset on top.
        target.Transform.Position = Landings[i];
        var mark = Primitives.Create(PrimitiveType.Cylinder, "LandingMark", target.Transform, new Material("Mark", ShadingModel.Unlit) { Color = Color4.FromHex("#6CE05A"), Outline = false });
        mark.Transform.LocalScale = new Vector3(1.4f, 0.02f, 1.4f);
        root.AddComponent<JumpSpring>().Angle = 55f;
        pad.AddComponent<SpringCollisionDetection>();
        return pad.Transform;
    }

    /// <summary>
    /// Lays a trigger box over the whole islet, centred 2 up and 4 high, so it covers y 0 to 4
    /// where fighters stand. It links the area to its spring and marks the cyclops's isle as
    /// dangerous.
    /// </summary>
    private static void BuildArea(int i, Transform pad)
    {
        var go = new GameObject("Area_" + i) { Layer = GameLayers.AiAreaData };
        go.Transform.Position = Islets[i] + new Vector3(0f, 2f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(IsletSizes[i].X, 4f, IsletSizes[i].Y);
        var area = go.AddComponent<AiAreaEvents>();
        area.areaSpring = pad;
        area.DangerZone = i == MonsterIslet;
    }

    private static void BuildLighthouse(Vector3 foot)
    {
        var red = Look("LighthouseRed", "#D9453B");
        var white = Look("LighthouseWhite", "#F4F1EA");
        for (int k = 0; k < 5; k++)
        {
            var band = Primitives.Create(PrimitiveType.Cylinder, "Band" + k, null, k % 2 == 0 ? red : white);
            // The radius shrinks from 2.2 at the bottom to 1.6 at the fifth band, which tapers the
            // tower. The scale takes the diameter, hence 2 * r below, and a band is 3 high, so
            // centres 3 apart stack without gaps up to y = 15.
            float r = 2.2f - 0.15f * k;
            band.Transform.Position = foot + new Vector3(0f, 1.5f + 3f * k, 0f);
            band.Transform.LocalScale = new Vector3(2f * r, 1.5f, 2f * r);
        }
        var lamp = Primitives.Create(PrimitiveType.Cylinder, "LampRoom", null, new Material("Lamp") { Color = Color4.FromHex("#FFE27A"), EmissionColor = new Color4(0.6f, 0.5f, 0.15f) });
        lamp.Transform.Position = foot + new Vector3(0f, 16.2f, 0f);
        lamp.Transform.LocalScale = new Vector3(2.6f, 1.2f, 2.6f);
        // the lens inside the lamp room: bright panels going round, seen through the glass
        var lens = new GameObject("Lens");
        lens.Transform.Position = foot + new Vector3(0f, 16.2f, 0f);
        var panel = new Material("LensPanel", ShadingModel.Unlit) { Color = Color4.FromHex("#FFFBE0"), Outline = false };
        for (int k = 0; k < 4; k++)
        {
            var face = Primitives.Create(PrimitiveType.Cube, "LensPanel" + k, lens.Transform, panel);
            var facing = MathUtil.FromEulerDegrees(0f, 90f * k, 0f);
            face.Transform.LocalRotation = facing;
            // The offset is turned by the same rotation as the face, so each panel sits a quarter
            // turn further round and still points outwards. At 1.36 from the axis it lies just
            // beyond the lamp cylinder's radius of 1.3; any closer and the lamp would swallow it.
            face.Transform.LocalPosition = Vector3.Transform(new Vector3(0f, 0f, 1.36f), facing);
            face.Transform.LocalScale = new Vector3(0.7f, 0.9f, 0.05f);
        }
        lens.AddComponent<Rotate>();
        var roof = Primitives.Create(PrimitiveType.Sphere, "LampRoof", null, red);
        roof.Transform.Position = foot + new Vector3(0f, 17.6f, 0f);
        roof.Transform.LocalScale = new Vector3(3f, 1.6f, 3f);
        var tower = new GameObject("LighthouseTower") { Layer = LayerTable.Default };
        tower.Transform.Position = foot + new Vector3(0f, 7.5f, 0f);
        // One box from the ground to y = 15 stands in for the tapering bands. Its width of 3.4
        // lies between the lowest band's 4.4 and the top one's 3.2.
        tower.AddComponent<BoxCollider>().Size = new Vector3(3.4f, 15f, 3.4f);
        // the beam turning over the sea
        var beam = new GameObject("Beam");
        beam.Transform.Position = foot + new Vector3(0f, 16.2f, 0f);
        var ray = Primitives.Create(PrimitiveType.Cube, "Ray", beam.Transform, new Material("Ray", ShadingModel.Unlit) { Color = new Color4(1f, 0.95f, 0.6f, 0.35f), Outline = false, Transparent = true });
        // Half the ray's length of 18, so its inner end sits on the turning axis and it sweeps
        // round from the lamp instead of spinning about its own middle.
        ray.Transform.LocalPosition = new Vector3(9f, 0f, 0f);
        ray.Transform.LocalScale = new Vector3(18f, 0.6f, 1.6f);
        var turn = beam.AddComponent<ObjectRotator>();
        turn.speed = 40f;
        turn.RotationAxis = Vector3.UnitY;
    }

    /// <summary>The cyclops: it walks its isle after whoever came in first and swats them into the sea.</summary>
    private static void BuildMonster()
    {
        var skin = Look("CyclopsSkin", "#7DBF6B");
        var troll = new GameObject(nameof(TrollMovement));
        troll.Transform.Position = Lair;
        var body = Primitives.Create(PrimitiveType.Capsule, "Body", troll.Transform, skin);
        body.Transform.LocalPosition = new Vector3(0f, 3.2f, 0f);
        body.Transform.LocalScale = new Vector3(2.6f, 1.6f, 2.2f);
        var eye = Primitives.Create(PrimitiveType.Sphere, "Eye", troll.Transform, Look("Eye", "#FFFFFF"));
        eye.Transform.LocalPosition = new Vector3(0f, 4.6f, 0.95f);
        eye.Transform.LocalScale = new Vector3(1.1f, 1.1f, 0.6f);
        var pupil = Primitives.Create(PrimitiveType.Sphere, "Pupil", troll.Transform, Look("Pupil", "#2C2A30"));
        // The eye's front surface is at 0.95 + 0.3 = 1.25, so a pupil centred there stands half
        // out of it. A smaller z would hide it inside the eye.
        pupil.Transform.LocalPosition = new Vector3(0f, 4.6f, 1.25f);
        pupil.Transform.LocalScale = new Vector3(0.45f, 0.45f, 0.2f);
        for (int k = 0; k < 2; k++)
        {
            // Mirrors the limbs: the sign flips both the sideways offset and the arm's roll, so
            // the two sides stay symmetrical.
            float side = k == 0 ? -1f : 1f;
            var arm = Primitives.Create(PrimitiveType.Capsule, "Arm" + k, troll.Transform, skin);
            arm.Transform.LocalPosition = new Vector3(1.7f * side, 2.8f, 0.3f);
            arm.Transform.LocalRotation = MathUtil.FromEulerDegrees(20f, 0f, 15f * side);
            arm.Transform.LocalScale = new Vector3(0.7f, 1.2f, 0.7f);
            var leg = Primitives.Create(PrimitiveType.Capsule, "Leg" + k, troll.Transform, Look("CyclopsFur", "#8C5A3C"));
            leg.Transform.LocalPosition = new Vector3(0.8f * side, 0.9f, 0f);
            leg.Transform.LocalScale = new Vector3(0.8f, 0.9f, 0.8f);
        }
        var agent = troll.AddComponent<NavMeshAgent>();
        agent.Speed = 4.5f;
        agent.Acceleration = 12f;
        agent.StoppingDistance = 1.5f;
        agent.Radius = 1.2f;
        // A separate marker, not a child of the troll, so the lair stays where it is while the
        // monster walks about.
        var lair = LevelKit.Marker("CyclopsLair", Lair);
        troll.AddComponent<TrollMovement>().lair = lair.Transform;
        // the den: a heap of rocks behind it
        var rock = Look("DenRock", "#7B746E");
        // Its near face is at z = 21.9, which leaves 2.9 between it and the lair point, more than
        // the agent's radius of 1.2. The smaller rock on top is scenery without a collider.
        LevelKit.Solid("Den", Lair + new Vector3(1.5f, 1.2f, 4f), new Vector3(6f, 2.4f, 2.2f), rock, LayerTable.Default);
        LevelKit.Solid("DenTop", Lair + new Vector3(1f, 2.8f, 4.3f), new Vector3(3.6f, 1.2f, 1.6f), rock, LayerTable.Default, collider: false);
    }

    // the sea all round, rolling, and the kill zone just under its surface
    private static void BuildSea()
    {
        var water = new Material("Sea")
        {
            Color = Color4.White,
            Outline = false,
            MainTexture = WaveTexture(Color4.FromHex("#3C8ED0"), Color4.FromHex("#5AA8E0")),
            MainTextureScale = new Vector2(40f, 40f),
        };
        // No collider, so a falling body passes through the surface and reaches the kill zone
        // underneath. The slab is centred on the middle of the level, as is the zone.
        var sea = LevelKit.Solid("Sea", new Vector3(8f, SeaLevel, 14f), new Vector3(400f, 0.2f, 400f), water, LayerTable.Default, collider: false);
        sea.AddComponent<BackgroundRoller>().scrollSpeed = 0.01f;
        // 3 high and centred at -4.5, so it covers y -6 to -3. Its top is half a unit below the
        // sea, so a body sinks out of sight before it counts as lost; raising it above the islets'
        // ground would catch standing fighters.
        LevelKit.DeathZone(new Vector3(8f, SeaLevel - 2f, 14f), new Vector3(400f, 3f, 400f));
    }

    /// <summary>A giant magnifying glass drifting across the sky behind the islets.</summary>
    private static void BuildMagnifier()
    {
        var lens = new GameObject("Magnifier");
        lens.Transform.Position = new Vector3(6f, 12f, 48f);
        var glass = Primitives.Create(PrimitiveType.Cylinder, "Lens", lens.Transform, new Material("Lens", ShadingModel.Unlit) { Color = Color4.FromHex("#CFE8F7"), Outline = false });
        // Tips the cylinder's axis from vertical to z, so its round face looks towards the islets.
        // The ring gets the same turn and lies slightly behind, showing as a border 0.3 wide.
        glass.Transform.LocalRotation = MathUtil.FromEulerDegrees(90f, 0f, 0f);
        glass.Transform.LocalScale = new Vector3(7f, 0.2f, 7f);
        var ring = Primitives.Create(PrimitiveType.Cylinder, "Ring", lens.Transform, Look("LensRing", "#3A3A44"));
        ring.Transform.LocalRotation = MathUtil.FromEulerDegrees(90f, 0f, 0f);
        ring.Transform.LocalPosition = new Vector3(0f, 0f, 0.2f);
        ring.Transform.LocalScale = new Vector3(7.6f, 0.15f, 7.6f);
        var handle = Primitives.Create(PrimitiveType.Cube, "Handle", lens.Transform, Look("LensHandle", "#8C5A3C"));
        handle.Transform.LocalPosition = new Vector3(3.6f, -4.2f, 0.2f);
        // The tilt follows the handle's offset from the centre, so it points outwards from the
        // glass. Its inner end comes to about 3 from the centre, within the ring's radius of 3.8,
        // so the two stay joined.
        handle.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, 0f, 40f);
        handle.Transform.LocalScale = new Vector3(0.9f, 5f, 0.6f);
        var moves = lens.AddComponent<MagnifyingMoves>();
        moves.time = 5f;
        moves.type = Ease.InOutSine;
        // Listed from left to right, all at z = 48, well behind islet 1's far edge at z = 33. The
        // assignments below index five marks, so a shorter list would throw and extra spots would
        // go unused.
        var spots = new[] { new Vector3(-20f, 12f, 48f), new Vector3(-5f, 16f, 48f), new Vector3(8f, 10f, 48f), new Vector3(22f, 15f, 48f), new Vector3(34f, 11f, 48f) };
        var marks = new Transform[spots.Length];
        for (int i = 0; i < spots.Length; i++) marks[i] = LevelKit.Marker("MagnifierPoint" + i, spots[i]).Transform;
        moves.a = marks[0];
        moves.b = marks[1];
        moves.c = marks[2];
        moves.d = marks[3];
        moves.e = marks[4];
    }

    // crests: a thin light band wandering across each tile
    private static Texture WaveTexture(Color4 deep, Color4 crest)
    {
        const int size = 16;
        var colors = new Color4[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Shifts the band by -2 to 2 rows along one full sine period, so the tile's left
                // and right edges join when it repeats.
                int wave = (int)MathF.Round(2f * MathF.Sin(x * MathF.Tau / size));
                // A column gets two crest pixels, 8 rows apart: rows 0 and 8 at x = 0, rows 6 and
                // 14 at x = 4, where wave is 2. Adding size keeps the sum from going negative and,
                // being a multiple of 8, doesn't move the bands.
                colors[y * size + x] = (y + wave + size) % 8 == 0 ? crest : deep;
            }
        return Texture.FromPixels(size, size, colors);
    }

    private static MeshRenderer PlayableArea()
    {
        var areaObject = Primitives.Create(PrimitiveType.Cube, "PlayableArea", material: new Material("Area") { Outline = false });
        // the islets' spread; the islets themselves say where one can stand
        areaObject.Transform.Position = new Vector3(8f, 0f, 14f);
        // Covers x -14 to 30 and z -9 to 37, while the islets span x -12 to 28 and z -7 to 33. If
        // an islet is moved or enlarged, this box must be widened by hand.
        areaObject.Transform.LocalScale = new Vector3(44f, 0.01f, 46f);
        var area = areaObject.GetComponent<MeshRenderer>()!;
        // Hides the slab but keeps the renderer itself, which the caller passes to the level
        // manager.
        area.Enabled = false;
        return area;
    }
}

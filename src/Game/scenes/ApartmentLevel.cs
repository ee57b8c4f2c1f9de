/*
 * Assembles the apartment fight scene by creating game objects and wiring their components; once
 * the scene is built, those components do the moving. Build is the entry point: it sets up the
 * boot managers, has BuildFlat raise the room and its furniture, then adds the characters, and
 * only after them the press, because the press is handed the opponents' brains. BuildFlat runs the
 * helpers for kitchen, bedroom, living room, carousel and city, and returns a hidden renderer that
 * marks the playable area for the level manager. Positions are world coordinates with the floor's
 * top at y = 0 and its centre at the origin, so they hang together through FloorHalf and the
 * static spots.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Input;
using RagBrawl.Engine.Rendering;
using RagBrawl.Engine.Tweening;

namespace RagBrawl.Game.Scenes;

/// <summary>
/// Level 2, "Level_2_Apartment": an open-plan flat on a high floor with its outer walls blown out on two sides.
/// A kitchen with a waste press, a bedroom with a fallen ceiling fan still spinning, and in the living room a
/// carousel whose two turning rooms carry whoever steps on. The player and three opponents on park behaviours.
/// </summary>
public sealed class ApartmentLevel : ISceneBuilder
{
    public const int Number = 2;
    /// <summary>
    /// Half the side of the square floor, which therefore runs from -14 to 14 in x and z. Walls,
    /// rims, rubble and most furniture are placed from it, but the start points, the press, the fan
    /// and the carousel are fixed numbers and have to be checked by hand if it changes.
    /// </summary>
    public const float FloorHalf = 14f;
    /// <summary>
    /// Depth of the street's upper face below the floor. The kill zone is derived from it and lies
    /// a few metres above the street, so a falling body meets the zone first.
    /// </summary>
    public const float DropDepth = 26f;

    public int BuildIndex => Number;
    public string Name => SceneCatalog.NameOf(Number);

    public static readonly Vector3 PlayerStart = new(-3f, 0f, -8f);
    /// <summary>
    /// Runs parallel to OpponentColors: entry i of both describes one opponent. Build also reads
    /// opponents 0, 1 and 2 by number for the press, so fewer than three entries would throw there.
    /// </summary>
    public static readonly Vector3[] OpponentStarts = { new(-8f, 0f, 3f), new(8f, 0f, 2f), new(1f, 0f, 10f) };
    public static readonly Color4[] OpponentColors = { Color4.FromHex("#F2665A"), Color4.FromHex("#8FD151"), Color4.FromHex("#A77BDB") };
    /// <summary>
    /// Centre of the press plate when it is down. The plate is 1.2 high, so y = 0.6 puts its
    /// underside exactly on the floor.
    /// </summary>
    public static readonly Vector3 PressSpot = new(-10f, 0.6f, 10f);
    /// <summary>
    /// Centre of the turning blades. Its y is also the height of the stand beneath them. The blades
    /// reach about 2.6 from here, to x = 12.2 and z = 12.0, which keeps them inside the walls and
    /// off the corner pillar at 13.2.
    /// </summary>
    public static readonly Vector3 FanSpot = new(9.6f, 1.7f, 9.4f);
    public static readonly Vector3 CarouselCenter = new(4f, 0f, -4f);
    /// <summary>
    /// Distance from the hub to the middle of a room. With the room's radius added, the carousel
    /// sweeps a circle of 4.2 + 2.1 = 6.3 around its centre, so its outermost points are x = 10.3
    /// and z = -10.3, still over the floor.
    /// </summary>
    public const float CarouselArm = 4.2f;
    public const float CarouselRoomRadius = 2.1f;
    /// <summary>
    /// Goes unchanged into the rotor's speed. Read in the unit its name gives, a full turn takes
    /// 360 / 22, about 16.4 seconds.
    /// </summary>
    public const float CarouselDegreesPerSecond = 22f;

    public void Build(Scene scene)
    {
        // Comes before anything else is created, so the components added below find the boot
        // managers in place.
        LevelKit.EnsureBootManagers();
        var area = BuildFlat();
        LevelKit.AddLevelManager(area, Number, fullTimeScore: 900);
        var joystick = new GameObject("JoystickPanel").AddComponent<Joystick>();

        var player = CharacterBuilder.Build(new CharacterOptions { Name = "Player", Player = true, Position = PlayerStart, YawDegrees = 0f });
        // Slot 0 is the player's spawn point and slot i + 1 belongs to opponent i. The loop below
        // keeps that order by appending.
        var spawnPoints = new List<Transform> { LevelKit.Marker("SpawnPoint_Player", PlayerStart).Transform };
        var opponents = new Brain[OpponentStarts.Length];
        for (int i = 0; i < OpponentStarts.Length; i++)
        {
            var at = OpponentStarts[i];
            var go = LevelKit.BuildOpponent("Opponent_" + (i + 1), at, 180f, OpponentColors[i], LevelKit.MoverKind.Physical);
            // The brain sits on the character's first child, not on the root that BuildOpponent
            // returns, and the park behaviour goes on that same child. The lookups further down
            // rely on both being on one object.
            opponents[i] = go.Transform.GetChild(0).GetComponent<Brain>()!;
            opponents[i].GameObject.AddComponent<AiSpecialPark>();
            spawnPoints.Add(LevelKit.Marker("SpawnPoint_" + (i + 1), at).Transform);
        }
        // the first two start on each other, the third on the player; a park opponent whose target dies turns on the player
        opponents[0].GetComponent<AiSpecialPark>()!.targetBrain = opponents[1];
        // The third opponent gets no target here; its field keeps the default.
        opponents[1].GetComponent<AiSpecialPark>()!.targetBrain = opponents[0];

        // Has to follow the opponent loop, since the three brain fields below are filled from the
        // array that the loop completes.
        var press = BuildPress(PressSpot);
        press.playerBrain = player.Transform.GetChild(0).GetComponent<Brain>();
        press.AiBrain = opponents[0];
        press.AiBrain_b = opponents[1];
        press.AiBrain_c = opponents[2];

        var weaponSpawn = new Vector3(-6f, 1f, -5f);
        LevelKit.Marker("WeaponSpawnPoint", weaponSpawn);
        LevelKit.AddDressing(weaponSpawn);
        // over the blown-out edges, and clear of the fan in the bedroom corner
        for (int i = -2; i <= 2; i++)
        {
            // The right edge gets markers only for i = -2, -1 and 0, at z = -10, -5 and 0. The
            // next two would be at z = 5 and 10, beside the wardrobe and the fan. The front edge
            // takes the full five, from x = -10 to 10. Both rows stand 3 in from the drop.
            if (i <= 0) LevelKit.Marker(AutoplayRunner.ThrowPointName, new Vector3(FloorHalf - 3f, 0f, 5f * i));
            LevelKit.Marker(AutoplayRunner.ThrowPointName, new Vector3(5f * i, 0f, -FloorHalf + 3f));
        }

        LevelKit.AddRoundManagers(spawnPoints.ToArray(), player, joystick, new Vector3(0f, 15f, -16f));
        // Switched on last, when the opponents carry their park behaviours and both manager set-up
        // calls have run.
        AiManager.Instance.SpecialActions = true;
    }

    /// <summary>
    /// Makes a new material on each call, even for a name used before, so changing one object's
    /// look later doesn't recolour another that was given the same name and colour.
    /// </summary>
    private static Material Look(string name, string hex) => new(name) { Color = Color4.FromHex(hex) };

    /// <summary>A hat stand by the wall; its top hat sits on a springy joint that wobbles when knocked and settles back.</summary>
    private static void BuildHatStand(Vector3 foot)
    {
        var wood = Look("HatStand", "#8C5A3C");
        LevelKit.Solid("HatStandPole", foot + new Vector3(0f, 1.7f, 0f), new Vector3(0.18f, 3.4f, 0.18f), wood, LayerTable.Default, collider: false);
        LevelKit.Solid("HatStandFoot", foot + new Vector3(0f, 0.06f, 0f), new Vector3(1f, 0.12f, 1f), wood, LayerTable.Default, collider: false);
        var peg = new GameObject("HatPeg");
        peg.Transform.Position = foot + new Vector3(0f, 3.45f, 0f);
        // Kinematic, so the peg stays where it is put and gives the hat's joint a fixed point to
        // pull against. Without it the hat's pull could drag the peg away.
        peg.AddComponent<Rigidbody>().IsKinematic = true;

        var hat = new GameObject("FantasyHat");
        hat.Transform.Position = foot + new Vector3(0f, 3.5f, 0f);
        var felt = Look("HatFelt", "#3B3F8C");
        var brim = Primitives.Create(PrimitiveType.Cylinder, "Brim", hat.Transform, felt);
        brim.Transform.LocalScale = new Vector3(1.1f, 0.03f, 1.1f);
        var crown = Primitives.Create(PrimitiveType.Cylinder, "Crown", hat.Transform, felt);
        crown.Transform.LocalPosition = new Vector3(0f, 0.35f, 0f);
        crown.Transform.LocalScale = new Vector3(0.65f, 0.35f, 0.65f);
        var band = Primitives.Create(PrimitiveType.Cylinder, "Band", hat.Transform, Look("HatBand", "#F8C43F"));
        band.Transform.LocalPosition = new Vector3(0f, 0.12f, 0f);
        band.Transform.LocalScale = new Vector3(0.67f, 0.06f, 0.67f);
        // The hat is one body: brim, crown and band are only its children, and the single box
        // below, from just under the brim to just over the crown, is the shape added for knocks.
        // The low mass lets a light touch tip it, and the angular drag helps the wobble die down.
        var rb = hat.AddComponent<Rigidbody>();
        rb.Mass = 0.5f;
        rb.AngularDrag = 4f;
        var box = hat.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.35f, 0f);
        box.Size = new Vector3(1f, 0.75f, 1f);
        var joint = hat.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = peg.GetComponent<Rigidbody>();
        // Locking the three linear axes keeps the hat on its peg, while the limited angular axes
        // let it tilt. The x axis takes a separate low and high limit, which is why -35 and 35 are
        // both written out; y and z each take one value that counts in both directions.
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Limited;
        joint.LowAngularXLimit = new SoftJointLimit { Limit = -35f };
        joint.HighAngularXLimit = new SoftJointLimit { Limit = 35f };
        joint.AngularYLimit = new SoftJointLimit { Limit = 35f };
        joint.AngularZLimit = new SoftJointLimit { Limit = 35f };
        // Slerp mode uses one drive for the whole rotation, so SlerpDrive is the setting that
        // brings the hat upright again; drives set per axis would have no effect in this mode.
        joint.RotationDriveMode = RotationDriveMode.Slerp;
        joint.SlerpDrive = new JointDrive(60f, 4f);
        hat.AddComponent<FantacyHatJoint>();
    }

    // The flat: parquet, two walls with windows, the three rooms' furniture, the carousel, the blown-out edge and the drop.
    private static MeshRenderer BuildFlat()
    {
        const float s = FloorHalf;
        var parquet = new Material("Parquet")
        {
            Color = Color4.White,
            Outline = false,
            MainTexture = PlankTexture(Color4.FromHex("#C99461"), Color4.FromHex("#B7834F")),
            MainTextureScale = new Vector2(7f, 7f),
        };
        var kitchenTile = new Material("KitchenTile")
        {
            Color = Color4.White,
            Outline = false,
            MainTexture = Texture.Checker(2, Color4.FromHex("#F4F1EA"), Color4.FromHex("#3D4451"), 8),
            MainTextureScale = new Vector2(4f, 4f),
        };
        var wallpaper = Look("Wallpaper", "#F1D3A6");
        var skirting = Look("Skirting", "#8C5A3C");
        var glass = new Material("Window") { Color = Color4.FromHex("#CDE8F7"), EmissionColor = new Color4(0.16f, 0.22f, 0.28f) };
        var slabSide = Look("SlabSide", "#6B625B");
        var concrete = Look("Concrete", "#C7BDB0");

        // Centred half its thickness below zero, which puts the walking surface at y = 0, where
        // the characters start. It is the one object in this level placed on the Ground layer;
        // tiles, rug and furniture are on Default.
        var floor = LevelKit.Solid("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(2f * s, 1f, 2f * s), parquet, GameLayers.Ground);
        // The visible side of the building under the slab: it spans y = -4.2 to -1, meeting the
        // floor's underside, and is 0.3 narrower on each side so the floor overhangs it.
        LevelKit.Solid("FloorEdge", new Vector3(0f, -2.6f, 0f), new Vector3(2f * s - 0.6f, 3.2f, 2f * s - 0.6f), slabSide, LayerTable.Default);
        // the kitchen corner has its own tiles, a hair above the parquet
        LevelKit.Solid("KitchenFloor", new Vector3(-9f, 0.01f, 9f), new Vector3(10f, 0.02f, 10f), kitchenTile, LayerTable.Default, collider: false);

        // Offset by half the 0.7 thickness, so the inner face lies exactly on the floor's edge at
        // z = 14. Only this side and the left one get walls; the front (-z) and right (+x) stay
        // open for bodies to go over.
        LevelKit.Solid("BackWall", new Vector3(0f, 3.5f, s + 0.35f), new Vector3(2f * s + 0.7f, 7f, 0.7f), wallpaper, LayerTable.Default);
        LevelKit.Solid("LeftWall", new Vector3(-s - 0.35f, 3.5f, 0f), new Vector3(0.7f, 7f, 2f * s), wallpaper, LayerTable.Default);
        // The strip is 0.1 thick and centred 0.03 inside the wall face, so 0.08 shows and 0.02 is
        // buried. That avoids two faces in the same plane, which would flicker.
        LevelKit.Solid("BackSkirting", new Vector3(0f, 0.2f, s - 0.03f), new Vector3(2f * s, 0.4f, 0.1f), skirting, LayerTable.Default, collider: false);
        LevelKit.Solid("LeftSkirting", new Vector3(-s + 0.03f, 0.2f, 0f), new Vector3(0.1f, 0.4f, 2f * s), skirting, LayerTable.Default, collider: false);
        for (int i = 0; i < 3; i++)
        {
            // The back windows stand at x = -4, 4 and 12. The left ones use their own step and
            // stand at z = -8, -2 and 4.
            float x = -4f + 8f * i;
            LevelKit.Solid("BackWindow" + i, new Vector3(x, 4f, s - 0.01f), new Vector3(4f, 2.6f, 0.08f), glass, LayerTable.Default, collider: false);
            LevelKit.Solid("LeftWindow" + i, new Vector3(-s + 0.01f, 4f, -8f + 6f * i), new Vector3(0.08f, 2.6f, 3.4f), glass, LayerTable.Default, collider: false);
        }
        // a stub of the wall between kitchen and bedroom, and one at the living room's side: doorways stay wide open
        LevelKit.Solid("PartitionBack", new Vector3(-2f, 1.6f, 11f), new Vector3(0.4f, 3.2f, 6f), wallpaper, LayerTable.Default);
        // Runs from the left wall to x = -8 at z = 3.5, while the other stub comes from the back
        // wall to z = 8 at x = -2. The gap between their free ends is the way into the kitchen.
        LevelKit.Solid("PartitionSide", new Vector3(-11f, 1.6f, 3.5f), new Vector3(6f, 3.2f, 0.4f), wallpaper, LayerTable.Default);

        // The kitchen's press is left out here: it needs the characters' brains, which don't exist
        // until Build has gone on to create them.
        BuildKitchen();
        BuildBedroom();
        BuildLivingRoom();
        BuildCarousel();

        // the blown-out sides: broken slab stubs, a hazard band along the rim, the city far below and the kill zone over it
        for (int i = 0; i < 6; i++)
        {
            // Six pieces at -11, -6.6, -2.2, 2.2, 6.6 and 11 along each open side. They have no
            // colliders, so they don't hold back a body sliding towards the edge.
            LevelKit.Solid("RubbleFront" + i, new Vector3(-11f + 4.4f * i, 0.15f, -s + 0.3f), new Vector3(1.4f, 0.3f, 0.5f), concrete, LayerTable.Default, collider: false);
            LevelKit.Solid("RubbleRight" + i, new Vector3(s - 0.3f, 0.15f, -11f + 4.4f * i), new Vector3(0.5f, 0.3f, 1.4f), concrete, LayerTable.Default, collider: false);
        }
        LevelKit.Solid("CornerPillar", new Vector3(s - 0.4f, 3.5f, s - 0.4f), new Vector3(0.8f, 7f, 0.8f), concrete, LayerTable.Default);
        const float rim = 0.7f;
        LevelKit.EdgeRim("EdgeRimFront", new Vector3(0f, 0.02f, -s + rim * 0.5f), new Vector3(2f * s, 0.04f, rim));
        // Shorter than the front rim and shifted by -0.6, so it runs from z = -14 to 12.8 and
        // stops just before the corner pillar, which begins at 13.2.
        LevelKit.EdgeRim("EdgeRimRight", new Vector3(s - rim * 0.5f, 0.02f, -0.6f), new Vector3(rim, 0.04f, 2f * s - 1.2f));
        BuildCityBelow();
        // Centred at y = -20 and 6 high, so it covers -23 to -17, above the street at -26. It is
        // far wider than the floor, so a body thrown well outwards still comes down through it.
        LevelKit.DeathZone(new Vector3(0f, -DropDepth + 6f, 0f), new Vector3(400f, 6f, 400f));

        var areaObject = Primitives.Create(PrimitiveType.Cube, "PlayableArea", material: new Material("Area") { Outline = false });
        // A flat box exactly as large as the floor. Only its extent is wanted, so the renderer is
        // disabled below but still returned, and the level manager receives it as the playable
        // area.
        areaObject.Transform.LocalScale = new Vector3(2f * s, 0.01f, 2f * s);
        var area = areaObject.GetComponent<MeshRenderer>()!;
        area.Enabled = false;
        _ = floor;
        return area;
    }

    private static void BuildKitchen()
    {
        // The pieces line the walls and leave the press free: its plate covers x = -11.5 to -8.5
        // and z = 8.5 to 11.5, while the back counter and the fridge begin beyond z = 12. Each
        // worktop overhangs its counter by 0.1 a side and has no collider, so collisions end at
        // the counter's top, y = 1.8.
        const float s = FloorHalf;
        var counter = Look("Counter", "#EDEDED");
        var worktop = Look("Worktop", "#4A5260");
        var fridge = Look("Fridge", "#DCE4EA");
        LevelKit.Solid("CounterBack", new Vector3(-5.5f, 0.9f, s - 0.9f), new Vector3(5f, 1.8f, 1.6f), counter, LayerTable.Default);
        LevelKit.Solid("WorktopBack", new Vector3(-5.5f, 1.85f, s - 0.9f), new Vector3(5.2f, 0.15f, 1.8f), worktop, LayerTable.Default, collider: false);
        LevelKit.Solid("CounterSide", new Vector3(-s + 0.9f, 0.9f, 5.8f), new Vector3(1.6f, 1.8f, 3.6f), counter, LayerTable.Default);
        LevelKit.Solid("WorktopSide", new Vector3(-s + 0.9f, 1.85f, 5.8f), new Vector3(1.8f, 0.15f, 3.8f), worktop, LayerTable.Default, collider: false);
        LevelKit.Solid("Fridge", new Vector3(-s + 1f, 2f, s - 1f), new Vector3(1.8f, 4f, 1.8f), fridge, LayerTable.Default);
        // The fridge's right face is at x = -12.1. The handle is 0.1 deep and centred 0.05 further
        // out, so it sits on the face.
        LevelKit.Solid("FridgeHandle", new Vector3(-s + 1.95f, 2.4f, s - 1.6f), new Vector3(0.1f, 1.2f, 0.12f), worktop, LayerTable.Default, collider: false);
    }

    private static void BuildBedroom()
    {
        const float s = FloorHalf;
        var frame = Look("BedFrame", "#7A4E35");
        var sheet = Look("Sheet", "#FFFFFF");
        var duvet = Look("Duvet", "#F29E8E");
        var wardrobe = Look("Wardrobe", "#A3714F");
        // The frame, with its top at y = 1, is what a character collides with. Mattress and duvet
        // are drawn above it without colliders.
        LevelKit.Solid("Bed", new Vector3(3.5f, 0.5f, s - 2.6f), new Vector3(3.6f, 1f, 4.6f), frame, LayerTable.Default);
        LevelKit.Solid("Mattress", new Vector3(3.5f, 1.15f, s - 2.6f), new Vector3(3.4f, 0.3f, 4.4f), sheet, LayerTable.Default, collider: false);
        LevelKit.Solid("Duvet", new Vector3(3.5f, 1.35f, s - 3.3f), new Vector3(3.5f, 0.15f, 3f), duvet, LayerTable.Default, collider: false);
        LevelKit.Solid("Headboard", new Vector3(3.5f, 1.4f, s - 0.4f), new Vector3(3.8f, 2.8f, 0.3f), frame, LayerTable.Default);
        // Ends at z = 4.9, while the fan's blades come no nearer than about z = 6.8, so the two
        // don't touch.
        LevelKit.Solid("Wardrobe", new Vector3(s - 1.2f, 2.4f, 3.2f), new Vector3(2f, 4.8f, 3.4f), wardrobe, LayerTable.Default);
        BuildFallenFan(FanSpot);
    }

    private static void BuildLivingRoom()
    {
        const float s = FloorHalf;
        var sofa = Look("Sofa", "#3FA7A0");
        var cushion = Look("Cushion", "#F8C43F");
        var tv = Look("TvCabinet", "#3A3A44");
        var screen = new Material("Screen") { Color = Color4.FromHex("#22313F"), EmissionColor = new Color4(0.05f, 0.12f, 0.18f) };
        var rug = new Material("Rug") { Color = Color4.FromHex("#D8645C"), Outline = false };
        LevelKit.Solid("Rug", new Vector3(-7f, 0.02f, -6f), new Vector3(8f, 0.03f, 6f), rug, LayerTable.Default, collider: false);
        LevelKit.Solid("Sofa", new Vector3(-s + 1.3f, 0.6f, -6f), new Vector3(2.2f, 1.2f, 6f), sofa, LayerTable.Default);
        LevelKit.Solid("SofaBack", new Vector3(-s + 0.5f, 1.5f, -6f), new Vector3(0.7f, 1.8f, 6f), sofa, LayerTable.Default, collider: false);
        // The cushions lie at z = -7.4 and -4.6, sunk 0.05 into the seat so that no gap shows.
        for (int i = 0; i < 2; i++)
            LevelKit.Solid("Cushion" + i, new Vector3(-s + 1.3f, 1.35f, -7.4f + 2.8f * i), new Vector3(1.4f, 0.4f, 1.2f), cushion, LayerTable.Default, collider: false);
        LevelKit.Solid("TvCabinet", new Vector3(-2.2f, 0.5f, -6f), new Vector3(1.2f, 1f, 4f), tv, LayerTable.Default);
        LevelKit.Solid("Tv", new Vector3(-2.2f, 2f, -6f), new Vector3(0.2f, 2f, 3.4f), screen, LayerTable.Default, collider: false);

        // a standing fan and the wall clock: small movers that tell the room is lived in
        var fanPole = Look("FanPole", "#B9C2CC");
        LevelKit.Solid("FanPole", new Vector3(-s + 1f, 1.2f, -1f), new Vector3(0.15f, 2.4f, 0.15f), fanPole, LayerTable.Default, collider: false);
        var head = new GameObject("FanHead");
        head.Transform.Position = new Vector3(-s + 1.2f, 2.5f, -1f);
        // Turns the head so that its local z axis, the one the blades are arranged around, points
        // along +x from the wall into the room.
        head.Transform.Rotation = MathUtil.FromEulerDegrees(0f, 90f, 0f);
        var blades = new GameObject("FanBlades", head.Transform);
        for (int i = 0; i < 3; i++)
        {
            var blade = Primitives.Create(PrimitiveType.Cube, "Blade" + i, blades.Transform, Look("FanBlade", "#7FB3E6"));
            // Set before the position because the next line reads it back: the offset is turned by
            // the same angle as the blade. Half the blade's length is 0.35, so its inner end stays
            // on the axis. For i = 1 the angle is 120 degrees and the centre lands at (-0.175,
            // 0.303).
            blade.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, 0f, 120f * i);
            blade.Transform.LocalPosition = Vector3.Transform(new Vector3(0.35f, 0f, 0f), blade.Transform.LocalRotation);
            blade.Transform.LocalScale = new Vector3(0.7f, 0.22f, 0.04f);
        }
        blades.AddComponent<Rotator>().speed = 6f;

        BuildHatStand(new Vector3(-s + 1f, 0f, 3.5f));

        var clock = new GameObject("WallClock");
        clock.Transform.Position = new Vector3(-8f, 5.2f, s - 0.05f);
        var face = Primitives.Create(PrimitiveType.Cylinder, "Face", clock.Transform, Look("ClockFace", "#FFF7E6"));
        // A cylinder's round ends face up and down, so a quarter turn about x is needed to make
        // the dial look into the room.
        face.Transform.LocalRotation = MathUtil.FromEulerDegrees(90f, 0f, 0f);
        face.Transform.LocalScale = new Vector3(1.2f, 0.05f, 1.2f);
        var swing = new GameObject("ClockPendulum", clock.Transform);
        // This empty object is the pivot, at the lower edge of the dial. The rod hangs from it by
        // half its own length, so turning the pivot swings the rod about its top end and not about
        // its middle.
        swing.Transform.LocalPosition = new Vector3(0f, -0.6f, -0.05f);
        var rod = Primitives.Create(PrimitiveType.Cube, "Rod", swing.Transform, Look("Brass", "#C9A13F"));
        rod.Transform.LocalPosition = new Vector3(0f, -0.6f, 0f);
        rod.Transform.LocalScale = new Vector3(0.06f, 1.2f, 0.04f);
        var bob = Primitives.Create(PrimitiveType.Cylinder, "Bob", swing.Transform, Look("Brass", "#C9A13F"));
        bob.Transform.LocalPosition = new Vector3(0f, -1.25f, 0f);
        bob.Transform.LocalRotation = MathUtil.FromEulerDegrees(90f, 0f, 0f);
        bob.Transform.LocalScale = new Vector3(0.35f, 0.04f, 0.35f);
        var pendulum = swing.AddComponent<Pendulum>();
        pendulum.limit = 25f;
        pendulum.speed = 2f;
    }

    /// <summary>
    /// The carousel: a hub turning a two-armed frame; each arm carries a round room that keeps its heading and
    /// takes along whoever stands on it.
    /// </summary>
    private static void BuildCarousel()
    {
        var hubLook = Look("CarouselHub", "#E85D75");
        var armLook = Look("CarouselArm", "#F8C43F");
        var roomLook = new Material("CarouselFloor")
        {
            Color = Color4.White,
            MainTexture = Texture.Checker(2, Color4.FromHex("#F6E7B4"), Color4.FromHex("#E85D75"), 8),
            MainTextureScale = new Vector2(2f, 2f),
        };
        var rail = Look("CarouselRail", "#FFFFFF");

        var hub = new GameObject("Carousel");
        hub.Transform.Position = CarouselCenter;
        var hubPost = Primitives.Create(PrimitiveType.Cylinder, "HubPost", hub.Transform, hubLook);
        hubPost.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        hubPost.Transform.LocalScale = new Vector3(0.9f, 1.6f, 0.9f);
        // Only what hangs under the rotor turns. The post and its collider are children of the hub
        // and stand still.
        var rotor = new GameObject("CarouselRotor", hub.Transform);
        var turning = rotor.AddComponent<ObjectRotator>();
        turning.speed = CarouselDegreesPerSecond;
        turning.RotationAxis = Vector3.UnitY;
        var arm = Primitives.Create(PrimitiveType.Cube, "Arm", rotor.Transform, armLook);
        arm.Transform.LocalPosition = new Vector3(0f, 3.1f, 0f);
        // Long enough to span both hooks, 8.4 in all. Its underside is at about y = 2.98.
        arm.Transform.LocalScale = new Vector3(2f * CarouselArm, 0.25f, 0.35f);
        // the hub itself is solid; the arm turns over the characters' heads
        var hubCollider = new GameObject("HubCollider", hub.Transform) { Layer = LayerTable.Default };
        hubCollider.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        hubCollider.AddComponent<BoxCollider>().Size = new Vector3(0.9f, 3.2f, 0.9f);

        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? 1f : -1f;
            // the room is built at the hub; its first child is the point of the arm it hangs from
            var room = new GameObject("CarouselRoom" + i, rotor.Transform);
            // Has to be created before the deck and the pole, because creation order makes it
            // child 0 of the room. A child added ahead of it would be taken for the hanging point.
            var hook = new GameObject("Hook", room.Transform);
            hook.Transform.LocalPosition = new Vector3(side * CarouselArm, 0f, 0f);
            var deck = Primitives.Create(PrimitiveType.Cylinder, "Deck", room.Transform, roomLook);
            deck.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f);
            deck.Transform.LocalScale = new Vector3(2f * CarouselRoomRadius, 0.06f, 2f * CarouselRoomRadius);
            // Kinematic, so the deck follows the carousel's motion and isn't pushed down or aside
            // by those who stand on it.
            deck.AddComponent<Rigidbody>().IsKinematic = true;
            // a square inside the round deck: the corners that stick out would catch on feet
            deck.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 2f, 0.8f);
            deck.AddComponent<ParkRoomGround>();
            var pole = Primitives.Create(PrimitiveType.Cylinder, "Pole", room.Transform, rail);
            pole.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
            // Cylinders are 2 high at scale 1, so this pole is 3 long and runs from y = 0.1 to
            // 3.1, up to the middle of the arm.
            pole.Transform.LocalScale = new Vector3(0.12f, 1.5f, 0.12f);
            // Comes last, with hook and deck in place. Until now both rooms lie on the hub's
            // centre and differ only in their hooks; this method doesn't move them out to the
            // arm's ends.
            room.AddComponent<ParkRoomJointCreator>();
        }
    }

    /// <summary>The waste press over the kitchen floor: it stamps down every few seconds and leaves a puddle of whoever stood under it.</summary>
    private static PressingHydraulic BuildPress(Vector3 down)
    {
        var go = new GameObject("KitchenPress");
        go.Transform.Position = down;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(3f, 1.2f, 3f);
        // As a trigger the plate overlaps characters instead of shoving them aside, so someone
        // underneath can be caught by it.
        box.IsTrigger = true;
        var slab = Primitives.Create(PrimitiveType.Cube, "Slab", go.Transform, new Material("PressPlate")
        {
            Color = Color4.White,
            MainTexture = Texture.Checker(2, Color4.FromHex("#F6C431"), Color4.FromHex("#2C2A30"), 8),
            MainTextureScale = new Vector2(2f, 2f),
        });
        slab.Transform.LocalScale = new Vector3(3f, 1.2f, 3f);
        var rod = Primitives.Create(PrimitiveType.Cylinder, "Rod", go.Transform, Look("PressRod", "#7D8A99"));
        rod.Transform.LocalPosition = new Vector3(0f, 3.5f, 0f);
        rod.Transform.LocalScale = new Vector3(0.6f, 3f, 0.6f);
        // the frame it hangs from, so the press reads as a machine standing in the kitchen
        var frame = Look("PressFrame", "#525A66");
        // Frame, legs and bed are separate objects, not children of the press, so they stay put
        // while plate and rod travel. The legs' inner faces are 1.8 from the middle and the plate
        // reaches 1.5, which leaves 0.3 of play on each side.
        LevelKit.Solid("PressFrameTop", new Vector3(down.X, 8f, down.Z), new Vector3(4.2f, 0.5f, 1f), frame, LayerTable.Default, collider: false);
        LevelKit.Solid("PressLegA", new Vector3(down.X - 2f, 4f, down.Z), new Vector3(0.4f, 8f, 0.6f), frame, LayerTable.Default);
        LevelKit.Solid("PressLegB", new Vector3(down.X + 2f, 4f, down.Z), new Vector3(0.4f, 8f, 0.6f), frame, LayerTable.Default);
        LevelKit.Solid("PressBed", new Vector3(down.X, 0.03f, down.Z), new Vector3(3.4f, 0.05f, 3.4f), Look("PressBed", "#3D4451"), LayerTable.Default, collider: false);

        var press = go.AddComponent<PressingHydraulic>();
        // The plate's raised position, 4.5 above the lower one, so there is 4.5 of headroom
        // beneath it. Lifting takes 1.4 with a soft start and stop; the stamp takes 0.25 and
        // speeds up all the way down.
        press.TopPos = down + new Vector3(0f, 4.5f, 0f);
        press.liftUpTime = 1.4f;
        press.pressDownTime = 0.25f;
        press.interval = 3.5f;
        press.moveUpType = Ease.InOutSine;
        press.moveDownType = Ease.InQuad;
        press.explosionVfx = VfxManager.CreateBurst(go, "Explosion", Color4.FromHex("#7BD35A"), 24);
        // Called after the other settings made here. The brains are still missing at this point;
        // Build fills them in once it has the returned component.
        press.CreateGoos();
        return press;
    }

    /// <summary>The ceiling fan came down with the ceiling: its blades still turn at chest height and crush whoever they catch.</summary>
    private static Crusher BuildFallenFan(Vector3 at)
    {
        var go = new GameObject("FallenFan");
        go.Transform.Position = at;
        // the crusher turns about its own z: point that axis up, so the blades sweep flat
        go.Transform.Rotation = MathUtil.FromEulerDegrees(-90f, 0f, 0f);
        go.AddComponent<Rigidbody>().IsKinematic = true;
        // Measured before the tilt: local z becomes height, so the box covers y = 1.45 to 1.95
        // when the fan is at 1.7. It is twice as thick as the drawn blades, so a near miss above
        // or below still counts as contact.
        go.AddComponent<BoxCollider>().Size = new Vector3(5f, 1.2f, 0.5f);
        var blades = Look("FanBlades", "#E0533D");
        var blade = Primitives.Create(PrimitiveType.Cube, "Blades", go.Transform, blades);
        blade.Transform.LocalScale = new Vector3(5f, 1.2f, 0.25f);
        var hub = Primitives.Create(PrimitiveType.Cylinder, "Hub", go.Transform, Look("FanHub", "#444A55"));
        hub.Transform.LocalRotation = MathUtil.FromEulerDegrees(90f, 0f, 0f);
        hub.Transform.LocalScale = new Vector3(1f, 0.35f, 1f);
        // A separate object, so it doesn't turn with the blades. It is as tall as the fan's height
        // and centred at half of it, reaching from the floor to the hub.
        LevelKit.Solid("FanStand", new Vector3(at.X, at.Y * 0.5f, at.Z), new Vector3(0.5f, at.Y, 0.5f), Look("FanStand", "#7D8A99"), LayerTable.Default);
        var crusher = go.AddComponent<Crusher>();
        crusher.myCrushVfx = VfxManager.CreateBurst(go, "CrushVfx", Color4.FromHex("#E0533D"), 24);
        crusher.speed = 110f;
        return crusher;
    }

    // rooftops of the lower blocks, hazy and far down, so the drop reads as a fall and not as more floor
    private static void BuildCityBelow()
    {
        var street = new Material("Street") { Color = Color4.FromHex("#A7B8C9"), Outline = false };
        var roofA = new Material("RoofA") { Color = Color4.FromHex("#C2CCD8"), Outline = false };
        var roofB = new Material("RoofB") { Color = Color4.FromHex("#B3BFCD"), Outline = false };
        // The upper face lies exactly at -DropDepth. Street and roofs have no colliders; the kill
        // zone deals with whoever falls.
        LevelKit.Solid("Street", new Vector3(0f, -DropDepth - 0.5f, 0f), new Vector3(260f, 1f, 260f), street, LayerTable.Default, collider: false);
        for (int i = 0; i < 6; i++)
        {
            float x = -40f + 16f * i;
            // Odd blocks stand 6 further out and change colour. The centre height is fixed, so a
            // taller block grows both ways: i = 2 is 14 high and runs from -29 to -15, its foot
            // hidden below the street.
            LevelKit.Solid("BlockFront" + i, new Vector3(x, -DropDepth + 4f, -36f - 6f * (i & 1)), new Vector3(11f, 8f + 3f * (i % 3), 11f), (i & 1) == 0 ? roofA : roofB, LayerTable.Default, collider: false);
            LevelKit.Solid("BlockRight" + i, new Vector3(36f + 6f * (i & 1), -DropDepth + 3f, x), new Vector3(11f, 6f + 3f * (i % 2), 11f), (i & 1) == 0 ? roofB : roofA, LayerTable.Default, collider: false);
        }
    }

    private static Texture PlankTexture(Color4 a, Color4 b)
    {
        // Sixteen pixels give four plank rows of four. An even number of rows lets the two colours
        // go on alternating where the texture repeats.
        const int size = 16;
        var colors = new Color4[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Each row shifts its one plank end by 5 pixels: it falls at x = 0, 11, 6 and 1 in
                // rows 0 to 3, so neighbouring ends don't line up.
                int row = y / 4;
                // staggered plank ends, a dark seam between rows
                bool seam = y % 4 == 0 || (x + row * 5) % 16 == 0;
                colors[y * size + x] = seam ? new Color4(0.55f, 0.36f, 0.22f) : (row & 1) == 0 ? a : b;
            }
        return Texture.FromPixels(size, size, colors);
    }
}

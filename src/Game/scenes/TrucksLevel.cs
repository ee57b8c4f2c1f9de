using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Input;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Scenes;

/// <summary>
/// Level 13, "Level_3_Trucks": a convoy of three box trucks on a highway. The fight starts on the middle truck's
/// roof; the two side trucks catch up with it and their roofs slide toward the middle and back, opening and
/// closing the gaps. Whoever drops between the trucks or off the end lands on the road and is run over.
/// </summary>
public sealed class TrucksLevel : ISceneBuilder
{
    public const int Number = 13;
    public const float TruckHeight = 1.32f;
    public const float ConvoyZ = 8.8f;
    public const float BoxWidth = 5.6f, BoxLength = 14f, BoxHeight = 3.4f;
    /// <summary>Height of a roof's walking surface.</summary>
    public const float RoofTop = TruckHeight + 0.3f + BoxHeight + 0.3f;
    public const float SideOffset = 8f;
    /// <summary>How far a side roof slides toward the middle truck: it then all but meets the middle roof.</summary>
    public const float RoofSlide = 1.9f;
    /// <summary>How far behind the convoy the side trucks wait before they catch up.</summary>
    public const float ParkedBehind = 26f;

    public int BuildIndex => Number;
    public string Name => SceneCatalog.NameOf(Number);

    public static readonly Vector3 MiddlePoint = new(0f, TruckHeight, ConvoyZ);
    public static readonly Vector3 PlayerStart = new(0f, RoofTop, ConvoyZ - 4f);
    public static readonly Vector3[] OpponentStarts =
    {
        new(-1.2f, RoofTop, ConvoyZ + 3f),
        new(1.4f, RoofTop, ConvoyZ + 5.5f),
        new(0.2f, RoofTop, ConvoyZ + 6.2f),
    };
    public static readonly Color4[] OpponentColors = { Color4.FromHex("#F2665A"), Color4.FromHex("#8FD151"), Color4.FromHex("#A77BDB") };

    public void Build(Scene scene)
    {
        LevelKit.EnsureBootManagers();
        var area = BuildConvoy();
        LevelKit.AddLevelManager(area, Number, fullTimeScore: 900);
        var joystick = new GameObject("JoystickPanel").AddComponent<Joystick>();
        new GameObject(nameof(AiDataTruck)).AddComponent<AiDataTruck>();

        var player = CharacterBuilder.Build(new CharacterOptions { Name = "Player", Player = true, Position = PlayerStart, YawDegrees = 0f });
        var spawnPoints = new List<Transform> { LevelKit.Marker("SpawnPoint_Player", PlayerStart).Transform };
        for (int i = 0; i < OpponentStarts.Length; i++)
        {
            var o = LevelKit.BuildOpponent("Opponent_" + (i + 1), OpponentStarts[i], 180f, OpponentColors[i], LevelKit.MoverKind.Truck);
            o.GetComponentInChildren<AiBrain>(true)!.GameObject.AddComponent<AiSpecialTrucks>();
            spawnPoints.Add(LevelKit.Marker("SpawnPoint_" + (i + 1), OpponentStarts[i]).Transform);
        }
        LevelKit.Marker("WeaponSpawnPoint", new Vector3(0f, RoofTop + 1f, ConvoyZ));
        LevelKit.AddDressing(new Vector3(0f, RoofTop + 1f, ConvoyZ));
        // the bot carries bodies over the middle roof's tail: off the sides they would land on the side trucks
        for (int i = -1; i <= 1; i++)
            LevelKit.Marker(AutoplayRunner.ThrowPointName, new Vector3(i * 1.6f, RoofTop, ConvoyZ - BoxLength * 0.5f + 0.6f));

        var guide = new GameObject(nameof(TruckRoofGuide)).AddComponent<TruckRoofGuide>();
        guide.middle = GameObject.Find("Truck_A")?.GetComponentInChildren<VehicleRoof>();
        guide.roofHalfSize = new Vector2(BoxWidth * 0.5f, BoxLength * 0.5f);

        // high and far back, so the side trucks and the gaps between the roofs stay in view
        LevelKit.AddRoundManagers(spawnPoints.ToArray(), player, joystick, new Vector3(0f, 21f, -19f));
        AiManager.Instance.SpecialActions = true;
    }

    private static Material Look(string name, string hex, bool outline = true) => new(name) { Color = Color4.FromHex(hex), Outline = outline };

    private static MeshRenderer BuildConvoy()
    {
        var a = BuildTruck("Truck_A", MiddlePoint, 0f, Look("BoxA", "#E9E4D8"), Look("CabA", "#D9472F"));
        var b = BuildTruck("Truck_B", new Vector3(-SideOffset, TruckHeight, ConvoyZ - ParkedBehind), RoofSlide, Look("BoxB", "#F2B53A"), Look("CabB", "#2E6FB7"));
        var c = BuildTruck("Truck_C", new Vector3(SideOffset, TruckHeight, ConvoyZ - ParkedBehind), -RoofSlide, Look("BoxC", "#4FA36B"), Look("CabC", "#F2F0EA"));

        var controls = new GameObject(nameof(VehicleControls));
        controls.SetActive(false);
        var vc = controls.AddComponent<VehicleControls>();
        vc.a = a;
        vc.b = b;
        vc.c = c;
        vc.TimeSpeedToArrive = 3f;
        vc.pointB = new Vector3(-SideOffset, TruckHeight, ConvoyZ);
        vc.pointC = new Vector3(SideOffset, TruckHeight, ConvoyZ);
        controls.SetActive(true);

        BuildRoad();

        var areaObject = Primitives.Create(PrimitiveType.Cube, "PlayableArea", material: new Material("Area") { Outline = false });
        // the middle roof, grown by the level manager's inset: the fight's centre, well clear of the edges
        areaObject.Transform.Position = new Vector3(0f, RoofTop, ConvoyZ);
        areaObject.Transform.LocalScale = new Vector3(2f * LevelManager.AreaInset + 0.4f, 0.01f, BoxLength + 2f * LevelManager.AreaInset - 5.5f);
        var area = areaObject.GetComponent<MeshRenderer>()!;
        area.Enabled = false;
        return area;
    }

    /// <summary>
    /// One box truck, its root on the chassis at <paramref name="at"/>: cab in front (+z), cargo box behind, and on the
    /// box a roof that slides sideways by <paramref name="slide"/> (0 for a roof that stays).
    /// </summary>
    private static Transform BuildTruck(string name, Vector3 at, float slide, Material box, Material cab)
    {
        var steel = Look("Chassis", "#2B2F36");
        var tyre = Look("Tyre", "#1C1D21");
        var glass = new Material("TruckGlass") { Color = Color4.FromHex("#2C4A66"), EmissionColor = new Color4(0.08f, 0.14f, 0.2f) };
        var roofPaint = Look(name + "Roof", "#9AA3AD");

        var truck = new GameObject(name);
        truck.Transform.Position = at;
        truck.AddComponent<Vehicle>();
        // moving solids are kinematic bodies, so the physics follows the tweens
        truck.AddComponent<Rigidbody>().IsKinematic = true;
        var t = truck.Transform;

        // the cab and chassis shake on the road; the box and its roof stay steady under the riders
        var body = new GameObject("Body", t);
        body.Transform.LocalPosition = Vector3.Zero;
        var bt = body.Transform;
        float halfLen = BoxLength * 0.5f;
        LevelKit.Solid("Chassis", at + new Vector3(0f, 0.1f, 1.6f), new Vector3(BoxWidth - 0.6f, 0.4f, BoxLength + 3.4f), steel, LayerTable.Default, bt, collider: false);
        LevelKit.Solid("Cab", at + new Vector3(0f, 1.7f, halfLen + 1.9f), new Vector3(BoxWidth - 0.4f, 2.8f, 3f), cab, LayerTable.Default, bt, collider: false);
        LevelKit.Solid("Windscreen", at + new Vector3(0f, 2.3f, halfLen + 3.42f), new Vector3(BoxWidth - 1f, 1.2f, 0.06f), glass, LayerTable.Default, bt, collider: false);
        LevelKit.Solid("Bumper", at + new Vector3(0f, 0.2f, halfLen + 3.5f), new Vector3(BoxWidth - 0.2f, 0.4f, 0.3f), steel, LayerTable.Default, bt, collider: false);
        for (int axle = 0; axle < 3; axle++)
        {
            float z = axle == 0 ? halfLen + 1.8f : (axle == 1 ? -halfLen + 3.5f : -halfLen + 1.5f);
            for (int side = -1; side <= 1; side += 2)
            {
                var wheel = Primitives.Create(PrimitiveType.Cylinder, "Wheel", bt, tyre);
                wheel.Transform.Position = at + new Vector3(side * (BoxWidth * 0.5f - 0.45f), -0.6f, z);
                wheel.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                wheel.Transform.LocalScale = new Vector3(1.45f, 0.35f, 1.45f);
            }
        }
        body.AddComponent<VehicleRattle>();

        // the cargo box: solid, walls only, its roof is a separate slab
        LevelKit.Solid("CargoBox", at + new Vector3(0f, 0.3f + BoxHeight * 0.5f, 0f), new Vector3(BoxWidth, BoxHeight, BoxLength), box, LayerTable.Default, t);
        LevelKit.Solid("BoxStripe", at + new Vector3(0f, 1.1f, 0f), new Vector3(BoxWidth + 0.04f, 0.45f, BoxLength - 0.6f), cab, LayerTable.Default, t, collider: false);

        var roofObject = new GameObject(name + "_Roof", t);
        roofObject.SetActive(false);
        roofObject.Transform.Position = at + new Vector3(0f, RoofTop - TruckHeight, 0f);
        // the first child carries whoever rides this roof
        new GameObject("Riders", roofObject.Transform).Transform.LocalPosition = Vector3.Zero;
        var rt = roofObject.Transform;
        LevelKit.Solid("RoofSlab", rt.Position + new Vector3(0f, -0.15f, 0f), new Vector3(BoxWidth, 0.3f, BoxLength), roofPaint, GameLayers.Ground, rt);
        // the striped rims mark the roof's open edges
        const float rim = 0.6f;
        for (int side = -1; side <= 1; side += 2)
        {
            LevelKit.EdgeRim(name + "EdgeRim" + (side < 0 ? "L" : "R"), rt.Position + new Vector3(side * (BoxWidth * 0.5f - rim * 0.5f), 0.02f, 0f), new Vector3(rim, 0.04f, BoxLength))
                .Transform.SetParent(rt, true);
            LevelKit.EdgeRim(name + "EdgeRim" + (side < 0 ? "Back" : "Front"), rt.Position + new Vector3(0f, 0.02f, side * (halfLen - rim * 0.5f)), new Vector3(BoxWidth - 2f * rim, 0.04f, rim))
                .Transform.SetParent(rt, true);
        }
        roofObject.AddComponent<Rigidbody>().IsKinematic = true;
        var trigger = roofObject.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, 1.2f, 0f);
        trigger.Size = new Vector3(BoxWidth, 2.4f, BoxLength);
        var roof = roofObject.AddComponent<VehicleRoof>();
        roof.roofArea = new Vector3(BoxWidth * 0.5f - 1f, 0f, halfLen - 1.5f);
        roof.CloseToMiddlePointPosition = rt.LocalPosition + new Vector3(slide, 0f, 0f);
        roofObject.SetActive(true);
        return t;
    }

    // The highway under the convoy: asphalt with scrolling lane dashes, verges either side; all of it kills.
    private static void BuildRoad()
    {
        var asphalt = new Material("Road", ShadingModel.Unlit)
        {
            Color = Color4.FromHex("#4A4D55"),
            Outline = false,
            MainTexture = LaneTexture(),
            MainTextureScale = new Vector2(3f, 24f),
        };
        var road = Primitives.Create(PrimitiveType.Cube, "Road", null, asphalt);
        road.Layer = GameLayers.Ground;
        road.Transform.Position = new Vector3(0f, -0.5f, 20f);
        road.Transform.LocalScale = new Vector3(24f, 1f, 220f);
        road.AddComponent<BoxCollider>();
        road.AddComponent<Roads>();
        var scroll = road.AddComponent<AcidTextureScroll>();
        scroll.AcidMaterial = asphalt;
        scroll.xSpeed = 0f;
        scroll.ySpeed = -1.2f;

        var verge = new Material("Verge", ShadingModel.Unlit) { Color = Color4.FromHex("#7FB352"), Outline = false };
        for (int side = -1; side <= 1; side += 2)
        {
            LevelKit.Solid("Verge", new Vector3(side * 92f, -0.55f, 20f), new Vector3(160f, 1f, 220f), verge, LayerTable.Default, collider: false);
            LevelKit.Solid("Barrier", new Vector3(side * 12.4f, 0.4f, 20f), new Vector3(0.4f, 0.8f, 220f), Look("Barrier", "#C9CDD2"), LayerTable.Default, collider: false);
        }
        var zone = LevelKit.DeathZone(new Vector3(0f, 0.3f, 20f), new Vector3(400f, 1.2f, 400f));
        zone.Name = "RoadKill";
        zone.AddComponent<DeathTrigger>();
    }

    private static Texture LaneTexture()
    {
        const int size = 32;
        var colors = new Color4[size * size];
        var dash = new Color4(2.4f, 2.4f, 2.3f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // one dashed lane line per tile across the road, its dash half the tile long
                bool line = (x == 0 || x == 1) && y < size / 2;
                colors[y * size + x] = line ? dash : Color4.White;
            }
        return Texture.FromPixels(size, size, colors);
    }
}

using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Input;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Scenes;

/// <summary>
/// Level 7, "Level_7_Train": the fight is on the roofs of a train crossing an endless bridge. Four wagons behind
/// a locomotive; the player starts on the last roof, one opponent waits on each roof ahead, and a spring at the
/// front of every roof but the first wagon's hops to the next. Whoever falls off the roofs dies on the track or in
/// the river far below. The train stands still; the bridge, the track and the river run past it.
/// </summary>
public sealed class TrainLevel : ISceneBuilder
{
    public const int Number = 7;
    public const int WagonCount = 4;
    public const float RoofLength = 22f;
    public const float RoofWidth = 8f;
    public const float Gap = 5f;
    public const float Pitch = RoofLength + Gap;
    public const float WagonHeight = 6f;
    /// <summary>Top of the rails, below the roofs (whose tops are at height 0).</summary>
    public const float RailTop = -WagonHeight - 1.2f;
    public const float RiverDepth = 40f;
    public const float ScrollSpeed = 28f;
    public const float SpringBack = 3f;
    public const float LandingIn = 5f;
    /// <summary>Higher and further back than on open floors, so the roofs ahead and the drop beside them show.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 19f, -19f);

    public int BuildIndex => Number;
    public string Name => SceneCatalog.NameOf(Number);

    public static readonly Vector3 PlayerStart = new(0f, 0f, -4f);
    public static readonly Color4[] OpponentColors = { Color4.FromHex("#F2665A"), Color4.FromHex("#8FD151"), Color4.FromHex("#A77BDB") };

    /// <summary>Centre of roof <paramref name="index"/> (0 the last wagon) at roof height.</summary>
    public static Vector3 RoofCentre(int index) => new(0f, 0f, index * Pitch);

    /// <summary>The spring pad at the front of roof <paramref name="index"/>.</summary>
    public static Vector3 SpringSpot(int index) => RoofCentre(index) + new Vector3(0f, 0.3f, RoofLength * 0.5f - SpringBack);

    public static Vector3 LandingSpot(int index) => RoofCentre(index + 1) + new Vector3(0f, 0f, -RoofLength * 0.5f + LandingIn);

    public static Vector3 OpponentStart(int roof) => RoofCentre(roof) + new Vector3(0f, 0f, 1f);

    public void Build(Scene scene)
    {
        LevelKit.EnsureBootManagers();
        var look = new TrainLooks();
        var wagons = new Transform[WagonCount];
        for (int i = 0; i < WagonCount; i++) wagons[i] = BuildWagon(i, look);
        BuildLocomotive(look);
        BuildTrack(look);
        BuildScenery(look);

        var springs = new Transform?[WagonCount];
        for (int i = 0; i < WagonCount - 1; i++)
        {
            var pad = HazardsSandbox.BuildJumpSpring(SpringSpot(i), LandingSpot(i));
            pad.Transform.Parent!.SetParent(wagons[i]);
            springs[i] = pad.Transform;
        }
        var trainData = new GameObject(nameof(AiDataTrain));
        trainData.SetActive(false);
        trainData.AddComponent<AiDataTrain>().Springs = springs;

        var area = PlayableArea();
        LevelKit.AddLevelManager(area, Number, fullTimeScore: 900);
        var joystick = new GameObject("JoystickPanel").AddComponent<Joystick>();

        var player = CharacterBuilder.Build(new CharacterOptions { Name = "Player", Player = true, Position = PlayerStart, YawDegrees = 0f });
        player.GetComponentInChildren<PlayerBrain>(true)!.GameObject.AddComponent<WagonChild>();
        var spawnPoints = new List<Transform> { LevelKit.Marker("SpawnPoint_Player", PlayerStart).Transform };
        for (int i = 0; i < WagonCount - 1; i++)
        {
            int roof = i + 1;
            var at = OpponentStart(roof);
            var opponent = LevelKit.BuildOpponent("Opponent_" + roof, at, 180f, OpponentColors[i % OpponentColors.Length], LevelKit.MoverKind.Physical);
            var mover = opponent.GetComponentInChildren<AiBrain>(true)!.GameObject;
            mover.AddComponent<WagonChild>().CurrentWagonIndex = roof;
            mover.AddComponent<AiSpecialTrain>();
            spawnPoints.Add(LevelKit.Marker("SpawnPoint_" + roof, at).Transform);
        }
        // the roofs' data wakes once every character carries its roof index
        trainData.SetActive(true);
        LevelKit.Marker("WeaponSpawnPoint", PlayerStart + new Vector3(1.5f, 1f, 5f));
        LevelKit.AddDressing(PlayerStart + new Vector3(1.5f, 1f, 5f));
        // where the bot carries a body to throw it off the side of its roof
        for (int i = 0; i < WagonCount; i++)
            for (int k = -1; k <= 1; k++)
                for (int side = -1; side <= 1; side += 2)
                    LevelKit.Marker(AutoplayRunner.ThrowPointName, RoofCentre(i) + new Vector3(side * (RoofWidth * 0.5f - 0.8f), 0f, 6f * k));
        var guide = new GameObject(nameof(TrainRoofGuide)).AddComponent<TrainRoofGuide>();
        guide.roofHalfLength = RoofLength * 0.5f;
        guide.roofCentres = new Vector3[WagonCount];
        for (int i = 0; i < WagonCount; i++) guide.roofCentres[i] = RoofCentre(i);
        guide.springs = springs;

        LevelKit.AddRoundManagers(spawnPoints.ToArray(), player, joystick, CameraOffset);
        AiManager.Instance.SpecialActions = true;
        // the floors move, so the level says where it ends: the train, and a fall onto the track or the river
        var bounds = LevelBounds.Instance;
        var min = new Vector3(-RoofWidth, RailTop - 2f, -Pitch * 0.5f - 4f);
        var max = new Vector3(RoofWidth, WagonHeight, (WagonCount + 0.5f) * Pitch);
        bounds.declared = Bounds.FromMinMax(min, max);
        var camera = GameObject.FindWithTag(Camera.MainCameraTag)?.GetComponent<Camera>();
        if (camera != null) camera.BackgroundColor = Color4.FromHex("#9FD3F2");
    }

    private static MeshRenderer PlayableArea()
    {
        // the roofs' outline with a little to spare at the sides, invisible
        var areaObject = Primitives.Create(PrimitiveType.Cube, "PlayableArea", material: new Material("Area") { Outline = false });
        float length = (WagonCount - 1) * Pitch + RoofLength;
        areaObject.Transform.Position = new Vector3(0f, 0f, (WagonCount - 1) * Pitch * 0.5f);
        areaObject.Transform.LocalScale = new Vector3(RoofWidth + 2f, 0.01f, length);
        var area = areaObject.GetComponent<MeshRenderer>()!;
        area.Enabled = false;
        return area;
    }

    /// <summary>One wagon: body, roof, window bands and bogies, its roof's volume and the hazard band round the roof.</summary>
    private static Transform BuildWagon(int index, TrainLooks look)
    {
        var c = RoofCentre(index);
        var wagon = new GameObject("Wagon_" + index);
        wagon.Transform.Position = c;
        var t = wagon.Transform;
        // the roof is what everyone stands on; the body below it is one solid block
        LevelKit.Solid("Roof", c + new Vector3(0f, -0.25f, 0f), new Vector3(RoofWidth, 0.5f, RoofLength), look.Roof, GameLayers.Ground, t);
        LevelKit.Solid("Body", c + new Vector3(0f, -WagonHeight * 0.5f - 0.25f, 0f), new Vector3(RoofWidth - 0.6f, WagonHeight - 0.5f, RoofLength - 0.6f),
            index % 2 == 0 ? look.Body : look.BodyAlt, LayerTable.Default, t);
        for (int side = -1; side <= 1; side += 2)
            LevelKit.Solid("Windows", c + new Vector3(side * (RoofWidth * 0.5f - 0.28f), -2.4f, 0f), new Vector3(0.06f, 1.6f, RoofLength - 2f), look.Windows, LayerTable.Default, t, collider: false);
        for (int end = -1; end <= 1; end += 2)
            LevelKit.Solid("Bogie", c + new Vector3(0f, -WagonHeight - 0.45f, end * (RoofLength * 0.5f - 3.5f)), new Vector3(RoofWidth - 2f, 0.9f, 4f), look.Bogie, LayerTable.Default, t, collider: false);
        // the rear end, which the camera sees: a door between two windows
        float rear = c.Z - RoofLength * 0.5f + 0.27f;
        LevelKit.Solid("RearDoor", new Vector3(0f, -3.3f, rear), new Vector3(1.8f, 4.4f, 0.06f), look.Door, LayerTable.Default, t, collider: false);
        for (int side = -1; side <= 1; side += 2)
            LevelKit.Solid("RearWindow", new Vector3(side * 2.2f, -2.4f, rear), new Vector3(1.3f, 1.4f, 0.06f), look.Glass, LayerTable.Default, t, collider: false);
        if (index < WagonCount - 1)
            LevelKit.Solid("Coupler", c + new Vector3(0f, -WagonHeight + 0.6f, RoofLength * 0.5f + Gap * 0.5f), new Vector3(1.2f, 0.8f, Gap), look.Bogie, LayerTable.Default, t, collider: false);

        const float rim = 0.6f;
        for (int side = -1; side <= 1; side += 2)
        {
            LevelKit.EdgeRim("RoofRimSide", c + new Vector3(side * (RoofWidth - rim) * 0.5f, 0.02f, 0f), new Vector3(rim, 0.04f, RoofLength)).Transform.SetParent(t);
            LevelKit.EdgeRim("RoofRimEnd", c + new Vector3(0f, 0.02f, side * (RoofLength - rim) * 0.5f), new Vector3(RoofWidth - 2f * rim, 0.04f, rim)).Transform.SetParent(t);
        }

        // a ventilation fan turning on the roof, to walk over
        var fan = new GameObject("RoofFan", t);
        fan.Transform.Position = c + new Vector3(RoofWidth * 0.25f, 0.06f, -RoofLength * 0.25f);
        fan.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        for (int blade = 0; blade < 2; blade++)
        {
            var b = Primitives.Create(PrimitiveType.Cube, "Blade", fan.Transform, look.Bogie);
            b.Transform.LocalScale = blade == 0 ? new Vector3(1.6f, 0.25f, 0.06f) : new Vector3(0.25f, 1.6f, 0.06f);
        }
        fan.AddComponent<Rotator>();

        // the roof's volume: only characters see it (it sits on the sight layer)
        var volume = new GameObject("RoofVolume_" + index, t) { Layer = LayerTable.IgnoreRaycast };
        volume.Transform.Position = c + new Vector3(0f, 1.6f, 0f);
        var box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(RoofWidth, 3f, RoofLength);
        var roof = volume.AddComponent<WagonRoof>();
        roof.RoofIndex = index;
        roof.parentTarget = t;
        var rattle = wagon.AddComponent<WagonRattle>();
        rattle.damper = 0.35f + 0.05f * index;
        return t;
    }

    private static void BuildLocomotive(TrainLooks look)
    {
        var c = RoofCentre(WagonCount - 1) + new Vector3(0f, 0f, Pitch);
        var engine = new GameObject("Locomotive");
        engine.Transform.Position = c;
        var t = engine.Transform;
        LevelKit.Solid("Hood", c + new Vector3(0f, -WagonHeight * 0.5f - 0.8f, 2f), new Vector3(RoofWidth - 1f, WagonHeight - 1.6f, RoofLength - 4f), look.Engine, LayerTable.Default, t);
        LevelKit.Solid("Cab", c + new Vector3(0f, -WagonHeight * 0.5f + 0.5f, -RoofLength * 0.5f + 3f), new Vector3(RoofWidth - 0.4f, WagonHeight + 1f, 6f), look.Engine, LayerTable.Default, t);
        LevelKit.Solid("CabRoof", c + new Vector3(0f, 1.15f, -RoofLength * 0.5f + 3f), new Vector3(RoofWidth, 0.3f, 6.6f), look.Roof, LayerTable.Default, t);
        LevelKit.Solid("CabWindows", c + new Vector3(0f, -0.6f, -RoofLength * 0.5f + 3f), new Vector3(RoofWidth - 0.3f, 1.4f, 5f), look.Glass, LayerTable.Default, t, collider: false);
        LevelKit.Solid("Stripe", c + new Vector3(0f, -WagonHeight + 1.2f, 1f), new Vector3(RoofWidth - 0.9f, 0.8f, RoofLength - 1f), look.Stripe, LayerTable.Default, t, collider: false);
        LevelKit.Solid("Chimney", c + new Vector3(0f, -0.6f, RoofLength * 0.5f - 5f), new Vector3(1.4f, 1.6f, 1.4f), look.Bogie, LayerTable.Default, t, collider: false);
        for (int end = -1; end <= 1; end += 2)
            LevelKit.Solid("Bogie", c + new Vector3(0f, -WagonHeight - 0.45f, end * (RoofLength * 0.5f - 3.5f)), new Vector3(RoofWidth - 2f, 0.9f, 4f), look.Bogie, LayerTable.Default, t, collider: false);
        engine.AddComponent<WagonRattle>().damper = 0.3f;
    }

    /// <summary>The endless bridge and rails: two copies of each, leapfrogging past the camera.</summary>
    private static void BuildTrack(TrainLooks look)
    {
        const float bridgeLength = 393.6f, railsLength = 996.4f;
        // the pools place their second piece when they wake, so they wake once both pieces exist
        var bridges = new GameObject("Bridges");
        bridges.SetActive(false);
        var bridgePool = bridges.AddComponent<BridgePool>();
        bridgePool.Bridge_A = BridgePiece("Bridge_A", bridges.Transform, bridgeLength, look);
        bridgePool.Bridge_B = BridgePiece("Bridge_B", bridges.Transform, bridgeLength, look);
        bridgePool.speed = ScrollSpeed;
        bridgePool.validDistanceToCamera = bridgeLength * 0.5f - 60f;
        bridges.SetActive(true);

        var rails = new GameObject("Rails");
        rails.SetActive(false);
        var railsPool = rails.AddComponent<RailsPool>();
        railsPool.Bridge_A = RailsPiece("Rails_A", rails.Transform, railsLength, look);
        railsPool.Bridge_B = RailsPiece("Rails_B", rails.Transform, railsLength, look);
        railsPool.speed = ScrollSpeed;
        railsPool.validDistanceToCamera = railsLength * 0.5f - 60f;
        rails.SetActive(true);
    }

    // a piece is centred on its transform, so the one behind still covers the camera when the swap comes
    private static Transform BridgePiece(string name, Transform pool, float length, TrainLooks look)
    {
        var piece = new GameObject(name, pool);
        piece.Transform.Position = new Vector3(0f, 0f, 0f);
        var t = piece.Transform;
        float deck = RailTop - 0.6f;
        LevelKit.Solid("Deck", new Vector3(0f, deck - 0.6f, 0f), new Vector3(18f, 1.2f, length), look.Deck, GameLayers.Ground, t);
        for (int side = -1; side <= 1; side += 2)
        {
            LevelKit.Solid("Railing", new Vector3(side * 8.6f, deck + 0.9f, 0f), new Vector3(0.3f, 1.8f, length), look.Railing, LayerTable.Default, t, collider: false);
            LevelKit.Solid("Girder", new Vector3(side * 8.2f, deck - 2.2f, 0f), new Vector3(1.2f, 2f, length), look.Girder, LayerTable.Default, t, collider: false);
        }
        for (int i = 0; i < 4; i++)
        {
            float z = -length * 0.5f + length * (i + 0.5f) / 4f;
            LevelKit.Solid("Pier", new Vector3(0f, (deck - 3f - RiverDepth) * 0.5f, z), new Vector3(10f, deck - 3f + RiverDepth, 6f), look.Pier, LayerTable.Default, t, collider: false);
        }
        return t;
    }

    private static Transform RailsPiece(string name, Transform pool, float length, TrainLooks look)
    {
        var piece = new GameObject(name, pool);
        var t = piece.Transform;
        LevelKit.Solid("Ballast", new Vector3(0f, RailTop - 0.45f, 0f), new Vector3(7f, 0.3f, length), look.Ballast, LayerTable.Default, t, collider: false);
        var sleepers = LevelKit.Solid("Sleepers", new Vector3(0f, RailTop - 0.22f, 0f), new Vector3(5.4f, 0.16f, length), look.Sleepers(length), LayerTable.Default, t, collider: false);
        _ = sleepers;
        for (int side = -1; side <= 1; side += 2)
            LevelKit.Solid("Rail", new Vector3(side * 1.6f, RailTop - 0.07f, 0f), new Vector3(0.25f, 0.14f, length), look.Rail, LayerTable.Default, t, collider: false);
        // the bed under the track: a fall from the roofs ends here, and the body travels on with the track
        var bed = new GameObject("TrackBed", t) { Layer = GameLayers.Death };
        bed.Transform.Position = new Vector3(0f, RailTop + 1.5f, 0f);
        var box = bed.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(18f, 3f, length);
        bed.AddComponent<TrailSubgradeDeathTrigger>();
        return t;
    }

    /// <summary>The river far below, rolling by, and hills on the horizon; everything below the bridge is a fall.</summary>
    private static void BuildScenery(TrainLooks look)
    {
        var river = Primitives.Create(PrimitiveType.Plane, "River", material: look.River);
        river.Transform.Position = new Vector3(0f, -RiverDepth, 200f);
        river.Transform.LocalScale = new Vector3(60f, 1f, 120f);
        river.AddComponent<BackgroundRoller>().scrollSpeed = -0.05f;
        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 0; i < 3; i++)
            {
                var hill = LevelKit.Solid("Hill", new Vector3(side * (150f + 40f * i), -RiverDepth + 12f + 8f * i, 120f + 210f * i),
                    new Vector3(140f, 50f + 20f * i, 120f), i % 2 == 0 ? look.Hill : look.HillFar, LayerTable.Default, collider: false);
                hill.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * (0.4f + 0.3f * i));
            }
        }
        LevelKit.DeathZone(new Vector3(0f, RailTop - 10f, 200f), new Vector3(800f, 8f, 1200f));
    }

    /// <summary>The level's materials, made once per build.</summary>
    private sealed class TrainLooks
    {
        public readonly Material Roof = new("WagonRoof")
        {
            Color = Color4.White,
            MainTexture = Stripes(Color4.FromHex("#8E98A3"), Color4.FromHex("#9AA4AF")),
            MainTextureScale = new Vector2(8f, 1f),
        };
        public readonly Material Door = new("WagonDoor") { Color = Color4.FromHex("#5A2A26"), Outline = false };
        public readonly Material Body = new("WagonBody") { Color = Color4.FromHex("#C8423A") };
        public readonly Material BodyAlt = new("WagonBodyAlt") { Color = Color4.FromHex("#D9683A") };
        public readonly Material Windows = new("WagonWindows")
        {
            Color = Color4.White,
            Outline = false,
            MainTexture = Stripes(Color4.FromHex("#F3E6C4"), Color4.FromHex("#3E5A7A")),
            MainTextureScale = new Vector2(9f, 1f),
        };
        public readonly Material Bogie = new("Bogie") { Color = Color4.FromHex("#2B2D33") };
        public readonly Material Engine = new("Locomotive") { Color = Color4.FromHex("#2F6E8E") };
        public readonly Material Stripe = new("EngineStripe") { Color = Color4.FromHex("#F6C431"), Outline = false };
        public readonly Material Glass = new("CabGlass") { Color = Color4.FromHex("#BFE3F5"), EmissionColor = new Color4(0.12f, 0.18f, 0.25f), Outline = false };
        public readonly Material Deck = new("BridgeDeck")
        {
            Color = Color4.White,
            Outline = false,
            MainTexture = Stripes(Color4.FromHex("#6F6A63"), Color4.FromHex("#7E776E")),
            MainTextureScale = new Vector2(160f, 1f),
        };
        public readonly Material Railing = new("BridgeRailing")
        {
            Color = Color4.White,
            MainTexture = Stripes(Color4.FromHex("#5B6B7A"), Color4.FromHex("#9AA8B5")),
            MainTextureScale = new Vector2(60f, 1f),
        };
        public readonly Material Girder = new("BridgeGirder") { Color = Color4.FromHex("#4E5C6A") };
        public readonly Material Pier = new("BridgePier") { Color = Color4.FromHex("#A99F92"), Outline = false };
        public readonly Material Ballast = new("Ballast") { Color = Color4.FromHex("#8A8178"), Outline = false };
        public readonly Material Rail = new("Rail") { Color = Color4.FromHex("#C9D0D8"), Outline = false };
        public readonly Material River = new("River", ShadingModel.Unlit)
        {
            Color = Color4.White,
            Outline = false,
            MainTexture = Stripes(Color4.FromHex("#3D89B8"), Color4.FromHex("#4794C2")),
            MainTextureScale = new Vector2(30f, 1f),
        };
        public readonly Material Hill = new("Hill") { Color = Color4.FromHex("#7DBA6A"), Outline = false };
        public readonly Material HillFar = new("HillFar") { Color = Color4.FromHex("#9CC98C"), Outline = false };

        private Material? sleepers;

        // bars across the texture's first axis: half one colour, half the other
        private static Texture Stripes(Color4 a, Color4 b)
        {
            const int size = 16;
            var colors = new Color4[size * size];
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                    colors[y * size + x] = x < size / 2 ? a : b;
            return Texture.FromPixels(size, size, colors);
        }

        // one sleeper a unit and a half, as stripes across the track
        public Material Sleepers(float length) => sleepers ??= new Material("Sleepers")
        {
            Color = Color4.White,
            Outline = false,
            MainTexture = Stripes(Color4.FromHex("#6B4B32"), Color4.FromHex("#8A8178")),
            MainTextureScale = new Vector2(length / 3f, 1f),
        };
    }
}

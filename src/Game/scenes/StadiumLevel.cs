using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Input;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Scenes;

/// <summary>
/// Level 6, "Level_6_Stadium": a football pitch inside its stands. The goal at the far end swallows whoever is
/// thrown into it; a row of spring traps lies across the middle, two acid puddles flank the goal, and two jump
/// springs in the home corners fling a walker over the traps. The player and four opponents on navigation movers,
/// who pair off and fight each other before they turn on the player.
/// </summary>
public sealed class StadiumLevel : ISceneBuilder
{
    public const int Number = 6;
    public const float HalfWidth = 16f;
    public const float HalfLength = 22f;
    public const float GoalHalfWidth = 6f;
    public const float GoalHeight = 5f;
    public const float GoalDepth = 4f;
    /// <summary>How far in front of the goal line the goal still swallows a body (the striped band marks it).</summary>
    public const float GoalMouth = 2f;
    public const float TrapRowZ = 3f;
    public const int TrapCount = 7;
    public const float TrapSpacing = 4f;
    public const float GutterWidth = 1.6f;

    public int BuildIndex => Number;
    public string Name => SceneCatalog.NameOf(Number);

    public static readonly Vector3 PlayerStart = new(0f, 0f, -14f);
    public static readonly Vector3[] OpponentStarts = { new(-5f, 0f, 11f), new(5f, 0f, 11f), new(-8f, 0f, -4f), new(8f, 0f, -4f) };
    public static readonly Color4[] OpponentColors = { Color4.FromHex("#F2665A"), Color4.FromHex("#8FD151"), Color4.FromHex("#A77BDB"), Color4.FromHex("#F8C43F") };
    public static readonly Vector3[] AcidSpots = { new(-11.5f, 0.02f, 15f), new(11.5f, 0.02f, 15f) };
    public static readonly Vector3[] SpringSpots = { new(-12f, 0.3f, -15f), new(12f, 0.3f, -15f) };
    public static readonly Vector3[] SpringLandings = { new(-5f, 0f, 12f), new(5f, 0f, 12f) };

    /// <summary>The goal line's centre; the goal's net lies beyond it.</summary>
    public static Vector3 GoalLine => new(0f, 0f, HalfLength);

    public void Build(Scene scene)
    {
        LevelKit.EnsureBootManagers();
        var look = new StadiumLooks();
        var area = BuildPitch(look);
        BuildStands(look);
        BuildStandsKillZones();
        BuildGoal(look);
        BuildTraps(look);
        for (int i = 0; i < AcidSpots.Length; i++) HazardsSandbox.BuildAcidPool(AcidSpots[i]).Transform.LocalScale = new Vector3(0.8f, 1f, 1.3f);
        // acid gutters between the touchlines and the boards: a body thrown wide lands in them
        for (int side = -1; side <= 1; side += 2)
            HazardsSandbox.BuildAcidPool(new Vector3(side * (HalfWidth + 1f), 0.02f, -1f)).Transform.LocalScale = new Vector3(GutterWidth / 5f, 1f, (2f * HalfLength - 2f) / 3f);
        for (int i = 0; i < SpringSpots.Length; i++) HazardsSandbox.BuildJumpSpring(SpringSpots[i], SpringLandings[i]).Transform.Parent!.GetComponent<JumpSpring>()!.Angle = 55f;

        LevelKit.AddLevelManager(area, Number, fullTimeScore: 900);
        var joystick = new GameObject("JoystickPanel").AddComponent<Joystick>();
        var player = CharacterBuilder.Build(new CharacterOptions { Name = "Player", Player = true, Position = PlayerStart, YawDegrees = 0f });
        // a player thrown up into the stands is out of play: it comes back to the pitch where it started
        player.GetComponentInChildren<PlayerBrain>()!.GameObject.AddComponent<CharacterControls>().checkPoint = PlayerStart;
        var spawnPoints = new List<Transform> { LevelKit.Marker("SpawnPoint_Player", PlayerStart).Transform };
        for (int i = 0; i < OpponentStarts.Length; i++)
        {
            LevelKit.BuildOpponent("Opponent_" + (i + 1), OpponentStarts[i], 180f, OpponentColors[i], LevelKit.MoverKind.Navigation);
            spawnPoints.Add(LevelKit.Marker("SpawnPoint_" + (i + 1), OpponentStarts[i]).Transform);
        }
        var weaponAt = new Vector3(-4f, 1f, -9f);
        LevelKit.Marker("WeaponSpawnPoint", weaponAt);
        LevelKit.AddDressing(weaponAt);
        // the bot scores: it carries a body to just in front of the goal and lets go
        for (int i = -1; i <= 1; i++)
            LevelKit.Marker(AutoplayRunner.ThrowPointName, GoalLine + new Vector3(3.5f * i, 0f, -3f));

        // high enough that the goal at the far end shows over the fight
        LevelKit.AddRoundManagers(spawnPoints.ToArray(), player, joystick, new Vector3(0f, 19f, -18f));
        var camera = GameObject.FindWithTag(Camera.MainCameraTag)?.GetComponent<Camera>();
        if (camera != null) camera.BackgroundColor = Color4.FromHex("#7FB8E8");
    }

    /// <summary>The striped grass with its lines and the boards round it; returns the playable area (the pitch).</summary>
    private static MeshRenderer BuildPitch(StadiumLooks look)
    {
        LevelKit.Solid("Pitch", new Vector3(0f, -0.5f, 0f), new Vector3(2f * HalfWidth + 4f, 1f, 2f * HalfLength + 4f), look.Grass, GameLayers.Ground);
        // touchlines, goal lines, halfway line, the centre circle and the box in front of the goal
        Line("TouchLineL", new Vector3(-HalfWidth, 0f, 0f), new Vector3(0.25f, 0f, 2f * HalfLength), look);
        Line("TouchLineR", new Vector3(HalfWidth, 0f, 0f), new Vector3(0.25f, 0f, 2f * HalfLength), look);
        Line("GoalLineFar", new Vector3(0f, 0f, HalfLength), new Vector3(2f * HalfWidth, 0f, 0.25f), look);
        Line("GoalLineNear", new Vector3(0f, 0f, -HalfLength), new Vector3(2f * HalfWidth, 0f, 0.25f), look);
        Line("Halfway", new Vector3(0f, 0f, -7f), new Vector3(2f * HalfWidth, 0f, 0.25f), look);
        Line("BoxFront", new Vector3(0f, 0f, HalfLength - 8f), new Vector3(2f * GoalHalfWidth + 8f, 0f, 0.25f), look);
        Line("BoxLeft", new Vector3(-GoalHalfWidth - 4f, 0f, HalfLength - 4f), new Vector3(0.25f, 0f, 8f), look);
        Line("BoxRight", new Vector3(GoalHalfWidth + 4f, 0f, HalfLength - 4f), new Vector3(0.25f, 0f, 8f), look);
        var ring = Primitives.Create(PrimitiveType.Cylinder, "CentreCircle", material: look.LineMaterial);
        ring.Transform.Position = new Vector3(0f, 0.005f, -7f);
        ring.Transform.LocalScale = new Vector3(9f, 0.005f, 9f);
        var inner = Primitives.Create(PrimitiveType.Cylinder, "CentreCircleInner", material: look.GrassPlain);
        inner.Transform.Position = new Vector3(0f, 0.012f, -7f);
        inner.Transform.LocalScale = new Vector3(8.5f, 0.005f, 8.5f);

        // advertising boards along the touchlines and behind the near goal line: the pitch's walls
        float boardH = 1.4f;
        LevelKit.Solid("BoardsLeft", new Vector3(-HalfWidth - 2f, boardH * 0.5f, 0f), new Vector3(0.4f, boardH, 2f * HalfLength + 4f), look.Boards, LayerTable.Default);
        LevelKit.Solid("BoardsRight", new Vector3(HalfWidth + 2f, boardH * 0.5f, 0f), new Vector3(0.4f, boardH, 2f * HalfLength + 4f), look.Boards, LayerTable.Default);
        LevelKit.Solid("BoardsNear", new Vector3(0f, boardH * 0.5f, -HalfLength - 2f), new Vector3(2f * HalfWidth + 4f, boardH, 0.4f), look.Boards, LayerTable.Default);
        // beside the goal on the far line
        float near = GoalHalfWidth + 0.4f, outer = HalfWidth + 2.2f;
        for (int side = -1; side <= 1; side += 2)
            LevelKit.Solid("BoardsFar", new Vector3(side * (near + outer) * 0.5f, boardH * 0.5f, HalfLength + 1f), new Vector3(outer - near, boardH, 0.4f), look.Boards, LayerTable.Default);

        // corner flags sway in the wind
        for (int cx = -1; cx <= 1; cx += 2)
            for (int cz = -1; cz <= 1; cz += 2)
            {
                var flag = new GameObject("CornerFlag");
                flag.Transform.Position = new Vector3(cx * HalfWidth, 0f, cz * HalfLength);
                var pole = Primitives.Create(PrimitiveType.Cube, "Pole", flag.Transform, look.Post);
                pole.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
                pole.Transform.LocalScale = new Vector3(0.1f, 2f, 0.1f);
                var cloth = Primitives.Create(PrimitiveType.Cube, "Cloth", flag.Transform, look.Flag);
                cloth.Transform.LocalPosition = new Vector3(0.35f, 1.75f, 0f);
                cloth.Transform.LocalScale = new Vector3(0.6f, 0.45f, 0.04f);
                var sway = flag.AddComponent<Pendulum>();
                sway.limit = 8f;
                sway.randomStart = true;
            }

        var areaObject = Primitives.Create(PrimitiveType.Cube, "PlayableArea", material: new Material("Area") { Outline = false });
        areaObject.Transform.LocalScale = new Vector3(2f * HalfWidth, 0.01f, 2f * HalfLength);
        var area = areaObject.GetComponent<MeshRenderer>()!;
        area.Enabled = false;
        return area;
    }

    private static void Line(string name, Vector3 at, Vector3 size, StadiumLooks look) =>
        LevelKit.Solid(name, at + new Vector3(0f, 0.01f, 0f), size + new Vector3(0f, 0.02f, 0f), look.LineMaterial, LayerTable.Default, collider: false);

    /// <summary>Tiered stands with their crowd on three sides, floodlights at the far corners.</summary>
    private static void BuildStands(StadiumLooks look)
    {
        for (int tier = 0; tier < 3; tier++)
        {
            float rise = 2.2f * (tier + 1), step = 4f * tier;
            for (int side = -1; side <= 1; side += 2)
                LevelKit.Solid("StandSide", new Vector3(side * (HalfWidth + 5f + step), rise * 0.5f, 2f), new Vector3(4f, rise, 2f * HalfLength + 12f), look.Crowd(tier), LayerTable.Default);
            LevelKit.Solid("StandEnd", new Vector3(0f, rise * 0.5f + 1f, HalfLength + GoalDepth + 3f + step), new Vector3(2f * HalfWidth + 10f + 8f * tier, rise, 4f), look.Crowd(tier), LayerTable.Default);
        }
        for (int side = -1; side <= 1; side += 2)
        {
            // the team benches on the first tier by the halfway line
            LevelKit.Solid("TeamBench", new Vector3(side * (HalfWidth + 4.2f), 2.4f, -7f), new Vector3(0.8f, 0.4f, 6f), look.BenchSeat, LayerTable.Default, collider: false)
                .AddComponent<Bench>();
            LevelKit.Solid("BenchBack", new Vector3(side * (HalfWidth + 4.7f), 3f, -7f), new Vector3(0.2f, 1f, 6f), look.BenchSeat, LayerTable.Default, collider: false);
        }
        LevelKit.Solid("StandRoofL", new Vector3(-HalfWidth - 12f, 9.5f, 2f), new Vector3(6f, 0.4f, 2f * HalfLength + 12f), look.StandRoof, LayerTable.Default, collider: false);
        LevelKit.Solid("StandRoofR", new Vector3(HalfWidth + 12f, 9.5f, 2f), new Vector3(6f, 0.4f, 2f * HalfLength + 12f), look.StandRoof, LayerTable.Default, collider: false);
        for (int side = -1; side <= 1; side += 2)
        {
            var x = side * (HalfWidth + 14f);
            LevelKit.Solid("FloodlightMast", new Vector3(x, 9f, HalfLength + 10f), new Vector3(0.6f, 18f, 0.6f), look.Post, LayerTable.Default, collider: false);
            LevelKit.Solid("FloodlightHead", new Vector3(x, 18.5f, HalfLength + 10f), new Vector3(4f, 2f, 0.6f), look.Lamp, LayerTable.Default, collider: false);
        }
    }

    /// <summary>Volumes over the stands, seen by characters only, that send the player back onto the pitch.</summary>
    private static void BuildStandsKillZones()
    {
        const float height = 30f;
        for (int side = -1; side <= 1; side += 2)
            KillZoneBox("StandsKillZone", new Vector3(side * (HalfWidth + 3f + StandsDepth * 0.5f), height * 0.5f + 0.6f, 2f), new Vector3(StandsDepth, height, 2f * HalfLength + 16f));
        KillZoneBox("StandsKillZone", new Vector3(0f, height * 0.5f + 0.6f, HalfLength + GoalDepth + 1f + StandsDepth * 0.5f), new Vector3(2f * HalfWidth + 2f * StandsDepth, height, StandsDepth));
    }

    private const float StandsDepth = 20f;

    private static void KillZoneBox(string name, Vector3 center, Vector3 size)
    {
        var go = new GameObject(name) { Layer = LayerTable.IgnoreRaycast };
        go.Transform.Position = center;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        go.AddComponent<KillZone>();
    }

    /// <summary>Posts, crossbar and net, the swallowing volume behind the line and the striped band that warns of it.</summary>
    private static void BuildGoal(StadiumLooks look)
    {
        var goal = new GameObject("FootballGoal");
        goal.Transform.Position = GoalLine;
        var t = goal.Transform;
        var line = GoalLine;
        for (int side = -1; side <= 1; side += 2)
        {
            LevelKit.Solid("Post", line + new Vector3(side * GoalHalfWidth, GoalHeight * 0.5f, 0f), new Vector3(0.35f, GoalHeight, 0.35f), look.Post, LayerTable.Default, t);
            LevelKit.Solid("SideNet", line + new Vector3(side * GoalHalfWidth, GoalHeight * 0.5f, GoalDepth * 0.5f), new Vector3(0.06f, GoalHeight, GoalDepth), look.Net, LayerTable.Default, t);
        }
        LevelKit.Solid("Crossbar", line + new Vector3(0f, GoalHeight, 0f), new Vector3(2f * GoalHalfWidth + 0.35f, 0.35f, 0.35f), look.Post, LayerTable.Default, t, collider: false);
        LevelKit.Solid("BackNet", line + new Vector3(0f, GoalHeight * 0.5f, GoalDepth), new Vector3(2f * GoalHalfWidth, GoalHeight, 0.06f), look.Net, LayerTable.Default, t);
        LevelKit.Solid("TopNet", line + new Vector3(0f, GoalHeight, GoalDepth * 0.5f), new Vector3(2f * GoalHalfWidth, 0.06f, GoalDepth), look.Net, LayerTable.Default, t, collider: false);
        // a half body whose time ends in the goal is swallowed too: its parts lose their colliders on the floor and the limp body drops through
        LevelKit.Solid("GoalFloor", line + new Vector3(0f, -0.5f, GoalDepth * 0.5f), new Vector3(2f * GoalHalfWidth, 1f, GoalDepth), look.GrassPlain, GameLayers.Ground, t)
            .AddComponent<ColliderRemover>();
        LevelKit.EdgeRim("GoalMouthRim", line + new Vector3(0f, 0.03f, -GoalMouth * 0.5f), new Vector3(2f * GoalHalfWidth, 0.04f, GoalMouth)).Transform.SetParent(t);

        // seen only by characters (the sight layer), from the band in front of the line to the net
        var mouth = new GameObject("GoalMouth", t) { Layer = LayerTable.IgnoreRaycast };
        mouth.Transform.Position = line + new Vector3(0f, GoalHeight * 0.5f, (GoalDepth - GoalMouth) * 0.5f);
        var box = mouth.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2f * GoalHalfWidth - 0.4f, GoalHeight, GoalDepth + GoalMouth);
        var gate = mouth.AddComponent<FootballGate>();
        gate.goalVfx = VfxManager.CreateBurst(goal, "GoalVfx", Color4.FromHex("#FFFFFF"), 32);
    }

    /// <summary>The row of spring traps across the middle, laid out by its placer from the first trap.</summary>
    private static void BuildTraps(StadiumLooks look)
    {
        var row = new GameObject("TrapRow");
        row.Transform.Position = new Vector3(-TrapSpacing * (TrapCount - 1) * 0.5f, 0.02f, TrapRowZ);
        for (int i = 0; i < TrapCount; i++)
        {
            var trap = HazardsSandbox.BuildSpringTrap(row.Transform.Position);
            trap.Transform.Parent!.SetParent(row.Transform);
            // a warning plate, not a puddle
            var plate = trap.GetComponent<MeshRenderer>();
            if (plate != null) plate.SharedMaterial = look.TrapPlate;
        }
        row.AddComponent<StudiumTrapsPlacer>().space = new Vector3(TrapSpacing, 0f, 0f);
    }

    /// <summary>The level's materials, made once per build.</summary>
    private sealed class StadiumLooks
    {
        public readonly Material Grass = new("PitchGrass")
        {
            Color = Color4.White,
            Outline = false,
            MainTexture = Stripes(Color4.FromHex("#5DB548"), Color4.FromHex("#6CC455")),
            MainTextureScale = new Vector2(7f, 1f),
        };
        public readonly Material GrassPlain = new("GrassPlain") { Color = Color4.FromHex("#64BD4E"), Outline = false };
        public readonly Material LineMaterial = new("PitchLine", ShadingModel.Unlit) { Color = Color4.FromHex("#F4F7F2"), Outline = false };
        public readonly Material Boards = new("Boards")
        {
            Color = Color4.White,
            MainTexture = Stripes(Color4.FromHex("#1F6FD1"), Color4.FromHex("#F2F2F2")),
            MainTextureScale = new Vector2(10f, 1f),
        };
        public readonly Material Post = new("GoalPost") { Color = Color4.FromHex("#F7F7F7") };
        public readonly Material Net = new("GoalNet")
        {
            Color = Color4.White,
            Outline = false,
            MainTexture = Texture.Checker(2, Color4.FromHex("#E9EEF2"), Color4.FromHex("#B8C2CC"), 4),
            MainTextureScale = new Vector2(6f, 5f),
        };
        public readonly Material TrapPlate = new("TrapPlate") { Color = Color4.FromHex("#E8553D"), EmissionColor = new Color4(0.12f, 0.03f, 0.02f) };
        public readonly Material Flag = new("CornerFlagCloth") { Color = Color4.FromHex("#F2465A") };
        public readonly Material BenchSeat = new("BenchSeat") { Color = Color4.FromHex("#3C4A5A") };
        public readonly Material StandRoof = new("StandRoof") { Color = Color4.FromHex("#D8DDE3"), Outline = false };
        public readonly Material Lamp = new("Floodlight") { Color = Color4.FromHex("#FFF6C8"), EmissionColor = new Color4(0.6f, 0.58f, 0.4f) };

        private readonly Material?[] crowd = new Material?[3];

        // each tier its own seat colour, split into blocks by the aisles
        public Material Crowd(int tier) => crowd[tier] ??= new Material("Crowd" + tier)
        {
            Color = Color4.White,
            Outline = false,
            MainTexture = tier == 1
                ? Stripes(Color4.FromHex("#C8423A"), Color4.FromHex("#B23A33"))
                : Stripes(Color4.FromHex("#2D5DA8"), Color4.FromHex("#F8C43F")),
            MainTextureScale = new Vector2(tier == 1 ? 8f : 16f, 1f),
        };

        private static Texture Stripes(Color4 a, Color4 b)
        {
            const int size = 16;
            var colors = new Color4[size * size];
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                    colors[y * size + x] = x < size / 2 ? a : b;
            return Texture.FromPixels(size, size, colors);
        }
    }
}

using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Input;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Scenes;

/// <summary>
/// Level 12, "Level_8_Airliner": a white wide-body airliner flying through the clouds, seen from above its right side. The fight is
/// on the fuselage's back; the swept wings lie lower on either side, each with a spring that throws whoever stands on
/// it back up onto the fuselage. The engines under the wings shred whoever falls into them, and every other edge
/// drops into the sky.
/// </summary>
public sealed class AirlinerLevel : ISceneBuilder
{
    public const int Number = 12;

    // The plane is built in its own frame (nose along +z, right wing along +x) and then turned so that it flies
    // diagonally away up the screen: the camera looks along +z, so the fuselage runs across the tall view with its
    // windowed side, both wings and the nose ahead in sight.
    public static readonly Quaternion Heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.75f);

    /// <summary>The fuselage's cross-section: a rounded square, flat enough on top to fight on; its top is at height 0.</summary>
    public const float HullHalfWidth = 5f, HullHalfHeight = 4.5f, HullRoundness = 4f;
    public const float HullCentreY = -HullHalfHeight;
    /// <summary>The straight part of the fuselage, tail to nose.</summary>
    public const float BarrelRear = -19f, BarrelFront = 18.5f;

    /// <summary>The wings' walking tops lie this far below the fuselage's back.</summary>
    public const float WingTop = -5f;
    public const float WingChord = 7.5f, WingLength = 24f, WingThickness = 0.8f;
    public const float WingSweepDegrees = 27f;
    /// <summary>The wing's root, at mid-chord, inside the fuselage.</summary>
    public const float WingRootX = 3.5f, WingRootZ = 2.5f;
    /// <summary>How far out along each wing its engine and its spring sit.</summary>
    public const float EngineSpan = 9f, SpringSpan = 13f;
    public const float NacelleRadius = 1.6f, NacelleLength = 7.5f;
    public const float KillHeight = -22f;

    public int BuildIndex => Number;
    public string Name => SceneCatalog.NameOf(Number);

    public static readonly Vector3 CameraOffset = new(0f, 24f, -22f);
    public static readonly Vector3 PlayerStart = World(new Vector3(0f, 0f, -4f));
    /// <summary>Two opponents on the fuselage, one out on each wing.</summary>
    public static readonly Vector3[] OpponentStarts =
    {
        World(new Vector3(-1.2f, 0f, 6f)), World(new Vector3(1.2f, 0f, 10f)),
        World(WingPoint(-1, 18f, 0f)), World(WingPoint(1, 18f, 0f)),
    };
    public static readonly AirBusArea.airbusArea[] OpponentAreas =
    {
        AirBusArea.airbusArea.middle, AirBusArea.airbusArea.middle, AirBusArea.airbusArea.left, AirBusArea.airbusArea.right,
    };
    public static readonly Color4[] OpponentColors = { Color4.FromHex("#F2665A"), Color4.FromHex("#8FD151"), Color4.FromHex("#A77BDB"), Color4.FromHex("#F8C43F") };

    /// <summary>A point of the plane's own frame where it stands in the level.</summary>
    public static Vector3 World(Vector3 local) => Vector3.Transform(local, Heading);

    /// <summary>Along a wing (side -1 left, 1 right) from its root: <paramref name="span"/> outward, <paramref name="forward"/> toward its leading edge.</summary>
    public static Vector3 WingPoint(int side, float span, float forward) =>
        new Vector3(side * WingRootX, WingTop, WingRootZ) + WingAxis(side) * span + WingForward(side) * forward;

    private static float Sweep => WingSweepDegrees * MathF.PI / 180f;
    private static Vector3 WingAxis(int side) => new(side * MathF.Cos(Sweep), 0f, -MathF.Sin(Sweep));
    private static Vector3 WingForward(int side) => new(side * MathF.Sin(Sweep), 0f, MathF.Cos(Sweep));

    /// <summary>The middle of engine <paramref name="side"/>'s nacelle, its intake 2.8 units ahead of the wing's leading edge.</summary>
    public static Vector3 EngineCentre(int side)
    {
        var p = WingPoint(side, EngineSpan, 0f);
        float leadingEdge = LeadingEdgeZ(p.X);
        return new Vector3(p.X, WingTop - WingThickness - 0.5f - NacelleRadius, leadingEdge + 2.8f - NacelleLength * 0.5f);
    }

    /// <summary>The wing's leading edge, as height-free z at a given x of the plane's frame.</summary>
    public static float LeadingEdgeZ(float x)
    {
        int side = x < 0f ? -1 : 1;
        var root = WingPoint(side, 0f, WingChord * 0.5f);
        return root.Z - (MathF.Abs(x) - MathF.Abs(root.X)) * MathF.Tan(Sweep);
    }

    public void Build(Scene scene)
    {
        LevelKit.EnsureBootManagers();
        var plane = new GameObject("Airliner");
        var built = AirlinerParts.Plane(plane.Transform);
        LevelKit.AddLevelManager(built.area, Number, fullTimeScore: 900);
        var joystick = new GameObject("JoystickPanel").AddComponent<Joystick>();

        var player = CharacterBuilder.Build(new CharacterOptions { Name = "Player", Player = true, Position = PlayerStart, YawDegrees = 0f });
        Ride(player, plane.Transform, AirBusArea.airbusArea.middle);
        var spawnPoints = new List<Transform> { LevelKit.Marker("SpawnPoint_Player", PlayerStart).Transform };
        for (int i = 0; i < OpponentStarts.Length; i++)
        {
            var o = LevelKit.BuildOpponent("Opponent_" + (i + 1), OpponentStarts[i], 180f, OpponentColors[i], LevelKit.MoverKind.Physical);
            var brain = Ride(o, plane.Transform, OpponentAreas[i]);
            brain.AddComponent<AiSpecialAirbus>();
            spawnPoints.Add(LevelKit.Marker("SpawnPoint_" + (i + 1), OpponentStarts[i]).Transform);
        }
        // the opponents' picture of the plane wakes once every character carries its area
        var data = new GameObject(nameof(AiDataAirbus));
        data.SetActive(false);
        var airbus = data.AddComponent<AiDataAirbus>();
        airbus.leftWingSpring = built.leftSpring;
        airbus.rightWingSpring = built.rightSpring;
        data.SetActive(true);
        var weapon = World(new Vector3(1.5f, 1f, 2f));
        LevelKit.Marker("WeaponSpawnPoint", weapon);
        LevelKit.AddDressing(weapon);
        AddThrowPoints(plane.Transform);
        var guide = new GameObject(nameof(AirlinerGuide)).AddComponent<AirlinerGuide>();
        guide.leftSpring = built.leftSpring;
        guide.rightSpring = built.rightSpring;
        guide.deckMiddle = World(new Vector3(0f, 0f, 0f));

        LevelKit.AddRoundManagers(spawnPoints.ToArray(), player, joystick, CameraOffset);
        AiManager.Instance.SpecialActions = true;
        var camera = GameObject.FindWithTag(Camera.MainCameraTag)?.GetComponent<Camera>();
        if (camera != null) camera.BackgroundColor = Color4.FromHex("#6FB1EC");
    }

    private static GameObject Ride(GameObject character, Transform plane, AirBusArea.airbusArea area)
    {
        var brain = character.GetComponentInChildren<Brain>(true)!.GameObject;
        var child = brain.AddComponent<AirbusChild>();
        child.plane = plane;
        child.Area = area;
        return brain;
    }

    // The bot carries bodies off the fuselage's sides clear of the wings, and off the wings' leading edges over the engines.
    private static void AddThrowPoints(Transform plane)
    {
        float shoulder = HullHalfWidth - 2.2f;
        ReadOnlySpan<float> along = [12f, 16f, -10f, -14f];
        for (int side = -1; side <= 1; side += 2)
        {
            foreach (float z in along)
                LevelKit.Marker(AutoplayRunner.ThrowPointName, World(new Vector3(side * shoulder, 0f, z))).Transform.SetParent(plane);
            var intake = EngineCentre(side);
            var edge = new Vector3(intake.X, WingTop, LeadingEdgeZ(intake.X) - 1.2f);
            LevelKit.Marker(AutoplayRunner.ThrowPointName, World(edge)).Transform.SetParent(plane);
            LevelKit.Marker(AutoplayRunner.ThrowPointName, World(WingPoint(side, WingLength - 2.5f, 0f))).Transform.SetParent(plane);
        }
    }
}

using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Input;
using RagBrawl.Engine.Navigation;
using RagBrawl.Engine.Rendering;
using RagBrawl.Game.Scenes;

namespace RagBrawl.Game.Level;

/// <summary>The pieces every level scene is made of: static blocks, kill zones, markers, opponents and the round's managers.</summary>
public static class LevelKit
{
    public enum MoverKind { Physical, Navigation, NavigationSimple, Truck }

    /// <summary>A level started on its own (from the command line or a test) gets the managers the first scene would have made.</summary>
    public static void EnsureBootManagers()
    {
        if (!GlobalData.instance.IsAlive()) BootManagers.Add();
    }

    public static LevelManager AddLevelManager(Renderer area, int level, int fullTimeScore)
    {
        var holder = new GameObject(nameof(LevelManager));
        var manager = holder.AddComponent<LevelManager>();
        manager.areaRenderer = area;
        manager.Level = level;
        manager.fullTimeScore = fullTimeScore;
        return manager;
    }

    /// <summary>A static block with its look and (unless told otherwise) a box collider of the same size.</summary>
    public static GameObject Solid(string name, Vector3 center, Vector3 size, Material material, int layer, Transform? parent = null, bool collider = true)
    {
        var go = Primitives.Create(PrimitiveType.Cube, name, parent, material);
        go.Layer = layer;
        go.Transform.Position = center;
        go.Transform.LocalScale = size;
        if (collider) go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>Length of one yellow and one dark stripe of an edge rim.</summary>
    public const float RimStripe = 1.2f;

    /// <summary>
    /// A striped hazard band lying on a floor along an open edge (world units, no collider), so that where the
    /// floor stops reads at a glance from the camera's height.
    /// </summary>
    public static GameObject EdgeRim(string name, Vector3 center, Vector3 size)
    {
        var material = new Material(name)
        {
            Color = Color4.White,
            Outline = false,
            MainTexture = StripeTexture(Color4.FromHex("#F6C431"), Color4.FromHex("#2C2A30")),
            // the cube's top face runs its first texture axis along z
            MainTextureScale = new Vector2(size.Z / RimStripe, size.X / RimStripe),
        };
        var go = Primitives.Create(PrimitiveType.Cube, name, material: material);
        go.Transform.Position = center;
        go.Transform.LocalScale = size;
        return go;
    }

    private static Texture StripeTexture(Color4 a, Color4 b)
    {
        const int size = 16;
        var colors = new Color4[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                colors[y * size + x] = ((x + y) / (size / 2) & 1) == 0 ? a : b;
        return Texture.FromPixels(size, size, colors);
    }

    /// <summary>A trigger volume on the death layer: whatever falls into it dies.</summary>
    public static GameObject DeathZone(Vector3 center, Vector3 size)
    {
        var go = new GameObject("DeathZone") { Layer = GameLayers.Death };
        go.Transform.Position = center;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return go;
    }

    public static GameObject Marker(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        return go;
    }

    /// <summary>
    /// The skin appliers and the weapon generator of a level, made after its characters: the player wears its
    /// current skin, the opponents random ones, and the current weapon comes at <paramref name="weaponSpawn"/>.
    /// </summary>
    public static ItemGenerator AddDressing(Vector3 weaponSpawn)
    {
        var generator = new GameObject(nameof(ItemGenerator));
        generator.Transform.Position = weaponSpawn;
        var items = generator.AddComponent<ItemGenerator>();
        new GameObject(nameof(SkinApplier)).AddComponent<SkinApplier>();
        new GameObject(nameof(SkinPicker)).AddComponent<SkinPicker>();
        return items;
    }

    /// <summary>An opponent: a rag-doll with an AI brain, its decision component and the chosen mover.</summary>
    public static GameObject BuildOpponent(string name, Vector3 at, float yaw, Color4 color, MoverKind mover)
    {
        return CharacterBuilder.Build(new CharacterOptions
        {
            Name = name,
            Position = at,
            YawDegrees = yaw,
            Color = color,
            MakeBrain = go =>
            {
                var brain = go.AddComponent<AiBrain>();
                go.AddComponent<AiActions>();
                AddMover(go, mover);
                go.AddComponent<AiProgressWatch>();
                return brain;
            },
        });
    }

    private static void AddMover(GameObject go, MoverKind kind)
    {
        if (kind == MoverKind.Physical)
        {
            go.AddComponent<AiPhsysicalMove>();
            return;
        }
        if (kind == MoverKind.Truck)
        {
            go.AddComponent<AiMoveTruck>();
            return;
        }
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Speed = AgentSpeed;
        agent.Acceleration = 24f;
        agent.StoppingDistance = 0.1f;
        agent.Radius = 0.6f;
        agent.Height = 2f * CharacterBuilder.MoverHalfHeight;
        // released at the intro by the AI manager
        agent.Enabled = false;
        if (kind == MoverKind.Navigation) go.AddComponent<AiNavmeshMove>();
        else go.AddComponent<AiMoveNavmeshSimple>();
    }

    public const float AgentSpeed = 7f;

    /// <summary>The level's navigation mesh, built on start from the ground colliders with everything else cut out.</summary>
    public static NavMeshSurface AddNavMesh()
    {
        var surface = new GameObject("NavMesh").AddComponent<NavMeshSurface>();
        surface.Settings = new NavMeshBuildSettings
        {
            AgentRadius = 0.7f,
            AgentHeight = 2f * CharacterBuilder.MoverHalfHeight,
            WalkableLayers = new LayerMask(1 << GameLayers.Ground),
        };
        return surface;
    }

    /// <summary>
    /// The round's managers, made after the characters so that their wake-up finds every brain: the safety net
    /// under the level, the rag-doll set-up with its spawn points, the AI manager, the brain list, the round flow, the screens and the camera.
    /// </summary>
    public static void AddRoundManagers(Transform[] spawnPoints, GameObject player, Joystick joystick, Vector3 cameraOffset)
    {
        spawnPoints = OpponentTopUp.Apply(spawnPoints, player);
        new GameObject(nameof(PhysicsLayer)).AddComponent<PhysicsLayer>();
        new GameObject(nameof(LevelBounds)).AddComponent<LevelBounds>();
        AddNavMesh();
        new GameObject(nameof(MissionsReportListener)).AddComponent<MissionsReportListener>();
        new GameObject(nameof(VfxManager)).AddComponent<VfxManager>();
        var puppets = new GameObject(nameof(PuppetsManager)).AddComponent<PuppetsManager>();
        puppets.manualSpawn = spawnPoints.Length > 0;
        puppets.manualSpawnPoints = spawnPoints;
        new GameObject(nameof(AiManager)).AddComponent<AiManager>();
        new GameObject(nameof(BrainFinder)).AddComponent<BrainFinder>();
        new GameObject(nameof(UIScoreCoin)).AddComponent<UIScoreCoin>();
        new GameObject(nameof(GameEvents)).AddComponent<GameEvents>().freezeUntilIntro = true;
        AcidHalves.PrepareIfAcid(player);
        LevelScreens.AddTo(UIManager.Create(joystick));

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.BackgroundColor = Color4.FromHex("#8EC5F0");
        var playerBrain = player.GetComponentInChildren<PlayerBrain>(true);
        var follow = cameraObject.AddComponent<FollowCamera>();
        follow.offset = cameraOffset;
        follow.target = playerBrain?.Transform;
        cameraObject.Transform.Position = player.Transform.Position + cameraOffset;
        cameraObject.Transform.LookAt(player.Transform.Position + new Vector3(0f, 0.8f, 0f));

        var light = new GameObject("Directional Light").AddComponent<Light>();
        light.Transform.Rotation = MathUtil.FromEulerDegrees(52f, 28f, 0f);

        // the glow is tuned when the level has loaded: only a glowing weapon keeps it on
        var postFx = new GameObject("PostFx");
        postFx.AddComponent<BloomEffect>();
        postFx.AddComponent<GlowSettings>();
    }
}

/// <summary>
/// Lays furniture out in its own units: every position and size is scaled by <paramref name="unit"/> world units per
/// furniture unit (the characters stand 3.6 units tall).
/// </summary>
public readonly struct FurnitureLayout(float unit)
{
    public float Unit => unit;

    /// <summary>A static block as <see cref="LevelKit.Solid"/> makes it, in furniture units.</summary>
    public GameObject Solid(string name, Vector3 center, Vector3 size, Material material, int layer, Transform? parent = null, bool collider = true) =>
        LevelKit.Solid(name, center * unit, size * unit, material, layer, parent, collider);

    public void Trolley(Vector3 at, Material frame, Material load)
    {
        var trolley = new GameObject("Trolley");
        trolley.Transform.Position = at * unit;
        var t = trolley.Transform;
        Solid("Top", at + new Vector3(0f, 0.85f, 0f), new Vector3(0.7f, 0.06f, 1.1f), frame, LayerTable.Default, t);
        Solid("Shelf", at + new Vector3(0f, 0.35f, 0f), new Vector3(0.7f, 0.05f, 1.1f), frame, LayerTable.Default, t, collider: false);
        Solid("Load", at + new Vector3(0f, 0.98f, 0.15f), new Vector3(0.45f, 0.2f, 0.5f), load, LayerTable.Default, t, collider: false);
        Solid("Handle", at + new Vector3(0f, 1.05f, -0.55f), new Vector3(0.7f, 0.05f, 0.05f), frame, LayerTable.Default, t, collider: false);
        for (int leg = 0; leg < 4; leg++)
        {
            var p = at + new Vector3((leg & 1) == 0 ? -0.3f : 0.3f, 0.45f, (leg & 2) == 0 ? -0.5f : 0.5f);
            Solid("Leg", p, new Vector3(0.05f, 0.85f, 0.05f), frame, LayerTable.Default, t, collider: false);
            var wheel = Primitives.Create(PrimitiveType.Sphere, "Wheel", t, frame);
            wheel.Transform.Position = new Vector3(p.X, 0.06f, p.Z) * unit;
            wheel.Transform.LocalScale = new Vector3(0.12f * unit);
        }
        // one collider for the whole cart body, so characters bump into it rather than walk through the legs
        var body = new GameObject("Body", t) { Layer = LayerTable.Default };
        body.Transform.Position = (at + new Vector3(0f, 0.5f, 0f)) * unit;
        body.AddComponent<BoxCollider>().Size = new Vector3(0.7f, 0.9f, 1.1f) * unit;
    }
}

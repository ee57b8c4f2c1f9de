using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Input;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Scenes;

/// <summary>
/// Level 9, "Level_9_Crane": two shipping containers hang high over a container yard, each from its own tower
/// crane. The cranes bring them together until they touch and pull them apart again; whoever is on the gap's edge
/// when they part, or is thrown off an end, falls to the yard far below and dies.
/// </summary>
public sealed class CraneLevel : ISceneBuilder
{
    public const int Number = 9;
    /// <summary>A container's roof, half across (x) and half along (z).</summary>
    public const float RoofHalfX = 2.6f;
    public const float RoofHalfZ = 7f;
    public const float ContainerHeight = 3f;
    /// <summary>Centre offset of each container from the middle when the cranes hold them together and apart.</summary>
    public const float CloseX = RoofHalfX + 0.1f;
    public const float FarX = RoofHalfX + 4.5f;
    public const float TowerX = 17f;
    public const float JibHeight = 13f;
    public const float YardLevel = -30f;

    public int BuildIndex => Number;
    public string Name => SceneCatalog.NameOf(Number);

    public static readonly Vector3 PlayerStart = new(-CloseX, 0f, -3f);
    /// <summary>Two opponents start on the right container, one on the player's.</summary>
    public static readonly Vector3[] OpponentStarts = { new(CloseX, 0f, 2f), new(CloseX, 0f, -4f), new(-CloseX, 0f, 4f) };
    public static readonly int[] OpponentRoofs = { 1, 1, 0 };
    public static readonly Color4[] OpponentColors = { Color4.FromHex("#F2665A"), Color4.FromHex("#8FD151"), Color4.FromHex("#A77BDB") };

    public void Build(Scene scene)
    {
        LevelKit.EnsureBootManagers();
        var left = BuildContainer(0, -1, Color4.FromHex("#C7442F"));
        var right = BuildContainer(1, 1, Color4.FromHex("#2F6FB5"));
        var area = BuildYard();
        LevelKit.AddLevelManager(area, Number, fullTimeScore: 900);
        var joystick = new GameObject("JoystickPanel").AddComponent<Joystick>();

        var player = CharacterBuilder.Build(new CharacterOptions { Name = "Player", Player = true, Position = PlayerStart, YawDegrees = 0f });
        player.GetComponentInChildren<PlayerBrain>(true)!.GameObject.AddComponent<ContainerRider>().CurrentWagonIndex = 0;
        var spawnPoints = new List<Transform> { LevelKit.Marker("SpawnPoint_Player", PlayerStart).Transform };
        for (int i = 0; i < OpponentStarts.Length; i++)
        {
            var o = LevelKit.BuildOpponent("Opponent_" + (i + 1), OpponentStarts[i], 180f, OpponentColors[i], LevelKit.MoverKind.Physical);
            var brain = o.GetComponentInChildren<AiBrain>(true)!.GameObject;
            brain.AddComponent<ContainerRider>().CurrentWagonIndex = OpponentRoofs[i];
            brain.GetComponent<AiPhsysicalMove>()!.RaycastBoundaries = true;
            brain.AddComponent<AiSpecialCrane>();
            spawnPoints.Add(LevelKit.Marker("SpawnPoint_" + (i + 1), OpponentStarts[i]).Transform);
        }
        var weaponAt = new Vector3(-CloseX, 1f, 1f);
        LevelKit.Marker("WeaponSpawnPoint", weaponAt);
        // the weapons are handed out on the left container wherever it hangs
        var generator = LevelKit.AddDressing(weaponAt);
        generator.Transform.SetParent(left.trolley!.Transform);
        left.trolley.weaponSpawn = generator;
        // the bot's drops move with the containers, so a guide tells it where they are
        new GameObject(nameof(CraneYardGuide)).AddComponent<CraneYardGuide>().trolleys = new[] { left.trolley, right.trolley };

        // the gap's watcher: a frozen body of its own, so the moving containers are tested against it
        var watcher = new GameObject(nameof(AiDataCrane));
        watcher.Transform.Position = new Vector3(0f, -ContainerHeight * 0.5f, 0f);
        var trigger = watcher.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(0.8f, 1f, 2f * RoofHalfZ - 2f);
        var body = watcher.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezeAll;
        var data = watcher.AddComponent<AiDataCrane>();
        data.aiBoundaries = new[] { left.innerBoundary!, right.innerBoundary! };

        LevelKit.AddRoundManagers(spawnPoints.ToArray(), player, joystick, new Vector3(0f, 15f, -16f));
        AiManager.Instance.SpecialActions = true;
        // nothing here stands still, so the level says where it ends: both containers at their farthest
        var reach = new Vector3(FarX + RoofHalfX, 0f, RoofHalfZ);
        LevelBounds.Instance.declared = Bounds.FromMinMax(new Vector3(-reach.X, -ContainerHeight - 1f, -reach.Z), new Vector3(reach.X, JibHeight, reach.Z));
    }

    private static Material Look(string name, string hex, bool outline = true) => new(name) { Color = Color4.FromHex(hex), Outline = outline };

    private sealed class Built
    {
        public GameObject? innerBoundary;
        public CraneTrolley? trolley;
    }

    // One container on its crane: the box with its ribbed sides, the striped roof edges, the AI's edge walls,
    // the roof trigger, the cables, and the tower crane that holds it from its own side of the yard.
    private static Built BuildContainer(int index, int side, Color4 color)
    {
        var built = new Built();
        var close = new Vector3(side * CloseX, -ContainerHeight * 0.5f, 0f);
        var far = new Vector3(side * FarX, -ContainerHeight * 0.5f, 0f);
        var ribs = new Material("ContainerSide" + index)
        {
            Color = color,
            MainTexture = Ribs(),
            MainTextureScale = new Vector2(2f * RoofHalfZ / 0.8f, 1f),
        };

        var container = new GameObject("Container" + index + "Carrier");
        container.Transform.Position = close;
        var c = container.Transform;
        var box = LevelKit.Solid(AiDataCrane.CONTAINER, close, new Vector3(2f * RoofHalfX, ContainerHeight, 2f * RoofHalfZ), ribs, GameLayers.Ground, parent: c, collider: false);
        box.AddComponent<BoxCollider>();
        var rb = container.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var door = Look("ContainerDoor" + index, "#2A2C31");
        LevelKit.Solid("Doors", close + new Vector3(0f, 0f, -RoofHalfZ - 0.03f), new Vector3(2f * RoofHalfX - 0.3f, ContainerHeight - 0.3f, 0.06f), door, LayerTable.Default, parent: c, collider: false);

        // the striped rim round the whole roof: every side of it is a drop
        const float rim = 0.6f;
        float top = 0.02f;
        Rim(c, "EdgeRimLeft" + index, new Vector3(close.X - RoofHalfX + rim * 0.5f, top, 0f), new Vector3(rim, 0.04f, 2f * RoofHalfZ));
        Rim(c, "EdgeRimRight" + index, new Vector3(close.X + RoofHalfX - rim * 0.5f, top, 0f), new Vector3(rim, 0.04f, 2f * RoofHalfZ));
        Rim(c, "EdgeRimFront" + index, new Vector3(close.X, top, -RoofHalfZ + rim * 0.5f), new Vector3(2f * RoofHalfX - 2f * rim, 0.04f, rim));
        Rim(c, "EdgeRimBack" + index, new Vector3(close.X, top, RoofHalfZ - rim * 0.5f), new Vector3(2f * RoofHalfX - 2f * rim, 0.04f, rim));

        // invisible walls the AI will not walk through; the inner one drops while the containers touch
        built.innerBoundary = Boundary(c, "AiBoundaryInner" + index, new Vector3(close.X - side * (RoofHalfX - 0.3f), 2f, 0f), new Vector3(0.1f, 4f, 2f * RoofHalfZ));
        Boundary(c, "AiBoundaryOuter" + index, new Vector3(close.X + side * (RoofHalfX - 0.3f), 2f, 0f), new Vector3(0.1f, 4f, 2f * RoofHalfZ));
        Boundary(c, "AiBoundaryFront" + index, new Vector3(close.X, 2f, -RoofHalfZ + 0.3f), new Vector3(2f * RoofHalfX, 4f, 0.1f));
        Boundary(c, "AiBoundaryBack" + index, new Vector3(close.X, 2f, RoofHalfZ - 0.3f), new Vector3(2f * RoofHalfX, 4f, 0.1f));

        var roofObject = new GameObject("Roof" + index, c);
        roofObject.Transform.Position = new Vector3(close.X, 0.05f, 0f);
        var roofTrigger = roofObject.AddComponent<BoxCollider>();
        roofTrigger.IsTrigger = true;
        roofTrigger.Size = new Vector3(2f * RoofHalfX, 1.2f, 2f * RoofHalfZ);
        var roof = roofObject.AddComponent<ContainerRoof>();
        roof.RoofIndex = index;
        roof.parentTarget = c;
        roof.roofArea = new Vector3(RoofHalfX, 0f, RoofHalfZ);

        var trolley = built.trolley = container.AddComponent<CraneTrolley>();
        trolley.closePosition = close;
        trolley.farPosition = far;
        trolley.roof = roof;
        // the two cranes keep different rhythms, each its own, so a round never settles into one pattern
        trolley.closeHold = index == 0 ? 6f : 6.5f;
        trolley.farHold = index == 0 ? 5f : 4.5f;

        BuildCrane(side, c, close);
        return built;
    }

    private static void Rim(Transform parent, string name, Vector3 at, Vector3 size)
    {
        var rim = LevelKit.EdgeRim(name, at, size);
        rim.Transform.SetParent(parent);
    }

    private static GameObject Boundary(Transform parent, string name, Vector3 at, Vector3 size)
    {
        var wall = new GameObject(name, parent) { Layer = GameLayers.AiBoundary };
        wall.Transform.Position = at;
        var box = wall.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        return wall;
    }

    private static Texture Ribs()
    {
        const int size = 16;
        var colors = new Color4[size * size];
        var dark = new Color4(0.72f, 0.72f, 0.74f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                colors[y * size + x] = x % 8 < 2 || y < 1 || y >= size - 1 ? dark : Color4.White;
        return Texture.FromPixels(size, size, colors);
    }

    // A tower crane on the yard: a yellow mast, the jib reaching over the middle, the counter-jib with its weight
    // and the operator's cab; the trolley's cables run down to the container and move with it.
    private static void BuildCrane(int side, Transform container, Vector3 containerAt)
    {
        var yellow = Look("CraneYellow", "#F2B51D");
        var dark = Look("CraneDark", "#33363D");
        var cab = new Material("CraneCab") { Color = Color4.FromHex("#E9EDF0"), EmissionColor = new Color4(0.1f, 0.12f, 0.14f) };
        var glass = new Material("CraneGlass") { Color = Color4.FromHex("#3D6480"), EmissionColor = new Color4(0.06f, 0.1f, 0.16f) };
        float x = side * TowerX;
        float mastHeight = JibHeight - YardLevel;
        LevelKit.Solid("CraneMast", new Vector3(x, YardLevel + mastHeight * 0.5f, 6f), new Vector3(1.6f, mastHeight, 1.6f), yellow, LayerTable.Default, collider: false);
        for (int k = 0; k < 9; k++)
            LevelKit.Solid("MastBrace", new Vector3(x, YardLevel + 3f + 4.6f * k, 6f), new Vector3(1.75f, 0.2f, 1.75f), dark, LayerTable.Default, collider: false);
        LevelKit.Solid("CraneBase", new Vector3(x, YardLevel + 0.6f, 6f), new Vector3(4f, 1.2f, 4f), dark, LayerTable.Default, collider: false);
        // the jib runs from behind the mast over the whole gap to the other crane's side
        float jibInner = -side * 3f, jibOuter = x + side * 8f;
        float jibMid = (jibInner + jibOuter) * 0.5f, jibLength = MathF.Abs(jibOuter - jibInner);
        LevelKit.Solid("Jib", new Vector3(jibMid, JibHeight, 6f + side * 0.9f), new Vector3(jibLength, 0.7f, 0.9f), yellow, LayerTable.Default, collider: false);
        LevelKit.Solid("JibTie", new Vector3(x, JibHeight + 2.2f, 6f), new Vector3(0.5f, 4.4f, 0.5f), yellow, LayerTable.Default, collider: false);
        LevelKit.Solid("Counterweight", new Vector3(x + side * 6.5f, JibHeight - 0.9f, 6f + side * 0.9f), new Vector3(2.4f, 1.8f, 1.4f), dark, LayerTable.Default, collider: false);
        LevelKit.Solid("Cab", new Vector3(x - side * 1.4f, JibHeight - 1.2f, 6f), new Vector3(1.6f, 1.6f, 1.8f), cab, LayerTable.Default, collider: false);
        LevelKit.Solid("CabGlass", new Vector3(x - side * 2.22f, JibHeight - 1.1f, 6f), new Vector3(0.05f, 0.9f, 1.4f), glass, LayerTable.Default, collider: false);

        // four cables from the roof's corners up to the trolley, riding with the container
        float roofY = containerAt.Y + ContainerHeight * 0.5f;
        float hoistLength = JibHeight - roofY;
        for (int corner = 0; corner < 4; corner++)
        {
            float cx = containerAt.X + ((corner & 1) == 0 ? -1f : 1f) * (RoofHalfX - 0.15f);
            float cz = ((corner & 2) == 0 ? -1f : 1f) * (RoofHalfZ - 0.15f);
            LevelKit.Solid("Hoist", new Vector3(cx, roofY + hoistLength * 0.5f, cz), new Vector3(0.1f, hoistLength, 0.1f), dark, LayerTable.Default, parent: container, collider: false);
        }
        // the cables hang from a spreader frame of two thin beams: a solid slab the roof's size hid the roof from the camera
        for (int end = -1; end <= 1; end += 2)
            LevelKit.Solid("Spreader", new Vector3(containerAt.X, JibHeight - 0.55f, end * (RoofHalfZ - 0.15f)), new Vector3(2f * RoofHalfX, 0.35f, 0.35f), dark, LayerTable.Default, parent: container, collider: false);
    }

    // The yard far below: asphalt with lane lines, stacks of containers in rows, and the kill zone over it.
    private static MeshRenderer BuildYard()
    {
        var asphalt = new Material("Yard")
        {
            Color = Color4.FromHex("#5B6470"),
            Outline = false,
            MainTexture = Texture.Checker(2, Color4.White, new Color4(0.93f, 0.94f, 0.96f), 16),
            MainTextureScale = new Vector2(20f, 20f),
        };
        LevelKit.Solid("YardGround", new Vector3(0f, YardLevel - 0.5f, 0f), new Vector3(160f, 1f, 160f), asphalt, LayerTable.Default, collider: false);
        var line = Look("LaneLine", "#F4D35E", outline: false);
        for (int i = -3; i <= 3; i++)
            LevelKit.Solid("LaneLine", new Vector3(i * 9f, YardLevel + 0.02f, 0f), new Vector3(0.4f, 0.04f, 120f), line, LayerTable.Default, collider: false);

        string[] stackColors = { "#D9822B", "#2E8FA3", "#7C9A3A", "#B8B8B8", "#8E3B46", "#3A5BA0" };
        int n = 0;
        for (int row = -3; row <= 3; row++)
            for (int col = 0; col < 4; col++)
            {
                int side = col < 2 ? -1 : 1;
                float x = side * (13f + 6.5f * (col % 2));
                float z = row * 15f + 4f;
                int height = 1 + (row + col + 7) % 3;
                var mat = Look("Stack" + n, stackColors[n % stackColors.Length]);
                LevelKit.Solid("ContainerStack", new Vector3(x, YardLevel + height * 1.4f, z), new Vector3(5f, height * 2.8f, 13f), mat, LayerTable.Default, collider: false);
                n++;
            }
        // the quay's water along the far side
        var water = new Material("Dock", ShadingModel.Unlit) { Color = Color4.FromHex("#2F86C8"), Outline = false };
        LevelKit.Solid("DockWater", new Vector3(0f, YardLevel + 0.05f, 70f), new Vector3(160f, 0.1f, 30f), water, LayerTable.Default, collider: false);

        var zone = LevelKit.DeathZone(new Vector3(0f, -14f, 0f), new Vector3(200f, 4f, 200f));
        zone.Name = "Drop";

        // the playable area: both containers and the gap between, invisible
        var areaObject = Primitives.Create(PrimitiveType.Cube, "PlayableArea", material: new Material("Area") { Outline = false });
        areaObject.Transform.Position = Vector3.Zero;
        areaObject.Transform.LocalScale = new Vector3(2f * CloseX + 2f * RoofHalfX - 2f, 0.01f, 2f * RoofHalfZ - 2f);
        var area = areaObject.GetComponent<MeshRenderer>()!;
        area.Enabled = false;
        return area;
    }
}

using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Input;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Scenes;

/// <summary>
/// Level 8, "Level_11_F117": the back of a black, faceted stealth jet high above the clouds. Its swept wings
/// meet in a sharp nose; the trailing edge is a saw-tooth. Two engine intakes on top swallow whoever is flung
/// onto them, a vent between the tail fins blows a column of air that lifts whoever steps on it, and every
/// edge drops into the sky.
/// </summary>
public sealed class StealthPlaneLevel : ISceneBuilder
{
    public const int Number = 8;

    // the planform: swept wings from the nose to the tips, a body between them; every walking top is at height 0
    public static readonly Vector2 Nose = new(0f, 17f);
    public const float WingLength = 30f;
    public const float WingWidth = 6f;
    /// <summary>The wings' walking slabs start this far behind the nose, so neither pokes out past the other.</summary>
    public const float WingStart = 3.5f;
    public const float BodyHalfWidth = 5f;
    public const float BodyFront = 8f;
    public const float BodyRear = -12f;
    public const float KillHeight = -14f;

    /// <summary>The intakes' centres on the plane's back and their housing's height; the cut is above the grille.</summary>
    public static readonly Vector3[] IntakeCenters = { new(-3.4f, 0f, 1f), new(3.4f, 0f, 1f) };
    public const float IntakeHeight = 1.8f;
    public static readonly Vector3 VentCenter = new(0f, 0f, -7f);
    public const float VentSize = 3f;

    public int BuildIndex => Number;
    public string Name => SceneCatalog.NameOf(Number);

    public static readonly Vector3 PlayerStart = new(0f, 0f, -3f);
    public static readonly Vector3[] OpponentStarts = { new(-9f, 0f, -4f), new(9f, 0f, -4f), new(-4f, 0f, 7f), new(4f, 0f, 7f) };
    public static readonly Color4[] OpponentColors = { Color4.FromHex("#F2665A"), Color4.FromHex("#8FD151"), Color4.FromHex("#A77BDB"), Color4.FromHex("#F8C43F") };

    public void Build(Scene scene)
    {
        LevelKit.EnsureBootManagers();
        var area = BuildPlane();
        LevelKit.AddLevelManager(area, Number, fullTimeScore: 900);
        var joystick = new GameObject("JoystickPanel").AddComponent<Joystick>();

        var player = CharacterBuilder.Build(new CharacterOptions { Name = "Player", Player = true, Position = PlayerStart, YawDegrees = 0f });
        var spawnPoints = new List<Transform> { LevelKit.Marker("SpawnPoint_Player", PlayerStart).Transform };
        for (int i = 0; i < OpponentStarts.Length; i++)
        {
            LevelKit.BuildOpponent("Opponent_" + (i + 1), OpponentStarts[i], 180f, OpponentColors[i], LevelKit.MoverKind.Navigation);
            spawnPoints.Add(LevelKit.Marker("SpawnPoint_" + (i + 1), OpponentStarts[i]).Transform);
        }
        var weapon = new Vector3(-6f, 1f, -7f);
        LevelKit.Marker("WeaponSpawnPoint", weapon);
        LevelKit.AddDressing(weapon);
        // the bot throws bodies off the wings' leading edges, off the tail and onto the intakes
        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 1; i <= 3; i++)
            {
                var p = Along(side, WingStart + 6f * i) + Inward(side) * 1.6f;
                LevelKit.Marker(AutoplayRunner.ThrowPointName, new Vector3(p.X, 0f, p.Y));
            }
            LevelKit.Marker(AutoplayRunner.ThrowPointName, new Vector3(side * 2.5f, 0f, BodyRear + 1.6f));
            var intake = IntakeCenters[side < 0 ? 0 : 1];
            LevelKit.Marker(AutoplayRunner.ThrowPointName, intake + new Vector3(side * 2.4f, 0f, -3.2f));
        }

        LevelKit.AddRoundManagers(spawnPoints.ToArray(), player, joystick, new Vector3(0f, 15f, -16f));
    }

    /// <summary>The wing's leading-edge direction on the ground plane: from the nose back to the tip.</summary>
    private static Vector2 Sweep(int side) => Vector2.Normalize(new Vector2(side * 15f, -26f));

    /// <summary>From a wing's leading edge towards the middle of that wing.</summary>
    private static Vector2 Inward(int side)
    {
        var u = Sweep(side);
        return side < 0 ? new Vector2(u.Y, -u.X) * -1f : new Vector2(-u.Y, u.X) * -1f;
    }

    private static Vector2 Along(int side, float distance) => Nose + Sweep(side) * distance;

    /// <summary>The outline of the walking top, counter-clockwise seen from above (x right, z up the page).</summary>
    public static Vector2[] Outline()
    {
        var tipR = Along(1, WingLength);
        var tipL = Along(-1, WingLength);
        var rearR = tipR + Inward(1) * WingWidth;
        var rearL = tipL + Inward(-1) * WingWidth;
        // where a wing's inner edge meets the body's side: the saw-tooth's notch
        float tR = (BodyHalfWidth - rearR.X) / -Sweep(1).X;
        var notchR = rearR - Sweep(1) * tR;
        var notchL = new Vector2(-notchR.X, notchR.Y);
        return new[]
        {
            Nose, tipL, rearL, notchL, new Vector2(-BodyHalfWidth, BodyRear), new Vector2(BodyHalfWidth, BodyRear), notchR, rearR, tipR,
        };
    }

    private static Material Look(string name, string hex, bool outline = true) => new(name) { Color = Color4.FromHex(hex), Outline = outline };

    private static MeshRenderer BuildPlane()
    {
        var skin = Look("JetSkin", "#353B44");
        var belly = Look("JetBelly", "#22262C");
        var seam = Look("PanelSeam", "#4A525E", outline: false);
        var glass = new Material("Canopy") { Color = Color4.FromHex("#3B2F1A"), EmissionColor = new Color4(0.22f, 0.16f, 0.05f) };
        var grille = Look("IntakeGrille", "#14161A");
        var glow = new Material("Exhaust", ShadingModel.Unlit) { Color = Color4.FromHex("#FF9A3C"), Outline = false, EmissionColor = new Color4(0.9f, 0.45f, 0.1f) };

        var outline = Outline();
        var hull = new GameObject("F117Hull");
        hull.AddComponent<MeshFilter>().SharedMesh = HullMesh(outline);
        hull.AddComponent<MeshRenderer>().SharedMaterial = skin;

        // what is walked on: two wing slabs and the body, top at 0
        for (int side = -1; side <= 1; side += 2)
        {
            var u = Sweep(side);
            float len = WingLength - WingStart;
            var mid = Along(side, WingStart + len * 0.5f) + Inward(side) * (WingWidth * 0.5f);
            var wing = LevelKit.Solid(side < 0 ? "WingLeft" : "WingRight", new Vector3(mid.X, -0.5f, mid.Y), new Vector3(WingWidth, 1f, len), skin, GameLayers.Ground);
            wing.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(u.X, u.Y));
            wing.GetComponent<MeshRenderer>()!.Enabled = false;
        }
        var body = LevelKit.Solid("Body", new Vector3(0f, -0.5f, (BodyFront + BodyRear) * 0.5f), new Vector3(2f * BodyHalfWidth, 1f, BodyFront - BodyRear), skin, GameLayers.Ground);
        body.GetComponent<MeshRenderer>()!.Enabled = false;

        // panel seams on the wings, parallel to the leading edges, and across the body
        for (int side = -1; side <= 1; side += 2)
        {
            var u = Sweep(side);
            var a = Along(side, WingStart + 9f) + Inward(side) * 3f;
            var s = LevelKit.Solid("WingSeam", new Vector3(a.X, 0.01f, a.Y), new Vector3(0.08f, 0.02f, 14f), seam, LayerTable.Default, collider: false);
            s.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(u.X, u.Y));
        }
        LevelKit.Solid("BodySeam", new Vector3(0f, 0.01f, -4f), new Vector3(2f * BodyHalfWidth - 1.6f, 0.02f, 0.08f), seam, LayerTable.Default, collider: false);

        BuildCockpit(skin, glass);
        BuildIntakes(skin, grille);
        BuildTail(skin, belly, glow);
        BuildVent(grille);

        // every edge of the top is open sky: a striped band just inside it
        const float rim = 0.7f;
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            var d = b - a;
            float length = d.Length();
            var dir = d / length;
            // counter-clockwise: the inside is on the left
            var inside = new Vector2(-dir.Y, dir.X);
            var c = (a + b) * 0.5f + inside * (rim * 0.5f);
            var edge = LevelKit.EdgeRim("EdgeRim" + i, new Vector3(c.X, 0.02f, c.Y), new Vector3(rim, 0.04f, length));
            edge.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Y));
        }

        BuildSky();

        var areaObject = Primitives.Create(PrimitiveType.Cube, "PlayableArea", material: new Material("Area") { Outline = false });
        areaObject.Transform.Position = new Vector3(0f, 0f, 0f);
        areaObject.Transform.LocalScale = new Vector3(24f, 0.01f, 24f);
        var area = areaObject.GetComponent<MeshRenderer>()!;
        area.Enabled = false;
        return area;
    }

    /// <summary>
    /// The hull seen from above: a flat top filling the outline, its rim faceted down and in to a narrower belly,
    /// one mesh for the whole planform.
    /// </summary>
    private static Mesh HullMesh(Vector2[] outline)
    {
        const float depth = 1.3f, inset = 0.82f;
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        static Vector3 Top(Vector2 p) => new(p.X, 0f, p.Y);
        static Vector3 Under(Vector2 p) => new(p.X * inset, -depth, p.Y * inset + 1f);

        // the top: the walking slabs' own outlines and the nose's point ahead of them
        for (int side = -1; side <= 1; side += 2)
        {
            var front = Along(side, WingStart);
            var tip = Along(side, WingLength);
            var inward = Inward(side) * WingWidth;
            Quad(Top(front), Top(tip), Top(tip + inward), Top(front + inward), Vector3.UnitY);
        }
        Quad(new Vector3(-BodyHalfWidth, 0f, BodyFront), new Vector3(BodyHalfWidth, 0f, BodyFront), new Vector3(BodyHalfWidth, 0f, BodyRear), new Vector3(-BodyHalfWidth, 0f, BodyRear), Vector3.UnitY);
        Facet(Top(Nose), Top(Along(1, WingStart)), Top(Along(-1, WingStart)), Vector3.UnitY);

        // the faceted sides: each edge slopes down and in to the belly, facing out of the outline
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            var dir = Vector2.Normalize(b - a);
            Quad(Top(b), Top(a), Under(a), Under(b), new Vector3(dir.Y, 0f, -dir.X));
        }
        var flat = vertices.ToArray();
        var normals = new Vector3[flat.Length];
        for (int i = 0; i < flat.Length; i += 3)
            normals[i] = normals[i + 1] = normals[i + 2] = Vector3.Normalize(Vector3.Cross(flat[i + 1] - flat[i], flat[i + 2] - flat[i]));
        var mesh = new Mesh("F117Hull");
        mesh.SetData(flat, triangles.ToArray(), normals);
        return mesh;

        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 facing)
        {
            Facet(a, b, c, facing);
            Facet(a, c, d, facing);
        }
        // flat shaded: three vertices of its own per facet, wound to face along facing
        void Facet(Vector3 a, Vector3 b, Vector3 c, Vector3 facing)
        {
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), facing) < 0f) (b, c) = (c, b);
            int i = vertices.Count;
            vertices.Add(a); vertices.Add(b); vertices.Add(c);
            triangles.Add(i); triangles.Add(i + 1); triangles.Add(i + 2);
        }
    }

    // The cockpit: a faceted hump ahead of the intakes, its canopy in amber glass.
    private static void BuildCockpit(Material skin, Material glass)
    {
        // short: a long hump down the back would wall the two halves of the deck off from each other
        LevelKit.Solid("Fuselage", new Vector3(0f, 0.6f, 10.6f), new Vector3(3f, 1.2f, 4.6f), skin, LayerTable.Default);
        var ridge = LevelKit.Solid("FuselageRidge", new Vector3(0f, 1.2f, 10.6f), new Vector3(1.6f, 1.6f, 4.4f), skin, LayerTable.Default, collider: false);
        ridge.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        var canopy = LevelKit.Solid("Canopy", new Vector3(0f, 1.85f, 10.4f), new Vector3(1.3f, 1.3f, 3f), glass, LayerTable.Default, collider: false);
        canopy.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        var nose = LevelKit.Solid("NoseCone", new Vector3(0f, 0.5f, 13.6f), new Vector3(1.2f, 1.2f, 2.4f), skin, LayerTable.Default, collider: false);
        nose.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
    }

    // The two engine intakes on the back: low housings with a black grille on top; the grille's air takes bodies.
    private static void BuildIntakes(Material skin, Material grille)
    {
        var lip = new Material("IntakeLip") { Color = Color4.FromHex("#C8372D"), Outline = false, EmissionColor = new Color4(0.25f, 0.04f, 0.03f) };
        for (int i = 0; i < IntakeCenters.Length; i++)
        {
            var c = IntakeCenters[i];
            LevelKit.Solid("IntakeHousing" + i, c + new Vector3(0f, IntakeHeight * 0.5f, 0f), new Vector3(2.4f, IntakeHeight, 4f), skin, LayerTable.Default);
            // a red lip round the black grille: the one thing on the back that kills, seen from afar
            LevelKit.Solid("IntakeLip" + i, c + new Vector3(0f, IntakeHeight + 0.01f, 0.1f), new Vector3(2.2f, 0.04f, 3.6f), lip, LayerTable.Default, collider: false);
            LevelKit.Solid("IntakeGrille" + i, c + new Vector3(0f, IntakeHeight + 0.03f, 0.1f), new Vector3(1.8f, 0.04f, 3.2f), grille, LayerTable.Default, collider: false);
            var cut = new GameObject("JetEngine" + i);
            cut.Transform.Position = c + new Vector3(0f, IntakeHeight + 1.1f, 0f);
            var trigger = cut.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            // inset from the housing's sides: whoever stands against the housing is not yet in the air it draws
            trigger.Size = new Vector3(1.8f, 2.2f, 3.4f);
            cut.AddComponent<JetEngine>().explosionVfx = VfxManager.CreateBurst(cut, "EngineVfx", Color4.FromHex("#D93B3B"), 28);
        }
    }

    // The V tail over the rear and the glowing exhaust slot along the trailing edge.
    private static void BuildTail(Material skin, Material belly, Material glow)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            var fin = LevelKit.Solid("TailFin", new Vector3(side * 3.4f, 1.5f, BodyRear + 2.2f), new Vector3(0.25f, 3.2f, 3.4f), skin, LayerTable.Default, collider: false);
            fin.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * 0.6f);
            // the fin's root: a block to walk round, not a blade to be caught on
            LevelKit.Solid("TailFinRoot", new Vector3(side * 3.6f, 0.35f, BodyRear + 2.2f), new Vector3(1.2f, 0.7f, 3.4f), belly, LayerTable.Default);
        }
        LevelKit.Solid("ExhaustSlot", new Vector3(0f, -0.4f, BodyRear - 0.05f), new Vector3(2f * BodyHalfWidth - 2.4f, 0.35f, 0.1f), glow, LayerTable.Default, collider: false);
    }

    // The vent between the fins: a lift zone whose air holds a character at the turbine's height.
    private static void BuildVent(Material grille)
    {
        LevelKit.Solid("Vent", VentCenter + new Vector3(0f, 0.015f, 0f), new Vector3(VentSize, 0.03f, VentSize), grille, LayerTable.Default, collider: false);
        var air = new Material("AirColumn", ShadingModel.Unlit) { Color = new Color4(0.85f, 0.95f, 1f, 0.18f), Outline = false, Transparent = true };
        var column = Primitives.Create(PrimitiveType.Cylinder, "AirColumn", null, air);
        column.Transform.Position = VentCenter + new Vector3(0f, 2.2f, 0f);
        column.Transform.LocalScale = new Vector3(VentSize, 2.2f, VentSize);
        var zone = new GameObject("LiftZone") { Layer = GameLayers.Hover, Tag = CharacterHover.HoverTag };
        // its top a hair above the deck: the hover ray meets it before the floor
        zone.Transform.Position = VentCenter + new Vector3(0f, -0.45f, 0f);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(VentSize, 1f, VentSize);
        var heights = new GameObject("Turbine").AddComponent<TurbinHeightChanges>();
        heights.curve = new[] { (0f, 1.5f), (2.5f, 3.5f), (5f, 1.5f), (7.5f, 3.5f), (10f, 1.5f), (12.5f, 3.5f), (15f, 1.5f), (17.5f, 3.5f), (20f, 1.5f) };
    }

    // Far below: a sea of cloud, a few puffs drifting under the wings, and the kill zone between.
    private static void BuildSky()
    {
        var cloudDeck = new Material("CloudDeck", ShadingModel.Unlit) { Color = Color4.FromHex("#E4EEF7"), Outline = false };
        var puff = new Material("Cloud", ShadingModel.Unlit) { Color = Color4.FromHex("#F7FAFD"), Outline = false };
        LevelKit.Solid("CloudDeck", new Vector3(0f, -40f, 0f), new Vector3(400f, 1f, 400f), cloudDeck, LayerTable.Default, collider: false);
        ReadOnlySpan<Vector4> puffs =
        [
            new(-22f, -18f, 6f, 7f), new(24f, -22f, -4f, 9f), new(-8f, -26f, -26f, 8f), new(14f, -20f, 22f, 6f),
            new(-30f, -28f, -8f, 10f), new(32f, -30f, 14f, 11f), new(2f, -24f, 30f, 7f),
        ];
        foreach (var p in puffs)
        {
            var cloud = Primitives.Create(PrimitiveType.Sphere, "Cloud", null, puff);
            cloud.Transform.Position = new Vector3(p.X, p.Y, p.Z);
            cloud.Transform.LocalScale = new Vector3(p.W * 1.8f, p.W * 0.45f, p.W);
        }
        LevelKit.DeathZone(new Vector3(0f, KillHeight - 3f, 0f), new Vector3(400f, 6f, 400f)).AddComponent<DeathTrigger>();
    }
}

using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Input;
using RagBrawl.Engine.Rendering;
using RagBrawl.Engine.Tweening;

namespace RagBrawl.Game.Scenes;

/// <summary>
/// Level 11, "Level_12_Silo": the flat tops of four grain silos at different heights high over the fields, joined
/// by jump springs. Each top knows who stands on it; the opponents fight whoever shares their top with them and
/// otherwise take the top's spring on to the next silo. Whoever goes over a rim falls to the fields and dies.
/// </summary>
public sealed class SiloLevel : ISceneBuilder
{
    public const int Number = 11;
    public const float TopRadius = 6f;
    public const float FieldHeight = -26f;
    /// <summary>Where the pads stand, from a top's centre toward the silo they launch to.</summary>
    public const float PadOut = 4f;
    public const float SpringAngle = 55f;
    public const float PadTurnDegrees = 60f;
    public const int DiscSides = 24;

    private static readonly Vector3[] DiscVertices = Disc(out DiscIndices);
    private static readonly int[] DiscIndices;

    // a fan round the centre, its faces up
    private static Vector3[] Disc(out int[] indices)
    {
        var v = new Vector3[DiscSides + 1];
        indices = new int[DiscSides * 3];
        for (int i = 0; i < DiscSides; i++)
        {
            float a = MathF.Tau * i / DiscSides;
            v[i + 1] = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (TopRadius - 0.05f);
            indices[3 * i] = 0;
            indices[3 * i + 1] = 1 + (i + 1) % DiscSides;
            indices[3 * i + 2] = 1 + i;
        }
        return v;
    }

    public int BuildIndex => Number;
    public string Name => SceneCatalog.NameOf(Number);

    /// <summary>The centres of the silo tops, their walking surface at the centre's height; index = the top's number.</summary>
    public static readonly Vector3[] Tops = { new(0f, 0f, -6f), new(-11f, 3f, 6f), new(0f, 5.5f, 17f), new(11f, -2.5f, 6f) };

    /// <summary>Each top's own spring (the one its opponents take) leads round the ring; a second leads back.</summary>
    public static int NextTop(int top) => (top + 1) % 4;
    public static int PreviousTop(int top) => (top + 3) % 4;

    public static readonly Vector3 PlayerStart = Tops[0] + new Vector3(0f, 0f, -2.5f);
    public static readonly Vector3[] OpponentStarts = { Tops[3] + new Vector3(1f, 0f, 1f), Tops[1] + new Vector3(-2f, 0f, 0f), Tops[1] + new Vector3(2f, 0f, 0f) };
    public static readonly Color4[] OpponentColors = { Color4.FromHex("#F2665A"), Color4.FromHex("#8FD151"), Color4.FromHex("#A77BDB") };

    public void Build(Scene scene)
    {
        LevelKit.EnsureBootManagers();
        var area = BuildSilos(out var tops);
        LevelKit.AddLevelManager(area, Number, fullTimeScore: 900);
        var joystick = new GameObject("JoystickPanel").AddComponent<Joystick>();

        var player = CharacterBuilder.Build(new CharacterOptions { Name = "Player", Player = true, Position = PlayerStart, YawDegrees = 0f });
        player.Transform.GetChild(0).GameObject.AddComponent<BalloonIndex>();
        var spawnPoints = new List<Transform> { LevelKit.Marker("SpawnPoint_Player", PlayerStart).Transform };
        for (int i = 0; i < OpponentStarts.Length; i++)
        {
            BuildOpponent("Opponent_" + (i + 1), OpponentStarts[i], OpponentColors[i]);
            spawnPoints.Add(LevelKit.Marker("SpawnPoint_" + (i + 1), OpponentStarts[i]).Transform);
        }
        var weaponAt = Tops[0] + new Vector3(-3f, 1f, 0f);
        LevelKit.Marker("WeaponSpawnPoint", weaponAt);
        LevelKit.AddDressing(weaponAt);
        // the bot carries bodies to the rims, clear of the pads
        for (int t = 0; t < Tops.Length; t++)
        {
            for (int k = 0; k < 6; k++)
            {
                float a = MathF.Tau * (k + 0.5f) / 6f;
                var at = Tops[t] + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (TopRadius - 1.2f);
                if (NearAPad(t, at)) continue;
                LevelKit.Marker(AutoplayRunner.ThrowPointName, at);
            }
        }

        LevelKit.AddRoundManagers(spawnPoints.ToArray(), player, joystick, new Vector3(0f, 15f, -16f));
        // the opponents' states come from the silo rule, not from the set-up table
        var ai = GameObject.FindObjectOfType<AiManager>()!;
        ai.SpecialActions = true;
        ai.SpringData = true;
        _ = tops;
    }

    /// <summary>A silo opponent: walks by velocity (no navigation mesh over the gaps) and decides by the top it stands on.</summary>
    private static void BuildOpponent(string name, Vector3 at, Color4 color)
    {
        CharacterBuilder.Build(new CharacterOptions
        {
            Name = name,
            Position = at,
            YawDegrees = 180f,
            Color = color,
            MakeBrain = go =>
            {
                var brain = go.AddComponent<AiBrain>();
                go.AddComponent<AiActions>();
                go.AddComponent<AiPhsysicalMove>();
                go.AddComponent<BalloonIndex>();
                go.AddComponent<AiSpecialSilo>();
                return brain;
            },
        });
    }

    private static bool NearAPad(int top, Vector3 at) =>
        Vector3.Distance(at, PadSpot(top, NextTop(top))) < 3.5f || Vector3.Distance(at, PadSpot(top, PreviousTop(top))) < 3.5f;

    /// <summary>
    /// A pad stands turned away from the line to its silo, on the side away from the top's other neighbour: bodies
    /// flying in from either neighbour come down over the middle, not onto a pad that would send them straight back.
    /// </summary>
    public static Vector3 PadSpot(int from, int to)
    {
        var toward = Flat(Tops[to] - Tops[from]);
        int other = to == NextTop(from) ? PreviousTop(from) : NextTop(from);
        var away = Flat(Tops[other] - Tops[from]);
        float cross = toward.X * away.Z - toward.Z * away.X;
        float turn = (cross > 0f ? 1f : -1f) * PadTurnDegrees * MathF.PI / 180f;
        var dir = Vector3.Transform(toward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn));
        return Tops[from] + dir * PadOut + new Vector3(0f, 0.3f, 0f);
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return Vector3.Normalize(v);
    }

    public static Vector3 LandingSpot(int from, int to) => Tops[to];

    /// <summary>
    /// Where a top's opponents head to take its spring: past the pad by the physical mover's stopping distance, so
    /// that walking toward it they halt on the pad.
    /// </summary>
    public static Vector3 SpringApproach(int top)
    {
        var pad = PadSpot(top, NextTop(top));
        var d = pad - Tops[top];
        d.Y = 0f;
        return pad + Vector3.Normalize(d) * (AiPhsysicalMove.StopDistance - 0.3f);
    }

    private static Material Look(string name, string hex, bool outline = true) => new(name) { Color = Color4.FromHex(hex), Outline = outline };

    private static MeshRenderer BuildSilos(out AiBaloon[] tops)
    {
        var metal = new Material("SiloMetal") { Color = Color4.FromHex("#C7CDD3"), MainTexture = Corrugation(), MainTextureScale = new Vector2(1f, 6f) };
        var cap = new Material("SiloCap") { Color = Color4.FromHex("#8E969E"), Outline = false, MainTexture = Texture.Checker(2, Color4.White, new Color4(0.92f, 0.93f, 0.95f), 16), MainTextureScale = new Vector2(3f, 3f) };
        var rim = Look("SiloRim", "#F6C431", outline: false);
        var band = Look("SiloBand", "#B6452F");
        var ladder = Look("Ladder", "#4A4F57");

        tops = new AiBaloon[Tops.Length];
        for (int t = 0; t < Tops.Length; t++)
        {
            var c = Tops[t];
            var silo = new GameObject("Silo_" + t);
            silo.Transform.Position = c;
            float height = c.Y - FieldHeight;
            var body = Primitives.Create(PrimitiveType.Cylinder, "Body", silo.Transform, metal);
            body.Transform.Position = new Vector3(c.X, c.Y - 0.4f - height * 0.5f, c.Z);
            body.Transform.LocalScale = new Vector3(2f * TopRadius, height * 0.5f, 2f * TopRadius);
            var ring = Primitives.Create(PrimitiveType.Cylinder, "Rim", silo.Transform, rim);
            ring.Transform.Position = c + new Vector3(0f, -0.2f, 0f);
            ring.Transform.LocalScale = new Vector3(2f * TopRadius + 0.1f, 0.2f, 2f * TopRadius + 0.1f);
            var lid = Primitives.Create(PrimitiveType.Cylinder, "Cap", silo.Transform, cap);
            lid.Transform.Position = c + new Vector3(0f, -0.19f, 0f);
            lid.Transform.LocalScale = new Vector3(2f * TopRadius - 1.4f, 0.2f, 2f * TopRadius - 1.4f);
            var stripe = Primitives.Create(PrimitiveType.Cylinder, "Band", silo.Transform, band);
            stripe.Transform.Position = c + new Vector3(0f, -2.2f, 0f);
            stripe.Transform.LocalScale = new Vector3(2f * TopRadius + 0.15f, 0.5f, 2f * TopRadius + 0.15f);
            // a caged ladder down the side facing the camera
            LevelKit.Solid("Ladder", new Vector3(c.X, c.Y - 0.4f - height * 0.5f, c.Z - TopRadius - 0.2f), new Vector3(0.9f, height, 0.15f), ladder, LayerTable.Default, silo.Transform, collider: false);

            // the walking surface: a flat many-sided disc as wide as the yellow rim, over a block that gives it depth
            var surface = new GameObject("Floor", silo.Transform) { Layer = GameLayers.Ground };
            surface.Transform.Position = c;
            surface.AddComponent<MeshCollider>().SetMesh(DiscVertices, DiscIndices);
            var block = new GameObject("FloorBlock", silo.Transform) { Layer = GameLayers.Ground };
            block.Transform.Position = c + new Vector3(0f, -0.55f, 0f);
            block.AddComponent<BoxCollider>().Size = new Vector3(TopRadius * 1.4f, 1f, TopRadius * 1.4f);

            // who stands on this top
            var trigger = new GameObject("SiloTop_" + t, silo.Transform) { Layer = GameLayers.AiAreaData };
            trigger.Transform.Position = c + new Vector3(0f, 2f, 0f);
            var box = trigger.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(2f * TopRadius, 4.4f, 2f * TopRadius);
            var top = trigger.AddComponent<AiBaloon>();
            top.index = t;
            top.HasSpring = true;
            tops[t] = top;
        }

        for (int t = 0; t < Tops.Length; t++)
        {
            BuildSpring(t, NextTop(t));
            BuildSpring(t, PreviousTop(t));
            tops[t].Spring = LevelKit.Marker("SpringApproach_" + t, SpringApproach(t)).Transform;
        }

        BuildFields();
        LevelKit.DeathZone(new Vector3(0f, FieldHeight + 8f, 0f), new Vector3(400f, 6f, 400f));

        // the playable area: the ring of tops, invisible
        var areaObject = Primitives.Create(PrimitiveType.Cube, "PlayableArea", material: new Material("Area") { Outline = false });
        areaObject.Transform.Position = new Vector3(0f, 0f, 5.5f);
        areaObject.Transform.LocalScale = new Vector3(2f * (11f + TopRadius), 0.01f, 23f + 2f * TopRadius);
        var area = areaObject.GetComponent<MeshRenderer>()!;
        area.Enabled = false;
        return area;
    }

    private static Texture Corrugation()
    {
        const int size = 16;
        var colors = new Color4[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                colors[y * size + x] = y % 4 == 0 ? new Color4(0.78f, 0.8f, 0.83f) : Color4.White;
        return Texture.FromPixels(size, size, colors);
    }

    // A jump spring on top `from` that lands on top `to`: a coil pad, its painted launch ring and the landing mark.
    private static void BuildSpring(int from, int to)
    {
        var root = new GameObject("JumpSpring_" + from + "_" + to);
        root.Transform.Position = PadSpot(from, to);
        var pad = new GameObject("Pad", root.Transform);
        pad.Transform.LocalScale = new Vector3(4f, 4f, 4f);
        var box = pad.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.6f, 0.4f, 0.6f);
        var coil = Primitives.Create(PrimitiveType.Cylinder, "Coil", pad.Transform, Look("Spring", "#6CE05A"));
        coil.Transform.LocalScale = new Vector3(0.4f, 0.05f, 0.4f);
        var target = new GameObject("Landing", root.Transform);
        target.Transform.Position = LandingSpot(from, to);
        var mark = Primitives.Create(PrimitiveType.Cylinder, "LandingMark", target.Transform, new Material("Mark", ShadingModel.Unlit) { Color = Color4.FromHex("#6CE05A"), Outline = false });
        mark.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        mark.Transform.LocalScale = new Vector3(1.2f, 0.01f, 1.2f);
        // after the pad and the landing point: the spring reads its first two children as those
        var ring = Primitives.Create(PrimitiveType.Cylinder, "LaunchRing", root.Transform, new Material("LaunchRing", ShadingModel.Unlit) { Color = Color4.FromHex("#2F7D3A"), Outline = false });
        ring.Transform.LocalPosition = new Vector3(0f, -0.28f, 0f);
        ring.Transform.LocalScale = new Vector3(2.6f, 0.01f, 2.6f);
        var spring = root.AddComponent<JumpSpring>();
        spring.Angle = SpringAngle;
        spring.stretchType = Ease.OutBack;
        var detection = pad.AddComponent<SpringCollisionDetection>();
        detection.springVfx = VfxManager.CreateBurst(pad, "SpringVfx", Color4.FromHex("#6CE05A"), 12);
    }

    // The farm far below: fields in rows, a road and a red barn, all out of reach.
    private static void BuildFields()
    {
        var field = new Material("Fields")
        {
            Color = Color4.FromHex("#8DBA5A"),
            Outline = false,
            MainTexture = Rows(),
            MainTextureScale = new Vector2(24f, 24f),
        };
        var ground = Primitives.Create(PrimitiveType.Plane, "Fields", null, field);
        ground.Transform.Position = new Vector3(0f, FieldHeight, 0f);
        ground.Transform.LocalScale = new Vector3(30f, 1f, 30f);
        LevelKit.Solid("Road", new Vector3(-24f, FieldHeight + 0.02f, 0f), new Vector3(5f, 0.04f, 300f), Look("Road", "#9C8F7A", outline: false), LayerTable.Default, collider: false);
        var red = Look("Barn", "#B8382E");
        var roof = Look("BarnRoof", "#4B3A33");
        var barnAt = new Vector3(22f, FieldHeight, 18f);
        LevelKit.Solid("Barn", barnAt + new Vector3(0f, 3f, 0f), new Vector3(8f, 6f, 12f), red, LayerTable.Default, collider: false);
        var ridge = LevelKit.Solid("BarnRoof", barnAt + new Vector3(0f, 6f, 0f), new Vector3(5.7f, 5.7f, 12.4f), roof, LayerTable.Default, collider: false);
        ridge.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        var hay = Look("Hay", "#E3C35A");
        for (int i = 0; i < 4; i++)
        {
            var bale = Primitives.Create(PrimitiveType.Cylinder, "HayBale", null, hay);
            bale.Transform.Position = new Vector3(-8f + 5f * i, FieldHeight + 1f, -22f + 3f * (i % 2));
            bale.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            bale.Transform.LocalScale = new Vector3(2f, 1.2f, 2f);
        }
    }

    private static Texture Rows()
    {
        const int size = 16;
        var colors = new Color4[size * size];
        var furrow = new Color4(0.78f, 0.7f, 0.5f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                colors[y * size + x] = y % 8 < 2 ? furrow : Color4.White;
        return Texture.FromPixels(size, size, colors);
    }
}

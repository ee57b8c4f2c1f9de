/*
 * Assembles the balloon fight scene: round decks rising in a line, springs between neighbours,
 * opponents, clouds and a kill zone below. Build drives it and uses the Balloons array as the
 * common base: a balloon is built for each entry and a spring for each one that has a successor.
 * The spring pads are kept so the first two can be given to the opponents' shared data, and the
 * index stored on triggers and characters ties each of them to its balloon. The remaining helpers
 * make scenery, meshes and textures, and hold no state between calls.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Input;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Scenes;

/// <summary>
/// Level 3, "Level_13_Balloon": four hot-air balloons climbing one behind the other high over the fields, their
/// flat tops joined by jump springs. The player starts on the lowest; an opponent waits on each of the first three, the top one is free. Whoever goes over
/// the edge falls through the clouds to the ground.
/// </summary>
public sealed class BalloonLevel : ISceneBuilder
{
    public const int Number = 3;
    /// <summary>
    /// Radius of the walkable disc. Springs, landing points, throw points and triggers are measured
    /// from it, but the envelope's size and the character starts are fixed numbers.
    /// </summary>
    public const float DeckRadius = 8f;
    /// <summary>
    /// How far below the lowest deck the fields are drawn. The kill zone is much higher, at y = -31
    /// to -25, so a fall ends before the ground is reached.
    /// </summary>
    public const float GroundDepth = 70f;

    public int BuildIndex => Number;
    public string Name => SceneCatalog.NameOf(Number);

    /// <summary>Centres of the balloons' decks (their tops), lowest first.</summary>
    public static readonly Vector3[] Balloons = { new(0f, 0f, 0f), new(5f, 5f, 25f), new(-3f, 10f, 50f), new(3f, 15f, 75f) };
    public static readonly Vector3 PlayerStart = new(-1.5f, 0f, -3f);
    /// <summary>
    /// Entry i has to stand on balloon i, because Build stores i as that opponent's current
    /// balloon.
    /// </summary>
    public static readonly Vector3[] OpponentStarts = { new(2.5f, 0f, 3f), new(5f, 5f, 28f), new(-3f, 10f, 53f) };
    /// <summary>
    /// The point where a jump ends: on the next deck, 5 from its centre on the side facing the
    /// balloon just left. Valid for 0 up to Balloons.Length - 2; a higher number runs off the
    /// array. For spring 0 the direction is (0.196, 0, 0.981), which gives (4.02, 5, 20.10).
    /// </summary>
    public static Vector3 Landing(int spring) => Balloons[spring + 1] - Toward(spring) * (DeckRadius - 3f);

    /// <summary>
    /// Level direction from one balloon to the next, with length 1. The height is removed before
    /// normalizing; otherwise the climb would use up part of the length and the distances along the
    /// deck would come out short. Two decks straight above each other would leave a zero vector,
    /// and the result would be NaN.
    /// </summary>
    private static Vector3 Toward(int spring)
    {
        var dir = Balloons[spring + 1] - Balloons[spring];
        dir.Y = 0f;
        return Vector3.Normalize(dir);
    }

    public static readonly Color4[] OpponentColors = { Color4.FromHex("#F2665A"), Color4.FromHex("#8FD151"), Color4.FromHex("#A77BDB") };
    private static readonly string[] EnvelopeColors = { "#E85D75", "#F8C43F", "#3FA7A0", "#7B6CD9" };

    public void Build(Scene scene)
    {
        LevelKit.EnsureBootManagers();
        // One fewer than the balloons, since the top one has nowhere to throw to. The check in the
        // loop keeps the last balloon from asking for a spring.
        var springs = new Transform[Balloons.Length - 1];
        for (int i = 0; i < Balloons.Length; i++)
        {
            BuildBalloon(i);
            if (i < springs.Length) springs[i] = BuildSpring(i);
        }
        BuildSkyBelow();
        var area = PlayableArea();
        LevelKit.AddLevelManager(area, Number, fullTimeScore: 900);
        var joystick = new GameObject("JoystickPanel").AddComponent<Joystick>();

        var player = CharacterBuilder.Build(new CharacterOptions { Name = "Player", Player = true, Position = PlayerStart, YawDegrees = 0f });
        // On the first child, which is also where the opponents get theirs. The player's index
        // keeps its default, while the opponents' is set to their own balloon.
        player.Transform.GetChild(0).GameObject.AddComponent<BalloonIndex>();
        var spawnPoints = new List<Transform> { LevelKit.Marker("SpawnPoint_Player", PlayerStart).Transform };
        for (int i = 0; i < OpponentStarts.Length; i++)
        {
            var at = OpponentStarts[i];
            var go = LevelKit.BuildOpponent("Opponent_" + (i + 1), at, 180f, OpponentColors[i], LevelKit.MoverKind.Navigation);
            var brainObject = go.Transform.GetChild(0).GameObject;
            brainObject.AddComponent<BalloonIndex>().currentBalloon = i;
            brainObject.AddComponent<AiSpecialBalloon>();
            spawnPoints.Add(LevelKit.Marker("SpawnPoint_" + (i + 1), at).Transform);
        }

        var data = new GameObject(nameof(AiDataBalloon)).AddComponent<AiDataBalloon>();
        // Entry i is the pad on balloon i. Only the first two are listed; the spring from the
        // third balloon to the top one exists in the scene but isn't in this data.
        data.springs = new Transform?[] { springs[0], springs[1] };
        new GameObject(nameof(AiSpringJump)).AddComponent<AiSpringJump>();

        var weaponSpawn = new Vector3(-3f, 1f, 1f);
        LevelKit.Marker("WeaponSpawnPoint", weaponSpawn);
        LevelKit.AddDressing(weaponSpawn);
        // at every balloon's rim, away from its spring, where a carried body goes over
        for (int b = 0; b < Balloons.Length; b++)
            for (int k = 0; k < 3; k++)
            {
                // The angles are 135, 225 and 315 degrees, where 90 points along +z. The springs
                // lie between about 76 and 108 degrees, so even the nearest marker is some 27
                // degrees away. On the first balloon, k = 0 gives roughly (-4.1, 0, 4.1), 5.8 from
                // the centre.
                float a = MathF.PI * (0.75f + 0.5f * k);
                LevelKit.Marker(AutoplayRunner.ThrowPointName, Balloons[b] + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (DeckRadius - 2.2f));
            }

        LevelKit.AddRoundManagers(spawnPoints.ToArray(), player, joystick, new Vector3(0f, 15f, -16f));
        // Both switches are set at the very end, after the spring data, the jump component and the
        // round managers have been created.
        AiManager.Instance.SpecialActions = true;
        AiManager.Instance.SpringData = true;
    }

    private static Material Look(string name, string hex) => new(name) { Color = Color4.FromHex(hex) };

    /// <summary>A balloon: its round deck to fight on (a flat collider the opponents' mesh is built from), the striped envelope under it, ropes and a basket far below, and the trigger that tells who is aboard.</summary>
    private static void BuildBalloon(int index)
    {
        // The given point is the deck's surface, so the parts below have negative local heights
        // and a character placed at y = 0 here stands on top.
        var top = Balloons[index];
        var root = new GameObject("Balloon_" + index);
        root.Transform.Position = top;

        var deckLook = new Material("Deck" + index)
        {
            Color = Color4.White,
            Outline = false,
            MainTexture = Texture.Checker(2, Color4.FromHex("#D9A46A"), Color4.FromHex("#C48F57"), 8),
            MainTextureScale = new Vector2(5f, 5f),
        };
        var deck = Primitives.Create(PrimitiveType.Cylinder, "Deck", root.Transform, deckLook);
        // The cylinder is 0.3 high and centred 0.15 down, which puts its top exactly at the
        // surface. It is only what one sees; the disc and the slab further down are added to carry
        // the characters.
        deck.Transform.LocalPosition = new Vector3(0f, -0.15f, 0f);
        deck.Transform.LocalScale = new Vector3(2f * (DeckRadius - 0.7f), 0.15f, 2f * (DeckRadius - 0.7f));
        // the outer ring of the deck carries the hazard stripes: past it there is nothing
        var rim = Primitives.Create(PrimitiveType.Cylinder, "DeckRim", root.Transform, new Material("DeckRim" + index)
        {
            Color = Color4.White,
            MainTexture = StripeTexture(Color4.FromHex("#F6C431"), Color4.FromHex("#2C2A30")),
            MainTextureScale = new Vector2(6f, 6f),
        });
        // Sits 0.02 lower than the deck, so the deck hides its middle and only the ring from 7.3
        // to 8 shows. At equal height the two tops would flicker.
        rim.Transform.LocalPosition = new Vector3(0f, -0.17f, 0f);
        rim.Transform.LocalScale = new Vector3(2f * DeckRadius, 0.15f, 2f * DeckRadius);

        var floor = new GameObject("DeckFloor", root.Transform) { Layer = GameLayers.Ground };
        // A flat polygon with 16 corners on the radius. Between corners its edge lies slightly
        // inside the circle, at about 7.85.
        floor.AddComponent<MeshCollider>().SetMesh(DiscVertices(DeckRadius, 16), DiscIndices(16));
        // a thick slab under the disc, so nothing falls through the top at landing speed
        var slab = new GameObject("DeckSlab", root.Transform) { Layer = LayerTable.Default };
        // Covers y = -1.3 to -0.1, just under the disc, so the disc remains the surface one stands
        // on. The slab is a square of 9.6, whose corners reach 6.8 from the centre and so don't
        // stick out past the rim.
        slab.Transform.LocalPosition = new Vector3(0f, -0.7f, 0f);
        slab.AddComponent<BoxCollider>().Size = new Vector3(1.2f * DeckRadius, 1.2f, 1.2f * DeckRadius);

        var envelope = Primitives.Create(PrimitiveType.Sphere, "Envelope", root.Transform, new Material("Envelope" + index)
        {
            Color = Color4.White,
            MainTexture = StripeTexture(Color4.FromHex(EnvelopeColors[index % EnvelopeColors.Length]), Color4.FromHex("#FFF4E0"), vertical: true),
            MainTextureScale = new Vector2(3f, 1f),
        });
        envelope.Transform.LocalPosition = new Vector3(0f, -7.6f, 0f);
        envelope.Transform.LocalScale = new Vector3(14.5f, 13f, 14.5f);
        var basketLook = Look("Basket", "#8C5A3C");
        var rope = Look("Rope", "#5C4632");
        var basket = Primitives.Create(PrimitiveType.Cube, "Basket", root.Transform, basketLook);
        basket.Transform.LocalPosition = new Vector3(0f, -17.5f, 0f);
        basket.Transform.LocalScale = new Vector3(2.6f, 2f, 2.6f);
        for (int k = 0; k < 4; k++)
        {
            var r = Primitives.Create(PrimitiveType.Cube, "Rope" + k, root.Transform, rope);
            // The two low bits of k choose the corner: bit 0 the side in x, bit 1 the side in z.
            // So k = 0 to 3 gives (-, -), (+, -), (-, +) and (+, +), one rope each.
            float x = (k & 1) == 0 ? -1.1f : 1.1f, z = (k & 2) == 0 ? -1.1f : 1.1f;
            r.Transform.LocalPosition = new Vector3(x, -14.6f, z);
            r.Transform.LocalScale = new Vector3(0.08f, 4f, 0.08f);
        }

        // on the AI areas' layer, so that a character knocked down on the balloon is still aboard
        var trigger = new GameObject("BalloonTrigger", root.Transform) { Layer = GameLayers.AiAreaData };
        // Raised by half its height, so the box starts at the deck and ends 3 above it. It is
        // square, so its corners extend beyond the round deck.
        trigger.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        var box = trigger.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2f * DeckRadius, 3f, 2f * DeckRadius);
        var balloon = trigger.AddComponent<AiBaloon>();
        balloon.index = index;
        // True for the lower three and false for the top balloon, the same rule by which Build
        // decides whether to make a spring.
        balloon.HasSpring = index < Balloons.Length - 1;
    }

    /// <summary>The spring at the front of balloon <paramref name="index"/>, throwing onto the next one; returns its pad.</summary>
    private static Transform BuildSpring(int index)
    {
        // Needs a balloon after this one, like Landing. The spring stands 6 from the centre, 2
        // inside the rim, on the line to the next deck.
        var dir = Toward(index);
        var at = Balloons[index] + dir * (DeckRadius - 2f) + new Vector3(0f, 0.3f, 0f);
        var landing = Landing(index);
        var root = new GameObject("JumpSpring_" + index);
        root.Transform.Position = at;
        var pad = new GameObject("Pad", root.Transform);
        pad.Transform.LocalScale = new Vector3(4f, 4f, 4f);
        var box = pad.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Measured in the pad's own scale of 4, so the trigger is 1.2 wide and 0.6 high. With the
        // spring raised by 0.3 it begins exactly at the deck.
        box.Size = new Vector3(0.3f, 0.15f, 0.3f);
        var coil = Primitives.Create(PrimitiveType.Cylinder, "Coil", pad.Transform, Look("Spring", "#6CE05A"));
        coil.Transform.LocalScale = new Vector3(0.3f, 0.05f, 0.3f);
        var target = new GameObject("Landing", root.Transform);
        // Set as a world position after parenting, so the marker ends up on the next balloon
        // although it is a child of this spring.
        target.Transform.Position = landing;
        var mark = Primitives.Create(PrimitiveType.Cylinder, "LandingMark", target.Transform, new Material("Mark", ShadingModel.Unlit) { Color = Color4.FromHex("#6CE05A"), Outline = false });
        mark.Transform.LocalScale = new Vector3(1.2f, 0.02f, 1.2f);
        // Added when pad and landing are both in place under the root. The contact component goes
        // on the pad because the trigger is there.
        var spring = root.AddComponent<JumpSpring>();
        spring.Angle = 60f;
        pad.AddComponent<SpringCollisionDetection>();
        return pad.Transform;
    }

    // clouds drifting under and beside the balloons, the fields far below, and the kill zone over them
    private static void BuildSkyBelow()
    {
        var fields = new Material("Fields")
        {
            Color = Color4.White,
            Outline = false,
            MainTexture = Texture.Checker(2, Color4.FromHex("#BFD6B0"), Color4.FromHex("#CFDDB8"), 8),
            MainTextureScale = new Vector2(40f, 40f),
        };
        // Drawn only, with no collider. The middle at z = 40 lies roughly under the middle of the
        // row of balloons.
        LevelKit.Solid("Fields", new Vector3(0f, -GroundDepth, 40f), new Vector3(500f, 1f, 500f), fields, LayerTable.Default, collider: false);
        // Its top at y = -25 is below the lowest basket, which ends at -18.5, so no part of a
        // balloon hangs in the zone.
        LevelKit.DeathZone(new Vector3(0f, -28f, 37f), new Vector3(400f, 6f, 400f));

        var clouds = new GameObject(nameof(CloudsControl));
        var cloudLook = new Material("Cloud") { Color = Color4.White, Outline = false, Transparent = true };
        // Three coarse spheres shared by the eight clouds, so no mesh is built for each cloud.
        var meshes = new[] { Mesh.CreateSphere(0.5f, 5, 8), Mesh.CreateSphere(0.5f, 6, 9), Mesh.CreateSphere(0.5f, 4, 7) };
        var spots = new[]
        {
            new Vector3(-20f, -12f, 10f), new Vector3(10f, -16f, 30f), new Vector3(-5f, -9f, 52f),
            new Vector3(25f, -6f, 12f), new Vector3(-28f, -4f, 38f), new Vector3(18f, -20f, 60f),
            new Vector3(-15f, 0f, 80f), new Vector3(22f, 4f, 90f),
        };
        for (int i = 0; i < spots.Length; i++)
        {
            var cloud = new GameObject("Cloud_" + i, clouds.Transform);
            cloud.Transform.Position = spots[i];
            // Widths go 9, 11, 13 and repeat with the same count of three as the meshes, so a
            // given mesh keeps its width; the depth alternates between 5 and 6.
            cloud.Transform.LocalScale = new Vector3(9f + 2f * (i % 3), 2.6f, 5f + i % 2);
            cloud.AddComponent<MeshFilter>().SharedMesh = meshes[i % meshes.Length];
            cloud.AddComponent<MeshRenderer>().SharedMaterial = cloudLook;
            cloud.AddComponent<EnvCloud>();
        }
        // Added to the parent after the clouds have become its children.
        var control = clouds.AddComponent<CloudsControl>();
        control.speed = 2.5f;
        control.MoveDir = Vector3.UnitX;
        control.distanceToTravel = 50f;
        control.randomPos = true;
        BuildCirclingPlane();
    }

    /// <summary>A little propeller plane circling wide among the clouds below the balloons.</summary>
    private static void BuildCirclingPlane()
    {
        var pivot = new GameObject("PlaneCircle");
        pivot.Transform.Position = new Vector3(0f, -8f, 40f);
        var plane = new GameObject("CirclingPlane", pivot.Transform);
        plane.AddComponent<Planer>();
        // 34 out along x from the pivot. A positive turn about +y carries this point towards -z,
        // and the half turn below points the nose that way; reversing the pivot's speed would make
        // the plane fly backwards.
        plane.Transform.LocalPosition = new Vector3(34f, 0f, 0f);
        // flying round the pivot the way it turns: its nose along the circle
        plane.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, 180f, 0f);
        var red = Look("PlaneBody", "#E8463C");
        var white = Look("PlaneWing", "#F4F1EA");
        // Places one piece relative to the plane, so the whole model moves with it. Local +z is
        // forward: the propeller goes there and the tail at -1.8.
        void Part(string name, PrimitiveType type, Vector3 at, Vector3 size, Material m)
        {
            var part = Primitives.Create(type, name, plane.Transform, m);
            part.Transform.LocalPosition = at;
            part.Transform.LocalScale = size;
        }
        Part("Fuselage", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.9f, 0.9f, 4f), red);
        Part("Wing", PrimitiveType.Cube, new Vector3(0f, 0.1f, 0.4f), new Vector3(6f, 0.15f, 1.1f), white);
        Part("Tail", PrimitiveType.Cube, new Vector3(0f, 0.2f, -1.8f), new Vector3(2.2f, 0.12f, 0.6f), white);
        Part("Fin", PrimitiveType.Cube, new Vector3(0f, 0.7f, -1.8f), new Vector3(0.12f, 1f, 0.6f), red);
        var propeller = new GameObject("Propeller", plane.Transform);
        // The fuselage ends at z = 2, so the blade turns just in front of it and doesn't cut into
        // the nose.
        propeller.Transform.LocalPosition = new Vector3(0f, 0f, 2.05f);
        var blade = Primitives.Create(PrimitiveType.Cube, "Blade", propeller.Transform, Look("Propeller", "#2C2A30"));
        blade.Transform.LocalScale = new Vector3(1.8f, 0.15f, 0.05f);
        propeller.AddComponent<Rotator>().speed = 12f;
        // Turns the pivot and not the plane: the plane is carried round as its child and keeps its
        // nose along the circle.
        var circle = pivot.AddComponent<ObjectRotator>();
        circle.speed = 12f;
        circle.RotationAxis = Vector3.UnitY;
    }

    /// <summary>
    /// Covers z = -9 to 83, the full length of the row of decks, but only x = -7 to 9, less than
    /// the -11 to 13 the decks span. It is flat at y = 0 and doesn't follow their climb. The
    /// renderer is disabled because only its extent is needed.
    /// </summary>
    private static MeshRenderer PlayableArea()
    {
        // the balloons' spread, for wander points; the decks themselves say where one can stand
        var areaObject = Primitives.Create(PrimitiveType.Cube, "PlayableArea", material: new Material("Area") { Outline = false });
        areaObject.Transform.Position = new Vector3(1f, 0f, 37f);
        areaObject.Transform.LocalScale = new Vector3(16f, 0.01f, 92f);
        var area = areaObject.GetComponent<MeshRenderer>()!;
        area.Enabled = false;
        return area;
    }

    /// <summary>
    /// Rim points come first, and the extra last entry is never assigned: it stays at zero and
    /// serves as the disc's centre. DiscIndices depends on this layout.
    /// </summary>
    private static Vector3[] DiscVertices(float radius, int sides)
    {
        var v = new Vector3[sides + 1];
        for (int i = 0; i < sides; i++)
        {
            float a = MathF.Tau * i / sides;
            v[i] = new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius);
        }
        return v;
    }

    // triangles wound to face up
    private static int[] DiscIndices(int sides)
    {
        // One triangle per side: centre, next rim point, this rim point. The remainder closes the
        // ring, so with 16 sides the last triangle is (16, 0, 15). Swapping the last two would
        // turn the faces downwards.
        var idx = new int[sides * 3];
        for (int i = 0; i < sides; i++)
        {
            idx[3 * i] = sides;
            idx[3 * i + 1] = (i + 1) % sides;
            idx[3 * i + 2] = i;
        }
        return idx;
    }

    /// <summary>
    /// Makes a two-colour tile of 16 by 16 pixels. Upright stripes are 4 wide; the slanted ones
    /// change each time x + y grows by 8, so x = 5, y = 6 gives 11 / 8 = 1, which is odd and takes
    /// b. Both patterns repeat after 16 pixels, so tiles join without a break.
    /// </summary>
    private static Texture StripeTexture(Color4 a, Color4 b, bool vertical = false)
    {
        const int size = 16;
        var colors = new Color4[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool first = vertical ? (x / (size / 4) & 1) == 0 : ((x + y) / (size / 2) & 1) == 0;
                colors[y * size + x] = first ? a : b;
            }
        return Texture.FromPixels(size, size, colors);
    }
}

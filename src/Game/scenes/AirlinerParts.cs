/*
 * Builds the airliner's meshes, colliders and trigger volumes under one root and hands back the
 * pieces the level has to wire up. Plane runs the whole build: hull and tail, then wing, engine
 * and spring for the left side and again for the right, then the area triggers. Sizes and wing
 * positions come from AirlinerLevel's constants and its WingPoint, EngineCentre and LeadingEdgeZ.
 * The helpers write plane-frame coordinates straight into Transform.Position, which holds only
 * while the root is unturned, so the turn to Heading comes after them. Sky follows, outside the
 * root, and keeps to the world's axes.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;
using static RagBrawl.Game.Scenes.AirlinerLevel;

namespace RagBrawl.Game.Scenes;

/// <summary>
/// Lays out the airliner of level 12 under its root, in the plane's own frame (nose +z, right wing +x), then turns
/// the root to its heading; and the sky it flies through.
/// </summary>
internal static class AirlinerParts
{
    /// <summary>
    /// What the level still needs after the build. The fields start out null and are complete only
    /// once Plane returns.
    /// </summary>
    public sealed class Built
    {
        public MeshRenderer area = null!;
        public Transform leftSpring = null!, rightSpring = null!;
    }

    /// <summary>
    /// One set of materials per plane, made in Plane and passed down, so both wings and both
    /// engines draw with the same instances. Seam and Accent go without an outline.
    /// </summary>
    private sealed class Looks
    {
        public readonly Material Hull = Look("AirlinerHull", "#F3F5F8");
        public readonly Material Wing = Look("AirlinerWing", "#CDD3DA");
        public readonly Material Livery = Look("AirlinerLivery", "#1F4FA3");
        public readonly Material Accent = Look("AirlinerAccent", "#E8483A", outline: false);
        public readonly Material Seam = Look("AirlinerSeam", "#9AA3AE", outline: false);
        public readonly Material Dark = Look("AirlinerDark", "#23272E");
        public readonly Material Nacelle = Look("AirlinerNacelle", "#E4E8ED");
        /// <summary>
        /// Built directly rather than through Look, because Look has no way to set an emission
        /// colour.
        /// </summary>
        public readonly Material Glass = new("AirlinerGlass") { Color = Color4.FromHex("#2B3F5C"), EmissionColor = new Color4(0.05f, 0.09f, 0.16f), Outline = false };
    }

    private static Material Look(string name, string hex, bool outline = true) => new(name) { Color = Color4.FromHex(hex), Outline = outline };

    public static Built Plane(Transform plane)
    {
        var looks = new Looks();
        // Filled piece by piece below: the left spring on the pass with side -1, the right one on
        // the pass with side 1, the area last.
        var built = new Built();
        Hull(plane, looks);
        Tail(plane, looks);
        for (int side = -1; side <= 1; side += 2)
        {
            Wing(plane, looks, side);
            Engine(plane, looks, side);
            var spring = Spring(plane, side);
            if (side < 0) built.leftSpring = spring;
            else built.rightSpring = spring;
        }
        Areas(plane);
        built.area = PlayableArea(plane);
        // Turns everything built so far in one go. The nose tip, at z 27.7 in the plane's frame,
        // ends up near x 18.9, z 20.3. A part positioned in plane coordinates after this line
        // would miss the turn and stand apart from the plane.
        plane.Rotation = Heading;
        Sky();
        return built;
    }

    // ---- the fuselage ----

    /// <summary>Stations from tail to nose: z, the cross-section's scale, and how far its centre is lifted.</summary>
    private static readonly Vector3[] Stations =
    {
        new(-35f, 0.12f, 2.7f), new(-33f, 0.3f, 2.4f), new(-30f, 0.5f, 1.7f), new(-26.5f, 0.7f, 1.05f), new(-23f, 0.87f, 0.5f),
        new(BarrelRear, 1f, 0f), new(BarrelFront, 1f, 0f),
        new(20.6f, 0.95f, -0.12f), new(22.6f, 0.84f, -0.42f), new(24.5f, 0.66f, -0.85f), new(26f, 0.44f, -1.3f), new(27.2f, 0.2f, -1.7f),
    };
    /// <summary>
    /// A multiple of four, so that a vertex falls on the very top of each ring: k = 7 is a quarter
    /// turn, which on the straight part gives height 0. Its neighbours, 2.36 to either side, lie
    /// only about 0.06 lower, and that makes the flat back.
    /// </summary>
    private const int Around = 28;

    /// <summary>The fuselage's skin: rings of the rounded-square section along the stations, closed at both tips.</summary>
    public static (Vector3[] vertices, int[] triangles) HullShape()
    {
        int rings = Stations.Length;
        // One ring of vertices per station plus the two tip points: 12 * 28 + 2 = 338.
        var v = new Vector3[rings * Around + 2];
        for (int i = 0; i < rings; i++)
        {
            // X is the station's z, Y its scale and Z its lift. The lift keeps the back nearly
            // level while the tail shrinks: at z -30, scale 0.5 and lift 1.7 put the top at -0.55
            // and the belly at -5.05, against 0 and -9 on the straight part.
            var st = Stations[i];
            for (int k = 0; k < Around; k++)
            {
                float a = MathF.Tau * k / Around;
                v[i * Around + k] = new Vector3(
                    HullHalfWidth * st.Y * Curve(MathF.Cos(a)),
                    HullCentreY + st.Z + HullHalfHeight * st.Y * Curve(MathF.Sin(a)),
                    st.X);
            }
        }
        // The two tip points come after the rings, so ring indices stay a plain i * Around + k.
        // Each tip sits at its end ring's centre height, a little beyond it in z.
        int tail = rings * Around, nose = tail + 1;
        v[tail] = new Vector3(0f, HullCentreY + Stations[0].Z, Stations[0].X - 0.6f);
        v[nose] = new Vector3(0f, HullCentreY + Stations[^1].Z, Stations[^1].X + 0.5f);

        var t = new List<int>(rings * Around * 6 + Around * 6);
        // wound so that the cross product of the first two edges points out of the skin
        for (int i = 0; i + 1 < rings; i++)
            for (int k = 0; k < Around; k++)
            {
                // The remainder joins the last vertex of a ring back to its first: k = 27 pairs
                // with 0. Without it the skin would be torn open along one side and the index
                // would run into the next ring.
                int a = i * Around + k, b = i * Around + (k + 1) % Around;
                int c = a + Around, d = b + Around;
                t.Add(a); t.Add(b); t.Add(c);
                t.Add(b); t.Add(d); t.Add(c);
            }
        int last = (rings - 1) * Around;
        for (int k = 0; k < Around; k++)
        {
            // The two caps are wound in opposite directions, since the tail's must face -z and the
            // nose's +z.
            int k1 = (k + 1) % Around;
            t.Add(k1); t.Add(k); t.Add(tail);
            t.Add(last + k); t.Add(last + k1); t.Add(nose);
        }
        return (v, t.ToArray());

        // Turns a circle into the rounded square: with roundness 4 the exponent is 0.5, so at 45
        // degrees 0.707 becomes 0.841 and the corner bulges outward. The power is taken of the
        // absolute value and the sign put back, because a negative base would give NaN.
        static float Curve(float c) => MathF.Sign(c) * MathF.Pow(MathF.Abs(c), 2f / HullRoundness);
    }

    /// <summary>Half the fuselage's width at <paramref name="heightAboveCentre"/> on its straight part.</summary>
    public static float HullHalfWidthAt(float heightAboveCentre)
    {
        // Solves |x/width|^4 + |y/height|^4 = 1 for x, the same curve HullShape's rings follow.
        // Capping the ratio at 1 makes heights beyond the top or belly return 0 instead of the
        // root of a negative number. At 1.7 above the centre the result is about 4.97.
        float r = MathF.Min(1f, MathF.Abs(heightAboveCentre) / HullHalfHeight);
        return HullHalfWidth * MathF.Pow(1f - MathF.Pow(r, HullRoundness), 1f / HullRoundness);
    }

    private static void Hull(Transform plane, Looks looks)
    {
        // The same arrays feed the drawn mesh and the collider below, so what is seen and what is
        // stood on cannot drift apart.
        var (vertices, triangles) = HullShape();
        var hull = new GameObject("Fuselage", plane) { Layer = GameLayers.Ground };
        var mesh = new Mesh("AirlinerFuselage");
        mesh.SetData(vertices, triangles);
        hull.AddComponent<MeshFilter>().SharedMesh = mesh;
        hull.AddComponent<MeshRenderer>().SharedMaterial = looks.Hull;
        // the skin itself is what one stands on: its back is nearly flat, its shoulders round off into the sky
        hull.AddComponent<MeshCollider>().SetMesh(vertices, triangles);

        var windows = new Material("AirlinerWindows")
        {
            Color = Color4.White,
            Outline = false,
            MainTexture = WindowTexture(),
            MainTextureScale = new Vector2(1f, 34f),
        };
        // One unit short of the straight part at either end: 35.5 long about z -0.25, so from -18
        // to 17.5. Strips placed by HullHalfWidthAt fit only there, since the skin narrows beyond
        // it.
        float length = BarrelFront - BarrelRear - 2f;
        float mid = (BarrelFront + BarrelRear) * 0.5f;
        ReadOnlySpan<float> doors = [15.5f, -16f];
        for (int side = -1; side <= 1; side += 2)
        {
            // Heights above the hull's centre, not above its back. Each strip is centred 0.02
            // outside the skin at its height and is 0.05 thick, so it is partly sunk in and still
            // shows. Without a collider it cannot catch a body sliding down the side.
            float windowsAt = 1.7f, stripeAt = 0.2f;
            LevelKit.Solid("Windows", new Vector3(side * (HullHalfWidthAt(windowsAt) + 0.02f), HullCentreY + windowsAt, mid), new Vector3(0.05f, 0.75f, length), windows, LayerTable.Default, plane, collider: false);
            LevelKit.Solid("Cheatline", new Vector3(side * (HullHalfWidthAt(stripeAt) + 0.02f), HullCentreY + stripeAt, mid), new Vector3(0.05f, 0.6f, length + 1f), looks.Livery, LayerTable.Default, plane, collider: false);
            foreach (float z in doors)
                LevelKit.Solid("Door", new Vector3(side * (HullHalfWidthAt(1.2f) + 0.03f), HullCentreY + 1.2f, z), new Vector3(0.04f, 2.6f, 1.3f), looks.Seam, LayerTable.Default, plane, collider: false);
        }
        // panel seams across the back and the livery's line along it, so the white top shows its length and its middle
        for (float z = BarrelRear + 3f; z < BarrelFront - 1f; z += 4.5f)
            LevelKit.Solid("BackSeam", new Vector3(0f, 0.01f, z), new Vector3(4.4f, 0.02f, 0.08f), looks.Seam, LayerTable.Default, plane, collider: false);
        // Centred 0.002 higher than the seams it crosses, so that the two top faces do not share a
        // plane and flicker.
        LevelKit.Solid("BackLine", new Vector3(0f, 0.012f, mid), new Vector3(0.3f, 0.02f, length), looks.Livery, LayerTable.Default, plane, collider: false);
        // the flight deck's windows wrap round the nose
        var visor = LevelKit.Solid("CockpitWindows", new Vector3(0f, -1.55f, 23.4f), new Vector3(6.2f, 0.9f, 2.4f), looks.Glass, LayerTable.Default, plane, collider: false);
        // A positive turn about x tips the front edge down, about 26 degrees, to follow the
        // falling nose.
        visor.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.45f);
    }

    private static Texture WindowTexture()
    {
        const int size = 16;
        var colors = new Color4[size * size];
        var glass = new Color4(0.17f, 0.25f, 0.36f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // a rounded pane in the middle of each tile
                float dx = (x - 7.5f) / 4.5f, dy = (y - 7.5f) / 6.5f;
                // Fourth powers give a squarish pane. Glass fills columns 4 to 11 and rows 2 to
                // 13, which leaves a pale border all round, so neighbouring panes stay apart when
                // the tile repeats.
                colors[y * size + x] = dx * dx * dx * dx + dy * dy * dy * dy < 1f ? glass : new Color4(0.95f, 0.96f, 0.97f);
            }
        return Texture.FromPixels(size, size, colors);
    }

    // The tall fin with its livery and the two tailplanes.
    private static void Tail(Transform plane, Looks looks)
    {
        // Points are (z, y) pairs, which FinAxes turns into plane coordinates. The two lower ones
        // lie beneath the hull's skin, so no gap shows where the fin meets the back.
        Vector2[] fin = { new(-23.5f, -0.8f), new(-33.8f, -1.6f), new(-35.6f, 8.6f), new(-31.2f, 8.6f) };
        var finObject = Prism("Fin", plane, looks.Livery, fin, 0.7f, FinAxes);
        finObject.Layer = LayerTable.Default;
        // Prism adds no collider, so the fin gets a plain box of its own. It is upright where the
        // fin leans back, and reaches from -0.6 to 5.8 while the fin rises to 8.6.
        var finBody = new GameObject("FinBody", plane) { Layer = LayerTable.Default };
        finBody.Transform.Position = new Vector3(0f, 2.6f, -31f);
        finBody.AddComponent<BoxCollider>().Size = new Vector3(0.7f, 6.4f, 6.5f);
        for (int side = -1; side <= 1; side += 2)
        {
            var logo = Primitives.Create(PrimitiveType.Cylinder, "FinLogo", plane, looks.Accent);
            // The fin's side is at 0.35, half its thickness of 0.7, so a disc centred at 0.37 lies
            // against it and stands just proud. The quarter turn about z brings the cylinder's
            // axis across the fin.
            logo.Transform.Position = new Vector3(side * 0.37f, 4.6f, -32.2f);
            logo.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            logo.Transform.LocalScale = new Vector3(2.4f, 0.02f, 2.4f);

            // Points are (x, z) pairs here, with the root at 1.2 buried in the tail. Multiplying x
            // by side mirrors the outline and so reverses its winding, which Prism's Facet puts
            // right.
            Vector2[] tailplane = { new(side * 1.2f, -27.6f), new(side * 10.5f, -32.4f), new(side * 10.5f, -34.6f), new(side * 1.2f, -33f) };
            Prism("Tailplane", plane, looks.Wing, tailplane, 0.45f, (p, h) => new Vector3(p.X, -2.3f + h, p.Y));
        }
    }

    private static Vector3 FinAxes(Vector2 p, float h) => new(h, p.Y, p.X);

    /// <summary>
    /// A flat-shaded slab: <paramref name="outline"/> (a convex quad) extruded by <paramref name="thickness"/>;
    /// <paramref name="place"/> maps an outline point and a height across the slab into the plane's frame.
    /// </summary>
    private static GameObject Prism(string name, Transform parent, Material material, Vector2[] outline, float thickness, Func<Vector2, float, Vector3> place)
    {
        // Corners are not shared between facets, so each facet can carry its own normal and the
        // edges stay sharp. A quad gives 12 triangles: 4 for the faces and 8 for the rim, 36
        // vertices in all.
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        int n = outline.Length;
        var centre = Vector3.Zero;
        for (int i = 0; i < n; i++) centre += place(outline[i], 0f);
        // The mean of the outline's points at mid-thickness. Facet takes it as a point inside the
        // slab, which a convex outline guarantees.
        centre /= n;
        float h = thickness * 0.5f;
        // the two faces, then the rim
        for (int i = 1; i + 1 < n; i++)
        {
            // Each face is a fan from point 0, which covers the outline properly only if it is
            // convex. Three points in a line at a fan step would give a facet without area, whose
            // normal normalizes to NaN.
            Facet(place(outline[0], h), place(outline[i], h), place(outline[i + 1], h));
            Facet(place(outline[0], -h), place(outline[i], -h), place(outline[i + 1], -h));
        }
        for (int i = 0; i < n; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % n];
            Facet(place(a, h), place(b, h), place(b, -h));
            Facet(place(a, h), place(b, -h), place(a, -h));
        }
        var flat = vertices.ToArray();
        var normals = new Vector3[flat.Length];
        for (int i = 0; i < flat.Length; i += 3)
            normals[i] = normals[i + 1] = normals[i + 2] = Vector3.Normalize(Vector3.Cross(flat[i + 1] - flat[i], flat[i + 2] - flat[i]));
        var mesh = new Mesh(name);
        mesh.SetData(flat, triangles.ToArray(), normals);
        var go = new GameObject(name, parent);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;

        // each facet faces away from the slab's middle
        void Facet(Vector3 a, Vector3 b, Vector3 c)
        {
            var mid = (a + b + c) / 3f;
            // A negative dot product means the normal points toward the middle, so two corners are
            // swapped. Callers may therefore list an outline in either direction.
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), mid - centre) < 0f) (b, c) = (c, b);
            int i = vertices.Count;
            vertices.Add(a); vertices.Add(b); vertices.Add(c);
            triangles.Add(i); triangles.Add(i + 1); triangles.Add(i + 2);
        }
    }

    // ---- wings, engines, springs ----

    private static Quaternion WingYaw(int side)
    {
        // Subtracting two WingPoints one unit apart leaves the wing's outward direction. The yaw
        // lays a box's local z along it, about 117 degrees on the right and -117 on the left, so
        // in the sizes below x is chord and z is span.
        var u = WingPoint(side, 1f, 0f) - WingPoint(side, 0f, 0f);
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(u.X, u.Z));
    }

    private static void Wing(Transform plane, Looks looks, int side)
    {
        var yaw = WingYaw(side);
        // Lowered by half the thickness so that the top face, not the box's middle, lies at
        // WingTop. The slab runs from the root, inside the fuselage, to the tip at span 24.
        var centre = WingPoint(side, WingLength * 0.5f, 0f) + new Vector3(0f, -WingThickness * 0.5f, 0f);
        var wing = LevelKit.Solid(side < 0 ? "WingLeft" : "WingRight", centre, new Vector3(WingChord, WingThickness, WingLength), looks.Wing, GameLayers.Ground, plane);
        wing.Transform.LocalRotation = yaw;

        // the open edges of the walking top: leading edge, trailing edge and tip
        const float rim = 0.5f;
        // The edge strips leave out the first 5 units of span by the fuselage: 19 long and centred
        // at 14.5, they run from 5 to 24. Moving them in by half their own width keeps their outer
        // side flush with the wing's edge.
        float along = WingLength - 5f;
        var inner = WingPoint(side, 5f + along * 0.5f, 0f);
        Rim(plane, "WingRimFront", inner + WingForwardOf(side) * (WingChord * 0.5f - rim * 0.5f), new Vector3(rim, 0.04f, along), yaw);
        Rim(plane, "WingRimBack", inner - WingForwardOf(side) * (WingChord * 0.5f - rim * 0.5f), new Vector3(rim, 0.04f, along), yaw);
        Rim(plane, "WingRimTip", WingPoint(side, WingLength - rim * 0.5f, 0f), new Vector3(WingChord, 0.04f, rim), yaw);
        // flap lines toward the trailing edge
        var flap = LevelKit.Solid("FlapSeam", WingPoint(side, 6f + (WingLength - 9f) * 0.5f, -WingChord * 0.5f + 1.8f) + new Vector3(0f, 0.01f, 0f),
            new Vector3(0.08f, 0.02f, WingLength - 9f), looks.Seam, LayerTable.Default, plane, collider: false);
        flap.Transform.LocalRotation = yaw;

        // the winglet turned up at the tip, and its navigation light: red on the left, green on the right
        var tip = WingPoint(side, WingLength - 0.3f, -0.6f);
        var winglet = LevelKit.Solid("Winglet", tip + new Vector3(side * 0.35f, 1.1f, 0f), new Vector3(0.25f, 2.4f, WingChord * 0.55f), looks.Livery, LayerTable.Default, plane, collider: false);
        winglet.Transform.LocalRotation = yaw * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * 0.3f);
        var nav = new Material(side < 0 ? "NavRed" : "NavGreen", ShadingModel.Unlit)
        {
            Color = side < 0 ? Color4.FromHex("#FF3B30") : Color4.FromHex("#39E36B"),
            Outline = false,
        };
        var lamp = Primitives.Create(PrimitiveType.Sphere, "NavLight", plane, nav);
        lamp.Transform.Position = WingPoint(side, WingLength - 0.2f, WingChord * 0.5f - 0.4f) + new Vector3(0f, -0.3f, 0f);
        lamp.Transform.LocalScale = new Vector3(0.5f);
    }

    private static Vector3 WingForwardOf(int side) => WingPoint(side, 0f, 1f) - WingPoint(side, 0f, 0f);

    /// <summary>
    /// Takes a point on the walking top and raises the strip by half its 0.04 height, so that it
    /// rests on the surface. The yaw is set after parenting because it is relative to the plane.
    /// </summary>
    private static void Rim(Transform parent, string name, Vector3 at, Vector3 size, Quaternion yaw)
    {
        var rim = LevelKit.EdgeRim(name, at + new Vector3(0f, 0.02f, 0f), size);
        rim.Transform.SetParent(parent);
        rim.Transform.LocalRotation = yaw;
    }

    // An engine hanging under the wing, its intake ahead of the leading edge: the air in front of it and over it
    // takes whoever falls off the wing there.
    private static void Engine(Transform plane, Looks looks, int side)
    {
        var c = EngineCentre(side);
        // Cylinders stand along y, so a quarter turn about x lays them along z, the way the engine
        // points. Their length then goes into the y scale, at half size for a cylinder 2 high.
        var lying = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var nacelle = Primitives.Create(PrimitiveType.Cylinder, "Nacelle", plane, looks.Nacelle);
        nacelle.Transform.Position = c;
        nacelle.Transform.LocalRotation = lying;
        nacelle.Transform.LocalScale = new Vector3(2f * NacelleRadius, NacelleLength * 0.5f, 2f * NacelleRadius);
        var body = new GameObject("NacelleBody", plane) { Layer = LayerTable.Default };
        body.Transform.Position = c;
        // The capsule's object is not turned as the nacelle is; Direction picks the lengthwise
        // axis instead.
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.Direction = 2;
        capsule.Radius = NacelleRadius;
        capsule.Height = NacelleLength;
        float front = c.Z + NacelleLength * 0.5f, rear = c.Z - NacelleLength * 0.5f;
        // Fills the gap between the nacelle's top at -6.3 and the wing's underside at -5.8. The
        // extra 0.3 makes it 0.8 high, so it sinks 0.15 into both.
        LevelKit.Solid("Pylon", new Vector3(c.X, (c.Y + NacelleRadius + WingTop - WingThickness) * 0.5f, c.Z - 0.5f),
            new Vector3(0.5f, WingTop - WingThickness - c.Y - NacelleRadius + 0.3f, NacelleLength * 0.6f), looks.Nacelle, LayerTable.Default, plane, collider: false);
        LevelKit.Solid("IntakeLip", new Vector3(c.X, c.Y, front - 0.2f), new Vector3(2f * NacelleRadius + 0.15f, 2f * NacelleRadius + 0.15f, 0.4f), looks.Accent, LayerTable.Default, plane, collider: false)
            .Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        var intake = Primitives.Create(PrimitiveType.Cylinder, "Intake", plane, looks.Dark);
        // Set just ahead of the nacelle's flat front, with the fan a little further out, so that
        // lip, dark disc and blades show in that order.
        intake.Transform.Position = new Vector3(c.X, c.Y, front + 0.03f);
        intake.Transform.LocalRotation = lying;
        intake.Transform.LocalScale = new Vector3(2f * NacelleRadius - 0.35f, 0.02f, 2f * NacelleRadius - 0.35f);
        var fan = new GameObject("Fan", plane);
        fan.Transform.Position = new Vector3(c.X, c.Y, front + 0.07f);
        // Two bars crossed at right angles look like four blades, and the Rotator on their parent
        // turns them together.
        for (int blade = 0; blade < 2; blade++)
        {
            var b = Primitives.Create(PrimitiveType.Cube, "Blade", fan.Transform, looks.Seam);
            b.Transform.LocalPosition = Vector3.Zero;
            b.Transform.LocalScale = blade == 0 ? new Vector3(2.6f, 0.35f, 0.05f) : new Vector3(0.35f, 2.6f, 0.05f);
        }
        fan.AddComponent<Rotator>().speed = 5f;
        var nozzle = Primitives.Create(PrimitiveType.Cylinder, "Nozzle", plane, looks.Dark);
        nozzle.Transform.Position = new Vector3(c.X, c.Y, rear - 0.4f);
        nozzle.Transform.LocalRotation = lying;
        nozzle.Transform.LocalScale = new Vector3(1.6f * NacelleRadius, 0.5f, 1.6f * NacelleRadius);

        // on the characters' volume layer, so a knocked-down body flung at the intake is taken as surely as a walker
        var cut = new GameObject("PlaneEngine" + (side < 0 ? "Left" : "Right"), plane) { Layer = LayerTable.IgnoreRaycast };
        float leading = LeadingEdgeZ(c.X);
        // The volume begins 0.6 ahead of the leading edge and reaches 2.4 beyond the intake. The
        // wing is swept, so on the inboard side its edge still reaches over the box; there it is
        // the top, 0.3 below the walking surface, that keeps it under the feet of someone on the
        // wing.
        float back = leading + 0.6f, ahead = front + 2.4f;
        float top = WingTop - 0.3f, bottom = c.Y - NacelleRadius - 0.8f;
        cut.Transform.Position = new Vector3(c.X, (top + bottom) * 0.5f, (back + ahead) * 0.5f);
        var trigger = cut.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(2f * NacelleRadius + 1.2f, top - bottom, ahead - back);
        var engine = cut.AddComponent<PlaneEngine>();
        engine.explosionVfx = VfxManager.CreateBurst(cut, "ExplosionVfx", Color4.FromHex("#F2F2F2"), 28);
        var jet = new GameObject("JetStream", plane);
        jet.Transform.Position = new Vector3(c.X, c.Y, rear - 0.7f);
        engine.engineVfx = Stream(jet, "EngineVfx", new Color4(1f, 1f, 1f, 0.45f), 7f, 24f);
        engine.booldShedVfx = Stream(jet, "BloodVfx", Color4.FromHex("#B3121B"), 5f, 40f);

        // A new material for each engine, so changing one lamp's colour leaves the other's alone.
        var bulb = new Material("EngineLamp", ShadingModel.Unlit) { Color = Color4.FromHex("#6E1A14"), Outline = false };
        var lamp = Primitives.Create(PrimitiveType.Sphere, "EngineLight", plane, bulb);
        lamp.Transform.Position = new Vector3(c.X + side * (NacelleRadius - 0.2f), c.Y + 0.9f, front - 1f);
        lamp.Transform.LocalScale = new Vector3(0.55f);
        var light = lamp.AddComponent<AirbusEngineLight>();
        light.pointLight = lamp.GetComponent<MeshRenderer>();
        light.time = side < 0 ? 0.55f : 0.65f;
    }

    /// <summary>A looping stream of particles blown out of the back of an engine.</summary>
    private static ParticleSystem Stream(GameObject parent, string name, Color4 color, float speed, float rate)
    {
        var go = new GameObject(name, parent.Transform);
        // Half a turn about y, so that local +z points to the tail and the stream leaves the back
        // of the engine.
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var ps = go.AddComponent<ParticleSystem>();
        // Stays silent until something plays it.
        ps.PlayOnAwake = false;
        ps.Loop = true;
        ps.RateOverTime = rate;
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 8f;
        ps.ShapeRadius = 0.6f;
        ps.StartSpeedMin = speed;
        ps.StartSpeedMax = speed * 1.4f;
        ps.StartLifetimeMin = 0.4f;
        ps.StartLifetimeMax = 0.7f;
        ps.StartSizeMin = 0.35f;
        ps.StartSizeMax = 0.6f;
        ps.StartColor = color;
        ps.StartColorAlt = color;
        // Room to spare: the faster stream, 40 a second living at most 0.7 seconds, has about 28
        // particles alive.
        ps.MaxParticles = 48;
        ps.ColorOverLifetime = true;
        ps.ColorOverLifetimeStart = color;
        // Same colour with no opacity, so particles fade out instead of vanishing at the end of
        // their life.
        ps.ColorOverLifetimeEnd = new Color4(color.R, color.G, color.B, 0f);
        ps.EndSizeMultiplier = 1.8f;
        return ps;
    }

    /// <summary>The wing's spring pad, which lands whoever stands on it on the fuselage's back.</summary>
    private static Transform Spring(Transform plane, int side)
    {
        var at = WingPoint(side, SpringSpan, -1f) + new Vector3(0f, 0.3f, 0f);
        // Near the middle of the back, 1.2 toward the spring's own side and one unit nearer the
        // nose than the pad. For the right wing that is about (1.2, 0, -3.3), from a pad near x
        // 14.6, z -4.3.
        var landing = new Vector3(side * 1.2f, 0f, at.Z + 1f);
        var pad = HazardsSandbox.BuildJumpSpring(at, landing);
        // The pad's parent is hung under the plane, not the pad alone, so the whole spring turns
        // with it.
        pad.Transform.Parent!.SetParent(plane);
        return pad.Transform;
    }

    // ---- where everyone stands ----

    private static void Areas(Transform plane)
    {
        // the fuselage's back, above the wings' walking tops so that someone standing by the wing root is not on it
        Area(plane, "AreaMiddle", new Vector3(0f, 1f, -4f), new Vector3(2f * HullHalfWidth - 1.6f, 8f, 56f), Quaternion.Identity, AirBusArea.airbusArea.middle);
        for (int side = -1; side <= 1; side += 2)
        {
            // Moved one unit outward and made two shorter than the wing, so it spans 2 to 24 and
            // skips the root. Its floor is the walking top at -5, while the middle area's floor is
            // at -3.
            var centre = WingPoint(side, WingLength * 0.5f + 1f, 0f) + new Vector3(0f, 1.6f, 0f);
            Area(plane, side < 0 ? "AreaLeftWing" : "AreaRightWing", centre, new Vector3(WingChord + 1f, 3.2f, WingLength - 2f), WingYaw(side),
                side < 0 ? AirBusArea.airbusArea.left : AirBusArea.airbusArea.right);
        }
    }

    private static void Area(Transform plane, string name, Vector3 centre, Vector3 size, Quaternion rotation, AirBusArea.airbusArea area)
    {
        var go = new GameObject(name, plane) { Layer = LayerTable.IgnoreRaycast };
        go.Transform.Position = centre;
        go.Transform.LocalRotation = rotation;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        go.AddComponent<AirBusArea>().Area = area;
    }

    private static MeshRenderer PlayableArea(Transform plane)
    {
        // the fuselage's length and both wings, grown by the level manager's inset; invisible
        var areaObject = Primitives.Create(PrimitiveType.Cube, "PlayableArea", plane, new Material("Area") { Outline = false });
        areaObject.Transform.Position = new Vector3(0f, 0f, -2f);
        // How far the wing tip's mid-chord lies from the centre line: 3.5 + 24 * cos 27° is about
        // 24.9. The 4 taken off the width below leaves the border 2 units short of that on either
        // side.
        float span = WingRootX + WingLength * MathF.Cos(WingSweepDegrees * MathF.PI / 180f);
        areaObject.Transform.LocalScale = new Vector3(2f * span + 2f * LevelManager.AreaInset - 4f, 0.01f, 46f + 2f * LevelManager.AreaInset);
        var area = areaObject.GetComponent<MeshRenderer>()!;
        // Only switched off, not removed: the level manager is handed this renderer to learn where
        // the fight may take place.
        area.Enabled = false;
        return area;
    }

    // ---- the sky ----

    // Far below a sea of cloud streams past; puffs drift by under the wings and beside the plane; between lies the kill zone.
    private static void Sky()
    {
        var sea = new Material("CloudSea", ShadingModel.Unlit)
        {
            Color = Color4.White,
            Outline = false,
            MainTexture = CloudTexture(),
            MainTextureScale = new Vector2(10f, 10f),
        };
        LevelKit.Solid("CloudSea", new Vector3(0f, -70f, 40f), new Vector3(700f, 1f, 700f), sea, LayerTable.Default, collider: false);
        var scroll = new GameObject("CloudSeaScroll").AddComponent<AcidTextureScroll>();
        // The very material the sea is drawn with; a copy would scroll unseen.
        scroll.AcidMaterial = sea;
        scroll.xSpeed = 0.03f;
        scroll.ySpeed = 0f;

        var clouds = new GameObject(nameof(CloudsControl));
        var look = new Material("Cloud") { Color = Color4.White, Outline = false, Transparent = true };
        var meshes = new[] { Mesh.CreateSphere(0.5f, 5, 8), Mesh.CreateSphere(0.5f, 6, 9), Mesh.CreateSphere(0.5f, 4, 7) };
        ReadOnlySpan<Vector4> spots =
        [
            new(-30f, -16f, -6f, 14f), new(5f, -22f, 14f, 18f), new(40f, -14f, -20f, 12f), new(-50f, -26f, 30f, 20f),
            new(20f, -4f, 48f, 16f), new(-15f, 2f, 62f, 20f), new(55f, -30f, 10f, 22f), new(-5f, -12f, -34f, 12f),
            new(30f, -18f, 34f, 15f), new(-40f, -6f, 44f, 14f),
            // just under the wings, where they stream past in the fight's own view
            new(-10f, -13f, -10f, 16f), new(25f, -12f, 5f, 14f), new(-35f, -14f, -25f, 15f), new(10f, -15f, 30f, 18f),
            new(45f, -13f, -5f, 13f), new(-20f, -12f, 20f, 15f),
        ];
        for (int i = 0; i < spots.Length; i++)
        {
            var s = spots[i];
            var cloud = new GameObject("Cloud_" + i, clouds.Transform);
            cloud.Transform.Position = new Vector3(s.X, s.Y, s.Z);
            // W is the puff's width; height and depth are fractions of it, so a 14 wide cloud is
            // about 4.5 high and 8.4 deep.
            cloud.Transform.LocalScale = new Vector3(s.W, s.W * 0.32f, s.W * 0.6f);
            cloud.AddComponent<MeshFilter>().SharedMesh = meshes[i % meshes.Length];
            cloud.AddComponent<MeshRenderer>().SharedMaterial = look;
            cloud.AddComponent<EnvCloud>();
        }
        // Added once the puffs already hang under it.
        var control = clouds.AddComponent<CloudsControl>();
        control.speed = 16f;
        // the plane flies along +x, so the clouds stream the other way
        control.MoveDir = -Vector3.UnitX;
        control.distanceToTravel = 90f;

        // Six high and centred 3 below KillHeight, so its upper face is exactly at KillHeight and
        // it reaches down to -28.
        LevelKit.DeathZone(new Vector3(0f, KillHeight - 3f, 0f), new Vector3(600f, 6f, 600f)).Name = "SkyDrop";
    }

    private static Texture CloudTexture()
    {
        const int size = 32;
        var colors = new Color4[size * size];
        var deep = Color4.FromHex("#6FAEE6");
        var light = Color4.FromHex("#A8D0F2");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // soft billows from a few waves, repeating with the tile
                float u = MathF.Tau * x / size, w = MathF.Tau * y / size;
                // Two waves of 0.25 around 0.5 keep the value between 0 and 1; the clamp only
                // catches rounding.
                float k = 0.5f + 0.25f * MathF.Sin(u + 2f * MathF.Sin(w)) + 0.25f * MathF.Sin(2f * w + MathF.Cos(2f * u));
                colors[y * size + x] = Color4.Lerp(deep, light, Math.Clamp(k, 0f, 1f));
            }
        return Texture.FromPixels(size, size, colors);
    }
}

/*
 * Stores triangle geometry in parallel arrays and builds the primitive shapes. SetData is the way
 * in for new geometry: it checks the arrays, fills in what is missing, updates the bounds and
 * raises Version, which GpuResources.Upload compares to decide whether its copy is out of date.
 * The shape methods gather vertices in a Builder, which settles the winding and ends in SetData.
 * GetPrimitive caches one locked instance per shape, so a caller who wants to edit one works on a
 * Copy.
 */
using System.Numerics;

namespace RagBrawl.Engine.Rendering;

/// <summary>
/// The numeric values index the Shared array, which has six slots; a new shape needs a larger array
/// and its own arm in GetPrimitive, where unlisted values become a quad.
/// </summary>
public enum PrimitiveType { Cube, Sphere, Capsule, Cylinder, Plane, Quad }

/// <summary>
/// Triangle mesh data kept on the CPU and uploaded when first drawn (again after it changes).
/// Conventions: +Y up, front faces wind so that cross(b - a, c - a) points along the outside normal.
/// Primitives match the usual unit shapes: cube 1, sphere diameter 1, capsule and cylinder 2 tall and 1 wide
/// along Y, plane 10 x 10 facing +Y, quad 1 x 1 facing -Z.
/// </summary>
public sealed class Mesh
{
    /// <summary>
    /// Vertices, normals and uv have equal lengths, and each entry in triangles is a valid vertex
    /// number. The GPU upload indexes all of them without checking.
    /// </summary>
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uv = [];
    private int[] triangles = [];

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }
    /// <summary>
    /// Raised by SetData and RecalculateNormals; a change that skipped this would leave the old
    /// shape on screen.
    /// </summary>
    public int Version { get; private set; }
    public ReadOnlySpan<Vector3> Vertices => vertices;
    public ReadOnlySpan<Vector3> Normals => normals;
    public ReadOnlySpan<Vector2> Uv => uv;
    /// <summary>Three vertex numbers per triangle.</summary>
    public ReadOnlySpan<int> Triangles => triangles;
    public int VertexCount => vertices.Length;
    public int TriangleCount => triangles.Length / 3;

    /// <summary>
    /// Corners of the axis-aligned box in the mesh's own space, refreshed by SetData; both are zero
    /// for an empty mesh.
    /// </summary>
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;
    /// <summary>Radius of the sphere around <see cref="BoundsCenter"/> that holds every vertex.</summary>
    public float BoundsRadius { get; private set; }

    /// <summary>True for the shared primitives, which must not be changed.</summary>
    public bool IsReadOnly { get; private set; }

    // The GPU copy belongs to the rendering layer.
    internal GpuMesh? Gpu;

    /// <summary>Frees the uploaded copy now (it is made again if the mesh is drawn later); for meshes made and dropped at run time.</summary>
    public void ReleaseGpuCopy() => GpuResources.Release(this);

    /// <summary>
    /// Returns a clone, so edits take effect only once they are passed back through SetData.
    /// </summary>
    public Vector3[] GetVertices() => (Vector3[])vertices.Clone();
    public int[] GetTriangles() => (int[])triangles.Clone();

    /// <summary>Replaces the mesh data. Missing normals are computed; missing texture coordinates are zero.</summary>
    public void SetData(Vector3[] newVertices, int[] newTriangles, Vector3[]? newNormals = null, Vector2[]? newUv = null)
    {
        // All checks come before the first assignment, so a rejected call leaves the mesh as it
        // was.
        if (IsReadOnly) throw new InvalidOperationException($"The shared primitive mesh '{Name}' cannot be changed; make a copy.");
        if (newTriangles.Length % 3 != 0) throw new ArgumentException("Triangles must list three vertex numbers each.", nameof(newTriangles));
        // Casting to uint turns a negative number into a huge one, so a single comparison catches
        // both ends: -1 becomes 4294967295.
        for (int i = 0; i < newTriangles.Length; i++)
            if ((uint)newTriangles[i] >= (uint)newVertices.Length) throw new ArgumentOutOfRangeException(nameof(newTriangles), "A triangle points past the vertices.");
        if (newNormals != null && newNormals.Length != newVertices.Length) throw new ArgumentException("One normal per vertex.", nameof(newNormals));
        if (newUv != null && newUv.Length != newVertices.Length) throw new ArgumentException("One texture coordinate per vertex.", nameof(newUv));
        // The GPU copy stores indices as 16-bit numbers.
        if (newVertices.Length > ushort.MaxValue) throw new ArgumentException("At most 65535 vertices per mesh.", nameof(newVertices));
        // The arrays are kept, not copied. A caller that edits them afterwards changes the mesh
        // without new bounds or a new Version.
        vertices = newVertices;
        triangles = newTriangles;
        uv = newUv ?? new Vector2[newVertices.Length];
        normals = newNormals ?? ComputeNormals(newVertices, newTriangles);
        RecalculateBounds();
        Version++;
    }

    /// <summary>
    /// Replaces any normals given to SetData. Triangles that share a vertex number blend there,
    /// while corners with separate vertices keep a hard edge.
    /// </summary>
    public void RecalculateNormals()
    {
        normals = ComputeNormals(vertices, triangles);
        Version++;
    }

    /// <summary>
    /// The clones keep the two meshes from sharing arrays. The read-only mark and the GPU copy are
    /// not carried over, so a copied primitive can be edited.
    /// </summary>
    public Mesh Copy(string? name = null)
    {
        var copy = new Mesh(name ?? Name);
        copy.SetData((Vector3[])vertices.Clone(), (int[])triangles.Clone(), (Vector3[])normals.Clone(), (Vector2[])uv.Clone());
        return copy;
    }

    private void RecalculateBounds()
    {
        // Without this exit an empty mesh would keep the inverted float limits below as its box.
        if (vertices.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; BoundsRadius = 0f; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        BoundsMin = min;
        BoundsMax = max;
        var c = (min + max) * 0.5f;
        float r2 = 0f;
        // Compares squared distances and takes one root at the end. A unit cube gives 0.25 * 3 =
        // 0.75, so the radius is about 0.866.
        foreach (var v in vertices) r2 = MathF.Max(r2, Vector3.DistanceSquared(v, c));
        BoundsRadius = MathF.Sqrt(r2);
    }

    private static Vector3[] ComputeNormals(Vector3[] v, int[] t)
    {
        var n = new Vector3[v.Length];
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            // The cross product is left unnormalized: its length is twice the triangle's area, so
            // larger triangles weigh more in the sum.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            n[t[i]] += face; n[t[i + 1]] += face; n[t[i + 2]] += face;
        }
        // A vertex that no triangle uses still has a zero sum, and dividing by its length would
        // give NaN.
        for (int i = 0; i < n.Length; i++) n[i] = MathUtil.NormalizeSafe(n[i]);
        return n;
    }

    /// <summary>Normals averaged over vertices that share a position, so an extruded outline hull has no cracks at hard edges.</summary>
    internal Vector3[] SmoothedNormals()
    {
        var sums = new Dictionary<(int, int, int), Vector3>();
        // Rounds to steps of 0.0001 so positions that differ by float noise share a key: 0.5 and
        // 0.50001 both give 5000.
        static (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
        for (int i = 0; i < vertices.Length; i++)
        {
            var k = Key(vertices[i]);
            // At a cube corner the three face normals add up to (1, 1, 1), normalized to about
            // 0.577 per axis, so the three vertices there move out together.
            sums[k] = sums.GetValueOrDefault(k) + normals[i];
        }
        var result = new Vector3[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            var s = MathUtil.NormalizeSafe(sums[Key(vertices[i])]);
            // Opposite normals at one position, as on a two-sided sheet, cancel to zero; the
            // vertex then keeps its own normal so the hull still has a direction to grow in.
            result[i] = s == Vector3.Zero ? normals[i] : s;
        }
        return result;
    }

    // ---- primitives ----

    private static readonly Mesh?[] Shared = new Mesh?[6];

    /// <summary>The shared, read-only low-poly mesh of a primitive shape.</summary>
    public static Mesh GetPrimitive(PrimitiveType type)
    {
        // Held while building too, so two threads asking for the same shape get the same instance.
        lock (Shared)
        {
            var mesh = Shared[(int)type];
            if (mesh != null) return mesh;
            mesh = type switch
            {
                PrimitiveType.Cube => CreateCube(),
                PrimitiveType.Sphere => CreateSphere(),
                PrimitiveType.Capsule => CreateCapsule(),
                PrimitiveType.Cylinder => CreateCylinder(),
                PrimitiveType.Plane => CreatePlane(),
                _ => CreateQuad(),
            };
            // Must follow the build, because SetData throws on a read-only mesh.
            mesh.IsReadOnly = true;
            Shared[(int)type] = mesh;
            return mesh;
        }
    }

    /// <summary>
    /// Collects vertices in parallel lists and triangles as numbers into them. Callers may list
    /// corners in either turning direction, since Triangle corrects it from the normals.
    /// </summary>
    private sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> Uv = new();
        public readonly List<int> T = new();

        /// <summary>
        /// Returns the new vertex's number for use in Triangle and Quad.
        /// </summary>
        public int Add(Vector3 p, Vector3 n, Vector2 uv) { V.Add(p); N.Add(n); Uv.Add(uv); return V.Count - 1; }

        /// <summary>Adds a triangle wound to face along its vertices' normals; slivers are dropped.</summary>
        public void Triangle(int a, int b, int c)
        {
            var cross = Vector3.Cross(V[b] - V[a], V[c] - V[a]);
            // Drops triangles whose cross product is shorter than 1e-7. The capsule relies on this
            // at its poles and where its two equator rows coincide.
            if (cross.LengthSquared() < 1e-14f) return;
            // Swapping two corners reverses the cross product, so the front face ends up on the
            // side the normals point to.
            if (Vector3.Dot(cross, N[a] + N[b] + N[c]) < 0f) (b, c) = (c, b);
            T.Add(a); T.Add(b); T.Add(c);
        }

        /// <summary>
        /// Splits along the a-c diagonal, so the corners must go round the edge in order. If two
        /// neighbours coincide, one half is dropped and the other still fills the gap.
        /// </summary>
        public void Quad(int a, int b, int c, int d) { Triangle(a, b, c); Triangle(a, c, d); }

        public Mesh Build(string name)
        {
            var m = new Mesh(name);
            m.SetData(V.ToArray(), T.ToArray(), N.ToArray(), Uv.ToArray());
            return m;
        }
    }

    public static Mesh CreateCube(float size = 1f)
    {
        var b = new Builder();
        float h = size * 0.5f;
        ReadOnlySpan<(Vector3 n, Vector3 s, Vector3 t)> faces =
        [
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        ];
        foreach (var (n, s, t) in faces)
        {
            // Centre of the face; s and t span it. For +X at size 1 the centre is (0.5, 0, 0) and
            // the first corner (0.5, -0.5, -0.5). Each face adds its own four vertices, 24 in all,
            // so the edges stay hard.
            var c = n * h;
            int i0 = b.Add(c - s * h - t * h, n, new(0, 0));
            int i1 = b.Add(c + s * h - t * h, n, new(1, 0));
            int i2 = b.Add(c + s * h + t * h, n, new(1, 1));
            int i3 = b.Add(c - s * h + t * h, n, new(0, 1));
            b.Quad(i0, i1, i2, i3);
        }
        return b.Build("Cube");
    }

    /// <summary>A UV sphere with <paramref name="rings"/> bands from pole to pole (even) and <paramref name="slices"/> around.</summary>
    public static Mesh CreateSphere(float radius = 0.5f, int rings = 8, int slices = 16) =>
        Capsule(radius, 0f, Math.Max(1, rings / 2), slices, "Sphere");

    /// <summary>A capsule along Y: <paramref name="height"/> from tip to tip.</summary>
    public static Mesh CreateCapsule(float radius = 0.5f, float height = 2f, int ringsPerCap = 4, int slices = 16) =>
        Capsule(radius, MathF.Max(0f, height * 0.5f - radius), ringsPerCap, slices, "Capsule");

    /// <summary>
    /// Here halfLength is half of the straight part only: height 2 and radius 0.5 leave 0.5, and a
    /// sphere passes 0.
    /// </summary>
    private static Mesh Capsule(float radius, float halfLength, int ringsPerCap, int slices, string name)
    {
        var b = new Builder();
        slices = Math.Max(3, slices);
        // The equator appears twice, once per cap, so moving the caps apart leaves a straight wall
        // between the two rows. Four rings per cap make 10 rows: 0 to 4 on top, 5 to 9 below.
        int rows = 2 * (ringsPerCap + 1);
        for (int row = 0; row < rows; row++)
        {
            bool top = row <= ringsPerCap;
            int k = top ? row : row - (ringsPerCap + 1);
            // Angle from the top pole. With four rings, rows 4 and 5 both get a quarter turn (pi /
            // 2), and row 9 gets pi, the bottom pole.
            float theta = (top ? k : ringsPerCap + k) * MathF.PI * 0.5f / ringsPerCap;
            float y = MathF.Cos(theta), ring = MathF.Sin(theta);
            float offset = halfLength == 0f ? 0f : top ? halfLength : -halfLength;
            // One column more than there are slices: the last repeats the first position with u =
            // 1, so the texture does not run backwards across the seam.
            for (int s = 0; s <= slices; s++)
            {
                float phi = s * 2f * MathF.PI / slices;
                var n = new Vector3(ring * MathF.Cos(phi), y, ring * MathF.Sin(phi));
                // The normal comes from the unit sphere and ignores the offset, which only shifts
                // the cap along Y. The v coordinate falls evenly by row number from 1 at the top
                // to 0 at the bottom.
                b.Add(n * radius + new Vector3(0, offset, 0), n, new((float)s / slices, 1f - (float)row / (rows - 1)));
            }
        }
        // Vertices per row, so row r, column s is number r * stride + s.
        int stride = slices + 1;
        for (int row = 0; row + 1 < rows; row++)
            for (int s = 0; s < slices; s++)
                b.Quad(row * stride + s, (row + 1) * stride + s, (row + 1) * stride + s + 1, row * stride + s + 1);
        return b.Build(name);
    }

    public static Mesh CreateCylinder(float radius = 0.5f, float height = 2f, int slices = 16)
    {
        var b = new Builder();
        float h = height * 0.5f;
        int first = b.V.Count;
        // Adds top and bottom vertices in pairs: even numbers are on the top rim, odd ones on the
        // bottom. The extra pair closes the texture seam.
        for (int s = 0; s <= slices; s++)
        {
            float phi = s * 2f * MathF.PI / slices;
            var n = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            b.Add(n * radius + new Vector3(0, h, 0), n, new((float)s / slices, 1));
            b.Add(n * radius - new Vector3(0, h, 0), n, new((float)s / slices, 0));
        }
        // For s = 0 the corners are 0, 1, 3, 2: top, bottom, next bottom, next top, which goes
        // round the edge as Quad requires.
        for (int s = 0; s < slices; s++)
            b.Quad(first + 2 * s, first + 2 * s + 1, first + 2 * s + 3, first + 2 * s + 2);
        // The caps get their own rim vertices with normals along Y; sharing those of the wall
        // would shade the edge as if it were round.
        foreach (float sign in stackalloc float[] { 1f, -1f })
        {
            var n = new Vector3(0, sign, 0);
            int centre = b.Add(new Vector3(0, sign * h, 0), n, new(0.5f, 0.5f));
            int rim = b.V.Count;
            for (int s = 0; s <= slices; s++)
            {
                float phi = s * 2f * MathF.PI / slices;
                float x = MathF.Cos(phi), z = MathF.Sin(phi);
                b.Add(new Vector3(x * radius, sign * h, z * radius), n, new(0.5f + x * 0.5f, 0.5f + z * 0.5f));
            }
            // Both caps use the same corner order, and Triangle flips the one that would face
            // inwards.
            for (int s = 0; s < slices; s++) b.Triangle(centre, rim + s, rim + s + 1);
        }
        return b.Build("Cylinder");
    }

    /// <summary>
    /// Lays out a grid with u along +X and v along +Z. The defaults give 5 x 5 = 25 vertices spaced
    /// 2.5 apart and 4 * 4 * 2 = 32 triangles.
    /// </summary>
    public static Mesh CreatePlane(float size = 10f, int divisions = 4)
    {
        var b = new Builder();
        divisions = Math.Max(1, divisions);
        float h = size * 0.5f;
        for (int z = 0; z <= divisions; z++)
            for (int x = 0; x <= divisions; x++)
            {
                float u = (float)x / divisions, v = (float)z / divisions;
                b.Add(new Vector3(-h + u * size, 0, -h + v * size), Vector3.UnitY, new(u, v));
            }
        int stride = divisions + 1;
        for (int z = 0; z < divisions; z++)
            for (int x = 0; x < divisions; x++)
                b.Quad(z * stride + x, z * stride + x + 1, (z + 1) * stride + x + 1, (z + 1) * stride + x);
        return b.Build("Plane");
    }

    public static Mesh CreateQuad(float size = 1f)
    {
        var b = new Builder();
        float h = size * 0.5f;
        var n = -Vector3.UnitZ;
        int a = b.Add(new(-h, -h, 0), n, new(0, 0)), c = b.Add(new(h, -h, 0), n, new(1, 0));
        int d = b.Add(new(h, h, 0), n, new(1, 1)), e = b.Add(new(-h, h, 0), n, new(0, 1));
        // Listed in this order the corners would face +Z; the normals point to -Z, so Triangle
        // reverses both halves.
        b.Quad(a, c, d, e);
        return b.Build("Quad");
    }
}

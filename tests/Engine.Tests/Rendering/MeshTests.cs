/*
 * Checks mesh geometry that drawing relies on: the built-in shapes, the smoothed normals for the
 * outline hull, and the validation in SetData. The tests work on vertex and index arrays alone, so
 * they open no Runtime and no window. Winding has to agree with the normals, with cross(b - a, c -
 * a) pointing out of the front face.
 */
using System.Numerics;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Engine.Tests.Rendering;

public sealed class MeshTests
{
    public static TheoryData<PrimitiveType, float, float> Shapes => new()
    {
        // type, height (y extent), width (x extent)
        { PrimitiveType.Cube, 1f, 1f },
        { PrimitiveType.Sphere, 1f, 1f },
        { PrimitiveType.Capsule, 2f, 1f },
        { PrimitiveType.Cylinder, 2f, 1f },
        { PrimitiveType.Plane, 0f, 10f },
        { PrimitiveType.Quad, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitives_are_low_poly_face_outwards_and_have_their_unit_size(PrimitiveType type, float height, float width)
    {
        var mesh = Mesh.GetPrimitive(type);
        Assert.InRange(mesh.VertexCount, 4, 300);
        Assert.Equal(height, mesh.BoundsMax.Y - mesh.BoundsMin.Y, 3);
        Assert.Equal(width, mesh.BoundsMax.X - mesh.BoundsMin.X, 3);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product's length is twice the triangle's area, so zero means a collapsed
            // triangle; its dot with the summed corner normals is positive only if winding and
            // normals agree.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(face.LengthSquared() > 0f, $"{type}: triangle {i / 3} is degenerate");
            Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0f, $"{type}: triangle {i / 3} faces inwards");
        }
        Assert.True(mesh.IsReadOnly);
        Assert.Throws<InvalidOperationException>(() => mesh.SetData([Vector3.Zero], []));
    }

    [Fact]
    public void Hull_normals_are_shared_where_faces_meet_so_the_outline_has_no_cracks()
    {
        var cube = Mesh.GetPrimitive(PrimitiveType.Cube);
        var smooth = cube.SmoothedNormals();
        var v = cube.Vertices;
        // Copies of a corner such as (0.5, 0.5, -0.5) on different faces must all get the same
        // normal, about (0.577, 0.577, -0.577).
        for (int i = 0; i < v.Length; i++)
        {
            // Every cube corner points diagonally out.
            var expected = Vector3.Normalize(new Vector3(MathF.Sign(v[i].X), MathF.Sign(v[i].Y), MathF.Sign(v[i].Z)));
            Assert.True(Vector3.Distance(expected, smooth[i]) < 1e-4f);
        }
    }

    [Fact]
    public void Custom_mesh_data_is_checked_and_gets_normals_and_bounds()
    {
        var mesh = new Mesh("tri");
        // Two indices make no whole triangle, and in the next call index 3 points past the single
        // vertex.
        Assert.Throws<ArgumentException>(() => mesh.SetData([Vector3.Zero, Vector3.UnitX], [0, 1]));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetData([Vector3.Zero], [0, 0, 3]));
        int version = mesh.Version;
        mesh.SetData([new(0, 0, 0), new(0, 1, 0), new(1, 0, 0)], [0, 1, 2]);
        Assert.True(mesh.Version > version);
        // No normals were passed, so they follow from the winding: (0, 1, 0) x (1, 0, 0) = (0, 0,
        // -1).
        Assert.Equal(new Vector3(0, 0, -1), mesh.Normals[0]);
        Assert.Equal(new Vector3(1, 1, 0), mesh.BoundsMax);
    }
}

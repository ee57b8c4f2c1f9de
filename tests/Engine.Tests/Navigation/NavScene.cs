using System.Numerics;
using RagBrawl.Engine.Navigation;

namespace RagBrawl.Engine.Tests.Navigation;

/// <summary>Small level builders for navigation tests: boxes are placed by their world min and max corners.</summary>
internal static class NavScene
{
    public const float Step = 1f / 60f;

    /// <summary>Build settings with the tests' floors and the default layer as ground.</summary>
    public static NavMeshBuildSettings Settings() => new() { WalkableLayers = (1 << TestLayers.Floor) | (1 << LayerTable.Default) };

    public static BoxCollider Block(string name, Vector3 min, Vector3 max, int layer = TestLayers.Floor)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = (min + max) * 0.5f;
        var box = go.AddComponent<BoxCollider>();
        box.Size = max - min;
        return box;
    }

    /// <summary>A square floor of <paramref name="size"/> whose top face is at <paramref name="top"/>.</summary>
    public static BoxCollider Floor(float size = 20f, float top = 0f, float centreX = 0f, float centreZ = 0f) =>
        Block("Floor", new Vector3(centreX - size * 0.5f, top - 1f, centreZ - size * 0.5f), new Vector3(centreX + size * 0.5f, top, centreZ + size * 0.5f));

    /// <summary>A plank from <paramref name="low"/> up to <paramref name="high"/> (points on its top face's centre line).</summary>
    public static BoxCollider Ramp(Vector3 low, Vector3 high, float width, float thickness = 0.2f)
    {
        var go = new GameObject("Ramp") { Layer = TestLayers.Floor };
        var along = high - low;
        float length = along.Length();
        var dir = along / length;
        var side = Vector3.Normalize(Vector3.Cross(dir, Vector3.UnitY));
        var up = Vector3.Cross(side, dir);
        // local X runs along the plank, local Y is its face normal
        var basis = new Matrix4x4(dir.X, dir.Y, dir.Z, 0f, up.X, up.Y, up.Z, 0f, side.X, side.Y, side.Z, 0f, 0f, 0f, 0f, 1f);
        go.Transform.Rotation = Quaternion.CreateFromRotationMatrix(basis);
        go.Transform.Position = (low + high) * 0.5f - up * (thickness * 0.5f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(length + 0.4f, thickness, width);
        return box;
    }

    public static NavMeshAgent Walker(string name, Vector3 feet, float speed = 3f, ObstacleAvoidanceType avoidance = ObstacleAvoidanceType.HighQuality)
    {
        var go = new GameObject(name);
        go.Transform.Position = feet;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Speed = speed;
        agent.ObstacleAvoidanceType = avoidance;
        return agent;
    }

    /// <summary>An upright capsule body (pivot at its middle, one unit above the feet) walked by an agent.</summary>
    public static NavMeshAgent BodyWalker(string name, Vector3 feet, float speed = 3f)
    {
        var go = new GameObject(name) { Layer = TestLayers.Walker };
        go.Transform.Position = feet + Vector3.UnitY;
        var rb = go.AddComponent<Rigidbody>();
        rb.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        rb.Mass = 60f;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 2f;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Speed = speed;
        agent.BaseOffset = 1f;
        agent.Radius = 0.4f;
        return agent;
    }

    /// <summary>Horizontal distance from a point to a box's ground footprint.</summary>
    public static float DistanceToFootprint(Vector3 p, BoxCollider box)
    {
        var b = box.Transform.Position;
        var half = box.Size * 0.5f;
        float dx = MathF.Max(0f, MathF.Abs(p.X - b.X) - half.X);
        float dz = MathF.Max(0f, MathF.Abs(p.Z - b.Z) - half.Z);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    public static float Flat(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));
}

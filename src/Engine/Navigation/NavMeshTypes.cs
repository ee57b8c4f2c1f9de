using System.Numerics;

namespace RagBrawl.Engine.Navigation;

/// <summary>What a path reaches: the destination, only the reachable point nearest to it, or nothing.</summary>
public enum NavMeshPathStatus
{
    Complete,
    Partial,
    Invalid,
}

/// <summary>How hard an agent works to steer around other agents; None switches it off.</summary>
public enum ObstacleAvoidanceType
{
    None,
    LowQuality,
    MediumQuality,
    GoodQuality,
    HighQuality,
}

/// <summary>The result of a mesh query: a point on the walkable surface.</summary>
public struct NavMeshHit
{
    public Vector3 Position;
    public Vector3 Normal;
    public float Distance;
    public bool Hit;
    internal int Cell;
}

/// <summary>How a mesh is built from the scene's static colliders.</summary>
public sealed record NavMeshBuildSettings
{
    /// <summary>Grid cell edge in world units; smaller cells follow walls closer and cost more.</summary>
    public float CellSize { get; set; } = 0.25f;

    /// <summary>Walkable areas are kept this far from walls and ledges.</summary>
    public float AgentRadius { get; set; } = 0.5f;

    /// <summary>Free height an agent needs above the surface.</summary>
    public float AgentHeight { get; set; } = 2f;

    /// <summary>
    /// Height differences up to this are walked over; taller things are walls. The default is what an upright
    /// capsule of radius 0.4 climbs when only its velocity pushes it; a bigger step strands such bodies at ledges.
    /// </summary>
    public float StepHeight { get; set; } = 0.2f;

    /// <summary>Steepest walkable surface, in degrees.</summary>
    public float MaxSlope { get; set; } = 45f;

    /// <summary>Layers whose upward faces are ground; colliders on other layers only block.</summary>
    public LayerMask WalkableLayers { get; set; } = LayerMask.Everything;

    /// <summary>Layers taken into account at all; colliders elsewhere are ignored.</summary>
    public LayerMask IncludedLayers { get; set; } = LayerMask.Everything;

    /// <summary>When set, only this box of the world is covered.</summary>
    public Bounds? Volume { get; set; }

    /// <summary>Guard against a mistaken cell size making a huge grid.</summary>
    public int MaxColumns { get; set; } = 8_000_000;
}

/// <summary>
/// A computed route: corners from the start to the end on the mesh, and whether it reaches the destination.
/// Reuse one object across queries; its buffers grow once and are kept.
/// </summary>
public sealed class NavMeshPath
{
    internal Vector3[] CornerBuffer = new Vector3[16];
    internal int[] CellBuffer = new int[16];
    internal int Count;
    internal NavMesh? Mesh;

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.Invalid;

    public int CornerCount => Count;

    /// <summary>The corners, start first; valid until the path is computed again.</summary>
    public ReadOnlySpan<Vector3> Corners => new(CornerBuffer, 0, Count);

    public Vector3 GetCorner(int index) =>
        (uint)index < (uint)Count ? CornerBuffer[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Copies as many corners as fit into <paramref name="results"/>; returns how many were copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, Count);
        Array.Copy(CornerBuffer, results, n);
        return n;
    }

    /// <summary>A new array of the corners (allocates; use <see cref="Corners"/> per frame).</summary>
    public Vector3[] ToArray() => Corners.ToArray();

    /// <summary>Length along the corners.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < Count; i++) sum += Vector3.Distance(CornerBuffer[i - 1], CornerBuffer[i]);
            return sum;
        }
    }

    public void ClearCorners()
    {
        Count = 0;
        Status = NavMeshPathStatus.Invalid;
    }

    internal void Add(Vector3 corner, int cell)
    {
        if (Count == CornerBuffer.Length)
        {
            Array.Resize(ref CornerBuffer, Count * 2);
            Array.Resize(ref CellBuffer, Count * 2);
        }
        CornerBuffer[Count] = corner;
        CellBuffer[Count] = cell;
        Count++;
    }

    internal void CopyFrom(NavMeshPath other)
    {
        if (ReferenceEquals(other, this)) return;
        Count = 0;
        for (int i = 0; i < other.Count; i++) Add(other.CornerBuffer[i], other.CellBuffer[i]);
        Status = other.Status;
        Mesh = other.Mesh;
    }
}

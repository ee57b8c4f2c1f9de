using System.Numerics;

namespace RagBrawl.Engine.Navigation;

/// <summary>Static front over the current runtime's active navigation mesh; without one every query fails.</summary>
public static class NavMeshQuery
{
    /// <summary>The mesh has one kind of area; masks are accepted for familiarity and mean every area.</summary>
    public const int AllAreas = -1;

    public static NavMesh? ActiveMesh => NavMesh.Active;

    /// <summary>The walkable point nearest to <paramref name="point"/> within <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance)
    {
        var mesh = NavMesh.Active;
        if (mesh == null) { hit = default; return false; }
        return mesh.SamplePosition(point, maxDistance, out hit);
    }

    public static bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance, int areaMask) =>
        SamplePosition(point, out hit, maxDistance);

    public static bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavMeshPath path) => CalculatePath(from, to, path);

    /// <summary>A path between two points on the active mesh; false (and an invalid path) without one.</summary>
    public static bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path, float sampleDistance = -1f)
    {
        var mesh = NavMesh.Active;
        if (mesh != null) return mesh.CalculatePath(from, to, path, sampleDistance);
        path.ClearCorners();
        return false;
    }

    /// <summary>True when a straight walk from <paramref name="source"/> to <paramref name="target"/> meets an edge.</summary>
    public static bool Raycast(Vector3 source, Vector3 target, out NavMeshHit hit)
    {
        var mesh = NavMesh.Active;
        if (mesh != null) return mesh.Raycast(source, target, out hit);
        hit = new NavMeshHit { Position = source, Hit = true };
        return true;
    }
}

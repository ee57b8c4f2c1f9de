using System.Numerics;

namespace RagBrawl.Game.Level;

/// <summary>Whether two directions lie along one line (either way round).</summary>
public static class CollisionDirection
{
    public static bool IsBehind(Vector3 p1, Vector3 p2) => MathF.Abs(Vector3.Dot(p1, p2)) > 0.65f;
}

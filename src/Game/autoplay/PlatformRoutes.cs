using System.Numerics;
using RagBrawl.Engine;

namespace RagBrawl.Game.Autoplay;

/// <summary>
/// How the bot gets from one platform of a split level to another: what stands on the player's own platform,
/// and which jump spring of that platform lands nearest to a character elsewhere. A platform is the balloon a
/// character last stepped onto where the level counts balloons, its ground area where it has areas, else its
/// floor height.
/// </summary>
public sealed class PlatformRoutes
{
    public const float FloorStep = 2f;

    private readonly List<JumpSpring> springs = new();

    public int SpringCount => springs.Count;

    public void Collect()
    {
        springs.Clear();
        var found = GameObject.FindObjectsOfType<JumpSpring>();
        for (int i = 0; i < found.Count; i++) springs.Add(found[i]);
    }

    public void Clear() => springs.Clear();

    public static bool SamePlatform(Brain a, Brain b)
    {
        var ia = a.GetComponent<BalloonIndex>();
        var ib = b.GetComponent<BalloonIndex>();
        if (ia != null && ib != null) return ia.currentBalloon == ib.currentBalloon;
        var areas = AiAreaData.InstanceOrNull;
        if (areas != null && areas.AreaOf(a) != null && areas.AreaOf(b) != null) return areas.AreaOf(a) == areas.AreaOf(b);
        return SameFloor(a.Transform.Position, b.Transform.Position);
    }

    private static bool SameFloor(Vector3 a, Vector3 b) => MathF.Abs(a.Y - b.Y) < FloorStep;

    /// <summary>
    /// The pad on <paramref name="player"/>'s platform whose landing point is nearest to <paramref name="target"/>
    /// and nearer than the player is; none when no spring leads that way.
    /// </summary>
    public bool TryPadToward(Brain player, Brain target, out Vector3 pad)
    {
        pad = default;
        var p = player.Transform.Position;
        var t = target.Transform.Position;
        float best = Vector3.DistanceSquared(p, t);
        bool found = false;
        var areas = AiAreaData.InstanceOrNull;
        var playerArea = areas?.AreaOf(player);
        for (int i = 0; i < springs.Count; i++)
        {
            var s = springs[i];
            if (s.IsDestroyed || s.spring == null || s.targetPoint == null) continue;
            var padAt = s.spring.Position;
            bool onMine = playerArea != null ? playerArea.Contains(padAt) : SameFloor(padAt, p) && Vector3.Distance(padAt, p) < 30f;
            if (!onMine) continue;
            float d = Vector3.DistanceSquared(s.targetPoint.Position, t);
            if (d >= best) continue;
            best = d;
            pad = padAt;
            found = true;
        }
        return found;
    }
}

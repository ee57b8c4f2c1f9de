using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Navigation;

namespace RagBrawl.Game.Ai;

/// <summary>The level's jump springs as the navigation movers see them: which pad throws nearest to a point, and the first reachable pad.</summary>
public sealed class AiSpringJump : Behaviour
{
    private static readonly RuntimeLocal<AiSpringJump> Registered = new();

    public static AiSpringJump? instance { get => Registered.Value; set => Registered.Value = value; }

    public Transform? springA;
    public Transform? springB;
    public JumpSpring[] JumpSrpingsArray = Array.Empty<JumpSpring>();

    [NotCloned] private NavMeshPath? scratch;

    protected override void Awake()
    {
        if (instance.IsAlive() && !ReferenceEquals(instance, this))
        {
            GameObject.Destroy(GameObject);
            return;
        }
        instance = this;
        JumpSrpingsArray = GameObject.FindObjectsOfType<JumpSpring>().ToArray();
    }

    /// <summary>The pad of the spring whose landing point is nearest to <paramref name="reachPoint"/>; the first wins a tie.</summary>
    public Vector3 FindSpringToReachPoint(Vector3 reachPoint)
    {
        JumpSpring? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < JumpSrpingsArray.Length; i++)
        {
            var s = JumpSrpingsArray[i];
            if (s.targetPoint == null || s.spring == null) continue;
            float d = Vector3.DistanceSquared(s.targetPoint.Position, reachPoint);
            if (d < bestD) { bestD = d; best = s; }
        }
        return best?.spring?.Position ?? reachPoint;
    }

    /// <summary>The first complete path from the agent to a pad, in list order; none when it is off the mesh or no pad is reachable.</summary>
    public NavMeshPath? FindClosestSpring(NavMeshAgent agent)
    {
        if (!agent.IsOnNavMesh) return null;
        scratch ??= new NavMeshPath();
        for (int i = 0; i < JumpSrpingsArray.Length; i++)
        {
            var pad = JumpSrpingsArray[i].spring;
            if (pad == null) continue;
            if (agent.CalculatePath(pad.Position, scratch) && scratch.Status == NavMeshPathStatus.Complete) return scratch;
        }
        return null;
    }

    public Vector3 GetSpringAPosition() => springA?.Position ?? Transform.Position;
}

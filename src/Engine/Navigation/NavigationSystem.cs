using System.Numerics;

namespace RagBrawl.Engine.Navigation;

/// <summary>
/// The runtime's navigation: the active mesh and every enabled agent. Once per frame, after the components'
/// Update (where game code sets destinations), it moves the agents in three passes: each reads its place and
/// wanted velocity, each avoiding agent picks a velocity clear of the others, then each applies it.
/// </summary>
public sealed class NavigationSystem : IFrameSystem
{
    private readonly Runtime runtime;
    private readonly List<NavMeshAgent> agents = new();
    private readonly List<NavMeshAgent> neighbours = new(16);

    private NavigationSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>The runtime's navigation, created and registered on first use.</summary>
    public static NavigationSystem Of(Runtime runtime) =>
        runtime.GetSystem<NavigationSystem>() ?? runtime.AddSystem(new NavigationSystem(runtime));

    // The last mesh built and what it was built from: a scene loaded again as it was reuses it.
    internal NavMesh? LastBuilt;
    internal readonly NavMeshInputs LastBuiltInputs = new();
    internal readonly NavMeshInputs BuildInputs = new();

    /// <summary>The mesh agents walk on and the static queries use.</summary>
    public NavMesh? ActiveMesh { get; set; }

    public int AgentCount => agents.Count;

    internal void Register(NavMeshAgent agent)
    {
        if (!agents.Contains(agent)) agents.Add(agent);
    }

    internal void Unregister(NavMeshAgent agent) => agents.Remove(agent);

    void IFrameSystem.Frame()
    {
        float dt = runtime.Time.FrameDeltaTime;
        int count = agents.Count;
        for (int i = 0; i < count; i++) agents[i].Prepare(dt);
        for (int i = 0; i < count; i++)
        {
            var agent = agents[i];
            agent.ChosenVelocity = agent.ObstacleAvoidanceType == ObstacleAvoidanceType.None || !agent.Drives
                ? agent.DesiredVelocity
                : Avoid(agent);
        }
        for (int i = 0; i < count; i++) agents[i].Apply(dt);
    }

    // ---- avoidance: sampled velocity obstacles, reciprocal between agents that both avoid ----

    private const float Horizon = 2.5f;
    private const float WeightDesired = 2f;
    private const float WeightCurrent = 0.75f;
    private const float WeightSide = 0.5f;
    private const float WeightImpact = 2.5f;
    private const float LookAhead = 0.3f;

    private Vector3 Avoid(NavMeshAgent agent)
    {
        var preferred = agent.DesiredVelocity;
        float max = agent.Speed;
        if (max <= 1e-4f || preferred.LengthSquared() < 1e-6f) return preferred;
        var mesh = ActiveMesh;
        if (mesh == null) return preferred;

        var position = agent.MeshPoint;
        neighbours.Clear();
        for (int i = 0; i < agents.Count; i++)
        {
            var other = agents[i];
            // less important agents are left to make the room themselves
            if (other == agent || !other.OnMesh || other.AvoidancePriority > agent.AvoidancePriority) continue;
            var rel = other.MeshPoint - position;
            if (MathF.Abs(rel.Y) > agent.Height) continue;
            float range = agent.Radius + other.Radius + (max + other.CurrentVelocity.Length()) * Horizon;
            if (rel.X * rel.X + rel.Z * rel.Z < range * range) neighbours.Add(other);
        }
        if (neighbours.Count == 0) return preferred;

        int rings, directions;
        switch (agent.ObstacleAvoidanceType)
        {
            case ObstacleAvoidanceType.LowQuality: rings = 1; directions = 6; break;
            case ObstacleAvoidanceType.MediumQuality: rings = 2; directions = 8; break;
            case ObstacleAvoidanceType.GoodQuality: rings = 2; directions = 12; break;
            default: rings = 3; directions = 16; break;
        }
        var forward = Vector3.Normalize(preferred);
        var right = new Vector3(forward.Z, 0f, -forward.X);
        float baseAngle = MathF.Atan2(forward.Z, forward.X);

        var best = preferred;
        float bestScore = Score(agent, mesh, position, preferred, preferred, right, max);
        for (int ring = 1; ring <= rings; ring++)
        {
            float magnitude = max * ring / rings;
            float offset = (ring & 1) == 0 ? MathF.PI / directions : 0f;
            for (int d = 0; d < directions; d++)
            {
                float angle = baseAngle + offset + d * (2f * MathF.PI / directions);
                var candidate = new Vector3(MathF.Cos(angle) * magnitude, 0f, MathF.Sin(angle) * magnitude);
                float score = Score(agent, mesh, position, candidate, preferred, right, max);
                if (score < bestScore) { bestScore = score; best = candidate; }
            }
        }
        float stillScore = Score(agent, mesh, position, Vector3.Zero, preferred, right, max);
        if (stillScore < bestScore) best = Vector3.Zero;
        return best;
    }

    private float Score(NavMeshAgent agent, NavMesh mesh, Vector3 position, Vector3 candidate, Vector3 preferred, Vector3 right, float max)
    {
        float inverseMax = 1f / max;
        float score = WeightDesired * (candidate - preferred).Length() * inverseMax
                    + WeightCurrent * (candidate - agent.CurrentVelocity).Length() * inverseMax
                    + WeightSide * MathF.Max(0f, -Vector3.Dot(candidate, right)) * inverseMax;

        float soonest = Horizon;
        var own = agent.CurrentVelocity;
        for (int i = 0; i < neighbours.Count; i++)
        {
            var other = neighbours[i];
            var rel = other.MeshPoint - position;
            rel.Y = 0f;
            // both sides take half of the dodge when the other avoids too and matters as much
            bool shares = other.ObstacleAvoidanceType != ObstacleAvoidanceType.None && other.Drives &&
                          other.AvoidancePriority == agent.AvoidancePriority;
            var closing = shares ? 2f * candidate - own - other.CurrentVelocity : candidate - other.CurrentVelocity;
            float reach = agent.Radius + other.Radius + 0.05f;
            float c = rel.LengthSquared() - reach * reach;
            float b = Vector3.Dot(rel, closing);
            if (c < 0f)
            {
                // already touching: anything that closes in is as bad as it gets
                if (b > 0f) soonest = 0f;
                continue;
            }
            float a = closing.LengthSquared();
            if (b <= 0f || a < 1e-8f) continue;
            float disc = b * b - a * c;
            if (disc < 0f) continue;
            float t = (b - MathF.Sqrt(disc)) / a;
            if (t < soonest) soonest = t;
        }
        score += WeightImpact / (0.1f + soonest / Horizon);

        if (candidate.LengthSquared() > 1e-6f)
        {
            var ahead = position + candidate * LookAhead;
            if (!mesh.Walk(agent.Cell, position.X, position.Z, ahead.X, ahead.Z, -1, out _, out _)) score += 10f;
        }
        return score;
    }
}

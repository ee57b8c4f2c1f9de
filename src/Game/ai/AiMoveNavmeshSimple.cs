/*
 * Steers an opponent by giving its NavMeshAgent destinations, and leaves path and speed to that
 * agent. Awake fetches the agent and hands the brain to the base class, whose spin routine throws
 * through it. Following and stepping aside take effect only while the agent is enabled and on the
 * mesh; otherwise the call does nothing.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Navigation;

namespace RagBrawl.Game.Ai;

/// <summary>A reduced navigation mover that only follows and throws.</summary>
public sealed class AiMoveNavmeshSimple : AiMove, INavAgentSwitch
{
    public AiBrain? myBrain;
    public NavMeshAgent? agent;

    private Routine? throwing;

    public override INavAgentSwitch? AgentLink => agent != null ? this : null;
    public bool IsEnabled => agent != null && agent.Enabled;
    public void SetEnabled(bool enabled)
    {
        if (agent == null) return;
        agent.Enabled = enabled;
        // like an agent switched on beside the mesh, it steps onto the nearest walkable point when there is one close by
        if (enabled && !agent.IsOnNavMesh) agent.Warp(Transform.Position);
    }

    protected override void Awake()
    {
        myBrain = GetComponent<AiBrain>();
        moverBrain = myBrain;
        agent = GetComponent<NavMeshAgent>();
    }

    public override void MoveToTarget(Transform targetTransform)
    {
        if (agent == null || !agent.Enabled || !agent.IsOnNavMesh) return;
        // The one-unit offset follows this mover's own facing, not the line to the target: facing
        // +Z with the target at (0, 0, 10), it heads for (0, 0, 9).
        agent.SetDestination(targetTransform.Position - Transform.Forward);
    }

    public override void HangAround() => throw new NotImplementedException("the simple navigation mover does not wander");

    public override void WalkTo(Vector3 point)
    {
        if (agent != null && agent.Enabled && agent.IsOnNavMesh) agent.SetDestination(point);
    }

    public override void FindSpecialRoute(Vector3 TargetPoint) => throw new NotImplementedException("the simple navigation mover has no routes");

    public override void GoOnThrowingMoves()
    {
        StopRoutine(throwing);
        // Only the first call before a restore stores a speed, so restarting a throw keeps the
        // earlier value.
        RememberSpeed(agent);
        throwing = StartRoutine(SpinAndThrow(null));
    }

    public override void StopThrowingMoves()
    {
        StopAllRoutines();
        throwing = null;
        RestoreSpeed(agent);
    }
}

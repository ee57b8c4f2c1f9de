using System.Collections;
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Navigation;

namespace RagBrawl.Game.Ai;

/// <summary>
/// Walks an opponent with its navigation agent: follows its target one unit short, wanders between random free
/// points, and in levels joined by jump springs routes through the springs. An opponent found off the mesh when
/// it next follows has left the walkable area and dies.
/// </summary>
public sealed class AiNavmeshMove : AiMove, INavAgentSwitch
{
    public const float WanderToSpringChance = 0.3f;

    public AiBrain? myBrain;
    public Rigidbody? rb;
    public NavMeshAgent? agent;
    public bool hangingAround;
    public AiSpringJump? aiSpringJumpData;
    public WaitForSeconds? safeCheckInterval;

    private Vector3 legDestination;
    private Routine? legWatch, throwing;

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
        rb = GetComponent<Rigidbody>();
        agent = GetComponent<NavMeshAgent>();
        if (agent != null) agent.ObstacleAvoidanceType = ObstacleAvoidanceType.HighQuality;
        safeCheckInterval = new WaitForSeconds(0.5f);
    }

    protected override void Start()
    {
        aiSpringJumpData = AiSpringJump.instance;
    }

    public override void GoOnThrowingMoves()
    {
        StopRoutine(throwing);
        RememberSpeed(agent);
        throwing = StartRoutine(SpinAndThrow(null));
    }

    /// <summary>Stops every routine of this mover, a running leg watch included (the leg stays marked under way).</summary>
    public override void StopThrowingMoves()
    {
        StopAllRoutines();
        throwing = legWatch = null;
        RestoreSpeed(agent);
    }

    public override void MoveToTarget(Transform targetTransform)
    {
        if (agent == null || !agent.Enabled) return;
        if (!agent.IsOnNavMesh)
        {
            myBrain?.FallOff();
            return;
        }
        if (AiManager.Instance.SpringData)
        {
            if (agent.HasPath) return;
            FindSpringRoute(targetTransform.Position);
            return;
        }
        agent.SetDestination(targetTransform.Position - Transform.Forward);
    }

    public override void WalkTo(Vector3 point)
    {
        if (agent != null && agent.Enabled && agent.IsOnNavMesh) agent.SetDestination(point);
    }

    public override void FindSpecialRoute(Vector3 TargetPoint) => FindSpringRoute(TargetPoint);

    private static bool Usable(NavMeshPathStatus status) => status != NavMeshPathStatus.Invalid && status != NavMeshPathStatus.Partial;

    public void FindSpringRoute(Vector3 target)
    {
        if (agent == null || !agent.IsOnNavMesh) return;
        agent.SetDestination(target);
        if (Usable(agent.PathStatus)) return;
        var springs = aiSpringJumpData ?? AiSpringJump.instance;
        if (springs == null) return;
        var pad = springs.FindSpringToReachPoint(target);
        agent.SetDestination(pad);
        if (agent.HasPath || Usable(agent.PathStatus)) return;
        agent.SetDestination(springs.FindSpringToReachPoint(pad));
        if (!agent.HasPath && !Usable(agent.PathStatus))
        {
            var closest = springs.FindClosestSpring(agent);
            if (closest != null) agent.SetPath(closest);
        }
    }

    public override void HangAround()
    {
        if (hangingAround || agent == null || !agent.Enabled) return;
        hangingAround = true;
        var manager = AiManager.Instance;
        var springs = aiSpringJumpData ?? AiSpringJump.instance;
        if (manager.SpringData)
        {
            var path = springs?.FindClosestSpring(agent);
            if (path != null) agent.SetPath(path);
            legDestination = agent.Destination;
        }
        else if (springs != null && GameRandom.Value > WanderToSpringChance)
        {
            legDestination = springs.GetSpringAPosition();
            agent.SetDestination(legDestination);
        }
        else
        {
            legDestination = manager.GetRandomFarPosition(Transform.Position, myBrain);
            agent.SetDestination(legDestination);
        }
        legWatch = StartRoutine(WatchLeg());
    }

    private IEnumerator WatchLeg()
    {
        yield return null;
        var manager = AiManager.Instance;
        while (true)
        {
            if (agent == null || !agent.HasPath || !manager.IsDestinationValid(legDestination, myBrain))
            {
                hangingAround = false;
                yield break;
            }
            if (manager.RisingAcid)
            {
                yield return safeCheckInterval;
                if (!LevelManager.Instance.IsPositionSafe(legDestination))
                {
                    hangingAround = false;
                    yield break;
                }
                yield return null;
            }
            yield return null;
        }
    }

    /// <summary>Where the current wander leg goes.</summary>
    public Vector3 LegDestination => legDestination;
}

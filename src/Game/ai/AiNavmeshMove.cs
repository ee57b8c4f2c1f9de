using System.Collections;
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Navigation;

namespace RagBrawl.Game.Ai;

/// <summary>
/// Walks an opponent with its navigation agent: follows its target one unit short, wanders between random free
/// points, and in levels joined by jump springs routes through the springs. An opponent found off the mesh when
/// it next follows has left the walkable area and dies. While an air column holds it up the agent hands over:
/// the mover flies it toward where it was going, and the agent takes it back once it stands on the ground again.
/// </summary>
public sealed class AiNavmeshMove : AiMove, INavAgentSwitch, IUpdate
{
    public const float WanderToSpringChance = 0.3f;
    /// <summary>Flying speed in the air column, the physical mover's.</summary>
    public const float FlightSpeed = 5f;
    /// <summary>How close above the ground a falling opponent counts as landed.</summary>
    public const float LandingReach = 1f;

    public AiBrain? myBrain;
    public Rigidbody? rb;
    public NavMeshAgent? agent;
    public bool hangingAround;
    public AiSpringJump? aiSpringJumpData;
    public WaitForSeconds? safeCheckInterval;

    private Vector3 legDestination;
    private Routine? legWatch, throwing;
    // held up by the air (or falling out of it): the agent is off until the landing
    private bool airborne;
    // what the brain last asked of the agent; the landing honours it
    private bool agentWanted;

    public override INavAgentSwitch? AgentLink => agent != null ? this : null;
    public bool IsEnabled => agent != null && agent.Enabled;

    /// <summary>True from the moment the air column takes the opponent until it stands on the ground again.</summary>
    public bool Airborne => airborne;

    public void SetEnabled(bool enabled)
    {
        if (agent == null) return;
        agentWanted = enabled;
        // switched on in the air, the agent would snap the body down onto the mesh
        if (airborne) return;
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

    public void Update() => FollowTheAir();

    // hands the body to the air while it hovers, and back to the agent once it has landed; true while airborne
    private bool FollowTheAir()
    {
        if (agent == null || myBrain == null) return false;
        if (myBrain.Hovering == 1)
        {
            if (airborne) return true;
            airborne = true;
            if (agent.Enabled)
            {
                agentWanted = true;
                agent.Enabled = false;
            }
            // the leg's watch reads the agent's path; the wander starts afresh on the ground
            StopRoutine(legWatch);
            legWatch = null;
            hangingAround = false;
            return true;
        }
        if (!airborne) return false;
        if (!CharacterRules.GroundBelow(Transform.Position, LandingReach, GravityControl.Instance.groundLayerMask)) return true;
        airborne = false;
        if (agentWanted) agent.Enabled = true;
        return false;
    }

    // airborne, the mover flies while the air holds it and leaves a fall to gravity; true while airborne
    private bool InTheAir(Vector3 point)
    {
        if (!FollowTheAir()) return false;
        if (myBrain != null && myBrain.Hovering == 1) Fly(point);
        return true;
    }

    // the physical mover's hover flight: straight at the point, the air column keeping the height
    private void Fly(Vector3 point)
    {
        if (rb == null) return;
        var to = point - Transform.Position;
        if (to.LengthSquared() < 1e-6f) return;
        rb.Velocity = Vector3.Normalize(to) * FlightSpeed;
        var flat = new Vector3(to.X, 0f, to.Z);
        if (flat.LengthSquared() > 1e-6f) Transform.Rotation = MathUtil.LookRotation(flat, Vector3.UnitY);
    }

    public override void MoveToTarget(Transform targetTransform)
    {
        if (InTheAir(targetTransform.Position)) return;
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
        if (InTheAir(point)) return;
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
        if (InTheAir(legDestination)) return;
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

using System.Collections;
using System.Numerics;
using BrixUtility;
using RagBrawl.Engine;
using RagBrawl.Engine.Navigation;

namespace RagBrawl.Game.Ai;

/// <summary>Which truck roof each character last landed on.</summary>
public sealed class AiDataTruck : Singleton<AiDataTruck>
{
    public readonly Dictionary<Brain, VehicleRoof> brainToRoofDictionary = new();

    public void SignUpInDictionary(Brain b, VehicleRoof roof) => brainToRoofDictionary[b] = roof;

    public VehicleRoof? GetTargetRoof(Brain? targetBrain) =>
        targetBrain != null && brainToRoofDictionary.TryGetValue(targetBrain, out var roof) ? roof : null;
}

/// <summary>
/// The truck level's mover: walks by velocity like the physical mover, and wanders between random points of
/// the roof it landed on, its wander marker riding that roof. Whatever it walks to is taken to the nearest
/// point of its roof's walking area: a roof has no rails, and a target beyond the edge (the player fallen to
/// the road, a body on the next truck) would walk it off. For the same reason a standing opponent's glide (it
/// keeps the last push, and a shove from a body or a walker leaves it sliding) is braked to end inside that area.
/// </summary>
public sealed class AiMoveTruck : AiMove, IFixedUpdate
{
    public const float Speed = 5f;
    public const float StopDistance = 3.5f;
    public const float WanderReach = 1.5f;
    /// <summary>Speed per metre left of a step aside.</summary>
    public const float StepBraking = 2f;
    /// <summary>The deceleration a glide toward the roof's edge is held to (below what the roof's friction gives).</summary>
    public const float EdgeBraking = 5f;

    public VehicleRoof? currentVehicleRoof;
    private bool notOnRoof = true;
    public Brain? myBrain;
    public Rigidbody? rb;
    public Transform? hangoutTarget;
    public bool chasingHangoutTarget;
    public Vector3 physicalMovementDirection;
    public NavMeshAgent? agent;
    public float currentDistance, lerpValue, timeToTravel;
    public float moveSpeed = 1f;
    public Vector3 startPoint;

    private Routine? throwing;
    private VehicleRoof? landing;

    public bool NotOnRoof
    {
        get => notOnRoof;
        set
        {
            bool landed = notOnRoof && !value;
            notOnRoof = value;
            if (!landed) return;
            currentVehicleRoof = landing ?? Transform.GetComponentInParent<VehicleRoof>();
            if (currentVehicleRoof == null || hangoutTarget == null) return;
            hangoutTarget.SetParent(currentVehicleRoof.Transform, false);
            hangoutTarget.LocalPosition = currentVehicleRoof.GetRandomPositionOnRoof(hangoutTarget);
            chasingHangoutTarget = true;
        }
    }

    /// <summary>The roof trigger names itself before it lands the character, so a roof switch is seen as a new landing.</summary>
    internal void LandedOn(VehicleRoof roof)
    {
        landing = roof;
        if (currentVehicleRoof != roof) notOnRoof = true;
    }

    protected override void Awake()
    {
        myBrain = GetComponent<Brain>();
        moverBrain = myBrain;
        rb = GetComponent<Rigidbody>();
        var rootName = (Transform.Parent ?? Transform).GameObject.Name;
        var marker = new GameObject(rootName + AiPhsysicalMove.HangOutTargetSuffix);
        marker.Transform.Position = Transform.Position;
        hangoutTarget = marker.Transform;
    }

    protected override void OnDestroy()
    {
        if (hangoutTarget != null && !hangoutTarget.GameObject.IsDestroyed) GameObject.Destroy(hangoutTarget.GameObject);
    }

    public override void GoOnThrowingMoves()
    {
        StopRoutine(throwing);
        throwing = StartRoutine(SpinAndThrow(null));
    }

    public override void StopThrowingMoves()
    {
        StopAllRoutines();
        throwing = null;
    }

    public override void HangAround()
    {
        if (myBrain == null || myBrain.IsUnpinned || hangoutTarget == null) return;
        if (Vector3.Distance(Transform.Position, hangoutTarget.Position) > WanderReach) VelocityMove(hangoutTarget.Position);
        else if (chasingHangoutTarget && currentVehicleRoof != null)
            hangoutTarget.LocalPosition = currentVehicleRoof.GetRandomPositionOnRoof(hangoutTarget);
    }

    public override void MoveToTarget(Transform targetTransform) => VelocityMove(targetTransform.Position);

    /// <summary>
    /// Steps to a point outside the decision states, slowing over the last metres: the mover glides on after
    /// the last push, and a step aside near the edge must not glide it off the roof.
    /// </summary>
    public override void WalkTo(Vector3 point)
    {
        if (rb == null) return;
        var to = OnRoof(point) - Transform.Position;
        to.Y = 0f;
        float d = to.Length();
        if (d < 1e-3f) return;
        var direction = to / d * MathF.Min(Speed, d * StepBraking);
        rb.Velocity = new Vector3(direction.X, rb.Velocity.Y, direction.Z);
        Transform.Rotation = MathUtil.LookRotation(direction, Vector3.UnitY);
    }

    public override void FindSpecialRoute(Vector3 TargetPoint) => throw new NotImplementedException("the truck mover has no routes");

    public void VelocityMove(Vector3 targetPos)
    {
        if (rb == null) return;
        targetPos = OnRoof(targetPos);
        var here = Transform.Position;
        if (Vector3.Distance(here, targetPos) < StopDistance) return;
        var to = targetPos - here;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-10f) return;
        var direction = Vector3.Normalize(to) * Speed;
        rb.Velocity = new Vector3(direction.X, rb.Velocity.Y, direction.Z);
        physicalMovementDirection = rb.Velocity;
        Transform.Rotation = MathUtil.LookRotation(direction, Vector3.UnitY);
    }

    public void FixedUpdate()
    {
        var roof = currentVehicleRoof;
        if (rb == null || myBrain == null || roof == null || notOnRoof) return;
        if (!myBrain.IsStanding || myBrain.Jointed || myBrain.Hovering == 1) return;
        var t = roof.Transform;
        var at = t.InverseTransformPoint(Transform.Position);
        var v = t.InverseTransformDirection(rb.Velocity);
        float vx = Brake(v.X, at.X, roof.roofArea.X);
        float vz = Brake(v.Z, at.Z, roof.roofArea.Z);
        if (vx == v.X && vz == v.Z) return;
        rb.Velocity = t.TransformDirection(new Vector3(vx, v.Y, vz));
    }

    // the fastest a glide along one roof axis may go and still stop by the walking area's edge ahead of it
    private static float Brake(float v, float at, float half)
    {
        if (v == 0f) return v;
        float room = v > 0f ? half - at : half + at;
        float allowed = room > 0f ? MathF.Sqrt(2f * EdgeBraking * room) : 0f;
        return v > 0f ? MathF.Min(v, allowed) : MathF.Max(v, -allowed);
    }

    /// <summary>The point of the current roof's walking area (on its top) nearest to <paramref name="point"/>; the point itself before a landing.</summary>
    public Vector3 OnRoof(Vector3 point)
    {
        var roof = currentVehicleRoof;
        if (roof == null || notOnRoof) return point;
        var t = roof.Transform;
        var local = t.InverseTransformPoint(point);
        var area = roof.roofArea;
        local.X = Math.Clamp(local.X, -area.X, area.X);
        local.Z = Math.Clamp(local.Z, -area.Z, area.Z);
        local.Y = 0f;
        return t.TransformPoint(local);
    }
}

/// <summary>The truck level's behaviour: go for the player only on the player's roof, otherwise wander this one.</summary>
public sealed class AiSpecialTrucks : AiSpecialActions
{
    public const float StartDelay = 1f;

    public AiActions? myActions;
    public Brain? myBrain;
    public AiMoveTruck? _myMoveTruck;
    private WaitForSeconds? startDelay;

    protected override void Awake()
    {
        myActions = GetComponent<AiActions>();
        myBrain = GetComponent<Brain>();
        _myMoveTruck = GetComponent<AiMoveTruck>();
        startDelay = new WaitForSeconds(StartDelay);
    }

    public override void ApplyActions() => StartRoutine(Decide());

    private IEnumerator Decide()
    {
        yield return startDelay;
        while (myBrain != null && !myBrain.Dead)
        {
            Step();
            yield return null;
        }
    }

    /// <summary>One decision: follow the player when both stand on the same roof, else wander.</summary>
    public void Step()
    {
        if (myActions == null || _myMoveTruck == null) return;
        var player = AiManager.Instance._playerBrain;
        var playerRoof = AiDataTruck.Instance.GetTargetRoof(player);
        if (player != null && playerRoof != null && playerRoof == _myMoveTruck.currentVehicleRoof)
        {
            if (myActions.currentTarget != player) myActions.currentTarget = player;
            if (myActions.MyState != AiState.Following) myActions.MyState = AiState.Following;
        }
        else if (myActions.MyState != AiState.HangingAround) myActions.MyState = AiState.HangingAround;
    }
}

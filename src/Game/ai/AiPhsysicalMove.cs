/*
 * Turns a target point into a velocity and a facing for the opponent's rigid body. Following and
 * wandering both go through VelocityMove, while WalkTo makes its own flat step; with
 * RaycastBoundaries set, both finish with StopAtBoundary, which can cancel the horizontal speed
 * just written. Wandering heads for a marker object that Awake creates and OnDestroy removes.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Puppet;

namespace RagBrawl.Game.Ai;

/// <summary>
/// Walks an opponent by setting its rigid body's velocity (5 units a second), without the navigation mesh;
/// it also flies hovering opponents. Optionally stops in front of the AI boundary colliders.
/// </summary>
public sealed class AiPhsysicalMove : AiMove
{
    public const float Speed = 5f;
    public const float StopDistance = 3.5f;
    public const float BoundaryRayLength = 2.5f;
    public const float WanderReach = 1f;
    public const string HangOutTargetSuffix = "___HangOutTarget";

    public bool avoidBoundaries;
    public bool RaycastBoundaries;
    public Vector3 physicalMovementDirection;
    public bool notOnRoof;
    public Brain? myBrain;
    public Rigidbody? rb;
    public Transform? hangoutTarget;
    public RaycastHit boundaryHit;
    public AiActions? myActions;

    private Routine? throwing;

    protected override void Awake()
    {
        myBrain = GetComponent<Brain>();
        moverBrain = myBrain;
        rb = GetComponent<Rigidbody>();
        myActions = GetComponent<AiActions>();
        // The marker is an object of its own, not a child of the opponent, so it stays put while
        // the opponent walks and has to be destroyed separately.
        var rootName = (Transform.Parent ?? Transform).GameObject.Name;
        var marker = new GameObject(rootName + HangOutTargetSuffix);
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
        // Passing the body makes the spin routine zero its velocity one frame after the start, so
        // the opponent doesn't slide while it spins.
        throwing = StartRoutine(SpinAndThrow(rb));
    }

    public override void StopThrowingMoves()
    {
        StopAllRoutines();
        throwing = null;
    }

    public override void MoveToTarget(Transform targetTransform) => VelocityMove(targetTransform.Position);

    public override void HangAround()
    {
        if (myBrain == null || myBrain.IsUnpinned || hangoutTarget == null) return;
        // The marker starts at the opponent's own position, so the first call normally finds it
        // within reach and only draws a new point; walking begins on a later call.
        if (Vector3.Distance(Transform.Position, hangoutTarget.Position) > WanderReach) VelocityMove(hangoutTarget.Position);
        else hangoutTarget.Position = AiManager.Instance.GetRandomFarPosition(Transform.Position, myBrain);
    }

    public override void WalkTo(Vector3 point)
    {
        if (rb == null || myBrain == null || myBrain.Hovering == 1) return;
        var to = point - Transform.Position;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-6f) return;
        var direction = Vector3.Normalize(to) * Speed;
        // Keeping the body's own Y velocity leaves falling to the physics.
        rb.Velocity = new Vector3(direction.X, rb.Velocity.Y, direction.Z);
        Transform.Rotation = MathUtil.LookRotation(direction, Vector3.UnitY);
        // a step aside heeds the walls as much as a walk to a target does
        if (RaycastBoundaries) StopAtBoundary(Transform.Position);
    }

    public override void FindSpecialRoute(Vector3 TargetPoint) => throw new NotImplementedException("the physical mover has no routes");

    public void VelocityMove(Vector3 targetPos)
    {
        if (rb == null || myBrain == null) return;
        bool hovering = myBrain.Hovering == 1;
        var here = Transform.Position;
        // The distance includes height. A hovering opponent skips this stop and flies right up to
        // the point.
        if (Vector3.Distance(here, targetPos) < StopDistance && !hovering) return;
        var to = targetPos - here;
        if (to.LengthSquared() < 1e-10f) return;
        var direction = Vector3.Normalize(to) * Speed;
        if (hovering) rb.Velocity = direction;
        else
        {
            // Y is dropped after scaling, so a height difference lowers the ground speed: an
            // offset of (6, 8, 0) gives (3, 4, 0) and a walk at 3, not 5.
            direction.Y = 0f;
            rb.Velocity = new Vector3(direction.X, rb.Velocity.Y, direction.Z);
        }
        physicalMovementDirection = rb.Velocity;

        if (!hovering)
        {
            // A target straight above or below leaves no flat direction to face, so the old
            // rotation stays.
            if (direction.LengthSquared() > 1e-8f) Transform.Rotation = MathUtil.LookRotation(direction, Vector3.UnitY);
        }
        else if (myBrain.PunchTarget != null)
        {
            Transform.Rotation = myBrain.PunchTarget.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        }

        if (RaycastBoundaries) StopAtBoundary(here);
    }

    private void StopAtBoundary(Vector3 here)
    {
        if (rb == null) return;
        var velocity = rb.Velocity;
        var flat = new Vector3(velocity.X, 0f, velocity.Z);
        // the walls stand on the floor under the feet, so the ray goes at the body's middle: at the feet it can pass under them
        var from = here + new Vector3(0f, CharacterBuilder.MoverHalfHeight, 0f);
        // Without horizontal speed no ray is cast: boundaryHit keeps its last value and the
        // opponent counts as unblocked. Trigger colliders on the boundary layer count as hits too.
        bool hit = flat.LengthSquared() > 1e-8f && Physics.Raycast(from, flat, out boundaryHit, BoundaryRayLength,
            PhysicsLayer.Instance.AiBoundariesLayerMask, QueryTriggerInteraction.Collide);
        if (hit)
        {
            // Only the vertical speed survives, so a blocked opponent can still fall. After
            // VelocityMove, physicalMovementDirection still holds the velocity from before this
            // stop.
            rb.Velocity = new Vector3(0f, velocity.Y, 0f);
            if (myActions != null) myActions.run = 0;
        }
        else if (myActions != null) myActions.run = 1;
    }
}

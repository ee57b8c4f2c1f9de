/*
 * Steers the player from two inputs: finger events set the speed in the brain's Data, and Update
 * multiplies it by the joystick's direction to get the body's velocity, then turns the character.
 * A routine counts throwDelayLeft down and sets canThrow, which StopMove checks before it throws.
 * Enabling and disabling the component attaches and detaches the finger handlers, so while it is
 * off neither touch nor Update steers.
 */
using System.Collections;
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Input;
using RagBrawl.Engine.Puppet;

namespace RagBrawl.Game.Characters;

/// <summary>
/// The player's steering: while a finger is down the character walks at full speed in the joystick's direction;
/// lifting any finger stops it and, after the first seconds, throws what it carries.
/// </summary>
public sealed class PlayerMove : Behaviour, IUpdate
{
    public const float RunSpeed = 8f;
    public const float ThrowDelay = 3f;

    public Joystick? joystick;
    public Brain? myBrain;
    public Rigidbody? rb;
    public CharacterClimber? myClimber;
    public CharacterWalkClimb? myWalkClimb;
    public Vector3 moveDirection;
    public Vector3 moveForce;
    public float extraForce = 1f;
    public bool canThrow;
    /// <summary>Seconds of play left before throwing is allowed.</summary>
    public float throwDelayLeft = ThrowDelay;

    private bool started;
    private InputSystem? input;
    private Action<Finger>? startMove, stopMove;

    protected override void Awake()
    {
        // The delegates are stored so that OnDisable can remove the same ones OnEnable added.
        startMove = StartMove;
        stopMove = StopMove;
        input = InputSystem.Of(Runtime.Current);
        joystick = input.Joystick;
        myBrain = GetComponent<Brain>();
        rb = GetComponent<Rigidbody>();
        myClimber = GetComponentInChildren<CharacterClimber>();
        myWalkClimb = GetComponent<CharacterWalkClimb>();
    }

    protected override void Start()
    {
        if (started) return;
        started = true;
        StartRoutine(ActivateThrow());
    }

    protected override void OnEnable()
    {
        TouchInput.FingerDown += startMove;
        // On the first enable started is still false and Start launches the countdown; without
        // that check two routines would run it down at double speed.
        TouchInput.FingerUp += stopMove;
        // switching the controls off (a spring's flight) stops the wait: it goes on from where it was
        if (started && !canThrow) StartRoutine(ActivateThrow());
    }

    protected override void OnDisable()
    {
        TouchInput.FingerDown -= startMove;
        TouchInput.FingerUp -= stopMove;
    }

    private IEnumerator ActivateThrow()
    {
        while (throwDelayLeft > 0f)
        {
            throwDelayLeft -= Time.DeltaTime;
            yield return null;
        }
        canThrow = true;
    }

    public void StartMove(Finger finger)
    {
        if (myBrain != null) myBrain.Data.CurrentMoveSpeed = RunSpeed;
    }

    public void StopMove(Finger finger)
    {
        if (myBrain == null) return;
        myBrain.Data.CurrentMoveSpeed = 0f;
        if (myBrain.Grabbing && canThrow) myBrain.Throw();
    }

    public void DisableMovementInput()
    {
        if (myBrain != null) myBrain.Data.CurrentMoveSpeed = 0f;
        if (rb != null)
        {
            // Stopped before it turns kinematic, while the body still takes a velocity.
            rb.Velocity = Vector3.Zero;
            rb.IsKinematic = true;
        }
        Enabled = false;
    }

    public void Update()
    {
        var brain = myBrain;
        // Steering works only while the puppet is in its Puppet state; in another state the body's
        // velocity is left to the physics.
        if (brain == null || rb == null || brain.Puppet == null || brain.Puppet.State != PuppetState.Puppet) return;
        if (joystick == null || joystick.IsDestroyed) joystick = input?.Joystick;
        if (joystick == null) return;
        var data = brain.Data;
        // The damper divides the speed: 8 with a damper of 2 gives 4, and 0 after a finger is
        // lifted stops the walk.
        float speed = data.CurrentMoveSpeed / data.MediumMoveDamper;
        if (brain.Climbing && myWalkClimb != null)
        {
            moveDirection = myWalkClimb.GetRelativeMoveDirection(joystick);
            moveForce = moveDirection * speed * extraForce;
            // Climbing sets all three axes, since the way up is part of the direction; walking
            // below keeps the body's own Y so that falling goes on.
            rb.Velocity = moveForce;
        }
        else
        {
            moveDirection = Vector3.UnitZ * joystick.Vertical + Vector3.UnitX * joystick.Horizontal;
            moveForce = moveDirection * speed;
            rb.Velocity = new Vector3(moveForce.X, rb.Velocity.Y, moveForce.Z);
        }
        Turn(brain);
    }

    private void Turn(Brain brain)
    {
        Quaternion target;
        // With a punch target and free hands the character faces its hit direction; otherwise it
        // faces where it walks, and holds its rotation during a punch or without joystick input.
        if (brain.PunchTarget == null || brain.Grabbing)
        {
            if (moveDirection.LengthSquared() < 1e-8f || brain.AnimatingPunch) return;
            target = MathUtil.LookRotation(moveDirection, Vector3.UnitY);
        }
        else
        {
            var dir = brain.GetHitDirection();
            if (dir.LengthSquared() < 1e-8f) return;
            var up = brain.Hovering == 1 ? brain.PunchTarget.Up : Vector3.UnitY;
            target = MathUtil.LookRotation(dir, up);
        }
        // At 60 frames a second or fewer t is 1 and the turn is immediate; at 120 it covers half
        // the remaining angle each frame.
        float t = Math.Clamp(Time.DeltaTime * 60f, 0f, 1f);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, target, t);
    }
}

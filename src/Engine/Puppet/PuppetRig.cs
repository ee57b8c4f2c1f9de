using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace RagBrawl.Engine.Puppet;

public enum RigMode
{
    /// <summary>The physical body follows the animated pose through its muscles.</summary>
    Active,
    /// <summary>Pure animation: the parts are kinematic and copy the target pose.</summary>
    Disabled,
    /// <summary>Limp for good: no muscles and no getting up.</summary>
    Dead,
}

/// <summary>
/// The physical body of a rag-doll: an ordered list of <see cref="Muscle"/> parts joined with anatomical limits.
/// Before every physics step it sets each muscle's pins: a position pin from the world to the part's target and a
/// rotation drive in joint space (parent to child; only the root's rotation is held in world space, so a limb is
/// never pushed through its limits by a world-space shortcut). Force and torque caps scale with each part's mass,
/// so mass changes keep the behaviour. The parts of one rig never collide with each other.
/// </summary>
public sealed class PuppetRig : Behaviour, IPhysicsStepListener
{
    /// <summary>Position pin acceleration cap (units/s² per unit of pin weight).</summary>
    public const float PinAcceleration = 80f;
    /// <summary>Rotation drive torque cap per unit of mass.</summary>
    public const float MuscleTorque = 60f;

    private const float HingeLimitBias = 0.3f;
    private const float HingeLimitSoftness = 1e-4f;

    private readonly List<Muscle> muscles = new();
    private float weight = 1f;
    private float pinWeight = 1f;
    private RigMode mode;
    private bool restCaptured;

    [NotCloned] private PhysicsWorld? world;
    [NotCloned] private bool built;
    [NotCloned] private bool madeBeforeFirstStep;
    private int collisionGroup;
    private RigMode appliedMode;

    /// <summary>The muscles in rig order; index 0 is the root.</summary>
    public IReadOnlyList<Muscle> Muscles => muscles;

    public Muscle this[int index] => muscles[index];

    /// <summary>Rig-wide muscle strength 0..1, on top of each muscle's pin weight.</summary>
    public float Weight
    {
        get => weight;
        set => weight = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Rig-wide weight of the world-space pins (positions, and the root's rotation) 0..1.</summary>
    public float PinWeight
    {
        get => pinWeight;
        set => pinWeight = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Parts faster than this (units/s) are slowed to it before each step; infinite by default.</summary>
    public float MaxPartSpeed { get; set; } = float.PositiveInfinity;

    public RigMode Mode
    {
        get => mode;
        set => mode = value;
    }

    /// <summary>Set by the puppet behaviour: 0 unpinned, 1 standing, in between while getting up.</summary>
    internal float StateWeight { get; set; } = 1f;

    /// <summary>True once the joints exist in the physics world.</summary>
    public bool IsBuilt => built && !madeBeforeFirstStep;

    internal int CollisionGroup => collisionGroup;

    /// <summary>Appends a muscle; <paramref name="parent"/> must already be in the list (or -1 for the root).</summary>
    public Muscle AddMuscle(Muscle muscle, int parent, MuscleJoint joint)
    {
        ArgumentNullException.ThrowIfNull(muscle);
        if (parent >= muscles.Count || (parent < 0 && muscles.Count > 0) || (parent >= 0 && muscles.Count == 0))
            throw new ArgumentOutOfRangeException(nameof(parent), "The first muscle is the root; every other one hangs from an earlier one.");
        if (parent >= 0 && joint.Kind == MuscleJointKind.None)
            throw new ArgumentException("A muscle with a parent needs a joint.", nameof(joint));
        muscle.Index = muscles.Count;
        muscle.ParentIndex = parent;
        muscle.Joint = joint;
        muscles.Add(muscle);
        Teardown();
        restCaptured = false;
        if (collisionGroup != 0 && world != null) world.SetCollisionGroup(muscle.Rigidbody, collisionGroup);
        return muscle;
    }

    /// <summary>Takes the current pose of parts and targets as the rest pose (the pose joint limits are relative to).</summary>
    public void CaptureRestPose()
    {
        var rigInverse = Quaternion.Inverse(Transform.Rotation);
        var rigPosition = Transform.Position;
        for (int i = 0; i < muscles.Count; i++)
        {
            var m = muscles[i];
            var t = m.Transform;
            m.RestPosition = Vector3.Transform(t.Position - rigPosition, rigInverse);
            m.RestRotation = Quaternion.Normalize(rigInverse * t.Rotation);
            if (m.Target != null)
            {
                var targetInverse = Quaternion.Inverse(m.Target.Rotation);
                m.OffsetPosition = Vector3.Transform(t.Position - m.Target.Position, targetInverse);
                m.OffsetRotation = Quaternion.Normalize(targetInverse * t.Rotation);
            }
        }
        restCaptured = true;
        Teardown();
    }

    protected override void OnEnable()
    {
        world = PhysicsWorld.Of(Runtime.Current);
        Runtime.Current.Ids.RigEnabled();
        world.AddStepListener(this);
        collisionGroup = world.NewCollisionGroup();
        for (int i = 0; i < muscles.Count; i++)
            if (muscles[i].IsAlive() && muscles[i].GetComponent<Rigidbody>() is { } rb) world.SetCollisionGroup(rb, collisionGroup);
    }

    // The joints and servos are the biggest burst of Jitter objects a rig makes: make them in the frame the scene
    // starts (after its other starts, so Jitter meets the bodies in the same order), not on the first physics step,
    // which an opening count-down at time scale 0 holds back into play. The rig still counts as built, and takes
    // its mode, from that first step on, as if it had been made there.
    protected override void Start() => Invoke(BuildBeforeFirstStep, 0f);

    private void BuildBeforeFirstStep()
    {
        if (built || muscles.Count == 0 || world == null || !TryBuild()) return;
        madeBeforeFirstStep = true;
    }

    protected override void OnDisable()
    {
        Teardown();
        if (world == null) return;
        world.RemoveStepListener(this);
        for (int i = 0; i < muscles.Count; i++)
            if (muscles[i].IsAlive() && muscles[i].GetComponent<Rigidbody>() is { } rb && rb.CollisionGroup == collisionGroup) world.SetCollisionGroup(rb, 0);
    }

    /// <summary>Puts another body (the character's mover) in this rig's group so the parts pass through it.</summary>
    public void IgnoreCollisionsWith(Rigidbody body, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(body);
        var w = world ?? PhysicsWorld.Of(Runtime.Current);
        if (ignore) w.SetCollisionGroup(body, collisionGroup);
        else if (body.CollisionGroup == collisionGroup) w.SetCollisionGroup(body, 0);
    }

    // ---- per step ----

    void IPhysicsStepListener.BeforePhysicsStep(float dt)
    {
        if (muscles.Count == 0 || world == null) return;
        if (!built || BodiesChanged())
        {
            Teardown();
            if (!TryBuild()) return;
        }
        else if (madeBeforeFirstStep) ApplyMode();
        madeBeforeFirstStep = false;
        UpdateTargets();
        if (mode != appliedMode) ApplyMode();
        if (mode == RigMode.Disabled)
        {
            for (int i = 0; i < muscles.Count; i++)
            {
                var m = muscles[i];
                var rb = m.Rigidbody;
                rb.MovePosition(m.TargetPosition);
                rb.MoveRotation(m.TargetRotation);
            }
            return;
        }
        if (MaxPartSpeed < float.PositiveInfinity) CapSpeeds();
        Drive();
    }

    private void CapSpeeds()
    {
        float max = MathF.Max(0f, MaxPartSpeed);
        for (int i = 0; i < muscles.Count; i++)
        {
            var body = muscles[i].Rigidbody.Body!;
            var v = body.Velocity;
            float sq = v.LengthSquared();
            if (sq > max * max) body.Velocity = v * (max / MathF.Sqrt(sq));
        }
    }

    private bool BodiesChanged()
    {
        for (int i = 0; i < muscles.Count; i++)
        {
            var m = muscles[i];
            if (!m.IsAlive() || m.BuiltBody != m.Rigidbody.Body) return true;
        }
        return false;
    }

    /// <summary>Target pose of every part from its bone (its pivot and rotation, offset as in the build pose).</summary>
    private void UpdateTargets()
    {
        for (int i = 0; i < muscles.Count; i++)
        {
            var m = muscles[i];
            var target = m.Target;
            if (target == null || target.IsDestroyed)
            {
                m.TargetPosition = m.Transform.Position;
                m.TargetRotation = m.Transform.Rotation;
                continue;
            }
            var rotation = target.Rotation;
            m.TargetPosition = target.Position + Vector3.Transform(m.OffsetPosition, rotation);
            m.TargetRotation = Quaternion.Normalize(rotation * m.OffsetRotation);
        }
    }

    private void ApplyMode()
    {
        bool kinematic = mode == RigMode.Disabled;
        for (int i = 0; i < muscles.Count; i++)
        {
            var rb = muscles[i].Rigidbody;
            rb.IsKinematic = kinematic;
            if (!kinematic) rb.WakeUp();
            SetServos(muscles[i], false);
        }
        appliedMode = mode;
    }

    private void Drive()
    {
        float master = mode == RigMode.Dead ? 0f : weight * Math.Clamp(StateWeight, 0f, 1f);
        for (int i = 0; i < muscles.Count; i++)
        {
            var m = muscles[i];
            var body = m.Rigidbody.Body!;
            float w = master * m.PinWeight * m.Strength;
            bool on = w > 1e-4f;
            var pin = m.Pin!;
            var drive = m.Drive!;
            if (!on)
            {
                if (pin.IsEnabled) SetServos(m, false);
                continue;
            }
            if (!pin.IsEnabled)
            {
                SetServos(m, true);
                body.SetActivationState(true);
            }
            else if (!body.IsActive) body.SetActivationState(true);

            float mass = m.Rigidbody.Mass;
            var com = m.TargetPosition + Vector3.Transform(m.Rigidbody.ComLocal, m.TargetRotation);
            pin.Anchor1 = com.J();
            pin.MaximumForce = w * pinWeight * PinAcceleration * mass;
            pin.Bias = m.Bias;

            Quaternion relative;
            float torque = w * MuscleTorque * mass;
            if (m.ParentIndex < 0)
            {
                relative = m.TargetRotation;
                torque *= pinWeight;
            }
            else relative = Quaternion.Normalize(Quaternion.Conjugate(muscles[m.ParentIndex].TargetRotation) * m.TargetRotation);
            drive.TargetRelativeOrientation = relative.J();
            drive.MaximumTorque = torque;
            drive.Bias = m.Bias;
        }
    }

    private static void SetServos(Muscle m, bool on)
    {
        if (m.Pin != null) m.Pin.IsEnabled = on;
        if (m.Drive != null) m.Drive.IsEnabled = on;
    }

    // ---- joints ----

    private bool TryBuild()
    {
        var physics = world!;
        for (int i = 0; i < muscles.Count; i++)
        {
            var m = muscles[i];
            if (!m.IsAlive() || m.GetComponent<Rigidbody>() is not { Body: not null }) return false;
        }
        physics.FlushPending();
        if (!restCaptured) CaptureRestPose();
        var w = physics.World;
        var root = muscles[0].Rigidbody;

        // Jitter takes a joint's zero from the bodies' pose when it is made, so lay the parts out in the rest pose
        // around the root's current pose, make the joints, then put the parts back.
        var frame = Quaternion.Normalize(root.Rotation * Quaternion.Inverse(muscles[0].RestRotation));
        var frameOrigin = root.Transform.Position - Vector3.Transform(muscles[0].RestPosition, frame);
        Span<JVector> savedPosition = muscles.Count <= 64 ? stackalloc JVector[muscles.Count] : new JVector[muscles.Count];
        Span<JQuaternion> savedOrientation = muscles.Count <= 64 ? stackalloc JQuaternion[muscles.Count] : new JQuaternion[muscles.Count];
        for (int i = 0; i < muscles.Count; i++)
        {
            var m = muscles[i];
            var rb = m.Rigidbody;
            var body = rb.Body!;
            savedPosition[i] = body.Position;
            savedOrientation[i] = body.Orientation;
            var rotation = Quaternion.Normalize(frame * m.RestRotation);
            var pivot = frameOrigin + Vector3.Transform(m.RestPosition, frame);
            body.Position = (pivot + Vector3.Transform(rb.ComLocal, rotation)).J();
            body.Orientation = rotation.J();
        }

        for (int i = 0; i < muscles.Count; i++)
        {
            var m = muscles[i];
            var body = m.Rigidbody.Body!;
            m.BuiltBody = body;
            m.JointParts ??= new List<Constraint>(3);
            var pivot = frameOrigin + Vector3.Transform(m.RestPosition, frame);
            if (m.ParentIndex >= 0) MakeJoint(w, muscles[m.ParentIndex].Rigidbody.Body!, body, m, pivot, frame);

            m.Pin = w.CreateConstraint<LinearServo>(w.NullBody, body);
            m.Pin.Initialize(body.Position);
            m.Drive = w.CreateConstraint<AngularServo>(m.ParentIndex < 0 ? w.NullBody : muscles[m.ParentIndex].Rigidbody.Body!, body);
            m.Drive.Initialize();
            SetServos(m, false);
        }

        for (int i = 0; i < muscles.Count; i++)
        {
            var body = muscles[i].Rigidbody.Body!;
            body.Position = savedPosition[i];
            body.Orientation = savedOrientation[i];
            body.SetActivationState(true);
        }
        built = true;
        ApplyMode();
        return true;
    }

    private static void MakeJoint(Jitter2.World w, RigidBody parent, RigidBody child, Muscle m, Vector3 pivot, Quaternion frame)
    {
        var joint = m.Joint;
        var axis = Vector3.Normalize(Vector3.Transform(joint.Axis, frame)).J();
        var parts = m.JointParts!;
        if (joint.Kind == MuscleJointKind.Hinge)
        {
            float low = MathF.Min(joint.LowLimit, joint.HighLimit), high = MathF.Max(joint.LowLimit, joint.HighLimit);
            var hinge = new HingeJoint(w, parent, child, pivot.J(), axis, AngularLimit.FromDegree(low, high), Jitter2.Dynamics.Constraints.JointDrive.None);
            for (int i = 0; i < hinge.Constraints.Count; i++)
            {
                var part = hinge.Constraints[i];
                // a pinned hand or foot pulls its limb against the limit: hold it harder than the default
                if (part is HingeAngle angle) { angle.LimitBias = HingeLimitBias; angle.LimitSoftness = HingeLimitSoftness; }
                parts.Add(part);
            }
            return;
        }
        var socket = w.CreateConstraint<BallSocket>(parent, child);
        socket.Initialize(pivot.J());
        parts.Add(socket);
        var coneAxis = Vector3.Normalize(Vector3.Transform(joint.ConeAxis, frame)).J();
        float swing = Math.Clamp(joint.SwingLimit, 1f, 175f);
        var cone = w.CreateConstraint<ConeLimit>(parent, child);
        cone.Initialize(coneAxis, axis, AngularLimit.FromDegree(0f, swing));
        parts.Add(cone);
        float twistLow = Math.Clamp(MathF.Min(joint.LowLimit, joint.HighLimit), -175f, 175f);
        float twistHigh = Math.Clamp(MathF.Max(joint.LowLimit, joint.HighLimit), -175f, 175f);
        var twist = w.CreateConstraint<TwistAngle>(parent, child);
        twist.Initialize(axis, axis, AngularLimit.FromDegree(twistLow, twistHigh));
        parts.Add(twist);
    }

    private void Teardown()
    {
        if (!built && world == null) return;
        var w = world?.World;
        for (int i = 0; i < muscles.Count; i++)
        {
            var m = muscles[i];
            if (w != null)
            {
                Remove(w, m.Pin);
                Remove(w, m.Drive);
                if (m.JointParts != null)
                    for (int j = 0; j < m.JointParts.Count; j++) Remove(w, m.JointParts[j]);
            }
            m.JointParts?.Clear();
            m.Pin = null;
            m.Drive = null;
            m.BuiltBody = null;
        }
        built = false;
        madeBeforeFirstStep = false;
    }

    private static void Remove(Jitter2.World w, Constraint? c)
    {
        if (c != null && c.IsValid) w.Remove(c);
    }

    /// <summary>Largest distance of a part from its target among muscles with at least <paramref name="minPinWeight"/>.</summary>
    public float MaxDeviation(float minPinWeight = 0f)
    {
        float max = 0f;
        for (int i = 0; i < muscles.Count; i++)
        {
            var m = muscles[i];
            if (m.PinWeight < minPinWeight) continue;
            float d = m.Deviation;
            if (d > max) max = d;
        }
        return max;
    }
}

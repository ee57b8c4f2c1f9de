using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using AngularLimit = Jitter2.Dynamics.Constraints.AngularLimit;
using AngularServo = Jitter2.Dynamics.Constraints.AngularServo;
using BallSocket = Jitter2.Dynamics.Constraints.BallSocket;
using ConeLimit = Jitter2.Dynamics.Constraints.ConeLimit;
using Constraint = Jitter2.Dynamics.Constraints.Constraint;
using DistanceLimit = Jitter2.Dynamics.Constraints.DistanceLimit;
using EllipticalConeLimit = Jitter2.Dynamics.Constraints.EllipticalConeLimit;
using FixedAngle = Jitter2.Dynamics.Constraints.FixedAngle;
using HingeAngle = Jitter2.Dynamics.Constraints.HingeAngle;
using LinearLimit = Jitter2.Dynamics.Constraints.LinearLimit;
using PointOnLine = Jitter2.Dynamics.Constraints.PointOnLine;
using PointOnPlane = Jitter2.Dynamics.Constraints.PointOnPlane;
using TwistAngle = Jitter2.Dynamics.Constraints.TwistAngle;

namespace RagBrawl.Engine;

public enum ConfigurableJointMotion { Locked, Limited, Free }

public enum JointProjectionMode { None, PositionAndRotation }

public enum RotationDriveMode { XAndYZ, Slerp }

/// <summary>A limit: a distance for linear limits, degrees for angular ones.</summary>
public struct SoftJointLimit
{
    public SoftJointLimit(float limit) { Limit = limit; Bounciness = 0f; ContactDistance = 0f; }
    public float Limit { get; set; }
    public float Bounciness { get; set; }
    public float ContactDistance { get; set; }
}

/// <summary>A spring-damper drive: torque = spring · angle error + damper · speed error, capped by MaximumForce.</summary>
public struct JointDrive
{
    public JointDrive(float spring, float damper, float maximumForce = float.PositiveInfinity)
    {
        PositionSpring = spring;
        PositionDamper = damper;
        MaximumForce = maximumForce;
    }

    public float PositionSpring { get; set; }
    public float PositionDamper { get; set; }
    public float MaximumForce { get; set; }
    internal readonly bool IsActive => (PositionSpring > 0f || PositionDamper > 0f) && MaximumForce > 0f;
}

/// <summary>
/// Joins this object's rigid body to <see cref="ConnectedBody"/> (or to the world when null). The joint is
/// built before the next step; it breaks, once, when the force (or torque) it needed in a step exceeds
/// <see cref="BreakForce"/> (<see cref="BreakTorque"/>): it is removed, <see cref="IJointBreak.OnJointBreak"/> is
/// called on the components of its object and the joint component is destroyed. Joined bodies do not collide
/// with each other unless <see cref="EnableCollision"/> is set.
/// </summary>
public abstract class Joint : Component
{
    private Rigidbody? connectedBody;
    private Vector3 anchor;
    private Vector3 connectedAnchor;
    private bool autoConfigureConnectedAnchor = true;
    private Vector3 axis = Vector3.UnitX;
    private bool enableCollision;

    [NotCloned] private PhysicsWorld? world;
    [NotCloned] private Rigidbody? ownBody;
    [NotCloned] private Rigidbody? listedConnected;
    [NotCloned] internal List<Constraint>? LinearParts;
    [NotCloned] internal List<Constraint>? AngularParts;
    [NotCloned] private RigidBody? builtBody1;
    [NotCloned] private RigidBody? builtBody2;
    private bool pairIgnored;
    private bool keepsParts;
    // switched-off parts kept for reuse, each still bound to the two bodies it was made for
    [NotCloned] private List<Constraint>? kept;
    [NotCloned] private bool parking, reusing;
    internal bool QueuedForBuild;
    internal bool Broken;
    internal bool Built;
    private float substepDt = 1f / 240f;

    private bool enabled = true;

    /// <summary>A switched-off joint holds nothing; switched on again, it is built anew before the next step.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!IsDestroyed) Runtime.Current.Lifecycle.Refresh(this);
        }
    }

    internal override bool EnabledSelf => enabled;

    /// <summary>Body 2 relative to body 1 when the joint was built (the joint's rest pose).</summary>
    internal Quaternion RestRelative = Quaternion.Identity;

    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set { if (connectedBody == value) return; connectedBody = value; Relist(); Rebuild(); }
    }

    /// <summary>Anchor in this object's local space.</summary>
    public Vector3 Anchor { get => anchor; set { anchor = value; Rebuild(); } }

    /// <summary>Anchor in the connected body's local space (world space without a connected body).</summary>
    public Vector3 ConnectedAnchor { get => connectedAnchor; set { connectedAnchor = value; Rebuild(); } }

    /// <summary>When true the connected anchor is computed from <see cref="Anchor"/> as the joint is built.</summary>
    public bool AutoConfigureConnectedAnchor { get => autoConfigureConnectedAnchor; set { autoConfigureConnectedAnchor = value; Rebuild(); } }

    /// <summary>The joint's primary axis in this object's local space.</summary>
    public Vector3 Axis { get => axis; set { axis = value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : Vector3.UnitX; Rebuild(); } }

    public float BreakForce { get; set; } = float.PositiveInfinity;
    public float BreakTorque { get; set; } = float.PositiveInfinity;

    public bool EnableCollision { get => enableCollision; set { enableCollision = value; Rebuild(); } }

    /// <summary>
    /// When set, the joint's Jitter parts outlive its coming apart (disabled, reconnected, rebuilt): they are switched
    /// off and kept for the pair of bodies they join, and building again between that pair re-aims and switches them
    /// on instead of making new ones. For a joint that ties one body to a few others in turn, as a carry does. Kept
    /// parts still tie their two bodies into one Jitter island, so the pair sleeps and wakes together.
    /// </summary>
    public bool KeepsPartsForReuse
    {
        get => keepsParts;
        set
        {
            keepsParts = value;
            if (value) kept ??= new List<Constraint>(8);
        }
    }

    /// <summary>Kept for scene data; Jitter's solver has no preprocessing pass to switch.</summary>
    public bool EnablePreprocessing { get; set; } = true;

    /// <summary>Force the joint applied in the last step (newtons), from the solver's last substep.</summary>
    public Vector3 CurrentForce => SumImpulse(LinearParts) / substepDt;

    /// <summary>Torque the joint applied in the last step (newton-metres).</summary>
    public Vector3 CurrentTorque => SumImpulse(AngularParts) / substepDt;

    public bool IsBroken => Broken;

    internal bool IsActiveInWorld => IsActiveAndEnabled && !Broken && !IsDestroyed;

    /// <summary>
    /// The solver iterations this joint's bodies ask for when it ties one object to another (a carry); 0 when it
    /// joins parts of one object, or a body to the world.
    /// </summary>
    internal int CarryIterations()
    {
        var own = ownBody;
        var other = connectedBody;
        if (own == null || other == null || own.IsDestroyed || other.IsDestroyed) return 0;
        if (own.IsKinematic && other.IsKinematic) return 0;
        if (own.Transform.Root == other.Transform.Root) return 0;
        return Math.Max(own.SolverIterations, other.SolverIterations);
    }

    protected override void OnEnable()
    {
        ownBody = GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
        ownBody.Joints ??= new List<Joint>(2);
        if (!ownBody.Joints.Contains(this)) ownBody.Joints.Add(this);
        Relist();
        world = PhysicsWorld.Of(Runtime.Current);
        world.AddJoint(this);
    }

    protected override void OnDisable()
    {
        world?.RemoveJoint(this);
        ownBody?.Joints?.Remove(this);
        listedConnected?.Joints?.Remove(this);
        listedConnected = null;
    }

    protected override void OnCloned(Component source)
    {
        QueuedForBuild = false;
        Broken = false;
        Built = false;
        pairIgnored = false;
    }

    private void Relist()
    {
        if (!IsActiveAndEnabled) return;
        if (listedConnected != null) listedConnected.Joints?.Remove(this);
        listedConnected = connectedBody;
        if (connectedBody != null)
        {
            connectedBody.Joints ??= new List<Joint>(2);
            if (!connectedBody.Joints.Contains(this)) connectedBody.Joints.Add(this);
        }
    }

    protected void Rebuild()
    {
        if (world != null && IsActiveInWorld) world.MarkDirty(this);
    }

    internal void Build(PhysicsWorld physics)
    {
        Teardown();
        var own = ownBody?.Body;
        if (own == null || ownBody!.IsDestroyed) return;
        if (connectedBody != null && (connectedBody.Body == null || connectedBody.IsDestroyed)) return;
        var body1 = connectedBody?.Body ?? physics.World.NullBody;
        // Jitter fixes anchors from the bodies' current poses: bring moved transforms in first
        if (ownBody.Transform.Version != ownBody.WrittenVersion) physics.Teleport(ownBody);
        if (connectedBody != null && connectedBody.Transform.Version != connectedBody.WrittenVersion) physics.Teleport(connectedBody);
        var t = Transform;
        var anchorWorld = t.TransformPoint(anchor);
        if (autoConfigureConnectedAnchor)
            connectedAnchor = connectedBody != null ? connectedBody.Transform.InverseTransformPoint(anchorWorld) : anchorWorld;
        var connectedWorld = connectedBody != null ? connectedBody.Transform.TransformPoint(connectedAnchor) : connectedAnchor;

        var x = Vector3.Normalize(t.TransformDirection(axis));
        var y = PerpendicularAxis(t, x);
        var z = Vector3.Cross(x, y);

        LinearParts ??= new List<Constraint>(1);
        AngularParts ??= new List<Constraint>(2);
        substepDt = physics.StepLength / physics.World.SubstepCount;
        reusing = keepsParts;
        try { CreateParts(physics.World, body1, own, anchorWorld, connectedWorld, x, y, z); }
        finally
        {
            reusing = false;
            // what the build did not ask for again (its settings changed) goes, and so does what lost a body
            if (keepsParts) DropKept(physics, body1, own);
        }

        builtBody1 = body1;
        builtBody2 = own;
        if (!enableCollision && connectedBody != null)
        {
            physics.SetBodiesIgnored(body1, own, true);
            pairIgnored = true;
        }
        RestRelative = Quaternion.Normalize(Quaternion.Inverse(body1.Orientation.N()) * own.Orientation.N());
        Built = true;
        own.SetActivationState(true);
        if (body1.MotionType != MotionType.Static) body1.SetActivationState(true);
    }

    /// <summary>The joint frame's second axis in world space (perpendicular to <paramref name="x"/>).</summary>
    protected virtual Vector3 PerpendicularAxis(Transform t, Vector3 x) => AnyPerpendicular(x);

    internal static Vector3 AnyPerpendicular(Vector3 x)
    {
        var pick = MathF.Abs(x.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ;
        return Vector3.Normalize(pick - x * Vector3.Dot(pick, x));
    }

    private protected abstract void CreateParts(Jitter2.World w, RigidBody body1, RigidBody body2, Vector3 anchorWorld,
        Vector3 connectedWorld, Vector3 x, Vector3 y, Vector3 z);

    internal void Teardown()
    {
        if (!Built && LinearParts is not { Count: > 0 } && AngularParts is not { Count: > 0 }) return;
        var physics = world;
        parking = keepsParts && physics != null;
        RemoveParts(physics, LinearParts);
        RemoveParts(physics, AngularParts);
        OnTeardown(physics);
        parking = false;
        if (pairIgnored && physics != null && builtBody1 != null && builtBody2 != null)
            physics.SetBodiesIgnored(builtBody1, builtBody2, false);
        pairIgnored = false;
        builtBody1 = builtBody2 = null;
        Built = false;
    }

    private protected virtual void OnTeardown(PhysicsWorld? physics) { }

    private protected void RemoveParts(PhysicsWorld? physics, List<Constraint>? parts)
    {
        if (parts == null) return;
        for (int i = 0; i < parts.Count; i++) RemovePart(physics, parts[i]);
        parts.Clear();
    }

    /// <summary>Takes a part out of the world, or switches it off and keeps it while the joint keeps its parts.</summary>
    private protected void RemovePart(PhysicsWorld? physics, Constraint part)
    {
        if (!part.IsValid || physics == null) return;
        if (parking)
        {
            part.IsEnabled = false;
            (kept ??= new List<Constraint>(8)).Add(part);
        }
        else physics.World.Remove(part);
    }

    /// <summary>A kept part of this kind for this pair, taken out of the store, or null.</summary>
    private T? TakeKept<T>(RigidBody body1, RigidBody body2) where T : Constraint
    {
        var list = kept;
        if (list == null) return null;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not T part || !part.IsValid || part.Body1 != body1 || part.Body2 != body2) continue;
            list.RemoveAt(i);
            return part;
        }
        return null;
    }

    /// <summary>Removes the kept parts of one pair, and those a removed body took out of Jitter.</summary>
    private void DropKept(PhysicsWorld physics, RigidBody body1, RigidBody body2)
    {
        var list = kept;
        if (list == null) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var part = list[i];
            if (part.IsValid && (part.Body1 != body1 || part.Body2 != body2)) continue;
            if (part.IsValid) physics.World.Remove(part);
            list.RemoveAt(i);
        }
    }

    protected override void OnDestroy()
    {
        var list = kept;
        if (list == null) return;
        for (int i = 0; i < list.Count; i++)
            if (list[i].IsValid && world != null) world.World.Remove(list[i]);
        list.Clear();
    }

    internal virtual void BeforeStep(float dt) { }

    internal void AfterStep(PhysicsWorld physics, float substep)
    {
        substepDt = substep;
        if (!Built || Broken) return;
        if (float.IsFinite(BreakForce) || float.IsFinite(BreakTorque))
        {
            float force = SumImpulse(LinearParts).Length() / substep;
            float torque = SumImpulse(AngularParts).Length() / substep;
            if (force > BreakForce || torque > BreakTorque)
            {
                Break(physics);
                return;
            }
        }
        Project();
    }

    private void Break(PhysicsWorld physics)
    {
        float limit = BreakForce;
        Teardown();
        Broken = true;
        physics.QueueJointBreak(this, limit);
    }

    private protected virtual void Project() { }

    internal RigidBody? Body1 => builtBody1;
    private protected float SubstepLength => substepDt;
    private protected PhysicsWorld? Physics => world;
    internal RigidBody? Body2 => builtBody2;

    private static Vector3 SumImpulse(List<Constraint>? parts)
    {
        if (parts == null) return Vector3.Zero;
        var sum = Vector3.Zero;
        float scalar = 0f;
        for (int i = 0; i < parts.Count; i++)
        {
            switch (parts[i])
            {
                case BallSocket b: sum += b.Impulse.N(); break;
                case PointOnLine l: sum += l.Impulse.N(); break;
                case FixedAngle f: sum += f.Impulse.N(); break;
                case HingeAngle h: sum += h.Impulse.N(); break;
                case PointOnPlane p: scalar += p.Impulse * p.Impulse; break;
                case DistanceLimit d: scalar += d.Impulse * d.Impulse; break;
                case ConeLimit c: scalar += c.Impulse * c.Impulse; break;
                case TwistAngle tw: scalar += tw.Impulse * tw.Impulse; break;
                case EllipticalConeLimit e: scalar += e.Impulse * e.Impulse; break;
            }
        }
        if (scalar > 0f)
        {
            // scalar parts have no direction of their own here; fold them into the length
            float length = MathF.Sqrt(sum.LengthSquared() + scalar);
            sum = sum.LengthSquared() > 1e-20f ? Vector3.Normalize(sum) * length : new Vector3(length, 0f, 0f);
        }
        return sum;
    }

    /// <summary>A new part, or the next kept one of its kind while a build re-aims kept parts (the caller initialises it).</summary>
    private protected T Make<T>(Jitter2.World w, RigidBody body1, RigidBody body2) where T : Constraint, new()
    {
        var part = reusing ? TakeKept<T>(body1, body2) : null;
        if (part == null) return w.CreateConstraint<T>(body1, body2);
        part.ResetWarmStart();
        part.IsEnabled = true;
        return part;
    }
}

/// <summary>Holds two bodies (or a body and the world) in their current relative pose.</summary>
public sealed class FixedJoint : Joint
{
    private protected override void CreateParts(Jitter2.World w, RigidBody body1, RigidBody body2, Vector3 anchorWorld,
        Vector3 connectedWorld, Vector3 x, Vector3 y, Vector3 z)
    {
        var socket = Make<BallSocket>(w, body1, body2);
        socket.Initialize(anchorWorld.J());
        if (Vector3.DistanceSquared(anchorWorld, connectedWorld) > 1e-10f) socket.Anchor1 = connectedWorld.J();
        LinearParts!.Add(socket);
        var angle = Make<FixedAngle>(w, body1, body2);
        angle.Initialize();
        AngularParts!.Add(angle);
    }
}

/// <summary>
/// A joint with each linear and angular axis locked, limited or free in the joint frame (X = <see cref="Joint.Axis"/>,
/// Y = <see cref="SecondaryAxis"/>), an angular drive towards <see cref="TargetRotation"/>, and projection.
/// Angular X is the twist about the axis; Y and Z limits bound the swing of the axis (a cone, or an elliptical
/// cone when they differ). Linear limits are a radius when all three axes are limited, per axis otherwise.
/// </summary>
public sealed class ConfigurableJoint : Joint
{
    private Vector3 secondaryAxis = Vector3.UnitY;
    private ConfigurableJointMotion xMotion = ConfigurableJointMotion.Free, yMotion = ConfigurableJointMotion.Free, zMotion = ConfigurableJointMotion.Free;
    private ConfigurableJointMotion angularXMotion = ConfigurableJointMotion.Free, angularYMotion = ConfigurableJointMotion.Free, angularZMotion = ConfigurableJointMotion.Free;
    private SoftJointLimit linearLimit;
    private SoftJointLimit lowAngularXLimit, highAngularXLimit, angularYLimit, angularZLimit;
    private JointDrive angularXDrive, angularYZDrive, slerpDrive;
    private RotationDriveMode rotationDriveMode;
    private Quaternion targetRotation = Quaternion.Identity;

    [NotCloned] private AngularServo? servo;
    private Quaternion jointFrame = Quaternion.Identity;

    public Vector3 SecondaryAxis { get => secondaryAxis; set { secondaryAxis = value; Rebuild(); } }

    public ConfigurableJointMotion XMotion { get => xMotion; set { xMotion = value; Rebuild(); } }
    public ConfigurableJointMotion YMotion { get => yMotion; set { yMotion = value; Rebuild(); } }
    public ConfigurableJointMotion ZMotion { get => zMotion; set { zMotion = value; Rebuild(); } }
    public ConfigurableJointMotion AngularXMotion { get => angularXMotion; set { angularXMotion = value; Rebuild(); } }
    public ConfigurableJointMotion AngularYMotion { get => angularYMotion; set { angularYMotion = value; Rebuild(); } }
    public ConfigurableJointMotion AngularZMotion { get => angularZMotion; set { angularZMotion = value; Rebuild(); } }

    public SoftJointLimit LinearLimit { get => linearLimit; set { linearLimit = value; Rebuild(); } }
    /// <summary>Lower twist limit in degrees (negative).</summary>
    public SoftJointLimit LowAngularXLimit { get => lowAngularXLimit; set { lowAngularXLimit = value; Rebuild(); } }
    public SoftJointLimit HighAngularXLimit { get => highAngularXLimit; set { highAngularXLimit = value; Rebuild(); } }
    /// <summary>Swing limit about the secondary axis, degrees.</summary>
    public SoftJointLimit AngularYLimit { get => angularYLimit; set { angularYLimit = value; Rebuild(); } }
    public SoftJointLimit AngularZLimit { get => angularZLimit; set { angularZLimit = value; Rebuild(); } }

    // Drives change every step on a puppet: they update the servo in place and keep the joint's rest pose.
    public JointDrive AngularXDrive { get => angularXDrive; set { angularXDrive = value; DriveChanged(); } }
    public JointDrive AngularYZDrive { get => angularYZDrive; set { angularYZDrive = value; DriveChanged(); } }
    public JointDrive SlerpDrive { get => slerpDrive; set { slerpDrive = value; DriveChanged(); } }
    public RotationDriveMode RotationDriveMode { get => rotationDriveMode; set { rotationDriveMode = value; DriveChanged(); } }

    /// <summary>
    /// The drive's target in joint space, relative to the pose the joint was built in (identity = that pose).
    /// Cheap to set every step.
    /// </summary>
    public Quaternion TargetRotation { get => targetRotation; set => targetRotation = Quaternion.Normalize(value); }

    public JointProjectionMode ProjectionMode { get; set; }
    public float ProjectionDistance { get; set; } = 0.1f;
    /// <summary>Degrees.</summary>
    public float ProjectionAngle { get; set; } = 180f;

    protected override Vector3 PerpendicularAxis(Transform t, Vector3 x)
    {
        var y = t.TransformDirection(secondaryAxis);
        y -= x * Vector3.Dot(y, x);
        return y.LengthSquared() > 1e-10f ? Vector3.Normalize(y) : AnyPerpendicular(x);
    }

    private protected override void CreateParts(Jitter2.World w, RigidBody body1, RigidBody body2, Vector3 anchorWorld,
        Vector3 connectedWorld, Vector3 x, Vector3 y, Vector3 z)
    {
        CreateLinear(w, body1, body2, anchorWorld, connectedWorld, x, y, z);
        CreateAngular(w, body1, body2, x, y, z);

        // joint frame in this body's local space: X = axis, Y = secondary, Z = their cross product
        var localX = Vector3.Normalize(Axis);
        var localY = secondaryAxis - localX * Vector3.Dot(secondaryAxis, localX);
        localY = localY.LengthSquared() > 1e-10f ? Vector3.Normalize(localY) : AnyPerpendicular(localX);
        var forward = Vector3.Cross(localX, localY);
        jointFrame = MathUtil.LookRotation(forward, Vector3.Cross(forward, localX));

        ApplyDrive(w, body1, body2);
    }

    private void DriveChanged()
    {
        var physics = Physics;
        if (Built && Body1 != null && Body2 != null && physics != null) ApplyDrive(physics.World, Body1, Body2);
        else Rebuild();
    }

    private void ApplyDrive(Jitter2.World w, RigidBody body1, RigidBody body2)
    {
        var drive = rotationDriveMode == RotationDriveMode.Slerp ? slerpDrive : Blend(angularXDrive, angularYZDrive);
        if (!drive.IsActive)
        {
            if (servo != null) servo.IsEnabled = false;
            return;
        }
        if (servo == null)
        {
            servo = Make<AngularServo>(w, body1, body2);
            servo.Initialize();
        }
        servo.IsEnabled = true;
        float h = SubstepLength;
        float spring = MathF.Max(0f, drive.PositionSpring), damper = MathF.Max(0f, drive.PositionDamper);
        float denominator = damper + h * spring;
        // soft-constraint form of a spring-damper: compliance 1 / (c + h k), error gain h k / (c + h k)
        servo.Softness = MathF.Max(1e-6f, 1f / MathF.Max(denominator, 1e-6f));
        servo.Bias = denominator > 0f ? Math.Clamp(h * spring / denominator, 0f, 1f) : 0f;
        servo.MaximumTorque = float.IsFinite(drive.MaximumForce) && drive.MaximumForce < 1e30f ? drive.MaximumForce : float.PositiveInfinity;
    }

    private static JointDrive Blend(JointDrive x, JointDrive yz)
    {
        if (!x.IsActive) return yz;
        if (!yz.IsActive) return x;
        return new JointDrive((x.PositionSpring + yz.PositionSpring) * 0.5f, (x.PositionDamper + yz.PositionDamper) * 0.5f,
            MathF.Max(x.MaximumForce, yz.MaximumForce));
    }

    private void CreateLinear(Jitter2.World w, RigidBody body1, RigidBody body2, Vector3 a2, Vector3 a1, Vector3 x, Vector3 y, Vector3 z)
    {
        int locked = Count(ConfigurableJointMotion.Locked), limited = Count(ConfigurableJointMotion.Limited);
        float limit = MathF.Max(0f, linearLimit.Limit);
        if (locked == 3)
        {
            var socket = Make<BallSocket>(w, body1, body2);
            socket.Initialize(a2.J());
            if (Vector3.DistanceSquared(a1, a2) > 1e-10f) socket.Anchor1 = a1.J();
            LinearParts!.Add(socket);
            return;
        }
        if (limited == 3)
        {
            var distance = Make<DistanceLimit>(w, body1, body2);
            float start = Vector3.Distance(a1, a2);
            distance.Initialize(a1.J(), a2.J(), LinearLimitFrom(-start - 1f, limit - start));
            LinearParts!.Add(distance);
            return;
        }
        if (locked == 2)
        {
            var free = xMotion != ConfigurableJointMotion.Locked ? x : yMotion != ConfigurableJointMotion.Locked ? y : z;
            var motion = xMotion != ConfigurableJointMotion.Locked ? xMotion : yMotion != ConfigurableJointMotion.Locked ? yMotion : zMotion;
            var line = Make<PointOnLine>(w, body1, body2);
            line.Initialize(free.J(), a1.J(), a2.J(), motion == ConfigurableJointMotion.Limited ? LinearLimitFrom(-limit, limit) : Jitter2.Dynamics.Constraints.LinearLimit.Full);
            LinearParts!.Add(line);
            return;
        }
        AddPlane(w, body1, body2, xMotion, x, a1, a2, limit);
        AddPlane(w, body1, body2, yMotion, y, a1, a2, limit);
        AddPlane(w, body1, body2, zMotion, z, a1, a2, limit);
    }

    private void AddPlane(Jitter2.World w, RigidBody body1, RigidBody body2, ConfigurableJointMotion motion, Vector3 normal, Vector3 a1, Vector3 a2, float limit)
    {
        if (motion == ConfigurableJointMotion.Free) return;
        var plane = Make<PointOnPlane>(w, body1, body2);
        plane.Initialize(normal.J(), a1.J(), a2.J(), motion == ConfigurableJointMotion.Locked ? Jitter2.Dynamics.Constraints.LinearLimit.Fixed : LinearLimitFrom(-limit, limit));
        LinearParts!.Add(plane);
    }

    private static LinearLimit LinearLimitFrom(float min, float max) => Jitter2.Dynamics.Constraints.LinearLimit.FromMinMax(min, max);

    private int Count(ConfigurableJointMotion m) =>
        (xMotion == m ? 1 : 0) + (yMotion == m ? 1 : 0) + (zMotion == m ? 1 : 0);

    private void CreateAngular(Jitter2.World w, RigidBody body1, RigidBody body2, Vector3 x, Vector3 y, Vector3 z)
    {
        var L = ConfigurableJointMotion.Locked;
        if (angularXMotion == L && angularYMotion == L && angularZMotion == L)
        {
            var angle = Make<FixedAngle>(w, body1, body2);
            angle.Initialize();
            AngularParts!.Add(angle);
            return;
        }
        if (angularYMotion == L && angularZMotion == L)
        {
            var hinge = Make<HingeAngle>(w, body1, body2);
            hinge.Initialize(x.J(), angularXMotion == ConfigurableJointMotion.Limited ? TwistLimit() : AngularLimit.Full);
            AngularParts!.Add(hinge);
            return;
        }
        bool swingFree = angularYMotion == ConfigurableJointMotion.Free && angularZMotion == ConfigurableJointMotion.Free;
        if (!swingFree)
        {
            float yLimit = SwingDegrees(angularYMotion, angularYLimit.Limit);
            float zLimit = SwingDegrees(angularZMotion, angularZLimit.Limit);
            if (MathF.Abs(yLimit - zLimit) < 0.01f)
            {
                var cone = Make<ConeLimit>(w, body1, body2);
                cone.Initialize(x.J(), AngularLimit.FromDegree(0f, yLimit));
                AngularParts!.Add(cone);
            }
            else
            {
                // tilting the axis towards Z is a turn about Y: the Y limit runs along Z
                var cone = Make<EllipticalConeLimit>(w, body1, body2);
                cone.Initialize(x.J(), z.J(), AngularLimit.FromDegree(0f, yLimit), AngularLimit.FromDegree(0f, zLimit));
                AngularParts!.Add(cone);
            }
        }
        if (angularXMotion == L)
        {
            var twist = Make<TwistAngle>(w, body1, body2);
            twist.Initialize(x.J(), x.J());
            AngularParts!.Add(twist);
        }
        else if (angularXMotion == ConfigurableJointMotion.Limited)
        {
            var twist = Make<TwistAngle>(w, body1, body2);
            twist.Initialize(x.J(), x.J(), TwistLimit());
            AngularParts!.Add(twist);
        }
    }

    private AngularLimit TwistLimit()
    {
        float low = Math.Clamp(lowAngularXLimit.Limit, -177f, 177f);
        float high = Math.Clamp(highAngularXLimit.Limit, -177f, 177f);
        if (high < low) (low, high) = (high, low);
        return AngularLimit.FromDegree(low, high);
    }

    private static float SwingDegrees(ConfigurableJointMotion motion, float limit) => motion switch
    {
        ConfigurableJointMotion.Locked => 0.5f,
        ConfigurableJointMotion.Limited => Math.Clamp(MathF.Abs(limit), 0.5f, 177f),
        _ => 177f,
    };

    private protected override void OnTeardown(PhysicsWorld? physics)
    {
        if (servo != null) RemovePart(physics, servo);
        servo = null;
    }

    internal override void BeforeStep(float dt)
    {
        if (servo == null || !Built || !servo.IsEnabled) return;
        // target relative orientation = rest · J · T⁻¹ · J⁻¹, the joint-space target taken into body space
        var target = RestRelative * jointFrame * Quaternion.Inverse(targetRotation) * Quaternion.Inverse(jointFrame);
        servo.TargetRelativeOrientation = Quaternion.Normalize(target).J();
    }

    private protected override void Project()
    {
        if (ProjectionMode == JointProjectionMode.None) return;
        var body1 = Body1;
        var body2 = Body2;
        if (body1 == null || body2 == null || body2.MotionType != MotionType.Dynamic) return;
        if (angularXMotion == ConfigurableJointMotion.Locked && angularYMotion == ConfigurableJointMotion.Locked && angularZMotion == ConfigurableJointMotion.Locked)
        {
            var q1 = body1.Orientation.N();
            var wanted = q1 * RestRelative;
            var current = body2.Orientation.N();
            float error = MathUtil.Angle(current, wanted);
            float allowed = MathF.Max(0f, ProjectionAngle);
            if (error > allowed && error > 1e-3f)
            {
                var corrected = Quaternion.Slerp(wanted, current, allowed / error);
                body2.Orientation = Quaternion.Normalize(corrected).J();
            }
        }
        if (LinearParts is { Count: 1 } && LinearParts[0] is BallSocket socket)
        {
            var gap = socket.Anchor2.N() - socket.Anchor1.N();
            float length = gap.Length();
            float allowed = MathF.Max(0f, ProjectionDistance);
            if (length > allowed && length > 1e-6f)
            {
                var move = gap * ((length - allowed) / length);
                body2.Position = (body2.Position.N() - move).J();
                // drop the part of the separation speed that carried it away
                var relative = body2.Velocity.N() - body1.Velocity.N();
                var direction = gap / length;
                float away = Vector3.Dot(relative, direction);
                if (away > 0f) body2.Velocity = (body2.Velocity.N() - direction * away).J();
            }
        }
    }
}

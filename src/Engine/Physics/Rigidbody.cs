using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace RagBrawl.Engine;

public enum ForceMode
{
    /// <summary>A continuous force in newtons, applied over one fixed step (mass matters).</summary>
    Force,
    /// <summary>A continuous acceleration over one fixed step (mass ignored).</summary>
    Acceleration,
    /// <summary>An instant impulse in newton-seconds (mass matters).</summary>
    Impulse,
    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange,
}

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum RigidbodyInterpolation { None, Interpolate }

public enum CollisionDetectionMode { Discrete, Continuous }

/// <summary>
/// A simulated body. Dynamic bodies move under gravity, forces and contacts and write their pose to the transform
/// after every physics step; kinematic bodies follow their transform (a moved transform teleports them,
/// <see cref="MovePosition"/> sweeps them and pushes what is in the way). The pose written to the transform is
/// always the simulated one; interpolated poses for drawing are kept apart (<see cref="Physics.GetRenderMatrix"/>).
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool useGravity = true;
    private bool isKinematic;
    private RigidbodyConstraints constraints;
    private float maxAngularVelocity = 7f;
    private float maxDepenetrationVelocity = float.PositiveInfinity;
    private int solverIterations = 6;
    private CollisionDetectionMode collisionDetection;
    private Vector3 velocity;
    private Vector3 angularVelocity;

    [NotCloned] internal RigidBody? Body;
    [NotCloned] internal PhysicsWorld? World;
    [NotCloned] internal List<Collider>? Colliders;
    [NotCloned] internal List<Joint>? Joints;

    /// <summary>The body origin (centre of mass) relative to the pivot, in the pivot's rotated, unscaled frame.</summary>
    internal Vector3 ComLocal;
    internal int WrittenVersion = -1;
    internal int Depth;
    internal bool ShapesDirty;
    internal bool KinematicMoving;
    /// <summary>Bodies sharing a non-zero group never collide with each other (one character's own parts).</summary>
    internal int CollisionGroup;
    internal Vector3 PreStepPosition, PreStepVelocity;
    internal float BodyMassVolume;
    /// <summary>Inertia of the shapes per unit of mass, about the centre of mass, in the body frame.</summary>
    internal JSymmetricMatrix UnitInertia = JSymmetricMatrix.Identity;

    // render interpolation
    internal Vector3 PreviousPosition, CurrentPosition;
    internal Quaternion PreviousRotation = Quaternion.Identity, CurrentRotation = Quaternion.Identity;
    internal Matrix4x4 RenderPose = Matrix4x4.Identity;
    internal int RenderPoseFrame = -1;

    // MovePosition / MoveRotation targets for the next step
    internal bool HasMovePosition, HasMoveRotation;
    internal Vector3 MoveTargetPosition;
    internal Quaternion MoveTargetRotation = Quaternion.Identity;

    // forces gathered until the next step: impulses (mass-scaled) and raw velocity changes
    internal bool HasPendingForces;
    internal Vector3 PendingImpulse, PendingVelocityChange, PendingAngularImpulse, PendingAngularVelocityChange;

    private RigidbodyInterpolation interpolation;

    /// <summary>Interpolate draws the body between its last two simulated poses; the transform stays simulated.</summary>
    public RigidbodyInterpolation Interpolation
    {
        get => interpolation;
        set
        {
            if (interpolation == value) return;
            interpolation = value;
            ResetRenderPose();
        }
    }

    /// <summary>Starts interpolation afresh from the current pose (after a teleport or a switch).</summary>
    internal void ResetRenderPose()
    {
        var t = Transform;
        PreviousPosition = CurrentPosition = t.Position;
        PreviousRotation = CurrentRotation = t.Rotation;
        RenderPose = t.LocalToWorld;
        // drawn where it now is until the next frame blends again
        if (World != null) RenderPoseFrame = World.RenderFrame;
    }

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) value = 1e-7f;
            mass = value;
            if (Body != null) World!.ApplyMass(this);
        }
    }

    /// <summary>Linear drag: velocity shrinks by a factor 1 / (1 + drag · dt) per step.</summary>
    public float Drag { get => drag; set { drag = MathF.Max(0f, value); ApplyDamping(); } }
    public float AngularDrag { get => angularDrag; set { angularDrag = MathF.Max(0f, value); ApplyDamping(); } }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (Body != null) Body.AffectedByGravity = value; }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (Body == null) return;
            var keep = Body.Velocity;
            var keepAngular = Body.AngularVelocity;
            Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value)
            {
                Body.Velocity = JVector.Zero;
                Body.AngularVelocity = JVector.Zero;
            }
            else
            {
                Body.Velocity = keep;
                Body.AngularVelocity = keepAngular;
                World!.ApplyMass(this);
                Body.SetActivationState(true);
            }
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set { constraints = value; if (Body != null) Body.AllowedMotion = ToMotionAxes(value); }
    }

    /// <summary>Angular speed cap in radians per second (applied around every step).</summary>
    public float MaxAngularVelocity { get => maxAngularVelocity; set => maxAngularVelocity = MathF.Max(0f, value); }

    /// <summary>Caps how fast contacts push this body out of an overlap, in units per second.</summary>
    public float MaxDepenetrationVelocity { get => maxDepenetrationVelocity; set => maxDepenetrationVelocity = MathF.Max(0f, value); }

    /// <summary>
    /// Solver iterations this body asks for while a joint ties it to another object (it carries or is carried).
    /// Jitter solves a world with one count, so the world runs the highest such count, capped by
    /// <see cref="PhysicsWorld.MaxSolverIterations"/>, and its default when nothing is carried.
    /// </summary>
    public int SolverIterations
    {
        get => solverIterations;
        set => solverIterations = Math.Max(1, value);
    }

    public CollisionDetectionMode CollisionDetectionMode
    {
        get => collisionDetection;
        set { collisionDetection = value; if (Body != null) Body.EnableCcd = value == CollisionDetectionMode.Continuous; }
    }

    public Vector3 Velocity
    {
        get => Body != null ? Body.Velocity.N() : velocity;
        set
        {
            velocity = value;
            if (Body == null || isKinematic) return;
            Body.Velocity = value.J();
            if (value != Vector3.Zero) Body.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity in radians per second, world space.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity.N() : angularVelocity;
        set
        {
            angularVelocity = value;
            if (Body == null || isKinematic) return;
            Body.AngularVelocity = value.J();
            if (value != Vector3.Zero) Body.SetActivationState(true);
        }
    }

    /// <summary>The pivot's world position as simulated. Setting it teleports the body and its transform.</summary>
    public Vector3 Position
    {
        get => Body != null ? Body.Position.N() - Vector3.Transform(ComLocal, Body.Orientation.N()) : Transform.Position;
        set
        {
            Transform.Position = value;
            World?.Teleport(this);
        }
    }

    public Quaternion Rotation
    {
        get => Body != null ? Body.Orientation.N() : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            World?.Teleport(this);
        }
    }

    /// <summary>Centre of mass in the pivot's frame (rotated with it, not scaled).</summary>
    public Vector3 CenterOfMass { get { World?.FlushPending(); return ComLocal; } }

    public Vector3 WorldCenterOfMass
    {
        get
        {
            World?.FlushPending();
            return Body != null ? Body.Position.N() : Transform.TransformPoint(ComLocal);
        }
    }

    public bool IsSleeping => Body != null && !isKinematic && !Body.IsActive;

    /// <summary>The simulated pose of the Jitter body: only for the engine's own code.</summary>
    internal RigidBody? JitterBody => Body;

    /// <summary>Puts the body (with the bodies it is joined or touching, as Jitter sleeps whole islands) to sleep.</summary>
    public void Sleep()
    {
        World?.FlushPending();
        if (Body == null) return;
        Body.Velocity = JVector.Zero;
        Body.AngularVelocity = JVector.Zero;
        Body.SetActivationState(false);
    }

    public void WakeUp() => Body?.SetActivationState(true);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingImpulse += force * FixedDt(); break;
            case ForceMode.Acceleration: PendingVelocityChange += force * FixedDt(); break;
            case ForceMode.Impulse: PendingImpulse += force; break;
            default: PendingVelocityChange += force; break;
        }
        HasPendingForces = true;
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Torque in world space (newton-metres for Force, or an angular impulse / velocity change).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingAngularImpulse += torque * FixedDt(); break;
            case ForceMode.Acceleration: PendingAngularVelocityChange += torque * FixedDt(); break;
            case ForceMode.Impulse: PendingAngularImpulse += torque; break;
            default: PendingAngularVelocityChange += torque; break;
        }
        HasPendingForces = true;
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>A force at a world point: the linear part plus the torque about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(force) || !Finite(position)) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>Velocity of the body at a world point, spin included.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Moves the body to <paramref name="position"/> in the next step: a kinematic body sweeps there, pushing; a dynamic one is placed there.</summary>
    public void MovePosition(Vector3 position)
    {
        HasMovePosition = true;
        MoveTargetPosition = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        HasMoveRotation = true;
        MoveTargetRotation = Quaternion.Normalize(rotation);
    }

    protected override void Awake()
    {
        // a joint on another object may have listed itself here already
        Colliders ??= new List<Collider>(2);
        Joints ??= new List<Joint>(2);
    }

    protected override void OnEnable() => PhysicsWorld.Of(Runtime.Current).AddBody(this);
    protected override void OnDisable() => World?.RemoveBody(this);

    protected override void OnCloned(Component source)
    {
        ComLocal = Vector3.Zero;
        WrittenVersion = -1;
        ShapesDirty = false;
        KinematicMoving = false;
        HasPendingForces = false;
        PendingImpulse = PendingVelocityChange = PendingAngularImpulse = PendingAngularVelocityChange = Vector3.Zero;
        HasMovePosition = HasMoveRotation = false;
        // the copy starts with the source's current motion
        if (source is Rigidbody original)
        {
            velocity = original.Velocity;
            angularVelocity = original.AngularVelocity;
        }
    }

    internal void ApplyDamping()
    {
        if (Body == null) return;
        float dt = World!.StepLength;
        float linear = drag * dt / (1f + drag * dt);
        float angular = angularDrag * dt / (1f + angularDrag * dt);
        Body.Damping = (Math.Clamp(linear, 0f, 1f), Math.Clamp(angular, 0f, 1f));
    }

    internal void ConfigureNewBody(RigidBody body)
    {
        body.Tag = this;
        body.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = useGravity;
        body.AllowedMotion = ToMotionAxes(constraints);
        body.EnableCcd = collisionDetection == CollisionDetectionMode.Continuous;
        if (!isKinematic)
        {
            body.Velocity = velocity.J();
            body.AngularVelocity = angularVelocity.J();
        }
    }

    /// <summary>Keeps the values set while the body did not exist, so a re-enabled body starts from them.</summary>
    internal void RememberMotion()
    {
        if (Body == null) return;
        velocity = Body.Velocity.N();
        angularVelocity = Body.AngularVelocity.N();
    }

    internal Vector3 MaskLinear(Vector3 v)
    {
        if ((constraints & RigidbodyConstraints.FreezePosition) == 0) return v;
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        return v;
    }

    internal Vector3 MaskAngular(Vector3 w)
    {
        if ((constraints & RigidbodyConstraints.FreezeRotation) == 0) return w;
        if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0f;
        if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0f;
        if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0f;
        return w;
    }

    private static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    private float FixedDt() => World?.StepLength ?? (Runtime.HasCurrent ? Runtime.Current.Time.FixedDeltaTime : 1f / 60f);

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

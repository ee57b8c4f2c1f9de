using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace RagBrawl.Engine;

/// <summary>
/// The physics of one runtime over a Jitter2 world. Each fixed step it pushes transform edits, kinematic moves and
/// forces into Jitter, steps it single-threaded, writes dynamic poses back to their transforms, breaks overloaded
/// joints and then delivers trigger, collision and joint-break callbacks. Created on first use.
/// </summary>
public sealed partial class PhysicsWorld : IFixedStepSystem, ILateFrameSystem, IDisposable
{
    internal readonly Runtime Runtime;
    internal readonly World World;
    private readonly Filters filters;
    private readonly Action<Arbiter> beginHandler;
    private readonly Action<Arbiter> endHandler;

    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> staticColliders = new();
    private readonly List<Collider> dirtyColliders = new();
    private readonly List<Rigidbody> dirtyBodies = new();
    internal readonly List<Joint> Joints = new();
    private readonly List<Joint> dirtyJoints = new();
    private readonly Dictionary<ulong, Collider> shapeOwners = new();
    private readonly HashSet<ulong> ignoredColliderPairs = new();
    private readonly Dictionary<ulong, int> unjoinedBodyPairs = new();
    private readonly List<RigidBodyShape> shapeScratch = new();
    private bool refilter;
    private int defaultIterations = 6;
    private int relaxationIterations = 4;
    private float stepLength;
    private bool disposed;

    private PhysicsWorld(Runtime runtime)
    {
        Runtime = runtime;
        World = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            SubstepCount = 4,
            SolverIterations = (6, 4),
            AllowDeactivation = true,
            // repeatable order: headless runs replay exactly for a seed, and single-threaded it costs nothing here
            SolveMode = SolveMode.Deterministic,
        };
        JitterCapacity.Presize(World);
        filters = new Filters(this, World.NarrowPhaseFilter);
        World.BroadPhaseFilter = filters;
        World.NarrowPhaseFilter = filters;
        beginHandler = OnBeginCollide;
        endHandler = OnEndCollide;
        LayerCollisions = new LayerCollisionMatrix();
        LayerCollisions.Changed += () => refilter = true;
        stepLength = runtime.Time.FixedDeltaTime;
        InitQueries();
    }

    /// <summary>The runtime's physics world, created and registered on first use.</summary>
    public static PhysicsWorld Of(Runtime runtime) =>
        runtime.GetSystem<PhysicsWorld>() ?? runtime.AddSystem(new PhysicsWorld(runtime));

    public LayerCollisionMatrix LayerCollisions { get; }

    public Vector3 Gravity
    {
        get => World.Gravity.N();
        set => World.Gravity = value.J();
    }

    /// <summary>Jitter substeps per fixed step (2-4 keep rag-doll joints tight).</summary>
    public int Substeps
    {
        get => World.SubstepCount;
        set => World.SubstepCount = Math.Clamp(value, 1, 16);
    }

    /// <summary>Solver iterations when no body asks for more.</summary>
    public int SolverIterations
    {
        get => defaultIterations;
        set => defaultIterations = Math.Max(1, value);
    }

    public int RelaxationIterations
    {
        get => relaxationIterations;
        set => relaxationIterations = Math.Max(0, value);
    }

    /// <summary>Upper bound for what carried bodies may raise the world's iteration count to.</summary>
    public int MaxSolverIterations { get; set; } = 12;

    /// <summary>Iterations the last step ran with.</summary>
    public int EffectiveSolverIterations => World.SolverIterations.solver;

    /// <summary>When false the fixed step does nothing; call <see cref="Simulate"/> yourself.</summary>
    public bool AutoSimulation { get; set; } = true;

    /// <summary>Whether queries report triggers when they pass <see cref="QueryTriggerInteraction.UseGlobal"/>.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>
    /// Solve contacts and constraints in a repeatable order, so a run replays exactly for a given seed (on by
    /// default; Jitter's regular mode can drift in the fourth digit between identical runs).
    /// </summary>
    public bool Deterministic
    {
        get => World.SolveMode == SolveMode.Deterministic;
        set => World.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    /// <summary>Bodies may fall asleep when they rest.</summary>
    public bool AllowSleeping
    {
        get => World.AllowDeactivation;
        set => World.AllowDeactivation = value;
    }

    /// <summary>Length of the last (or next) step in seconds.</summary>
    public float StepLength => stepLength;

    public long StepCount { get; private set; }

    /// <summary>
    /// Bytes allocated inside Jitter's own steps so far (the contact callbacks it makes into this layer included),
    /// so steady-frame checks can tell the engine's and the game's garbage from Jitter's growing tables.
    /// </summary>
    public long JitterAllocatedBytes { get; private set; }

    /// <summary>Engine modules (the puppet) that drive Jitter parts directly: right before Jitter steps, with the step length.</summary>
    internal event Action<float>? Stepping;

    /// <summary>Right after Jitter's step, before poses are written.</summary>
    internal event Action<float>? JitterStepped;

    /// <summary>After Jitter stepped and poses were written, before any callback.</summary>
    internal event Action<float>? Stepped;

    public int BodyCount => bodies.Count;
    public int StaticColliderCount => staticColliders.Count;

    void IFixedStepSystem.FixedStep(float deltaTime)
    {
        if (AutoSimulation) Simulate(deltaTime);
    }

    /// <summary>Advances the world by <paramref name="deltaTime"/> seconds and delivers the callbacks.</summary>
    public void Simulate(float deltaTime)
    {
        if (disposed || !(deltaTime > 0f)) return;
        WorldChanged();
        if (MathF.Abs(deltaTime - stepLength) > 1e-7f)
        {
            stepLength = deltaTime;
            for (int i = 0; i < bodies.Count; i++) bodies[i].ApplyDamping();
        }
        FlushPending();
        RunStepListeners(deltaTime);
        WorldChanged();
        // joints come and go between steps (grabs, breaks), so this is looked at every step; it is a short list
        UpdateIterations();
        BeforeStep(deltaTime);
        Stepping?.Invoke(deltaTime);
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        World.Step(deltaTime, false);
        JitterAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        JitterStepped?.Invoke(deltaTime);
        AfterStep(deltaTime);
        WorldChanged();
        Stepped?.Invoke(deltaTime);
        StepCount++;
        GatherContactEvents();
        GatherTriggerEvents();
        DispatchEvents();
        WorldChanged();
    }

    // ---- registration ----

    internal void AddBody(Rigidbody rb)
    {
        if (rb.Body != null) return;
        WorldChanged();
        rb.World = this;
        rb.Colliders ??= new List<Collider>(2);
        rb.Joints ??= new List<Joint>(2);
        var body = World.CreateRigidBody();
        JitterCapacity.Presize(body, isStatic: false);
        rb.Body = body;
        rb.ConfigureNewBody(body);
        body.BeginCollide += beginHandler;
        body.EndCollide += endHandler;
        var t = rb.Transform;
        body.Position = t.Position.J();
        body.Orientation = t.Rotation.J();
        rb.ComLocal = Vector3.Zero;
        rb.WrittenVersion = t.Version;
        rb.ApplyDamping();
        rb.Depth = DepthOf(t);
        rb.ResetRenderPose();
        InsertByDepth(rb);

        // take over the colliders of this object and of children without a rigid body of their own
        ClaimColliders(rb, rb.GameObject, true);
        MarkDirty(rb);
        var joints = rb.Joints;
        for (int i = 0; i < joints.Count; i++) MarkDirty(joints[i]);
    }

    private void ClaimColliders(Rigidbody rb, GameObject go, bool isRoot)
    {
        if (!isRoot && go.GetComponent<Rigidbody>() != null) return;
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Collider c || c.World != this || !c.IsActiveAndEnabled || c.Attached == rb) continue;
            DetachCollider(c);
            c.Attached = rb;
            rb.Colliders!.Add(c);
        }
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) ClaimColliders(rb, children[i].GameObject, false);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        WorldChanged();
        rb.RememberMotion();
        var joints = rb.Joints!;
        for (int i = 0; i < joints.Count; i++) joints[i].Teardown();
        var colliders = rb.Colliders!;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            OrphanContacts(c);
            UnregisterShapes(c);
            c.Attached = null;
        }
        World.Remove(body);
        rb.Body = null;
        bodies.Remove(rb);
        // the colliders fall back to a rigid body further up, or become static
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsActiveAndEnabled && !c.IsDestroyed) AttachCollider(c);
        }
        colliders.Clear();
    }

    internal void AddCollider(Collider c)
    {
        if (c.World == this) return;
        WorldChanged();
        c.World = this;
        _ = c.Id;
        c.CachedLayer = c.GameObject.Layer;
        CountLayer(c.CachedLayer, 1);
        c.LayerHandler ??= OnLayerChanged(c);
        c.GameObject.LayerChanged += c.LayerHandler;
        AttachCollider(c);
    }

    private Action<GameObject> OnLayerChanged(Collider c) => go =>
    {
        CountLayer(c.CachedLayer, -1);
        c.CachedLayer = go.Layer;
        CountLayer(c.CachedLayer, 1);
        refilter = true;
        WorldChanged();
    };

    // colliders in the world per layer, so a query whose mask no collider is on skips the tree
    private readonly int[] layerColliders = new int[32];
    private int occupiedLayers;

    private void CountLayer(int layer, int change)
    {
        if ((uint)layer >= 32) return;
        int count = Math.Max(0, layerColliders[layer] + change);
        layerColliders[layer] = count;
        if (count > 0) occupiedLayers |= 1 << layer;
        else occupiedLayers &= ~(1 << layer);
    }

    /// <summary>Whether any collider of the world is on a layer of <paramref name="layerMask"/>.</summary>
    internal bool AnyColliderOn(int layerMask) => (layerMask & occupiedLayers) != 0;

    private void AttachCollider(Collider c)
    {
        var owner = FindOwner(c);
        if (owner != null)
        {
            c.Attached = owner;
            owner.Colliders!.Add(c);
            MarkDirty(owner);
        }
        else
        {
            c.Attached = null;
            staticColliders.Add(c);
            MarkDirty(c);
        }
    }

    private static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null) return rb.Body != null ? rb : null;
        }
        return null;
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this) return;
        WorldChanged();
        // the cached answers may name it: they must not keep a finished scene alive
        ForgetCasts();
        DetachCollider(c);
        if (c.LayerHandler != null) c.GameObject.LayerChanged -= c.LayerHandler;
        CountLayer(c.CachedLayer, -1);
        c.World = null;
    }

    /// <summary>Takes the collider's shapes out of the world and off its owner's list.</summary>
    private void DetachCollider(Collider c)
    {
        OrphanContacts(c);
        UnregisterShapes(c);
        if (c.Attached != null)
        {
            c.Attached.Colliders!.Remove(c);
            MarkDirty(c.Attached);
            c.Attached = null;
        }
        else staticColliders.Remove(c);
    }

    private void UnregisterShapes(Collider c)
    {
        var shapes = c.Shapes;
        if (shapes != null)
        {
            var body = c.Attached?.Body;
            for (int i = 0; i < shapes.Count; i++)
            {
                shapeOwners.Remove(shapes[i].ShapeId);
                if (body != null && shapes[i].RigidBody == body) body.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
            }
            shapes.Clear();
        }
        if (c.StaticBody != null)
        {
            World.Remove(c.StaticBody);
            c.StaticBody = null;
        }
    }

    internal void MarkDirty(Collider c)
    {
        if (c.Attached != null) { MarkDirty(c.Attached); return; }
        if (c.Dirty) return;
        c.Dirty = true;
        dirtyColliders.Add(c);
    }

    internal void MarkDirty(Rigidbody rb)
    {
        if (rb.ShapesDirty) return;
        rb.ShapesDirty = true;
        dirtyBodies.Add(rb);
    }

    internal void MarkDirty(Joint joint)
    {
        if (joint.QueuedForBuild) return;
        joint.QueuedForBuild = true;
        dirtyJoints.Add(joint);
    }

    internal void AddJoint(Joint joint)
    {
        if (!Joints.Contains(joint)) Joints.Add(joint);
        MarkDirty(joint);
    }

    internal void RemoveJoint(Joint joint)
    {
        joint.Teardown();
        Joints.Remove(joint);
    }

    // Jitter solves the whole world at one count. A body's wish for more counts only while a joint ties it to
    // another object (something carried): a rag-doll's own joints and its handle's mount ask nothing extra.
    private void UpdateIterations()
    {
        int wanted = defaultIterations;
        int cap = Math.Max(defaultIterations, MaxSolverIterations);
        var joints = Joints;
        for (int i = 0; i < joints.Count && wanted < cap; i++)
        {
            var j = joints[i];
            if (!j.Built || !j.IsActiveInWorld) continue;
            int asked = j.CarryIterations();
            if (asked > wanted) wanted = asked;
        }
        World.SolverIterations = (Math.Min(wanted, cap), relaxationIterations);
    }

    /// <summary>Builds what changed since the last step: shapes, static bodies, joints and pair filtering.</summary>
    internal void FlushPending()
    {
        if (dirtyColliders.Count > 0 || dirtyBodies.Count > 0 || dirtyJoints.Count > 0 || refilter) WorldChanged();
        if (dirtyColliders.Count > 0)
        {
            for (int i = 0; i < dirtyColliders.Count; i++)
            {
                var c = dirtyColliders[i];
                c.Dirty = false;
                if (c.World != this || c.Attached != null || !c.IsActiveAndEnabled) continue;
                try { BuildStatic(c); }
                catch (Exception e) { Runtime.ReportException(e, "building " + c); }
            }
            dirtyColliders.Clear();
        }
        if (dirtyBodies.Count > 0)
        {
            for (int i = 0; i < dirtyBodies.Count; i++)
            {
                var rb = dirtyBodies[i];
                rb.ShapesDirty = false;
                if (rb.Body == null) continue;
                try { BuildBody(rb); }
                catch (Exception e) { Runtime.ReportException(e, "building " + rb); }
            }
            dirtyBodies.Clear();
        }
        if (dirtyJoints.Count > 0)
        {
            for (int i = 0; i < dirtyJoints.Count; i++)
            {
                var j = dirtyJoints[i];
                j.QueuedForBuild = false;
                if (!j.IsActiveInWorld) continue;
                try { j.Build(this); }
                catch (Exception e)
                {
                    // a joint Jitter refuses (degenerate axes, non-finite anchors) stays unbuilt
                    j.Teardown();
                    Runtime.ReportException(e, "building " + j);
                }
            }
            dirtyJoints.Clear();
        }
        if (refilter)
        {
            refilter = false;
            DropFilteredContacts();
        }
    }

    private void BuildStatic(Collider c)
    {
        OrphanContacts(c);
        UnregisterShapes(c);
        var t = c.Transform;
        c.Shapes ??= new List<RigidBodyShape>(1);
        c.BuildShapes(c.Shapes, Vector3.Zero, Quaternion.Identity, t.LossyScale);
        var body = World.CreateRigidBody();
        JitterCapacity.Presize(body, isStatic: true);
        body.Tag = c;
        body.Position = t.Position.J();
        body.Orientation = t.Rotation.J();
        for (int i = 0; i < c.Shapes.Count; i++)
        {
            body.AddShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
            shapeOwners[c.Shapes[i].ShapeId] = c;
        }
        body.MotionType = MotionType.Static;
        body.Friction = c.Friction;
        body.Restitution = Math.Clamp(c.Bounciness, 0f, 1f);
        body.BeginCollide += beginHandler;
        body.EndCollide += endHandler;
        c.StaticBody = body;
        c.StaticVersion = t.Version;
        if (!staticColliders.Contains(c)) staticColliders.Add(c);
    }

    private void BuildBody(Rigidbody rb)
    {
        var body = rb.Body!;
        var colliders = rb.Colliders!;
        for (int i = 0; i < colliders.Count; i++)
        {
            OrphanContacts(colliders[i]);
            UnregisterShapes(colliders[i]);
        }
        var t = rb.Transform;
        var pivot = t.Position;
        var rotation = t.Rotation;
        var inverse = Quaternion.Inverse(rotation);

        float volume = 0f;
        var weighted = Vector3.Zero;
        float friction = -1f, bounce = 0f;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.Shapes ??= new List<RigidBodyShape>(1);
            var ct = c.Transform;
            var relRot = ct == t ? Quaternion.Identity : Quaternion.Normalize(inverse * ct.Rotation);
            var relPos = ct == t ? Vector3.Zero : Vector3.Transform(ct.Position - pivot, inverse);
            c.BuildShapes(c.Shapes, relPos, relRot, ct.LossyScale);
            if (c.IsTrigger || !c.HasVolume) continue;
            if (friction < 0f) { friction = c.Friction; bounce = c.Bounciness; }
            for (int s = 0; s < c.Shapes.Count; s++)
            {
                c.Shapes[s].CalculateMassInertia(out _, out var com, out float m);
                volume += m;
                weighted += com.N() * m;
            }
        }
        var centre = volume > 0f ? weighted / volume : Vector3.Zero;
        var inertia = JSymmetricMatrix.Zero;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var shapes = c.Shapes!;
            for (int s = 0; s < shapes.Count; s++)
            {
                if (centre != Vector3.Zero)
                {
                    if (shapes[s] is OwnedTransformed moved) moved.Translation -= centre.J();
                    else shapes[s] = new OwnedTransformed(c, shapes[s], (-centre).J(), JMatrix.Identity);
                }
                if (!c.IsTrigger && c.HasVolume)
                {
                    shapes[s].CalculateMassInertia(out var part, out _, out _);
                    inertia += part;
                }
                body.AddShape(shapes[s], MassInertiaUpdateMode.Preserve);
                shapeOwners[shapes[s].ShapeId] = c;
            }
        }
        rb.ComLocal = centre;
        rb.BodyMassVolume = volume;
        rb.UnitInertia = volume > 0f ? inertia * (1f / volume) : JSymmetricMatrix.Identity;
        body.Friction = friction < 0f ? 0.6f : friction;
        body.Restitution = Math.Clamp(bounce, 0f, 1f);
        body.Position = (pivot + Vector3.Transform(centre, rotation)).J();
        body.Orientation = rotation.J();
        rb.WrittenVersion = t.Version;
        ApplyMass(rb);
    }

    internal void ApplyMass(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        var inertia = rb.UnitInertia * rb.Mass;
        body.SetMassInertia(in inertia, rb.Mass);
    }

    // ---- stepping ----

    private void BeforeStep(float dt)
    {
        SortByDepthIfNeeded();
        ApplySideFriction();
        float inverseDt = 1f / dt;
        for (int i = 0; i < staticColliders.Count; i++)
        {
            var c = staticColliders[i];
            var body = c.StaticBody;
            if (body == null) continue;
            var t = c.Transform;
            if (t.Version == c.StaticVersion) continue;
            Place(body, t.Position.J(), t.Rotation.J());
            c.StaticVersion = t.Version;
        }

        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Body!;
            var t = rb.Transform;
            if (rb.IsKinematic)
            {
                if (rb.HasMovePosition || rb.HasMoveRotation)
                {
                    var rotation = rb.HasMoveRotation ? rb.MoveTargetRotation : body.Orientation.N();
                    var pivot = rb.HasMovePosition ? rb.MoveTargetPosition : rb.Position;
                    var target = pivot + Vector3.Transform(rb.ComLocal, rotation);
                    body.Velocity = ((target - body.Position.N()) * inverseDt).J();
                    body.AngularVelocity = (AngularVelocityBetween(body.Orientation.N(), rotation) * inverseDt).J();
                    rb.HasMovePosition = rb.HasMoveRotation = false;
                    rb.KinematicMoving = true;
                }
                else if (t.Version != rb.WrittenVersion)
                {
                    var rotation = t.Rotation;
                    SetPose(body, t.Position + Vector3.Transform(rb.ComLocal, rotation), rotation);
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                    rb.WrittenVersion = t.Version;
                    rb.KinematicMoving = false;
                    if (rb.Interpolation != RigidbodyInterpolation.None) rb.ResetRenderPose();
                }
                else if (rb.KinematicMoving)
                {
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                    rb.KinematicMoving = false;
                }
                rb.HasPendingForces = false;
                rb.PendingImpulse = rb.PendingVelocityChange = rb.PendingAngularImpulse = rb.PendingAngularVelocityChange = Vector3.Zero;
                continue;
            }

            bool follow = t.Version != rb.WrittenVersion;
            if (follow || rb.HasMovePosition || rb.HasMoveRotation)
            {
                // the pose is worked out first and written once: each write re-inserts the body's shapes in Jitter's tree
                var position = body.Position.N();
                var orientation = body.Orientation.N();
                bool move = false, turn = false;
                if (follow)
                {
                    // game code moved the transform: carry the body along, keeping its velocity
                    var rotation = t.Rotation;
                    var target = t.Position + Vector3.Transform(rb.ComLocal, rotation);
                    if (Moved(position, target)) { position = target; move = true; }
                    if (Turned(orientation, rotation)) { orientation = rotation; turn = true; }
                    rb.WrittenVersion = t.Version;
                    body.SetActivationState(true);
                    if (rb.Interpolation != RigidbodyInterpolation.None) rb.ResetRenderPose();
                }
                if (rb.HasMovePosition || rb.HasMoveRotation)
                {
                    var rotation = rb.HasMoveRotation ? rb.MoveTargetRotation : orientation;
                    var pivot = rb.HasMovePosition ? rb.MoveTargetPosition : position - Vector3.Transform(rb.ComLocal, orientation);
                    position = pivot + Vector3.Transform(rb.ComLocal, rotation);
                    orientation = rotation;
                    move = turn = true;
                    rb.HasMovePosition = rb.HasMoveRotation = false;
                    body.SetActivationState(true);
                }
                SetPose(body, position, orientation, move, turn);
            }
            if (rb.HasPendingForces) ApplyPendingForces(rb, body);
            ClampAngular(rb, body);
            if (float.IsFinite(rb.MaxDepenetrationVelocity))
            {
                rb.PreStepPosition = body.Position.N();
                rb.PreStepVelocity = body.Velocity.N();
            }
        }

        var joints = Joints;
        for (int i = 0; i < joints.Count; i++) joints[i].BeforeStep(dt);
    }

    /// <summary>Sets only what changed: Jitter drops a body's cached contact points whenever its pose is set.</summary>
    private static void SetPose(RigidBody body, Vector3 position, Quaternion rotation) =>
        SetPose(body, position, rotation, Moved(body.Position.N(), position), Turned(body.Orientation.N(), rotation));

    private static bool Moved(Vector3 from, Vector3 to) => Vector3.DistanceSquared(from, to) > 1e-12f;

    private static bool Turned(Quaternion from, Quaternion to) => MathF.Abs(Quaternion.Dot(from, to)) < 0.9999999f;

    private static void SetPose(RigidBody body, Vector3 position, Quaternion rotation, bool move, bool turn)
    {
        if (move && turn) Place(body, position.J(), rotation.J());
        else if (move) body.Position = position.J();
        else if (turn) body.Orientation = rotation.J();
    }

    /// <summary>
    /// Sets position and orientation with one update of Jitter's tree: each of its setters removes the body's shapes
    /// from the tree and inserts them again, so setting both through them does that twice.
    /// </summary>
    internal static void Place(RigidBody body, JVector position, JQuaternion orientation)
    {
        body.Data.Orientation = orientation;
        body.Position = position;
    }

    private static void ApplyPendingForces(Rigidbody rb, RigidBody body)
    {
        var dv = rb.PendingVelocityChange + rb.PendingImpulse * (1f / rb.Mass);
        var angularImpulse = rb.PendingAngularImpulse;
        ref var data = ref body.Data;
        var inv = data.InverseInertiaWorld;
        var dw = rb.PendingAngularVelocityChange + new Vector3(
            inv.M11 * angularImpulse.X + inv.M12 * angularImpulse.Y + inv.M13 * angularImpulse.Z,
            inv.M12 * angularImpulse.X + inv.M22 * angularImpulse.Y + inv.M23 * angularImpulse.Z,
            inv.M13 * angularImpulse.X + inv.M23 * angularImpulse.Y + inv.M33 * angularImpulse.Z);
        dv = rb.MaskLinear(dv);
        dw = rb.MaskAngular(dw);
        if (dv != Vector3.Zero) body.Velocity += dv.J();
        if (dw != Vector3.Zero) body.AngularVelocity += dw.J();
        if (dv != Vector3.Zero || dw != Vector3.Zero) body.SetActivationState(true);
        rb.HasPendingForces = false;
        rb.PendingImpulse = rb.PendingVelocityChange = rb.PendingAngularImpulse = rb.PendingAngularVelocityChange = Vector3.Zero;
    }

    private static void ClampAngular(Rigidbody rb, RigidBody body)
    {
        float max = rb.MaxAngularVelocity;
        var w = body.AngularVelocity;
        float sq = w.LengthSquared();
        if (sq > max * max) body.AngularVelocity = w * (max / MathF.Sqrt(sq));
    }

    /// <summary>The angular velocity (times dt) that turns <paramref name="from"/> into <paramref name="to"/>.</summary>
    internal static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0f) delta = -delta;
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sin = axis.Length();
        if (sin < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sin, delta.W);
        return axis * (angle / sin);
    }

    private void AfterStep(float dt)
    {
        // joints first: breaking and projection move bodies before their poses are written
        var joints = Joints;
        float substepDt = dt / World.SubstepCount;
        for (int i = joints.Count - 1; i >= 0; i--)
        {
            if (i >= joints.Count) continue;
            joints[i].AfterStep(this, substepDt);
        }

        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Body!;
            if (rb.IsKinematic)
            {
                if (!rb.KinematicMoving) { StorePose(rb, rb.Transform.Position, rb.Transform.Rotation); continue; }
            }
            else
            {
                if (!body.IsActive)
                {
                    // asleep, but a body above it in the hierarchy was just written and dragged its transform along
                    if (rb.Transform.Version != rb.WrittenVersion) WritePose(rb, body);
                    else StorePose(rb, rb.CurrentPosition, rb.CurrentRotation);   // at rest: nothing to blend
                    continue;
                }
                ClampAngular(rb, body);
                if (float.IsFinite(rb.MaxDepenetrationVelocity)) CapDepenetration(rb, body, dt);
            }
            WritePose(rb, body);
        }

    }

    /// <summary>
    /// Jitter pushes overlapping bodies apart with position corrections that never show in the velocity; the part of
    /// the step's motion the velocity does not explain is that push, and it is capped here.
    /// </summary>
    private static void CapDepenetration(Rigidbody rb, RigidBody body, float dt)
    {
        var expected = rb.PreStepPosition + (rb.PreStepVelocity + body.Velocity.N()) * (0.5f * dt);
        var push = body.Position.N() - expected;
        float length = push.Length();
        float allowed = rb.MaxDepenetrationVelocity * dt;
        if (length <= allowed || length < 1e-6f) return;
        body.Position = (expected + push * (allowed / length)).J();
    }

    private static void WritePose(Rigidbody rb, RigidBody body)
    {
        var rotation = body.Orientation.N();
        var pivot = body.Position.N() - Vector3.Transform(rb.ComLocal, rotation);
        var t = rb.Transform;
        t.SetPositionAndRotation(pivot, rotation);
        rb.WrittenVersion = t.Version;
        StorePose(rb, pivot, rotation);
    }

    private static void StorePose(Rigidbody rb, Vector3 position, Quaternion rotation)
    {
        if (rb.Interpolation == RigidbodyInterpolation.None) return;
        rb.PreviousPosition = rb.CurrentPosition;
        rb.PreviousRotation = rb.CurrentRotation;
        rb.CurrentPosition = position;
        rb.CurrentRotation = rotation;
    }

    /// <summary>Puts the body where its transform now is, at once (used by Rigidbody.Position/Rotation).</summary>
    internal void Teleport(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        WorldChanged();
        var t = rb.Transform;
        var rotation = t.Rotation;
        Place(body, (t.Position + Vector3.Transform(rb.ComLocal, rotation)).J(), rotation.J());
        rb.WrittenVersion = t.Version;
        rb.ResetRenderPose();
        if (!rb.IsKinematic) body.SetActivationState(true);
    }

    // ---- render interpolation ----

    // The blend of the last frame. A body's drawn pose is worked out from it when asked for, once per frame: few
    // callers want it, and working it out for every body every frame cost more than anything else around the step.
    private float renderAlpha;
    private int renderFrame;

    void ILateFrameSystem.LateFrame()
    {
        renderAlpha = Runtime.Time.FixedStepAlpha;
        renderFrame++;
    }

    private Matrix4x4 RenderPoseOf(Rigidbody rb)
    {
        if (rb.RenderPoseFrame != renderFrame)
        {
            var position = Vector3.Lerp(rb.PreviousPosition, rb.CurrentPosition, renderAlpha);
            var rotation = Quaternion.Slerp(rb.PreviousRotation, rb.CurrentRotation, renderAlpha);
            rb.RenderPose = Matrix4x4.CreateScale(rb.Transform.LossyScale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
            rb.RenderPoseFrame = renderFrame;
        }
        return rb.RenderPose;
    }

    /// <summary>The frame whose blend a pose reset now stands for (until the next frame's).</summary>
    internal int RenderFrame => renderFrame;

    // ---- ordering: parents write their pose before their children ----

    private static int DepthOf(Transform t)
    {
        int depth = 0;
        for (var p = t.Parent; p != null; p = p.Parent) depth++;
        return depth;
    }

    private void InsertByDepth(Rigidbody rb)
    {
        int index = bodies.Count;
        while (index > 0 && bodies[index - 1].Depth > rb.Depth) index--;
        bodies.Insert(index, rb);
    }

    private void SortByDepthIfNeeded()
    {
        bool sorted = true;
        for (int i = 0; i < bodies.Count; i++)
        {
            int depth = DepthOf(bodies[i].Transform);
            bodies[i].Depth = depth;
            if (i > 0 && bodies[i - 1].Depth > depth) sorted = false;
        }
        if (sorted) return;
        for (int i = 1; i < bodies.Count; i++)
        {
            var item = bodies[i];
            int j = i - 1;
            while (j >= 0 && bodies[j].Depth > item.Depth) { bodies[j + 1] = bodies[j]; j--; }
            bodies[j + 1] = item;
        }
    }

    // ---- pair filtering ----

    internal static ulong PairKey(int a, int b) =>
        a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    internal static ulong PairKey(ulong a, ulong b) => a < b ? (a << 32) | (b & 0xffffffff) : (b << 32) | (a & 0xffffffff);

    /// <summary>Whether two colliders may touch at all: layers, ignored pairs, jointed bodies.</summary>
    internal bool MayCollide(Collider a, Collider b)
    {
        var ra = a.Attached;
        var rb = b.Attached;
        if (ra != null && ra == rb) return false;
        if (ra != null && rb != null && ra.CollisionGroup != 0 && ra.CollisionGroup == rb.CollisionGroup) return false;
        if (!LayerCollisions.Collide(a.CachedLayer, b.CachedLayer)) return false;
        if (ignoredColliderPairs.Count > 0 && ignoredColliderPairs.Contains(PairKey(a.Id, b.Id))) return false;
        if (unjoinedBodyPairs.Count > 0)
        {
            var ba = ra?.Body;
            var bb = rb?.Body;
            if (ba != null && bb != null && unjoinedBodyPairs.ContainsKey(PairKey(ba.RigidBodyId, bb.RigidBodyId))) return false;
        }
        return true;
    }

    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        ulong key = PairKey(a.Id, b.Id);
        if (ignore ? ignoredColliderPairs.Add(key) : ignoredColliderPairs.Remove(key)) refilter = true;
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => ignoredColliderPairs.Contains(PairKey(a.Id, b.Id));

    /// <summary>Jointed bodies do not collide unless the joint enables it; joints register their pair here.</summary>
    internal void SetBodiesIgnored(RigidBody a, RigidBody b, bool ignore)
    {
        ulong key = PairKey(a.RigidBodyId, b.RigidBodyId);
        if (ignore)
        {
            unjoinedBodyPairs.TryGetValue(key, out int count);
            unjoinedBodyPairs[key] = count + 1;
            refilter = true;
        }
        else if (unjoinedBodyPairs.TryGetValue(key, out int count))
        {
            if (count <= 1) unjoinedBodyPairs.Remove(key);
            else unjoinedBodyPairs[key] = count - 1;
        }
    }

    private void DropFilteredContacts()
    {
        for (int i = 0; i < contactList.Count; i++)
        {
            var e = contactList[i];
            if (!e.Touching || MayCollide(e.A, e.B)) continue;
            for (int k = 0; k < e.Arbiters.Count; k++)
            {
                var arbiter = e.Arbiters[k];
                arbiter.Body1.SetActivationState(true);
                arbiter.Body2.SetActivationState(true);
                World.Remove(arbiter);
            }
            e.Arbiters.Clear();
            e.Orphaned = true;
        }
    }

    /// <summary>Jitter's broad- and narrow-phase hooks: layer filtering and triggers.</summary>
    private sealed class Filters(PhysicsWorld owner, INarrowPhaseFilter? inner) : IBroadPhaseFilter, INarrowPhaseFilter
    {
        // Jitter asks this for every pair whose boxes overlap, before its contact test. A trigger needs no
        // contact points or depth, so it gets a yes/no overlap test here and never reaches the contact test.
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            var ca = a.Owner;
            var cb = b.Owner;
            if (!owner.MayCollide(ca, cb)) return false;
            if (!ca.IsTrigger && !cb.IsTrigger) return true;
            if (proxyA is RigidBodyShape sa && proxyB is RigidBodyShape sb && Overlap(sa, sb)) owner.TriggerTouched(ca, cb);
            return false;
        }

        // The same pairs the contact test would look at: one body awake, one body dynamic.
        private static bool Overlap(RigidBodyShape sa, RigidBodyShape sb)
        {
            var ba = sa.RigidBody;
            var bb = sb.RigidBody;
            if (ba == null || bb == null) return false;
            ref var da = ref ba.Data;
            ref var db = ref bb.Data;
            if (!da.IsActive && !db.IsActive) return false;
            if (da.MotionType != MotionType.Dynamic && db.MotionType != MotionType.Dynamic) return false;
            return NarrowPhase.Overlap(sa, sb, da.Orientation, db.Orientation, da.Position, db.Position);
        }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is IColliderShape a && shapeB is IColliderShape b)
            {
                var ca = a.Owner;
                var cb = b.Owner;
                if (ca.IsTrigger || cb.IsTrigger)
                {
                    if (penetration >= 0f) owner.TriggerTouched(ca, cb);
                    return false;
                }
            }
            return inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        World.Dispose();
    }
}

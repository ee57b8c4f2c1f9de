using System.Numerics;

namespace RagBrawl.Engine.Puppet;

public enum PuppetState
{
    /// <summary>Pinned: standing, the body follows the animation.</summary>
    Puppet,
    /// <summary>Limp: a rag-doll under gravity and joint limits.</summary>
    Unpinned,
    /// <summary>Blending back from limp to the animated pose.</summary>
    GettingUp,
}

/// <summary>
/// The balance of one rag-doll: keeps its <see cref="PuppetRig"/> pinned while standing, lets go when the body is
/// unpinned by code or knocked further than <see cref="KnockOutDistance"/> from its pose, and gets it up again once
/// it has lain still for a moment: the character mover is put under the pelvis, turned to where the body lies, and
/// the muscles blend back in. Runs once per fixed step; the mover is never pulled by the body.
/// </summary>
public sealed class Puppet : Behaviour, IFixedUpdate
{
    private PuppetState state;
    private float knockOutDistance = 4f;
    private float pinWeightThreshold = 1f;
    private float stillTime;
    private float restTime;
    private Vector3 restAnchor;
    private float getUpTime;
    private float blend = 1f;
    private Rigidbody? groupedMover;
    private int searchedGeneration = -1;

    /// <summary>The rig this puppet balances; found under the nearest ancestor that holds one when not set.</summary>
    public PuppetRig? Rig { get; set; }

    /// <summary>
    /// The animated root that carries the target skeleton (an upright rigid body moved by velocity, or a plain
    /// transform). Found as the rigid body above the root muscle's bone when not set.
    /// </summary>
    public Transform? Mover { get; set; }

    public PuppetState State => state;

    /// <summary>When false an unpinned body stays down.</summary>
    public bool CanGetUp { get; set; } = true;

    /// <summary>Muscles whose pin weight is below this do not count for the knock-out check.</summary>
    public float PinWeightThreshold
    {
        get => pinWeightThreshold;
        set => pinWeightThreshold = float.IsNaN(value) ? 0f : value;
    }

    /// <summary>How far a counted part may be pushed from its target before the body loses balance.</summary>
    public float KnockOutDistance
    {
        get => knockOutDistance;
        set => knockOutDistance = float.IsNaN(value) ? 0f : MathF.Max(0f, value);
    }

    /// <summary>Every part slower than this (units/s) counts as lying still.</summary>
    public float StillSpeed { get; set; } = 0.5f;

    /// <summary>Seconds of lying still before getting up.</summary>
    public float GetUpDelay { get; set; } = 0.5f;

    /// <summary>
    /// A body whose root part has stayed within <see cref="RestRadius"/> of one spot this long gets up even while
    /// other parts keep moving: a limb caught in scenery can be shaken by it for good.
    /// </summary>
    public float RestlessGetUpDelay { get; set; } = 2f;

    /// <summary>How far the root part may wander and still count as staying in one spot.</summary>
    public float RestRadius { get; set; } = 0.2f;

    /// <summary>Seconds over which the muscles blend back in.</summary>
    public float GetUpBlendTime { get; set; } = 1f;

    /// <summary>After the blend, balance is back once every counted part is this close to its target.</summary>
    public float RegainDistance { get; set; } = 0.7f;

    /// <summary>Getting up that has not regained balance after this many seconds falls down again.</summary>
    public float GetUpTimeout { get; set; } = 3f;

    /// <summary>What the get-up ray looks for under the pelvis. The parts' and the mover's layers are left out.</summary>
    public int GroundLayers { get; set; } = Physics.DefaultRaycastLayers;

    /// <summary>
    /// Speed (units/s) given to every hinged part along its bend when the body is unpinned: a straight-legged body
    /// would otherwise balance on its feet like a plank.
    /// </summary>
    public float UnpinBuckle { get; set; } = 0.8f;

    /// <summary>0 while unpinned, 1 while standing, rising while getting up.</summary>
    public float Blend => blend;

    public event Action? OnLoseBalance;
    public event Action? OnStartGettingUp;
    public event Action? OnRegainBalance;

    protected override void Start()
    {
        var rig = Resolve();
        if (rig != null) GroupMover(rig);
    }

    protected override void OnDisable()
    {
        if (groupedMover != null && Rig.IsAlive()) Rig!.IgnoreCollisionsWith(groupedMover, false);
        groupedMover = null;
    }

    /// <summary>
    /// Unpinned drops the body at once (raising <see cref="OnLoseBalance"/>). Puppet or GettingUp on a body that is
    /// down starts getting up now, whether or not <see cref="CanGetUp"/> allows it; on a standing body they do nothing.
    /// </summary>
    public void SetState(PuppetState newState)
    {
        if (newState == PuppetState.Unpinned) { Unpin(); return; }
        if (state != PuppetState.Unpinned) return;
        var rig = Resolve();
        if (rig == null || rig.Mode == RigMode.Dead) return;
        BeginGetUp(rig);
    }

    /// <summary>Lets the body go limp; raises <see cref="OnLoseBalance"/> unless it is already down.</summary>
    public void Unpin()
    {
        if (state == PuppetState.Unpinned) return;
        state = PuppetState.Unpinned;
        blend = 0f;
        stillTime = 0f;
        restTime = 0f;
        var rig = Resolve();
        if (rig != null)
        {
            rig.StateWeight = 0f;
            if (rig.IsBuilt && rig.Mode != RigMode.Disabled) Buckle(rig);
        }
        OnLoseBalance?.Invoke();
    }

    public void FixedUpdate()
    {
        var rig = Resolve();
        if (rig == null) return;
        GroupMover(rig);
        if (!rig.IsBuilt) return;
        if (rig.Mode == RigMode.Dead)
        {
            Unpin();
            return;
        }
        if (rig.Mode == RigMode.Disabled) return;

        float dt = Runtime.Current.Time.FixedDeltaTime;
        switch (state)
        {
            case PuppetState.Puppet:
                blend = 1f;
                rig.StateWeight = 1f;
                if (IsKnockedOut(rig)) Unpin();
                break;
            case PuppetState.Unpinned:
                rig.StateWeight = 0f;
                if (!CanGetUp) { stillTime = restTime = 0f; break; }
                stillTime = IsStill(rig) ? stillTime + dt : 0f;
                TrackRootStay(rig, dt);
                if (stillTime >= GetUpDelay || restTime >= RestlessGetUpDelay) BeginGetUp(rig);
                break;
            case PuppetState.GettingUp:
                getUpTime += dt;
                float t = GetUpBlendTime > 0f ? Math.Clamp(getUpTime / GetUpBlendTime, 0f, 1f) : 1f;
                blend = t * t * (3f - 2f * t);
                rig.StateWeight = blend;
                if (t >= 1f && rig.MaxDeviation(pinWeightThreshold) <= RegainDistance)
                {
                    state = PuppetState.Puppet;
                    blend = 1f;
                    OnRegainBalance?.Invoke();
                }
                else if (getUpTime > GetUpTimeout) Unpin();
                break;
        }
    }

    private void Buckle(PuppetRig rig)
    {
        if (!(UnpinBuckle > 0f)) return;
        var muscles = rig.Muscles;
        for (int i = 0; i < muscles.Count; i++)
        {
            var m = muscles[i];
            if (m.Joint.Kind != MuscleJointKind.Hinge) continue;
            var rb = m.Rigidbody;
            var frame = m.Transform.Rotation * Quaternion.Inverse(m.RestRotation);
            var axis = Vector3.Transform(m.Joint.Axis, frame);
            var bend = Vector3.Cross(axis, rb.WorldCenterOfMass - m.Transform.Position);
            if (bend.LengthSquared() < 1e-8f) continue;
            rb.AddForce(Vector3.Normalize(bend) * UnpinBuckle, ForceMode.VelocityChange);
        }
    }

    private bool IsKnockedOut(PuppetRig rig)
    {
        var muscles = rig.Muscles;
        for (int i = 0; i < muscles.Count; i++)
        {
            var m = muscles[i];
            if (m.PinWeight < pinWeightThreshold) continue;
            if (m.Deviation > knockOutDistance) return true;
        }
        return false;
    }

    private bool IsStill(PuppetRig rig)
    {
        float limit = StillSpeed * StillSpeed;
        var muscles = rig.Muscles;
        for (int i = 0; i < muscles.Count; i++)
        {
            var rb = muscles[i].Rigidbody;
            if (rb.IsSleeping) continue;
            if (rb.Velocity.LengthSquared() > limit) return false;
        }
        return true;
    }

    // how long the root has stayed near one spot; wandering off begins a new stay where it is now
    private void TrackRootStay(PuppetRig rig, float dt)
    {
        var at = rig.Muscles[0].Transform.Position;
        if (restTime > 0f && Vector3.DistanceSquared(at, restAnchor) > RestRadius * RestRadius) restTime = 0f;
        if (restTime == 0f) restAnchor = at;
        restTime += dt;
    }

    private void BeginGetUp(PuppetRig rig)
    {
        state = PuppetState.GettingUp;
        getUpTime = 0f;
        blend = 0f;
        stillTime = 0f;
        restTime = 0f;
        rig.StateWeight = 0f;
        PlaceMover(rig);
        var muscles = rig.Muscles;
        for (int i = 0; i < muscles.Count; i++) muscles[i].Rigidbody.WakeUp();
        OnStartGettingUp?.Invoke();
    }

    /// <summary>Puts the mover on the ground under the pelvis, turned the way the body lies, and stops it.</summary>
    private void PlaceMover(PuppetRig rig)
    {
        var mover = Mover;
        if (mover == null || rig.Muscles.Count == 0) return;
        var root = rig.Muscles[0];
        var pelvis = root.Rigidbody.WorldCenterOfMass;

        // the body's facing: where the head lies from the pelvis, turned around when it lies on its back
        var facing = FacingOfBody(rig, out bool onBack);
        var currentForward = mover.Forward;
        currentForward.Y = 0f;
        var forward = facing.LengthSquared() > 1e-6f ? Vector3.Normalize(onBack ? -facing : facing)
            : currentForward.LengthSquared() > 1e-6f ? Vector3.Normalize(currentForward) : Vector3.UnitZ;
        var rotation = MathUtil.LookRotation(forward, Vector3.UnitY);

        // keep the mover's height above the ground and the root bone's offset from the mover as they are now
        var moverBody = mover.GetComponent<Rigidbody>();
        float lift = HeightAboveGround(mover, moverBody);
        var rootTarget = root.Target;
        var offset = rootTarget != null ? Vector3.Transform(rootTarget.Position - mover.Position, Quaternion.Inverse(mover.Rotation)) : Vector3.Zero;
        offset = Vector3.Transform(offset, rotation);

        float groundY = pelvis.Y - HipsRestHeight(rig);
        int mask = GroundLayers & ~(1 << root.GameObject.Layer) & ~(1 << mover.GameObject.Layer);
        var world = PhysicsWorld.Of(Runtime.Current);
        if (world.Raycast(pelvis + new Vector3(0f, 0.5f, 0f), -Vector3.UnitY, out var hit, 50f, mask, QueryTriggerInteraction.Ignore))
            groundY = hit.Point.Y;

        var position = new Vector3(pelvis.X - offset.X, groundY + lift, pelvis.Z - offset.Z);
        if (moverBody != null)
        {
            moverBody.Position = position;
            moverBody.Rotation = rotation;
            moverBody.Velocity = Vector3.Zero;
            moverBody.AngularVelocity = Vector3.Zero;
        }
        else mover.SetPositionAndRotation(position, rotation);
    }

    /// <summary>Horizontal direction from the pelvis to the highest part of the rest pose (the head).</summary>
    private static Vector3 FacingOfBody(PuppetRig rig, out bool onBack)
    {
        var muscles = rig.Muscles;
        var root = muscles[0];
        int top = 0;
        for (int i = 1; i < muscles.Count; i++)
            if (muscles[i].RestPosition.Y > muscles[top].RestPosition.Y) top = i;
        var toHead = muscles[top].Transform.Position - root.Transform.Position;
        // the rest pose faces the rig's +Z; where that front points now tells belly from back
        var front = Vector3.Transform(Vector3.UnitZ, root.Transform.Rotation * Quaternion.Inverse(root.RestRotation));
        onBack = front.Y > 0f;
        toHead.Y = 0f;
        return toHead;
    }

    /// <summary>How high the root part's pivot stands over the lowest rest pivot (a fallback ground guess).</summary>
    private static float HipsRestHeight(PuppetRig rig)
    {
        var muscles = rig.Muscles;
        float low = muscles[0].RestPosition.Y;
        for (int i = 1; i < muscles.Count; i++) low = MathF.Min(low, muscles[i].RestPosition.Y);
        return MathF.Max(0.2f, (muscles[0].RestPosition.Y - low) * 0.25f);
    }

    /// <summary>The mover's pivot height over the bottom of its solid colliders (0 without any).</summary>
    private static float HeightAboveGround(Transform mover, Rigidbody? body)
    {
        float bottom = float.PositiveInfinity;
        var components = mover.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider c || c.IsTrigger || !c.IsActiveAndEnabled) continue;
            bottom = MathF.Min(bottom, c.Bounds.Min.Y);
        }
        return float.IsFinite(bottom) ? mover.Position.Y - bottom : 0f;
    }

    /// <summary>Keeps the mover in the rig's collision group (the group changes when the rig is re-enabled).</summary>
    private void GroupMover(PuppetRig rig)
    {
        var mover = Mover;
        if (groupedMover == null || groupedMover.Transform != mover)
            groupedMover = mover != null ? mover.GetComponent<Rigidbody>() : null;
        if (groupedMover != null && groupedMover.CollisionGroup != rig.CollisionGroup) rig.IgnoreCollisionsWith(groupedMover);
    }

    private PuppetRig? Resolve()
    {
        if (Rig.IsAlive()) return Rig;
        // a rig that just went may have a neighbour to take over; after one empty search, wait for a new rig
        if (Rig != null) searchedGeneration = -1;
        Rig = null;
        int generation = Runtime.Current.Ids.RigGeneration;
        if (generation == searchedGeneration) return null;
        searchedGeneration = generation;
        for (var t = Transform; t != null && Rig == null; t = t.Parent) Rig = t.GetComponentInChildren<PuppetRig>();
        if (Rig != null && Mover == null && Rig.Muscles.Count > 0)
            Mover = Rig.Muscles[0].Target?.GetComponentInParent<Rigidbody>()?.Transform;
        return Rig;
    }
}

/*
 * Hangs a character, weapon or half body from a hand and later undoes everything the carry changed
 * on the way. LiftUp drops the old joints and picks a Carry method, which records the load,
 * prepares its mount's joint, configures it and only then engages it. A broken character joint
 * goes through the brain's Throw, while the other two call LetGo directly. OtherBrain, lightObject
 * and halfChar tell LetGo what to release, so each Carry method must set its own. Awake has to run
 * before a lift, since it builds the callbacks the joints are given.
 */
using System.Numerics;
using RagBrawl.Engine;

namespace RagBrawl.Game.Characters;

/// <summary>
/// Carrying: a knocked-down character or a half body hangs from the right hand, a weapon from the left, each on
/// a configurable joint (linear locked, angular free) that a break relay watches. The joint and the relay are the
/// carried thing's <see cref="CarryMount"/>, kept between carries.
/// </summary>
public sealed class CharacterGrab : Behaviour
{
    /// <summary>Where on the hand the carried thing hangs, in the hand's frame: just past the fingers.</summary>
    public static readonly Vector3 CharacterHandAnchor = new(0f, -0.44f, 0f);
    /// <summary>
    /// Given in the handle's frame; CarryCharacter brings this point onto CharacterHandAnchor, so
    /// changing either one shifts how the body hangs.
    /// </summary>
    public static readonly Vector3 CharacterHandleAnchor = new(0f, 1.07086f, 0f);
    public static readonly Vector3 WeaponHandAnchor = new(0f, -0.32f, 0f);
    /// <summary>
    /// Applied from the first moment of the carry, unlike a character's limit, which comes after a
    /// delay.
    /// </summary>
    public const float HalfBodyBreakForce = 40000f;

    public Brain? myBrain;
    public Brain? playerBrain;
    public Rigidbody? rightHand, leftHand;
    public Brain? OtherBrain;
    public MonsterProp? lightObject;
    public CharacterHalfControls? halfChar;
    public ConfigurableJoint? _charHandleJoint, _wpnJoint, _halfJoint;
    public bool OnGrabLerp;
    /// <summary>
    /// Used only for its Seconds, the wait before a character's joint becomes breakable.
    /// </summary>
    public WaitForSeconds jointLimitSetupDelay = new(1f);
    public float jointBreakLimit = 50000f;

    private Action? throwOnBreak, letGoOnBreak, applyBreakLimit;
    /// <summary>
    /// The character whose collisions with this carrier are switched off, or null; it lets
    /// IgnoreMovers skip a restore that has no matching ignore.
    /// </summary>
    private Brain? ignoredMoverOf;
    // the carry joint whose break limit is still to be raised; one pending call is enough, as only the current joint gets it
    private ConfigurableJoint? breakLimitJoint;
    /// <summary>
    /// Scratch lists reused between calls to avoid allocating; they are emptied after use so they
    /// hold no references to old bodies.
    /// </summary>
    private readonly List<Rigidbody> shiftedBodies = new();
    private readonly List<Collider> myColliders = new(), theirColliders = new();

    protected override void Awake()
    {
        // Reads myBrain when the joint breaks, not here, so it works although Start may fill that
        // field later.
        throwOnBreak = () => myBrain?.Throw();
        letGoOnBreak = LetGo;
        applyBreakLimit = SetJointBreakLimit;
    }

    /// <summary>
    /// Cancels the delayed limit and forgets its joint together, so no stale call remains for a
    /// disabled component.
    /// </summary>
    protected override void OnDisable()
    {
        CancelInvoke(applyBreakLimit!);
        breakLimitJoint = null;
    }

    protected override void Start()
    {
        myBrain ??= GetComponent<Brain>();
        var events = GameEvents.Instance;
        playerBrain = events.playerBrain;
        events.PlayerReviveEvent += OnPlayerRevive;
        FindHands();
    }

    /// <summary>
    /// Searches from the parent, so the hands may sit on a neighbouring branch of the hierarchy. A
    /// hand that isn't found stays null, and the Carry methods that need it then do nothing.
    /// </summary>
    public void FindHands()
    {
        var parent = Transform.Parent ?? Transform;
        rightHand = parent.GetComponentInChildren<RightHandFinder>(true)?.GetComponent<Rigidbody>();
        leftHand = parent.GetComponentInChildren<LeftHandFinder>(true)?.GetComponent<Rigidbody>();
    }

    public void OnPlayerRevive(Brain revived) => playerBrain = revived;

    private MassControl? Mass => myBrain?.massControl;

    /// <summary>
    /// Frees the three joints before looking at the handle, so a null handle still ends the old
    /// joints but lifts nothing. Only the Character case needs enemyBrain.
    /// </summary>
    public void LiftUp(Grabbable Type, Rigidbody? handle, Brain? enemyBrain)
    {
        ReleaseJoint(ref _charHandleJoint);
        ReleaseJoint(ref _wpnJoint);
        ReleaseJoint(ref _halfJoint);
        myBrain?.CharacterTriggers?.ResetTimer();
        if (handle == null) return;
        switch (Type)
        {
            case Grabbable.Character: if (enemyBrain != null) CarryCharacter(handle, enemyBrain); break;
            case Grabbable.Light: CarryWeapon(handle); break;
            case Grabbable.HalfChar: CarryHalfBody(handle); break;
        }
    }

    private void CarryCharacter(Rigidbody handle, Brain enemy)
    {
        if (rightHand == null || myBrain == null) return;
        ReleaseJoint(ref _charHandleJoint);
        // the whole body moves so that its handle's anchor lands on the hand's
        var bodyRoot = handle.Transform.Parent?.Parent;
        if (bodyRoot != null)
        {
            // Both anchors are turned into world space and their difference moves the body. With
            // an unrotated hand at height 2 and handle at height 0, the anchors lie at 1.56 and
            // 1.07086, so the body rises 0.48914.
            var handAnchor = Vector3.Transform(CharacterHandAnchor, rightHand.Rotation) + rightHand.Position;
            var handleAnchor = Vector3.Transform(CharacterHandleAnchor, handle.Rotation) + handle.Position;
            ShiftBodies(bodyRoot, handAnchor - handleAnchor);
        }
        OnGrabLerp = false;

        OtherBrain = enemy;
        enemy.Jointed = true;
        enemy.liftedByThis = myBrain;
        enemy.myKiller = myBrain;
        // When the player is the one lifted, the camera follows the carrier instead.
        if (enemy == playerBrain && myBrain != playerBrain) FollowCamera.InstanceOrNull?.ChangeFollowTarget(myBrain);
        enemy.massControl?.StopVelocity();

        var mount = CarryMount.Of(handle);
        var joint = mount.Prepare(throwOnBreak!);
        // Starts unbreakable, so the strain of the first moments can't snap it; ScheduleBreakLimit
        // brings in jointBreakLimit later.
        SetUpCarryJoint(joint, rightHand, CharacterHandAnchor, CharacterHandleAnchor, float.PositiveInfinity, lockRotation: false);
        mount.Engage();
        _charHandleJoint = joint;
        Mass?.SetHeavyRightHand();
        ScheduleBreakLimit(joint);
        IgnorePair(handle, rightHand, true);
        IgnoreMovers(enemy, true);
    }

    private void ScheduleBreakLimit(ConfigurableJoint joint)
    {
        if (!IsActiveAndEnabled) return;
        // Restarts the wait for each new carry. A mount keeps its joint, so lifting the same body
        // again may give the same object, and an old call would pass the check and limit it too
        // early.
        CancelInvoke(applyBreakLimit!);
        breakLimitJoint = joint;
        Invoke(applyBreakLimit!, jointLimitSetupDelay.Seconds);
    }

    private void SetJointBreakLimit()
    {
        var joint = breakLimitJoint;
        breakLimitJoint = null;
        // The joint must still be the current one: releasing it clears _charHandleJoint, so a late
        // call after a drop changes nothing.
        if (joint != null && joint.IsAlive() && !joint.IsBroken && joint == _charHandleJoint) joint.BreakForce = jointBreakLimit;
    }

    private void CarryWeapon(Rigidbody handle)
    {
        if (leftHand == null || myBrain == null) return;
        var prop = handle.GetComponent<MonsterProp>();
        if (prop == null) return;
        lightObject = prop;
        // Solves for the position that puts the weapon's own anchor on the hand's: the hand point
        // minus the weapon anchor, turned by the weapon's rotation.
        handle.Position = Vector3.Transform(WeaponHandAnchor, leftHand.Rotation) + leftHand.Position
            - Vector3.Transform(prop.weaponAnhcor, handle.Rotation);
        handle.GameObject.Layer = PhysicsLayer.Instance.GrabbedObject;
        handle.IsKinematic = false;
        prop.CanHit = true;
        prop.MyBrain = myBrain;
        var mount = CarryMount.Of(handle);
        var joint = mount.Prepare(letGoOnBreak!);
        SetUpCarryJoint(joint, leftHand, WeaponHandAnchor, prop.weaponAnhcor, float.PositiveInfinity, lockRotation: false);
        // Set after SetUpCarryJoint so that these two values win over whatever the shared setup
        // chose.
        joint.EnablePreprocessing = true;
        joint.ProjectionMode = JointProjectionMode.None;
        mount.Engage();
        _wpnJoint = joint;
        prop.character = this;
        Mass?.SetHeavyLeftHand();
        IgnorePair(handle, leftHand, true);
        prop.GetPickedUp();
    }

    private void CarryHalfBody(Rigidbody handle)
    {
        if (rightHand == null) return;
        // Looks up the handle's parents first, then below its grandparent, as the controls may sit
        // beside the ragdoll rather than above it.
        var half = handle.GetComponentInParent<CharacterHalfControls>() ?? handle.Transform.Parent?.Parent?.GetComponentInChildren<CharacterHalfControls>();
        if (half == null) return;
        halfChar = half;
        half.SetUnpin();
        var mount = CarryMount.Of(handle);
        var joint = mount.Prepare(letGoOnBreak!);
        // Locks rotation too, so a half body stays fixed to the hand where a character swings
        // freely.
        SetUpCarryJoint(joint, rightHand, CharacterHandAnchor, CharacterHandleAnchor, HalfBodyBreakForce, lockRotation: true);
        mount.Engage();
        _halfJoint = joint;
        Mass?.SetHeavyRightHand();
        handle.IsKinematic = false;
    }

    private static void SetUpCarryJoint(ConfigurableJoint joint, Rigidbody hand, Vector3 handAnchor, Vector3 anchor, float breakForce, bool lockRotation)
    {
        // Must be off, or the engine would work out the connected anchor itself instead of keeping
        // the one set below.
        joint.AutoConfigureConnectedAnchor = false;
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        var angular = lockRotation ? ConfigurableJointMotion.Locked : ConfigurableJointMotion.Free;
        joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = angular;
        joint.Anchor = anchor;
        joint.ConnectedAnchor = handAnchor;
        joint.ConnectedBody = hand;
        joint.BreakForce = breakForce;
        MassControl.PrepareCarryJoint(joint);
    }

    /// <summary>
    /// Reached from a break as well as from a deliberate release. With nothing carried it still
    /// frees the joints, resets both hands and resumes an attack in progress.
    /// </summary>
    public void LetGo()
    {
        ReleaseJoint(ref _charHandleJoint);
        ReleaseJoint(ref _wpnJoint);
        ReleaseJoint(ref _halfJoint);
        var triggers = myBrain?.CharacterTriggers;
        if (triggers != null) triggers.otherBrain = null;

        if (OtherBrain != null)
        {
            var other = OtherBrain;
            // Cleared before the calls below, so a nested LetGo would not release the same
            // character twice.
            OtherBrain = null;
            if (myBrain == playerBrain || other == playerBrain)
                FollowCamera.InstanceOrNull?.SwitchToFallOffEventCamera(other.massControl?.Pelvis?.Transform ?? other.Transform);
            SoundManager.instance?.PlayCharThrow(other.Transform.Position);
            if (other.GrabHandleRb != null && rightHand != null) IgnorePair(other.GrabHandleRb, rightHand, false);
            IgnoreMovers(other, false);
            other.liftedByThis = null;
            other.OnBeingThrown();
        }
        if (lightObject != null)
        {
            var weapon = lightObject;
            lightObject = null;
            // Reverses the layer and hit flag that CarryWeapon set.
            weapon.GameObject.Layer = PhysicsLayer.Instance.Prop;
            var rb = weapon.GetComponent<Rigidbody>();
            if (rb != null && leftHand != null) IgnorePair(rb, leftHand, false);
            weapon.CanHit = false;
        }
        if (halfChar != null)
        {
            halfChar.OnBeingThrown();
            halfChar = null;
        }
        Mass?.SetNormalRightHand();
        Mass?.SetNormalLeftHand();
        if (myBrain != null && myBrain.Hitting) myBrain.GoIntoAttackState();
    }

    /// <summary>
    /// Hands the joint back to its mount for the next carry rather than destroying it, and clears
    /// the caller's field in every case.
    /// </summary>
    private static void ReleaseJoint(ref ConfigurableJoint? joint)
    {
        if (joint != null && !joint.IsDestroyed) joint.GetComponent<CarryMount>()?.Release(joint);
        joint = null;
    }

    private void ShiftBodies(Transform bodyRoot, Vector3 delta)
    {
        var bodies = shiftedBodies;
        bodies.Clear();
        if (bodyRoot.GameObject.ActiveInHierarchy) bodyRoot.GameObject.GetComponentsInChildren(bodies);
        // One offset for all the bodies keeps the pose intact; under an inactive root the list is
        // empty and nothing moves.
        for (int i = 0; i < bodies.Count; i++) bodies[i].Position += delta;
        bodies.Clear();
    }

    private static void IgnorePair(Rigidbody a, Rigidbody b, bool ignore)
    {
        var ca = a.GetComponent<Collider>();
        var cb = b.GetComponent<Collider>();
        if (ca != null && cb != null) Physics.IgnoreCollision(ca, cb, ignore);
    }

    // the carried character's mover rides along with its body; it must not shove its carrier
    private void IgnoreMovers(Brain carried, bool ignore)
    {
        if (myBrain == null) return;
        // Ignoring records the character; restoring goes ahead only for that same character and
        // then clears the record.
        if (ignore) ignoredMoverOf = carried;
        else if (ignoredMoverOf != carried) return;
        else ignoredMoverOf = null;
        var mine = myColliders;
        var theirs = theirColliders;
        mine.Clear();
        theirs.Clear();
        myBrain.GameObject.GetComponents(mine);
        carried.GameObject.GetComponents(theirs);
        // an opponent's mover leaves its body alone while it spins with its load: the body it carries must not shove it either
        if (myBrain is not PlayerBrain && carried.PuppetRig != null) carried.PuppetRig.GameObject.GetComponentsInChildren(theirs);
        // Collision is set pair by pair, so 2 colliders against 11 take 22 calls.
        for (int i = 0; i < mine.Count; i++)
            for (int j = 0; j < theirs.Count; j++)
                Physics.IgnoreCollision(mine[i], theirs[j], ignore);
        mine.Clear();
        theirs.Clear();
    }
}

using System.Collections;
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Animation;
using RagBrawl.Engine.Audio;
using RagBrawl.Engine.Puppet;

namespace RagBrawl.Game;

/// <summary>
/// Health, balance, carrying and attack state of a standing rag-doll, shared by the player's brain and the
/// playground's practice dummy; the subclasses add what only they do (movement, round reports, camera).
/// </summary>
public abstract class RagdollBrain : Brain, ISoundSource, IUpdate, IAnimationEvents
{
    public WaitForSeconds? timer;
    public Rigidbody? rb;
    public AudioSource? source { get; set; }

    protected int health;
    private bool hitting, grabbing, dead, jointed, climbing;
    private Action? setCharacterGrabbable;

    public override Data Data { get; set; } = new(0f, 1f, 10f);
    public override Puppet? Puppet { get; set; }
    public override CharacterGrab? Grab { get; set; }
    public override CharacterAnimator? CharacterAnimator { get; set; }
    public override CharacterTriggers? CharacterTriggers { get; set; }
    public override Rigidbody? GrabHandleRb { get; set; }
    public override PuppetRig? PuppetRig { get; set; }
    public override GrabbableObject? MyGrabbableObject { get; set; }
    public override MassControl? massControl { get; set; }
    public override Brain? liftedByThis { get; set; }
    public override Brain? myKiller { get; set; }
    public override HealthBar? healthBar { get; set; }
    public override Transform? PunchTarget { get; set; }
    public override Routine? AutoRegen { get; set; }
    public override int onBalance { get; set; }
    public override int Hovering { get; set; }
    public override int Health { get => health; set => health = value; }
    public override float GravityTimer { get; set; }
    public override float AutoRegenTimer { get; set; }
    public override bool AnimatingPunch { get; set; }
    public override bool Stuck { get; set; }
    public override bool UpdateColors { get; set; }

    public override bool Dead
    {
        get => dead;
        set
        {
            bool dies = !dead && value;
            if (dies) BeforeDeath();
            dead = value;
            if (dies) AfterDeath();
        }
    }

    public override bool Hitting
    {
        get => hitting;
        set
        {
            hitting = value;
            if (value) GoIntoAttackState();
            else LeaveAttackState();
        }
    }

    public override bool Grabbing
    {
        get => grabbing;
        set
        {
            grabbing = value;
            Data.MediumMoveDamper = value ? 1.5f : 1f;
        }
    }

    public override bool Jointed
    {
        get => jointed;
        set
        {
            jointed = value;
            if (!value) OnReleased();
        }
    }

    public override bool Climbing
    {
        get => climbing;
        set
        {
            climbing = value;
            Climb(value);
        }
    }

    protected static int FullHealth => LevelManager.Instance.Data.CharPuppetHealth;

    /// <summary>Runs when Dead first turns true, before the flag is stored.</summary>
    protected virtual void BeforeDeath() { }

    /// <summary>Runs when Dead first turns true, after the flag is stored.</summary>
    protected virtual void AfterDeath() { }

    /// <summary>Runs when someone stops carrying this character.</summary>
    protected virtual void OnReleased() { }

    /// <summary>Runs when a hit took health from a character that still had some (also when it knocks it down).</summary>
    protected virtual void OnHurt() { }

    /// <summary>Runs a second after start, when the brain's colour updates begin.</summary>
    protected virtual void OnColorUpdatesStarted() { }

    /// <summary>Switches the movement component, for brains that have one.</summary>
    protected virtual void SetMovementEnabled(bool enabled) { }

    protected override void Awake()
    {
        Hovering = 0;
        healthBar = GetComponentInChildren<HealthBar>();
        timer = new WaitForSeconds(1f);
        Data = new Data(0f, 1f, 10f);
        CharacterTriggers = GetComponent<CharacterTriggers>();
        source = GameObject.AddComponent<AudioSource>();
        SoundManager.instance?.AcceptSubscribtion(this);
        setCharacterGrabbable = SetCharacterGrabbable;
    }

    protected override void Start()
    {
        BrainFinder.Instance.AddBrain(this);

        Puppet = Root.GetComponentInChildren<Puppet>();
        PuppetRig = Root.GetComponentInChildren<PuppetRig>();
        onBalance = 1;
        Grab = GetComponent<CharacterGrab>();
        CharacterAnimator = GetComponent<CharacterAnimator>();
        FindGrabHandle();
        Health = FullHealth;
        massControl = GetComponentInParent<MassControl>();
        MyGrabbableObject = GetComponent<GrabbableObject>();

        LeaveAttackState();
        AutoRegen = StartRoutine(AutoRegenerateHealth());
        rb = GetComponent<Rigidbody>();
        Invoke(() => { UpdateColors = true; OnColorUpdatesStarted(); }, 1f);
    }

    public void Update() => AutoRegenTimer += Time.DeltaTime;

    public override void GetHit(Vector3 hitDirection, int Damage, bool punch, bool OnPlayerPunch)
    {
        AutoRegenTimer = 0f;
        if (Health > 0)
        {
            Health -= Damage;
            // felt on every hit that lands on a standing body, the one that knocks it down included
            OnHurt();
            if (Health > 0) return;
        }
        Puppet?.SetState(PuppetState.Unpinned);
    }

    public override IEnumerator AutoRegenerateHealth()
    {
        while (!Dead)
        {
            yield return timer;
            if (Health < FullHealth && AutoRegenTimer > LevelManager.Instance.Data.AutoRegenDelay)
                Health = Math.Min(Health + 60, FullHealth);
        }
    }

    public override void OnBalanceLose()
    {
        Throw();
        onBalance = 0;
        CancelInvoke(setCharacterGrabbable!);
        Invoke(setCharacterGrabbable!, 0.75f);
        VfxManager.Instance.RestrictStunVfx(this, true, source);
    }

    // only a body still down becomes grabbable: one that got up within the delay stays Null
    private void SetCharacterGrabbable()
    {
        if (MyGrabbableObject != null && IsUnpinned) MyGrabbableObject.Type = Grabbable.Character;
    }

    public override void OnRegainBalance()
    {
        CancelInvoke(setCharacterGrabbable!);
        if (MyGrabbableObject != null) MyGrabbableObject.Type = Grabbable.Null;
        Health = FullHealth;
        onBalance = 1;
        VfxManager.Instance.RestrictStunVfx(this, false, source);
        myKiller = null;
    }

    public override void OnStartGetUp() => massControl?.RemoveExtraForces();

    public override void SetUnpin()
    {
        if (Puppet == null) return;
        if (Puppet.State != PuppetState.Unpinned) Puppet.SetState(PuppetState.Unpinned);
        Puppet.CanGetUp = false;
    }

    public override void SetOnSpringTrap()
    {
        if (Puppet != null) Puppet.CanGetUp = true;
    }

    public override void FindGrabHandle() => GrabHandleRb = Root.GetComponentInChildren<GrabHandleFinder>()?.GetComponent<Rigidbody>();

    public override Transform? GetHeadTransform() => Root.GetComponentInChildren<HeadFinder>()?.Transform;

    public override Vector3 GetHitDirection() => CharacterRules.HitDirection(Transform, PunchTarget);

    public override void SetGrab(Grabbable type, Rigidbody? handle, Brain? otherBrain)
    {
        Hitting = false;
        otherBrain?.SetUnpin();
        Grabbing = true;
        massControl?.SetHeavy();
        CharacterRules.SetPin(PuppetRig, CharacterRules.CarryMuscle, 1f);
        Grab?.LiftUp(type, handle, otherBrain);
    }

    public override void Throw()
    {
        if (!Grabbing) return;
        Grab?.LetGo();
        massControl?.SetLight();
        CharacterRules.SetPin(PuppetRig, CharacterRules.CarryMuscle, 0.33f);
        Grabbing = false;
        if (GameObject.ActiveInHierarchy && CharacterTriggers != null) CharacterTriggers.StartGrabCooldown();
    }

    public override void OnBeingThrown()
    {
        SetMovementEnabled(true);
        Jointed = false;
        if (Puppet != null) Puppet.CanGetUp = true;
        if (MyGrabbableObject != null) MyGrabbableObject.Type = Grabbable.Null;
    }

    public override void RestrictUpperBody(bool active)
    {
        AnimatingPunch = active;
        CharacterRules.RestrictUpperBody(PuppetRig, active);
    }

    public override void GoIntoAttackState()
    {
        if (Grabbing) return;
        RestrictUpperBody(true);
        CharacterAnimator?.RestrictHittingAnim(true);
    }

    public override void LeaveAttackState()
    {
        RestrictUpperBody(false);
        CharacterAnimator?.RestrictHittingAnim(false);
    }

    public void LeftPunch()
    {
        if (!AnimatingPunch) CharacterRules.SinglePunch(PuppetRig, left: true);
    }

    public void RightPunch()
    {
        if (!AnimatingPunch) CharacterRules.SinglePunch(PuppetRig, left: false);
    }

    public void OnAnimationEvent(string name)
    {
        if (name == HumanoidAnimations.LeftPunchEvent) LeftPunch();
        else if (name == HumanoidAnimations.RightPunchEvent) RightPunch();
    }

    public override void TurnIntoGoo()
    {
        Root.GameObject.SetActive(false);
        Dead = true;
    }

    public override void FallOff()
    {
        SetUnpin();
        Dead = true;
    }

    public override void StickToCrusher(Rigidbody bodyPart, Rigidbody crusherJoint)
    {
        Stuck = true;
        SetUnpin();
        var joint = bodyPart.GameObject.AddComponent<FixedJoint>();
        joint.ConnectedBody = crusherJoint;
    }

    public override void Hover(bool hover)
    {
        if (rb != null) rb.UseGravity = !hover;
        if (Puppet != null)
        {
            Puppet.PinWeightThreshold = hover ? 0f : 1f;
            Puppet.KnockOutDistance = hover ? 10f : 4f;
        }
        RestrictUpperBody(hover);
        Hovering = hover ? 1 : 0;
        CharacterAnimator?.RestringHoverAnim(hover);
    }

    public override void Jump(Vector3 dir, bool boost)
    {
        if (!boost) massControl?.AddUnpinForceToBody(dir);
        else if (rb != null) rb.Velocity = dir;
    }

    public override void GetUpAfterClimb(Vector3 getUpPoint)
    {
        CharacterAnimator?.RestrictClimbAnim(false);
        StartRoutine(ClimbFinish(getUpPoint + new Vector3(0f, 0f, 1f)));
    }

    private IEnumerator ClimbFinish(Vector3 target)
    {
        var start = Transform.Position;
        SetMovementEnabled(false);
        float t = 0f;
        while (t <= 1f)
        {
            Transform.Position = Vector3.Lerp(start, target, Math.Clamp(t, 0f, 1f));
            t += 3f * Time.DeltaTime;
            yield return null;
        }
        SetMovementEnabled(true);
        Climbing = false;
    }

    public override void Climb(bool climb) { }
}

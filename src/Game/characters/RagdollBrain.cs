using System.Collections;
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Animation;
using RagBrawl.Engine.Audio;
using RagBrawl.Engine.Puppet;

namespace RagBrawl.Game.Characters;

/// <summary>
/// Health, balance, carrying and attack state of a rag-doll, shared by the player's brain, the opponents' brain
/// and the playground's practice dummy; the subclasses add what only they do (movement, round reports, camera,
/// the opponents' knock-out timer) through the hooks below.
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
    public override int Health
    {
        get => health;
        set
        {
            health = value;
            OnHealthChanged(value);
        }
    }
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
            // a dead hand holds nothing: whatever it carried falls free before the death is told
            if (dies && grabbing) Throw();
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
            Data.MediumMoveDamper = value ? CarryingMoveDamper : 1f;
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

    /// <summary>Runs when a hit took health, the one that knocks the character down included.</summary>
    protected virtual void OnHurt() { }

    /// <summary>Runs when a hit took the last of the health and knocked the character down.</summary>
    protected virtual void OnKnockedDown(bool byPlayerPunch) { }

    /// <summary>Runs after every write of <see cref="Health"/>.</summary>
    protected virtual void OnHealthChanged(int value) { }

    /// <summary>Runs a second after start, when the brain's colour updates begin.</summary>
    protected virtual void OnColorUpdatesStarted() { }

    /// <summary>Switches the movement component, for brains that have one.</summary>
    protected virtual void SetMovementEnabled(bool enabled) { }

    /// <summary>Switches the navigation agent, for brains that walk on the navigation mesh.</summary>
    protected virtual void SetNavigationEnabled(bool enabled) { }

    /// <summary>Runs after the puppet was knocked over to stay down.</summary>
    protected virtual void OnUnpinned() { }

    /// <summary>False while this brain may not pick anything up.</summary>
    protected virtual bool MayStartCarrying => true;

    /// <summary>Runs once a pick-up has lifted its object.</summary>
    protected virtual void OnStartedCarrying() { }

    /// <summary>Whether getting back on the feet refills the health.</summary>
    protected virtual bool RefillsHealthOnRegain => true;

    /// <summary>The movement damper while carrying.</summary>
    protected virtual float CarryingMoveDamper => 1.5f;

    /// <summary>Health one regeneration step gives back.</summary>
    protected virtual int RegenerationAmount => 60;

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
        Invoke(StartUpdatingColors, 1f);
    }

    // taken out of play mid-round (a kill zone, the acid's cut, the revive's swap): it lets go and is let go of;
    // a scene being unloaded takes every character at once, and nobody is left to throw to
    protected override void OnDisable()
    {
        if (GameObject.Scene.IsLoaded) ReleaseHolds();
    }

    public virtual void Update() => AutoRegenTimer += Time.DeltaTime;

    public void StartUpdatingColors()
    {
        UpdateColors = true;
        OnColorUpdatesStarted();
    }

    public override void GetHit(Vector3 hitDirection, int Damage, bool punch, bool OnPlayerPunch)
    {
        AutoRegenTimer = 0f;
        // a body already at or below zero only falls again: health goes no lower
        if (Health <= 0)
        {
            Puppet?.SetState(PuppetState.Unpinned);
            return;
        }
        Health -= Damage;
        OnHurt();
        if (Health > 0) return;
        Puppet?.SetState(PuppetState.Unpinned);
        OnKnockedDown(OnPlayerPunch);
    }

    public override IEnumerator AutoRegenerateHealth()
    {
        while (!Dead)
        {
            yield return timer;
            if (Health < FullHealth && AutoRegenTimer > LevelManager.Instance.Data.AutoRegenDelay)
                Health = Math.Min(Health + RegenerationAmount, FullHealth);
        }
    }

    public override void OnBalanceLose()
    {
        Throw();
        onBalance = 0;
        ScheduleGrabbable();
        SetNavigationEnabled(false);
        VfxManager.Instance.RestrictStunVfx(this, true, source);
    }

    protected void ScheduleGrabbable()
    {
        CancelInvoke(setCharacterGrabbable!);
        Invoke(setCharacterGrabbable!, 0.75f);
    }

    // only a body still down becomes grabbable: one that got up within the delay stays Null
    public virtual void SetCharacterGrabbable()
    {
        if (MyGrabbableObject != null && IsUnpinned) MyGrabbableObject.Type = Grabbable.Character;
    }

    public override void OnRegainBalance()
    {
        CancelInvoke(setCharacterGrabbable!);
        if (MyGrabbableObject != null) MyGrabbableObject.Type = Grabbable.Null;
        if (RefillsHealthOnRegain) Health = FullHealth;
        onBalance = 1;
        if (!Dead) SetNavigationEnabled(true);
        VfxManager.Instance.RestrictStunVfx(this, false, source);
        myKiller = null;
    }

    public override void OnStartGetUp() => massControl?.RemoveExtraForces();

    public override void SetUnpin()
    {
        if (Puppet == null) return;
        if (Puppet.State != PuppetState.Unpinned) Puppet.SetState(PuppetState.Unpinned);
        Puppet.CanGetUp = false;
        OnUnpinned();
    }

    public override void SetOnSpringTrap() => AllowGettingUp();

    protected void AllowGettingUp()
    {
        if (Puppet != null) Puppet.CanGetUp = true;
    }

    public override void FindGrabHandle() => GrabHandleRb = Root.GetComponentInChildren<GrabHandleFinder>()?.GetComponent<Rigidbody>();

    public override Transform? GetHeadTransform() => Root.GetComponentInChildren<HeadFinder>()?.Transform;

    public override Vector3 GetHitDirection() => CharacterRules.HitDirection(Transform, PunchTarget);

    public override void SetGrab(Grabbable type, Rigidbody? handle, Brain? otherBrain)
    {
        if (!MayStartCarrying) return;
        Hitting = false;
        otherBrain?.SetUnpin();
        Grabbing = true;
        massControl?.SetHeavy();
        CharacterRules.SetPin(PuppetRig, CharacterRules.CarryMuscle, 1f);
        Grab?.LiftUp(type, handle, otherBrain);
        OnStartedCarrying();
    }

    public override void Throw()
    {
        if (!Grabbing) return;
        LetGoOfCarried();
        if (GameObject.ActiveInHierarchy && CharacterTriggers != null) CharacterTriggers.StartGrabCooldown();
    }

    /// <summary>
    /// Drops what is carried. Letting go first means the grab's own release sees the brain still carrying, so
    /// it does not re-enter the attack state.
    /// </summary>
    protected virtual void LetGoOfCarried()
    {
        Grab?.LetGo();
        RelaxAfterCarrying();
    }

    protected void RelaxAfterCarrying()
    {
        massControl?.SetLight();
        CharacterRules.SetPin(PuppetRig, CharacterRules.CarryMuscle, 0.33f);
        Grabbing = false;
    }

    public override void OnBeingThrown()
    {
        SetMovementEnabled(true);
        Jointed = false;
        if (MyGrabbableObject != null) MyGrabbableObject.Type = Grabbable.Null;
        AfterThrownFree();
    }

    /// <summary>Runs when a carrier let go of this character: by default it may get up again.</summary>
    protected virtual void AfterThrownFree() => AllowGettingUp();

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
        ReleaseHolds();
        Root.GameObject.SetActive(false);
        Dead = true;
    }

    /// <summary>
    /// A character that vanishes holds nobody and is held by nobody: otherwise the one it carried stays hanging
    /// from a hand that is gone, and its carrier keeps carrying nothing.
    /// </summary>
    protected void ReleaseHolds()
    {
        if (Grabbing) Throw();
        if (Jointed) liftedByThis?.Throw();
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
        else Launch(dir);
    }

    /// <summary>A boosted jump: the body is thrown with <paramref name="dir"/> as its velocity.</summary>
    protected virtual void Launch(Vector3 dir)
    {
        if (rb != null) rb.Velocity = dir;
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

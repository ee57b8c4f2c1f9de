using System.Collections;
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Animation;
using RagBrawl.Engine.Audio;
using RagBrawl.Engine.Puppet;

namespace RagBrawl.Game;

/// <summary>
/// An opponent's brain: health, balance, carrying, the knock-out timer and the death report to the round.
/// Its decisions live beside it in <see cref="AiActions"/>, its walking in an <see cref="AiMove"/>.
/// </summary>
public sealed class AiBrain : Brain, ISoundSource, IUpdate, IAnimationEvents
{
    public const float KnockOutDeathSeconds = 10f;
    public const float HeldFreeSeconds = 1f;
    public const float DisableAfterDeathSeconds = 8f;
    public const int RegenerationStep = 30;
    public const float WalkSpeed = 5f;

    public AudioSource? source { get; set; }
    public float knockOutTimer;
    public float jointedTimer;

    private AiPhsysicalMove? physicalMove;
    private AiActions? actions;
    private INavAgentSwitch? agent;
    private WaitForSeconds? timer;
    private Rigidbody? rb;

    private int health;
    private bool hitting, grabbing, dead;
    private Action? setCharacterGrabbable, startUpdatingColors;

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
    public override float GravityTimer { get; set; }
    public override float AutoRegenTimer { get; set; }
    public override bool AnimatingPunch { get; set; }
    public override bool Jointed { get; set; }
    public override bool Stuck { get; set; }
    public override bool UpdateColors { get; set; }
    public override bool Climbing { get; set; }

    public override int Health
    {
        get => health;
        set
        {
            health = value;
            if (UpdateColors && GameObject.ActiveInHierarchy) healthBar?.UpdateHealthBar(value);
        }
    }

    public override bool Grabbing
    {
        get => grabbing;
        set
        {
            grabbing = value;
            Data.MediumMoveDamper = value ? 2f : 1f;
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

    public override bool Dead
    {
        get => dead;
        set
        {
            if (!value || dead)
            {
                dead = value;
                return;
            }
            dead = true;
            var player = AiManager.InstanceOrNull?.GetPlayerBrainAsTarget();
            bool byPlayer = myKiller != null && myKiller == player;
            if (byPlayer)
            {
                MissionsReportListener.Instance.ReceiveReportOnMission(Mission.DailyKillEnemies);
                MissionsReportListener.Instance.ReceiveReportOnMission(Mission.WeeklyKillEnemies);
            }
            GameEvents.Instance.ReceiveDeathReport(this, byPlayer);
            BrainFinder.Instance.RemoveBrainFromGame(this);
            if (GameObject.ActiveInHierarchy) StartRoutine(DisableAfterDeath());
        }
    }

    private static LevelData Tuning => LevelManager.Instance.Data;

    /// <summary>The navigation agent of this opponent, when it walks on the navigation mesh.</summary>
    public INavAgentSwitch? Agent => agent;

    protected override void Awake()
    {
        healthBar = GetComponentInChildren<HealthBar>();
        timer = new WaitForSeconds(1f);
        setCharacterGrabbable = SetCharacterGrabbable;
        startUpdatingColors = StartUpdatingColors;
    }

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>();
        Data = new Data(0f, 1f, 10f);
        Puppet = Root.GetComponentInChildren<Puppet>();
        PuppetRig = Root.GetComponentInChildren<PuppetRig>();
        onBalance = 1;
        Hovering = 0;
        Grab = GetComponent<CharacterGrab>();
        CharacterAnimator = GetComponent<CharacterAnimator>();
        FindGrabHandle();
        Health = Tuning.CharPuppetHealth;
        massControl = GetComponentInParent<MassControl>();
        MyGrabbableObject = GetComponent<GrabbableObject>();
        CharacterTriggers = GetComponent<CharacterTriggers>();
        actions = GetComponent<AiActions>();
        LeaveAttackState();
        agent = GetComponent<AiMove>()?.AgentLink;
        AutoRegen = StartRoutine(AutoRegenerateHealth());
        Invoke(startUpdatingColors!, 1f);
        physicalMove = GetComponent<AiPhsysicalMove>();
        source = GameObject.AddComponent<AudioSource>();
        SoundManager.instance?.AcceptSubscribtion(this);
        BrainFinder.Instance.AddBrain(this);
    }

    public void Update()
    {
        float dt = Time.DeltaTime;
        if (Puppet != null && Puppet.State == PuppetState.Unpinned)
        {
            if (!Jointed) knockOutTimer += dt;
            else if (liftedByThis == null) jointedTimer = 0f;
            else if (!liftedByThis.Grabbing)
            {
                jointedTimer += dt;
                if (jointedTimer > HeldFreeSeconds)
                {
                    OnBeingThrown();
                    liftedByThis = null;
                    jointedTimer = 0f;
                }
            }
            if (knockOutTimer > KnockOutDeathSeconds && !Dead) FallOff();
            onBalance = 0;
        }
        else
        {
            onBalance = 1;
            if (actions != null) Data.CurrentMoveSpeed = actions.run * WalkSpeed;
            knockOutTimer = 0f;
            jointedTimer = 0f;
        }
        AutoRegenTimer += dt;
    }

    public override void GetHit(Vector3 hitDirection, int Damage, bool punch, bool OnPlayerPunch)
    {
        AutoRegenTimer = 0f;
        if (Health <= 0)
        {
            Puppet?.SetState(PuppetState.Unpinned);
            return;
        }
        Health -= Damage;
        if (Health > 0) return;
        Puppet?.SetState(PuppetState.Unpinned);
        if (OnPlayerPunch)
        {
            MissionsReportListener.Instance.ReceiveReportOnMission(Mission.DailyKnockout);
            MissionsReportListener.Instance.ReceiveReportOnMission(Mission.WeeklyKnockout);
        }
    }

    public override IEnumerator AutoRegenerateHealth()
    {
        while (!Dead)
        {
            yield return timer;
            int full = Tuning.CharPuppetHealth;
            if (Health < full && AutoRegenTimer > Tuning.AutoRegenDelay) Health = Math.Min(Health + RegenerationStep, full);
        }
    }

    private IEnumerator DisableAfterDeath()
    {
        yield return new WaitForSeconds(DisableAfterDeathSeconds);
        Root.GameObject.SetActive(false);
    }

    public void StartMoving()
    {
        Data.CurrentMoveSpeed = WalkSpeed;
        Data.RotationSpeed = 10f;
    }

    public void StopMoving()
    {
        Data.CurrentMoveSpeed = 0f;
        Data.RotationSpeed = 0f;
    }

    public void DieTest() => FallOff();

    public void StartUpdatingColors()
    {
        UpdateColors = true;
        healthBar?.UpdateHealthBar(Health);
    }

    public void SetCharacterGrabbable()
    {
        // a body that got up within the delay stays ungrabbable
        if (MyGrabbableObject != null && !Dead && IsUnpinned) MyGrabbableObject.Type = Grabbable.Character;
    }

    public override void OnBalanceLose()
    {
        Throw();
        onBalance = 0;
        CancelInvoke(setCharacterGrabbable!);
        Invoke(setCharacterGrabbable!, 0.75f);
        agent?.SetEnabled(false);
        VfxManager.Instance.RestrictStunVfx(this, true, source);
    }

    public override void OnRegainBalance()
    {
        CancelInvoke(setCharacterGrabbable!);
        if (MyGrabbableObject != null) MyGrabbableObject.Type = Grabbable.Null;
        onBalance = 1;
        if (!Dead) agent?.SetEnabled(true);
        myKiller = null;
        VfxManager.Instance.RestrictStunVfx(this, false, source);
    }

    public override void OnStartGetUp() => massControl?.RemoveExtraForces();

    public override void SetUnpin()
    {
        if (Puppet == null) return;
        if (Puppet.State != PuppetState.Unpinned) Puppet.SetState(PuppetState.Unpinned);
        Puppet.CanGetUp = false;
        massControl?.SetLight();
        agent?.SetEnabled(false);
    }

    public override void SetOnSpringTrap()
    {
        if (Puppet != null) Puppet.CanGetUp = true;
    }

    public override void OnBeingThrown()
    {
        Jointed = false;
        if (MyGrabbableObject != null) MyGrabbableObject.Type = Grabbable.Null;
        if (Dead) return;
        if (Puppet != null) Puppet.CanGetUp = true;
        CancelInvoke(setCharacterGrabbable!);
        Invoke(setCharacterGrabbable!, 0.75f);
    }

    public override void FindGrabHandle() => GrabHandleRb = Root.GetComponentInChildren<GrabHandleFinder>()?.GetComponent<Rigidbody>();

    public override Transform? GetHeadTransform() => Root.GetComponentInChildren<HeadFinder>()?.Transform;

    public override Vector3 GetHitDirection() => CharacterRules.HitDirection(Transform, PunchTarget);

    public override void SetGrab(Grabbable type, Rigidbody? handle, Brain? otherBrain)
    {
        if (Grabbing || Puppet == null || Puppet.State != PuppetState.Puppet) return;
        Hitting = false;
        otherBrain?.SetUnpin();
        Grabbing = true;
        massControl?.SetHeavy();
        CharacterRules.SetPin(PuppetRig, CharacterRules.CarryMuscle, 1f);
        Grab?.LiftUp(type, handle, otherBrain);
        if (actions != null)
        {
            actions.grabbedEnemy = true;
            actions.throwing = true;
            actions.myMove?.GoOnThrowingMoves();
        }
    }

    public override void Throw()
    {
        if (!Grabbing) return;
        if (actions != null)
        {
            if (actions.grabbedEnemy)
            {
                actions.grabbedEnemy = false;
                actions.throwing = false;
                actions.myMove?.StopThrowingMoves();
            }
            else if (actions.throwing)
            {
                actions.throwing = false;
                actions.myMove?.StopThrowingMoves();
            }
        }
        massControl?.SetLight();
        CharacterRules.SetPin(PuppetRig, CharacterRules.CarryMuscle, 0.33f);
        Grabbing = false;
        Grab?.LetGo();
        if (GameObject.ActiveInHierarchy && CharacterTriggers != null) CharacterTriggers.StartGrabCooldown();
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

    public override void FallOff()
    {
        Dead = true;
        SetUnpin();
        agent?.SetEnabled(false);
    }

    public override void TurnIntoGoo()
    {
        Dead = true;
        Root.GameObject.SetActive(false);
    }

    // The acid's half bodies land with the hazards; until then a split opponent leaves play as a death, so the
    // round can still be won.
    public override void SplitInHalf()
    {
        if (Dead) return;
        // The acid swaps in this opponent's half body when the level has one; otherwise the body just goes.
        AcidFunctionallity.InstanceOrNull?.ActivateAiHalf(this);
        if (Dead) return;
        Dead = true;
        Root.GameObject.SetActive(false);
    }

    public override void StickToCrusher(Rigidbody bodyPart, Rigidbody crusherJoint)
    {
        if (Stuck) return;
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
        if (!boost)
        {
            massControl?.AddUnpinForceToBody(dir);
            return;
        }
        agent?.SetEnabled(false);
        if (physicalMove != null)
        {
            if (actions != null) actions.Enabled = false;
            physicalMove.Enabled = false;
        }
        StartRoutine(GroundCheck());
        if (rb != null) rb.Velocity = dir;
    }

    private IEnumerator GroundCheck()
    {
        bool gravity = rb?.UseGravity ?? true;
        if (rb != null) rb.UseGravity = true;
        yield return new WaitForSeconds(0.5f);
        var mask = GravityControl.Instance.groundLayerMask;
        if (agent != null)
        {
            while (!agent.IsEnabled)
            {
                if (CharacterRules.GroundBelow(Transform.Position, 1f, mask))
                {
                    agent.SetEnabled(true);
                    break;
                }
                yield return null;
            }
            if (physicalMove == null)
            {
                Land(gravity);
                yield break;
            }
        }
        if (physicalMove == null) yield break;
        yield return new WaitForSeconds(1f);
        while (!physicalMove.Enabled)
        {
            if (CharacterRules.GroundBelow(Transform.Position, 1f, mask)) break;
            yield return null;
        }
        Land(gravity);
    }

    private void Land(bool gravity)
    {
        if (physicalMove != null)
        {
            if (actions != null) actions.Enabled = true;
            physicalMove.Enabled = true;
        }
        if (rb != null)
        {
            rb.UseGravity = gravity;
            rb.Velocity = Vector3.Zero;
        }
    }

    public override void GetUpAfterClimb(Vector3 getUpPoint) => throw new NotImplementedException("opponents do not climb");

    public override void Climb(bool climb) => throw new NotImplementedException("opponents do not climb");
}

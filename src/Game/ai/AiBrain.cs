using System.Collections;
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Puppet;

namespace RagBrawl.Game.Ai;

/// <summary>
/// An opponent's brain: the shared rag-doll brain plus the knock-out timer, the navigation agent, the throw
/// manoeuvre of its mover and the death report to the round. Its decisions live beside it in
/// <see cref="AiActions"/>, its walking in an <see cref="AiMove"/>.
/// </summary>
public sealed class AiBrain : RagdollBrain
{
    public const float KnockOutDeathSeconds = 10f;
    public const float HeldFreeSeconds = 1f;
    public const float DisableAfterDeathSeconds = 8f;
    public const int RegenerationStep = 30;
    public const float WalkSpeed = 5f;

    public float knockOutTimer;
    public float jointedTimer;

    private AiPhsysicalMove? physicalMove;
    private AiActions? actions;
    private INavAgentSwitch? agent;

    // opponents never climb: the flag is only stored
    public override bool Climbing { get; set; }

    /// <summary>The navigation agent of this opponent, when it walks on the navigation mesh.</summary>
    public INavAgentSwitch? Agent => agent;

    protected override float CarryingMoveDamper => 2f;

    protected override int RegenerationAmount => RegenerationStep;

    // health comes back only by regeneration
    protected override bool RefillsHealthOnRegain => false;

    // a knocked-over or rising opponent cannot pick anything up
    protected override bool MayStartCarrying => !Grabbing && IsStanding;

    protected override void Start()
    {
        actions = GetComponent<AiActions>();
        agent = GetComponent<AiMove>()?.AgentLink;
        physicalMove = GetComponent<AiPhsysicalMove>();
        base.Start();
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        if (IsUnpinned)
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
        base.Update();
    }

    protected override void OnHealthChanged(int value)
    {
        if (UpdateColors && GameObject.ActiveInHierarchy) healthBar?.UpdateHealthBar(value);
    }

    protected override void OnColorUpdatesStarted() => healthBar?.UpdateHealthBar(Health);

    protected override void OnKnockedDown(bool byPlayerPunch)
    {
        if (!byPlayerPunch) return;
        MissionsReportListener.Instance.ReceiveReportOnMission(Mission.DailyKnockout);
        MissionsReportListener.Instance.ReceiveReportOnMission(Mission.WeeklyKnockout);
    }

    protected override void AfterDeath()
    {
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

    // a dead body is never offered for carrying
    public override void SetCharacterGrabbable()
    {
        if (!Dead) base.SetCharacterGrabbable();
    }

    protected override void SetNavigationEnabled(bool enabled) => agent?.SetEnabled(enabled);

    protected override void OnUnpinned()
    {
        massControl?.SetLight();
        SetNavigationEnabled(false);
    }

    protected override void AfterThrownFree()
    {
        if (Dead) return;
        AllowGettingUp();
        ScheduleGrabbable();
    }

    protected override void OnStartedCarrying()
    {
        if (actions == null) return;
        actions.grabbedEnemy = true;
        actions.throwing = true;
        actions.myMove?.GoOnThrowingMoves();
    }

    // the mover stops its throw manoeuvre, and the body relaxes before the grab lets go
    protected override void LetGoOfCarried()
    {
        if (actions != null && (actions.grabbedEnemy || actions.throwing))
        {
            actions.grabbedEnemy = false;
            actions.throwing = false;
            actions.myMove?.StopThrowingMoves();
        }
        RelaxAfterCarrying();
        Grab?.LetGo();
    }

    // the round hears of the death before the body falls
    public override void FallOff()
    {
        Dead = true;
        SetUnpin();
        SetNavigationEnabled(false);
    }

    public override void TurnIntoGoo()
    {
        ReleaseHolds();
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
        if (!Stuck) base.StickToCrusher(bodyPart, crusherJoint);
    }

    protected override void Launch(Vector3 dir)
    {
        SetNavigationEnabled(false);
        if (physicalMove != null)
        {
            if (actions != null) actions.Enabled = false;
            physicalMove.Enabled = false;
        }
        StartRoutine(GroundCheck());
        base.Launch(dir);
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

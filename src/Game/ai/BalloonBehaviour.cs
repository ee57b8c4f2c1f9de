/*
 * Steers one opponent by comparing its balloon index with the player's. ApplyActions starts the
 * Decide routine, which after a delay calls Step until the brain is dead, and Step turns the
 * comparison into a state for AiActions. Start switches the puppet rig off, and the first step
 * that finds the opponent level or behind wakes it. Step only adds up the time spent behind;
 * Update checks the total and ends the opponent. GoToFinalBalloon takes control from the routine
 * and hands it back when no spring path is found.
 */
using System.Collections;
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Navigation;
using RagBrawl.Engine.Puppet;

namespace RagBrawl.Game.Ai;

/// <summary>
/// The balloon level's opponents. One ahead of the player waits as a pure animation until the player catches up;
/// one on the player's balloon fights; one behind walks to its balloon's spring, and dies once it has spent
/// 15 s behind in all.
/// </summary>
public sealed class AiSpecialBalloon : AiSpecialActions, IUpdate
{
    public const float StartWait = 2f;
    public const float BehindLimit = 15f;

    public AiActions? myActions;
    public AiDataBalloon? _dataBalloon;
    public Brain? myBrain;
    public NavMeshAgent? agent;
    public BalloonIndex? balloonIndexData;
    public BalloonIndex? playerIndexData;
    public Transform? targetSpring;
    public bool disabledPuppetRig;
    /// <summary>
    /// Nothing here resets it on catching up: 10 s behind, a spell level with the player and 6 s
    /// behind again make 16, over the limit.
    /// </summary>
    public float timerToDie;
    public WaitForSeconds startDelay = new(StartWait);

    private Routine? deciding;
    private Action<Brain>? onRevive;

    protected override void Awake()
    {
        myActions = GetComponent<AiActions>();
        _dataBalloon = GameObject.FindObjectOfType<AiDataBalloon>();
        myBrain = GetComponent<Brain>();
        agent = GetComponent<NavMeshAgent>();
        balloonIndexData = GetComponent<BalloonIndex>();
        onRevive = OnPlayerRevive;
    }

    protected override void Start()
    {
        SetRig(RigMode.Disabled);
        disabledPuppetRig = true;
        var player = AiManager.Instance._playerBrain;
        playerIndexData = player?.GetComponent<BalloonIndex>();
        if (player != null)
        {
            var to = player.Transform.Position - Transform.Position;
            to.Y = 0f;
            // With the height removed the figure turns without tilting; a player straight above or
            // below leaves almost no length, and normalizing zero would give NaN, so the rotation
            // stays.
            if (to.LengthSquared() > 1e-6f) Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
        }
        GameEvents.Instance.PlayerReviveEvent += onRevive;
    }

    /// <summary>
    /// Otherwise Step would go on comparing with the brain found in Start.
    /// </summary>
    private void OnPlayerRevive(Brain revived) => playerIndexData = revived.GetComponent<BalloonIndex>();

    private void SetRig(RigMode mode)
    {
        var rig = myBrain?.PuppetRig;
        if (rig != null) rig.Mode = mode;
    }

    public override void ApplyActions() => deciding = StartRoutine(Decide());

    private IEnumerator Decide()
    {
        yield return startDelay;
        while (myBrain != null && !myBrain.Dead)
        {
            // a step that found the opponent ahead skips a frame
            if (Step()) yield return null;
            yield return null;
        }
    }

    /// <summary>One decision; true when the opponent is ahead of the player and waits.</summary>
    public bool Step()
    {
        if (myActions == null || balloonIndexData == null || playerIndexData == null) return false;
        int b = balloonIndexData.currentBalloon, p = playerIndexData.currentBalloon;
        if (b > p)
        {
            myActions.MyState = AiState.Special;
            myActions.run = 0;
            return true;
        }
        // The flag lets the rig be woken once instead of having its mode set again on each step.
        if (disabledPuppetRig)
        {
            disabledPuppetRig = false;
            SetRig(RigMode.Active);
        }
        var player = AiManager.Instance._playerBrain;
        myActions.run = 1;
        if (b == p)
        {
            Follow(player);
            return false;
        }
        // Adds one frame's time, so it counts true only while Step runs once a frame.
        timerToDie += Time.DeltaTime;
        targetSpring = _dataBalloon?.GetCurrentSpring(b);
        if (targetSpring != null)
        {
            myActions.MyState = AiState.Special;
            myActions.myMove?.MoveToTarget(targetSpring);
        }
        else Follow(player);
        // Without a spring it fights on, but the time behind still counts.
        return false;
    }

    private void Follow(Brain? target)
    {
        myActions!.MyState = AiState.Following;
        myActions.currentTarget = target;
    }

    public void Update()
    {
        if (timerToDie > BehindLimit && myBrain != null && !myBrain.Dead) myBrain.FallOff();
    }

    /// <summary>Stops deciding and heads for the nearest reachable spring; with none, fights on.</summary>
    public void GoToFinalBalloon()
    {
        // Stopped first, or the next Step would overwrite the state set here.
        StopRoutine(deciding);
        if (myActions != null) myActions.MyState = AiState.Special;
        GoToNextBalloon();
    }

    private void GoToNextBalloon()
    {
        var path = agent != null ? AiSpringJump.instance?.FindClosestSpring(agent) : null;
        if (path != null && agent != null)
        {
            agent.SetPath(path);
            return;
        }
        if (myActions != null) myActions.MyState = AiState.Following;
        // The restarted routine waits out the start delay again before its first step.
        deciding = StartRoutine(Decide());
    }
}

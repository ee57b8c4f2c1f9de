/*
 * Runs an opponent's behaviour through a cached delegate: setting MyState picks the action, and
 * Update invokes it each frame to drive the mover. Both actions return early while throwing is
 * set, so a throw holds them off until Throwing or AiBrain clears the flag. CurrentAction starts
 * null, so Update does nothing until an action is chosen.
 */
using RagBrawl.Engine;

namespace RagBrawl.Game.Ai;

/// <summary>
/// An opponent's small decision machine: its state and target, turned each frame into a call on its mover.
/// </summary>
public sealed class AiActions : Behaviour, IUpdate
{
    public const float NoTargetPatience = 3f;

    public AiState myState = AiState.HangingAround;
    public Action? CurrentAction;
    public int run;
    public bool grabbedEnemy;
    public Brain? myBrain;
    public float noTargetTimer;
    public bool throwing;
    public Brain? currentTarget;
    public AiMove? myMove;

    private Action? followAction, hangAroundAction;
    private AiProgressWatch? progressWatch;

    public AiState MyState
    {
        get => myState;
        set
        {
            myState = value;
            ChooseAction();
        }
    }

    public bool GrabbedEnemy
    {
        get => grabbedEnemy;
        set
        {
            grabbedEnemy = value;
            Throwing = value;
        }
    }

    public bool Throwing
    {
        get => throwing;
        set
        {
            throwing = value;
            if (value) myMove?.GoOnThrowingMoves();
            else myMove?.StopThrowingMoves();
        }
    }

    protected override void Awake()
    {
        myBrain = GetComponent<Brain>();
        myMove = GetComponent<AiMove>();
        progressWatch = GetComponent<AiProgressWatch>();
        // AiBrain multiplies this by its WalkSpeed, so 1 gives a move speed of 5.
        run = 1;
        followAction = FollowAction;
        hangAroundAction = HangAroundAction;
    }

    /// <summary>
    /// Special leaves the previous delegate in place, since Update returns before invoking it. Once
    /// the round is over the delegate no longer changes, whatever state is set.
    /// </summary>
    public void ChooseAction()
    {
        if (GameEvents.Instance.RoundIsOver) return;
        if (myState == AiState.Following) CurrentAction = followAction;
        else if (myState == AiState.HangingAround) CurrentAction = hangAroundAction;
    }

    public void Update()
    {
        if (myState == AiState.Special) return;
        CurrentAction?.Invoke();
    }

    public void HangAroundAction()
    {
        if (throwing) return;
        if (grabbedEnemy)
        {
            throwing = true;
            myMove?.GoOnThrowingMoves();
            return;
        }
        myMove?.HangAround();
    }

    public void FollowAction()
    {
        if (throwing) return;
        var target = currentTarget;
        // A dead, destroyed or inactive target counts as none and falls through to the timer.
        if (target != null && !target.IsDestroyed && !target.Dead && target.GameObject.ActiveInHierarchy)
        {
            if (grabbedEnemy)
            {
                throwing = true;
                myMove?.GoOnThrowingMoves();
            }
            else if (progressWatch == null || !progressWatch.Steer(target)) myMove?.MoveToTarget(target.Transform);
            return;
        }
        // Frames without a target add up; past 3 seconds the player becomes the target, and if
        // that brain is dead too, another 3 seconds pass before the next try.
        noTargetTimer += Time.DeltaTime;
        if (noTargetTimer > NoTargetPatience)
        {
            noTargetTimer = 0f;
            currentTarget = AiManager.InstanceOrNull?.GetPlayerBrainAsTarget();
        }
    }
}

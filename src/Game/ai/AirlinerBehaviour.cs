using System.Collections;
using System.Numerics;
using RagBrawl.Engine;

namespace RagBrawl.Game.Ai;

/// <summary>
/// An opponent on the airliner: in the player's area it fights the player; on a wing away from the player it
/// runs for that wing's spring, which throws it back onto the fuselage; from the fuselage it heads for the player.
/// </summary>
public sealed class AiSpecialAirbus : AiSpecialActions
{
    public const float StartDelaySeconds = 1f;
    /// <summary>How long the decisions may stay switched off (a launch switches them off) before they come back.</summary>
    public const float DisabledPatience = 2f;

    public AiActions? myActions;
    public Brain? myBrain;
    public AiPhsysicalMove? myMove;
    public AiDataAirbus? _dataAirbus;
    public AirbusChild? myAirbusChild;
    public float timer;
    public WaitForSeconds startDelay = new(StartDelaySeconds);

    private Routine? deciding;
    private Action<Brain>? onRevive;

    protected override void Awake()
    {
        myActions = GetComponent<AiActions>();
        myBrain = GetComponent<Brain>();
        myMove = GetComponent<AiPhsysicalMove>();
        myAirbusChild = GetComponent<AirbusChild>();
        _dataAirbus ??= GameObject.FindObjectOfType<AiDataAirbus>();
    }

    protected override void Start()
    {
        onRevive = OnPlayerRevive;
        GameEvents.Instance.PlayerReviveEvent += onRevive;
    }

    public override void ApplyActions()
    {
        StopRoutine(deciding);
        deciding = StartRoutine(Decide());
    }

    private IEnumerator Decide()
    {
        yield return startDelay;
        while (myBrain != null && !myBrain.Dead)
        {
            Step(Time.DeltaTime);
            yield return null;
        }
    }

    /// <summary>One decision, <paramref name="dt"/> seconds after the last.</summary>
    public void Step(float dt)
    {
        if (myActions == null || myAirbusChild == null || _dataAirbus == null) return;
        if (!myActions.Enabled)
        {
            timer += dt;
            if (timer <= DisabledPatience) return;
            myActions.Enabled = true;
        }
        timer = 0f;
        if (_dataAirbus.OnSameArea(myAirbusChild))
        {
            myActions.MyState = AiState.Following;
            myActions.currentTarget = AiManager.Instance._playerBrain;
            return;
        }
        var goal = _dataAirbus.GetSpringTarget(myAirbusChild.Area);
        GoTo(goal);
        // the wander walk stops pushing 3.5 units short of its marker, so the last stretch onto a spring is walked
        // straight (never in flight: the launch owns the velocity then)
        if (myAirbusChild.Area != AirBusArea.airbusArea.middle && myMove != null && myMove.Enabled && myBrain != null && myBrain.IsStanding
            && Vector3.Distance(Transform.Position, goal) < AiPhsysicalMove.StopDistance)
            myMove.WalkTo(goal);
    }

    private void GoTo(Vector3 point)
    {
        if (myActions == null || myMove?.hangoutTarget == null) return;
        myActions.MyState = AiState.HangingAround;
        myMove.hangoutTarget.Position = point;
    }

    private void OnPlayerRevive(Brain player)
    {
        if (myAirbusChild == null || _dataAirbus == null || myMove?.hangoutTarget == null) return;
        // whichever hears of the revive first, the spring target is the revived player's
        _dataAirbus.TakePlayer(player);
        myMove.hangoutTarget.Position = _dataAirbus.GetSpringTarget(myAirbusChild.Area);
    }
}

using System.Collections;
using RagBrawl.Engine;

namespace RagBrawl.Game.Ai;

/// <summary>
/// The silo opponents' rule: fight someone on the same silo top when two or three stand on it, otherwise walk to
/// the top's spring and jump on to the next silo.
/// </summary>
public sealed class AiSpecialSilo : AiSpecialActions
{
    public const float StartDelay = 0.5f;

    /// <summary>The top this opponent last stepped onto; set by the top's trigger.</summary>
    public AiBaloon? BalloonData;
    public Brain? currentTarget;
    public BalloonIndex? balloonIndexData;
    public AiActions? myActions;
    public Brain? myBrain;
    public AiPhsysicalMove? myMove;
    public WaitForSeconds startDelay = new(StartDelay);

    private Routine? deciding;

    protected override void Awake()
    {
        myActions = GetComponent<AiActions>();
        myBrain = GetComponent<Brain>();
        myMove = GetComponent<AiPhsysicalMove>();
        balloonIndexData = GetComponent<BalloonIndex>();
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
            if (BalloonData == null)
            {
                // nowhere yet: look again two frames later
                yield return null;
                yield return null;
                continue;
            }
            Step(BalloonData);
            yield return null;
        }
    }

    /// <summary>One decision: follow the top's target, or with none go to the top's spring.</summary>
    public void Step(AiBaloon top)
    {
        if (myActions == null || myBrain == null) return;
        currentTarget = top.GetTarget(myBrain);
        if (currentTarget != null)
        {
            myActions.MyState = AiState.Following;
            myActions.currentTarget = currentTarget;
            return;
        }
        var spring = top.GetSpring();
        if (spring == null) return;
        myActions.MyState = AiState.HangingAround;
        if (myMove?.hangoutTarget != null) myMove.hangoutTarget.Position = spring.Position;
    }
}

using System.Collections;
using RagBrawl.Engine;

namespace RagBrawl.Game.Ai;

/// <summary>
/// The area level's opponents: they fight someone in their own ground area, and make for the area's spring when
/// there is nobody to fight or the monster is after them.
/// </summary>
public sealed class AiSpecialTargetArea : AiSpecialActions
{
    public AiActions? myActions;
    public Brain? myBrain;
    public AiPhsysicalMove? myMove;
    public AiSpecialCyclops? _specialCyclops;
    public Brain? targetBrain;
    public WaitForSeconds startDelay = new(1f);

    private readonly WaitForSeconds second = new(1f);

    protected override void Awake()
    {
        myActions = GetComponent<AiActions>();
        myBrain = GetComponent<Brain>();
        myMove = GetComponent<AiPhsysicalMove>();
        _specialCyclops = GetComponent<AiSpecialCyclops>();
    }

    public override void ApplyActions()
    {
        StartRoutine(Retarget());
        StartRoutine(Decide());
    }

    private static bool Gone(Brain? b) => b == null || b.IsDestroyed || b.Dead;

    // once a second: a target that left the area is dropped for one inside it
    private IEnumerator Retarget()
    {
        yield return startDelay;
        while (myBrain != null && !myBrain.Dead)
        {
            var areas = AiAreaData.Instance;
            if (Gone(targetBrain) || areas.TargetNotInSameArea(myBrain, targetBrain!)) targetBrain = areas.GetTargetInArea(myBrain);
            yield return second;
        }
    }

    private IEnumerator Decide()
    {
        yield return startDelay;
        while (myBrain != null && !myBrain.Dead)
        {
            Step();
            yield return null;
        }
    }

    public void Step()
    {
        if (myActions == null || myBrain == null) return;
        var areas = AiAreaData.Instance;
        if (Gone(targetBrain)) targetBrain = areas.GetTargetInArea(myBrain);
        if (_specialCyclops != null && _specialCyclops.InDanger) GoTo(areas);
        if (Gone(targetBrain))
        {
            GoTo(areas);
            return;
        }
        myActions.MyState = AiState.Following;
        myActions.currentTarget = targetBrain;
    }

    private void GoTo(AiAreaData areas)
    {
        myActions!.MyState = AiState.HangingAround;
        if (myMove?.hangoutTarget != null) myMove.hangoutTarget.Position = areas.GetAreaSpring(myBrain!);
    }
}

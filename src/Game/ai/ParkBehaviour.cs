using System.Collections;
using RagBrawl.Engine;

namespace RagBrawl.Game.Ai;

/// <summary>The carousel level's opponents: each goes after the brain the scene gave it, and after the player once that one is gone.</summary>
public sealed class AiSpecialPark : AiSpecialActions
{
    public AiActions? myActions;
    public Brain? myBrain;
    public Brain? targetBrain;
    public Rigidbody? rb;
    public WaitForSeconds startDelay = new(1f);

    protected override void Awake()
    {
        myActions = GetComponent<AiActions>();
        myBrain = GetComponent<Brain>();
        rb = GetComponent<Rigidbody>();
    }

    public override void ApplyActions() => StartRoutine(Decide());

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
        if (myActions == null) return;
        // a target that died leaves the opponent standing over the body for good: it turns on the player instead
        if (targetBrain == null || targetBrain.Dead) targetBrain = AiManager.Instance._playerBrain;
        myActions.MyState = AiState.Following;
        myActions.currentTarget = targetBrain;
    }
}

using System.Collections;
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Puppet;

namespace RagBrawl.Game.Ai;

/// <summary>
/// An opponent on the train: it waits, a stiff figure, on a roof ahead of the player; on the player's roof it
/// comes alive and fights; on a roof behind it runs for that roof's spring to catch up.
/// </summary>
public sealed class AiSpecialTrain : AiSpecialActions
{
    public const float StartDelaySeconds = 1f;

    public AiActions? myActions;
    public Brain? myBrain;
    public AiPhsysicalMove? myMove;
    public WagonChild? myWagonChild;
    public bool disabledPuppetRig = true;
    public WaitForSeconds startDelay = new(StartDelaySeconds);

    private Routine? deciding;

    protected override void Awake()
    {
        myActions = GetComponent<AiActions>();
        myBrain = GetComponent<Brain>();
        myMove = GetComponent<AiPhsysicalMove>();
        myWagonChild = GetComponent<WagonChild>();
    }

    protected override void Start()
    {
        // a figure ahead of the player is pure animation until the player comes near
        if (disabledPuppetRig && myBrain?.PuppetRig != null) myBrain.PuppetRig.Mode = RigMode.Disabled;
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
            if (Step()) yield return null;
            yield return null;
        }
    }

    /// <summary>One decision; true when the opponent is ahead of the player and the next one may wait a frame longer.</summary>
    public bool Step()
    {
        var data = AiDataTrain.Instance;
        if (myActions == null || myWagonChild == null) return false;
        int wagon = myWagonChild.CurrentWagonIndex;
        // a stiff figure knocked over (by a body thrown onto its roof, say) falls as a rag-doll, wherever it stands
        if (disabledPuppetRig && myBrain != null && myBrain.IsUnpinned) WakeRig();
        if (data.IsAiAheadOfPlayer(wagon))
        {
            myActions.MyState = AiState.Special;
            myActions.run = 0;
            return true;
        }
        if (disabledPuppetRig) WakeRig();
        myActions.run = 1;
        var spring = data.IsAiOnSameRoof(wagon) ? null : data.GetRoofSpring(wagon);
        if (spring == null || myMove?.hangoutTarget == null)
        {
            myActions.MyState = AiState.Following;
            myActions.currentTarget = AiManager.Instance._playerBrain;
            return false;
        }
        myActions.MyState = AiState.HangingAround;
        var pad = spring.Position;
        myMove.hangoutTarget.Position = pad;
        // the wander walk stops pushing 3.5 units short of its marker and our movers coast only a little way,
        // so the last stretch onto the pad is walked straight (never in flight: the launch owns the velocity then)
        if (myMove.Enabled && myBrain != null && myBrain.IsStanding && Vector3.Distance(Transform.Position, pad) < AiPhsysicalMove.StopDistance)
            myMove.WalkTo(pad);
        return false;
    }

    private void WakeRig()
    {
        disabledPuppetRig = false;
        if (myBrain?.PuppetRig != null) myBrain.PuppetRig.Mode = RigMode.Active;
    }
}

using System.Collections;
using RagBrawl.Engine;

namespace RagBrawl.Game.Ai;

/// <summary>The switch of an opponent's navigation agent, as the brain and the manager see it.</summary>
public interface INavAgentSwitch
{
    bool IsEnabled { get; }
    void SetEnabled(bool enabled);
}

/// <summary>
/// An opponent's mover: carries out what its decision component wants (follow, wander, spin and throw).
/// </summary>
public abstract class AiMove : Behaviour
{
    public const float SpinDegreesPerSecond = 300f;
    public const float MinSpinSeconds = 1f, MaxSpinSeconds = 4f;

    protected Brain? moverBrain;

    // the agent's walking speed when the throw began; a throw must not slow the walker down for good
    private float speedBeforeThrow = -1f;

    public abstract void GoOnThrowingMoves();
    public abstract void StopThrowingMoves();
    public abstract void HangAround();
    public abstract void MoveToTarget(Transform targetTransform);
    public abstract void FindSpecialRoute(System.Numerics.Vector3 TargetPoint);

    /// <summary>Walks toward a point for the moment, outside the decision states (stepping aside when stuck).</summary>
    public virtual void WalkTo(System.Numerics.Vector3 point) { }

    /// <summary>The navigation agent's switch; none for movers that walk without the navigation mesh.</summary>
    public virtual INavAgentSwitch? AgentLink => null;

    /// <summary>The last drawn spin time, for whoever watches the manoeuvre.</summary>
    public float spinTime;

    protected void RememberSpeed(RagBrawl.Engine.Navigation.NavMeshAgent? agent)
    {
        if (agent != null && speedBeforeThrow < 0f) speedBeforeThrow = agent.Speed;
    }

    protected void RestoreSpeed(RagBrawl.Engine.Navigation.NavMeshAgent? agent)
    {
        if (agent != null && speedBeforeThrow >= 0f) agent.Speed = speedBeforeThrow;
        speedBeforeThrow = -1f;
    }

    /// <summary>Waits a frame, spins on the spot for 1 to 4 s, then throws what the brain holds.</summary>
    protected IEnumerator SpinAndThrow(Rigidbody? stopFirst)
    {
        yield return null;
        if (stopFirst != null) stopFirst.Velocity = System.Numerics.Vector3.Zero;
        spinTime = GameRandom.Range(MinSpinSeconds, MaxSpinSeconds);
        float t = 0f;
        var brain = moverBrain ??= GetComponent<Brain>();
        while (spinTime >= t)
        {
            if (brain != null)
                brain.Transform.Rotate(brain.Transform.Up, SpinDegreesPerSecond * Time.DeltaTime, true);
            t += Time.DeltaTime;
            yield return null;
        }
        brain?.Throw();
    }
}

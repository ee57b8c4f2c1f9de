namespace RagBrawl.Engine;

/// <summary>Engine code that must act on Jitter right before each step (servo targets, kinematic poses).</summary>
internal interface IPhysicsStepListener
{
    /// <summary>Runs after pending shapes and joints are built, before transforms and forces are pushed into Jitter.</summary>
    void BeforePhysicsStep(float deltaTime);
}

public sealed partial class PhysicsWorld
{
    private readonly List<IPhysicsStepListener> stepListeners = new();

    internal void AddStepListener(IPhysicsStepListener listener)
    {
        if (!stepListeners.Contains(listener)) stepListeners.Add(listener);
    }

    internal void RemoveStepListener(IPhysicsStepListener listener) => stepListeners.Remove(listener);

    private void RunStepListeners(float deltaTime)
    {
        for (int i = 0; i < stepListeners.Count; i++)
        {
            try { stepListeners[i].BeforePhysicsStep(deltaTime); }
            catch (Exception e) { Runtime.ReportException(e, stepListeners[i].GetType().Name); }
        }
    }

    /// <summary>A fresh group number for <see cref="SetCollisionGroup"/>.</summary>
    internal int NewCollisionGroup() => Runtime.Ids.NextCollisionGroup();

    /// <summary>Bodies in the same non-zero group stop colliding with each other; 0 leaves the body out of every group.</summary>
    internal void SetCollisionGroup(Rigidbody body, int group)
    {
        if (body.CollisionGroup == group) return;
        body.CollisionGroup = group;
        refilter = true;
    }
}

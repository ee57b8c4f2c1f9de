namespace RagBrawl.Engine;

/// <summary>
/// The counters that number things within one runtime. They live here rather than in statics so that a fresh
/// runtime numbers everything from the start again: two seeded runs in one process match a run in a new process.
/// </summary>
public sealed class RuntimeIds
{
    private int collider;
    private int collisionGroup;
    private uint particleSeed = 0x9E3779B9u;
    private long cameraStamp;

    internal int NextCollider() => ++collider;

    internal int NextCollisionGroup() => ++collisionGroup;

    internal uint NextParticleSeed() => (particleSeed += 0x6D2B79F5u) | 1u;

    internal long NextCameraStamp() => ++cameraStamp;

    /// <summary>Goes up whenever a rig is enabled: a puppet that lost its rig searches again only after that.</summary>
    internal int RigGeneration { get; private set; }

    internal void RigEnabled() => RigGeneration++;
}

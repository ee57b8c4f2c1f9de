using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Effects;

/// <summary>The result menu's falling coins: each coin that lands puffs one particle of the coin background effect.</summary>
public sealed class ResultMenuVFX : Behaviour
{
    public ParticleSystem? system;
    public ParticleSystem? coinBackgroundVFX;

    private Action<ParticleSystem, Vector3>? collided;

    protected override void Awake()
    {
        system ??= GetComponent<ParticleSystem>();
        collided = OnParticleCollision;
    }

    protected override void OnEnable()
    {
        if (system != null) system.ParticleCollided += collided;
    }

    protected override void OnDisable()
    {
        if (system != null) system.ParticleCollided -= collided;
    }

    private void OnParticleCollision(ParticleSystem _, Vector3 at) => coinBackgroundVFX?.Emit(1);
}

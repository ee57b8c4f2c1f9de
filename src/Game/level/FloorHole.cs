using System.Collections;
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Level;

/// <summary>One fire hole: 3 s of smoke as a warning, then 2 s of fire with its death collider on.</summary>
public sealed class FloorHole : Behaviour
{
    public ParticleSystem? smoke;
    public ParticleSystem? fire;
    public GameObject? deathCollider;
    public WaitForSeconds smokeWarningDelay = new(3f);
    public WaitForSeconds fireDeathDelay = new(2f);

    private Routine? sequence;

    protected override void Awake() => deathCollider?.SetActive(false);

    public void ActivateFireHole()
    {
        // a hole asked again while still busy starts over rather than running two sequences at once
        StopRoutine(sequence);
        sequence = StartRoutine(FireSpitSequence());
    }

    public IEnumerator FireSpitSequence()
    {
        fire?.Stop();
        deathCollider?.SetActive(false);
        smoke?.Play();
        yield return smokeWarningDelay;
        smoke?.Stop();
        fire?.Play();
        deathCollider?.SetActive(true);
        yield return fireDeathDelay;
        fire?.Stop();
        deathCollider?.SetActive(false);
        sequence = null;
    }

    /// <summary>True while the hole burns and kills.</summary>
    public bool Burning => deathCollider != null && deathCollider.ActiveSelf;
}

using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Level;

/// <summary>
/// A jet engine's intake: a character that reaches its trigger is swallowed, bursts and vanishes at once; a kill
/// of someone the player handled last counts for the engine missions.
/// </summary>
public sealed class JetEngine : Behaviour, ITriggerEnter
{
    public ParticleSystem? explosionVfx;

    public void OnTriggerEnter(Collider other)
    {
        if (HazardRules.RoundOver) return;
        var brain = other.GetComponent<Brain>();
        if (brain == null || brain.Dead) return;
        Swallow(brain);
    }

    public void Swallow(Brain victim)
    {
        HazardRules.ForgetPuppet(victim);
        var at = victim.Transform.Position;
        // who handled the body is judged before its carrier lets go of it
        bool byPlayer = HazardRules.KilledByPlayer(victim);
        victim.liftedByThis?.Throw();
        victim.Dead = true;
        VfxManager.InstanceOrNull?.PlayCrusherVfx(at, explosionVfx);
        victim.Root.GameObject.SetActive(false);
        if (byPlayer) HazardRules.Report(Mission.DailyEnemyIntoEngine, Mission.WeeklyEnemyIntoEngine);
        SoundManager.instance?.PlayJuicyDeath(at);
    }
}

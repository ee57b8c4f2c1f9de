using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Level;

/// <summary>
/// An airliner's engine: a character that reaches its intake is shredded and vanishes at once, the jet stream
/// stops for a few seconds while blood sprays, then runs again. A kill of someone the player handled last counts
/// for the engine missions.
/// </summary>
public sealed class PlaneEngine : Behaviour, ITriggerEnter
{
    public const float RestartSeconds = 5f;

    public ParticleSystem? explosionVfx;
    public ParticleSystem? booldShedVfx;
    public ParticleSystem? engineVfx;

    private Action? restart;

    protected override void Awake() => restart = ActiveJetVfx;

    protected override void Start() => engineVfx?.Play();

    public void OnTriggerEnter(Collider other)
    {
        if (HazardRules.RoundOver) return;
        var brain = other.GetComponent<Brain>();
        if (brain == null || brain.Dead) return;
        Shred(brain, other.Transform);
    }

    public void Shred(Brain victim, Transform at)
    {
        var where = at.Position;
        if (explosionVfx != null) explosionVfx.Transform.Position = where;
        engineVfx?.Stop();
        explosionVfx?.Play();
        booldShedVfx?.Play();
        // who handled the body is judged before its carrier lets go of it
        if (HazardRules.KilledByPlayer(victim)) HazardRules.Report(Mission.DailyEnemyIntoEngine, Mission.WeeklyEnemyIntoEngine);
        victim.liftedByThis?.Throw();
        victim.Dead = true;
        victim.Root.GameObject.SetActive(false);
        SoundManager.instance?.PlayJuicyDeath(where);
        HazardRules.ForgetPuppet(victim);
        Invoke(restart!, RestartSeconds);
    }

    /// <summary>The blood stops and the jet stream runs again.</summary>
    public void ActiveJetVfx()
    {
        booldShedVfx?.Stop();
        engineVfx?.Play();
    }
}

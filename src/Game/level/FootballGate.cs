using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Level;

/// <summary>The football goal: a character that goes in is swallowed for good, and a goal scored with an opponent the player threw counts for the missions.</summary>
public sealed class FootballGate : Behaviour, ITriggerEnter
{
    public ParticleSystem? goalVfx;
    public Brain? playerBrain;

    protected override void Start() => playerBrain = GameEvents.Instance.playerBrain;

    public void OnTriggerEnter(Collider other)
    {
        // a downed or thrown character's own object moves to the grabbed-character layer; it still goes in
        int layer = other.GameObject.Layer;
        if (layer != GameLayers.Character && layer != GameLayers.GrabbedCharacter) return;
        var brain = other.GetComponent<Brain>();
        if (brain == null || brain.Dead || HazardRules.RoundOver) return;
        // the player of this moment: the revived clone after a revive
        playerBrain = HazardRules.Player ?? playerBrain;
        if (playerBrain != null && brain != playerBrain && brain.myKiller == playerBrain)
            HazardRules.Report(Mission.DailyEnemyIntoGoal, Mission.WeeklyEnemyIntoGoal);
        if (goalVfx != null)
        {
            goalVfx.Transform.Position = brain.Transform.Position;
            goalVfx.Play();
        }
        var sphere = brain.GetComponent<SphereCollider>();
        if (sphere != null) GameObject.Destroy(sphere);
        var grabbable = brain.GetComponent<GrabbableObject>();
        if (grabbable != null) GameObject.Destroy(grabbable);
        if (brain.Jointed) brain.liftedByThis?.Throw();
        // a carrier that goes in drops what it carries, or that body would hang on a hand that is gone
        if (brain.Grabbing) brain.Throw();
        if (brain != playerBrain) HazardRules.ForgetPuppet(brain);
        var at = brain.Transform.Position;
        brain.Dead = true;
        brain.Root.GameObject.SetActive(false);
        SoundManager.instance?.PlayJuicyDeath(at);
    }
}

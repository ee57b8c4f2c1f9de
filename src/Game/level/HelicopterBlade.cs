using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Level;

/// <summary>
/// A helicopter's turning rotor: a character that reaches its trigger is cut down on the spot and vanishes; a kill
/// of someone the player handled last counts for the helicopter missions.
/// </summary>
public sealed class HelicopterBlade : Behaviour, ITriggerEnter
{
    public Vector3 vfxDir = Vector3.UnitY;
    public ParticleSystem? myCrushVfx;
    public PlayerBrain? playerBrain;

    protected override void Awake()
    {
        if (myCrushVfx != null && vfxDir.LengthSquared() > 0f)
            myCrushVfx.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(vfxDir), MathF.Abs(vfxDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        playerBrain = GameObject.FindObjectOfType<PlayerBrain>();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (HazardRules.RoundOver) return;
        var brain = other.GetComponent<Brain>();
        if (brain == null || brain.Dead) return;
        Death(brain);
    }

    public void Death(Brain crushedBrain)
    {
        HazardRules.ForgetPuppet(crushedBrain);
        // end a slow-motion spell, but never wake a world frozen for the revive panel
        if (Time.TimeScale > 0f) Time.TimeScale = 1f;
        var at = crushedBrain.Transform.Position;
        VfxManager.InstanceOrNull?.PlayCrusherVfx(at, myCrushVfx);
        // the kill is judged by who handled the body before it dies and its carrier lets go
        bool byPlayer = HazardRules.KilledByPlayer(crushedBrain);
        crushedBrain.liftedByThis?.Throw();
        crushedBrain.Dead = true;
        crushedBrain.Root.GameObject.SetActive(false);
        SoundManager.instance?.PlayJuicyDeath(at);
        if (byPlayer) HazardRules.Report(Mission.DailyEnemyIntoHelicopter, Mission.WeeklyEnemyIntoHelicopter);
    }
}

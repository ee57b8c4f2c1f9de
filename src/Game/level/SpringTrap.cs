/*
 * Launches a character that touches the plate, then keeps the plate inactive until the launch
 * routine has run its course. OnCollisionStay picks the character and raises the activated flag,
 * ForceUp throws it with a force from DrawForce, and the same routine lowers the flag after its
 * wait. Because of that flag, one launch runs at a time.
 */
using System.Collections;
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Audio;
using RagBrawl.Engine.Rendering;
using RagBrawl.Engine.Tweening;

namespace RagBrawl.Game.Level;

/// <summary>A plate in the floor that flings a character up and keeps it down until the plate re-arms 1.5 s later.</summary>
public sealed class SpringTrap : Behaviour, ICollisionStay, ISoundSource
{
    public const float ReArmSeconds = 1.5f;
    public const float PlateHeight = 10f;

    public ParticleSystem? vfx;
    public bool activated;
    public WaitForSeconds delayBeforeReActivation = new(ReArmSeconds);
    public AudioSource? source { get; set; }

    protected override void Awake()
    {
        var rb = GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
        // Kinematic, so impacts do not push the plate and the tween in ForceUp is what moves it.
        rb.IsKinematic = true;
        var joint = GetComponent<ConfigurableJoint>();
        if (joint != null) GameObject.Destroy(joint);
        source = GameObject.AddComponent<AudioSource>();
        SoundManager.instance?.AcceptSubscribtion(this);
    }

    public void OnCollisionStay(Collision collision)
    {
        if (activated || HazardRules.RoundOver) return;
        if (!BrainFinder.HasBrain(collision.Transform)) return;
        var brain = BrainFinder.FindBrainByRoot(collision.Transform);
        if (brain == null || brain.Jointed || brain.Dead) return;
        if (HazardRules.KilledByPlayer(brain)) HazardRules.Report(Mission.DailyEnemyIntoTrap, Mission.WeeklyEnemyIntoTrap);
        // Raised before the routine starts, so further contacts during the wait, from this
        // character or another, are ignored.
        activated = true;
        StartRoutine(ForceUp(brain));
    }

    /// <summary>The upward part is drawn from [10, 15] against sideways parts of at most 10, so it always dominates.</summary>
    public static Vector3 DrawForce()
    {
        var r = GameRandom.InsideUnitSphere;
        // Normalizing keeps only the direction, so the force is exactly as long as strength: (6,
        // 12, 0) becomes about (0.45, 0.89, 0), and strength 10 gives (4.5, 8.9, 0).
        var direction = Vector3.Normalize(new Vector3(10f * r.X, GameRandom.Range(10f, 15f), 10f * r.Z));
        int strength = GameRandom.Range(5, 15);
        return direction * strength;
    }

    public IEnumerator ForceUp(Brain brain)
    {
        var force = DrawForce();
        brain.SetUnpin();
        brain.Jump(force, false);
        if (vfx != null)
        {
            var at = brain.Transform.Position;
            vfx.Transform.Position = new Vector3(at.X, Transform.Position.Y, at.Z);
            vfx.Play();
        }
        SoundManager.instance?.PlayRandomSpringTrap(source);
        Tweens.MoveLocalY(Transform, PlateHeight, ReArmSeconds).SetEase(Ease.Punch);
        yield return delayBeforeReActivation;
        // The character may have died during the wait, so its state is asked for again here.
        if (brain.IsAlive()) brain.SetOnSpringTrap();
        activated = false;
    }
}

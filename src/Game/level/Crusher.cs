/*
 * Spins its transform every frame and, on contact, pins the touching body part to a kinematic
 * anchor parented to the crusher, so the spin carries the character round. OnCollisionEnter first
 * strips what lets the character be grabbed, then settles who gets the credit and starts
 * WaitForDeath, which kills and hides it. Characters already stuck or dead are ignored, as is
 * contact after the round is over.
 */
using System.Collections;
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Audio;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Level;

/// <summary>
/// A turning crusher: the body part that touches it is fixed to it, the character is carried round and dies
/// 2.3 s later (sooner when carried below height -2), then disappears.
/// </summary>
public sealed class Crusher : Behaviour, IUpdate, ICollisionEnter, ISoundSource
{
    public const int CrushSoundIndex = 3;
    public const float DeathDelay = 2.3f;
    public const float DeathHeight = -2f;

    public int dir = 1;
    public float speed = 50f;
    public Vector3 vfxDir = Vector3.UnitY;
    public ParticleSystem? myCrushVfx;
    public PlayerBrain? playerBrain;
    public AudioSource? source { get; set; }

    protected override void Awake()
    {
        // A zero vfxDir is skipped because normalising it gives NaN. For a near-vertical one, such
        // as the default UnitY, the second direction becomes UnitZ so that the two are not
        // parallel.
        if (myCrushVfx != null && vfxDir.LengthSquared() > 0f)
            myCrushVfx.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(vfxDir), MathF.Abs(vfxDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        playerBrain = GameObject.FindObjectOfType<PlayerBrain>();
        source = GameObject.AddComponent<AudioSource>();
        SoundManager.instance?.AcceptSubscribtion(this);
    }

    public void Update()
    {
        // At speed 50 and dir 1, a frame of 0.02 s turns it 1 degree; dir -1 reverses that.
        // Multiplying on the right turns it about its own Z axis.
        float degrees = speed * dir * Time.DeltaTime;
        Transform.Rotation = Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (HazardRules.RoundOver) return;
        var brain = BrainFinder.FindBrain(collision.Collider.Transform);
        if (brain == null || brain.Stuck || brain.Dead) return;
        var bodyPart = collision.Rigidbody;
        if (bodyPart == null) return;

        var brainObject = brain.GameObject;
        GameObject.Destroy(brainObject.GetComponent<SphereCollider>());
        GameObject.Destroy(brainObject.GetComponent<GrabbableObject>());
        brain.MyGrabbableObject = null;
        HazardRules.ForgetPuppet(brain);
        if (brain.Jointed) brain.liftedByThis?.Throw();

        // Being a child of the crusher, the anchor follows its rotation, and being kinematic it is
        // not pulled away by the body's weight. It sits at the first contact point, or at the body
        // part's position when no contact is given.
        var anchor = new GameObject("CrusherAnchor", Transform);
        anchor.Transform.Position = collision.ContactCount > 0 ? collision.GetContact(0).Point : bodyPart.Position;
        anchor.AddComponent<SphereCollider>().Enabled = false;
        var anchorRb = anchor.AddComponent<Rigidbody>();
        anchorRb.IsKinematic = true;
        brain.StickToCrusher(bodyPart, anchorRb);

        // the player is not credited for being crushed himself
        var player = HazardRules.Player;
        // With no current player, myKiller is cleared to null and no mission is reported.
        if (player != brain)
        {
            brain.myKiller = player;
            if (player != null) HazardRules.Report(Mission.DailyEnemyIntoCrusher, Mission.WeeklyEnemyIntoCrusher);
        }
        StartRoutine(WaitForDeath(brain));
    }

    public IEnumerator WaitForDeath(Brain crushedBrain)
    {
        SoundManager.instance?.PlayOneShot(source, CrushSoundIndex);
        // end a slow-motion spell, but never wake a world frozen for the revive panel
        if (Time.TimeScale > 0f) Time.TimeScale = 1f;
        float timer = 0f;
        // Whichever limit comes first ends the wait: a character at height -2.1 after 0.5 s dies
        // then, not at 2.3 s.
        while (crushedBrain.IsAlive() && crushedBrain.Transform.Position.Y > DeathHeight && timer < DeathDelay)
        {
            timer += Time.DeltaTime;
            yield return null;
        }
        if (!crushedBrain.IsAlive()) yield break;
        VfxManager.Instance.PlayCrusherVfx(crushedBrain.Transform.Position, myCrushVfx);
        crushedBrain.Dead = true;
        yield return null;
        // Checked again because the character can be gone after the frame's wait; then there is
        // nothing to hide and no sound is played.
        if (!crushedBrain.IsAlive()) yield break;
        crushedBrain.Root.GameObject.SetActive(false);
        SoundManager.instance?.PlayJuicyDeath(crushedBrain.Transform.Position);
    }
}

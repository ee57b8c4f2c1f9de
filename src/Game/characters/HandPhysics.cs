/*
 * Turns a fist's collisions into damage. OnCollisionEnter looks for a body part on the struck
 * collider, TryHit applies the rules, and Strike deals the damage with its sound and effect and
 * starts a cool-down that Update ends. Start takes the owning brain from the MuscleCollision
 * beside it and picks the damage for a player or an opponent.
 */
using RagBrawl.Engine;
using RagBrawl.Engine.Audio;
using RagBrawl.Engine.Puppet;

namespace RagBrawl.Game.Characters;

/// <summary>A fist: deals damage when it strikes another character's body part fast enough.</summary>
public class HandPhysics : Behaviour, IUpdate, ICollisionEnter, ISoundSource
{
    public const float cooldown = 0.3f;
    public const float MinHitSpeed = 20f;
    public const int OpponentDamage = 60;

    public Brain? MyBrain;
    public PuppetRig? ownRig;
    public float timer;
    public bool onCoolDown;
    public int damagePower;
    public bool OnPlayerPunch;
    public AudioSource? source { get; set; }

    protected override void Awake()
    {
        source = GameObject.AddComponent<AudioSource>();
        SoundManager.instance?.AcceptSubscribtion(this);
    }

    protected override void Start()
    {
        var mc = GetComponent<MuscleCollision>();
        // Without this marker MyBrain stays null and TryHit refuses every contact.
        if (mc == null) return;
        MyBrain = mc.myBrain;
        ownRig = GetComponentInParent<PuppetRig>();
        var triggers = MyBrain != null ? MyBrain.GetComponent<CharacterTriggers>() : null;
        // OnPlayerEvent has to be set before this Start runs, because the fist reads it, and the
        // upgrade stage, only here.
        if (triggers != null && triggers.OnPlayerEvent)
        {
            OnPlayerPunch = true;
            damagePower = PlayerDamage();
        }
        else damagePower = OpponentDamage;
    }

    /// <summary>The hit-power table at the saved upgrade stage (1 to 14, clamped).</summary>
    public static int PlayerDamage()
    {
        var data = GameData.instance;
        if (data == null) return 100;
        var table = data.hitPowerMultipliers;
        // Stages count from 1: stage 0 is raised to 1 and reads the first entry, and one past the
        // end reads the last. The table must not be empty, or Math.Clamp throws because its
        // minimum exceeds its maximum.
        int stage = Math.Clamp(data.GetHitPowerStage(), 1, table.Length);
        return table[stage - 1];
    }

    public void Update()
    {
        if (!onCoolDown) return;
        timer += Time.DeltaTime;
        if (timer > cooldown) onCoolDown = false;
    }

    public void OnCollisionEnter(Collision collision)
    {
        var part = collision.Collider.GetComponent<MuscleCollision>();
        if (part == null) return;
        // With no contact point reported, the fist's own position stands in for the effect.
        TryHit(part, collision.RelativeVelocity, collision.ContactCount > 0 ? collision.GetContact(0).Point : Transform.Position);
    }

    /// <summary>The hit rules for one contact with a body part; true when it dealt damage.</summary>
    public bool TryHit(MuscleCollision part, System.Numerics.Vector3 relativeVelocity, System.Numerics.Vector3 point)
    {
        if (onCoolDown || MyBrain == null || MyBrain.Grabbing || MyBrain.Jointed) return false;
        var victim = part.myBrain;
        if (victim == null || victim == MyBrain) return false;
        // Compares rigs as well as brains, so a part on the fist's own rig is refused even if it
        // names another brain.
        if (ownRig != null && part.GetComponentInParent<PuppetRig>() == ownRig) return false;
        // The speed must exceed the limit: (12, 0, 16) has length 20 and does not count.
        if (relativeVelocity.Length() <= MinHitSpeed) return false;
        if (!MyBrain.IsStanding || !victim.IsStanding) return false;
        Strike(victim, relativeVelocity, point);
        return true;
    }

    private void Strike(Brain victim, System.Numerics.Vector3 relativeVelocity, System.Numerics.Vector3 point)
    {
        SoundManager.instance?.PlayRandomPunch(source);
        if (OnPlayerPunch) Vibration.Instance.MediumVibrate();
        victim.GetHit(relativeVelocity, damagePower, true, OnPlayerPunch);
        VfxManager.Instance.PlayPunchVfx(MyBrain, point);
        // The timer and flag belong to this fist, so one landed blow does not hold back the other
        // hand.
        timer = 0f;
        onCoolDown = true;
    }
}

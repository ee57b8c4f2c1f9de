/*
 * Turns a character's physics contacts into actions on its brain. Trigger stay and exit events
 * maintain the list of puppets in sight, and Update reads that list to set or clear the punch
 * target and the hitting flag. Entering a zone can kill or unpin the character, while collisions
 * handle ground falls and blows from a carried body. The grab cool-down runs apart from this,
 * started by StartGrabCooldown and advanced in LateUpdate. DisabledTriggers silences the contact
 * handlers and Update, but not the cool-down.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Audio;
using RagBrawl.Engine.Puppet;

namespace RagBrawl.Game.Characters;

/// <summary>
/// A character's contacts: who stands in its sight volume and whether to punch, the grab cool-down, death and
/// confusion zones, falls on the ground and the body blow of a carried character swung into a standing one.
/// </summary>
public sealed class CharacterTriggers : Behaviour, IUpdate, ILateUpdate, ITriggerStay, ITriggerExit, ITriggerEnter, ICollisionEnter, ISoundSource
{
    public const string IgnoredExitTag = "GameController";
    public const float SightCastRadius = 3.5f;
    public const float SightCastDistance = 5f;
    public const int BodyBlowDamage = 200;

    public Brain? myBrain;
    public readonly List<Puppet> puppetsInSight = new();
    public bool OnPlayerEvent;
    public bool DisabledTriggers;
    public RaycastHit sphereHit;
    public float timeSinceLastGrab;
    public Brain? otherBrain;
    public AudioSource? source { get; set; }
    public GrabbableObject? LastGrabbable;
    public Collider[] overlapedColliders = new Collider[4];

    // the grab cooldown counts frames after the updates, where a per-frame wait would resume, from the next frame on
    private bool coolingDown;
    private long cooldownFrame;
    private float cooldownInterval;

    protected override void Awake()
    {
        source = GameObject.AddComponent<AudioSource>();
        SoundManager.instance?.AcceptSubscribtion(this);
        // Begins one second past the interval, so no wait is pending at the start.
        timeSinceLastGrab = LevelManager.Instance.Data.GrabInterval + 1f;
    }

    protected override void Start()
    {
        myBrain ??= GetComponent<Brain>();
    }

    public void OnTriggerStay(Collider other)
    {
        if (DisabledTriggers) return;
        var brain = other.GetComponent<Brain>();
        if (brain == null || brain == myBrain || brain.Puppet == null) return;
        // Stay events repeat for as long as the contact lasts; the check keeps each puppet in the
        // list once, so a single Remove on exit is enough.
        if (!puppetsInSight.Contains(brain.Puppet)) puppetsInSight.Add(brain.Puppet);
    }

    public void OnTriggerExit(Collider other)
    {
        if (DisabledTriggers) return;
        var brain = other.GetComponent<Brain>();
        if (brain == null || brain.Puppet == null || other.CompareTag(IgnoredExitTag)) return;
        puppetsInSight.Remove(brain.Puppet);
    }

    public void ManualPuppetRemove(Puppet p) => puppetsInSight.Remove(p);

    public void Update()
    {
        if (DisabledTriggers || myBrain == null) return;
        bool anyStanding = false;
        for (int i = 0; i < puppetsInSight.Count; i++)
        {
            var p = puppetsInSight[i];
            // One puppet that is alive, active and still in the Puppet state is enough to go on;
            // fallen ones may stay in the list without prompting a punch.
            if (p.IsAlive() && p.GameObject.ActiveInHierarchy && p.State == PuppetState.Puppet) { anyStanding = true; break; }
        }
        if (!anyStanding)
        {
            StopAttacking();
            return;
        }
        // The player skips the forward cast and attacks on the sight list alone, as does a brain
        // whose Hovering is 1.
        if (!OnPlayerEvent && myBrain.Hovering != 1)
        {
            var t = myBrain.Transform;
            // The cast starts one unit up and two units behind. Over a distance of 5 its centre
            // ends three units ahead, and the radius of 3.5 carries the reach to 6.5.
            var origin = t.Position + t.Up - 2f * t.Forward;
            if (!Physics.SphereCast(origin, SightCastRadius, t.Forward, out sphereHit, SightCastDistance, PhysicsLayer.Instance.PunchMask, QueryTriggerInteraction.Ignore))
            {
                StopAttacking();
                return;
            }
        }
        var root = puppetsInSight[0].Transform.Parent?.Parent;
        // The target is the third child of the object two levels above the puppet. With fewer
        // children it is null, though Hitting is still set below, so readers of PunchTarget must
        // accept null.
        myBrain.PunchTarget = root != null && root.ChildCount > 2 ? root.GetChild(2) : null;
        myBrain.Hitting = true;
    }

    private void StopAttacking()
    {
        // Update has already checked myBrain before either call, which is what the null-forgiving
        // mark relies on.
        myBrain!.PunchTarget = null;
        myBrain.Hitting = false;
    }

    /// <summary>Starts the grab cool-down (after a throw).</summary>
    public void StartGrabCooldown()
    {
        // LateUpdate does the counting, so a disabled component does not begin a wait it could not
        // finish.
        if (!IsActiveAndEnabled) return;
        timeSinceLastGrab = 0f;
        cooldownInterval = LevelManager.Instance.Data.GrabInterval;
        cooldownFrame = Time.FrameCount;
        // An interval of zero or less starts no wait at all.
        coolingDown = timeSinceLastGrab < cooldownInterval;
    }

    public void LateUpdate()
    {
        // A wait begun in frame 100 first gains time in frame 101, so the frame of the throw
        // itself is not counted.
        if (!coolingDown || Time.FrameCount <= cooldownFrame) return;
        timeSinceLastGrab += Time.DeltaTime;
        if (timeSinceLastGrab >= cooldownInterval) coolingDown = false;
    }

    protected override void OnDisable() => coolingDown = false;

    /// <summary>
    /// Leaves the elapsed time at zero with no wait running, so LateUpdate does not advance it
    /// until StartGrabCooldown is called.
    /// </summary>
    public void ResetTimer()
    {
        coolingDown = false;
        timeSinceLastGrab = 0f;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (DisabledTriggers || myBrain == null) return;
        var layers = PhysicsLayer.Instance;
        int layer = other.GameObject.Layer;
        if (layer == layers.Death)
        {
            // a body already dead in a zone does not fall (and report) again
            if (myBrain.Dead) return;
            // Read before the fall, so the mission check below judges the killer as it stood when
            // the zone was entered.
            var killer = myBrain.myKiller;
            FallToDeath();
            var player = GameEvents.Instance.playerBrain;
            // Counts only when the player caused the death of someone else and the zone carries a
            // DeathTrigger; other objects on the death layer still kill but report nothing.
            if (killer != null && killer == player && killer != myBrain && other.GetComponent<DeathTrigger>() != null)
            {
                MissionsReportListener.Instance.ReceiveReportOnMission(Mission.DailyEnemyIntoWater);
                MissionsReportListener.Instance.ReceiveReportOnMission(Mission.WeeklyEnemyIntoWater);
            }
        }
        else if (layer == layers.Confusion)
        {
            myBrain.Puppet?.SetState(PuppetState.Unpinned);
        }
    }

    /// <summary>Dies as a fall: out of its carrier's hand, and for the player with the camera left where it is.</summary>
    public void FallToDeath()
    {
        // Checked here as well as in OnTriggerEnter because this method is public and can be
        // called directly.
        if (myBrain == null || myBrain.Dead) return;
        if (OnPlayerEvent)
        {
            var camera = FollowCamera.InstanceOrNull;
            if (camera != null) camera.follow = false;
        }
        myBrain.liftedByThis?.Throw();
        myBrain.FallOff();
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (DisabledTriggers || myBrain == null || InMenuScene()) return;
        var layers = PhysicsLayer.Instance;
        int layer = collision.GameObject.Layer;
        if (layer == layers.Ground)
        {
            // Ground contact is normal while standing; only an unpinned body makes the fall sound,
            // and only the player's vibrates.
            if (!myBrain.IsUnpinned) return;
            SoundManager.instance?.PlayRandomFallingGround(source);
            if (OnPlayerEvent) Vibration.Instance.WarningVibrate();
            return;
        }
        if (layer != layers.Character) return;
        // The brain may sit on the struck collider or on the body that owns it, so both are tried.
        var other = collision.Collider.GetComponent<Brain>() ?? collision.Rigidbody?.GetComponent<Brain>();
        if (other == null || other == myBrain || !other.IsStanding) return;
        // Only a limp, jointed body deals the blow, and never to the one carrying it, whom it
        // would touch constantly.
        if (!myBrain.IsUnpinned || !myBrain.Jointed || other == myBrain.liftedByThis) return;
        other.GetHit(collision.RelativeVelocity, BodyBlowDamage, true, OnPlayerEvent);
        // A contact point is needed to place the effect; the damage above is dealt without one.
        if (collision.ContactCount > 0) VfxManager.Instance.PlayRedHitVfx(myBrain, collision.GetContact(0).Point);
        if (OnPlayerEvent)
        {
            MissionsReportListener.Instance.ReceiveReportOnMission(Mission.DailyHitEnemyWithEnemy);
            MissionsReportListener.Instance.ReceiveReportOnMission(Mission.WeeklyHitEnemyWithEnemy);
        }
    }

    private static bool InMenuScene() => SkinApplier.InstanceOrNull?.InMenu == true;
}

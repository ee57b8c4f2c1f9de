using System.Collections;
using System.Numerics;
using RagBrawl.Engine;

namespace RagBrawl.Game.Characters;

/// <summary>A weapon lying in the level: swings outward while carried and strikes other characters hard.</summary>
public class MonsterProp : Behaviour, IFixedUpdate, ICollisionEnter, ITriggerEnter
{
    public const int HitDamage = 200;

    public Vector3 weaponAnhcor;
    public WaitForSeconds grabbableAgainDelay = new(0.25f);
    public Vector3 forceDir;
    public Brain? MyBrain;
    public bool OnPlayerAttack;
    public CharacterGrab? character;
    public GrabbableObject? grabbable;
    public Rigidbody? rb;

    private bool canHit;

    public bool CanHit
    {
        get => canHit;
        set
        {
            canHit = value;
            if (!value && GameObject.ActiveInHierarchy)
            {
                if (grabbable != null) grabbable.Type = Grabbable.Null;
                StartRoutine(GrabbableAgain());
            }
        }
    }

    protected override void Awake()
    {
        grabbable = GetComponent<GrabbableObject>();
        rb = GetComponent<Rigidbody>();
    }

    private IEnumerator GrabbableAgain()
    {
        yield return grabbableAgainDelay;
        if (grabbable != null && !canHit) grabbable.Type = Grabbable.Light;
    }

    public virtual void GetPickedUp()
    {
        if (MyBrain is PlayerBrain) OnPlayerAttack = true;
    }

    // the swing is an impulse per physics step, so it does not grow with the frame rate
    public void FixedUpdate()
    {
        if (!canHit || character == null || rb == null) return;
        var w = Transform.Position;
        var c = character.Transform.Position;
        forceDir = new Vector3(10f * (w.X - c.X), 4f, 10f * (w.Z - c.Z));
        rb.AddForce(forceDir * (Time.FixedDeltaTime * 60f), ForceMode.Impulse);
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (!canHit || MyBrain == null) return;
        var part = collision.Collider.GetComponent<MuscleCollision>();
        if (part == null || part.myBrain == null || part.myBrain == MyBrain) return;
        var carrier = MyBrain;
        var victim = part.myBrain;
        var point = collision.ContactCount > 0 ? collision.GetContact(0).Point : Transform.Position;
        if (RegisterHit())
        {
            VfxManager.Instance.PlayWeaponDestructionVfx(Transform.Position);
            carrier.Throw();
            Retire();
            ItemGenerator.Instance.weaponIsInGame = false;
        }
        if (OnPlayerAttack) Vibration.Instance.HeavyVibrate();
        victim.GetHit(collision.RelativeVelocity, HitDamage, false, OnPlayerAttack);
        VfxManager.Instance.PlayRedHitVfx(carrier, point);
        SoundManager.instance?.PlayRandomWeaponHit(point);
    }

    /// <summary>Counts a strike; true when the weapon breaks with it.</summary>
    protected virtual bool RegisterHit() => false;

    public void OnTriggerEnter(Collider other)
    {
        if (canHit || other.GameObject.Layer != PhysicsLayer.Instance.Death) return;
        VfxManager.Instance.PlayWeaponDestructionVfx(Transform.Position);
        Retire();
        ItemGenerator.Instance.weaponIsInGame = false;
    }

    /// <summary>Takes the weapon out of the level once it broke or fell out.</summary>
    protected virtual void Retire() => GameObject.SetActive(false);

    /// <summary>Back to how a weapon lies before anyone touched it: nobody's, harmless, no routine pending.</summary>
    protected void ForgetHolder()
    {
        StopAllRoutines();
        canHit = false;
        MyBrain = null;
        character = null;
        OnPlayerAttack = false;
        forceDir = Vector3.Zero;
    }

    public virtual void DestroyWeapon()
    {
        StopAllRoutines();
        VfxManager.Instance.PlayWeaponDestructionVfx(Transform.Position);
        Retire();
    }
}

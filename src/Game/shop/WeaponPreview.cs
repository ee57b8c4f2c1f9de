using System.Collections;
using System.Numerics;
using BrixUtility;
using RagBrawl.Engine;

namespace RagBrawl.Game.Shop;

/// <summary>
/// Puts a weapon in the display character's hand (weapon shop, weapon claim): the previous one goes far away and
/// the new one hangs from the hand on a joint that holds its grip and lets it swing.
/// </summary>
public sealed class WeaponPreview : Singleton<WeaponPreview>
{
    public const float ColliderDelay = 1f;
    /// <summary>How far the held weapon leans out from upright, in degrees.</summary>
    public const float HoldTilt = -35f;

    public Rigidbody? hand;
    public ConfigurableJoint? joint;
    public Transform? currentWpn;
    public Vector3 spnPos = new(-14.2f, 25f, -120f);
    public Vector3 farPos = new(-14.2f, 1.7f, 800f);
    public Rigidbody? currentRb;
    public readonly List<LightObjectPhysics> weapons = new();
    public bool manualPreview;

    private bool started;
    private Routine? colliderOn;

    protected override void Start()
    {
        if (started) return;
        started = true;
        if (hand == null)
        {
            var brain = SkinApplier.InstanceOrNull?._playerBrain ?? GameObject.FindObjectOfType<PlayerBrain>();
            hand = brain?.Grab?.leftHand;
        }
        if (hand != null) spnPos = hand.Position;
        weapons.Clear();
        GameObject.GetComponentsInChildren(weapons);
        if (!manualPreview) PreviewWeapon(SaveData.Instance.GetCurrentWeapon());
    }

    /// <summary>Holds the weapon with this id; an id the catalogue lacks changes nothing.</summary>
    public void PreviewWeapon(int uniqueId)
    {
        var weapon = Find(uniqueId);
        if (weapon != null) JointWeapon(weapon);
    }

    private LightObjectPhysics? Find(int id)
    {
        for (int i = 0; i < weapons.Count; i++)
            if (weapons[i].IsAlive() && weapons[i].id == id) return weapons[i];
        var template = SkinApplier.Instance.WeaponTemplate(id);
        if (template == null) return null;
        var built = WeaponFactory.Build(template, farPos, Transform);
        weapons.Add(built);
        return built;
    }

    public void JointWeapon(LightObjectPhysics wpn)
    {
        if (currentWpn != null && ReferenceEquals(currentWpn, wpn.Transform)) return;
        StopRoutine(colliderOn);
        colliderOn = null;
        var collider = wpn.GameObject.GetComponent<Collider>();
        if (collider != null) collider.Enabled = false;
        if (joint != null && !joint.IsDestroyed) GameObject.Destroy(joint);
        joint = null;
        // the old joint goes at the end of the frame: the old weapon is parked once it is gone, or a step in
        // between would drag the character after it
        if (currentWpn != null && !currentWpn.IsDestroyed) StartRoutine(Park(currentWpn, currentRb));
        wpn.GameObject.Layer = GameLayers.MuscleCollision;
        currentWpn = wpn.Transform;
        // held up and a little outward, grip in the hand, so the whole weapon shows beside the character
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, HoldTilt * MathF.PI / 180f);
        var at = hand != null ? hand.Position : spnPos;
        wpn.Transform.SetPositionAndRotation(at - Vector3.Transform(wpn.weaponAnhcor, rotation), rotation);
        var rb = wpn.GameObject.GetComponent<Rigidbody>();
        if (rb != null)
        {
            rb.Position = wpn.Transform.Position;
            rb.Rotation = rotation;
        }
        if (hand != null && rb != null)
        {
            joint = wpn.GameObject.AddComponent<ConfigurableJoint>();
            joint.ConnectedBody = hand;
            joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
            // a free swing would let it hang behind the leg: the display keeps it up
            joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Locked;
            joint.Anchor = wpn.weaponAnhcor;
            joint.BreakForce = float.PositiveInfinity;
        }
        currentRb = rb;
        if (rb != null)
        {
            rb.Mass = 0.1f;
            rb.IsKinematic = hand == null;
        }
        wpn.Enabled = false;
        if (collider != null) colliderOn = StartRoutine(EnableLater(collider));
    }

    private IEnumerator Park(Transform weapon, Rigidbody? rb)
    {
        yield return null;
        if (weapon.IsDestroyed || ReferenceEquals(weapon, currentWpn)) yield break;
        if (rb != null) rb.IsKinematic = true;
        weapon.Position = farPos;
        if (rb != null) rb.Position = farPos;
    }

    private static IEnumerator EnableLater(Collider collider)
    {
        yield return new WaitForSeconds(ColliderDelay);
        if (!collider.IsDestroyed) collider.Enabled = true;
    }
}

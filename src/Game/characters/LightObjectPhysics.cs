using System.Numerics;
using RagBrawl.Engine;

namespace RagBrawl.Game.Characters;

/// <summary>A light weapon that breaks after a number of hits; one from the generator's pool is parked instead of dropped.</summary>
public sealed class LightObjectPhysics : MonsterProp
{
    public int id;
    public int hitsToGetDestroyed = 4;
    public int hitsCounter;

    /// <summary>The catalogue item of a pooled weapon; null for one that is simply dropped when it goes.</summary>
    public ShopItem? Template;
    public Vector3 ParkingSpot;
    public bool IsParked { get; private set; }

    protected override bool RegisterHit()
    {
        hitsCounter++;
        return hitsCounter == hitsToGetDestroyed;
    }

    public override void DestroyWeapon()
    {
        base.DestroyWeapon();
        ItemGenerator.Instance.weaponIsInGame = false;
    }

    protected override void Retire()
    {
        if (Template == null) base.Retire();
        else Park();
    }

    /// <summary>
    /// Hides the weapon far below the level, still and kinematic, with its body, joint and shapes kept, so taking it
    /// back makes nothing new.
    /// </summary>
    public void Park()
    {
        ForgetHolder();
        GetComponent<CarryMount>()?.ReleaseAny();
        // a weapon parked as it is built may not have woken yet
        grabbable ??= GetComponent<GrabbableObject>();
        rb ??= GetComponent<Rigidbody>();
        hitsCounter = 0;
        if (grabbable != null) grabbable.Type = Grabbable.Null;
        GameObject.Layer = PhysicsLayer.Instance.Prop;
        // a truck or a wagon it rode on may go before it
        if (Transform.Parent != null) Transform.SetParent(null, true);
        ShowLook(false);
        if (rb != null)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            rb.IsKinematic = true;
            rb.Position = ParkingSpot;
        }
        Transform.Position = ParkingSpot;
        IsParked = true;
    }

    /// <summary>Lays a parked weapon down at <paramref name="at"/> as the factory lays a new one.</summary>
    public void Unpark(Vector3 at)
    {
        IsParked = false;
        ShowLook(true);
        Transform.SetPositionAndRotation(at, WeaponFactory.LyingRotation);
        if (rb != null)
        {
            rb.Position = at;
            rb.Rotation = WeaponFactory.LyingRotation;
            rb.IsKinematic = false;
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            rb.WakeUp();
        }
        if (grabbable != null) grabbable.Type = Grabbable.Light;
    }

    private void ShowLook(bool shown)
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.SetActive(shown);
    }
}

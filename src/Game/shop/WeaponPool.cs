using System.Numerics;
using RagBrawl.Engine;

namespace RagBrawl.Game.Shop;

/// <summary>
/// The generator's weapons for the whole level: a weapon that breaks or falls out is parked (hidden, still and out
/// of reach, its body kept in the physics world) and the next spawn of the same catalogue item takes it back, so a
/// spawn after the level's first builds nothing.
/// </summary>
public sealed class WeaponPool
{
    /// <summary>Where parked weapons wait: far below every level, a few units apart, touching nothing.</summary>
    public static readonly Vector3 ParkingSpot = new(0f, -1000f, 0f);
    private const float ParkingGap = 10f;

    private readonly List<LightObjectPhysics> weapons = new();

    public int Count => weapons.Count;

    /// <summary>A weapon of <paramref name="template"/> lying at <paramref name="at"/>: a parked one when there is one.</summary>
    public LightObjectPhysics Take(ShopItem template, Vector3 at)
    {
        var parked = FindParked(template);
        if (parked != null)
        {
            parked.Unpark(at);
            return parked;
        }
        return Build(template, at);
    }

    /// <summary>Builds weapons up to <paramref name="parked"/> waiting of this item, so the first spawns build nothing either.</summary>
    public void Warm(ShopItem template, int parked)
    {
        int waiting = 0;
        for (int i = 0; i < weapons.Count; i++)
            if (weapons[i].IsAlive() && weapons[i].IsParked && weapons[i].Template == template) waiting++;
        for (; waiting < parked; waiting++) Build(template, ParkingSpot).Park();
    }

    private LightObjectPhysics? FindParked(ShopItem template)
    {
        for (int i = weapons.Count - 1; i >= 0; i--)
        {
            var w = weapons[i];
            if (!w.IsAlive() || w.GameObject.IsDestroyed) { weapons.RemoveAt(i); continue; }
            if (w.IsParked && w.Template == template && w.GameObject.ActiveSelf) return w;
        }
        return null;
    }

    private LightObjectPhysics Build(ShopItem template, Vector3 at)
    {
        var weapon = WeaponFactory.Build(template, at);
        weapon.Template = template;
        weapon.ParkingSpot = ParkingSpot + new Vector3(ParkingGap * weapons.Count, 0f, 0f);
        weapons.Add(weapon);
        return weapon;
    }
}

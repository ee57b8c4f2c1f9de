/*
 * Plays one level with a single opponent to show that a spawned weapon, once destroyed, is parked
 * and then reused by the next spawn. The test goes from the first timed spawn through a
 * destruction in the player's hand to a direct Generate call, while InPlay finds the weapon that
 * is not parked. The pool size noted after the first spawn and the bytes counted round Generate
 * show that nothing was built.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Game.Tests.round;

namespace RagBrawl.Game.Tests.shop;

/// <summary>The level's generated weapons are parked when they go and taken back by the next spawn.</summary>
public sealed class WeaponPoolTests
{
    private static LightObjectPhysics? InPlay()
    {
        var all = GameObject.FindObjectsOfType<LightObjectPhysics>();
        for (int i = 0; i < all.Count; i++)
            if (!all[i].IsParked) return all[i];
        return null;
    }

    [Fact]
    public void A_spawn_after_a_weapon_went_takes_it_back_lying_as_new_and_builds_nothing()
    {
        using var bed = new LevelBed(opponents: 1);
        var generator = ItemGenerator.Instance;
        // the level's set-up builds the spawn point's weapon, parked
        Assert.True(generator.Pool.Count >= 1);
        Assert.Null(InPlay());
        bed.Start();
        bed.Seconds(ItemGenerator.FirstDelay + 0.5f);
        var weapon = InPlay();
        Assert.NotNull(weapon);
        Assert.True(generator.weaponIsInGame);
        int pooled = generator.Pool.Count;

        // hit to pieces while carried: it is parked, let go of, harmless and out of reach
        var player = bed.Player;
        player.SetGrab(Grabbable.Light, weapon!.rb, null);
        bed.Frames(2);
        Assert.Same(weapon, player.Grab!.lightObject);
        // One hit short of the limit, so the single DestroyWeapon call finishes the weapon while
        // the player still holds it.
        weapon.hitsCounter = weapon.hitsToGetDestroyed - 1;
        weapon.DestroyWeapon();
        player.Throw();
        bed.Frames(2);
        Assert.True(weapon.IsParked);
        Assert.False(generator.weaponIsInGame);
        Assert.Equal(Grabbable.Null, weapon.GetComponent<GrabbableObject>()!.Type);
        Assert.True(weapon.rb!.IsKinematic);
        Assert.True(weapon.Transform.Position.Y < -500f);
        Assert.False(weapon.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.False(player.Grab._wpnJoint.IsAlive() && player.Grab._wpnJoint!.IsActiveAndEnabled);

        // Only Generate sits between the two readings, so frames stepped later cannot add to the
        // count. The counter covers this thread alone, and the check waits until the end.
        long before = GC.GetAllocatedBytesForCurrentThread();
        generator.Generate();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        bed.Frames(30);
        Assert.Same(weapon, InPlay());
        Assert.Equal(pooled, generator.Pool.Count);
        Assert.False(weapon.IsParked);
        Assert.Equal(0, weapon.hitsCounter);
        Assert.Equal(Grabbable.Light, weapon.GetComponent<GrabbableObject>()!.Type);
        Assert.False(weapon.rb.IsKinematic);
        Assert.True(weapon.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.True(Vector3.Distance(generator.SpawnPosition, weapon.Transform.Position) < 1.5f, $"at {weapon.Transform.Position}");
        Assert.Equal(0, bytes);
    }
}

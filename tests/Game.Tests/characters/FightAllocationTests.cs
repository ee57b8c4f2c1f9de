using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Input;
using RagBrawl.Engine.Puppet;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Tests.characters;

/// <summary>The fight's own events and the frames around them make no garbage once the scene is warm.</summary>
public sealed class FightAllocationTests
{
    private static (CharacterBed bed, PlayerBrain player, DummyBrain dummy) Pair(float gap)
    {
        GameObject? p = null, d = null;
        var bed = new CharacterBed(build: _ =>
        {
            // a joystick, as in a level: without one the controls look for it every frame
            new GameObject("Joystick").AddComponent<Joystick>();
            p = CharacterBed.Character("Player", true, new Vector3(0f, 0f, -gap));
            d = CharacterBed.Character("Dummy", false, Vector3.Zero, 180f);
        });
        bed.Frames(3);
        GameEvents.Instance.BeginLevelIntro();
        bed.Frames(2);
        return (bed, CharacterBed.BrainOf<PlayerBrain>(p!), CharacterBed.BrainOf<DummyBrain>(d!));
    }

    /// <summary>Bytes allocated by the engine and the game while <paramref name="run"/> runs, Jitter's own left out.</summary>
    private static long Bytes(CharacterBed bed, Action run)
    {
        var physics = PhysicsWorld.Of(bed.Runtime);
        long jitter = physics.JitterAllocatedBytes;
        long before = GC.GetAllocatedBytesForCurrentThread();
        run();
        long all = GC.GetAllocatedBytesForCurrentThread() - before;
        return all - (physics.JitterAllocatedBytes - jitter);
    }

    [Fact]
    public void Carrying_throwing_and_carrying_the_same_body_again_allocate_nothing()
    {
        var (bed, player, dummy) = Pair(1.4f);
        using var _b = bed;
        dummy.GetHit(Vector3.UnitZ, 400, true, true);
        bed.Seconds(1.2f);
        Assert.True(player.Grabbing);

        // the carry, through the moment its joint's break limit is raised a second in
        long carry = Bytes(bed, () => bed.Seconds(1.5f));
        Assert.True(player.Grabbing);
        Assert.Equal(player.Grab!.jointBreakLimit, player.Grab._charHandleJoint!.BreakForce);
        var joint = player.Grab._charHandleJoint;

        // the first throw of a scene meets the throw view for the first time; the flight after it is measured
        player.Throw();
        long thrown = Bytes(bed, () => bed.Seconds(1f));
        Assert.False(dummy.Jointed);

        // the same hand takes the same body again and throws it: the joint and its Jitter parts are the ones kept
        // from the first carry
        long again = Bytes(bed, () =>
        {
            player.SetGrab(Grabbable.Character, dummy.GrabHandleRb, dummy);
            bed.Seconds(1.5f);
            Assert.True(dummy.Jointed);
            Assert.Same(joint, player.Grab._charHandleJoint);
            player.Throw();
            bed.Seconds(1f);
        });
        Assert.False(dummy.Jointed);
        Assert.Equal((0L, 0L, 0L), (carry, thrown, again));
    }

    [Fact]
    public void A_punch_with_its_burst_of_particles_allocates_nothing()
    {
        var (bed, player, dummy) = Pair(6f);
        using var _b = bed;
        var hand = player.Root.GetComponentInChildren<RightHandFinder>()!;
        var part = dummy.Root.GetComponentInChildren<PelvisFinder>()!.GetComponent<MuscleCollision>()!;
        // the puncher's own burst plays where the fist lands
        var burst = player.Root.FindDeep(VfxManager.PunchVfxName)!.GetComponent<ParticleSystem>()!;
        dummy.Health = 100_000;   // stays on its feet through both punches
        // the first punch of a scene meets its effects and services for the first time, as a level's start does
        Assert.True(hand.TryHit(part, new Vector3(0f, 0f, 25f), Vector3.Zero));
        bed.Seconds(3f);
        int health = dummy.Health;
        long hit = Bytes(bed, () =>
        {
            Assert.True(hand.TryHit(part, new Vector3(0f, 0f, 25f), new Vector3(0f, 1f, 0f)));
            bed.Frames(2);
            Assert.True(burst.ParticleCount > 0);
            bed.Frames(30);
        });
        Assert.True(dummy.Health < health);
        Assert.Equal(0, hit);
    }
}

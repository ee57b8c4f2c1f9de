/*
 * Takes one dummy through knock-down, pickup and throw in a single test whose stages build on each
 * other. Each stage checks both sides of the carry: the carrier's speed damper and carry muscle,
 * and the body's joint, lifter and get-up flag.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Puppet;

namespace RagBrawl.Game.Tests.characters;

public sealed class GrabTests
{
    [Fact]
    public void Knocked_down_dummy_is_carried_slower_and_thrown_with_a_cooldown()
    {
        GameObject? p = null, d = null;
        using var bed = new CharacterBed(build: _ =>
        {
            p = CharacterBed.Character("Player", true, new Vector3(0f, 0f, -1.4f));
            d = CharacterBed.Character("Dummy", false, Vector3.Zero, 180f);
        });
        bed.Frames(5);
        var player = CharacterBed.BrainOf<PlayerBrain>(p!);
        var dummy = CharacterBed.BrainOf<DummyBrain>(d!);
        dummy.GetHit(Vector3.UnitZ, 400, true, true);
        Assert.Equal(PuppetState.Unpinned, dummy.Puppet!.State);
        // 0.7 s falls just short of the 0.75 s the scan asks for, and the next wait brings it to 1
        // s.
        bed.Seconds(0.7f);
        Assert.False(player.Grabbing);
        bed.Seconds(0.3f);
        Assert.True(player.Grabbing, "the scan takes a body down for 0.75 s");
        Assert.True(dummy.Jointed);
        Assert.Equal(player, dummy.liftedByThis);
        Assert.Equal(1.5f, player.Data.MediumMoveDamper);
        Assert.Equal(1f, player.PuppetRig![CharacterRules.CarryMuscle].PinWeight);
        Assert.False(dummy.Puppet.CanGetUp);

        player.Throw();
        Assert.False(player.Grabbing);
        // The throw has to undo what the grab changed: the damper goes from 1.5 back to 1 and the
        // muscle's pin weight from 1 to 0.33.
        Assert.Equal(1f, player.Data.MediumMoveDamper);
        Assert.Equal(0.33f, player.PuppetRig![CharacterRules.CarryMuscle].PinWeight, 3);
        Assert.False(dummy.Jointed);
        Assert.True(dummy.Puppet.CanGetUp);
        Assert.Equal(Grabbable.Null, dummy.MyGrabbableObject!.Type);
        Assert.True(player.CharacterTriggers!.timeSinceLastGrab < 0.5f);
        bed.Seconds(0.6f);
        Assert.True(player.CharacterTriggers.timeSinceLastGrab >= 0.5f);
    }
}

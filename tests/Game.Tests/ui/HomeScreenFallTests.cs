/*
 * Runs one dummy of the sandbox playground at 60 frames a second and checks that its puppet stays
 * unpinned for three seconds, regains balance, and then settles at the origin with identity
 * rotation.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Puppet;
using RagBrawl.Game.Tests.services;

namespace RagBrawl.Game.Tests.ui;

public sealed class HomeScreenFallTests
{
    [Fact]
    public void The_display_character_lies_limp_gets_up_after_three_seconds_and_turns_to_the_camera()
    {
        using var bed = new ServiceBed();
        HomeScreenFall? fall = null;
        bed.Load(1002, "CharactersSandbox", scene =>
        {
            CharactersSandbox.BuildPlayground(scene, scripted: false);
            var dummy = GameObject.Find("Dummy 1")!;
            fall = dummy.AddComponent<HomeScreenFall>();
        });
        var puppet = fall!.puppet!;
        var root = fall.p!;
        Assert.Equal(PuppetState.Unpinned, puppet.State);
        bool gotUp = false;
        puppet.OnRegainBalance += () => gotUp = true;
        // 170 frames come to 2.83 s, still inside the limp spell; the next 15 reach 3.08 s, just
        // past it.
        bed.Runtime.StepFrames(170, 1f / 60f);
        Assert.Equal(PuppetState.Unpinned, puppet.State);
        bed.Runtime.StepFrames(15, 1f / 60f);
        Assert.NotEqual(PuppetState.Unpinned, puppet.State);
        for (int i = 0; i < 60 * 10 && !gotUp; i++) bed.Runtime.StepFrames(1, 1f / 60f);
        Assert.True(gotUp, "the character never got up");
        bed.Runtime.StepFrames(70, 1f / 60f);
        Assert.True(Vector3.Distance(Vector3.Zero, root.Position) < 1e-3f, "at " + root.Position);
        // A quaternion and its negation are the same turn, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, root.LocalRotation)) > 0.9999f);
        Assert.Equal(0, bed.Runtime.ExceptionCount);
    }
}

/*
 * Plays a scripted brawl of 3000 headless frames between a player and two dummies, then judges it
 * from what was recorded. PlaygroundScript drives the characters, while the frame loop notes when
 * each event is first seen and keeps the worst floor and joint readings over the three puppet
 * rigs. The finite-position check fails at once inside the loop; the other assertions come after
 * the summary line, so its figures are written even when one of them fails. JointGap measures
 * joint stretch against the rest positions in CharacterBuilder.Muscles.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Puppet;
using Xunit.Abstractions;

namespace RagBrawl.Game.Tests.characters;

/// <summary>The scripted playground run, headless: the brawl as a player would see it, checked frame by frame.</summary>
public sealed class PlaygroundTests(ITestOutputHelper output)
{
    [Fact]
    public void Scripted_brawl_punches_carries_throws_and_swings_without_breaking_bodies()
    {
        using var bed = new CharacterBed(playground: true, build: _ => new GameObject("Script").AddComponent<PlaygroundScript>());
        var script = GameObject.FindObjectOfType<PlaygroundScript>()!;
        var player = GameObject.FindObjectOfType<PlayerBrain>()!;
        var dummies = GameObject.FindObjectsOfType<DummyBrain>();
        // Picked by root name, so the roles don't depend on the order in which the search returns
        // the dummies.
        var first = dummies[0].Root.Name == "Dummy 1" ? dummies[0] : dummies[1];
        var second = first == dummies[0] ? dummies[1] : dummies[0];
        var weapon = GameObject.FindObjectOfType<LightObjectPhysics>()!;
        var rigs = new[] { player.PuppetRig!, first.PuppetRig!, second.PuppetRig! };

        // Grows only when the value changes, so it is a history of distinct steps and not one
        // entry per frame.
        var firstHealth = new List<int> { first.Health };
        // -1 means not seen yet. The first t is 1/60, so a recorded time is above zero and "> 0f"
        // can mean "has happened".
        float downAt = -1f, carriedAt = -1f, thrownAt = -1f, upAgainAt = -1f, weaponAt = -1f;
        float lowest = float.PositiveInfinity, worstGap = 0f, hoverAt = -1f, hoverEndAt = -1f;
        int sunkFrames = 0, longestSink = 0;
        int secondLowest = second.Health;
        for (int frame = 1; frame <= 60 * 50; frame++)
        {
            bed.Frames(1);
            float t = frame / 60f;
            if (first.Health != firstHealth[^1]) firstHealth.Add(first.Health);
            if (downAt < 0f && first.Puppet!.State == PuppetState.Unpinned) downAt = t;
            if (carriedAt < 0f && first.Jointed) carriedAt = t;
            // Each stage waits for the one before: a release counts as the throw only after a
            // carry, and standing counts as recovery only after the throw.
            if (carriedAt > 0f && thrownAt < 0f && !first.Jointed) thrownAt = t;
            if (thrownAt > 0f && upAgainAt < 0f && first.IsStanding) upAgainAt = t;
            if (weaponAt < 0f && player.Grab!.lightObject != null) weaponAt = t;
            secondLowest = Math.Min(secondLowest, second.Health);
            if (hoverAt < 0f && player.Hovering == 1) hoverAt = t;
            if (hoverAt > 0f && hoverEndAt < 0f && player.Hovering == 0) hoverEndAt = t;
            if (weaponAt > 0f && frame % 15 == 0 && t < 0f) output.WriteLine($"{t:0.00} step {script.step} weapon {player.Grab!.lightObject != null} grabbing {player.Grabbing} state {player.Puppet!.State} hp {player.Health} wpos {weapon.Transform.Position} ppos {player.Transform.Position} second {second.Transform.Position} {second.Health}");
            float frameLowest = float.PositiveInfinity;
            foreach (var rig in rigs)
            {
                if (!rig.GameObject.ActiveInHierarchy) continue;
                foreach (var m in rig.Muscles)
                {
                    var p = m.Transform.Position;
                    // One NaN or infinite coordinate makes the sum non-finite, so a single test
                    // covers all three axes.
                    Assert.True(float.IsFinite(p.X + p.Y + p.Z), $"{m.Name} went to {p} at {t:0.00} s");
                    // over the turbine's hole a body may hang below the floor
                    var hole = CharactersSandbox.HoverSpot;
                    // Half the lift zone plus a 0.6 margin, tested as a square on X and Z. Parts
                    // inside it skip the floor reading but have already passed the finite check.
                    float half = CharactersSandbox.LiftZoneSize * 0.5f + 0.6f;
                    if (MathF.Abs(p.X - hole.X) < half && MathF.Abs(p.Z - hole.Z) < half) continue;
                    frameLowest = MathF.Min(frameLowest, m.GetComponent<Collider>()!.Bounds.Min.Y);
                }
                worstGap = MathF.Max(worstGap, JointGap(rig));
            }
            // a fast limb may dip into the floor for a few steps on impact or while dragged; sinking is staying there
            sunkFrames = frameLowest < -0.12f ? sunkFrames + 1 : 0;
            // The streak restarts as soon as no measured part is below -0.12: 4 low frames, one
            // clear, then 7 low give 7, not 11.
            if (sunkFrames > longestSink) longestSink = sunkFrames;
            lowest = MathF.Min(lowest, frameLowest);
        }
        output.WriteLine($"health {string.Join(",", firstHealth)} down {downAt} carried {carriedAt} thrown {thrownAt} up {upAgainAt} weapon {weaponAt} second {secondLowest} broken {!weapon.GameObject.ActiveSelf} hits {weapon.hitsCounter} lowest {lowest} sunk {longestSink} gap {worstGap} step {script.step} hover {hoverAt}..{hoverEndAt} y {player.Transform.Position.Y}");

        // Four hits of 100 take 350 to -50. Later entries are left open except the last, which
        // must be back at 350.
        Assert.Equal(new[] { 350, 250, 150, 50, -50 }, firstHealth.GetRange(0, 5));
        Assert.InRange(downAt, 0.5f, 6f);
        // An event that never came is still -1, which makes the difference negative and fails the
        // range.
        Assert.InRange(carriedAt - downAt, 0.74f, 3f);
        Assert.True(thrownAt >= 3f, "no throw in the first 3 seconds");
        Assert.True(upAgainAt > thrownAt);
        Assert.Equal(350, firstHealth[^1]);
        Assert.True(weaponAt > thrownAt);
        Assert.True(secondLowest < 350, "the swung weapon hits the second dummy");
        Assert.True(hoverAt > weaponAt && hoverEndAt > hoverAt, "the player rides the lift zone and walks off it");
        Assert.True(longestSink <= 10, $"a body part stayed below the floor for {longestSink} frames (lowest {lowest})");
        Assert.True(worstGap < 0.35f, $"a joint stretched {worstGap}");
    }

    /// <summary>Largest distance between a part's pivot and where its parent holds it.</summary>
    private static float JointGap(PuppetRig rig)
    {
        float worst = 0f;
        var muscles = rig.Muscles;
        // Muscle 0 is skipped and serves only as a parent. The same index reads the rig and
        // CharacterBuilder.Muscles, so both must keep one order.
        for (int i = 1; i < muscles.Count; i++)
        {
            var m = muscles[i];
            var parent = muscles[m.ParentIndex];
            // rest rotations are the character's facing, so the offset in the parent's frame is the description's
            var rest = CharacterBuilder.Muscles[i].RestPosition - CharacterBuilder.Muscles[m.ParentIndex].RestPosition;
            // Turns the rest offset with the parent: an offset of (0, 0.3, 0) under a parent
            // rotated +90 degrees about Z is expected at (-0.3, 0, 0) from it.
            var held = parent.Transform.Position + Vector3.Transform(rest, parent.Transform.Rotation);
            worst = MathF.Max(worst, Vector3.Distance(held, m.Transform.Position));
        }
        return worst;
    }
}

/*
 * Stages a carry by hand, takes the carrier out of play and follows the body it held. The order
 * matters: the body is unpinned and given a second before the grab, and the cut comes only once
 * the hold exists. One test reads the released state straight after the cut and waits for the body
 * to stand; the other lets the bot play on and measures whether it closes in.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Game.Scenes;
using RagBrawl.Game.Tests.round;

namespace RagBrawl.Game.Tests.level;

/// <summary>
/// A carrier that leaves play (killed by a hazard, cut by the acid) lets go of the body it held: otherwise that
/// body hangs "held" from a hand that is gone, never gets up and the round never ends.
/// </summary>
public sealed class CarrierLeavesTests
{
    /// <summary>
    /// The value picks the level, who carries and which call makes the cut.
    /// </summary>
    public enum Leave { AcidCutsOpponent, AcidCutsPlayer, RotorCutsOpponent }

    [Theory]
    [InlineData(Leave.AcidCutsOpponent)]
    [InlineData(Leave.AcidCutsPlayer)]
    [InlineData(Leave.RotorCutsOpponent)]
    public void The_body_a_carrier_held_when_it_left_play_is_free_and_gets_up(Leave leave)
    {
        using var bed = new LevelSceneBed(leave == Leave.RotorCutsOpponent ? ShipLevel.Number : StadiumLevel.Number);
        bed.Start();
        var held = bed.Opponents[1];
        Brain carrier = leave == Leave.AcidCutsPlayer ? bed.Player : bed.Opponents[0];
        held.SetUnpin();
        bed.Seconds(1f);
        Assert.True(carrier.IsStanding);
        carrier.SetGrab(Grabbable.Character, held.GrabHandleRb, held);
        Assert.True(held.Jointed);
        // Fetched while the hold lasts, so the same joint can be checked for being switched off
        // after the cut.
        var joint = held.GrabHandleRb!.GetComponent<ConfigurableJoint>()!;
        Assert.True(joint.Enabled);

        switch (leave)
        {
            case Leave.AcidCutsOpponent:
            case Leave.AcidCutsPlayer:
                carrier.SplitInHalf();
                break;
            case Leave.RotorCutsOpponent:
                // the rotor's cut as its trigger deals it; carried up into the disc, the held body would go with it
                GameObject.FindObjectOfType<HelicopterBlade>()!.Death(carrier);
                Assert.True(carrier.Dead);
                break;
        }
        Assert.False(carrier.Root.GameObject.ActiveSelf);
        Assert.False(carrier.Grabbing);
        Assert.False(held.Jointed);
        Assert.Null(held.liftedByThis);
        Assert.False(joint.Enabled);

        Assert.False(held.Dead);
        // The wait ends a second short of the knock-out limit, so a body that rises only at that
        // mark fails.
        Assert.True(bed.RunUntil(() => held.IsStanding, AiBrain.KnockOutDeathSeconds - 1f), $"the body still lies at {held.Transform.Position}");
        Assert.Equal(0, bed.Runtime.ExceptionCount);
    }

    [Fact]
    public void The_bot_goes_for_the_last_opponent_once_the_one_carrying_it_is_cut()
    {
        var (bed, _) = LevelRounds.WithBot(StadiumLevel.Number, seed: 5, _ => { });
        using (bed)
        {
            var carrier = bed.Opponents[0];
            var held = bed.Opponents[1];
            // With these two gone and the carrier cut, the held body is the only opponent left.
            bed.Opponents[2].FallOff();
            bed.Opponents[3].FallOff();
            held.SetUnpin();
            bed.Seconds(1f);
            carrier.SetGrab(Grabbable.Character, held.GrabHandleRb, held);
            carrier.SplitInHalf();
            // The held opponent still lives, so cutting its carrier must not end the round.
            Assert.False(bed.Events.RoundIsOver);

            float start = Flat(bed.Player.Transform.Position - held.Transform.Position), apart = start;
            Assert.True(start > 4f, $"the bot starts {start} from the body");
            // Allows 480 frames, eight seconds at 60 a second, and stops at the first one under 2
            // units. As the start is over 4, the gap must shrink by more than 2.
            for (int i = 0; i < 8 * 60 && apart >= 2f; i++)
            {
                bed.Frames(1);
                apart = Flat(bed.Player.Transform.Position - held.Transform.Position);
            }
            Assert.True(apart < 2f, $"the bot stayed {apart} from the body, {start} at the cut");
        }
    }

    /// <summary>
    /// Height is left out, so a lying body and a standing bot compare by ground distance: (3, 5, 4)
    /// gives 5.
    /// </summary>
    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}

/*
 * Runs the apartment level in a simulated LevelBed and checks its opponents' targets, the
 * carousel, the two killing machines, the pendulum, the revive offer and a whole bot round. The
 * level loads with time stopped, so a test starts the bed, moves characters by their root, lets
 * Seconds or Frames pass and then reads brains, events and mission counts. Every test has its own
 * bed and disposes it, while missions and available brains are read through static instances.
 * Opponents' actions are switched off where their moves would spoil the set-up.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Game.Scenes;
using RagBrawl.Game.Tests.round;

namespace RagBrawl.Game.Tests.level;

public sealed class ApartmentLevelTests
{
    // the whole character moves, rag-doll and all: a mover put down alone is pulled back to its fallen body
    private static void Put(Brain brain, Vector3 at) => brain.Root.Position += at - brain.Transform.Position;

    [Fact]
    public void Loads_frozen_and_its_park_opponents_take_their_scene_targets_then_the_player()
    {
        using var bed = new LevelBed(level: ApartmentLevel.Number);
        Assert.True(SceneCatalog.HasContent(ApartmentLevel.Number));
        Assert.Equal("Level_2_Apartment", SceneManager.ActiveScene.Name);
        // A second of bed time without Start must leave the time scale at 0, which shows that the
        // level doesn't begin by itself.
        bed.Seconds(1f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(bed.Ai.SpecialActions);
        var o = bed.Opponents;
        Assert.Equal(3, o.Length);
        Assert.All(o, b => Assert.NotNull(b.GetComponent<AiSpecialPark>()));
        Assert.All(o, b => Assert.False(LevelBed.ActionsOf(b).Enabled));

        bed.Start();
        // the behaviour waits its second before it chooses
        bed.Seconds(0.5f);
        Assert.All(o, b => Assert.Null(LevelBed.ActionsOf(b).currentTarget));
        // Brings the total to 1.2 s after the start, just past the one-second wait that 0.5 s was
        // still inside.
        bed.Seconds(0.7f);
        Assert.All(o, b => Assert.Equal(AiState.Following, LevelBed.ActionsOf(b).MyState));
        Assert.Same(o[1], LevelBed.ActionsOf(o[0]).currentTarget);
        Assert.Same(o[0], LevelBed.ActionsOf(o[1]).currentTarget);
        Assert.Same(bed.Player, LevelBed.ActionsOf(o[2]).currentTarget);

        // With its scene target fallen, the first opponent must turn to the player within two
        // frames.
        o[1].FallOff();
        bed.Frames(2);
        Assert.Same(bed.Player, LevelBed.ActionsOf(o[0]).currentTarget);
    }

    [Fact]
    public void A_carousel_room_carries_whoever_stands_on_it_round_the_hub_and_lets_go_off_it()
    {
        using var bed = new LevelBed(level: ApartmentLevel.Number);
        bed.Start();
        // a rider that stands still, and nobody comes to push it off
        foreach (var b in bed.Opponents) LevelBed.ActionsOf(b).Enabled = false;
        var room = GameObject.Find("CarouselRoom0")!.Transform;
        var player = bed.Opponents[2];
        // Dropped from 0.3 above the room's origin, so that the rider lands on it and is picked up
        // by contact.
        Put(player, room.Position + new Vector3(0f, 0.3f, 0f));
        bed.Seconds(0.5f);
        // The ride works by parenting: the character's root hangs under the room and turns with
        // it.
        Assert.Same(room, player.Root.Parent);

        // Bearing from the hub in the horizontal plane, in degrees from -180 to 180. The
        // difference taken below equals the turn only while the rider doesn't cross the seam at
        // 180 during the two seconds.
        static float Angle(Vector3 p) => MathF.Atan2(p.Z - ApartmentLevel.CarouselCenter.Z, p.X - ApartmentLevel.CarouselCenter.X) * 180f / MathF.PI;
        float before = Angle(player.Transform.Position);
        bed.Seconds(2f);
        float turned = MathF.Abs(Angle(player.Transform.Position) - before);
        // Two seconds at the carousel's speed, give or take 30%: at 10 degrees per second, 14 to
        // 26 would pass.
        Assert.InRange(turned, 0.7f * 2f * ApartmentLevel.CarouselDegreesPerSecond, 1.3f * 2f * ApartmentLevel.CarouselDegreesPerSecond);
        // Height is dropped before measuring, so the distance is purely horizontal. Arm length
        // plus or minus the room's radius means that the rider is still over the room and hasn't
        // slid off.
        var flat = player.Transform.Position - ApartmentLevel.CarouselCenter;
        flat.Y = 0f;
        Assert.InRange(flat.Length(), ApartmentLevel.CarouselArm - ApartmentLevel.CarouselRoomRadius, ApartmentLevel.CarouselArm + ApartmentLevel.CarouselRoomRadius);

        Put(player, new Vector3(-8f, 0.2f, -8f));
        bed.Seconds(0.5f);
        Assert.Null(player.Root.Parent);
    }

    /// <summary>
    /// Each string is one run of the theory below; "press" takes the first branch and any other
    /// value the fan's.
    /// </summary>
    public static TheoryData<string> Machines => new() { "press", "fan" };

    [Theory]
    [MemberData(nameof(Machines))]
    public void Its_machines_kill_an_opponent_the_player_handled_and_report_the_mission(string machine)
    {
        using var bed = new LevelBed(level: ApartmentLevel.Number);
        bed.Start();
        var victim = bed.Opponents[2];
        LevelBed.ActionsOf(victim).Enabled = false;
        // The kill is credited by hand, standing in for a fight in which the player handled the
        // victim.
        victim.myKiller = bed.Player;
        var missions = MissionsReportListener.Instance;
        if (machine == "press")
        {
            Put(victim, new Vector3(ApartmentLevel.PressSpot.X, 0f, ApartmentLevel.PressSpot.Z));
            bed.Seconds(4f);
            Assert.True(victim.Dead);
            Assert.Equal(1, missions.CountOf(Mission.DailyEnemyIntoGiantBall));
            Assert.Equal(1, missions.CountOf(Mission.WeeklyEnemyIntoGiantBall));
        }
        else
        {
            Put(victim, new Vector3(ApartmentLevel.FanSpot.X - 2f, 0f, ApartmentLevel.FanSpot.Z));
            bed.Seconds(2f);
            // The fan works in two stages: after 2 s the victim is stuck and the mission already
            // counted, and death is only required 2.5 s later.
            Assert.True(victim.Stuck);
            Assert.Equal(1, missions.CountOf(Mission.DailyEnemyIntoCrusher));
            bed.Seconds(2.5f);
            Assert.True(victim.Dead);
        }
        // Holds for both machines: a dead opponent must have left the list from which brains are
        // picked.
        Assert.DoesNotContain(victim, BrainFinder.Instance.AvailableBrains);
    }

    [Fact]
    public void The_clocks_pendulum_swings_out_to_its_limit_each_way_and_never_past_it()
    {
        using var bed = new LevelBed(level: ApartmentLevel.Number);
        bed.Start();
        var pendulum = GameObject.FindObjectOfType<Pendulum>()!;
        // Both extremes start from 0, the middle of the swing, and only widen from there.
        float low = 0f, high = 0f;
        // one period of the swing is 2π seconds
        for (int i = 0; i < 400; i++)
        {
            bed.Frames(1);
            var q = pendulum.Transform.LocalRotation;
            // For a turn about z alone, q.Z is sin(a/2) and q.W is cos(a/2), so twice the
            // arctangent gives a back with its sign: 0.7071 for both yields 90 degrees.
            float z = 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
            low = MathF.Min(low, z);
            high = MathF.Max(high, z);
        }
        // Sampling once a frame can miss the exact peak, hence half a degree of slack inside the
        // limit, but only 0.01 for rounding beyond it.
        Assert.InRange(high, pendulum.limit - 0.5f, pendulum.limit + 0.01f);
        Assert.InRange(low, -pendulum.limit - 0.01f, -pendulum.limit + 0.5f);
    }

    [Fact]
    public void The_player_pressed_in_the_kitchen_is_offered_the_revive_and_refusing_loses_the_round()
    {
        using var bed = new LevelBed(level: ApartmentLevel.Number);
        bed.Start();
        foreach (var b in bed.Opponents) LevelBed.ActionsOf(b).Enabled = false;
        // Counted rather than flagged, so that a second LoseEvent for the same round would fail
        // the test.
        int losses = 0;
        bed.Events.LoseEvent += () => losses++;
        var player = bed.Player;
        Put(player, new Vector3(ApartmentLevel.PressSpot.X, 0f, ApartmentLevel.PressSpot.Z));
        bed.Seconds(4f);
        Assert.True(player.Dead);
        Assert.True(bed.Events.onRevivePanelEvents);
        bed.Events.CanPlayerRevive(false);
        bed.Frames(2);
        Assert.True(bed.Events.RoundIsOver);
        Assert.Equal(1, losses);
    }

    /// <summary>
    /// An opponent standing on the far side of the wall between kitchen and living room must not lift the revived
    /// player through it: pulled onto the hand, the body lay threaded through the wall, shaken by it for good, and
    /// never came to rest to get up.
    /// </summary>
    [Fact]
    public void A_revived_player_knocked_down_by_the_kitchen_wall_is_not_lifted_through_it_and_gets_up()
    {
        using var bed = new LevelBed(level: ApartmentLevel.Number);
        bed.Start();
        foreach (var b in bed.Opponents) LevelBed.ActionsOf(b).Enabled = false;
        bed.Player.FallOff();
        // The panel comes up only after its delay, and the answer must be given while it is open.
        bed.Seconds(GameEvents.RevivePanelDelay + 0.1f);
        Assert.True(bed.Events.onRevivePanelEvents);
        bed.Events.CanPlayerRevive(true);
        var clone = bed.Events.PlayerClone!;
        // Up to 180 frames for the clone to stand; the loop ends early, and the assert after it
        // reports a clone that never did.
        for (int i = 0; i < 180 && !clone.IsStanding; i++) bed.Frames(1);
        Assert.True(clone.IsStanding);

        // the wall runs along x at z 3.3..3.7: the player south of it, an opponent within reach just north of it
        var wall = GameObject.Find("PartitionSide")!.Transform.Position;
        var opponent = bed.Opponents[0];
        // The target is given for the body, so the root is shifted by the body's missing distance.
        // With the wall centred on z 3.5, the opponent stands at 4.6 and the clone at 2.6, two
        // units apart with the wall between.
        PuppetsManager.MoveCharacter(opponent.Root, opponent.Root.Position + new Vector3(wall.X, 0f, wall.Z + 1.1f) - opponent.Transform.Position);
        PuppetsManager.MoveCharacter(clone.Root, clone.Root.Position + new Vector3(wall.X, 0f, wall.Z - 0.9f) - clone.Transform.Position);
        bed.Seconds(0.5f);
        Assert.True(opponent.IsStanding);
        // One point more than full health, so a single hit is enough to unpin the puppet.
        clone.GetHit(Vector3.Zero, LevelManager.Instance.Data.CharPuppetHealth + 1, true, false);
        Assert.True(clone.IsUnpinned);

        bool carried = false;
        // Standing counts as the end only after frame 120, so the opponent gets time to try a
        // grab. Jointed is sampled on every frame because a short lift would no longer show at the
        // end.
        for (int i = 0; i < 600 && !(clone.IsStanding && i > 120); i++)
        {
            bed.Frames(1);
            carried |= clone.Jointed;
        }
        Assert.False(carried);
        Assert.True(clone.IsStanding, $"the revived player is still {clone.Puppet!.State}");
        Assert.True(clone.massControl!.Pelvis!.Position.Z < wall.Z);
        Assert.Equal(0, bed.Runtime.ExceptionCount);
    }

    [Fact]
    public void The_bot_plays_a_round_to_its_end_within_three_minutes()
    {
        var (bed, bot) = LevelRounds.WithBot(ApartmentLevel.Number, seed: 1, _ => { });
        using (bed)
        {
            float t = LevelRounds.PlayOut(bed, bot);
            Assert.True(bed.Events.RoundIsOver, $"round still running after {t} s");
            // Exactly one result is booked, a win or a loss; which of the two doesn't matter here.
            Assert.Equal(1, bot.Won + bot.Lost);
            Assert.Equal(0, bot.RoundsOverTimeLimit);
            Assert.Equal(0, bed.Runtime.ExceptionCount);
        }
    }
}

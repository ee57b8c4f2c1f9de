/*
 * Plays the stealth plane level in a LevelBed and checks its hazards: the engine intakes, the
 * lifting vent and the open sky beyond the wings. Most steps follow one pattern: start the round,
 * which ends the frozen intro, place a character at a spot taken from the StealthPlaneLevel
 * constants, step frames, then read the brain, the round events and the mission counters. Kill
 * credit rests on myKiller, which the tests set by hand before the drop. The last test leaves
 * whole rounds to the bot, with three seeds.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Navigation;
using RagBrawl.Game.Scenes;
using RagBrawl.Game.Tests.round;

namespace RagBrawl.Game.Tests.level;

public sealed class StealthPlaneLevelTests
{
    private static LevelBed Plane(int seed = 5) => new(level: StealthPlaneLevel.Number, seed: seed);

    // over the left intake's grille, in the air a flung body passes through
    private static readonly Vector3 OverIntake = StealthPlaneLevel.IntakeCenters[0] + new Vector3(0f, StealthPlaneLevel.IntakeHeight + 1f, 0f);
    // off the right wing's leading edge, into open sky
    private static readonly Vector3 OffTheWing = new(14f, 1f, 4f);

    // the whole rag-doll moved, and its mover set exactly where it is meant to be
    private static void Drop(Brain b, Vector3 at)
    {
        PuppetsManager.MoveCharacter(b.Root, at);
        // Written after the move, so the mover ends exactly at the given point whatever offset it
        // had from the root.
        b.GetComponent<Rigidbody>()!.Position = at;
    }

    [Fact]
    public void The_jet_waits_frozen_for_its_intro_then_four_opponents_fight()
    {
        using var bed = Plane();
        Assert.Equal("Level_11_F117", SceneManager.ActiveSceneName);
        // Level numbers count from 1 while the name list is indexed from 0.
        Assert.Equal("F117", SceneCatalog.LevelNames()[StealthPlaneLevel.Number - 1]);
        Assert.True(SceneCatalog.HasContent(StealthPlaneLevel.Number));
        Assert.Equal(2, GameObject.FindObjectsOfType<JetEngine>().Count);
        Assert.NotNull(TurbinHeightChanges.InstanceOrNull);

        var o = bed.Opponents;
        Assert.Equal(4, o.Length);
        var before = o[3].Transform.Position;
        bed.Seconds(1f);
        // The bed steps a second of frames although the time scale is 0, so the position check
        // below covers frames that really ran.
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(LevelBed.ActionsOf(o[3]).Enabled);
        Assert.True(Vector3.Distance(before, o[3].Transform.Position) < 0.05f, "nothing moves before the intro");

        bed.Start();
        Assert.Equal(1f, Time.TimeScale);
        Assert.All(o, b => Assert.Equal(AiState.Following, LevelBed.ActionsOf(b).MyState));
    }

    [Fact]
    public void An_intake_swallows_whoever_reaches_it_and_credits_the_player_only_for_what_it_handled_last()
    {
        using var bed = Plane();
        bed.Start();
        var missions = MissionsReportListener.Instance;
        var handled = bed.Opponents[0];
        var stray = bed.Opponents[1];
        // Stands in for the player having handled this opponent last. The second opponent, stray,
        // gets no such mark, and that is the one difference between the two drops.
        handled.myKiller = bed.Player;

        Drop(handled, OverIntake);
        bed.Frames(20);
        Assert.True(handled.Dead);
        Assert.False(handled.Root.GameObject.ActiveSelf, "an engine kill vanishes at once");
        Assert.Contains(handled, bed.Events.deathReports);
        Assert.Equal(1, missions.CountOf(Mission.DailyEnemyIntoEngine));
        Assert.Equal(1, missions.CountOf(Mission.WeeklyEnemyIntoEngine));
        Assert.Equal(1, bed.Events.playerKillsThisRound);

        Drop(stray, OverIntake);
        bed.Frames(20);
        Assert.True(stray.Dead);
        Assert.False(stray.Root.GameObject.ActiveSelf);
        // Both counters still read 1 from the first drop, so the second death was counted for
        // nobody.
        Assert.Equal(1, missions.CountOf(Mission.DailyEnemyIntoEngine));
        Assert.Equal(1, bed.Events.playerKillsThisRound);
    }

    [Fact]
    public void Walking_round_the_intake_housing_on_the_deck_is_safe()
    {
        using var bed = Plane();
        bed.Start();
        var o = bed.Opponents[2];
        // Placed 2.2 units to the side of the second intake's centre, with no height added, so it
        // is beside the opening and not above it as in the drops.
        PuppetsManager.MoveCharacter(o.Root, StealthPlaneLevel.IntakeCenters[1] + new Vector3(2.2f, 0f, 0f));
        bed.Seconds(1f);
        Assert.False(o.Dead);
    }

    [Fact]
    public void The_vent_lifts_whoever_steps_on_it_to_the_turbine_height()
    {
        using var bed = Plane();
        bed.Start();
        var o = bed.Player;
        // Moves just the mover's body, half a unit above the vent, so the height checked below has
        // to exceed the starting one by about 0.3 if the vent centre is at deck level.
        o.GetComponent<Rigidbody>()!.Position = StealthPlaneLevel.VentCenter + new Vector3(0f, 0.5f, 0f);
        bed.Frames(30);
        Assert.Equal(1, o.Hovering);
        Assert.True(o.Transform.Position.Y > 0.8f, "the air holds it off the deck " + o.Transform.Position + " turbine " + TurbinHeightChanges.Instance.height);
    }

    [Fact]
    public void An_opponent_walking_into_the_vent_floats_its_agent_handed_over_then_lands_and_walks_on_with_it()
    {
        using var bed = Plane();
        bed.Start();
        var o = bed.Opponents[0];
        // The other opponents are parked in Special and the player's movement is switched off
        // further down, so that nobody else disturbs the one crossing.
        foreach (var other in bed.Opponents) if (other != o) LevelBed.ActionsOf(other).MyState = AiState.Special;
        bed.Seconds(1.5f);
        // the opponent on one side of the vent, the player standing still on the other
        LevelSceneBed.Put(o, StealthPlaneLevel.VentCenter + new Vector3(0f, 0f, 3.5f));
        LevelSceneBed.Put(bed.Player, StealthPlaneLevel.VentCenter + new Vector3(0f, 0f, -3.2f));
        bed.Player.GetComponent<PlayerMove>()!.Enabled = false;
        LevelBed.ActionsOf(o).currentTarget = bed.Player;
        bed.Frames(1);

        var move = o.GetComponent<AiNavmeshMove>()!;
        var agent = o.GetComponent<NavMeshAgent>()!;
        bool floated = false, landed = false;
        // lowest starts at the largest float so the first frame replaces it. highest is updated
        // while hovering, so a bounce elsewhere cannot satisfy the height check.
        float highest = 0f, lowest = float.MaxValue, longestStep = 0f;
        var last = o.Transform.Position;
        for (int i = 0; i < 360 && !landed; i++)
        {
            bed.Frames(1);
            var at = o.Transform.Position;
            longestStep = MathF.Max(longestStep, Vector3.Distance(at, last));
            last = at;
            lowest = MathF.Min(lowest, at.Y);
            if (o.Hovering == 1)
            {
                Assert.False(agent.Enabled, "the agent is off while the air holds the opponent");
                Assert.True(move.Airborne);
                highest = MathF.Max(highest, at.Y);
                // Done on the first hovering frame and not repeated: the request must leave the
                // agent off now, and the check at the top of this block repeats that on the later
                // hovering frames.
                if (!floated)
                {
                    // getting its balance back in the air, the brain asks for the agent: it waits for the landing
                    move.SetEnabled(true);
                    Assert.False(agent.Enabled);
                }
                floated = true;
            }
            // Needs floated first: before reaching the vent the opponent is also not hovering and
            // not airborne, and would count as landed on the first frame.
            landed = floated && o.Hovering == 0 && !move.Airborne;
        }
        Assert.True(floated, "the vent took the opponent");
        Assert.True(highest > 1f, $"the air held it up (to {highest})");
        Assert.True(landed, "it came down again");
        Assert.True(agent.Enabled && agent.IsOnNavMesh, "the agent took it back on the deck");
        Assert.False(o.Dead);
        Assert.True(lowest > -0.1f, $"never through the deck (down to {lowest})");
        // the air's first pull is two blend steps in a frame; a snap onto the mesh would be the whole height
        Assert.True(longestStep < 1f, $"no jump in a frame (the longest {longestStep})");
        // Half a second more, to catch a late sink or hop once the agent is back in control.
        bed.Seconds(0.5f);
        Assert.InRange(o.Transform.Position.Y, -0.1f, 0.2f);
    }

    // the four kills come by the engine, none of them the player's own by default
    [Theory]
    [InlineData(4, true)]
    [InlineData(3, false)]
    public void Winning_with_the_player_behind_every_kill_reports_the_jet_mission(int playerKills, bool reported)
    {
        using var bed = Plane();
        bed.Start();
        var missions = MissionsReportListener.Instance;
        var o = bed.Opponents;
        for (int i = 0; i < o.Length; i++)
        {
            // With playerKills at 3, opponents 0 to 2 are marked and opponent 3 is not: the round
            // is still won, the kill count is 3 and the jet mission stays at 0.
            if (i < playerKills) o[i].myKiller = bed.Player;
            Drop(o[i], OverIntake);
            bed.Frames(20);
            Assert.True(o[i].Dead, "the intake took opponent " + i + " at " + o[i].Transform.Position);
        }
        var events = bed.Events;
        // The round may end some frames after the last death, so up to 180 frames are allowed. If
        // it has not ended by then, the next check fails.
        for (int i = 0; i < 180 && !events.RoundIsOver; i++) bed.Frames(1);
        Assert.True(events.RoundIsOver);
        Assert.True(events.won);
        Assert.Equal(playerKills, events.playerKillsThisRound);
        Assert.Equal(1, missions.CountOf(Mission.DailyWin));
        Assert.Equal(reported ? 1 : 0, missions.CountOf(Mission.DailyF117KillAll));
    }

    [Fact]
    public void A_fall_off_the_wing_into_the_sky_kills_and_the_player_falling_loses()
    {
        // Each half gets a bed of its own, disposed before the next is built, so the opponent
        // killed here is not missing from the second round.
        using (var bed = Plane())
        {
            bed.Start();
            var o = bed.Opponents[1];
            PuppetsManager.MoveCharacter(o.Root, OffTheWing);
            for (int i = 0; i < 300 && !o.Dead; i++) bed.Frames(1);
            Assert.True(o.Dead);
            // One death out of four must leave the round running.
            Assert.False(bed.Events.RoundIsOver);
        }
        using (var bed = Plane())
        {
            bed.Start();
            PuppetsManager.MoveCharacter(bed.Player.Root, OffTheWing);
            bed.Seconds(4f);
            LevelRounds.DeclineReviveAndLose(bed, "the revive offer follows the fall");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_bot_plays_a_jet_round_to_its_end_inside_three_minutes(int seed)
    {
        using var bed = Plane(seed);
        LevelRounds.BotFinishesARound(bed, StealthPlaneLevel.Number);
    }
}

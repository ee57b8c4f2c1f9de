/*
 * Checks the stadium level: the opening pairs, the row of spring traps, the goal that swallows
 * characters, the acid puddles and the win. Each test loads the level in a LevelSceneBed, starts
 * the round unless it inspects the frozen state, places characters with Put and waits with
 * RunUntil, which takes a condition and a time limit in seconds. Mission counts are read from
 * MissionsReportListener and depend on the myKiller set beforehand.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Navigation;
using RagBrawl.Engine.Puppet;
using RagBrawl.Game.Scenes;

namespace RagBrawl.Game.Tests.level;

public sealed class StadiumLevelTests
{
    /// <summary>
    /// A point 1.5 units past the goal line and slightly off the ground.
    /// </summary>
    private static readonly Vector3 InTheGoal = StadiumLevel.GoalLine + new Vector3(0f, 0.2f, 1.5f);

    [Fact]
    public void Stadium_loads_frozen_with_two_pairs_of_opponents_and_a_row_of_traps()
    {
        using var bed = new LevelSceneBed(StadiumLevel.Number);
        Assert.Equal("Level_6_Stadium", SceneManager.ActiveSceneName);
        bed.Seconds(1f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(bed.Ai.SpecialActions);
        var o = bed.Opponents;
        Assert.Equal(4, o.Length);
        // The navigation agents are still off before the start, so no opponent can walk while the
        // level is frozen.
        Assert.All(o, b => Assert.False(b.GetComponent<NavMeshAgent>()!.Enabled));
        // the set-up of four: 0 and 1 fight each other, so do 2 and 3
        Assert.Same(o[1], LevelSceneBed.ActionsOf(o[0]).currentTarget);
        Assert.Same(o[0], LevelSceneBed.ActionsOf(o[1]).currentTarget);
        Assert.Same(o[3], LevelSceneBed.ActionsOf(o[2]).currentTarget);
        Assert.Same(o[2], LevelSceneBed.ActionsOf(o[3]).currentTarget);

        var row = GameObject.Find("TrapRow")!.Transform;
        Assert.Equal(StadiumLevel.TrapCount, row.ChildCount);
        // Starts at 1 because trap 0 is the reference the others are measured from: Trap_3 must
        // sit three spacings along X from it. The order of the children therefore matters.
        for (int k = 1; k < row.ChildCount; k++)
        {
            var trap = row.GetChild(k);
            Assert.Equal("Trap_" + k, trap.Name);
            Assert.Equal(row.GetChild(0).LocalPosition + new Vector3(StadiumLevel.TrapSpacing * k, 0f, 0f), trap.LocalPosition);
            Assert.NotNull(trap.GetComponentInChildren<SpringTrap>());
        }
    }

    /// <summary>
    /// Each row gives who threw the victim and the reports expected from it. The victim has a
    /// killer in both rows, so the count depends on who it is and not on whether there is one.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_goal_swallows_an_opponent_and_counts_it_only_when_the_player_threw_it(bool byPlayer, int reports)
    {
        using var bed = new LevelSceneBed(StadiumLevel.Number);
        bed.Start();
        var victim = bed.Opponents[2];
        victim.myKiller = byPlayer ? bed.Player : bed.Opponents[3];
        victim.SetUnpin();
        LevelSceneBed.Put(victim, InTheGoal);
        Assert.True(bed.RunUntil(() => victim.Dead, 1f));
        Assert.False(victim.Root.GameObject.ActiveSelf);
        Assert.Null(victim.GetComponent<GrabbableObject>());
        // A swallowed opponent also leaves the list of brains still in the round and loses its
        // grabbable part, besides being hidden.
        Assert.DoesNotContain(victim, BrainFinder.Instance.availableRoundBrains);
        var missions = MissionsReportListener.Instance;
        Assert.Equal(reports, missions.CountOf(Mission.DailyEnemyIntoGoal));
        Assert.Equal(reports, missions.CountOf(Mission.WeeklyEnemyIntoGoal));
    }

    [Fact]
    public void A_carrier_that_goes_into_the_goal_drops_its_load_first()
    {
        using var bed = new LevelSceneBed(StadiumLevel.Number);
        bed.Start();
        bed.Seconds(3.2f);
        var player = bed.Player;
        var load = bed.Opponents[0];
        LevelSceneBed.Put(load, player.Transform.Position + new Vector3(0f, 0f, 1.4f));
        bed.Frames(5);
        load.GetHit(Vector3.UnitZ, 400, true, true);
        // No call asks for the grab: the load is knocked down within reach and the player picks it
        // up by itself, which is why the test waits.
        Assert.True(bed.RunUntil(() => player.Grabbing, 2f));
        Assert.Same(player, load.liftedByThis);

        var gate = GameObject.FindObjectOfType<FootballGate>()!;
        // The handler is called directly and no frame runs before the assertions, so death, hiding
        // and release of the load must all be finished within this one call.
        gate.OnTriggerEnter(player.GetComponent<CapsuleCollider>()!);
        Assert.True(player.Dead);
        Assert.False(player.Root.GameObject.ActiveSelf);
        Assert.False(load.Jointed);
        Assert.False(load.Dead);
    }

    [Fact]
    public void A_trap_in_the_row_flings_an_opponent_and_reports_it_for_the_player()
    {
        using var bed = new LevelSceneBed(StadiumLevel.Number);
        bed.Start();
        var victim = bed.Opponents[3];
        victim.myKiller = bed.Player;
        var trap = GameObject.Find("Trap_3")!.Transform;
        // Set just above the plate of one trap in the row, with the killer already assigned, so
        // the first launch is the one reported for the player.
        LevelSceneBed.Put(victim, trap.Position + new Vector3(0f, 0.1f, 0f));
        Assert.True(bed.RunUntil(() => MissionsReportListener.Instance.CountOf(Mission.DailyEnemyIntoTrap) > 0, 1f));
        Assert.Equal(PuppetState.Unpinned, victim.Puppet!.State);
        Assert.Equal(1, MissionsReportListener.Instance.CountOf(Mission.WeeklyEnemyIntoTrap));
    }

    [Fact]
    public void Acid_cuts_an_opponent_and_the_player_whose_half_then_loses_without_a_revive_offer()
    {
        using var bed = new LevelSceneBed(StadiumLevel.Number);
        bed.Start();
        var victim = bed.Opponents[1];
        // everyone stands still, so nobody walks out of the puddle or knocks another out of it
        foreach (var o in bed.Opponents)
        {
            LevelSceneBed.ActionsOf(o).Enabled = false;
            o.GetComponent<NavMeshAgent>()!.Enabled = false;
        }
        var player = bed.Player;
        LevelSceneBed.Put(victim, StadiumLevel.AcidSpots[0]);
        LevelSceneBed.Put(player, StadiumLevel.AcidSpots[1]);
        bed.Seconds(2.5f);
        Assert.False(victim.Dead);
        // The two conditions differ on purpose. The opponent dies, but the player's whole body is
        // only hidden while its half plays on, so waiting for player.Dead here would time out.
        Assert.True(bed.RunUntil(() => victim.Dead && !player.Root.GameObject.ActiveSelf, 2f));
        Assert.False(victim.Root.GameObject.ActiveSelf);
        Assert.False(player.Dead);

        // the player's half crawls on for its ten seconds; its end is the loss, with no revive to offer
        bool offered = false;
        // The |= latches the offer across polls, so a panel that opened and closed again would
        // still count. It also ends the wait at once, and the next assertion then fails. Eleven
        // seconds leave one spare after the ten of crawling.
        Assert.True(bed.RunUntil(() => (offered |= bed.Events.onRevivePanelEvents) || bed.Events.RoundIsOver, 11f));
        Assert.False(offered);
        Assert.True(bed.Events.lost);
    }

    [Fact]
    public void Four_goals_win_the_round()
    {
        using var bed = new LevelSceneBed(StadiumLevel.Number);
        bed.Start();
        int wins = 0;
        // Subscribed before the first goal and counted, so a win raised twice would show as 2.
        bed.Events.WinEvent += () => wins++;
        foreach (var o in bed.Opponents)
        {
            o.SetUnpin();
            LevelSceneBed.Put(o, InTheGoal);
            // Lets each opponent be swallowed before the next one is put at the same spot. No
            // killer is set, since the win does not depend on who threw them.
            bed.Frames(10);
        }
        Assert.True(bed.RunUntil(() => bed.Events.RoundIsOver, 2f));
        Assert.True(bed.Events.won);
        Assert.Equal(1, wins);
    }
}

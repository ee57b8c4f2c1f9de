/*
 * Tests how computer opponents choose targets, wander, carry, throw and die, each in a LevelBed
 * that plays a real level with a chosen number of opponents. A test usually starts the round,
 * forces an event such as FallOff or SetUnpin, runs a few frames so the watchers can react, and
 * reads the result from AiActions, AiNavmeshMove or AiManager. Tests that leave out Start work on
 * a frozen level and call the rules directly. Opponent indexes matter throughout, because the
 * set-up table ties each index to its first target.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Navigation;

namespace RagBrawl.Game.Tests.round;

public sealed class AiTests
{
    // -1 stands for the player, other numbers for the opponent of that index
    public static TheoryData<int, int[]> SetUpTable => new()
    {
        { 1, new[] { -1 } },
        { 2, new[] { -1, -1 } },
        { 3, new[] { 1, 0, -1 } },
        { 4, new[] { 1, 0, 3, 2 } },
        { 5, new[] { -1, -1, 0, 0, 0 } },
    };

    /// <summary>
    /// Each row gives the number of opponents and the first target of each by index: for three,
    /// opponents 0 and 1 go for each other and opponent 2 goes for the player. The targets are in
    /// place before the round starts.
    /// </summary>
    [Theory]
    [MemberData(nameof(SetUpTable))]
    public void First_targets_follow_the_set_up_table(int opponents, int[] targets)
    {
        using var bed = new LevelBed(opponents);
        var brains = bed.Opponents;
        Assert.Equal(opponents, brains.Length);
        for (int i = 0; i < opponents; i++)
        {
            var actions = LevelBed.ActionsOf(brains[i]);
            Assert.Equal(AiState.Following, actions.MyState);
            Brain expected = targets[i] < 0 ? bed.Player : brains[targets[i]];
            Assert.Same(expected, actions.currentTarget);
        }
        // The counter is used only in the set-up for five, where opponents 0 and 1 take the two
        // places after the player. With one or two opponents it stays 0 although they chase the
        // player too, so it is no general count of chasers.
        Assert.Equal(opponents == 5 ? 2 : 0, bed.Ai.BotsAfterPlayer);
    }

    [Fact]
    public void With_four_opponents_the_survivor_of_a_pair_turns_on_the_player()
    {
        using var bed = new LevelBed(4);
        bed.Start();
        var o = bed.Opponents;
        // Four opponents fight as the pairs 0-1 and 2-3. Dropping 2 leaves 3 without a target, and
        // two frames give its watcher time to hand it the player; the other pair must not notice.
        o[2].FallOff();
        bed.Frames(2);
        Assert.Same(bed.Player, LevelBed.ActionsOf(o[3]).currentTarget);
        Assert.Same(o[1], LevelBed.ActionsOf(o[0]).currentTarget);
        Assert.Same(o[0], LevelBed.ActionsOf(o[1]).currentTarget);
    }

    [Fact]
    public void With_three_opponents_the_death_of_opponent_0_sends_opponent_1_after_the_revived_player()
    {
        using var bed = new LevelBed(3);
        bed.Start();
        var clone = bed.Events.PlayerClone!;
        // Called by hand while the player is still alive, so that the clone becomes the player
        // target without a whole death and revive. Opponent 1, whose first target was 0, must then
        // get the clone and not the original.
        bed.Ai.OnPlayerRevive(clone);
        bed.Opponents[0].FallOff();
        bed.Frames(2);
        Assert.Same(clone, LevelBed.ActionsOf(bed.Opponents[1]).currentTarget);
    }

    [Theory]
    [InlineData(2)]  // both chase the player from the start
    [InlineData(3)]  // opponent 2's watcher hands it the dead body when the player dies
    public void On_revive_every_opponent_after_the_dead_body_turns_on_the_revived_player_at_once(int opponents)
    {
        using var bed = new LevelBed(opponents);
        bed.Start();
        var dead = bed.Player;
        dead.FallOff();
        bed.Seconds(GameEvents.RevivePanelDelay + 0.1f);
        Assert.True(bed.Events.onRevivePanelEvents);
        // Collected before the revive, since the targets change with it. The check for a non-empty
        // list matters because Assert.All passes on an empty one.
        var chasers = bed.Opponents.Where(o => LevelBed.ActionsOf(o).currentTarget == dead).ToArray();
        Assert.NotEmpty(chasers);

        bed.Events.CanPlayerRevive(true);
        var clone = bed.Events.PlayerClone!;
        Assert.Same(clone, bed.Ai.GetPlayerBrainAsTarget());
        // A single frame is all the opponents get to switch, which is the "at once" of the test's
        // name.
        bed.Frames(1);
        Assert.All(chasers, o => Assert.Same(clone, LevelBed.ActionsOf(o).currentTarget));
        Assert.All(bed.Opponents, o => Assert.NotSame(dead, LevelBed.ActionsOf(o).currentTarget));
    }

    [Fact]
    public void A_dead_chaser_frees_its_place_after_the_player_when_its_target_dies()
    {
        using var bed = new LevelBed(5);
        bed.Start();
        var o = bed.Opponents;
        // Opponents 0 and 1 hold the two places and 2, 3 and 4 start after opponent 0. By the end
        // both holders are dead and the counter still reads 2, because a place is tied to the
        // death of the target and the player lives on.
        Assert.Equal(2, bed.Ai.BotsAfterPlayer);
        // opponent 2 chases opponent 0: its death and then its target's leave the counter alone
        o[2].FallOff();
        o[0].FallOff();
        bed.Frames(2);
        Assert.Equal(2, bed.Ai.BotsAfterPlayer);
        // opponent 1 chases the player and dies first; the player does not die, so its watcher waits
        o[1].FallOff();
        bed.Frames(2);
        Assert.Equal(2, bed.Ai.BotsAfterPlayer);
    }

    [Fact]
    public void Random_targets_go_to_the_player_twice_then_to_the_first_other_opponent()
    {
        using var bed = new LevelBed(5);
        var ai = bed.Ai;
        var o = bed.Opponents;
        // With both places taken the player is no longer offered, so the answer is the first
        // opponent in the array that isn't the one asking: o[1] for o[0], and o[0] for the rest.
        ai.BotsAfterPlayer = 2;
        Assert.Same(o[1], ai.GetRandomTarget(o[0]));
        for (int i = 1; i < 5; i++) Assert.Same(o[0], ai.GetRandomTarget(o[i]));
        // The order of these three calls matters: the first two answers each take a place after
        // the player, which brings the counter from 0 to 2, and the third falls through to o[0].
        ai.BotsAfterPlayer = 0;
        Assert.Same(bed.Player, ai.GetRandomTarget(o[3]));
        Assert.Same(bed.Player, ai.GetRandomTarget(o[4]));
        Assert.Same(o[0], ai.GetRandomTarget(o[4]));
    }

    /// <summary>
    /// The limit itself is accepted: 5 units from the opponent is far enough, 4.99 is not.
    /// </summary>
    [Theory]
    [InlineData(4.99f, false)]
    [InlineData(5f, true)]
    public void Wander_point_needs_five_units_free_of_other_characters(float distance, bool accepted)
    {
        using var bed = new LevelBed(1);
        var opponent = bed.Opponents[0];
        var wanderer = bed.Player;
        var point = opponent.Transform.Position + new Vector3(-distance, 0f, 0f);
        Assert.Equal(accepted, bed.Ai.IsDestinationValid(point, wanderer));

        var level = LevelManager.Instance;
        // Shrinking the level area to one point makes the random draw certain, so the result
        // depends only on whether that point is accepted. When it is refused, the method gives
        // back the position it was asked from.
        level.minArea = level.maxArea = point;
        var from = new Vector3(3f, 0f, 3f);
        var chosen = bed.Ai.GetRandomFarPosition(from, wanderer);
        Assert.Equal(accepted ? point : from, chosen);

        // Rising acid lifts the distance rule, so the point is chosen even at 4.99 units.
        bed.Ai.RisingAcid = true;
        Assert.Equal(point, bed.Ai.GetRandomFarPosition(from, wanderer));
    }

    [Fact]
    public void On_the_shared_brain_the_opponent_keeps_its_own_rules_beside_the_players()
    {
        using var bed = new LevelBed(1);
        var player = bed.Player;
        var o = bed.Opponents[0];
        bed.Runtime.Time.TimeScale = 1f; // the world runs, but nobody is released to fight

        // regeneration: 30 a step for an opponent, 60 for the player, on the same once-a-second beat
        player.Health = o.Health = 100;
        player.AutoRegenTimer = o.AutoRegenTimer = 10f;
        bed.Seconds(1f);
        int opponentGain = o.Health - 100;
        // Needed beside the ratio below: if nobody regenerated, 2 * 0 would equal 0 and the
        // comparison would pass.
        Assert.True(opponentGain > 0);
        Assert.Equal(2 * opponentGain, player.Health - 100);

        // carrying slows an opponent more
        o.Grabbing = true;
        player.Grabbing = true;
        Assert.Equal((2f, 1.5f), (o.Data.MediumMoveDamper, player.Data.MediumMoveDamper));
        o.Grabbing = player.Grabbing = false;

        // the player's punch that knocks an opponent over counts for the knock-out missions
        var reports = MissionsReportListener.Instance;
        // Ten health against a hit of ten brings both to zero. Both hits are marked as the
        // player's punch, yet each mission counts 1, so only the one that fell on the opponent is
        // reported.
        o.Health = player.Health = 10;
        o.GetHit(Vector3.Zero, 10, punch: true, OnPlayerPunch: true);
        player.GetHit(Vector3.Zero, 10, punch: true, OnPlayerPunch: true);
        Assert.Equal((1, 1), (reports.CountOf(Mission.DailyKnockout), reports.CountOf(Mission.WeeklyKnockout)));
        Assert.True(o.IsUnpinned);

        // a fallen opponent picks nothing up, and getting up gives it no health back
        o.SetGrab(Grabbable.Light, null, null);
        Assert.False(o.Grabbing);
        o.OnRegainBalance();
        player.OnRegainBalance();
        // Both stood at zero after the hits. Getting up restores the player to the level's puppet
        // health and leaves the opponent at 0.
        Assert.Equal((0, LevelManager.Instance.Data.CharPuppetHealth), (o.Health, player.Health));
    }

    [Fact]
    public void An_opponent_left_knocked_out_dies_after_ten_seconds_and_is_reported_once()
    {
        using var bed = new LevelBed(1);
        bed.Start();
        var o = bed.Opponents[0];
        o.SetUnpin();
        // The two waits close in on the limit from both sides: alive at 9.5 seconds, dead at 10.2.
        bed.Seconds(9.5f);
        Assert.False(o.Dead);
        bed.Seconds(0.7f);
        Assert.True(o.Dead);
        Assert.Equal(1, bed.Events.deathReports.Count(b => b == o));
        // Nobody is credited with this death, so the kill mission must not move.
        Assert.Equal(0, MissionsReportListener.Instance.CountOf(Mission.DailyKillEnemies));
    }

    [Fact]
    public void A_following_opponent_found_off_the_navigation_mesh_falls_off()
    {
        using var bed = new LevelBed(1);
        bed.Start();
        var o = bed.Opponents[0];
        Assert.True(o.GetComponent<NavMeshAgent>()!.IsOnNavMesh);
        var mover = o.GetComponent<AiNavmeshMove>()!;
        // The same call on the mesh comes first, to show that moving alone does no harm.
        mover.MoveToTarget(bed.Player.Transform);
        Assert.False(o.Dead);
        // the body stands beyond the broken edge, off the walkable area
        o.Transform.Position += new Vector3(-30f, 0f, 0f);
        // No frame runs between the shift and this call, so it is MoveToTarget itself that notices
        // the agent is off the mesh, kills the opponent, switches the agent off and gets the death
        // recorded.
        mover.MoveToTarget(bed.Player.Transform);
        Assert.True(o.Dead);
        Assert.False(o.GetComponent<NavMeshAgent>()!.Enabled);
        Assert.True(bed.Events.BrainDeathInfoDictionary[o]);
    }

    [Fact]
    public void Opponents_walk_to_their_targets_on_the_mesh()
    {
        using var bed = new LevelBed(3);
        bed.Start();
        // In the set-up for three, opponent 2 is the one sent after the player.
        var chaser = bed.Opponents[2];
        float before = Vector3.Distance(chaser.Transform.Position, bed.Player.Transform.Position);
        bed.Seconds(1f);
        float after = Vector3.Distance(chaser.Transform.Position, bed.Player.Transform.Position);
        // Requires more than two units gained in one second, so that a small drift of either body
        // cannot pass for walking.
        Assert.True(after < before - 2f, $"{before} -> {after}");
    }

    [Fact]
    public void Special_state_runs_no_action_and_a_finished_round_keeps_the_last_one()
    {
        using var bed = new LevelBed(3);
        bed.Start();
        var actions = LevelBed.ActionsOf(bed.Opponents[0]);
        var follow = actions.CurrentAction;
        // Assigning MyState chooses the action at once, with no frame in between. Special leaves
        // CurrentAction as it was, while HangingAround swaps it.
        actions.MyState = AiState.Special;
        Assert.Same(follow, actions.CurrentAction);
        actions.MyState = AiState.HangingAround;
        Assert.NotSame(follow, actions.CurrentAction);
        bed.Events.PlayerLose();
        var hang = actions.CurrentAction;
        // Once the round is lost, a new state no longer changes the action, so the wandering one
        // stays.
        actions.MyState = AiState.Following;
        Assert.Same(hang, actions.CurrentAction);
    }

    [Fact]
    public void Wander_leg_ends_when_someone_walks_within_five_units_of_its_point()
    {
        using var bed = new LevelBed(1);
        bed.Start();
        var o = bed.Opponents[0];
        var actions = LevelBed.ActionsOf(o);
        var mover = o.GetComponent<AiNavmeshMove>()!;
        var level = LevelManager.Instance;
        var point = new Vector3(8f, 0f, -8f);
        // With the area shrunk to one point the leg can only lead there, which gives the test a
        // known destination.
        level.minArea = level.maxArea = point;
        actions.MyState = AiState.HangingAround;
        bed.Frames(2);
        Assert.True(mover.hangingAround);
        Assert.Equal(point, mover.LegDestination);

        // Two units from the point is well inside the five that a wander point must keep free.
        PuppetsManager.MoveCharacter(bed.Player.Root, point + new Vector3(0f, 0f, 2f));
        bed.Frames(3);
        // the leg ended and a new one started; with the player there the new point is refused and the opponent stays
        Assert.NotEqual(point, mover.LegDestination);
    }

    [Fact]
    public void Spin_and_throw_lasts_one_to_four_seconds_and_ends_with_a_throw()
    {
        using var bed = new LevelBed(2);
        bed.Start();
        var carrier = bed.Opponents[0];
        var victim = bed.Opponents[1];
        // The victim is knocked out and given a second to go down before it is grabbed.
        victim.SetUnpin();
        bed.Seconds(1f);
        carrier.SetGrab(Grabbable.Character, victim.GrabHandleRb, victim);
        Assert.True(carrier.Grabbing);
        var actions = LevelBed.ActionsOf(carrier);
        // Both flags are set by SetGrab itself, as no frame has run since.
        Assert.True(actions.grabbedEnemy && actions.throwing);
        var mover = carrier.GetComponent<AiNavmeshMove>()!;
        bed.Frames(2);
        Assert.InRange(mover.spinTime, 1f, 4f);
        // The wait is taken from the time that was drawn, plus a margin, so the test holds for any
        // draw between 1 and 4 seconds.
        bed.Seconds(mover.spinTime + 0.2f);
        Assert.False(carrier.Grabbing);
        Assert.False(actions.grabbedEnemy || actions.throwing);
        // the walker keeps the level's speed after its throw
        Assert.Equal(LevelKit.AgentSpeed, carrier.GetComponent<NavMeshAgent>()!.Speed);
    }

    [Fact]
    public void A_cancelled_throw_gives_back_the_speed_the_walker_had()
    {
        using var bed = new LevelBed(1);
        bed.Start();
        var o = bed.Opponents[0];
        var agent = o.GetComponent<NavMeshAgent>()!;
        // Set by hand, so that the speed given back is known to be the walker's own from before
        // the throw.
        agent.Speed = 5.5f;
        var mover = o.GetComponent<AiNavmeshMove>()!;
        mover.GoOnThrowingMoves();
        // a second start inside the same throw must not take the throw's own speed as the one to give back
        mover.GoOnThrowingMoves();
        mover.StopThrowingMoves();
        Assert.Equal(5.5f, agent.Speed);
        // a stop without a throw leaves the speed alone
        agent.Speed = 6f;
        // The 5.5 remembered from the finished throw must not be put back over the new 6.
        mover.StopThrowingMoves();
        Assert.Equal(6f, agent.Speed);
    }
}

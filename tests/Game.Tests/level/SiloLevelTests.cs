/*
 * Checks the silo level: which opponent targets whom on a silo top, how an opponent alone on a top
 * uses the jump spring, and how a fall ends the round. Some tests leave the round unstarted and
 * call the AiBaloon trigger handlers and AiSpecialSilo.Step by hand, so that occupancy is exactly
 * what the test says. Others start the round and let physics and AI run, polling frame by frame up
 * to a limit. One test is pure geometry over the SiloLevel tables.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Game.Scenes;
using RagBrawl.Game.Tests.round;

namespace RagBrawl.Game.Tests.level;

public sealed class SiloLevelTests
{
    private static LevelBed Silo(int seed = 5) => new(level: SiloLevel.Number, seed: seed);

    /// <summary>
    /// Looks a top up by its index field, because a position in the search result says nothing
    /// about which silo it is. A missing top throws here with its number instead of surfacing later
    /// as a null reference.
    /// </summary>
    private static AiBaloon Top(int index)
    {
        var tops = GameObject.FindObjectsOfType<AiBaloon>();
        for (int i = 0; i < tops.Count; i++) if (tops[i].index == index) return tops[i];
        throw new InvalidOperationException("no silo top " + index);
    }

    /// <summary>
    /// Calls the handler directly with the body's capsule, bypassing physics, so the test controls
    /// who is on a top and in which order they came.
    /// </summary>
    private static void Enter(AiBaloon top, Brain b) => top.OnTriggerEnter(b.GetComponent<CapsuleCollider>()!);
    private static void Leave(AiBaloon top, Brain b) => top.OnTriggerExit(b.GetComponent<CapsuleCollider>()!);

    [Fact]
    public void The_silos_wait_frozen_for_the_intro_and_hand_every_opponent_to_the_silo_rule()
    {
        using var bed = Silo();
        Assert.Equal("Level_12_Silo", SceneManager.ActiveSceneName);
        Assert.Equal("筒仓", SceneCatalog.LevelNames()[SiloLevel.Number - 1]);
        Assert.True(bed.Ai.SpecialActions);
        Assert.Equal(SiloLevel.Tops.Length, GameObject.FindObjectsOfType<AiBaloon>().Count);
        // The silo rule sits on each opponent as a component, so one opponent without it would be
        // left with no way to pick a target.
        Assert.All(bed.Opponents, o => Assert.NotNull(o.GetComponent<AiSpecialSilo>()));

        var before = bed.Opponents[0].Transform.Position;
        bed.Seconds(1f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(Vector3.Distance(before, bed.Opponents[0].Transform.Position) < 0.05f);
        // the set-up table is not used: nobody follows anyone before the rule has looked at the tops
        Assert.All(bed.Opponents, o => Assert.Null(LevelBed.ActionsOf(o).currentTarget));

        bed.Start();
        // The rule first acts after its start delay; the extra 0.2 s makes sure that first
        // decision has been taken.
        bed.Seconds(AiSpecialSilo.StartDelay + 0.2f);
        // opponent 0 starts alone on top 3 and makes for its spring; opponents 1 and 2 share top 1
        var alone = LevelBed.ActionsOf(bed.Opponents[0]);
        Assert.Equal(AiState.HangingAround, alone.MyState);
        Assert.Equal(SiloLevel.SpringApproach(3), bed.Opponents[0].GetComponent<AiPhsysicalMove>()!.hangoutTarget!.Position);
        Assert.Equal(bed.Opponents[2], LevelBed.ActionsOf(bed.Opponents[1]).currentTarget);
        Assert.Equal(bed.Opponents[1], LevelBed.ActionsOf(bed.Opponents[2]).currentTarget);
        // These indices confirm the starting layout that the targets above depend on: the player
        // on top 0, opponent 2 on top 1.
        Assert.Equal(0, bed.Player.GetComponent<BalloonIndex>()!.currentBalloon);
        Assert.Equal(1, bed.Opponents[2].GetComponent<BalloonIndex>()!.currentBalloon);
    }

    // how many stand on a top (in entry order: opponent 0, the player, opponents 1, 2) -> whom opponent 0 targets
    public static TheoryData<int, int> Crowds => new() { { 1, -1 }, { 2, 1 }, { 3, 1 }, { 4, -1 } };

    /// <summary>
    /// The second number is a position in the order array, with -1 for no target. With two
    /// standing, opponent 0 and the player are on the top, so opponent 0 gets entry 1, the player.
    /// With three the answer is still entry 1, and with four it is null.
    /// </summary>
    [Theory]
    [MemberData(nameof(Crowds))]
    public void A_top_gives_a_target_only_with_two_or_three_on_it_the_first_other_one_in_entry_order(int standing, int expected)
    {
        using var bed = Silo();
        // Nobody starts on top 2, so the entries made below are its whole crowd.
        var top = Top(2);
        var order = new Brain[] { bed.Opponents[0], bed.Player, bed.Opponents[1], bed.Opponents[2] };
        for (int i = 0; i < standing; i++) Enter(top, order[i]);
        // a second part of the same body entering changes nothing
        Enter(top, order[0]);
        Assert.Equal(standing, top.BrainsOnBaloon.Count);
        Assert.Equal(expected < 0 ? null : order[expected], top.GetTarget(order[0]));
        // Entering also tells the opponent's own silo rule which top it is on.
        Assert.Same(top, bed.Opponents[0].GetComponent<AiSpecialSilo>()!.BalloonData);
    }

    /// <summary>
    /// Steps the rule by hand after each change of occupancy. One occupant means heading for the
    /// spring, two mean a fight, and when the player leaves the opponent must drop back to the
    /// spring, so no decision may stick.
    /// </summary>
    [Fact]
    public void Alone_on_a_top_an_opponent_heads_for_its_spring_and_turns_on_whoever_lands_beside_it()
    {
        using var bed = Silo();
        var o = bed.Opponents[0];
        var silo = o.GetComponent<AiSpecialSilo>()!;
        var top = Top(2);
        Enter(top, o);
        silo.Step(top);
        var actions = LevelBed.ActionsOf(o);
        Assert.Equal(AiState.HangingAround, actions.MyState);
        Assert.Equal(top.GetSpring()!.Position, o.GetComponent<AiPhsysicalMove>()!.hangoutTarget!.Position);

        Enter(top, bed.Player);
        silo.Step(top);
        Assert.Equal(AiState.Following, actions.MyState);
        Assert.Equal(bed.Player, actions.currentTarget);

        Leave(top, bed.Player);
        silo.Step(top);
        Assert.Equal(AiState.HangingAround, actions.MyState);
    }

    /// <summary>
    /// Nothing is simulated here; the positions are compared as numbers, so a moved silo, pad or
    /// approach point fails at once and names the top.
    /// </summary>
    [Fact]
    public void Each_top_spring_lands_on_the_next_silo_and_the_opponents_way_to_it_ends_on_its_pad()
    {
        using var bed = Silo();
        float g = Physics.Gravity.Length();
        var springs = GameObject.FindObjectsOfType<JumpSpring>();
        // There are two springs per top, while the loop below follows only the one that leads to
        // NextTop.
        Assert.Equal(2 * SiloLevel.Tops.Length, springs.Count);
        for (int t = 0; t < SiloLevel.Tops.Length; t++)
        {
            var pad = SiloLevel.PadSpot(t, SiloLevel.NextTop(t));
            var landing = SiloLevel.LandingSpot(t, SiloLevel.NextTop(t));
            var v = SpringCollisionDetection.BallisticVel(pad, landing, SiloLevel.SpringAngle, g);
            Assert.True(v.Y > 0f);
            // where the physical mover stops short of the approach point is on the pad
            var approach = Top(t).GetSpring()!.Position;
            // Pulls the approach point back towards the top's centre by the mover's stop distance.
            // The with expression binds before the minus, so the centre is first lifted to the
            // approach height and the direction is level. With the centre at X 0, the approach at
            // X 5 and a stop distance of 1, the stop would be X 4.
            var stop = approach - Vector3.Normalize(approach - SiloLevel.Tops[t] with { Y = approach.Y }) * AiPhsysicalMove.StopDistance;
            Assert.True(Vector3.Distance(stop with { Y = pad.Y }, pad) < 0.6f, $"top {t} stops at {stop}, pad at {pad}");
            // the pad stands on the top, inside its rim
            Assert.True(Vector3.Distance(pad with { Y = 0f }, SiloLevel.Tops[t] with { Y = 0f }) < SiloLevel.TopRadius - 1f);
        }
    }

    [Fact]
    public void Over_a_rim_is_a_fall_to_death_and_the_last_fall_wins_the_round()
    {
        using var bed = Silo();
        bed.Start();
        var o = bed.Opponents;
        // between the silos, over the fields
        var gap = (SiloLevel.Tops[0] + SiloLevel.Tops[3]) * 0.5f + new Vector3(0f, 2f, -4f);
        // Spaced 2 units apart so the bodies do not start inside each other and push one another
        // back towards a top.
        for (int i = 0; i < o.Length; i++) PuppetsManager.MoveCharacter(o[i].Root, gap + new Vector3(2f * i, 0f, 0f));
        for (int i = 0; i < 300 && !bed.Events.RoundIsOver; i++) bed.Frames(1);
        Assert.All(o, b => Assert.True(b.Dead));
        // Dying above the field height means the zone took it in the air, before it could land.
        Assert.True(o[0].Transform.Position.Y > SiloLevel.FieldHeight, "the kill zone over the fields caught it");
        Assert.True(bed.Events.RoundIsOver);
        Assert.True(bed.Events.won);
    }

    [Fact]
    public void The_player_over_a_rim_is_offered_the_revive_and_declining_it_loses_the_round()
    {
        using var bed = Silo();
        bed.Start();
        var gap = (SiloLevel.Tops[0] + SiloLevel.Tops[1]) * 0.5f + new Vector3(0f, 2f, 0f);
        PuppetsManager.MoveCharacter(bed.Player.Root, gap);
        // Waits for the offer itself and not just for the death, because the helper below declines
        // a panel that must already be up.
        for (int i = 0; i < 300 && !bed.Events.onRevivePanelEvents; i++) bed.Frames(1);
        Assert.True(bed.Player.Dead);
        LevelRounds.DeclineReviveAndLose(bed);
    }

    [Fact]
    public void An_opponent_alone_on_its_top_walks_onto_its_spring_and_lands_on_the_next_silo()
    {
        using var bed = Silo();
        bed.Start();
        // opponent 0 starts alone on top 3: its own rule walks it onto the spring to top 0
        var o = bed.Opponents[0];
        var index = o.GetComponent<BalloonIndex>()!;
        // Polls up to 600 frames for the index to turn from 3 to 0. Nothing moves the opponent but
        // its own rule and the spring.
        for (int i = 0; i < 600 && index.currentBalloon != 0; i++) bed.Frames(1);
        Assert.True(index.currentBalloon == 0, $"at {o.Transform.Position}, pad {SiloLevel.PadSpot(3, 0)}, approach {SiloLevel.SpringApproach(3)} state {LevelBed.ActionsOf(o).MyState} standing {o.IsStanding}");
        Assert.False(o.Dead);
        // The index can change as soon as the body registers on the new top, so one more second
        // shows that it also stayed there alive.
        bed.Seconds(1f);
        Assert.False(o.Dead, "it landed on the top, not in the gap");
    }

    /// <summary>
    /// Runs the same bot round on two seeds; the verdict and the time limit belong to LevelRounds.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_bot_plays_a_silo_round_to_its_end_inside_three_minutes(int seed)
    {
        using var bed = Silo(seed);
        LevelRounds.BotFinishesARound(bed, SiloLevel.Number);
    }
}

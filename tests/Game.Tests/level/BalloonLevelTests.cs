/*
 * Runs the balloon level in a simulated LevelBed, where the balloon number kept in each
 * character's BalloonIndex decides how an opponent behaves against the player. Tests either move a
 * character so that the level records the number itself, or write the number directly and leave
 * the body where it is. After the start, AiSpecialBalloon.StartWait has to pass before an
 * opponent's behaviour can be judged. Further tests cover the target a balloon names, the throw
 * delay, the drifting clouds, a fall off the deck and a whole bot round.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Puppet;
using RagBrawl.Game.Scenes;
using RagBrawl.Game.Tests.round;

namespace RagBrawl.Game.Tests.level;

public sealed class BalloonLevelTests
{
    // the whole character moves, rag-doll and all
    private static void Put(Brain brain, Vector3 at) => brain.Root.Position += at - brain.Transform.Position;

    /// <summary>
    /// Changes the number alone, which lets a test put the player three balloons up without a climb
    /// or a fight there.
    /// </summary>
    private static void SetBalloon(Brain b, int balloon) => b.GetComponent<BalloonIndex>()!.currentBalloon = balloon;

    /// <summary>
    /// A spot 0.3 above the balloon's position, so a character put there drops onto the deck; dx
    /// and dz keep several of them apart.
    /// </summary>
    private static Vector3 On(int balloon, float dx = 0f, float dz = 0f) => BalloonLevel.Balloons[balloon] + new Vector3(dx, 0.3f, dz);

    private static int Index(Brain b) => b.GetComponent<BalloonIndex>()!.currentBalloon;

    private static AiSpecialBalloon Behaviour(Brain b) => b.GetComponent<AiSpecialBalloon>()!;

    [Fact]
    public void Loads_frozen_with_an_opponent_on_each_lower_balloon_as_pure_animation()
    {
        using var bed = new LevelBed(level: BalloonLevel.Number);
        Assert.Equal("Level_13_Balloon", SceneManager.ActiveScene.Name);
        Assert.True(SceneCatalog.HasContent(BalloonLevel.Number));
        bed.Seconds(1f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(bed.Ai.SpecialActions);
        var o = bed.Opponents;
        Assert.Equal(3, o.Length);
        // Opponent i starts on balloon i, and its rag-doll is off until the player comes, in the
        // rig's mode as well as in the behaviour's own flag.
        for (int i = 0; i < o.Length; i++)
        {
            Assert.Equal(i, Index(o[i]));
            Assert.Equal(RigMode.Disabled, o[i].PuppetRig!.Mode);
            Assert.True(Behaviour(o[i]).disabledPuppetRig);
        }
    }

    [Fact]
    public void An_opponent_ahead_stands_still_until_the_player_reaches_its_balloon_then_fights_as_a_rag_doll()
    {
        using var bed = new LevelBed(level: BalloonLevel.Number);
        bed.Start();
        bed.Seconds(AiSpecialBalloon.StartWait + 0.3f);
        var ahead = bed.Opponents[1];
        var actions = LevelBed.ActionsOf(ahead);
        // Measured only after the wait, so that settling in at the start doesn't count as
        // movement.
        var before = ahead.Transform.Position;
        bed.Seconds(1f);
        Assert.Equal(AiState.Special, actions.MyState);
        Assert.Equal(0, actions.run);
        Assert.Equal(RigMode.Disabled, ahead.PuppetRig!.Mode);
        Assert.True(Vector3.Distance(before, ahead.Transform.Position) < 0.3f);

        // Lands off-centre, about 4.2 units from the balloon's middle.
        Put(bed.Player, On(1, -3f, -3f));
        // Here the number must come from the landing itself, since it isn't written by hand; the
        // opponent then gets 0.2 s to react.
        bed.Frames(10);
        Assert.Equal(1, Index(bed.Player));
        bed.Seconds(0.2f);
        Assert.Equal(AiState.Following, actions.MyState);
        Assert.Same(bed.Player, actions.currentTarget);
        Assert.Equal(RigMode.Active, ahead.PuppetRig.Mode);
        Assert.False(Behaviour(ahead).disabledPuppetRig);
    }

    [Fact]
    public void Behind_the_player_an_opponent_heads_for_its_balloons_spring_but_from_balloon_2_on_follows_the_player()
    {
        using var bed = new LevelBed(level: BalloonLevel.Number);
        bed.Start();
        // the player's balloon as the top balloon's trigger would record it; the player itself stays out of the way
        SetBalloon(bed.Player, 3);
        bed.Seconds(AiSpecialBalloon.StartWait + 0.3f);
        var data = GameObject.FindObjectOfType<AiDataBalloon>()!;

        // This one is on balloon 0, so it runs for spring 0, the way up from there.
        var first = bed.Opponents[0];
        Assert.Equal(AiState.Special, LevelBed.ActionsOf(first).MyState);
        Assert.Same(data.springs[0], Behaviour(first).targetSpring);
        Assert.Equal(1, LevelBed.ActionsOf(first).run);

        // From balloon 2 it follows the player without a spring, but the time behind still counts
        // towards its death.
        var third = bed.Opponents[2];
        Assert.Null(Behaviour(third).targetSpring);
        Assert.Equal(AiState.Following, LevelBed.ActionsOf(third).MyState);
        Assert.Same(bed.Player, LevelBed.ActionsOf(third).currentTarget);
        Assert.True(Behaviour(third).timerToDie > 0f);
    }

    [Fact]
    public void Fifteen_seconds_behind_in_all_kill_an_opponent_even_with_a_catch_up_in_between()
    {
        using var bed = new LevelBed(level: BalloonLevel.Number);
        bed.Start();
        var behind = bed.Opponents[0];
        var behaviour = Behaviour(behind);
        SetBalloon(bed.Player, 3);
        bed.Seconds(AiSpecialBalloon.StartWait + 6f);
        Assert.False(behind.Dead);
        float before = behaviour.timerToDie;
        // After the start wait plus 6 s the timer shows about 6, so the wait itself isn't counted
        // as time behind.
        Assert.InRange(before, 5f, 6.5f);

        // the player drops back to the opponent's balloon for a while: that time is not counted
        SetBalloon(bed.Player, Index(behind));
        // Two frames let the behaviour notice the new number before the timer is read.
        bed.Frames(2);
        float atCatchUp = behaviour.timerToDie;
        bed.Seconds(3f);
        // Exact equality: level with the player, the timer neither runs on nor goes back to zero.
        Assert.Equal(atCatchUp, behaviour.timerToDie);
        before = behaviour.timerToDie;

        SetBalloon(bed.Player, 3);
        before = behaviour.timerToDie;
        float waited = 0f;
        // Looks every 6 frames, so the measured time can be that much too long; the 15 s bound
        // ends the loop if death never comes.
        while (!behind.Dead && waited < 15f)
        {
            bed.Frames(6);
            waited += 6 * LevelBed.Step;
        }
        Assert.True(behind.Dead);
        // Only the rest of the limit may be left. With a limit of 15 s and 6 s counted, death is
        // due after 9 s and accepted from 8 to 10.5; a timer restarted by the catch-up would take
        // the full 15 and fail.
        Assert.InRange(waited, AiSpecialBalloon.BehindLimit - before - 1f, AiSpecialBalloon.BehindLimit - before + 1.5f);
    }

    /// <summary>
    /// One and four aboard are the cases just outside the range that names a target, two and three
    /// those inside it.
    /// </summary>
    public static TheoryData<int, bool> Aboard => new() { { 1, false }, { 2, true }, { 3, true }, { 4, false } };

    [Theory]
    [MemberData(nameof(Aboard))]
    public void A_balloon_names_a_target_only_with_two_or_three_aboard_the_first_other_to_come(int aboard, bool named)
    {
        using var bed = new LevelBed(level: BalloonLevel.Number);
        bed.Start();
        var top = Array.Find(GameObject.FindObjectsOfType<AiBaloon>().ToArray(), b => b.index == 3)!;
        var comers = new Brain[] { bed.Player, bed.Opponents[0], bed.Opponents[1], bed.Opponents[2] };
        for (int i = 0; i < aboard; i++)
        {
            // Each comer lands 2.5 units from the one before: (-3, 2), (-1, 0.5), (1, -1), (3,
            // -2.5).
            Put(comers[i], On(3, -3f + 2f * i, 2f - 1.5f * i));
            // The pause between arrivals fixes their order, on which the expected target depends.
            bed.Frames(4);
        }
        Assert.Equal(aboard, top.BrainsOnBaloon.Count);
        var last = comers[aboard - 1];
        // The last to come asks, so with two or three aboard the player, who came first, is the
        // answer. Alone, the asker is itself the first and there is nobody else to name.
        var target = top.GetTarget(last);
        if (named) Assert.Same(comers[0], target);
        else Assert.Null(target);
        Assert.Same(last, top.lastBrain);
    }

    [Fact]
    public void Controls_switched_off_by_a_springs_flight_before_the_throw_is_ready_still_get_it()
    {
        using var bed = new LevelBed(level: BalloonLevel.Number);
        bed.Start();
        var controls = bed.Player.PlayerMoveControls!;
        bed.Seconds(1f);
        // what a launch does to the player's controls until it lands
        controls.Enabled = false;
        bed.Seconds(1f);
        controls.Enabled = true;
        // One second with controls on came before the break, so the enabled time adds up to
        // ThrowDelay plus 0.2 s. A delay begun afresh when the controls came back would have had
        // only ThrowDelay minus 0.8 s and not be ready.
        bed.Seconds(PlayerMove.ThrowDelay - 1f + 0.2f);
        Assert.True(controls.canThrow);
    }

    [Fact]
    public void Clouds_drift_with_a_hidden_partner_each_and_hand_over_at_the_end_of_their_path()
    {
        using var bed = new LevelBed(level: BalloonLevel.Number);
        bed.Start();
        var control = GameObject.FindObjectOfType<CloudsControl>()!;
        Assert.True(control.CloudsMeshes.Count >= CloudsControl.MeshesNeeded);
        var originals = control.clouds;
        var x0 = new float[originals.Count];
        for (int i = 0; i < originals.Count; i++)
        {
            // Each visible cloud has a hidden partner for the same path, which takes over when the
            // first is done.
            Assert.NotNull(originals[i].samePathCloud);
            Assert.True(originals[i].samePathCloud!.Hidden);
            Assert.False(originals[i].Hidden);
            x0[i] = originals[i].Transform.Position.X;
        }
        bed.Seconds(4f);
        // Clouds drift at 0.7 to 0.9 of the set speed, with 0.1 of slack: at speed 1, four seconds
        // give 2.7 to 3.7 units.
        for (int i = 0; i < originals.Count; i++)
            Assert.InRange(originals[i].Transform.Position.X - x0[i], 4f * control.speed * 0.7f - 0.1f, 4f * control.speed * 0.9f + 0.1f);

        // each crossing takes at most the path over the slowest speed, then a fade-out
        float crossing = 2f * control.distanceToTravel / (control.speed * 0.7f) + 1f / control.cloudFadeSpeed;
        // These seconds come on top of the 4 already run, so even the slowest cloud has had time
        // to finish its path and fade.
        bed.Seconds(crossing);
        int handedOver = 0;
        for (int i = 0; i < originals.Count; i++)
            if (!originals[i].samePathCloud!.Hidden) handedOver++;
        // One visible partner is enough; the test doesn't ask that all pairs have swapped at this
        // moment.
        Assert.True(handedOver > 0);
    }

    [Fact]
    public void Off_a_deck_a_character_falls_to_its_death()
    {
        using var bed = new LevelBed(level: BalloonLevel.Number);
        bed.Start();
        var o = bed.Opponents[0];
        // Three units beyond the deck's radius, with nothing underfoot.
        Put(o, new Vector3(BalloonLevel.DeckRadius + 3f, 0.5f, 0f));
        bed.Seconds(4f);
        Assert.True(o.Dead);
        Assert.DoesNotContain(o, BrainFinder.Instance.AvailableBrains);
    }

    [Fact]
    public void The_bot_climbs_the_balloons_and_ends_the_round_within_three_minutes()
    {
        var (bed, bot) = LevelRounds.WithBot(BalloonLevel.Number, seed: 1, _ => { });
        using (bed)
        {
            int highest = 0;
            float t = 0f;
            // Steps the round itself instead of using PlayOut, because the highest balloon has to
            // be noted on the way. The limit ends a round that hangs, and the assert below then
            // reports it.
            while (!bed.Events.RoundIsOver && t < LevelRounds.RoundLimit)
            {
                bed.Seconds(0.5f);
                t += 0.5f;
                var player = bed.Events.playerBrain;
                // The player is looked up anew on each pass and skipped while missing or
                // destroyed. The maximum is kept, so a later fall doesn't undo a climb.
                if (player != null && !player.IsDestroyed) highest = Math.Max(highest, Index(player));
            }
            Assert.True(highest >= 1, "the bot never took a spring");
            Assert.True(MissionsReportListener.Instance.CountOf(Mission.DailyPlayerSpring) >= 1);
            Assert.True(bed.Events.RoundIsOver, $"round still running after {t} s");
            Assert.Equal(1, bot.Won + bot.Lost);
            Assert.Equal(0, bot.RoundsOverTimeLimit);
            Assert.Equal(0, bed.Runtime.ExceptionCount);
        }
    }
}

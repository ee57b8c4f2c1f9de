/*
 * Plays the ship level through LevelBed: the frozen intro, the rotor, the sea, and how a round is
 * won or lost. Most tests start the round, move a character with PuppetsManager.MoveCharacter to a
 * spot derived from the ShipLevel constants, and let the simulation decide its fate. Who gets the
 * mission credit is steered by setting myKiller before the move. Losing rounds and bot rounds are
 * finished by the shared LevelRounds helpers.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Game.Scenes;
using RagBrawl.Game.Tests.round;

namespace RagBrawl.Game.Tests.level;

public sealed class ShipLevelTests
{
    private static LevelBed Ship(int seed = 5) => new(level: ShipLevel.Number, seed: seed);

    // beside the fuselage, low enough that the body falls through the rotor's disc
    private static readonly Vector3 UnderRotor = ShipLevel.HelipadCenter + new Vector3(3f, ShipLevel.RotorHeight - 2f, -2f);
    /// <summary>
    /// Three units beyond the edge of the deck, so a body put here has nothing under it but the
    /// sea.
    /// </summary>
    private static readonly Vector3 OverTheSide = new(ShipLevel.DeckHalfWidth + 3f, 1f, -6f);

    [Fact]
    public void The_ship_waits_frozen_for_its_intro_then_sets_three_opponents_on_each_other_and_the_player()
    {
        using var bed = Ship();
        Assert.Equal("Level_10_Ship", SceneManager.ActiveSceneName);
        // Level numbers count from one and the name list from zero, hence the minus one.
        Assert.Equal("船", SceneCatalog.LevelNames()[ShipLevel.Number - 1]);
        Assert.True(SceneCatalog.HasContent(ShipLevel.Number));
        Assert.Single(GameObject.FindObjectsOfType<HelicopterBlade>());
        Assert.NotEmpty(GameObject.FindObjectsOfType<DeathTrigger>());

        var o = bed.Opponents;
        Assert.Equal(3, o.Length);
        var before = o[2].Transform.Position;
        // The bed keeps stepping while the time scale is 0, so this second would reveal an
        // opponent that ignores the freeze.
        bed.Seconds(1f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(LevelBed.ActionsOf(o[2]).Enabled);
        Assert.True(Vector3.Distance(before, o[2].Transform.Position) < 0.05f, "nothing moves before the intro");

        bed.Start();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(o[1], LevelBed.ActionsOf(o[0]).currentTarget);
        Assert.Equal(o[0], LevelBed.ActionsOf(o[1]).currentTarget);
        Assert.Equal(bed.Player, LevelBed.ActionsOf(o[2]).currentTarget);
        Assert.All(o, b => Assert.Equal(AiState.Following, LevelBed.ActionsOf(b).MyState));
    }

    [Fact]
    public void The_rotor_cuts_down_whoever_reaches_it_and_credits_the_player_only_for_what_it_handled_last()
    {
        using var bed = Ship();
        bed.Start();
        var missions = MissionsReportListener.Instance;
        var handled = bed.Opponents[0];
        var stray = bed.Opponents[1];
        // Only this opponent gets the player as its killer. The other one goes through the same
        // rotor without it, which isolates the credit rule.
        handled.myKiller = bed.Player;

        PuppetsManager.MoveCharacter(handled.Root, UnderRotor);
        bed.Frames(20);
        Assert.True(handled.Dead);
        Assert.False(handled.Root.GameObject.ActiveSelf, "a rotor kill vanishes at once");
        Assert.Contains(handled, bed.Events.deathReports);
        Assert.Equal(1, missions.CountOf(Mission.DailyEnemyIntoHelicopter));
        Assert.Equal(1, missions.CountOf(Mission.WeeklyEnemyIntoHelicopter));

        PuppetsManager.MoveCharacter(stray.Root, UnderRotor);
        bed.Frames(20);
        Assert.True(stray.Dead);
        Assert.False(stray.Root.GameObject.ActiveSelf);
        // Still the 1 from the first opponent, so the stray added nothing. The water count of 0
        // below shows neither death was booked as a drowning.
        Assert.Equal(1, missions.CountOf(Mission.DailyEnemyIntoHelicopter));
        Assert.Equal(0, missions.CountOf(Mission.DailyEnemyIntoWater));
    }

    [Fact]
    public void Standing_on_the_pad_under_the_rotor_is_safe()
    {
        using var bed = Ship();
        bed.Start();
        var o = bed.Opponents[2];
        // The same sideways offset as UnderRotor but at pad height, so height alone separates this
        // case from the deadly one.
        PuppetsManager.MoveCharacter(o.Root, ShipLevel.HelipadCenter + new Vector3(3f, 0f, -2f));
        bed.Seconds(1f);
        Assert.False(o.Dead);
    }

    [Fact]
    public void Over_the_side_the_sea_drowns_and_counts_a_water_kill_when_the_player_threw_it()
    {
        using var bed = Ship();
        bed.Start();
        var missions = MissionsReportListener.Instance;
        var o = bed.Opponents[1];
        o.myKiller = bed.Player;
        PuppetsManager.MoveCharacter(o.Root, OverTheSide);
        // Stops on the frame of death, so the height checked below is where the opponent died and
        // not where it might have sunk to afterwards.
        for (int i = 0; i < 180 && !o.Dead; i++) bed.Frames(1);
        Assert.True(o.Dead);
        Assert.True(o.Transform.Position.Y > ShipLevel.SeaLevel - 3f, "the sea caught it, not the level's safety net");
        Assert.Equal(1, missions.CountOf(Mission.DailyEnemyIntoWater));
        Assert.Equal(1, missions.CountOf(Mission.WeeklyEnemyIntoWater));
        Assert.Equal(0, missions.CountOf(Mission.DailyEnemyIntoHelicopter));
    }

    [Fact]
    public void Every_opponent_overboard_wins_the_round_and_the_player_overboard_loses_it()
    {
        // Each half has its own bed, disposed before the next is made, because the scene is held
        // in static state and the second round must begin fresh.
        using (var bed = Ship())
        {
            bed.Start();
            foreach (var o in bed.Opponents) PuppetsManager.MoveCharacter(o.Root, OverTheSide);
            bed.Seconds(3f);
            Assert.True(bed.Events.RoundIsOver);
            Assert.True(bed.Events.won);
        }
        using (var bed = Ship())
        {
            bed.Start();
            PuppetsManager.MoveCharacter(bed.Player.Root, OverTheSide);
            bed.Seconds(3f);
            LevelRounds.DeclineReviveAndLose(bed, "the revive offer follows the drowning");
        }
    }

    /// <summary>
    /// Two seeds give the bot two different rounds. The checks, the time limit included, are left
    /// to LevelRounds.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_bot_plays_a_ship_round_to_its_end_inside_three_minutes(int seed)
    {
        using var bed = Ship(seed);
        LevelRounds.BotFinishesARound(bed, ShipLevel.Number);
    }
}

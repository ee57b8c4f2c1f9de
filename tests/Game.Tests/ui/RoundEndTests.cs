/*
 * Follows the end of a round from the win or lose event to the leaderboard's progress bar.
 * RoundEndTests plays a level on a LevelBed, ends it and checks coins, counters and the scene
 * change, then uses a BoardBed to check how the bar turns wins and losses into level-ups.
 * RoundEndBurstTests looks at the coin and gem images that a win switches on. Preferences are
 * written before the start or the build, because the code under test picks its starting values up
 * from there.
 */
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Game.Scenes;
using RagBrawl.Game.Tests.leaderboard;
using RagBrawl.Game.Tests.round;

namespace RagBrawl.Game.Tests.ui;

public sealed class RoundEndTests
{
    // level 1 has three opponents
    [Theory]
    [InlineData(1, true, 300)]
    [InlineData(14, true, 750)]
    [InlineData(1, false, 50)]
    [InlineData(14, false, 125)]
    public void The_round_end_credits_coins_and_books_the_counters_then_goes_to_the_leaderboard(int incomeStage, bool win, int coins)
    {
        // Income stage 14 pays 2.5 times stage 1: 300 becomes 750 for a win and 50 becomes 125 for
        // a loss.
        using var bed = new LevelBed();
        PlayerPrefs.SetInt(GameData.INCOME_STAGE, incomeStage);
        PlayerPrefs.SetInt(SaveData.SCORED_COINS, 1000);
        bed.Start();
        bed.Seconds(2f);
        if (win) bed.Events.PlayerWin(); else bed.Events.PlayerLose();
        // The coins are credited within the event call itself; the counters are read two frames
        // later.
        Assert.Equal(1000 + coins, PlayerPrefs.GetInt(SaveData.SCORED_COINS));
        Assert.Equal(coins, GameData.instance!.earnedCoins);
        bed.Frames(2);
        Assert.Equal(win ? 1 : 0, PlayerPrefs.GetInt(GameData.WON_ROUNDS));
        Assert.Equal(win ? 0 : 1, PlayerPrefs.GetInt(GameData.LOST_ROUNDS));
        Assert.Equal(1, PlayerPrefs.GetInt(SaveData.ROUND));
        Assert.Equal(2, PlayerPrefs.GetInt(GameData.STATE));
        int played = GameData.instance.GetPlayedLevelScore();
        Assert.Equal(played, PlayerPrefs.GetInt(SaveData.TOTAL_SCORE));
        // stage 3 after the first start's migration: multiplier 4 (a loss books 4 x 100 progress)
        Assert.Equal(win ? played : 400, PlayerPrefs.GetInt(SaveData.TOTAL_PROGRESS_SCORE));
        // A win must score at least 4 x 120 x 3 = 1440, with 4 as the stage's multiplier and 3 as
        // the number of opponents.
        if (win) Assert.True(played >= 4 * 120 * 3);
        // The scene change comes some frames later, so the loop polls for it and gives up after
        // 400 frames, leaving the assertion below to fail.
        for (int i = 0; i < 400 && SceneManager.ActiveSceneBuildIndex != SceneCatalog.LeaderboardScene; i++) bed.Frames(1);
        Assert.Equal(SceneCatalog.LeaderboardScene, SceneManager.ActiveSceneBuildIndex);
        // the round is booked once, however the scene goes on
        Assert.Equal(1, PlayerPrefs.GetInt(SaveData.ROUND));
    }

    [Theory]
    [InlineData(2f, 0f, true, 1, 0f)]   // a new player: every win is a level-up
    [InlineData(2f, 0f, false, 0, 1f)]  // one loss is half a bar
    [InlineData(2f, 1f, false, 1, 0f)]  // the second loss fills it
    [InlineData(4f, 3f, true, 1, 0f)]   // 3 of 4 and a win: clamped full, then reset
    [InlineData(4f, 0f, true, 0, 2f)]
    public void The_bar_moves_two_points_a_win_and_one_a_loss_and_a_full_bar_is_a_level_up(float barMax, float points, bool won, int levelUps, float pointsAfter)
    {
        using var bed = new BoardBed(won, () =>
        {
            PlayerPrefs.SetFloat(GameData.BAR_MAX, barMax);
            PlayerPrefs.SetFloat(GameData.PROGRESS_BAR_VALUE, points);
            // The start value is the fill as a fraction of the bar, so 3 points of 4 are stored as
            // 0.75 and must match the points above.
            PlayerPrefs.SetFloat(GameData.PROGRESS_START_VALUE, points / barMax);
            PlayerPrefs.SetInt(GameData.BAR_SESSION, 0);
            PlayerPrefs.SetInt(SaveData.SCORED_COINS, 500);
        });
        int stageUps = 0;
        bed.Panels.progressbarManager!.StageUp += () => stageUps++;
        bed.Until(() => BoardBed.Shown(bed.Board.thanksButton) || BoardBed.Shown(bed.Board.loseNextButton));
        // The extra frames give a wrong second level-up time to show in the counts below.
        bed.Frames(30);
        Assert.Equal(levelUps, stageUps);
        Assert.Equal(levelUps, PlayerPrefs.GetInt(GameData.BAR_SESSION));
        // From 3 of 4, a win would make 5; it is held at 4, counts as full and leaves 0. From 0 of
        // 4 it leaves 2 and gives no level-up.
        Assert.Equal(pointsAfter, PlayerPrefs.GetFloat(GameData.PROGRESS_BAR_VALUE));
        // level 0's grant: 100 coins with the level-up
        Assert.Equal(500 + 100 * levelUps, PlayerPrefs.GetInt(SaveData.SCORED_COINS));
        Assert.Equal(2 + levelUps, PlayerPrefs.GetInt(GameData.MISTERY_COUNTER));
    }
}

public sealed class RoundEndBurstTests
{
    [Fact]
    public void A_won_round_springs_coins_and_gems_out_of_the_result_card()
    {
        using var bed = new LevelBed();
        bed.Start();
        bed.Seconds(2f);
        var burst = UIManager.InstanceOrNull!.uiCollectionVfx!;
        // Assert.All passes on an empty list, so the gems are first shown to exist.
        Assert.NotEmpty(burst.GemsVfxImages);
        Assert.All(burst.GemsVfxImages, g => Assert.False(g.GameObject.ActiveSelf));
        bed.Events.PlayerWin();
        bed.Frames(30);
        // ActiveInHierarchy also needs the parents to be active, so this fails if the card that
        // holds the images stays hidden.
        Assert.All(burst.VfxImages, c => Assert.True(c.GameObject.ActiveInHierarchy));
        Assert.All(burst.GemsVfxImages, g => Assert.True(g.GameObject.ActiveInHierarchy));
        Assert.Equal(0, bed.Runtime.ExceptionCount);
    }
}

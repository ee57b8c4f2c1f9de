/*
 * Plays the round-end board with chosen ranks and checks what a win, a loss, the score advert and
 * reaching place one write to the preferences and show on the rows. Ranks are stored in the
 * callback given to the bed, so that the board starts from them; the test then waits for a button
 * that marks the end of the animation before it reads results. The last class lets the menu bot
 * click through the congratulation that place one brings.
 */
using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Tests.leaderboard;

public sealed class LeaderBoardTests
{
    /// <summary>
    /// The two ranks run in opposite directions: a win lowers the place and raises the real rank,
    /// which is the index into the score table. Place 1000 goes with real rank 500, for example.
    /// </summary>
    private static void Rank(int place, int real, int won, int previous = 0)
    {
        PlayerPrefs.SetInt(GameData.PLAYER_RANK, place);
        PlayerPrefs.SetInt(GameData.PLAYER_REAL_RANK, real);
        PlayerPrefs.SetInt(GameData.WON_ROUNDS, won);
        PlayerPrefs.SetInt(SaveData.PREVIOUS_SCORE, previous);
    }

    /// <summary>
    /// The thanks button appears when the climb has ended; the stored ranks and the rows are read
    /// only after that.
    /// </summary>
    private static bool ClimbDone(BoardBed bed) => BoardBed.Shown(bed.Board.thanksButton);

    /// <summary>
    /// With 24 won rounds the gain is 14, so 1000 becomes 986 and the real rank 500 becomes 514.
    /// With 140 it is 5, so place 3 would become -2 and is held at 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1500, 0, 1485, 15)]      // the first win ever
    [InlineData(12, 1500, 0, 1485, 15)]     // 12 won rounds still gain 15
    [InlineData(24, 1000, 500, 986, 14)]
    [InlineData(140, 40, 1460, 35, 5)]
    [InlineData(250, 60, 1440, 59, 1)]      // 200 and more gain 1
    [InlineData(140, 3, 1497, 1, 5)]        // clamped at place 1, never below
    public void A_win_moves_the_player_up_by_the_won_round_table(int won, int place, int real, int expectedPlace, int gain)
    {
        using var bed = new BoardBed(true, () => Rank(place, real, won, 77));
        bed.Until(() => ClimbDone(bed));
        Assert.Equal(expectedPlace, PlayerPrefs.GetInt(GameData.PLAYER_RANK));
        Assert.Equal(real + gain, PlayerPrefs.GetInt(GameData.PLAYER_REAL_RANK));
        // The real rank is not clamped as the place is: 1497 + 5 gives 1502. The index is
        // therefore capped at the last entry of the table.
        int score = ScoreData.scores[Math.Min(real + gain, ScoreData.Places - 1)];
        Assert.Equal(score + 1, PlayerPrefs.GetInt(SaveData.PREVIOUS_SCORE));
        // the player's row ends on its new place with the rows it passed one place lower, no place twice
        Assert.Equal("# " + expectedPlace, bed.Board.playerInfo!.rankText!.Value);
        // Add returns false for a text already in the set, which is how a repeated place is
        // caught. Destroyed rows are passed over.
        var places = new HashSet<string>();
        foreach (var row in bed.Board.testList)
            if (!row.IsDestroyed) Assert.True(places.Add(row.rankText!.Value), "place shown twice: " + row.rankText.Value);
    }

    [Fact]
    public void A_lost_round_leaves_the_place_and_shows_the_red_theme()
    {
        using var bed = new BoardBed(false, () => Rank(700, 800, 30, 1234));
        bed.Until(() => BoardBed.Shown(bed.Board.loseNextButton));
        Assert.Equal(700, PlayerPrefs.GetInt(GameData.PLAYER_RANK));
        Assert.Equal(800, PlayerPrefs.GetInt(GameData.PLAYER_REAL_RANK));
        Assert.Equal(1234, PlayerPrefs.GetInt(SaveData.PREVIOUS_SCORE));
        Assert.True(bed.Board.redHeader!.ActiveSelf);
        Assert.False(bed.Board.greenHeader!.ActiveSelf);
        Assert.Equal("You lost!", bed.Board.resultText!.Value);
    }

    [Fact]
    public void The_triple_score_advert_gains_three_steps_and_triples_the_round_score()
    {
        using var bed = new BoardBed(true, () => { Rank(40, 1460, 140); PlayerPrefs.SetInt(SaveData.TOTAL_SCORE, 5000); }, playedScore: 800);
        // The win's own climb must be finished before the advert is pressed, so that its 5 places,
        // 40 to 35, can be told apart from those of the reward.
        bed.Until(() => BoardBed.Shown(bed.Board.nextButton) && BoardBed.Shown(bed.Board.thanksButton));
        Assert.Equal(35, PlayerPrefs.GetInt(GameData.PLAYER_RANK));
        BoardBed.Press(bed.Board.nextButton);
        Assert.Equal(1, bed.Ads.Shown);
        // The reward is handed over only after the board has set goNext, which may take some
        // seconds after the press.
        bed.Until(() => bed.Board.goNext, 6f);
        bed.Ads.Reward();
        bed.Until(() => BoardBed.Shown(bed.Board.loseNextButton));
        // The reward adds two more steps of 5 to the one already made: 35 becomes 25, and the real
        // rank ends at 1460 + 3 * 5 = 1475.
        Assert.Equal(25, PlayerPrefs.GetInt(GameData.PLAYER_RANK));
        Assert.Equal(1460 + 15, PlayerPrefs.GetInt(GameData.PLAYER_REAL_RANK));
        Assert.Equal(142, PlayerPrefs.GetInt(GameData.WON_ROUNDS));
        // The advert adds twice the played score, 2 * 800 = 1600, to the stored total.
        Assert.Equal(5000 + 1600, PlayerPrefs.GetInt(SaveData.TOTAL_SCORE));
        Assert.Equal(ScoreData.scores[1475] + 1, PlayerPrefs.GetInt(SaveData.PREVIOUS_SCORE));
    }

    [Fact]
    public void Place_one_finishes_the_game_once_and_later_wins_add_fixed_score()
    {
        // The beds are used one after the other, so the first is disposed before the second stores
        // its own ranks and the finished flag.
        using (var bed = new BoardBed(true, () => Rank(3, 1497, 140)))
        {
            bed.Until(() => ClimbDone(bed));
            Assert.Equal(1, PlayerPrefs.GetInt(LeaderBoard.GAME_FINISHED));
            Assert.True(bed.Panels.congratPanel!.ActiveSelf);
        }
        int before = 0;
        using (var bed = new BoardBed(true, () =>
               {
                   Rank(1, 1502, 141, 50000);
                   PlayerPrefs.SetInt(LeaderBoard.GAME_FINISHED, 1);
               }))
        {
            before = 50000;
            bed.Until(() => ClimbDone(bed));
            Assert.False(bed.Panels.congratPanel!.ActiveSelf);
            // With the game already finished, the new score is the previous one plus 10001, 60001
            // here, and no longer an entry of the score table.
            Assert.Equal(before + 10001, PlayerPrefs.GetInt(SaveData.PREVIOUS_SCORE));
            Assert.Equal(1, PlayerPrefs.GetInt(GameData.PLAYER_RANK));
        }
    }

    [Fact]
    public void Generated_rows_never_show_place_zero_and_names_come_from_the_list()
    {
        // Place 6 with a gain of 5 ends at place 1, where rows counted further upwards would reach
        // place 0.
        using var bed = new BoardBed(true, () => Rank(6, 1494, 140));
        bed.Until(() => ClimbDone(bed));
        var names = new HashSet<string>(new NameGenerator().names);
        Assert.Equal(363, new NameGenerator().names.Length);
        foreach (var row in bed.Board.testList)
        {
            // The player's own row is left out because its name is not drawn from the list, and
            // destroyed rows no longer count.
            if (row.IsDestroyed || ReferenceEquals(row, bed.Board.playerInfo)) continue;
            Assert.NotEqual(0, row.record!.rank);
            Assert.Contains(row.record.fakeNameText, names);
        }
    }
}

public sealed class MenuBotTests
{
    [Fact]
    public void At_place_one_the_bot_answers_the_congratulation_before_anything_under_it()
    {
        using var bed = new BoardBed(true, () =>
        {
            PlayerPrefs.SetInt(GameData.PLAYER_RANK, 3);
            PlayerPrefs.SetInt(GameData.PLAYER_REAL_RANK, 1497);
            PlayerPrefs.SetInt(GameData.WON_ROUNDS, 140);
        });
        var bot = new MenuBot();
        // The bot is updated inside the wait condition, so it gets a turn whenever the condition
        // is checked and the game runs on between its presses.
        bed.Until(() => { bot.Update(BoardBed.Step); return bed.Panels.chainEnded; }, 40f);
        Assert.Equal(1, PlayerPrefs.GetInt(LeaderBoard.GAME_FINISHED));
        Assert.Equal(1, PlayerPrefs.GetInt(LeaderBoard.NEW_GAME_PLUS));
        Assert.Equal("Ok", bot.Pressed[^1]);
        // Answering the congratulation starts the game over: the new-game flag is set and the rank
        // is back at 1500, although the climb had ended at place 1.
        Assert.Equal(1500, GameData.instance!.GetPlayerRank());
    }
}

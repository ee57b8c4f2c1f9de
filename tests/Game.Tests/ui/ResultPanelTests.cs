/*
 * Exercises the result panel of the leaderboard scene on a BoardBed, which is given the round's
 * outcome, its coins and a callback that writes preferences. The tests read the panel after two
 * frames, then press its buttons and wait for the coin text or for the panel chain to end. They
 * cover the key display, the count-down on leaving, the new-game-plus reset and the advert that
 * triples the round's coins.
 */
using RagBrawl.Engine.Storage;
using RagBrawl.Game.Tests.leaderboard;

namespace RagBrawl.Game.Tests.ui;

public sealed class ResultPanelTests
{
    /// <summary>
    /// Looked up through the bed's main panel, so it works only once the bed has built its panels.
    /// </summary>
    private static ResultPanelManager Result(BoardBed bed) => bed.Panels.mainPanel!.GetComponent<ResultPanelManager>()!;

    [Theory]
    [InlineData(0, 0, -1)]
    [InlineData(2, 2, 1)]   // the second key pulses
    [InlineData(4, 3, 3)]   // three golden keys and the full box pulses
    public void The_result_panel_shows_the_round_coins_and_the_keys(int keys, int golden, int pulse)
    {
        // The keys are written in the callback rather than after the build, so that the panel
        // finds them when it sets itself up.
        using var bed = new BoardBed(true, () => PlayerPrefs.SetInt(SaveData.KEY, keys), earnedCoins: 420, state: 1);
        bed.Frames(2);
        var result = Result(bed);
        Assert.True(bed.Panels.mainPanel!.ActiveSelf);
        Assert.Equal("420", result.currentCoinsText!.Value);
        int shown = 0;
        foreach (var key in result.keys) if (key.Sprite == result.goldenKey) shown++;
        Assert.Equal(golden, shown);
        // A pulse of -1 means nothing pulses, 0 to 2 picks one key by index, and 3 means the box
        // around them. With two keys the index is 1; with four stored keys three are golden and
        // the box pulses.
        var expected = pulse < 0 ? null : pulse == 3 ? result.threeKeysBox : result.keys[pulse].GameObject;
        Assert.Same(expected, result.pulsing);
    }

    [Fact]
    public void Next_counts_the_coins_down_then_runs_the_chain_into_the_next_match_and_a_second_press_does_nothing()
    {
        using var bed = new BoardBed(true, earnedCoins: 300, state: 1);
        bed.Frames(2);
        var result = Result(bed);
        BoardBed.Press(result.nextButton);
        // The button is locked as soon as it is pressed, while the coins are still counting down.
        Assert.False(result.nextButton!.IsInteractable());
        bed.Until(() => result.currentCoinsText!.Value == "0", 5f);
        // Reaching zero does not end the chain in the same frame; the end follows within two more
        // seconds, with the state moved from 1 to 3 and a level load under way.
        Assert.False(bed.Panels.chainEnded);
        bed.Until(() => bed.Panels.chainEnded, 2f);
        Assert.Equal(3, PlayerPrefs.GetInt(GameData.STATE));
        Assert.NotNull(LevelLoader.instance!.operation);
    }

    [Fact]
    public void A_round_with_no_coins_goes_on_at_once()
    {
        using var bed = new BoardBed(false, earnedCoins: 0, state: 1);
        bed.Frames(2);
        BoardBed.Press(Result(bed).nextButton);
        // No frames are stepped after the press: with nothing to count down, the chain ends within
        // the call.
        Assert.True(bed.Panels.chainEnded);
    }

    [Fact]
    public void New_game_plus_wipes_the_progress_and_keeps_coins_and_stage()
    {
        using var bed = new BoardBed(true, () =>
        {
            PlayerPrefs.SetInt(SaveData.SCORED_COINS, 9000);
            PlayerPrefs.SetInt(SaveData.KEY, 2);
            PlayerPrefs.SetInt(GameData.PLAYER_RANK, 1);
            PlayerPrefs.SetInt(GameData.WON_ROUNDS, 300);
            PlayerPrefs.SetInt(GameData.PLAYER_STAGE, 13);
        });
        bed.Frames(2);
        bed.Panels.congratPanel!.SetActive(true);
        bed.Panels.congratPanel.GetComponent<CongratPanel>()!.OKPressed();
        Assert.Equal(9000, PlayerPrefs.GetInt(SaveData.SCORED_COINS));
        Assert.False(PlayerPrefs.HasKey(SaveData.KEY));
        Assert.Equal(0, SaveData.Instance.GetKeysCount());
        Assert.Equal(1500, GameData.instance!.GetPlayerRank());
        Assert.Equal(0, PlayerPrefs.GetInt(GameData.WON_ROUNDS));
        Assert.Equal(13, PlayerPrefs.GetInt(GameData.PLAYER_STAGE));
        Assert.Equal(1, PlayerPrefs.GetInt(LeaderBoard.NEW_GAME_PLUS));
        Assert.False(bed.Panels.giftPermission);
        Assert.True(bed.Panels.chainEnded);
    }
}

public sealed class TripleCoinsTests
{
    [Fact]
    public void The_triple_coins_advert_flies_the_coins_in_and_counts_the_round_up_to_three_times()
    {
        using var bed = new BoardBed(true, () => PlayerPrefs.SetInt(SaveData.SCORED_COINS, 1300), earnedCoins: 300, state: 1);
        bed.Frames(2);
        var result = bed.Panels.mainPanel!.GetComponent<ResultPanelManager>()!;
        var triple = result.tripleButton!.GameObject.GetComponent<RagBrawl.Engine.UI.Button>();
        BoardBed.Press(triple);
        Assert.Equal(1, bed.Ads.Shown);
        bed.Ads.Reward();
        Assert.True(result.isRewardedAdWatched);
        bed.Until(() => result.currentCoinsText!.Value == "900", 6f);
        Assert.Equal(900, GameData.instance!.earnedCoins);
        // The round's 300 coins become 900, and that whole 900 lies on top of the 1300 stored at
        // the start: 2200.
        Assert.Equal(1300 + 900, PlayerPrefs.GetInt(SaveData.SCORED_COINS));
    }
}

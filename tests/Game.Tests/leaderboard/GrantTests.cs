/*
 * Checks what a level-up grants, how a stage prize passes through the panels, and when the rating
 * panel is due. The tests write the saved counters in the store step of BoardBed, before the
 * leaderboard scene loads, and then read the panels it built. The first and third call the
 * deciding method directly; the second steps the whole chain and presses its buttons.
 */
using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Tests.leaderboard;

public sealed class GrantTests
{
    // player stage 13: no record's stage entry is listed, so the list is the level's coins, goins and box
    [Theory]
    [InlineData(0, 2, 100, false, false)]
    [InlineData(8, 2, 100, true, false)]
    [InlineData(9, 2, 200, false, false)]
    [InlineData(16, 2, 200, true, false)]
    [InlineData(59, 2, 700, false, false)]
    [InlineData(3, 4, 100, false, true)]   // a box when the box count is a multiple of 4
    [InlineData(0, 4, 100, false, false)]  // never at level 0
    public void A_level_up_grants_coins_by_level_goins_every_eighth_and_a_box_every_fourth(int level, int boxCounter, int coins, bool goins, bool box)
    {
        using var bed = new BoardBed(false, () =>
        {
            PlayerPrefs.SetInt(GameData.BAR_SESSION, level);
            PlayerPrefs.SetInt(GameData.MISTERY_COUNTER, boxCounter);
            PlayerPrefs.SetInt(GameData.PLAYER_STAGE, 13);
        });
        var grants = bed.Panels.grantManager!;
        grants.GetUnlockableItems();
        // The rows fit 100 * (level / 9 + 1) in whole numbers: level 8 gives 100, level 9 gives
        // 200, and level 59 gives 6 + 1 = 7, so 700.
        Assert.Equal(coins, grants.grantData[GrantManager.COIN_KEY]);
        // Levels 8 and 16 bring goins; level 0 is a multiple of 8 too, but brings none.
        Assert.Equal(goins, grants.grantData.ContainsKey(GrantManager.GOIN_KEY));
        if (goins) Assert.Equal(150, grants.grantData[GrantManager.GOIN_KEY]);
        Assert.Equal(box, grants.grantData.ContainsKey(GrantManager.MISTERY_BOX_KEY));
        Assert.False(grants.grantData.ContainsKey(LockItems.STAGE_ID));
    }

    [Fact]
    public void A_stage_prize_unlocks_the_stage_and_the_new_stage_panel_comes_in_the_chain()
    {
        // level 3's record unlocks stage 4 and shows football skins 4 and the missions badge
        using var bed = new BoardBed(true, () =>
        {
            // Level 3 is no multiple of 8 and box count 5 no multiple of 4, so neither goins nor a
            // box mix with the stage prize.
            PlayerPrefs.SetInt(GameData.BAR_SESSION, 3);
            PlayerPrefs.SetInt(GameData.PLAYER_STAGE, 3);
            PlayerPrefs.SetFloat(GameData.BAR_MAX, 2f);
            PlayerPrefs.SetInt(GameData.MISTERY_COUNTER, 5);
        });
        bed.Frames(2);
        var keys = bed.Panels.grantManager!.grantData.Keys;
        // The comparison is in order: coins come first, then the entries of the level's record.
        Assert.Equal(new[] { GrantManager.COIN_KEY, LockItems.STAGE_ID, LockItems.FOOTBALL_SKIN_ID, LockItems.MISSIONS_ID }, keys);
        bed.Until(() => BoardBed.Shown(bed.Board.thanksButton));
        // Read once the thanks button can be pressed: by then the grants are booked, and stage and
        // level have both moved from 3 to 4.
        Assert.Equal(4, PlayerPrefs.GetInt(GameData.PLAYER_STAGE));
        Assert.Equal(1, PlayerPrefs.GetInt(GameData.UNLOCK_STATE));
        Assert.Equal(4, PlayerPrefs.GetInt(SaveData.TYPE_UNLOCKED_COUNT + nameof(Item.footballist)));
        Assert.Equal(1, PlayerPrefs.GetInt(GameData.MISSION_NOTIFICATION));
        Assert.Equal(4, PlayerPrefs.GetInt(GameData.BAR_SESSION));
        BoardBed.Press(bed.Board.thanksButton);
        Assert.True(bed.Panels.newStagePanel!.ActiveSelf);
        var detail = bed.Panels.newStagePanel.GetComponent<GrantPanelSetup>()!.detailText!.Value;
        Assert.Equal("Lighthouse解锁", detail);
        // The panel is active at once, but its button takes a press only later, so the test waits
        // before it goes on.
        bed.Until(() => BoardBed.Shown(bed.Panels.newStagePanel.GetComponent<GrantPanelSetup>()!.regularOkButton));
        BoardBed.Press(bed.Panels.newStagePanel.GetComponent<GrantPanelSetup>()!.regularOkButton);
        Assert.False(bed.Panels.isNewStage);
        Assert.True(bed.Panels.chainEnded);
        // Exactly these two panels, in this order: another pop-up in between would make the list
        // longer.
        Assert.Equal(new[] { LeaderBoardLevelPreviwer.LeaderboardPanelName, GrantPanelSetup.NewStagePanelName }, bed.Panels.shownPanels);
    }

    [Theory]
    [InlineData(2, 0, false, true)]
    [InlineData(3, 0, false, false)]
    [InlineData(16, 0, false, true)]
    [InlineData(32, 0, false, true)]
    [InlineData(16, 1, false, false)]  // rated: never again
    [InlineData(2, 0, true, false)]    // once a visit
    public void The_rating_panel_is_due_after_round_two_and_every_sixteenth(int rounds, int rate, bool shown, bool due)
    {
        using var bed = new BoardBed(false, () =>
        {
            PlayerPrefs.SetInt(SaveData.ROUND, rounds);
            PlayerPrefs.SetInt(SaveData.RATE_STATE, rate);
        });
        // Set after the scene has loaded, directly before the question. The last row repeats the 2
        // rounds of the first, so this flag alone turns the answer to false.
        bed.Panels.alreadyShown = shown;
        Assert.Equal(due, bed.Panels.RatingDue());
    }
}

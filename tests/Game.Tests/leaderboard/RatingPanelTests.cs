/*
 * Opens the rating panel of the leaderboard scene, gives it a number of stars and follows the
 * rating and game states until the panel has closed. Fewer than five stars need a press on the
 * rate button and end unrated; five rate at once and keep the rating. The first-time flag is
 * stored beforehand because it decides whether closing passes through the advert step.
 */
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Tests.leaderboard;

/// <summary>The rating panel of the real leaderboard scene, opened as the chain opens it.</summary>
public sealed class RatingPanelTests
{
    private static RatingPanel Open(BoardBed bed)
    {
        bed.Panels.LoadRatingPanel();
        bed.Frames(1);
        return bed.Panels.ratingPanel!.GetComponent<RatingPanel>()!;
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 1)]
    [InlineData(4, 1)]
    public void Fewer_than_five_stars_thank_the_player_and_close_after_two_seconds(int stars, int firstTime)
    {
        using var bed = new BoardBed(won: true, store: () => PlayerPrefs.SetInt(AdManager.IS_IT_FIRST_TIME, firstTime));
        var panel = Open(bed);
        // Stars count from 1 and children from 0, so star 3 is child 2. It is clicked through its
        // button to test the wiring as well.
        panel.starsPanel!.GetChild(stars - 1).GameObject.GetComponent<RagBrawl.Engine.UI.Button>()!.OnClick.Invoke();
        Assert.Equal(stars, panel.playerRate);
        for (int i = 0; i < 5; i++)
            Assert.Equal(i < stars ? "Star" : "StarEmpty", panel.starsPanel.GetChild(i).GameObject.GetComponent<RagBrawl.Engine.UI.Image>()!.Sprite!.Name);
        Assert.True(panel.rateButton!.GameObject.ActiveSelf);
        BoardBed.Press(panel.rateButton);
        Assert.Null(panel.OpenedStorePage);
        Assert.Equal(MessageContainer.rateMessage, MessageContainer.FindOrCreate().messageText!.Value);
        Assert.Equal(1, PlayerPrefs.GetInt(SaveData.RATE_STATE));
        // At 60 frames a second, 110 frames stop just short of two seconds and the 15 after them
        // go just past, which pins the closing time from both sides.
        bed.Frames(110);
        Assert.Equal(1, PlayerPrefs.GetInt(SaveData.RATE_STATE));
        bed.Frames(15);
        if (firstTime == 1)
        {
            // the first close goes through the cover's advert step
            Assert.Equal(0, PlayerPrefs.GetInt(AdManager.IS_IT_FIRST_TIME));
            // The advert step comes between, so the rating state is not reset yet; without it the
            // same close sets it to 0 and moves the game state to 3.
            Assert.Equal(1, PlayerPrefs.GetInt(SaveData.RATE_STATE));
        }
        else
        {
            Assert.Equal(0, PlayerPrefs.GetInt(SaveData.RATE_STATE));
            Assert.Equal(3, PlayerPrefs.GetInt(GameData.STATE));
        }
        Assert.Equal(0, bed.Runtime.ExceptionCount);
    }

    [Fact]
    public void Five_stars_rate_at_once_and_name_the_store_page_instead_of_opening_a_browser()
    {
        using var bed = new BoardBed(won: true, store: () => PlayerPrefs.SetInt(AdManager.IS_IT_FIRST_TIME, 0));
        var panel = Open(bed);
        panel.StarButtonClicked(5);
        Assert.Equal("market://details?id=" + RatingPanel.AppId, panel.OpenedStorePage);
        Assert.False(panel.rateButton!.GameObject.ActiveSelf);
        Assert.False(panel.starsPanel!.GameObject.ActiveSelf);
        Assert.Equal(1, PlayerPrefs.GetInt(SaveData.RATE_STATE));
        bed.Frames(125);
        // back as from the store: rated, the chain goes on
        Assert.Equal(1, PlayerPrefs.GetInt(SaveData.RATE_STATE));
        Assert.Equal(3, PlayerPrefs.GetInt(GameData.STATE));
        Assert.Equal(0, bed.Runtime.ExceptionCount);
    }
}

/*
 * Opens the revive panel over a HUD with the time scale at zero, so whatever moves here runs on
 * real time. The count-down waits two seconds and then runs for three; a press on the advert
 * button stops it, and the advert's outcome decides what comes next. A reward closes the panel and
 * brings the HUD back, a missing or failed advert lets the count-down go on after a fresh wait,
 * and running out loses the round. FakeAdService lets a test choose the outcome, while a null
 * service brings in the house advert card.
 */
using RagBrawl.Engine;
using RagBrawl.Game.Tests.services;

namespace RagBrawl.Game.Tests.ui;

/// <summary>The revive offer on a frozen world: its count-down, the decline button, the advert paths.</summary>
public class RevivePanelTests
{
    /// <summary>
    /// The caller owns the returned bed and must dispose it. The panel is activated only after time
    /// has been stopped, and the HUD handed to it is the object it hides and shows.
    /// </summary>
    private static (ScreenBed bed, RevivePanel panel, GameObject hud) Open(IRewardedAdService? ads = null)
    {
        RevivePanel? panel = null;
        GameObject? hud = null;
        var bed = new ScreenBed(root =>
        {
            hud = new GameObject("HUD", root);
            panel = RevivePanel.Build(root, hud);
        }, ads);
        bed.Runtime.Time.TimeScale = 0f;
        panel!.GameObject.SetActive(true);
        return (bed, panel, hud!);
    }

    [Fact]
    public void The_number_waits_two_seconds_counts_three_two_one_and_expires_into_a_loss_at_five()
    {
        var (bed, panel, hud) = Open(new FakeAdService());
        using var _ = bed;
        bool lost = false;
        GameEvents.Instance.LoseEvent += () => lost = true;
        // sampled away from the whole seconds, where the shown number changes
        int[] sampleFrames = [60, 114, 150, 174, 186, 210, 270, 312];
        var texts = new List<string>();
        var noThanks = new List<bool>();
        for (int frame = 1; frame <= 312; frame++)
        {
            bed.Runtime.StepFrames(1);
            if (frame == 1) Assert.False(hud.ActiveSelf);
            // Frame 294 is 4.9 seconds, just before the end, so an early loss is caught here.
            if (frame == 294) Assert.False(lost);
            if (Array.IndexOf(sampleFrames, frame) < 0) continue;
            texts.Add(panel.timerText!.Value);
            noThanks.Add(panel.noThanksButton!.GameObject.ActiveSelf);
        }
        Assert.Equal(["3", "3", "3", "3", "2", "2", "1", "0"], texts);
        // The decline button appears between 2.9 and 3.1 seconds, about when the number changes to
        // 2.
        Assert.Equal([false, false, false, false, true, true, true, true], noThanks);
        Assert.True(lost);
        Assert.True(panel.Answered);
        Assert.False(GameData.instance!.isWon);
        Assert.Equal(0f, panel.timeBar!.FillAmount);
    }

    [Fact]
    public void Without_an_advert_the_count_down_freezes_then_resumes_from_where_it_stood_after_a_fresh_wait()
    {
        var ads = new FakeAdService { Available = false };
        var (bed, panel, _) = Open(ads);
        using var _b = bed;
        bed.Seconds(2.5f);
        float left = panel.time;
        // Two seconds of waiting and half a second of counting leave 2.5 of the 3 seconds.
        Assert.InRange(left, 2.4f, 2.6f);

        panel.ReviveButtonClicked();
        Assert.Equal(MessageContainer.errorMessage, GameObject.FindObjectOfType<MessageContainer>()!.messageText!.Value);
        bed.Seconds(1.9f);
        Assert.Equal(left, panel.time, 3);
        bed.Seconds(0.6f);
        // 1.9 + 0.6 is 2.5 seconds since the press: two go to the new wait, so about 0.5 is taken
        // off. The 2.5 seconds stepped below then outlast the 2 that are left.
        Assert.InRange(panel.time, left - 0.55f, left - 0.4f);
        Assert.False(GameEvents.Instance.RoundIsOver);
        bed.Seconds(2.5f);
        Assert.True(GameEvents.Instance.RoundIsOver);
    }

    [Fact]
    public void A_rewarded_revive_brings_the_hud_back_hides_the_panel_and_answers_once()
    {
        var ads = new FakeAdService();
        var (bed, panel, hud) = Open(ads);
        using var _ = bed;
        bed.Seconds(2.5f);
        panel.ReviveButtonClicked();
        var button = panel.adButton!.Transform;
        // The button swaps its first child for its last while the advert is pending, and swaps
        // them back once it is answered.
        Assert.False(button.GetChild(0).GameObject.ActiveSelf);
        Assert.True(button.GetChild(button.ChildCount - 1).GameObject.ActiveSelf);
        float frozen = panel.time;
        // Three seconds is longer than the two-second wait, which shows that the count-down is
        // held by the pending advert and not just waiting again.
        bed.Seconds(3f);
        Assert.Equal(frozen, panel.time, 3);

        ads.Reward();
        Assert.True(hud.ActiveSelf);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.True(button.GetChild(0).GameObject.ActiveSelf);
        Assert.False(button.GetChild(button.ChildCount - 1).GameObject.ActiveSelf);
        Assert.True(panel.Answered);

        // a late decline or a second reward changes nothing
        panel.NoThanksButtonClicked();
        ads.Reward();
        Assert.False(GameEvents.Instance.RoundIsOver);
        Assert.Equal(0, bed.Runtime.ExceptionCount);
    }

    [Fact]
    public void A_revive_video_that_fails_to_show_restores_the_button_and_the_count_down_goes_on()
    {
        var ads = new FakeAdService();
        var (bed, panel, _) = Open(ads);
        using var _b = bed;
        bed.Seconds(2.5f);
        panel.ReviveButtonClicked();
        float frozen = panel.time;
        ads.Fail();
        Assert.True(panel.adButton!.Transform.GetChild(0).GameObject.ActiveSelf);
        bed.Seconds(2.5f);
        // Half a second of counting is expected after the new wait; 0.4 leaves room for frame
        // rounding.
        Assert.True(panel.time < frozen - 0.4f);
        bed.Seconds(3f);
        Assert.True(GameEvents.Instance.RoundIsOver);
    }

    [Fact]
    public void The_house_advert_card_pays_the_revive_only_through_its_close_button_after_its_count_down()
    {
        var (bed, panel, hud) = Open();
        using var _ = bed;
        // The frames before the click let the canvas place the button, as Click aims at its
        // rectangle.
        bed.Runtime.StepFrames(2);
        bed.Click(panel.adButton!.Transform);
        var house = bed.Ads!.GetComponent<HouseAdService>()!;
        var card = house.Card!;
        Assert.NotNull(card);
        Assert.False(card.closeButton!.GameObject.ActiveSelf);

        bed.Seconds(4.5f);
        // The card opens its close button between 4.5 and 5.2 seconds. The HUD is still hidden
        // until then, so showing the card alone pays nothing.
        Assert.False(card.CanClose);
        Assert.False(hud.ActiveSelf);
        bed.Seconds(0.7f);
        Assert.True(card.CanClose);
        Assert.True(card.closeButton.GameObject.ActiveSelf);

        bed.Click(card.closeButton.Transform);
        Assert.True(card.GameObject.IsDestroyed);
        Assert.True(panel.Answered);
        Assert.True(hud.ActiveSelf);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(0, bed.Runtime.ExceptionCount);
    }

    [Fact]
    public void With_house_adverts_switched_off_the_revive_button_shows_the_toast()
    {
        HouseAdService.Available = false;
        var (bed, panel, _) = Open();
        using var _b = bed;
        // The switch is static and is set again once the bed exists, so it is off at the click
        // whatever happened during the build.
        HouseAdService.Available = false;
        bed.Runtime.StepFrames(2);
        bed.Click(panel.adButton!.Transform);
        Assert.Null(bed.Ads!.GetComponent<HouseAdService>()!.Card);
        var toast = GameObject.FindObjectOfType<MessageContainer>()!;
        Assert.True(toast.IsShown);
        Assert.True(panel.adButton.Transform.GetChild(0).GameObject.ActiveSelf);
    }
}

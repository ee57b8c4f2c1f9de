/*
 * Checks timing and input of three small screens on a ScreenBed without adverts. The opening panel
 * and the toast are run with the time scale at zero, so their clocks have to follow real time,
 * while the tutorial is driven by simulated touches. Steps are chosen to land just before and just
 * after a deadline, which makes the tests sensitive to changed durations.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Input;

namespace RagBrawl.Game.Tests.ui;

/// <summary>The opening panel's five real seconds on a frozen world, the tutorial hint and the toast's timing.</summary>
public class LevelStartTests
{
    [Fact]
    public void The_opening_panel_searches_for_five_real_seconds_while_time_is_stopped_then_starts_the_intro()
    {
        LevelStartPanel? panel = null;
        using var bed = new ScreenBed(root => panel = LevelStartPanel.Build(root, "Level 1", [Color4.White, Color4.Red, Color4.Green, Color4.Blue]), withAds: false);
        bed.Runtime.Time.TimeScale = 0f;
        double scaledStart = bed.Runtime.Time.TimeSinceStart;
        int intros = 0;
        GameEvents.Instance.LevelIntroEvent += () => intros++;

        var texts = new List<string>();
        for (int frame = 1; frame <= 294; frame++)
        {
            bed.Runtime.StepFrames(1);
            // The samples are 12 frames (0.2 s) apart, one per text change: no dot at 6, then one,
            // two and three, and at 54 the cycle has wrapped to none.
            if (frame is 6 or 18 or 30 or 42 or 54) texts.Add(panel!.loadingText!.Value);
        }
        Assert.Equal(["Looking for players", "Looking for players .", "Looking for players ..", "Looking for players ...", "Looking for players"], texts);
        Assert.Equal(0, intros);
        Assert.True(panel!.GameObject.ActiveSelf);
        // Exact equality is right here: with the scale at zero no game time may be added in 294
        // frames.
        Assert.Equal(scaledStart, bed.Runtime.Time.TimeSinceStart);
        Assert.All(panel.playerSlots, slot => Assert.True(slot.ActiveSelf));

        // 294 frames are 4.9 s; these 8 bring the total to 302, or 5.03 s.
        bed.Runtime.StepFrames(8);
        Assert.Equal(1, intros);
        Assert.False(panel.GameObject.ActiveSelf);
        // Two more seconds show that the finished search doesn't fire the event again.
        bed.Seconds(2f);
        Assert.Equal(1, intros);
    }

    [Fact]
    public void The_tutorial_hides_at_the_first_touch_and_stops_listening()
    {
        UITutorial? tutorial = null;
        using var bed = new ScreenBed(root => tutorial = UITutorial.Build(root), withAds: false);
        bed.Runtime.StepFrames(3);
        Assert.True(tutorial!.GameObject.ActiveSelf);
        int id = TouchInput.Simulated.Press(new Vector2(100f, 200f));
        bed.Runtime.StepFrames(1);
        Assert.False(tutorial.GameObject.ActiveSelf);
        TouchInput.Simulated.Release(id);
        bed.Runtime.StepFrames(1);

        // Activating the object again must also make it listen again, so a second touch hides it
        // like the first.
        tutorial.GameObject.SetActive(true);
        bed.Runtime.StepFrames(1);
        Assert.True(tutorial.GameObject.ActiveSelf);
        TouchInput.Simulated.Press(new Vector2(300f, 200f));
        bed.Runtime.StepFrames(1);
        Assert.False(tutorial.GameObject.ActiveSelf);
        Assert.Equal(0, bed.Runtime.ExceptionCount);
    }

    [Fact]
    public void A_toast_shown_twice_slides_back_two_seconds_after_the_second_arrival()
    {
        using var bed = new ScreenBed(withAds: false);
        var toast = MessageContainer.FindOrCreate();
        bed.Runtime.StepFrames(1);
        bed.Runtime.Time.TimeScale = 0f;
        float home = toast.defaultY;
        toast.SetMessage(2);
        Assert.Equal("Thank you for rating !!", toast.messageText!.Value);
        // A number without a text leaves the previous message in place.
        toast.SetMessage(7);
        Assert.Equal("Thank you for rating !!", toast.messageText.Value);

        toast.ShowMessage();
        bed.Seconds(1.5f);                 // in place since 0.5 s
        toast.ShowMessage();               // slides again and arrives 0.5 s later
        // The second call comes at 1.5 s and arrives at 2.0 s, so the toast holds until 4.0 s.
        // This check is at 3.9 s; without a restart the first call's two seconds would have ended
        // at 2.5 s.
        bed.Seconds(2.4f);
        Assert.Equal(home - 510f, toast.Transform.LocalPosition.Y, 1);
        Assert.True(toast.IsShown);
        // Now at 4.6 s, after the half-second slide back that began at 4.0 s.
        bed.Seconds(0.7f);
        Assert.Equal(home, toast.Transform.LocalPosition.Y, 1);
        Assert.False(toast.IsShown);
    }
}

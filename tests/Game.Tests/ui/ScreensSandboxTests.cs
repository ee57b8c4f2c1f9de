/*
 * Launches the screens sandbox and checks that its script brings up the expected screens. The
 * first test steps a fixed number of frames and looks at chosen points of the timeline. The second
 * runs the same script at two frame rates and stops when the house advert card appears, to see how
 * much of the revive count-down was left.
 */
using RagBrawl.Engine;
using RagBrawl.Game.Scenes;
using RagBrawl.Game.Tests.services;

namespace RagBrawl.Game.Tests.ui;

/// <summary>The screens sandbox played headless along its timeline.</summary>
public class ScreensSandboxTests
{
    [Fact]
    public void The_timeline_shows_each_screen_in_turn()
    {
        using var bed = new ServiceBed();
        bed.Launch(new LaunchOptions { Sandbox = ScreensSandbox.Name });
        // The steps add up, so the checks fall at frames 60, 200, 260, 360, 560 and 580;
        // lengthening one step moves the later checks too.
        bed.Runtime.StepFrames(60);
        Assert.True(GameObject.Find("LevelStartPanel")!.ActiveSelf);

        bed.Runtime.StepFrames(140);
        // Passing true includes inactive objects, which is needed because the panel is hidden by
        // now.
        Assert.False(GameObject.FindObjectOfType<LevelStartPanel>(true)!.GameObject.ActiveSelf);
        var icons = GameObject.FindObjectOfType<UIIconManager>(true)!;
        Assert.Equal(4, icons.charactersMaps.Count);
        var crossed = icons.brainIconDictionary[icons.charactersMaps[1].CharBrain!];
        Assert.True(crossed.Transform.GetChild(0).GameObject.ActiveSelf);

        bed.Runtime.StepFrames(60);
        Assert.True(GameObject.FindObjectOfType<MessageContainer>()!.IsShown);
        bed.Runtime.StepFrames(100);
        var revive = GameObject.FindObjectOfType<RevivePanel>()!;
        Assert.True(revive.GameObject.ActiveSelf);
        bed.Runtime.StepFrames(200);
        Assert.True(revive.noThanksButton!.GameObject.ActiveSelf);
        bed.Runtime.StepFrames(20);
        Assert.NotNull(AdManager.instance!.GetComponent<HouseAdService>()!.Card);
        Assert.Equal(0, bed.Runtime.ExceptionCount);
    }

    // A slow machine runs fewer frames in the same seconds: the scripted revive must still come before the
    // count-down has run out.
    [Theory]
    [InlineData(60f)]
    [InlineData(12f)]
    public void The_revive_is_pressed_while_its_count_down_still_runs_at_any_frame_rate(float fps)
    {
        using var bed = new ServiceBed();
        bed.Launch(new LaunchOptions { Sandbox = ScreensSandbox.Name });
        RevivePanel? revive = null;
        HouseAdService? house = null;
        // Time is counted in seconds rather than frames, so both rates cover the same script: a
        // step is 1/60 or 1/12 of a second. The loop ends at the card, or after 12 seconds if none
        // comes.
        for (float t = 0f; t < 12f && house?.Card == null; t += 1f / fps)
        {
            bed.Runtime.Step(1f / fps);
            // The panel is kept once found, so that it can be read after the loop whatever its
            // state.
            revive ??= GameObject.FindObjectOfType<RevivePanel>();
            house ??= AdManager.instance?.GetComponent<HouseAdService>();
        }
        Assert.NotNull(house?.Card);
        Assert.False(revive!.Answered);
        // At least 0.9 seconds must have run off the count-down, and at least half a second must
        // remain.
        Assert.InRange(revive.time, 0.5f, RevivePanel.FullTime - 0.9f);
        Assert.Equal(0, bed.Runtime.ExceptionCount);
        // The instance is static and would otherwise outlive this bed.
        AdManager.instance = null;
    }
}

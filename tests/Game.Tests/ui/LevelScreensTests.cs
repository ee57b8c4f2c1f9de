/*
 * Plays the round's screens in a level started through the launcher, with a fake advert service in
 * place of the real one. Level prepares that state; the tests then either press the start button
 * and sit through the search, or call BeginLevelIntro to skip it. From there a brain's Dead flag
 * is set and the round itself has to bring up the crossed portrait, the revive panel or the loss.
 * Frame counts stand for real time at 60 a second, since parts of this run with game time stopped.
 */
using RagBrawl.Engine;
using RagBrawl.Game.Scenes;
using RagBrawl.Game.Tests.services;

namespace RagBrawl.Game.Tests.ui;

/// <summary>The round screens inside the first level: the opening panel, the portrait row and the revive offer.</summary>
public class LevelScreensTests
{
    private static ServiceBed Level(out FakeAdService ads)
    {
        var bed = new ServiceBed();
        var service = new FakeAdService();
        ads = service;
        bed.Launch(new LaunchOptions { Level = HospitalLevel.Number });
        // The manager is reached after Launch, and the fake is in place before the first frame is
        // stepped.
        AdManager.instance!.Service = service;
        bed.Runtime.StepFrames(1);
        return bed;
    }

    [Fact]
    public void The_level_opens_on_the_search_and_shows_one_portrait_per_opponent()
    {
        using var bed = Level(out _);
        var opening = GameObject.FindObjectOfType<LevelStartPanel>(true)!;
        Assert.Equal(0f, bed.Runtime.Time.TimeScale);
        var events = GameEvents.Instance;
        bool intro = false;
        // Subscribed before the button is pressed, so an intro that came too early would be caught
        // by the check at 290 frames.
        events.LevelIntroEvent += () => intro = true;
        Assert.False(opening.GameObject.ActiveSelf);
        UIStartMenu.Instance.startBtn!.OnClick.Invoke();
        Assert.True(opening.GameObject.ActiveSelf);
        // 290 frames are 4.83 s, just short of the five-second search; 15 more make 5.08 s.
        bed.Runtime.StepFrames(290);
        Assert.False(intro);
        bed.Runtime.StepFrames(15);
        Assert.True(intro);
        Assert.False(opening.GameObject.ActiveSelf);

        var icons = GameObject.FindObjectOfType<UIIconManager>(true)!;
        Assert.Equal(events.availableRoundBrains.Count, icons.charactersMaps.Count);
        Assert.Equal(events.availableRoundBrains.Count, GameObject.FindObjectsOfType<Window_QuestPointer>(true).Count);

        // the follow camera got its throw view
        var follow = FollowCamera.InstanceOrNull!;
        Assert.NotNull(follow.fallOffEventVCM);
        // The throw view slows the game to 0.35 while it is live; after 127 frames, about 2.1 s of
        // real time, both the view and the slow motion must have ended by themselves.
        follow.SwitchToFallOffEventCamera(events.availableRoundBrains[1].Transform);
        bed.Runtime.StepFrames(2);
        Assert.True(follow.fallOffEventVCM!.IsLive);
        Assert.Equal(0.35f, bed.Runtime.Time.TimeScale);
        bed.Runtime.StepFrames(125);
        Assert.False(follow.fallOffEventVCM.IsLive);
        Assert.Equal(1f, bed.Runtime.Time.TimeScale);

        // an opponent's death reaches its portrait through the round
        var first = events.availableRoundBrains[0];
        // Nothing here calls CrossOutIcon: setting the flag must be enough for the round to pass
        // the death on to the row.
        first.Dead = true;
        bed.Runtime.StepFrames(40);
        Assert.True(icons.brainIconDictionary[first].Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal(0, bed.Runtime.ExceptionCount);
    }

    [Fact]
    public void The_players_death_opens_the_revive_panel_and_a_rewarded_advert_brings_the_clone_in()
    {
        using var bed = Level(out var ads);
        var events = GameEvents.Instance;
        events.BeginLevelIntro();
        bed.Runtime.StepFrames(30);
        Brain? revived = null;
        events.PlayerReviveEvent += b => revived = b;

        // The 80 frames leave room for the delay between the death and the panel, which freezes
        // game time when it opens.
        events.playerBrain!.Dead = true;
        bed.Runtime.StepFrames(80);
        var panel = GameObject.FindObjectOfType<RevivePanel>()!;
        Assert.NotNull(panel);
        Assert.Equal(0f, bed.Runtime.Time.TimeScale);

        bed.Runtime.StepFrames(150);
        panel.ReviveButtonClicked();
        Assert.Equal(1, ads.Shown);
        // Showing the advert doesn't revive anyone; the reward does, and it does so inside this
        // call, as no frame is stepped before the checks.
        ads.Reward();
        Assert.NotNull(revived);
        Assert.Equal(GameEvents.RevivedRootName, revived!.Root.Name);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(1f, bed.Runtime.Time.TimeScale);
        Assert.False(events.RoundIsOver);
        // A long run afterwards would expose a count-down or leftover callback that throws once
        // the clone is in play.
        bed.Runtime.StepFrames(400);
        Assert.Equal(0, bed.Runtime.ExceptionCount);
    }

    [Fact]
    public void Letting_the_revive_count_down_run_out_loses_the_round()
    {
        using var bed = Level(out _);
        var events = GameEvents.Instance;
        events.BeginLevelIntro();
        bed.Runtime.StepFrames(30);
        events.playerBrain!.Dead = true;
        bed.Runtime.StepFrames(80);
        Assert.True(events.onRevivePanelEvents);
        // The panel opened somewhere within the 80 frames, so the round must outlast 290 more and
        // be lost 20 later.
        bed.Runtime.StepFrames(290);
        Assert.False(events.RoundIsOver);
        bed.Runtime.StepFrames(20);
        Assert.True(events.RoundIsOver);
        Assert.True(events.lost);
    }
}

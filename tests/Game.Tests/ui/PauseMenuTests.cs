/*
 * Drives the pause menu through simulated input and checks what it does to the time scale. Pausing
 * sets the scale to zero and remembers the value to bring back, which may itself be zero when
 * another screen has frozen the game. TapEscape and ClickQuick each deliver one full press and
 * release and then step a frame, in which the menu reacts. The quit test goes further: it launches
 * a run on its own data folder, clicks quit, hands the runtime to a host and reads the save back
 * from disk.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Hosting;
using RagBrawl.Engine.Input;
using RagBrawl.Engine.Storage;
using RagBrawl.Engine.UI;
using RagBrawl.Game.Tests.round;

namespace RagBrawl.Game.Tests.ui;

/// <summary>The pause overlay in the real level 1 scene, driven by simulated keys, pad and pointer.</summary>
public sealed class PauseMenuTests
{
    private static PauseMenu Menu => PauseMenu.instance!;

    private static void TapEscape(LevelBed bed)
    {
        var input = InputSystem.Of(bed.Runtime).Simulated;
        // Pressed and released with no frame between, so a tap shorter than a frame must still
        // reach the menu in the step below.
        input.HoldKey(KeyCode.Escape);
        input.ReleaseKey(KeyCode.Escape);
        bed.Frames(1);
    }

    private static void ClickQuick(LevelBed bed, Button button)
    {
        var ui = UISystem.For(bed.Runtime);
        ui.Pointer.Manual = true;
        var c = button.GameObject.GetComponent<RectTransform>()!.WorldRect.Center;
        // UI rectangles have y up while the pointer counts from the top: in a window 960 high, a
        // centre at y = 200 is clicked at 760.
        var at = new Vector2(c.X, ui.WindowSize.Y - c.Y);
        ui.Pointer.Press(at);
        ui.Pointer.Release(at);
        bed.Frames(1);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.2f)]  // a slow-motion spell comes back as it was
    public void Escape_freezes_the_round_under_the_overlay_and_the_resume_button_brings_its_time_scale_back(float scale)
    {
        using var bed = new LevelBed(opponents: 2);
        bed.Start();
        bed.Seconds(1f);
        // Set after play has begun, so resuming to a fixed 1 would fail the 0.2 case.
        Time.TimeScale = scale;
        var player = bed.Player.Transform;

        TapEscape(bed);
        Assert.True(Menu.IsPaused);
        Assert.True(Menu.panel!.ActiveInHierarchy);
        Assert.Equal(0f, Time.TimeScale);
        var where = player.Position;
        double gameTime = bed.Runtime.Time.TimeSinceStart;
        bed.Seconds(2f);
        // Compared exactly: two seconds of frames pass, but neither the body nor the game clock
        // may move at all.
        Assert.Equal(where, player.Position);
        Assert.Equal(gameTime, bed.Runtime.Time.TimeSinceStart);

        ClickQuick(bed, Menu.resumeButton!);
        Assert.False(Menu.IsPaused);
        Assert.False(Menu.panel.ActiveInHierarchy);
        Assert.Equal(scale, Time.TimeScale);
        Assert.Equal(0, bed.Runtime.ExceptionCount);
    }

    [Fact]
    public void The_gamepad_start_button_pauses_and_resumes_too()
    {
        using var bed = new LevelBed(opponents: 2);
        bed.Start();
        var pad = InputSystem.Of(bed.Runtime).Simulated;
        pad.PressPadStart();
        bed.Frames(1);
        Assert.True(Menu.IsPaused);
        // Without a new press the menu must stay open; a button press read again on later frames
        // would toggle it shut.
        bed.Frames(5);
        Assert.True(Menu.IsPaused);
        pad.PressPadStart();
        bed.Frames(1);
        Assert.False(Menu.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Pausing_over_the_revive_panel_holds_its_count_down_and_resuming_leaves_the_round_frozen()
    {
        using var bed = new LevelBed(opponents: 2);
        bed.Start();
        bed.Events.HandlePlayerDeath();
        RevivePanel? revive = null;
        // Polls for the panel, for at most 300 frames, so that the wait below starts on the frame
        // it appears whatever the delay.
        for (int i = 0; i < 300 && revive == null; i++)
        {
            bed.Frames(1);
            revive = GameObject.FindObjectOfType<RevivePanel>();
        }
        Assert.NotNull(revive);
        bed.Seconds(2.5f);   // into the count-down
        Assert.InRange(revive!.time, 2f, 2.9f);

        TapEscape(bed);
        // Read after the pause has taken hold, so the frame of the key tap itself doesn't count
        // against the comparison.
        float left = revive.time;
        bed.Seconds(6f);     // longer than the whole count-down
        Assert.Equal(left, revive.time);
        Assert.False(revive.Answered);
        Assert.False(bed.Events.RoundIsOver);

        TapEscape(bed);
        // Two freezes are stacked: the menu found a scale of zero and gives zero back, while the
        // count-down, which runs in real time, goes on.
        Assert.Equal(0f, Time.TimeScale);  // the revive panel's freeze, not play
        bed.Seconds(1f);
        Assert.True(revive.time < left);
        Assert.False(bed.Events.RoundIsOver);
    }

    [Fact]
    public void A_scale_set_while_paused_is_the_one_resume_brings_back()
    {
        // Start is not called, so the menu opens over a round whose time is still stopped and
        // remembers zero.
        using var bed = new LevelBed(opponents: 2);
        TapEscape(bed);
        Assert.Equal(0f, Menu.ResumeScale);   // the frozen start of the round
        bed.Events.BeginLevelIntro();         // something starts the round while the menu is up
        bed.Frames(1);
        // The start of the round asks for a scale of 1; the menu must hold the world at zero and
        // hand out the 1 on resume.
        Assert.Equal(0f, Time.TimeScale);
        TapEscape(bed);
        Assert.Equal(1f, Time.TimeScale);
    }
}

/// <summary>Quitting from the menu in a real run: the host stops and the save on disk has everything.</summary>
public sealed class PauseQuitTests
{
    [Fact]
    public void Quit_stops_the_host_and_what_was_saved_is_on_disk_for_the_next_run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "rb-quit-" + Guid.NewGuid().ToString("N"));
        // Opened before the launch, so the run saves into this new folder and the 25 read back at
        // the end must come from it.
        PlayerPrefs.Open(dir);
        try
        {
            using var rt = new Runtime(2);
            Assert.Null(GameLauncher.Launch(rt, new LaunchOptions { Headless = true, Level = 1 }));
            rt.StepFrames(5);
            GameData.instance!.UpdateGoin(25);

            var input = InputSystem.Of(rt).Simulated;
            input.HoldKey(KeyCode.Escape);
            input.ReleaseKey(KeyCode.Escape);
            rt.StepFrames(1);
            var menu = PauseMenu.instance!;
            var ui = UISystem.For(rt);
            ui.Pointer.Manual = true;
            var c = menu.quitButton!.GameObject.GetComponent<RectTransform>()!.WorldRect.Center;
            ui.Pointer.Press(new Vector2(c.X, ui.WindowSize.Y - c.Y));
            ui.Pointer.Release(new Vector2(c.X, ui.WindowSize.Y - c.Y));
            rt.StepFrames(1);
            Assert.True(rt.QuitRequested);

            var host = new HeadlessHost(new HostOptions { Headless = true, Frames = 1000 });
            // The host may run 1000 frames, but the quit request is already set: it must return
            // exit code 0 without running one.
            Assert.Equal(0, host.Run(rt));
            Assert.Equal(0, host.FramesRun);

            // another process opening the save before this one has closed it
            using var next = PreferenceStore.OpenIn(dir);
            Assert.Equal(25, next.GetInt(GameData.GOIN));
        }
        finally
        {
            // Closed before the folder is deleted, since a file still open can make the delete
            // fail.
            PlayerPrefs.Close();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

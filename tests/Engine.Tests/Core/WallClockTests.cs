/*
 * Checks that MakeRepeatable sets the clock to a given start, from which it advances with real
 * time and not with game time.
 */
namespace RagBrawl.Engine.Tests.Core;

public class WallClockTests
{
    [Fact]
    public void A_repeatable_run_reads_its_fixed_start_plus_the_real_time_it_has_run()
    {
        using var rt = new Runtime(1);
        Assert.False(rt.Clock.IsFixed);
        rt.StepFrames(30);
        var start = new DateTime(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc);
        // The 30 frames stepped before do not count; the clock begins exactly at start.
        rt.MakeRepeatable(start);
        Assert.Equal(start, rt.Clock.UtcNow);

        // real time runs on while the game is frozen
        rt.Time.TimeScale = 0f;
        rt.StepFrames(120, 0.5f);
        // 120 frames of 0.5 s make 60 s.
        Assert.Equal(start.AddSeconds(60), rt.Clock.UtcNow);
        Assert.Equal(start.AddSeconds(60).ToLocalTime(), rt.Clock.Now);
        Assert.Equal(DateTimeKind.Local, rt.Clock.Now.Kind);
    }
}

using System.Diagnostics;
using RagBrawl.Engine;
using RagBrawl.Game;

namespace RagBrawl.Bench;

/// <summary>Level 1 as the game runs it headless with the autoplay bot: rounds, reloads and all.</summary>
public static class LevelBench
{
    private const float Dt = 1f / 60f;
    private const int WarmUp = 600;
    private const int Frames = 10_800;

    public static int Run(string[] args)
    {
        using var runtime = new Runtime(7);
        RagBrawl.Engine.Storage.PlayerPrefs.Open(Path.Combine(Path.GetTempPath(), "ragbrawl-bench-" + Environment.ProcessId));
        var error = GameLauncher.Launch(runtime, new LaunchOptions { Level = 1, Autoplay = true, Headless = true });
        if (error != null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        var bot = GameLauncher.Autoplay!;
        bot.Output = static _ => { };
        for (int i = 0; i < WarmUp; i++) runtime.Step(Dt);

        var times = new double[Frames];
        var frameBytes = new long[Frames];
        var one = new Stopwatch();
        var wall = Stopwatch.StartNew();
        double simStart = runtime.Time.TimeSinceStart;
        int roundsBefore = bot.RoundsPlayed;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            one.Restart();
            runtime.Step(Dt);
            times[i] = one.Elapsed.TotalMilliseconds;
            frameBytes[i] = GC.GetAllocatedBytesForCurrentThread() - b0;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        wall.Stop();
        double sim = runtime.Time.TimeSinceStart - simStart;
        RagBrawl.Engine.Storage.PlayerPrefs.Close();

        Array.Sort(times);
        Array.Sort(frameBytes);
        long medianBytes = frameBytes[Frames / 2];
        double mean = 0;
        for (int i = 0; i < times.Length; i++) mean += times[i];
        mean /= times.Length;
        double p99 = times[(int)(times.Length * 0.99)];
        double perFrame = (double)bytes / Frames;
        double speed = sim / wall.Elapsed.TotalSeconds;
        int rounds = bot.RoundsPlayed - roundsBefore;
        Console.WriteLine($"level: {mean:F3} ms mean, {p99:F3} ms p99, {perFrame:F0} bytes per frame (median {medianBytes}), {speed:F1} simulated s per wall s, {rounds} rounds, {runtime.ExceptionCount} exceptions");
        PerformanceReport.WriteSection("Level 1 autoplay",
            $"""
            Level 1 ("Level_1_Hospital": the player and three opponents on navigation agents) played headless by the autoplay
            bot, as `--headless --autoplay --level 1` runs it: {Frames} frames of 1/60 s after {WarmUp} warm-up frames, taking
            in the opening count-down, the fights, the slow-motion throws, the ends of rounds and the level reloads
            ({rounds} rounds ended in the measured frames). Release build, `dotnet run -c Release --project bench/Bench -- level`
            on {PerformanceReport.MachineLine()}.

            | measure | value |
            |---|---|
            | mean per frame | {mean:F3} ms |
            | 99th percentile per frame | {p99:F3} ms |
            | bytes allocated per frame, mean | {perFrame:F0} |
            | bytes allocated per frame, median | {medianBytes} |
            | simulated seconds per wall second | {speed:F1} |

            The mean bytes include the level reloads (a whole scene is built every round) and the contact pairs that
            fights and falls create; the median is a frame of ordinary play. Simulated seconds are game time: the frozen
            opening count-down and the slow-motion views pass real frames with little or no game time.
            """);
        return runtime.ExceptionCount > 0 ? 1 : 0;
    }
}

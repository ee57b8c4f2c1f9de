using System.Diagnostics;
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Game.Core;
using RagBrawl.Game.Scenes;

namespace RagBrawl.Bench;

/// <summary>
/// Every built level as the game runs it headless with the autoplay bot, with its own opponents: the frame time
/// (mean and 99th percentile), the bytes allocated per frame and the rounds played.
/// </summary>
public static class LevelsBench
{
    private const float Dt = 1f / 60f;
    private const int WarmUp = 600;
    private const int Frames = 7_200;

    public static int Run(string[] args)
    {
        var rows = new List<string>();
        int exceptions = 0;
        for (int level = SceneCatalog.FirstLevel; level <= SceneCatalog.LastLevel; level++)
        {
            if (!SceneCatalog.HasContent(level)) continue;
            var (mean, p99, bytes, median, rounds, errors) = Measure(level);
            exceptions += errors;
            Console.WriteLine($"level {level} {SceneCatalog.NameOf(level)}: {mean:F3} ms mean, {p99:F3} ms p99, {bytes:F1} bytes per frame (median {median}), {rounds} rounds, {errors} exceptions");
            rows.Add($"| {level} {SceneCatalog.NameOf(level)} | {mean:F3} ms | {p99:F3} ms | {bytes:F1} | {median} | {rounds} | {(mean <= 2.0 ? "met" : "not met")} |");
        }
        PerformanceReport.WriteSection("Every level",
            $"""
            Each built level played headless by the autoplay bot, as `--headless --autoplay --level N` runs it, with the
            level's own opponents: {Frames} frames of 1/60 s after {WarmUp} warm-up frames, rounds, reloads and the home
            menu between rounds included. Release build, `dotnet run -c Release --project bench/Bench -- levels` on
            {PerformanceReport.MachineLine()}. Bytes per frame are the mean over all measured frames, level reloads
            included; the median is a frame of ordinary play. Goal: at most 2 ms mean per frame.

            | level | mean per frame | 99th percentile | bytes per frame | median bytes | rounds | goal |
            |---|---|---|---|---|---|---|
            {string.Join("\n", rows)}
            """);
        return exceptions > 0 ? 1 : 0;
    }

    private static (double mean, double p99, double bytes, long median, int rounds, int exceptions) Measure(int level)
    {
        using var runtime = new Runtime(7);
        var dir = Path.Combine(Path.GetTempPath(), "ragbrawl-levels-" + Environment.ProcessId + "-" + level);
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        PlayerPrefs.Open(dir);
        try
        {
            var error = GameLauncher.Launch(runtime, new LaunchOptions { Level = level, Autoplay = true, Headless = true });
            if (error != null) throw new InvalidOperationException(error);
            var bot = GameLauncher.Autoplay!;
            bot.Output = static _ => { };
            for (int i = 0; i < WarmUp; i++) runtime.Step(Dt);
            var times = new double[Frames];
            var frameBytes = new long[Frames];
            var one = new Stopwatch();
            int roundsBefore = bot.RoundsPlayed;
            for (int i = 0; i < Frames; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                one.Restart();
                runtime.Step(Dt);
                one.Stop();
                frameBytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
                times[i] = one.Elapsed.TotalMilliseconds;
            }
            double sum = 0, bytes = 0;
            for (int i = 0; i < Frames; i++) { sum += times[i]; bytes += frameBytes[i]; }
            Array.Sort(times);
            Array.Sort(frameBytes);
            return (sum / Frames, times[(int)(Frames * 0.99)], bytes / Frames, frameBytes[Frames / 2], bot.RoundsPlayed - roundsBefore, runtime.ExceptionCount);
        }
        finally
        {
            PlayerPrefs.Close();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

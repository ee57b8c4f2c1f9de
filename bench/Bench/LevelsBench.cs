/*
 * Goes through the catalogue's level range and measures each level that has content twice, with
 * its own opponents and with a larger crowd. The measuring is left to LevelRun; here the results
 * are judged against two time goals, printed and collected as table rows. Runs and goals met are
 * counted along the way, so the report is written after the last level. The return value depends
 * on exceptions alone.
 */
using RagBrawl.Game.Scenes;

namespace RagBrawl.Bench;

/// <summary>
/// Every built level as the game runs it headless with the autoplay bot, with its own opponents and with five: the
/// frame time (mean and 99th percentile) against Jitter's own step, the bytes per frame outside loads and the rounds.
/// </summary>
public static class LevelsBench
{
    private const int WarmUp = 600;
    /// <summary>
    /// At 60 frames per second, 120 seconds of game time for each run.
    /// </summary>
    private const int Frames = 7_200;
    private const int Crowd = 5;
    private const double MeanGoal = 2.0, P99Goal = 3.0;

    public static int Run(string[] args)
    {
        var rows = new List<string>();
        int exceptions = 0, met = 0, runs = 0;
        for (int level = SceneCatalog.FirstLevel; level <= SceneCatalog.LastLevel; level++)
        {
            // The range may contain numbers with nothing built behind them; these are skipped and
            // don't count as runs.
            if (!SceneCatalog.HasContent(level)) continue;
            // 0 asks for the level's own opponents, so each level gives two rows.
            foreach (int asked in new[] { 0, Crowd })
            {
                var r = LevelRun.Measure(level, asked, WarmUp, Frames);
                exceptions += r.Exceptions;
                // Both limits have to hold, and reaching one exactly still counts: 1.9 ms mean
                // with 3.2 ms at the 99th percentile is not met.
                bool ok = r.Mean <= MeanGoal && r.P99 <= P99Goal;
                runs++;
                if (ok) met++;
                Console.WriteLine($"level {level} {SceneCatalog.NameOf(level)}, {r.Opponents} opponents: {r.Mean:F3} ms mean, {r.P99:F3} ms p99, Jitter step {r.JitterMean:F3} ms "
                    + $"(frame / step {r.Ratio:F2}), {r.PlayBytesPerFrame:F1} bytes per frame outside loads (median {r.MedianBytes}), {r.Loads} loads, {r.Rounds} rounds, {r.Exceptions} exceptions");
                // The number shown is the one found in the level, while the note about copies
                // follows from what was asked for.
                rows.Add($"| {level} {SceneCatalog.NameOf(level)} | {r.Opponents}{(asked > 0 ? " (copies added)" : "")} | {r.Mean:F3} ms | {r.P99:F3} ms | {r.JitterMean:F3} ms | {r.Ratio:F2} "
                    + $"| {r.PlayBytesPerFrame:F1} | {r.MedianBytes} | {r.Rounds} | {(ok ? "met" : "not met")} |");
            }
        }
        PerformanceReport.WriteSection("Every level",
            $"""
            Each built level played headless by the autoplay bot, as `--headless --autoplay --level N` runs it, once with
            the level's own opponents and once with {Crowd} (`--opponents {Crowd}`: the extra ones are copies of the level's own,
            each beside its original): {Frames} frames of 1/60 s after {WarmUp} warm-up frames, rounds, reloads and the home
            menu between rounds included. Release build, `dotnet run -c Release --project bench/Bench -- levels` on
            {PerformanceReport.MachineLine()}. Goal: at most {MeanGoal:F0} ms mean and {P99Goal:F0} ms 99th percentile per frame
            ({met} of {runs} runs met it).

            | level | opponents | mean per frame | 99th percentile | Jitter's step, mean | frame / step | bytes per frame outside loads | median bytes | rounds | goal |
            |---|---|---|---|---|---|---|---|---|---|
            {string.Join("\n", rows)}

            Jitter's step is `World.Step` alone, timed by the physics layer's hooks right before and right after the call
            (summed over the frame's steps); the frame is the whole `Runtime.Step`. Bytes outside loads leave out the frame
            that builds a level and the one after it, where its components start; the median is a frame of ordinary play.
            """);
        // A missed goal shows in the table but leaves the result at 0.
        return exceptions > 0 ? 1 : 0;
    }
}

/*
 * Plays the first level with the autoplay bot for a fixed number of frames, with three and then
 * five opponents, and reports frame times, physics time and allocations. Each measurement launches
 * the game in a new runtime with a temporary preferences directory, swaps in a level with the
 * wanted opponent count, warms up and then records each frame. Event handlers time the physics
 * step and flag the frames in which a scene was loaded, so that loads can be told apart from play.
 * The collected arrays are then reduced to a mean, percentiles and per-frame averages, which
 * become table rows.
 */
using System.Diagnostics;
using RagBrawl.Engine;
using RagBrawl.Game;
using RagBrawl.Game.Scenes;

namespace RagBrawl.Bench;

/// <summary>
/// Level 1 as the game runs it headless with the autoplay bot (rounds, reloads and all), with three and with five
/// opponents: the frame time against Jitter's own step, the frames of a level load and the bytes per frame.
/// </summary>
public static class LevelBench
{
    private const float Dt = 1f / 60f;
    private const int WarmUp = 600;
    /// <summary>
    /// At 60 frames per second this is 180 seconds of game time, after 10 seconds of warm-up.
    /// </summary>
    private const int Frames = 10_800;

    private sealed class Result
    {
        public int Opponents, Rounds, Exceptions, Loads;
        /// <summary>
        /// Times are in milliseconds. LoadFrame and AfterLoadFrame hold sums while the frames run
        /// and are turned into means at the end; WorstAfterLoad is a maximum.
        /// </summary>
        public double Mean, P99, Over2, JitterMean, Speed, LoadFrame, AfterLoadFrame, WorstAfterLoad, BytesPerFrame, PlayBytesPerFrame, PlayJitterBytesPerFrame;
        /// <summary>
        /// MedianBytes is taken over all measured frames, loads among them; AfterLoadBytes is the
        /// largest count seen in a frame following a load.
        /// </summary>
        public long MedianBytes, AfterLoadBytes;
    }

    public static int Run(string[] args)
    {
        var results = new List<Result>();
        foreach (int opponents in new[] { 3, 5 })
        {
            var r = Measure(opponents);
            results.Add(r);
            // The ratio of frame to step shows how much the game adds to the physics: 1.5 ms
            // against 1.0 ms prints 1.50, half as much again.
            Console.WriteLine($"level, {opponents} opponents: {r.Mean:F3} ms mean, {r.P99:F3} ms p99, {r.Over2:F1}% over 2 ms, Jitter step {r.JitterMean:F3} ms (frame / step {r.Mean / r.JitterMean:F2}), "
                + $"{r.BytesPerFrame:F0} bytes per frame ({r.PlayBytesPerFrame:F1} outside loads, {r.PlayJitterBytesPerFrame:F1} of them inside Jitter's step, median {r.MedianBytes}), load frame {r.LoadFrame:F1} ms, frame after {r.AfterLoadFrame:F1} ms "
                + $"(worst {r.WorstAfterLoad:F1}, {r.AfterLoadBytes / 1024.0:F0} KiB), {r.Rounds} rounds, {r.Exceptions} exceptions");
        }
        var rows = new List<string>();
        foreach (var r in results)
            rows.Add($"| {r.Opponents} | {r.Mean:F3} ms | {r.P99:F3} ms | {r.Over2:F1} % | {r.JitterMean:F3} ms | {r.Mean / r.JitterMean:F2} | {r.PlayBytesPerFrame:F1} | {r.PlayJitterBytesPerFrame:F1} | {r.MedianBytes} | {r.LoadFrame:F1} ms | {r.AfterLoadFrame:F1} ms | {r.Rounds} |");
        PerformanceReport.WriteSection("Level 1 autoplay",
            $"""
            Level 1 ("Level_1_Hospital") played headless by the autoplay bot, as `--headless --autoplay --level 1` runs it:
            {Frames} frames of 1/60 s after {WarmUp} warm-up frames, taking in the opening count-downs, the fights, the
            slow-motion throws, the ends of rounds and the level reloads, with three opponents (as shipped) and with five.
            Release build, `dotnet run -c Release --project bench/Bench -- level` on {PerformanceReport.MachineLine()}.

            | opponents | mean per frame | 99th percentile | frames over 2 ms | Jitter's step, mean | frame / step | bytes per frame outside loads | of them inside Jitter's step | median bytes | load frame | frame after the load | rounds |
            |---|---|---|---|---|---|---|---|---|---|---|---|
            {string.Join("\n", rows)}

            Jitter's step is `World.Step` alone, timed by the layer's hooks right before and right after the call; the
            frame is the whole `Runtime.Step`. Bytes outside loads leave out the frame that builds the level and the one
            after it (a whole scene is made there); the bytes inside Jitter's step are counted by the layer around
            `World.Step` (`PhysicsWorld.JitterAllocatedBytes`). Load frames are means over the reloads in the measured frames.
            """);
        int exceptions = 0;
        foreach (var r in results) exceptions += r.Exceptions;
        // Slow frames don't fail the benchmark; exceptions counted by the runtime do.
        return exceptions > 0 ? 1 : 0;
    }

    private static Result Measure(int opponents)
    {
        using var runtime = new Runtime(7);
        // The process id and the opponent count keep the directories of parallel processes and of
        // the two measurements apart.
        var dir = Path.Combine(Path.GetTempPath(), "ragbrawl-bench-" + Environment.ProcessId + "-" + opponents);
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        // Opened on an emptied directory and ahead of the launch, so saved values from an earlier
        // run can't change how the game starts. The store is reached through static calls, hence
        // the close in the finally block.
        RagBrawl.Engine.Storage.PlayerPrefs.Open(dir);
        try
        {
            var error = GameLauncher.Launch(runtime, new LaunchOptions { Level = 1, Autoplay = true, Headless = true });
            // Launch reports failure by returning a message; without this check the code would go
            // on to measure a game that didn't start.
            if (error != null) throw new InvalidOperationException(error);
            // the same level with the opponents this measure asks for, built before the first frame
            runtime.Scenes.Register(new HospitalLevel { OpponentCount = opponents });
            runtime.Scenes.LoadScene(HospitalLevel.Number);
            var bot = GameLauncher.Autoplay!;
            // The bot's messages are dropped, which keeps console writing out of the timed frames.
            bot.Output = static _ => { };
            var physics = PhysicsWorld.Of(runtime);
            var jitter = new Stopwatch();
            // Start and Stop add up rather than begin again, so the stopwatch gathers the time of
            // all physics steps, however many a frame takes.
            physics.Stepping += _ => jitter.Start();
            physics.JitterStepped += _ => jitter.Stop();
            bool loaded = false;
            // Raised while a step runs. The loop clears the flag before each step and reads it
            // afterwards to learn whether that frame loaded a scene.
            SceneManager.SceneLoaded += _ => loaded = true;
            for (int i = 0; i < WarmUp; i++) runtime.Step(Dt);

            var times = new double[Frames];
            var frameBytes = new long[Frames];
            var one = new Stopwatch();
            var wall = Stopwatch.StartNew();
            double simStart = runtime.Time.TimeSinceStart;
            int roundsBefore = bot.RoundsPlayed;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var r = new Result { Opponents = opponents };
            long loadBytes = 0, loadJitterBytes = 0;
            // The physics counter is a running total, so it is used through differences, here for
            // the whole run and below for each frame.
            long jitterBytesBefore = physics.JitterAllocatedBytes;
            int loadFrames = 0;
            bool afterLoad = false;
            // Drops the physics time gathered during the warm-up; otherwise the mean per frame
            // would include it.
            jitter.Reset();
            for (int i = 0; i < Frames; i++)
            {
                loaded = false;
                long j0 = physics.JitterAllocatedBytes;
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                one.Restart();
                runtime.Step(Dt);
                times[i] = one.Elapsed.TotalMilliseconds;
                frameBytes[i] = GC.GetAllocatedBytesForCurrentThread() - b0;
                long frameJitter = physics.JitterAllocatedBytes - j0;
                // Tests the flag left by the previous frame, so it has to come before the flag is
                // set again below. With a load in frame 100, that frame goes to the load sums and
                // frame 101 comes through here.
                if (afterLoad)
                {
                    r.AfterLoadFrame += times[i];
                    r.WorstAfterLoad = Math.Max(r.WorstAfterLoad, times[i]);
                    r.AfterLoadBytes = Math.Max(r.AfterLoadBytes, frameBytes[i]);
                    loadBytes += frameBytes[i];
                    loadJitterBytes += frameJitter;
                    loadFrames++;
                }
                // Cleared here so that one load marks a single following frame.
                afterLoad = false;
                if (loaded)
                {
                    r.Loads++;
                    r.LoadFrame += times[i];
                    loadBytes += frameBytes[i];
                    loadJitterBytes += frameJitter;
                    loadFrames++;
                    afterLoad = true;
                }
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            wall.Stop();
            double sim = runtime.Time.TimeSinceStart - simStart;

            // Divided by frames, not by physics steps, so it can be compared directly with the
            // mean frame time.
            r.JitterMean = jitter.Elapsed.TotalMilliseconds / Frames;
            int over = 0;
            for (int i = 0; i < Frames; i++) if (times[i] > 2.0) over++;
            r.Over2 = 100.0 * over / Frames;
            // Sorting in place loses the frame order, so whatever ties a time to a load has to be
            // gathered before this point.
            Array.Sort(times);
            Array.Sort(frameBytes);
            // With 10800 entries this is index 5400, the upper of the two middle values.
            r.MedianBytes = frameBytes[Frames / 2];
            for (int i = 0; i < times.Length; i++) r.Mean += times[i];
            r.Mean /= times.Length;
            // Index 10692 of 10800: 107 entries lie after it, each at least as slow.
            r.P99 = times[(int)(times.Length * 0.99)];
            r.BytesPerFrame = (double)bytes / Frames;
            // Bytes and frames of loads are taken out of both sides of the division. The lower
            // bound of 1 avoids dividing by zero if no frame of play remains.
            r.PlayBytesPerFrame = (double)(bytes - loadBytes) / Math.Max(1, Frames - loadFrames);
            r.PlayJitterBytesPerFrame = (double)(physics.JitterAllocatedBytes - jitterBytesBefore - loadJitterBytes) / Math.Max(1, Frames - loadFrames);
            r.Speed = sim / wall.Elapsed.TotalSeconds;
            r.Rounds = bot.RoundsPlayed - roundsBefore;
            r.Exceptions = runtime.ExceptionCount;
            // Turns the sums into means. With no load in the measured frames they stay 0, where
            // dividing would give NaN.
            if (r.Loads > 0) { r.LoadFrame /= r.Loads; r.AfterLoadFrame /= r.Loads; }
            return r;
        }
        finally
        {
            // Runs after a failure as well, so the next measurement can open its own directory.
            RagBrawl.Engine.Storage.PlayerPrefs.Close();
        }
    }
}

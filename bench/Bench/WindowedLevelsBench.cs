/*
 * Measures each chosen level three times in a window (capped at 60 FPS, uncapped, and uncapped
 * without the bot), prints a line per level and, unless fewer levels were picked than are built,
 * writes a report table. Measure sets up a runtime and store, registers a FrameSplit with its
 * three drawing stamps, runs the host and averages the sums into a Row. The stamps mark points
 * within a frame, and EarlyFrame uses them to close that frame when the next one begins. Run then
 * merges the three rows into the uncapped one.
 */
using System.Diagnostics;
using RagBrawl.Engine;
using RagBrawl.Engine.Audio;
using RagBrawl.Engine.Hosting;
using RagBrawl.Engine.Rendering;
using RagBrawl.Engine.Storage;
using RagBrawl.Game.Core;
using RagBrawl.Game.Scenes;

namespace RagBrawl.Bench;

/// <summary>
/// Every built level in the 540 x 960 window with the autoplay bot, as `--level N --autoplay` plays it: the frame
/// rate and its 1% low (the app's own `fps:` figures) as shipped (60 FPS cap) and with the cap lifted, and where a
/// frame's time goes (the game's logic, drawing, the swap) with the collections that fell in the measured frames.
/// Numbers on the command line pick levels (`windowed 1 8`); without, every built level.
/// </summary>
public static class WindowedLevelsBench
{
    private const int WarmUp = 300;
    private const int Measured = 900;
    // the opening view is the same picture every frame: a few hundred frames tell it
    private const int StillWarmUp = 120, StillMeasured = 300;
    private const double Goal = 60;

    /// <summary>
    /// Results of one measured run, with times in milliseconds. The capped and still figures stay 0
    /// until Run copies them in from the other two runs of the level.
    /// </summary>
    private sealed class Row
    {
        public int Level, Opponents;
        public double CappedMean, CappedLow, StillFps, StillCpu, Mean, Low, Cpu, Logic, World, Ui, Swap, Worst, Drawn;
        public int Slow, Collections, SlowWithCollection;
    }

    /// <summary>
    /// Returns 2 without a display and 0 otherwise; missing the frame rate goal does not change the
    /// exit code. A refused launch or exceptions in the game throw and end the whole run.
    /// </summary>
    public static int Run(string[] args)
    {
        if (!Display.IsAvailable(out var reason))
        {
            Console.Error.WriteLine($"windowed: needs a display ({reason}); run it under xvfb-run");
            return 2;
        }
        // Set before the first runtime is created, so it holds for each measured run.
        AudioSystem.DeviceAllowed = false;
        var levels = PickLevels(args);
        var rows = new List<Row>();
        string renderer = "";
        foreach (int level in levels)
        {
            // Each call builds its own runtime with the same seed and starts from an emptied
            // store, so no progress carries over between the three runs.
            var capped = Measure(level, 60, out _);
            var free = Measure(level, 0, out renderer);
            // the opening view, frozen under the start panel: the same picture every frame, for comparing builds
            var still = Measure(level, 0, out _, autoplay: false);
            // The uncapped row is the one kept, since its time columns are the ones reported; only
            // the frame rates of the capped run and two figures of the still run are added to it.
            free.CappedMean = capped.Mean;
            free.CappedLow = capped.Low;
            free.StillFps = still.Mean;
            free.StillCpu = still.Cpu;
            rows.Add(free);
            Console.WriteLine($"windowed level {level} {SceneCatalog.NameOf(level)}, {free.Opponents} opponents: capped {capped.Mean:F1} FPS (1% low {capped.Low:F1}), "
                + $"uncapped {free.Mean:F1} FPS (1% low {free.Low:F1}); CPU {free.Cpu:F1} ms per frame (all threads), logic {free.Logic:F2} ms, world {free.World:F2} ms, UI {free.Ui:F2} ms, swap {free.Swap:F2} ms, worst {free.Worst:F1} ms, "
                + $"{free.Slow} frames over 16.7 ms ({free.SlowWithCollection} with a collection), {free.Collections} collections, {free.Drawn:F0} items drawn; opening view {still.Mean:F1} FPS, CPU {still.Cpu:F1} ms per frame");
        }
        // A run over a few picked levels only prints its lines and leaves the report section
        // untouched.
        if (levels.Count < BuiltLevels().Count) return 0;

        var lines = new List<string>();
        Row? heaviest = null;
        foreach (var r in rows)
        {
            // The strict comparison keeps the earlier level on a tie, and the null test lets the
            // first row in.
            if (heaviest == null || r.Cpu > heaviest.Cpu) heaviest = r;
            // Half a frame per second of slack is allowed on the goal: a capped mean of 59.6 is
            // met, 59.4 is not.
            lines.Add($"| {r.Level} {SceneCatalog.NameOf(r.Level)} | {r.Opponents} | {r.CappedMean:F1} | {r.CappedLow:F1} | {r.Mean:F1} | {r.Low:F1} | {r.Cpu:F1} ms | {r.Logic:F2} ms | {r.World:F2} ms | {r.Ui:F2} ms | {r.Swap:F2} ms "
                + $"| {r.Worst:F1} ms | {r.Slow} ({r.SlowWithCollection}) | {r.Collections} | {r.Drawn:F0} | {r.StillFps:F1} | {r.StillCpu:F1} ms | {(r.CappedMean >= Goal - 0.5 ? "met" : "not met")} |");
        }
        PerformanceReport.WriteSection("Every level in the window",
            $"""
            Each built level in the 540 x 960 window with the autoplay bot (as `--level N --autoplay` plays it, the level's
            own opponents), {Measured} frames after {WarmUp} warm-up frames, once as shipped (60 FPS cap) and once with the cap
            lifted (`--fps 0`); multisampling as `--msaa auto` picks it on {renderer}. Release build,
            `xvfb-run -a dotnet run -c Release --project bench/Bench -- windowed` on {PerformanceReport.MachineLine()}
            (load average {LoadAverage()} at the end: the machine is shared). FPS and 1% low (the rate over the slowest
            hundredth of the frames) are the figures of the app's `fps:` line. The time columns split an uncapped frame:
            the game's logic (`Runtime.Tick`), drawing the 3D world, drawing the joystick and the UI, and the swap
            (`EndDrawing`, where llvmpipe finishes rasterising); CPU per frame is the process's processor time over all
            its threads (llvmpipe's rasteriser threads included), the figure least moved by the other work on the machine. Slow frames are those over 16.7 ms, uncapped, with how
            many of them held a garbage collection. The opening view is the level as it stands under its start panel,
            the world frozen ({StillMeasured} frames after {StillWarmUp}, uncapped): the same picture every frame, so builds can be compared on it. Goal: 60 FPS mean as shipped; the heaviest level (most CPU per frame in play) is
            {heaviest!.Level} {SceneCatalog.NameOf(heaviest.Level)}.

            | level | opponents | FPS (cap 60) | 1% low (cap 60) | FPS (no cap) | 1% low (no cap) | CPU per frame | logic | 3D world | UI | swap | worst frame | slow frames (with a collection) | collections | items drawn | opening view, FPS (no cap) | opening view, CPU per frame | goal |
            |---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|
            {string.Join("\n", lines)}
            """);
        return 0;
    }

    private static List<int> BuiltLevels()
    {
        var levels = new List<int>();
        for (int level = SceneCatalog.FirstLevel; level <= SceneCatalog.LastLevel; level++)
            if (SceneCatalog.HasContent(level)) levels.Add(level);
        return levels;
    }

    /// <summary>
    /// Arguments that are not numbers, or name a level outside the range or without content, are
    /// skipped silently. Order and repeats are kept, and when nothing usable remains the built
    /// levels are all taken.
    /// </summary>
    private static List<int> PickLevels(string[] args)
    {
        var picked = new List<int>();
        foreach (var a in args)
            if (int.TryParse(a, out int n) && SceneCatalog.HasContent(n) && n >= SceneCatalog.FirstLevel && n <= SceneCatalog.LastLevel) picked.Add(n);
        return picked.Count > 0 ? picked : BuiltLevels();
    }

    private static string LoadAverage()
    {
        // The first field is the one-minute average. A system without this file raises a kind of
        // IOException, so the report then says "unknown".
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "unknown"; }
    }

    /// <summary>
    /// Picks the frame counts: the still view needs fewer than play with the bot.
    /// </summary>
    private static Row Measure(int level, int fps, out string renderer, bool autoplay = true)
    {
        return autoplay ? Measure(level, fps, out renderer, true, WarmUp, Measured) : Measure(level, fps, out renderer, false, StillWarmUp, StillMeasured);
    }

    private static Row Measure(int level, int fps, out string renderer, bool autoplay, int warmUp, int measured)
    {
        using var runtime = new Runtime(7);
        // The name does not tell the uncapped bot run from the still run of the same level, so a
        // folder left behind by the first is removed before the second opens its store.
        var dir = Path.Combine(Path.GetTempPath(), $"ragbrawl-window-{Environment.ProcessId}-{level}-{fps}");
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        PlayerPrefs.Open(dir);
        try
        {
            // The extra frame is needed because a frame is only closed at the start of the next
            // one. With 300 and 900 the host runs 1201 frames, and the last of them closes frame
            // 1200.
            var host = new WindowedHost(new HostOptions { Frames = warmUp + measured + 1, TargetFps = fps, Title = "windowed bench" });
            // The host's own meter skips the same warm-up as FrameSplit, so the frame rates and
            // the time columns describe the same stretch of play.
            host.FrameTimes.SkipFirst = warmUp;
            var error = GameLauncher.Launch(runtime, new LaunchOptions { Level = level, Autoplay = autoplay, StopHost = () => host.StopRequested = true });
            if (error != null) throw new InvalidOperationException(error);
            if (autoplay) GameLauncher.Autoplay!.Output = static _ => { };
            // The three stamps write into this instance, so it has to exist before they are
            // registered.
            var clock = runtime.AddSystem(new FrameSplit(runtime, warmUp));
            runtime.AddSystem(new FrameSplit.DrawStart(clock));
            runtime.AddSystem(new FrameSplit.WorldDrawn(clock));
            runtime.AddSystem(new FrameSplit.DrawEnd(clock));
            host.Run(runtime);
            renderer = host.RendererName ?? "an unknown GL renderer";
            // Timings from a run that threw are discarded rather than reported.
            if (runtime.ExceptionCount > 0) throw new InvalidOperationException($"level {level}: {runtime.ExceptionCount} exceptions in the window");
            // Guards the averages against 0 / 0 when the host stops before the warm-up is over.
            int n = Math.Max(1, clock.Frames);
            return new Row
            {
                Level = level,
                Opponents = clock.Opponents,
                Mean = host.FrameTimes.MeanFps,
                Low = host.FrameTimes.OnePercentLowFps,
                Cpu = clock.Cpu / n * 1000,
                Logic = clock.Logic / n * 1000,
                World = clock.World / n * 1000,
                Ui = clock.Ui / n * 1000,
                Swap = clock.Swap / n * 1000,
                Worst = clock.Worst * 1000,
                Slow = clock.Slow,
                SlowWithCollection = clock.SlowWithCollection,
                Collections = clock.Collections,
                Drawn = clock.Drawn / n,
            };
        }
        finally
        {
            PlayerPrefs.Close();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>Stamps the parts of each frame after the warm-up: logic, drawing and the swap that follows.</summary>
    private sealed class FrameSplit(Runtime runtime, int skip) : IEarlyFrameSystem
    {
        private readonly Stopwatch watch = Stopwatch.StartNew();
        /// <summary>
        /// Stamps are in seconds on the shared stopwatch. NaN means no frame has been opened yet;
        /// the other three belong to the frame that started at frameStart.
        /// </summary>
        private double frameStart = double.NaN, drawStart, worldDrawn, drawEnd;
        private int seen, gcAtStart;
        public int Frames, Opponents, Slow, SlowWithCollection, Collections;
        /// <summary>
        /// Sums in seconds over the measured frames, except Worst, which is a single maximum, and
        /// Drawn, which adds up item counts. Measure divides them by Frames.
        /// </summary>
        public double Cpu, Logic, World, Ui, Swap, Worst, Drawn;
        private TimeSpan cpuAtStart;

        /// <summary>
        /// One call closes the previous frame and opens the next with the same readings, so no time
        /// falls between two frames.
        /// </summary>
        public void EarlyFrame()
        {
            double now = watch.Elapsed.TotalSeconds;
            // Collections of older generations also raise the generation 0 count, so this one
            // number covers them all.
            int gc = GC.CollectionCount(0);
            var cpu = Environment.CpuUsage.TotalTime;
            // With a skip of 300, the first frame to be closed is the 301st, at the call where
            // seen is 301.
            if (seen > skip && !double.IsNaN(frameStart))
            {
                double frame = now - frameStart;
                Frames++;
                // The four parts add up to the whole frame. With a start at 10.000, stamps at
                // 10.003, 10.008 and 10.010, and now at 10.016, logic gets 3 ms, world 5, UI 2 and
                // swap 6, together 16 ms.
                Logic += drawStart - frameStart;
                World += worldDrawn - drawStart;
                Ui += drawEnd - worldDrawn;
                Swap += now - drawEnd;
                Worst = Math.Max(Worst, frame);
                Drawn += RenderWorld.Of(runtime).DrawnLastFrame;
                Collections += gc - gcAtStart;
                // Processor time is summed over all threads of the process, so it can exceed the
                // frame's wall time.
                Cpu += (cpu - cpuAtStart).TotalSeconds;
                if (frame > 1.0 / 60.0)
                {
                    Slow++;
                    if (gc != gcAtStart) SlowWithCollection++;
                }
                // Taken from the first measured frame in which the AI manager exists and has
                // brains, then kept; it stays 0 if that never happens.
                if (Opponents == 0 && Game.Ai.AiManager.InstanceOrNull is { } ai) Opponents = ai.aiBrains.Length;
            }
            seen++;
            frameStart = now;
            gcAtStart = gc;
            cpuAtStart = cpu;
        }

        public sealed class DrawStart(FrameSplit split) : IRenderSystem
        {
            /// <summary>
            /// The lowest possible order places this stamp ahead of the drawing, so what runs
            /// between EarlyFrame and here counts as logic.
            /// </summary>
            public int RenderOrder => int.MinValue;
            public void Render() => split.drawStart = split.watch.Elapsed.TotalSeconds;
        }

        // between the 3D world (0) and the joystick and the UI (900, 1000)
        public sealed class WorldDrawn(FrameSplit split) : IRenderSystem
        {
            public int RenderOrder => 500;
            public void Render() => split.worldDrawn = split.watch.Elapsed.TotalSeconds;
        }

        public sealed class DrawEnd(FrameSplit split) : IRenderSystem
        {
            /// <summary>
            /// The highest possible order places this stamp after the UI; the time from here to the
            /// next EarlyFrame is booked as swap.
            /// </summary>
            public int RenderOrder => int.MaxValue;
            public void Render() => split.drawEnd = split.watch.Elapsed.TotalSeconds;
        }
    }
}

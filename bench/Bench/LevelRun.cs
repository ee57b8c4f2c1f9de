/*
 * Runs one level with the autoplay bot and returns its figures as an object, for callers that
 * compare several levels. The static method launches the game in its own runtime and preferences
 * directory, warms up, then records time and bytes for each frame. Handlers on the physics and
 * scene events supply the step time and mark loads, whose frames stay out of the play average but
 * count in the mean, percentile and median. Both arrays are sorted at the end to read off the last
 * two.
 */
using System.Diagnostics;
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Game.Core;

namespace RagBrawl.Bench;

/// <summary>
/// One level played headless by the autoplay bot, as `--headless --autoplay --level N [--opponents M]` runs it:
/// the whole frame against Jitter's own step, and the bytes per frame with the level loads left out.
/// </summary>
public sealed class LevelRun
{
    public const float Dt = 1f / 60f;

    public int Level, Opponents, Rounds, Exceptions, Loads;
    public double Mean, P99, JitterMean, PlayBytesPerFrame;
    public long MedianBytes;

    /// <summary>
    /// Gives 0 when no physics time was recorded, in place of a division by zero.
    /// </summary>
    public double Ratio => JitterMean > 0 ? Mean / JitterMean : 0;

    /// <param name="opponents">0 for the level's own.</param>
    public static LevelRun Measure(int level, int opponents, int warmUp, int frames, int seed = 7)
    {
        using var runtime = new Runtime(seed);
        var dir = Path.Combine(Path.GetTempPath(), $"ragbrawl-levelrun-{Environment.ProcessId}-{level}-{opponents}");
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        PlayerPrefs.Open(dir);
        try
        {
            var error = GameLauncher.Launch(runtime, new LaunchOptions { Level = level, Autoplay = true, Headless = true, Opponents = opponents });
            if (error != null) throw new InvalidOperationException(error);
            var bot = GameLauncher.Autoplay!;
            bot.Output = static _ => { };
            var physics = PhysicsWorld.Of(runtime);
            var jitter = new Stopwatch();
            physics.Stepping += _ => jitter.Start();
            physics.JitterStepped += _ => jitter.Stop();
            bool loaded = false;
            SceneManager.SceneLoaded += _ => loaded = true;
            for (int i = 0; i < warmUp; i++) runtime.Step(Dt);

            // Counted from the brains present after the warm-up, not copied from the parameter, so
            // a request of 0 still reports the level's real number.
            var r = new LevelRun { Level = level, Opponents = AiManager.Instance.aiBrains.Length };
            var times = new double[frames];
            var frameBytes = new long[frames];
            var one = new Stopwatch();
            int roundsBefore = bot.RoundsPlayed;
            long playBytes = 0;
            int playFrames = 0;
            bool afterLoad = false;
            jitter.Reset();
            for (int i = 0; i < frames; i++)
            {
                loaded = false;
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                one.Restart();
                runtime.Step(Dt);
                times[i] = one.Elapsed.TotalMilliseconds;
                frameBytes[i] = GC.GetAllocatedBytesForCurrentThread() - b0;
                // the frame that builds a level and the one after it (where its components start) are loads
                if (loaded) r.Loads++;
                else if (!afterLoad) { playBytes += frameBytes[i]; playFrames++; }
                // Carries the load mark over one frame. With a load in frame 10, frames 10 and 11
                // are left out and frame 12 counts again; two loads in a row leave out both and
                // the frame after.
                afterLoad = loaded;
            }
            r.JitterMean = jitter.Elapsed.TotalMilliseconds / frames;
            for (int i = 0; i < frames; i++) r.Mean += times[i];
            r.Mean /= frames;
            Array.Sort(times);
            Array.Sort(frameBytes);
            // With 7200 frames this reads index 7128, leaving 71 entries above it.
            r.P99 = times[(int)(frames * 0.99)];
            r.MedianBytes = frameBytes[frames / 2];
            r.PlayBytesPerFrame = (double)playBytes / Math.Max(1, playFrames);
            r.Rounds = bot.RoundsPlayed - roundsBefore;
            r.Exceptions = runtime.ExceptionCount;
            return r;
        }
        finally
        {
            PlayerPrefs.Close();
            // An IOException, such as a file still being in use, is swallowed so that it can't
            // replace a finished result or hide an earlier exception. Other exception types still
            // get through.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

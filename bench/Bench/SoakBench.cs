/*
 * Plays a fixed total of rounds over the built levels, one runtime per level, and turns round
 * counts, exceptions and settled heap sizes into an exit code and a report section. Run shares out
 * the rounds, and its local function PlayLevel steps each level's game and adds to the counters it
 * captures from Run. SettledHeap is called at two rounds within a level and again after PlayLevel
 * has returned, when that level's runtime is disposed. One preferences store stays open across the
 * levels and is closed, and its folder deleted, in the finally block.
 */
using System.Diagnostics;
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Game;
using RagBrawl.Game.Scenes;

namespace RagBrawl.Bench;

/// <summary>
/// A long headless autoplay run over every built level: exceptions, rounds the bot gave up on, and the managed heap.
/// Levels differ in size, so the heap is compared within a level (after its tenth round and after its last, which
/// must stay level when nothing leaks from round to round) and between levels once each runtime is gone (which must
/// stay level when nothing outlives its level).
/// </summary>
public static class SoakBench
{
    private const float Dt = 1f / 60f;
    private const int TotalRounds = 1000;
    /// <summary>
    /// A level must play more rounds than this to get both heap samples: if its last round were
    /// also round 10, only the early slot would be filled and the heap verdict would fail as
    /// unmeasured.
    /// </summary>
    private const int EarlyRound = 10;
    /// <summary>
    /// A fraction applied in both directions, so a heap that shrinks by more than 5% misses the
    /// target as well.
    /// </summary>
    private const double HeapTolerance = 0.05;
    // far more frames than a round can take (the bot gives up at its time limit), so a wedged run still ends
    private const long FrameCap = TotalRounds * 60L * 60 * 4;

    /// <summary>
    /// Returns 0 only when the full number of rounds was played with no exceptions, no round over
    /// the limit and a level heap; otherwise 1. A refused launch throws instead, after the finally
    /// block has cleaned up.
    /// </summary>
    public static int Run(string[] args)
    {
        var levels = BuiltLevels();
        var dataDir = Path.Combine(Path.GetTempPath(), "ragbrawl-soak-" + Environment.ProcessId);
        // A slot left at 0 means the sample was not taken, which the evaluation below tests for.
        var levelEarly = new long[levels.Count];
        var levelLast = new long[levels.Count];
        var afterLevel = new long[levels.Count];
        int rounds = 0, won = 0, lost = 0, overLimit = 0, exceptions = 0;
        long frames = 0;
        var wall = Stopwatch.StartNew();
        try
        {
            PlayerPrefs.Open(dataDir);
            for (int l = 0; l < levels.Count; l++)
            {
                // Spreads the remainder over the first levels so that the shares add up to exactly
                // TotalRounds. With 12 levels, 1000 / 12 is 83 with 4 left over, so the first four
                // play 84 rounds and the other eight 83.
                int wanted = TotalRounds / levels.Count + (l < TotalRounds % levels.Count ? 1 : 0);
                PlayLevel(l, wanted);
                // Must come after PlayLevel returns: its using has then disposed the runtime, and
                // the runtime and bot were locals of that call, not of this loop.
                afterLevel[l] = SettledHeap();
                Console.WriteLine($"soak: level {levels[l]} done and disposed, heap {afterLevel[l] / 1024} kB");
            }

            void PlayLevel(int l, int wanted)
            {
                using var runtime = new Runtime(1 + l);
                var error = GameLauncher.Launch(runtime, new LaunchOptions { Level = levels[l], Autoplay = true, Rounds = wanted, Headless = true });
                if (error != null) throw new InvalidOperationException(error);
                var bot = GameLauncher.Autoplay!;
                bool done = false;
                // The shared counter is only raised after the level ends, so this start value is
                // needed for the running total in the log.
                int before = rounds;
                bot.Output = _ => { };
                // The bot calls this to end the run; the flag is read before the next step, so the
                // current step still completes.
                bot.StopHost = () => done = true;
                int counted = 0;
                for (long f = 0; !done && f < FrameCap; f++)
                {
                    runtime.Step(Dt);
                    frames++;
                    // Most steps finish no round, so the costly heap measurement is reached only
                    // when the bot's count has moved.
                    if (bot.RoundsPlayed == counted) continue;
                    counted = bot.RoundsPlayed;
                    int total = before + counted;
                    if (counted == EarlyRound || counted == wanted)
                    {
                        long heap = SettledHeap();
                        if (counted == EarlyRound) levelEarly[l] = heap;
                        else levelLast[l] = heap;
                        Console.WriteLine($"soak: round {total}, level {levels[l]} round {counted}, heap {heap / 1024} kB, {wall.Elapsed.TotalSeconds:F0} s");
                    }
                }
                // A level cut off by the frame cap adds only the rounds it finished, which leaves
                // the total short and fails the run.
                rounds += bot.RoundsPlayed;
                won += bot.Won;
                lost += bot.Lost;
                overLimit += bot.RoundsOverTimeLimit;
                exceptions += runtime.ExceptionCount;
            }
        }
        finally
        {
            PlayerPrefs.Close();
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
        wall.Stop();

        double worstInLevel = 0;
        bool measured = true;
        var samples = new System.Text.StringBuilder();
        for (int l = 0; l < levels.Count; l++)
        {
            long early = levelEarly[l], last = levelLast[l];
            // NaN marks a level with a missing sample and also avoids dividing by zero. Otherwise
            // the change is relative to the early heap: 40 MB growing to 41 MB gives 1 / 40, or
            // +2.5%.
            double change = early > 0 && last > 0 ? (double)(last - early) / early : double.NaN;
            if (double.IsNaN(change)) measured = false;
            else if (Math.Abs(change) > Math.Abs(worstInLevel)) worstInLevel = change;
            samples.Append($"| {levels[l]} | {early / 1024} kB | {last / 1024} kB | {change:+0.0%;-0.0%} | {afterLevel[l] / 1024} kB |\n");
        }
        long firstGone = afterLevel[0], lastGone = afterLevel[levels.Count - 1];
        double betweenLevels = firstGone > 0 ? (double)(lastGone - firstGone) / firstGone : double.NaN;
        // A NaN between levels compares as false here, so an unmeasured heap counts as not met.
        bool heapLevel = measured && Math.Abs(worstInLevel) <= HeapTolerance && Math.Abs(betweenLevels) <= HeapTolerance;
        bool ok = rounds == TotalRounds && exceptions == 0 && overLimit == 0 && heapLevel;
        Console.WriteLine($"soak: {rounds} rounds ({won} won, {lost} lost, {overLimit} over the time limit), {exceptions} exceptions, " +
                          $"heap within a level at most {worstInLevel:+0.0%;-0.0%}, between levels {betweenLevels:+0.0%;-0.0%}, {wall.Elapsed.TotalMinutes:F1} min");
        PerformanceReport.WriteSection("Soak",
            $"""
            {TotalRounds} rounds played headless by the autoplay bot over the built levels ({string.Join(", ", levels)}), one runtime per
            level and one save for the whole run, frames of 1/60 s. The managed heap is measured after a full, compacting
            collection at the end of a level's round {EarlyRound} and its last round (levels differ in size, so heaps are
            compared within a level), and once the level's runtime is disposed (what outlives a level). Release build, `dotnet run -c Release --project bench/Bench -- soak` on
            {PerformanceReport.MachineLine()}; {frames} frames in {wall.Elapsed.TotalMinutes:F1} minutes.

            | measure | value | target |
            |---|---|---|
            | rounds played | {rounds} ({won} won, {lost} lost) | {TotalRounds} |
            | exceptions | {exceptions} | 0 |
            | rounds ended by the bot's {AutoplayRunner.RoundTimeLimit:0} s limit | {overLimit} | 0 |
            | managed heap within a level, last round against round {EarlyRound}, the largest change | {worstInLevel:+0.0%;-0.0%} | within {HeapTolerance:0%} |
            | managed heap with no level loaded, after the last level against after the first | {firstGone / 1024} kB -> {lastGone / 1024} kB ({betweenLevels:+0.0%;-0.0%}) | within {HeapTolerance:0%} |
            | heap verdict | {(heapLevel ? "met" : "not met")} | |

            | level | heap after its round {EarlyRound} | after its last round | change | after its runtime is disposed |
            |---|---|---|---|---|
            {samples.ToString().TrimEnd()}

            What a round used to leave alive: each opponent's HUD portrait (160 x 160 RGBA, 100 kB) was painted again
            every round and kept by the painter's cache, about 300 kB a round with three opponents (RSS grew about 700 kB
            a round). Plain looks are now one per colour, so a colour's portrait is painted once. The vibration record,
            which kept every pattern played, now keeps only the last few and a count.

            Rounds that ran to the limit were stand-offs, not slow fights (the bot logs every character when it gives
            up). Opponents wedged in pairs or behind furniture now step aside and come back. Opponents left after the
            first, dead body at a revive now turn on the revived player at once. The bot, revived at an edge with a
            victim in hand before the controls allow a throw, lifted its finger once and never pressed again, so it
            stood there carrying until the limit; it now taps again. And the ward's two walls met edge to edge,
            leaving an open shaft at their corner where a thrown body could be squeezed in and hang, unable to get up
            or fall; they overlap now.
            """);
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Walks the inclusive level range in ascending order; a level's position in this list also
    /// sets its seed and whether it plays one of the extra rounds.
    /// </summary>
    private static List<int> BuiltLevels()
    {
        var levels = new List<int>();
        for (int i = SceneCatalog.FirstLevel; i <= SceneCatalog.LastLevel; i++)
            if (SceneCatalog.HasContent(i)) levels.Add(i);
        return levels;
    }

    private static long SettledHeap()
    {
        // Two passes are needed because an object with a finalizer survives the collection that
        // finds it dead; only after the finalizer has run can the next collection free it.
        for (int i = 0; i < 2; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}

/*
 * Steps a headless autoplay run frame by frame, sorts each frame's wall time by whether the active
 * scene index changed during it, and reports the cost of scene changes to the console and the
 * performance report. Run holds the whole path: it opens a preferences store in a temporary
 * folder, launches the game, loops over Step until the bot finishes or the frame cap is reached,
 * then closes and deletes the store before printing. Mean and Max reduce the collected lists and
 * give 0 for an empty one.
 */
using System.Diagnostics;
using RagBrawl.Engine;
using RagBrawl.Game;
using RagBrawl.Game.Scenes;

namespace RagBrawl.Bench;

/// <summary>
/// The scene changes of the loop as the bot plays it from scene 0: round end to the leaderboard scene, and the
/// leaderboard to the next match. Measures the wall time of the frames that do the change (the swap frame, and
/// the worst frame of the background load before it); the cover's animation itself is frames of ordinary cost.
/// </summary>
public static class SceneChangeBench
{
    private const float Dt = 1f / 60f;
    private const int Rounds = 12;
    private const int LoadWindow = 20;
    /// <summary>
    /// The swap frame's own time is added to these, so one settle sample covers 11 frames.
    /// </summary>
    private const int SettleFrames = 10;

    /// <summary>
    /// Returns 2 when the launch is refused, 1 when the runtime counted exceptions and 0 otherwise;
    /// slow changes do not alter the exit code.
    /// </summary>
    public static int Run(string[] args)
    {
        string dir = Path.Combine(Path.GetTempPath(), "ragbrawl-bench-scenes-" + Environment.ProcessId);
        RagBrawl.Engine.Storage.PlayerPrefs.Open(dir);
        using var runtime = new Runtime(3);
        var error = GameLauncher.Launch(runtime, new LaunchOptions { Autoplay = true, Rounds = Rounds, Headless = true });
        if (error != null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        var bot = GameLauncher.Autoplay!;
        bot.Output = static _ => { };
        var toBoard = new List<double>();
        var toLevel = new List<double>();
        var loadToBoard = new List<double>();
        var loadToLevel = new List<double>();
        var recent = new Queue<double>();
        var settleToBoard = new List<double>();
        var settleToLevel = new List<double>();
        List<double>? settling = null;
        int settleLeft = 0;
        double settle = 0;
        var one = new Stopwatch();
        double ordinary = 0;
        int ordinaryFrames = 0;
        int scene = SceneManager.ActiveSceneBuildIndex;
        // The cap is about 111 minutes of game time at 1/60 s a frame, so the loop ends even if
        // the bot never finishes.
        for (int frame = 0; frame < 400_000 && !bot.Finished; frame++)
        {
            one.Restart();
            runtime.Step(Dt);
            double ms = one.Elapsed.TotalMilliseconds;
            int now = SceneManager.ActiveSceneBuildIndex;
            // This runs before the scene check, so the countdown set by a swap starts with the
            // next frame and the swap frame is not added twice. A 30 ms swap followed by ten 2 ms
            // frames records 50 ms.
            if (settleLeft > 0)
            {
                settle += ms;
                if (--settleLeft == 0) settling!.Add(settle);
            }
            if (now != scene)
            {
                double worstLoad = 0;
                foreach (var t in recent) worstLoad = Math.Max(worstLoad, t);
                // Leaving the leaderboard counts as "to level" whatever scene follows; a change
                // that neither enters nor leaves it goes into no list.
                if (now == SceneCatalog.LeaderboardScene) { toBoard.Add(ms); loadToBoard.Add(worstLoad); settling = settleToBoard; }
                else if (scene == SceneCatalog.LeaderboardScene) { toLevel.Add(ms); loadToLevel.Add(worstLoad); settling = settleToLevel; }
                else settling = null;
                if (settling != null) { settle = ms; settleLeft = SettleFrames; }
                scene = now;
                // Emptied so that the next change cannot pick up a slow frame from before this
                // one. The continue then keeps the swap frame out of the ordinary mean.
                recent.Clear();
                continue;
            }
            // Settling frames pass through here too, so they count both in their settle sample and
            // in the ordinary mean.
            ordinary += ms;
            ordinaryFrames++;
            recent.Enqueue(ms);
            if (recent.Count > LoadWindow) recent.Dequeue();
        }
        RagBrawl.Engine.Storage.PlayerPrefs.Close();
        try { Directory.Delete(dir, true); } catch (IOException) { }

        double mean = ordinaryFrames > 0 ? ordinary / ordinaryFrames : 0;
        // The count is that of the swaps; the settle list can be shorter when the run ends within
        // the frames after a swap.
        string Row(string name, List<double> swap, List<double> load, List<double> woke) =>
            $"| {name} | {swap.Count} | {Mean(swap):F1} ms | {Max(swap):F1} ms | {Max(load):F1} ms | {Mean(woke):F1} ms | {Max(woke):F1} ms |";
        Console.WriteLine($"scenes: to leaderboard {Mean(toBoard):F1} ms mean / {Max(toBoard):F1} ms worst, to level {Mean(toLevel):F1} / {Max(toLevel):F1} ms, ordinary frame {mean:F2} ms, {runtime.ExceptionCount} exceptions");
        PerformanceReport.WriteSection("Scene changes in the loop",
            $"""
            The loop played headless by the bot from scene 0 ({Rounds} rounds, seed 3): each round end loads the leaderboard
            scene (16) behind the cover, and each visit's chain ends by letting in the next match (level 1). The swap frame
            is the frame in which the loaded scene is let in (the old scene torn down, the new one built and woken); the
            load column is the worst frame of the {LoadWindow} before it, while the load runs in the background behind the
            closing cover; the last two columns add the {SettleFrames} frames after the swap, in which the new scene's
            components start (the level's navigation mesh is built there). Release build, `dotnet run -c Release --project bench/Bench -- scenes` on {PerformanceReport.MachineLine()}.

            | change | count | swap frame, mean | swap frame, worst | worst frame while loading | swap and the {SettleFrames} frames after, mean | the same, worst |
            |---|---|---|---|---|---|---|
            {Row("round end to leaderboard", toBoard, loadToBoard, settleToBoard)}
            {Row("leaderboard to next match", toLevel, loadToLevel, settleToLevel)}

            An ordinary frame of the run (play and menus) takes {mean:F2} ms on average. Budget: under 100 ms per change
            besides the cover's animation.
            """);
        return runtime.ExceptionCount > 0 ? 1 : 0;
    }

    private static double Mean(List<double> v)
    {
        if (v.Count == 0) return 0;
        double s = 0;
        foreach (var x in v) s += x;
        return s / v.Count;
    }

    private static double Max(List<double> v)
    {
        // Starting from 0 is enough because the values are elapsed times, which are not negative.
        double m = 0;
        foreach (var x in v) m = Math.Max(m, x);
        return m;
    }
}

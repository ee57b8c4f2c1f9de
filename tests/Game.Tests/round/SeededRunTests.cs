using System.Diagnostics;
using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Tests.round;

/// <summary>
/// The built app, played headless with one seed from two fresh data folders in two processes: boot scene, autoplay
/// through two whole rounds and the screens between them. Both must print the same lines and leave the same files,
/// byte for byte. Separate processes matter: hashes seeded per process, counters kept per process, the machine's
/// clock and thread timing differ between them, never within one.
/// </summary>
public sealed class SeededRunTests
{
    private const string Seed = "7";
    private const int Rounds = 2;
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    private sealed record Run(int ExitCode, string Output, string Errors, byte[] Store, byte[] Analytics);

    private static string AppPath()
    {
        // built by a project reference into its own output: <repo>/src/App/bin/<config>/<tfm>/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = here.Name, config = here.Parent!.Name;
        var repo = here.Parent.Parent!.Parent!.Parent!.Parent!.FullName;
        return Path.Combine(repo, "src", "App", "bin", config, tfm, "RagBrawl.dll");
    }

    private static Process Start(string app, string dir)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { app, "--headless", "--autoplay", "--rounds", Rounds.ToString(), "--seed", Seed, "--data-dir", dir })
            start.ArgumentList.Add(arg);
        return Process.Start(start)!;
    }

    private static Run Finish(Process child, string dir)
    {
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(Limit))
        {
            child.Kill(true);
            Assert.Fail("a two-round run did not end within " + Limit);
        }
        return new Run(child.ExitCode, output.Result, errors.Result,
            File.ReadAllBytes(Path.Combine(dir, PreferenceStore.FileName)), File.ReadAllBytes(Path.Combine(dir, AnalyticsLog.FileName)));
    }

    [Fact]
    public void Two_seeded_runs_print_the_same_rounds_and_leave_the_same_files()
    {
        var app = AppPath();
        Assert.True(File.Exists(app), "app not found at " + app);
        var dirs = new[] { Directory.CreateTempSubdirectory("rb-seeded-").FullName, Directory.CreateTempSubdirectory("rb-seeded-").FullName };
        try
        {
            // side by side: each is a fresh process either way, and the suite waits for one run's time, not two
            using var a = Start(app, dirs[0]);
            using var b = Start(app, dirs[1]);
            var first = Finish(a, dirs[0]);
            var second = Finish(b, dirs[1]);

            Assert.True(first.ExitCode == 0, first.Errors);
            var lines = first.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(Rounds + 1, lines.Length);
            Assert.StartsWith($"rounds: {Rounds}, ", lines[^1]);
            Assert.Equal(first.Output, second.Output);
            Assert.Equal(first.Analytics, second.Analytics);
            // the SQLite file itself, not only its rows: the same writes in the same order give the same pages
            Assert.Equal(first.Store, second.Store);
        }
        finally
        {
            foreach (var dir in dirs) try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

/*
 * Starts the built game as a separate process with a bad command line and checks its exit code,
 * its error text and that it left nothing behind. The test first lays out a folder with the
 * obstacles the cases name, then fills in the placeholders, and RunGame launches the program and
 * collects its output. Dispose undoes the obstacles before it deletes the folder.
 */
using System.Diagnostics;
using RagBrawl.Engine.Tests.Storage;

namespace RagBrawl.Game.Tests.app;

/// <summary>The game refuses, with exit code 2 and a clear line, what its command line cannot do, before anything runs.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class CommandLineRefusalTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test instance, so cases and repeated runs never meet each other's
    /// files.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "rb-cli-" + Guid.NewGuid().ToString("N"));
    private readonly List<IDisposable> faults = new();

    public void Dispose()
    {
        // The read-only folder has to be released before the delete below, which could otherwise
        // fail on it; the faults are undone in reverse order of creation.
        for (int i = faults.Count - 1; i >= 0; i--) faults[i].Dispose();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    // {data} is a fresh data folder, {root} the test's folder
    [Theory]
    [InlineData("--headless --rounds 2 --frames 5 --data-dir {data}", "needs '--autoplay'")]
    [InlineData("--headless --frames 5 --data-dir", "needs a folder, not an empty name")]
    [InlineData("--headless --frames 5 --screenshot {root}/shot.png --data-dir {data}", "cannot be used with '--headless'")]
    [InlineData("--frames 5 --screenshot {root}/a-file/shot.png --data-dir {data}", "the screenshot cannot be written")]
    [InlineData("--frames 5 --screenshot {root}/locked/shot.png --data-dir {data}", "the screenshot cannot be written")]
    [InlineData("--frames 5 --screenshot {root} --data-dir {data}", "that is a folder")]
    public void Refused_before_the_game_starts(string line, string said)
    {
        var data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        // A plain file where the screenshot path needs a folder, so that {root}/a-file/shot.png
        // cannot be created.
        File.WriteAllText(Path.Combine(root, "a-file"), "not a folder");
        faults.Add(DiskFaults.ReadOnlyFolder(Path.Combine(root, "locked")));
        var args = new List<string>();
        // The line is split before the paths go in, so a temp path containing spaces still arrives
        // as one argument.
        foreach (var part in line.Split(' ')) args.Add(part.Replace("{data}", data).Replace("{root}", root));
        // Splitting cannot express an empty argument at the end, so the case that ends in
        // --data-dir gets its empty folder name here.
        if (line.EndsWith("--data-dir", StringComparison.Ordinal)) args.Add("");

        var (code, error) = RunGame(args);
        Assert.Equal(2, code);
        Assert.Contains(said, error);
        // The data folder existed and was empty before the run, so any entry now means the game
        // began writing before it refused.
        Assert.Empty(Directory.GetFileSystemEntries(data));
        Assert.False(File.Exists(Path.Combine(root, "shot.png")));
    }

    private static (int code, string error) RunGame(List<string> args)
    {
        // the game is built by a project reference into its own output: .../src/App/bin/<config>/<tfm>/.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = here.Name, config = here.Parent!.Name;
        // Climbs from the framework folder through the configuration, bin, project and tests
        // folders to the repository root; moving the test project to another depth breaks this.
        var repo = here.Parent.Parent!.Parent!.Parent!.Parent!.FullName;
        var game = Path.Combine(repo, "src", "App", "bin", config, tfm, "RagBrawl.dll");
        Assert.True(File.Exists(game), "game not found at " + game);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(game);
        // ArgumentList passes each entry as its own argument, so paths with spaces need no quoting
        // and the empty folder name is kept.
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Standard error is read in the background while standard output is drained below. Reading
        // them one after the other could hang both processes once the unread pipe filled up.
        var error = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(30_000)) p.Kill();
        return (p.ExitCode, error.Result);
    }
}

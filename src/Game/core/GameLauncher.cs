using RagBrawl.Engine;
using RagBrawl.Game.Scenes;

namespace RagBrawl.Game.Core;

/// <summary>What the command line asks of the game itself.</summary>
public sealed class LaunchOptions
{
    public string? Sandbox { get; set; }
    public int? Level { get; set; }
    public bool Autoplay { get; set; }
    public int Rounds { get; set; }
    public bool Headless { get; set; }
    /// <summary>Opponents every level is brought up to (copies of its own beside them); 0 keeps each level's own.</summary>
    public int Opponents { get; set; }
    /// <summary>Asks the host to end the run after the current frame (the autoplay runner's last round).</summary>
    public Action? StopHost { get; set; }
}

/// <summary>Puts the game into a runtime: registers its scenes and loads the first one.</summary>
public static class GameLauncher
{
    /// <summary>Returns an error message when the options cannot be honoured, otherwise null.</summary>
    public static string? Launch(Runtime runtime, LaunchOptions options)
    {
        Launched.Value = options;
        Prepare(runtime);
        SaveProblemNotice.Create();
        if (options.Sandbox != null)
        {
            var sandbox = SceneCatalog.FindSandbox(options.Sandbox);
            if (sandbox == null)
                return $"unknown sandbox '{options.Sandbox}' (known: {string.Join(", ", SceneCatalog.SandboxNames())})";
            runtime.Scenes.LoadScene(sandbox.Number);
            return null;
        }
        if (options.Level is int level)
        {
            if (level < SceneCatalog.FirstLevel || level > SceneCatalog.LastLevel)
                return $"--level takes a level number from {SceneCatalog.FirstLevel} to {SceneCatalog.LastLevel}";
            StartAutoplay(options, level);
            runtime.Scenes.LoadScene(level);
            return null;
        }
        StartAutoplay(options, 0);
        // scene 0's loader starts the first match behind its cover
        runtime.Scenes.LoadScene(SceneCatalog.BootScene);
        return null;
    }

    /// <summary>What every run of the game needs before its first scene: its layers, the resources and the scene table.</summary>
    public static void Prepare(Runtime runtime)
    {
        GameLayers.Install(runtime.Layers);
        SceneCatalog.RegisterAll(runtime);
        GameResources.Install(runtime.Resources);
    }

    private static readonly RuntimeLocal<AutoplayRunner> Runner = new();
    // the options of the runtime's launch: a headless run closes with a line of its own
    private static readonly RuntimeLocal<LaunchOptions> Launched = new();

    /// <summary>What the runtime was launched with; null for a runtime the launcher did not start.</summary>
    public static LaunchOptions? Options => Launched.Value;

    /// <summary>The autoplay runner of the runtime's launch, if it asked for one.</summary>
    public static AutoplayRunner? Autoplay => Runner.Value;

    private static void StartAutoplay(LaunchOptions options, int level)
    {
        Runner.Value = options.Autoplay ? AutoplayRunner.Create(options.Rounds, level, options.StopHost) : null;
    }

    /// <summary>After the host stops: the autoplay summary (when it did not finish its rounds) and the exit code.</summary>
    public static int Finish(Runtime runtime, int hostCode)
    {
        runtime.MakeCurrent();
        var runner = Runner.Value;
        if (runner != null && !runner.Finished && runner.RoundsWanted > 0) Console.WriteLine(runner.Summary());
        // a headless run has nothing else to show; the rounds line, when there is one, already closes the run
        if (Launched.Value?.Headless == true && hostCode == 0 && (runner == null || runner.RoundsWanted <= 0)) Console.WriteLine(ClosingLine(runtime));
        if (hostCode != 0) return hostCode;
        return runner != null && runtime.ExceptionCount > 0 ? 1 : 0;
    }

    /// <summary>What a run did, in one line: frames, game seconds, the scene it ended in and the exceptions.</summary>
    public static string ClosingLine(Runtime runtime)
    {
        var scene = runtime.Scenes.Active;
        return string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "frames: {0}, game seconds: {1:0.00}, level: {2} {3}, exceptions: {4}",
            runtime.Time.FrameCount, runtime.Time.TimeSinceStart, scene.BuildIndex, scene.Name, runtime.ExceptionCount);
    }
}

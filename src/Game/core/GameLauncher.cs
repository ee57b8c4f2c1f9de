using RagBrawl.Engine;
using RagBrawl.Game.Scenes;

namespace RagBrawl.Game;

/// <summary>What the command line asks of the game itself.</summary>
public sealed class LaunchOptions
{
    public string? Sandbox { get; set; }
    public int? Level { get; set; }
    public bool Autoplay { get; set; }
    public int Rounds { get; set; }
    public bool Headless { get; set; }
}

/// <summary>Puts the game into a runtime: registers its scenes and loads the first one.</summary>
public static class GameLauncher
{
    /// <summary>Returns an error message when the options cannot be honoured, otherwise null.</summary>
    public static string? Launch(Runtime runtime, LaunchOptions options)
    {
        AnimSandbox.Register();
        BuiltInScenes.Register();
        SceneCatalog.RegisterAll(runtime);
        GameResources.Install(runtime.Resources);
        BuiltInSandboxes.Register();
        if (options.Sandbox != null)
        {
            int index = Sandboxes.Install(runtime, options.Sandbox);
            if (index < 0)
                return $"unknown sandbox '{options.Sandbox}' (known: {string.Join(", ", Sandboxes.Names)})";
            runtime.Scenes.LoadScene(index);
            return null;
        }
        if (options.Level is int level)
        {
            if (level < SceneCatalog.FirstLevel || level > SceneCatalog.LastLevel)
                return $"--level takes a level number from {SceneCatalog.FirstLevel} to {SceneCatalog.LastLevel}";
            runtime.Scenes.LoadScene(level);
            return null;
        }
        runtime.Scenes.LoadScene(SceneCatalog.BootScene);
        return null;
    }
}

using RagBrawl.Engine;
using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Tests.services;

/// <summary>A runtime with the game's made-up resources, a clean preference store and simple scenes to load.</summary>
internal sealed class ServiceBed : IDisposable
{
    public ServiceBed()
    {
        PlayerPrefs.DeleteAll();
        Runtime = new Runtime(7);
        GameLauncher.Prepare(Runtime);
    }

    public Runtime Runtime { get; }

    /// <summary>Starts the game the way the command line does: the scene table, then the scene or sandbox asked for.</summary>
    public void Launch(LaunchOptions options)
    {
        options.Headless = true;
        var error = GameLauncher.Launch(Runtime, options);
        if (error != null) throw new InvalidOperationException(error);
    }

    /// <summary>Registers and loads a scene; <paramref name="build"/> fills it.</summary>
    public Scene Load(int index, string name, Action<Scene>? build = null)
    {
        Runtime.Scenes.Register(new Builder(index, name, build));
        Runtime.Scenes.LoadScene(index);
        Runtime.StepFrames(1);
        return Runtime.Scenes.Active;
    }

    /// <summary>A level with a player character (tagged "Player") that has its own listener, as a scene camera would.</summary>
    public Scene LoadLevel(int index = 1, bool withPlayer = true) => Load(index, "Level_" + index, _ =>
    {
        var camera = new GameObject("Camera");
        camera.AddComponent<Engine.Audio.AudioListener>();
        if (withPlayer) new GameObject("Player") { Tag = "Player" };
    });

    public void Dispose()
    {
        Runtime.Dispose();
        PlayerPrefs.DeleteAll();
    }

    private sealed class Builder(int index, string name, Action<Scene>? build) : ISceneBuilder
    {
        public int BuildIndex => index;
        public string Name => name;
        public void Build(Scene scene) => build?.Invoke(scene);
    }
}

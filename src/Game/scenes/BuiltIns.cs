using RagBrawl.Game.Demos;
using RagBrawl.Game.Levels;

namespace RagBrawl.Game.Scenes;

/// <summary>The one place where built-in scene builders and sandboxes are registered; safe to call more than once.</summary>
public static class BuiltIns
{
    private static bool registered;

    public static void Register()
    {
        if (registered) return;
        registered = true;
        SceneCatalog.SetBuilder(SceneCatalog.BootScene, static () => new BootScene());
        SceneCatalog.SetBuilder(HospitalLevel.Number, static () => new HospitalLevel());
        Sandboxes.Register("demo", static index => new DemoSandbox(index));
    }
}

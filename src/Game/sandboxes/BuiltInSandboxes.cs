
/*
 * Fills the sandbox registry by name: the entries here pass a factory that makes its builder only
 * when called with a build index, and the other sandboxes are added through their own Register
 * methods.
 */
namespace RagBrawl.Game.Scenes;

/// <summary>Registers the playgrounds that ship with the game.</summary>
public static class BuiltInSandboxes
{
    public static void Register()
    {
        Sandboxes.Register("ui", index => new UiSandbox(index));
        Sandboxes.Register("demo", index => new Demos.DemoSandbox(index));
        Sandboxes.Register("missions", index => new MissionsSandbox(index));
        ScreensSandbox.Register();
        AfterRoundSandbox.Register();
        HomeSandbox.Register();
        Demos.HazardsSandbox.Register();
        Sandboxes.Register(FlyInSandbox.SandboxName, index => new FlyInSandbox(index));
    }
}

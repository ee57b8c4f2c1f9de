/*
 * Gives game tests a running scene with real characters in it. The constructor clears the
 * preferences, prepares the runtime, registers a scene made from the caller's callback, loads it
 * and steps one frame. Tests then advance time with Frames or Seconds and reach a character's
 * logic through BrainOf.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Tests.characters;

/// <summary>A headless runtime with a level holding real built characters on a ground.</summary>
internal sealed class CharacterBed : IDisposable
{
    public const float Step = 1f / 60f;

    public CharacterBed(bool playground = false, Action<Scene>? build = null)
    {
        // Preferences are shared by the whole process, so values left by an earlier test must go
        // before the game code can read them.
        PlayerPrefs.DeleteAll();
        Runtime = new Runtime(11);
        GameLauncher.Prepare(Runtime);
        Runtime.Scenes.Register(new Builder(1, "CharacterBed", scene =>
        {
            if (playground) CharactersSandbox.BuildPlayground(scene, scripted: false);
            else
            {
                new GameObject("PhysicsLayer").AddComponent<PhysicsLayer>();
                var ground = new GameObject("Ground") { Layer = GameLayers.Ground };
                ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
                ground.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
            }
            // Runs last, so the callback can place characters on ground that already exists.
            build?.Invoke(scene);
        }));
        // The number must match the build index given to the Builder above.
        Runtime.Scenes.LoadScene(1);
        Runtime.StepFrames(1, Step);
    }

    public Runtime Runtime { get; }

    public void Frames(int n) => Runtime.StepFrames(n, Step);

    public void Seconds(float s) => Frames((int)MathF.Round(s / Step));

    /// <summary>
    /// Expects the brain on the root's first child; putting another child before it breaks this
    /// lookup.
    /// </summary>
    public static T BrainOf<T>(GameObject root) where T : Brain => root.Transform.GetChild(0).GetComponent<T>()!;

    public static GameObject Character(string name, bool player, Vector3 at, float yaw = 0f) =>
        CharacterBuilder.Build(new CharacterOptions { Name = name, Player = player, Position = at, YawDegrees = yaw });

    public void Dispose()
    {
        Runtime.Dispose();
        // Cleared after the runtime has gone, so anything saved while it shut down is removed as
        // well.
        PlayerPrefs.DeleteAll();
    }

    private sealed class Builder(int index, string name, Action<Scene> build) : ISceneBuilder
    {
        public int BuildIndex => index;
        public string Name => name;
        public void Build(Scene scene) => build(scene);
    }
}

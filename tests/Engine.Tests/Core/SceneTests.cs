/*
 * Checks how the scene manager loads scenes: at once, asynchronously with activation held back,
 * and on request from inside a frame. Each scene is a Builder registered under a number, and
 * loading that number runs its callback to create the objects. The static SceneManager members
 * report the active scene of the current Runtime, so a Runtime must exist before anything is
 * registered or read.
 */
using RagBrawl.Engine;

namespace RagBrawl.Engine.Tests.Core;

public sealed class SceneTests
{
    /// <summary>
    /// Without a callback the scene is simply empty, which is enough where only its number or name
    /// matters.
    /// </summary>
    private sealed class Builder(int index, string name, Action<Scene>? build = null) : ISceneBuilder
    {
        public int BuildIndex => index;
        public string Name => name;
        public void Build(Scene scene) => build?.Invoke(scene);
    }

    private sealed class Marker : Behaviour
    {
        public bool Woke;
        public string? FieldSetByBuilder;
        public string? SeenInAwake;
        /// <summary>
        /// Copies the field at the moment of waking, so a test can tell whether the builder's
        /// assignment came before or after.
        /// </summary>
        protected override void Awake() { Woke = true; SeenInAwake = FieldSetByBuilder; }
    }

    [Fact]
    public void Async_load_holds_at_ninety_percent_until_activation_is_allowed()
    {
        using var rt = new Runtime(1);
        rt.Scenes.Register(new Builder(0, "Boot"));
        rt.Scenes.Register(new Builder(1, "Level", _ => new GameObject("level thing")));
        rt.Scenes.LoadScene(0);

        var op = rt.Scenes.LoadSceneAsync(1);
        // Set before the first step, since a load that is allowed to activate could finish during
        // the ten frames.
        op.AllowSceneActivation = false;
        rt.StepFrames(10);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.Equal(0, SceneManager.ActiveSceneBuildIndex);

        bool completed = false;
        // Attached while the load is still held, so the event is yet to come.
        op.Completed += _ => completed = true;
        op.AllowSceneActivation = true;
        rt.Step(1f / 60f);
        Assert.True(op.IsDone);
        Assert.True(completed);
        Assert.Equal(1, SceneManager.ActiveSceneBuildIndex);
        Assert.Equal("Level", SceneManager.ActiveSceneName);
        Assert.NotNull(GameObject.Find("level thing"));
    }

    [Fact]
    public void Load_replaces_objects_except_persistent_ones_and_raises_loaded_event()
    {
        using var rt = new Runtime(1);
        rt.Scenes.Register(new Builder(0, "A", _ => { new GameObject("from A"); }));
        rt.Scenes.Register(new Builder(1, "B"));
        rt.Scenes.LoadScene(0);
        var keeper = new GameObject("keeper");
        GameObject.DontDestroyOnLoad(keeper);
        var loaded = new List<string>();
        // Attached after scene A was loaded, so the list holds B alone.
        rt.Scenes.SceneLoaded += s => loaded.Add(s.Name);

        rt.Scenes.LoadScene(1);
        Assert.Null(GameObject.Find("from A"));
        Assert.False(keeper.IsDestroyed);
        Assert.NotNull(GameObject.Find("keeper"));
        Assert.Equal(new[] { "B" }, loaded);
    }

    [Fact]
    public void Builder_objects_wake_after_the_builder_has_set_their_fields()
    {
        using var rt = new Runtime(1);
        Marker? marker = null;
        rt.Scenes.Register(new Builder(3, "Built", _ =>
        {
            marker = new GameObject("m").AddComponent<Marker>();
            // While a builder runs, AddComponent does not call Awake, unlike elsewhere. The new
            // objects wake after Build returns and before LoadScene does.
            Assert.False(marker.Woke);
            marker.FieldSetByBuilder = "set";
        }));
        rt.Scenes.LoadScene(3);
        Assert.True(marker!.Woke);
        Assert.Equal("set", marker.SeenInAwake);
    }

    [Fact]
    public void Load_requested_during_a_frame_happens_at_its_end()
    {
        using var rt = new Runtime(1);
        rt.Scenes.Register(new Builder(0, "A"));
        rt.Scenes.Register(new Builder(1, "B"));
        rt.Scenes.LoadScene(0);
        var loader = new GameObject("loader").AddComponent<LoadOnUpdate>();
        rt.Step(1f / 60f);
        // The call inside Update returned with scene 0 still active. Outside a frame, as with the
        // first load here, LoadScene takes effect before it returns.
        Assert.Equal(0, loader.SceneSeenAfterCall);
        Assert.Equal(1, SceneManager.ActiveSceneBuildIndex);
    }

    private sealed class LoadOnUpdate : Behaviour, IUpdate
    {
        /// <summary>
        /// Starts at a number that neither scene has, so an Update that never ran cannot pass for a
        /// correct reading.
        /// </summary>
        public int SceneSeenAfterCall = -1;
        public void Update()
        {
            SceneManager.LoadScene(1);
            SceneSeenAfterCall = SceneManager.ActiveSceneBuildIndex;
        }
    }

    [Fact]
    public void Unknown_scene_number_is_refused()
    {
        using var rt = new Runtime(1);
        Assert.Throws<ArgumentOutOfRangeException>(() => rt.Scenes.LoadScene(42));
    }
}

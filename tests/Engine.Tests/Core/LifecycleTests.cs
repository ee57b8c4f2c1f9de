/*
 * Pins down the order in which a Runtime calls a component's lifecycle methods, by recording each
 * call as a string and comparing lists. A test opens its Runtime first, because GameObjects are
 * made without naming one, then builds objects, steps frames by hand and reads the record. Awake
 * and OnEnable run inside AddComponent on an active object, while Start and the updates wait for a
 * step. Recorder keeps the record; Thrower and Spawner are small components that fail or create
 * objects during Update.
 */
using RagBrawl.Engine;

namespace RagBrawl.Engine.Tests.Core;

public sealed class LifecycleTests
{
    private sealed class Recorder : Behaviour, IUpdate, ILateUpdate, IFixedUpdate
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// While this is null only Calls is filled. Several recorders given the same list write
        /// into it as Label:what, for example c:OnDisable, which shows their order relative to each
        /// other.
        /// </summary>
        public List<string>? Shared;
        public string Label = "";

        private void Note(string what)
        {
            Calls.Add(what);
            Shared?.Add(Label + ":" + what);
        }

        protected override void Awake() => Note("Awake");
        protected override void OnEnable() => Note("OnEnable");
        protected override void Start() => Note("Start");
        public void Update() => Note("Update");
        public void LateUpdate() => Note("LateUpdate");
        public void FixedUpdate() => Note("FixedUpdate");
        protected override void OnDisable() => Note("OnDisable");
        protected override void OnDestroy() => Note("OnDestroy");
    }

    [Fact]
    public void First_frame_runs_awake_enable_start_then_fixed_update_late()
    {
        using var rt = new Runtime(1);
        var r = new GameObject("a").AddComponent<Recorder>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
        rt.Step(1f / 60f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, r.Calls);
        rt.Step(1f / 60f);
        Assert.Single(r.Calls, c => c == "Start");
    }

    [Fact]
    public void Disabled_component_wakes_but_gets_no_start_or_updates_until_enabled()
    {
        using var rt = new Runtime(1);
        var go = new GameObject("a");
        // Must come before AddComponent, which would otherwise run Awake at once.
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        rt.StepFrames(3);
        Assert.Empty(r.Calls); // inactive object: not even Awake

        // Switched off before the object is activated, so activation can bring Awake but not
        // OnEnable. The two depend on different things: Awake on the object being active, OnEnable
        // on the component being enabled as well.
        r.Enabled = false;
        go.SetActive(true);
        rt.StepFrames(3);
        Assert.Equal(new[] { "Awake" }, r.Calls);

        r.Enabled = true;
        rt.Step(1f / 60f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, r.Calls);
    }

    [Fact]
    public void Destroy_takes_effect_at_end_of_frame_children_first()
    {
        using var rt = new Runtime(1);
        var log = new List<string>();
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        var pr = parent.AddComponent<Recorder>();
        pr.Shared = log; pr.Label = "p";
        var cr = child.AddComponent<Recorder>();
        cr.Shared = log; cr.Label = "c";
        rt.Step(1f / 60f);
        // Drops the Start and update entries of the first step, so that the log holds only what
        // follows Destroy.
        log.Clear();

        GameObject.Destroy(parent);
        // Destroy only requests the removal; the object lives on until the next step ends.
        Assert.False(parent.IsDestroyed);
        rt.Step(1f / 60f);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        // The objects may still be updated in their last frame. All three update names end in
        // "Update", so the filter leaves only the teardown calls.
        Assert.Equal(new[] { "c:OnDisable", "c:OnDestroy", "p:OnDisable", "p:OnDestroy" }, log.Where(l => !l.EndsWith("Update")).ToArray());
        Assert.Null(GameObject.Find("p"));
    }

    [Fact]
    public void Exception_in_one_update_does_not_stop_the_others()
    {
        using var rt = new Runtime(1);
        new GameObject("bad").AddComponent<Thrower>();
        var ok = new GameObject("ok").AddComponent<Recorder>();
        rt.Step(1f / 60f);
        Assert.Contains("Update", ok.Calls);
        // The exception is counted and does not leave Step: one thrower in one frame gives 1.
        Assert.Equal(1, rt.ExceptionCount);
    }

    private sealed class Thrower : Behaviour, IUpdate
    {
        public void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Component_added_during_update_starts_next_frame_not_before()
    {
        using var rt = new Runtime(1);
        var spawner = new GameObject("s").AddComponent<Spawner>();
        rt.Step(1f / 60f);
        Assert.NotNull(spawner.Spawned);
        // The list stops at OnEnable, so not even the LateUpdate of the spawning frame reaches the
        // new component.
        Assert.Equal(new[] { "Awake", "OnEnable" }, spawner.Spawned!.Calls);
        rt.Step(1f / 60f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, spawner.Spawned.Calls);
    }

    private sealed class Spawner : Behaviour, IUpdate
    {
        public Recorder? Spawned;
        /// <summary>
        /// The ??= lets only the first Update spawn, so later frames keep the same recorder for the
        /// test to read.
        /// </summary>
        public void Update() => Spawned ??= new GameObject("spawned").AddComponent<Recorder>();
    }

    [Fact]
    public void Time_scale_zero_runs_no_fixed_steps_but_frames_go_on()
    {
        using var rt = new Runtime(1);
        var r = new GameObject("a").AddComponent<Recorder>();
        rt.Time.TimeScale = 0f;
        rt.StepFrames(5);
        Assert.DoesNotContain("FixedUpdate", r.Calls);
        Assert.Equal(5, r.Calls.Count(c => c == "Update"));
        Assert.Equal(0.0, rt.Time.TimeSinceStart);
        // Five frames of 1/60 s make about 0.083 s of real time, just above the bound.
        Assert.True(rt.Time.RealtimeSinceStartup > 0.08);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_without_second_start()
    {
        using var rt = new Runtime(1);
        var parent = new GameObject("p");
        var r = new GameObject("c", parent.Transform).AddComponent<Recorder>();
        rt.Step(1f / 60f);
        parent.SetActive(false);
        Assert.False(r.IsActiveAndEnabled);
        rt.Step(1f / 60f);
        parent.SetActive(true);
        rt.Step(1f / 60f);
        Assert.Equal(1, r.Calls.Count(c => c == "Start"));
        Assert.Equal(2, r.Calls.Count(c => c == "OnEnable"));
        Assert.Equal(1, r.Calls.Count(c => c == "OnDisable"));
        // Three steps ran, the middle one with the parent inactive, which leaves two updates. The
        // two OnEnable calls come from AddComponent and from the reactivation.
        Assert.Equal(2, r.Calls.Count(c => c == "Update"));
    }
}

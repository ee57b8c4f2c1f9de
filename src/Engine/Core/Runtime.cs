namespace RagBrawl.Engine;

/// <summary>
/// One running game world: clock, scenes, lifecycles, routines, scheduled calls and engine systems.
/// Hosts call <see cref="Tick"/> once per frame; tests make their own runtime and tick it by hand.
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] private static Runtime? current;

    /// <summary>The runtime the calling thread works in.</summary>
    public static Runtime Current => current ?? throw new InvalidOperationException("No runtime is running; create a Runtime first.");
    public static bool HasCurrent => current != null;
    internal static Runtime? CurrentOrNull => current;

    private readonly List<IEarlyFrameSystem> earlySystems = new();
    private readonly List<IFixedStepSystem> fixedSystems = new();
    private readonly List<IFrameSystem> frameSystems = new();
    private readonly List<ILateFrameSystem> lateSystems = new();
    private readonly List<IRenderSystem> renderSystems = new();
    private readonly List<object> systems = new();
    private readonly Dictionary<object, object> locals = new(ReferenceEqualityComparer.Instance);

    private static readonly Action<IUpdate> CallUpdate = static u => u.Update();
    private static readonly Action<ILateUpdate> CallLateUpdate = static u => u.LateUpdate();
    private static readonly Action<IFixedUpdate> CallFixedUpdate = static u => u.FixedUpdate();

    public Runtime(int seed = 0)
    {
        Time = new TimeState();
        Random = new RandomSource(seed);
        Ids = new RuntimeIds();
        Clock = new WallClock(Time);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        Scheduler = new Scheduler(this);
        Scenes = new SceneRegistry(this);
        Resources = new ResourceStore(ResourceStore.DefaultRoot);
        current = this;
    }

    public TimeState Time { get; }
    public RandomSource Random { get; }
    public RuntimeIds Ids { get; }
    /// <summary>The date and time of day; game logic reads it here, never from the machine directly.</summary>
    public WallClock Clock { get; }
    public SceneRegistry Scenes { get; }
    public ResourceStore Resources { get; set; }
    /// <summary>The layer names; the host defines its own at start-up.</summary>
    public LayerNames Layers { get; } = new();
    internal Lifecycle Lifecycle { get; }
    internal RoutineRunner Routines { get; }
    internal Scheduler Scheduler { get; }

    /// <summary>
    /// A run that must repeat exactly (a seeded headless run): the clock is fixed and off-thread work is waited for
    /// when the main thread first asks about it, so its result lands on the same frame every time.
    /// </summary>
    public bool Repeatable { get; private set; }

    public void MakeRepeatable(DateTime clockStart)
    {
        Repeatable = true;
        Clock.Fix(clockStart);
    }

    /// <summary>Whether off-thread work has finished, as the main thread may see it this frame.</summary>
    public bool IsDone(Task task)
    {
        if (Repeatable && !task.IsCompleted)
        {
            try { task.Wait(); }
            catch (AggregateException) { } // its owner reads the outcome from the task
        }
        return task.IsCompleted;
    }

    /// <summary>True between the start and the end of <see cref="Tick"/>.</summary>
    public bool InFrame { get; private set; }
    public long FixedStepCount { get; private set; }
    public int ExceptionCount { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>Set by <see cref="Quit"/>: the host ends the run after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to stop, as closing the window does.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Raised for every exception a callback threw; the frame goes on.</summary>
    public event Action<Exception, string>? ExceptionReported;

    /// <summary>Makes this runtime the current one on the calling thread.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Adds an engine system; it joins every phase whose interface it implements.</summary>
    public T AddSystem<T>(T system) where T : class
    {
        systems.Add(system);
        if (system is IEarlyFrameSystem e) earlySystems.Add(e);
        if (system is IFixedStepSystem f) fixedSystems.Add(f);
        if (system is IFrameSystem fr) frameSystems.Add(fr);
        if (system is ILateFrameSystem l) lateSystems.Add(l);
        if (system is IRenderSystem r)
        {
            renderSystems.Add(r);
            renderSystems.Sort(static (a, b) => a.RenderOrder.CompareTo(b.RenderOrder));
        }
        return system;
    }

    public T? GetSystem<T>() where T : class
    {
        for (int i = 0; i < systems.Count; i++)
            if (systems[i] is T match) return match;
        return null;
    }

    public IReadOnlyList<IRenderSystem> RenderSystems => renderSystems;

    internal object? GetLocal(object key) => locals.TryGetValue(key, out var value) ? value : null;

    internal void SetLocal(object key, object? value)
    {
        if (value == null) locals.Remove(key);
        else locals[key] = value;
    }

    /// <summary>Runs one frame of <paramref name="unscaledDeltaTime"/> real seconds, up to (not including) drawing.</summary>
    public void Tick(float unscaledDeltaTime)
    {
        current = this;
        InFrame = true;
        Time.BeginFrame(unscaledDeltaTime);

        for (int i = 0; i < earlySystems.Count; i++) Guarded(earlySystems[i]);
        Lifecycle.RunStarts();
        RunFixedSteps();

        Lifecycle.Updates.ForEach(CallUpdate, this, "Update");
        Routines.ResumeFrame();
        Scheduler.Run();
        for (int i = 0; i < frameSystems.Count; i++)
        {
            try { frameSystems[i].Frame(); }
            catch (Exception e) { ReportException(e, frameSystems[i].GetType().Name); }
        }
        Lifecycle.LateUpdates.ForEach(CallLateUpdate, this, "LateUpdate");
        for (int i = 0; i < lateSystems.Count; i++)
        {
            try { lateSystems[i].LateFrame(); }
            catch (Exception e) { ReportException(e, lateSystems[i].GetType().Name); }
        }
    }

    /// <summary>Ends the frame after drawing: end-of-frame routines, destructions and scene switches.</summary>
    public void EndFrame()
    {
        Routines.ResumeEndOfFrame();
        Lifecycle.FlushDestroyed();
        Scenes.UpdateLoads();
        InFrame = false;
        Scenes.ActivateReadyLoad();
        Lifecycle.FlushDestroyed();
    }

    /// <summary>A whole frame with nothing drawn: what the headless host and tests use.</summary>
    public void Step(float unscaledDeltaTime)
    {
        Tick(unscaledDeltaTime);
        EndFrame();
    }

    /// <summary>Runs <paramref name="frames"/> frames of the fixed step length.</summary>
    public void StepFrames(int frames, float? deltaTime = null)
    {
        float dt = deltaTime ?? Time.FixedDeltaTime;
        for (int i = 0; i < frames; i++) Step(dt);
    }

    private void RunFixedSteps()
    {
        var time = Time;
        time.Accumulator += time.FrameDeltaTime;
        int steps = 0;
        float step = time.FixedDeltaTime;
        while (time.Accumulator >= step && step > 0f)
        {
            if (steps == time.MaximumFixedStepsPerFrame)
            {
                // Drop the backlog rather than spiral.
                time.Accumulator = 0f;
                break;
            }
            time.Accumulator -= step;
            steps++;
            FixedStepCount++;
            time.InFixedStep = true;
            time.AdvanceFixed();
            try
            {
                Lifecycle.FixedUpdates.ForEach(CallFixedUpdate, this, "FixedUpdate");
                for (int i = 0; i < fixedSystems.Count; i++)
                {
                    try { fixedSystems[i].FixedStep(step); }
                    catch (Exception e) { ReportException(e, fixedSystems[i].GetType().Name); }
                }
                Routines.ResumeFixed();
            }
            finally { time.InFixedStep = false; }
        }
        time.FixedStepAlpha = step > 0f ? Math.Clamp(time.Accumulator / step, 0f, 1f) : 0f;
    }

    private void Guarded(IEarlyFrameSystem system)
    {
        try { system.EarlyFrame(); }
        catch (Exception e) { ReportException(e, system.GetType().Name); }
    }

    /// <summary>Tells listeners that the application lost (true) or regained (false) focus.</summary>
    public void RaiseApplicationPause(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Lifecycle.PauseListeners.ForEach(paused ? static p => p.OnApplicationPause(true) : static p => p.OnApplicationPause(false), this, "OnApplicationPause");
    }

    internal void ReportException(Exception e, string where)
    {
        ExceptionCount++;
        Log.Exception(e, where);
        ExceptionReported?.Invoke(e, where);
    }

    /// <summary>Destroys every object and systems that own native resources.</summary>
    public void Dispose()
    {
        current = this;
        var active = Scenes.Active.RootList;
        for (int i = active.Count - 1; i >= 0; i--) Lifecycle.DestroyNow(active[i]);
        var persistent = Scenes.Persistent.RootList;
        for (int i = persistent.Count - 1; i >= 0; i--) Lifecycle.DestroyNow(persistent[i]);
        Lifecycle.FlushDestroyed();
        for (int i = systems.Count - 1; i >= 0; i--)
        {
            if (systems[i] is IDisposable d)
            {
                try { d.Dispose(); }
                catch (Exception e) { Log.Exception(e, "disposing " + systems[i].GetType().Name); }
            }
        }
        systems.Clear();
        locals.Clear();
        if (current == this) current = null;
    }
}

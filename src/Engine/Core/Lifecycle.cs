/*
 * Moves components through awake, enable, start, disable and destroy, and holds the per-frame
 * callback lists. Refresh is the hub: it compares what a component should be with its Live flag
 * and carries out the change. A first enable puts the component in a queue that RunStarts drains,
 * and the update lists take a component only once it has started. QueueDestroy notes a target and
 * FlushDestroyed later tears it down, children before parents. Between Suspend and the matching
 * Resume nothing wakes, so a half-built tree never runs its handlers.
 */
namespace RagBrawl.Engine;

/// <summary>
/// Drives component lifecycles: wakes, enables, starts, disables and destroys components, and keeps the
/// per-frame callback lists. Structural changes made during iteration take effect safely.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Runtime runtime;
    /// <summary>
    /// Nesting depth, so a build inside another build does not wake anything early.
    /// </summary>
    private int suspended;
    private readonly List<GameObject> createdWhileSuspended = new();
    private readonly List<Component> startQueue = new();
    /// <summary>
    /// Holds the components being started, which leaves startQueue free to take new ones during the
    /// pass.
    /// </summary>
    private readonly List<Component> startBatch = new();
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    /// <summary>
    /// Each target is a GameObject or a Component; the time is an absolute TimeSinceStart, not a
    /// remaining delay.
    /// </summary>
    private readonly List<(object target, double at)> delayedDestroys = new();

    internal readonly CallbackList<IUpdate> Updates = new();
    internal readonly CallbackList<ILateUpdate> LateUpdates = new();
    internal readonly CallbackList<IFixedUpdate> FixedUpdates = new();
    internal readonly CallbackList<IApplicationPause> PauseListeners = new();

    public Lifecycle(Runtime runtime) => this.runtime = runtime;

    public bool IsSuspended => suspended > 0;

    public void Suspend() => suspended++;

    /// <summary>
    /// Only the outermost call wakes objects: going from 2 to 1 returns at once. If an Awake
    /// suspends and resumes again, that inner call works through the whole list and clears it,
    /// which also ends this loop.
    /// </summary>
    public void Resume()
    {
        if (--suspended > 0) return;
        // Wake what the builder made, in creation order, now that its fields are set.
        for (int i = 0; i < createdWhileSuspended.Count; i++)
        {
            var go = createdWhileSuspended[i];
            if (go.IsDestroyed) continue;
            var list = go.Components;
            for (int c = 0; c < list.Count; c++) Refresh(list[c]);
        }
        createdWhileSuspended.Clear();
    }

    /// <summary>
    /// Outside a suspension this records nothing, so the list holds just what Resume has to wake.
    /// </summary>
    public void Created(GameObject gameObject)
    {
        if (suspended > 0) createdWhileSuspended.Add(gameObject);
    }

    /// <summary>
    /// Goes parent first. Counts are read on each turn, so components or children appended by a
    /// callback are visited too.
    /// </summary>
    public void RefreshTree(GameObject root)
    {
        var list = root.Components;
        for (int i = 0; i < list.Count; i++) Refresh(list[i]);
        var children = root.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) RefreshTree(children[i].GameObject);
    }

    /// <summary>Brings one component's state in line with its object's activity and its enabled flag.</summary>
    public void Refresh(Component component)
    {
        if (suspended > 0 || component.IsDestroyed) return;
        var go = component.GameObject;
        // An object waiting for destruction counts as inactive, so nothing on it wakes or is
        // enabled again.
        bool activeInHierarchy = go.ActiveInHierarchy && !go.DestroyQueued;
        if (activeInHierarchy && !component.Awoken)
        {
            // Set before the call, so a Refresh made from inside Awake does not run Awake a second
            // time.
            component.Awoken = true;
            Guard(component, static c => c.RunAwake(), "Awake");
            // Awake may have destroyed or deactivated the object, so its state is read again
            // before enabling.
            if (component.IsDestroyed || go.IsDestroyed) return;
            activeInHierarchy = go.ActiveInHierarchy && !go.DestroyQueued;
        }
        bool shouldBeLive = activeInHierarchy && component.EnabledSelf && component.Awoken;
        // a switched-off component keeps its routines; they end with its object's activity
        if (!activeInHierarchy && component.Awoken) runtime.Routines.StopAll(component);
        if (shouldBeLive == component.Live) return;
        if (shouldBeLive)
        {
            // Live is set and the lists are joined before OnEnable, so a handler that switches the
            // component off finds a consistent state to undo.
            component.Live = true;
            Register(component);
            Guard(component, static c => c.RunOnEnable(), "OnEnable");
            // Live is tested again because OnEnable may have switched the component off.
            // StartQueued keeps it from entering the queue twice when it is toggled before its
            // Start.
            if (!component.Started && !component.StartQueued && component.Live)
            {
                component.StartQueued = true;
                startQueue.Add(component);
            }
        }
        else
        {
            component.Live = false;
            Unregister(component);
            Guard(component, static c => c.RunOnDisable(), "OnDisable");
        }
    }

    private void Register(Component c)
    {
        // Update lists join once started, so Update never runs before Start.
        if (c.Started) AddToLists(c);
        // Pause callbacks do not wait for Start, so a component can receive one before it has
        // started.
        if (c is IApplicationPause p) PauseListeners.Add(p);
    }

    private void AddToLists(Component c)
    {
        if (c is IUpdate u) Updates.Add(u);
        if (c is ILateUpdate l) LateUpdates.Add(l);
        if (c is IFixedUpdate f) FixedUpdates.Add(f);
    }

    /// <summary>
    /// A component that is live but not yet started is in none of the update lists; Remove then
    /// finds no match and does nothing.
    /// </summary>
    private void Unregister(Component c)
    {
        if (c is IUpdate u) Updates.Remove(u);
        if (c is ILateUpdate l) LateUpdates.Remove(l);
        if (c is IFixedUpdate f) FixedUpdates.Remove(f);
        if (c is IApplicationPause p) PauseListeners.Remove(p);
    }

    /// <summary>Calls Start on everything enabled since the last call; components enabled during a Start start next time.</summary>
    public void RunStarts()
    {
        if (startQueue.Count == 0) return;
        // Moving the queue to a batch fixes who starts now: if A's Start enables C, C lands in
        // startQueue and waits for the next call.
        startBatch.AddRange(startQueue);
        startQueue.Clear();
        for (int i = 0; i < startBatch.Count; i++)
        {
            var c = startBatch[i];
            c.StartQueued = false;
            // A component disabled since it was queued is passed over; with StartQueued cleared,
            // its next enable queues it again.
            if (!c.Live || c.Started) continue;
            c.Started = true;
            Guard(c, static x => x.RunStart(), "Start");
            if (c.Live) AddToLists(c);
        }
        startBatch.Clear();
    }

    // ---- destruction ----

    public void QueueDestroy(GameObject target, double delay)
    {
        // The target is not marked yet and keeps running normally. A delay of 2 asked for at time
        // 10 falls due at the first flush where the time is 12 or more.
        if (delay > 0) { delayedDestroys.Add((target, runtime.Time.TimeSinceStart + delay)); return; }
        if (target.DestroyQueued) return;
        // From here Refresh treats the object as inactive, though this call itself disables
        // nothing; live components stay in their lists.
        target.DestroyQueued = true;
        destroyQueue.Add(target);
    }

    public void QueueDestroy(Component target, double delay)
    {
        if (delay > 0) { delayedDestroys.Add((target, runtime.Time.TimeSinceStart + delay)); return; }
        if (!componentDestroyQueue.Contains(target)) componentDestroyQueue.Add(target);
    }

    /// <summary>Carries out the destructions asked for during the frame.</summary>
    public void FlushDestroyed()
    {
        double now = runtime.Time.TimeSinceStart;
        // Runs backwards so that RemoveAt does not make the loop skip an entry. Due targets join
        // the ordinary queues and are destroyed below in the same flush.
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, at) = delayedDestroys[i];
            if (at > now) continue;
            delayedDestroys.RemoveAt(i);
            if (target is GameObject go) QueueDestroy(go, 0);
            else QueueDestroy((Component)target, 0);
        }

        // Destroying may queue more destructions (OnDestroy handlers); loop until quiet.
        while (componentDestroyQueue.Count > 0 || destroyQueue.Count > 0)
        {
            // Count is read on each turn, so a component queued by a handler during this pass is
            // still reached before Clear.
            for (int i = 0; i < componentDestroyQueue.Count; i++) DestroyComponentNow(componentDestroyQueue[i]);
            componentDestroyQueue.Clear();
            for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
            destroyQueue.Clear();
        }
    }

    public void DestroyNow(GameObject target)
    {
        if (target.IsDestroyed) return;
        target.DestroyQueued = true;
        // Children first, as their handlers may still read the parent.
        var children = target.Transform.ChildList;
        // Backwards, because each child takes itself out of ChildList at the end of its own
        // destruction.
        for (int i = children.Count - 1; i >= 0; i--) DestroyNow(children[i].GameObject);

        var list = target.Components;
        for (int i = list.Count - 1; i >= 0; i--) DestroyComponentNow(list[i]);
        // Set after the handlers have run, and the object is unlinked last, so OnDisable and
        // OnDestroy can still reach its parent and scene.
        target.IsDestroyed = true;

        var parent = target.Transform.Parent;
        if (parent != null) parent.ChildList.Remove(target.Transform);
        else target.Scene.RemoveRoot(target);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.Live)
        {
            c.Live = false;
            Unregister(c);
            Guard(c, static x => x.RunOnDisable(), "OnDisable");
        }
        // Comes after OnDisable, so a routine started by that handler is stopped as well.
        runtime.Routines.StopAll(c);
        runtime.Scheduler.Cancel(c, null);
        // OnDestroy pairs with Awake: a component that never woke gets neither.
        if (c.Awoken) Guard(c, static x => x.RunOnDestroy(), "OnDestroy");
        c.IsDestroyed = true;
        // The Transform is marked destroyed but stays in the list; DestroyNow still reads its
        // Parent afterwards.
        if (c is not Transform)
        {
            c.GameObject.Components.Remove(c);
            c.GameObject.ComponentsChanged();
        }
    }

    /// <summary>
    /// Hands an exception to the runtime instead of letting it escape, so one failing handler does
    /// not cut short the state change or the loop around it.
    /// </summary>
    private void Guard(Component c, Action<Component> call, string what)
    {
        try { call(c); }
        catch (Exception e) { runtime.ReportException(e, $"{what} of {c}"); }
    }
}

/// <summary>
/// A callback list that tolerates adds and removes while it is being iterated:
/// removals leave a hole that is compacted after the pass, additions wait for the next pass.
/// </summary>
internal sealed class CallbackList<T> where T : class
{
    private T?[] items = new T?[16];
    /// <summary>
    /// Slots in use, including holes not yet compacted.
    /// </summary>
    private int count;
    /// <summary>
    /// Depth of nested passes; holes may be closed only when it is back to 0.
    /// </summary>
    private int iterating;
    private bool hasHoles;

    public int Count => count;

    public void Add(T item)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = item;
    }

    public void Remove(T item)
    {
        for (int i = 0; i < count; i++)
        {
            if (!ReferenceEquals(items[i], item)) continue;
            // Shifting during a pass would move the next item into a slot already visited and skip
            // it, so the slot is just emptied. Outside a pass the shift keeps the order.
            if (iterating > 0) { items[i] = null; hasHoles = true; }
            else
            {
                Array.Copy(items, i + 1, items, i, count - i - 1);
                items[--count] = null;
            }
            return;
        }
    }

    /// <summary>Runs <paramref name="call"/> on each item present when the pass began.</summary>
    public void ForEach(Action<T> call, Runtime runtime, string what)
    {
        iterating++;
        // Fixed at the start: items added during the pass land at or beyond this index and wait.
        int end = count;
        try
        {
            for (int i = 0; i < end; i++)
            {
                // Read through the field each time, since Add may have replaced the array with a
                // larger one.
                var item = items[i];
                if (item == null) continue;
                try { call(item); }
                catch (Exception e) { runtime.ReportException(e, what + " of " + item); }
            }
        }
        finally
        {
            if (--iterating == 0 && hasHoles) Compact();
        }
    }

    /// <summary>
    /// Closes holes in order: A, null, C with count 3 becomes A, C, null with count 2. The tail is
    /// cleared so removed items are not kept alive.
    /// </summary>
    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
            if (items[r] != null) items[w++] = items[r];
        for (int i = w; i < count; i++) items[i] = null;
        count = w;
        hasHoles = false;
    }
}

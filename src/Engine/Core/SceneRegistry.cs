/*
 * Replaces the world's scene content and searches the objects in it. A requested load either runs
 * at once or waits for the end of the frame, where Runtime.EndFrame calls UpdateLoads, clears
 * InFrame and then calls ActivateReadyLoad. Both routes end in Activate, which destroys the old
 * scene, builds the new one with the lifecycle suspended and then raises SceneLoaded. The searches
 * walk the root lists of the active scene and then the persistent one, so results from the active
 * scene come first.
 */
namespace RagBrawl.Engine;

/// <summary>The scenes of one runtime: builders by number, the active scene, the persistent scene and loads.</summary>
public sealed class SceneRegistry
{
    /// <summary>Simulated frames a background load takes to reach 0.9.</summary>
    public const int LoadFrames = 3;

    private readonly Runtime runtime;
    private readonly Dictionary<int, ISceneBuilder> builders = new();
    private readonly List<SceneLoadOperation> pendingLoads = new();
    /// <summary>
    /// Non-null only while a builder's Build runs; Activate also uses it to refuse a nested load.
    /// </summary>
    private Scene? buildingScene;

    internal SceneRegistry(Runtime runtime)
    {
        this.runtime = runtime;
        // Activate never replaces this scene, so its roots outlive scene loads. Both starting
        // scenes carry build index -1, which ActiveSceneBuildIndex reports until the first load.
        Persistent = new Scene("DontDestroyOnLoad", -1) { IsLoaded = true };
        Active = new Scene("Untitled", -1) { IsLoaded = true };
    }

    public Scene Active { get; private set; }
    public Scene Persistent { get; }

    /// <summary>Raised after a scene has been built and woken, with the new scene.</summary>
    public event Action<Scene>? SceneLoaded;

    internal Scene SceneForNewObjects => buildingScene ?? Active;

    /// <summary>
    /// Registering a number again replaces its earlier builder.
    /// </summary>
    public void Register(ISceneBuilder builder) => builders[builder.BuildIndex] = builder;
    public bool HasScene(int buildIndex) => builders.ContainsKey(buildIndex);
    public int SceneCount => builders.Count;

    public string? NameOf(int buildIndex) => builders.TryGetValue(buildIndex, out var b) ? b.Name : null;

    /// <summary>
    /// Holds one request: a second LoadScene in the same frame overwrites the first, so the last
    /// one wins.
    /// </summary>
    private ISceneBuilder? pendingImmediate;

    /// <summary>Replaces the active scene: at once between frames, at the end of the frame when called during one.</summary>
    public void LoadScene(int buildIndex)
    {
        var builder = GetBuilder(buildIndex);
        if (runtime.InFrame) pendingImmediate = builder;
        else Activate(builder);
    }

    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        // An unknown number throws here, before anything is queued.
        var operation = new SceneLoadOperation(GetBuilder(buildIndex));
        pendingLoads.Add(operation);
        return operation;
    }

    private ISceneBuilder GetBuilder(int buildIndex) =>
        builders.TryGetValue(buildIndex, out var builder)
            ? builder
            : throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "No scene has this build number.");

    /// <summary>Advances background loads; activates at most one per frame, at the end of the frame.</summary>
    internal void UpdateLoads()
    {
        // All pending loads advance together, through 0.3, 0.6 and 0.9. A load requested during
        // Tick in frame 10 is counted at the end of frames 10, 11 and 12, and can activate at the
        // end of frame 12.
        for (int i = 0; i < pendingLoads.Count; i++)
        {
            var op = pendingLoads[i];
            if (op.FramesLoading < LoadFrames)
            {
                op.FramesLoading++;
                // exactly 0.9 on the last frame: 0.9f * 3 / 3 rounds to just below it
                op.Progress = op.FramesLoading == LoadFrames ? 0.9f : 0.9f * op.FramesLoading / LoadFrames;
            }
        }
    }

    internal void ActivateReadyLoad()
    {
        // A direct LoadScene goes first; background loads that are ready stay queued for a later
        // frame.
        if (pendingImmediate != null)
        {
            var builder = pendingImmediate;
            pendingImmediate = null;
            Activate(builder);
            return;
        }
        for (int i = 0; i < pendingLoads.Count; i++)
        {
            var op = pendingLoads[i];
            // A load held back by AllowSceneActivation is passed over and does not block those
            // queued behind it.
            if (op.FramesLoading < LoadFrames || !op.AllowSceneActivation) continue;
            // Removed before activation, so a Build that throws is not tried again next frame.
            pendingLoads.RemoveAt(i);
            Activate(op.Builder);
            op.Progress = 1f;
            op.IsDone = true;
            // Completed comes after SceneLoaded, when Progress and IsDone already show the final
            // state.
            op.RaiseCompleted();
            return;
        }
    }

    private void Activate(ISceneBuilder builder)
    {
        if (buildingScene != null) throw new InvalidOperationException("A scene cannot be loaded while another is being built.");
        var old = Active;
        old.IsLoaded = false;
        // Going backwards keeps the remaining indexes valid if a destroyed root leaves the list.
        for (int i = old.RootList.Count - 1; i >= 0; i--) runtime.Lifecycle.DestroyNow(old.RootList[i]);
        old.RootList.Clear();
        runtime.Lifecycle.FlushDestroyed();

        var scene = new Scene(builder.Name, builder.BuildIndex);
        // Active changes before Build runs, so lookups made by the builder already search the new
        // scene.
        Active = scene;
        buildingScene = scene;
        runtime.Lifecycle.Suspend();
        try
        {
            builder.Build(scene);
        }
        finally
        {
            // The finally block ensures that a throwing Build leaves neither the build marker set
            // nor the lifecycle suspended.
            buildingScene = null;
            runtime.Lifecycle.Resume();
        }
        scene.IsLoaded = true;
        // A throwing handler is reported and the load still counts as finished, but handlers
        // subscribed after it are not called.
        try { SceneLoaded?.Invoke(scene); }
        catch (Exception e) { runtime.ReportException(e, "scene loaded handler"); }
    }

    internal void MoveToPersistent(GameObject root)
    {
        // Returning early keeps a root from being listed twice.
        if (root.Scene == Persistent) return;
        // The old scene is read from the root, so this must precede the change of scene.
        root.Scene.RemoveRoot(root);
        root.Transform.SetSceneRecursive(Persistent);
        Persistent.AddRoot(root);
    }

    // ---- search (active scene first, then the persistent one) ----

    internal GameObject? FindObject(string name)
    {
        var found = FindIn(Active.RootList, name);
        return found ?? FindIn(Persistent.RootList, name);
    }

    private static GameObject? FindIn(List<GameObject> roots, string name)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            // Skipping an inactive root skips its whole subtree.
            if (!root.ActiveSelf || root.IsDestroyed) continue;
            if (root.Name == name) return root;
            var t = FindActiveDeep(root.Transform, name);
            if (t != null) return t.GameObject;
        }
        return null;
    }

    /// <summary>
    /// Depth first: a child's descendants are searched before its next sibling. With siblings A and
    /// X, where A also has a child X, the child of A is returned.
    /// </summary>
    private static Transform? FindActiveDeep(Transform parent, string name)
    {
        var children = parent.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.GameObject.ActiveSelf || c.GameObject.IsDestroyed) continue;
            if (c.GameObject.Name == name) return c;
            var found = FindActiveDeep(c, name);
            if (found != null) return found;
        }
        return null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        // Collects every match and takes the first, so the cost is that of a full search.
        var all = FindAllWithTag(tag);
        return all.Count > 0 ? all[0] : null;
    }

    internal List<GameObject> FindAllWithTag(string tag)
    {
        var results = new List<GameObject>();
        Collect(Active.RootList, tag, results);
        Collect(Persistent.RootList, tag, results);
        return results;

        static void Collect(List<GameObject> roots, string tag, List<GameObject> results)
        {
            for (int i = 0; i < roots.Count; i++) Walk(roots[i], tag, results);
        }

        static void Walk(GameObject go, string tag, List<GameObject> results)
        {
            if (!go.ActiveSelf || go.IsDestroyed) return;
            // Parents are added before their children, in sibling order.
            if (go.CompareTag(tag)) results.Add(go);
            var children = go.Transform.ChildList;
            for (int i = 0; i < children.Count; i++) Walk(children[i].GameObject, tag, results);
        }
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        var all = FindObjectsOfType<T>(includeInactive);
        return all.Count > 0 ? all[0] : null;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var results = new List<T>();
        AddFrom(Active.RootList, results, includeInactive);
        AddFrom(Persistent.RootList, results, includeInactive);
        return results;

        static void AddFrom(List<GameObject> roots, List<T> results, bool includeInactive)
        {
            for (int i = 0; i < roots.Count; i++)
                if (!roots[i].IsDestroyed && !roots[i].DestroyQueued)
                    roots[i].GetComponentsInChildren(results, includeInactive);
        }
    }
}

/// <summary>Static front over the running runtime's scenes.</summary>
public static class SceneManager
{
    /// <summary>
    /// Looked up on each use, so calls follow the thread's current runtime and throw when there is
    /// none.
    /// </summary>
    private static SceneRegistry S => Runtime.Current.Scenes;

    public static Scene ActiveScene => S.Active;
    public static int ActiveSceneBuildIndex => S.Active.BuildIndex;
    public static string ActiveSceneName => S.Active.Name;
    public static void LoadScene(int buildIndex) => S.LoadScene(buildIndex);
    public static SceneLoadOperation LoadSceneAsync(int buildIndex) => S.LoadSceneAsync(buildIndex);

    public static event Action<Scene> SceneLoaded
    {
        // The handler joins the runtime current at this moment; removing it works only while that
        // same runtime is current.
        add => S.SceneLoaded += value;
        remove => S.SceneLoaded -= value;
    }
}

namespace RagBrawl.Engine;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> RootList = new();

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; }

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public IReadOnlyList<GameObject> RootObjects => RootList;

    internal void AddRoot(GameObject gameObject) => RootList.Add(gameObject);
    internal void RemoveRoot(GameObject gameObject) => RootList.Remove(gameObject);

    public override string ToString() => $"{Name} ({BuildIndex})";
}

/// <summary>Builds the objects of one numbered scene, as an editor's scene file would hold them.</summary>
public interface ISceneBuilder
{
    int BuildIndex { get; }
    string Name { get; }
    void Build(Scene scene);
}

/// <summary>A background scene load. Progress stops at 0.9 until activation is allowed.</summary>
public sealed class SceneLoadOperation
{
    internal readonly ISceneBuilder Builder;
    internal int FramesLoading;

    internal SceneLoadOperation(ISceneBuilder builder) => Builder = builder;

    public float Progress { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; internal set; }

    /// <summary>Raised once the scene has been activated.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}

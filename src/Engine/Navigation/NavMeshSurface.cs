namespace RagBrawl.Engine.Navigation;

/// <summary>
/// Builds the level's navigation mesh from the scene's static colliders and makes it the active one;
/// the mesh goes away with the component, so it lives and dies with its scene.
/// </summary>
public sealed class NavMeshSurface : Behaviour
{
    [NotCloned] private NavMesh? mesh;

    public NavMeshBuildSettings Settings { get; set; } = new();

    /// <summary>Build on Start, once everything the scene builder made is in place.</summary>
    public bool BuildOnStart { get; set; } = true;

    public NavMesh? Mesh => mesh;

    /// <summary>Builds (or rebuilds) the mesh from what the scenes hold now.</summary>
    public NavMesh BuildNavMesh()
    {
        var runtime = Runtime.Current;
        var system = NavigationSystem.Of(runtime);
        var old = mesh;
        mesh = NavMesh.Build(runtime, Settings, makeActive: false);
        if (system.ActiveMesh == null || system.ActiveMesh == old) system.ActiveMesh = mesh;
        return mesh;
    }

    public void RemoveData()
    {
        if (mesh == null) return;
        var system = Runtime.Current.GetSystem<NavigationSystem>();
        if (system != null && system.ActiveMesh == mesh) system.ActiveMesh = null;
        mesh = null;
    }

    protected override void Start()
    {
        if (BuildOnStart && mesh == null) BuildNavMesh();
    }

    protected override void OnDestroy() => RemoveData();
}

using RagBrawl.Engine;

namespace RagBrawl.Game.Services;

/// <summary>
/// Starts the analytics service. A newer copy takes over from an older one (the older object is destroyed), so
/// the service always belongs to the copy that woke last; the copy survives scene changes.
/// </summary>
public sealed class AnalyticsInitializer : Behaviour
{
    public static AnalyticsInitializer? instance { get => Persistent<AnalyticsInitializer>.Instance; set => Persistent<AnalyticsInitializer>.Instance = value; }

    /// <summary>The service; the JSON-lines log in the data folder unless something was put here before waking.</summary>
    public IAnalyticsService? Service;

    protected override void Awake()
    {
        var older = instance;
        if (older.IsAlive() && !ReferenceEquals(older, this))
        {
            Service ??= older!.Service;
            instance = null;
            GameObject.Destroy(older!.GameObject);
        }
        Persistent.Register(this);
        if (Service == null)
        {
            Service = new AnalyticsLog(ServiceFiles.InDataFolder(AnalyticsLog.FileName));
            Service.Initialize();
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}

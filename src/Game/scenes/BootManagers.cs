using RagBrawl.Engine;

namespace RagBrawl.Game.Scenes;

/// <summary>The managers the first scene carries; each keeps itself alive from here on.</summary>
public static class BootManagers
{
    /// <summary>Creates them in start-up order: the catalogue first (it records the starting items), then progress data.</summary>
    public static void Add()
    {
        new GameObject(nameof(GlobalData)).AddComponent<GlobalData>();
        new GameObject(nameof(GameData)).AddComponent<GameData>();
        new GameObject(nameof(TimeTracker)).AddComponent<TimeTracker>();
        new GameObject(nameof(MissionManager)).AddComponent<MissionManager>();
        new GameObject(nameof(SaveRepair)).AddComponent<SaveRepair>();
        new GameObject(nameof(AdManager)).AddComponent<AdManager>();
        new GameObject(nameof(AnalyticsInitializer)).AddComponent<AnalyticsInitializer>();
        new GameObject(nameof(AnalyticsEventManager)).AddComponent<AnalyticsEventManager>();
        new GameObject(nameof(RemoteConfigInitializer)).AddComponent<RemoteConfigInitializer>();
        new GameObject(nameof(MobileNotifications)).AddComponent<MobileNotifications>();
        new GameObject(nameof(WorldTimeAPI)).AddComponent<WorldTimeAPI>();
        PauseMenu.Create();
        // before any level: characters, hands and hazards subscribe their sources when they wake
        new GameObject(nameof(SoundManager)).AddComponent<SoundManager>();
        // the match starter and the loader last: the loader's start-up starts the first match behind its cover
        LoadingPanel.Create();
        new GameObject(nameof(PanelLoader)).AddComponent<PanelLoader>();
        LevelLoader.Create();
    }
}

/// <summary>The first scene until it gets its own look: the persistent managers and nothing else.</summary>
public sealed class BootSceneBuilder : ISceneBuilder
{
    public int BuildIndex => SceneCatalog.BootScene;
    public string Name => SceneCatalog.NameOf(SceneCatalog.BootScene);
    public void Build(Scene scene) => BootManagers.Add();
}

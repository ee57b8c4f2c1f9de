using RagBrawl.Engine;
using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Sandboxes;

/// <summary>The missions screen on a save with missions unlocked and the secret mission done, to look at its rows.</summary>
public sealed class MissionsSandbox : ISceneBuilder
{
    public MissionsSandbox(int buildIndex) => BuildIndex = buildIndex;

    public int BuildIndex { get; }
    public string Name => "MissionsSandbox";

    public void Build(Scene scene)
    {
        GameResources.Install(Runtime.Current.Resources);
        if (!TimeTracker.instance.IsAlive()) new GameObject(nameof(TimeTracker)).AddComponent<TimeTracker>();
        if (MissionManager.BarSessions() <= MissionManager.UnlockBarSessions) PlayerPrefs.SetInt(GameData.BAR_SESSION, 4);
        if (MissionManager.Live == null) new GameObject(nameof(MissionManager)).AddComponent<MissionManager>();
        // objects wake once the scene is built, so the missions are only drawn by the time this script wakes
        new GameObject("MissionsSandboxScript").AddComponent<SecretMissionDone>();
        new MissionScene().Build(scene);
    }

    /// <summary>Completes the current secret mission the way play would: by reporting its goal.</summary>
    private sealed class SecretMissionDone : Behaviour
    {
        // a counted goal needs a few reports; none needs more than this
        private const int MaxReports = 100;

        protected override void Awake()
        {
            var manager = MissionManager.Live;
            if (manager == null || manager.active_SecretMissions.Count == 0) return;
            var secret = manager.active_SecretMissions[0];
            var listener = MissionsReportListener.Instance;
            for (int i = 0; i < MaxReports && manager.TrackerOf(secret) != null; i++) listener.ReceiveReportOnMission(secret.mission);
        }
    }
}

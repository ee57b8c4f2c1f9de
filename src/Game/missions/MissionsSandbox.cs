/*
 * Prepares the saved and live mission state, then leaves the screen itself to MissionScene, so the
 * order in Build matters: unlock first, manager second, completed mission third, screen last.
 */
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Scenes;

/// <summary>The missions screen on a save with missions unlocked and one mission done, to look at its rows.</summary>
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
        var manager = MissionManager.Live ?? new GameObject(nameof(MissionManager)).AddComponent<MissionManager>();
        // Done before the scene is built, so the screen starts from a mission that is already
        // complete; with no active secret mission the step is skipped.
        if (manager.IsAlive() && manager.active_SecretMissions.Count > 0)
        {
            var done = manager.TrackerOf(manager.active_SecretMissions[0]);
            if (done != null) manager.MissionCompleted(done);
        }
        new MissionScene().Build(scene);
    }
}

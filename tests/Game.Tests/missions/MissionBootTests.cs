/*
 * Boots the game headless twice on one preferences directory, each time with a new runtime. The
 * first boot finds no stage-up count and must create no mission manager and no timer keys. The
 * count is saved before that run ends, so the second boot reads it back and must start the
 * manager, which then has to survive a scene load.
 */
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Game.Scenes;

namespace RagBrawl.Game.Tests.missions;

public sealed class MissionBootTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "rb-missions-boot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        PlayerPrefs.Close();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static void Boot(Runtime rt)
    {
        Assert.Null(GameLauncher.Launch(rt, new LaunchOptions { Headless = true }));
        rt.StepFrames(10);
    }

    [Fact]
    public void Boot_starts_missions_only_once_unlocked_and_the_manager_outlives_scene_loads()
    {
        PlayerPrefs.Open(dir);
        using (var rt = new Runtime(1))
        {
            Boot(rt);
            Assert.Null(MissionManager.Live);
            Assert.False(PlayerPrefs.HasKey("timerStarted"));
            Assert.False(PlayerPrefs.HasKey("DailyMissionTime"));
            // Saved after the checks above, so it takes effect in the second run.
            PlayerPrefs.SetInt(GameData.BAR_SESSION, 4);
        }
        PlayerPrefs.Close();

        PlayerPrefs.Open(dir);
        using (var rt = new Runtime(2))
        {
            Boot(rt);
            var manager = MissionManager.Live;
            Assert.NotNull(manager);
            Assert.Equal(7, manager!.Trackers.Count);
            Assert.Equal(1, PlayerPrefs.GetInt("timerStarted"));
            rt.Scenes.LoadScene(SceneCatalog.FirstLevel);
            rt.StepFrames(3);
            // Same reference and still seven trackers: a manager rebuilt by the new scene would
            // fail here.
            Assert.Same(manager, MissionManager.Live);
            Assert.Equal(7, manager.Trackers.Count);
        }
    }
}

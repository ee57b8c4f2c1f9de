/*
 * Starts the game twice on one preferences folder, loading the first level each time, then opens
 * the folder again to read the save. Each run opens PlayerPrefs before its Runtime and closes it
 * after the Runtime is disposed, so the saved data is what carries over while the manager
 * instances must start out null.
 */
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Game.Scenes;

namespace RagBrawl.Game.Tests.core;

public sealed class BootSceneTests : IDisposable
{
    /// <summary>
    /// A fresh name per test instance keeps runs from seeing each other's saves.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "rb-boot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        PlayerPrefs.Close();
        // Runs after PlayerPrefs.Close, as open files can block the delete. A folder that still
        // can't be removed doesn't fail the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Two_starts_in_a_row_keep_the_starting_items_and_the_managers_survive_a_load()
    {
        for (int run = 0; run < 2; run++)
        {
            PlayerPrefs.Open(dir);
            using (var rt = new Runtime(run + 1))
            {
                // a new runtime starts with no managers: the last run's left with its runtime
                Assert.Null(GlobalData.instance);
                Assert.Null(GameData.instance);
                Assert.Null(TimeTracker.instance);
                Assert.Null(SoundManager.instance);
                Assert.Null(SaveData.InstanceOrNull);
                // A null result is the expected outcome of a launch here.
                Assert.Null(GameLauncher.Launch(rt, new LaunchOptions { Headless = true }));
                rt.StepFrames(10);
                Assert.NotNull(GlobalData.instance);
                Assert.NotNull(GameData.instance);
                var catalogue = GlobalData.instance;
                rt.Scenes.LoadScene(SceneCatalog.FirstLevel);
                rt.StepFrames(2);
                Assert.Same(catalogue, GlobalData.instance);
                Assert.False(catalogue!.IsDestroyed);
            }
            PlayerPrefs.Close();
        }
        PlayerPrefs.Open(dir);
        using var check = new Runtime(3);
        // No launch in this runtime, so the items must come from what the two runs saved.
        var save = BrixUtility.Singleton<SaveData>.Instance;
        Assert.True(save.HasPurchasedItem(3));
        Assert.True(save.HasPurchasedItem(1033));
        Assert.Equal(10, save.GetUnlockedCountOnType(Item.solidSkin));
    }
}

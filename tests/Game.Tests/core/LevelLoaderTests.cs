using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Game.Scenes;

namespace RagBrawl.Game.Tests.core;

/// <summary>The boot flow for real: scene 0 with its managers, the cover and the first match.</summary>
public sealed class LevelLoaderTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "rb-loader-" + Guid.NewGuid().ToString("N"));
    private readonly Runtime rt;

    public LevelLoaderTests()
    {
        PlayerPrefs.Open(dir);
        rt = new Runtime(4);
        Assert.Null(GameLauncher.Launch(rt, new LaunchOptions { Headless = true }));
    }

    public void Dispose()
    {
        rt.Dispose();
        PlayerPrefs.Close();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static LevelLoader Loader => LevelLoader.instance!;

    [Fact]
    public void The_first_match_waits_behind_the_cover_until_it_has_closed()
    {
        rt.StepFrames(1);
        Assert.Equal(SceneCatalog.BootScene, SceneManager.ActiveSceneBuildIndex);
        var cover = Loader.effectAnim!;
        Assert.Equal(CircleCover.CircleIn, cover.State);
        // the load reaches 0.9 in a few frames, yet the scene stays out while the cover still closes
        rt.StepFrames(SceneRegistry.LoadFrames + 3);
        Assert.NotNull(Loader.operation);
        Assert.True(Loader.operation!.Progress >= 0.9f);
        Assert.True(cover.Playing);
        Assert.Equal(SceneCatalog.BootScene, SceneManager.ActiveSceneBuildIndex);

        StepUntil(() => SceneManager.ActiveSceneBuildIndex != SceneCatalog.BootScene, 120);
        Assert.Equal(SceneCatalog.FirstLevel, SceneManager.ActiveSceneBuildIndex);
        Assert.Equal(CircleCover.CircleOut, cover.State);
        Assert.Null(Loader.operation);
        StepUntil(() => !cover.Playing, 120);
        Assert.Equal(0f, cover.Cover);
        Assert.Equal(1, PlayerPrefs.GetInt(PanelLoader.PREVIOUS_LEVEL));
        Assert.Equal("Hospital", GameData.instance!.levelName);
    }

    private void StepUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !done(); i++) rt.StepFrames(1);
        Assert.True(done(), "gave up waiting");
    }
}

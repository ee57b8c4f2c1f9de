using RagBrawl.Engine;
using RagBrawl.Engine.Audio;
using RagBrawl.Engine.Rendering;
using RagBrawl.Engine.Storage;
using RagBrawl.Game.Scenes;

namespace RagBrawl.Game.Tests.services;

/// <summary>A whole round as the game plays it, listened to through the play log (there is no device headless).</summary>
public sealed class RoundSoundTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "rb-sound-" + Guid.NewGuid().ToString("N"));

    public RoundSoundTests() => PlayerPrefs.Open(dir);

    public void Dispose()
    {
        PlayerPrefs.Close();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>Clip names played until the bot has finished one round, counted per clip family ("Punch3" counts as "Punch").</summary>
    private static Dictionary<string, int> PlayOneRound(Runtime rt, LaunchOptions options)
    {
        options.Headless = true;
        options.Autoplay = true;
        options.Rounds = 1;
        Assert.Null(GameLauncher.Launch(rt, options));
        var heard = new Dictionary<string, int>();
        var audio = AudioSystem.For(rt);
        for (int frame = 0; frame < 60 * 200 && GameLauncher.Autoplay?.Finished != true; frame++)
        {
            rt.StepFrames(1);
            foreach (var played in audio.Played)
            {
                var family = played.Clip.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9');
                heard[family] = heard.GetValueOrDefault(family) + 1;
            }
            audio.ClearLog();
        }
        Assert.True(GameLauncher.Autoplay!.Finished, "the bot did not finish its round");
        Assert.Equal(0, rt.ExceptionCount);
        return heard;
    }

    [Theory]
    [InlineData(null)]                    // from scene 0 through the loader, as the game starts
    [InlineData(SceneCatalog.FirstLevel)] // a level started on its own from the command line
    public void A_round_sounds_its_bell_punches_throws_and_falls(int? level)
    {
        using var rt = new Runtime(3);
        var heard = PlayOneRound(rt, new LaunchOptions { Level = level });
        Assert.Equal(1, heard.GetValueOrDefault("Ring"));
        foreach (var family in new[] { "Punch", "FallingGround", "CharacterThrow" })
            Assert.True(heard.GetValueOrDefault(family) > 0, $"no {family} in {string.Join(", ", heard)}");
        Assert.NotNull(SoundManager.instance);
        // one pair of ears at most, and in a level they ride on the player, not on the camera (from scene 0 the
        // loop may already have moved on to the leaderboard scene, which has no player)
        var listeners = GameObject.FindObjectsOfType<AudioListener>();
        Assert.True(listeners.Count <= 1, $"{listeners.Count} listeners");
        if (level != null) Assert.Equal("Player", Assert.Single(listeners).GameObject.Tag);
    }

    [Fact]
    public void The_sound_manager_lets_go_of_the_sources_of_levels_that_are_gone()
    {
        using var bed = new round.LevelBed();
        var manager = SoundManager.instance!;
        int perLevel = manager.SoundSources.Count;
        Assert.True(perLevel > 0);
        for (int i = 0; i < 3; i++)
        {
            bed.Runtime.Scenes.LoadScene(SceneCatalog.FirstLevel);
            bed.Frames(1);
        }
        Assert.Same(manager, SoundManager.instance);
        Assert.Equal(perLevel, manager.SoundSources.Count);
        Assert.All(manager.SoundSources, s => Assert.True(s.source.IsAlive()));
    }

    [Fact]
    public void The_ears_move_onto_the_revived_player()
    {
        using var bed = new round.LevelBed();
        bed.Start();
        var first = bed.Player;
        var clone = bed.Events.PlayerClone!;
        first.FallOff();
        bed.Seconds(1.3f);
        bed.Events.CanPlayerRevive(true);
        bed.Frames(1);
        var listener = AudioSystem.For(bed.Runtime).Listener;
        Assert.NotNull(listener);
        Assert.True(listener!.Transform.IsChildOf(clone.Root), $"the listener is on {listener.GameObject.Name} under {SkinDresser.RootOf(listener.Transform).Name}");
        Assert.Single(GameObject.FindObjectsOfType<AudioListener>());
    }

    [Fact]
    public void The_first_scene_brings_every_persistent_manager_and_a_level_its_bloom_settings()
    {
        using var rt = new Runtime(3);
        Assert.Null(GameLauncher.Launch(rt, new LaunchOptions { Headless = true }));
        for (int i = 0; i < 400 && SceneManager.ActiveSceneBuildIndex != SceneCatalog.FirstLevel; i++) rt.StepFrames(1);
        rt.StepFrames(2);
        // (the mission manager stays only from the run in which missions unlock)
        Component?[] managers =
        {
            GlobalData.instance, GameData.instance, LevelLoader.instance, PanelLoader.instance, LoadingPanel.instance,
            TimeTracker.instance, SoundManager.instance, AdManager.instance,
            AnalyticsInitializer.instance, AnalyticsEventManager.instance, RemoteConfigInitializer.instance, WorldTimeAPI.Instance,
        };
        foreach (var manager in managers)
        {
            Assert.True(manager.IsAlive(), $"manager {Array.IndexOf(managers, manager)} in scene {SceneManager.ActiveSceneBuildIndex}");
            Assert.Same(rt.Scenes.Persistent, manager!.GameObject.Scene);
        }
        var bloom = GameObject.FindObjectOfType<BloomEffect>(true);
        Assert.NotNull(bloom);
        // the starting weapon does not glow: the level's bloom is off, and tuned
        Assert.Equal((false, BloomQuality.High, 4f, 3f), (bloom!.active, bloom.quality, bloom.scattering, bloom.intensity));
    }
}

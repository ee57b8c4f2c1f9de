/*
 * Plays the game headless on a save store whose file or folder a DiskFaults handle keeps
 * unwritable, then checks what is held in memory, what is on disk and what was logged. Each test
 * sets its fault, opens PlayerPrefs on its own temporary folder and drives a Runtime; two of them
 * then lift the fault and check that the pending values reach the file. The log sink, PlayerPrefs
 * and the manager instances are static, so Dispose has to put them back for the next test.
 */
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Engine.Tests.Storage;
using RagBrawl.Engine.UI;
using RagBrawl.Game.Scenes;

namespace RagBrawl.Game.Tests.core;

/// <summary>The game played on a save that cannot be written: nothing stops, nothing saved is lost.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class UnwritableSaveTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "rb-unwritable-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> lines = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the sink that was in place
    /// before the swap.
    /// </summary>
    private readonly Action<LogLevel, string> sink = Log.Sink;
    private IDisposable? fault;

    public UnwritableSaveTests() => Log.Sink = (level, line) => lines.Add(line);

    public void Dispose()
    {
        // The fault is lifted first so that the folder can be deleted below. A test may have
        // disposed the same handle already, so a second Dispose must do no harm.
        fault?.Dispose();
        Log.Sink = sink;
        PlayerPrefs.Close();
        ResetManagers();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static void ResetManagers()
    {
        GlobalData.instance = null;
        GameData.instance = null;
        TimeTracker.instance = null;
        SoundManager.instance = null;
    }

    private string StorePath => Path.Combine(dir, PreferenceStore.FileName);

    /// <summary>
    /// Counts the captured lines, so a result of 1 also shows that repeated failed writes or
    /// retries did not log the message again.
    /// </summary>
    private int Said(string text) => lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>A first boot into level 1, leaving a save with progress in it.</summary>
    private void FirstBoot()
    {
        PlayerPrefs.Open(dir);
        using (var rt = new Runtime(1))
        {
            Assert.Null(GameLauncher.Launch(rt, new LaunchOptions { Headless = true, Level = SceneCatalog.FirstLevel }));
            rt.StepFrames(10);
        }
        PlayerPrefs.Close();
        ResetManagers();
    }

    [Fact]
    public void A_won_round_on_a_read_only_save_is_announced_the_run_ends_and_the_values_are_written_later()
    {
        FirstBoot();
        fault = DiskFaults.ReadOnlyFile(StorePath);
        var store = PlayerPrefs.Open(dir);
        // Read before the round is played, as the baseline for the key that the win adds.
        int keysBefore = store.GetInt(SaveData.KEY);
        Assert.NotNull(store.SaveProblem);

        bool stopped = false;
        using var rt = new Runtime(2);
        Assert.Null(GameLauncher.Launch(rt, new LaunchOptions { Headless = true, Level = SceneCatalog.FirstLevel, Autoplay = true, Rounds = 1, StopHost = () => stopped = true }));
        rt.StepFrames(3);
        var toast = GameObject.FindObjectOfType<MessageContainer>();
        Assert.NotNull(toast);
        Assert.True(toast!.IsShown);
        Assert.Equal(SaveProblemNotice.Message, toast.messageText!.Value);

        // Allows at most 12,000 steps, 200 seconds of game time, and leaves early once StopHost
        // sets the flag.
        for (int f = 0; f < 60 * 200 && !stopped; f++) rt.Step(1f / 60f);
        var bot = GameLauncher.Autoplay!;
        Assert.True(stopped, "the run did not end");
        Assert.Equal(0, rt.ExceptionCount);
        Assert.Equal(1, bot.RoundsPlayed);
        // the win went through in memory: its lucky key is there
        Assert.Equal(1, bot.Won);
        // The key count stops at 4: from 2 a win gives 3, from 4 it stays 4.
        Assert.Equal(Math.Min(keysBefore + 1, 4), store.GetInt(SaveData.KEY));
        Assert.True(store.PendingCount > 0);
        Assert.Equal(1, Said("cannot be saved"));

        // writable again: the notice's next retry writes everything
        fault.Dispose();
        // One retry interval in frames, plus two so that rounding cannot leave the retry just
        // outside the run.
        rt.StepFrames((int)(SaveProblemNotice.RetrySeconds * 60) + 2);
        Assert.Equal(0, store.PendingCount);
        Assert.Null(store.SaveProblem);
        int keys = store.GetInt(SaveData.KEY);
        PlayerPrefs.Close();
        // A second store reads the file afresh, so a match shows that the key reached the disk and
        // not only memory.
        using var reopened = PreferenceStore.OpenIn(dir);
        Assert.Equal(keys, reopened.GetInt(SaveData.KEY));
        Assert.Equal(1, Said("cannot be saved"));
    }

    [Fact]
    public void An_empty_read_only_data_folder_plays_unsaved()
    {
        fault = DiskFaults.ReadOnlyFolder(dir);
        PlayerPrefs.Open(dir);
        using var rt = new Runtime(3);
        Assert.Null(GameLauncher.Launch(rt, new LaunchOptions { Headless = true }));
        rt.StepFrames(240);
        Assert.Equal(0, rt.ExceptionCount);
        Assert.NotNull(GameData.instance);
        Assert.Equal(26, PlayerPrefs.GetInt(GameData.DATA_VERSION));
        Assert.Equal(1, Said("cannot be saved"));
        Assert.Equal(0, Said("kept them as"));
        Assert.Empty(Directory.GetFileSystemEntries(dir));
    }

    [Fact]
    public void A_migration_that_cannot_be_written_lands_whole_with_its_version_mark_once_it_can()
    {
        Directory.CreateDirectory(dir);
        // The block closes this store before the fault is set, so the old save is complete on
        // disk: version 25, stage 2, bar session 3.
        using (var old = PreferenceStore.OpenIn(dir))
        {
            old.SetInt(GameData.DATA_VERSION, 25);
            old.SetInt(GameData.PLAYER_STAGE, 2);
            old.SetInt(GameData.BAR_SESSION, 3);
        }
        fault = DiskFaults.ReadOnlyFile(StorePath);
        PlayerPrefs.Open(dir);
        using (var rt = new Runtime(4))
        {
            new GameObject("GameData").AddComponent<GameData>();
            Assert.Equal(5, PlayerPrefs.GetInt(GameData.PLAYER_STAGE));
            // the file still holds the old save, not a part of the migration
            using (var onDisk = PreferenceStore.OpenIn(dir))
            {
                Assert.Equal(2, onDisk.GetInt(GameData.PLAYER_STAGE));
                Assert.Equal(25, onDisk.GetInt(GameData.DATA_VERSION));
                Assert.False(onDisk.HasKey(GameData.DATA_MIGRATED));
            }
            fault.Dispose();
            Assert.True(PlayerPrefs.Store.RetrySaving());
        }
        PlayerPrefs.Close();
        ResetManagers();
        PlayerPrefs.Open(dir);
        // This boot starts from a save already marked 26, and the stage still reads the 5 that the
        // first migration made of 2.
        using var again = new Runtime(5);
        new GameObject("GameData").AddComponent<GameData>();
        Assert.Equal(5, PlayerPrefs.GetInt(GameData.PLAYER_STAGE));
        Assert.Equal(1, PlayerPrefs.GetInt(GameData.BAR_SESSION));
        Assert.Equal(26, PlayerPrefs.GetInt(GameData.DATA_VERSION));
    }
}

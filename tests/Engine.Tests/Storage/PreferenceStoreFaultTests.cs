/*
 * Puts a PreferenceStore through real disk faults and damaged files, then reopens it to see what
 * reached the disk. A typical test writes a save, sets up a fault through DiskFaults, opens the
 * store, changes values in memory, lifts the fault and calls RetrySaving. Log.Sink is shared by
 * the whole process, so the constructor swaps in a collector and Dispose puts the old sink back.
 * Faults are registered with Fault so that cleanup undoes them even when an assertion fails.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using RagBrawl.Engine.Storage;

namespace RagBrawl.Engine.Tests.Storage;

/// <summary>
/// The save under real faults: whatever the disk does, no call throws, play goes on with the values in memory,
/// the problem is logged once, nothing on disk is moved or replaced unless it is really not a store, and the
/// values reach the file once it can be written again.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PreferenceStoreFaultTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "rb-fault-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> lines = new();
    /// <summary>
    /// Read in a field initializer, which runs before the constructor body replaces the sink, so
    /// this holds the previous one.
    /// </summary>
    private readonly Action<LogLevel, string> sink = Log.Sink;
    private readonly List<IDisposable> faults = new();

    public PreferenceStoreFaultTests()
    {
        Log.Sink = (level, line) => { lock (lines) lines.Add(line); };
    }

    public void Dispose()
    {
        Log.Sink = sink;
        // Faults are undone newest first and before the folder is deleted, since a read-only or
        // mounted folder cannot be removed.
        for (int i = faults.Count - 1; i >= 0; i--) faults[i].Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private string StorePath => Path.Combine(dir, PreferenceStore.FileName);

    /// <summary>
    /// Registers a fault for cleanup and hands it back so a test can lift it early; the second
    /// Dispose is harmless because the undo action runs once.
    /// </summary>
    private T Fault<T>(T fault) where T : IDisposable
    {
        faults.Add(fault);
        return fault;
    }

    private int Said(string text)
    {
        lock (lines) return lines.Count(l => l.Contains(text, StringComparison.Ordinal));
    }

    private void WriteSave(int keys = 20)
    {
        using var s = PreferenceStore.OpenIn(dir);
        for (int i = 0; i < keys; i++) s.SetInt("K" + i, i * 10);
        s.SetString("NAME", "玩家");
    }

    private static void AssertSave(PreferenceStore s, int keys = 20)
    {
        // The default of -1 tells a missing key from K0, whose stored value is 0.
        for (int i = 0; i < keys; i++) Assert.Equal(i * 10, s.GetInt("K" + i, -1));
        Assert.Equal("玩家", s.GetString("NAME"));
    }

    private string[] Aside() => Directory.GetFiles(dir, PreferenceStore.FileName + ".broken-*");

    [Fact]
    public void A_read_only_save_is_played_from_memory_said_once_and_written_when_writable_again()
    {
        WriteSave();
        var before = File.ReadAllBytes(StorePath);
        var readOnly = Fault(DiskFaults.ReadOnlyFile(StorePath));

        using (var s = PreferenceStore.OpenIn(dir))
        {
            AssertSave(s);
            Assert.NotNull(s.SaveProblem);
            s.SetInt("K1", 111);
            s.SetFloat("VOL", 0.5f);
            s.DeleteKey("K2");
            // Fifty writes to one key while saving fails: the last value, 49, must survive, and
            // the log must still hold a single complaint.
            for (int i = 0; i < 50; i++) s.SetInt("ROUND", i);
            Assert.False(s.RetrySaving());
            Assert.False(s.RetrySaving());
            Assert.Equal(111, s.GetInt("K1"));
            Assert.False(s.HasKey("K2"));
            Assert.Equal(1, Said("cannot be saved"));
            // The file must stay byte for byte the same while the changes live in memory.
            Assert.Equal(before, File.ReadAllBytes(StorePath));

            readOnly.Dispose();
            Assert.True(s.RetrySaving());
            Assert.Null(s.SaveProblem);
            Assert.Equal(0, s.PendingCount);
            Assert.Equal(1, Said("again"));
            s.SetInt("K3", 333); // straight to the file again
        }
        using var again = PreferenceStore.OpenIn(dir);
        Assert.Null(again.SaveProblem);
        Assert.Equal(111, again.GetInt("K1"));
        Assert.Equal(0.5f, again.GetFloat("VOL"));
        Assert.False(again.HasKey("K2"));
        Assert.Equal(49, again.GetInt("ROUND"));
        Assert.Equal(333, again.GetInt("K3"));
        Assert.Equal(1, Said("cannot be saved"));
    }

    [Fact]
    public void An_empty_read_only_folder_starts_unsaved_without_inventing_or_moving_files()
    {
        var readOnly = Fault(DiskFaults.ReadOnlyFolder(dir));
        using (var s = PreferenceStore.OpenIn(dir))
        {
            Assert.Null(s.MovedAsidePath);
            Assert.NotNull(s.SaveProblem);
            s.SetInt("COINS", 40);
            Assert.Equal(40, s.GetInt("COINS"));
            Assert.False(s.RetrySaving());
            // No database, journal or renamed file may appear in the folder while it is read-only.
            Assert.Empty(Directory.GetFileSystemEntries(dir));

            readOnly.Dispose();
            Assert.True(s.RetrySaving());
        }
        lock (lines)
        {
            Assert.Single(lines, l => l.Contains("cannot be saved", StringComparison.Ordinal));
            Assert.DoesNotContain(lines, l => l.Contains("kept them", StringComparison.Ordinal));
        }
        Assert.Empty(Aside());
        using var again = PreferenceStore.OpenIn(dir);
        Assert.Equal(40, again.GetInt("COINS"));
    }

    [Fact]
    public void A_save_in_a_read_only_folder_is_read_and_played_from_memory()
    {
        WriteSave();
        var readOnly = Fault(DiskFaults.ReadOnlyFolder(dir));
        using (var s = PreferenceStore.OpenIn(dir))
        {
            Assert.Null(s.MovedAsidePath);
            Assert.NotNull(s.SaveProblem);
            AssertSave(s);
            s.SetInt("K4", 44);
            Assert.False(s.RetrySaving());
            readOnly.Dispose();
            Assert.True(s.RetrySaving());
        }
        Assert.Empty(Aside());
        using var again = PreferenceStore.OpenIn(dir);
        Assert.Equal(44, again.GetInt("K4"));
        // K5 was not touched during the fault, so it still has its first value, 5 * 10.
        Assert.Equal(50, again.GetInt("K5"));
    }

    [Fact]
    public void A_full_disk_at_boot_neither_moves_nor_empties_the_save()
    {
        if (!DiskFaults.CanMount) return; // a full disk needs a small mount, which needs root
        // The mount comes before WriteSave because mounting over the folder would hide a save
        // already in it.
        Fault(DiskFaults.SmallDisk(dir, 512));
        WriteSave();
        var before = File.ReadAllBytes(StorePath);
        var filler = DiskFaults.Fill(dir);

        using (var s = PreferenceStore.OpenIn(dir))
        {
            Assert.Null(s.MovedAsidePath);
            AssertSave(s);
            s.SetInt("K0", 5);
            // The filler has taken the free space, so this large value has no room and the retry
            // below must fail.
            s.SetString("BIG", new string('x', 4000));
            Assert.False(s.RetrySaving());
            Assert.NotNull(s.SaveProblem);
        }
        Assert.Empty(Aside());
        Assert.Equal(before, File.ReadAllBytes(StorePath));

        // the next boot, with space again, finds the save as it was
        File.Delete(filler);
        using var again = PreferenceStore.OpenIn(dir);
        Assert.Null(again.SaveProblem);
        AssertSave(again);
        Assert.Empty(Aside());
    }

    [Fact]
    public void A_disk_that_fills_during_play_beside_a_live_journal_keeps_every_value()
    {
        if (!DiskFaults.CanMount) return;
        Fault(DiskFaults.SmallDisk(dir, 2048));
        var big = new string('x', 1000);
        string filler;
        using (var s = PreferenceStore.OpenIn(dir))
        {
            s.SetInt("COINS", 1);
            // The -wal file is SQLite's write-ahead log; its presence shows that the disk fills up
            // with the journal already in use.
            Assert.True(File.Exists(StorePath + "-wal"));
            filler = DiskFaults.Fill(dir);
            // About 100 KB of text, which has no room while the filler exists but fits easily in
            // 2048 KB once it is deleted.
            for (int i = 0; i < 100; i++) s.SetString("ROW" + i, big + i);
            s.SetInt("COINS", 2);
            Assert.NotNull(s.SaveProblem);
            Assert.Equal(2, s.GetInt("COINS"));
            Assert.False(s.RetrySaving());

            File.Delete(filler);
            Assert.True(s.RetrySaving(), string.Join("\n", lines));
        }
        Assert.Equal(1, Said("cannot be saved"));
        using var again = PreferenceStore.OpenIn(dir);
        Assert.Equal(2, again.GetInt("COINS"));
        for (int i = 0; i < 100; i++) Assert.Equal(big + i, again.GetString("ROW" + i));
    }

    // what lies where the save should be -> whether it is moved aside for a fresh store
    [Theory]
    [InlineData("garbage", true)]
    [InlineData("truncated", true)]
    [InlineData("foreign table", true)]
    [InlineData("empty file", false)]
    public void Only_a_file_that_is_not_a_sound_store_is_moved_aside(string content, bool movedAside)
    {
        Directory.CreateDirectory(dir);
        switch (content)
        {
            case "garbage":
                // Repeatable bytes that wrap at 256: 0, 37, 74 and so on, with i = 7 giving 259,
                // stored as 3.
                File.WriteAllBytes(StorePath, Enumerable.Range(0, 5000).Select(i => (byte)(i * 37)).ToArray());
                break;
            case "truncated":
                WriteSave(400);
                // Pooled connections can hold the file open after the store is disposed, so they
                // are closed before it is read and cut.
                SqliteConnection.ClearAllPools();
                var bytes = File.ReadAllBytes(StorePath);
                Assert.True(bytes.Length > 8192);
                // Keeps the first half plus 100 bytes, so a 12288-byte file ends at 6244: the
                // header is intact but later pages are missing.
                File.WriteAllBytes(StorePath, bytes[..(bytes.Length / 2 + 100)]);
                break;
            case "foreign table":
                // Pooling is off so that disposing the connection really closes the file before
                // the store opens it.
                using (var c = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    // A valid SQLite database whose prefs table has other columns: being readable
                    // by SQLite is not enough to be accepted as a store.
                    cmd.CommandText = "CREATE TABLE prefs (name TEXT, score INTEGER); INSERT INTO prefs VALUES ('x', 1);";
                    cmd.ExecuteNonQuery();
                }
                break;
            case "empty file":
                File.WriteAllBytes(StorePath, Array.Empty<byte>());
                break;
        }
        // Drops what was logged while preparing the file, so the count below covers the store's
        // opening and use alone.
        lines.Clear();
        using (var s = PreferenceStore.OpenIn(dir))
        {
            Assert.Equal(movedAside, s.MovedAsidePath != null);
            Assert.Null(s.SaveProblem);
            s.SetInt("FRESH", 1);
        }
        Assert.Equal(movedAside ? 1 : 0, Aside().Length);
        Assert.Equal(movedAside ? 1 : 0, Said("kept them as"));
        using var again = PreferenceStore.OpenIn(dir);
        Assert.Equal(1, again.GetInt("FRESH"));
    }

    [Fact]
    public void A_batch_reaches_the_file_whole_or_not_at_all()
    {
        using (var s = PreferenceStore.OpenIn(dir))
        {
            using (s.BeginBatch())
            {
                s.SetInt("A", 1);
                s.SetInt("B", 2);
                Assert.Equal(2, s.PendingCount);
            }
            Assert.Equal(0, s.PendingCount);
        }
        using (var s = PreferenceStore.OpenIn(dir))
        {
            Assert.Equal(1, s.GetInt("A"));
            Assert.Equal(2, s.GetInt("B"));
        }

        // killed inside a batch: neither write is there
        using var child = StartWriter("HALF", "7", "--batch");
        // Waiting for this line ensures that the child has got as far as reporting its writes
        // before it is killed.
        Assert.Equal("written", child.StandardOutput.ReadLine());
        child.Kill();
        child.WaitForExit();
        using var after = PreferenceStore.OpenIn(dir);
        Assert.False(after.HasKey("HALF"));
        Assert.False(after.HasKey("HALF_2"));
        // The batch committed earlier must survive the killed one.
        Assert.Equal(1, after.GetInt("A"));
    }

    private Process StartWriter(params string[] args)
    {
        // The writer is built by a project reference into its own output: .../tests/StoreWriter/bin/<config>/<tfm>/.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = here.Name, config = here.Parent!.Name;
        // From the framework folder the parents are config, bin, the test project and then tests,
        // so four steps up reach the shared root.
        var testsDir = here.Parent.Parent!.Parent!.Parent!.FullName;
        var writer = Path.Combine(testsDir, "StoreWriter", "bin", config, tfm, "RagBrawl.StoreWriter.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(writer);
        // The folder goes first, so the child writes to the same store that the test reopens.
        start.ArgumentList.Add(dir);
        foreach (var a in args) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }
}

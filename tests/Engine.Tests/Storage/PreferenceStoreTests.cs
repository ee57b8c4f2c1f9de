/*
 * Covers the ordinary life of a PreferenceStore: typed values, recovery from a corrupt file, and
 * durability when the writing process dies. Each test works in a temporary folder of its own,
 * because xUnit builds a new instance of the class for each test. Results are checked by opening a
 * store afresh on the same folder, so they come from the file rather than from memory.
 */
using System.Diagnostics;
using RagBrawl.Engine.Storage;

namespace RagBrawl.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "rb-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Typed_values_round_trip_through_a_new_store_and_wrong_type_reads_default()
    {
        using (var s = PreferenceStore.OpenIn(dir))
        {
            s.SetInt("COINS", 120);
            s.SetFloat("VOL", 0.25f);
            s.SetString("NAME", "玩家 one");
            s.SetInt("GONE", 1);
            s.DeleteKey("GONE");
        }
        using var again = PreferenceStore.OpenIn(dir);
        Assert.Equal(120, again.GetInt("COINS"));
        Assert.Equal(0.25f, again.GetFloat("VOL"));
        Assert.Equal("玩家 one", again.GetString("NAME"));
        Assert.False(again.HasKey("GONE"));
        Assert.Equal(5, again.GetInt("ABSENT", 5));
        // a key stored as another type never throws: the caller's default comes back
        Assert.Equal(-1, again.GetInt("NAME", -1));
        // COINS holds the integer 120, yet reading it as a float gives the default 3 and not 120:
        // there is no conversion between numeric types.
        Assert.Equal(3f, again.GetFloat("COINS", 3f));
        Assert.Equal("x", again.GetString("VOL", "x"));
    }

    [Fact]
    public void A_corrupt_store_is_moved_aside_and_a_fresh_one_works()
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, PreferenceStore.FileName);
        File.WriteAllText(path, "this is not a database, just bytes that used to be a save");
        var lines = new List<string>();
        var sink = Log.Sink;
        Log.Sink = (level, line) => lines.Add(line);
        try
        {
            // Scoped to the try block, so the store is disposed before the sink is restored and
            // anything it logs on closing is still counted.
            using var s = PreferenceStore.OpenIn(dir);
            Assert.NotNull(s.MovedAsidePath);
            Assert.True(File.Exists(s.MovedAsidePath));
            Assert.StartsWith("this is not", File.ReadAllText(s.MovedAsidePath!));
            s.SetInt("K", 4);
            Assert.Equal(4, s.GetInt("K"));
        }
        finally { Log.Sink = sink; }
        Assert.Single(lines);
        using var reopened = PreferenceStore.OpenIn(dir);
        Assert.Null(reopened.MovedAsidePath);
        Assert.Equal(4, reopened.GetInt("K"));
    }

    [Fact]
    public void A_write_survives_the_writer_being_killed()
    {
        // The writer is built by a project reference into its own output: .../tests/StoreWriter/bin/<config>/<tfm>/.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = here.Name, config = here.Parent!.Name;
        var testsDir = here.Parent.Parent!.Parent!.Parent!.FullName;
        var writer = Path.Combine(testsDir, "StoreWriter", "bin", config, tfm, "RagBrawl.StoreWriter.dll");
        // Fails with the path when the writer has not been built, instead of leaving the cause to
        // a null line from the child.
        Assert.True(File.Exists(writer), "store writer not found at " + writer);

        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(dir);
        start.ArgumentList.Add("LUCKY_KEYS");
        start.ArgumentList.Add("3");
        using var child = Process.Start(start)!;
        // Blocks until the child reports its write; a child that exits without output gives null,
        // and the next assertion fails.
        var line = child.StandardOutput.ReadLine();
        Assert.Equal("written", line);
        child.Kill(); // SIGKILL on Linux: no clean shutdown, no flush
        child.WaitForExit();

        using var store = PreferenceStore.OpenIn(dir);
        // The files left by a killed process must not be taken for a broken store.
        Assert.Null(store.MovedAsidePath);
        Assert.Equal(3, store.GetInt("LUCKY_KEYS"));
    }
}

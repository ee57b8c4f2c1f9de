/*
 * Checks that a PreferenceStore transaction is all or nothing, both in memory and on file. The
 * tests write through one store and open further stores on the same directory to see what has
 * reached the file. xUnit builds a new instance for each test, so a test gets its own directory,
 * and Dispose deletes it afterwards.
 */
using RagBrawl.Engine.Storage;

namespace RagBrawl.Engine.Tests.Storage;

public sealed class PreferenceTransactionTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "rb-store-tx-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a test that never created the directory
        // also ends quietly.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Writes_of_a_transaction_reach_the_file_together_and_only_at_its_end()
    {
        using var s = PreferenceStore.OpenIn(dir);
        s.SetInt("COINS", 100);
        s.Transaction(() =>
        {
            s.SetInt("COINS", 40);
            // another reader of the file (a restart now) still sees the old balance and no item
            using (var reader = PreferenceStore.OpenIn(dir))
            {
                Assert.Equal(100, reader.GetInt("COINS"));
                Assert.False(reader.HasKey("ITEM"));
            }
            s.SetInt("ITEM", 1);
        });
        using var after = PreferenceStore.OpenIn(dir);
        Assert.Equal(40, after.GetInt("COINS"));
        Assert.Equal(1, after.GetInt("ITEM"));
    }

    [Fact]
    public void A_transaction_that_throws_puts_back_every_value_it_changed_in_memory_and_on_file()
    {
        using (var s = PreferenceStore.OpenIn(dir))
        {
            s.SetInt("COINS", 100);
            s.SetString("NAME", "old");
            s.SetInt("GONE", 5);
            Assert.Throws<InvalidOperationException>(() => s.Transaction(() =>
            {
                s.SetInt("COINS", 40);
                // The second write to the same key matters: undo must go back to 100, the value
                // before the transaction, and not to 40.
                s.SetInt("COINS", 10);
                s.SetString("NAME", "new");
                s.DeleteKey("GONE");
                s.SetInt("ITEM", 1);
                throw new InvalidOperationException("killed half-way");
            }));
            Assert.Equal(100, s.GetInt("COINS"));
            Assert.Equal("old", s.GetString("NAME"));
            Assert.Equal(5, s.GetInt("GONE"));
            Assert.False(s.HasKey("ITEM"));
            // Nothing of the failed transaction may stay queued, or a later write could still
            // carry it to the file.
            Assert.Equal(0, s.PendingCount);
        }
        using var again = PreferenceStore.OpenIn(dir);
        Assert.Equal(100, again.GetInt("COINS"));
        Assert.Equal("old", again.GetString("NAME"));
        Assert.Equal(5, again.GetInt("GONE"));
        Assert.False(again.HasKey("ITEM"));
    }

    [Fact]
    public void An_inner_failure_caught_inside_keeps_the_outer_writes_and_an_outer_failure_undoes_both()
    {
        using var s = PreferenceStore.OpenIn(dir);
        s.Transaction(() =>
        {
            s.SetInt("A", 1);
            try { s.Transaction(() => { s.SetInt("B", 2); throw new InvalidOperationException(); }); }
            catch (InvalidOperationException) { }
        });
        Assert.Equal(1, s.GetInt("A"));
        Assert.False(s.HasKey("B"));

        // Here the inner transaction succeeds, yet C must vanish with the outer one, so an inner
        // end is not final.
        Assert.Throws<InvalidOperationException>(() => s.Transaction(() =>
        {
            s.Transaction(() => s.SetInt("C", 3));
            s.SetInt("A", 9);
            throw new InvalidOperationException();
        }));
        Assert.Equal(1, s.GetInt("A"));
        Assert.False(s.HasKey("C"));
        // DeleteAll inside a transaction is expected to throw, and A must survive the attempt.
        Assert.Throws<InvalidOperationException>(() => s.Transaction(s.DeleteAll));
        Assert.Equal(1, s.GetInt("A"));
    }
}

using Microsoft.Data.Sqlite;

namespace RagBrawl.Engine.Storage;

public enum PreferenceType : long { Int = 1, Float = 2, String = 3 }

/// <summary>The saved progress exists but cannot be read at all; playing on would hide it from the player.</summary>
public sealed class PreferenceStoreUnavailableException(string message, Exception inner) : IOException(message, inner);

/// <summary>
/// The persistent key-value store: one SQLite table, WAL journal, every write committed at once, reads
/// served from a write-through cache. Only a file that is not a sound database is moved aside (and a fresh
/// store made); a store that cannot be written (read-only, full disk, I/O error) keeps the values in memory,
/// says so once, and writes them when <see cref="RetrySaving"/> finds the way clear again.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "prefs.db";

    private readonly Dictionary<string, (PreferenceType type, object value)> cache = new(StringComparer.Ordinal);
    // keys whose value in memory has not reached the file yet (a deleted key is pending until its row is gone)
    private readonly HashSet<string> pending = new(StringComparer.Ordinal);
    private bool pendingClear;
    private int batchDepth;
    // the values keys had before the open transaction first changed them; null outside one
    private Dictionary<string, (PreferenceType type, object value)?>? undo;
    private bool reconnect;
    // a file we could neither read nor move aside is never written over: values stay in memory for good
    private bool detached;
    private SqliteConnection? connection;
    private SqliteCommand? upsert;
    private SqliteParameter upsertKey = null!, upsertType = null!, upsertValue = null!;
    private SqliteCommand? delete;
    private SqliteParameter deleteKey = null!;

    public string Path { get; }

    /// <summary>Where a store that could not be opened was moved, when that happened at open.</summary>
    public string? MovedAsidePath { get; }

    /// <summary>Why values are not reaching the file, or null while every write does.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>How many times saving has stopped so far (each stop is reported once).</summary>
    public int SaveProblemCount { get; private set; }

    /// <summary>Values held in memory only, waiting for the file.</summary>
    public int PendingCount => pending.Count + (pendingClear ? 1 : 0);

    public PreferenceStore(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        try
        {
            connection = OpenWritable();
            LoadFrom(connection);
            if (IsReadOnly(connection)) Fail("the save file is read-only", reopen: true);
        }
        catch (Exception e) when (IsCorrupt(e))
        {
            // the connection may be open on the file (a failed check): it must let go before the file moves
            DropConnection();
            cache.Clear();
            MovedAsidePath = MoveAside(e.Message);
            if (MovedAsidePath == null) return;
            try { connection = OpenWritable(); }
            catch (Exception again) when (IsStorageFault(again) || IsCorrupt(again)) { Fail(again.Message, reopen: true); }
        }
        catch (Exception e) when (IsStorageFault(e))
        {
            // A save we cannot write is still read, so play goes on from it; nothing on disk is touched.
            DropConnection();
            cache.Clear();
            LoadReadOnly(e);
            Fail(e.Message, reopen: true);
        }
    }

    /// <summary>The store in the data folder of <paramref name="dataDirectory"/> (or the default one).</summary>
    public static PreferenceStore OpenIn(string dataDirectory) => new(System.IO.Path.Combine(dataDirectory, FileName));

    /// <summary>
    /// The user's data folder for an application: the folder named by <paramref name="overrideVariable"/> when
    /// that is set, else XDG_DATA_HOME/<paramref name="folderName"/>, else ~/.local/share/<paramref name="folderName"/>
    /// (%APPDATA%\<paramref name="folderName"/> on Windows).
    /// </summary>
    public static string DefaultDataDirectory(string folderName, string? overrideVariable = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folderName);
        var env = overrideVariable != null ? Environment.GetEnvironmentVariable(overrideVariable) : null;
        if (!string.IsNullOrWhiteSpace(env)) return env;
        if (OperatingSystem.IsWindows())
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), folderName);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg)) return System.IO.Path.Combine(xdg, folderName);
        return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", folderName);
    }

    // ---- classifying failures ----

    private static int PrimaryCode(SqliteException e) => e.SqliteErrorCode & 0xFF;

    /// <summary>The file is not a sound store of ours: not a database, malformed, or someone else's tables.</summary>
    internal static bool IsCorrupt(Exception e) => e switch
    {
        InvalidDataException => true,
        SqliteException s => PrimaryCode(s) is SQLitePCL.raw.SQLITE_CORRUPT or SQLitePCL.raw.SQLITE_NOTADB
            or SQLitePCL.raw.SQLITE_ERROR or SQLitePCL.raw.SQLITE_FORMAT or SQLitePCL.raw.SQLITE_MISMATCH,
        _ => false,
    };

    /// <summary>The file may be sound but cannot be used now: permissions, a full disk, I/O errors, locks.</summary>
    internal static bool IsStorageFault(Exception e) => e switch
    {
        SqliteException s => !IsCorrupt(s),
        IOException or UnauthorizedAccessException => true,
        _ => false,
    };

    // ---- opening ----

    private SqliteConnection Connect(SqliteOpenMode mode, bool immutable = false)
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = Path, Pooling = false, Mode = mode };
        if (immutable) builder.DataSource = new Uri(Path).AbsoluteUri + "?immutable=1";
        var c = new SqliteConnection(builder.ToString());
        try
        {
            c.Open();
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    private SqliteConnection OpenWritable()
    {
        var c = Connect(SqliteOpenMode.ReadWriteCreate);
        try
        {
            Execute(c, "PRAGMA journal_mode=WAL;");
            // NORMAL in WAL keeps every commit across a killed process; only power loss can drop the last ones.
            Execute(c, "PRAGMA synchronous=NORMAL;");
            Execute(c, "CREATE TABLE IF NOT EXISTS prefs (k TEXT PRIMARY KEY NOT NULL, t INTEGER NOT NULL, v) WITHOUT ROWID;");
            PrepareCommands(c);
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    private static bool IsReadOnly(SqliteConnection c) => SQLitePCL.raw.sqlite3_db_readonly(c.Handle, "main") == 1;

    /// <summary>Reads the save without writing anything beside it; a save that exists but cannot be read stops the open.</summary>
    private void LoadReadOnly(Exception why)
    {
        if (!File.Exists(Path)) return;
        Exception last = why;
        // the plain read sees a killed run's journal; the immutable read needs no lock file, so only without one
        bool journal = File.Exists(Path + "-wal") && new FileInfo(Path + "-wal").Length > 0;
        for (int attempt = 0; attempt < (journal ? 1 : 2); attempt++)
        {
            try
            {
                using var c = Connect(SqliteOpenMode.ReadOnly, immutable: attempt == 1);
                LoadFrom(c);
                return;
            }
            catch (Exception e) when (IsStorageFault(e) || IsCorrupt(e))
            {
                cache.Clear();
                last = e;
            }
        }
        throw new PreferenceStoreUnavailableException(
            $"the saved progress at {Path} cannot be read ({last.Message}); it was left as it is", last);
    }

    private void LoadFrom(SqliteConnection c)
    {
        using (var check = c.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check;";
            var result = check.ExecuteScalar() as string;
            if (!string.Equals(result, "ok", StringComparison.OrdinalIgnoreCase))
                throw new InvalidDataException("integrity check failed: " + result);
        }
        using var read = c.CreateCommand();
        read.CommandText = "SELECT k, t, v FROM prefs;";
        using var r = read.ExecuteReader();
        while (r.Read())
        {
            var key = r.GetString(0);
            var type = (PreferenceType)r.GetInt64(1);
            object? value = type switch
            {
                PreferenceType.Int when !r.IsDBNull(2) => (int)r.GetInt64(2),
                PreferenceType.Float when !r.IsDBNull(2) => (float)r.GetDouble(2),
                PreferenceType.String when !r.IsDBNull(2) => r.GetString(2),
                _ => null,
            };
            if (value != null) cache[key] = (type, value);
        }
    }

    private void PrepareCommands(SqliteConnection c)
    {
        upsert = c.CreateCommand();
        upsert.CommandText = "INSERT INTO prefs (k, t, v) VALUES ($k, $t, $v) ON CONFLICT(k) DO UPDATE SET t = excluded.t, v = excluded.v;";
        upsertKey = upsert.Parameters.Add("$k", SqliteType.Text);
        upsertType = upsert.Parameters.Add("$t", SqliteType.Integer);
        upsertValue = upsert.Parameters.Add("$v", SqliteType.Blob);
        upsert.Prepare();
        delete = c.CreateCommand();
        delete.CommandText = "DELETE FROM prefs WHERE k = $k;";
        deleteKey = delete.Parameters.Add("$k", SqliteType.Text);
        delete.Prepare();
    }

    private static void Execute(SqliteConnection c, string sql, SqliteTransaction? transaction = null)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    /// <summary>Moves the unreadable store and its journal aside; null (and nothing moved) when even that fails.</summary>
    private string? MoveAside(string why)
    {
        SqliteConnection.ClearAllPools();
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{Path}.broken-{stamp}";
        for (int n = 1; File.Exists(aside); n++) aside = $"{Path}.broken-{stamp}-{n}";
        try
        {
            if (File.Exists(Path)) File.Move(Path, aside);
            foreach (var suffix in new[] { "-wal", "-shm" })
                if (File.Exists(Path + suffix)) File.Move(Path + suffix, aside + suffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            detached = true;
            Fail($"{why}; it could not be moved aside either ({e.Message})", reopen: true);
            return null;
        }
        Log.Error($"The saved preferences at {Path} could not be read ({why}); kept them as {aside} and started fresh.");
        return aside;
    }

    // ---- saving, and going on when it fails ----

    private void Fail(string why, bool reopen)
    {
        reconnect |= reopen;
        if (SaveProblem != null) return;
        SaveProblem = why;
        SaveProblemCount++;
        Log.Error($"Progress cannot be saved to {Path} ({why}); the game goes on with the values in memory and keeps trying.");
    }

    /// <summary>
    /// Writes every value held in memory only, in one transaction. True when nothing is left waiting. Cheap when
    /// there is nothing to do; while the file stays unwritable each call costs one failed attempt.
    /// </summary>
    public bool RetrySaving()
    {
        if (batchDepth > 0 || detached) return false;
        if (SaveProblem == null && pending.Count == 0 && !pendingClear) return true;
        try
        {
            if (connection == null || reconnect)
            {
                DropConnection();
                connection = OpenWritable();
                if (IsReadOnly(connection)) throw new IOException("the save file is read-only");
                reconnect = false;
            }
            WritePending(connection);
        }
        catch (Exception e) when (IsStorageFault(e) || IsCorrupt(e))
        {
            Fail(e.Message, reopen: e is not SqliteException s || PrimaryCode(s) != SQLitePCL.raw.SQLITE_FULL);
            return false;
        }
        if (SaveProblem != null)
        {
            Log.Info($"Progress is being saved to {Path} again.");
            SaveProblem = null;
        }
        return true;
    }

    private void WritePending(SqliteConnection c)
    {
        using var transaction = c.BeginTransaction();
        upsert!.Transaction = transaction;
        delete!.Transaction = transaction;
        try
        {
            if (pendingClear) Execute(c, "DELETE FROM prefs;", transaction);
            foreach (var key in pending)
            {
                if (cache.TryGetValue(key, out var e)) Upsert(key, e.type, e.value);
                else
                {
                    deleteKey.Value = key;
                    delete.ExecuteNonQuery();
                }
            }
            transaction.Commit();
        }
        finally
        {
            upsert.Transaction = null;
            delete.Transaction = null;
        }
        pending.Clear();
        pendingClear = false;
    }

    private void Upsert(string key, PreferenceType type, object value)
    {
        upsertKey.Value = key;
        upsertType.Value = (long)type;
        upsertValue.Value = type switch { PreferenceType.Int => (long)(int)value, PreferenceType.Float => (double)(float)value, _ => value };
        upsertValue.SqliteType = type switch { PreferenceType.Int => SqliteType.Integer, PreferenceType.Float => SqliteType.Real, _ => SqliteType.Text };
        upsert!.ExecuteNonQuery();
    }

    private void DropConnection()
    {
        upsert?.Dispose();
        delete?.Dispose();
        connection?.Dispose();
        upsert = delete = null;
        connection = null;
    }

    /// <summary>
    /// Holds the writes made until the batch is disposed and then commits them together, so a killed process leaves
    /// all of them or none.
    /// </summary>
    public Batch BeginBatch()
    {
        batchDepth++;
        return new Batch(this);
    }

    public readonly struct Batch(PreferenceStore store) : IDisposable
    {
        public void Dispose()
        {
            if (--store.batchDepth > 0) return;
            if (store.SaveProblem == null) store.RetrySaving();
        }
    }

    /// <summary>
    /// Runs <paramref name="writes"/> as one unit: its writes reach the file together (like a batch), and when it
    /// throws every value it changed goes back to what it was before the exception goes on. Money moves through
    /// here, so a fault half-way can neither take the price nor give the goods alone.
    /// </summary>
    public void Transaction(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        var outer = undo;
        var mine = new Dictionary<string, (PreferenceType type, object value)?>(StringComparer.Ordinal);
        undo = mine;
        using var batch = BeginBatch();
        try
        {
            writes();
        }
        catch
        {
            Restore(mine);
            mine.Clear();
            throw;
        }
        finally
        {
            undo = outer;
            // an enclosing transaction undoes this one's writes too when it fails
            if (outer != null)
                foreach (var (key, old) in mine) outer.TryAdd(key, old);
        }
    }

    private void Remember(string key)
    {
        if (undo == null || undo.ContainsKey(key)) return;
        undo[key] = cache.TryGetValue(key, out var e) ? e : null;
    }

    private void Restore(Dictionary<string, (PreferenceType type, object value)?> old)
    {
        foreach (var (key, value) in old)
        {
            if (value is { } v) cache[key] = v;
            else cache.Remove(key);
            // inside the batch, so the file sees the old value (or the missing row) with the rest
            pending.Add(key);
        }
    }

    // ---- reads and writes ----

    public bool HasKey(string key) => cache.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        cache.TryGetValue(key, out var e) && e.type == PreferenceType.Int ? (int)e.value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        cache.TryGetValue(key, out var e) && e.type == PreferenceType.Float ? (float)e.value : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        cache.TryGetValue(key, out var e) && e.type == PreferenceType.String ? (string)e.value : defaultValue;

    public PreferenceType? TypeOf(string key) => cache.TryGetValue(key, out var e) ? e.type : null;

    public void SetInt(string key, int value)
    {
        if (cache.TryGetValue(key, out var e) && e.type == PreferenceType.Int && (int)e.value == value) return;
        Write(key, PreferenceType.Int, value);
    }

    public void SetFloat(string key, float value)
    {
        if (cache.TryGetValue(key, out var e) && e.type == PreferenceType.Float && ((float)e.value).Equals(value)) return;
        Write(key, PreferenceType.Float, value);
    }

    public void SetString(string key, string? value)
    {
        value ??= "";
        if (cache.TryGetValue(key, out var e) && e.type == PreferenceType.String && (string)e.value == value) return;
        Write(key, PreferenceType.String, value);
    }

    private void Write(string key, PreferenceType type, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Remember(key);
        // memory first: play goes on with the value whatever the file does
        cache[key] = (type, value);
        if (batchDepth > 0 || SaveProblem != null || connection == null)
        {
            pending.Add(key);
            return;
        }
        try { Upsert(key, type, value); }
        catch (Exception e) when (IsStorageFault(e) || IsCorrupt(e))
        {
            pending.Add(key);
            Fail(e.Message, reopen: e is not SqliteException s || PrimaryCode(s) != SQLitePCL.raw.SQLITE_FULL);
        }
    }

    public void DeleteKey(string key)
    {
        if (!cache.ContainsKey(key)) return;
        Remember(key);
        cache.Remove(key);
        if (batchDepth > 0 || SaveProblem != null || connection == null)
        {
            pending.Add(key);
            return;
        }
        try
        {
            deleteKey.Value = key;
            delete!.ExecuteNonQuery();
        }
        catch (Exception e) when (IsStorageFault(e) || IsCorrupt(e))
        {
            pending.Add(key);
            Fail(e.Message, reopen: true);
        }
    }

    public void DeleteAll()
    {
        if (undo != null) throw new InvalidOperationException("a transaction cannot clear the whole store");
        cache.Clear();
        pending.Clear();
        if (batchDepth > 0 || SaveProblem != null || connection == null)
        {
            pendingClear = true;
            return;
        }
        try { Execute(connection, "DELETE FROM prefs;"); }
        catch (Exception e) when (IsStorageFault(e) || IsCorrupt(e))
        {
            pendingClear = true;
            Fail(e.Message, reopen: true);
        }
    }

    /// <summary>Every write is already committed (or waiting for <see cref="RetrySaving"/>); kept for callers that expect it.</summary>
    public void Save() => RetrySaving();

    public IReadOnlyCollection<string> Keys => cache.Keys;

    public void Dispose()
    {
        if (PendingCount > 0 && !RetrySaving())
            Log.Warning($"{PendingCount} saved value(s) could not be written to {Path} before closing.");
        DropConnection();
    }
}

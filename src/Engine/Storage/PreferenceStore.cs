using Microsoft.Data.Sqlite;

namespace RagBrawl.Engine.Storage;

public enum PreferenceType : long { Int = 1, Float = 2, String = 3 }

/// <summary>
/// The persistent key-value store: one SQLite table, WAL journal, every write committed at once, reads
/// served from a write-through cache. A file that cannot be opened is moved aside and a fresh store made.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "prefs.db";

    private readonly Dictionary<string, (PreferenceType type, object value)> cache = new(StringComparer.Ordinal);
    private SqliteConnection connection;
    private SqliteCommand upsert = null!;
    private SqliteParameter upsertKey = null!, upsertType = null!, upsertValue = null!;
    private SqliteCommand delete = null!;
    private SqliteParameter deleteKey = null!;

    public string Path { get; }

    /// <summary>Where a store that could not be opened was moved, when that happened at open.</summary>
    public string? MovedAsidePath { get; }

    public PreferenceStore(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        try
        {
            connection = OpenAndLoad();
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or IOException)
        {
            MovedAsidePath = MoveAside(e.Message);
            cache.Clear();
            connection = OpenAndLoad();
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

    private SqliteConnection OpenAndLoad()
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path, Pooling = false }.ToString());
        try
        {
            c.Open();
            Execute(c, "PRAGMA journal_mode=WAL;");
            // NORMAL in WAL keeps every commit across a killed process; only power loss can drop the last ones.
            Execute(c, "PRAGMA synchronous=NORMAL;");
            Execute(c, "CREATE TABLE IF NOT EXISTS prefs (k TEXT PRIMARY KEY NOT NULL, t INTEGER NOT NULL, v) WITHOUT ROWID;");
            using (var check = c.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check;";
                var result = check.ExecuteScalar() as string;
                if (!string.Equals(result, "ok", StringComparison.OrdinalIgnoreCase))
                    throw new InvalidDataException("integrity check failed: " + result);
            }
            using (var read = c.CreateCommand())
            {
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
            PrepareCommands(c);
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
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

    private static void Execute(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private string MoveAside(string why)
    {
        SqliteConnection.ClearAllPools();
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{Path}.broken-{stamp}";
        for (int n = 1; File.Exists(aside); n++) aside = $"{Path}.broken-{stamp}-{n}";
        if (File.Exists(Path)) File.Move(Path, aside);
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(Path + suffix)) File.Move(Path + suffix, aside + suffix);
        Log.Error($"The saved preferences at {Path} could not be read ({why}); kept them as {aside} and started fresh.");
        return aside;
    }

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
        Write(key, PreferenceType.Int, value, (long)value);
    }

    public void SetFloat(string key, float value)
    {
        if (cache.TryGetValue(key, out var e) && e.type == PreferenceType.Float && ((float)e.value).Equals(value)) return;
        Write(key, PreferenceType.Float, value, (double)value);
    }

    public void SetString(string key, string? value)
    {
        value ??= "";
        if (cache.TryGetValue(key, out var e) && e.type == PreferenceType.String && (string)e.value == value) return;
        Write(key, PreferenceType.String, value, value);
    }

    private void Write(string key, PreferenceType type, object cached, object stored)
    {
        ArgumentNullException.ThrowIfNull(key);
        upsertKey.Value = key;
        upsertType.Value = (long)type;
        upsertValue.Value = stored;
        upsertValue.SqliteType = type switch { PreferenceType.Int => SqliteType.Integer, PreferenceType.Float => SqliteType.Real, _ => SqliteType.Text };
        upsert.ExecuteNonQuery();
        cache[key] = (type, cached);
    }

    public void DeleteKey(string key)
    {
        if (!cache.Remove(key)) return;
        deleteKey.Value = key;
        delete.ExecuteNonQuery();
    }

    public void DeleteAll()
    {
        cache.Clear();
        Execute(connection, "DELETE FROM prefs;");
    }

    /// <summary>Every write is already committed; kept for callers that expect it.</summary>
    public void Save() { }

    public IReadOnlyCollection<string> Keys => cache.Keys;

    public void Dispose()
    {
        upsert?.Dispose();
        delete?.Dispose();
        connection.Dispose();
    }
}

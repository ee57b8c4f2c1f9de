using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;

namespace RagBrawl.Game.Services;

/// <summary>Readiness of the remote-configuration service.</summary>
public enum DependencyStatus { Available, UnavailableDisabled, UnavailableOther }

/// <summary>Outcome of the latest fetch.</summary>
public enum LastFetchStatus { Success, Failure, Pending }

/// <summary>What the service says about its latest fetch.</summary>
public readonly record struct ConfigInfo(LastFetchStatus LastFetchStatus, DateTime FetchTime, DateTime ThrottledEndTime);

/// <summary>
/// One setting as the service serves it: the fetched text when there is one, else the default. A typed read of
/// text that does not convert falls back to the default, then to the type's zero.
/// </summary>
public readonly record struct ConfigValue(string? Fetched, string? Default)
{
    public string StringValue => Fetched ?? Default ?? "";
    public long LongValue => ReadLong(Fetched) ?? ReadLong(Default) ?? 0L;
    public double DoubleValue => ReadDouble(Fetched) ?? ReadDouble(Default) ?? 0d;
    public bool BooleanValue => ReadBool(Fetched) ?? ReadBool(Default) ?? false;

    private static long? ReadLong(string? text) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v) ? v : null;

    private static double? ReadDouble(string? text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && double.IsFinite(v) ? v : null;

    private static bool? ReadBool(string? text) => text switch
    {
        "true" or "True" or "1" => true,
        "false" or "False" or "0" => false,
        _ => null,
    };
}

/// <summary>
/// The remote-configuration service of this build: the defaults the game gives it, overridden by a JSON object in
/// a local file (a flat object of strings, numbers and booleans). A missing file is a successful fetch with nothing
/// to override; a file that is not such an object fails the fetch and the values stay as they were. Thread-safe:
/// its tasks run on the thread pool.
/// </summary>
public sealed class LocalRemoteConfig
{
    public const string FileName = "remote_config.json";
    /// <summary>Larger override files are refused rather than read.</summary>
    public const int MaxFileBytes = 64 * 1024;
    public const int MaxValueLength = 4096;

    private readonly object gate = new();
    private readonly string? path;
    private readonly bool enabled;
    private readonly Func<DateTime> utcNow;
    private readonly Dictionary<string, string> defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string> active = new(StringComparer.Ordinal);
    private Dictionary<string, string>? fetched;
    private ConfigInfo info = new(LastFetchStatus.Pending, default, default);
    private DateTime lastSuccessUtc;
    private string? installationToken;

    /// <param name="path">The override file; null serves the defaults only.</param>
    /// <param name="enabled">False makes the dependency check answer unavailable.</param>
    public LocalRemoteConfig(string? path, bool enabled = true, Func<DateTime>? utcNow = null)
    {
        this.path = path;
        this.enabled = enabled;
        this.utcNow = utcNow ?? ServiceClock.Utc();
    }

    public string? OverridePath => path;

    public ConfigInfo Info { get { lock (gate) return info; } }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() =>
        Task.Run(() => enabled ? DependencyStatus.Available : DependencyStatus.UnavailableDisabled);

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> values) => Task.Run(() =>
    {
        lock (gate)
        {
            foreach (var pair in values)
                if (Text(pair.Value) is { } text) defaults[pair.Key] = text;
        }
    });

    /// <summary>
    /// Reads the override file unless a fetch succeeded less than <paramref name="cacheExpiration"/> ago. The task
    /// faults when the file cannot be read or is not a flat JSON object.
    /// </summary>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        // read on the caller's (main) thread: the game's clock is not to be read from the pool
        DateTime now = utcNow();
        return Task.Run(() => Fetch(now, cacheExpiration));
    }

    private void Fetch(DateTime now, TimeSpan cacheExpiration)
    {
        lock (gate)
        {
            if (fetched != null && lastSuccessUtc != default && now - lastSuccessUtc < cacheExpiration)
            {
                info = info with { LastFetchStatus = LastFetchStatus.Success };
                return;
            }
            info = info with { LastFetchStatus = LastFetchStatus.Pending };
        }
        Dictionary<string, string> values;
        try
        {
            values = ReadOverrides(path);
        }
        catch
        {
            lock (gate) info = info with { LastFetchStatus = LastFetchStatus.Failure };
            throw;
        }
        lock (gate)
        {
            fetched = values;
            lastSuccessUtc = now;
            info = new ConfigInfo(LastFetchStatus.Success, now, default);
        }
    }

    /// <summary>Makes the fetched values the ones <see cref="GetValue"/> serves; false when nothing was fetched.</summary>
    public bool Activate()
    {
        lock (gate)
        {
            if (fetched == null) return false;
            active = new Dictionary<string, string>(fetched, StringComparer.Ordinal);
            return true;
        }
    }

    public ConfigValue GetValue(string key)
    {
        lock (gate)
        {
            active.TryGetValue(key, out var served);
            defaults.TryGetValue(key, out var fallback);
            return new ConfigValue(served, fallback);
        }
    }

    /// <summary>This installation's token: random, made once per process and kept only in memory.</summary>
    public string GetInstallationToken()
    {
        lock (gate) return installationToken ??= Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
    }

    /// <summary>The values of an override file; an absent file has none.</summary>
    public static Dictionary<string, string> ReadOverrides(string? path)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (path == null || !File.Exists(path)) return values;
        var file = new FileInfo(path);
        if (file.Length > MaxFileBytes) throw new InvalidDataException("The remote settings file is too large.");
        byte[] bytes = File.ReadAllBytes(path);
        using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 4, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("The remote settings file is not a JSON object.");
        foreach (var property in doc.RootElement.EnumerateObject())
        {
            // Nested values and over-long texts are not settings; they are skipped, and the key keeps its default.
            string? text = property.Value.ValueKind switch
            {
                JsonValueKind.String => property.Value.GetString(),
                JsonValueKind.Number => property.Value.GetRawText(),
                JsonValueKind.True => "true",
                JsonValueKind.False => "false",
                _ => null,
            };
            if (text != null && text.Length <= MaxValueLength && property.Name.Length <= MaxValueLength) values[property.Name] = text;
        }
        return values;
    }

    private static string? Text(object? value) => value switch
    {
        null => null,
        string s => s,
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };
}

/*
 * Checks how the remote config component lays a local JSON file over the game's defaults. A test
 * writes the file into its own temporary folder, or leaves it out, and passes a LocalRemoteConfig
 * to Start(), which hands it to the component and steps frames until the first fetch has settled.
 * The file therefore has to be in place before Start() is called. Values are then read through
 * GetValue, and the service's Info tells whether the fetch succeeded, failed or never ran.
 */
using RagBrawl.Engine;

namespace RagBrawl.Game.Tests.services;

public sealed class RemoteConfigTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "rb-remote-" + Guid.NewGuid().ToString("N"));
    private readonly ServiceBed bed = new();

    public RemoteConfigTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        bed.Dispose();
        // A file still held open must not turn a passed test into a failed one, so the folder is
        // then left behind.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private string FilePath => Path.Combine(dir, LocalRemoteConfig.FileName);

    private RemoteConfigInitializer Start(LocalRemoteConfig service)
    {
        bed.Load(0, "Boot");
        var remote = new GameObject(nameof(RemoteConfigInitializer)).AddComponent<RemoteConfigInitializer>();
        // Assigned before a frame has run on the new component, so its start already finds this
        // service.
        remote.service = service;
        // Settling may need work on other threads, so the wait goes by real time, five seconds at
        // most, and a timeout fails here rather than in a later check.
        Assert.True(ServiceWait.Until(bed.Runtime, () => remote.Settled));
        return remote;
    }

    [Fact]
    public void A_local_file_overrides_the_defaults_it_names()
    {
        File.WriteAllText(FilePath, """{ "config_test_string": "from the file", "config_test_int": 7, "extra": true }""");
        var remote = Start(new LocalRemoteConfig(FilePath));

        Assert.Equal(DependencyStatus.Available, remote.dependencyStatus);
        Assert.True(remote.isRemoteConfigReady);
        Assert.Equal("from the file", remote.variableText);
        Assert.Equal(7, remote.GetValue("config_test_int").LongValue);
        // The file does not name the float or the bool, so 1.0 and false come from the defaults.
        Assert.Equal(1.0, remote.GetValue("config_test_float").DoubleValue);
        Assert.False(remote.GetValue("config_test_bool").BooleanValue);
        Assert.True(remote.GetValue("extra").BooleanValue);
        Assert.Equal(0, bed.Runtime.ExceptionCount);
    }

    /// <summary>
    /// No file at all counts as a successful fetch with nothing to override. Broken JSON, or a root
    /// that is not an object, fails the fetch. An object with values of the wrong type succeeds,
    /// but those values are passed over one by one: 1e400 is beyond the range of a double, and
    /// "NaN" is text that parses to no usable number.
    /// </summary>
    [Theory]
    [InlineData(null, LastFetchStatus.Success)]
    [InlineData("{ not json", LastFetchStatus.Failure)]
    [InlineData("[1, 2, 3]", LastFetchStatus.Failure)]
    [InlineData("\"config_test_int\"", LastFetchStatus.Failure)]
    [InlineData("""{ "config_test_int": "seven", "config_test_float": { "v": 2 }, "config_test_bool": "maybe", "config_test_string": [1] }""", LastFetchStatus.Success)]
    [InlineData("""{ "config_test_int": 1e400, "config_test_float": "NaN" }""", LastFetchStatus.Success)]
    public void A_missing_damaged_or_mistyped_file_leaves_the_defaults(string? content, LastFetchStatus status)
    {
        if (content != null) File.WriteAllText(FilePath, content);
        var remote = Start(new LocalRemoteConfig(FilePath));

        Assert.True(remote.isRemoteConfigReady);
        Assert.Equal(status, remote.service!.Info.LastFetchStatus);
        Assert.Equal("default local string", remote.GetValue("config_test_string").StringValue);
        Assert.Equal(1, remote.GetValue("config_test_int").LongValue);
        Assert.Equal(1.0, remote.GetValue("config_test_float").DoubleValue);
        Assert.False(remote.GetValue("config_test_bool").BooleanValue);
        Assert.Equal(0, bed.Runtime.ExceptionCount);
    }

    [Fact]
    public void An_oversized_file_is_refused_unread()
    {
        // The text is well-formed JSON, with 25 characters around a value that alone fills the
        // limit. The failure can thus come only from the size, not from parsing.
        File.WriteAllText(FilePath, "{\"config_test_string\":\"" + new string('x', LocalRemoteConfig.MaxFileBytes) + "\"}");
        var remote = Start(new LocalRemoteConfig(FilePath));
        Assert.Equal(LastFetchStatus.Failure, remote.service!.Info.LastFetchStatus);
        Assert.Equal("default local string", remote.GetValue("config_test_string").StringValue);
    }

    [Fact]
    public void An_unavailable_service_is_never_given_defaults_nor_fetched()
    {
        File.WriteAllText(FilePath, """{ "config_test_string": "from the file" }""");
        var remote = Start(new LocalRemoteConfig(FilePath, enabled: false));

        Assert.Equal(DependencyStatus.UnavailableDisabled, remote.dependencyStatus);
        Assert.False(remote.isRemoteConfigReady);
        // Pending shows that no fetch was ever made, and the empty variableText that no value was
        // copied from the config.
        Assert.Equal(LastFetchStatus.Pending, remote.service!.Info.LastFetchStatus);
        Assert.Equal("", remote.variableText);
        // Reads still answer with the game's own defaults.
        Assert.Equal("default local string", remote.GetValue("config_test_string").StringValue);
    }

    [Fact]
    public void Fetches_inside_the_twelve_hours_answer_from_the_cache()
    {
        // The service's clock reads this captured variable, so adding hours to it ages the cache
        // without waiting.
        var now = new DateTime(2026, 12, 23, 8, 0, 0, DateTimeKind.Utc);
        File.WriteAllText(FilePath, """{ "config_test_int": 2 }""");
        var remote = Start(new LocalRemoteConfig(FilePath, utcNow: () => now));
        Assert.Equal(2, remote.GetValue("config_test_int").LongValue);

        // The file changes before the second fetch, so still reading 2 at 11 hours proves the
        // cache answered. Two more hours make 13, past the twelve, and the new value 3 comes
        // through.
        File.WriteAllText(FilePath, """{ "config_test_int": 3 }""");
        now = now.AddHours(11);
        remote.FetchRemoteConfig();
        Assert.True(ServiceWait.Until(bed.Runtime, () => remote.Settled));
        Assert.Equal(2, remote.GetValue("config_test_int").LongValue);

        now = now.AddHours(2);
        remote.FetchRemoteConfig();
        Assert.True(ServiceWait.Until(bed.Runtime, () => remote.Settled));
        Assert.Equal(3, remote.GetValue("config_test_int").LongValue);
    }

    [Fact]
    public void The_installation_token_never_reaches_the_log()
    {
        var lines = new List<string>();
        // The sink and the switch are shared by the whole process, so both are saved here and put
        // back in the finally block even when a check fails.
        var sink = Log.Sink;
        bool enabled = DebugLog.Enabled;
        try
        {
            // Lines may arrive from other threads, hence the lock here and around the checks.
            Log.Sink = (_, line) => { lock (lines) lines.Add(line); };
            // Without debug output the token line would not be captured, and the checks that the
            // token is absent would prove nothing.
            DebugLog.Enabled = true;
            var remote = Start(new LocalRemoteConfig(FilePath));
            remote.GetToken();
            string token = remote.service!.GetInstallationToken();

            Assert.Equal(32, token.Length);
            lock (lines)
            {
                // Shows first that the line about the token was really logged; only then does its
                // missing content mean something.
                Assert.Contains(lines, l => l.StartsWith("Installations token ", StringComparison.Ordinal));
                Assert.DoesNotContain(lines, l => l.Contains(token, StringComparison.Ordinal));
                // Also rules out a shortened token: its first 12 of 32 characters may not appear
                // either.
                Assert.DoesNotContain(lines, l => l.Contains(token[..12], StringComparison.Ordinal));
            }
        }
        finally
        {
            Log.Sink = sink;
            DebugLog.Enabled = enabled;
        }
    }
}

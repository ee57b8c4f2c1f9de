using System.Collections;
using System.Globalization;
using System.Net.Http;
using System.Text.Json;
using System.Text.RegularExpressions;
using RagBrawl.Engine;

namespace RagBrawl.Game.Services;

/// <summary>
/// Asks a world-time web service for the current date and time, once per launch and again on demand, so that the
/// daily prize does not trust the device clock. Being offline is normal: the last time (zero until a reply came)
/// simply stays. The request runs on the HTTP client's threads; this component only looks at the finished task
/// from its routine, so every field is written on the main thread.
/// </summary>
public sealed partial class WorldTimeAPI : Behaviour
{
    public static WorldTimeAPI? Instance { get => Persistent<WorldTimeAPI>.Instance; set => Persistent<WorldTimeAPI>.Instance = value; }

    /// <summary>Query for the current time at the caller's network address, below <see cref="Host"/>.</summary>
    public const string ApiPath = "/api/ip";
    public const string DefaultHost = "https://worldtimeapi.org";
    /// <summary>Environment setting that points the query at another host (a mirror, a local test server), or "off".</summary>
    public const string HostSetting = "RAGBRAWL_TIME_HOST";
    public const string HostOff = "off";
    public const float DefaultTimeoutSeconds = 5f;
    /// <summary>Replies are a few hundred bytes; anything far larger is not the service.</summary>
    public const int MaxReplyBytes = 16 * 1024;
    private const int MaxDateTimeLength = 64;
    /// <summary>A moved service is followed a few hops; a redirect loop ends there instead of after dozens of requests.</summary>
    public const int MaxRedirects = 3;

    public bool IsTimeLodaed;
    public DateTime _currentDateTime;

    /// <summary>Base address of the service, read from the setting when the component wakes; empty means offline.</summary>
    public string Host = DefaultHost;
    /// <summary>Whole-request limit; a slow host ends as an error like no connection.</summary>
    public float timeoutSeconds = DefaultTimeoutSeconds;
    /// <summary>The transport; null uses the shared sockets handler. Tests put a fake or loopback handler here before the first frame.</summary>
    public HttpMessageHandler? handler;

    private static readonly HttpMessageHandler SharedHandler = new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = TimeSpan.FromSeconds(DefaultTimeoutSeconds),
        MaxAutomaticRedirections = MaxRedirects,
    };

    private HttpClient? client;
    private CancellationTokenSource? cancel;
    private Routine? fetching;

    /// <summary>The full query address.</summary>
    public string API_URL => Host.TrimEnd('/') + ApiPath;

    /// <summary>Filled from the service's JSON reply.</summary>
    public sealed record TimeData(string? datetime);

    protected override void Awake()
    {
        if (!Persistent.Register(this)) return;
        Host = HostFromSetting(Environment.GetEnvironmentVariable(HostSetting));
    }

    protected override void Start()
    {
        if (ReferenceEquals(Instance, this)) CheckDailyPrize();
    }

    protected override void OnDestroy()
    {
        cancel?.Cancel();
        cancel?.Dispose();
        cancel = null;
        client?.Dispose();
        client = null;
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>The last time obtained; no request.</summary>
    public DateTime GetCurrentDateTime() => _currentDateTime;

    /// <summary>Starts a fresh fetch and returns at once; a fetch still on its way is left to finish instead.</summary>
    public void CheckDailyPrize()
    {
        if (fetching is { IsRunning: true }) return;
        fetching = StartRoutine(GetRealDateTimeFromAPI());
    }

    public IEnumerator GetRealDateTimeFromAPI()
    {
        DebugLog.ShowLog("getting real datetime...", null);
        if (Host.Length == 0)
        {
            DebugLog.ShowLog("Error: ", "network time is switched off");
            yield break;
        }
        var runtime = Runtime.Current;
        if (runtime.Repeatable)
        {
            // a run that must repeat asks its own fixed clock, answering one frame later as a quick reply would
            yield return null;
            var now = runtime.Clock.Now;
            _currentDateTime = new DateTime(now.Year, now.Month, now.Day, now.Hour, now.Minute, now.Second);
            IsTimeLodaed = true;
            DebugLog.ShowLog("Success.", null);
            yield break;
        }
        cancel ??= new CancellationTokenSource();
        client ??= new HttpClient(handler ?? SharedHandler, disposeHandler: false)
        {
            Timeout = TimeSpan.FromSeconds(Math.Max(0.05f, timeoutSeconds)),
            MaxResponseContentBufferSize = MaxReplyBytes,
        };
        var request = Send(client, API_URL, cancel.Token);
        while (!request.IsCompleted) yield return null;

        var reply = request.Result;
        if (reply.Error != null)
        {
            DebugLog.ShowLog("Error: ", reply.Error);
            yield break;
        }
        var data = ReadTimeData(reply.Body);
        var time = ParseDateTime(data?.datetime);
        if (time == default)
        {
            // A reply we cannot read must not wipe a time we already have.
            DebugLog.ShowLog("Error: ", "the reply holds no readable datetime");
            yield break;
        }
        _currentDateTime = time;
        IsTimeLodaed = true;
        DebugLog.ShowLog("Success.", null);
    }

    private readonly record struct Reply(string? Body, string? Error);

    // Runs on the client's threads and touches nothing but its own locals.
    private static async Task<Reply> Send(HttpClient client, string url, CancellationToken token)
    {
        try
        {
            using var response = await client.GetAsync(url, token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return new Reply(null, $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}");
            string body = await response.Content.ReadAsStringAsync(token).ConfigureAwait(false);
            return new Reply(body, null);
        }
        catch (OperationCanceledException) when (!token.IsCancellationRequested)
        {
            return new Reply(null, "Request timeout");
        }
        catch (OperationCanceledException)
        {
            return new Reply(null, "Request aborted");
        }
        catch (HttpRequestException e)
        {
            return new Reply(null, e.Message);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UriFormatException)
        {
            return new Reply(null, e.Message);
        }
    }

    /// <summary>The reply's record; null when the body is not a JSON object or its datetime is not a short string.</summary>
    public static TimeData? ReadTimeData(string? body)
    {
        if (string.IsNullOrEmpty(body) || body.Length > MaxReplyBytes) return null;
        try
        {
            using var doc = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            if (!doc.RootElement.TryGetProperty("datetime", out var value) || value.ValueKind != JsonValueKind.String) return new TimeData(null);
            string? text = value.GetString();
            return new TimeData(text is { Length: <= MaxDateTimeLength } ? text : null);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2}", RegexOptions.CultureInvariant)]
    private static partial Regex DatePattern();

    [GeneratedRegex(@"\d{2}:\d{2}:\d{2}", RegexOptions.CultureInvariant)]
    private static partial Regex ClockPattern();

    /// <summary>
    /// The wall-clock date and time of the reply to the second; fraction and zone offset are dropped. The default
    /// (zero) date-time when either part is missing or is no real date.
    /// </summary>
    public static DateTime ParseDateTime(string? datetime)
    {
        if (string.IsNullOrEmpty(datetime)) return default;
        var date = DatePattern().Match(datetime);
        var clock = ClockPattern().Match(datetime);
        if (!date.Success || !clock.Success) return default;
        string joined = string.Format(CultureInfo.InvariantCulture, "{0} {1}", date.Value, clock.Value);
        return DateTime.TryParseExact(joined, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var time)
            ? time
            : default;
    }

    /// <summary>
    /// The host a setting names, when it is an absolute http or https address without credentials or query;
    /// empty for "off"; the default host for anything else.
    /// </summary>
    public static string HostFromSetting(string? setting)
    {
        if (string.IsNullOrWhiteSpace(setting)) return DefaultHost;
        if (string.Equals(setting.Trim(), HostOff, StringComparison.OrdinalIgnoreCase)) return "";
        if (!Uri.TryCreate(setting.Trim(), UriKind.Absolute, out var uri)) return DefaultHost;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return DefaultHost;
        if (!string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.UserInfo)) return DefaultHost;
        return uri.GetLeftPart(UriPartial.Path).TrimEnd('/');
    }
}

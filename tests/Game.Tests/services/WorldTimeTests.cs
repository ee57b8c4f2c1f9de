using System.Net;
using System.Net.Sockets;
using System.Text;
using RagBrawl.Engine;

namespace RagBrawl.Game.Tests.services;

public class WorldTimeTests
{
    private const string Reply = """{"abbreviation":"CET","datetime":"2026-12-23T15:04:05.123456+01:00","unixtime":1798034645}""";

    [Theory]
    [InlineData("2026-12-23T15:04:05.123456+01:00", "2026-12-23 15:04:05")]
    [InlineData("2026-12-23T23:59:59-11:30", "2026-12-23 23:59:59")]
    [InlineData("2024-02-29T00:00:00Z", "2024-02-29 00:00:00")]
    [InlineData("2026-12-23", null)]
    [InlineData("15:04:05", null)]
    [InlineData(" 2026-12-23T15:04:05", null)]
    [InlineData("2026-13-40T15:04:05", null)]
    [InlineData("2026-12-23T25:61:00", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void The_reply_time_keeps_date_and_clock_to_the_second_and_anything_else_reads_as_zero(string? text, string? expected)
    {
        var time = WorldTimeAPI.ParseDateTime(text);
        if (expected == null) Assert.Equal(default, time);
        else
        {
            Assert.Equal(DateTime.ParseExact(expected, "yyyy-MM-dd HH:mm:ss", null), time);
            Assert.Equal(0, time.Ticks % TimeSpan.TicksPerSecond);
            // A wall-clock value of the service's zone: neither universal nor this machine's local time.
            Assert.NotEqual(DateTimeKind.Utc, time.Kind);
            Assert.NotEqual(DateTimeKind.Local, time.Kind);
        }
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("""["2026-12-23T15:04:05"]""")]
    [InlineData("""{"datetime": 20261223}""")]
    [InlineData("""{"date_time": "2026-12-23T15:04:05"}""")]
    [InlineData("""{"datetime": "2026-12-23T15:04:05""")]
    [InlineData("""{"datetime": null}""")]
    [InlineData("")]
    public void A_malformed_reply_has_no_datetime(string body) => Assert.Null(WorldTimeAPI.ReadTimeData(body)?.datetime);

    [Theory]
    [InlineData(null, WorldTimeAPI.DefaultHost)]
    [InlineData("  ", WorldTimeAPI.DefaultHost)]
    [InlineData("off", "")]
    [InlineData("OFF", "")]
    [InlineData("http://127.0.0.1:8080/", "http://127.0.0.1:8080")]
    [InlineData("https://time.example.net", "https://time.example.net")]
    [InlineData("ftp://time.example.net", WorldTimeAPI.DefaultHost)]
    [InlineData("time.example.net", WorldTimeAPI.DefaultHost)]
    [InlineData("https://user:secret@time.example.net", WorldTimeAPI.DefaultHost)]
    [InlineData("https://time.example.net/?key=1", WorldTimeAPI.DefaultHost)]
    public void The_host_setting_takes_plain_web_addresses_only(string? setting, string expected) =>
        Assert.Equal(expected, WorldTimeAPI.HostFromSetting(setting));

    private static WorldTimeAPI Make(ServiceBed bed, HttpMessageHandler handler, float timeout = 2f)
    {
        bed.Load(1, "Home");
        var time = new GameObject(nameof(WorldTimeAPI)).AddComponent<WorldTimeAPI>();
        time.Host = "http://time.test";
        time.handler = handler;
        time.timeoutSeconds = timeout;
        return time;
    }

    [Fact]
    public void A_good_reply_sets_the_time_once_started()
    {
        using var bed = new ServiceBed();
        string? asked = null;
        var handler = new FakeHandler((request, _) =>
        {
            asked = request.RequestUri?.ToString();
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(Reply) });
        });
        var time = Make(bed, handler);

        Assert.True(ServiceWait.Until(bed.Runtime, () => time.IsTimeLodaed));
        Assert.Equal(new DateTime(2026, 12, 23, 15, 4, 5), time.GetCurrentDateTime());
        Assert.Equal("http://time.test/api/ip", asked);
        Assert.Equal(1, handler.Requests);
        Assert.Equal(0, bed.Runtime.ExceptionCount);
    }

    public static TheoryData<string, Func<FakeHandler>> Failures => new()
    {
        { "offline", () => new FakeHandler((_, _) => throw new HttpRequestException("Network is unreachable")) },
        { "server error", () => FakeHandler.Json("""{"error":"busy"}""", HttpStatusCode.ServiceUnavailable) },
        { "malformed", () => FakeHandler.Json("""{"datetime": 12""") },
        { "no time in it", () => FakeHandler.Json("""{"datetime":"soon"}""") },
        { "slow host", () => new FakeHandler(async (_, token) =>
            {
                await Task.Delay(Timeout.Infinite, token);
                return new HttpResponseMessage(HttpStatusCode.OK);
            }) },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_fetch_keeps_the_last_time_and_callers_keep_waiting(string why, Func<FakeHandler> make)
    {
        using var bed = new ServiceBed();
        var handler = make();
        var time = Make(bed, handler, timeout: 0.3f);

        Assert.True(ServiceWait.Until(bed.Runtime, () => handler.Requests == 1), why);
        bed.Runtime.StepFrames(1);
        // Long enough for the slow host to pass its time-out.
        Assert.False(ServiceWait.Until(bed.Runtime, () => time.IsTimeLodaed, 0.8), why);
        Assert.Equal(default, time.GetCurrentDateTime());
        Assert.Equal(0, bed.Runtime.ExceptionCount);

        // An earlier good time survives a later failure.
        time._currentDateTime = new DateTime(2026, 1, 2, 3, 4, 5);
        // Asked again until the first request has ended; one that never times out keeps the count at 1.
        Assert.True(ServiceWait.Until(bed.Runtime, () => { time.CheckDailyPrize(); return handler.Requests == 2; }), why);
        ServiceWait.Until(bed.Runtime, () => false, 0.6);
        Assert.Equal(new DateTime(2026, 1, 2, 3, 4, 5), time.GetCurrentDateTime());
    }

    [Fact]
    public void A_slow_host_on_loopback_times_out_and_a_prompt_one_answers()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        int answered = 0;
        bool slow = true;
        var server = Task.Run(async () =>
        {
            while (true)
            {
                TcpClient client;
                try { client = await listener.AcceptTcpClientAsync(); }
                catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
                _ = Task.Run(async () =>
                {
                    using (client)
                    {
                        var stream = client.GetStream();
                        var buffer = new byte[4096];
                        var request = new StringBuilder();
                        while (!request.ToString().Contains("\r\n\r\n"))
                        {
                            int read = await stream.ReadAsync(buffer);
                            if (read == 0) return;
                            request.Append(Encoding.ASCII.GetString(buffer, 0, read));
                        }
                        if (Volatile.Read(ref slow)) { await Task.Delay(3000); return; }
                        byte[] body = Encoding.UTF8.GetBytes(Reply);
                        byte[] head = Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
                        await stream.WriteAsync(head);
                        await stream.WriteAsync(body);
                        Interlocked.Increment(ref answered);
                    }
                });
            }
        });

        using var bed = new ServiceBed();
        bed.Load(1, "Home");
        var time = new GameObject(nameof(WorldTimeAPI)).AddComponent<WorldTimeAPI>();
        time.Host = $"http://127.0.0.1:{port}";
        time.timeoutSeconds = 0.3f;
        using var transport = new SocketsHttpHandler();
        time.handler = transport;

        var started = DateTime.UtcNow;
        Assert.False(ServiceWait.Until(bed.Runtime, () => time.IsTimeLodaed, 1.0));
        Assert.Equal(default, time.GetCurrentDateTime());

        Volatile.Write(ref slow, false);
        time.CheckDailyPrize();
        Assert.True(ServiceWait.Until(bed.Runtime, () => time.IsTimeLodaed, 3.0));
        Assert.Equal(new DateTime(2026, 12, 23, 15, 4, 5), time.GetCurrentDateTime());
        Assert.Equal(1, Volatile.Read(ref answered));
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(3), "the slow request held the fetch past its time-out");
        listener.Stop();
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(1000, false)]
    public void Redirects_are_followed_a_few_hops_and_a_loop_stops_there(int hops, bool answers)
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        int requests = 0;
        _ = Task.Run(async () =>
        {
            while (true)
            {
                TcpClient client;
                try { client = await listener.AcceptTcpClientAsync(); }
                catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
                using (client)
                {
                    var stream = client.GetStream();
                    var buffer = new byte[4096];
                    var request = new StringBuilder();
                    while (!request.ToString().Contains("\r\n\r\n"))
                    {
                        int read = await stream.ReadAsync(buffer);
                        if (read == 0) break;
                        request.Append(Encoding.ASCII.GetString(buffer, 0, read));
                    }
                    int n = Interlocked.Increment(ref requests);
                    byte[] body = Encoding.UTF8.GetBytes(n > hops ? Reply : "");
                    string head = n > hops
                        ? $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"
                        : $"HTTP/1.1 302 Found\r\nLocation: http://127.0.0.1:{port}/api/ip?hop={n}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n";
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
                    await stream.WriteAsync(body);
                }
            }
        });

        using var bed = new ServiceBed();
        bed.Load(1, "Home");
        // the game's own transport: no handler of the test's
        var time = new GameObject(nameof(WorldTimeAPI)).AddComponent<WorldTimeAPI>();
        time.Host = $"http://127.0.0.1:{port}";
        time.timeoutSeconds = 2f;
        bool done = ServiceWait.Until(bed.Runtime, () => time.IsTimeLodaed, answers ? 3.0 : 1.5);
        Assert.Equal(answers, done);
        Assert.Equal(answers, time.IsTimeLodaed);
        Assert.InRange(Volatile.Read(ref requests), 1, WorldTimeAPI.MaxRedirects + 1);
        Assert.Equal(0, bed.Runtime.ExceptionCount);
        listener.Stop();
    }

    [Fact]
    public void A_second_copy_is_destroyed_and_the_first_stays()
    {
        using var bed = new ServiceBed();
        bed.Load(1, "Home");
        var first = new GameObject("first").AddComponent<WorldTimeAPI>();
        bed.Runtime.StepFrames(1);
        var second = new GameObject("second").AddComponent<WorldTimeAPI>();
        bed.Runtime.StepFrames(1);

        Assert.Same(first, WorldTimeAPI.Instance);
        Assert.True(second.GameObject.IsDestroyed);
        bed.Load(2, "Level");
        Assert.Same(first, WorldTimeAPI.Instance);
        Assert.False(first.IsDestroyed);
    }

    [Fact]
    public void Switched_off_it_never_sends()
    {
        using var bed = new ServiceBed();
        var handler = FakeHandler.Json(Reply);
        var time = Make(bed, handler);
        time.Host = WorldTimeAPI.HostFromSetting(WorldTimeAPI.HostOff);
        ServiceWait.Until(bed.Runtime, () => false, 0.2);
        Assert.Equal(0, handler.Requests);
        Assert.False(time.IsTimeLodaed);
    }
}

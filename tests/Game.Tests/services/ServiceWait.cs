using System.Diagnostics;
using RagBrawl.Engine;

namespace RagBrawl.Game.Tests.services;

internal static class ServiceWait
{
    /// <summary>Steps frames until <paramref name="done"/> holds, for at most <paramref name="seconds"/> of wall time (work on other threads needs real time).</summary>
    public static bool Until(Runtime runtime, Func<bool> done, double seconds = 5)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            runtime.StepFrames(1);
            Thread.Sleep(2);
        }
        return true;
    }
}

/// <summary>A transport that answers from a function instead of the network.</summary>
public sealed class FakeHandler(Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> answer) : HttpMessageHandler
{
    public int Requests;

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        Interlocked.Increment(ref Requests);
        return answer(request, cancellationToken);
    }

    public static FakeHandler Json(string body, System.Net.HttpStatusCode status = System.Net.HttpStatusCode.OK) =>
        new((_, _) => Task.FromResult(new HttpResponseMessage(status) { Content = new StringContent(body) }));
}

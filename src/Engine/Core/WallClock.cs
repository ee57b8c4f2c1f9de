namespace RagBrawl.Engine;

/// <summary>
/// The date and time of day as the game sees it: the machine's clock, or, once fixed, a given instant advanced by
/// the runtime's real (unscaled) time. A seeded headless run fixes it, so every date the game stores repeats.
/// </summary>
public sealed class WallClock
{
    /// <summary>Where a fixed clock starts when nothing else is asked for.</summary>
    public static readonly DateTime DefaultFixedStart = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly TimeState time;
    private DateTime fixedAt;
    private double fixedAtRealtime;

    internal WallClock(TimeState time) => this.time = time;

    public bool IsFixed { get; private set; }

    /// <summary>Universal time now.</summary>
    public DateTime UtcNow => IsFixed ? fixedAt.AddSeconds(time.RealtimeSinceStartup - fixedAtRealtime) : DateTime.UtcNow;

    /// <summary>Local time now, in the machine's time zone.</summary>
    public DateTime Now => IsFixed ? UtcNow.ToLocalTime() : DateTime.Now;

    /// <summary>From now on the clock reads <paramref name="instant"/> plus the real time the runtime runs from here.</summary>
    public void Fix(DateTime instant)
    {
        fixedAt = instant.Kind == DateTimeKind.Utc ? instant : instant.ToUniversalTime();
        fixedAtRealtime = time.RealtimeSinceStartup;
        IsFixed = true;
    }
}

using RagBrawl.Engine;

namespace RagBrawl.Game.Services;

/// <summary>The game's clock for service stand-ins that may outlive the runtime or be read off the main thread.</summary>
internal static class ServiceClock
{
    /// <summary>Universal time of the current runtime's clock, captured now; the machine's clock without a runtime.</summary>
    public static Func<DateTime> Utc()
    {
        if (!Runtime.HasCurrent) return static () => DateTime.UtcNow;
        var clock = Runtime.Current.Clock;
        return () => clock.UtcNow;
    }
}

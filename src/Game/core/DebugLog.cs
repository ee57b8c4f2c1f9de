using RagBrawl.Engine;

namespace RagBrawl.Game.Core;

/// <summary>The one front for diagnostic lines. Silent unless a developer switches it on (RAGBRAWL_DEBUG_LOG=1).</summary>
public static class DebugLog
{
    public static bool Enabled { get; set; } = Environment.GetEnvironmentVariable("RAGBRAWL_DEBUG_LOG") == "1";

    public static void ShowLog(string identifier, object? obj)
    {
        if (Enabled) Log.Info(identifier + obj);
    }

    public static void ShowColorLog(string identifier, object? obj, string color)
    {
        if (Enabled) Log.Info($"[{color}] {identifier}{obj}");
    }
}

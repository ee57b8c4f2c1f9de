namespace RagBrawl.Engine;

/// <summary>
/// Process-wide frame pacing that game code sets at start-up; the windowed host applies it whenever it changes.
/// The headless host ignores it: it runs fixed-length frames as fast as the machine allows.
/// </summary>
public static class Application
{
    /// <summary>Frames per second the windowed host aims for; -1 leaves pacing to the host (60).</summary>
    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>Display refreshes to wait between frames: 0 never waits for the display.</summary>
    public static int VSyncCount { get; set; }
}

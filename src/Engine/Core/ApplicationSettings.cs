namespace RagBrawl.Engine;

/// <summary>
/// Process-wide frame pacing that game code sets at start-up and the windowed host reads each frame.
/// </summary>
public static class Application
{
    /// <summary>Frames per second the host aims for; -1 leaves pacing to the host (and vsync).</summary>
    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>Display refreshes to wait between frames: 0 never waits for the display.</summary>
    public static int VSyncCount { get; set; } = 1;
}

/// <summary>
/// Process-wide physics options the game sets at start-up; the physics system reads them when it steps.
/// </summary>
public static class PhysicsSettings
{
    /// <summary>Contact callbacks reuse one collision record instead of allocating one per call.</summary>
    public static bool ReuseCollisionCallbacks { get; set; }

    /// <summary>Moved transforms are pushed to their bodies before every query, not just at the step.</summary>
    public static bool AutoSyncTransforms { get; set; } = true;

    /// <summary>Velocity solver iterations per step.</summary>
    public static int SolverIterations { get; set; } = 6;

    /// <summary>Position (relaxation) iterations per step.</summary>
    public static int RelaxIterations { get; set; } = 4;
}

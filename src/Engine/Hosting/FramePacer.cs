using System.Diagnostics;
using Raylib_cs;

namespace RagBrawl.Engine.Hosting;

/// <summary>
/// Holds the window to the frame rate the game asked for in <see cref="Application"/>, and keeps vertical sync in
/// step with it. Frames are paced to fixed deadlines rather than to a wait after each frame: a frame that ran late
/// (a sleep that overslept on a busy machine) is made up by the next, so the mean holds the cap.
/// </summary>
internal sealed class FramePacer
{
    public const int DefaultFps = 60;
    // Sleeping is coarse under load; the last stretch before a deadline is waited out awake.
    private const double AwakeSeconds = 0.002;

    private readonly int? hostFps;
    private bool appliedVSync; // the window opens without vertical sync
    private bool rayCapOff;
    private double deadline = double.NaN;

    public FramePacer(int? hostFps) => this.hostFps = hostFps;

    /// <summary>A cap the host was told (benchmarks run uncapped with 0) wins over the game's wish.</summary>
    public static int FpsFor(int? hostFps, int gameFps) => hostFps ?? (gameFps >= 0 ? gameFps : DefaultFps);

    public int Fps => FpsFor(hostFps, Application.TargetFrameRate);

    public void Apply()
    {
        // raylib's own cap waits a frame's length after each frame, so every late wake-up is lost for good
        if (!rayCapOff) { Raylib.SetTargetFPS(0); rayCapOff = true; }
        bool vsync = Application.VSyncCount > 0;
        if (vsync == appliedVSync) return;
        if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        appliedVSync = vsync;
    }

    /// <summary>
    /// Seconds to wait at <paramref name="now"/>, the end of a frame, before the next one starts, and the next
    /// deadline taken. A frame that ends more than a whole frame late starts the count afresh instead of
    /// hurrying the frames after it.
    /// </summary>
    public double Delay(double now, int fps)
    {
        if (fps <= 0) { deadline = double.NaN; return 0; }
        double period = 1.0 / fps;
        deadline = double.IsNaN(deadline) || now - deadline > period ? now + period : deadline + period;
        return Math.Max(0, deadline - now);
    }

    /// <summary>Waits until the next frame's deadline on <paramref name="clock"/>.</summary>
    public void Wait(Stopwatch clock)
    {
        double wait = Delay(clock.Elapsed.TotalSeconds, Fps);
        if (wait <= 0) return;
        double until = deadline;
        if (wait > AwakeSeconds) Thread.Sleep(TimeSpan.FromSeconds(wait - AwakeSeconds));
        while (clock.Elapsed.TotalSeconds < until) Thread.Yield();
    }
}

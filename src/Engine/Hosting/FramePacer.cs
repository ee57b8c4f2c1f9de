using Raylib_cs;

namespace RagBrawl.Engine.Hosting;

/// <summary>Keeps the window's frame cap and vertical sync in step with what the game asked for in <see cref="Application"/>.</summary>
internal sealed class FramePacer
{
    public const int DefaultFps = 60;

    private readonly int? hostFps;
    private int appliedFps = int.MinValue;
    private bool appliedVSync; // the window opens without vertical sync

    public FramePacer(int? hostFps) => this.hostFps = hostFps;

    /// <summary>A cap the host was told (benchmarks run uncapped with 0) wins over the game's wish.</summary>
    public static int FpsFor(int? hostFps, int gameFps) => hostFps ?? (gameFps >= 0 ? gameFps : DefaultFps);

    public void Apply()
    {
        int fps = FpsFor(hostFps, Application.TargetFrameRate);
        if (fps != appliedFps)
        {
            Raylib.SetTargetFPS(fps);
            appliedFps = fps;
        }
        bool vsync = Application.VSyncCount > 0;
        if (vsync == appliedVSync) return;
        if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        appliedVSync = vsync;
    }
}

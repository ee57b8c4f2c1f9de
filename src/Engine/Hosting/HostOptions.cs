namespace RagBrawl.Engine.Hosting;

/// <summary>What a host is asked to do, parsed from the command line by the application.</summary>
public sealed class HostOptions
{
    public bool Headless { get; set; }
    /// <summary>Frames to run before stopping; 0 runs until the window closes (headless: until asked to stop).</summary>
    public int Frames { get; set; }
    public int Seed { get; set; }
    public string? ScreenshotPath { get; set; }
    public int WindowWidth { get; set; } = 540;
    public int WindowHeight { get; set; } = 960;
    /// <summary>The window's title, and the name the host's messages give the program.</summary>
    public string Title { get; set; } = "Game";
    /// <summary>Frame cap of the window; unset follows <see cref="Application.TargetFrameRate"/>, 0 lifts the cap.</summary>
    public int? TargetFps { get; set; }
    /// <summary>4x multisampling: smoother edges, but on a software rasteriser it costs a quarter of the frames.</summary>
    public MsaaMode Msaa { get; set; } = MsaaMode.Auto;
    /// <summary>Frame length of the headless host, in seconds.</summary>
    public float HeadlessFrameTime { get; set; } = 1f / 60f;
}

public enum MsaaMode
{
    /// <summary>On where the GL renderer is a GPU, off on a software rasteriser.</summary>
    Auto,
    On,
    Off,
}

/// <summary>Something that can run a runtime's frames until it is done.</summary>
public interface IHost
{
    /// <summary>Set by game code (or a signal) to end the run after the current frame.</summary>
    bool StopRequested { get; set; }
    long FramesRun { get; }
    int Run(Runtime runtime);
}

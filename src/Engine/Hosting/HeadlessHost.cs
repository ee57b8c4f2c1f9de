namespace RagBrawl.Engine.Hosting;

/// <summary>Runs frames of a fixed length as fast as the machine allows, with no window and no sound device.</summary>
public sealed class HeadlessHost : IHost
{
    private readonly HostOptions options;

    public HeadlessHost(HostOptions options) => this.options = options;

    public bool StopRequested { get; set; }
    public long FramesRun { get; private set; }

    public int Run(Runtime runtime)
    {
        runtime.MakeCurrent();
        float dt = options.HeadlessFrameTime;
        while (!StopRequested && !runtime.QuitRequested && (options.Frames <= 0 || FramesRun < options.Frames))
        {
            runtime.Step(dt);
            FramesRun++;
        }
        return 0;
    }
}

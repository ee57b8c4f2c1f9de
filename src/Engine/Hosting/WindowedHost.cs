using System.Diagnostics;
using Raylib_cs;

namespace RagBrawl.Engine.Hosting;

/// <summary>Runs the game in a resizable raylib window: a frame of logic, then the render systems, then the swap.</summary>
public sealed class WindowedHost : IHost
{
    private readonly HostOptions options;

    public WindowedHost(HostOptions options) => this.options = options;

    public bool StopRequested { get; set; }
    public long FramesRun { get; private set; }

    /// <summary>Frame times of the run, after its first second.</summary>
    public FrameStats FrameTimes { get; } = new() { SkipFirst = 60 };

    /// <summary>The GL renderer the window got, and whether it draws with multisampling.</summary>
    public string? RendererName { get; private set; }

    /// <summary>Seconds from the process start to the end of the first frame (its swap).</summary>
    public double FirstFrameSeconds { get; private set; }
    public bool MultisampleOn { get; private set; }

    /// <summary>The colour the frame is cleared to before the render systems draw.</summary>
    public static Color4 ClearColor { get; set; } = new(0.55f, 0.75f, 0.95f, 1f);

    /// <summary>Raised once the window and GL context exist, before the first frame (load GPU resources here).</summary>
    public static event Action? WindowOpened;

    /// <summary>Raised before the window and GL context go away.</summary>
    public static event Action? WindowClosing;

    public static bool IsWindowOpen { get; private set; }

    private static int windowsOpened;

    // An off-screen target opens its own hidden window; it announces it like the host does.
    internal static void AnnounceOpened()
    {
        IsWindowOpen = true;
        WindowOpened?.Invoke();
    }

    internal static void AnnounceClosing()
    {
        try { WindowClosing?.Invoke(); }
        finally { IsWindowOpen = false; }
    }

    public int Run(Runtime runtime)
    {
        if (!Display.IsAvailable(out var reason))
        {
            Console.Error.WriteLine($"{options.Title} cannot open a window ({reason}).");
            Console.Error.WriteLine("Run it under a display, for example `xvfb-run -a dotnet run --project src/App`, or without a window with `--headless`.");
            return 2;
        }

        // A second window in one process (benchmarks) must not open right on the heels of the first one's close.
        if (windowsOpened++ > 0) Display.Settle();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!OpenWindow(options.Msaa == MsaaMode.On)) return 2;
        RendererName = GlRenderer.CurrentName();
        if (options.Msaa == MsaaMode.Auto && !GlRenderer.IsSoftware(RendererName))
        {
            // The renderer is only known once a context exists; a GPU gets its multisampled window now.
            Raylib.CloseWindow();
            Display.Settle();
            if (!OpenWindow(true)) return 2;
        }
        var pacer = new FramePacer(options.TargetFps);
        pacer.Apply();
        Raylib.SetExitKey(KeyboardKey.Null);
        IsWindowOpen = true;
        runtime.MakeCurrent();
        bool screenshotFailed = false;
        try
        {
            WindowOpened?.Invoke();
            var clock = Stopwatch.StartNew();
            double last = 0;
            bool wasFocused = true;
            while (!StopRequested && !runtime.QuitRequested && !Raylib.WindowShouldClose())
            {
                double now = clock.Elapsed.TotalSeconds;
                // The first frame starts at zero so a slow start-up does not fast-forward the world.
                float dt = FramesRun == 0 ? runtime.Time.FixedDeltaTime : (float)(now - last);
                if (FramesRun > 0) FrameTimes.Add(now - last);
                last = now;

                bool focused = Raylib.IsWindowFocused();
                if (focused != wasFocused) { runtime.RaiseApplicationPause(!focused); wasFocused = focused; }

                runtime.Tick(dt);
                pacer.Apply();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(ClearColor.ToRaylib());
                var renderers = runtime.RenderSystems;
                for (int i = 0; i < renderers.Count; i++)
                {
                    try { renderers[i].Render(); }
                    catch (Exception e) { runtime.ReportException(e, "render " + renderers[i].GetType().Name); }
                }
                FramesRun++;
                bool last_ = options.Frames > 0 && FramesRun >= options.Frames;
                if (last_ && options.ScreenshotPath != null && !Screenshot.SaveWindow(options.ScreenshotPath)) screenshotFailed = true;
                Raylib.EndDrawing();
                if (FramesRun == 1) FirstFrameSeconds = SecondsSinceProcessStart();
                runtime.EndFrame();
                if (last_) break;
            }
        }
        finally
        {
            try { WindowClosing?.Invoke(); }
            catch (Exception e) { Log.Exception(e, "closing the window"); }
            IsWindowOpen = false;
            Input.RawMouseButtons.Close();
            Raylib.CloseWindow();
        }
        // the picture was what the run was for
        return screenshotFailed ? 1 : 0;
    }

    // A diagnostic for start-up time only; nothing in the game reads it.
    private static double SecondsSinceProcessStart()
    {
        try { return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds; }
        catch (InvalidOperationException) { return 0; }
    }

    private bool OpenWindow(bool msaa)
    {
        Raylib.SetConfigFlags(msaa ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, options.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine($"{options.Title} could not create its window (no usable OpenGL 3.3 driver?).");
            return false;
        }
        // raylib keeps config flags between windows: one opened after an off-screen target would stay hidden
        if (Raylib.IsWindowState(ConfigFlags.HiddenWindow)) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        MultisampleOn = msaa;
        return true;
    }
}

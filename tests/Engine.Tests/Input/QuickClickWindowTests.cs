using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RagBrawl.Engine.Hosting;
using RagBrawl.Engine.Tests.UI;
using RagBrawl.Engine.UI;

namespace RagBrawl.Engine.Tests.Input;

/// <summary>A real X server click, pressed and released between two of raylib's polls, on a real window.</summary>
public sealed class QuickClickWindowTests
{
    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(nint name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] private static extern int XFlush(nint display);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);

    /// <summary>Moves the pointer over the window's middle, then clicks with no time between press and release.</summary>
    private sealed class Clicker : Behaviour, IUpdate
    {
        public nint Display;
        public int HeldFrames;
        public Runtime? Runtime;
        private int frame;
        private int pressedAt = -1;

        public string Report => $"{frame} frames, pressed at {pressedAt}";

        public void Update()
        {
            frame++;
            var at = Raylib.GetWindowPosition() + new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) * 0.5f;
            // out and back in, so the window sees the pointer enter even where an earlier window left it;
            // a loaded machine may map the window late, so the press waits until raylib sees the pointer over it
            if (frame == 10) XTestFakeMotionEvent(Display, -1, 0, 0, 0);
            if (frame >= 20 && pressedAt < 0)
            {
                XTestFakeMotionEvent(Display, -1, (int)at.X, (int)at.Y, 0);
                var mouse = Raylib.GetMousePosition();
                if (frame >= 30 && Raylib.IsCursorOnScreen() && Vector2.Distance(mouse, new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) * 0.5f) < 4f)
                {
                    XTestFakeButtonEvent(Display, 1, 1, 0);
                    pressedAt = frame;
                }
            }
            if (pressedAt >= 0 && frame == pressedAt + HeldFrames) XTestFakeButtonEvent(Display, 1, 0, 0);
            if (pressedAt >= 0 && frame == pressedAt + HeldFrames + 30) Runtime?.Quit();
            XFlush(Display);
        }
    }

    // 0: released before raylib looks again; 6: an ordinary click, which must not count twice
    [WindowedTheory]
    [InlineData(0)]
    [InlineData(6)]
    public void A_click_of_any_length_presses_the_button_under_it_once(int heldFrames)
    {
        nint display = XOpenDisplay(0);
        Assert.NotEqual(0, display);
        try
        {
            using var runtime = new Runtime(1);
            int clicks = 0;
            var canvas = UIFactory.CreateCanvas("Canvas");
            UIFactory.CreateButton("Button", canvas.Transform, new(0.5f, 0.5f), Vector2.Zero, new(1000, 1800), Color4.Green, "", 40, Color4.White, () => clicks++);
            var clicker = new GameObject("Clicker").AddComponent<Clicker>();
            clicker.Display = display;
            clicker.HeldFrames = heldFrames;
            clicker.Runtime = runtime;

            var host = new WindowedHost(new HostOptions { Frames = 900, WindowWidth = 300, WindowHeight = 520, Msaa = MsaaMode.Off });
            int code = host.Run(runtime);
            Assert.True(code == 0 && clicks == 1, $"host exit {code}, {clicks} clicks, {clicker.Report}");
        }
        finally
        {
            XCloseDisplay(display);
        }
    }
}

/// <summary>A theory that needs a real window; skipped where no display can be opened.</summary>
public sealed class WindowedTheoryAttribute : TheoryAttribute
{
    public WindowedTheoryAttribute()
    {
        if (!Display.IsAvailable(out var reason)) Skip = "needs a display: " + reason;
    }
}

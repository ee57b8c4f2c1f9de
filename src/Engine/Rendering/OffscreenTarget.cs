using Raylib_cs;
using RagBrawl.Engine.Hosting;

namespace RagBrawl.Engine.Rendering;

/// <summary>
/// Draws a runtime's render systems into a texture of a hidden window and reads the pixels back, for tests
/// and tools. Only one window can exist per process: open it inside one test and dispose of it there.
/// </summary>
public sealed class OffscreenTarget : IDisposable
{
    private RenderTexture2D target;
    private Color[] pixels = [];
    private bool disposed;

    private OffscreenTarget(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Opens a hidden window of the given size; null (with the reason) when there is no display or a window is already open.</summary>
    public static OffscreenTarget? TryOpen(int width, int height, out string reason)
    {
        if (!Display.IsAvailable(out reason)) return null;
        if (WindowedHost.IsWindowOpen) { reason = "a window is already open in this process"; return null; }
        Display.Settle();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, "offscreen");
        if (!Raylib.IsWindowReady()) { reason = "the window could not be created"; return null; }
        var result = new OffscreenTarget(width, height);
        result.target = Raylib.LoadRenderTexture(width, height);
        WindowedHost.AnnounceOpened();
        return result;
    }

    /// <summary>Draws one frame of <paramref name="runtime"/> (its render systems in order) and reads it back.</summary>
    public unsafe void Render(Runtime runtime)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Screen.OverrideWidth = Width;
        Screen.OverrideHeight = Height;
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(WindowedHost.ClearColor.ToRaylib());
            var systems = runtime.RenderSystems;
            for (int i = 0; i < systems.Count; i++) systems[i].Render();
            Raylib.EndTextureMode();
        }
        finally
        {
            Screen.OverrideWidth = Screen.OverrideHeight = 0;
        }
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image);
        var colors = Raylib.LoadImageColors(image);
        int n = image.Width * image.Height;
        if (pixels.Length != n) pixels = new Color[n];
        for (int i = 0; i < n; i++) pixels[i] = colors[i];
        Raylib.UnloadImageColors(colors);
        Raylib.UnloadImage(image);
    }

    /// <summary>The pixel at (x, y) with y counted up from the bottom row, like every screen point in the engine.</summary>
    public Color4 GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var c = pixels[(Height - 1 - y) * Width + x];
        return Color4.FromBytes(c.R, c.G, c.B, c.A);
    }

    /// <summary>Saves the last frame as a PNG (the directory is created).</summary>
    public unsafe bool Save(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image);
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        return ok;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Raylib.UnloadRenderTexture(target);
        WindowedHost.AnnounceClosing();
        Raylib.CloseWindow();
    }
}

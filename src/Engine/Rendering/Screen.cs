using RagBrawl.Engine.Hosting;

namespace RagBrawl.Engine.Rendering;

/// <summary>
/// The size of what is drawn into, in pixels. Screen points everywhere in the engine have their origin at the
/// bottom-left corner with y going up, as game code expects; raylib's top-left origin stays inside the layer.
/// </summary>
public static class Screen
{
    private static int headlessWidth = 540, headlessHeight = 960;

    // Set while an off-screen target is drawn, so cameras project into the target rather than the window.
    internal static int OverrideWidth, OverrideHeight;

    public static int Width => OverrideWidth > 0 ? OverrideWidth : WindowedHost.IsWindowOpen ? Raylib_cs.Raylib.GetScreenWidth() : headlessWidth;
    public static int Height => OverrideHeight > 0 ? OverrideHeight : WindowedHost.IsWindowOpen ? Raylib_cs.Raylib.GetScreenHeight() : headlessHeight;

    /// <summary>The size reported when there is no window (headless runs and tests).</summary>
    public static void SetHeadlessSize(int width, int height)
    {
        headlessWidth = Math.Max(1, width);
        headlessHeight = Math.Max(1, height);
    }

    /// <summary>Width over height.</summary>
    public static float Ratio => (float)Width / Math.Max(1, Height);

    /// <summary>Converts a y-up screen point to raylib's y-down window coordinates (and back: it is its own inverse).</summary>
    internal static float FlipY(float y) => Height - y;
}

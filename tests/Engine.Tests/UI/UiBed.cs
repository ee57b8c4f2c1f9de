using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Hosting;
using RagBrawl.Engine.UI;

namespace RagBrawl.Engine.Tests.UI;

/// <summary>A runtime with one canvas and a pointer the test moves, in a pretend window of a given size.</summary>
internal sealed class UiBed : IDisposable
{
    public UiBed(float width = 540f, float height = 960f)
    {
        Runtime = new Runtime(1);
        Ui = UISystem.For(Runtime);
        Ui.HeadlessWindowSize = new Vector2(width, height);
        Ui.Pointer.Manual = true;
        Canvas = UIFactory.CreateCanvas("Canvas");
        Ui.LayoutAll();
    }

    public Runtime Runtime { get; }
    public UISystem Ui { get; }
    public Canvas Canvas { get; }
    public Transform Root => Canvas.Transform;

    public void Frame(int count = 1) => Runtime.StepFrames(count);

    /// <summary>Press and release at a window point (pixels, y down), a frame each.</summary>
    public void Click(Vector2 windowPixels)
    {
        Ui.Pointer.Press(windowPixels);
        Frame();
        Ui.Pointer.Release(windowPixels);
        Frame();
    }

    /// <summary>Press at <paramref name="from"/>, move to <paramref name="to"/> in steps, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        Ui.Pointer.Press(from);
        Frame();
        for (int i = 1; i <= steps; i++)
        {
            Ui.Pointer.MoveTo(Vector2.Lerp(from, to, i / (float)steps));
            Frame();
        }
        Ui.Pointer.Release(to);
        Frame();
    }

    /// <summary>The centre of an element in window pixels (y down), where a click lands on it.</summary>
    public Vector2 CentreOf(RectTransform rt)
    {
        var c = rt.WorldRect.Center;
        return new Vector2(c.X, Ui.WindowSize.Y - c.Y);
    }

    public void Dispose() => Runtime.Dispose();
}

/// <summary>A test that needs a real window; skipped where no display can be opened.</summary>
public sealed class WindowedFactAttribute : FactAttribute
{
    public WindowedFactAttribute()
    {
        if (!Display.IsAvailable(out var reason)) Skip = "needs a display: " + reason;
    }
}

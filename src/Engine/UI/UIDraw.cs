using System.Numerics;
using Raylib_cs;

namespace RagBrawl.Engine.UI;

/// <summary>
/// raylib drawing for canvas elements. An element draws in its own units with the origin at its pivot
/// and y down (as raylib draws), under a matrix that maps those units onto the window, so turned and
/// scaled elements need no extra work. Clipping is a stack of window rectangles (scissor).
/// </summary>
internal static class UIDraw
{
    private static readonly Stack<(int x, int y, int w, int h)> Clips = new();
    private static int screenHeight;

    internal static void BeginFrame(int windowHeight)
    {
        screenHeight = windowHeight;
        Clips.Clear();
    }

    /// <summary>Starts drawing in <paramref name="rt"/>'s units (origin at its pivot, y down).</summary>
    internal static unsafe void PushElement(RectTransform rt)
    {
        // draw units (y down) -> element units (y up) -> window pixels (y up) -> raylib (y down)
        var toElement = Matrix4x4.CreateScale(1f, -1f, 1f);
        var toRaylib = Matrix4x4.CreateScale(1f, -1f, 1f) * Matrix4x4.CreateTranslation(0f, screenHeight, 0f);
        var m = toElement * rt.Transform.LocalToWorld * toRaylib;
        // rlgl draws 2D at depth -1, the edge of its clip range: keep z untouched by the element's scale.
        m.M13 = m.M23 = m.M43 = 0f;
        m.M31 = m.M32 = 0f;
        m.M33 = 1f;
        Rlgl.PushMatrix();
        // System.Numerics keeps row vectors, so its memory order is the column-major order GL expects.
        Rlgl.MultMatrixf(&m.M11);
    }

    internal static void PopElement() => Rlgl.PopMatrix();

    /// <summary>The element's rectangle in draw units.</summary>
    internal static Rectangle LocalRect(RectTransform rt)
    {
        var r = rt.Rect;
        return new Rectangle(r.X, -r.YMax, r.Width, r.Height);
    }

    /// <summary>Clips to the intersection of the current clip and a window rectangle given with y up.</summary>
    internal static void PushClip(UIRect worldRect)
    {
        int x0 = (int)MathF.Floor(worldRect.XMin), x1 = (int)MathF.Ceiling(worldRect.XMax);
        int y0 = (int)MathF.Floor(screenHeight - worldRect.YMax), y1 = (int)MathF.Ceiling(screenHeight - worldRect.YMin);
        if (Clips.Count > 0)
        {
            var c = Clips.Peek();
            x0 = Math.Max(x0, c.x); y0 = Math.Max(y0, c.y);
            x1 = Math.Min(x1, c.x + c.w); y1 = Math.Min(y1, c.y + c.h);
        }
        var clip = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        Clips.Push(clip);
        Raylib.BeginScissorMode(clip.Item1, clip.Item2, clip.Item3, clip.Item4);
    }

    internal static void PopClip()
    {
        Clips.Pop();
        if (Clips.Count == 0) Raylib.EndScissorMode();
        else
        {
            var c = Clips.Peek();
            Raylib.BeginScissorMode(c.x, c.y, c.w, c.h);
        }
    }

    internal static void Rect(Rectangle r, Color4 color) => Raylib.DrawRectangleRec(r, color.ToRaylib());

    internal static void RoundedRect(Rectangle r, float radius, Color4 color)
    {
        float shortest = MathF.Min(r.Width, r.Height);
        if (radius <= 0f || shortest <= 0f) { Rect(r, color); return; }
        float roundness = MathF.Min(1f, radius * 2f / shortest);
        Raylib.DrawRectangleRounded(r, roundness, 12, color.ToRaylib());
    }

    internal static void RoundedOutline(Rectangle r, float radius, float thickness, Color4 color)
    {
        float shortest = MathF.Min(r.Width, r.Height);
        float roundness = shortest <= 0f ? 0f : MathF.Min(1f, radius * 2f / shortest);
        Raylib.DrawRectangleRoundedLinesEx(r, roundness, 12, thickness, color.ToRaylib());
    }

    internal static void Ellipse(Rectangle r, Color4 color)
    {
        var c = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        EllipseSector(c, r.Width * 0.5f, r.Height * 0.5f, 0f, 360f, color);
    }

    /// <summary>A pie of an ellipse from <paramref name="startDeg"/> sweeping <paramref name="sweepDeg"/> (clockwise on screen).</summary>
    internal static void EllipseSector(Vector2 c, float rx, float ry, float startDeg, float sweepDeg, Color4 color)
    {
        int segments = Math.Max(3, (int)(MathF.Abs(sweepDeg) / 6f));
        var col = color.ToRaylib();
        float step = sweepDeg / segments * MathUtil.Deg2Rad;
        float a = startDeg * MathUtil.Deg2Rad;
        var prev = new Vector2(c.X + MathF.Cos(a) * rx, c.Y + MathF.Sin(a) * ry);
        for (int i = 1; i <= segments; i++)
        {
            float b = a + step * i;
            var next = new Vector2(c.X + MathF.Cos(b) * rx, c.Y + MathF.Sin(b) * ry);
            // raylib wants counter-clockwise triangles on screen
            if (step > 0f) Raylib.DrawTriangle(c, next, prev, col);
            else Raylib.DrawTriangle(c, prev, next, col);
            prev = next;
        }
    }

    /// <summary>A sprite stretched over <paramref name="dest"/>, showing the part <paramref name="uv"/> (0..1, y down).</summary>
    internal static void Sprite(Sprite sprite, Rectangle dest, Rectangle uv, Color4 color)
    {
        var tex = sprite.GetTexture();
        var src = new Rectangle(uv.X * sprite.Width, uv.Y * sprite.Height, uv.Width * sprite.Width, uv.Height * sprite.Height);
        Raylib.DrawTexturePro(tex, src, dest, Vector2.Zero, 0f, color.ToRaylib());
    }

    /// <summary>Textured or plain triangle fan from <paramref name="centre"/> over <paramref name="rim"/> points (draw units).</summary>
    internal static void Fan(Sprite? sprite, Rectangle bounds, Vector2 centre, ReadOnlySpan<Vector2> rim, Color4 color)
    {
        var col = color.ToRaylib();
        if (sprite == null)
        {
            for (int i = 1; i < rim.Length; i++)
            {
                // pick the winding raylib keeps (counter-clockwise on screen)
                var a = rim[i - 1]; var b = rim[i];
                if (Cross(centre, a, b) < 0f) Raylib.DrawTriangle(centre, a, b, col);
                else Raylib.DrawTriangle(centre, b, a, col);
            }
            return;
        }
        var tex = sprite.GetTexture();
        // rlgl resets the texture when the primitive kind changes, so draw the fan as quads (as raylib's own
        // textured shapes do), each triangle a quad with its last corner doubled.
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(7); // quads
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        for (int i = 1; i < rim.Length; i++)
        {
            var a = rim[i - 1]; var b = rim[i];
            if (Cross(centre, a, b) >= 0f) (a, b) = (b, a);
            Vertex(centre, bounds); Vertex(a, bounds); Vertex(b, bounds); Vertex(b, bounds);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // With y down, raylib's counter-clockwise order has a negative cross product.
    private static float Cross(Vector2 c, Vector2 a, Vector2 b) => (a.X - c.X) * (b.Y - c.Y) - (a.Y - c.Y) * (b.X - c.X);

    private static void Vertex(Vector2 p, Rectangle bounds)
    {
        Rlgl.TexCoord2f((p.X - bounds.X) / bounds.Width, (p.Y - bounds.Y) / bounds.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    internal static void Glyph(Font font, int codepoint, Vector2 topLeft, float pixelHeight, Color4 color) =>
        Raylib.DrawTextCodepoint(font, codepoint, topLeft, pixelHeight, color.ToRaylib());
}

using System.Numerics;
using Raylib_cs;

namespace RagBrawl.Engine.UI;

public enum ImageShape { Rectangle, RoundedRectangle, Circle }
public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A picture or a drawn shape filling the element's rectangle, tinted by <see cref="Graphic.Color"/>.
/// Filled images show only <see cref="FillAmount"/> of themselves: from the left or right
/// (horizontal, origin 0 = left), from the bottom or top (vertical, origin 0 = bottom), or as a pie
/// (radial, origin 0 bottom, 1 right, 2 top, 3 left), which is how bars and timers are drawn.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageShape Shape { get; set; } = ImageShape.Rectangle;
    /// <summary>Corner radius in element units for <see cref="ImageShape.RoundedRectangle"/>.</summary>
    public float CornerRadius { get; set; } = 20f;
    public float OutlineWidth { get; set; }
    public Color4 OutlineColor { get; set; } = Color4.Black;
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    public bool KeepProportions { get; set; }

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = MathUtil.Clamp01(float.IsNaN(value) ? 0f : value);
    }

    /// <summary>Sizes the element to its sprite's native size (nothing without a sprite).</summary>
    public void SetNativeSize()
    {
        if (Sprite != null) RectTransform.SetSize(Sprite.NativeSize);
    }

    internal override void Draw(Color4 color)
    {
        var rt = RectTransform;
        var r = UIDraw.LocalRect(rt);
        if (r.Width <= 0f || r.Height <= 0f) return;
        if (Sprite != null && KeepProportions) r = FitProportions(r, Sprite.NativeSize);
        bool filled = Type == ImageType.Filled;
        if (filled && fillAmount <= 0f) return;
        if (!filled || fillAmount >= 1f) { DrawWhole(r, new Rectangle(0, 0, 1, 1), color); return; }

        if (FillMethod == FillMethod.Radial360) { DrawRadial(r, color); return; }
        var (part, uv) = LinearPart(r);
        if (Sprite != null || Shape == ImageShape.Rectangle) { DrawWhole(part, uv, color); return; }
        // Rounded shapes keep their outline: draw all of it, clipped to the filled part.
        UIDraw.PushClip(WorldRectOf(rt, part));
        DrawWhole(r, new Rectangle(0, 0, 1, 1), color);
        UIDraw.PopClip();
    }

    /// <summary>The filled part of a linear fill and the matching part of the sprite (0..1, y down).</summary>
    internal (Rectangle part, Rectangle uv) LinearPart(Rectangle r)
    {
        float f = fillAmount;
        if (FillMethod == FillMethod.Horizontal)
        {
            return FillOrigin == 1
                ? (new Rectangle(r.X + r.Width * (1f - f), r.Y, r.Width * f, r.Height), new Rectangle(1f - f, 0, f, 1))
                : (new Rectangle(r.X, r.Y, r.Width * f, r.Height), new Rectangle(0, 0, f, 1));
        }
        return FillOrigin == 1
            ? (new Rectangle(r.X, r.Y, r.Width, r.Height * f), new Rectangle(0, 0, 1, f))
            : (new Rectangle(r.X, r.Y + r.Height * (1f - f), r.Width, r.Height * f), new Rectangle(0, 1f - f, 1, f));
    }

    private void DrawWhole(Rectangle r, Rectangle uv, Color4 color)
    {
        if (Sprite != null) { UIDraw.Sprite(Sprite, r, uv, color); return; }
        switch (Shape)
        {
            case ImageShape.Circle:
                UIDraw.Ellipse(r, color);
                break;
            case ImageShape.RoundedRectangle:
                UIDraw.RoundedRect(r, CornerRadius, color);
                if (OutlineWidth > 0f) UIDraw.RoundedOutline(r, CornerRadius, OutlineWidth, OutlineColor.WithAlpha(OutlineColor.A * color.A));
                break;
            default:
                UIDraw.Rect(r, color);
                if (OutlineWidth > 0f) Raylib.DrawRectangleLinesEx(r, OutlineWidth, OutlineColor.WithAlpha(OutlineColor.A * color.A).ToRaylib());
                break;
        }
    }

    private void DrawRadial(Rectangle r, Color4 color)
    {
        // Screen angles with y down: 0 right, 90 down; clockwise on screen is increasing.
        float start = FillOrigin switch { 1 => 0f, 2 => 270f, 3 => 180f, _ => 90f };
        float sweep = fillAmount * 360f * (FillClockwise ? 1f : -1f);
        var c = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        if (Sprite == null && Shape == ImageShape.Circle)
        {
            UIDraw.EllipseSector(c, r.Width * 0.5f, r.Height * 0.5f, start, sweep, color);
            return;
        }
        Span<Vector2> rim = stackalloc Vector2[80];
        int n = RadialRim(r, start, sweep, rim);
        UIDraw.Fan(Sprite, r, c, rim[..n], color);
    }

    /// <summary>Points on the rectangle's edge from <paramref name="start"/> over <paramref name="sweep"/> degrees, corners included.</summary>
    internal static int RadialRim(Rectangle r, float start, float sweep, Span<Vector2> rim)
    {
        var c = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        int n = 0;
        int steps = Math.Min(rim.Length - 1, Math.Max(4, (int)(MathF.Abs(sweep) / 5f)));
        for (int i = 0; i <= steps; i++)
        {
            float a = (start + sweep * i / steps) * MathUtil.Deg2Rad;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float tx = MathF.Abs(dir.X) < 1e-6f ? float.MaxValue : hw / MathF.Abs(dir.X);
            float ty = MathF.Abs(dir.Y) < 1e-6f ? float.MaxValue : hh / MathF.Abs(dir.Y);
            rim[n++] = c + dir * MathF.Min(tx, ty);
        }
        return n;
    }

    private static Rectangle FitProportions(Rectangle r, Vector2 native)
    {
        if (native.X <= 0f || native.Y <= 0f) return r;
        float scale = MathF.Min(r.Width / native.X, r.Height / native.Y);
        float w = native.X * scale, h = native.Y * scale;
        return new Rectangle(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
    }

    private static UIRect WorldRectOf(RectTransform rt, Rectangle drawRect)
    {
        var m = rt.Transform.LocalToWorld;
        var a = Vector3.Transform(new Vector3(drawRect.X, -drawRect.Y, 0f), m);
        var b = Vector3.Transform(new Vector3(drawRect.X + drawRect.Width, -(drawRect.Y + drawRect.Height), 0f), m);
        return UIRect.FromMinMax(new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
    }
}

using System.Numerics;
using Raylib_cs;

namespace RagBrawl.Engine.UI;

/// <summary>
/// A small picture held as RGBA pixels (row 0 at the top). Its <see cref="NativeSize"/> is the size in
/// canvas units an image takes with "native size", which may differ from the pixel resolution so that
/// pictures drawn at start-up can be finer than the layout needs. The texture is made on first draw.
/// </summary>
public sealed class Sprite
{
    private Texture2D texture;
    private bool uploaded;

    public Sprite(string name, int width, int height, byte[] pixels, Vector2? nativeSize = null)
    {
        if (pixels.Length != width * height * 4) throw new ArgumentException("Expected width x height RGBA pixels.", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
        NativeSize = nativeSize ?? new Vector2(width, height);
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public Vector2 NativeSize { get; set; }

    public override string ToString() => Name;

    /// <summary>The colour of one pixel (x right, y down).</summary>
    public Color4 GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color4.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    internal unsafe Texture2D GetTexture()
    {
        if (uploaded) return texture;
        fixed (byte* p = Pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        uploaded = true;
        lock (Uploaded) Uploaded.Add(this);
        return texture;
    }

    private static readonly List<Sprite> Uploaded = new();

    /// <summary>Frees every texture made from sprites (the GL context is going away).</summary>
    internal static void ReleaseAllTextures()
    {
        lock (Uploaded)
        {
            foreach (var s in Uploaded)
            {
                if (s.uploaded && s.texture.Id != 0) Raylib.UnloadTexture(s.texture);
                s.uploaded = false;
                s.texture = default;
            }
            Uploaded.Clear();
        }
    }
}

/// <summary>
/// Paints a sprite's pixels in code: filled shapes with smooth edges, composited over what is there.
/// Coordinates are pixels with y down; shapes take floats so edges can fall between pixels.
/// </summary>
public sealed class SpriteCanvas
{
    private readonly float[] rgba;

    public SpriteCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        rgba = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    public void Clear(Color4 color)
    {
        for (int i = 0; i < Width * Height; i++)
        {
            rgba[i * 4] = color.R; rgba[i * 4 + 1] = color.G; rgba[i * 4 + 2] = color.B; rgba[i * 4 + 3] = color.A;
        }
    }

    /// <summary>Blends <paramref name="color"/> over one pixel with coverage 0..1.</summary>
    public void Blend(int x, int y, Color4 color, float coverage = 1f)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        float a = color.A * MathUtil.Clamp01(coverage);
        if (a <= 0f) return;
        int i = (y * Width + x) * 4;
        float da = rgba[i + 3];
        float outA = a + da * (1f - a);
        if (outA <= 0f) return;
        rgba[i] = (color.R * a + rgba[i] * da * (1f - a)) / outA;
        rgba[i + 1] = (color.G * a + rgba[i + 1] * da * (1f - a)) / outA;
        rgba[i + 2] = (color.B * a + rgba[i + 2] * da * (1f - a)) / outA;
        rgba[i + 3] = outA;
    }

    public void FillRect(float x, float y, float w, float h, Color4 color) =>
        FillRoundedRect(x, y, w, h, 0f, color);

    /// <summary>A rectangle with rounded corners of <paramref name="radius"/> pixels, anti-aliased.</summary>
    public void FillRoundedRect(float x, float y, float w, float h, float radius, Color4 color)
    {
        radius = MathF.Min(radius, MathF.Min(w, h) * 0.5f);
        int x0 = (int)MathF.Floor(x), x1 = (int)MathF.Ceiling(x + w), y0 = (int)MathF.Floor(y), y1 = (int)MathF.Ceiling(y + h);
        float cx = x + w * 0.5f, cy = y + h * 0.5f, hx = w * 0.5f - radius, hy = h * 0.5f - radius;
        for (int py = y0; py < y1; py++)
            for (int px = x0; px < x1; px++)
            {
                // signed distance to the rounded box, sampled at the pixel centre
                float qx = MathF.Abs(px + 0.5f - cx) - hx, qy = MathF.Abs(py + 0.5f - cy) - hy;
                float outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length() + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
                Blend(px, py, color, 0.5f - outside);
            }
    }

    public void FillCircle(float cx, float cy, float r, Color4 color) => FillEllipse(cx, cy, r, r, color);

    public void FillEllipse(float cx, float cy, float rx, float ry, Color4 color)
    {
        int x0 = (int)MathF.Floor(cx - rx), x1 = (int)MathF.Ceiling(cx + rx), y0 = (int)MathF.Floor(cy - ry), y1 = (int)MathF.Ceiling(cy + ry);
        float r = MathF.Min(rx, ry);
        for (int py = y0; py < y1; py++)
            for (int px = x0; px < x1; px++)
            {
                float dx = (px + 0.5f - cx) / rx, dy = (py + 0.5f - cy) / ry;
                float d = (MathF.Sqrt(dx * dx + dy * dy) - 1f) * r;
                Blend(px, py, color, 0.5f - d);
            }
    }

    /// <summary>A ring between <paramref name="inner"/> and <paramref name="outer"/> radii.</summary>
    public void FillRing(float cx, float cy, float inner, float outer, Color4 color)
    {
        int x0 = (int)MathF.Floor(cx - outer), x1 = (int)MathF.Ceiling(cx + outer), y0 = (int)MathF.Floor(cy - outer), y1 = (int)MathF.Ceiling(cy + outer);
        for (int py = y0; py < y1; py++)
            for (int px = x0; px < x1; px++)
            {
                float d = new Vector2(px + 0.5f - cx, py + 0.5f - cy).Length();
                float coverage = MathF.Min(0.5f - (d - outer), 0.5f + (d - inner));
                Blend(px, py, color, coverage);
            }
    }

    /// <summary>A filled polygon (any winding, even-odd), 4 x 4 samples per pixel for smooth edges.</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color4 color)
    {
        if (points.Length < 3) return;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points) { minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y); }
        for (int py = (int)MathF.Floor(minY); py < (int)MathF.Ceiling(maxY); py++)
            for (int px = (int)MathF.Floor(minX); px < (int)MathF.Ceiling(maxX); px++)
            {
                int inside = 0;
                for (int sy = 0; sy < 4; sy++)
                    for (int sx = 0; sx < 4; sx++)
                        if (Inside(points, px + (sx + 0.5f) / 4f, py + (sy + 0.5f) / 4f)) inside++;
                if (inside > 0) Blend(px, py, color, inside / 16f);
            }
    }

    /// <summary>A line of <paramref name="thickness"/> pixels with square ends.</summary>
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color4 color)
    {
        var d = b - a;
        if (d.LengthSquared() < 1e-6f) return;
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (thickness * 0.5f);
        Span<Vector2> quad = stackalloc Vector2[] { a + n, b + n, b - n, a - n };
        FillPolygon(quad, color);
    }

    /// <summary>A star with <paramref name="points"/> tips.</summary>
    public void FillStar(float cx, float cy, float outer, float inner, int points, Color4 color, float rotationDegrees = -90f)
    {
        Span<Vector2> pts = stackalloc Vector2[points * 2];
        for (int i = 0; i < points * 2; i++)
        {
            float angle = (rotationDegrees + i * 180f / points) * MathUtil.Deg2Rad;
            float r = (i & 1) == 0 ? outer : inner;
            pts[i] = new Vector2(cx + MathF.Cos(angle) * r, cy + MathF.Sin(angle) * r);
        }
        FillPolygon(pts, color);
    }

    private static bool Inside(ReadOnlySpan<Vector2> poly, float x, float y)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            if ((poly[i].Y > y) != (poly[j].Y > y) &&
                x < (poly[j].X - poly[i].X) * (y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        }
        return inside;
    }

    /// <summary>The painted pixels as a sprite. Fully clear pixels take their neighbours' colour so edges filter cleanly.</summary>
    public Sprite ToSprite(string name, Vector2? nativeSize = null)
    {
        var bytes = new byte[Width * Height * 4];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 4;
                float r = rgba[i], g = rgba[i + 1], b = rgba[i + 2], a = rgba[i + 3];
                if (a <= 0f) (r, g, b) = NeighbourColour(x, y);
                bytes[i] = ToByte(r); bytes[i + 1] = ToByte(g); bytes[i + 2] = ToByte(b); bytes[i + 3] = ToByte(a);
            }
        return new Sprite(name, Width, Height, bytes, nativeSize);
    }

    private (float, float, float) NeighbourColour(int x, int y)
    {
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int nx = x + dx, ny = y + dy;
                if ((uint)nx >= (uint)Width || (uint)ny >= (uint)Height) continue;
                int i = (ny * Width + nx) * 4;
                if (rgba[i + 3] > 0f) return (rgba[i], rgba[i + 1], rgba[i + 2]);
            }
        return (0f, 0f, 0f);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>
/// The one place that names every picture drawn in code: each entry is painted once, when the registry
/// is installed into a resource store, and is then loadable as "folder/name" (and listed by folder).
/// </summary>
public sealed class SpriteRegistry
{
    private readonly List<Entry> entries = new();

    private sealed record Entry(string Folder, string Name, int Width, int Height, Vector2? NativeSize, Action<SpriteCanvas> Paint);

    public int Count => entries.Count;

    /// <summary>Adds a picture of <paramref name="width"/> x <paramref name="height"/> pixels painted by <paramref name="paint"/>.</summary>
    public SpriteRegistry Add(string folder, string name, int width, int height, Action<SpriteCanvas> paint, Vector2? nativeSize = null)
    {
        entries.Add(new Entry(folder, name, width, height, nativeSize, paint));
        return this;
    }

    private Sprite[]? painted;

    /// <summary>Registers the sprites with <paramref name="store"/>; they are painted on the first call and shared after.</summary>
    public void Install(ResourceStore store)
    {
        lock (entries)
        {
            if (painted == null || painted.Length != entries.Count)
            {
                painted = new Sprite[entries.Count];
                for (int i = 0; i < entries.Count; i++)
                {
                    var e = entries[i];
                    var canvas = new SpriteCanvas(e.Width, e.Height);
                    e.Paint(canvas);
                    painted[i] = canvas.ToSprite(e.Name, e.NativeSize);
                }
            }
        }
        for (int i = 0; i < entries.Count; i++) store.Register(entries[i].Folder, entries[i].Name, painted[i]);
    }
}

/*
 * Keeps an image's source, either RGBA bytes or a file path, apart from its GPU copy so that the
 * copy can be rebuilt. EnsureUploaded creates the copy on demand and stamps it with
 * GpuResources.Generation; a later generation makes the stamp stale and causes a new upload.
 * ReleaseGpu drops only the GPU side, so the texture stays usable afterwards.
 */
namespace RagBrawl.Engine.Rendering;

/// <summary>An RGBA image uploaded on first use; made from pixels in code or read from a PNG under the assets.</summary>
public sealed class Texture
{
    private readonly byte[]? pixels;
    private readonly string? path;

    internal Raylib_cs.Texture2D Gpu;
    internal int GpuGeneration = -1;

    private Texture(int width, int height, byte[]? pixels, string? path)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
        this.path = path;
    }

    /// <summary>
    /// Zero for a texture made by FromFile until EnsureUploaded has loaded it.
    /// </summary>
    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>Repeats past the edges (scrolling textures) rather than clamping.</summary>
    public bool Repeat { get; set; } = true;
    /// <summary>
    /// Like Repeat, read only during an upload, so a change shows after the next one.
    /// </summary>
    public bool Bilinear { get; set; } = true;

    public static Texture FromPixels(int width, int height, ReadOnlySpan<Color4> colors)
    {
        if (width <= 0 || height <= 0 || colors.Length != width * height) throw new ArgumentException("One colour per pixel, width x height.");
        var bytes = new byte[width * height * 4];
        for (int i = 0; i < colors.Length; i++)
        {
            var c = colors[i].ToRaylib();
            // Four bytes per pixel in R, G, B, A order, matching the format that EnsureUploaded
            // declares.
            bytes[i * 4] = c.R; bytes[i * 4 + 1] = c.G; bytes[i * 4 + 2] = c.B; bytes[i * 4 + 3] = c.A;
        }
        return new Texture(width, height, bytes, null);
    }

    /// <summary>A texture read from an image file when first drawn.</summary>
    public static Texture FromFile(string path) => new(0, 0, null, Path.GetFullPath(path));

    /// <summary>A two-colour checker board, handy for ground planes.</summary>
    public static Texture Checker(int cells, Color4 a, Color4 b, int cellPixels = 8)
    {
        // Two cells of 8 pixels give a 16 x 16 image; pixel (8, 0) lies in cell (1, 0), whose odd
        // sum selects b.
        int size = cells * cellPixels;
        var colors = new Color4[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                colors[y * size + x] = ((x / cellPixels + y / cellPixels) & 1) == 0 ? a : b;
        return FromPixels(size, size, colors);
    }

    internal unsafe bool EnsureUploaded()
    {
        // Both tests matter: the id alone could belong to an earlier generation, and a failed load
        // leaves id 0, so the next call tries again.
        if (GpuGeneration == GpuResources.Generation && Gpu.Id != 0) return true;
        GpuGeneration = GpuResources.Generation;
        if (path != null)
        {
            Gpu = Raylib_cs.Raylib.LoadTexture(path);
            Width = Gpu.Width;
            Height = Gpu.Height;
        }
        else if (pixels != null)
        {
            // The array is pinned because raylib gets a raw pointer to it. The pixels are uploaded
            // during the call, and the image is not unloaded since its memory belongs to the
            // managed array.
            fixed (byte* p = pixels)
            {
                var image = new Raylib_cs.Image
                {
                    Data = p,
                    Width = Width,
                    Height = Height,
                    Mipmaps = 1,
                    Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
                };
                Gpu = Raylib_cs.Raylib.LoadTextureFromImage(image);
            }
        }
        // Only a successful upload goes on to set wrap and filter and be tracked.
        if (Gpu.Id == 0) return false;
        Raylib_cs.Raylib.SetTextureWrap(Gpu, Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
        Raylib_cs.Raylib.SetTextureFilter(Gpu, Bilinear ? Raylib_cs.TextureFilter.Bilinear : Raylib_cs.TextureFilter.Point);
        GpuResources.Track(this);
        return true;
    }

    internal void ReleaseGpu()
    {
        // Id 0 means nothing is loaded, so repeated calls do no harm.
        if (Gpu.Id != 0) Raylib_cs.Raylib.UnloadTexture(Gpu);
        Gpu = default;
        GpuGeneration = -1;
    }
}

using System.Buffers.Binary;
using Raylib_cs;

namespace RagBrawl.Engine.UI;

/// <summary>
/// A TrueType/OpenType font for canvas text. Measuring reads the font's own tables (character map and
/// advance widths), so layout is the same with or without a window. Drawing uses a raylib glyph atlas
/// holding exactly the characters texts have asked for; an unseen character rebuilds it on the next
/// draw. Characters the font lacks are left out of texts rather than drawn as a stand-in mark.
/// </summary>
public sealed class UIFont
{
    /// <summary>Atlas glyph height in pixels (the font's ascent-to-descent box).</summary>
    public const int AtlasPixelHeight = 64;

    private static readonly object DefaultGate = new();
    private static volatile UIFont? defaultFont;

    private readonly byte[] data;
    private readonly Dictionary<int, int> glyphOfCodepoint = new();
    private readonly ushort[] advances;
    private readonly SortedSet<int> wanted = new();
    private bool atlasStale = true;
    private Font atlas;
    private bool atlasLoaded;

    public string Name { get; }
    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }

    /// <summary>Grows each time the atlas is rebuilt.</summary>
    public int AtlasVersion { get; private set; }
    public int AtlasCodepointCount => wanted.Count;

    public UIFont(string name, byte[] fontData)
    {
        Name = name;
        data = fontData;
        var tables = ReadTableDirectory(data);
        var head = tables["head"];
        UnitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(head + 18));
        var hhea = tables["hhea"];
        Ascender = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 4));
        Descender = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 6));
        LineGap = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 8));
        int metricCount = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hhea + 34));
        var hmtx = tables["hmtx"];
        advances = new ushort[metricCount];
        for (int i = 0; i < metricCount; i++) advances[i] = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hmtx + i * 4));
        ReadCharacterMap(tables["cmap"]);
        for (int c = 32; c < 127; c++) wanted.Add(c);
    }

    /// <summary>The bundled interface font (assets/fonts/ui-sc.otf), loaded on first use.</summary>
    public static UIFont Default
    {
        get
        {
            if (defaultFont != null) return defaultFont;
            lock (DefaultGate)
            {
                if (defaultFont != null) return defaultFont;
                var root = Runtime.HasCurrent ? Runtime.Current.Resources.Root : ResourceStore.DefaultRoot;
                var path = Path.Combine(root, "fonts", "ui-sc.otf");
                if (!File.Exists(path)) path = Path.Combine(ResourceStore.DefaultRoot, "fonts", "ui-sc.otf");
                defaultFont = new UIFont("ui-sc", File.ReadAllBytes(path));
                return defaultFont;
            }
        }
    }

    public bool HasGlyph(int codepoint) => glyphOfCodepoint.ContainsKey(codepoint);

    /// <summary>Horizontal advance of a character at <paramref name="fontSize"/> (em size), 0 when the font lacks it.</summary>
    public float Advance(int codepoint, float fontSize)
    {
        if (!glyphOfCodepoint.TryGetValue(codepoint, out int glyph)) return 0f;
        int units = advances[Math.Min(glyph, advances.Length - 1)];
        return units * fontSize / UnitsPerEm;
    }

    /// <summary>Height of the ascent-to-descent box at <paramref name="fontSize"/>.</summary>
    public float BoxHeight(float fontSize) => (Ascender - Descender) * fontSize / UnitsPerEm;

    /// <summary>Distance between baselines at <paramref name="fontSize"/>.</summary>
    public float LineHeight(float fontSize) => (Ascender - Descender + LineGap) * fontSize / UnitsPerEm;

    /// <summary>Notes a character for the atlas; returns false when the font cannot draw it.</summary>
    public bool Require(int codepoint)
    {
        lock (wanted)
        {
        if (!glyphOfCodepoint.ContainsKey(codepoint)) return false;
            if (codepoint > 32 && wanted.Add(codepoint)) atlasStale = true;
        }
        return true;
    }

    /// <summary>The raylib font to draw with; (re)built when characters were added. Needs a GL context.</summary>
    internal unsafe Font GetAtlas()
    {
        if (atlasLoaded && !atlasStale) return atlas;
        // glyphs already batched this frame still point at the old texture
        if (atlasLoaded) Rlgl.DrawRenderBatchActive();
        ReleaseAtlas();
        int[] codepoints;
        lock (wanted)
        {
            codepoints = new int[wanted.Count];
            wanted.CopyTo(codepoints);
        }
        fixed (byte* bytes = data)
        fixed (int* cps = codepoints)
        {
            // raylib checks the type by extension; OpenType with CFF outlines goes as ".otf".
            var ext = stackalloc sbyte[] { (sbyte)'.', (sbyte)'o', (sbyte)'t', (sbyte)'f', 0 };
            atlas = Raylib.LoadFontFromMemory(ext, bytes, data.Length, AtlasPixelHeight, cps, codepoints.Length);
        }
        if (atlas.Texture.Id != 0)
        {
            Raylib.GenTextureMipmaps(ref atlas.Texture);
            Raylib.SetTextureFilter(atlas.Texture, TextureFilter.Trilinear);
        }
        atlasLoaded = true;
        atlasStale = false;
        lock (WithAtlas) if (!WithAtlas.Contains(this)) WithAtlas.Add(this);
        AtlasVersion++;
        return atlas;
    }

    /// <summary>Frees the atlas (the window is closing); the next draw builds it again.</summary>
    internal unsafe void ReleaseAtlas()
    {
        if (!atlasLoaded) return;
        if (atlas.Texture.Id != 0) Raylib.UnloadFont(atlas);
        else
        {
            Raylib.UnloadFontData(atlas.Glyphs, atlas.GlyphCount);
            Raylib.MemFree(atlas.Recs);
        }
        atlas = default;
        atlasLoaded = false;
    }

    private static readonly List<UIFont> WithAtlas = new();

    internal static void ReleaseAllAtlases()
    {
        lock (WithAtlas)
        {
            foreach (var f in WithAtlas) f.ReleaseAtlas();
            WithAtlas.Clear();
        }
    }

    // ---- OpenType tables ----

    private static Dictionary<string, int> ReadTableDirectory(byte[] font)
    {
        var span = font.AsSpan();
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(span);
        if (tag != 0x00010000 && tag != 0x4F54544F && tag != 0x74727565)
            throw new InvalidDataException("Not a TrueType or OpenType font (a collection must be split first).");
        int count = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
        var tables = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            var record = span.Slice(12 + i * 16, 16);
            string name = string.Create(4, record.ToArray(), static (chars, b) => { for (int k = 0; k < 4; k++) chars[k] = (char)b[k]; });
            tables[name] = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
        }
        foreach (var required in new[] { "head", "hhea", "hmtx", "cmap" })
            if (!tables.ContainsKey(required)) throw new InvalidDataException($"The font has no '{required}' table.");
        return tables;
    }

    private void ReadCharacterMap(int cmap)
    {
        var span = data.AsSpan();
        int count = BinaryPrimitives.ReadUInt16BigEndian(span[(cmap + 2)..]);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = BinaryPrimitives.ReadUInt16BigEndian(span[rec..]);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(span[(rec + 2)..]);
            int offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(span[(rec + 4)..]);
            int format = BinaryPrimitives.ReadUInt16BigEndian(span[offset..]);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            if (format == 12 && bestFormat != 12) { best = offset; bestFormat = 12; }
            else if (format == 4 && bestFormat == 0) { best = offset; bestFormat = 4; }
        }
        if (best < 0) throw new InvalidDataException("The font has no Unicode character map.");
        if (bestFormat == 12) ReadFormat12(best);
        else ReadFormat4(best);
    }

    private void ReadFormat12(int at)
    {
        var span = data.AsSpan();
        uint groups = BinaryPrimitives.ReadUInt32BigEndian(span[(at + 12)..]);
        for (int g = 0; g < groups; g++)
        {
            int rec = at + 16 + g * 12;
            uint start = BinaryPrimitives.ReadUInt32BigEndian(span[rec..]);
            uint end = BinaryPrimitives.ReadUInt32BigEndian(span[(rec + 4)..]);
            uint glyph = BinaryPrimitives.ReadUInt32BigEndian(span[(rec + 8)..]);
            for (uint c = start; c <= end; c++) if (glyph + (c - start) != 0) glyphOfCodepoint[(int)c] = (int)(glyph + (c - start));
        }
    }

    private void ReadFormat4(int at)
    {
        var span = data.AsSpan();
        int segCount = BinaryPrimitives.ReadUInt16BigEndian(span[(at + 6)..]) / 2;
        int ends = at + 14, starts = ends + segCount * 2 + 2, deltas = starts + segCount * 2, ranges = deltas + segCount * 2;
        for (int s = 0; s < segCount; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(span[(ends + s * 2)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(span[(starts + s * 2)..]);
            short delta = BinaryPrimitives.ReadInt16BigEndian(span[(deltas + s * 2)..]);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(span[(ranges + s * 2)..]);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    int address = ranges + s * 2 + rangeOffset + (c - start) * 2;
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(span[address..]);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) glyphOfCodepoint[c] = glyph;
            }
        }
    }
}

/*
 * Lays out and draws a block of text on the canvas. Setters only mark the layout dirty; the size
 * and line getters and Draw first call EnsureLayout, which turns the string into code points
 * (Decode) and splits them into lines (Break), several times over when best fit searches for a
 * size. Lines are ranges into one shared code point array, with a parallel array of advances that
 * holds the widths for the size last passed to Break. Draw then places each line by its measured
 * width and hands the glyphs to UIDraw.
 */
using System.Numerics;

namespace RagBrawl.Engine.UI;

/// <summary>
/// The order matters: Draw takes the column from the value modulo 3 and the row from the value
/// divided by 3.
/// </summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A text in the element's rectangle. Font size is the em size in canvas units. Lines wrap at spaces
/// and between Chinese characters when <see cref="Wrap"/> is on; <see cref="BestFit"/> shrinks the size
/// (down to <see cref="MinSize"/>) until the text fits. Layout is recomputed only when something changes.
/// </summary>
public sealed class Text : Graphic
{
    private string value = "";
    private float fontSize = 40f;
    private TextAnchor alignment = TextAnchor.UpperLeft;
    private bool wrap = true;
    private bool bestFit;
    private float minSize = 10f, maxSize = 40f;
    private float lineSpacing = 1f;
    private UIFont? font;

    // layout cache
    private int[] codepoints = new int[32];
    /// <summary>
    /// Runs parallel to codepoints and must grow with it; only the first count entries of either
    /// are valid.
    /// </summary>
    private float[] advances = new float[32];
    private int count;
    private readonly List<Line> lines = new();
    private bool dirty = true;
    private float laidWidth = -1f, laidHeight = -1f;
    private float resolvedSize;
    private float widest;

    /// <summary>
    /// Start and Count index codepoints. Newlines and trailing spaces lie outside the range, so
    /// neighbouring lines may have gaps between them.
    /// </summary>
    private struct Line { public int Start, Count; public float Width; }

    public Text() => RaycastTarget = false;

    /// <summary>
    /// Null becomes the empty string, and assigning equal text keeps the cached layout, so a caller
    /// may set the same value each frame without a new layout.
    /// </summary>
    public string Value { get => value; set { value ??= ""; if (!ReferenceEquals(this.value, value) && this.value != value) { this.value = value; dirty = true; } } }
    public float FontSize { get => fontSize; set { if (fontSize != value) { fontSize = value; dirty = true; } } }
    /// <summary>
    /// Does not mark the layout dirty, because alignment is read only in Draw and changes neither
    /// line breaks nor widths.
    /// </summary>
    public TextAnchor Alignment { get => alignment; set => alignment = value; }
    public bool Wrap { get => wrap; set { if (wrap != value) { wrap = value; dirty = true; } } }
    /// <summary>Lines that do not fit the rectangle's height are left out.</summary>
    public bool Truncate { get; set; }
    public bool BestFit { get => bestFit; set { if (bestFit != value) { bestFit = value; dirty = true; } } }
    public float MinSize { get => minSize; set { minSize = value; dirty = true; } }
    public float MaxSize { get => maxSize; set { maxSize = value; dirty = true; } }
    /// <summary>
    /// Line breaks do not depend on spacing, but the block height tested by best fit does, so the
    /// layout must be redone.
    /// </summary>
    public float LineSpacing { get => lineSpacing; set { lineSpacing = value; dirty = true; } }
    public UIFont Font { get => font ??= UIFont.Default; set { font = value; dirty = true; } }
    /// <summary>An outline drawn around each glyph, in canvas units (0 for none).</summary>
    public float OutlineWidth { get; set; }
    public Color4 OutlineColor { get; set; } = Color4.Black;

    /// <summary>The size the text is drawn at (the best-fit result when best fit is on).</summary>
    public float ResolvedFontSize { get { EnsureLayout(); return resolvedSize; } }
    /// <summary>
    /// Counts the laid-out lines, including those Truncate leaves undrawn. Empty text counts as one
    /// line.
    /// </summary>
    public int LineCount { get { EnsureLayout(); return lines.Count; } }
    /// <summary>Width of the widest line as laid out.</summary>
    public float TextWidth { get { EnsureLayout(); return widest; } }
    public float TextHeight { get { EnsureLayout(); return BlockHeight(lines.Count, resolvedSize); } }

    /// <summary>Width the text needs on one line at its font size.</summary>
    public float PreferredWidth
    {
        get
        {
            // Refills codepoints but leaves dirty and the lines alone, so a pending change still
            // gets its layout later. The sum uses fontSize even under best fit, and the widest
            // newline-separated part wins.
            Decode();
            float w = 0f, line = 0f;
            for (int i = 0; i < count; i++)
            {
                if (codepoints[i] == '\n') { w = MathF.Max(w, line); line = 0f; continue; }
                line += Font.Advance(codepoints[i], fontSize);
            }
            return MathF.Max(w, line);
        }
    }

    /// <summary>The characters of line <paramref name="index"/> as laid out (for tests and tools).</summary>
    public string GetLine(int index)
    {
        EnsureLayout();
        var l = lines[index];
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < l.Count; i++) sb.Append(char.ConvertFromUtf32(codepoints[l.Start + i]));
        return sb.ToString();
    }

    private float BlockHeight(int lineCount, float size) =>
        lineCount == 0 ? 0f : Font.BoxHeight(size) + (lineCount - 1) * Font.LineHeight(size) * lineSpacing;

    private void EnsureLayout()
    {
        var size = RectTransform.Size;
        // The rectangle is polled here, as nothing signals a resize to this class; any difference
        // in width or height forces a new layout.
        if (!dirty && size.X == laidWidth && size.Y == laidHeight) return;
        laidWidth = size.X;
        laidHeight = size.Y;
        dirty = false;
        Decode();
        if (!bestFit)
        {
            resolvedSize = fontSize;
            Break(fontSize, size.X);
            return;
        }
        // Largest whole size that fits, by bisection.
        int lo = (int)MathF.Ceiling(minSize), hi = (int)MathF.Floor(maxSize);
        // Rounding can cross the bounds: 10.2 to 10.8 gives lo 11 and hi 10. Raising hi leaves one
        // size to try.
        if (hi < lo) hi = lo;
        // If no size fits, this smallest one is used and the text overflows.
        int best = lo;
        while (lo <= hi)
        {
            // With bounds 10 to 40 and 30 the largest that fits, the sizes tried are 25, 33, 29,
            // 31 and 30.
            int mid = (lo + hi) / 2;
            Break(mid, size.X);
            bool fits = BlockHeight(lines.Count, mid) <= size.Y + 0.01f && (wrap ? FitsWidth(size.X) : widest <= size.X + 0.01f);
            if (fits) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        resolvedSize = best;
        // The last size tried may have been one that failed, so lines and advances are rebuilt for
        // the chosen one.
        Break(best, size.X);
    }

    private bool FitsWidth(float width)
    {
        // A single word wider than the box does not fit even when wrapping.
        return widest <= width + 0.01f;
    }

    private void Decode()
    {
        count = 0;
        var f = Font;
        // Runes join surrogate pairs, so each entry is a whole code point. Dropping '\r' makes
        // "\r\n" a single line break, and a tab becomes one ordinary space.
        foreach (var rune in value.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp == '\r') continue;
            if (cp == '\t') cp = ' ';
            if (cp != '\n' && !f.Require(cp)) continue; // the font lacks it: leave it out rather than draw a stand-in
            if (count == codepoints.Length)
            {
                Array.Resize(ref codepoints, count * 2);
                Array.Resize(ref advances, count * 2);
            }
            codepoints[count++] = cp;
        }
    }

    /// <summary>
    /// Covers the CJK blocks with kana and the full-width forms. Hangul syllables (from 0xAC00) are
    /// outside, so Korean text wraps at spaces.
    /// </summary>
    private static bool BreaksAnywhere(int cp) =>
        (cp >= 0x2E80 && cp <= 0x9FFF) || (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFF00 && cp <= 0xFFEF) || (cp >= 0x3000 && cp <= 0x303F);

    /// <summary>
    /// Greedy wrapping: fills a line until the next character would overflow, then goes back to the
    /// latest break chance. With width 50 and advances of 10, "aaa bbb" overflows at the second b
    /// and splits into "aaa" and "bbb".
    /// </summary>
    private void Break(float size, float width)
    {
        lines.Clear();
        widest = 0f;
        var f = Font;
        for (int i = 0; i < count; i++) advances[i] = codepoints[i] == '\n' ? 0f : f.Advance(codepoints[i], size);
        int start = 0;
        float lineWidth = 0f;
        int lastBreak = -1; // index of the first character of the next line if we break at the last chance
        float widthAtBreak = 0f;
        for (int i = 0; i < count; i++)
        {
            int cp = codepoints[i];
            if (cp == '\n')
            {
                AddLine(start, i - start);
                start = i + 1; lineWidth = 0f; lastBreak = -1;
                continue;
            }
            // Requiring i > start keeps at least one character on each wrapped line, even in a
            // very narrow box. A space never forces a wrap, since AddLine trims it from the end.
            if (wrap && i > start && lineWidth + advances[i] > width + 0.01f && cp != ' ')
            {
                if (lastBreak > start)
                {
                    AddLine(start, lastBreak - start);
                    start = lastBreak;
                    // What remains is the width of the characters already passed since the break,
                    // which now open the new line.
                    lineWidth -= widthAtBreak;
                }
                else
                {
                    // No break chance on this line, so the word itself is split before the current
                    // character.
                    AddLine(start, i - start);
                    start = i;
                    lineWidth = 0f;
                }
                // spaces that begin a wrapped line are dropped
                while (start < count && codepoints[start] == ' ' && start <= i) { lineWidth -= advances[start]; start++; }
                if (lineWidth < 0f) lineWidth = 0f;
                // The break used was the latest one, so no other chance lies between it and the
                // current character.
                lastBreak = -1;
            }
            lineWidth += advances[i];
            // A line may break after a space, and on either side of a character that breaks
            // anywhere, including between a Latin letter and a Chinese one. The width saved
            // includes the current character.
            if (cp == ' ') { lastBreak = i + 1; widthAtBreak = lineWidth; }
            else if (BreaksAnywhere(cp)) { lastBreak = i + 1; widthAtBreak = lineWidth; }
            else if (i + 1 < count && BreaksAnywhere(codepoints[i + 1])) { lastBreak = i + 1; widthAtBreak = lineWidth; }
        }
        // Adds the unfinished last line. Empty text still yields one empty line, and a final
        // newline opens another: "a\n" has two.
        if (start < count || count == 0 || (count > 0 && codepoints[count - 1] == '\n')) AddLine(start, count - start);
    }

    private void AddLine(int start, int length)
    {
        // trailing spaces do not count towards alignment
        int end = start + length;
        while (end > start && codepoints[end - 1] == ' ') end--;
        float w = 0f;
        // Sums the advances of the latest Break, so this must run only after they are filled for
        // the current size.
        for (int i = start; i < end; i++) w += advances[i];
        lines.Add(new Line { Start = start, Count = end - start, Width = w });
        if (w > widest) widest = w;
    }

    internal override void Draw(Color4 color)
    {
        EnsureLayout();
        if (lines.Count == 0 || color.A <= 0f) return;
        var rt = RectTransform;
        var r = UIDraw.LocalRect(rt);
        var f = Font;
        var atlas = f.GetAtlas();
        float size = resolvedSize;
        float box = f.BoxHeight(size);
        float advanceY = f.LineHeight(size) * lineSpacing;
        float block = BlockHeight(lines.Count, size);
        // MiddleRight is 5, giving column 2 (right) and row 1 (middle).
        int column = (int)alignment % 3, row = (int)alignment / 3;
        float top = row switch { 0 => r.Y, 1 => r.Y + (r.Height - block) * 0.5f, _ => r.Y + r.Height - block };
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            float y = top + li * advanceY;
            // The first line is drawn even when it is too tall. Only the bottom edge is tested,
            // with half a unit of tolerance.
            if (Truncate && li > 0 && y + box > r.Y + r.Height + 0.5f) break;
            float x = column switch { 0 => r.X, 1 => r.X + (r.Width - line.Width) * 0.5f, _ => r.X + r.Width - line.Width };
            // Drawn before the fill so that the fill covers its inner part; its alpha is scaled by
            // the text's, so both fade together.
            if (OutlineWidth > 0f) DrawLine(atlas, line, x, y, box, OutlineColor.WithAlpha(OutlineColor.A * color.A), OutlineWidth);
            DrawLine(atlas, line, x, y, box, color, 0f);
        }
    }

    private void DrawLine(Raylib_cs.Font atlas, Line line, float x, float y, float box, Color4 color, float outline)
    {
        for (int i = 0; i < line.Count; i++)
        {
            int k = line.Start + i;
            int cp = codepoints[k];
            if (cp != ' ')
            {
                if (outline > 0f)
                {
                    // Eight copies of the glyph, 45 degrees apart and shifted by the outline
                    // width, form the outline.
                    for (int d = 0; d < 8; d++)
                    {
                        float a = d * MathF.PI / 4f;
                        UIDraw.Glyph(atlas, cp, new Vector2(x + MathF.Cos(a) * outline, y + MathF.Sin(a) * outline), box, color);
                    }
                }
                else UIDraw.Glyph(atlas, cp, new Vector2(x, y), box, color);
            }
            // Moves on by the advance used in layout, spaces included, so the drawn line matches
            // the width it was aligned by.
            x += advances[k];
        }
    }
}

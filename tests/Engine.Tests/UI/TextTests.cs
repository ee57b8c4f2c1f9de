/*
 * Checks which characters the default font covers and how a text element turns a string into lines
 * and a font size. Each layout test puts one text of a chosen box size on a fresh UiBed and reads
 * the lines, width or size straight back without stepping a frame, so these properties must be up
 * to date when read.
 */
using System.Numerics;
using RagBrawl.Engine.UI;

namespace RagBrawl.Engine.Tests.UI;

public class TextTests
{
    [Fact]
    public void The_bundled_font_covers_ascii_and_the_game_chinese_but_nothing_is_drawn_for_what_it_lacks()
    {
        var font = UIFont.Default;
        for (int c = 0x20; c < 0x7F; c++) Assert.True(font.HasGlyph(c), $"U+{c:X4}");
        foreach (var rune in "升级解锁专属•é’".EnumerateRunes()) Assert.True(font.HasGlyph(rune.Value), rune.ToString());
        Assert.False(font.HasGlyph(0x0416)); // Cyrillic Zhe is outside the subset

        using var bed = new UiBed();
        // The emoji lies outside the 16-bit range and takes two chars in the string, so the text
        // has to skip it as one code point; neither half may leave a mark between B and C.
        var text = UIFactory.AddText(UIFactory.CreateElement("T", bed.Root, new(0.5f, 0.5f), Vector2.Zero, new(800, 100)), "A\u0416B\U0001F600C", 40, Color4.White);
        Assert.Equal("ABC", text.GetLine(0));
    }

    [Theory]
    [InlineData("Looking for players", 300f, new[] { "Looking for", "players" })]
    [InlineData("Looking for players", 2000f, new[] { "Looking for players" })]
    [InlineData("解锁专属升级", 130f, new[] { "解锁专", "属升级" })]
    [InlineData("one\ntwo", 2000f, new[] { "one", "two" })]
    public void Lines_wrap_at_spaces_and_between_chinese_characters(string value, float width, string[] expected)
    {
        using var bed = new UiBed();
        // The box is 1000 units high, so only its width decides where lines break. The space at a
        // break belongs to neither line, as "Looking for" and "players" show.
        var text = UIFactory.AddText(UIFactory.CreateElement("T", bed.Root, new(0.5f, 0.5f), Vector2.Zero, new(width, 1000)), value, 40, Color4.White);
        Assert.Equal(expected, Lines(text));
    }

    [Fact]
    public void A_word_longer_than_the_line_breaks_where_it_must()
    {
        using var bed = new UiBed();
        var text = UIFactory.AddText(UIFactory.CreateElement("T", bed.Root, new(0.5f, 0.5f), Vector2.Zero, new(100, 1000)), "Supercalifragilistic", 40, Color4.White);
        var lines = Lines(text);
        Assert.True(lines.Length > 1);
        // Joining the lines must give the word back exactly: no letter lost or repeated at a
        // break, and no hyphen put in.
        Assert.Equal("Supercalifragilistic", string.Concat(lines));
        Assert.True(text.TextWidth <= 100.01f);
    }

    private static string[] Lines(Text text) => Enumerable.Range(0, text.LineCount).Select(text.GetLine).ToArray();

    [Fact]
    public void Best_fit_shrinks_the_size_until_the_text_fits()
    {
        using var bed = new UiBed();
        var rt = UIFactory.CreateElement("T", bed.Root, new(0.5f, 0.5f), Vector2.Zero, new(300, 60));
        var text = UIFactory.AddText(rt, "Looking for players", 80, Color4.White);
        // With wrapping off the text cannot escape into a second line, so shrinking is the only
        // way to meet the 300-unit width.
        text.Wrap = false;
        text.BestFit = true;
        text.MinSize = 10;
        text.MaxSize = 80;
        Assert.True(text.ResolvedFontSize < 80);
        Assert.True(text.TextWidth <= 300);
        // A new value must make the size be worked out again, upwards too; a size kept from the
        // longer text would be too small here.
        text.Value = "Go";
        Assert.True(text.ResolvedFontSize >= 38); // two letters fit at the box height's limit
    }
}

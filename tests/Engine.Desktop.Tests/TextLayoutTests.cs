/*
 * Checks the two calculations behind desktop text without a window or a real font: breaking styled
 * pieces into lines, and reading a font's scale from its tables. The layout tests pass Advance as
 * the glyph measure, so line widths can be worked out by hand. The metrics test writes a tiny
 * big-endian font file byte by byte.
 */
using Carrom.Engine.Desktop;

namespace Carrom.Engine.Desktop.Tests;

/// <summary>Line breaking of the desktop text, with every glyph 10 pixels wide (20 in style 1).</summary>
public class TextLayoutTests
{
    static float Advance(int codepoint, int style) => style == 1 ? 20 : 10;

    /// <summary>
    /// Joins the segments of each line, so these cases compare text alone and not styles or
    /// positions. With a null width only line breaks split the text.
    /// </summary>
    static string[] Lines(float? width, params string[] pieces) =>
        TextLayout.Layout(pieces, Advance, width).Select(l => string.Concat(l.Segments.Select(s => s.Text))).ToArray();

    [Theory]
    [InlineData(null, "hello world", new[] { "hello world" })]
    [InlineData(55f, "hello world", new[] { "hello", "world" })]
    [InlineData(110f, "hello world", new[] { "hello world" })]
    [InlineData(45f, "aa   bb", new[] { "aa", "bb" })]
    [InlineData(35f, "abcdefghij", new[] { "abc", "def", "ghi", "j" })]
    [InlineData(null, "one\ntwo\r\n\nthree", new[] { "one", "two", "", "three" })]
    [InlineData(1000f, "tab\there", new[] { "tab here" })]
    public void Text_breaks_at_line_breaks_and_before_the_word_that_would_pass_the_width(float? width, string text, string[] expected) =>
        Assert.Equal(expected, Lines(width, text));

    [Fact]
    public void A_word_split_across_styles_wraps_as_one_word_and_keeps_its_segments()
    {
        var lines = TextLayout.Layout(new[] { "say hel", "lo there" }, Advance, 100);
        // "say " is 40, "hel" 30, "lo" 40 in style 1: 110 > 100, so "hello" moves down whole.
        Assert.Equal(3, lines.Count);
        Assert.Equal("say", Assert.Single(lines[0].Segments).Text);
        Assert.Equal(new[] { ("hel", 0, 0f, 30f), ("lo", 1, 30f, 40f) }, lines[1].Segments.Select(s => (s.Text, s.Style, s.X, s.Width)));
        // 30 + 40: the space after "lo" is 20 wide in style 1 but is not counted at the break.
        // With it, "there" would end at 190, past 100, so it moves to a third line.
        Assert.Equal(70, lines[1].Width);
        Assert.Equal("there", lines[2].Segments[0].Text);
    }

    [Fact]
    public void True_type_metrics_give_the_raster_size_of_an_em()
    {
        // A font file's table directory with only head (units per em 2048) and hhea (ascender 1901, descender -483).
        var data = new byte[12 + 2 * 16 + 54 + 36];
        void U32(int at, uint v) { data[at] = (byte)(v >> 24); data[at + 1] = (byte)(v >> 16); data[at + 2] = (byte)(v >> 8); data[at + 3] = (byte)v; }
        void U16(int at, int v) { data[at] = (byte)(v >> 8); data[at + 1] = (byte)v; }
        U32(0, 0x00010000);
        U16(4, 2);
        // The tables follow the 12-byte header and two 16-byte directory entries: 12 + 32 = 44.
        int head = 44, hhea = 44 + 54;
        U32(12, 0x68656164); U32(20, (uint)head); U32(24, 54);
        U32(28, 0x68686561); U32(36, (uint)hhea); U32(40, 36);
        U16(head + 18, 2048);
        U16(hhea + 4, 1901);
        // The mask keeps the low 16 bits, 65053, which read back as -483 when taken as signed.
        U16(hhea + 6, -483 & 0xFFFF);
        var m = TrueTypeMetrics.Parse(data);
        Assert.Equal((2048, 1901, -483), (m.UnitsPerEm, m.Ascender, m.Descender));
        // 1901 + 483 = 2384 units from ascender to descender, over 2048 per em, is about 1.164.
        Assert.Equal(2384f / 2048f, m.EmToRasterSize, 4);

        Assert.Equal(TrueTypeMetrics.Unknown, TrueTypeMetrics.Parse(new byte[] { 1, 2, 3 }));
        // Forty bytes end inside the second directory entry (28 to 43), before either table, so
        // the answer must be Unknown and not a read past the end.
        Assert.Equal(TrueTypeMetrics.Unknown, TrueTypeMetrics.Parse(data.AsSpan(0, 40)));
    }
}

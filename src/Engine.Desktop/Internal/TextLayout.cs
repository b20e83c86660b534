using System.Text;

namespace Carrom.Engine.Desktop;

/// <summary>One stretch of a laid-out line in one style, at a pixel offset from the line's start.</summary>
internal readonly record struct PlacedSegment(string Text, int Style, float X, float Width);

internal sealed class LaidOutLine
{
    public List<PlacedSegment> Segments { get; } = new();
    public float Width { get; set; }
}

/// <summary>
/// Breaks styled text into lines: at line breaks, and, when wrapping, before the word that would
/// pass the width (a word wider than the whole width is broken between characters). Spaces at a
/// wrap point are dropped. Widths are sums of glyph advances, which is how raylib places glyphs.
/// </summary>
internal static class TextLayout
{
    /// <param name="pieces">The text of each style in order; styles are the pieces' indices.</param>
    /// <param name="advance">Advance of a codepoint in a style, in pixels.</param>
    /// <param name="maxWidth">Wrap width in pixels, or null for no wrapping.</param>
    public static List<LaidOutLine> Layout(IReadOnlyList<string> pieces, Func<int, int, float> advance, float? maxWidth)
    {
        var lines = new List<LaidOutLine>();
        var chars = new List<(Rune Rune, int Style)>();
        for (int style = 0; style < pieces.Count; style++)
        {
            foreach (var rune in pieces[style].EnumerateRunes())
            {
                if (rune.Value == '\n')
                {
                    LayoutParagraph(chars, advance, maxWidth, lines);
                    chars.Clear();
                    continue;
                }
                if (rune.Value == '\r') continue;
                chars.Add((rune.Value == '\t' ? new Rune(' ') : rune, style));
            }
        }
        LayoutParagraph(chars, advance, maxWidth, lines);
        return lines;
    }

    static void LayoutParagraph(List<(Rune Rune, int Style)> chars, Func<int, int, float> advance, float? maxWidth, List<LaidOutLine> lines)
    {
        var widths = new float[chars.Count];
        for (int i = 0; i < chars.Count; i++) widths[i] = advance(chars[i].Rune.Value, chars[i].Style);
        if (maxWidth is not float limit)
        {
            lines.Add(Build(chars, widths, 0, chars.Count));
            return;
        }
        int lineStart = 0;
        float lineWidth = 0;
        int pos = 0;
        while (pos < chars.Count)
        {
            if (IsSpace(chars[pos].Rune))
            {
                lineWidth += widths[pos];
                pos++;
                continue;
            }
            int wordEnd = pos;
            float wordWidth = 0;
            while (wordEnd < chars.Count && !IsSpace(chars[wordEnd].Rune)) wordWidth += widths[wordEnd++];
            if (lineWidth + wordWidth > limit + 0.01f && HasInk(chars, lineStart, pos))
            {
                // Wrap before this word; the spaces in front of it belong to no line.
                lines.Add(Build(chars, widths, lineStart, TrimEnd(chars, lineStart, pos)));
                lineStart = pos;
                lineWidth = 0;
            }
            if (wordWidth > limit + 0.01f)
            {
                // A word wider than the line: break it between characters.
                int k = pos;
                while (k < wordEnd)
                {
                    if (lineWidth + widths[k] > limit + 0.01f && k > lineStart)
                    {
                        lines.Add(Build(chars, widths, lineStart, k));
                        lineStart = k;
                        lineWidth = 0;
                    }
                    lineWidth += widths[k++];
                }
            }
            else lineWidth += wordWidth;
            pos = wordEnd;
        }
        lines.Add(Build(chars, widths, lineStart, TrimEnd(chars, lineStart, chars.Count)));
    }

    static bool IsSpace(Rune r) => r.Value == ' ';

    static bool HasInk(List<(Rune Rune, int Style)> chars, int start, int end)
    {
        for (int i = start; i < end; i++) if (!IsSpace(chars[i].Rune)) return true;
        return false;
    }

    static int TrimEnd(List<(Rune Rune, int Style)> chars, int start, int end)
    {
        while (end > start && IsSpace(chars[end - 1].Rune)) end--;
        return end;
    }

    static LaidOutLine Build(List<(Rune Rune, int Style)> chars, float[] widths, int start, int end)
    {
        var line = new LaidOutLine();
        var sb = new StringBuilder();
        float x = 0, segX = 0, segW = 0;
        int style = -1;
        for (int i = start; i < end; i++)
        {
            if (chars[i].Style != style)
            {
                if (sb.Length > 0) line.Segments.Add(new PlacedSegment(sb.ToString(), style, segX, segW));
                sb.Clear();
                style = chars[i].Style;
                segX = x;
                segW = 0;
            }
            sb.Append(chars[i].Rune.ToString());
            segW += widths[i];
            x += widths[i];
        }
        if (sb.Length > 0) line.Segments.Add(new PlacedSegment(sb.ToString(), style, segX, segW));
        line.Width = x;
        return line;
    }
}

/*
 * Splits marked-up text into runs of one style each and keeps them until the text or base weight
 * changes. Parsing scans once, gathering characters in a buffer; a recognised tag first flushes
 * that buffer, then changes the style. Bold, italic and color are tracked apart, so tags may
 * overlap, and one left open lasts to the end.
 */
namespace Carrom.Engine;

/// <summary>
/// Text with inline markup: &lt;b&gt;, &lt;i&gt; and &lt;color=#rrggbb&gt; (or #rrggbbaa), each closed by its
/// end tag. Unknown or broken tags are shown as they stand.
/// </summary>
public sealed class RichText : TextGraphic
{
    string? parsedFor;
    bool parsedBold;
    TextRun[] runs = Array.Empty<TextRun>();

    public override IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (parsedFor != Text || parsedBold != Bold) { runs = Parse(Text, Bold); parsedFor = Text; parsedBold = Bold; }
            return runs;
        }
    }

    /// <summary>The text without its markup.</summary>
    public string PlainText => string.Concat(Runs.Select(r => r.Text));

    public static TextRun[] Parse(string text, bool baseBold = false)
    {
        var result = new List<TextRun>();
        var sb = new System.Text.StringBuilder();
        // Depths rather than flags: in "<b><b>x</b>y" the y is still bold.
        int bold = 0, italic = 0;
        var colors = new Stack<Color>();
        // Must run before a tag changes the depths or colors, because the run takes its style from
        // their current state.
        void Flush()
        {
            if (sb.Length == 0) return;
            result.Add(new TextRun(sb.ToString(), baseBold || bold > 0, italic > 0, colors.Count > 0 ? colors.Peek() : null));
            sb.Clear();
        }
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                // For a final '<' the start index equals the length, which IndexOf accepts,
                // returning -1.
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    string tag = text.Substring(i + 1, close - i - 1);
                    string lower = tag.ToLowerInvariant();
                    bool handled = true;
                    if (lower == "b") { Flush(); bold++; }
                    else if (lower == "/b" && bold > 0) { Flush(); bold--; }
                    else if (lower == "i") { Flush(); italic++; }
                    else if (lower == "/i" && italic > 0) { Flush(); italic--; }
                    else if (lower.StartsWith("color=") && Color.FromHex(tag[6..].Trim('"')) is Color c) { Flush(); colors.Push(c); }
                    else if (lower == "/color" && colors.Count > 0) { Flush(); colors.Pop(); }
                    else handled = false;
                    if (handled) { i = close + 1; continue; }
                }
            }
            // Consumes one character, not the whole rejected tag, so "<<b>x" gives a plain "<" and
            // then a bold x.
            sb.Append(text[i]);
            i++;
        }
        Flush();
        return result.ToArray();
    }
}

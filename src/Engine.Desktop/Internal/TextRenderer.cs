using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Carrom.Engine.Desktop;

/// <summary>Draws styled text inside a screen rectangle: wrapping, the nine anchors, bold, colour and shadow.</summary>
internal sealed class TextRenderer
{
    readonly FontCache fonts;
    readonly DrawList draws;
    readonly List<LoadedFont> styleFonts = new();
    readonly List<Color> styleColors = new();
    readonly List<string> pieces = new();
    readonly Func<int, int, float> advance;
    readonly ConditionalWeakTable<TextGraphic, LaidOut> laidOut = new();
    readonly ConditionalWeakTable<TextFit, TextFit> prepared = new();

    public TextRenderer(FontCache fonts, DrawList draws)
    {
        this.fonts = fonts;
        this.draws = draws;
        advance = (codepoint, style) => styleFonts[style].Advance(codepoint);
    }

    /// <summary>
    /// The lines of one text component as last laid out and what they were laid out from, so that
    /// a text that stays the same is not laid out again, nor allocates, frame after frame.
    /// </summary>
    sealed class LaidOut
    {
        /// <summary>
        /// Copies of the runs' values, not the list itself, so a run list changed in place is still
        /// noticed.
        /// </summary>
        string[] texts = [];
        bool[] bolds = [];
        string? fontPath;
        float emPixels;
        float? maxWidth;
        List<LaidOutLine>? lines;

        /// <summary>
        /// Null means the text must be laid out anew. Colours are not compared, because they do not
        /// affect line breaks or widths. The returned list is the kept one, so callers must only
        /// read it.
        /// </summary>
        public List<LaidOutLine>? For(IReadOnlyList<TextRun> runs, string? font, float em, float? width)
        {
            if (lines == null || texts.Length != runs.Count || fontPath != font || emPixels != em || maxWidth != width) return null;
            for (int i = 0; i < runs.Count; i++)
                if (!string.Equals(texts[i], runs[i].Text, StringComparison.Ordinal) || bolds[i] != runs[i].Bold) return null;
            return lines;
        }

        public void Keep(IReadOnlyList<TextRun> runs, string? font, float em, float? width, List<LaidOutLine> laid)
        {
            if (texts.Length != runs.Count)
            {
                texts = new string[runs.Count];
                bolds = new bool[runs.Count];
            }
            for (int i = 0; i < runs.Count; i++)
            {
                texts[i] = runs[i].Text;
                bolds[i] = runs[i].Bold;
            }
            (fontPath, emPixels, maxWidth, lines) = (font, em, width, laid);
        }
    }

    public readonly record struct Style(float EmPixels, TextAnchor Alignment, bool Wrap, float LineSpacing, Color Color, Color? Shadow);

    /// <summary>
    /// A UI text component at its laid-out rectangle, as the engine's <see cref="TextFitter"/> fits
    /// it there: the size it shrank to, its lines, and each stretch in the font that has its glyphs
    /// (replacement boxes where none has).
    /// </summary>
    public void Draw(TextGraphic text, float canvasScale)
    {
        var color = text.DrawColor;
        if (Drawing.IsInvisible(color)) return;
        var fit = TextFitter.Fit(text);
        if (fit.EmPixels < 0.5f || fit.Lines.Count == 0) return;
        if (!prepared.TryGetValue(fit, out _))
        {
            // Once per layout: the atlases of its fonts get the glyphs it draws.
            foreach (var line in fit.Lines)
                foreach (var piece in line.Pieces)
                    if (piece.FontPath != null) fonts.Need(piece.FontPath, piece.Text);
            prepared.Add(fit, fit);
        }
        var runs = text.Runs;
        var rect = text.ScreenRect;
        float top = BlockTop(text.Alignment, rect, fit.BlockHeight);
        float shadowOffset = MathF.Max(1, MathF.Round(fit.EmPixels / 24f));
        for (int li = 0; li < fit.Lines.Count; li++)
        {
            var line = fit.Lines[li];
            float left = LineLeft(text.Alignment, rect, line.Width);
            float y = MathF.Round(top + li * fit.LineHeight);
            for (int pi = 0; pi < line.Pieces.Count; pi++)
            {
                var piece = line.Pieces[pi];
                var run = runs[Math.Min(piece.Run, runs.Count - 1)];
                var pieceColor = run.Color is Color c ? c with { A = c.A * color.A } : color;
                var pos = new Vector2(MathF.Round(left + piece.X), y);
                if (piece.FontPath == null)
                {
                    DrawBoxes(piece, pos, fit, pieceColor);
                    continue;
                }
                // A bold run in a file that is not a bold face is drawn twice, a pixel apart.
                bool fakeBold = run.Bold && !piece.BoldFace;
                var font = fonts.Get(piece.FontPath, fakeBold, fit.EmPixels);
                if (text.Shadow is Color shadow)
                    DrawPlaced(font, piece, pos + new Vector2(shadowOffset, shadowOffset), shadow with { A = shadow.A * color.A });
                DrawPlaced(font, piece, pos, pieceColor);
            }
        }
    }

    /// <summary>Where a block of laid-out lines starts in its rect, by the text's anchor.</summary>
    static float BlockTop(TextAnchor anchor, Rect rect, float blockHeight) => anchor switch
    {
        TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => rect.Y,
        TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => rect.YMax - blockHeight,
        _ => rect.Y + (rect.Height - blockHeight) / 2,
    };

    /// <summary>Where a laid-out line starts in its rect, by the text's anchor.</summary>
    static float LineLeft(TextAnchor anchor, Rect rect, float lineWidth) => anchor switch
    {
        TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => rect.X,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => rect.XMax - lineWidth,
        _ => rect.X + (rect.Width - lineWidth) / 2,
    };

    /// <summary>Each glyph of a piece where the layout placed it (its advances come from the font file), so drawing and measuring agree.</summary>
    void DrawPlaced(LoadedFont font, TextPiece piece, Vector2 pos, Color color)
    {
        if (Drawing.IsInvisible(color)) return;
        var c = Drawing.ToRaylib(color);
        float x = pos.X;
        int i = 0;
        var text = piece.Text;
        for (int k = 0; k < text.Length; k++)
        {
            int cp = char.IsHighSurrogate(text[k]) && k + 1 < text.Length ? char.ConvertToUtf32(text[k], text[++k]) : text[k];
            var at = new Vector2(MathF.Round(x), pos.Y);
            if (cp != ' ')
            {
                draws.Glyph(font.Font, cp, at, font.DrawSize, c);
                if (font.FakeBold) draws.Glyph(font.Font, cp, at + new Vector2(1, 0), font.DrawSize, c);
            }
            x += i < piece.Advances.Length ? piece.Advances[i] : 0;
            i++;
        }
    }

    /// <summary>A visible replacement box for each glyph that no font has (never a "?").</summary>
    void DrawBoxes(TextPiece piece, Vector2 pos, TextFit fit, Color color)
    {
        if (Drawing.IsInvisible(color)) return;
        int count = 0;
        foreach (var _ in piece.Text.EnumerateRunes()) count++;
        if (count == 0) return;
        float advance = piece.Width / count;
        float w = MathF.Max(2, advance * 0.8f), h = MathF.Max(3, fit.GlyphHeight * 0.62f);
        float thick = MathF.Max(1, MathF.Round(fit.EmPixels / 18f));
        float y = pos.Y + (fit.GlyphHeight - h) / 2;
        var c = Drawing.ToRaylib(color);
        for (int i = 0; i < count; i++)
            draws.Outline(new Rectangle(pos.X + i * advance + (advance - w) / 2, y, w, h), thick, c);
    }

    /// <summary>
    /// The engine's layout for the immediate-mode GUI's plain text (typed level names in any
    /// script); without it the text keeps raylib's own layout in the default font.
    /// </summary>
    public TextFitter? Fitter { get; init; }

    readonly Dictionary<(string Text, float Em, bool Wrap, float Width, float Height), TextFit> plainFits = new();

    /// <summary>The text laid out in a box (shrunk, then wrapped, to fit it), or on one line when the box is unbounded.</summary>
    TextFit PlainFit(string text, float em, bool wrap, float width, float height)
    {
        if (plainFits.TryGetValue((text, em, wrap, width, height), out var fit)) return fit;
        // The GUI's texts change as they are typed; a few dozen are kept.
        if (plainFits.Count > 64) plainFits.Clear();
        var runs = new[] { new TextRun(text, false, false, null) };
        fit = float.IsFinite(width)
            ? Fitter!.Fit(runs, fonts.DefaultFontPath, em, null, wrap, 1f, width, height, 1f)
            : Fitter!.Layout(runs, fonts.DefaultFontPath, em, 1f, 1f, null);
        plainFits[(text, em, wrap, width, height)] = fit;
        return fit;
    }

    /// <summary>Plain text in the default font, each glyph from the font that has it.</summary>
    public void Draw(string text, Rect rect, Style style)
    {
        if (Fitter == null || fonts.DefaultFontPath == null)
        {
            Draw(new[] { new TextRun(text, false, false, null) }, null, rect, style);
            return;
        }
        if (style.EmPixels < 0.5f || text.Length == 0 || Drawing.IsInvisible(style.Color)) return;
        var fit = PlainFit(text, style.EmPixels, style.Wrap, MathF.Max(1, rect.Width), MathF.Max(1, rect.Height));
        if (!prepared.TryGetValue(fit, out _))
        {
            foreach (var line in fit.Lines)
                foreach (var piece in line.Pieces)
                    if (piece.FontPath != null) fonts.Need(piece.FontPath, piece.Text);
            prepared.Add(fit, fit);
        }
        float top = BlockTop(style.Alignment, rect, fit.BlockHeight);
        for (int li = 0; li < fit.Lines.Count; li++)
        {
            var line = fit.Lines[li];
            float left = LineLeft(style.Alignment, rect, line.Width);
            float y = MathF.Round(top + li * fit.LineHeight);
            foreach (var piece in line.Pieces)
            {
                var pos = new Vector2(MathF.Round(left + piece.X), y);
                if (piece.FontPath == null) DrawBoxes(piece, pos, fit, style.Color);
                else DrawPlaced(fonts.Get(piece.FontPath, false, fit.EmPixels), piece, pos, style.Color);
            }
        }
    }

    /// <summary>Width in pixels of one line of plain text in the default font.</summary>
    public float Measure(string text, float emPixels)
    {
        if (Fitter != null && fonts.DefaultFontPath != null) return PlainFit(text, emPixels, false, float.PositiveInfinity, float.PositiveInfinity).Width;
        var font = fonts.Get(null, false, emPixels);
        float w = 0;
        foreach (var r in text.EnumerateRunes()) w += font.Advance(r.Value);
        return w;
    }

    public void Draw(IReadOnlyList<TextRun> runs, string? fontPath, Rect rect, Style style) => Draw(runs, fontPath, rect, style, null);

    void Draw(IReadOnlyList<TextRun> runs, string? fontPath, Rect rect, Style style, LaidOut? last)
    {
        if (runs.Count == 0 || style.EmPixels < 0.5f) return;
        styleFonts.Clear();
        styleColors.Clear();
        pieces.Clear();
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            styleFonts.Add(fonts.Get(fontPath, run.Bold, style.EmPixels));
            // A run's own colour replaces the text colour but keeps its fading.
            styleColors.Add(run.Color is Color c ? c with { A = c.A * style.Color.A } : style.Color);
            pieces.Add(run.Text);
        }
        var regular = fonts.Get(fontPath, false, style.EmPixels);
        float? maxWidth = style.Wrap ? MathF.Max(1, rect.Width) : null;
        var lines = last?.For(runs, fontPath, style.EmPixels, maxWidth);
        if (lines == null)
        {
            lines = TextLayout.Layout(pieces, advance, maxWidth);
            last?.Keep(runs, fontPath, style.EmPixels, maxWidth, lines);
        }

        float lineHeight = regular.LineHeight * style.LineSpacing;
        float blockHeight = (lines.Count - 1) * lineHeight + regular.LineHeight;
        float top = style.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => rect.Y,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => rect.YMax - blockHeight,
            _ => rect.Y + (rect.Height - blockHeight) / 2,
        };
        float shadowOffset = MathF.Max(1, MathF.Round(style.EmPixels / 24f));
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            float left = LineLeft(style.Alignment, rect, line.Width);
            // Whole pixels keep glyphs rasterised at this exact size sharp.
            float y = MathF.Round(top + li * lineHeight);
            for (int si = 0; si < line.Segments.Count; si++)
            {
                var seg = line.Segments[si];
                var font = styleFonts[seg.Style];
                var pos = new Vector2(MathF.Round(left + seg.X), y);
                if (style.Shadow is Color shadow)
                    DrawSegment(font, seg.Text, pos + new Vector2(shadowOffset, shadowOffset), shadow with { A = shadow.A * style.Color.A });
                DrawSegment(font, seg.Text, pos, styleColors[seg.Style]);
            }
        }
    }

    void DrawSegment(LoadedFont font, string text, Vector2 pos, Color color)
    {
        if (Drawing.IsInvisible(color)) return;
        var c = Drawing.ToRaylib(color);
        draws.Text(font.Font, text, pos, font.DrawSize, font.Spacing, c);
        if (font.FakeBold) draws.Text(font.Font, text, pos + new Vector2(1, 0), font.DrawSize, font.Spacing, c);
    }
}

using System.Text;

namespace Carrom.Engine;

/// <summary>One stretch of a laid-out line: one run's text in one font file (null: drawn as replacement boxes), at a pixel offset from the line's start.</summary>
public readonly record struct TextPiece(string Text, int Run, string? FontPath, float X, float Width)
{
    /// <summary>Whether the font file is a bold face (a bold run in another face is drawn bold by hand).</summary>
    public bool BoldFace { get; init; }

    /// <summary>The advance of each codepoint of <see cref="Text"/>, in pixels: where the window places each glyph.</summary>
    public float[] Advances { get; init; } = [];
}

public sealed class FittedLine
{
    public List<TextPiece> Pieces { get; } = new();
    public float Width { get; internal set; }
}

/// <summary>How a text is drawn in its box: the font size chosen, its lines, and whether they fit.</summary>
public sealed class TextFit
{
    /// <summary>The size drawn, in canvas units.</summary>
    public float FontSize { get; init; }

    /// <summary>The size drawn, in screen pixels.</summary>
    public float EmPixels { get; init; }

    /// <summary>Distance between baselines, in screen pixels.</summary>
    public float LineHeight { get; init; }

    /// <summary>Height of a line's glyphs, in screen pixels.</summary>
    public float GlyphHeight { get; init; }

    public IReadOnlyList<FittedLine> Lines { get; init; } = [];

    /// <summary>False when even the smallest size leaves a line wider than the box or the lines taller than it.</summary>
    public bool Fits { get; init; }

    /// <summary>The lines as drawn, joined by line breaks.</summary>
    public string DrawnText => string.Join("\n", Lines.Select(l => string.Concat(l.Pieces.Select(p => p.Text))));

    public float BlockHeight => Lines.Count == 0 ? 0 : (Lines.Count - 1) * LineHeight + GlyphHeight;

    public float Width => Lines.Count == 0 ? 0 : Lines.Max(l => l.Width);
}

/// <summary>
/// Lays text out as the window draws it, without a window: each glyph from the first font that has
/// it (the text's font, then the shipped fallback font, then a desktop font the host finds for it),
/// a replacement box where none has it; a label shrinks down to its minimum size on one line, and
/// only then wraps at word boundaries, never inside a word, shrinking further until it fits.
/// </summary>
public sealed class TextFitter : IRuntimeService<TextFitter>
{
    /// <summary>The fallback font (Greek, Cyrillic, …) under the assets' Fonts folder.</summary>
    public const string FallbackFont = "Fonts/DejaVuSans";

    /// <summary>A label's smallest size on one line, as a share of its size, when it names none.</summary>
    public const float DefaultMinimumShare = 0.7f;

    /// <summary>How far below its minimum a wrapped label may still shrink before it counts as overflowing.</summary>
    public const float WrapFloorShare = 0.6f;

    /// <summary>The width of a replacement box, in ems.</summary>
    public const float BoxEm = 0.6f;

    const float Step = 0.96f;

    readonly Runtime runtime;
    readonly Dictionary<string, FontFace> faces = new(StringComparer.Ordinal);
    readonly Dictionary<string, string?> boldFiles = new(StringComparer.Ordinal);
    readonly Dictionary<int, string?> systemFontOf = new();
    readonly object gate = new();

    TextFitter(Runtime runtime) => this.runtime = runtime;

    static TextFitter IRuntimeService<TextFitter>.Create(Runtime runtime) => new(runtime);

    /// <summary>
    /// Finds a desktop font file with a glyph for a codepoint none of the game's fonts has (the
    /// window's host sets it: fontconfig); null where there is none. Headless runs have none.
    /// </summary>
    public Func<int, string?>? SystemFonts { get; set; }

    /// <summary>The font file of text without a font of its own: a regular TTF under the assets' Fonts folder.</summary>
    public string? DefaultFontPath => defaultFont ??= FindDefaultFont();
    string? defaultFont;

    string? FallbackPath => fallback ??= runtime.Resources.LoadFont(FallbackFont)?.FilePath ?? "";
    string? fallback;

    string? FindDefaultFont()
    {
        string dir = Path.Combine(runtime.Resources.AssetsFolder, "Fonts");
        if (!Directory.Exists(dir)) return null;
        var files = Directory.GetFiles(dir, "*.ttf").OrderBy(f => f, StringComparer.Ordinal).ToList();
        return files.FirstOrDefault(f => Path.GetFileName(f).Contains("Regular", StringComparison.OrdinalIgnoreCase)) ?? files.FirstOrDefault();
    }

    public FontFace Face(string path)
    {
        lock (gate)
        {
            if (!faces.TryGetValue(path, out var face)) faces[path] = face = FontFace.Load(path);
            return face;
        }
    }

    /// <summary>"Name-Regular.ttf" or "Name.ttf" → "Name-Bold.ttf" beside it, when present; else the file itself.</summary>
    public string BoldFileFor(string path)
    {
        lock (gate)
        {
            if (boldFiles.TryGetValue(path, out var found)) return found ?? path;
            string dir = Path.GetDirectoryName(path) ?? "";
            string stem = Path.GetFileNameWithoutExtension(path);
            if (stem.EndsWith("-Bold", StringComparison.OrdinalIgnoreCase)) { boldFiles[path] = null; return path; }
            if (stem.EndsWith("-Regular", StringComparison.OrdinalIgnoreCase)) stem = stem[..^"-Regular".Length];
            string candidate = Path.Combine(dir, stem + "-Bold.ttf");
            boldFiles[path] = found = File.Exists(candidate) ? candidate : null;
            return found ?? path;
        }
    }

    string? SystemFontFor(int codepoint)
    {
        if (SystemFonts == null) return null;
        lock (gate)
        {
            if (systemFontOf.TryGetValue(codepoint, out var known)) return known;
        }
        string? path = SystemFonts(codepoint);
        if (path != null && !Face(path).HasGlyph(codepoint)) path = null;
        lock (gate) systemFontOf[codepoint] = path;
        return path;
    }

    /// <summary>The font file a codepoint of a run is drawn from (the run's file, the fallback, a desktop font), or null for a box.</summary>
    public string? FontFor(int codepoint, string runFile, bool bold)
    {
        if (Face(runFile).HasGlyph(codepoint)) return runFile;
        string? fb = FallbackPath;
        if (!string.IsNullOrEmpty(fb))
        {
            string file = bold ? BoldFileFor(fb) : fb;
            if (Face(file).HasGlyph(codepoint)) return file;
        }
        return SystemFontFor(codepoint);
    }

    // ---------------------------------------------------------------- what is on the screen

    /// <summary>The texts drawn now, in draw order: shown, not see-through, with letters to draw and a box on the screen.</summary>
    public static List<TextGraphic> VisibleTexts(Runtime runtime)
    {
        var shown = new List<TextGraphic>();
        foreach (var g in UiSystem.Of(runtime).DrawList)
        {
            if (g is not TextGraphic t || t.IsDestroyed || !t.IsActiveAndEnabled || t.DrawColor.A <= 0.01f) continue;
            if (t.Runs.All(r => string.IsNullOrWhiteSpace(r.Text))) continue;
            var rect = t.ScreenRect;
            if (rect.Width < 1 || rect.Height < 1) continue;
            if (t.ClipRect is Rect clip && (rect.XMax <= clip.X || rect.X >= clip.XMax || rect.YMax <= clip.Y || rect.Y >= clip.YMax)) continue;
            shown.Add(t);
        }
        return shown;
    }

    /// <summary>Where the text's lines are drawn: its block of lines placed in its box by its alignment, in screen pixels.</summary>
    public static Rect DrawnRect(TextGraphic text)
    {
        var fit = Fit(text);
        var box = text.ScreenRect;
        float w = fit.Width, h = fit.BlockHeight;
        float x = text.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => box.X,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => box.XMax - w,
            _ => box.X + (box.Width - w) / 2,
        };
        float y = text.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => box.Y,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => box.YMax - h,
            _ => box.Y + (box.Height - h) / 2,
        };
        return new Rect(x, y, w, h);
    }

    // ---------------------------------------------------------------- fitting

    /// <summary>How the text component is drawn in its laid-out rectangle (cached until its text, font, size or box changes).</summary>
    public static TextFit Fit(TextGraphic text)
    {
        float scale = text.OwnerCanvas?.ScaleFactor ?? 1f;
        if (!(scale > 0) || !float.IsFinite(scale)) scale = 1f;
        var rect = text.ScreenRect;
        var runs = text.Runs;
        // The player's larger-text setting asks for a larger size; a box too small for it shrinks it back as any text.
        float size = text.FontSize * UiSystem.Of(text.Runtime).TextScale;
        var key = new TextGraphic.FitKey(text.Font?.FilePath, size, text.MinFontSize, text.Wrap, text.LineSpacing, rect.Width, rect.Height, scale);
        if (text.fit != null && text.fitKey is { } k && k.Equals(key) && SameRuns(text.fitRuns, runs)) return text.fit;
        var fit = text.Runtime.Get<TextFitter>().Fit(runs, text.Font?.FilePath, size, text.MinFontSize, text.Wrap, text.LineSpacing, rect.Width, rect.Height, scale);
        text.fitKey = key;
        text.fitRuns = runs.ToArray();
        text.fit = fit;
        return fit;
    }

    static bool SameRuns(TextRun[]? kept, IReadOnlyList<TextRun> runs)
    {
        if (kept == null || kept.Length != runs.Count) return false;
        for (int i = 0; i < kept.Length; i++)
            if (!string.Equals(kept[i].Text, runs[i].Text, StringComparison.Ordinal) || kept[i].Bold != runs[i].Bold) return false;
        return true;
    }

    /// <summary>
    /// The largest size from <paramref name="size"/> down at which the text fits the box on its own
    /// lines; below <paramref name="minSize"/> (default 0.7 of the size) it wraps at word boundaries
    /// and shrinks on to 0.6 of the minimum. Sizes in canvas units, the box in screen pixels.
    /// </summary>
    public TextFit Fit(IReadOnlyList<TextRun> runs, string? fontPath, float size, float? minSize, bool wrap, float lineSpacing, float width, float height, float scale)
    {
        float min = Math.Min(size, minSize ?? size * DefaultMinimumShare);
        TextFit? last = null;
        foreach (float s in Sizes(size, min))
        {
            last = Layout(runs, fontPath, s, scale, lineSpacing, null, width, height);
            if (last.Fits) return last;
        }
        if (!wrap) return last!;
        foreach (float s in Sizes(size, min * WrapFloorShare))
        {
            last = Layout(runs, fontPath, s, scale, lineSpacing, width, width, height);
            if (last.Fits) return last;
        }
        return last!;
    }

    /// <summary>Sizes from <paramref name="from"/> down by 4 % steps, ending exactly at <paramref name="to"/>.</summary>
    static IEnumerable<float> Sizes(float from, float to)
    {
        for (float s = from; s > to + 0.001f; s *= Step) yield return s;
        yield return to;
    }

    /// <summary>Lays the runs out at one size (canvas units × scale = pixels), wrapping at <paramref name="maxWidth"/> pixels when given.</summary>
    public TextFit Layout(IReadOnlyList<TextRun> runs, string? fontPath, float size, float scale, float lineSpacing, float? maxWidth, float boxWidth = float.MaxValue, float boxHeight = float.MaxValue)
    {
        float em = size * scale;
        string? main = fontPath ?? DefaultFontPath;
        var chars = new List<(Rune Rune, int Run, string? File, float Width)>();
        var lines = new List<FittedLine>();
        float lineEm = main == null ? 1.2f : Face(main).LineHeightEm;
        string? letterFile = null;
        for (int r = 0; r < runs.Count; r++)
        {
            string? runFile = main == null ? null : runs[r].Bold ? BoldFileFor(main) : main;
            // A bold face's missing glyphs come from the fallback's bold face.
            bool runBold = runs[r].Bold || (runFile != null && Path.GetFileName(runFile).Contains("Bold", StringComparison.OrdinalIgnoreCase));
            foreach (var rune in runs[r].Text.EnumerateRunes())
            {
                if (rune.Value == '\n')
                {
                    Paragraph(chars, maxWidth, lines);
                    chars.Clear();
                    continue;
                }
                if (rune.Value == '\r') continue;
                var c = rune.Value == '\t' ? new Rune(' ') : rune;
                string? file = runFile == null ? null : FontFor(c.Value, runFile, runBold);
                // Spaces, punctuation and digits among letters of the fallback font come from it too,
                // so a Greek or Russian sentence is spaced in one face.
                if (file != null && letterFile != null && letterFile != file && !Rune.IsLetter(c) && Face(letterFile).HasGlyph(c.Value)) file = letterFile;
                if (Rune.IsLetter(c)) letterFile = file;
                float w = file == null ? BoxEm * em : Face(file).AdvanceEm(c.Value) * em;
                chars.Add((c, r, file, w));
            }
        }
        Paragraph(chars, maxWidth, lines);
        float glyph = lineEm * em;
        var fit = new TextFit { FontSize = size, EmPixels = em, LineHeight = glyph * lineSpacing, GlyphHeight = glyph, Lines = lines };
        bool fits = lines.All(l => l.Width <= boxWidth + 0.5f) && fit.BlockHeight <= boxHeight + 0.5f;
        return new TextFit { FontSize = size, EmPixels = em, LineHeight = glyph * lineSpacing, GlyphHeight = glyph, Lines = lines, Fits = fits };
    }

    static void Paragraph(List<(Rune Rune, int Run, string? File, float Width)> chars, float? maxWidth, List<FittedLine> lines)
    {
        if (maxWidth is not float limit)
        {
            lines.Add(Build(chars, 0, chars.Count));
            return;
        }
        int lineStart = 0, pos = 0;
        float lineWidth = 0;
        while (pos < chars.Count)
        {
            if (chars[pos].Rune.Value == ' ')
            {
                lineWidth += chars[pos].Width;
                pos++;
                continue;
            }
            int wordEnd = pos;
            float wordWidth = 0;
            while (wordEnd < chars.Count && chars[wordEnd].Rune.Value != ' ') wordWidth += chars[wordEnd++].Width;
            // Wrap before a word that would pass the width; a word is never broken, so one wider
            // than the whole line stays whole (and the line overflows).
            if (lineWidth + wordWidth > limit + 0.01f && HasInk(chars, lineStart, pos))
            {
                lines.Add(Build(chars, lineStart, TrimEnd(chars, lineStart, pos)));
                lineStart = pos;
                lineWidth = 0;
            }
            lineWidth += wordWidth;
            pos = wordEnd;
        }
        lines.Add(Build(chars, lineStart, TrimEnd(chars, lineStart, chars.Count)));
    }

    static TextPiece Piece(string text, int run, string? file, float x, float width, List<float> advances) =>
        new(text, run, file, x, width)
        {
            BoldFace = file != null && Path.GetFileName(file).Contains("Bold", StringComparison.OrdinalIgnoreCase),
            Advances = advances.ToArray(),
        };

    static bool HasInk(List<(Rune Rune, int Run, string? File, float Width)> chars, int start, int end)
    {
        for (int i = start; i < end; i++) if (chars[i].Rune.Value != ' ') return true;
        return false;
    }

    static int TrimEnd(List<(Rune Rune, int Run, string? File, float Width)> chars, int start, int end)
    {
        while (end > start && chars[end - 1].Rune.Value == ' ') end--;
        return end;
    }

    static FittedLine Build(List<(Rune Rune, int Run, string? File, float Width)> chars, int start, int end)
    {
        var line = new FittedLine();
        var sb = new StringBuilder();
        var advances = new List<float>();
        float x = 0, segX = 0, segW = 0;
        int run = -1;
        string? file = null;
        for (int i = start; i < end; i++)
        {
            var c = chars[i];
            if (i == start || c.Run != run || !string.Equals(c.File, file, StringComparison.Ordinal))
            {
                if (sb.Length > 0) line.Pieces.Add(Piece(sb.ToString(), run, file, segX, segW, advances));
                sb.Clear();
                advances.Clear();
                (run, file, segX, segW) = (c.Run, c.File, x, 0);
            }
            sb.Append(c.Rune.ToString());
            advances.Add(c.Width);
            segW += c.Width;
            x += c.Width;
        }
        if (sb.Length > 0) line.Pieces.Add(Piece(sb.ToString(), run, file, segX, segW, advances));
        line.Width = x;
        return line;
    }
}

using System.Runtime.InteropServices;
using Raylib_cs;

namespace Carrom.Engine.Desktop;

/// <summary>
/// One font file rasterised at one pixel size. Text is drawn at exactly the size it was
/// rasterised at, so it stays crisp; advances are kept here so that layout needs no native calls.
/// </summary>
internal sealed class LoadedFont
{
    readonly Dictionary<int, float> advances;
    readonly float fallbackAdvance;

    public LoadedFont(Font font, float drawSize, float spacing, float lineHeight, bool fakeBold, bool owned, Dictionary<int, float> advances)
    {
        Font = font;
        DrawSize = drawSize;
        Spacing = spacing;
        LineHeight = lineHeight;
        FakeBold = fakeBold;
        Owned = owned;
        this.advances = advances;
        fallbackAdvance = advances.TryGetValue('?', out var q) ? q : drawSize / 2;
    }

    public Font Font { get; }

    /// <summary>The size handed to raylib's text drawing, in pixels.</summary>
    public float DrawSize { get; }

    /// <summary>Extra pixels after every glyph.</summary>
    public float Spacing { get; }

    /// <summary>Distance between baselines at line spacing 1, in pixels.</summary>
    public float LineHeight { get; }

    /// <summary>No bold file was found: bold text is drawn twice, one pixel apart.</summary>
    public bool FakeBold { get; }

    /// <summary>False for raylib's built-in font, which must not be unloaded.</summary>
    public bool Owned { get; }

    /// <summary>Horizontal advance of one codepoint in pixels; a missing glyph advances like the '?' that raylib draws for it.</summary>
    public float Advance(int codepoint) =>
        advances.TryGetValue(codepoint, out var a) ? a : fallbackAdvance;
}

/// <summary>
/// Rasterises TrueType files on demand, one atlas per file and integer pixel size, and keeps
/// them until the window closes. Paths that cannot be loaded fall back to the default font, and
/// with no font file at all to raylib's built-in one.
/// </summary>
internal sealed class FontCache : IDisposable
{
    static readonly int[] Codepoints = BuildCodepoints();

    /// <summary>
    /// What files other than the default font are rasterised with: the base set, Greek and
    /// Cyrillic (the fallback font's part), and any codepoint drawn from them since (a desktop
    /// font found for typed text).
    /// </summary>
    static readonly int[] FallbackCodepoints = BuildFallbackCodepoints();

    readonly Dictionary<string, int[]> codepointsOf = new();
    readonly Dictionary<string, HashSet<int>> sets = new();

    readonly Dictionary<(string Path, int Size, bool FakeBold), LoadedFont> fonts = new();
    readonly Dictionary<(string File, int Size), Task<RasterisedAtlas?>> pending = new();
    readonly Dictionary<string, TrueTypeMetrics> metrics = new();
    readonly Dictionary<string, string?> boldFiles = new();
    readonly HashSet<string> reported = new();
    readonly Dictionary<string, bool> fileExists = new();
    readonly DebugLog log;
    LoadedFont? builtIn;
    int builtInSize = -1;
    GlLevels? gl;
    bool glLooked;

    /// <param name="likelyTexts">See <see cref="WindowOptions.LikelyTexts"/>; null holds the whole base set.</param>
    public FontCache(string? defaultFontPath, DebugLog log, Func<IEnumerable<string>>? likelyTexts = null)
    {
        DefaultFontPath = defaultFontPath;
        this.log = log;
        this.likelyTexts = likelyTexts;
    }

    readonly Func<IEnumerable<string>>? likelyTexts;
    int[]? defaultCodepoints;

    /// <summary>
    /// What the default font's files are rasterised with: printable ASCII and the characters of
    /// the likely texts, once they are known; without them the whole base set.
    /// </summary>
    int[] DefaultCodepoints()
    {
        if (defaultCodepoints != null) return defaultCodepoints;
        if (likelyTexts == null) return defaultCodepoints = Codepoints;
        var set = new HashSet<int>();
        for (int c = 32; c < 127; c++) set.Add(c);
        try
        {
            foreach (var text in likelyTexts())
                foreach (var rune in text.EnumerateRunes())
                    if (rune.Value >= 32) set.Add(rune.Value);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Info("The texts for the font atlases could not be read (" + e.Message + "); the atlases hold the whole set.");
            return defaultCodepoints = Codepoints;
        }
        return defaultCodepoints = set.ToArray();
    }

    /// <summary>The file used for text without a font of its own; null means raylib's built-in font.</summary>
    public string? DefaultFontPath { get; }

    /// <param name="path">A font file, or null for the default font.</param>
    /// <param name="emPixels">The font size (em height) in screen pixels.</param>
    public LoadedFont Get(string? path, bool bold, float emPixels)
    {
        if (!Resolve(path, bold, emPixels, out string file, out int size, out bool fakeBold)) return BuiltIn(emPixels);
        return Cached(file, size, fakeBold);
    }

    /// <summary>
    /// Starts rasterising, on a worker thread, the atlas <see cref="Get"/> will want for this text,
    /// unless it is there or under way already: the window asks for the texts of a frame before it
    /// draws the world, so that a scene's new sizes are made side by side while the frame draws,
    /// not one after the other in the middle of it. Only the upload waits for the first draw.
    /// </summary>
    public void Prefetch(string? path, bool bold, float emPixels)
    {
        if (!Resolve(path, bold, emPixels, out string file, out int size, out _)) return;
        if (fonts.ContainsKey((file, size, false)) || pending.ContainsKey((file, size))) return;
        pending[(file, size)] = Rasterising(file, size);
    }

    // Apart from Prefetch, whose every call would otherwise make the closure's frame, started or not.
    Task<RasterisedAtlas?> Rasterising(string file, int size)
    {
        var points = CodepointsFor(file);
        return Task.Run(() => RasterisedAtlas.Make(file, size, points));
    }

    int[] CodepointsFor(string file)
    {
        if (codepointsOf.TryGetValue(file, out var points)) return points;
        // Only what the file has a glyph for: text is drawn from a file only where it has the
        // glyph (the others from another font, or as boxes), and each missing one would take a
        // box's room in every atlas of the file.
        var face = FontFace.Load(file);
        var wanted = IsDefault(file) ? DefaultCodepoints() : FallbackCodepoints;
        points = wanted.Where(face.HasGlyph).ToArray();
        // A file whose glyphs cannot be read keeps the whole set, for raylib to make of it what it can.
        if (points.Length == 0) points = wanted;
        codepointsOf[file] = points;
        return points;
    }

    bool IsDefault(string file) => DefaultFontPath != null && (file == DefaultFontPath || file == BoldFileFor(DefaultFontPath));

    /// <summary>
    /// Makes sure the file's atlases hold the glyphs of <paramref name="text"/>: a codepoint the
    /// file was not rasterised with is added to its set, and its atlases are made again.
    /// </summary>
    public void Need(string file, string text)
    {
        if (!sets.TryGetValue(file, out var have)) sets[file] = have = new HashSet<int>(CodepointsFor(file));
        List<int>? missing = null;
        for (int i = 0; i < text.Length; i++)
        {
            int c = char.IsHighSurrogate(text[i]) && i + 1 < text.Length ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
            if (!have.Contains(c)) (missing ??= new()).Add(c);
        }
        if (missing == null) return;
        foreach (int c in missing) have.Add(c);
        codepointsOf[file] = have.ToArray();
        foreach (var key in fonts.Keys.Where(k => k.Path == file).ToList())
        {
            var f = fonts[key];
            fonts.Remove(key);
            if (f.Owned && !fonts.Values.Any(o => o.Font.Texture.Id == f.Font.Texture.Id)) Raylib.UnloadFont(f.Font);
        }
        foreach (var key in pending.Keys.Where(k => k.File == file).ToList())
        {
            try { pending[key].GetAwaiter().GetResult()?.Free(); }
            catch (Exception e) when (e is not OutOfMemoryException) { }
            pending.Remove(key);
        }
    }

    /// <summary>The file and pixel size a text is drawn with; false for raylib's built-in font.</summary>
    bool Resolve(string? path, bool bold, float emPixels, out string file, out int size, out bool fakeBold)
    {
        path ??= DefaultFontPath;
        if (path != null && !Exists(path))
        {
            if (reported.Add(path)) log.Error("Font file not found: " + path + "; using the default font.");
            path = DefaultFontPath;
        }
        file = path ?? "";
        size = 0;
        fakeBold = false;
        if (path == null) return false;
        if (bold)
        {
            var boldFile = BoldFileFor(path);
            if (boldFile != null) file = boldFile;
            else fakeBold = true;
        }
        size = Math.Clamp((int)MathF.Round(emPixels * Metrics(file).EmToRasterSize), 1, 512);
        return true;
    }

    // Text is drawn every frame; ask the file system about each font file once.
    bool Exists(string path)
    {
        if (!fileExists.TryGetValue(path, out bool exists)) fileExists[path] = exists = File.Exists(path);
        return exists;
    }

    LoadedFont Cached(string file, int size, bool fakeBold)
    {
        if (fonts.TryGetValue((file, size, fakeBold), out var font)) return font;
        if (fakeBold)
        {
            var plain = Cached(file, size, false);
            font = new LoadedFont(plain.Font, plain.DrawSize, plain.Spacing, plain.LineHeight, true, false, AdvanceTable(plain.Font, plain.DrawSize, plain.Spacing));
        }
        else font = Rasterise(file, size);
        fonts[(file, size, fakeBold)] = font;
        return font;
    }

    unsafe LoadedFont Rasterise(string file, int size)
    {
        Font font = default;
        RasterisedAtlas? atlas = null;
        if (pending.Remove((file, size), out var work))
        {
            try { atlas = work.GetAwaiter().GetResult(); }
            catch (Exception e) when (e is not OutOfMemoryException) { }
        }
        atlas ??= RasterisedAtlas.Make(file, size, CodepointsFor(file));
        if (atlas != null) font = atlas.Upload(Gl());
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            // Glyphs read but no atlas on the GPU: give back what was read.
            if (font.Glyphs != null) Raylib.UnloadFont(font);
            bool useDefault = DefaultFontPath != null && file != DefaultFontPath;
            if (reported.Add(file)) log.Error("Font file could not be read: " + file + (useDefault ? "; using the default font." : "; using the built-in font."));
            return useDefault ? Cached(DefaultFontPath!, size, false) : BuiltIn(size);
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        DropGlyphImages(font);
        return new LoadedFont(font, size, 0, size, false, true, AdvanceTable(font, size, 0));
    }

    /// <summary>
    /// The OpenGL entry points for one-byte atlases, looked up at the first upload (the window's
    /// context is current then); null without them or below OpenGL 3.3, which has no channel swizzle.
    /// </summary>
    GlLevels? Gl()
    {
        if (!glLooked)
        {
            glLooked = true;
            if (Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43) gl = GlLevels.Load();
        }
        return gl;
    }

    LoadedFont BuiltIn(float emPixels)
    {
        int size = Math.Max(1, (int)MathF.Round(emPixels));
        if (builtIn != null && builtInSize == size) return builtIn;
        var font = Raylib.GetFontDefault();
        float spacing = MathF.Max(1, size / 10f);
        builtIn = new LoadedFont(font, size, spacing, size * 1.2f, false, false, AdvanceTable(font, size, spacing));
        builtInSize = size;
        return builtIn;
    }

    /// <summary>
    /// raylib keeps a picture of every glyph beside the atlas (for drawing text into images, which
    /// the window never does): about a megabyte per size. Drawing needs only the atlas, the
    /// rectangles and the advances; unloading the font later skips the emptied pictures.
    /// </summary>
    static unsafe void DropGlyphImages(Font font)
    {
        for (int i = 0; i < font.GlyphCount; i++)
        {
            ref var glyph = ref font.Glyphs[i];
            if (glyph.Image.Data == null) continue;
            Raylib.UnloadImage(glyph.Image);
            glyph.Image = default;
        }
    }

    static unsafe Dictionary<int, float> AdvanceTable(Font font, float drawSize, float spacing)
    {
        var table = new Dictionary<int, float>(font.GlyphCount);
        float scale = drawSize / Math.Max(1, font.BaseSize);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            // Same rule as raylib's own text drawing: a glyph without an advance advances by its width.
            float adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            table[g.Value] = adv * scale + spacing;
        }
        return table;
    }

    TrueTypeMetrics Metrics(string file)
    {
        if (!metrics.TryGetValue(file, out var m)) metrics[file] = m = TrueTypeMetrics.Read(file);
        return m;
    }

    /// <summary>"Name-Regular.ttf" or "Name.ttf" → "Name-Bold.ttf" (or "NameBold.ttf") beside it, when present.</summary>
    string? BoldFileFor(string path)
    {
        if (boldFiles.TryGetValue(path, out var cached)) return cached;
        string dir = Path.GetDirectoryName(path) ?? "";
        string stem = Path.GetFileNameWithoutExtension(path);
        if (stem.EndsWith("-Regular", StringComparison.OrdinalIgnoreCase)) stem = stem[..^"-Regular".Length];
        string? found = null;
        foreach (var candidate in new[] { stem + "-Bold.ttf", stem + "Bold.ttf", stem + "_Bold.ttf" })
        {
            string full = Path.Combine(dir, candidate);
            if (File.Exists(full) && !string.Equals(full, path, StringComparison.Ordinal)) { found = full; break; }
        }
        boldFiles[path] = found;
        return found;
    }

    static int[] BuildFallbackCodepoints()
    {
        var list = new List<int>(BuildCodepoints());
        for (int c = 0x370; c < 0x400; c++) list.Add(c);
        for (int c = 0x400; c < 0x530; c++) list.Add(c);
        return list.Distinct().ToArray();
    }

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        // Symbols the menus use, plus the usual typographic marks.
        const string extra = "★☆✓✔✗✕×←→↑↓↺↻•…–—‘’“”€™©®♪♫▶◀■□●○♥❤⚙✦≤≥±∞";
        foreach (var rune in extra.EnumerateRunes())
            if (!list.Contains(rune.Value)) list.Add(rune.Value);
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (var work in pending.Values)
        {
            try { work.GetAwaiter().GetResult()?.Free(); }
            catch (Exception e) when (e is not OutOfMemoryException) { }
        }
        pending.Clear();
        // One atlas can sit under several keys (fallbacks, fake bold); free each once.
        var freed = new HashSet<uint>();
        foreach (var f in fonts.Values)
            if (f.Owned && freed.Add(f.Font.Texture.Id)) Raylib.UnloadFont(f.Font);
        fonts.Clear();
    }

    /// <summary>
    /// The default text font: a regular TTF under the assets' Fonts folder (a name with "Regular"
    /// first), else any TTF there, else DejaVu Sans from the system, else null (built-in font).
    /// </summary>
    public static string? FindDefaultFont(string assetsFolder)
    {
        string fontsDir = Path.Combine(assetsFolder, "Fonts");
        if (Directory.Exists(fontsDir))
        {
            var files = Directory.GetFiles(fontsDir, "*.ttf", SearchOption.AllDirectories)
                .OrderBy(f => f, StringComparer.Ordinal).ToList();
            string? pick = files.FirstOrDefault(f => Path.GetFileName(f).Contains("Regular", StringComparison.OrdinalIgnoreCase))
                ?? files.FirstOrDefault(f => !IsStyled(Path.GetFileName(f)))
                ?? files.FirstOrDefault();
            if (pick != null) return pick;
        }
        const string system = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        return File.Exists(system) ? system : null;
    }

    static bool IsStyled(string name)
    {
        foreach (var s in new[] { "Bold", "Italic", "Oblique", "Light", "Thin", "Black", "Medium" })
            if (name.Contains(s, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}

/// <summary>
/// A font file's glyphs at one pixel size and their atlas picture, made as raylib's LoadFontEx
/// makes them (its LoadFontData and GenImageFontAtlas, which need no window, with the padding
/// LoadFontEx uses) on any thread; <see cref="Upload"/> puts the atlas on the GPU on the window's
/// thread and gives the same font LoadFontEx gives, without the pictures of single glyphs.
/// <para>
/// raylib's atlas holds two bytes a pixel, a grey that is always 255 and the glyph's coverage as
/// opacity; only the coverage is kept (half the bytes, here and on the GPU), and it goes up as a
/// texture that samples as white with that opacity, so text draws to the same pixels.
/// </para>
/// </summary>
internal sealed unsafe class RasterisedAtlas
{
    // raylib's padding around each glyph of a TrueType font's atlas.
    const int GlyphPadding = 4;

    GlyphInfo* glyphs;
    Rectangle* recs;
    // The coverage bytes, one a pixel; or, if raylib's grey was not all white, its atlas as made.
    byte* coverage;
    Raylib_cs.Image atlas;
    readonly int size, count, width, height;

    RasterisedAtlas(GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image atlas, int size, int count)
    {
        this.glyphs = glyphs;
        this.recs = recs;
        this.size = size;
        this.count = count;
        width = atlas.Width;
        height = atlas.Height;
        coverage = CoverageOf(atlas);
        if (coverage != null) Raylib.UnloadImage(atlas);
        else this.atlas = atlas;
    }

    /// <summary>Null when the file cannot be read or holds no font raylib reads.</summary>
    public static RasterisedAtlas? Make(string file, int size, int[] codepoints)
    {
        // Read by raylib into native memory, freed at once: a font file is some 100 KB, read for
        // every size, and in the managed heap each read would stay resident until a collection.
        if (!File.Exists(file)) return null;
        int length = 0;
        byte* bytes = Raylib.LoadFileData(file, ref length);
        if (bytes == null) return null;
        try
        {
            fixed (int* points = codepoints)
            {
                var glyphs = Raylib.LoadFontData(bytes, length, size, points, codepoints.Length, FontType.Default);
                if (glyphs == null) return null;
                Rectangle* recs = null;
                var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
                return new RasterisedAtlas(glyphs, recs, atlas, size, codepoints.Length);
            }
        }
        finally { Raylib.UnloadFileData(bytes); }
    }

    /// <summary>The opacity bytes of a grey-and-opacity atlas whose grey is white throughout; null for any other.</summary>
    static byte* CoverageOf(Raylib_cs.Image image)
    {
        if (image.Format != PixelFormat.UncompressedGrayAlpha || image.Data == null || image.Width <= 0 || image.Height <= 0) return null;
        long pixels = (long)image.Width * image.Height;
        byte* source = (byte*)image.Data;
        for (long i = 0; i < pixels; i++)
            if (source[2 * i] != 255) return null;
        byte* bytes = (byte*)NativeMemory.Alloc((nuint)pixels);
        for (long i = 0; i < pixels; i++) bytes[i] = source[2 * i + 1];
        return bytes;
    }

    /// <summary>
    /// The font, its atlas on the GPU (the window's thread only); this object gives up what it held.
    /// With <paramref name="gl"/> the atlas goes up at one byte a pixel, else as raylib's.
    /// </summary>
    public Font Upload(GlLevels? gl)
    {
        Texture2D texture = default;
        if (coverage != null && gl != null)
        {
            uint id = gl.UploadCoverage(width, height, coverage);
            if (id != 0) texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        }
        if (texture.Id == 0)
        {
            if (coverage != null) atlas = GreyAndOpacity(coverage, width, height);
            texture = Raylib.LoadTextureFromImage(atlas);
        }
        FreeAtlas();
        DropGlyphPictures();
        var font = new Font { BaseSize = size, GlyphCount = count, GlyphPadding = GlyphPadding, Texture = texture, Recs = recs, Glyphs = glyphs };
        glyphs = null;
        recs = null;
        return font;
    }

    /// <summary>raylib's two-byte atlas again from the coverage, for a driver without one-byte atlases.</summary>
    static Raylib_cs.Image GreyAndOpacity(byte* coverage, int width, int height)
    {
        long pixels = (long)width * height;
        byte* bytes = (byte*)Raylib.MemAlloc((uint)(pixels * 2));
        for (long i = 0; i < pixels; i++)
        {
            bytes[2 * i] = 255;
            bytes[2 * i + 1] = coverage[i];
        }
        return new Raylib_cs.Image { Data = bytes, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }

    void FreeAtlas()
    {
        if (atlas.Data != null) Raylib.UnloadImage(atlas);
        atlas = default;
        if (coverage != null) NativeMemory.Free(coverage);
        coverage = null;
    }

    /// <summary>Frees what was made and never uploaded.</summary>
    public void Free()
    {
        FreeAtlas();
        DropGlyphPictures();
        if (glyphs != null) Raylib.MemFree(glyphs);
        if (recs != null) Raylib.MemFree(recs);
        glyphs = null;
        recs = null;
    }

    void DropGlyphPictures()
    {
        if (glyphs == null) return;
        for (int i = 0; i < count; i++)
        {
            if (glyphs[i].Image.Data == null) continue;
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
    }
}

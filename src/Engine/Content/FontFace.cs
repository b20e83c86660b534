using System.Buffers.Binary;

namespace Carrom.Engine;

/// <summary>
/// What text layout needs of a TrueType file, without rasterising it: which codepoints it has a
/// glyph for (its cmap, formats 4 and 12) and how far each advances (hmtx), in ems, and its
/// vertical size (head and hhea). A file that cannot be read has no glyphs.
/// </summary>
public sealed class FontFace
{
    readonly Dictionary<int, int> glyphOfCodepoint = new();
    readonly ushort[] advances = [];
    readonly int unitsPerEm = 1000;

    /// <summary>Ascent minus descent in ems: the height of a line at line spacing 1 (what the window draws a line as).</summary>
    public float LineHeightEm { get; } = 1f;

    public string Path { get; }

    FontFace(string path) => Path = path;

    FontFace(string path, ReadOnlySpan<byte> data) : this(path)
    {
        if (data.Length < 12) return;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            if (rec + 16 > data.Length) return;
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(data[rec..]);
            int offset = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32BigEndian(data[(rec + 8)..]));
            switch (tag)
            {
                case 0x68656164: head = offset; break;   // head
                case 0x68686561: hhea = offset; break;   // hhea
                case 0x686D7478: hmtx = offset; break;   // hmtx
                case 0x636D6170: cmap = offset; break;   // cmap
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0 || head + 20 > data.Length || hhea + 36 > data.Length) return;
        unitsPerEm = Math.Max(16, (int)BinaryPrimitives.ReadUInt16BigEndian(data[(head + 18)..]));
        int ascender = BinaryPrimitives.ReadInt16BigEndian(data[(hhea + 4)..]);
        int descender = BinaryPrimitives.ReadInt16BigEndian(data[(hhea + 6)..]);
        if (ascender - descender > 0) LineHeightEm = (ascender - descender) / (float)unitsPerEm;
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(data[(hhea + 34)..]);
        if (metrics == 0 || hmtx + metrics * 4 > data.Length) return;
        advances = new ushort[metrics];
        for (int i = 0; i < metrics; i++) advances[i] = BinaryPrimitives.ReadUInt16BigEndian(data[(hmtx + i * 4)..]);
        ReadCmap(data, cmap);
    }

    /// <summary>The face of a font file; a file that is missing or unreadable gives a face with no glyphs.</summary>
    public static FontFace Load(string path)
    {
        try { return new FontFace(path, File.ReadAllBytes(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return new FontFace(path); }
    }

    public static FontFace FromBytes(string path, byte[] data) => new(path, data);

    public bool HasGlyph(int codepoint) => glyphOfCodepoint.ContainsKey(codepoint);

    /// <summary>The advance of a codepoint in ems (0 when the face has no glyph for it).</summary>
    public float AdvanceEm(int codepoint)
    {
        if (!glyphOfCodepoint.TryGetValue(codepoint, out int glyph) || advances.Length == 0) return 0;
        // Glyphs past the last metric share its advance (monospaced tails).
        return advances[Math.Min(glyph, advances.Length - 1)] / (float)unitsPerEm;
    }

    void ReadCmap(ReadOnlySpan<byte> data, int cmap)
    {
        if (cmap + 4 > data.Length) return;
        int count = BinaryPrimitives.ReadUInt16BigEndian(data[(cmap + 2)..]);
        int best = -1, bestRank = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            if (rec + 8 > data.Length) return;
            int platform = BinaryPrimitives.ReadUInt16BigEndian(data[rec..]);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(data[(rec + 2)..]);
            int offset = cmap + (int)Math.Min(int.MaxValue / 2, BinaryPrimitives.ReadUInt32BigEndian(data[(rec + 4)..]));
            if (offset + 4 > data.Length) continue;
            int format = BinaryPrimitives.ReadUInt16BigEndian(data[offset..]);
            // Full Unicode (format 12) before the basic plane (format 4); Unicode or Windows platforms only.
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            int rank = !unicode ? -1 : format == 12 ? 2 : format == 4 ? 1 : -1;
            if (rank > bestRank) (best, bestRank) = (offset, rank);
        }
        if (best < 0) return;
        if (bestRank == 2) ReadFormat12(data, best);
        else ReadFormat4(data, best);
    }

    void ReadFormat4(ReadOnlySpan<byte> data, int at)
    {
        if (at + 14 > data.Length) return;
        int segments = BinaryPrimitives.ReadUInt16BigEndian(data[(at + 6)..]) / 2;
        int ends = at + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        if (ranges + segments * 2 > data.Length) return;
        for (int s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(data[(ends + s * 2)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(data[(starts + s * 2)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(data[(deltas + s * 2)..]);
            int rangeAt = ranges + s * 2;
            int range = BinaryPrimitives.ReadUInt16BigEndian(data[rangeAt..]);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    int g = rangeAt + range + (c - start) * 2;
                    if (g + 2 > data.Length) break;
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(data[g..]);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) glyphOfCodepoint[c] = glyph;
            }
        }
    }

    void ReadFormat12(ReadOnlySpan<byte> data, int at)
    {
        if (at + 16 > data.Length) return;
        long groups = BinaryPrimitives.ReadUInt32BigEndian(data[(at + 12)..]);
        for (long g = 0; g < groups; g++)
        {
            long rec = at + 16 + g * 12;
            if (rec + 12 > data.Length) return;
            long start = BinaryPrimitives.ReadUInt32BigEndian(data[(int)rec..]);
            long end = BinaryPrimitives.ReadUInt32BigEndian(data[(int)(rec + 4)..]);
            long glyph = BinaryPrimitives.ReadUInt32BigEndian(data[(int)(rec + 8)..]);
            // A malformed group cannot make the map grow past Unicode.
            for (long c = start; c <= end && c <= 0x10FFFF; c++)
                if (glyph + (c - start) != 0) glyphOfCodepoint[(int)c] = (int)(glyph + (c - start));
        }
    }
}

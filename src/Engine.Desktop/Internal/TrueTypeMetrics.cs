using System.Buffers.Binary;

namespace Carrom.Engine.Desktop;

/// <summary>
/// The vertical metrics of a TrueType file, read from its head and hhea tables. The engine's font
/// sizes are em sizes, while raylib rasterises a font so that ascent minus descent fills the
/// asked size; <see cref="EmToRasterSize"/> converts between the two.
/// </summary>
internal readonly record struct TrueTypeMetrics(int UnitsPerEm, int Ascender, int Descender, int LineGap)
{
    public static readonly TrueTypeMetrics Unknown = new(1000, 800, -200, 0);

    /// <summary>Ascent plus descent in ems (1.0 when unknown).</summary>
    public float EmToRasterSize => UnitsPerEm <= 0 || Ascender - Descender <= 0 ? 1f : (Ascender - Descender) / (float)UnitsPerEm;

    /// <summary>The metrics of a font file; <see cref="Unknown"/> for a collection or a file that cannot be read.</summary>
    public static TrueTypeMetrics Read(string path)
    {
        try { return Parse(File.ReadAllBytes(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Unknown; }
    }

    public static TrueTypeMetrics Parse(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) return Unknown;
        uint version = BinaryPrimitives.ReadUInt32BigEndian(data);
        // 0x00010000 is TrueType outlines, "OTTO" is CFF outlines; "ttcf" (collections) is not handled.
        if (version != 0x00010000 && version != 0x4F54544F && version != 0x74727565) return Unknown;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        int head = -1, hhea = -1;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            if (rec + 16 > data.Length) return Unknown;
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(data[rec..]);
            int offset = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32BigEndian(data[(rec + 8)..]));
            if (tag == 0x68656164) head = offset;       // "head"
            else if (tag == 0x68686561) hhea = offset;  // "hhea"
        }
        if (head < 0 || hhea < 0 || head + 20 > data.Length || hhea + 10 > data.Length) return Unknown;
        int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(data[(head + 18)..]);
        int ascender = BinaryPrimitives.ReadInt16BigEndian(data[(hhea + 4)..]);
        int descender = BinaryPrimitives.ReadInt16BigEndian(data[(hhea + 6)..]);
        int lineGap = BinaryPrimitives.ReadInt16BigEndian(data[(hhea + 8)..]);
        if (unitsPerEm < 16 || ascender - descender <= 0) return Unknown;
        return new TrueTypeMetrics(unitsPerEm, ascender, descender, lineGap);
    }
}

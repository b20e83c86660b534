using System.Numerics;

namespace Carrom.Engine;

/// <summary>
/// RGBA pixels, top row first. The desktop backend uploads them when first drawn. A texture made
/// from a picture file (<see cref="FromFile"/>, <see cref="FromEncoded"/>) knows its size from the file's header and
/// decodes its pixels only when they are first asked for, so a picture that is never drawn is
/// never decoded, and the desktop backend can hand the file to its own decoder instead.
/// </summary>
public sealed class Texture
{
    static int nextId;

    readonly object gate = new();
    byte[]? pixels;
    byte[]? encoded;
    // A picture file not read yet: its bytes are read when first asked for.
    string? file;
    // The picture file the texture was made from by its header, kept for PictureFile.
    readonly string? sourceFile;

    public Texture(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("The pixel buffer does not match the size.");
        Name = name;
        Width = width;
        Height = height;
        pixels = rgba;
        Id = Interlocked.Increment(ref nextId);
    }

    Texture(string name, int width, int height, byte[]? rgba, byte[]? encoded)
    {
        Name = name;
        Width = width;
        Height = height;
        pixels = rgba;
        this.encoded = encoded;
        Id = Interlocked.Increment(ref nextId);
    }

    Texture(string name, int width, int height, string file) : this(name, width, height, null, null) => this.file = sourceFile = file;

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixels, decoded on first use for a texture made from a picture file (transparent if the file turns out damaged).</summary>
    public byte[] Pixels
    {
        get
        {
            lock (gate)
            {
                if (pixels != null) return pixels;
                var bytes = EncodedNow();
                pixels = (bytes == null ? null : DecodePixels(bytes, Width, Height)) ?? new byte[Width * Height * 4];
                encoded = null;
                return pixels;
            }
        }
    }

    /// <summary>The picture file's bytes while the pixels have not been decoded yet, else null.</summary>
    public byte[]? Encoded
    {
        get { lock (gate) return pixels == null ? EncodedNow() : null; }
    }

    /// <summary>
    /// The picture file of a texture made by its header (<see cref="FromFile"/>) while its pixels
    /// have not been decoded, else null: a backend with a decoder of its own reads it there, and
    /// the file's bytes never need to be held in the managed heap.
    /// </summary>
    public string? PictureFile
    {
        get { lock (gate) return pixels == null ? sourceFile : null; }
    }

    // Under the gate. A file that can no longer be read counts as a damaged picture.
    byte[]? EncodedNow()
    {
        if (encoded == null && file != null)
        {
            try { encoded = File.ReadAllBytes(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            file = null;
        }
        return encoded;
    }

    /// <summary>Unique per texture; the desktop backend keys its GPU copies by it.</summary>
    public int Id { get; }

    /// <summary>Decodes PNG or JPEG bytes; null when they are not a picture.</summary>
    public static Texture? Decode(string name, byte[] data)
    {
        try
        {
            var img = StbImageSharp.ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return new Texture(name, img.Width, img.Height, img.Data);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
        {
            return null;
        }
    }

    /// <summary>
    /// A texture of a PNG file whose pixels are decoded when first used; the size is read from the
    /// header. Other pictures (and PNG files whose header cannot be read) are decoded now, as
    /// <see cref="Decode"/> does; null when they are not a picture.
    /// </summary>
    public static Texture? FromEncoded(string name, byte[] data)
    {
        if (PngSize(data) is (int w, int h)) return new Texture(name, w, h, null, data);
        return Decode(name, data);
    }

    /// <summary>
    /// A texture of a picture file. For a PNG file only the header is read now: the rest of the
    /// file is read when its bytes or pixels are first asked for (a runtime that never draws, such
    /// as the solver's, never reads them). Other files are read now, as <see cref="FromEncoded"/> does.
    /// </summary>
    public static Texture? FromFile(string name, string file)
    {
        Span<byte> head = stackalloc byte[PngHeaderBytes];
        int read;
        using (var stream = File.OpenRead(file)) read = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        if (PngSize(head[..read]) is (int w, int h)) return new Texture(name, w, h, file);
        return FromEncoded(name, File.ReadAllBytes(file));
    }

    // The signature and the IHDR chunk up to the height.
    const int PngHeaderBytes = 33;

    /// <summary>Width and height from a PNG header (signature, then IHDR first), or null.</summary>
    internal static (int Width, int Height)? PngSize(ReadOnlySpan<byte> data)
    {
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (data.Length < PngHeaderBytes || !data[..8].SequenceEqual(signature) || !data.Slice(12, 4).SequenceEqual("IHDR"u8)) return null;
        int w = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(data.Slice(16, 4));
        int h = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(data.Slice(20, 4));
        // The pixels must fit one array, as a decoded picture's do.
        if (w <= 0 || h <= 0 || (long)w * h * 4 > Array.MaxLength) return null;
        return (w, h);
    }

    static byte[]? DecodePixels(byte[] data, int width, int height)
    {
        try
        {
            var img = StbImageSharp.ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return img.Width == width && img.Height == height ? img.Data : null;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
        {
            return null;
        }
    }

    public static Texture Solid(string name, int width, int height, Color c)
    {
        var px = new byte[width * height * 4];
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = (byte)(c.R * 255); px[i + 1] = (byte)(c.G * 255); px[i + 2] = (byte)(c.B * 255); px[i + 3] = (byte)(c.A * 255);
        }
        return new Texture(name, width, height, px);
    }
}

/// <summary>
/// A picture: a texture, the pixel rectangle used, the pivot (0..1 from the bottom-left), the
/// pixels per world unit (100) and, for panels, the borders kept unstretched when sliced.
/// </summary>
public sealed class Sprite
{
    public const float DefaultPixelsPerUnit = 100f;

    public Sprite(string name, Texture texture, Vector2? pivot = null, float pixelsPerUnit = DefaultPixelsPerUnit, Vector4 border = default)
    {
        Name = name;
        Texture = texture;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    public string Name { get; }
    public Texture Texture { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Left, bottom, right, top borders in pixels for sliced drawing.</summary>
    public Vector4 Border { get; }

    public int Width => Texture.Width;
    public int Height => Texture.Height;

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize => new(Texture.Width / PixelsPerUnit, Texture.Height / PixelsPerUnit);

    public Sprite WithBorder(Vector4 border) => new(Name, Texture, Pivot, PixelsPerUnit, border);
}

/// <summary>A text resource.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text) { Name = name; Text = text; }
    public string Name { get; }
    public string Text { get; }
    public override string ToString() => Text;
}

/// <summary>A TrueType font file shipped with the assets; the desktop backend rasterises it per size.</summary>
public sealed class FontAsset
{
    public FontAsset(string name, string filePath) { Name = name; FilePath = filePath; }
    public string Name { get; }
    public string FilePath { get; }
}

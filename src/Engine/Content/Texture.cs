using System.Numerics;

namespace Carrom.Engine;

/// <summary>RGBA pixels in memory, top row first. The desktop backend uploads them when first drawn.</summary>
public sealed class Texture
{
    static int nextId;

    public Texture(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("The pixel buffer does not match the size.");
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba;
        Id = Interlocked.Increment(ref nextId);
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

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

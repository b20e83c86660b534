using System.Runtime.InteropServices;
using Raylib_cs;

namespace Carrom.Engine.Desktop;

/// <summary>
/// A picture's RGBA pixels and its smaller levels down to 1x1, made on the CPU in native memory
/// so that it can be built on any thread and is freed as soon as it is on the GPU. Each level is
/// half the one above (rounded down, at least 1), as the graphics driver would make them (see
/// <see cref="Halve"/>). The levels after the first lie in one block, in order, the layout raylib
/// uploads a mipmapped texture from.
/// </summary>
internal sealed unsafe class MipChain : IDisposable
{
    byte* top;
    readonly bool topFromRaylib;
    byte* rest;
    readonly long restBytes;

    MipChain(byte* top, bool topFromRaylib, int width, int height)
    {
        this.top = top;
        this.topFromRaylib = topFromRaylib;
        Width = width;
        Height = height;
        Levels = LevelCount(width, height);
        for (int i = 1; i < Levels; i++)
        {
            var (w, h) = LevelSize(width, height, i);
            restBytes += (long)w * h * 4;
        }
        rest = restBytes > 0 ? (byte*)NativeMemory.Alloc((nuint)restBytes) : null;
        byte* src = top;
        byte* dst = rest;
        for (int i = 1; i < Levels; i++)
        {
            var (sw, sh) = LevelSize(width, height, i - 1);
            var (dw, dh) = LevelSize(width, height, i);
            Halve(src, sw, sh, dst, dw, dh);
            src = dst;
            dst += (long)dw * dh * 4;
        }
        Opacity = OpaqueTiles.Of(top, width, height);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The full-size level's wholly opaque blocks (null when it has none), kept with the GPU copy.</summary>
    public OpaqueTiles? Opacity { get; }

    /// <summary>Levels from the full size down to 1x1.</summary>
    public int Levels { get; }

    public static int LevelCount(int width, int height) => 1 + (int)Math.Floor(Math.Log2(Math.Max(1, Math.Max(width, height))));

    public static (int Width, int Height) LevelSize(int width, int height, int level) =>
        (Math.Max(1, width >> level), Math.Max(1, height >> level));

    /// <summary>
    /// Decodes a picture file with raylib's decoder (any thread; no window needed) into RGBA rows;
    /// null when the bytes are no picture of the expected size.
    /// </summary>
    public static MipChain? Decode(byte[] encoded, int width, int height)
    {
        return FromImage(Raylib.LoadImageFromMemory(".png", encoded), width, height);
    }

    static MipChain? FromImage(Raylib_cs.Image image, int width, int height)
    {
        if (image.Data == null) return null;
        if (image.Width != width || image.Height != height)
        {
            Raylib.UnloadImage(image);
            return null;
        }
        // The same RGBA rows the managed decoder gives, whatever the file's own channels.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        return new MipChain((byte*)image.Data, true, width, height);
    }

    /// <summary>
    /// Reads and decodes a picture file with raylib (any thread; no window needed), so that neither
    /// the file's bytes nor its pixels pass through the managed heap; null when the file cannot be
    /// read or is no picture of the expected size.
    /// </summary>
    public static MipChain? DecodeFile(string path, int width, int height)
    {
        if (!File.Exists(path)) return null;
        return FromImage(Raylib.LoadImage(path), width, height);
    }

    /// <summary>A chain of RGBA rows held by the engine (copied; the array is not kept).</summary>
    public static MipChain FromPixels(ReadOnlySpan<byte> rgba, int width, int height)
    {
        long bytes = (long)width * height * 4;
        if (rgba.Length != bytes) throw new ArgumentException("The pixel buffer does not match the size.");
        var copy = (byte*)NativeMemory.Alloc((nuint)bytes);
        rgba.CopyTo(new Span<byte>(copy, (int)bytes));
        return new MipChain(copy, false, width, height);
    }

    /// <summary>The RGBA bytes of one level (for tests and checks).</summary>
    public ReadOnlySpan<byte> Level(int level)
    {
        if (level < 0 || level >= Levels) throw new ArgumentOutOfRangeException(nameof(level));
        var (w, h) = LevelSize(Width, Height, level);
        return new ReadOnlySpan<byte>(LevelStart(level), w * h * 4);
    }

    byte* LevelStart(int level)
    {
        if (level == 0) return top;
        byte* p = rest;
        for (int i = 1; i < level; i++)
        {
            var (lw, lh) = LevelSize(Width, Height, i);
            p += (long)lw * lh * 4;
        }
        return p;
    }

    /// <summary>
    /// Puts the levels from <paramref name="firstLevel"/> down on the GPU (needs the window), one
    /// by one through <paramref name="gl"/> when given, else through raylib. The
    /// result keeps the full picture's size in its width and height, since raylib turns source
    /// rectangles into texture coordinates with them: drawing is the same whichever level is the
    /// first one held.
    /// </summary>
    public Texture2D Upload(int firstLevel, GlLevels? gl = null)
    {
        firstLevel = Math.Clamp(firstLevel, 0, Levels - 1);
        var (w, h) = LevelSize(Width, Height, firstLevel);
        int count = Levels - firstLevel;
        uint id;
        if (gl != null && count > 1)
        {
            id = gl.Upload(w, h, count, i => (nint)LevelStart(firstLevel + i));
        }
        else if (firstLevel == 0 && count > 1)
        {
            // raylib reads every level from one block: the full size, then the rest.
            long topBytes = (long)Width * Height * 4;
            var all = (byte*)NativeMemory.Alloc((nuint)(topBytes + restBytes));
            try
            {
                Buffer.MemoryCopy(top, all, topBytes, topBytes);
                Buffer.MemoryCopy(rest, all + topBytes, restBytes, restBytes);
                id = Rlgl.LoadTexture(all, w, h, PixelFormat.UncompressedR8G8B8A8, count);
            }
            finally { NativeMemory.Free(all); }
        }
        else
        {
            id = Rlgl.LoadTexture(LevelStart(firstLevel), w, h, PixelFormat.UncompressedR8G8B8A8, count);
        }
        return new Texture2D { Id = id, Width = Width, Height = Height, Mipmaps = count, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>The full-size level alone (the driver can make the rest).</summary>
    public Texture2D UploadTop()
    {
        uint id = Rlgl.LoadTexture(top, Width, Height, PixelFormat.UncompressedR8G8B8A8, 1);
        return new Texture2D { Id = id, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>
    /// One level from the one above it: the bilinear sample at each new pixel's centre, with
    /// weights rounded to 256ths and each lerp rounded, across first, then down. The software
    /// renderer's own mipmaps come out the same to the bit. For even sizes that is a 2x2 block.
    /// </summary>
    static void Halve(byte* src, int sw, int sh, byte* dst, int dw, int dh)
    {
        if (sw == dw * 2 && sh == dh * 2)
        {
            for (int y = 0; y < dh; y++)
            {
                byte* r0 = src + (long)(2 * y) * sw * 4;
                byte* r1 = r0 + (long)sw * 4;
                byte* o = dst + (long)y * dw * 4;
                for (int x = 0; x < dw; x++, r0 += 8, r1 += 8, o += 4)
                    for (int c = 0; c < 4; c++)
                        o[c] = (byte)((((r0[c] + r0[c + 4] + 1) >> 1) + ((r1[c] + r1[c + 4] + 1) >> 1) + 1) >> 1);
            }
            return;
        }
        for (int y = 0; y < dh; y++)
        {
            Axis(y, dh, sh, out int y0, out int y1, out int wy);
            byte* o = dst + (long)y * dw * 4;
            for (int x = 0; x < dw; x++, o += 4)
            {
                Axis(x, dw, sw, out int x0, out int x1, out int wx);
                byte* p00 = src + ((long)y0 * sw + x0) * 4, p01 = src + ((long)y0 * sw + x1) * 4;
                byte* p10 = src + ((long)y1 * sw + x0) * 4, p11 = src + ((long)y1 * sw + x1) * 4;
                for (int c = 0; c < 4; c++)
                    o[c] = (byte)Lerp(Lerp(p00[c], p01[c], wx), Lerp(p10[c], p11[c], wx), wy);
            }
        }
    }

    static int Lerp(int a, int b, int weight) => (a * (256 - weight) + b * weight + 128) >> 8;

    /// <summary>The two source texels around a new pixel's centre and the second one's weight in 256ths (clamped at the edges).</summary>
    static void Axis(int i, int newSize, int oldSize, out int a, out int b, out int weight)
    {
        int at = (int)MathF.Round(((i + 0.5f) * oldSize / newSize - 0.5f) * 256f);
        int lo = at >> 8;
        weight = at & 255;
        a = Math.Clamp(lo, 0, oldSize - 1);
        b = Math.Clamp(lo + 1, 0, oldSize - 1);
    }

    public void Dispose()
    {
        if (top != null)
        {
            if (topFromRaylib) Raylib.MemFree(top);
            else NativeMemory.Free(top);
            top = null;
        }
        if (rest != null)
        {
            NativeMemory.Free(rest);
            rest = null;
        }
    }
}

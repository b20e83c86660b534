using System.Runtime.InteropServices;

namespace Carrom.Engine.Desktop;

/// <summary>
/// Puts a picture's levels on the GPU one by one through the system's OpenGL entry points, after
/// telling the driver how many levels the texture will have. raylib's own upload gives the levels
/// from one block and the driver learns of the smaller ones only after the first: the software
/// renderer then makes storage for the first level alone, makes it again for the whole chain when
/// the next level comes and copies the first one over, and raylib needs the levels copied into
/// one block before that. The board's first upload took about twice as long that way. Each window
/// makes its own (the entry points act on the window's current context); where the library or an
/// entry point is missing, <see cref="Load"/> gives null and raylib's upload is used. Text atlases
/// go up the same way with one byte a pixel (<see cref="UploadCoverage"/>).
/// </summary>
internal sealed unsafe class GlLevels
{
    const uint Texture2D = 0x0DE1, TextureMaxLevel = 0x813D, UnpackAlignment = 0x0CF5;
    const uint Rgba = 0x1908, Rgba8 = 0x8058, UnsignedByte = 0x1401;
    const uint MinFilter = 0x2801, MagFilter = 0x2800, Linear = 0x2601, LinearMipmapLinear = 0x2703;
    const uint Red = 0x1903, R8 = 0x8229, One = 1;
    const uint SwizzleR = 0x8E42, SwizzleG = 0x8E43, SwizzleB = 0x8E44, SwizzleA = 0x8E45;

    readonly delegate* unmanaged<int, uint*, void> genTextures;
    readonly delegate* unmanaged<uint, uint, void> bindTexture;
    readonly delegate* unmanaged<uint, uint, int, void> texParameteri;
    readonly delegate* unmanaged<uint, int, void> pixelStorei;
    readonly delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> texImage2D;

    GlLevels(nint gen, nint bind, nint parameter, nint store, nint image)
    {
        genTextures = (delegate* unmanaged<int, uint*, void>)gen;
        bindTexture = (delegate* unmanaged<uint, uint, void>)bind;
        texParameteri = (delegate* unmanaged<uint, uint, int, void>)parameter;
        pixelStorei = (delegate* unmanaged<uint, int, void>)store;
        texImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)image;
    }

    /// <summary>The entry points of the system's OpenGL library (all of them OpenGL 1.1, which every platform's library exports), or null.</summary>
    public static GlLevels? Load()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle)) return null;
        if (NativeLibrary.TryGetExport(handle, "glGenTextures", out var gen)
            && NativeLibrary.TryGetExport(handle, "glBindTexture", out var bind)
            && NativeLibrary.TryGetExport(handle, "glTexParameteri", out var parameter)
            && NativeLibrary.TryGetExport(handle, "glPixelStorei", out var store)
            && NativeLibrary.TryGetExport(handle, "glTexImage2D", out var image))
            return new GlLevels(gen, bind, parameter, store, image);
        return null;
    }

    /// <summary>
    /// A new RGBA texture of <paramref name="count"/> levels, the first <paramref name="width"/> x
    /// <paramref name="height"/>, each half the one before (rounded down, at least 1), the pixels
    /// of level i at <paramref name="level"/>(i); 0 when the driver gave no texture. Filtering as
    /// raylib sets it for a mipmapped texture; the caller sets its own.
    /// </summary>
    public uint Upload(int width, int height, int count, Func<int, nint> level)
    {
        uint id = 0;
        genTextures(1, &id);
        if (id == 0) return 0;
        bindTexture(Texture2D, id);
        pixelStorei(UnpackAlignment, 1);
        texParameteri(Texture2D, TextureMaxLevel, count - 1);
        for (int i = 0; i < count; i++)
            texImage2D(Texture2D, i, (int)Rgba8, Math.Max(1, width >> i), Math.Max(1, height >> i), 0, Rgba, UnsignedByte, (void*)level(i));
        texParameteri(Texture2D, MagFilter, (int)Linear);
        texParameteri(Texture2D, MinFilter, (int)LinearMipmapLinear);
        bindTexture(Texture2D, 0);
        return id;
    }

    /// <summary>
    /// A new one-level texture of one byte a pixel that samples as white with the byte as its
    /// opacity (the channel swizzle of OpenGL 3.3): a text atlas. raylib's own atlas texture holds
    /// a grey byte beside each opacity byte, always 255, and samples the same; this holds half.
    /// 0 when the driver gave no texture. Filtering as raylib sets it for a texture of one level.
    /// </summary>
    public uint UploadCoverage(int width, int height, byte* coverage)
    {
        uint id = 0;
        genTextures(1, &id);
        if (id == 0) return 0;
        bindTexture(Texture2D, id);
        pixelStorei(UnpackAlignment, 1);
        texImage2D(Texture2D, 0, (int)R8, width, height, 0, Red, UnsignedByte, coverage);
        texParameteri(Texture2D, SwizzleR, (int)One);
        texParameteri(Texture2D, SwizzleG, (int)One);
        texParameteri(Texture2D, SwizzleB, (int)One);
        texParameteri(Texture2D, SwizzleA, (int)Red);
        texParameteri(Texture2D, MagFilter, (int)Linear);
        texParameteri(Texture2D, MinFilter, (int)Linear);
        bindTexture(Texture2D, 0);
        return id;
    }
}

using Raylib_cs;

namespace Carrom.Engine.Desktop;

/// <summary>
/// GPU copies of the engine's textures, uploaded the first time each is drawn and kept until the
/// window closes. Keyed by <see cref="Texture.Id"/>, since the engine never changes a texture's
/// pixels after making it.
/// <para>
/// A picture file is decoded by raylib's decoder and its smaller levels (mipmaps) are made on the
/// CPU, so its pixels never land in the managed heap and are freed once on the GPU. Pictures the
/// <see cref="PictureLoader"/> decoded ahead are only uploaded.
/// </para>
/// <para>
/// A large picture drawn much smaller than its size (the board) goes up without the levels finer
/// than the one its draw samples: with trilinear filtering those levels are never read, so the
/// picture on screen is the same and the GPU holds a quarter of the pixels or less. A later draw
/// that needs a finer level uploads the whole chain, once.
/// </para>
/// </summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>
    /// Pictures with fewer pixels keep every level: they cost little, and skipping levels would
    /// only risk uploads again. The pictures are made for a 1080 × 1920 screen, so on a smaller
    /// window the logo, the promotion's panel and the targets too are drawn at half their size or
    /// less and go up without their full-size level.
    /// </summary>
    internal const int LargeTexels = 1 << 16;

    sealed class Entry
    {
        public Texture2D Gpu;
        public int FirstLevel;
    }

    readonly Dictionary<int, Entry> uploaded = new();
    readonly Dictionary<uint, (OpaqueTiles Tiles, int FirstLevel)> opaque = new();
    GlLevels? gl;
    bool glLooked;

    /// <param name="pictures">Decodes pictures ahead of their first draw; the cache frees it when disposed.</param>
    public TextureCache(PictureLoader pictures) => Pictures = pictures;

    public PictureLoader Pictures { get; }

    public int Count => uploaded.Count;

    /// <summary>Upload whole pictures and let the driver make their levels (see <see cref="WindowOptions.DriverMipmaps"/>).</summary>
    public bool DriverMipmaps { get; init; }

    /// <summary>Pictures on the GPU without their finest levels.</summary>
    public int Reduced => uploaded.Values.Count(e => e.FirstLevel > 0);

    /// <summary>The GPU copy for a draw of the whole texture at the given scale.</summary>
    /// <param name="pixelsPerTexel">Screen pixels per texture pixel along the axis it is shrunk most (1: its own size).</param>
    /// <param name="rotation">The draw's turn in degrees.</param>
    public Texture2D Get(Texture texture, float pixelsPerTexel = 1f, float rotation = 0f)
    {
        int needed = DriverMipmaps ? 0 : NeededLevel(texture.Width, texture.Height, pixelsPerTexel, rotation);
        if (uploaded.TryGetValue(texture.Id, out var entry))
        {
            if (entry.FirstLevel <= needed) return entry.Gpu;
            // Drawn larger than at first: the whole chain from now on.
            opaque.Remove(entry.Gpu.Id);
            Raylib.UnloadTexture(entry.Gpu);
            needed = 0;
        }
        else entry = uploaded[texture.Id] = new Entry();
        using (var chain = Chain(texture))
        {
            if (DriverMipmaps)
            {
                entry.Gpu = chain.UploadTop();
                if (entry.Gpu.Id != 0) Raylib.GenTextureMipmaps(ref entry.Gpu);
            }
            else entry.Gpu = chain.Upload(needed, Gl());
            entry.FirstLevel = needed;
            if (entry.Gpu.Id != 0 && chain.Opacity is { } tiles) opaque[entry.Gpu.Id] = (tiles, needed);
        }
        if (entry.Gpu.Id != 0)
        {
            Raylib.SetTextureFilter(entry.Gpu, entry.Gpu.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            // Clamp, or bilinear filtering pulls the opposite edge's pixels into a sprite's border.
            Raylib.SetTextureWrap(entry.Gpu, TextureWrap.Clamp);
        }
        return entry.Gpu;
    }

    /// <summary>
    /// The first level a draw can sample. Trilinear filtering reads the two levels around
    /// log2(texels per pixel); the software renderer measures that along the screen axes, which
    /// for a turned draw can be up to half a level finer, so the turn is counted in, with a
    /// little room for rounding. Small pictures keep every level.
    /// </summary>
    internal static int NeededLevel(int width, int height, float pixelsPerTexel, float rotation)
    {
        if ((long)width * height < LargeTexels || !(pixelsPerTexel > 0) || float.IsInfinity(pixelsPerTexel)) return 0;
        float turn = rotation * MathF.PI / 180f;
        float axis = MathF.Max(MathF.Abs(MathF.Cos(turn)), MathF.Abs(MathF.Sin(turn)));
        double lod = Math.Log2(axis / pixelsPerTexel) - 0.05;
        if (lod < 1) return 0;
        return Math.Min((int)Math.Floor(lod), MipChain.LevelCount(width, height) - 1);
    }

    /// <summary>The opaque blocks of an uploaded picture by its GPU id, and the first level the GPU holds (see <see cref="HiddenDraws"/>).</summary>
    public (OpaqueTiles? Tiles, int FirstLevel) Opacity(uint gpuId) => opaque.TryGetValue(gpuId, out var o) ? o : (null, 0);

    // Looked up at the first upload, when the window's context exists.
    GlLevels? Gl()
    {
        if (!glLooked)
        {
            glLooked = true;
            gl = GlLevels.Load();
        }
        return gl;
    }

    MipChain Chain(Texture texture)
    {
        if (!Pictures.TryTake(texture, out var chain))
        {
            if (texture.PictureFile is { } file) chain = MipChain.DecodeFile(file, texture.Width, texture.Height);
            else if (texture.Encoded is { } encoded) chain = MipChain.Decode(encoded, texture.Width, texture.Height);
        }
        // Not a picture raylib reads (or damaged): the engine's own decoder, which gives a
        // transparent picture for a damaged file.
        return chain ?? MipChain.FromPixels(texture.Pixels, texture.Width, texture.Height);
    }

    /// <summary>After each drawn frame: decoded pictures that were not drawn are let go.</summary>
    public void EndFrame() => Pictures.EndFrame();

    public void Dispose()
    {
        foreach (var entry in uploaded.Values)
            if (entry.Gpu.Id != 0) Raylib.UnloadTexture(entry.Gpu);
        uploaded.Clear();
        opaque.Clear();
        Pictures.Dispose();
    }
}

using Raylib_cs;

namespace Carrom.Engine.Desktop;

/// <summary>
/// GPU copies of the engine's textures, uploaded the first time each is drawn and kept until the
/// window closes. Keyed by <see cref="Texture.Id"/>, since the engine never changes a texture's
/// pixels after making it.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    readonly Dictionary<int, Texture2D> uploaded = new();

    public int Count => uploaded.Count;

    public Texture2D Get(Texture texture)
    {
        if (uploaded.TryGetValue(texture.Id, out var tex)) return tex;
        // A picture file not decoded yet goes to raylib's own decoder: faster than the managed
        // one, and its pixels are let go once on the GPU instead of staying in the managed heap.
        if (texture.Encoded is not { } encoded || !TryUploadEncoded(texture, encoded, out tex)) tex = UploadPixels(texture);
        if (tex.Id != 0)
        {
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            // Clamp, or bilinear filtering pulls the opposite edge's pixels into a sprite's border.
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        }
        uploaded[texture.Id] = tex;
        return tex;
    }

    static bool TryUploadEncoded(Texture texture, byte[] encoded, out Texture2D tex)
    {
        tex = default;
        var image = Raylib.LoadImageFromMemory(".png", encoded);
        if (image.Width != texture.Width || image.Height != texture.Height)
        {
            Raylib.UnloadImage(image);
            return false;
        }
        // The same RGBA rows the managed decoder gives, whatever the file's own channels.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return true;
    }

    static unsafe Texture2D UploadPixels(Texture texture)
    {
        fixed (byte* pixels = texture.Pixels)
        {
            // The engine keeps RGBA rows top row first, which is raylib's image layout too.
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    public void Dispose()
    {
        foreach (var tex in uploaded.Values)
            if (tex.Id != 0) Raylib.UnloadTexture(tex);
        uploaded.Clear();
    }
}

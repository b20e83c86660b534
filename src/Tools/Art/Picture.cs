using SkiaSharp;

namespace Carrom.Tools.Art;

/// <summary>An RGBA bitmap with a canvas on it, cleared to transparent.</summary>
internal sealed class Picture : IDisposable
{
    public Picture(int width, int height)
    {
        Bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        Canvas = new SKCanvas(Bitmap);
        Canvas.Clear(SKColors.Transparent);
    }

    public SKBitmap Bitmap { get; }
    public SKCanvas Canvas { get; }
    public int Width => Bitmap.Width;
    public int Height => Bitmap.Height;
    public float CenterX => Width / 2f;
    public float CenterY => Height / 2f;
    public SKRect Bounds => new(0, 0, Width, Height);

    /// <summary>
    /// Writes opaque or straight-alpha pixels computed per point; the callback gets pixel
    /// centres and returns a colour. Used for wood grain and other textures.
    /// </summary>
    public void Fill(Func<float, float, SKColor> shade)
    {
        Canvas.Flush();
        int w = Width;
        Parallel.For(0, Height, y =>
        {
            var row = Bitmap.GetPixelSpan().Slice(y * w * 4, w * 4);
            for (int x = 0; x < w; x++)
            {
                var c = shade(x + 0.5f, y + 0.5f);
                float a = c.Alpha / 255f;
                row[x * 4] = (byte)MathF.Round(c.Red * a);
                row[x * 4 + 1] = (byte)MathF.Round(c.Green * a);
                row[x * 4 + 2] = (byte)MathF.Round(c.Blue * a);
                row[x * 4 + 3] = c.Alpha;
            }
        });
        Bitmap.NotifyPixelsChanged();
    }

    public byte[] EncodePng()
    {
        Canvas.Flush();
        using var image = SKImage.FromBitmap(Bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public void Dispose()
    {
        Canvas.Dispose();
        Bitmap.Dispose();
    }
}

using SkiaSharp;

namespace Carrom.Tools.Art;

/// <summary>
/// Shared drawing moves: fills, gradients, soft shadows, inner shading and gloss. The light
/// comes from the upper left, so shadows fall to the lower right.
/// </summary>
internal static class Draw
{
    public static SKPaint Solid(SKColor color) => new() { IsAntialias = true, Color = color, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor color, float width) => new()
    {
        IsAntialias = true,
        Color = color,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    public static SKPaint Shaded(SKShader shader) => new() { IsAntialias = true, Shader = shader, Style = SKPaintStyle.Fill };

    public static SKShader Vertical(float top, float bottom, params SKColor[] colors) =>
        SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), colors, null, SKShaderTileMode.Clamp);

    public static SKShader Horizontal(float left, float right, params SKColor[] colors) =>
        SKShader.CreateLinearGradient(new SKPoint(left, 0), new SKPoint(right, 0), colors, null, SKShaderTileMode.Clamp);

    public static SKShader Radial(float cx, float cy, float radius, SKColor[] colors, float[]? stops = null) =>
        SKShader.CreateRadialGradient(new SKPoint(cx, cy), radius, colors, stops, SKShaderTileMode.Clamp);

    public static SKPath Circle(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.AddCircle(cx, cy, r);
        return p;
    }

    public static SKPath RoundRect(SKRect rect, float radius)
    {
        var p = new SKPath();
        p.AddRoundRect(rect, radius, radius);
        return p;
    }

    /// <summary>A blurred copy of the shape, offset; drawn before the shape itself.</summary>
    public static void Shadow(SKCanvas canvas, SKPath path, float dx, float dy, float blur, SKColor color)
    {
        using var paint = Solid(color);
        if (blur > 0) paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        canvas.Save();
        canvas.Translate(dx, dy);
        canvas.DrawPath(path, paint);
        canvas.Restore();
    }

    /// <summary>A soft glow around the outside of the shape.</summary>
    public static void Glow(SKCanvas canvas, SKPath path, float blur, SKColor color)
    {
        using var paint = Solid(color);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Outer, blur);
        canvas.DrawPath(path, paint);
    }

    /// <summary>
    /// Shading inside the shape near its edge, as if the edge stood proud of it: a blurred
    /// frame around the shape, clipped to the shape and shifted by (dx, dy).
    /// </summary>
    public static void InnerShadow(SKCanvas canvas, SKPath path, float dx, float dy, float blur, SKColor color)
    {
        var bounds = path.Bounds;
        bounds.Inflate(blur * 4 + Math.Abs(dx) + Math.Abs(dy) + 4, blur * 4 + Math.Abs(dx) + Math.Abs(dy) + 4);
        using var frame = new SKPath { FillType = SKPathFillType.EvenOdd };
        frame.AddRect(bounds);
        frame.AddPath(path);
        using var paint = Solid(color);
        if (blur > 0) paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        canvas.Save();
        canvas.ClipPath(path, SKClipOperation.Intersect, true);
        canvas.Translate(dx, dy);
        canvas.DrawPath(frame, paint);
        canvas.Restore();
    }

    /// <summary>Draws with the shape as a clip, for textures and highlights that must stay inside it.</summary>
    public static void Clipped(SKCanvas canvas, SKPath path, Action draw)
    {
        canvas.Save();
        canvas.ClipPath(path, SKClipOperation.Intersect, true);
        draw();
        canvas.Restore();
    }

    /// <summary>A soft white sheen over the upper part of a shape.</summary>
    public static void Gloss(SKCanvas canvas, SKPath clip, SKRect area, float strength)
    {
        Clipped(canvas, clip, () =>
        {
            using var paint = Shaded(Vertical(area.Top, area.Bottom,
                Colors.Alpha(SKColors.White, strength), Colors.Alpha(SKColors.White, 0)));
            canvas.DrawOval(area, paint);
        });
    }

    /// <summary>A five-pointed star with its first point up, inner radius as a fraction of the outer.</summary>
    public static SKPath Star(float cx, float cy, float outer, float innerRatio = 0.48f, int points = 5)
    {
        var p = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? outer : outer * innerRatio;
            float a = -MathF.PI / 2 + i * MathF.PI / points;
            float x = cx + r * MathF.Cos(a), y = cy + r * MathF.Sin(a);
            if (i == 0) p.MoveTo(x, y); else p.LineTo(x, y);
        }
        p.Close();
        return p;
    }

    /// <summary>The same path with its corners rounded by <paramref name="radius"/>.</summary>
    public static SKPath Rounded(SKPath path, float radius)
    {
        using var effect = SKPathEffect.CreateCorner(radius);
        using var paint = new SKPaint { PathEffect = effect, Style = SKPaintStyle.Fill };
        var result = new SKPath();
        paint.GetFillPath(path, result);
        return result;
    }
}

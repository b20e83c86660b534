/*
 * Paints the two words of the title on one transparent picture, top line first. Make places each
 * line by fractions of the height, and DrawLine turns the text into an outline and paints it from
 * back to front: blurred shadow, two strokes, gradient fill, inner shadow, gloss. Stroke and blur
 * widths come from the font size, so the lettering scales with the picture. The caller disposes
 * the returned Picture.
 */
using SkiaSharp;

namespace Carrom.Tools.Art;

/// <summary>The title "Carrom Puzzle" as layered lettering in the game's own bold font.</summary>
internal static class LogoArt
{
    public static Picture Make(int width, int height, string boldFontPath)
    {
        var pic = new Picture(width, height);
        var c = pic.Canvas;
        using var typeface = SKTypeface.FromFile(boldFontPath);
        DrawLine(c, typeface, "Carrom", width / 2f, height * 0.44f, height * 0.43f,
            new[] { Colors.Hex("#FFF1A8"), Palette.Gold, Colors.Hex("#F28A1A") });
        DrawLine(c, typeface, "Puzzle", width / 2f, height * 0.87f, height * 0.36f,
            new[] { Colors.Hex("#D9F4FF"), Colors.Hex("#6CC3F0"), Colors.Hex("#2E7FC9") });
        c.Flush();
        return pic;
    }

    static void DrawLine(SKCanvas c, SKTypeface typeface, string text, float centreX, float baseline, float size, SKColor[] fill)
    {
        using var font = new SKFont(typeface, size) { Subpixel = true };
        float width = font.MeasureText(text);
        using var path = font.GetTextPath(text, new SKPoint(centreX - width / 2, baseline));
        var b = path.Bounds;
        using (var shadow = Draw.Stroke(Colors.Alpha(Palette.WalnutDark, 0.55f), size * 0.16f))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.03f);
            c.Save();
            c.Translate(0, size * 0.06f);
            c.DrawPath(path, shadow);
            c.Restore();
        }
        // Strokes straddle the outline, so the wider one goes first: at size 100 ink reaches 7.5
        // outwards and cream 3, and the fill then covers their inner halves.
        c.DrawPath(path, Draw.Stroke(Palette.Ink, size * 0.15f));
        c.DrawPath(path, Draw.Stroke(Palette.Cream, size * 0.06f));
        c.DrawPath(path, Draw.Shaded(Draw.Vertical(b.Top, b.Bottom, fill)));
        Draw.InnerShadow(c, path, 0, -size * 0.025f, size * 0.01f, Colors.Alpha(Colors.Shade(fill[^1], -0.4f), 0.6f));
        Draw.Gloss(c, path, new SKRect(b.Left - 20, b.Top - b.Height * 0.4f, b.Right + 20, b.Top + b.Height * 0.45f), 0.45f);
    }
}

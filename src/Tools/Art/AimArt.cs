/*
 * Draws the sprites for aiming with Skia: the direction arrow, and a power bar split into a frame
 * and a fill. Each method makes a new picture, paints it from back to front, flushes the canvas
 * and returns it to the caller. The bar's two methods are tied by FillInset and must be given the
 * same width and height, or the fill will not sit in the frame's trough.
 */
using SkiaSharp;

namespace Carrom.Tools.Art;

/// <summary>The aiming aids: a dotted direction arrow and the power bar's frame and fill.</summary>
internal static class AimArt
{
    /// <summary>Dots growing towards an arrow head at the right; the pivot is the left middle.</summary>
    public static Picture DirectionLine(int width, int height)
    {
        var pic = new Picture(width, height);
        var c = pic.Canvas;
        float cy = height / 2f;
        float headLength = height * 0.9f;
        // At 256 by 32 the head is 28.8 long and starts at x 225.2; a width close to the head's
        // length leaves no room for the dots.
        float headBase = width - headLength - 2;
        using var outline = Draw.Solid(Colors.Alpha(Palette.Ink, 0.55f));
        int dots = 11;
        for (int i = 0; i < dots; i++)
        {
            // Dividing by dots - 1 makes t run from exactly 0 to 1; without the cast, integer
            // division would give 0 for all but the last dot.
            float t = i / (float)(dots - 1);
            // The last dot is centred 12 before the head; its outlined radius is 8, so 4 pixels
            // stay free.
            float x = 8 + t * (headBase - 20);
            float r = 3.2f + 3.2f * t;
            c.DrawCircle(x, cy + 0.8f, r + 1.6f, outline);
            c.DrawCircle(x, cy, r, Draw.Solid(Colors.Alpha(SKColors.White, 0.55f + 0.45f * t)));
        }
        using var head = new SKPath();
        head.MoveTo(width - 3, cy);
        head.LineTo(headBase, cy - height * 0.42f);
        // This point lies a quarter of the head's length in from its back corners, which notches
        // the back of the arrow.
        head.LineTo(headBase + headLength * 0.25f, cy);
        head.LineTo(headBase, cy + height * 0.42f);
        head.Close();
        using var rounded = Draw.Rounded(head, 3f);
        // The outline goes first, slightly lowered like the dots' outlines; the white fill then
        // covers its inner half.
        using (var line = Draw.Stroke(Colors.Alpha(Palette.Ink, 0.55f), 3.2f))
        {
            c.Save();
            c.Translate(0, 0.8f);
            c.DrawPath(rounded, line);
            c.Restore();
        }
        c.DrawPath(rounded, Draw.Solid(SKColors.White));
        c.Flush();
        return pic;
    }

    /// <summary>Inset of the fill inside the frame, in pixels; both sprites are the same size so they stack.</summary>
    public const int FillInset = 6;

    public static Picture PowerBarFrame(int width, int height)
    {
        var pic = new Picture(width, height);
        var c = pic.Canvas;
        // The outer shape is height - 1 tall, so this radius makes its ends full half circles.
        float r = height / 2f - 0.5f;
        using var outer = Draw.RoundRect(new SKRect(0.5f, 0.5f, width - 0.5f, height - 0.5f), r);
        using var inner = Draw.RoundRect(new SKRect(FillInset, FillInset, width - FillInset, height - FillInset), r - FillInset);
        using var ring = new SKPath();
        // Cutting the trough out of the ring keeps the opaque wood shading off the
        // half-transparent trough.
        outer.Op(inner, SKPathOp.Difference, ring);
        c.DrawPath(inner, Draw.Solid(Colors.Alpha(Colors.Hex("#2A1608"), 0.55f)));
        Draw.InnerShadow(c, inner, 1f, 2f, 2.5f, Colors.Alpha(SKColors.Black, 0.6f));
        c.DrawPath(ring, Draw.Shaded(Draw.Vertical(0, height, Palette.WalnutLight, Palette.Walnut, Palette.WalnutDark)));
        Draw.InnerShadow(c, outer, 0, 1.5f, 1f, Colors.Alpha(Colors.Hex("#E0A774"), 0.6f));
        c.DrawPath(outer, Draw.Stroke(Palette.WalnutDark, 1.2f));
        c.DrawPath(inner, Draw.Stroke(Colors.Alpha(Palette.WalnutDark, 0.9f), 1f));
        c.Flush();
        return pic;
    }

    /// <summary>Green through yellow to red from left to right, to be revealed from the left.</summary>
    public static Picture PowerBarFill(int width, int height)
    {
        var pic = new Picture(width, height);
        var c = pic.Canvas;
        float r = height / 2f - FillInset;
        // One pixel further in than the frame's trough: at height 40 the fill spans 7 to 33 inside
        // 6 to 34, and its radius of 13 rounds the ends fully.
        var rect = new SKRect(FillInset + 1, FillInset + 1, width - FillInset - 1, height - FillInset - 1);
        using var body = Draw.RoundRect(rect, r - 1);
        // Colours are fixed to positions along the whole bar, so revealing more of it brings in
        // the red only near full power.
        c.DrawPath(body, Draw.Shaded(SKShader.CreateLinearGradient(new SKPoint(rect.Left, 0), new SKPoint(rect.Right, 0),
            new[] { Colors.Hex("#5CCB4A"), Colors.Hex("#C9DB3A"), Colors.Hex("#FFC93A"), Colors.Hex("#FF8A2E"), Colors.Hex("#E83A2E") },
            new[] { 0f, 0.3f, 0.55f, 0.78f, 1f }, SKShaderTileMode.Clamp)));
        // The gloss is a plain rectangle over the top 45 percent; the clip keeps its corners
        // inside the rounded ends.
        Draw.Clipped(c, body, () =>
        {
            c.DrawRect(rect.Left, rect.Top, rect.Width, rect.Height * 0.45f,
                Draw.Shaded(Draw.Vertical(rect.Top, rect.Top + rect.Height * 0.45f, Colors.Alpha(SKColors.White, 0.55f), Colors.Alpha(SKColors.White, 0.12f))));
        });
        Draw.InnerShadow(c, body, 0, 1.5f, 1.5f, Colors.Alpha(SKColors.Black, 0.3f));
        c.Flush();
        return pic;
    }
}

/*
 * Draws the sprites of the stretchable blocks, from the plain wall to the sliding bar. Each public
 * method makes a Picture, builds a body path inset by half a pixel, paints from back to front,
 * flushes the canvas and hands the Picture to the caller, who disposes it. Wall and Breakable end
 * with Clear, which trims their corners, while the other blocks keep to their body path. Line
 * widths and most edge effects are fixed in pixels, so they do not grow with the requested size.
 */
using SkiaSharp;

namespace Carrom.Tools.Art;

/// <summary>
/// Blocks the game stretches to any size: they fill their whole sprite so the picture matches
/// the collider, and keep their detail near the edges so slicing or stretching stays clean.
/// </summary>
internal static class ObstacleArt
{
    /// <summary>A walnut rail with a rounded, lit top edge and grain along its length.</summary>
    public static Picture Wall(int size)
    {
        var pic = new Picture(size, size);
        var wood = new Wood(31) { Light = Colors.Hex("#9C5F35"), Dark = Palette.WalnutDark, RingDensity = 9f, Contrast = 0.55f };
        float s = size;
        // Fill overwrites the bitmap's pixels directly, so it has to run before anything is drawn
        // on the canvas. It shades rows in parallel, so this callback may run on several threads
        // at once and must not change shared state.
        pic.Fill((x, y) =>
        {
            // A step along x moves 0.6 as far through the wood as a step along y, which stretches
            // the figure sideways into grain.
            var c = wood.At(x / 100f * 0.6f, y / 100f);
            // Brightness falls from about 1.11 at the top row to 0.89 at the bottom, which makes
            // the rail look lit from above.
            return Colors.Scale(c, 1f + 0.22f * (0.5f - y / s));
        });
        var c = pic.Canvas;
        using var body = Draw.RoundRect(new SKRect(0.5f, 0.5f, s - 0.5f, s - 0.5f), 6);
        Draw.InnerShadow(c, body, -1.5f, -2f, 2f, Colors.Alpha(Colors.Hex("#D89A62"), 0.7f));
        Draw.InnerShadow(c, body, 1.5f, 2.5f, 2.5f, Colors.Alpha(SKColors.Black, 0.45f));
        c.DrawPath(body, Draw.Stroke(Colors.Alpha(Palette.WalnutDark, 0.9f), 1.5f));
        // The radius has to match the body's 6: a smaller one leaves wood showing in the corners,
        // a larger one cuts into the outline.
        Clear(c, s, 6);
        c.Flush();
        return pic;
    }

    /// <summary>A cracked block of ice that shatters when the striker hits it.</summary>
    public static Picture Breakable(int size)
    {
        var pic = new Picture(size, size);
        var c = pic.Canvas;
        float s = size;
        using var body = Draw.RoundRect(new SKRect(0.5f, 0.5f, s - 0.5f, s - 0.5f), 8);
        c.DrawPath(body, Draw.Shaded(SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(s, s),
            new[] { Colors.Shade(Palette.Ice, 0.5f), Palette.Ice, Palette.IceDeep }, new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp)));
        // The fixed seed repeats the same cracks on each run. The numbers are taken in sequence,
        // so one more or one fewer call inside the loops reshapes the cracks that follow.
        var rng = new Rng(41);
        Draw.Clipped(c, body, () =>
        {
            // Frosty streaks across the face.
            using var streak = Draw.Stroke(Colors.Alpha(SKColors.White, 0.35f), 9f);
            // Both streaks run at 45 degrees and start and end 10 pixels outside the block, so the
            // clip hides their ends.
            c.DrawLine(-10, s * 0.55f, s * 0.55f, -10, streak);
            streak.StrokeWidth = 4f;
            c.DrawLine(s * 0.2f, s + 10, s + 10, s * 0.2f, streak);
            // Cracks from an impact point: a dark line with a bright edge beside it.
            var origin = new SKPoint(s * 0.62f, s * 0.58f);
            for (int i = 0; i < 6; i++)
            {
                // Six cracks start 60 degrees apart, about 1.05 radians, with up to 0.4 of jitter
                // each. Two neighbours can close in by 0.8 at most, so their starting directions
                // never swap, though later turns may still bring them together.
                float a = i * MathF.Tau / 6 + rng.Range(-0.4f, 0.4f);
                using var crack = new SKPath();
                crack.MoveTo(origin);
                var p = origin;
                // The upper bound is exclusive, so a crack has 3 or 4 segments of 8 to 16 pixels
                // and a length of 24 to 64 pixels whatever the block's size.
                int steps = rng.Int(3, 5);
                for (int k = 0; k < steps; k++)
                {
                    a += rng.Range(-0.5f, 0.5f);
                    float len = rng.Range(8f, 16f);
                    p = new SKPoint(p.X + MathF.Cos(a) * len, p.Y + MathF.Sin(a) * len);
                    crack.LineTo(p);
                }
                c.DrawPath(crack, Draw.Stroke(Colors.Alpha(SKColors.White, 0.85f), 1.6f));
                // Save and Restore confine the shift to the dark copy. Without them each crack
                // would start 0.9 pixels further from the impact point than the one before.
                c.Save();
                c.Translate(0.9f, 0.9f);
                c.DrawPath(crack, Draw.Stroke(Colors.Alpha(Colors.Hex("#2E7FA6"), 0.6f), 1f));
                c.Restore();
            }
            c.DrawCircle(origin, 3f, Draw.Solid(Colors.Alpha(SKColors.White, 0.8f)));
        });
        Draw.InnerShadow(c, body, -2f, -2f, 2f, Colors.Alpha(SKColors.White, 0.9f));
        Draw.InnerShadow(c, body, 2f, 2.5f, 3f, Colors.Alpha(Colors.Hex("#1F6C93"), 0.55f));
        c.DrawPath(body, Draw.Stroke(Colors.Alpha(Colors.Hex("#2C7BA3"), 0.9f), 1.5f));
        Clear(c, s, 8);
        c.Flush();
        return pic;
    }

    /// <summary>Red and black hazard stripes with a hot glowing edge: touching it removes a piece.</summary>
    public static Picture Destroyer(int width, int height)
    {
        var pic = new Picture(width, height);
        var c = pic.Canvas;
        float h = height;
        using var body = Draw.RoundRect(new SKRect(0.5f, 0.5f, width - 0.5f, h - 0.5f), 5);
        c.DrawPath(body, Draw.Solid(Palette.HazardDark));
        Draw.Clipped(c, body, () =>
        {
            using var stripe = Draw.Solid(Palette.Hazard);
            // Stripes at 45 degrees, 25 pixels a period whatever the block's proportions.
            const float period = 25f;
            // A band leans right by h on its way up, so the first must start at -h to reach the
            // top left corner. With width 100 and h 50, x runs from -50 to 125, and the first band
            // meets the top edge from 0 to 12.5.
            for (float x = -h; x < width + h; x += period)
            {
                using var band = new SKPath();
                // Only half of each period is painted. The dark base shows through the other half,
                // giving equal stripes of 12.5 pixels measured along the edge.
                band.MoveTo(x, h); band.LineTo(x + period / 2, h); band.LineTo(x + period / 2 + h, 0); band.LineTo(x + h, 0); band.Close();
                c.DrawPath(band, stripe);
            }
            c.DrawRect(0, 0, width, h, Draw.Shaded(Draw.Vertical(0, h, Colors.Alpha(SKColors.White, 0.2f), Colors.Alpha(SKColors.White, 0), Colors.Alpha(SKColors.Black, 0.25f))));
        });
        // The glowing edge is drawn inside the block so the picture never spills past its collider.
        float glow = MathF.Min(width, h) * 0.09f;
        Draw.InnerShadow(c, body, 0, 0, glow, Colors.Hex("#FF3B1F"));
        Draw.InnerShadow(c, body, 0, 0, glow * 0.5f, Colors.Alpha(Colors.Hex("#FF8A4A"), 0.9f));
        Draw.InnerShadow(c, body, 0, 0, 1.2f, Colors.Alpha(Colors.Hex("#FFE08A"), 0.95f));
        c.DrawPath(body, Draw.Stroke(Colors.Hex("#5E0A0A"), 1.5f));
        c.Flush();
        return pic;
    }

    /// <summary>A painted bar that turns about its centre, with a metal hub.</summary>
    public static Picture RotatingBar(int width, int height)
    {
        var pic = new Picture(width, height);
        var c = pic.Canvas;
        float h = height;
        // The body is h - 1 tall, so this radius is exactly half of it and the ends become full
        // half circles.
        using var bar = Draw.RoundRect(new SKRect(0.5f, 0.5f, width - 0.5f, h - 0.5f), h / 2 - 0.5f);
        c.DrawPath(bar, Draw.Shaded(Draw.Vertical(0, h, Colors.Shade(Palette.Coral, 0.35f), Palette.Coral, Colors.Shade(Palette.Coral, -0.3f))));
        Draw.Clipped(c, bar, () =>
        {
            // The stripes run 2 pixels past the top and bottom edges, so their square ends fall
            // outside the clip and only slanted cuts show.
            using var stripe = Draw.Stroke(Colors.Alpha(Colors.Shade(Palette.Coral, 0.5f), 0.45f), 5f);
            stripe.StrokeCap = SKStrokeCap.Butt;
            // The round ends and the middle stay plain, the latter to keep the hub clear. With
            // width 200 and h 40, x takes 40, 62, 84, 106, 128 and 150, and the three within 32 of
            // the centre are skipped.
            for (float x = h; x < width - h; x += 22)
                if (MathF.Abs(x - width / 2f) > h * 0.8f) c.DrawLine(x, h + 2, x + h * 0.6f, -2, stripe);
        });
        Draw.InnerShadow(c, bar, 0, -2f, 2f, Colors.Alpha(SKColors.White, 0.6f));
        Draw.InnerShadow(c, bar, 0, 2f, 2.5f, Colors.Alpha(Colors.Hex("#6E2A05"), 0.55f));
        c.DrawPath(bar, Draw.Stroke(Colors.Hex("#8A3A0C"), 1.5f));
        float cx = width / 2f, cy = h / 2f, r = h * 0.42f;
        using var hub = Draw.Circle(cx, cy, r);
        Draw.Shadow(c, hub, 1f, 1.5f, 1.5f, Colors.Alpha(SKColors.Black, 0.45f));
        // The first and last colours are equal, so the sweep closes without a visible seam.
        c.DrawPath(hub, Draw.Shaded(SKShader.CreateSweepGradient(new SKPoint(cx, cy),
            new[] { Colors.Hex("#E9EEF1"), Colors.Hex("#8C979E"), Colors.Hex("#F5F8FA"), Colors.Hex("#7E8990"), Colors.Hex("#E9EEF1") }, null)));
        c.DrawPath(hub, Draw.Stroke(Colors.Hex("#4E585E"), 1.2f));
        c.DrawCircle(cx, cy, r * 0.45f, Draw.Solid(Colors.Hex("#5F6A70")));
        using (var slot = Draw.Stroke(Colors.Hex("#C9D1D6"), 1.8f))
        {
            c.DrawLine(cx - r * 0.3f, cy, cx + r * 0.3f, cy, slot);
            c.DrawLine(cx, cy - r * 0.3f, cx, cy + r * 0.3f, slot);
        }
        c.Flush();
        return pic;
    }

    /// <summary>A brushed teal metal bar that slides sideways, marked with arrows both ways.</summary>
    public static Picture MovingBar(int width, int height)
    {
        var pic = new Picture(width, height);
        var c = pic.Canvas;
        float h = height;
        var noise = new Noise(53);
        using var bar = Draw.RoundRect(new SKRect(0.5f, 0.5f, width - 0.5f, h - 0.5f), 8);
        c.DrawPath(bar, Draw.Shaded(Draw.Vertical(0, h, Colors.Shade(Palette.Teal, 0.45f), Palette.Teal, Colors.Shade(Palette.Teal, -0.15f), Colors.Shade(Palette.Teal, -0.4f))));
        Draw.Clipped(c, bar, () =>
        {
            for (int y = 1; y < h; y += 2)
            {
                // The x sample is constant, so each line gets one tone along its whole length. A
                // value of 0.9 gives white at alpha 0.072, 0.1 gives black at the same strength,
                // and values near 0.5 all but vanish.
                float v = noise.Value(3.7f, y * 0.37f);
                c.DrawLine(0, y, width, y, Draw.Stroke(Colors.Alpha(v > 0.5f ? SKColors.White : SKColors.Black, MathF.Abs(v - 0.5f) * 0.18f), 1f));
            }
        });
        using (var arrow = Draw.Solid(Colors.Alpha(SKColors.White, 0.92f)))
        using (var outline = Draw.Stroke(Colors.Alpha(Colors.Hex("#0F4F49"), 0.8f), 1.5f))
            foreach (float dir in new[] { -1f, 1f })
            {
                // dir mirrors the arrow about the centre. With width 240 and h 40 the right tip is
                // at 226 and its back at 204, and the left ones are at 14 and 36.
                float tip = width / 2f + dir * (width / 2f - 14), back = tip - dir * h * 0.55f;
                using var head = new SKPath();
                head.MoveTo(tip, h / 2); head.LineTo(back, h * 0.2f); head.LineTo(back, h * 0.8f); head.Close();
                using var round = Draw.Rounded(head, 2.5f);
                // The outline goes under the fill, so only its outer half remains visible.
                c.DrawPath(round, outline);
                c.DrawPath(round, arrow);
                // The shaft runs 52 pixels from the head towards the middle. For the left arrow
                // that means rightwards, so Min and Max keep the rectangle's left edge below its
                // right.
                var shaft = new SKRect(Math.Min(back, back - dir * 52), h * 0.42f, Math.Max(back, back - dir * 52), h * 0.58f);
                using var shaftPath = Draw.RoundRect(shaft, 2);
                c.DrawPath(shaftPath, outline);
                c.DrawPath(shaftPath, arrow);
            }
        // The end rivets span 5 to 11 pixels from each edge, just short of the arrow tips at 14.
        foreach (float x in new[] { 8f, width - 8f, width / 2f })
        {
            c.DrawCircle(x + 0.5f, h / 2 + 0.7f, 3.2f, Draw.Solid(Colors.Alpha(SKColors.Black, 0.35f)));
            c.DrawCircle(x, h / 2, 3f, Draw.Shaded(Draw.Radial(x - 1, h / 2 - 1, 3.5f, new[] { Colors.Hex("#F1F6F7"), Colors.Hex("#7C9A98") })));
        }
        Draw.InnerShadow(c, bar, 0, -1.5f, 1.5f, Colors.Alpha(SKColors.White, 0.7f));
        Draw.InnerShadow(c, bar, 0, 2f, 2f, Colors.Alpha(Colors.Hex("#0B3B36"), 0.55f));
        c.DrawPath(bar, Draw.Stroke(Colors.Hex("#10544D"), 1.5f));
        c.Flush();
        return pic;
    }

    /// <summary>Removes whatever was drawn outside the rounded body (the per-pixel fills cover the square).</summary>
    static void Clear(SKCanvas c, float s, float radius)
    {
        // The inverse fill selects everything outside the rounded square, out to the canvas edge,
        // so s must equal the side of a square picture or wanted pixels are erased too.
        using var outside = new SKPath { FillType = SKPathFillType.InverseWinding };
        outside.AddRoundRect(new SKRect(0, 0, s, s), radius, radius);
        // Clear mode writes transparency whatever the paint's colour, and antialiasing keeps the
        // new corner edge smooth.
        using var erase = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear };
        c.DrawPath(outside, erase);
    }
}

/*
 * Draws the strip for the title screen and the images of the sample catalogue, which WriteSample
 * saves as PNG files. The Apps table pairs each sample's file stem, name and colours with a glyph
 * method. Icon and Thumbnail paint a background, then call that glyph with a centre and a radius,
 * so a glyph must take its whole layout from those three numbers. Panel stands apart from the
 * table and returns its Picture to the caller, who disposes it.
 */
using SkiaSharp;

namespace Carrom.Tools.Art;

/// <summary>
/// The cross-promotion's pictures: the strip behind the bottom icons on the title screen, and the
/// icons and thumbnails of the sample catalogue shipped under assets/MoreApps (four made-up apps
/// of the same maker).
/// </summary>
internal static class PromotionArt
{
    /// <summary>One promoted app of the sample: its file stem, name, colours and glyph.</summary>
    internal sealed record SampleApp(string Stem, string Name, SKColor Top, SKColor Bottom, Action<SKCanvas, float, float, float> Glyph);

    /// <summary>
    /// The order matters: WriteSample picks its two thumbnails by position, so new entries belong
    /// at the end. Stem becomes a file name and must be valid as one.
    /// </summary>
    internal static readonly SampleApp[] Apps =
    {
        new("marble_drift", "Marble Drift", Colors.Hex("#5FB7F0"), Colors.Hex("#1F5FA8"), Marble),
        new("tile_garden", "Tile Garden", Colors.Hex("#8BD66B"), Colors.Hex("#2F8A3A"), Flower),
        new("paper_harbor", "Paper Harbor", Colors.Hex("#FFB36B"), Colors.Hex("#D0582A"), Boat),
        new("sky_lanterns", "Sky Lanterns", Colors.Hex("#9C7BEA"), Colors.Hex("#3C2A86"), Lantern),
    };

    /// <summary>
    /// The strip behind the bottom icons: a walnut frame round a cream band, 4.2 : 1. Its left
    /// quarter is left plain: the game writes "MORE GAMES" there in the player's language.
    /// </summary>
    public static Picture Panel(int width, int height)
    {
        var pic = new Picture(width, height);
        var c = pic.Canvas;
        // px is a hundredth of the height, so line widths and shadows given in it scale with the
        // strip: 2 px is 4 pixels at height 200.
        float radius = height * 0.42f, frame = height * 0.11f, px = height / 100f;
        using var outer = Draw.RoundRect(new SKRect(0.5f, 0.5f, width - 0.5f, height - 0.5f), radius);
        c.DrawPath(outer, Draw.Shaded(Draw.Vertical(0, height, Palette.WalnutLight, Palette.Walnut, Palette.WalnutDark)));
        Draw.InnerShadow(c, outer, 0, 2f * px, 1.5f * px, Colors.Alpha(Colors.Hex("#E3A877"), 0.75f));
        // The corner radius shrinks along with the inset, from 0.42 to about 0.33 of the height,
        // so the frame keeps a nearly even width round the corners.
        using var inner = Draw.RoundRect(new SKRect(frame, frame, width - frame, height - frame), radius - frame * 0.8f);
        c.DrawPath(inner, Draw.Shaded(Draw.Vertical(frame, height - frame, Palette.Cream, Palette.CreamDeep)));
        Draw.InnerShadow(c, inner, 0, 3f * px, 4f * px, Colors.Alpha(Palette.WalnutDark, 0.4f));
        c.DrawPath(outer, Draw.Stroke(Colors.Alpha(Palette.WalnutDark, 0.95f), 2f * px));
        c.Flush();
        return pic;
    }

    /// <summary>An app icon: a rounded square in the app's colours with its glyph and a gloss.</summary>
    public static Picture Icon(SampleApp app, int size)
    {
        var pic = new Picture(size, size);
        var c = pic.Canvas;
        // The margin leaves room for the shadow: at size 128 it is about 5 pixels, against a
        // shadow offset of about 2.
        float m = size * 0.04f;
        using var body = Draw.RoundRect(new SKRect(m, m, size - m, size - m), size * 0.22f);
        Draw.Shadow(c, body, 0, size * 0.015f, size * 0.02f, Colors.Alpha(SKColors.Black, 0.35f));
        c.DrawPath(body, Draw.Shaded(Draw.Vertical(m, size - m, app.Top, app.Bottom)));
        // A glyph may reach past its radius, as Boat's water does at 1.3 r to each side, so the
        // clip holds it to the rounded body.
        Draw.Clipped(c, body, () => app.Glyph(c, size / 2f, size * 0.52f, size * 0.3f));
        Draw.Gloss(c, body, new SKRect(m, m, size - m, size * 0.5f), 0.35f);
        c.DrawPath(body, Draw.Stroke(Colors.Alpha(SKColors.White, 0.7f), size * 0.02f));
        c.Flush();
        return pic;
    }

    /// <summary>A square thumbnail card: the glyph large, a "NEW" badge and the app's name.</summary>
    public static Picture Thumbnail(SampleApp app, int size, string? boldFontPath)
    {
        var pic = new Picture(size, size);
        var c = pic.Canvas;
        float m = size * 0.03f;
        using var card = Draw.RoundRect(new SKRect(m, m, size - m, size - m), size * 0.12f);
        c.DrawPath(card, Draw.Shaded(Draw.Radial(size * 0.5f, size * 0.35f, size * 0.8f, new[] { app.Top, app.Bottom })));
        // The glyph sits high and small to clear the name strip: the lowest reach of the glyphs
        // here is 1.1 r, which ends at about 0.71 of the size, above the strip's top at 0.74.
        Draw.Clipped(c, card, () => app.Glyph(c, size * 0.5f, size * 0.42f, size * 0.26f));
        Draw.Clipped(c, card, () => c.DrawRect(new SKRect(0, size * 0.74f, size, size), Draw.Solid(Colors.Alpha(Palette.WalnutDark, 0.75f))));
        // Without a font path the card keeps its dark strip but gets neither name nor badge.
        if (boldFontPath != null)
        {
            using var typeface = SKTypeface.FromFile(boldFontPath);
            using var nameFont = new SKFont(typeface, size * 0.12f) { Subpixel = true };
            // The name is set on one line at a fixed size, with no measuring or wrapping, so
            // sample names have to be short.
            c.DrawText(app.Name, size / 2f, size * 0.9f, SKTextAlign.Center, nameFont, Draw.Solid(Palette.Cream));
            using var badgeFont = new SKFont(typeface, size * 0.085f) { Subpixel = true };
            using var badge = Draw.RoundRect(new SKRect(size * 0.07f, size * 0.07f, size * 0.34f, size * 0.19f), size * 0.05f);
            c.DrawPath(badge, Draw.Solid(Palette.Hazard));
            // The x is the middle of the badge, halfway between 0.07 and 0.34. The y is the
            // baseline, so it lies below the badge's middle at 0.13 to centre the capitals by eye.
            c.DrawText("NEW", size * 0.205f, size * 0.162f, SKTextAlign.Center, badgeFont, Draw.Solid(SKColors.White));
        }
        c.DrawPath(card, Draw.Stroke(Colors.Alpha(SKColors.White, 0.8f), size * 0.015f));
        c.Flush();
        return pic;
    }

    /// <summary>Writes the sample's icons and thumbnails under <paramref name="folder"/> (icons/, thumbs/); returns the bytes written.</summary>
    public static long WriteSample(string folder, string? boldFontPath)
    {
        long total = 0;
        void Write(string relative, Picture pic)
        {
            // Write takes over the picture and disposes it even if encoding or saving throws. It
            // creates missing folders, replaces an existing file and adds the PNG's length to the
            // total captured from the method.
            using (pic)
            {
                var bytes = pic.EncodePng();
                var path = Path.Combine(folder, relative);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, bytes);
                total += bytes.Length;
            }
        }
        foreach (var app in Apps) Write(Path.Combine("icons", app.Stem + ".png"), Icon(app, 128));
        // The file names are spelled out here and the apps chosen by index, so both must be kept
        // in step with Apps.
        Write(Path.Combine("thumbs", "marble_drift.png"), Thumbnail(Apps[0], 256, boldFontPath));
        Write(Path.Combine("thumbs", "sky_lanterns.png"), Thumbnail(Apps[3], 256, boldFontPath));
        return total;
    }

    static void Marble(SKCanvas c, float cx, float cy, float r)
    {
        using var ball = Draw.Circle(cx, cy, r);
        Draw.Shadow(c, ball, 0, r * 0.08f, r * 0.1f, Colors.Alpha(SKColors.Black, 0.4f));
        c.DrawPath(ball, Draw.Shaded(Draw.Radial(cx - r * 0.35f, cy - r * 0.4f, r * 1.5f, new[] { SKColors.White, Colors.Hex("#BDE6FF"), Colors.Hex("#2A7FD0") })));
        using var swirl = new SKPath();
        swirl.MoveTo(cx - r * 0.8f, cy + r * 0.1f);
        // The two control points mirror each other through the centre, which bends the line into
        // an even S. Its ends lie about 0.81 r out, so the stroke stays within the ball without a
        // clip.
        swirl.CubicTo(cx - r * 0.3f, cy - r * 0.6f, cx + r * 0.3f, cy + r * 0.6f, cx + r * 0.8f, cy - r * 0.1f);
        c.DrawPath(swirl, Draw.Stroke(Colors.Alpha(Colors.Hex("#F5B52E"), 0.9f), r * 0.18f));
    }

    static void Flower(SKCanvas c, float cx, float cy, float r)
    {
        for (int i = 0; i < 6; i++)
        {
            double a = i * Math.PI / 3;
            // Petal centres are 0.55 r apart and their radius is 0.42 r, so neighbours overlap
            // into a closed ring that reaches 0.97 r.
            using var petal = Draw.Circle(cx + (float)Math.Cos(a) * r * 0.55f, cy + (float)Math.Sin(a) * r * 0.55f, r * 0.42f);
            c.DrawPath(petal, Draw.Solid(i % 2 == 0 ? Colors.Hex("#FFE3F0") : Colors.Hex("#FFC1DA")));
        }
        // The petals stop about 0.13 r short of the centre, and the heart, drawn last, covers that
        // gap.
        using var heart = Draw.Circle(cx, cy, r * 0.36f);
        c.DrawPath(heart, Draw.Solid(Palette.Gold));
    }

    static void Boat(SKCanvas c, float cx, float cy, float r)
    {
        using var hull = new SKPath();
        hull.MoveTo(cx - r, cy + r * 0.25f);
        hull.LineTo(cx + r, cy + r * 0.25f);
        hull.LineTo(cx + r * 0.6f, cy + r * 0.75f);
        hull.LineTo(cx - r * 0.6f, cy + r * 0.75f);
        hull.Close();
        c.DrawPath(hull, Draw.Solid(Palette.Cream));
        using var sail = new SKPath();
        sail.MoveTo(cx - r * 0.05f, cy - r * 0.95f);
        sail.LineTo(cx + r * 0.75f, cy + r * 0.1f);
        sail.LineTo(cx - r * 0.05f, cy + r * 0.1f);
        sail.Close();
        c.DrawPath(sail, Draw.Solid(SKColors.White));
        using var sail2 = new SKPath();
        // This sail ends at -0.15 r and the other starts at -0.05 r, so the background shows
        // between them like a mast.
        sail2.MoveTo(cx - r * 0.15f, cy - r * 0.6f);
        sail2.LineTo(cx - r * 0.15f, cy + r * 0.1f);
        sail2.LineTo(cx - r * 0.7f, cy + r * 0.1f);
        sail2.Close();
        c.DrawPath(sail2, Draw.Solid(Colors.Hex("#FFE1C2")));
        c.DrawRect(new SKRect(cx - r * 1.3f, cy + r * 0.85f, cx + r * 1.3f, cy + r * 1.1f), Draw.Solid(Colors.Alpha(SKColors.White, 0.5f)));
    }

    static void Lantern(SKCanvas c, float cx, float cy, float r)
    {
        using var glow = Draw.Circle(cx, cy, r * 1.1f);
        // The halo goes first and fades to zero alpha at its own edge, so no ring shows around the
        // lantern.
        c.DrawPath(glow, Draw.Shaded(Draw.Radial(cx, cy, r * 1.1f, new[] { Colors.Alpha(Palette.GoldLight, 0.8f), Colors.Alpha(Palette.Gold, 0f) })));
        using var body = Draw.RoundRect(new SKRect(cx - r * 0.55f, cy - r * 0.75f, cx + r * 0.55f, cy + r * 0.65f), r * 0.35f);
        c.DrawPath(body, Draw.Shaded(Draw.Vertical(cy - r * 0.75f, cy + r * 0.65f, Palette.GoldLight, Palette.Orange)));
        c.DrawRect(new SKRect(cx - r * 0.3f, cy + r * 0.65f, cx + r * 0.3f, cy + r * 0.8f), Draw.Solid(Palette.GoldDark));
        using var flame = Draw.Circle(cx, cy + r * 0.05f, r * 0.18f);
        c.DrawPath(flame, Draw.Solid(SKColors.White));
    }
}

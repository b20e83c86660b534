/*
 * Draws each icon in a 128 by 128 coordinate space that Icon scales to the wanted size. Glyph
 * builds a shape as a path, often by having Outline turn a centre line into a filled outline, and
 * Glyphs paints it white with a shadow, a brown edge and inner shading. The star and the padlock
 * take another way: StarFull and Padlock paint them in their own colours. Star draws StarFull or
 * StarEmpty with the same centre and radius, so one can replace the other in place.
 */
using SkiaSharp;

namespace Carrom.Tools.Art;

/// <summary>
/// Icons (white glyphs with a soft brown outline, readable on the coloured buttons and on cream)
/// and the star pictures shown on level tiles and in the result popup.
/// </summary>
internal static class IconArt
{
    public static Picture Icon(string name, int size)
    {
        var pic = new Picture(size, size);
        var c = pic.Canvas;
        c.Scale(size / 128f);
        switch (name)
        {
            case "star":
                StarFull(c, 64, 66, 54);
                break;
            case "lock":
                Padlock(c, 64, 66, 40);
                break;
            default:
                using (var glyph = Glyph(name)) Glyphs(c, glyph);
                break;
        }
        c.Flush();
        return pic;
    }

    /// <summary>
    /// Each name needs a case: star and lock in Icon, the others in Glyph, where an unknown name
    /// throws.
    /// </summary>
    public static readonly string[] Names = { "back", "reset", "close", "star", "shop", "levels", "lock", "play", "edit", "settings" };

    /// <summary>
    /// Returns a filled shape that the caller owns and disposes. SKPath.Op gives null when it
    /// fails, so each boolean step falls back to the shape it started from.
    /// </summary>
    static SKPath Glyph(string name)
    {
        var p = new SKPath();
        switch (name)
        {
            case "back":
                p.MoveTo(98, 64); p.LineTo(34, 64);
                p.MoveTo(62, 34); p.LineTo(32, 64); p.LineTo(62, 94);
                return Outline(p, 20);
            case "reset":
                float r = 33, cx = 64, cy = 68, end = -112 * MathF.PI / 180;
                // Starting at -30 and sweeping 278 degrees clockwise ends at 248, the same angle
                // as the -112 in end; the two must change together or the arrowhead leaves the end
                // of the ring.
                p.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), -30, 278);
                var ring = Outline(p, 17);
                var pos = new SKPoint(cx + MathF.Cos(end) * r, cy + MathF.Sin(end) * r);
                // The direction of travel at the end of the arc. The head's tip lies 24 ahead
                // along it and the base 4 behind, with 21 to either side along the normal.
                var tangent = new SKPoint(-MathF.Sin(end), MathF.Cos(end));
                var normal = new SKPoint(MathF.Cos(end), MathF.Sin(end));
                using (var head = new SKPath())
                {
                    head.MoveTo(pos.X + tangent.X * 24, pos.Y + tangent.Y * 24);
                    head.LineTo(pos.X - tangent.X * 4 + normal.X * 21, pos.Y - tangent.Y * 4 + normal.Y * 21);
                    head.LineTo(pos.X - tangent.X * 4 - normal.X * 21, pos.Y - tangent.Y * 4 - normal.Y * 21);
                    head.Close();
                    using var roundHead = Draw.Rounded(head, 4);
                    return ring.Op(roundHead, SKPathOp.Union) ?? ring;
                }
            case "close":
                p.MoveTo(38, 38); p.LineTo(90, 90);
                p.MoveTo(90, 38); p.LineTo(38, 90);
                return Outline(p, 22);
            case "shop":
                using (var bag = new SKPath())
                {
                    bag.MoveTo(30, 50); bag.LineTo(98, 50); bag.LineTo(104, 106); bag.LineTo(24, 106); bag.Close();
                    var body = Draw.Rounded(bag, 9);
                    using var handle = new SKPath();
                    handle.AddArc(new SKRect(44, 22, 84, 66), 180, 180);
                    using var handleShape = Outline(handle, 10);
                    var all = body.Op(handleShape, SKPathOp.Union) ?? body;
                    // Glyphs strokes 3.5 units into each hole of radius 4.5, so the two read as
                    // brown dots.
                    using var hole = new SKPath();
                    hole.AddCircle(50, 62, 4.5f);
                    hole.AddCircle(78, 62, 4.5f);
                    return all.Op(hole, SKPathOp.Difference) ?? all;
                }
            case "levels":
                foreach (var (x, y) in new[] { (26f, 26f), (68f, 26f), (26f, 68f), (68f, 68f) })
                    p.AddRoundRect(new SKRect(x, y, x + 34, y + 34), 9, 9);
                return p;
            case "play":
                p.MoveTo(42, 26); p.LineTo(104, 64); p.LineTo(42, 102); p.Close();
                return Draw.Rounded(p, 12);
            case "edit":
                using (var pencil = new SKPath())
                {
                    // Drawn flat along +x, then turned to point down-left.
                    pencil.MoveTo(14, 64); pencil.LineTo(36, 50); pencil.LineTo(100, 50);
                    pencil.LineTo(100, 78); pencil.LineTo(36, 78); pencil.Close();
                    var flat = Draw.Rounded(pencil, 5);
                    // Cuts a 4 unit slit while the pencil is still flat, because the coordinates
                    // are those of the unturned shape. The brown stroke in Glyphs fills it from
                    // both sides and makes a band.
                    using var cut = new SKPath();
                    cut.AddRect(new SKRect(86, 44, 90, 84));
                    var split = flat.Op(cut, SKPathOp.Difference) ?? flat;
                    split.Transform(SKMatrix.CreateRotationDegrees(-45, 64, 64));
                    return split;
                }
            case "settings":
                // A gear: a wheel with eight rounded teeth and a hole in the middle.
                p.AddCircle(64, 64, 32);
                for (int i = 0; i < 8; i++)
                {
                    // A tooth spans 24 to 46 units from the centre, so it overlaps the wheel of
                    // radius 32 and joins it without a gap, yet stays clear of the hole of radius
                    // 13.
                    using var tooth = new SKPath();
                    tooth.AddRect(new SKRect(55, 18, 73, 40));
                    tooth.Transform(SKMatrix.CreateRotationDegrees(i * 45, 64, 64));
                    using var round = Draw.Rounded(tooth, 4);
                    p = p.Op(round, SKPathOp.Union) ?? p;
                }
                using (var hole = new SKPath())
                {
                    hole.AddCircle(64, 64, 13);
                    return p.Op(hole, SKPathOp.Difference) ?? p;
                }
            default:
                throw new ArgumentException("no icon " + name);
        }
    }

    /// <summary>
    /// Takes over centreLine and disposes it, so a caller must not draw with that path again.
    /// </summary>
    static SKPath Outline(SKPath centreLine, float width)
    {
        using var paint = Draw.Stroke(SKColors.White, width);
        var result = new SKPath();
        paint.GetFillPath(centreLine, result);
        centreLine.Dispose();
        // Simplify merges overlapping strokes, as in the cross of close. Left overlapping, the
        // crossing would count as outside in the even-odd frame of Draw.InnerShadow and be shaded.
        return result.Simplify() ?? result;
    }

    /// <summary>
    /// The order makes the outline: the 7 wide stroke is centred on the edge and the white fill
    /// hides its inner half, leaving 3.5. The inner shadow is shifted up, so it shows along the
    /// bottom edges.
    /// </summary>
    static void Glyphs(SKCanvas c, SKPath glyph)
    {
        Draw.Shadow(c, glyph, 0, 4, 2.5f, Colors.Alpha(Palette.WalnutDark, 0.45f));
        c.DrawPath(glyph, Draw.Stroke(Colors.Alpha(Palette.Ink, 0.85f), 7f));
        c.DrawPath(glyph, Draw.Solid(SKColors.White));
        Draw.InnerShadow(c, glyph, 0, -3f, 2f, Colors.Alpha(Colors.Hex("#C9B79E"), 0.6f));
    }

    /// <summary>A faceted golden star with a dark outline.</summary>
    public static void StarFull(SKCanvas c, float cx, float cy, float r)
    {
        using var raw = Draw.Star(cx, cy, r, 0.5f);
        using var star = Draw.Rounded(raw, r * 0.1f);
        Draw.Shadow(c, star, 0, r * 0.06f, r * 0.04f, Colors.Alpha(Palette.WalnutDark, 0.45f));
        c.DrawPath(star, Draw.Stroke(Palette.GoldDark, r * 0.1f));
        c.DrawPath(star, Draw.Shaded(Draw.Radial(cx - r * 0.2f, cy - r * 0.3f, r * 1.2f,
            new[] { Palette.GoldLight, Palette.Gold, Colors.Hex("#F29B1A") }, new[] { 0f, 0.5f, 1f })));
        Draw.Clipped(c, star, () =>
        {
            // Alternate facets catch the light, like a pressed metal star.
            for (int i = 0; i < 5; i++)
            {
                // Each facet runs from the centre to a tip and on to the next inner corner, 36
                // degrees further. It overshoots both, to 1.1r and 0.6r against the star's 1r and
                // 0.5r, and the clip trims it to the edge.
                float tip = -MathF.PI / 2 + i * MathF.Tau / 5;
                float side = tip + MathF.PI / 5;
                using var facet = new SKPath();
                facet.MoveTo(cx, cy);
                facet.LineTo(cx + MathF.Cos(tip) * r * 1.1f, cy + MathF.Sin(tip) * r * 1.1f);
                facet.LineTo(cx + MathF.Cos(side) * r * 0.6f, cy + MathF.Sin(side) * r * 0.6f);
                facet.Close();
                c.DrawPath(facet, Draw.Solid(Colors.Alpha(SKColors.White, 0.2f)));
            }
        });
        Draw.InnerShadow(c, star, 0, -r * 0.05f, r * 0.04f, Colors.Alpha(Colors.Hex("#B8610E"), 0.6f));
        Draw.Gloss(c, star, new SKRect(cx - r * 0.55f, cy - r * 0.75f, cx + r * 0.2f, cy - r * 0.05f), 0.6f);
    }

    /// <summary>The socket a star has not filled yet: a dim, recessed star shape.</summary>
    public static void StarEmpty(SKCanvas c, float cx, float cy, float r)
    {
        using var raw = Draw.Star(cx, cy, r, 0.5f);
        using var star = Draw.Rounded(raw, r * 0.1f);
        c.DrawPath(star, Draw.Solid(Colors.Alpha(Colors.Hex("#5A3A22"), 0.35f)));
        // Shifted down, the dark shadow falls along the upper edges; the white one after it is
        // shifted up and lights the lower edges, which makes the star look sunk.
        Draw.InnerShadow(c, star, 0, r * 0.07f, r * 0.05f, Colors.Alpha(Colors.Hex("#2A170A"), 0.55f));
        Draw.InnerShadow(c, star, 0, -r * 0.04f, r * 0.02f, Colors.Alpha(SKColors.White, 0.25f));
        c.DrawPath(star, Draw.Stroke(Colors.Alpha(Colors.Hex("#8C6A4A"), 0.75f), r * 0.05f));
    }

    /// <summary>
    /// A star with its point up reaches r above its centre but only 0.81r below, so the centre is
    /// lowered by 2 percent. At size 100, r is 45, the centre sits at y = 52 and the bare points
    /// span about 7 to 88.
    /// </summary>
    public static Picture Star(int size, bool full)
    {
        var pic = new Picture(size, size);
        float r = size * 0.45f;
        if (full) StarFull(pic.Canvas, size / 2f, size / 2f + size * 0.02f, r);
        else StarEmpty(pic.Canvas, size / 2f, size / 2f + size * 0.02f, r);
        pic.Canvas.Flush();
        return pic;
    }

    /// <summary>A gold padlock with a steel shackle, <paramref name="r"/> about half its width.</summary>
    public static void Padlock(SKCanvas c, float cx, float cy, float r)
    {
        // The legs end at cy, below the body's top at cy - 0.15r, so the body must be drawn after
        // the shackle to cover the ends.
        using var shackle = new SKPath();
        shackle.MoveTo(cx - r * 0.55f, cy);
        shackle.LineTo(cx - r * 0.55f, cy - r * 0.55f);
        // The oval is centred at cy - 0.55r, the height where the left leg stops, so the half turn
        // over the top meets both legs without a step.
        shackle.ArcTo(new SKRect(cx - r * 0.55f, cy - r * 1.15f, cx + r * 0.55f, cy + r * 0.05f), 180, 180, false);
        shackle.LineTo(cx + r * 0.55f, cy);
        c.DrawPath(shackle, Draw.Stroke(Palette.Ink, r * 0.36f));
        c.DrawPath(shackle, Draw.Stroke(Palette.Steel, r * 0.22f));
        var bodyRect = new SKRect(cx - r, cy - r * 0.15f, cx + r, cy + r * 1.1f);
        using var body = Draw.RoundRect(bodyRect, r * 0.25f);
        Draw.Shadow(c, body, 0, r * 0.08f, r * 0.06f, Colors.Alpha(Palette.WalnutDark, 0.45f));
        c.DrawPath(body, Draw.Shaded(Draw.Vertical(bodyRect.Top, bodyRect.Bottom, Palette.GoldLight, Palette.Gold, Colors.Hex("#E08A14"))));
        Draw.InnerShadow(c, body, 0, -r * 0.08f, r * 0.05f, Colors.Alpha(Colors.Hex("#A35A08"), 0.7f));
        c.DrawPath(body, Draw.Stroke(Palette.Ink, r * 0.09f));
        using var hole = new SKPath();
        hole.AddCircle(cx, cy + r * 0.38f, r * 0.17f);
        hole.AddRoundRect(new SKRect(cx - r * 0.07f, cy + r * 0.4f, cx + r * 0.07f, cy + r * 0.75f), r * 0.05f, r * 0.05f);
        c.DrawPath(hole, Draw.Solid(Palette.Ink));
    }
}

/*
 * Draws the round sprites, each centred on half the requested size and painted from back to front
 * on its own transparent Picture, which the caller disposes. Highlights and dark edges are mostly
 * shaded from one base colour, so a single argument recolours a target, hoop or portal. The
 * methods keep no state between calls. Portal takes its irregularity from an Rng built on the
 * caller's seed, and TargetLocked leaves its padlock to IconArt.
 */
using SkiaSharp;

namespace Carrom.Tools.Art;

/// <summary>The round pieces: coin, the three target rings, hoops, portals and soft helpers.</summary>
internal static class PieceArt
{
    /// <summary>A red queen coin with two turned grooves.</summary>
    public static Picture Coin(int size)
    {
        var pic = new Picture(size, size);
        var c = pic.Canvas;
        // Half a pixel is kept free so the antialiased rim is not cut by the bitmap's edge: size
        // 64 gives a radius of 31.5.
        float cx = size / 2f, cy = size / 2f, r = size / 2f - 0.5f;
        using var disc = Draw.Circle(cx, cy, r);
        // The light sits up and to the left of the centre. The farthest rim point is about 1.53 r
        // from it, so a gradient radius of 1.6 r turns nearly fully dark just there.
        c.DrawPath(disc, Draw.Shaded(Draw.Radial(cx - r * 0.35f, cy - r * 0.4f, r * 1.6f,
            new[] { Colors.Shade(Palette.CoinRed, 0.3f), Palette.CoinRed, Palette.CoinRedDark }, new[] { 0f, 0.45f, 1f })));
        foreach (float k in new[] { 0.8f, 0.5f })
        {
            // The light ring is shifted right and down and drawn first. The dark ring then covers
            // most of it, leaving a thin lit lip that makes the groove look cut in.
            c.DrawCircle(cx + 0.5f, cy + 0.6f, r * k, Draw.Stroke(Colors.Alpha(Colors.Shade(Palette.CoinRed, 0.45f), 0.6f), 1.1f));
            c.DrawCircle(cx, cy, r * k, Draw.Stroke(Colors.Alpha(Palette.CoinRedDark, 0.9f), 1.3f));
        }
        c.DrawCircle(cx, cy, r * 0.2f, Draw.Solid(Colors.Alpha(Colors.Shade(Palette.CoinRed, 0.25f), 0.9f)));
        Draw.InnerShadow(c, disc, -1f, -1.2f, 1.4f, Colors.Alpha(SKColors.White, 0.35f));
        Draw.InnerShadow(c, disc, 1.2f, 1.5f, 1.6f, Colors.Alpha(SKColors.Black, 0.45f));
        Draw.Gloss(c, disc, new SKRect(cx - r * 0.75f, cy - r * 0.9f, cx + r * 0.45f, cy + r * 0.02f), 0.45f);
        c.DrawCircle(cx, cy, r - 0.6f, Draw.Stroke(Colors.Alpha(Colors.Shade(Palette.CoinRedDark, -0.4f), 0.9f), 1.2f));
        c.Flush();
        return pic;
    }

    /// <summary>One target ring as a filled disc with a light rim, made to stack outer-first.</summary>
    public static Picture TargetDisc(int size, SKColor color, SKColor rim, int stars)
    {
        var pic = new Picture(size, size);
        var c = pic.Canvas;
        float cx = size / 2f, cy = size / 2f, r = size / 2f - 0.5f;
        using var disc = Draw.Circle(cx, cy, r);
        c.DrawPath(disc, Draw.Shaded(Draw.Radial(cx, cy, r,
            new[] { Colors.Shade(color, 0.12f), color, Colors.Shade(color, -0.12f) }, new[] { 0f, 0.75f, 1f })));
        // The floor of 2.5 keeps the rim visible on small discs: size 64 would give only 1.4,
        // while size 200 gives about 4.5.
        float band = MathF.Max(2.5f, r * 0.045f);
        // The rim covers r - 1.6 to r - 0.6 bands, so a sliver of the disc's own colour stays
        // outside it.
        c.DrawCircle(cx, cy, r - band * 1.1f, Draw.Stroke(rim, band));
        Draw.InnerShadow(c, disc, 0.8f, 1.2f, 2.2f, Colors.Alpha(SKColors.Black, 0.35f));
        // Only the value 3 adds a star; with other values the disc stays plain.
        if (stars == 3)
        {
            using var star = Draw.Rounded(Draw.Star(cx, cy + r * 0.04f, r * 0.5f), r * 0.05f);
            c.DrawPath(star, Draw.Solid(Colors.Alpha(Colors.Shade(color, 0.45f), 0.75f)));
        }
        c.DrawCircle(cx, cy, r - 0.6f, Draw.Stroke(Colors.Alpha(Palette.Ink, 0.75f), 1.3f));
        c.Flush();
        return pic;
    }

    /// <summary>A soft round shadow with a core of <paramref name="core"/> pixels radius.</summary>
    public static Picture SoftDisc(int size, float core, float blur, SKColor color)
    {
        var pic = new Picture(size, size);
        using var paint = Draw.Solid(color);
        // The blur spreads beyond the core, so the picture needs a margin of about three times the
        // blur. Core 20 with blur 4 needs a half size of 32, or the shadow ends in a hard edge.
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        pic.Canvas.DrawCircle(size / 2f, size / 2f, core, paint);
        pic.Canvas.Flush();
        return pic;
    }

    /// <summary>A white glow fading to nothing at the edge, for tinting into sparkles and halos.</summary>
    public static Picture Glow(int size)
    {
        var pic = new Picture(size, size);
        float h = size / 2f;
        // White at each stop, with only the alpha changing, lets a tint set the hue without
        // greying the fade.
        pic.Canvas.DrawCircle(h, h, h, Draw.Shaded(Draw.Radial(h, h, h,
            new[] { SKColors.White, Colors.Alpha(SKColors.White, 0.55f), Colors.Alpha(SKColors.White, 0.15f), Colors.Alpha(SKColors.White, 0) },
            new[] { 0f, 0.25f, 0.6f, 1f })));
        pic.Canvas.Flush();
        return pic;
    }

    /// <summary>A grey veil with a padlock for a target that is not yet enabled.</summary>
    public static Picture TargetLocked(int size)
    {
        var pic = new Picture(size, size);
        var c = pic.Canvas;
        float h = size / 2f;
        c.DrawCircle(h, h, h - 0.5f, Draw.Solid(Colors.Alpha(Colors.Hex("#3B3F45"), 0.5f)));
        using (var hatch = Draw.Stroke(Colors.Alpha(SKColors.White, 0.08f), 6f))
        using (var clip = Draw.Circle(h, h, h - 0.5f))
            Draw.Clipped(c, clip, () =>
            {
                // Each line moves right by size on its way down, so starting at -size is what
                // fills the lower left corner.
                for (float x = -size; x < size * 2; x += 26) c.DrawLine(x, 0, x + size, size, hatch);
            });
        IconArt.Padlock(c, h, h, size * 0.2f);
        c.Flush();
        return pic;
    }

    /// <summary>A glowing tube ring the striker has to pass through.</summary>
    public static Picture Hoop(int size, SKColor color, bool active)
    {
        var pic = new Picture(size, size);
        var c = pic.Canvas;
        float h = size / 2f;
        // The tube reaches from 0.315 to 0.445 of the size. At size 200 that is 63 to 89 pixels,
        // leaving 11 outside for the glow or shadow.
        float mid = size * 0.38f, half = size * 0.065f;
        // Only an active hoop gets a tinted field and a dashed ring; otherwise the opening has no
        // fill of its own.
        if (active)
        {
            c.DrawCircle(h, h, mid - half, Draw.Shaded(Draw.Radial(h, h, mid - half,
                new[] { Colors.Alpha(color, 0.02f), Colors.Alpha(color, 0.22f) })));
            using var dash = Draw.Stroke(Colors.Alpha(Colors.Shade(color, 0.4f), 0.75f), 2.6f);
            dash.PathEffect = SKPathEffect.CreateDash(new[] { 7f, 7f }, 0);
            c.DrawCircle(h, h, mid * 0.72f, dash);
        }
        // The even-odd rule turns the second circle into a hole. With the default winding rule
        // both circles would fill and the hoop would be a solid disc.
        using var tube = new SKPath { FillType = SKPathFillType.EvenOdd };
        tube.AddCircle(h, h, mid + half);
        tube.AddCircle(h, h, mid - half);
        if (active) Draw.Glow(c, tube, 4.5f, Colors.Alpha(Colors.Shade(color, 0.2f), 0.9f));
        else Draw.Shadow(c, tube, 1.5f, 2f, 1.5f, Colors.Alpha(SKColors.Black, 0.3f));
        // Gradient stops are measured from the centre, so the tube's colours have to be squeezed
        // between its inner edge and 1. Here inner is about 0.71 and the lightest tone falls at
        // about 0.85, the middle of the tube.
        float inner = (mid - half) / (mid + half);
        c.DrawPath(tube, Draw.Shaded(Draw.Radial(h, h, mid + half,
            new[] { Colors.Shade(color, -0.35f), Colors.Shade(color, 0.15f), Colors.Shade(color, 0.5f), color, Colors.Shade(color, -0.4f) },
            new[] { inner, inner + (1 - inner) * 0.3f, inner + (1 - inner) * 0.5f, inner + (1 - inner) * 0.75f, 1f })));
        using (var shine = new SKPath())
        {
            // Angles run clockwise from the right, so 195 to 255 degrees is the upper left.
            shine.AddArc(new SKRect(h - mid, h - mid, h + mid, h + mid), 195, 60);
            c.DrawPath(shine, Draw.Stroke(Colors.Alpha(SKColors.White, 0.85f), half * 0.55f));
        }
        c.DrawPath(tube, Draw.Stroke(Colors.Alpha(Colors.Shade(color, -0.55f), 0.8f), 1.2f));
        c.Flush();
        return pic;
    }

    /// <summary>A swirling disc; a pair of portals differ only in colour.</summary>
    public static Picture Portal(int size, SKColor color, uint seed)
    {
        var pic = new Picture(size, size);
        var c = pic.Canvas;
        // The 3 pixel margin leaves room for the glow around the disc.
        float h = size / 2f, r = h - 3f;
        using var disc = Draw.Circle(h, h, r);
        Draw.Glow(c, disc, 2.5f, Colors.Alpha(Colors.Shade(color, 0.3f), 0.9f));
        c.DrawPath(disc, Draw.Shaded(Draw.Radial(h, h, r,
            new[] { Colors.Shade(color, -0.85f), Colors.Shade(color, -0.55f), color, Colors.Shade(color, 0.35f) },
            new[] { 0f, 0.35f, 0.8f, 1f })));
        // The seed decides the jitter of the arms, so two portals match in shape only if they are
        // given the same seed.
        var rng = new Rng(seed);
        Draw.Clipped(c, disc, () =>
        {
            const int arms = 5;
            for (int k = 0; k < arms; k++)
            {
                float phase = k * MathF.Tau / arms + rng.Range(-0.2f, 0.2f);
                using var arm = new SKPath();
                for (int i = 0; i <= 40; i++)
                {
                    float t = i / 40f;
                    // Each arm runs from 0.1 r to 1.05 r while turning 3.6 radians, a little over
                    // half a turn. Overshooting the disc lets the clip trim the outer ends flush
                    // with the rim.
                    float rr = r * (0.1f + 0.95f * t);
                    float a = phase + t * 3.6f;
                    var p = new SKPoint(h + MathF.Cos(a) * rr, h + MathF.Sin(a) * rr);
                    if (i == 0) arm.MoveTo(p); else arm.LineTo(p);
                }
                c.DrawPath(arm, Draw.Stroke(Colors.Alpha(Colors.Shade(color, 0.35f), 0.35f), 7f));
                c.DrawPath(arm, Draw.Stroke(Colors.Alpha(Colors.Shade(color, 0.75f), 0.8f), 2.2f));
            }
        });
        // Drawn after the arms, this bright core hides their separate starting points and fades
        // out at 0.35 r.
        c.DrawCircle(h, h, r * 0.35f, Draw.Shaded(Draw.Radial(h, h, r * 0.35f,
            new[] { Colors.Alpha(SKColors.White, 0.9f), Colors.Alpha(Colors.Shade(color, 0.6f), 0.5f), Colors.Alpha(color, 0) })));
        c.DrawCircle(h, h, r - 1.2f, Draw.Stroke(Colors.Shade(color, 0.55f), 2.4f));
        c.DrawCircle(h, h, r, Draw.Stroke(Colors.Alpha(Colors.Shade(color, -0.6f), 0.9f), 1f));
        c.Flush();
        return pic;
    }
}

/*
 * Paints a round striker sprite from a named set of colours and a centre motif. Make works from
 * back to front on one canvas: rim disc, face, emblem, face shadow, accent ring, gloss and
 * outline, so moving a step changes what covers what. DrawEmblem picks the motif from the look and
 * hands the faceted one to DrawGem. The main shapes are fractions of radii that derive from Size,
 * with y growing downwards as usual on a Skia canvas.
 */
using SkiaSharp;

namespace Carrom.Tools.Art;

/// <summary>
/// Each value needs its own case in DrawEmblem; the switch has no default, so a value without one
/// would leave the face bare and raise no error.
/// </summary>
internal enum Emblem { Rosette, Gem, Waves, Leaf, Sun, Stars, Engraved, Snowflake }

/// <summary>One striker look: face colours, the bevelled rim, the accent ring and a centre emblem.</summary>
internal sealed record StrikerLook(string Name, string Face, string FaceEdge, string Rim, string Accent, string AccentLight, Emblem Emblem)
{
    /// <summary>
    /// The look stores its colours as text, and these properties parse that text again on each
    /// read, so a malformed string shows up when the sprite is drawn and not when the look is
    /// created.
    /// </summary>
    public SKColor FaceColor => Colors.Hex(Face);
    public SKColor FaceEdgeColor => Colors.Hex(FaceEdge);
    public SKColor RimColor => Colors.Hex(Rim);
    public SKColor AccentColor => Colors.Hex(Accent);
    public SKColor AccentLightColor => Colors.Hex(AccentLight);
}

/// <summary>
/// Strikers: a disc filling the whole sprite (the sprite is the striker's size) with a raised
/// rim, a recessed face, an accent ring, an emblem and a gloss from the upper left.
/// </summary>
internal static class StrikerArt
{
    /// <summary>
    /// Radii follow this value, but stroke widths and shadow offsets are fixed pixel amounts, so
    /// another size also changes how heavy the lines look.
    /// </summary>
    public const int Size = 90;

    /// <summary>The shop's looks; the first is the default and doubles as the plain striker sprite.</summary>
    public static readonly StrikerLook[] Looks =
    {
        new("classic", "#FBF3E1", "#E2D2B0", "#C9B48C", "#C0392B", "#E8645A", Emblem.Rosette),
        new("ruby", "#E2474B", "#A3181F", "#7C1118", "#FFD6D2", "#FFFFFF", Emblem.Gem),
        new("ocean", "#4FB3E8", "#1E6FB0", "#164F86", "#E6F7FF", "#FFFFFF", Emblem.Waves),
        new("forest", "#7CC46B", "#3C8A3F", "#2D6630", "#F3F8D8", "#FFFFFF", Emblem.Leaf),
        new("sunset", "#FFB35C", "#E8546A", "#B83A52", "#FFF1C2", "#FFFFFF", Emblem.Sun),
        new("galaxy", "#5B3C9E", "#1E1240", "#2A1A52", "#C8B6FF", "#FFFFFF", Emblem.Stars),
        new("gold", "#FFD766", "#C98A1C", "#A86A10", "#8A5208", "#FFF0B0", Emblem.Engraved),
        new("ice", "#EAFBFF", "#A8DDF0", "#7FC1DB", "#3F9CC4", "#FFFFFF", Emblem.Snowflake),
    };

    public static Picture Make(StrikerLook look)
    {
        var pic = new Picture(Size, Size);
        var c = pic.Canvas;
        // With Size 90 the centre is 45 and r is 44.5, so the disc spans 0.5 to 89.5 and its
        // smoothed edge is not cut off by the sprite border.
        float cx = Size / 2f, cy = Size / 2f, r = Size / 2f - 0.5f;

        // Raised rim: lit on the upper left, in shadow on the lower right.
        using (var disc = Draw.Circle(cx, cy, r))
        using (var rim = Draw.Shaded(SKShader.CreateLinearGradient(new SKPoint(cx - r, cy - r), new SKPoint(cx + r, cy + r),
            new[] { Colors.Shade(look.RimColor, 0.45f), look.RimColor, Colors.Shade(look.RimColor, -0.35f) }, null, SKShaderTileMode.Clamp)))
            c.DrawPath(disc, rim);

        // 44.5 × 0.86 is about 38.3, which leaves a rim band of roughly 6 pixels showing around
        // the face.
        float faceR = r * 0.86f;
        using var face = Draw.Circle(cx, cy, faceR);
        // The gradient centre lies about 0.53 faceR up and left of the middle, so the farthest
        // face point is 1.53 faceR away; a radius of 1.55 brings the edge colour in just at the
        // lower right.
        using (var facePaint = Draw.Shaded(Draw.Radial(cx - faceR * 0.35f, cy - faceR * 0.4f, faceR * 1.55f,
            new[] { Colors.Shade(look.FaceColor, 0.25f), look.FaceColor, look.FaceEdgeColor }, new[] { 0f, 0.45f, 1f })))
            c.DrawPath(face, facePaint);
        // The emblem goes down before the inner shadow, so the shadow falls on it too and it seems
        // to lie in the recessed face.
        DrawEmblem(c, look, cx, cy, faceR);
        Draw.InnerShadow(c, face, 1.2f, 1.6f, 1.6f, Colors.Alpha(SKColors.Black, 0.35f));

        using (var ring = Draw.Stroke(look.AccentColor, 2.6f))
            c.DrawCircle(cx, cy, faceR * 0.84f, ring);
        // A thinner, lighter copy of the ring, shifted up and left, reads as a lit edge on the
        // accent ring.
        using (var ringLight = Draw.Stroke(Colors.Alpha(look.AccentLightColor, 0.6f), 0.9f))
            c.DrawCircle(cx - 0.4f, cy - 0.5f, faceR * 0.84f, ringLight);

        using (var disc = Draw.Circle(cx, cy, r))
        {
            Draw.Gloss(c, disc, new SKRect(cx - r * 0.78f, cy - r * 0.92f, cx + r * 0.5f, cy + r * 0.05f), 0.55f);
            using var outline = Draw.Stroke(Colors.Alpha(Colors.Shade(look.RimColor, -0.6f), 0.85f), 1.4f);
            // Half the 1.4 stroke is 0.7, so the outline's outer edge lands exactly on r and does
            // not spill past the disc.
            c.DrawCircle(cx, cy, r - 0.7f, outline);
        }
        c.Flush();
        return pic;
    }

    static void DrawEmblem(SKCanvas c, StrikerLook look, float cx, float cy, float faceR)
    {
        var accent = look.AccentColor;
        var light = look.AccentLightColor;
        // e is about 23 pixels, while the accent ring's inner edge is near 30.8, so motifs sized
        // by e stay clear of the ring.
        float e = faceR * 0.6f;
        switch (look.Emblem)
        {
            case Emblem.Rosette:
                using (var star = Draw.Rounded(Draw.Star(cx, cy, e * 0.95f, 0.5f, 8), 1.2f))
                {
                    c.DrawPath(star, Draw.Solid(accent));
                    Draw.InnerShadow(c, star, -0.8f, -1f, 1f, Colors.Alpha(light, 0.8f));
                }
                // This disc hides the middle of the star, so it has to follow the star and precede
                // its own outline.
                c.DrawCircle(cx, cy, e * 0.3f, Draw.Solid(look.FaceColor));
                c.DrawCircle(cx, cy, e * 0.3f, Draw.Stroke(accent, 1f));
                break;
            case Emblem.Gem:
                DrawGem(c, cx, cy, e * 0.95f, accent, light);
                break;
            case Emblem.Waves:
                // The waves are drawn across the full face width and cut to this circle, which
                // ends inside the accent ring.
                using (var clip = Draw.Circle(cx, cy, faceR * 0.72f))
                    Draw.Clipped(c, clip, () =>
                    {
                        for (int i = -1; i <= 1; i++)
                        {
                            using var wave = new SKPath();
                            float y0 = cy + i * e * 0.55f;
                            wave.MoveTo(cx - faceR, y0);
                            // The sine runs through 2.2 cycles across the face, and adding i
                            // shifts each row by one radian so the crests do not line up. The path
                            // starts on the flat y0, but that short jump lies outside the clip.
                            for (float x = -faceR; x <= faceR; x += 1f)
                                wave.LineTo(cx + x, y0 + MathF.Sin(x / faceR * MathF.PI * 2.2f + i) * e * 0.16f);
                            c.DrawPath(wave, Draw.Stroke(Colors.Alpha(accent, 0.9f - 0.2f * Math.Abs(i)), 3.2f));
                        }
                    });
                break;
            case Emblem.Leaf:
                using (var leaf = new SKPath())
                {
                    leaf.MoveTo(cx - e * 0.75f, cy + e * 0.75f);
                    leaf.CubicTo(cx - e * 0.9f, cy - e * 0.3f, cx - e * 0.1f, cy - e * 0.9f, cx + e * 0.8f, cy - e * 0.8f);
                    leaf.CubicTo(cx + e * 0.8f, cy + e * 0.1f, cx + e * 0.3f, cy + e * 0.9f, cx - e * 0.75f, cy + e * 0.75f);
                    leaf.Close();
                    c.DrawPath(leaf, Draw.Solid(accent));
                    // The vein starts at the stem and stops at 0.55 e, short of the tip at 0.8 e.
                    c.DrawLine(cx - e * 0.75f, cy + e * 0.75f, cx + e * 0.55f, cy - e * 0.55f, Draw.Stroke(look.FaceEdgeColor, 1.6f));
                }
                break;
            case Emblem.Sun:
                // Twelve rays, 30 degrees apart, start at 0.55 e; the disc ends at 0.42 e, so a
                // gap stays between them.
                for (int i = 0; i < 12; i++)
                {
                    float a = i * MathF.Tau / 12;
                    c.DrawLine(cx + MathF.Cos(a) * e * 0.55f, cy + MathF.Sin(a) * e * 0.55f,
                        cx + MathF.Cos(a) * e * 0.95f, cy + MathF.Sin(a) * e * 0.95f, Draw.Stroke(Colors.Alpha(accent, 0.9f), 2.4f));
                }
                c.DrawCircle(cx, cy, e * 0.42f, Draw.Shaded(Draw.Radial(cx - 2, cy - 2, e * 0.5f, new[] { light, accent })));
                break;
            case Emblem.Stars:
                // A constant seed and a fresh generator per call keep the star field independent
                // of other sprites. Adding or reordering Range calls below shifts the values that
                // later stars receive.
                var rng = new Rng(77);
                // Star positions are picked from a square around the centre, whose corners lie
                // outside the face, hence the clip.
                using (var clip = Draw.Circle(cx, cy, faceR))
                    Draw.Clipped(c, clip, () =>
                    {
                        using var nebula = Draw.Shaded(Draw.Radial(cx + e * 0.3f, cy + e * 0.2f, faceR,
                            new[] { Colors.Alpha(Colors.Hex("#E45BC8"), 0.55f), Colors.Alpha(Colors.Hex("#E45BC8"), 0) }));
                        c.DrawCircle(cx + e * 0.3f, cy + e * 0.2f, faceR, nebula);
                        for (int i = 0; i < 22; i++)
                            c.DrawCircle(cx + rng.Range(-faceR, faceR), cy + rng.Range(-faceR, faceR), rng.Range(0.4f, 1.1f), Draw.Solid(Colors.Alpha(light, rng.Range(0.5f, 1f))));
                    });
                using (var sparkle = Draw.Star(cx, cy, e * 0.8f, 0.22f, 4))
                    c.DrawPath(sparkle, Draw.Solid(accent));
                break;
            case Emblem.Engraved:
                // The first and last colours match, so no seam shows where the sweep closes. These
                // golds are fixed here and do not follow the look's colours.
                using (var metal = Draw.Shaded(SKShader.CreateSweepGradient(new SKPoint(cx, cy),
                    new[] { Colors.Hex("#FFE9A0"), Colors.Hex("#D9A030"), Colors.Hex("#FFF3C4"), Colors.Hex("#C88A20"), Colors.Hex("#FFE9A0") }, null)))
                    c.DrawCircle(cx, cy, faceR * 0.72f, metal);
                c.DrawCircle(cx, cy, faceR * 0.72f, Draw.Stroke(Colors.Alpha(accent, 0.6f), 1f));
                using (var star = Draw.Rounded(Draw.Star(cx, cy, e * 0.85f), 1.5f))
                {
                    Draw.Shadow(c, star, 0.8f, 1f, 0.6f, Colors.Alpha(accent, 0.8f));
                    c.DrawPath(star, Draw.Solid(Colors.Hex("#FFE27A")));
                    Draw.InnerShadow(c, star, 0.8f, 1f, 0.8f, Colors.Alpha(accent, 0.7f));
                }
                break;
            case Emblem.Snowflake:
                using (var arm = Draw.Stroke(accent, 2.2f))
                    for (int i = 0; i < 6; i++)
                    {
                        // Arms are 60 degrees apart, and the quarter turn back makes the first one
                        // point straight up.
                        float a = i * MathF.Tau / 6 - MathF.PI / 2;
                        float dx = MathF.Cos(a), dy = MathF.Sin(a);
                        c.DrawLine(cx, cy, cx + dx * e, cy + dy * e, arm);
                        float bx = cx + dx * e * 0.55f, by = cy + dy * e * 0.55f;
                        for (int s = -1; s <= 1; s += 2)
                        {
                            // s is -1 and then 1, giving two twigs about 43 degrees either side of
                            // the arm.
                            float b = a + s * 0.75f;
                            c.DrawLine(bx, by, bx + MathF.Cos(b) * e * 0.32f, by + MathF.Sin(b) * e * 0.32f, arm);
                        }
                    }
                c.DrawCircle(cx, cy, 2.2f, Draw.Solid(accent));
                break;
        }
    }

    static void DrawGem(SKCanvas c, float cx, float cy, float r, SKColor facetLight, SKColor highlight)
    {
        // An eight-sided cut: a flat table in the middle and facets shaded by their angle to the light.
        int n = 8;
        var outer = new SKPoint[n];
        var inner = new SKPoint[n];
        for (int i = 0; i < n; i++)
        {
            // The extra half step of 22.5 degrees puts a flat edge at the top instead of a corner:
            // corners 7 and 0 sit at -112.5 and -67.5 degrees.
            float a = -MathF.PI / 2 + i * MathF.Tau / n + MathF.PI / n;
            outer[i] = new SKPoint(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
            inner[i] = new SKPoint(cx + MathF.Cos(a) * r * 0.5f, cy + MathF.Sin(a) * r * 0.5f);
        }
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            // Corners i and i + 1 sit at i + 0.5 and i + 1.5 steps, so the facet's middle is at i
            // + 1 steps.
            float mid = -MathF.PI / 2 + (i + 1) * MathF.Tau / n;
            // Dot product of the facet's direction with a unit vector towards the upper left
            // (-0.6, -0.8), moved from -1..1 to 0..1. The top facet gives 0.9 and so an opacity of
            // about 0.75; the bottom one gives 0.1 and about 0.31.
            float lit = 0.5f + 0.5f * (-(MathF.Cos(mid) * 0.6f + MathF.Sin(mid) * 0.8f));
            using var facet = new SKPath();
            facet.MoveTo(outer[i]); facet.LineTo(outer[j]); facet.LineTo(inner[j]); facet.LineTo(inner[i]); facet.Close();
            c.DrawPath(facet, Draw.Solid(Colors.Alpha(facetLight, 0.25f + 0.55f * lit)));
        }
        using var table = new SKPath();
        table.AddPoly(inner, true);
        c.DrawPath(table, Draw.Solid(Colors.Alpha(facetLight, 0.45f)));
        c.DrawPath(table, Draw.Stroke(Colors.Alpha(highlight, 0.8f), 0.8f));
        // The outer outline comes last so that it lies over the facet edges.
        using var rimPath = new SKPath();
        rimPath.AddPoly(outer, true);
        c.DrawPath(rimPath, Draw.Stroke(Colors.Alpha(highlight, 0.9f), 1f));
    }
}

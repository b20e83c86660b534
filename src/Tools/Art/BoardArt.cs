/*
 * Builds the board picture in two passes, with sizes in board units that become pixels through
 * pixelsPerUnit. Make first computes a colour for every pixel, handing points within FrameUnits of
 * an edge to FramePixel and shading the rest as planks. It then draws over that base with the
 * canvas: vignette, DrawMarkings, the frame's shadows and a thin edge line. The order matters,
 * because the shadows must fall on the markings as well as on the wood.
 */
using SkiaSharp;

namespace Carrom.Tools.Art;

/// <summary>
/// The board under everything: vertical maple planks, a bevelled walnut frame and faint painted
/// carrom markings. The play area stays low in contrast so the pieces read clearly on it.
/// </summary>
internal static class BoardArt
{
    public const float WidthUnits = 14.8f;
    public const float HeightUnits = 26.2f;
    public const float FrameUnits = 0.35f;
    const int Planks = 5;

    public static Picture Make(int pixelsPerUnit)
    {
        int w = (int)MathF.Round(WidthUnits * pixelsPerUnit), h = (int)MathF.Round(HeightUnits * pixelsPerUnit);
        var pic = new Picture(w, h);
        float ppu = pixelsPerUnit;
        var planks = new Wood(11) { RingDensity = 1.3f, Contrast = 0.45f };
        var frame = new Wood(23) { Light = Palette.WalnutLight, Dark = Palette.WalnutDark, RingDensity = 5f, Contrast = 0.6f };
        var tone = new Rng(5);
        var plankTone = new float[Planks];
        var plankJoint = new float[Planks];
        // Each pass takes the tone and then the joint from the same generator, so reordering these
        // draws or adding one changes the planks that follow.
        for (int i = 0; i < Planks; i++)
        {
            plankTone[i] = tone.Range(0.95f, 1.04f);
            plankJoint[i] = tone.Range(4f, HeightUnits - 4f);
        }
        float plankWidth = WidthUnits / Planks;
        // In board units, so the seam scales with the picture: 0.012 units is 1.2 pixels at 100
        // pixels per unit.
        float seam = 1.2f / 100f;
        // Points from the surface towards the light, up and to the left because y grows downwards;
        // its length is 1.
        var light = new SKPoint(-0.6f, -0.8f);

        pic.Fill((px, py) =>
        {
            float x = px / ppu, y = py / ppu;
            float dl = x, dr = WidthUnits - x, dt = y, db = HeightUnits - y;
            float m = MathF.Min(MathF.Min(dl, dr), MathF.Min(dt, db));
            if (m < FrameUnits) return FramePixel(frame, x, y, dl, dr, dt, db, m, light, ppu);

            // With planks 2.96 units wide, x = 7.4 falls in plank 2 at across = 1.48; the Min
            // keeps the index inside the arrays.
            int plank = Math.Min(Planks - 1, (int)(x / plankWidth));
            float across = x - plank * plankWidth;
            float along = y + plank * 7.3f;
            var c = planks.At(along, across + plank * 3.1f, plank * 1.7f);
            c = Colors.Scale(c, plankTone[plank]);
            // Seams between planks and one butt joint per plank, each a dark line with a lit edge.
            float toSeam = MathF.Min(across, plankWidth - across);
            if (plank == 0) toSeam = plankWidth - across;
            if (plank == Planks - 1) toSeam = across;
            float toJoint = MathF.Abs(y - plankJoint[plank]);
            float line = MathF.Min(toSeam, toJoint);
            // The dark mix is 0.55 on the line itself, 0.275 at 0.006 units and nothing at 0.012;
            // from there to 0.03 units the wood is lightened by 5 percent.
            if (line < seam) c = Colors.Mix(c, Palette.MapleGrain, 0.55f * (1 - line / seam));
            else if (line < seam * 2.5f) c = Colors.Shade(c, 0.05f);
            return c;
        });

        var canvas = pic.Canvas;
        float f = FrameUnits * ppu;
        var play = new SKRect(f, f, w - f, h - f);
        using (var playPath = new SKPath())
        {
            playPath.AddRect(play);
            // Warm vignette keeps the eye in the middle.
            using (var vignette = Draw.Shaded(Draw.Radial(w / 2f, h / 2f, h * 0.62f,
                new[] { Colors.Alpha(Palette.Walnut, 0), Colors.Alpha(Palette.Walnut, 0.05f), Colors.Alpha(Palette.WalnutDark, 0.22f) },
                new[] { 0f, 0.55f, 1f })))
                canvas.DrawRect(play, vignette);
            DrawMarkings(canvas, play, ppu);
            // The frame stands above the planks and casts a shadow down and to the right.
            Draw.InnerShadow(canvas, playPath, 0.04f * ppu, 0.05f * ppu, 0.06f * ppu, Colors.Alpha(Palette.WalnutDark, 0.55f));
            Draw.InnerShadow(canvas, playPath, 0, 0, 0.12f * ppu, Colors.Alpha(Palette.WalnutDark, 0.25f));
        }
        using (var edge = Draw.Stroke(Colors.Alpha(SKColors.Black, 0.35f), 0.015f * ppu))
        {
            edge.StrokeCap = SKStrokeCap.Butt;
            canvas.DrawRect(play, edge);
        }
        canvas.Flush();
        return pic;
    }

    /// <summary>
    /// Colours one point of the frame. It needs m to be the smallest of the four edge distances and
    /// below FrameUnits, which Make checks first, so that s stays between 0 and 1.
    /// </summary>
    static SKColor FramePixel(Wood wood, float x, float y, float dl, float dr, float dt, float db, float m, SKPoint light, float ppu)
    {
        // Which rail the point is on decides the grain direction; the mitre falls where two rails meet.
        float[] d = { dl, dr, dt, db };
        // side is the index of the nearest edge in the order left, right, top, bottom, with a tie
        // going to the lower index; second is the distance to the next nearest edge.
        int side = 0;
        for (int i = 1; i < 4; i++) if (d[i] < d[side]) side = i;
        float second = float.MaxValue;
        for (int i = 0; i < 4; i++) if (i != side && d[i] < second) second = d[i];
        bool horizontal = side >= 2;
        float along = horizontal ? x : y, across = m;
        var c = wood.At(along * 0.6f, across + side * 0.37f, side * 2.1f);

        // A rounded rail lit from the upper left.
        var inward = side switch { 0 => new SKPoint(1, 0), 1 => new SKPoint(-1, 0), 2 => new SKPoint(0, 1), _ => new SKPoint(0, -1) };
        float s = m / FrameUnits;
        // tilt runs from -1 at the outer edge to 1 at the inner one. On the left rail the outer
        // edge gets lit = 0.6 and shade 0.95, the inner edge lit = -0.6 and shade 0.69; the fourth
        // power darkens both edges and leaves the middle alone.
        float tilt = (s - 0.5f) * 2f;
        float lit = tilt * (inward.X * light.X + inward.Y * light.Y);
        float shade = 1f + 0.22f * lit - 0.18f * tilt * tilt * tilt * tilt;
        c = Colors.Scale(c, shade);
        if (s < 0.12f) c = Colors.Mix(c, Palette.WalnutLight, 0.35f * (1 - s / 0.12f));
        if (s > 0.9f) c = Colors.Mix(c, Palette.WalnutDark, 0.6f * (s - 0.9f) / 0.1f);
        // The two nearest distances are equal on the corner diagonal, so a small difference marks
        // the mitre. Its width is 1.2 pixels at any resolution, unlike the plank seams.
        if (second - m < 1.2f / ppu) c = Colors.Mix(c, Palette.WalnutDark, 0.7f * (1 - (second - m) * ppu / 1.2f));
        return c;
    }

    static void DrawMarkings(SKCanvas canvas, SKRect play, float ppu)
    {
        var ink = Colors.Alpha(Palette.Marking, 0.30f);
        using var thin = Draw.Stroke(ink, 0.035f * ppu);
        using var bold = Draw.Stroke(ink, 0.07f * ppu);
        using var fill = Draw.Solid(Colors.Alpha(Palette.Marking, 0.12f));
        float cx = play.MidX, cy = play.MidY;

        // Centre: double circle with a small rosette.
        canvas.DrawCircle(cx, cy, 2.3f * ppu, bold);
        canvas.DrawCircle(cx, cy, 2.05f * ppu, thin);
        using (var rosette = Draw.Rounded(Draw.Star(cx, cy, 0.75f * ppu, 0.42f, 8), 0.04f * ppu))
        {
            canvas.DrawPath(rosette, fill);
            canvas.DrawPath(rosette, thin);
        }
        canvas.DrawCircle(cx, cy, 0.22f * ppu, thin);

        // Corners: a pocket ring, a quarter arc and a diagonal arrow towards the middle.
        var corners = new[] { (play.Left, play.Top, 1f, 1f), (play.Right, play.Top, -1f, 1f), (play.Left, play.Bottom, 1f, -1f), (play.Right, play.Bottom, -1f, -1f) };
        foreach (var (x, y, sx, sy) in corners)
        {
            float px = x + sx * 0.75f * ppu, py = y + sy * 0.75f * ppu;
            canvas.DrawCircle(px, py, 0.48f * ppu, bold);
            canvas.DrawCircle(px, py, 0.34f * ppu, fill);
            float r = 2.6f * ppu;
            var oval = new SKRect(x - r, y - r, x + r, y + r);
            // Skia measures angles clockwise from +x, so start picks the quadrant that lies inside
            // the board: 0 to 90 degrees at the top left corner. The arc covers 8 to 82 of it,
            // stopping short of both frame sides.
            float start = (sx, sy) switch { (1, 1) => 0, (-1, 1) => 90, (-1, -1) => 180, _ => 270 };
            using (var arc = new SKPath())
            {
                arc.AddArc(oval, start + 8, 74);
                canvas.DrawPath(arc, thin);
            }
            float d0 = 1.75f * ppu, d1 = 4.6f * ppu, k = 0.7071f;
            float ax = x + sx * d1 * k, ay = y + sy * d1 * k;
            canvas.DrawLine(x + sx * d0 * k, y + sy * d0 * k, ax, ay, thin);
            float hr = 0.32f * ppu;
            using var head = new SKPath();
            // start + 45 is the direction towards the middle. The arc spans 150 degrees to either
            // side of it, leaving a 60 degree gap at the back where the line enters.
            head.AddArc(new SKRect(ax - hr, ay - hr, ax + hr, ay + hr), start + 45 - 150, 300);
            canvas.DrawPath(head, thin);
        }
    }
}

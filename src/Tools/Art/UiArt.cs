using SkiaSharp;

namespace Carrom.Tools.Art;

/// <summary>
/// Menu pieces for the 1080 × 1920 reference canvas: panels, push buttons with a bottom lip,
/// level tiles and a title ribbon. Sliceable ones keep their corners inside the stated borders.
/// </summary>
internal static class UiArt
{
    /// <summary>Height of the darker lip under buttons and tiles, in pixels; labels sit this much higher.</summary>
    public const int Lip = 12;

    /// <summary>A cream card in a walnut frame.</summary>
    public static Picture Panel(int size, float radius, float frame)
    {
        var pic = new Picture(size, size);
        var c = pic.Canvas;
        var outerRect = new SKRect(0.5f, 0.5f, size - 0.5f, size - 0.5f);
        using var outer = Draw.RoundRect(outerRect, radius);
        c.DrawPath(outer, Draw.Shaded(Draw.Vertical(0, size, Colors.Shade(Palette.WalnutLight, 0.1f), Palette.Walnut, Palette.WalnutDark)));
        Draw.InnerShadow(c, outer, 0, 2f, 1.5f, Colors.Alpha(Colors.Hex("#E3A877"), 0.75f));
        var innerRect = new SKRect(frame, frame, size - frame, size - frame);
        using var inner = Draw.RoundRect(innerRect, radius - frame * 0.7f);
        using (var lip = Draw.Stroke(Colors.Alpha(Colors.Hex("#C98A55"), 0.9f), 2f))
        {
            c.Save();
            c.Translate(0, 1.5f);
            c.DrawPath(inner, lip);
            c.Restore();
        }
        c.DrawPath(inner, Draw.Shaded(Draw.Vertical(frame, size - frame, Palette.Cream, Palette.CreamDeep)));
        Draw.InnerShadow(c, inner, 0, 3f, 4f, Colors.Alpha(Palette.WalnutDark, 0.4f));
        c.DrawPath(outer, Draw.Stroke(Colors.Alpha(Palette.WalnutDark, 0.95f), 2f));
        c.Flush();
        return pic;
    }

    /// <summary>The result and dialog card: cream with an orange and gold frame.</summary>
    public static Picture PopupPanel(int size, float radius, float frame)
    {
        var pic = new Picture(size, size);
        var c = pic.Canvas;
        using var outer = Draw.RoundRect(new SKRect(0.5f, 0.5f, size - 0.5f, size - 0.5f), radius);
        c.DrawPath(outer, Draw.Shaded(Draw.Vertical(0, size, Colors.Shade(Palette.Orange, 0.25f), Palette.Orange, Colors.Shade(Palette.Orange, -0.3f))));
        Draw.InnerShadow(c, outer, 0, 2.5f, 2f, Colors.Alpha(SKColors.White, 0.6f));
        Draw.InnerShadow(c, outer, 0, -3f, 3f, Colors.Alpha(Colors.Hex("#7A3A06"), 0.5f));
        float bead = frame * 0.55f;
        using var beadPath = Draw.RoundRect(new SKRect(bead, bead, size - bead, size - bead), radius - bead * 0.7f);
        c.DrawPath(beadPath, Draw.Stroke(Colors.Alpha(Palette.GoldLight, 0.85f), 2.5f));
        using var inner = Draw.RoundRect(new SKRect(frame, frame, size - frame, size - frame), radius - frame * 0.7f);
        c.DrawPath(inner, Draw.Shaded(Draw.Radial(size / 2f, size * 0.3f, size * 0.8f, new[] { Colors.Hex("#FFFAEE"), Palette.Cream, Palette.CreamDeep })));
        Draw.InnerShadow(c, inner, 0, 3f, 4f, Colors.Alpha(Colors.Hex("#8A4A12"), 0.45f));
        c.DrawPath(outer, Draw.Stroke(Colors.Hex("#8A4208"), 2f));
        c.Flush();
        return pic;
    }

    /// <summary>A rounded push button: a lit body over a darker lip, with a gloss on top.</summary>
    public static Picture Button(int width, int height, float radius, SKColor color)
    {
        var pic = new Picture(width, height);
        DrawRaised(pic.Canvas, new SKRect(0.5f, 0.5f, width - 0.5f, height - 0.5f), radius, color, 0.3f);
        pic.Canvas.Flush();
        return pic;
    }

    /// <summary>A round push button; its face is centred <see cref="Lip"/>/2 pixels above the sprite centre.</summary>
    public static Picture RoundButton(int size, SKColor color)
    {
        var pic = new Picture(size, size);
        float r = (size - Lip) / 2f - 1f, cx = size / 2f, cy = r + 1f;
        using var body = Draw.Circle(cx, cy, r);
        using var lip = Draw.Circle(cx, cy + Lip, r);
        using var whole = body.Op(lip, SKPathOp.Union) ?? new SKPath(body);
        using var shine = new SKPath();
        shine.AddOval(new SKRect(cx - r * 0.72f, cy - r * 0.9f, cx + r * 0.72f, cy - r * 0.05f));
        DrawRaised(pic.Canvas, whole, body, shine, color, 0.3f, null, null);
        pic.Canvas.Flush();
        return pic;
    }

    /// <summary>A square level tile in cream (or a dimmed stone colour when locked).</summary>
    public static Picture LevelTile(int size, bool locked)
    {
        var pic = new Picture(size, size);
        var face = locked ? Colors.Hex("#CFC5B8") : Colors.Hex("#FFF1D2");
        DrawRaised(pic.Canvas, new SKRect(0.5f, 0.5f, size - 0.5f, size - 0.5f), 36, face, 0.15f,
            locked ? Colors.Hex("#8E8377") : Colors.Hex("#C98F52"), locked ? Colors.Hex("#6B6158") : Colors.Hex("#9A6130"));
        pic.Canvas.Flush();
        return pic;
    }

    static void DrawRaised(SKCanvas c, SKRect rect, float radius, SKColor color, float gloss, SKColor? lipColor = null, SKColor? outlineColor = null)
    {
        var top = new SKRect(rect.Left, rect.Top, rect.Right, rect.Bottom - Lip);
        using var whole = Draw.RoundRect(rect, radius);
        using var body = Draw.RoundRect(top, radius);
        float inset = MathF.Min(10f, radius * 0.3f);
        var shine = new SKRect(top.Left + inset, top.Top + inset * 0.6f, top.Right - inset, top.Top + top.Height * 0.46f);
        using var shinePath = Draw.RoundRect(shine, MathF.Max(2f, radius - inset));
        DrawRaised(c, whole, body, shinePath, color, gloss, lipColor, outlineColor);
    }

    /// <summary>
    /// The push-button look for any shape: <paramref name="whole"/> (body plus lip) in the lip
    /// colour, the lit body over it, and a gloss kept inside the body.
    /// </summary>
    static void DrawRaised(SKCanvas c, SKPath whole, SKPath body, SKPath shinePath, SKColor color, float gloss, SKColor? lipColor, SKColor? outlineColor)
    {
        var lip = lipColor ?? Colors.Shade(color, -0.38f);
        var outline = outlineColor ?? Colors.Shade(color, -0.58f);
        var top = body.Bounds;
        c.DrawPath(whole, Draw.Solid(lip));
        c.DrawPath(body, Draw.Shaded(Draw.Vertical(top.Top, top.Bottom, Colors.Shade(color, 0.28f), color, Colors.Shade(color, -0.08f))));
        Draw.InnerShadow(c, body, 0, 2.5f, 1.5f, Colors.Alpha(SKColors.White, 0.55f));
        Draw.InnerShadow(c, body, 0, -2f, 2.5f, Colors.Alpha(Colors.Shade(color, -0.5f), 0.35f));
        if (gloss > 0)
        {
            var shine = shinePath.Bounds;
            Draw.Clipped(c, body, () => c.DrawPath(shinePath, Draw.Shaded(Draw.Vertical(shine.Top, shine.Bottom,
                Colors.Alpha(SKColors.White, gloss + 0.1f), Colors.Alpha(SKColors.White, gloss * 0.15f)))));
        }
        c.DrawPath(whole, Draw.Stroke(outline, 2.2f));
    }

    /// <summary>Top and bottom of the ribbon's front band as fractions of its height from the top.</summary>
    public const float RibbonBandTop = 0.08f, RibbonBandBottom = 0.78f;

    /// <summary>A red banner with folded tails for the result heading; its ends are the slice borders.</summary>
    public static Picture Ribbon(int width, int height)
    {
        var pic = new Picture(width, height);
        var c = pic.Canvas;
        var red = Colors.Hex("#D9412F");
        float tail = height * 0.62f, bandTop = height * RibbonBandTop, bandBottom = height * RibbonBandBottom, drop = height * 0.2f;
        foreach (float side in new[] { -1f, 1f })
        {
            float edge = side < 0 ? 2 : width - 2, bandEnd = edge - side * (tail - 2);
            using var t = new SKPath();
            t.MoveTo(edge, bandTop + drop);
            t.LineTo(bandEnd, bandTop + drop);
            t.LineTo(bandEnd, bandBottom + drop);
            t.LineTo(edge, bandBottom + drop);
            t.LineTo(edge - side * tail * 0.4f, (bandTop + bandBottom) / 2 + drop);
            t.Close();
            c.DrawPath(t, Draw.Shaded(Draw.Vertical(bandTop + drop, bandBottom + drop, Colors.Shade(red, -0.12f), Colors.Shade(red, -0.32f))));
            c.DrawPath(t, Draw.Stroke(Colors.Shade(red, -0.6f), 2f));
            // The fold where the band turns back into the tail, in shadow.
            using var fold = new SKPath();
            fold.MoveTo(bandEnd, bandBottom);
            fold.LineTo(bandEnd, bandBottom + drop);
            fold.LineTo(bandEnd - side * tail * 0.32f, bandBottom);
            fold.Close();
            c.DrawPath(fold, Draw.Solid(Colors.Shade(red, -0.6f)));
        }
        var band = new SKRect(tail, bandTop, width - tail, bandBottom);
        using var bandPath = Draw.RoundRect(band, 6);
        c.DrawPath(bandPath, Draw.Shaded(Draw.Vertical(band.Top, band.Bottom, Colors.Shade(red, 0.25f), red, Colors.Shade(red, -0.15f))));
        Draw.InnerShadow(c, bandPath, 0, 2f, 1.5f, Colors.Alpha(SKColors.White, 0.5f));
        using (var stitch = Draw.Stroke(Colors.Alpha(Colors.Hex("#FFD9A8"), 0.75f), 2f))
        {
            stitch.PathEffect = SKPathEffect.CreateDash(new[] { 8f, 6f }, 0);
            c.DrawLine(band.Left + 8, band.Top + 7, band.Right - 8, band.Top + 7, stitch);
            c.DrawLine(band.Left + 8, band.Bottom - 7, band.Right - 8, band.Bottom - 7, stitch);
        }
        c.DrawPath(bandPath, Draw.Stroke(Colors.Shade(red, -0.6f), 2f));
        c.Flush();
        return pic;
    }
}

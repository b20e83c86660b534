/*
 * Composes one 1700 by 1310 sheet from the encoded pictures it is given. Write decodes them into a
 * dictionary, draws the board at the left with the pieces placed in board units, then calls
 * DrawMenus for the right part and, when there is a font, DrawLabels on top. The two helpers place
 * things in sheet pixels from x0 = 770. The labels repeat the positions of the buttons and tiles
 * as plain numbers, so both must be moved together.
 */
using SkiaSharp;

namespace Carrom.Tools.Art;

/// <summary>
/// A picture for checking the art together: pieces on the board at their real relative sizes
/// and the menu pieces in use, all at half size. Only for looking at; never shipped.
/// </summary>
internal static class ContactSheet
{
    const float Scale = 0.5f;
    /// <summary>
    /// Sheet pixels per board unit, 50 for art drawn at 100 per unit; the board of 14.8 by 26.2
    /// units thus fills 740 by 1310 pixels.
    /// </summary>
    const float Ppu = 100 * Scale;

    public static void Write(string path, IReadOnlyDictionary<string, byte[]> files, string? boldFontPath)
    {
        var images = files.ToDictionary(kv => kv.Key, kv => SKImage.FromEncodedData(kv.Value));
        // Takes a bare name from the Sprites/ folder, without extension; a name that is not in
        // files throws KeyNotFoundException.
        SKImage Img(string name) => images["Sprites/" + name + ".png"];
        using var pic = new Picture(1700, 1310);
        var c = pic.Canvas;
        c.Clear(Colors.Hex("#3A2A20"));

        c.DrawImage(Img("board"), new SKRect(0, 0, 740, 1310), new SKSamplingOptions(SKCubicResampler.Mitchell));
        // Draws a picture centred on (x, y) in board units, stretched by sx and sy. Later calls
        // lie over earlier ones, so the order of the calls below is the stacking order.
        void Piece(string name, float x, float y, float sx = 1, float sy = 1, float degrees = 0, bool shadow = false)
        {
            var img = Img(name);
            c.Save();
            c.Translate(x * Ppu, y * Ppu);
            c.RotateDegrees(degrees);
            if (shadow)
            {
                var sh = Img("shadow_round");
                // Sizes the shadow to the piece: for a piece 96 pixels wide the shadow picture
                // keeps its own proportion to the sheet, at 192 it doubles.
                float k = img.Width / 96f;
                var r = new SKRect(-sh.Width * k * Scale / 2, -sh.Height * k * Scale / 2, sh.Width * k * Scale / 2, sh.Height * k * Scale / 2);
                // The offset is applied inside the rotation, so it points down and to the right
                // only for pieces that are not turned, which holds for the calls that ask for a
                // shadow.
                r.Offset(0.04f * Ppu, 0.06f * Ppu);
                c.DrawImage(sh, r, new SKSamplingOptions(SKFilterMode.Linear));
            }
            float w = img.Width * Scale * sx, h = img.Height * Scale * sy;
            c.DrawImage(img, new SKRect(-w / 2, -h / 2, w / 2, h / 2), new SKSamplingOptions(SKCubicResampler.Mitchell));
            c.Restore();
        }
        Piece("target_base", 7.4f, 6.5f);
        Piece("target_outer", 7.4f, 6.5f);
        Piece("target_middle", 7.4f, 6.5f);
        Piece("target_inner", 7.4f, 6.5f);
        Piece("coin", 7.9f, 6.2f, shadow: true);
        Piece("target_base", 11.5f, 24f);
        Piece("target_outer", 11.5f, 24f);
        Piece("target_middle", 11.5f, 24f);
        Piece("target_inner", 11.5f, 24f);
        Piece("target_locked", 11.5f, 24f);
        Piece("hoop", 4f, 12f);
        Piece("hoop_passed", 10.8f, 13f);
        Piece("portal_a", 2.2f, 3f);
        Piece("portal_b", 12.6f, 19.5f);
        Piece("wall", 4f, 16f, 5f, 0.3f);
        Piece("wall", 1.7f, 19f, 0.3f, 4f);
        Piece("breakable", 11.5f, 16f);
        Piece("breakable", 12.5f, 16f);
        Piece("destroyer_bar", 7.4f, 10f, 0.875f, 0.875f);
        Piece("destroyer", 13f, 7f);
        Piece("rotating", 4.2f, 8f, degrees: -30);
        Piece("moving", 10.5f, 10.5f);
        Piece("striker", 7.4f, 22.5f, shadow: true);
        var line = Img("direction_line");
        c.Save();
        // With the origin on the striker's centre, the line starts 0.55 units (27.5 pixels) out
        // and is turned 70 degrees anticlockwise, so it points up and a little to the right. Only
        // its length is stretched, by 1.2.
        c.Translate(7.4f * Ppu, 22.5f * Ppu);
        c.RotateDegrees(-70);
        c.DrawImage(line, new SKRect(0.55f * Ppu, -line.Height * Scale / 2, 0.55f * Ppu + line.Width * Scale * 1.2f, line.Height * Scale / 2), new SKSamplingOptions(SKFilterMode.Linear));
        c.Restore();
        Piece("power_bar_frame", 7.4f, 24.6f);
        Piece("power_bar_fill", 7.4f, 24.6f);
        for (int i = 0; i < 3; i++) Piece("coin", 5f + i * 0.66f, 15f, shadow: true);

        DrawMenus(c, Img, files);
        if (boldFontPath != null) DrawLabels(c, boldFontPath);
        File.WriteAllBytes(path, pic.EncodePng());
        foreach (var img in images.Values) img.Dispose();
    }

    static void DrawMenus(SKCanvas c, Func<string, SKImage> img, IReadOnlyDictionary<string, byte[]> files)
    {
        var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);
        // The borders come in the order left, bottom, right, top, whereas SKRectI takes left, top,
        // right, bottom. They are in pixels of the full-size picture and keep their size while the
        // centre stretches; a border of 84 shows as 42 on the sheet.
        void Nine(string name, SKRect dest, int l, int b, int r, int t)
        {
            var image = img(name);
            // Slicing happens at full size, then the result is halved like everything else.
            c.Save();
            c.Translate(dest.Left, dest.Top);
            c.Scale(Scale);
            c.DrawImageNinePatch(image, new SKRectI(l, t, image.Width - r, image.Height - b), new SKRect(0, 0, dest.Width / Scale, dest.Height / Scale), SKFilterMode.Linear);
            c.Restore();
        }
        // Here x and y are the top left corner in sheet pixels, unlike the centre in board units
        // that Piece takes.
        void At(string name, float x, float y, float k = Scale)
        {
            var image = img(name);
            c.DrawImage(image, new SKRect(x, y, x + image.Width * k, y + image.Height * k), sampling);
        }
        float x0 = 770;
        At("logo", x0 + 20, 10, 0.4f);

        // A result popup.
        Nine("popup_panel", new SKRect(x0, 200, x0 + 450, 640), 84, 84, 84, 84);
        Nine("ribbon", new SKRect(x0 + 45, 180, x0 + 405, 260), 140, 0, 140, 0);
        At("star_full", x0 + 90, 300, 0.55f);
        At("star_full", x0 + 180, 280, 0.6f);
        At("star_empty", x0 + 280, 300, 0.55f);
        Nine("button_green", new SKRect(x0 + 40, 520, x0 + 215, 600), 56, 68, 56, 56);
        Nine("button_orange", new SKRect(x0 + 235, 520, x0 + 410, 600), 56, 68, 56, 56);

        // Level grid.
        for (int i = 0; i < 8; i++)
        {
            float x = x0 + (i % 4) * 112, y = 670 + (i / 4) * 120;
            // Six open tiles, then two locked ones. Star counts follow the column, so the open
            // tiles show 0, 1, 2, 3, 0 and 1 full stars.
            At(i < 6 ? "level_button" : "level_button_locked", x, y);
            if (i >= 6) At("icon_lock", x + 23, y + 18, 0.5f);
            else for (int s = 0; s < 3; s++) At(s < (i % 4) ? "star_full" : "star_empty", x + 12 + s * 28, y + 68, 0.2f);
        }
        // Buttons, round buttons with icons, stars panel.
        Nine("panel", new SKRect(x0 + 470, 200, x0 + 920, 640), 60, 60, 60, 60);
        Nine("button_blue", new SKRect(x0 + 500, 230, x0 + 750, 310), 56, 68, 56, 56);
        Nine("button_grey", new SKRect(x0 + 500, 330, x0 + 750, 410), 56, 68, 56, 56);
        string[] icons = { "back", "reset", "close", "play", "shop", "levels", "edit", "star" };
        for (int i = 0; i < icons.Length; i++)
        {
            float x = x0 + 495 + (i % 4) * 100, y = 430 + (i / 4) * 100;
            At(i % 3 == 0 ? "button_round" : i % 3 == 1 ? "button_round_blue" : "button_round_green", x, y);
            At("icon_" + icons[i], x + 13, y + 10);
        }
        // Striker looks.
        int n = 0;
        // img resolves only Sprites/ names, so these are decoded from files directly. The ordinal
        // sort keeps the layout the same whatever order the dictionary yields; the fifth look
        // starts a second row.
        foreach (var key in files.Keys.Where(k => k.StartsWith("StrikerSprites/", StringComparison.Ordinal)).OrderBy(k => k, StringComparer.Ordinal))
        {
            using var image = SKImage.FromEncodedData(files[key]);
            float x = x0 + 470 + (n % 4) * 110, y = 920 + (n / 4) * 110;
            c.DrawImage(image, new SKRect(x, y, x + 90, y + 90), sampling);
            n++;
        }
        At("ribbon", x0 + 470, 1150, 0.45f);
        At("moving", x0, 930, 1f);
        At("rotating", x0, 990, 1f);
        At("power_bar_frame", x0, 1050, 1f);
        At("power_bar_fill", x0, 1050, 1f);
        At("direction_line", x0, 1110, 1f);
        At("hoop", x0, 1170, 1f);
        At("portal_a", x0 + 130, 1170, 1f);
        At("portal_b", x0 + 240, 1170, 1f);
        At("coin", x0 + 350, 1170, 1f);
    }

    /// <summary>Sample labels in the shipped font, to judge text against the buttons and tiles.</summary>
    static void DrawLabels(SKCanvas c, string boldFontPath)
    {
        using var typeface = SKTypeface.FromFile(boldFontPath);
        // x is the centre of the text and y its baseline. The outline goes first and the fill
        // covers its inner half, so size 32 has a 5.12 wide stroke of which 2.56 shows.
        void Label(string text, float x, float y, float size, SKColor fill, SKColor? outline)
        {
            using var font = new SKFont(typeface, size);
            if (outline is SKColor o)
                c.DrawText(text, x, y, SKTextAlign.Center, font, Draw.Stroke(o, size * 0.16f));
            c.DrawText(text, x, y, SKTextAlign.Center, font, Draw.Solid(fill));
        }
        float x0 = 770;
        Label("Awesome", x0 + 225, 232, 32, SKColors.White, Colors.Hex("#6E1A10"));
        Label("Level 7 complete", x0 + 225, 430, 26, Palette.Ink, null);
        Label("Next", x0 + 127, 570, 30, SKColors.White, Colors.Shade(Palette.Green, -0.38f));
        Label("Retry", x0 + 322, 570, 30, SKColors.White, Colors.Shade(Palette.Orange, -0.38f));
        Label("Play", x0 + 625, 280, 30, SKColors.White, Colors.Shade(Palette.Blue, -0.38f));
        Label("Shop", x0 + 625, 380, 30, SKColors.White, Colors.Shade(Palette.Grey, -0.38f));
        for (int i = 0; i < 6; i++)
            Label((i + 1).ToString(), x0 + (i % 4) * 112 + 55, 670 + (i / 4) * 120 + 58, 40, Palette.Ink, null);
    }
}

/*
 * Produces the game's sprite set in one straight run, pairing each freshly drawn picture with a
 * note on its use, size, colours and, where needed, slicing border or pivot. The art classes do
 * the drawing, the local Save hands picture and note to the given SpriteOutput, and Hex turns
 * palette colours into the note's text. Sizes in the notes are typed by hand beside the pixel
 * sizes passed to the art calls, so a change to one needs the other changed too. The logo is the
 * only sprite that depends on an outside file, and is skipped without it.
 */
using SkiaSharp;

namespace Carrom.Tools.Art;

/// <summary>Draws every sprite and saves it with what the manifest should say about it.</summary>
internal static class SpriteCatalog
{
    public static void DrawAll(SpriteOutput output, string? boldFontPath)
    {
        static string Hex(params SKColor[] c) => SpriteOutput.Hexes(c);

        // Takes ownership of the picture and disposes it once output.Save returns or throws, so
        // pass a newly made one and don't use it afterwards.
        void Save(string file, Picture pic, SpriteNote note)
        {
            using (pic) output.Save(file, pic, note);
        }

        // The board and the pieces on it: 100 pixels per world unit.
        Save("Sprites/board.png", BoardArt.Make(100), new SpriteNote("board background covering the visible area; frame 0.35 units thick on each side",
            "14.8 × 26.2 units", Hex(Palette.Maple, Palette.MapleGrain, Palette.Walnut, Palette.WalnutDark)));
        // The first entry in Looks must remain the classic one, because the note below promises
        // the same image as StrikerSprites/classic, which the loop at the end draws from the same
        // list.
        var classic = StrikerArt.Looks[0];
        Save("Sprites/striker.png", StrikerArt.Make(classic), new SpriteNote("the striker (same as StrikerSprites/classic)",
            "0.9 units diameter", Hex(classic.FaceColor, classic.RimColor, classic.AccentColor)));
        Save("Sprites/coin.png", PieceArt.Coin(64), new SpriteNote("the coin to land on the target",
            "0.64 units diameter", Hex(Palette.CoinRed, Palette.CoinRedDark)));
        // The three rings are separate discs stacked by draw order, outer lowest. At 100 pixels
        // per unit, 320, 210 and 100 pixels give the diameters 3.2, 2.1 and 1.0 in the notes.
        Save("Sprites/target_outer.png", PieceArt.TargetDisc(320, Palette.TargetOuter, Colors.Hex("#D8ECFF"), 1),
            new SpriteNote("outer ring (1 star), drawn lowest", "3.2 units diameter (radius 1.6)", Hex(Palette.TargetOuter)));
        Save("Sprites/target_middle.png", PieceArt.TargetDisc(210, Palette.TargetMiddle, Colors.Hex("#F2C988"), 2),
            new SpriteNote("middle ring (2 stars), over the outer", "2.1 units diameter (radius 1.05)", Hex(Palette.TargetMiddle)));
        Save("Sprites/target_inner.png", PieceArt.TargetDisc(100, Palette.TargetInner, Colors.Hex("#FFE7A6"), 3),
            new SpriteNote("inner ring (3 stars), on top", "1.0 unit diameter (radius 0.5)", Hex(Palette.TargetInner)));
        // The core radius of 160 pixels equals that of the 320-pixel outer ring, and the 360-pixel
        // canvas leaves 20 pixels on each side for the soft edge to spill past it.
        Save("Sprites/target_base.png", PieceArt.SoftDisc(360, 160, 7, Colors.Alpha(Palette.WalnutDark, 0.45f)),
            new SpriteNote("soft shadow under the target, below target_outer", "3.6 units (disc core radius 1.6)", Hex(Palette.WalnutDark) + " at 45% alpha"));
        // Same 320-pixel canvas as target_outer, so the veil covers the whole target at the same
        // scale.
        Save("Sprites/target_locked.png", PieceArt.TargetLocked(320),
            new SpriteNote("veil with padlock over a target not yet enabled (hoops left)", "3.2 units diameter", "#3B3F45 at 50% alpha"));
        Save("Sprites/hoop.png", PieceArt.Hoop(120, Palette.HoopGold, true),
            new SpriteNote("hoop to pass through, glowing; tube centre radius 0.46 units, tube 0.16 thick", "1.2 units", Hex(Palette.HoopGold)));
        Save("Sprites/hoop_passed.png", PieceArt.Hoop(120, Palette.HoopGreen, false),
            new SpriteNote("the same hoop once passed", "1.2 units", Hex(Palette.HoopGreen)));
        // The border marks the 12-pixel edges that keep their size when the sprite is sliced; only
        // the 76 pixels between them stretch. The first colour is a literal, so it does not follow
        // a palette change.
        Save("Sprites/wall.png", ObstacleArt.Wall(100), new SpriteNote("plain bouncy wall, stretch to size", "1 × 1 unit, scaled",
            "#9C5F35 " + Hex(Palette.WalnutDark)) { Border = Border.All(12) });
        Save("Sprites/breakable.png", ObstacleArt.Breakable(100), new SpriteNote("ice block that breaks when the striker hits it", "1 × 1 unit, scaled",
            Hex(Palette.Ice, Palette.IceDeep)) { Border = Border.All(14) });
        Save("Sprites/destroyer.png", ObstacleArt.Destroyer(100, 100), new SpriteNote("hazard wall that removes a piece touching it", "1 × 1 unit, scaled",
            Hex(Palette.Hazard, Palette.HazardDark)) { Border = Border.All(12) });
        Save("Sprites/destroyer_bar.png", ObstacleArt.Destroyer(400, 40), new SpriteNote("the same hazard drawn long and thin, for long walls: stripes stay at 45° when scaled evenly",
            "4 × 0.4 units", Hex(Palette.Hazard, Palette.HazardDark)) { Border = new Border(12, 12, 12, 12) });
        // The upper and lower borders of 20 use up the full 40-pixel height, leaving no middle row
        // to stretch: slicing lengthens this bar but has no spare height to grow.
        Save("Sprites/rotating.png", ObstacleArt.RotatingBar(300, 40), new SpriteNote("bar turning about its centre (hub in the middle)", "3 × 0.4 units",
            Hex(Palette.Coral) + " hub #B9C2C8") { Border = new Border(24, 20, 24, 20) });
        // The 60-pixel ends are held fixed and the 180 pixels between them stretch.
        Save("Sprites/moving.png", ObstacleArt.MovingBar(300, 40), new SpriteNote("bar sliding sideways, arrows both ways", "3 × 0.4 units",
            Hex(Palette.Teal)) { Border = new Border(60, 12, 60, 12) });
        Save("Sprites/portal_a.png", PieceArt.Portal(100, Palette.Violet, 61), new SpriteNote("portal, first of a pair", "1 unit diameter", Hex(Palette.Violet)));
        Save("Sprites/portal_b.png", PieceArt.Portal(100, Palette.Cyan, 62), new SpriteNote("portal, second of a pair", "1 unit diameter", Hex(Palette.Cyan)));
        // A core radius of 48 pixels is 0.96 units across, inside a 1.28-unit canvas that leaves
        // room for the blur.
        Save("Sprites/shadow_round.png", PieceArt.SoftDisc(128, 48, 4.5f, Colors.Alpha(SKColors.Black, 0.42f)),
            new SpriteNote("soft drop shadow for round pieces: core 0.96 units across; scale with the piece, offset about (+0.04, -0.06)",
                "1.28 units", "#000000 at 42% alpha"));
        Save("Sprites/glow.png", PieceArt.Glow(128), new SpriteNote("white radial glow for tinted halos and sparkles", "1.28 units", "#FFFFFF"));

        // Aiming aids.
        Save("Sprites/direction_line.png", AimArt.DirectionLine(400, 40), new SpriteNote("dotted aiming arrow pointing +x; scale x for length",
            "4 × 0.4 units", "#FFFFFF outline " + Hex(Palette.Ink)) { Pivot = "0, 0.5" });
        // Frame and fill share one canvas size, so placing both at the same position lines them up
        // without an offset.
        Save("Sprites/power_bar_frame.png", AimArt.PowerBarFrame(300, 40), new SpriteNote("power bar frame; the fill sits inside it, same size",
            "3 × 0.4 units (or 300 × 40 canvas)", Hex(Palette.Walnut, Palette.WalnutDark)) { Border = new Border(20, 20, 20, 20) });
        // The inset in the note is read from AimArt, so the text follows the constant if it
        // changes.
        Save("Sprites/power_bar_fill.png", AimArt.PowerBarFill(300, 40), new SpriteNote($"power fill, green to red left to right, inset {AimArt.FillInset} px; reveal from the left (horizontal fill or x scale with pivot 0, 0.5)",
            "3 × 0.4 units (or 300 × 40 canvas)", "#5CCB4A #FFC93A #E83A2E"));

        // Menus: canvas units at the 1080 × 1920 reference.
        Save("Sprites/panel.png", UiArt.Panel(240, 48, 16), new SpriteNote("wooden-framed cream panel (menus, stars total); frame 16 px",
            "any, sliced", Hex(Palette.Cream, Palette.CreamDeep, Palette.Walnut)) { PixelsPerUnit = 100, Border = Border.All(60) });
        // No border is set here: the strip is stretched as a whole, from 840 to 842 units wide,
        // which is too little to distort the lettering visibly.
        Save("Sprites/panel_moreApps.png", PromotionArt.Panel(840, 200), new SpriteNote("strip behind the three promoted app icons at the bottom of the title screen (shown at half opacity); its left quarter, which the icons leave free, carries the localised words \"MORE GAMES\" as a label",
            "stretched to 842 × 200 canvas units", Hex(Palette.Walnut, Palette.Cream)));
        Save("Sprites/popup_panel.png", UiArt.PopupPanel(320, 64, 24), new SpriteNote("result and dialog card; orange frame 24 px",
            "any, sliced (e.g. 900 × 900)", Hex(Palette.Orange, Palette.Cream, Palette.GoldLight)) { Border = Border.All(84) });
        // One shape in four colours, the name becoming part of the file name. The two darker
        // shades listed in the note are recomputed here from the face colour.
        foreach (var (name, color) in new[] { ("orange", Palette.Orange), ("green", Palette.Green), ("blue", Palette.Blue), ("grey", Palette.Grey) })
            Save($"Sprites/button_{name}.png", UiArt.Button(240, 160, 46, color), new SpriteNote(
                $"push button; bottom {UiArt.Lip} px is the lip, so centre labels {UiArt.Lip / 2} px above the middle; white text with an outline of the lip colour",
                "about 500 × 160 canvas, sliced", Hex(color, Colors.Shade(color, -0.38f), Colors.Shade(color, -0.58f))) { Border = new Border(56, 68, 56, 56) });
        // Orange has an empty suffix and so becomes plain button_round.png. There is no border, as
        // a round face cannot be sliced without losing its shape.
        foreach (var (suffix, color) in new[] { ("", Palette.Orange), ("_blue", Palette.Blue), ("_green", Palette.Green) })
            Save($"Sprites/button_round{suffix}.png", UiArt.RoundButton(180, color), new SpriteNote(
                $"round button (back, reset, close); face centre {UiArt.Lip / 2} px above the middle", "about 160 × 160 canvas", Hex(color, Colors.Shade(color, -0.38f))));
        Save("Sprites/level_button.png", UiArt.LevelTile(220, false), new SpriteNote(
            $"level tile; bottom {UiArt.Lip} px lip; number text {Hex(Palette.Ink)}", "about 220 × 220 canvas, sliced", "#FFF1D2 #C98F52 #9A6130") { Border = new Border(52, 64, 52, 52) });
        // Size and border match the unlocked tile, so either can replace the other without a
        // layout change.
        Save("Sprites/level_button_locked.png", UiArt.LevelTile(220, true), new SpriteNote(
            "locked level tile (pair with icon_lock)", "about 220 × 220 canvas, sliced", "#CFC5B8 #8E8377 #6B6158") { Border = new Border(52, 64, 52, 52) });
        // Band top and bottom are fractions of the height measured downwards, so their midpoint
        // times 160 is subtracted from the centre at 80; fractions of 0.1 and 0.7 would give 80 -
        // 64 = 16 pixels above the middle. Both numbers depend on the 160 passed to Ribbon below.
        int ribbonLift = (int)MathF.Round(80 - 160 * (UiArt.RibbonBandTop + UiArt.RibbonBandBottom) / 2);
        // Zero upper and lower borders restrict slicing to the width: 140 pixels at each end stay
        // fixed and the middle 360 stretch.
        Save("Sprites/ribbon.png", UiArt.Ribbon(640, 160), new SpriteNote($"red banner for the result heading (\"Awesome\", \"Great\", \"Good\"); band text white with outline #6E1A10, band centre {ribbonLift} px above the middle",
            "about 640 × 160 canvas; slice horizontally", "#D9412F #A2301F") { Border = new Border(140, 0, 140, 0) });
        // A name added to IconArt.Names is exported without a change here, but is described as a
        // white glyph with a brown outline. An icon with its own colours needs adding both to the
        // condition and to the switch.
        foreach (var icon in IconArt.Names)
            Save($"Sprites/icon_{icon}.png", IconArt.Icon(icon, 128), new SpriteNote(icon == "star" || icon == "lock"
                ? $"{icon} icon in colour" : $"{icon} icon: white glyph, brown outline", "128 × 128 canvas", icon switch
                {
                    "star" => Hex(Palette.Gold, Palette.GoldDark),
                    "lock" => Hex(Palette.Gold, Palette.Steel, Palette.Ink),
                    _ => "#FFFFFF " + Hex(Palette.Ink),
                }));
        Save("Sprites/star_full.png", IconArt.Star(160, true), new SpriteNote("earned star", "160 × 160 canvas (level tiles: about 56)", Hex(Palette.Gold, Palette.GoldLight, Palette.GoldDark)));
        Save("Sprites/star_empty.png", IconArt.Star(160, false), new SpriteNote("star not earned: a dim socket", "160 × 160 canvas", "#5A3A22 at 35% alpha, #8C6A4A"));
        // A missing font is not fatal: the logo is left out with a message on standard error, and
        // the run goes on to the striker looks.
        if (boldFontPath != null && File.Exists(boldFontPath))
            Save("Sprites/logo.png", LogoArt.Make(1000, 440, boldFontPath), new SpriteNote("title lettering \"Carrom Puzzle\"", "about 1000 × 440 canvas",
                "#FFC83A #F28A1A #6CC3F0 outline " + Hex(Palette.Ink)));
        else
            Console.Error.WriteLine("logo skipped: bold font not found at " + boldFontPath);

        // The shop's striker looks, the same size as the striker.
        foreach (var look in StrikerArt.Looks)
            Save($"StrikerSprites/{look.Name}.png", StrikerArt.Make(look), new SpriteNote(
                look.Name == "classic" ? "shop striker look (default; same as Sprites/striker)" : "shop striker look",
                "0.9 units diameter", Hex(look.FaceColor, look.RimColor, look.AccentColor)));
    }
}

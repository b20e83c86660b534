/*
 * Holds the shared base colours as read-only fields, parsed through Colors.Hex when the type is
 * initialised. Drawing code derives lighter, darker and translucent tones from them with
 * Colors.Shade and Colors.Alpha, so one edit here also moves those tones. Colours written as hex
 * text inside the drawing methods do not follow.
 */
using SkiaSharp;

namespace Carrom.Tools.Art;

/// <summary>
/// The game's colours in one place, so the board, pieces and menus belong together and the
/// manifest can list them for matching text colours.
/// </summary>
internal static class Palette
{
    // Board: light maple planks in a walnut frame.
    public static readonly SKColor MapleLight = Colors.Hex("#F2D3A0");
    public static readonly SKColor Maple = Colors.Hex("#E3BC82");
    public static readonly SKColor MapleGrain = Colors.Hex("#C7955A");
    public static readonly SKColor Walnut = Colors.Hex("#6E3B1E");
    /// <summary>
    /// This tone also serves as the title's shadow, the dark of the wall's grain and the strip
    /// behind the thumbnail names, so it has to stay dark enough for cream text.
    /// </summary>
    public static readonly SKColor WalnutDark = Colors.Hex("#3E1E0D");
    public static readonly SKColor WalnutLight = Colors.Hex("#9A5E36");
    public static readonly SKColor Marking = Colors.Hex("#8A4B22");

    // Text and outlines.
    public static readonly SKColor Ink = Colors.Hex("#4A2C14");
    public static readonly SKColor InkSoft = Colors.Hex("#7A5230");
    public static readonly SKColor Cream = Colors.Hex("#FFF4DC");
    public static readonly SKColor CreamDeep = Colors.Hex("#F3DDB2");
    public static readonly SKColor White = Colors.Hex("#FFFFFF");

    // Pieces.
    public static readonly SKColor Ivory = Colors.Hex("#FBF3E1");
    public static readonly SKColor IvoryShade = Colors.Hex("#DCCBA8");
    public static readonly SKColor StrikerRed = Colors.Hex("#C0392B");
    public static readonly SKColor CoinRed = Colors.Hex("#D0392F");
    /// <summary>
    /// Coin uses this for both the far end of its shading and the grooves, so it must stay clearly
    /// darker than CoinRed.
    /// </summary>
    public static readonly SKColor CoinRedDark = Colors.Hex("#7E1A14");
    public static readonly SKColor TargetOuter = Colors.Hex("#3D8BD4");
    public static readonly SKColor TargetMiddle = Colors.Hex("#FFF6E0");
    /// <summary>
    /// The marble glyph's swirl repeats this value as its own hex text, so a change here does not
    /// reach it.
    /// </summary>
    public static readonly SKColor TargetInner = Colors.Hex("#F5B52E");
    public static readonly SKColor HoopGold = Colors.Hex("#FFC53D");
    public static readonly SKColor HoopGreen = Colors.Hex("#4CC46A");
    public static readonly SKColor Ice = Colors.Hex("#AEE6F7");
    public static readonly SKColor IceDeep = Colors.Hex("#5DB8DD");
    public static readonly SKColor Hazard = Colors.Hex("#E53935");
    /// <summary>
    /// This is the base that shows between the Hazard stripes.
    /// </summary>
    public static readonly SKColor HazardDark = Colors.Hex("#2A1616");
    public static readonly SKColor Coral = Colors.Hex("#F0883A");
    public static readonly SKColor Teal = Colors.Hex("#2BA69A");
    public static readonly SKColor Violet = Colors.Hex("#9B5CFF");
    public static readonly SKColor Cyan = Colors.Hex("#22C7E0");
    public static readonly SKColor Steel = Colors.Hex("#B9C2C8");

    // Menus.
    public static readonly SKColor Orange = Colors.Hex("#F7962A");
    public static readonly SKColor Green = Colors.Hex("#5DBB46");
    public static readonly SKColor Blue = Colors.Hex("#3F8FD6");
    public static readonly SKColor Grey = Colors.Hex("#9AA0A6");
    public static readonly SKColor Gold = Colors.Hex("#FFC83A");
    public static readonly SKColor GoldLight = Colors.Hex("#FFE98A");
    public static readonly SKColor GoldDark = Colors.Hex("#C26E12");
}

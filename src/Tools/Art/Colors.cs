/*
 * Works on colours channel by channel, rounding to whole bytes; Mix does the blending, and Shade
 * is built on it.
 */
using SkiaSharp;

namespace Carrom.Tools.Art;

/// <summary>Colour arithmetic for shading: mixing, lightening, darkening, alpha.</summary>
internal static class Colors
{
    public static SKColor Hex(string hex) => SKColor.Parse(hex);

    /// <summary>
    /// Blends alpha as well as colour. t is clamped first, so a result stays between its two inputs
    /// and fits a byte: 100 and 200 at 0.25 give 125.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)MathF.Round(a.Red + (b.Red - a.Red) * t),
            (byte)MathF.Round(a.Green + (b.Green - a.Green) * t),
            (byte)MathF.Round(a.Blue + (b.Blue - a.Blue) * t),
            (byte)MathF.Round(a.Alpha + (b.Alpha - a.Alpha) * t));
    }

    /// <summary>Towards white for positive amounts, towards a warm black for negative ones.</summary>
    public static SKColor Shade(SKColor c, float amount) =>
        amount >= 0
            ? Mix(c, new SKColor(255, 255, 255, c.Alpha), amount)
            : Mix(c, new SKColor(20, 10, 5, c.Alpha), -amount);

    /// <summary>
    /// Replaces the alpha the colour had rather than multiplying it; 0.2 gives 51.
    /// </summary>
    public static SKColor Alpha(SKColor c, float alpha) => c.WithAlpha((byte)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255));

    /// <summary>
    /// Drops the alpha, so a translucent colour does not survive a round trip through Hex.
    /// </summary>
    public static string ToHex(SKColor c) => $"#{c.Red:X2}{c.Green:X2}{c.Blue:X2}";

    /// <summary>Multiplies the colour channels, keeping alpha.</summary>
    public static SKColor Scale(SKColor c, float k) => new(
        (byte)Math.Clamp(MathF.Round(c.Red * k), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.Green * k), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.Blue * k), 0, 255),
        c.Alpha);
}

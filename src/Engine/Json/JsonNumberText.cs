using System.Globalization;

namespace Carrom.Engine.Json;

/// <summary>
/// Number text both ways, independent of the device's language: "." decimal separator,
/// "-" minus, no group separators.
/// </summary>
public static class JsonNumberText
{
    /// <summary>
    /// The general decimal form of a double with at most 15 significant digits: trailing zeros
    /// dropped, exponent form ("1.0000000116861E-07", "1E+15") when the decimal exponent is below
    /// -4 or above 14. Negative zero is written "0" so that the text never depends on the sign
    /// of a zero. NaN and the infinities give "NaN", "Infinity", "-Infinity" (not JSON; the
    /// writer puts null in their place).
    /// </summary>
    public static string Format(double value)
    {
        Span<char> buffer = stackalloc char[32];
        return new string(buffer[..Format(value, buffer)]);
    }

    /// <summary>Writes the text of <see cref="Format(double)"/> into a buffer of at least 32 characters; returns its length.</summary>
    public static int Format(double value, Span<char> buffer)
    {
        if (value == 0)
        {
            buffer[0] = '0';
            return 1;
        }
        if (!value.TryFormat(buffer, out int written, "G15", CultureInfo.InvariantCulture))
            throw new ArgumentException("the buffer is too small for a number", nameof(buffer));
        return written;
    }

    /// <summary>
    /// Reads number text: an optional sign, digits with an optional "." part, an optional exponent.
    /// Words such as "NaN" or "Infinity" are not numbers here. Text too large for a double reads as an infinity.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<char> text, out double value)
    {
        value = 0;
        bool digit = false;
        foreach (char c in text)
        {
            if (c is >= '0' and <= '9') digit = true;
            else if (c is not ('+' or '-' or '.' or 'e' or 'E')) return false;
        }
        return digit && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }
}

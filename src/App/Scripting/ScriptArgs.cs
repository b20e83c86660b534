/*
 * Turns the text after a script command's name into strings or numbers for its handler, and
 * formats numbers, points and rectangles for messages, with the invariant culture for parsing and
 * "0.###" output, and with argument errors thrown as messages starting with "usage".
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Carrom.Engine;

namespace Carrom.App;

/// <summary>Reading a script command's arguments, and writing numbers and places into its messages.</summary>
internal static class ScriptArgs
{
    internal static void NoArgs(string args)
    {
        if (args.Length > 0) throw new ScriptException("usage: takes no arguments");
    }

    /// <summary>The rest of the line; a value in double quotes is read as a JSON string (for spaces at the ends, or escapes).</summary>
    internal static string Rest(string args, string what)
    {
        if (args.Length == 0) throw new ScriptException("usage: " + what + " is missing");
        // The length check keeps a lone quote mark, which is both first and last character, from
        // being taken as a quoted string.
        if (args.Length >= 2 && args[0] == '"' && args[^1] == '"')
        {
            try { return JsonSerializer.Deserialize<string>(args) ?? ""; }
            catch (JsonException) { throw new ScriptException("usage: " + args + " is not a valid quoted string"); }
        }
        return args;
    }

    /// <summary>
    /// A null separator splits on white space, and empty entries are dropped, so "10   20" gives
    /// two parts.
    /// </summary>
    internal static string[] Split(string args) => args.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Takes min to max values. NaN and infinity parse as floats, so the finite check refuses them
    /// separately.
    /// </summary>
    internal static float[] Floats(string args, int min, int max)
    {
        var parts = Split(args);
        if (parts.Length < min || parts.Length > max) throw new ScriptException("usage: expected " + (min == max ? min.ToString(CultureInfo.InvariantCulture) : min + " to " + max) + " numbers");
        var values = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) || !float.IsFinite(values[i]))
                throw new ScriptException("usage: '" + parts[i] + "' is not a number");
        return values;
    }

    /// <summary>
    /// Like Floats, but negative values are refused too, with the same message as text that is no
    /// number.
    /// </summary>
    internal static int[] Ints(string args, int min, int max)
    {
        var parts = Split(args);
        if (parts.Length < min || parts.Length > max) throw new ScriptException("usage: expected " + min + " whole number" + (min == 1 ? "" : "s"));
        var values = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out values[i]) || values[i] < 0)
                throw new ScriptException("usage: '" + parts[i] + "' is not a whole number");
        return values;
    }

    /// <summary>
    /// At most three decimals and no trailing zeros: 1.23456 gives "1.235" and 2 gives "2".
    /// </summary>
    internal static string Num(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    internal static string Format(Vector2 p) => "(" + Num(p.X) + ", " + Num(p.Y) + ")";

    internal static string Format(Rect r) => "x " + Num(r.X) + " to " + Num(r.XMax) + ", y " + Num(r.Y) + " to " + Num(r.YMax);
}

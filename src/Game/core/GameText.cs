using System.Globalization;
using Carrom.Engine;
using QorvinPlugin;

namespace Carrom.Game;

/// <summary>
/// The game's texts by id from the localisation table the plugin reads (the device language, then
/// English, then the fallback given here, which is the English text).
/// </summary>
public static class GameText
{
    /// <summary>The text of <paramref name="id"/> in the player's language; <paramref name="english"/> when the table lacks it.</summary>
    public static string Get(Runtime r, string id, string english) =>
        PluginState.Of(r).Manager?.localization is { } table ? table.GetText(id, english) : english;

    /// <summary>The text of <paramref name="id"/> with {0}, {1}, ... filled in (numbers without separators).</summary>
    public static string Format(Runtime r, string id, string english, params object[] args)
    {
        string pattern = Get(r, id, english);
        try { return string.Format(CultureInfo.InvariantCulture, pattern, args); }
        catch (FormatException)
        {
            // A translation with a broken placeholder must not take the screen down: the English form is used.
            r.Log.Error("The text " + id + " has a placeholder that cannot be filled; its English form is shown.");
            return string.Format(CultureInfo.InvariantCulture, english, args);
        }
    }
}

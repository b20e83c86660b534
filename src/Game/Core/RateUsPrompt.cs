using Carrom.Engine;
using Carrom.Engine.Json;
using QorvinPlugin;

namespace Carrom.Game.Core;

/// <summary>
/// Asks the player once for a rating: after a win, when at least <see cref="WonLevels"/> levels
/// have been won, the rate-us dialog opens over the result. The app version it asked in is stored
/// under "RATE_US_ASKED", so it never asks again in that version. Rate now opens the store page.
/// </summary>
public static class RateUsPrompt
{
    public const int WonLevels = 5;

    /// <summary>Levels of the score document with at least one star.</summary>
    public static int CountWon(JsonObject scores)
    {
        int won = 0;
        foreach (var (_, level) in scores)
            if (level is JsonObject o && o["score"] is { } s && TryInt(s, out int stars) && stars >= 1) won++;
        return won;
    }

    static bool TryInt(JsonNode n, out int value)
    {
        try { value = n.AsInt(); return true; }
        catch (InvalidCastException) { value = 0; return false; }
    }

    /// <summary>Called after a win is shown; opens the dialog when it is time. True when it asked.</summary>
    public static bool AfterWin(Runtime r)
    {
        var home = GameState.Of(r).Home;
        var plugin = PluginState.Of(r).Manager;
        if (home == null || plugin == null) return false;
        string version = r.Device.Version;
        if (r.Prefs.GetString(PrefKeys.RATE_US_ASKED) == version) return false;
        if (CountWon(home.scoreArray) < WonLevels) return false;
        r.Prefs.SetString(PrefKeys.RATE_US_ASKED, version);
        return plugin.ui.ShowRateUsDialog(rateNow =>
        {
            if (rateNow) r.OpenUrl(PluginState.Of(r).Config.APP_STORE_URL);
        }) != null;
    }
}

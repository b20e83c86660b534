using Carrom.Engine;
using Carrom.Game;

using static Carrom.App.ScriptArgs;

namespace Carrom.App;

// The script commands for the level editor's server exchange and its outcomes.
internal sealed class EditorCommands(ScriptRunner runner)
{
    Runtime Runtime => runner.Runtime;
    IFrameDriver driver => runner.Driver;
    TextWriter output => runner.Output;

    readonly Dictionary<string, string> notedPrefs = new(StringComparer.Ordinal);

    /// <summary>Runs frames until every level server exchange the editor started has ended (at most two minutes).</summary>
    internal void WaitServer()
    {
        var exchange = LevelServerExchange.Of(Runtime);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (exchange.Busy)
        {
            if (clock.Elapsed > TimeSpan.FromMinutes(2)) throw new ScriptException("the level server exchange did not end within two minutes");
            // The frames wait for the network or the server's start rather than spinning through them.
            if (Runtime.Web.RunningCount > 0 || exchange.Starting) Thread.Sleep(2);
            driver.StepFrame();
        }
    }

    internal void WaitSolve()
    {
        var editor = LevelCreate.Of(Runtime) ?? throw new ScriptException("the level editor is not open (scene 4)");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (editor.Solving)
        {
            if (clock.Elapsed > TimeSpan.FromMinutes(2)) throw new ScriptException("the editor's solve did not end within two minutes");
            // The solver runs on worker threads: the frames wait for it rather than spinning through.
            Thread.Sleep(2);
            driver.StepFrame();
        }
    }

    internal void ExpectStatus(string text)
    {
        var editor = LevelCreate.Of(Runtime) ?? throw new ScriptException("the level editor is not open (scene 4)");
        if (editor.Status != text) throw new ScriptException("expected the status \"" + text + "\", but it is \"" + editor.Status + "\"");
    }

    /// <summary>
    /// Fails unless stored level N of the editor's store is, character for character, the text of
    /// level N in the game's shipped catalogue (an unchanged level saved back must keep its text).
    /// </summary>
    internal void ExpectStoredLevel(int n)
    {
        string key = LevelDocument.LevelKey(n);
        string shipped = Runtime.Resources.LoadText(HomeSceneScript.CatalogueResource)?.Text
            ?? throw new ScriptException("the game's catalogue " + HomeSceneScript.CatalogueResource + " is missing");
        string stored = Runtime.Prefs.GetString(PrefKeys.JSON_STRING);
        if (stored.Length == 0) throw new ScriptException("the editor's level store is empty");
        string want = LevelText(shipped, key) ?? throw new ScriptException("the game's catalogue has no " + key);
        string have = LevelText(stored, key) ?? throw new ScriptException("the editor's level store has no " + key);
        if (have == want) return;
        int at = 0;
        while (at < have.Length && at < want.Length && have[at] == want[at]) at++;
        throw new ScriptException("stored " + key + " differs from the game's from character " + at + ": " + Shorten(have[at..]) + " instead of " + Shorten(want[at..]));
    }

    /// <summary>The level's text exactly as written in the document, or null when it has none; the document must be JSON.</summary>
    static string? LevelText(string document, string key)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(document);
            return doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object && doc.RootElement.TryGetProperty(key, out var level) ? level.GetRawText() : null;
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new ScriptException("a level document cannot be read: " + e.Message);
        }
    }

    internal void NotePref(string key)
    {
        if (!Runtime.Prefs.HasKey(key)) throw new ScriptException("no stored setting " + key);
        notedPrefs[key] = PrefText(key);
    }

    internal void ExpectPrefNoted(string key)
    {
        if (!notedPrefs.TryGetValue(key, out var noted)) throw new ScriptException(key + " was not noted (note-pref " + key + ")");
        string now = Runtime.Prefs.HasKey(key) ? PrefText(key) : "(none)";
        if (now != noted) throw new ScriptException(key + " is not as noted: " + Shorten(now) + " instead of " + Shorten(noted));
    }

    internal string PrefText(string key) =>
        Runtime.Prefs.All.FirstOrDefault(p => p.Key == key).Value is int i
            ? i.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : Runtime.Prefs.GetString(key);

    internal static string Shorten(string text) => text.Length > 80 ? "\"" + text[..80] + "…\" (" + text.Length + " characters)" : "\"" + text + "\"";
}

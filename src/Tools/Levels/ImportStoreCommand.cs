using Carrom.Engine;
using Carrom.Engine.Json;
using Carrom.Game;

namespace Carrom.Tools.Levels;

/// <summary>
/// <c>levels import-store [--data-dir D] FILE</c>: makes a catalogue file (a generated pack, say)
/// the level editor's level store, so the editor opens its levels, with the lines of the notes file
/// beside it as their titles; the store it had is kept under "JSON_STRING_ASIDE" and its sidecar
/// under "JSON_STRING_SIDECAR_ASIDE". Run it while the game is closed.
/// </summary>
public static class ImportStoreCommand
{
    public const string Usage = "usage: carrom-tools levels import-store [--data-dir DIR] FILE";

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        string? dataDir = null, input = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--data-dir")
            {
                if (i + 1 >= args.Length) return LevelsCommand.Fail(stderr, "--data-dir needs a folder\n" + Usage, 2);
                dataDir = args[++i];
            }
            else if (args[i].StartsWith("--", StringComparison.Ordinal)) return LevelsCommand.Fail(stderr, "unknown option " + args[i] + "\n" + Usage, 2);
            else if (input == null) input = args[i];
            else return LevelsCommand.Fail(stderr, Usage, 2);
        }
        if (input == null) return LevelsCommand.Fail(stderr, "the catalogue file is missing\n" + Usage, 2);
        string? text = LevelsCommand.ReadInput(input, TextReader.Null, stderr);
        if (text == null) return 1;
        var problems = CatalogueValidator.Validate(text, PieceTemplates.Names);
        if (problems.Count > 0)
        {
            foreach (var p in problems) stderr.WriteLine(p);
            return LevelsCommand.Fail(stderr, input + " is not a sound catalogue; the store is left as it was", 1);
        }
        var catalogue = JsonParser.Parse(text).AsObject();
        var notes = input == "-" ? null : LevelNotes.ReadBeside(input, stderr.WriteLine);
        var titles = notes == null ? new Dictionary<string, string>() : LevelNotes.Titles(catalogue, notes);

        string folder = GameDataFolder.Resolve(dataDir, Environment.GetEnvironmentVariable);
        var log = new DebugLog { WriteToConsole = false };
        Directory.CreateDirectory(folder);
        var prefs = new Prefs(new FilePrefsStore(Path.Combine(folder, "prefs.json")), log);
        string old = prefs.GetString(PrefKeys.JSON_STRING);
        if (old.Length > 0) prefs.SetString(PrefKeys.JSON_STRING_ASIDE, old);
        // The old levels' titles and proofs are not the new levels'.
        string oldSidecar = prefs.GetString(PrefKeys.JSON_STRING_SIDECAR);
        if (oldSidecar.Length > 0) prefs.SetString(PrefKeys.JSON_STRING_SIDECAR_ASIDE, oldSidecar);
        prefs.SetString(PrefKeys.JSON_STRING_SIDECAR, LevelSidecar.WithTitles(titles));
        prefs.SetString(PrefKeys.JSON_STRING, catalogue.ToCompactString());
        prefs.SetInt(PrefKeys.LEVEL_NO, catalogue.Count + 1);
        prefs.Save();
        foreach (var line in log.Recent.Where(l => l.Level != LogLevel.Info)) stderr.WriteLine(line.Text);
        stdout.WriteLine("the editor's store now holds the " + catalogue.Count + " level" + (catalogue.Count == 1 ? "" : "s") + " of " + input
                         + (titles.Count > 0 ? " (" + titles.Count + " with a title)" : "")
                         + (old.Length > 0 ? "; the store it had is kept under " + PrefKeys.JSON_STRING_ASIDE : ""));
        return 0;
    }
}

using Carrom.Engine;
using Carrom.Engine.Json;
using Carrom.Game;

namespace Carrom.Tools.Levels;

/// <summary>
/// <c>levels export-store [--data-dir D] OUT</c>: writes the level editor's stored level store
/// (the stored setting "JSON_STRING" of the data folder) to a catalogue file the play scene and
/// <c>levels solve --catalogue</c> read, and the levels' titles (kept in the editor's sidecar) to the
/// notes file beside it, line N for level N, as the built-in levels' notes are kept. The data folder
/// is found as the game finds it.
/// </summary>
public static class ExportStoreCommand
{
    public const string Usage = "usage: carrom-tools levels export-store [--data-dir DIR] OUT";

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        string? dataDir = null, output = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--data-dir")
            {
                if (i + 1 >= args.Length) return LevelsCommand.Fail(stderr, "--data-dir needs a folder\n" + Usage, 2);
                dataDir = args[++i];
            }
            else if (args[i].StartsWith("--", StringComparison.Ordinal)) return LevelsCommand.Fail(stderr, "unknown option " + args[i] + "\n" + Usage, 2);
            else if (output == null) output = args[i];
            else return LevelsCommand.Fail(stderr, Usage, 2);
        }
        if (output == null) return LevelsCommand.Fail(stderr, "the output file is missing\n" + Usage, 2);

        string folder = GameDataFolder.Resolve(dataDir, Environment.GetEnvironmentVariable);
        string prefsFile = Path.Combine(folder, "prefs.json");
        if (!File.Exists(prefsFile)) return LevelsCommand.Fail(stderr, "no stored settings in " + folder + " (prefs.json is missing); nothing written", 1);
        var log = new DebugLog { WriteToConsole = false };
        var values = new FilePrefsStore(prefsFile).Load(log);
        foreach (var line in log.Recent.Where(l => l.Level != LogLevel.Info)) stderr.WriteLine(line.Text);
        string text = values.TryGetValue(PrefKeys.JSON_STRING, out var v) ? v as string ?? "" : "";
        if (text.Length == 0) return LevelsCommand.Fail(stderr, "the level store in " + folder + " is empty; nothing written", 1);
        JsonObject store;
        try { store = LevelStore.Parse(text)!; }
        catch (InvalidCastException e) { return LevelsCommand.Fail(stderr, e.Message + "; nothing written", 1); }
        string sidecar = values.TryGetValue(PrefKeys.JSON_STRING_SIDECAR, out var sc) ? sc as string ?? "" : "";
        var titles = LevelSidecar.TitlesOf(sidecar);
        if (titles == null) stderr.WriteLine("warning: the editor's sidecar (" + PrefKeys.JSON_STRING_SIDECAR + ") cannot be read; the levels' titles are not written");
        string notes = LevelNotes.PathBeside(output);
        try
        {
            AtomicFile.Write(output, store.ToCompactString());
            if (titles != null) AtomicFile.Write(notes, LevelNotes.Write(store, titles));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return LevelsCommand.Fail(stderr, "cannot write " + output + ": " + e.Message, 1);
        }
        if (LevelStoreExport.NumberingProblem(store) is { } problem) stderr.WriteLine("warning: " + problem);
        int titled = titles?.Keys.Count(store.ContainsKey) ?? 0;
        stdout.WriteLine("wrote " + store.Count + " level" + (store.Count == 1 ? "" : "s") + " to " + output
                         + (titles != null ? " and " + titled + " title" + (titled == 1 ? "" : "s") + " to " + notes : ""));
        return 0;
    }
}

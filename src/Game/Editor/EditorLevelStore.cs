using Carrom.Engine;
using Carrom.Engine.Json;

namespace Carrom.Game.Editor;

/// <summary>
/// The editor's level store, "JSON_STRING" in the stored settings, with "LEVEL_NO" numbering the
/// next new level: read into <see cref="LevelCreate.StoredLevels"/>, a level joined behind the last
/// one or written over in place by text edits (<see cref="LevelStore"/>), and exported as a catalogue.
/// </summary>
public sealed class EditorLevelStore
{
    readonly LevelCreate lc;

    internal EditorLevelStore(LevelCreate lc) => this.lc = lc;

    Runtime Runtime => lc.Runtime;
    Prefs Prefs => lc.Runtime.Prefs;

    /// <summary>True when the stored text is not a level document; it is then never written over by an edit.</summary>
    public bool Unreadable { get; private set; }

    public string Text => Prefs.GetString(PrefKeys.JSON_STRING);

    /// <summary>Reads the store into <see cref="LevelCreate.StoredLevels"/>; false (after a log line) when it is not a level document.</summary>
    public bool Parse()
    {
        lc.jsonStringFormat = Text;
        try
        {
            lc.StoredLevels = LevelStore.Parse(lc.jsonStringFormat);
            Unreadable = false;
            return true;
        }
        catch (InvalidCastException e)
        {
            lc.StoredLevels = null;
            if (!Unreadable) Runtime.Log.Error("The editor's level store (" + PrefKeys.JSON_STRING + ") cannot be read and is left as it is: " + e.Message);
            Unreadable = true;
            return false;
        }
    }

    /// <summary>The first problem the level tools' validator finds in a level (named as level <paramref name="number"/>), or null.</summary>
    public static string? LevelProblem(JsonObject level, int number)
    {
        string key = LevelDocument.LevelKey(number);
        var one = new JsonObject { [LevelDocument.LevelKey(1)] = JsonParser.Parse(level.ToCompactString()) }.ToCompactString();
        return CatalogueValidator.Validate(one, PieceTemplates.Names).FirstOrDefault() is { } p
            ? (p.StartsWith("Level1", StringComparison.Ordinal) ? key + p["Level1".Length..] : p)
            : null;
    }

    /// <summary>The first problem the level tools' validator finds in a whole store text, or null.</summary>
    public static string? StoreProblem(string text) => CatalogueValidator.Validate(text, PieceTemplates.Names).FirstOrDefault();

    /// <summary>Appends (node −1) or writes over level node; refuses an edit that would lose or garble a level, or a level the validator refuses.</summary>
    public void SaveJson(int node)
    {
        int next = Prefs.HasKey(PrefKeys.LEVEL_NO) ? Prefs.GetInt(PrefKeys.LEVEL_NO) : LevelStore.ParseToNo(lc.startLevel);
        var level = lc.BuildLevel();
        if (LevelProblem(level, node == -1 ? next : node) is { } invalid)
        {
            lc.SetStatus(lc.Say("editor_st_not_saved", invalid));
            return;
        }
        lc.jsonStringFormat = Text;
        JsonObject? before;
        try { before = LevelStore.Parse(lc.jsonStringFormat); }
        catch (InvalidCastException)
        {
            lc.SetStatus(lc.Say("editor_st_store_unreadable_save"));
            return;
        }
        bool append = node == -1;
        // A store whose levels are not numbered 1 to n (a server file) may hold "LEVEL_NO" already: the new level takes the next free number.
        while (append && before != null && before.ContainsKey(LevelDocument.LevelKey(next))) next++;
        int number = append ? next : node;
        string key = LevelDocument.LevelKey(number);
        string text = append ? LevelStore.Append(lc.jsonStringFormat, next, level) : LevelStore.WriteOver(lc.jsonStringFormat, node, level);
        if (LevelStore.Check(before, text, key, level, append) is { } problem)
        {
            Runtime.Log.Error("Save refused: " + problem + ".");
            lc.SetStatus(lc.Say("editor_st_not_saved", problem));
            return;
        }
        if (append) Prefs.SetInt(PrefKeys.LEVEL_NO, next + 1);
        lc.jsonStringFormat = text;
        Prefs.SetString(PrefKeys.JSON_STRING, text);
        Runtime.Log.Info("Level Created: \n" + text);
        lc.AfterSave(before != null && !before.ContainsKey(key) && !append ? 0 : number,
            before != null && !before.ContainsKey(key) && !append
                ? lc.Say("editor_st_not_in_store", number)
                : lc.Say(append ? "editor_st_saved_as" : "editor_st_saved_over", number));
    }

    /// <summary>Empties the store. A store that could not be read is first kept under "JSON_STRING_ASIDE".</summary>
    public void Clear()
    {
        string old = Text;
        if (Unreadable && old.Length > 0)
        {
            Prefs.SetString(PrefKeys.JSON_STRING_ASIDE, old);
            Runtime.Log.Info("The unreadable level store was kept under " + PrefKeys.JSON_STRING_ASIDE + ".");
        }
        Prefs.SetString(PrefKeys.JSON_STRING, "");
        Prefs.SetInt(PrefKeys.LEVEL_NO, LevelStore.ParseToNo(lc.startLevel));
    }

    /// <summary>Writes the level store, a level catalogue, to <see cref="LevelCreate.ExportFile"/> in the data folder, and the levels' titles to the notes file beside it.</summary>
    public void Export()
    {
        string text = Text;
        if (text.Length == 0) { lc.SetStatus(lc.Say("editor_st_nothing_export")); return; }
        if (!Parse() || lc.StoredLevels is not { } levels) { lc.SetStatus(lc.Say("editor_st_store_unreadable_export")); return; }
        if (StoreProblem(text) is { } problem) { lc.SetStatus(lc.Say("editor_st_not_exported", problem)); return; }
        if (Runtime.Options.DataFolder is not { Length: > 0 } folder) { lc.SetStatus(lc.Say("editor_st_no_data_folder")); return; }
        string path = Path.Combine(folder, LevelCreate.ExportFile);
        // The levels' titles go beside, as the built-in levels' notes do: line N for level N.
        string notes = LevelNotes.PathBeside(path);
        try
        {
            AtomicFile.Write(path, text);
            AtomicFile.Write(notes, LevelNotes.Write(levels, lc.Sidecar.Titles()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lc.Runtime.Log.Error("The export could not be written to " + path + ": " + e.Message);
            lc.SetStatus(lc.Say("editor_st_export_failed", e.Message));
            return;
        }
        lc.Runtime.Log.Info("Exported the level store to " + path + " and its titles to " + notes);
        string gaps = LevelStoreExport.NumberingProblem(levels) is { } p ? " (" + p + ")" : "";
        lc.SetStatus(lc.Say("editor_st_exported", lc.Count("level", levels.Count), LevelCreate.ExportFile, gaps));
    }
}

using System.Text;
using Carrom.Engine;
using Carrom.Engine.Json;

namespace Carrom.Game.Editor;

/// <summary>What an autosave holds: the stored level it was (0 for a new one), its arrangement and its title.</summary>
public readonly record struct SavedWork(int Level, IReadOnlyList<LevelEntry> Entries, string Title = "");

/// <summary>
/// The level under edit written to its own file in the data folder after every change, so that a
/// level left unsaved (the editor closed or killed) can be restored at the next start.
/// </summary>
public sealed class EditorAutosave
{
    readonly LevelCreate lc;

    internal EditorAutosave(LevelCreate lc) => this.lc = lc;

    string? AutosavePath => lc.Runtime.Options.DataFolder is { Length: > 0 } d ? Path.Combine(d, LevelCreate.AutosaveFile) : null;

    /// <summary>Writes the level under edit to its own file in the data folder (a whole new file, moved into place).</summary>
    public void Write()
    {
        if (AutosavePath is not { } path) return;
        var doc = new JsonObject
        {
            ["level"] = lc.sLevelNo,
            ["arrangement"] = lc.BuildLevel(),
        };
        if (lc.LevelTitle is { Text.Length: > 0 } title) doc["title"] = title.Text;
        try
        {
            AtomicFile.Write(path, doc.ToCompactString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lc.Runtime.Log.Error("The editor's autosave could not be written: " + e.Message);
        }
    }

    public SavedWork? Read()
    {
        if (AutosavePath is not { } path || !File.Exists(path)) return null;
        try
        {
            var doc = JsonParser.Parse(File.ReadAllText(path)).AsObject();
            int level = doc["level"]?.AsInt() ?? 0;
            var entries = LevelDocument.ReadLevel(doc["arrangement"]!.AsObject());
            // An autosave from before titles has none.
            string title = doc["title"] is JsonString t ? t.AsString() : "";
            return new SavedWork(level, entries, title);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonParseException or InvalidCastException or NullReferenceException)
        {
            lc.Runtime.Log.Error("The editor's autosave cannot be read and was set aside as " + LevelCreate.AutosaveFile + ".unreadable: " + e.Message);
            try { File.Move(path, path + ".unreadable", overwrite: true); }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { lc.Runtime.Log.Error(e2.Message); }
            return null;
        }
    }

    /// <summary>Removes the autosave file (a clean save, a reset, the restore offer's "Discard").</summary>
    public void Discard()
    {
        if (AutosavePath is { } path && File.Exists(path))
        {
            try { File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { lc.Runtime.Log.Error("The editor's autosave could not be removed: " + e.Message); }
        }
    }
}

/// <summary>Writes a file whole: the text goes to a temporary file beside it, which then replaces the old one.</summary>
public static class AtomicFile
{
    public static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string tmp = path + ".part";
        File.WriteAllText(tmp, text, new UTF8Encoding(false));
        File.Move(tmp, path, overwrite: true);
    }
}

/// <summary>What the game needs of an exported store: levels named Level1 … LevelN in that order.</summary>
public static class LevelStoreExport
{
    /// <summary>Null when the members are Level1 … LevelN in order; otherwise what is wrong, in a few words.</summary>
    public static string? NumberingProblem(JsonObject store)
    {
        for (int i = 0; i < store.Count; i++)
            if (store.GetAt(i).Key != LevelDocument.LevelKey(i + 1))
                return "member " + (i + 1) + " is " + store.GetAt(i).Key + ", not Level" + (i + 1) + "; the game finds levels by these names";
        return null;
    }
}

using System.Globalization;
using Carrom.Engine;
using Carrom.Engine.Json;

namespace Carrom.Game.Core;

/// <summary>
/// The levels' one-line notes ("A straight shot"), shown under the level's number as it starts.
/// A catalogue's notes are a text file beside it, line N for level N: the built-in catalogue's
/// are "level_notes.txt" beside "carrom_json.json" (each line also in the text table as
/// "level_note_N"), any other catalogue's "NAME.notes.txt" beside "NAME.json". A shipped line
/// is shown in the player's language wherever it stands; any other note (a designer's title) is
/// content and shows as it was typed.
/// </summary>
public static class LevelNotes
{
    public const string Resource = "JSONText/level_notes";
    public const string ShippedCatalogueFile = "carrom_json.json";
    public const string ShippedNotesFile = "level_notes.txt";
    public const string Extension = ".notes.txt";

    /// <summary>Where the notes of the catalogue file <paramref name="catalogueFile"/> are kept.</summary>
    public static string PathBeside(string catalogueFile)
    {
        string full = Path.GetFullPath(catalogueFile);
        string folder = Path.GetDirectoryName(full) ?? "";
        string name = Path.GetFileName(full);
        return Path.Combine(folder, name == ShippedCatalogueFile ? ShippedNotesFile : Path.GetFileNameWithoutExtension(name) + Extension);
    }

    /// <summary>The notes file beside a catalogue file as lines; null when there is none (or it cannot be read, said through <paramref name="problem"/>).</summary>
    public static string[]? ReadBeside(string catalogueFile, Action<string>? problem = null)
    {
        string path = PathBeside(catalogueFile);
        if (!File.Exists(path)) return null;
        try { return Lines(File.ReadAllText(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem?.Invoke("the level notes " + path + " cannot be read: " + e.Message);
            return null;
        }
    }

    /// <summary>A notes text as its lines (a file written on any system).</summary>
    public static string[] Lines(string text) => text.Split('\n').Select(l => l.TrimEnd('\r')).ToArray();

    /// <summary>Level <paramref name="level"/>'s note among <paramref name="lines"/>, or "".</summary>
    public static string Note(IReadOnlyList<string> lines, int level) => level >= 1 && level <= lines.Count ? lines[level - 1].Trim() : "";

    /// <summary>A title as one line of a notes file: line breaks and other control characters become spaces, the ends trimmed.</summary>
    public static string OneLine(string title) => new string(title.Select(c => char.IsControl(c) ? ' ' : c).ToArray()).Trim();

    /// <summary>The number of a level key ("Level7" → 7), or 0 for any other member name.</summary>
    public static int LevelNumber(string key) =>
        key.StartsWith("Level", StringComparison.Ordinal) && int.TryParse(key.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1 && LevelDocument.LevelKey(n) == key ? n : 0;

    /// <summary>
    /// The notes file of <paramref name="catalogue"/>: line N holds the title of its "LevelN"
    /// (empty where a level has none or a number is missing), up to its highest level number.
    /// </summary>
    public static string Write(JsonObject catalogue, IReadOnlyDictionary<string, string> titles)
    {
        int last = catalogue.Select(m => LevelNumber(m.Key)).DefaultIfEmpty(0).Max();
        var text = new System.Text.StringBuilder();
        for (int n = 1; n <= last; n++)
        {
            string key = LevelDocument.LevelKey(n);
            if (catalogue.ContainsKey(key) && titles.TryGetValue(key, out var title)) text.Append(OneLine(title));
            text.Append('\n');
        }
        return text.ToString();
    }

    /// <summary>The titles a notes file gives the levels of <paramref name="catalogue"/>, by level key (levels with an empty line have none).</summary>
    public static Dictionary<string, string> Titles(JsonObject catalogue, IReadOnlyList<string> lines)
    {
        var titles = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var member in catalogue)
            if (Note(lines, LevelNumber(member.Key)) is { Length: > 0 } note) titles[member.Key] = note;
        return titles;
    }

    /// <summary>The built-in catalogue's notes.</summary>
    public static string[] Shipped(Runtime runtime) => Lines(runtime.Resources.LoadText(Resource)?.Text ?? "");

    /// <summary>The text-table id of a shipped note ("level_note_N" of the shipped line it is), or null for any other text.</summary>
    public static string? ShippedId(Runtime runtime, string note)
    {
        if (note.Length == 0) return null;
        var shipped = Shipped(runtime);
        for (int i = 0; i < shipped.Length; i++)
        {
            if (shipped[i].Trim() != note) continue;
            string id = "level_note_" + (i + 1).ToString(CultureInfo.InvariantCulture);
            return GameTexts.IsId(runtime, id) ? id : null;
        }
        return null;
    }

    /// <summary>Shows a note: a shipped line in the player's language (and again after a change of language), any other exactly as written.</summary>
    public static void Show(Runtime runtime, TextGraphic text, string note)
    {
        var localised = text.GameObject.GetComponent<LocalisedText>();
        if (ShippedId(runtime, note) is { } id)
        {
            if (localised != null) localised.Enabled = true;
            GameTexts.Show(text, id);
            return;
        }
        // A designer's title is not an id of the table, even when it reads like one.
        if (localised != null) localised.Enabled = false;
        text.Text = note;
    }
}

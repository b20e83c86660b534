using System.Globalization;
using Carrom.Engine;

namespace QorvinPlugin;

/// <summary>A localisation table that cannot be read; the whole load fails and every lookup gives the caller's default.</summary>
public sealed class LocalizationFormatException : Exception
{
    public LocalizationFormatException(string message) : base(message) { }
}

/// <summary>
/// One language's view of the localisation table: column name → entry id → value (a text, or a
/// font or sprite for the columns "Font" and "Sprite"). Built once, read-only afterwards.
///
/// The table is semicolon-separated text. Line 1: a title for the id column, then each language's
/// name at the start of its block of N cells. Line 2: N, then the N column names of a block.
/// Then one line per entry: the id and N cells per language block. There is no quoting.
/// </summary>
public sealed class LocalizationData
{
    public const string TextColumn = "Text";
    public const string FontColumn = "Font";
    public const string SpriteColumn = "Sprite";

    public readonly IReadOnlyDictionary<string, IReadOnlyDictionary<string, object>> data;

    public LocalizationData(string[] textLines, string language) : this(textLines, language, null) { }

    /// <param name="resources">Loads the "Font" and "Sprite" cells; without it they keep their text.</param>
    public LocalizationData(string[] textLines, string language, Resources? resources)
    {
        if (textLines.Length < 2) throw new LocalizationFormatException("the table has fewer than two lines");
        string[] header = Cells(textLines[0]);
        int a = IndexOf(header, language);
        string[] columnLine = Cells(textLines[1]);
        if (!int.TryParse(columnLine[0].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
            throw new LocalizationFormatException("line 2 does not start with the number of columns per language: '" + columnLine[0] + "'");
        if (columnLine.Length < n + 1)
            throw new LocalizationFormatException("line 2 names " + (columnLine.Length - 1) + " columns, not " + n);
        var names = new string[n];
        var maps = new Dictionary<string, object>[n];
        var result = new Dictionary<string, IReadOnlyDictionary<string, object>>();
        for (int j = 0; j < n; j++)
        {
            names[j] = columnLine[j + 1];
            // Two columns of one name share their map, as a lookup by name can reach only one.
            if (result.TryGetValue(names[j], out var shared)) maps[j] = (Dictionary<string, object>)shared;
            else result[names[j]] = maps[j] = new Dictionary<string, object>(StringComparer.Ordinal);
        }
        int start = n * Math.Max(a - 1, 0) + 1;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Only the id and the language's block of each line become strings: the table holds every
        // language, and splitting whole lines made garbage of all the others at every start.
        var block = new string[n];
        for (int line = 2; line < textLines.Length; line++)
        {
            string text = textLines[line];
            int firstEnd = text.IndexOf(';');
            string id = (firstEnd < 0 ? text : text[..firstEnd]).Trim();
            if (id.Length == 0) continue;
            if (!seen.Add(id)) throw new LocalizationFormatException("the id '" + id + "' occurs twice (line " + (line + 1) + ")");
            int cellCount = text.AsSpan().Count(';') + 1;
            if (cellCount < start + n)
                throw new LocalizationFormatException("line " + (line + 1) + " (" + id + ") has " + cellCount + " cells; its language block needs " + (start + n));
            ReadBlock(text, start, block);
            for (int j = 0; j < n; j++)
            {
                string cell = block[j];
                if (cell.Length == 0) continue;
                object value = names[j] switch
                {
                    FontColumn when resources != null => (object?)resources.LoadFont(cell) ?? "",
                    SpriteColumn when resources != null => (object?)resources.LoadSprite(cell) ?? "",
                    _ => cell,
                };
                maps[j][id] = value;
            }
        }
        data = result;
    }

    /// <summary>
    /// The position of <paramref name="lang"/> among the non-empty cells of a header line, compared
    /// case-insensitively: 0 for the id column's title, k for the k-th language; −1 when absent.
    /// </summary>
    public static int IndexOf(string[] arr, string lang)
    {
        int count = 0;
        string wanted = lang.ToLowerInvariant();
        foreach (var cell in arr)
        {
            if (cell.Length == 0) continue;
            if (cell.ToLowerInvariant() == wanted) return count;
            count++;
        }
        return -1;
    }

    /// <summary>The value of an id in a column, or null.</summary>
    public object? Find(string column, string id) =>
        data.TryGetValue(column, out var map) && map.TryGetValue(id, out var v) ? v : null;

    static string[] Cells(string line) => line.Split(';');

    /// <summary>The cells from index <paramref name="first"/> on of a line with enough cells, as many as <paramref name="into"/> holds.</summary>
    static void ReadBlock(string line, int first, string[] into)
    {
        int at = 0;
        for (int skipped = 0; skipped < first; skipped++) at = line.IndexOf(';', at) + 1;
        for (int j = 0; j < into.Length; j++)
        {
            int end = line.IndexOf(';', at);
            if (end < 0) end = line.Length;
            into[j] = end == at ? "" : line[at..end];
            at = end + 1;
        }
    }
}

/// <summary>
/// The plugin's texts by id. The table is read once, for the device's language and for English;
/// a lookup tries the device's language, then English, then gives the caller's default. A table
/// that cannot be read is reported on the debug log, and every lookup then gives the default.
/// </summary>
public sealed class LocalizationManager
{
    public const string English = "English";

    /// <summary>The stored key of the language the player chose in the settings (an engine language name).</summary>
    public const string LanguageKey = "LANGUAGE";

    /// <summary>The id whose text is a language's own name ("Deutsch", "Русский").</summary>
    public const string LanguageNameId = "language_name";

    readonly Runtime runtime;
    TextAsset? table;

    /// <summary>Moves on at every change of language, so texts shown already can be put in the new one.</summary>
    public int Version { get; private set; }

    public LocalizationData? localizationData_2 { get; private set; }
    public LocalizationData? defLocalizationData { get; private set; }
    public bool isReady { get; private set; }

    /// <summary>The language the table was read for (the engine's name of the device language).</summary>
    public string Language { get; private set; }

    internal LocalizationManager(PluginManager manager) : this(manager.Runtime, manager.Resources?.Localization) { }

    /// <summary>The table <paramref name="csv"/> (none: every lookup gives the default) read for the language of <see cref="ChosenLanguage"/>.</summary>
    public LocalizationManager(Runtime runtime, TextAsset? csv)
    {
        this.runtime = runtime;
        Language = ChosenLanguage(runtime);
        table = csv;
        if (csv == null) return;
        try
        {
            LoadData(csv);
            isReady = true;
        }
        catch (Exception e)
        {
            runtime.Log.Exception(e);
        }
    }

    /// <summary>
    /// The language to speak: the one given for this run (<c>--language</c>), else the one the
    /// player chose in the settings, else the device's.
    /// </summary>
    public static string ChosenLanguage(Runtime runtime)
    {
        if (runtime.Device.LanguageGivenForRun) return runtime.Device.LanguageName;
        string stored = runtime.Prefs.GetString(LanguageKey, "");
        return stored.Length > 0 ? stored : runtime.Device.LanguageName;
    }

    /// <summary>Reads the table for the chosen language and for English.</summary>
    public void LoadData(TextAsset csv) => LoadData(csv, ChosenLanguage(runtime));

    void LoadData(TextAsset csv, string language)
    {
        string[] lines = Lines(csv);
        var device = new LocalizationData(lines, language, runtime.Resources);
        var english = language.Equals(English, StringComparison.OrdinalIgnoreCase) ? device : new LocalizationData(lines, English, runtime.Resources);
        Language = language;
        localizationData_2 = device;
        defLocalizationData = english;
        table = csv;
        Version++;
    }

    // A table saved with Windows line ends would keep a carriage return in every last cell.
    static string[] Lines(TextAsset csv) => csv.Text.Split('\n').Select(l => l.EndsWith('\r') ? l[..^1] : l).ToArray();

    /// <summary>
    /// Speaks <paramref name="language"/> from now on (texts shown already follow through
    /// <see cref="Version"/>). A table that cannot be read for it leaves the language as it was.
    /// </summary>
    public bool SetLanguage(string language)
    {
        if (table == null) return false;
        try
        {
            LoadData(table, language);
            isReady = true;
            return true;
        }
        catch (Exception e)
        {
            runtime.Log.Exception(e);
            return false;
        }
    }

    /// <summary>The languages of the table in its order (line 1), each with its own name ("language_name", else the engine's name).</summary>
    public IReadOnlyList<(string Language, string OwnName)> Languages
    {
        get
        {
            if (table == null || !isReady) return [];
            var lines = Lines(table);
            var names = lines[0].Split(';').Skip(1).Where(c => c.Length > 0).ToList();
            return names.Select(n => (n, new LocalizationData(lines, n).Find(LocalizationData.TextColumn, LanguageNameId) as string ?? n)).ToList();
        }
    }

    /// <summary>Every text of the language now spoken and of English (its stand-in), in no particular order.</summary>
    public IEnumerable<string> TextsSpoken()
    {
        foreach (var data in new[] { localizationData_2, defLocalizationData }.Distinct())
            if (data?.data.TryGetValue(LocalizationData.TextColumn, out var texts) == true)
                foreach (var value in texts.Values)
                    if (value is string text) yield return text;
    }

    /// <summary>Whether the language now spoken has a text of its own for the id (not English's, not a default).</summary>
    public bool HasOwnText(string id) => isReady && localizationData_2?.Find(LocalizationData.TextColumn, id) is string;

    /// <summary>The value of an id in a column: the device language's, else English's, else <paramref name="defValue"/>.</summary>
    public T Get<T>(string id, T defValue, string column)
    {
        if (!isReady) return defValue;
        if (localizationData_2?.Find(column, id) is T own) return own;
        if (defLocalizationData?.Find(column, id) is T english) return english;
        return defValue;
    }

    public string GetText(string id, string defValue) => Get(id, defValue, LocalizationData.TextColumn);

    /// <summary>The text of an id; an id that has none reads as itself.</summary>
    public string GetText(string id) => GetText(id, id);

    public FontAsset GetFont(string id, FontAsset defValue) => Get(id, defValue, LocalizationData.FontColumn);

    public Sprite GetSprite(string id, Sprite defValue) => Get(id, defValue, LocalizationData.SpriteColumn);
}

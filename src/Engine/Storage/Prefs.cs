using System.Text.Json;
using System.Text.Json.Nodes;

namespace Carrom.Engine;

/// <summary>Where stored settings live between runs.</summary>
public interface IPrefsStore
{
    /// <summary>Reads every stored value; an unreadable store is reported and gives an empty set.</summary>
    Dictionary<string, object> Load(DebugLog log);

    /// <summary>Writes every value so that a crash part-way never leaves a broken store.</summary>
    void Save(IReadOnlyDictionary<string, object> values);
}

/// <summary>Keeps settings in memory only (tests, the level solver).</summary>
public sealed class MemoryPrefsStore : IPrefsStore
{
    Dictionary<string, object> saved = new();

    public int SaveCount { get; private set; }

    public Dictionary<string, object> Load(DebugLog log) => new(saved);

    public void Save(IReadOnlyDictionary<string, object> values)
    {
        saved = new Dictionary<string, object>(values);
        SaveCount++;
    }
}

/// <summary>
/// Stored settings as a JSON file: {"key":{"s":"text"}} or {"key":{"i":12}}. A save writes a
/// temporary file in the same folder, flushes it to disk, then renames it over the old file.
/// A file that cannot be read is kept aside as prefs.json.broken-N and the game starts empty.
/// </summary>
public sealed class FilePrefsStore : IPrefsStore
{
    readonly string path;

    public FilePrefsStore(string path) => this.path = path;

    public string FilePath => path;

    public Dictionary<string, object> Load(DebugLog log)
    {
        var values = new Dictionary<string, object>();
        if (!File.Exists(path)) return values;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                       ?? throw new JsonException("the top level is not an object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject entry) throw new JsonException("the value of " + key + " is not an object");
                if (entry["s"] is JsonValue s && s.TryGetValue(out string? str)) values[key] = str;
                else if (entry["i"] is JsonValue i && i.TryGetValue(out int n)) values[key] = n;
                else throw new JsonException("the value of " + key + " has no string or integer");
            }
            return values;
        }
        // ArgumentException: a key that appears twice in the file.
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException or ArgumentException)
        {
            string? aside = SetAside();
            log.Error("The stored settings in " + path + " could not be read (" + e.Message + "); "
                      + (aside != null ? "kept as " + aside : "it could not be moved aside") + " and starting with empty settings.");
            return new Dictionary<string, object>();
        }
    }

    // Bounded, so that a folder that refuses every move cannot hang the start of the game.
    string? SetAside()
    {
        for (int n = 1; n <= 1000; n++)
        {
            string aside = path + ".broken-" + n;
            if (File.Exists(aside)) continue;
            try { File.Move(path, aside); }
            catch (IOException) { continue; }
            catch (UnauthorizedAccessException) { return null; }
            return aside;
        }
        return null;
    }

    public void Save(IReadOnlyDictionary<string, object> values)
    {
        var root = new JsonObject();
        foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            root[key] = value is int i ? new JsonObject { ["i"] = i } : new JsonObject { ["s"] = (string)value };
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        string temp = path + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using var writer = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true });
            root.WriteTo(writer);
            writer.Flush();
            fs.Flush(flushToDisk: true);
        }
        WriteHook?.Invoke(temp);
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Test seam: runs after the temporary file is written and before the rename.</summary>
    internal Action<string>? WriteHook { get; set; }
}

/// <summary>
/// String and integer settings by key. A change marks the settings dirty; the runtime saves them
/// at the end of that frame, and on quit.
/// </summary>
public sealed class Prefs
{
    readonly IPrefsStore store;
    readonly DebugLog log;
    readonly Dictionary<string, object> values;
    bool dirty;

    public Prefs(IPrefsStore store, DebugLog log)
    {
        this.store = store;
        this.log = log;
        values = store.Load(log);
    }

    public IPrefsStore Store => store;

    /// <summary>The string under key; an absent key (or one holding an integer) reads as the default.</summary>
    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    /// <summary>The integer under key; an absent key (or one holding a string) reads as the default.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetString(string key, string value)
    {
        if (values.TryGetValue(key, out var old) && old is string s && s == value) return;
        values[key] = value;
        dirty = true;
    }

    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out var old) && old is int i && i == value) return;
        values[key] = value;
        dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) dirty = true;
    }

    public IReadOnlyDictionary<string, object> All => values;

    public bool IsDirty => dirty;

    public void SaveIfDirty()
    {
        if (dirty) Save();
    }

    public void Save()
    {
        try
        {
            store.Save(values);
            dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error("The settings could not be saved: " + e.Message);
        }
    }
}

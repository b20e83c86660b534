using System.Buffers;
using System.Text;
using System.Text.Json;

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

    /// <summary>A store that starts with these values (a copy).</summary>
    public static MemoryPrefsStore Seeded(IReadOnlyDictionary<string, object> values) => new() { saved = new Dictionary<string, object>(values) };

    public Dictionary<string, object> Load(DebugLog log) => new(saved);

    public void Save(IReadOnlyDictionary<string, object> values)
    {
        saved = new Dictionary<string, object>(values);
        SaveCount++;
    }
}

/// <summary>
/// Stored settings as a JSON file: {"key":{"s":"text"}} or {"key":{"i":12}}. A save writes a
/// temporary file in the same folder, flushes it to disk, then renames it over the old file; a
/// save that fails removes its temporary file and leaves the old file as it was.
/// A file whose structure cannot be read is moved aside as prefs.json.broken-N and the game starts
/// empty. An entry that cannot be read (a float, an integer beyond an int, a bare value, a key
/// named twice) is skipped alone: the file as it was is copied to prefs.json.broken-N (byte for
/// byte, also when it is not valid UTF-8) and every other entry loads.
/// </summary>
public sealed class FilePrefsStore : IPrefsStore
{
    readonly string path;

    public FilePrefsStore(string path) => this.path = path;

    public string FilePath => path;

    string TempPath => path + ".tmp";

    public Dictionary<string, object> Load(DebugLog log)
    {
        var values = new Dictionary<string, object>();
        RemoveStaleTemp(log);
        if (!File.Exists(path)) return values;
        var skipped = new List<string>();
        try
        {
            byte[] bytes = File.ReadAllBytes(path);
            string text;
            try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes); }
            catch (DecoderFallbackException)
            {
                text = Encoding.UTF8.GetString(bytes);
                skipped.Add("the file is not valid UTF-8");
            }
            Read(text, values, skipped);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            string? aside = SetAside(move: true);
            log.Error("The stored settings in " + path + " could not be read (" + e.Message + "); "
                      + (aside != null ? "kept as " + aside : "it could not be moved aside") + " and starting with empty settings.");
            return new Dictionary<string, object>();
        }
        if (skipped.Count > 0)
        {
            string? copy = SetAside(move: false);
            log.Error("Some stored settings in " + path + " could not be read and were skipped (" + string.Join("; ", skipped) + "); "
                      + (copy != null ? "the file as it was is kept as " + copy : "the file could not be copied aside") + ".");
        }
        return values;
    }

    // The parse of a file that was read: Load itself only reaches the JSON types when there is one.
    static void Read(string text, Dictionary<string, object> values, List<string> skipped)
    {
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
        foreach (var property in doc.RootElement.EnumerateObject())
        {
            string key = property.Name;
            if (values.ContainsKey(key)) skipped.Add(key + " is named twice (the first is kept)");
            else if (ReadEntry(property.Value) is { } value) values[key] = value;
            else skipped.Add(key + " holds " + Clip(property.Value.GetRawText()));
        }
    }

    /// <summary>A string under "s" or an int under "i"; null when the entry holds anything else.</summary>
    static object? ReadEntry(JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object) return null;
        if (entry.TryGetProperty("s", out var s) && s.ValueKind == JsonValueKind.String)
        {
            // A lone surrogate escape has no string form.
            try { return s.GetString(); }
            catch (InvalidOperationException) { return null; }
        }
        if (entry.TryGetProperty("i", out var i) && i.ValueKind == JsonValueKind.Number && i.TryGetInt32(out int n)) return n;
        return null;
    }

    static string Clip(string raw) => raw.Length <= 80 ? raw : raw[..80] + "…";

    void RemoveStaleTemp(DebugLog log)
    {
        try
        {
            if (!File.Exists(TempPath)) return;
            File.Delete(TempPath);
            log.Info("Removed " + TempPath + ", left by a save that did not finish.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error("Could not remove " + TempPath + ": " + e.Message);
        }
    }

    // Bounded, so that a folder that refuses every move cannot hang the start of the game.
    string? SetAside(bool move)
    {
        for (int n = 1; n <= 1000; n++)
        {
            string aside = path + ".broken-" + n;
            if (File.Exists(aside)) continue;
            try
            {
                if (move) File.Move(path, aside);
                else File.Copy(path, aside);
            }
            catch (IOException) { if (File.Exists(aside)) continue; return null; }
            catch (UnauthorizedAccessException) { return null; }
            return aside;
        }
        return null;
    }

    public void Save(IReadOnlyDictionary<string, object> values)
    {
        // Keys in ordinal order, each an object of one string ("s") or whole number ("i").
        var keys = new string[values.Count];
        int n = 0;
        foreach (var key in values.Keys) keys[n++] = key;
        Array.Sort(keys, StringComparer.Ordinal);
        var buffer = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var key in keys)
            {
                json.WriteStartObject(key);
                if (values[key] is int i) json.WriteNumber("i", i);
                else json.WriteString("s", (string)values[key]);
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string temp = TempPath;
        try
        {
            Directory.CreateDirectory(dir);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(buffer.WrittenSpan);
                fs.Flush(flushToDisk: true);
            }
            WriteHook?.Invoke(temp);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Test seam: runs after the temporary file is written and before the rename.</summary>
    internal Action<string>? WriteHook { get; set; }
}

/// <summary>
/// String and integer settings by key. A change marks the settings dirty; the runtime saves them
/// at the end of that frame, and on quit. A save that fails is reported once and tried again
/// after a back-off (30 frames, doubling up to 3600), until one goes through.
/// A value of the other kind than asked for is never silently lost: a string of decimal digits
/// reads as its integer; anything else reads as the default with one log line, and before a set
/// replaces it, it is kept under "KEY.unreadable-N".
/// </summary>
public sealed class Prefs
{
    public const int FirstRetryFrames = 30, MaxRetryFrames = 3600;

    readonly IPrefsStore store;
    readonly DebugLog log;
    readonly Dictionary<string, object> values;
    readonly HashSet<string> reportedKinds = new();
    bool dirty;
    bool failing;
    int retryIn, retryFrames;

    public Prefs(IPrefsStore store, DebugLog log)
    {
        this.store = store;
        this.log = log;
        values = store.Load(log);
    }

    public IPrefsStore Store => store;

    /// <summary>The string under key; an absent key reads as the default, so does an integer (with a log line).</summary>
    public string GetString(string key, string defaultValue = "")
    {
        if (!values.TryGetValue(key, out var v)) return defaultValue;
        if (v is string s) return s;
        ReportKind(key, v, "text");
        return defaultValue;
    }

    /// <summary>The integer under key; a string of decimal digits reads as its number; an absent key reads as the default, so does any other string (with a log line).</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        if (!values.TryGetValue(key, out var v)) return defaultValue;
        if (v is int i) return i;
        if (v is string s && TryDigits(s, out int n)) return n;
        ReportKind(key, v, "an integer");
        return defaultValue;
    }

    /// <summary>An optional minus sign and decimal digits that fit an int.</summary>
    static bool TryDigits(string s, out int n)
    {
        n = 0;
        int start = s.StartsWith('-') ? 1 : 0;
        if (s.Length == start || s.Length - start > 10) return false;
        for (int k = start; k < s.Length; k++) if (s[k] is < '0' or > '9') return false;
        return int.TryParse(s, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out n);
    }

    void ReportKind(string key, object value, string wanted)
    {
        if (!reportedKinds.Add(key)) return;
        log.Error("The stored setting " + key + " holds " + Describe(value) + " where " + wanted + " was expected; it reads as the default and is kept as it is.");
    }

    static string Describe(object value) => value is int i
        ? "the integer " + i.ToString(System.Globalization.CultureInfo.InvariantCulture)
        : "the text \"" + (((string)value).Length <= 40 ? (string)value : ((string)value)[..40] + "…") + "\"";

    /// <summary>Before a value of the other kind is replaced, it is copied to the first free "KEY.unreadable-N".</summary>
    void KeepAside(string key, object old)
    {
        string aside = CopyAside(key, old);
        log.Error("The stored setting " + key + " held " + Describe(old) + "; it is kept as " + aside + " before it is replaced.");
    }

    /// <summary>Copies the value under <paramref name="key"/> to the first free "KEY.unreadable-N" and returns that name (null when the key is absent).</summary>
    public string? KeepAside(string key) => values.TryGetValue(key, out var old) ? CopyAside(key, old) : null;

    string CopyAside(string key, object old)
    {
        for (int n = 1; ; n++)
        {
            string aside = key + ".unreadable-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (values.ContainsKey(aside)) continue;
            values[aside] = old;
            dirty = true;
            return aside;
        }
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetString(string key, string value)
    {
        if (values.TryGetValue(key, out var old))
        {
            if (old is string s && s == value) return;
            if (old is int) KeepAside(key, old);
        }
        values[key] = value;
        dirty = true;
    }

    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out var old))
        {
            if (old is int i && i == value) return;
            if (old is string s && !TryDigits(s, out _)) KeepAside(key, old);
        }
        values[key] = value;
        dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) dirty = true;
    }

    public IReadOnlyDictionary<string, object> All => values;

    public bool IsDirty => dirty;

    /// <summary>Saves when something changed; after a failed save, only once the back-off has run out (called once a frame).</summary>
    public void SaveIfDirty()
    {
        if (!dirty) return;
        if (failing && --retryIn > 0) return;
        Save();
    }

    public void Save()
    {
        try
        {
            store.Save(values);
            dirty = false;
            if (failing) log.Info("The settings were saved again.");
            failing = false;
            retryFrames = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!failing) log.Error("The settings could not be saved: " + e.Message + " (tried again later; the stored file is left as it was).");
            failing = true;
            retryFrames = retryFrames == 0 ? FirstRetryFrames : Math.Min(retryFrames * 2, MaxRetryFrames);
            retryIn = retryFrames;
        }
    }
}

using System.Security.Cryptography;
using System.Text;
using Carrom.Engine;
using Carrom.Engine.Json;
using Carrom.Game.Core;

namespace Carrom.Game.Editor;

/// <summary>
/// What the editor keeps beside the level store ("JSON_STRING_SIDECAR"), never inside a level
/// document (whose format the game, the tools and the server share): per level key, its title
/// ("title", shown as the level starts and exported as its line of the notes file) and its
/// three-star proof with a fingerprint of the level text it proves ("proof", "level"), so a proof
/// counts only while the level is unchanged. Either may be missing (sidecars from before titles
/// have none). A sidecar that cannot be read is kept aside ("JSON_STRING_SIDECAR.unreadable-N")
/// and a fresh one begun.
/// </summary>
public sealed class LevelSidecar
{
    readonly Prefs prefs;
    readonly Action<string> log;

    public LevelSidecar(Prefs prefs, Action<string> log)
    {
        this.prefs = prefs;
        this.log = log;
    }

    /// <summary>A level text's fingerprint (the first 16 hex digits of its SHA-256).</summary>
    public static string Fingerprint(string levelText) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(levelText)))[..16];

    JsonObject Read()
    {
        string text = prefs.GetString(PrefKeys.JSON_STRING_SIDECAR);
        if (text.Length == 0) return new JsonObject();
        try { return JsonParser.Parse(text).AsObject(); }
        catch (Exception e) when (e is JsonParseException or InvalidCastException)
        {
            // Kept once, under the first free name, and the sidecar begun afresh: a second unreadable one never replaces the first.
            string? aside = prefs.KeepAside(PrefKeys.JSON_STRING_SIDECAR);
            prefs.SetString(PrefKeys.JSON_STRING_SIDECAR, "");
            log("The editor's sidecar cannot be read; it was kept aside as " + aside + ": " + e.Message);
            return new JsonObject();
        }
    }

    void Write(JsonObject doc) => prefs.SetString(PrefKeys.JSON_STRING_SIDECAR, doc.Count == 0 ? "" : doc.ToCompactString());

    /// <summary>The sidecar's whole text as it stands (read first, so an unreadable one is kept aside), to be given back by <see cref="Replace"/>.</summary>
    public string Text
    {
        get
        {
            Read();
            return prefs.GetString(PrefKeys.JSON_STRING_SIDECAR);
        }
    }

    /// <summary>Replaces the whole sidecar (the store it belongs to was replaced, or given back).</summary>
    public void Replace(string text) => prefs.SetString(PrefKeys.JSON_STRING_SIDECAR, text);

    /// <summary>A sidecar text holding only <paramref name="titles"/> (by level key).</summary>
    public static string WithTitles(IReadOnlyDictionary<string, string> titles)
    {
        var doc = new JsonObject();
        foreach (var (key, title) in titles)
            if (title.Length > 0) doc[key] = new JsonObject { ["title"] = title };
        return doc.Count == 0 ? "" : doc.ToCompactString();
    }

    /// <summary>The title kept for a level key, or "".</summary>
    public string TitleFor(string levelKey) => Read()[levelKey] is JsonObject entry && entry["title"] is JsonString s ? s.AsString() : "";

    /// <summary>Every level's title, by level key.</summary>
    public Dictionary<string, string> Titles() => TitlesIn(Read());

    /// <summary>The titles a sidecar text holds, by level key; null when the text cannot be read.</summary>
    public static Dictionary<string, string>? TitlesOf(string sidecarText)
    {
        if (sidecarText.Length == 0) return new Dictionary<string, string>(StringComparer.Ordinal);
        return JsonParser.TryParse(sidecarText, out var node) && node is JsonObject doc ? TitlesIn(doc) : null;
    }

    static Dictionary<string, string> TitlesIn(JsonObject doc)
    {
        var titles = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var member in doc)
            if (member.Value is JsonObject entry && entry["title"] is JsonString s && s.AsString().Length > 0) titles[member.Key] = s.AsString();
        return titles;
    }

    /// <summary>Keeps <paramref name="title"/> for the level stored under <paramref name="levelKey"/> (an empty title removes it).</summary>
    public void SetTitle(string levelKey, string title)
    {
        title = LevelNotes.OneLine(title);
        var doc = Read();
        var entry = doc[levelKey] as JsonObject;
        if (title.Length == 0)
        {
            if (entry == null || !entry.ContainsKey("title")) return;
            entry.Remove("title");
            if (entry.Count == 0) doc.Remove(levelKey);
        }
        else
        {
            entry ??= new JsonObject();
            entry["title"] = title;
            doc[levelKey] = entry;
        }
        Write(doc);
    }

    /// <summary>The proof kept for a level, when it proves exactly <paramref name="levelText"/>.</summary>
    public LevelProof? ProofFor(string levelKey, string levelText) =>
        Read()[levelKey] is JsonObject entry && entry["level"] is JsonString s && s.AsString() == Fingerprint(levelText)
            ? LevelProof.FromJson(entry["proof"])
            : null;

    /// <summary>Keeps <paramref name="proof"/> for the level stored under <paramref name="levelKey"/> as <paramref name="levelText"/>.</summary>
    public void SetProof(string levelKey, string levelText, LevelProof proof)
    {
        var doc = Read();
        var entry = doc[levelKey] as JsonObject ?? new JsonObject();
        entry["level"] = Fingerprint(levelText);
        entry["proof"] = proof.ToJson();
        doc[levelKey] = entry;
        Write(doc);
    }
}

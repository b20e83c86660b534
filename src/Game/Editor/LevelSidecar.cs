using System.Security.Cryptography;
using System.Text;
using Carrom.Engine;
using Carrom.Engine.Json;
using Carrom.Game.Core;

namespace Carrom.Game.Editor;

/// <summary>
/// What the editor keeps beside the level store ("JSON_STRING_SIDECAR"), never inside a level
/// document (whose format the game, the tools and the server share): per level key, its
/// three-star proof and a fingerprint of the level text it proves, so a proof counts only while
/// the level is unchanged. A sidecar that cannot be read is set aside and a fresh one begun.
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
            prefs.SetString(PrefKeys.JSON_STRING_SIDECAR + "_ASIDE", text);
            log("The editor's sidecar cannot be read; it was kept aside: " + e.Message);
            return new JsonObject();
        }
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
        prefs.SetString(PrefKeys.JSON_STRING_SIDECAR, doc.ToCompactString());
    }
}

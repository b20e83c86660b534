using System.Globalization;
using System.Text.RegularExpressions;
using Carrom.Engine.Json;

namespace Carrom.Game.Editor;

/// <summary>
/// The editor's text edits of the level store: append a level behind the last one, or write over
/// one level by a lazy pattern from its quoted key to the first "}}" after it. Both rely on the
/// compact text form of the level document. <see cref="Check"/> refuses an edit that would lose,
/// change or garble any other level.
/// </summary>
public static class LevelStore
{
    static readonly TimeSpan PatternTimeout = TimeSpan.FromSeconds(2);

    /// <summary>A decimal integer with optional sign and surrounding white space; anything else gives 0.</summary>
    public static int ParseToNo(string? str) =>
        int.TryParse(str, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;

    /// <summary>Every non-overlapping match of <paramref name="pattern"/> replaced by <paramref name="replacement"/> taken literally ("$" is never a substitution).</summary>
    public static string ReplaceUsingRegex(string input, string pattern, string replacement) =>
        Regex.Replace(input, pattern, _ => replacement, RegexOptions.CultureInvariant, PatternTimeout);

    /// <summary>The store with level <paramref name="next"/> joined behind its last member (or as its only member when empty).</summary>
    public static string Append(string stored, int next, JsonObject level)
    {
        string doc = new JsonObject { [LevelDocument.LevelKey(next)] = level }.ToCompactString();
        return stored.Length == 0 ? doc : stored[..^1] + "," + doc[1..];
    }

    /// <summary>The store with level <paramref name="node"/> written over, then its closing braces repaired to "}}}".</summary>
    public static string WriteOver(string stored, int node, JsonObject level)
    {
        string doc = new JsonObject { [LevelDocument.LevelKey(node)] = level }.ToCompactString();
        string entry = doc[1..^1];
        string pattern = "\"Level" + node.ToString(CultureInfo.InvariantCulture) + "\".*?}}";
        string text = ReplaceUsingRegex(stored, pattern, entry);
        text += "}";
        return ReplaceUsingRegex(text, "}}}}$", "}}}");
    }

    /// <summary>Parses a store text; null for the empty text. Throws <see cref="InvalidCastException"/> when its top level is not an object.</summary>
    public static JsonObject? Parse(string text)
    {
        if (text.Length == 0) return null;
        JsonNode node;
        try { node = JsonParser.Parse(text); }
        catch (JsonParseException e) { throw new InvalidCastException("The level store is not JSON: " + e.Message, e); }
        return node as JsonObject ?? throw new InvalidCastException("The level store is not a JSON object (its top level is " + node.KindName + ").");
    }

    /// <summary>
    /// Null when <paramref name="after"/> keeps every level of <paramref name="before"/> as it was
    /// (but the one written, <paramref name="key"/>, which must then hold <paramref name="level"/>)
    /// and adds nothing else; otherwise the reason the edit is refused.
    /// </summary>
    public static string? Check(JsonObject? before, string after, string key, JsonObject level, bool append)
    {
        JsonObject result;
        try { result = Parse(after) ?? new JsonObject(); }
        catch (InvalidCastException) { return "the edit would leave the store unreadable"; }
        bool expectKey = append || (before?.ContainsKey(key) ?? false);
        if (before != null)
            foreach (var member in before)
            {
                if (member.Key == key && !append) continue;
                if (result[member.Key] is not { } kept || kept.ToCompactString() != member.Value.ToCompactString())
                    return member.Key == key ? member.Key + " is in the store already and would be lost" : "the edit would lose or change " + member.Key;
            }
        if (expectKey && result[key]?.ToCompactString() != level.ToCompactString()) return "the edit would not store " + key + " as built";
        foreach (var member in result)
            if (member.Key != key && !(before?.ContainsKey(member.Key) ?? false)) return "the edit would add " + member.Key;
        return null;
    }
}

using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Carrom.LevelServer;

/// <summary>
/// Checks that an uploaded body is a level document: a JSON object whose members "Level" + n are
/// levels, each level an object of entries, each entry an object with "Name" (a string), "pos" and
/// "scale" (3-vectors: an array of up to three numbers, or an object of "x", "y", "z") and "rot"
/// (a number). Numbers may be quoted, as the game's reader accepts them. The first problem found is
/// named in the answer.
/// </summary>
public static class LevelDocumentCheck
{
    public const int MaxBytes = 1024 * 1024;

    /// <returns>Null when the body is a level document, else the first problem.</returns>
    public static string? Problem(string body)
    {
        if (Encoding.UTF8.GetByteCount(body) > MaxBytes) return "The body is larger than 1 MiB";
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            return "The body is not JSON (" + FirstSentence(e.Message) + ")";
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "The body is not a JSON object";
            foreach (var level in root.EnumerateObject())
            {
                if (!IsNumbered(level.Name, "Level")) return "The member " + Quote(level.Name) + " is not named Level and a number";
                if (level.Value.ValueKind != JsonValueKind.Object) return level.Name + " is not an object";
                foreach (var entry in level.Value.EnumerateObject())
                {
                    string at = level.Name + "." + Quote(entry.Name);
                    if (entry.Value.ValueKind != JsonValueKind.Object) return at + " is not an object";
                    if (EntryProblem(entry.Value) is { } problem) return at + " " + problem;
                }
            }
        }
        return null;
    }

    static string? EntryProblem(JsonElement entry)
    {
        if (!entry.TryGetProperty("Name", out var name)) return "has no \"Name\"";
        if (name.ValueKind != JsonValueKind.String) return "has a \"Name\" that is not a string";
        foreach (var member in new[] { "pos", "scale" })
        {
            if (!entry.TryGetProperty(member, out var v)) return "has no \"" + member + "\"";
            if (!IsVector(v)) return "has a \"" + member + "\" that is not a 3-vector";
        }
        if (!entry.TryGetProperty("rot", out var rot)) return "has no \"rot\"";
        if (!IsNumber(rot)) return "has a \"rot\" that is not a number";
        return null;
    }

    static bool IsVector(JsonElement v)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.Array:
                if (v.GetArrayLength() > 3) return false;
                foreach (var c in v.EnumerateArray()) if (!IsNumber(c)) return false;
                return true;
            case JsonValueKind.Object:
                foreach (var c in v.EnumerateObject())
                    if (c.Name is "x" or "y" or "z" && !IsNumber(c.Value)) return false;
                return true;
            default:
                return false;
        }
    }

    static bool IsNumber(JsonElement v) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d)
        || v.ValueKind == JsonValueKind.String
           && double.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && double.IsFinite(s);

    static bool IsNumbered(string name, string prefix)
    {
        if (name.Length <= prefix.Length || name.Length > prefix.Length + 9 || !name.StartsWith(prefix, StringComparison.Ordinal)) return false;
        for (int i = prefix.Length; i < name.Length; i++) if (name[i] is < '0' or > '9') return false;
        return true;
    }

    /// <summary>A member name as written in a message: quoted, shortened, control characters escaped.</summary>
    static string Quote(string name)
    {
        var sb = new StringBuilder("\"");
        foreach (char c in name.Length > 40 ? name[..40] + "…" : name)
            sb.Append(char.IsControl(c) ? "\\u" + ((int)c).ToString("X4", CultureInfo.InvariantCulture) : c.ToString());
        return sb.Append('"').ToString();
    }

    static string FirstSentence(string message)
    {
        int dot = message.IndexOf(". ", StringComparison.Ordinal);
        return dot > 0 ? message[..dot] : message.TrimEnd('.');
    }
}

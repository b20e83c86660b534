using System.Globalization;
using System.Numerics;
using Carrom.Engine;
using Carrom.Engine.Json;

namespace Carrom.Game;

/// <summary>One level's known three-star shot: the drag in world units, and the share of nearby shots that also win.</summary>
public readonly record struct KnownShot(Vector2 Shot, float Tolerance);

/// <summary>
/// The solver's known shots, {"LevelN":{"shot":[dx,dy],"tolerance":T}}, shipped as the text
/// resource <see cref="Resource"/>. Entries that cannot be read are skipped with a log line.
/// </summary>
public static class KnownShots
{
    public const string Resource = "JSONText/known_shots";

    public static Dictionary<string, KnownShot> Parse(string text, DebugLog? log = null)
    {
        var shots = new Dictionary<string, KnownShot>(StringComparer.Ordinal);
        JsonObject doc;
        try { doc = JsonParser.Parse(text).AsObject(); }
        catch (Exception e) when (e is JsonParseException or InvalidCastException)
        {
            log?.Error("The known shots could not be read: " + e.Message);
            return shots;
        }
        foreach (var member in doc)
        {
            try
            {
                var entry = member.Value.AsObject();
                var shot = (entry["shot"] ?? throw new InvalidCastException("no shot")).AsArray();
                if (shot.Count != 2) throw new InvalidCastException("a shot has two numbers");
                float tolerance = entry["tolerance"] is { } t ? (float)t.AsDouble() : 0f;
                shots[member.Key] = new KnownShot(new Vector2((float)shot[0].AsDouble(), (float)shot[1].AsDouble()), tolerance);
            }
            catch (InvalidCastException)
            {
                log?.Error("Known shot " + member.Key + " is not {\"shot\":[dx,dy],...}; skipped.");
            }
        }
        return shots;
    }

    /// <summary>The known shot of level <paramref name="level"/>, or null when there is none.</summary>
    public static KnownShot? For(Runtime runtime, int level)
    {
        var text = runtime.Resources.LoadText(Resource)?.Text;
        if (text == null) return null;
        return Parse(text, runtime.Log).TryGetValue("Level" + level.ToString(CultureInfo.InvariantCulture), out var shot) ? shot : null;
    }
}

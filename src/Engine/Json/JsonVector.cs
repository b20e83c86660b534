using System.Numerics;

namespace Carrom.Engine.Json;

/// <summary>3-vectors in level documents: written as [x,y,z]; read from an array or an {"x","y","z"} object.</summary>
public static class JsonVector
{
    /// <summary>
    /// An array gives its first three values, an object its "x", "y", "z" members; a missing or
    /// non-numeric component reads 0, and anything else (a number, a string, null) reads (0,0,0).
    /// </summary>
    public static Vector3 Read(JsonNode? node) => node switch
    {
        JsonArray a => new Vector3(Component(a, 0), Component(a, 1), Component(a, 2)),
        JsonObject o => new Vector3(Component(o["x"]), Component(o["y"]), Component(o["z"])),
        _ => Vector3.Zero,
    };

    /// <summary>The single-precision components widened to double, e.g. 0.1f is written 0.100000001490116.</summary>
    public static JsonArray Write(Vector3 v) => new(new JsonNumber(v.X), new JsonNumber(v.Y), new JsonNumber(v.Z));

    static float Component(JsonArray a, int i) => i < a.Count ? Component(a[i]) : 0f;

    static float Component(JsonNode? n) => n switch
    {
        JsonNumber number => (float)number.Value,
        JsonString s when JsonNumberText.TryParse(s.Value.AsSpan().Trim(), out double v) => (float)v,
        _ => 0f,
    };
}

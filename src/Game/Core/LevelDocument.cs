using System.Globalization;
using System.Numerics;
using Carrom.Engine;
using Carrom.Engine.Json;

namespace Carrom.Game.Core;

/// <summary>One object entry of a level: the template name, world position, local scale and z rotation in degrees.</summary>
public readonly record struct LevelEntry(string Name, Vector3 Pos, Vector3 Scale, float Rot);

/// <summary>
/// The level document: {"Level1":{"Object0":{"Name":…,"pos":[x,y,z],"scale":[x,y,z],"rot":r},…},…}.
/// Numbers are single-precision values widened for writing; "rot" is written as 0 ≤ r &lt; 360.
/// </summary>
public static class LevelDocument
{
    public static string LevelKey(int n) => "Level" + n.ToString(CultureInfo.InvariantCulture);
    public static string ObjectKey(int i) => "Object" + i.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads an entry; missing "pos" or "scale" read (0, 0, 0), a missing "rot" reads 0, and so does
    /// a "rot" that is not a number (told to <paramref name="problem"/>). Throws an invalid-cast
    /// error only when the entry is not an object.
    /// </summary>
    public static LevelEntry ReadEntry(JsonNode node, Action<string>? problem = null)
    {
        var o = node.AsObject();
        string name = o["Name"] is JsonString or JsonNumber or JsonBool ? o["Name"]!.AsString() : "";
        var pos = o["pos"] is { } p ? JsonVector.Read(p) : Vector3.Zero;
        var scale = o["scale"] is { } s ? JsonVector.Read(s) : Vector3.Zero;
        float rot = 0f;
        if (o["rot"] is { } r)
        {
            try { rot = r.AsFloat(); }
            catch (InvalidCastException) { problem?.Invoke("\"rot\" is " + r.KindName + ", not a number; it reads 0"); }
            if (!float.IsFinite(rot))
            {
                problem?.Invoke("\"rot\" is not a finite number; it reads 0");
                rot = 0f;
            }
        }
        return new LevelEntry(name, pos, scale, rot);
    }

    public static JsonObject WriteEntry(LevelEntry e) => new()
    {
        ["Name"] = e.Name,
        ["pos"] = JsonVector.Write(e.Pos),
        ["scale"] = JsonVector.Write(e.Scale),
        ["rot"] = (double)MathUtil.WrapDegrees(e.Rot),
    };

    /// <summary>The entry that describes a scene object as it stands now.</summary>
    public static LevelEntry EntryOf(GameObject obj) =>
        new(obj.Name, obj.Transform.Position, obj.Transform.LocalScale, obj.Transform.EulerZ);

    /// <summary>The entries of a level in document order (the members' own names are not used); members that are not objects are left out.</summary>
    public static List<LevelEntry> ReadLevel(JsonObject level)
    {
        var list = new List<LevelEntry>();
        foreach (var member in level)
            if (member.Value is JsonObject) list.Add(ReadEntry(member.Value));
        return list;
    }

    public static JsonObject WriteLevel(IEnumerable<LevelEntry> entries)
    {
        var level = new JsonObject();
        int i = 0;
        foreach (var e in entries) level[ObjectKey(i++)] = WriteEntry(e);
        return level;
    }

    /// <summary>
    /// Where the text of level n ends in a compact document: just after the first "}}" that follows
    /// its member name (the closing braces of its last entry and of the level). -1 when the level
    /// is missing or holds no entry.
    /// </summary>
    public static int LevelTextEnd(string compactDocument, int n)
    {
        string head = "\"" + LevelKey(n) + "\":";
        int start = compactDocument.IndexOf(head, StringComparison.Ordinal);
        if (start < 0) return -1;
        int end = compactDocument.IndexOf("}}", start + head.Length, StringComparison.Ordinal);
        return end < 0 ? -1 : end + 2;
    }

    /// <summary>Joins two compact documents into one with the members of both, in order (the first must have a member).</summary>
    public static string Join(string first, string second)
    {
        if (first.Length < 2 || first[^1] != '}' || second.Length < 2 || second[0] != '{')
            throw new ArgumentException("Both texts must be JSON objects.");
        return first[..^1] + "," + second[1..];
    }
}

using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Carrom.Engine.Json;

/// <summary>
/// Members by name, kept in the order they were first added. Setting a member that exists
/// replaces its value where it stands, so a document read and written again keeps its order.
/// </summary>
public sealed class JsonObject : JsonNode, IEnumerable<KeyValuePair<string, JsonNode>>
{
    readonly OrderedDictionary<string, JsonNode> members = new(StringComparer.Ordinal);

    public override string KindName => "an object";

    public int Count => members.Count;

    /// <summary>Get gives null for a missing member. Set adds at the end or replaces in place; null stores JSON null.</summary>
    public JsonNode? this[string name]
    {
        get => members.TryGetValue(name, out var value) ? value : null;
        set => members[name] = value ?? JsonNull.Instance;
    }

    /// <summary>Same as setting through the indexer; lets collection initialisers build objects.</summary>
    public void Add(string name, JsonNode? value) => this[name] = value;

    public bool ContainsKey(string name) => members.ContainsKey(name);

    public bool TryGetValue(string name, [NotNullWhen(true)] out JsonNode? value) => members.TryGetValue(name, out value);

    /// <summary>Removes a member; the members after it move up one place.</summary>
    public bool Remove(string name) => members.Remove(name);

    public void Clear() => members.Clear();

    /// <summary>The member at a position in document order.</summary>
    public KeyValuePair<string, JsonNode> GetAt(int index) => members.GetAt(index);

    public IReadOnlyList<string> Keys => members.Keys;

    public IReadOnlyList<JsonNode> Values => members.Values;

    public IEnumerator<KeyValuePair<string, JsonNode>> GetEnumerator() => members.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

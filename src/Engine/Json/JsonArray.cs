/*
 * Holds the elements of a JSON array in a list that never contains a C# null: the constructors,
 * indexer, Add and Insert each swap null for JsonNull.Instance, so readers need no null checks.
 */
using System.Collections;

namespace Carrom.Engine.Json;

/// <summary>An ordered list of values; a null put in stores JSON null.</summary>
public sealed class JsonArray : JsonNode, IList<JsonNode>
{
    readonly List<JsonNode> items;

    public JsonArray() => items = new List<JsonNode>();

    /// <summary>
    /// The cast selects the IEnumerable overload; without it the constructor would call itself.
    /// </summary>
    public JsonArray(params JsonNode?[] values) : this((IEnumerable<JsonNode?>)values) { }

    public JsonArray(IEnumerable<JsonNode?> values)
    {
        items = new List<JsonNode>();
        foreach (var v in values) items.Add(v ?? JsonNull.Instance);
    }

    public override string KindName => "an array";

    public int Count => items.Count;

    bool ICollection<JsonNode>.IsReadOnly => false;

    public JsonNode this[int index]
    {
        get => items[index];
        set => items[index] = value ?? JsonNull.Instance;
    }

    public void Add(JsonNode? value) => items.Add(value ?? JsonNull.Instance);

    public void Insert(int index, JsonNode? value) => items.Insert(index, value ?? JsonNull.Instance);

    public void RemoveAt(int index) => items.RemoveAt(index);

    /// <summary>
    /// Matches by default equality, as IndexOf and Contains do: a new JsonNumber(1) does not match
    /// a stored one, while JsonBool and JsonNull match through their shared instances.
    /// </summary>
    public bool Remove(JsonNode item) => items.Remove(item);

    public int IndexOf(JsonNode item) => items.IndexOf(item);

    public bool Contains(JsonNode item) => items.Contains(item);

    public void Clear() => items.Clear();

    public void CopyTo(JsonNode[] array, int arrayIndex) => items.CopyTo(array, arrayIndex);

    /// <summary>
    /// Returns the list's struct enumerator, so foreach over a JsonArray allocates nothing; the
    /// interface versions box it.
    /// </summary>
    public List<JsonNode>.Enumerator GetEnumerator() => items.GetEnumerator();

    IEnumerator<JsonNode> IEnumerable<JsonNode>.GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();
}

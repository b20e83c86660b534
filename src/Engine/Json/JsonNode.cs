namespace Carrom.Engine.Json;

/// <summary>
/// One value of a JSON tree. The accessors read the value as the asked kind and throw
/// <see cref="JsonCastException"/> when it is not of that kind; numbers written as quoted
/// strings still read as numbers, because hand-edited level files often quote them.
/// </summary>
public abstract class JsonNode
{
    private protected JsonNode() { }

    /// <summary>The value as an int: a number (or numeric string) truncated toward zero, saturating at the int range.</summary>
    public virtual int AsInt() => (int)AsDouble();

    /// <summary>The value as a single-precision float (nearest to the stored double).</summary>
    public virtual float AsFloat() => (float)AsDouble();

    public virtual double AsDouble() => throw Mismatch("a number");

    /// <summary>A string's value; numbers and booleans give their compact text.</summary>
    public virtual string AsString() => throw Mismatch("a string");

    public virtual bool AsBool() => throw Mismatch("a boolean");

    public JsonObject AsObject() => this as JsonObject ?? throw Mismatch("an object");

    public JsonArray AsArray() => this as JsonArray ?? throw Mismatch("an array");

    /// <summary>The text of this node in the compact form: no white space, members in order.</summary>
    public string ToCompactString() => JsonWriter.ToCompactString(this);

    public override string ToString() => ToCompactString();

    /// <summary>Reads like "an object", for error messages.</summary>
    public abstract string KindName { get; }

    private protected JsonCastException Mismatch(string wanted) =>
        new($"expected {wanted}, found {KindName}");

    public static implicit operator JsonNode(int value) => new JsonNumber(value);
    public static implicit operator JsonNode(long value) => new JsonNumber(value);
    public static implicit operator JsonNode(double value) => new JsonNumber(value);
    public static implicit operator JsonNode(bool value) => JsonBool.Of(value);
    public static implicit operator JsonNode(string? value) => value is null ? JsonNull.Instance : new JsonString(value);
}

namespace Carrom.Engine.Json;

/// <summary>A quoted value. It reads as a number where one is asked when its text is a number.</summary>
public sealed class JsonString : JsonNode
{
    public JsonString(string value) => Value = value ?? throw new ArgumentNullException(nameof(value));

    public string Value { get; }

    public override string KindName => "a string";

    public override string AsString() => Value;

    public override double AsDouble() =>
        JsonNumberText.TryParse(Value.AsSpan().Trim(), out double v)
            ? v
            : throw new JsonCastException($"expected a number, found the string \"{Shorten(Value)}\"");

    /// <summary>"true" or "false" in any letter case read as booleans.</summary>
    public override bool AsBool() =>
        Value.Equals("true", StringComparison.OrdinalIgnoreCase) ? true
        : Value.Equals("false", StringComparison.OrdinalIgnoreCase) ? false
        : throw new JsonCastException($"expected a boolean, found the string \"{Shorten(Value)}\"");

    static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";
}

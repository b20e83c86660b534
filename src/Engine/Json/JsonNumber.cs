namespace Carrom.Engine.Json;

/// <summary>A number, held as a double. Engine floats are widened on the way in.</summary>
public sealed class JsonNumber : JsonNode
{
    public JsonNumber(double value) => Value = value;

    public double Value { get; }

    public override string KindName => "a number";

    public override double AsDouble() => Value;

    /// <summary>The number in the compact text form, e.g. "-3.20000004768372".</summary>
    public override string AsString() => JsonNumberText.Format(Value);
}

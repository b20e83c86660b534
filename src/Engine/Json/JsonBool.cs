/*
 * Represents JSON true and false by two shared instances; the private constructor prevents others,
 * so comparing references is the same as comparing values.
 */
namespace Carrom.Engine.Json;

public sealed class JsonBool : JsonNode
{
    public static readonly JsonBool True = new(true);
    public static readonly JsonBool False = new(false);

    JsonBool(bool value) => Value = value;

    public static JsonBool Of(bool value) => value ? True : False;

    public bool Value { get; }

    public override string KindName => "a boolean";

    public override bool AsBool() => Value;

    public override string AsString() => Value ? "true" : "false";
}

namespace Carrom.Engine.Json;

/// <summary>The JSON null. There is one instance; a null set into an object or array becomes it.</summary>
public sealed class JsonNull : JsonNode
{
    public static readonly JsonNull Instance = new();

    JsonNull() { }

    public override string KindName => "null";
}

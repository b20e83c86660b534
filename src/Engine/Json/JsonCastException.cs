namespace Carrom.Engine.Json;

/// <summary>A JSON node was read as a kind it is not (an array read as an object, a word read as a number).</summary>
public sealed class JsonCastException : InvalidCastException
{
    public JsonCastException(string message) : base(message) { }
}

namespace Carrom.Engine.Json;

/// <summary>Text that is not JSON. Position is the 0-based character index of the fault.</summary>
public sealed class JsonParseException : FormatException
{
    public JsonParseException(string reason, int position, int line, int column)
        : base($"{reason} at line {line}, column {column} (character {position})")
    {
        Reason = reason;
        Position = position;
        Line = line;
        Column = column;
    }

    public string Reason { get; }
    public int Position { get; }

    /// <summary>1-based line of the fault.</summary>
    public int Line { get; }

    /// <summary>1-based column of the fault.</summary>
    public int Column { get; }
}

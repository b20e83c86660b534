namespace Carrom.Engine;

/// <summary>One keyboard event of a frame, in the order typed: a key (<see cref="Key"/> set) or a typed character.</summary>
public readonly record struct TypedInput(Key Key, char Char)
{
    public bool IsKey => Key != Key.None;
}

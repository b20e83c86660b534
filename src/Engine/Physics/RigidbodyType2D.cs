namespace Carrom.Engine;

/// <summary>How a <see cref="Rigidbody2D"/> moves.</summary>
public enum RigidbodyType2D
{
    /// <summary>Moved by forces and collisions.</summary>
    Dynamic,

    /// <summary>Moved only by its velocity or by code; pushes dynamic bodies, never pushed.</summary>
    Kinematic,

    /// <summary>Never moves by itself; code may still place it.</summary>
    Static,
}

using System.Numerics;

namespace Carrom.Engine;

/// <summary>
/// What a collision-enter event tells the object that receives it. <see cref="Collider"/> is the
/// collider that was hit (the other object's); <see cref="OtherCollider"/> is the receiving object's own.
/// A value, so an event costs no allocation and a handler may keep what it was given.
/// </summary>
public readonly struct Collision2D
{
    public Collision2D(Collider2D collider, Collider2D otherCollider)
    {
        Collider = collider;
        OtherCollider = otherCollider;
    }

    internal Collision2D(Collider2D collider, Collider2D otherCollider, Vector2 relativeVelocity, Vector2 point, Vector2 normal)
        : this(collider, otherCollider)
    {
        RelativeVelocity = relativeVelocity;
        Point = point;
        Normal = normal;
    }

    /// <summary>The other object's collider.</summary>
    public Collider2D Collider { get; }

    /// <summary>The receiving object's own collider.</summary>
    public Collider2D OtherCollider { get; }

    /// <summary>The other object.</summary>
    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other object's body, or null when it hit a static collider.</summary>
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The receiving object's body, or null for a static collider.</summary>
    public Rigidbody2D? OtherRigidbody => OtherCollider.AttachedRigidbody;

    /// <summary>The other body's velocity minus the receiver's, at first touch, in units per second.</summary>
    public Vector2 RelativeVelocity { get; }

    /// <summary>A world point where the two touched.</summary>
    public Vector2 Point { get; }

    /// <summary>Unit normal at the touch, pointing from the receiving object toward the other one.</summary>
    public Vector2 Normal { get; }
}

/*
 * Keeps 2D body settings and collider shapes as plain component properties; the circle computes
 * its point test afresh from the current transform on each call, so nothing cached needs
 * refreshing after a move.
 */
using System.Numerics;

namespace Carrom.Engine;

public enum ForceMode2D { Force, Impulse }
public enum RigidbodyType2D { Dynamic, Kinematic, Static }

public sealed class Rigidbody2D : Component
{
    public RigidbodyType2D BodyType { get; set; }
    public float Mass { get; set; } = 1;
    public float LinearDrag { get; set; }
    public float AngularDrag { get; set; }
    public Vector2 Velocity { get; set; }
    public float AngularVelocity { get; set; }
    public bool FreezeRotation { get; set; }
    /// <summary>
    /// Avoids a square root, so compare it with a squared limit: a speed of 3 reads as 9.
    /// </summary>
    public float SquaredSpeed => Velocity.LengthSquared();
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force) { }
    public void AddRelativeForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force) { }
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;
    public Vector2 Offset { get; set; }
    public float Bounciness { get; set; }
    public float Friction { get; set; }
    public override bool OverlapPoint(Vector2 p)
    {
        if (!IsActiveAndEnabled) return false;
        var c = Transform.Position.XY() + Offset;
        // The larger absolute axis keeps the shape round and the radius positive when mirrored:
        // radius 0.5 at scale (-2, 1) gives 1.
        float r = Radius * MathF.Max(MathF.Abs(Transform.LossyScale.X), MathF.Abs(Transform.LossyScale.Y));
        // Squared on both sides to skip the root; a point exactly on the rim counts as inside.
        return Vector2.DistanceSquared(p, c) <= r * r;
    }
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }
    public float Bounciness { get; set; }
    public float Friction { get; set; }
    public override bool OverlapPoint(Vector2 p) => false;
}

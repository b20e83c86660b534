using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Carrom.Engine;

/// <summary>
/// Maps points of a collider's own space into the frame of the body that carries it (the body's
/// origin and rotation, unscaled), taking in the collider object's world scale.
/// </summary>
/// <remarks>
/// A collider below its body's object is mapped through the local transforms between the two,
/// never through world places: the body's own pose (which the solver writes back every step, as
/// degrees) would otherwise leak rounding into the shape, so that a turning body's shape would
/// seem to change and be rebuilt, and would no longer be the shape a bare solver body of the same
/// design carries.
/// </remarks>
readonly struct ShapeFrame
{
    readonly Transform collider, body;
    readonly bool onBodyObject;
    readonly Vector2 bodyScale;

    public ShapeFrame(Transform collider, Transform bodyTransform)
    {
        this.collider = collider;
        body = bodyTransform;
        onBodyObject = collider == bodyTransform;
        var s = collider.LossyScale;
        Scale = new Vector2(s.X, s.Y);
        if (onBodyObject) bodyScale = Scale;
        else
        {
            var b = bodyTransform.LossyScale;
            bodyScale = new Vector2(b.X, b.Y);
        }
    }

    /// <summary>The collider object's world scale (x, y).</summary>
    public Vector2 Scale { get; }

    /// <summary>True when the scale flips the shape over (one negative axis), which reverses a polygon's winding.</summary>
    public bool Mirrored => (Scale.X < 0) ^ (Scale.Y < 0);

    /// <summary>The larger absolute axis of the scale: circles grow with it.</summary>
    public float MaxScale => MathF.Max(MathF.Abs(Scale.X), MathF.Abs(Scale.Y));

    public AVector2 Map(Vector2 local)
    {
        if (onBodyObject) return new AVector2(local.X * Scale.X, local.Y * Scale.Y);
        var p = new Vector3(local, 0f);
        for (var t = collider; t != null && t != body; t = t.Parent) p = t.ToParent(p);
        return new AVector2(p.X * bodyScale.X, p.Y * bodyScale.Y);
    }
}

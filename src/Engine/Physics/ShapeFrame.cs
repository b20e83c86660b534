using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Carrom.Engine;

/// <summary>
/// Maps points of a collider's own space into the frame of the body that carries it (the body's
/// origin and rotation, unscaled), taking in the collider object's world scale.
/// </summary>
readonly struct ShapeFrame
{
    readonly Transform collider;
    readonly bool onBodyObject;
    readonly Vector2 bodyPosition;
    readonly float cos, sin;

    public ShapeFrame(Transform collider, Transform bodyTransform)
    {
        this.collider = collider;
        onBodyObject = collider == bodyTransform;
        var s = collider.LossyScale;
        Scale = new Vector2(s.X, s.Y);
        bodyPosition = bodyTransform.Position.XY();
        float a = -bodyTransform.Rotation * MathUtil.Deg2Rad;
        cos = MathF.Cos(a);
        sin = MathF.Sin(a);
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
        var w = collider.TransformPoint(new Vector3(local, 0f));
        float dx = w.X - bodyPosition.X, dy = w.Y - bodyPosition.Y;
        return new AVector2(dx * cos - dy * sin, dx * sin + dy * cos);
    }
}

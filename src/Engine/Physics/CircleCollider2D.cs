using nkast.Aether.Physics2D.Collision.Shapes;

namespace Carrom.Engine;

/// <summary>A circle around <see cref="Collider2D.Offset"/>; its radius grows with the larger axis of the object's scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    float radius = 0.5f;

    /// <summary>Radius in the object's own units, before scaling.</summary>
    public float Radius
    {
        get => radius;
        set { radius = MathF.Max(0f, value); ShapeChanged(); }
    }

    internal override void BuildShapes(in ShapeFrame frame, List<Shape> into)
    {
        float r = radius * frame.MaxScale;
        if (!(r > 1e-6f) || !float.IsFinite(r)) return;
        into.Add(new CircleShape(r, 1f) { Position = frame.Map(Offset) });
    }
}

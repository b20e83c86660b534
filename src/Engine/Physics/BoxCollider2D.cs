using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Carrom.Engine;

/// <summary>A rectangle centred on <see cref="Collider2D.Offset"/>, turning and scaling with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    Vector2 size = Vector2.One;

    /// <summary>Width and height in the object's own units, before scaling.</summary>
    public Vector2 Size
    {
        get => size;
        set { size = Vector2.Max(Vector2.Zero, value); ShapeChanged(); }
    }

    internal override void BuildShapes(in ShapeFrame frame, List<Shape> into)
    {
        var h = size / 2f;
        var o = Offset;
        var outline = new Vertices(4)
        {
            frame.Map(new Vector2(o.X - h.X, o.Y - h.Y)),
            frame.Map(new Vector2(o.X + h.X, o.Y - h.Y)),
            frame.Map(new Vector2(o.X + h.X, o.Y + h.Y)),
            frame.Map(new Vector2(o.X - h.X, o.Y + h.Y)),
        };
        PolygonBuilder.Add(outline, into);
    }
}

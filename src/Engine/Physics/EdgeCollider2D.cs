using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Carrom.Engine;

/// <summary>An open chain of line segments through <see cref="Points"/>; it has no inside, so point tests never hit it.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    Vector2[] points = { new(-0.5f, 0f), new(0.5f, 0f) };

    /// <summary>The chain's points in the object's own units. Reads and writes copy.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])points.Clone();
        set { points = value == null ? Array.Empty<Vector2>() : (Vector2[])value.Clone(); ShapeChanged(); }
    }

    internal override void BuildShapes(in ShapeFrame frame, List<Shape> into)
    {
        if (points.Length < 2) return;
        var chain = new Vertices(points.Length);
        foreach (var p in points) chain.Add(frame.Map(p + Offset));
        PolygonBuilder.RemoveNearDuplicates(chain, closed: false);
        if (chain.Count < 2) return;
        into.Add(new ChainShape(chain, false));
    }
}

using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;

namespace Carrom.Engine;

/// <summary>Turns an outline in a body's frame into convex polygon shapes the solver accepts.</summary>
static class PolygonBuilder
{
    /// <summary>Outlines with less area than this have no shape (a squashed or zero-sized collider).</summary>
    const float MinArea = 1e-6f;

    /// <summary>Adds the outline as one convex shape, or as several when it is concave or has many corners.</summary>
    /// <remarks>The outline may wind either way (a mirrored object reverses it); it is turned counter-clockwise here.</remarks>
    public static void Add(Vertices outline, List<Shape> into)
    {
        RemoveNearDuplicates(outline);
        if (outline.Count < 3) return;
        float area = outline.GetSignedArea();
        if (MathF.Abs(area) < MinArea || !float.IsFinite(area)) return;
        if (area < 0) outline.Reverse();
        if (outline.Count <= Settings.MaxPolygonVertices && outline.IsConvex())
        {
            into.Add(new PolygonShape(outline, 1f));
            return;
        }
        foreach (var part in Triangulate.ConvexPartition(outline, TriangulationAlgorithm.Bayazit, true, 0.001f, false))
        {
            if (part.Count < 3 || MathF.Abs(part.GetSignedArea()) < MinArea) continue;
            if (!part.IsCounterClockWise()) part.Reverse();
            into.Add(new PolygonShape(part, 1f));
        }
    }

    /// <summary>Drops points that sit on their neighbour; the solver rejects such edges.</summary>
    public static void RemoveNearDuplicates(Vertices points, bool closed = true)
    {
        const float minGapSquared = Settings.LinearSlop * Settings.LinearSlop;
        for (int i = points.Count - 1; i > 0; i--)
            if (GapSquared(points[i], points[i - 1]) < minGapSquared) points.RemoveAt(i);
        if (closed && points.Count > 1 && GapSquared(points[0], points[^1]) < minGapSquared) points.RemoveAt(points.Count - 1);
    }

    static float GapSquared(Vector2 a, Vector2 b) => (a - b).LengthSquared();
}

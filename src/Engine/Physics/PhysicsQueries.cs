using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Carrom.Engine;

/// <summary>
/// Point tests and ray casts of a physics world. They see triggers too, and only colliders that
/// are switched on; the world is brought up to date with the components first.
/// </summary>
internal sealed class PhysicsQueries
{
    readonly Runtime runtime;
    readonly World world;
    readonly Action sync;

    /// <summary>Rays without an end are cut at this length (far beyond any board).</summary>
    const float LongestRay = 100_000f;

    readonly List<Collider2D> hits = new();
    int[] hitOrder = new int[8];
    int[] hitIndex = new int[8];
    QueryReportFixtureDelegate pointCallback = null!;
    RayCastReportFixtureDelegate rayCallback = null!;
    AVector2 queryPoint;
    int queryMask;
    Collider2D? rayHit;
    float rayFraction;
    AVector2 rayPoint, rayNormal;

    public PhysicsQueries(Runtime runtime, World world, Action sync)
    {
        this.runtime = runtime;
        this.world = world;
        this.sync = sync;
        // Made once: a delegate per query would allocate on every pointer press.
        pointCallback = OnPointFixture;
        rayCallback = OnRayFixture;
    }

    /// <summary>The topmost collider that contains a world point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = Layers.AllLayers)
    {
        CollectAt(point, layerMask);
        return hits.Count > 0 ? hits[0] : null;
    }

    /// <summary>
    /// Every collider that contains a world point, topmost first: a higher sorting order of the
    /// sprite on the object (or on the nearest object above it that has one; none counts as 0)
    /// comes first, and between equal orders the object made later comes first.
    /// </summary>
    public List<Collider2D> OverlapPointAll(Vector2 point, int layerMask = Layers.AllLayers)
    {
        var list = new List<Collider2D>();
        OverlapPointAll(point, list, layerMask);
        return list;
    }

    /// <summary>Like <see cref="OverlapPointAll(Vector2, int)"/>, into a list the caller keeps (cleared first).</summary>
    /// <returns>How many colliders were found.</returns>
    public int OverlapPointAll(Vector2 point, List<Collider2D> results, int layerMask = Layers.AllLayers)
    {
        results.Clear();
        CollectAt(point, layerMask);
        results.AddRange(hits);
        return results.Count;
    }

    /// <summary>
    /// The first collider along a ray on the given layers. A ray that starts inside a collider hits it
    /// at distance 0, and so does a zero direction: then the topmost collider containing the origin is reported.
    /// </summary>
    /// <param name="distance">How far to look, in world units; infinity looks as far as the board goes.</param>
    public RaycastHit2D? Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers)
    {
        var inside = OverlapPoint(origin, layerMask);
        if (inside != null) return new RaycastHit2D(inside, origin, Vector2.Zero, 0f);
        float length = direction.Length();
        if (!(length > 1e-12f) || !(distance > 0f) || !float.IsFinite(length)) return null;
        if (distance > LongestRay) distance = LongestRay;
        var end = origin + direction / length * distance;
        rayHit = null;
        rayFraction = 1f;
        queryMask = layerMask;
        world.RayCast(rayCallback, origin.ToAether(), end.ToAether());
        var hit = rayHit;
        rayHit = null;
        if (hit == null) return null;
        return new RaycastHit2D(hit, rayPoint.ToNumerics(), rayNormal.ToNumerics(), rayFraction * distance);
    }

    static bool Selected(Collider2D c, int layerMask) => c.IsSimulated && (layerMask & (1 << PhysicsWorld.LayerOf(c.GameObject))) != 0;

    void CollectAt(Vector2 point, int layerMask)
    {
        sync();
        hits.Clear();
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y)) return;
        queryPoint = point.ToAether();
        queryMask = layerMask;
        var box = new AABB(queryPoint, queryPoint);
        world.QueryAABB(pointCallback, ref box);
        if (hits.Count > 1) SortTopmostFirst();
    }

    bool OnPointFixture(Fixture fixture)
    {
        if (fixture.Tag is Collider2D c && Selected(c, queryMask) && !hits.Contains(c) && fixture.TestPoint(ref queryPoint))
            hits.Add(c);
        return true;
    }

    float OnRayFixture(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (fixture.Tag is not Collider2D c || !Selected(c, queryMask)) return -1f;
        if (rayHit == null || fraction < rayFraction)
        {
            rayHit = c;
            rayFraction = fraction;
            rayPoint = point;
            rayNormal = normal;
        }
        return fraction;
    }

    void SortTopmostFirst()
    {
        int n = hits.Count;
        if (hitOrder.Length < n)
        {
            hitOrder = new int[n * 2];
            hitIndex = new int[n * 2];
        }
        var all = runtime.AllComponents;
        for (int i = 0; i < n; i++)
        {
            hitOrder[i] = SortingOrderOf(hits[i].Transform);
            hitIndex[i] = IndexOf(all, hits[i]);
        }
        // Insertion sort: a press rarely lands on more than a few colliders.
        for (int i = 1; i < n; i++)
        {
            var c = hits[i];
            int order = hitOrder[i], index = hitIndex[i], j = i - 1;
            while (j >= 0 && (hitOrder[j] < order || (hitOrder[j] == order && hitIndex[j] < index)))
            {
                hits[j + 1] = hits[j];
                hitOrder[j + 1] = hitOrder[j];
                hitIndex[j + 1] = hitIndex[j];
                j--;
            }
            hits[j + 1] = c;
            hitOrder[j + 1] = order;
            hitIndex[j + 1] = index;
        }
    }

    static int IndexOf(IReadOnlyList<Component> all, Component c)
    {
        for (int i = all.Count - 1; i >= 0; i--)
            if (ReferenceEquals(all[i], c)) return i;
        return -1;
    }

    static int SortingOrderOf(Transform start)
    {
        for (var t = start; t != null; t = t.Parent)
        {
            var list = t.GameObject.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is SpriteRenderer sr && !sr.IsDestroyed) return sr.SortingOrder;
        }
        return 0;
    }
}

using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Carrom.Engine;

/// <summary>
/// Collects touch beginnings while the solver runs and hands them to components afterwards, when
/// the world may be changed again. Two colliders count as touching while any of their shape pairs
/// touch (a chain or a split polygon has several), so an enter event comes once per touch, not
/// once per shape pair or per frame.
/// </summary>
sealed class ContactEvents
{
    struct Began
    {
        public Collider2D A, B;
        public bool Trigger;
        public Vector2 VelocityA, VelocityB, Point, Normal;
    }

    readonly Runtime runtime;
    readonly Dictionary<long, int> touchingPairs = new();
    List<Began> pending = new();
    List<Began> delivering = new();

    public ContactEvents(Runtime runtime) => this.runtime = runtime;

    /// <summary>Colliders that touch now, counted once per pair.</summary>
    public int TouchingPairCount => touchingPairs.Count;

    /// <summary>Called by the solver when two shapes start touching; only records.</summary>
    public bool OnBeginContact(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b) return true;
        ref int count = ref CollectionsMarshal.GetValueRefOrAddDefault(touchingPairs, PairKey(a, b), out _);
        if (++count != 1) return true;

        var e = new Began
        {
            A = a,
            B = b,
            Trigger = fa.IsSensor || fb.IsSensor,
            VelocityA = fa.Body.LinearVelocity.ToNumerics(),
            VelocityB = fb.Body.LinearVelocity.ToNumerics(),
        };
        if (!e.Trigger && contact.Manifold.PointCount > 0)
        {
            contact.GetWorldManifold(out var normal, out var points);
            e.Normal = normal.ToNumerics();
            e.Point = contact.Manifold.PointCount > 1
                ? (points[0].ToNumerics() + points[1].ToNumerics()) * 0.5f
                : points[0].ToNumerics();
        }
        pending.Add(e);
        return true;
    }

    /// <summary>Called by the solver when two shapes stop touching or one of them goes away.</summary>
    public void OnEndContact(Contact contact)
    {
        if (contact.FixtureA?.Tag is not Collider2D a || contact.FixtureB?.Tag is not Collider2D b) return;
        long key = PairKey(a, b);
        ref int count = ref CollectionsMarshal.GetValueRefOrNullRef(touchingPairs, key);
        if (Unsafe.IsNullRef(ref count)) return;
        if (--count <= 0) touchingPairs.Remove(key);
    }

    /// <summary>Sends the recorded beginnings to both objects' components, in the order they happened.</summary>
    public void Deliver()
    {
        if (pending.Count == 0) return;
        (pending, delivering) = (delivering, pending);
        try
        {
            for (int i = 0; i < delivering.Count; i++)
            {
                var e = delivering[i];
                if (e.Trigger)
                {
                    SendTrigger(e.A, e.B);
                    SendTrigger(e.B, e.A);
                }
                else
                {
                    SendCollision(e.A, e.B, e.VelocityB - e.VelocityA, e.Point, e.Normal);
                    SendCollision(e.B, e.A, e.VelocityA - e.VelocityB, e.Point, -e.Normal);
                }
            }
        }
        finally { delivering.Clear(); }
    }

    /// <summary>Forgets recorded beginnings (both colliders of each are gone with a world reset).</summary>
    public void Clear()
    {
        pending.Clear();
        touchingPairs.Clear();
    }

    static long PairKey(Collider2D a, Collider2D b)
    {
        int lo = Math.Min(a.id, b.id), hi = Math.Max(a.id, b.id);
        return ((long)lo << 32) | (uint)hi;
    }

    // A removal asked for by an earlier handler takes effect at the end of the frame, so its object
    // still hears this frame's events; one already removed (a scene loaded at once) hears nothing.
    static bool Reports(Collider2D c) => !c.IsDestroyed && c.gameObject is { IsDestroyed: false } && c.IsSimulated;

    void SendTrigger(Collider2D receiver, Collider2D other)
    {
        if (!Reports(receiver) || !Reports(other)) return;
        var own = receiver.GameObject;
        SendTriggerTo(own, other);
        if (receiver.attached?.gameObject is { } bodyObject && bodyObject != own && Reports(other)) SendTriggerTo(bodyObject, other);
    }

    void SendCollision(Collider2D receiver, Collider2D other, Vector2 relativeVelocity, Vector2 point, Vector2 normal)
    {
        if (!Reports(receiver) || !Reports(other)) return;
        var collision = new Collision2D(other, receiver, relativeVelocity, point, normal);
        var own = receiver.GameObject;
        SendCollisionTo(own, collision);
        if (receiver.attached?.gameObject is { } bodyObject && bodyObject != own && Reports(other)) SendCollisionTo(bodyObject, collision);
    }

    void SendTriggerTo(GameObject target, Collider2D other) =>
        runtime.Calls.Send<Component, Collider2D>(target.components, other, static (c, o) => c.OnTriggerEnter(o));

    void SendCollisionTo(GameObject target, Collision2D collision) =>
        runtime.Calls.Send<Component, Collision2D>(target.components, collision, static (c, o) => c.OnCollisionEnter(o));
}

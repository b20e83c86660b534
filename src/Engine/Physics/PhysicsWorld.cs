using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Carrom.Engine;

/// <summary>
/// The 2D physics of the live objects: a board seen from above, so there is no gravity.
///
/// Once per frame, after the routines, <see cref="Step"/> brings the solver up to date with the
/// components (new, removed, switched on or off, moved, turned or rescaled by code), advances it by
/// the scaled frame time (nothing moves while the time scale is 0), writes the bodies' places back
/// to their transforms, and then delivers the collision-enter and trigger-enter events that the
/// step produced. Handlers may remove objects or load scenes: removals wait for the end of the
/// frame as always, and a collider already gone reports nothing.
/// </summary>
public sealed partial class PhysicsWorld
{
    readonly Runtime runtime;
    readonly World world;
    readonly ContactEvents events;
    readonly List<Rigidbody2D> bodies = new();
    readonly List<Collider2D> colliders = new();
    readonly PhysicsQueries queries;
    readonly List<Shape> shapeBuffer = new();
    readonly uint[] collisionMasks = new uint[Layers.Count];
    int lastColliderId;
    int lastBodyOrder;
    int attachEpoch;
    int filterEpoch;
    bool releasePending;
    bool syncing;
    float stepLength = GameTime.FixedStep;

    internal PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
        events = new ContactEvents(runtime);
        world = new World(AVector2.Zero);
        world.ContactManager.BeginContact = events.OnBeginContact;
        world.ContactManager.EndContact = events.OnEndContact;
        // One thread only: the solver's parallel paths would make results depend on timing.
        world.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        world.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        world.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        for (int i = 0; i < Layers.Count; i++)
            collisionMasks[i] = i == Layers.Touch ? 0u : ~(1u << Layers.Touch);
        queries = new PhysicsQueries(runtime, world, Sync);
    }

    /// <summary>This world's layer names: the fixed ones and those it defined.</summary>
    public LayerNames LayerNames { get; } = new();

    /// <summary>The solver's own world, for tests and benchmarks.</summary>
    internal World Solver => world;

    /// <summary>Bytes the solver itself allocated inside its steps on this world, so measurements can tell them from ours.</summary>
    public long SolverAllocatedBytes { get; private set; }

    /// <summary>Pairs of colliders touching right now.</summary>
    internal int TouchingPairCount => events.TouchingPairCount;

    // ---------------------------------------------------------------- layers

    /// <summary>Stops (or, with false, restarts) collisions between two layers, both ways.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        uint bitA = 1u << layerA, bitB = 1u << layerB;
        if (ignore)
        {
            collisionMasks[layerA] &= ~bitB;
            collisionMasks[layerB] &= ~bitA;
        }
        else
        {
            collisionMasks[layerA] |= bitB;
            collisionMasks[layerB] |= bitA;
        }
        filterEpoch++;
    }

    /// <summary>True when colliders on the two layers pass through each other.</summary>
    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (collisionMasks[layerA] & (1u << layerB)) == 0;
    }

    static void CheckLayer(int layer)
    {
        if ((uint)layer >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer index is 0 to 31.");
    }

    /// <summary>An object's layer; an index outside 0..31 counts as the default layer.</summary>
    internal static int LayerOf(GameObject go) => (uint)go.Layer < Layers.Count ? go.Layer : Layers.Default;

    // ---------------------------------------------------------------- queries (PhysicsQueries)

    /// <summary>The topmost collider that contains a world point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = Layers.AllLayers) => queries.OverlapPoint(point, layerMask);

    /// <summary>Every collider that contains a world point, topmost first (sorting order, then the object made later).</summary>
    public List<Collider2D> OverlapPointAll(Vector2 point, int layerMask = Layers.AllLayers) => queries.OverlapPointAll(point, layerMask);

    /// <summary>Like <see cref="OverlapPointAll(Vector2, int)"/>, into a list the caller keeps (cleared first); returns how many.</summary>
    public int OverlapPointAll(Vector2 point, List<Collider2D> results, int layerMask = Layers.AllLayers) => queries.OverlapPointAll(point, results, layerMask);

    /// <summary>The first collider along a ray on the given layers (distance 0 for a ray that starts inside one).</summary>
    public RaycastHit2D? Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers) =>
        queries.Raycast(origin, direction, distance, layerMask);

    // ---------------------------------------------------------------- registration

    internal void Register(Rigidbody2D rb)
    {
        if (rb.world != null) return;
        rb.world = this;
        rb.order = ++lastBodyOrder;
        bodies.Add(rb);
        attachEpoch++;
        (rb.Transform.physicsBodies ??= new()).Add(rb);
        rb.Transform.AddPhysicsBelow(1);
        NoteChange();
    }

    internal void Register(Collider2D c)
    {
        if (c.world != null) return;
        c.world = this;
        c.id = ++lastColliderId;
        colliders.Add(c);
        (c.Transform.physicsColliders ??= new()).Add(c);
        c.Transform.AddPhysicsBelow(1);
        NoteChange();
    }

    /// <summary>Takes a removed body out of the solver at once, with the shapes of its colliders.</summary>
    internal void Release(Rigidbody2D rb)
    {
        if (rb.world != this || world.IsLocked) return;
        rb.world = null;
        releasePending = true;
        attachEpoch++;
        Forget(rb.Transform.physicsBodies, rb);
        rb.Transform.AddPhysicsBelow(-1);
        NoteChange();
        foreach (var c in rb.colliders)
        {
            c.fixtures.Clear();
            c.built = false;
            c.attached = null;
        }
        rb.colliders.Clear();
        if (rb.body != null)
        {
            rb.TakeStateFrom(rb.body);
            world.Remove(rb.body);
            rb.body = null;
        }
    }

    /// <summary>Takes a removed collider's shapes out of the solver at once.</summary>
    internal void Release(Collider2D c)
    {
        if (c.world != this || world.IsLocked) return;
        c.world = null;
        releasePending = true;
        Forget(c.Transform.physicsColliders, c);
        c.Transform.AddPhysicsBelow(-1);
        NoteChange();
        DropFixtures(c);
        if (c.attached != null)
        {
            c.attached.colliders.Remove(c);
            c.attached.massDirty = true;
            c.attached = null;
        }
        if (c.ownBody != null)
        {
            world.Remove(c.ownBody);
            c.ownBody = null;
        }
    }

    static void Forget<T>(List<T>? parts, T part) where T : Component => parts?.Remove(part);

    // ---------------------------------------------------------------- the step

    /// <summary>One physics step of <paramref name="dt"/> scaled seconds; 0 only catches up with the components.</summary>
    internal void Step(float dt)
    {
        bool advance = dt > 0 && float.IsFinite(dt);
        if (advance) stepLength = dt;
        Sync();
        if (!advance) return;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        try { world.Step(dt); }
        catch (Exception e) { runtime.Log.Exception(e); }
        SolverAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
        WriteBack();
        events.Deliver();
    }

    /// <summary>Copies each moving body's place to its transform without it counting as a move by code.</summary>
    void WriteBack()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.body;
            if (body == null || !body.Enabled || body.BodyType == BodyType.Static || rb.world != this) continue;
            var position = body.Position;
            float angle = body.Rotation;
            bool moved = position != rb.seenBodyPosition, turned = angle != rb.seenBodyAngle;
            if (!moved && !turned) continue;
            var t = rb.Transform;
            t.SetWorldPose(moved ? new Vector2(position.X, position.Y) : null, turned ? angle * MathUtil.Rad2Deg : null);
            rb.seenBodyPosition = position;
            rb.seenBodyAngle = angle;
            rb.seenPosition = t.Position.XY();
            rb.seenDegrees = t.Rotation;
            rb.syncedVersion = t.Version;
            var own = rb.colliders;
            for (int k = 0; k < own.Count; k++) own[k].syncedVersion = own[k].Transform.Version;
        }
    }
}

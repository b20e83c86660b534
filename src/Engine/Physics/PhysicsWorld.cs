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
    readonly List<Shape> shapeBuffer = new();
    readonly uint[] collisionMasks = new uint[Layers.Count];
    int lastColliderId;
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
        InitQueries();
    }

    /// <summary>The solver's own world, for tests and benchmarks.</summary>
    internal World Solver => world;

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
    static int LayerOf(GameObject go) => (uint)go.Layer < Layers.Count ? go.Layer : Layers.Default;

    // ---------------------------------------------------------------- registration

    internal void Register(Rigidbody2D rb)
    {
        if (rb.world != null) return;
        rb.world = this;
        bodies.Add(rb);
        attachEpoch++;
    }

    internal void Register(Collider2D c)
    {
        if (c.world != null) return;
        c.world = this;
        c.id = ++lastColliderId;
        colliders.Add(c);
    }

    /// <summary>Takes a removed body out of the solver at once, with the shapes of its colliders.</summary>
    internal void Release(Rigidbody2D rb)
    {
        if (rb.world != this || world.IsLocked) return;
        rb.world = null;
        releasePending = true;
        attachEpoch++;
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

    // ---------------------------------------------------------------- the step

    /// <summary>One physics step of <paramref name="dt"/> scaled seconds; 0 only catches up with the components.</summary>
    internal void Step(float dt)
    {
        bool advance = dt > 0 && float.IsFinite(dt);
        if (advance) stepLength = dt;
        Sync();
        if (!advance) return;
        try { world.Step(dt); }
        catch (Exception e) { runtime.Log.Exception(e); }
        WriteBack();
        events.Deliver();
    }

    /// <summary>Brings the solver up to date with the components; queries call it too.</summary>
    internal void Sync()
    {
        if (syncing || world.IsLocked) return;
        syncing = true;
        try
        {
            if (releasePending) Compact();
            for (int i = 0; i < bodies.Count; i++) SyncGuarded(bodies[i]);
            for (int i = 0; i < colliders.Count; i++) SyncGuarded(colliders[i]);
            for (int i = 0; i < bodies.Count; i++)
                if (bodies[i].massDirty) UpdateMass(bodies[i]);
        }
        finally { syncing = false; }
    }

    void Compact()
    {
        releasePending = false;
        bodies.RemoveAll(static rb => rb.world == null);
        colliders.RemoveAll(static c => c.world == null);
    }

    void SyncGuarded(Rigidbody2D rb)
    {
        try { SyncBody(rb); }
        catch (Exception e) { runtime.Log.Exception(e); }
    }

    void SyncGuarded(Collider2D c)
    {
        try { SyncCollider(c); }
        catch (Exception e) { runtime.Log.Exception(e); }
    }

    void SyncBody(Rigidbody2D rb)
    {
        if (rb.world != this) return;
        if (rb.IsDestroyed) { Release(rb); return; }
        bool wanted = rb.IsActiveAndEnabled;
        var t = rb.Transform;
        if (rb.body == null)
        {
            if (!wanted) return;
            var position = t.Position.XY();
            float degrees = t.Rotation;
            var made = world.CreateBody(position.ToAether(), degrees * MathUtil.Deg2Rad, ToSolver(rb.BodyType));
            made.Tag = rb;
            // Resting pieces stay simulated: a sleeping body would ignore obstacles placed by code.
            made.SleepingAllowed = false;
            rb.body = made;
            rb.settingsDirty = rb.massDirty = true;
            rb.dampingStep = -1f;
            rb.seenPosition = position;
            rb.seenDegrees = degrees;
            rb.seenBodyPosition = made.Position;
            rb.seenBodyAngle = made.Rotation;
            rb.syncedVersion = t.Version;
            attachEpoch++;
            ApplySettings(rb, made);
            rb.MoveStateInto(made);
        }
        var body = rb.body;
        if (body.Enabled != wanted) body.Enabled = wanted;
        if (!wanted) return;
        if (rb.settingsDirty) ApplySettings(rb, body);
        if (t.Version != rb.syncedVersion) Teleport(rb, body, t);
        if (rb.dampingStep != stepLength)
        {
            body.LinearDamping = SolverDamping(rb.LinearDrag);
            body.AngularDamping = SolverDamping(rb.AngularDrag);
            rb.dampingStep = stepLength;
        }
        if (rb.pendingForce != Vector2.Zero)
        {
            if (body.BodyType == BodyType.Dynamic) body.ApplyForce(rb.pendingForce.ToAether());
            rb.pendingForce = Vector2.Zero;
        }
    }

    static void ApplySettings(Rigidbody2D rb, Body body)
    {
        rb.settingsDirty = false;
        var type = ToSolver(rb.BodyType);
        if (body.BodyType != type) body.BodyType = type;
        body.FixedRotation = rb.FreezeRotation;
        // Pieces can cross a thin wall's width in one step: sweep them against everything.
        body.IsBullet = type == BodyType.Dynamic;
    }

    static BodyType ToSolver(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    // The solver damps by v *= 1 - dt·d; this rate makes that equal to v *= 1 / (1 + dt·drag).
    float SolverDamping(float drag) => drag / (1f + stepLength * drag);

    /// <summary>Moves a body to where code put its transform; its velocity stays as it was.</summary>
    static void Teleport(Rigidbody2D rb, Body body, Transform t)
    {
        rb.syncedVersion = t.Version;
        var position = t.Position.XY();
        float degrees = t.Rotation;
        bool moved = position != rb.seenPosition, turned = degrees != rb.seenDegrees;
        if (!moved && !turned) return;
        // An axis that code left alone keeps the solver's exact value.
        var target = moved ? position.ToAether() : body.Position;
        float angle = turned ? degrees * MathUtil.Deg2Rad : body.Rotation;
        body.SetTransform(target, angle);
        body.Awake = true;
        rb.seenPosition = position;
        rb.seenDegrees = degrees;
        rb.seenBodyPosition = body.Position;
        rb.seenBodyAngle = body.Rotation;
    }

    void SyncCollider(Collider2D c)
    {
        if (c.world != this) return;
        if (c.IsDestroyed) { Release(c); return; }
        var t = c.Transform;
        int version = t.Version;
        bool moved = version != c.syncedVersion;
        if (moved || c.attachEpoch != attachEpoch)
        {
            c.attachEpoch = attachEpoch;
            var owner = FindBody(t);
            if (owner != c.attached) Reattach(c, owner);
        }
        if (!c.IsSimulated || (c.attached != null && c.attached.body == null))
        {
            if (c.built) DropFixtures(c);
            c.syncedVersion = version;
            return;
        }

        Body target;
        Transform frameOwner;
        if (c.attached != null)
        {
            target = c.attached.body!;
            frameOwner = c.attached.Transform;
        }
        else
        {
            if (c.ownBody == null)
            {
                c.ownBody = world.CreateBody(t.Position.XY().ToAether(), t.Rotation * MathUtil.Deg2Rad, BodyType.Static);
                c.ownBody.Tag = c;
            }
            else if (moved || !c.built) PlaceStatic(c.ownBody, t);
            target = c.ownBody;
            frameOwner = t;
        }

        if (moved || !c.built || c.shapeDirty)
        {
            var frame = new ShapeFrame(t, frameOwner);
            var relative = frameOwner == t ? Vector2.Zero : frame.Map(Vector2.Zero).ToNumerics();
            float relativeDegrees = frameOwner == t ? 0f : t.Rotation - frameOwner.Rotation;
            bool sameShape = c.built && !c.shapeDirty && frame.Scale == c.builtScale
                && Vector2.DistanceSquared(relative, c.builtRelativePosition) < 1e-10f
                && MathF.Abs(relativeDegrees - c.builtRelativeDegrees) < 1e-4f;
            if (!sameShape)
            {
                c.builtScale = frame.Scale;
                c.builtRelativePosition = relative;
                c.builtRelativeDegrees = relativeDegrees;
                Rebuild(c, target, frame);
            }
        }
        if (c.builtLayer != LayerOf(c.GameObject) || c.filterEpoch != filterEpoch) ApplyFilter(c);
        c.syncedVersion = version;
    }

    static void PlaceStatic(Body body, Transform t)
    {
        var position = t.Position.XY().ToAether();
        float angle = t.Rotation * MathUtil.Deg2Rad;
        if (body.Position != position || body.Rotation != angle) body.SetTransform(position, angle);
    }

    /// <summary>The nearest registered body on the collider's object or above it.</summary>
    Rigidbody2D? FindBody(Transform start)
    {
        for (var t = start; t != null; t = t.Parent)
        {
            var list = t.GameObject.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody2D rb && rb.world == this && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    void Reattach(Collider2D c, Rigidbody2D? owner)
    {
        DropFixtures(c);
        if (c.attached != null)
        {
            c.attached.colliders.Remove(c);
            c.attached.massDirty = true;
        }
        c.attached = owner;
        if (owner == null) return;
        owner.colliders.Add(c);
        owner.massDirty = true;
        if (c.ownBody != null)
        {
            world.Remove(c.ownBody);
            c.ownBody = null;
        }
    }

    void Rebuild(Collider2D c, Body target, in ShapeFrame frame)
    {
        DropFixtures(c);
        c.built = true;
        c.shapeDirty = false;
        c.builtLayer = -1;
        if (c.attached != null) c.attached.massDirty = true;
        var s = frame.Scale;
        // A flattened object has no area to collide with; its shape comes back with a real scale.
        if (s.X == 0 || s.Y == 0 || !float.IsFinite(s.X) || !float.IsFinite(s.Y)) return;
        shapeBuffer.Clear();
        try
        {
            c.BuildShapes(frame, shapeBuffer);
            foreach (var shape in shapeBuffer)
            {
                var f = target.CreateFixture(shape);
                c.ApplyMaterial(f);
                c.fixtures.Add(f);
            }
        }
        catch (Exception e)
        {
            runtime.Log.Error(c.GetType().Name + " on " + c.GameObject.Path + " has no usable shape: " + e.Message);
            DropFixtures(c);
            c.built = true;
        }
        finally { shapeBuffer.Clear(); }
    }

    static void DropFixtures(Collider2D c)
    {
        foreach (var f in c.fixtures)
            if (f.Body is { World: not null } owner) owner.Remove(f);
        c.fixtures.Clear();
        c.built = false;
        if (c.attached != null) c.attached.massDirty = true;
    }

    void ApplyFilter(Collider2D c)
    {
        int layer = LayerOf(c.GameObject);
        var category = (Category)(1 << layer);
        var collidesWith = (Category)unchecked((int)collisionMasks[layer]);
        foreach (var f in c.fixtures)
        {
            if (f.CollisionCategories != category) f.CollisionCategories = category;
            if (f.CollidesWith != collidesWith) f.CollidesWith = collidesWith;
        }
        c.builtLayer = layer;
        c.filterEpoch = filterEpoch;
    }

    /// <summary>Spreads the body's mass over its shapes by area, so that turning inertia fits the shapes.</summary>
    static void UpdateMass(Rigidbody2D rb)
    {
        rb.massDirty = false;
        var body = rb.body;
        if (body == null || body.BodyType != BodyType.Dynamic) return;
        float area = 0f;
        foreach (var c in rb.colliders)
            foreach (var f in c.fixtures) area += f.Shape.MassData.Area;
        float density = area > 1e-9f ? rb.Mass / area : 0f;
        foreach (var c in rb.colliders)
            foreach (var f in c.fixtures)
                if (f.Shape.Density != density) f.Shape.Density = density;
        body.ResetMassData();
        body.Mass = rb.Mass;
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
            if (moved) t.Position = new Vector3(position.X, position.Y, t.Position.Z);
            if (turned) t.Rotation = angle * MathUtil.Rad2Deg;
            rb.seenBodyPosition = position;
            rb.seenBodyAngle = angle;
            rb.seenPosition = t.Position.XY();
            rb.seenDegrees = t.Rotation;
            rb.syncedVersion = t.Version;
            foreach (var c in rb.colliders) c.syncedVersion = c.Transform.Version;
        }
    }
}

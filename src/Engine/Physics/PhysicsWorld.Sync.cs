using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Carrom.Engine;

// Keeping the solver in step with the components: bodies and shapes are made, moved, rebuilt and
// dropped here, lazily, by looking at what changed since the last look (transform versions, flags).
//
// A sync looks at every body and collider only after something that can touch any of them: a
// registration or removal, a setting of a body or a shape, a force, an object switched on or off
// or re-parented (the activation count), a layer or layer rule changed, a new step length. Between
// those, only transforms change, and each transform that carries a body or a collider tells this
// world when it (or one above it) changes; the sync then looks at the parts on those objects alone,
// bodies before colliders and each in registration order, as the full look meets them. Both ways
// do the same to the solver.
public sealed partial class PhysicsWorld
{
    readonly List<Transform> movedTransforms = new();
    readonly List<Rigidbody2D> movedBodies = new();
    readonly List<Collider2D> movedColliders = new();
    bool lookAtAll = true;
    bool massPending;
    int lookedAtActivation, lookedAtAttach, lookedAtFilter, lookedAtLayers;
    float lookedAtStep;

    /// <summary>Something other than a transform changed: the next sync looks at every body and collider.</summary>
    internal void NoteChange() => lookAtAll = true;

    /// <summary>A transform with registered parts changed (called once until the next sync).</summary>
    internal void NoteMoved(Transform t) => movedTransforms.Add(t);

    /// <summary>Brings the solver up to date with the components; queries call it too.</summary>
    internal void Sync()
    {
        if (syncing || world.IsLocked) return;
        syncing = true;
        try
        {
            if (releasePending) Compact();
            if (lookAtAll || lookedAtActivation != runtime.ActivationVersion || lookedAtAttach != attachEpoch
                || lookedAtFilter != filterEpoch || lookedAtLayers != runtime.LayerVersion || lookedAtStep != stepLength)
                LookAtAll();
            else if (movedTransforms.Count > 0) LookAtMoved();
            if (massPending)
            {
                massPending = false;
                for (int i = 0; i < bodies.Count; i++)
                    if (bodies[i].massDirty) UpdateMass(bodies[i]);
            }
        }
        finally { syncing = false; }
    }

    void LookAtAll()
    {
        // Cleared first: a change made during the look is looked at again next time.
        lookAtAll = false;
        ForgetMoved();
        for (int i = 0; i < bodies.Count; i++) SyncGuarded(bodies[i]);
        for (int i = 0; i < colliders.Count; i++) SyncGuarded(colliders[i]);
        massPending = true;
        lookedAtActivation = runtime.ActivationVersion;
        lookedAtAttach = attachEpoch;
        lookedAtFilter = filterEpoch;
        lookedAtLayers = runtime.LayerVersion;
        lookedAtStep = stepLength;
    }

    void ForgetMoved()
    {
        for (int i = 0; i < movedTransforms.Count; i++) movedTransforms[i].physicsNoted = false;
        movedTransforms.Clear();
    }

    void LookAtMoved()
    {
        for (int i = 0; i < movedTransforms.Count; i++)
        {
            var t = movedTransforms[i];
            t.physicsNoted = false;
            int version = t.Version;
            // A part that already saw this version (the write-back's own moves) has nothing to do.
            if (t.physicsBodies is { } bodiesHere)
                for (int k = 0; k < bodiesHere.Count; k++)
                {
                    var rb = bodiesHere[k];
                    if (rb.world != this || rb.syncedVersion == version) continue;
                    // The lists hold the few parts that moved in a frame: an insertion keeps them in order.
                    int at = movedBodies.Count;
                    while (at > 0 && movedBodies[at - 1].order > rb.order) at--;
                    movedBodies.Insert(at, rb);
                }
            if (t.physicsColliders is { } collidersHere)
                for (int k = 0; k < collidersHere.Count; k++)
                {
                    var c = collidersHere[k];
                    if (c.world != this || c.syncedVersion == version) continue;
                    int at = movedColliders.Count;
                    while (at > 0 && movedColliders[at - 1].id > c.id) at--;
                    movedColliders.Insert(at, c);
                }
        }
        movedTransforms.Clear();
        for (int i = 0; i < movedBodies.Count; i++) SyncGuarded(movedBodies[i]);
        for (int i = 0; i < movedColliders.Count; i++) SyncGuarded(movedColliders[i]);
        movedBodies.Clear();
        movedColliders.Clear();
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
            massPending = true;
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
        var go = c.GameObject;
        var t = go.Transform;
        int version = t.Version;
        bool moved = version != c.syncedVersion;
        // Unchanged since the last full look: not moved, nothing switched, attached or filtered anew.
        if (!moved && c.attachEpoch == attachEpoch && c.cleanActivation == runtime.ActivationVersion && !c.shapeDirty
            && c.cleanFilterEpoch == filterEpoch && c.cleanLayer == go.Layer) return;
        if (c.attachEpoch != attachEpoch || (moved && !OnOwnBody(c, t)))
        {
            c.attachEpoch = attachEpoch;
            var owner = FindBody(t);
            if (owner != c.attached) Reattach(c, owner);
        }
        if (!c.IsSimulated || (c.attached != null && c.attached.body == null))
        {
            if (c.built) DropFixtures(c);
            c.syncedVersion = version;
            MarkClean(c, go);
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

        // On its body's own object the shape in the body's frame follows the scale alone: a move or
        // a turn, with the scale as it was, leaves it as built.
        bool poseOnly = c.built && !c.shapeDirty && frameOwner == t && t.ScaleVersion == c.builtScaleVersion;
        if ((moved || !c.built || c.shapeDirty) && !poseOnly)
        {
            c.builtScaleVersion = t.ScaleVersion;
            // The frame follows the local transforms between collider and body only, so it is
            // exactly what it was unless something between them changed: no tolerance needed.
            var frame = new ShapeFrame(t, frameOwner);
            var relative = frame.Map(Vector2.Zero).ToNumerics();
            var axis = frame.Map(Vector2.UnitX).ToNumerics();
            bool sameShape = c.built && !c.shapeDirty && frame.Scale == c.builtScale
                && relative == c.builtRelativePosition && axis == c.builtRelativeAxis;
            if (!sameShape)
            {
                c.builtScale = frame.Scale;
                c.builtRelativePosition = relative;
                c.builtRelativeAxis = axis;
                Rebuild(c, target, frame);
            }
        }
        if (c.builtLayer != LayerOf(go) || c.filterEpoch != filterEpoch) ApplyFilter(c);
        c.syncedVersion = version;
        MarkClean(c, go);
    }

    void MarkClean(Collider2D c, GameObject go)
    {
        c.cleanActivation = runtime.ActivationVersion;
        c.cleanFilterEpoch = filterEpoch;
        c.cleanLayer = go.Layer;
    }

    /// <summary>
    /// True when the collider's body is on its own object and still registered here. Moving the
    /// object cannot change which body is nearest then: a body placed before it in the object's
    /// list, or above it, would have to be registered, which changes the attach epoch.
    /// </summary>
    bool OnOwnBody(Collider2D c, Transform t) =>
        c.attached is { } rb && rb.world == this && !rb.IsDestroyed && rb.gameObject?.Transform == t;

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
            massPending = true;
        }
        c.attached = owner;
        if (owner == null) return;
        owner.colliders.Add(c);
        owner.massDirty = true;
        massPending = true;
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
        if (c.attached != null) MarkMass(c.attached);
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

    void DropFixtures(Collider2D c)
    {
        foreach (var f in c.fixtures)
            if (f.Body is { World: not null } owner) owner.Remove(f);
        c.fixtures.Clear();
        c.built = false;
        if (c.attached != null) MarkMass(c.attached);
    }

    void MarkMass(Rigidbody2D rb)
    {
        rb.massDirty = true;
        massPending = true;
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
}

using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Carrom.Engine;

/// <summary>
/// Puts its object under physics. Colliders on the object and below it (down to the next body)
/// move with it. The physics step writes the body's place back to the transform every frame; a
/// transform moved by code moves the body there (keeping its velocity).
/// Units: positions in world units, velocities in units per second, angles in degrees.
/// </summary>
public sealed class Rigidbody2D : Component
{
    RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    float mass = 1f;
    float linearDrag;
    float angularDrag = 0.05f;
    bool freezeRotation;

    // Motion held here until the body exists; afterwards the body holds it.
    Vector2 velocity;
    float angularVelocity;

    internal Body? body;
    internal PhysicsWorld? world;
    internal readonly List<Collider2D> colliders = new();
    internal Vector2 pendingForce;
    internal bool settingsDirty = true;
    internal bool massDirty = true;
    internal float dampingStep = -1f;
    internal int syncedVersion = -1;
    // Registration order in its world: a sync that looks only at moved bodies meets them in this order.
    internal int order;

    // The pose last exchanged between body and transform, so that a write-back is not taken
    // for a move by code and an untouched axis keeps the body's exact value.
    internal Vector2 seenPosition;
    internal float seenDegrees;
    internal nkast.Aether.Physics2D.Common.Vector2 seenBodyPosition;
    internal float seenBodyAngle;

    public RigidbodyType2D BodyType
    {
        get => bodyType;
        set { if (bodyType != value) { bodyType = value; settingsDirty = massDirty = true; world?.NoteChange(); } }
    }

    /// <summary>Mass in mass units (a body of mass 1 pushed by a force of 1 for 1 s gains 1 unit/s). At least 0.0001.</summary>
    public float Mass
    {
        get => mass;
        set { mass = MathF.Max(0.0001f, float.IsFinite(value) ? value : 1f); massDirty = true; world?.NoteChange(); }
    }

    /// <summary>Linear damping per second: every step of dt multiplies the velocity by 1 / (1 + dt × drag).</summary>
    public float LinearDrag
    {
        get => linearDrag;
        set { linearDrag = MathF.Max(0f, value); dampingStep = -1f; world?.NoteChange(); }
    }

    /// <summary>Angular damping per second, applied like <see cref="LinearDrag"/>.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = MathF.Max(0f, value); dampingStep = -1f; world?.NoteChange(); }
    }

    public bool FreezeRotation
    {
        get => freezeRotation;
        set { if (freezeRotation != value) { freezeRotation = value; settingsDirty = massDirty = true; world?.NoteChange(); } }
    }

    /// <summary>World velocity in units per second.</summary>
    public Vector2 Velocity
    {
        get => body != null ? body.LinearVelocity.ToNumerics() : velocity;
        set
        {
            if (body == null) { velocity = value; return; }
            if (body.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Static) return;
            body.LinearVelocity = value.ToAether();
            body.Awake = true;
        }
    }

    /// <summary>Turning speed in degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => body != null ? body.AngularVelocity * MathUtil.Rad2Deg : angularVelocity;
        set
        {
            if (body == null) { angularVelocity = value; return; }
            if (body.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Static) return;
            body.AngularVelocity = value * MathUtil.Deg2Rad;
            body.Awake = true;
        }
    }

    /// <summary>The squared length of <see cref="Velocity"/>.</summary>
    public float SquaredSpeed => Velocity.LengthSquared();

    /// <summary>The world position (x, y); the physics step keeps it equal to the transform's.</summary>
    public Vector2 Position => Transform.Position.XY();

    /// <summary>Colliders that move with this body.</summary>
    public IReadOnlyList<Collider2D> AttachedColliders => colliders;

    /// <summary>
    /// Pushes the body along world axes. <see cref="ForceMode2D.Force"/> acts during the next physics
    /// step; <see cref="ForceMode2D.Impulse"/> changes the velocity at once. Only dynamic bodies respond.
    /// </summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (bodyType != RigidbodyType2D.Dynamic || !float.IsFinite(force.X) || !float.IsFinite(force.Y)) return;
        if (mode == ForceMode2D.Force)
        {
            pendingForce += force;
            world?.NoteChange();
        }
        else Velocity += force / mass;
    }

    /// <summary>Like <see cref="AddForce"/>, with the vector given in the body's own axes (turned by its z rotation).</summary>
    public void AddRelativeForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force) =>
        AddForce(MathUtil.Rotate(force, Transform.Rotation), mode);

    protected internal override void Awake() => Runtime.Physics.Register(this);

    protected internal override void OnDestroy() => world?.Release(this);

    internal override void OnCopied()
    {
        // A copy of a live body starts without any physics state of its own.
        velocity = body?.LinearVelocity.ToNumerics() ?? velocity;
        angularVelocity = body != null ? body.AngularVelocity * MathUtil.Rad2Deg : angularVelocity;
        body = null;
        world = null;
        colliders.Clear();
        pendingForce = Vector2.Zero;
        settingsDirty = massDirty = true;
        dampingStep = -1f;
        syncedVersion = -1;
    }

    /// <summary>Hands the motion held here to a newly made body.</summary>
    internal void MoveStateInto(Body target)
    {
        if (bodyType == RigidbodyType2D.Static) return;
        target.LinearVelocity = velocity.ToAether();
        target.AngularVelocity = angularVelocity * MathUtil.Deg2Rad;
    }

    /// <summary>Takes the motion back from a body that is about to go.</summary>
    internal void TakeStateFrom(Body source)
    {
        velocity = source.LinearVelocity.ToNumerics();
        angularVelocity = source.AngularVelocity * MathUtil.Rad2Deg;
    }
}

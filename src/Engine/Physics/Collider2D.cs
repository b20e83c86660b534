using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Carrom.Engine;

/// <summary>
/// Base of the 2D colliders. A collider belongs to the nearest <see cref="Rigidbody2D"/> on its
/// object or above it; without one it is static. Its shape follows the object's world scale; a
/// scale of 0 on x or y leaves it without a shape until the scale is non-zero again, and a
/// negative scale mirrors it. A switched-off collider, or one on an inactive object, touches and
/// contains nothing.
/// </summary>
public abstract class Collider2D : Component
{
    bool isTrigger;
    float bounciness;
    float friction = 0.4f;
    Vector2 offset;

    internal PhysicsWorld? world;
    internal int id;
    internal Rigidbody2D? attached;
    internal Body? ownBody;
    internal List<Fixture> fixtures = new();
    internal bool built;
    internal bool shapeDirty = true;
    internal int syncedVersion = -1;
    internal int attachEpoch = -1;
    internal int filterEpoch = -1;
    internal int builtLayer = -1;
    // What the last full sync saw: while these, the transform version and the attach epoch are
    // the same, with no shape change, another sync would change nothing.
    internal int cleanActivation = -1, cleanFilterEpoch = -1, cleanLayer = int.MinValue;
    internal Vector2 builtScale;
    // The collider transform's scale version when its shape was last looked at.
    internal int builtScaleVersion = -1;
    // Where the shape's origin and x axis sat in the body's frame when it was built.
    internal Vector2 builtRelativePosition;
    internal Vector2 builtRelativeAxis;

    /// <summary>A trigger reports what enters it and lets it pass.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            foreach (var f in fixtures) f.IsSensor = value;
        }
    }

    /// <summary>Restitution of a hit, 0 (no bounce) to 1 (full bounce); the larger of the two colliders' values counts.</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            bounciness = MathF.Max(0f, value);
            foreach (var f in fixtures) f.Restitution = bounciness;
        }
    }

    /// <summary>Coulomb friction, 0 or more; two colliders combine as the square root of the product.</summary>
    public float Friction
    {
        get => friction;
        set
        {
            friction = MathF.Max(0f, value);
            foreach (var f in fixtures) f.Friction = friction;
        }
    }

    /// <summary>Shift of the shape from the object's origin, in the object's own (scaled) axes.</summary>
    public Vector2 Offset
    {
        get => offset;
        set { offset = value; ShapeChanged(); }
    }

    /// <summary>Marks the shape for a rebuild at the next sync.</summary>
    private protected void ShapeChanged()
    {
        shapeDirty = true;
        world?.NoteChange();
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody2D? AttachedRigidbody => attached;

    /// <summary>True when the collider's shape contains a world point (edges contain nothing).</summary>
    public bool OverlapPoint(Vector2 worldPoint)
    {
        if (!IsActiveAndEnabled || world == null) return false;
        world.Sync();
        if (!IsSimulated) return false;
        var p = worldPoint.ToAether();
        foreach (var f in fixtures)
            if (f.TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>Enabled, active and, when it has a body, that body enabled too.</summary>
    /// <summary>
    /// Kept out of the physics world by its owner, whatever its enabled flag says (which the
    /// owner's own code may switch meanwhile): no contacts, and no query finds it. The level
    /// editor holds a piece's own colliders out while the designer arranges, where only the
    /// piece's touch area is needed, so that moving many pieces moves no bodies but those.
    /// </summary>
    public bool HeldOut
    {
        get => heldOut;
        set
        {
            if (heldOut == value) return;
            heldOut = value;
            ShapeChanged();
        }
    }

    bool heldOut;

    internal bool IsSimulated => !heldOut && IsActiveAndEnabled && (attached == null || attached.IsActiveAndEnabled);

    /// <summary>Adds the shapes of this collider, in the body's frame, to <paramref name="into"/>.</summary>
    internal abstract void BuildShapes(in ShapeFrame frame, List<Shape> into);

    internal void ApplyMaterial(Fixture f)
    {
        f.Tag = this;
        f.IsSensor = isTrigger;
        f.Friction = friction;
        f.Restitution = bounciness;
    }

    protected internal sealed override void Awake() => Runtime.Physics.Register(this);

    protected internal sealed override void OnDestroy() => world?.Release(this);

    internal sealed override void OnCopied()
    {
        world = null;
        id = 0;
        attached = null;
        ownBody = null;
        fixtures = new List<Fixture>();
        built = false;
        shapeDirty = true;
        syncedVersion = attachEpoch = filterEpoch = builtLayer = builtScaleVersion = -1;
        cleanActivation = cleanFilterEpoch = -1;
        cleanLayer = int.MinValue;
    }
}

using System.Numerics;

namespace Carrom.Engine;

/// <summary>
/// Position, z rotation (degrees) and scale of an object relative to its parent, and the parent
/// and children that make the object tree. World values are derived on demand from the chain.
/// </summary>
public sealed class Transform
{
    internal readonly List<Transform> children = new();
    Vector3 localPosition;
    float localRotation;
    Vector3 localScale = Vector3.One;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int i) => children[i];

    /// <summary>
    /// Grows by one at every change of this transform, and of one above it where bodies or colliders
    /// are registered on this object or below it; physics uses it to notice moves made by code.
    /// </summary>
    internal int Version { get; private set; }

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; Touch(); } }

    /// <summary>Rotation about z in degrees, relative to the parent.</summary>
    public float LocalRotation { get => localRotation; set { localRotation = value; Touch(); } }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            ScaleMoved();
            Touch();
        }
    }

    /// <summary>Grows at every change that can change <see cref="LossyScale"/>: a scale set here or above, a new parent.</summary>
    internal int ScaleVersion { get; private set; }

    void ScaleMoved()
    {
        ScaleVersion++;
        var list = children;
        for (int i = 0; i < list.Count; i++)
            if (list[i].physicsBelow > 0) list[i].ScaleMoved();
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => Parent == null ? localPosition : Parent.TransformPoint(localPosition);
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World z rotation in degrees (not wrapped).</summary>
    public float Rotation
    {
        get => Parent == null ? localRotation : Parent.Rotation + FlipSign(Parent.LossyScale) * localRotation;
        set => LocalRotation = Parent == null ? value : (value - Parent.Rotation) * FlipSign(Parent.LossyScale);
    }

    /// <summary>
    /// Sets the world position (x, y; z kept), the world rotation, or both, as the two setters do
    /// one after the other, but as one change (the physics write-back moves every moving body).
    /// </summary>
    internal void SetWorldPose(Vector2? position, float? degrees)
    {
        if (position is { } p)
        {
            var world = new Vector3(p.X, p.Y, Position.Z);
            localPosition = Parent == null ? world : Parent.InverseTransformPoint(world);
        }
        if (degrees is { } d) localRotation = Parent == null ? d : (d - Parent.Rotation) * FlipSign(Parent.LossyScale);
        Touch();
    }

    /// <summary>World z rotation in 0 ≤ a &lt; 360, as an Euler z angle.</summary>
    public float EulerZ => MathUtil.WrapDegrees(Rotation);

    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = ToParent(local);
        return Parent == null ? p : Parent.TransformPoint(p);
    }

    /// <summary>A point of this transform's own space in its parent's space (scaled, turned, moved by the local values only).</summary>
    internal Vector3 ToParent(Vector3 local)
    {
        var scaled = new Vector2(local.X * localScale.X, local.Y * localScale.Y);
        var r = MathUtil.Rotate(scaled, localRotation);
        return new Vector3(localPosition.X + r.X, localPosition.Y + r.Y, localPosition.Z + local.Z * localScale.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Parent == null ? world : Parent.InverseTransformPoint(world);
        var d = MathUtil.Rotate(new Vector2(p.X - localPosition.X, p.Y - localPosition.Y), -localRotation);
        return new Vector3(Div(d.X, localScale.X), Div(d.Y, localScale.Y), Div(p.Z - localPosition.Z, localScale.Z));
    }

    /// <summary>Turns the transform by degrees about its own z axis.</summary>
    public void Rotate(float degrees) => LocalRotation = localRotation + degrees;

    /// <summary>Moves the object under a new parent (or to the root with null).</summary>
    /// <param name="worldPositionStays">Keep the world position (true) or the local values (false).</param>
    public void SetParent(Transform? parent, bool worldPositionStays = false)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("An object cannot be parented below itself.");
        Vector3 world = Position;
        float rot = Rotation;
        if (physicsBelow > 0) Parent?.AddPhysicsBelow(-physicsBelow);
        GameObject.DetachFromParentOrRoot();
        Parent = parent;
        if (physicsBelow > 0) Parent?.AddPhysicsBelow(physicsBelow);
        ScaleMoved();
        GameObject.Runtime.NoteActivationChange();
        if (parent != null) parent.children.Add(this);
        GameObject.AttachToNewParent();
        if (worldPositionStays)
        {
            Position = world;
            Rotation = rot;
        }
        Touch();
    }

    internal void SetParentRaw(Transform? parent)
    {
        if (physicsBelow > 0) Parent?.AddPhysicsBelow(-physicsBelow);
        Parent = parent;
        if (physicsBelow > 0) Parent?.AddPhysicsBelow(physicsBelow);
        ScaleMoved();
        GameObject.Runtime.NoteActivationChange();
        parent?.children.Add(this);
    }

    internal void RemoveChildRaw(Transform child) => children.Remove(child);

    /// <summary>The child found by a name, or by a slash path of names below this transform.</summary>
    public Transform? Find(string path)
    {
        // Walked name by name over the text itself: pieces look their parts up every frame.
        Transform? cur = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            var list = cur.children;
            for (int i = 0; i < list.Count; i++)
                if (part.SequenceEqual(list[i].GameObject.Name)) { next = list[i]; break; }
            if (next == null || slash < 0) return next;
            cur = next;
            rest = rest[(slash + 1)..];
        }
    }

    public int SiblingIndex => Parent?.children.IndexOf(this) ?? GameObject.RootIndex;

    public void SetAsLastSibling()
    {
        if (Parent == null) return;
        Parent.children.Remove(this);
        Parent.children.Add(this);
        Touch();
    }

    // Bodies and colliders registered on this object, in registration order: a change of this
    // transform is told to their physics world, which then looks only at the parts that moved
    // (see PhysicsWorld.Sync).
    internal List<Rigidbody2D>? physicsBodies;
    internal List<Collider2D>? physicsColliders;
    internal bool physicsNoted;

    // Registered bodies and colliders on this object and below it: a change of this transform
    // goes down only into the children that hold some (a coin's twenty pictures are passed by).
    int physicsBelow;

    internal void AddPhysicsBelow(int parts)
    {
        for (var t = this; t != null; t = t.Parent) t.physicsBelow += parts;
    }

    void Touch()
    {
        Version++;
        if ((physicsBodies != null || physicsColliders != null) && !physicsNoted)
        {
            physicsNoted = true;
            GameObject.Runtime.Physics.NoteMoved(this);
        }
        var list = children;
        for (int i = 0; i < list.Count; i++)
            if (list[i].physicsBelow > 0) list[i].Touch();
    }

    static float Div(float a, float b) => b == 0 ? 0 : a / b;

    static float FlipSign(Vector3 s) => (s.X < 0) ^ (s.Y < 0) ? -1f : 1f;
}

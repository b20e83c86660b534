using System.Numerics;

namespace Carrom.Engine;

/// <summary>The 2D physics of the live objects (a board seen from above: no gravity).</summary>
public sealed class PhysicsWorld
{
    readonly Runtime runtime;
    internal PhysicsWorld(Runtime runtime) => this.runtime = runtime;

    internal void Step(float dt) { }

    /// <summary>Every enabled collider that contains a world point, topmost (last drawn) first.</summary>
    public List<Collider2D> OverlapPointAll(Vector2 point, int layerMask = ~0)
    {
        var list = new List<Collider2D>();
        foreach (var c in runtime.AllComponents)
            if (c is Collider2D col && col.IsActiveAndEnabled && ((1 << c.GameObject.Layer) & layerMask) != 0 && col.OverlapPoint(point))
                list.Add(col);
        list.Reverse();
        return list;
    }
}

/// <summary>Base of the 2D colliders.</summary>
public abstract class Collider2D : Component
{
    public bool IsTrigger { get; set; }
    public abstract bool OverlapPoint(Vector2 worldPoint);
}

/// <summary>What a collision-enter event tells: the other object and its collider.</summary>
public sealed class Collision2D
{
    public Collision2D(Collider2D collider, Collider2D otherCollider) { Collider = collider; OtherCollider = otherCollider; }
    public Collider2D Collider { get; }
    public Collider2D OtherCollider { get; }
    public GameObject GameObject => Collider.GameObject;
}

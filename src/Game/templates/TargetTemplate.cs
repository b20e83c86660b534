/*
 * Builds the target as a detached root with the Target component and, as its children, a base
 * picture, three concentric trigger rings and a hidden "Locked" picture. The sorting orders rise
 * from the base to the lock, so each smaller ring is drawn over the larger one.
 */
using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game;

/// <summary>"Prefabs/Target": three rings of radius 1.6 (outer), 1.05 (middle) and 0.5 (inner).</summary>
public static class TargetTemplate
{
    /// <summary>
    /// The colliders are full discs, not bands: a point 0.3 from the centre lies inside all three,
    /// one at 0.8 only inside the middle and outer ones.
    /// </summary>
    public const float OuterRadius = 1.6f, MiddleRadius = 1.05f, InnerRadius = 0.5f;

    public static GameObject Build(Runtime r)
    {
        var go = r.CreateDetached("Target");
        go.Transform.LocalPosition = new Vector3(0, 0, 0.5f);
        Templates.Sound(r, go, "target");
        go.AddComponent<Target>();
        Picture(r, go, "Base", "target_base", Templates.RingOrder - 1);
        Ring(r, go, "outerHit", "target_outer", OuterRadius, Templates.RingOrder);
        Ring(r, go, "middleHit", "target_middle", MiddleRadius, Templates.RingOrder + 1);
        Ring(r, go, "innerHit", "target_inner", InnerRadius, Templates.RingOrder + 2);
        // Shown while hoops keep the rings off.
        Picture(r, go, "Locked", "target_locked", Templates.RingOrder + 3).SetActive(false);
        return go;
    }

    /// <summary>
    /// Adds a child that is only drawn, with no collider, and returns it so that the caller can
    /// switch it off.
    /// </summary>
    static GameObject Picture(Runtime r, GameObject parent, string name, string sprite, int order)
    {
        var go = r.Create(name, parent.Transform);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = r.Resources.LoadSprite("Sprites/" + sprite);
        sr.SortingOrder = order;
        return go;
    }

    /// <summary>
    /// Adds a child that is drawn and also detects overlaps; as a trigger it never pushes a piece
    /// away.
    /// </summary>
    static void Ring(Runtime r, GameObject parent, string name, string sprite, float radius, int order)
    {
        var ring = r.Create(name, parent.Transform);
        var sr = ring.AddComponent<SpriteRenderer>();
        sr.Sprite = r.Resources.LoadSprite("Sprites/" + sprite);
        sr.SortingOrder = order;
        var col = ring.AddComponent<CircleCollider2D>();
        col.Radius = radius;
        col.IsTrigger = true;
        // Pulse follows half a sine wave, so the ring swells to 1.12 times its size halfway and
        // ends at its normal size.
        ring.AddComponent<Animator>().AddState("anim0", 0.45f, Templates.Pulse);
    }
}

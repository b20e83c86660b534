/*
 * Builds the detached target: a base picture, one trigger ring for each entry of Rings.All, and a
 * locked picture that starts hidden. Build sets the drawing order and leaves the children to two
 * helpers, Picture for plain sprites and Ring for sprites that also detect contact. Ring sizes and
 * sprites come from the Rings table, so the colliders follow it.
 */
using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Templates;

/// <summary>"Prefabs/Target": the three rings of <see cref="Rings"/> (radius 1.6 outer, 1.05 middle, 0.5 inner).</summary>
public static class TargetTemplate
{
    public static GameObject Build(Runtime r)
    {
        var go = r.CreateDetached("Target");
        go.Transform.LocalPosition = new Vector3(0, 0, 0.5f);
        PieceTemplates.Sound(r, go, "target");
        go.AddComponent<Target>();
        // With three rings the orders run without a clash: base at RingOrder - 1, rings from
        // RingOrder to RingOrder + 2, locked picture at RingOrder + 3. A fourth ring would share
        // the locked picture's order.
        Picture(r, go, "Base", "target_base", PieceTemplates.RingOrder - 1);
        // Outermost first, so the inner rings draw on top.
        for (int i = Rings.All.Count - 1, order = PieceTemplates.RingOrder; i >= 0; i--, order++)
            Ring(r, go, Rings.All[i].Name, Rings.All[i].Sprite, Rings.All[i].Radius, order);
        // Shown while hoops keep the rings off.
        Picture(r, go, "Locked", "target_locked", PieceTemplates.RingOrder + 3).SetActive(false);
        return go;
    }

    static GameObject Picture(Runtime r, GameObject parent, string name, string sprite, int order)
    {
        var go = r.Create(name, parent.Transform);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = r.Resources.LoadSprite("Sprites/" + sprite);
        sr.SortingOrder = order;
        return go;
    }

    static void Ring(Runtime r, GameObject parent, string name, string sprite, float radius, int order)
    {
        var ring = r.Create(name, parent.Transform);
        var sr = ring.AddComponent<SpriteRenderer>();
        sr.Sprite = r.Resources.LoadSprite("Sprites/" + sprite);
        sr.SortingOrder = order;
        var col = ring.AddComponent<CircleCollider2D>();
        col.Radius = radius;
        // A trigger reports overlaps without pushing back, so pieces can slide across the rings.
        col.IsTrigger = true;
        ring.AddComponent<Animator>().AddState("anim0", 0.45f, PieceTemplates.Pulse);
    }
}

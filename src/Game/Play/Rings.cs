using System.Collections.ObjectModel;
using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Play;

/// <summary>One ring of the target: its child name, picture, radius, and what a coin at rest on it earns.</summary>
public readonly record struct Ring(string Name, string Sprite, float Radius, int Stars, string Word);

/// <summary>The target's rings, innermost first (the order a coin is judged in). The coin, the target template and the playtest output read them here.</summary>
public static class Rings
{
    public static readonly Ring Inner = new("innerHit", "target_inner", 0.5f, 3, "Awesome");
    public static readonly Ring Middle = new("middleHit", "target_middle", 1.05f, 2, "Great");
    public static readonly Ring Outer = new("outerHit", "target_outer", 1.6f, 1, "Good");

    // A read-only view rather than an immutable array: the immutable collections' library alone
    // held some 0.7 MB resident in the game for these three.
    public static readonly ReadOnlyCollection<Ring> All = Array.AsReadOnly(new[] { Inner, Middle, Outer });

    /// <summary>The target's ring colliders in the order of <see cref="All"/> (a missing ring is null).</summary>
    public static CircleCollider2D?[] CollidersOf(Target target) =>
        All.Select(ring => target.Transform.Find(ring.Name)?.GameObject.GetComponent<CircleCollider2D>()).ToArray();

    /// <summary>
    /// The one judgement of a coin at rest at <paramref name="p"/>, used by play, the editor's test
    /// shot and the solver alike: the innermost ring whose collider is on and holds the point.
    /// </summary>
    public static Judgement Judge(IReadOnlyList<CircleCollider2D?> colliders, Vector2 p)
    {
        for (int i = 0; i < colliders.Count && i < All.Count; i++)
            if (colliders[i] is { } c && c.OverlapPoint(p)) return new Judgement(All[i], c);
        return default;
    }

    /// <summary>The word shown for a number of stars; empty for none.</summary>
    public static string Word(int stars)
    {
        foreach (var ring in All)
            if (ring.Stars == stars) return ring.Word;
        return "";
    }
}

/// <summary>How a coin at rest is judged: the ring it lies on (none outside them), with its stars and word.</summary>
public readonly record struct Judgement(Ring? Ring, CircleCollider2D? Collider)
{
    public int Stars => Ring?.Stars ?? 0;
    public string Word => Ring?.Word ?? "";
}

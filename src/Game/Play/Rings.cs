using System.Collections.Immutable;

namespace Carrom.Game.Play;

/// <summary>One ring of the target: its child name, picture, radius, and what a coin at rest on it earns.</summary>
public readonly record struct Ring(string Name, string Sprite, float Radius, int Stars, string Word);

/// <summary>The target's rings, innermost first (the order a coin is judged in). The coin, the target template and the playtest output read them here.</summary>
public static class Rings
{
    public static readonly Ring Inner = new("innerHit", "target_inner", 0.5f, 3, "Awesome");
    public static readonly Ring Middle = new("middleHit", "target_middle", 1.05f, 2, "Great");
    public static readonly Ring Outer = new("outerHit", "target_outer", 1.6f, 1, "Good");

    public static readonly ImmutableArray<Ring> All = ImmutableArray.Create(Inner, Middle, Outer);

    /// <summary>The word shown for a number of stars; empty for none.</summary>
    public static string Word(int stars)
    {
        foreach (var ring in All)
            if (ring.Stars == stars) return ring.Word;
        return "";
    }
}

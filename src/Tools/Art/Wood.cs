using SkiaSharp;

namespace Carrom.Tools.Art;

/// <summary>
/// Procedural wood: growth rings bent by low-frequency noise plus fine fibres along the grain.
/// Coordinates are in world units, so the pattern looks the same at any pixel density.
/// </summary>
internal sealed class Wood
{
    readonly Noise noise;

    public Wood(uint seed) => noise = new Noise(seed);

    public SKColor Light { get; init; } = Palette.MapleLight;
    public SKColor Dark { get; init; } = Palette.MapleGrain;

    /// <summary>Growth rings per unit across the grain.</summary>
    public float RingDensity { get; init; } = 2.4f;

    /// <summary>How strongly the grain darkens the light colour, 0..1.</summary>
    public float Contrast { get; init; } = 0.55f;

    /// <summary>0 (light) .. 1 (dark) at a point, with u along the grain and v across it.</summary>
    public float Darkness(float u, float v, float offset = 0)
    {
        // Long, slow bends along the grain with a little ripple, as in plain-sawn boards.
        float warp = (noise.Fbm(u * 0.07f + offset, v * 0.25f, 4) - 0.5f) * 3.2f
                   + (noise.Value(u * 0.6f, v * 1.5f + offset) - 0.5f) * 0.25f;
        float rings = (v + warp) * RingDensity + offset;
        float ring = 0.5f + 0.5f * MathF.Sin(rings * MathF.Tau);
        float late = MathF.Pow(ring, 5f);
        float fibre = noise.Value(u * 0.9f + offset * 3, v * 45f) * 0.6f + noise.Value(u * 3f, v * 120f) * 0.4f;
        float blotch = noise.Fbm(u * 0.3f - offset, v * 0.7f, 3);
        float t = 0.5f * late + 0.3f * fibre + 0.35f * (blotch - 0.5f);
        return Math.Clamp(t, 0f, 1f);
    }

    public SKColor At(float u, float v, float offset = 0) => Colors.Mix(Light, Dark, Darkness(u, v, offset) * Contrast);
}

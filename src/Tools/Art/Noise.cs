namespace Carrom.Tools.Art;

/// <summary>
/// Seeded value noise. Everything random in the generated art comes from here or from
/// <see cref="Rng"/>, never from the clock, so a rerun draws the same pixels.
/// </summary>
internal sealed class Noise
{
    readonly uint seed;

    public Noise(uint seed) => this.seed = seed;

    /// <summary>A hash of a lattice point, in [0, 1).</summary>
    public float Hash(int x, int y)
    {
        uint h = unchecked((uint)x * 374761393u + (uint)y * 668265263u + seed * 2246822519u);
        h = unchecked((h ^ (h >> 13)) * 1274126177u);
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777216f;
    }

    /// <summary>Smooth value noise in [0, 1), one lattice cell per unit.</summary>
    public float Value(float x, float y)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float sx = fx * fx * (3 - 2 * fx), sy = fy * fy * (3 - 2 * fy);
        float a = Hash(x0, y0), b = Hash(x0 + 1, y0);
        float c = Hash(x0, y0 + 1), d = Hash(x0 + 1, y0 + 1);
        float top = a + (b - a) * sx, bottom = c + (d - c) * sx;
        return top + (bottom - top) * sy;
    }

    /// <summary>Fractal sum of <paramref name="octaves"/> layers, normalised to [0, 1).</summary>
    public float Fbm(float x, float y, int octaves = 4)
    {
        float sum = 0, amp = 1, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            sum += Value(x, y) * amp;
            norm += amp;
            amp *= 0.5f;
            x = x * 2.03f + 17.1f;
            y = y * 2.01f + 5.3f;
        }
        return sum / norm;
    }
}

/// <summary>A small seeded generator (xorshift) for placing cracks, stars and sparkles.</summary>
internal sealed class Rng
{
    uint state;

    public Rng(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    public uint NextUInt()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next() => (NextUInt() >> 8) / 16777216f;

    public float Range(float min, float max) => min + (max - min) * Next();

    public int Int(int min, int maxExclusive) => min + (int)(NextUInt() % (uint)(maxExclusive - min));
}

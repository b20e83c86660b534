namespace Carrom.Tools.Art;

/// <summary>
/// A mono sample buffer at 44100 Hz and the few building blocks the sounds are made from:
/// decaying sine modes (struck wood, bells), filtered noise bursts and sweeps, and level control.
/// Times are in seconds, frequencies in hertz, amplitudes linear (1 = full scale).
/// </summary>
internal sealed class Synth
{
    public const int Rate = 44100;

    public Synth(float seconds) => Samples = new float[(int)MathF.Ceiling(seconds * Rate)];

    public float[] Samples { get; }
    public float Seconds => Samples.Length / (float)Rate;

    /// <summary>When set, anything written past the end wraps to the start, for seamless loops.</summary>
    public bool Wrap { get; init; }

    void Add(int index, float value)
    {
        if (index < 0) return;
        if (index >= Samples.Length)
        {
            if (!Wrap) return;
            index %= Samples.Length;
        }
        Samples[index] += value;
    }

    /// <summary>A sine that starts at <paramref name="start"/>, rises over <paramref name="attack"/> and decays exponentially.</summary>
    public void Mode(float freq, float amp, float decay, float start = 0, float attack = 0.002f, float glide = 0)
    {
        int first = (int)(start * Rate);
        int length = (int)(MathF.Min(decay * 9f, 30f) * Rate);
        double phase = 0;
        for (int i = 0; i < length; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Exp(-t / decay) * (attack > 0 ? MathF.Min(1f, t / attack) : 1f);
            if (env < 1e-5f && t > attack) break;
            // glide bends the pitch by a factor that settles over the first decay time.
            float f = freq * (1f + glide * MathF.Exp(-t / (decay * 0.5f)));
            phase += 2 * Math.PI * f / Rate;
            Add(first + i, amp * env * (float)Math.Sin(phase));
        }
    }

    /// <summary>Noise through a band-pass filter, shaped by an envelope of the time since its start.</summary>
    public void Noise(Rng rng, float start, float length, Func<float, float> envelope, Func<float, float> centre, float q)
    {
        var filter = new Biquad();
        int first = (int)(start * Rate), count = (int)(length * Rate);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            if (i % 32 == 0) filter.SetBandPass(centre(t), q);
            float x = rng.Next() * 2 - 1;
            Add(first + i, filter.Process(x) * envelope(t));
        }
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public void Normalize(float peak)
    {
        float max = 0;
        foreach (var s in Samples) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0) return;
        float k = peak / max;
        for (int i = 0; i < Samples.Length; i++) Samples[i] *= k;
    }

    /// <summary>Gentle saturation so transients stay round rather than clipping.</summary>
    public void Soften(float drive)
    {
        float norm = MathF.Tanh(drive);
        for (int i = 0; i < Samples.Length; i++) Samples[i] = MathF.Tanh(Samples[i] * drive) / norm;
    }

    /// <summary>A short fade at the end so a one-shot never stops on a click.</summary>
    public void FadeOut(float seconds)
    {
        int n = Math.Min(Samples.Length, (int)(seconds * Rate));
        for (int i = 0; i < n; i++) Samples[Samples.Length - 1 - i] *= i / (float)n;
    }

    public void LowPass(float cutoff)
    {
        var f = new Biquad();
        f.SetLowPass(cutoff, 0.707f);
        for (int i = 0; i < Samples.Length; i++) Samples[i] = f.Process(Samples[i]);
    }

    public void HighPass(float cutoff)
    {
        var f = new Biquad();
        f.SetHighPass(cutoff, 0.707f);
        for (int i = 0; i < Samples.Length; i++) Samples[i] = f.Process(Samples[i]);
    }

    public static float MidiToHz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);
}

/// <summary>A second-order filter (the usual audio cookbook forms).</summary>
internal sealed class Biquad
{
    float b0, b1, b2, a1, a2, x1, x2, y1, y2;

    public void SetLowPass(float freq, float q) => Set(freq, q, (cos, alpha) => ((1 - cos) / 2, 1 - cos, (1 - cos) / 2));

    public void SetHighPass(float freq, float q) => Set(freq, q, (cos, alpha) => ((1 + cos) / 2, -(1 + cos), (1 + cos) / 2));

    public void SetBandPass(float freq, float q) => Set(freq, q, (cos, alpha) => (alpha, 0, -alpha));

    void Set(float freq, float q, Func<float, float, (float, float, float)> numerator)
    {
        freq = Math.Clamp(freq, 10f, Synth.Rate * 0.45f);
        float w = 2 * MathF.PI * freq / Synth.Rate;
        float cos = MathF.Cos(w), alpha = MathF.Sin(w) / (2 * q);
        float a0 = 1 + alpha;
        var (n0, n1, n2) = numerator(cos, alpha);
        b0 = n0 / a0; b1 = n1 / a0; b2 = n2 / a0;
        a1 = -2 * cos / a0; a2 = (1 - alpha) / a0;
    }

    public float Process(float x)
    {
        float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1; x1 = x; y2 = y1; y1 = y;
        return y;
    }
}

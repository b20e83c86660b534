namespace Carrom.Tools.Art;

/// <summary>
/// The one-shot sounds. Struck things are a few decaying sine modes over a short noise
/// transient; chimes are bell partials; whooshes are swept band-passed noise. Peaks stay well
/// under full scale and every sound ends on a fade, so none of them is harsh.
/// </summary>
internal static class SoundEffects
{
    /// <summary>Striker hitting a piece: a bright wooden clack.</summary>
    public static Synth Strike()
    {
        var s = new Synth(0.22f);
        var rng = new Rng(101);
        s.Noise(rng, 0, 0.012f, t => MathF.Exp(-t / 0.0025f) * 0.9f, _ => 2600, 0.9f);
        s.Mode(820, 0.55f, 0.04f, glide: 0.04f);
        s.Mode(1390, 0.35f, 0.028f);
        s.Mode(2170, 0.22f, 0.018f);
        s.Mode(3420, 0.10f, 0.010f);
        s.Mode(190, 0.25f, 0.045f);
        s.LowPass(10000);
        s.Soften(1.4f);
        s.Normalize(0.78f);
        s.FadeOut(0.02f);
        return s;
    }

    /// <summary>A piece against a wall: a duller, lower knock.</summary>
    public static Synth WallHit()
    {
        var s = new Synth(0.25f);
        var rng = new Rng(102);
        s.Noise(rng, 0, 0.02f, t => MathF.Exp(-t / 0.004f) * 0.7f, _ => 700, 0.8f);
        s.Mode(235, 0.6f, 0.06f, glide: 0.05f);
        s.Mode(520, 0.32f, 0.04f);
        s.Mode(905, 0.16f, 0.025f);
        s.LowPass(2400);
        s.Soften(1.3f);
        s.Normalize(0.7f);
        s.FadeOut(0.03f);
        return s;
    }

    /// <summary>Coin against coin or striker: a short, higher click.</summary>
    public static Synth CoinHit()
    {
        var s = new Synth(0.12f);
        var rng = new Rng(103);
        s.Noise(rng, 0, 0.006f, t => MathF.Exp(-t / 0.0015f) * 0.6f, _ => 5200, 1.2f);
        s.Mode(2480, 0.5f, 0.02f);
        s.Mode(3950, 0.28f, 0.013f);
        s.Mode(5700, 0.12f, 0.008f);
        s.Mode(1240, 0.15f, 0.02f);
        s.Normalize(0.6f);
        s.FadeOut(0.015f);
        return s;
    }

    /// <summary>A soft bell: partials at whole-number ratios with shorter decays up the series.</summary>
    static void Bell(Synth s, float freq, float amp, float start, float decay)
    {
        s.Mode(freq, amp, decay, start, 0.004f);
        s.Mode(freq * 2.0f, amp * 0.32f, decay * 0.5f, start, 0.003f);
        s.Mode(freq * 3.0f, amp * 0.12f, decay * 0.3f, start, 0.002f);
        s.Mode(freq * 4.07f, amp * 0.06f, decay * 0.2f, start, 0.002f);
        s.Mode(freq * 1.003f, amp * 0.25f, decay, start, 0.004f);
    }

    /// <summary>The coin settling on the target: a warm two-note chime.</summary>
    public static Synth Target()
    {
        var s = new Synth(1.5f);
        Bell(s, Synth.MidiToHz(79), 0.5f, 0, 0.55f);
        Bell(s, Synth.MidiToHz(86), 0.35f, 0.07f, 0.5f);
        s.Normalize(0.55f);
        s.FadeOut(0.2f);
        return s;
    }

    /// <summary>One star appearing; each of the three rises a step (C, E, G).</summary>
    public static Synth Star(int index)
    {
        var s = new Synth(1.0f);
        int[] notes = { 84, 88, 91 };
        float f = Synth.MidiToHz(notes[index]);
        Bell(s, f, 0.5f, 0, 0.35f);
        s.Mode(f * 2, 0.12f, 0.08f, 0.0f, 0.001f);
        s.Normalize(0.5f);
        s.FadeOut(0.15f);
        return s;
    }

    /// <summary>The striker passing through a hoop: a light pling.</summary>
    public static Synth Hoop()
    {
        var s = new Synth(0.6f);
        Bell(s, Synth.MidiToHz(91), 0.4f, 0, 0.22f);
        Bell(s, Synth.MidiToHz(98), 0.25f, 0.045f, 0.2f);
        s.Normalize(0.45f);
        s.FadeOut(0.1f);
        return s;
    }

    /// <summary>A menu button: a soft wooden tock.</summary>
    public static Synth Button()
    {
        var s = new Synth(0.07f);
        var rng = new Rng(104);
        s.Noise(rng, 0, 0.004f, t => MathF.Exp(-t / 0.001f) * 0.3f, _ => 3000, 1f);
        s.Mode(1150, 0.5f, 0.012f, attack: 0.0008f);
        s.Mode(2320, 0.2f, 0.006f, attack: 0.0008f);
        s.Normalize(0.42f);
        s.FadeOut(0.01f);
        return s;
    }

    /// <summary>A popup opening: a rising breath of air under a two-note chime.</summary>
    public static Synth Popup()
    {
        var s = new Synth(0.9f);
        var rng = new Rng(105);
        s.Noise(rng, 0, 0.32f, t => MathF.Sin(MathF.PI * t / 0.32f) * 0.5f, t => 500 + t / 0.32f * 2200, 1.6f);
        Bell(s, Synth.MidiToHz(88), 0.3f, 0.12f, 0.3f);
        Bell(s, Synth.MidiToHz(95), 0.25f, 0.2f, 0.32f);
        s.LowPass(8000);
        s.Normalize(0.5f);
        s.FadeOut(0.15f);
        return s;
    }

    /// <summary>An ice block shattering: a crack, crackles, and small bright tinkles.</summary>
    public static Synth Break()
    {
        var s = new Synth(0.7f);
        var rng = new Rng(106);
        s.Noise(rng, 0, 0.03f, t => MathF.Exp(-t / 0.006f), _ => 3200, 0.7f);
        s.Mode(640, 0.3f, 0.03f);
        float at = 0.004f;
        for (int i = 0; i < 16; i++)
        {
            at += rng.Range(0.004f, 0.03f);
            float amp = 0.5f * MathF.Exp(-at / 0.12f), centre = rng.Range(2500, 6000);
            s.Noise(rng, at, 0.012f, t => MathF.Exp(-t / 0.0018f) * amp, _ => centre, 2f);
        }
        for (int i = 0; i < 9; i++)
        {
            float start = rng.Range(0.02f, 0.35f);
            s.Mode(rng.Range(3000, 6500), 0.08f * MathF.Exp(-start / 0.2f), rng.Range(0.03f, 0.08f), start, 0.001f);
        }
        s.HighPass(250);
        s.LowPass(9000);
        s.Normalize(0.62f);
        s.FadeOut(0.1f);
        return s;
    }

    /// <summary>The coin going through a portal: a swirling whoosh that rises and falls.</summary>
    public static Synth Portal()
    {
        var s = new Synth(0.8f);
        var rng = new Rng(107);
        const float length = 0.72f;
        s.Noise(rng, 0, length, t => MathF.Pow(MathF.Sin(MathF.PI * t / length), 1.5f) * 0.6f,
            t => 350 + 1900 * MathF.Sin(MathF.PI * t / length) + 150 * MathF.Sin(t * 40), 2.2f);
        double phase = 0;
        for (int i = 0; i < (int)(length * Synth.Rate); i++)
        {
            float t = i / (float)Synth.Rate;
            float f = 300 + 500 * MathF.Sin(MathF.PI * t / length) + 12 * MathF.Sin(t * MathF.Tau * 7);
            phase += 2 * Math.PI * f / Synth.Rate;
            s.Samples[i] += 0.12f * MathF.Sin(MathF.PI * t / length) * (float)Math.Sin(phase);
        }
        s.LowPass(6000);
        s.Normalize(0.5f);
        s.FadeOut(0.08f);
        return s;
    }

    /// <summary>A piece removed by a hazard: a low, soft thud.</summary>
    public static Synth Destroy()
    {
        var s = new Synth(0.6f);
        var rng = new Rng(108);
        s.Mode(58, 0.8f, 0.16f, attack: 0.003f, glide: 0.9f);
        s.Mode(116, 0.2f, 0.08f, attack: 0.003f, glide: 0.9f);
        s.Noise(rng, 0, 0.08f, t => MathF.Exp(-t / 0.02f) * 0.7f, t => 380 - t * 2000, 0.8f);
        s.LowPass(900);
        s.Soften(1.6f);
        s.Normalize(0.8f);
        s.FadeOut(0.1f);
        return s;
    }

    /// <summary>A short marimba-like note: a fundamental and a faint fourth harmonic.</summary>
    static void Mallet(Synth s, int midi, float amp, float start, float decay)
    {
        float f = Synth.MidiToHz(midi);
        s.Mode(f, amp, decay, start, 0.003f);
        s.Mode(f * 4f, amp * 0.12f, decay * 0.18f, start, 0.001f);
        s.Mode(f * 10f, amp * 0.03f, decay * 0.06f, start, 0.0005f);
    }

    /// <summary>A level won: a rising arpeggio ending on a held chord.</summary>
    public static Synth Win()
    {
        var s = new Synth(1.6f);
        int[] notes = { 72, 76, 79, 84 };
        for (int i = 0; i < notes.Length; i++) Mallet(s, notes[i], 0.45f, i * 0.11f, i == notes.Length - 1 ? 0.6f : 0.3f);
        foreach (int n in new[] { 72, 76, 79 }) Mallet(s, n, 0.2f, 0.44f, 0.6f);
        s.Normalize(0.55f);
        s.FadeOut(0.25f);
        return s;
    }

    /// <summary>A level failed: two gentle falling notes, not a buzzer.</summary>
    public static Synth Fail()
    {
        var s = new Synth(1.1f);
        Mallet(s, 67, 0.45f, 0, 0.3f);
        Mallet(s, 64, 0.45f, 0.18f, 0.3f);
        Mallet(s, 60, 0.5f, 0.36f, 0.5f);
        s.LowPass(3000);
        s.Normalize(0.5f);
        s.FadeOut(0.2f);
        return s;
    }
}

namespace Carrom.Tools.Art;

/// <summary>
/// A calm four-bar loop: soft electric-piano chords (C maj7, A m7, F maj7, G6), a round bass,
/// a sparse mallet tune and a quiet shaker. Every note's tail wraps past the end into the start
/// and the echo is computed as a steady state, so the loop joins without a seam.
/// </summary>
internal static class MusicLoop
{
    const float Bpm = 96;
    const int Bars = 4;
    static float Beat => 60f / Bpm;

    public static Synth Make()
    {
        float length = Bars * 4 * Beat;
        var dry = new Synth(length) { Wrap = true };
        int[][] chords = { new[] { 52, 55, 59, 64 }, new[] { 52, 57, 60, 64 }, new[] { 53, 57, 60, 64 }, new[] { 55, 59, 62, 64 } };
        int[] roots = { 36, 33, 41, 43 };
        for (int bar = 0; bar < Bars; bar++)
        {
            float t0 = bar * 4 * Beat;
            foreach (var (at, amp) in new[] { (0f, 0.12f), (1.5f, 0.07f), (2.5f, 0.09f) })
                foreach (int n in chords[bar])
                    Piano(dry, n, amp, t0 + at * Beat + (n % 3) * 0.008f);
            Bass(dry, roots[bar], 0.42f, t0);
            Bass(dry, roots[bar] + (bar == 3 ? 7 : 12), 0.22f, t0 + 2.5f * Beat);
        }
        // The tune in beats from the loop start, as (beat, note).
        var tune = new (float Beat, int Note)[]
        {
            (0, 76), (1, 79), (1.5f, 81), (2.5f, 79), (3, 76),
            (4, 76), (5, 72), (5.5f, 74), (6.5f, 76), (7.5f, 79),
            (8, 81), (9, 79), (9.5f, 76), (10.5f, 72), (11, 74),
            (12, 74), (13, 76), (14, 79), (15, 74), (15.5f, 71),
        };
        foreach (var (beat, note) in tune) Mallet(dry, note, 0.3f, beat * Beat);
        var rng = new Rng(201);
        for (int i = 0; i < Bars * 8; i++)
        {
            float amp = i % 2 == 1 ? 0.05f : 0.025f;
            dry.Noise(rng, i * Beat / 2, 0.06f, t => MathF.Exp(-t / 0.012f) * amp, _ => 7500, 1.5f);
        }

        var wet = Echo(dry.Samples);
        var result = new Synth(length);
        Array.Copy(wet, result.Samples, wet.Length);
        result.Normalize(0.32f);
        return result;
    }

    /// <summary>A soft electric piano: a sine with a gentle second harmonic and a slow decay.</summary>
    static void Piano(Synth s, int midi, float amp, float start)
    {
        float f = Synth.MidiToHz(midi);
        s.Mode(f, amp, 1.1f, start, 0.008f);
        s.Mode(f * 2.001f, amp * 0.22f, 0.45f, start, 0.005f);
        s.Mode(f * 3f, amp * 0.05f, 0.2f, start, 0.004f);
    }

    static void Bass(Synth s, int midi, float amp, float start)
    {
        float f = Synth.MidiToHz(midi);
        s.Mode(f, amp, 0.55f, start, 0.01f);
        s.Mode(f * 2, amp * 0.15f, 0.25f, start, 0.01f);
    }

    static void Mallet(Synth s, int midi, float amp, float start)
    {
        float f = Synth.MidiToHz(midi);
        s.Mode(f, amp, 0.42f, start, 0.003f);
        s.Mode(f * 4f, amp * 0.1f, 0.07f, start, 0.001f);
    }

    /// <summary>
    /// A soft dotted-eighth echo with a low-passed feedback. It runs over the loop three times
    /// and keeps the last pass, so the echo entering the start is what the end leaves behind.
    /// </summary>
    static float[] Echo(float[] loop)
    {
        int n = loop.Length;
        int delay = (int)(Beat * 0.75f * Synth.Rate);
        var line = new float[delay];
        var result = new float[n];
        var tone = new Biquad();
        tone.SetLowPass(2200, 0.707f);
        int pos = 0;
        for (int pass = 0; pass < 3; pass++)
            for (int i = 0; i < n; i++)
            {
                float echoed = line[pos];
                float x = loop[i];
                line[pos] = tone.Process(x + echoed * 0.38f);
                pos = (pos + 1) % delay;
                if (pass == 2) result[i] = x + echoed * 0.3f;
            }
        return result;
    }
}

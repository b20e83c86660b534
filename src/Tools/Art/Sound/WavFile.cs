/*
 * Builds a complete WAV in memory from float samples: a 44-byte header whose sizes are worked out
 * from the sample count, then the samples as little-endian 16-bit integers.
 */
using System.Text;

namespace Carrom.Tools.Art;

/// <summary>Writes 16-bit PCM mono WAV files.</summary>
internal static class WavFile
{
    public static byte[] Encode(float[] samples, int rate)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.ASCII);
        int dataBytes = samples.Length * 2;
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // RIFF size excludes the eight bytes up to here, so 100 samples give 36 + 200 = 236.
        w.Write(36 + dataBytes);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        w.Write(16);
        w.Write((short)1);          // PCM
        w.Write((short)1);          // mono
        w.Write(rate);
        w.Write(rate * 2);          // bytes per second
        w.Write((short)2);          // block align
        w.Write((short)16);         // bits per sample
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(dataBytes);
        // Clamping before the cast keeps a sample beyond full scale at the limit instead of
        // wrapping to the opposite sign.
        foreach (var s in samples)
            w.Write((short)Math.Clamp(MathF.Round(s * 32767f), -32768, 32767));
        w.Flush();
        return ms.ToArray();
    }
}

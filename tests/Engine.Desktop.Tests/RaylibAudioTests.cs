/*
 * Drives one sound backend from its first play to use after closing, with a short silent WAV built
 * in memory, on machines with or without a sound device. The calls share one log, which the last
 * check reads, so that a failure logged instead of thrown also fails the test.
 */
using Carrom.Engine;
using Carrom.Engine.Desktop;

namespace Carrom.Engine.Desktop.Tests;

public class RaylibAudioTests
{
    static AudioClip Beep()
    {
        // 0.1 s of 16-bit mono silence at 8 kHz.
        const int frames = 800;
        // A 44-byte header and 800 * 2 bytes of samples give 1644 bytes, so the RIFF size written
        // below is 1636 and the data size 1600.
        var data = new byte[44 + frames * 2];
        void Ascii(int at, string s) { for (int i = 0; i < s.Length; i++) data[at + i] = (byte)s[i]; }
        Ascii(0, "RIFF"); BitConverter.TryWriteBytes(data.AsSpan(4), data.Length - 8); Ascii(8, "WAVE");
        Ascii(12, "fmt "); BitConverter.TryWriteBytes(data.AsSpan(16), 16); BitConverter.TryWriteBytes(data.AsSpan(20), (short)1);
        BitConverter.TryWriteBytes(data.AsSpan(22), (short)1); BitConverter.TryWriteBytes(data.AsSpan(24), 8000);
        BitConverter.TryWriteBytes(data.AsSpan(28), 16000); BitConverter.TryWriteBytes(data.AsSpan(32), (short)2); BitConverter.TryWriteBytes(data.AsSpan(34), (short)16);
        Ascii(36, "data"); BitConverter.TryWriteBytes(data.AsSpan(40), frames * 2);
        return AudioClip.FromWav("beep", data);
    }

    [Fact]
    public void The_sound_backend_works_with_or_without_a_device_and_never_throws()
    {
        var log = new DebugLog { WriteToConsole = false };
        var audio = new RaylibAudio(log);
        var clip = Beep();
        var voices = Enumerable.Range(0, 10).Select(_ => audio.Play(clip, 0.5f, loop: false)).ToList();
        int looping = audio.Play(clip, 2f, loop: true);
        // Ten one-shots and one loop must give 11 different handles, even where no device exists
        // to play them.
        Assert.Equal(voices.Count + 1, voices.Append(looping).Distinct().Count());
        audio.SetVolume(looping, 0.1f);
        audio.Update();
        if (!audio.HasDevice) Assert.False(audio.IsPlaying(looping));
        audio.Stop(looping);
        Assert.False(audio.IsPlaying(looping));
        audio.Stop(12345);
        audio.Dispose();
        audio.Play(clip, 1, false); // after closing: still silent, still no exception
        Assert.DoesNotContain(log.Recent, e => e.Level == LogLevel.Exception);
    }
}

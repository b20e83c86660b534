/*
 * Plays more clips on NullAudioBackend than it keeps, then checks the returned numbers, the total
 * and the kept list.
 */
namespace Carrom.Engine.Tests.Audio;

public class NullAudioTests
{
    [Fact]
    public void Without_a_device_plays_are_counted_and_only_the_latest_kept()
    {
        var audio = new NullAudioBackend();
        var clips = Enumerable.Range(0, NullAudioBackend.Kept + 10).Select(i => new AudioClip("c" + i, Array.Empty<byte>(), 44100, 1, 1)).ToArray();
        for (int i = 0; i < clips.Length; i++) Assert.Equal(i + 1, audio.Play(clips[i], i / 1000f, false));

        Assert.Equal(clips.Length, audio.PlayCount);
        var kept = audio.Played;
        Assert.Equal(NullAudioBackend.Kept, kept.Count);
        // Ten clips more than Kept were played, so c0 to c9 are gone; c10 had volume 10 / 1000.
        Assert.Equal(("c10", 0.01f), (kept[0].Clip.Name, kept[0].Volume));
        Assert.Equal("c" + (clips.Length - 1), kept[^1].Clip.Name);
    }
}

namespace Carrom.Engine.Tests;

/// <summary>
/// Pictures and sounds loaded from files read only their headers at load, the rest when a
/// renderer or a sound device first asks: the results must be those of reading the whole file at
/// once, and a file gone in between must not break anything.
/// </summary>
public sealed class LazyAssetFileTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("carrom-lazy-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    string Write(string name, byte[] bytes)
    {
        string file = Path.Combine(folder, name);
        File.WriteAllBytes(file, bytes);
        return file;
    }

    // A 2x1 RGBA picture: one red pixel, one half-transparent green one.
    static readonly byte[] TwoPixelPng = Convert.FromHexString(
        "89504e470d0a1a0a0000000d4948445200000002000000010806000000f4227f8a0000000f49444154789c63f8cfc0f01f081b001079037e7d63ced70000000049454e44ae426082");

    /// <summary>A PCM WAV: the RIFF header, an optional chunk before the format, the format, the samples.</summary>
    static byte[] Wav(int channels, int rate, int bits, int dataBytes, bool extraChunk = false, int? claimedDataBytes = null)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The RIFF size stays 0, so the readers have to find their chunks without relying on it.
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        // Five is an odd length, so a padding byte follows that the size does not count; a reader
        // that skips just five bytes lands one short of the next chunk.
        if (extraChunk) { w.Write("LIST"u8); w.Write(5); w.Write(new byte[] { 1, 2, 3, 4, 5, 0 }); }
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(rate);
        w.Write(rate * channels * bits / 8); w.Write((short)(channels * bits / 8)); w.Write((short)bits);
        // A claimed length larger than dataBytes makes a truncated file, such as 4000 stated and
        // 40 present.
        w.Write("data"u8); w.Write(claimedDataBytes ?? dataBytes);
        for (int i = 0; i < dataBytes; i++) w.Write((byte)i);
        w.Flush();
        return ms.ToArray();
    }

    public static TheoryData<string, byte[]> Sounds() => new()
    {
        { "mono 16-bit", Wav(1, 44100, 16, 882) },
        { "stereo 8-bit after another chunk", Wav(2, 22050, 8, 101, extraChunk: true) },
        { "samples cut short of their stated length", Wav(1, 8000, 16, 40, claimedDataBytes: 4000) },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void A_sound_read_by_its_header_matches_one_read_whole(string _, byte[] wav)
    {
        string file = Write("clip.wav", wav);
        var whole = AudioClip.FromWav("clip", File.ReadAllBytes(file));
        var lazy = AudioClip.FromWavFile("clip", file);
        Assert.Equal((whole.SampleRate, whole.Channels, whole.Frames), (lazy.SampleRate, lazy.Channels, lazy.Frames));
        Assert.Equal(wav, lazy.WavBytes);
    }

    [Fact]
    public void Files_that_are_not_pcm_wav_are_refused_either_way()
    {
        var mp3ish = Write("a.wav", "ID3 not a wave at all"u8.ToArray());
        var adpcm = Wav(1, 8000, 16, 10);
        // Byte 20 is the format code, after 12 bytes of RIFF header and 8 of chunk header; 1 is
        // PCM, so 2 must be refused.
        adpcm[20] = 2;
        var adpcmFile = Write("b.wav", adpcm);
        foreach (var file in new[] { mp3ish, adpcmFile })
        {
            Assert.Throws<FormatException>(() => AudioClip.FromWav("x", File.ReadAllBytes(file)));
            Assert.Throws<FormatException>(() => AudioClip.FromWavFile("x", file));
        }
    }

    [Fact]
    public void A_sound_whose_file_is_gone_before_it_plays_has_no_bytes()
    {
        string file = Write("gone.wav", Wav(1, 44100, 16, 100));
        var clip = AudioClip.FromWavFile("gone", file);
        File.Delete(file);
        Assert.Empty(clip.WavBytes);
        // The frame count was taken at load and outlives the file: 100 bytes at 2 per frame.
        Assert.Equal(50, clip.Frames);
    }

    [Fact]
    public void A_picture_read_by_its_header_gives_the_file_and_the_pixels_when_asked()
    {
        string file = Write("two.png", TwoPixelPng);
        var lazy = Texture.FromFile("two", file)!;
        Assert.Equal((2, 1), (lazy.Width, lazy.Height));
        Assert.Equal(TwoPixelPng, lazy.Encoded);
        Assert.Equal(file, lazy.PictureFile);
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 255, 0, 128 }, lazy.Pixels);
        // Once decoded, the pixels are the texture's: nothing reads the file again.
        Assert.Null(lazy.Encoded);
        Assert.Null(lazy.PictureFile);
    }

    [Fact]
    public void A_picture_whose_file_is_gone_before_its_first_draw_is_transparent()
    {
        string file = Write("gone.png", TwoPixelPng);
        var lazy = Texture.FromFile("gone", file)!;
        File.Delete(file);
        Assert.Null(lazy.Encoded);
        // Two pixels of four zero bytes each, so alpha is 0 as well.
        Assert.Equal(new byte[8], lazy.Pixels);
    }
}

namespace Carrom.Engine;

/// <summary>A sound decoded from a WAV file: 8- or 16-bit PCM, any channel count and rate.</summary>
public sealed class AudioClip
{
    readonly object gate = new();
    byte[]? wavBytes;
    // A file whose header was read but not its samples yet.
    string? file;

    public AudioClip(string name, byte[] wavBytes, int sampleRate, int channels, int frames)
    {
        Name = name;
        this.wavBytes = wavBytes;
        SampleRate = sampleRate;
        Channels = channels;
        Frames = frames;
    }

    AudioClip(string name, string file, int sampleRate, int channels, int frames) : this(name, (byte[])null!, sampleRate, channels, frames) => this.file = file;

    public string Name { get; }

    /// <summary>
    /// The whole WAV file, as the desktop backend hands it to the sound device. A clip made with
    /// <see cref="FromWavFile"/> reads its file the first time this is asked for (a runtime without
    /// a sound device never does); a file that can no longer be read gives no bytes, which the
    /// device refuses like any damaged sound.
    /// </summary>
    public byte[] WavBytes
    {
        get
        {
            lock (gate)
            {
                if (wavBytes != null) return wavBytes;
                try { wavBytes = File.ReadAllBytes(file!); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { wavBytes = []; }
                file = null;
                return wavBytes;
            }
        }
    }

    public int SampleRate { get; }
    public int Channels { get; }
    public int Frames { get; }
    public float Length => SampleRate == 0 ? 0 : Frames / (float)SampleRate;

    /// <summary>Reads the RIFF header; throws <see cref="FormatException"/> for anything that is not PCM WAV.</summary>
    public static AudioClip FromWav(string name, byte[] data)
    {
        var (rate, channels, frames) = ReadHeader(data.Length, (at, buffer) =>
        {
            int n = (int)Math.Clamp(data.Length - at, 0, buffer.Length);
            data.AsSpan((int)at, n).CopyTo(buffer);
            return n;
        });
        return new AudioClip(name, data, rate, channels, frames);
    }

    /// <summary>
    /// Reads only the RIFF header of a WAV file now, the samples when they are first played
    /// (see <see cref="WavBytes"/>); throws <see cref="FormatException"/> as <see cref="FromWav"/> does.
    /// </summary>
    public static AudioClip FromWavFile(string name, string file)
    {
        using var stream = File.OpenRead(file);
        var (rate, channels, frames) = ReadHeader(stream.Length, (at, buffer) =>
        {
            stream.Position = at;
            return stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
        });
        return new AudioClip(name, file, rate, channels, frames);
    }

    delegate int ReadAt(long at, Span<byte> buffer);

    /// <summary>Walks the chunks of a file of <paramref name="length"/> bytes, reading only their headers and the format.</summary>
    static (int Rate, int Channels, int Frames) ReadHeader(long length, ReadAt read)
    {
        Span<byte> head = stackalloc byte[16];
        if (length < 12 || read(0, head[..12]) < 12 || !head[..4].SequenceEqual("RIFF"u8) || !head.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new FormatException("not a WAV file");
        long pos = 12;
        int rate = 0, channels = 0, bits = 0, dataLen = -1;
        while (pos + 8 <= length)
        {
            read(pos, head[..8]);
            bool fmt = head[..4].SequenceEqual("fmt "u8), data = head[..4].SequenceEqual("data"u8);
            long len = BitConverter.ToInt32(head.Slice(4, 4));
            if (len < 0 || pos + 8 + len > length) len = length - pos - 8;
            if (fmt && len >= 16)
            {
                read(pos + 8, head);
                if (BitConverter.ToInt16(head[..2]) != 1) throw new FormatException("only PCM WAV is supported");
                channels = BitConverter.ToInt16(head.Slice(2, 2));
                rate = BitConverter.ToInt32(head.Slice(4, 4));
                bits = BitConverter.ToInt16(head.Slice(14, 2));
            }
            else if (data) dataLen = (int)len;
            pos += 8 + len + (len & 1);
        }
        if (channels <= 0 || rate <= 0 || (bits != 8 && bits != 16) || dataLen < 0) throw new FormatException("incomplete WAV header");
        return (rate, channels, dataLen / (channels * bits / 8));
    }
}

/// <summary>Plays clips on the machine's sound device. Implementations must stay silent, never throw, where there is none.</summary>
public interface IAudioBackend : IDisposable
{
    bool HasDevice { get; }

    /// <summary>Starts a clip; returns a voice number for <see cref="Stop"/> and <see cref="IsPlaying"/>.</summary>
    int Play(AudioClip clip, float volume, bool loop);

    void Stop(int voice);

    bool IsPlaying(int voice);

    void SetVolume(int voice, float volume);
}

/// <summary>
/// No sound device: plays are counted and the latest ones kept (for tests); nothing plays. Only
/// the last <see cref="Kept"/> are kept, so a long game or the solver's thousands of shots do not
/// pile up a record of every knock.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public const int Kept = 256;
    readonly (AudioClip Clip, float Volume)[] recent = new (AudioClip, float)[Kept];
    int next;

    public bool HasDevice => false;

    /// <summary>Plays so far.</summary>
    public int PlayCount => next;

    /// <summary>The latest plays (up to <see cref="Kept"/>), oldest first, with their volumes.</summary>
    public IReadOnlyList<(AudioClip Clip, float Volume)> Played
    {
        get
        {
            int count = Math.Min(next, Kept);
            var list = new (AudioClip, float)[count];
            for (int i = 0; i < count; i++) list[i] = recent[(next - count + i) % Kept];
            return list;
        }
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        recent[next % Kept] = (clip, volume);
        return ++next;
    }

    public void Stop(int voice) { }
    public bool IsPlaying(int voice) => false;
    public void SetVolume(int voice, float volume) { }
    public void Dispose() { }
}

/// <summary>Whether a runtime's music and its sound effects are switched off (the player's settings).</summary>
public sealed class AudioMute : IRuntimeService<AudioMute>
{
    static AudioMute IRuntimeService<AudioMute>.Create(Runtime runtime) => new();

    AudioMute() { }

    public static AudioMute Of(Runtime runtime) => runtime.Get<AudioMute>();

    public bool MusicOff { get; set; }
    public bool SoundOff { get; set; }

    /// <summary>The player's loudness of the music and of the sound effects, 0..1 (values outside are clamped), times each source's own volume.</summary>
    public float MusicVolume { get; set => field = MathUtil.Clamp01(value); } = 1f;
    public float SoundVolume { get; set => field = MathUtil.Clamp01(value); } = 1f;
}

/// <summary>A sound source on an object: a clip, a volume, play (restarts) and one-shot (overlaps).</summary>
public sealed class AudioSource : Component
{
    int voice;

    public AudioClip? Clip { get; set; }

    /// <summary>0..1; values outside are clamped.</summary>
    public float Volume { get; set => field = MathUtil.Clamp01(value); } = 1f;

    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }

    /// <summary>Music rather than a sound effect: <see cref="AudioMute"/> switches the two apart.</summary>
    public bool IsMusic { get; set; }

    bool Muted => IsMusic ? AudioMute.Of(Runtime).MusicOff : AudioMute.Of(Runtime).SoundOff;

    // The player's loudness for this kind of source.
    float Scale => IsMusic ? AudioMute.Of(Runtime).MusicVolume : AudioMute.Of(Runtime).SoundVolume;

    /// <summary>Sets what this source plays now to its volume times the player's loudness (after a change of either).</summary>
    public void RefreshVolume()
    {
        if (voice != 0) Runtime.Audio.SetVolume(voice, Volume * Scale);
    }

    /// <summary>Clips started by <see cref="Play"/> or <see cref="PlayOneShot"/>, with their volumes, for tests.</summary>
    public int PlayCount { get; private set; }
    public float LastVolume { get; private set; }

    public bool IsPlaying => voice != 0 && Runtime.Audio.IsPlaying(voice);

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    /// <summary>Plays the clip from the start, stopping what this source played before with Play.</summary>
    public void Play()
    {
        if (Clip == null) return;
        if (voice != 0) Runtime.Audio.Stop(voice);
        voice = Muted ? 0 : Runtime.Audio.Play(Clip, Volume * Scale, Loop);
        PlayCount++;
        LastVolume = Volume;
    }

    /// <summary>Plays a clip once over whatever is playing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        float v = MathUtil.Clamp01(Volume * volumeScale);
        if (!Muted) Runtime.Audio.Play(clip, v * Scale, false);
        PlayCount++;
        LastVolume = v;
    }

    public void Stop()
    {
        if (voice != 0) Runtime.Audio.Stop(voice);
        voice = 0;
    }

    protected internal override void OnDestroy() => Stop();

    internal override void OnActiveChanged(bool active)
    {
        if (!active) Stop();
    }

    internal override void OnCopied() => voice = 0;
}

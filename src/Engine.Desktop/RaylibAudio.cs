using Raylib_cs;

namespace Carrom.Engine.Desktop;

/// <summary>
/// Plays clips through raylib's sound device. Each clip is loaded once; overlapping plays of the
/// same clip use aliases of it (a small pool per clip, the oldest voice is taken over when all
/// are busy). Where the machine has no sound device, every call still works and nothing sounds.
/// </summary>
public sealed class RaylibAudio : IAudioBackend
{
    const int VoicesPerClip = 6;

    sealed class ClipSounds
    {
        public Sound Source;
        public readonly List<Sound> Voices = new();
        public readonly List<int> VoiceIds = new();
        public int NextVictim;
    }

    readonly record struct Voice(ClipSounds Clip, int Slot, bool Loop);

    readonly Dictionary<AudioClip, ClipSounds?> clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, Voice> voices = new();
    int nextVoice;
    bool disposed;

    /// <param name="log">Where load failures are reported; can be set later with <see cref="Log"/>.</param>
    public RaylibAudio(DebugLog? log = null)
    {
        Log = log;
        if (!SoundDeviceLikely())
        {
            // Opening the device anyway would only fill standard error with the sound library's complaints.
            HasDevice = false;
            return;
        }
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            HasDevice = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            HasDevice = false;
            log?.Error("Sound is off: " + e.Message);
        }
    }

    public DebugLog? Log { get; set; }

    /// <summary>
    /// On Linux: a sound card under /dev/snd, or a PulseAudio or PipeWire server to talk to.
    /// Elsewhere the device is simply tried.
    /// </summary>
    static bool SoundDeviceLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        string? runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtimeDir) &&
            (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))))
            return true;
        try
        {
            return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public bool HasDevice { get; }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        int id = ++nextVoice;
        if (!HasDevice || disposed) return id;
        var sounds = SoundsFor(clip);
        if (sounds == null) return id;
        int slot = FreeSlot(sounds);
        var sound = sounds.Voices[slot];
        // The voice that owned this slot before is cut off.
        voices.Remove(sounds.VoiceIds[slot]);
        sounds.VoiceIds[slot] = id;
        voices[id] = new Voice(sounds, slot, loop);
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(sound);
        return id;
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Clip.Voices[v.Slot]);
    }

    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && (v.Loop || Raylib.IsSoundPlaying(v.Clip.Voices[v.Slot]));

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Clip.Voices[v.Slot], Math.Clamp(volume, 0f, 1f));
    }

    /// <summary>Restarts looping voices that reached their end; the host calls it once per frame.</summary>
    public void Update()
    {
        if (!HasDevice) return;
        foreach (var v in voices.Values)
            if (v.Loop && !Raylib.IsSoundPlaying(v.Clip.Voices[v.Slot])) Raylib.PlaySound(v.Clip.Voices[v.Slot]);
    }

    ClipSounds? SoundsFor(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var sounds)) return sounds;
        sounds = null;
        var wave = Raylib.LoadWaveFromMemory(".wav", clip.WavBytes);
        if (Raylib.IsWaveValid(wave))
        {
            var sound = Raylib.LoadSoundFromWave(wave);
            if (Raylib.IsSoundValid(sound)) sounds = new ClipSounds { Source = sound };
        }
        Raylib.UnloadWave(wave);
        if (sounds == null) Log?.Error("The sound " + clip.Name + " could not be loaded by the sound device.");
        clips[clip] = sounds;
        return sounds;
    }

    static int FreeSlot(ClipSounds s)
    {
        for (int i = 0; i < s.Voices.Count; i++)
            if (!Raylib.IsSoundPlaying(s.Voices[i])) return i;
        if (s.Voices.Count < VoicesPerClip)
        {
            s.Voices.Add(s.Voices.Count == 0 ? s.Source : Raylib.LoadSoundAlias(s.Source));
            s.VoiceIds.Add(0);
            return s.Voices.Count - 1;
        }
        int victim = s.NextVictim;
        s.NextVictim = (victim + 1) % s.Voices.Count;
        Raylib.StopSound(s.Voices[victim]);
        return victim;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        voices.Clear();
        if (!HasDevice) return;
        foreach (var s in clips.Values)
        {
            if (s == null) continue;
            // Aliases first: they share the source's sample data.
            for (int i = 1; i < s.Voices.Count; i++) Raylib.UnloadSoundAlias(s.Voices[i]);
            Raylib.UnloadSound(s.Source);
        }
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}

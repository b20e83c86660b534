using Carrom.Engine;

namespace Carrom.Game.Core;

/// <summary>Background music: plays one of its clips on the audio source of its object.</summary>
public sealed class Music : Component
{
    public AudioClip?[] clips = Array.Empty<AudioClip?>();
    AudioSource? audioSource;

    protected override void Start() => audioSource = GetComponent<AudioSource>();

    public void PlayMusic(int i)
    {
        audioSource ??= GetComponent<AudioSource>();
        if (audioSource == null || i < 0 || i >= clips.Length) return;
        audioSource.Clip = clips[i];
        audioSource.Play();
    }
}

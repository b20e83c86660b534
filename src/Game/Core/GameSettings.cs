using Carrom.Engine;

namespace Carrom.Game.Core;

/// <summary>
/// The player's settings, stored under keys of the game's own: music, sound, full screen and larger
/// text as 0 or 1, the music and sound volumes as 0 to 100. A stored value out of its range is
/// logged, left as it is, and read as the default.
/// </summary>
public static class GameSettings
{
    public const string SETTING_MUSIC = "SETTING_MUSIC";
    public const string SETTING_SOUND = "SETTING_SOUND";
    public const string SETTING_FULL_SCREEN = "SETTING_FULL_SCREEN";

    /// <summary>The music's and the sound effects' loudness, 0 to 100 (beside their on and off switches, which stay).</summary>
    public const string SETTING_MUSIC_VOLUME = "SETTING_MUSIC_VOLUME";
    public const string SETTING_SOUND_VOLUME = "SETTING_SOUND_VOLUME";

    /// <summary>Larger text on every screen: 1 on, 0 off.</summary>
    public const string SETTING_LARGE_TEXT = "SETTING_LARGE_TEXT";

    /// <summary>How much larger texts are drawn with the larger-text setting on.</summary>
    public const float LargeTextScale = 1.15f;

    public const int MaxVolume = 100;

    /// <summary>The seen flag of the first level's drag hint: 1 once the player has shot.</summary>
    public const string HINT_DRAG_DONE = "HINT_DRAG_DONE";

    public static bool Get(Runtime r, string key, bool defaultValue)
    {
        if (!r.Prefs.HasKey(key)) return defaultValue;
        int v = r.Prefs.GetInt(key, -1);
        if (v == 0 || v == 1) return v == 1;
        r.Log.Error("The stored setting " + key + " is not 0 or 1; it is left as it is and read as " + (defaultValue ? 1 : 0) + ".");
        return defaultValue;
    }

    public static void Set(Runtime r, string key, bool value)
    {
        r.Prefs.SetInt(key, value ? 1 : 0);
        Apply(r);
    }

    /// <summary>A stored volume, 0 to 100; 100 when none is stored, and a value outside (or not a number) is logged, left as it is and read as 100.</summary>
    public static int Volume(Runtime r, string key)
    {
        if (!r.Prefs.HasKey(key)) return MaxVolume;
        int v = r.Prefs.GetInt(key, -1);
        if (v >= 0 && v <= MaxVolume) return v;
        r.Log.Error("The stored setting " + key + " is not a volume from 0 to 100; it is left as it is and read as 100.");
        return MaxVolume;
    }

    /// <summary>Stores a volume (clamped to 0..100) and puts it into effect.</summary>
    public static void SetVolume(Runtime r, string key, int value)
    {
        r.Prefs.SetInt(key, Math.Clamp(value, 0, MaxVolume));
        Apply(r);
    }

    public static bool LargeText(Runtime r) => Get(r, SETTING_LARGE_TEXT, false);

    public static bool Music(Runtime r) => Get(r, SETTING_MUSIC, true);
    public static bool Sound(Runtime r) => Get(r, SETTING_SOUND, true);
    public static bool FullScreen(Runtime r) => Get(r, SETTING_FULL_SCREEN, false);

    /// <summary>Puts the stored settings into effect: the mute switches, the music, the window.</summary>
    public static void Apply(Runtime r)
    {
        var mute = AudioMute.Of(r);
        mute.SoundOff = !Sound(r);
        bool musicOff = !Music(r);
        bool changed = mute.MusicOff != musicOff;
        mute.MusicOff = musicOff;
        r.Screen.FullScreen = FullScreen(r);
        UiSystem.Of(r).TextScale = LargeText(r) ? LargeTextScale : 1f;
        float musicVolume = Volume(r, SETTING_MUSIC_VOLUME) / (float)MaxVolume, soundVolume = Volume(r, SETTING_SOUND_VOLUME) / (float)MaxVolume;
        if (mute.MusicVolume != musicVolume || mute.SoundVolume != soundVolume)
        {
            mute.MusicVolume = musicVolume;
            mute.SoundVolume = soundVolume;
            foreach (var source in r.FindAll<AudioSource>()) source.RefreshVolume();
        }
        if (!changed) return;
        foreach (var source in r.FindAll<AudioSource>())
        {
            if (!source.IsMusic) continue;
            if (musicOff) source.Stop();
            else if (!source.IsPlaying) source.Play();
        }
    }

    public static void Toggle(Runtime r, string key, bool defaultValue) => Set(r, key, !Get(r, key, defaultValue));
}

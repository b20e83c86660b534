using Carrom.Engine;

namespace Carrom.Game.Core;

/// <summary>
/// The player's settings, stored as 0 or 1 under keys of the game's own: music, sound and full
/// screen. A stored value that is not 0 or 1 is logged, left as it is, and read as the default.
/// </summary>
public static class GameSettings
{
    public const string SETTING_MUSIC = "SETTING_MUSIC";
    public const string SETTING_SOUND = "SETTING_SOUND";
    public const string SETTING_FULL_SCREEN = "SETTING_FULL_SCREEN";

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

/*
 * Drives the title's settings through clicks and keys, then checks three places: the running game,
 * the stored preferences and a second host started on the same store. The second host stands for
 * the next launch, so a switch must both act at once and be read back at start. Bad stored values
 * and the credits and quit path have tests of their own.
 */
using Carrom.Engine;

namespace Carrom.Game.Tests;

/// <summary>The title's settings panel, its stored switches, full screen by key, and the quit question.</summary>
public class SettingsTests
{
    /// <summary>
    /// Single throws unless exactly one source is marked as music, so a duplicate music source
    /// fails the tests that use this.
    /// </summary>
    static AudioSource MusicSource(GameHost host) => host.Runtime.FindAll<AudioSource>().Single(a => a.IsMusic);

    [Fact]
    public void The_switches_are_stored_and_take_effect_at_once()
    {
        using var host = new GameHost();
        host.Step();
        Assert.True(MusicSource(host).IsPlaying || host.Audio.Played.Any(p => p.Clip == MusicSource(host).Clip));
        host.Click("SettingsButton");
        host.Click("MusicToggle");
        // The fallback of -1 keeps a missing key from passing as a stored 0.
        Assert.Equal(0, host.Runtime.Prefs.GetInt(GameSettings.SETTING_MUSIC, -1));
        Assert.False(MusicSource(host).IsPlaying);
        Assert.Equal("Music: Off", host.Runtime.Find("MusicToggle")!.GetComponentInChildren<TextGraphic>()!.Text);

        host.Click("SoundToggle");
        Assert.Equal(0, host.Runtime.Prefs.GetInt(GameSettings.SETTING_SOUND, -1));
        host.Click("FullScreenToggle");
        Assert.True(host.Runtime.Screen.FullScreen);
        Assert.Equal(1, host.Runtime.Prefs.GetInt(GameSettings.SETTING_FULL_SCREEN));
        host.Runtime.Input.QueueKey(Key.Escape);
        host.Step();
        Assert.Null(host.Runtime.Find("SettingsPanel"));
        // Taken after the panel has closed and right before the press, so any sound started by the
        // click or the scene change would raise the count.
        int played = host.Audio.PlayCount;
        host.Click("PlayButton");
        host.Step(2);
        Assert.Equal(1, host.Scene);
        Assert.Equal(played, host.Audio.PlayCount); // the play button's click is silent now

        // F11 switches it back; the choice is kept for the next launch.
        host.Runtime.Input.QueueKey(Key.F11);
        host.Step();
        Assert.False(host.Runtime.Screen.FullScreen);
        host.Runtime.Input.QueueKey(Key.F11);
        host.Step();
        // Full screen went on by the toggle, off by the first F11 and on again by the second, so
        // the new host must start with it on.
        using var next = new GameHost(host.Prefs);
        Assert.True(next.Runtime.Screen.FullScreen);
        Assert.True(AudioMute.Of(next.Runtime).MusicOff);
        Assert.True(AudioMute.Of(next.Runtime).SoundOff);
    }

    [Fact]
    public void A_stored_setting_that_is_not_0_or_1_is_logged_kept_and_read_as_the_default()
    {
        var store = new MemoryPrefsStore();
        // One value has the right type but is out of range, the other is a string where a number
        // belongs; both must read as the default.
        store.Save(new Dictionary<string, object> { [GameSettings.SETTING_MUSIC] = 7, [GameSettings.SETTING_FULL_SCREEN] = "yes" });
        using var host = new GameHost(store);
        Assert.False(AudioMute.Of(host.Runtime).MusicOff);
        Assert.False(host.Runtime.Screen.FullScreen);
        Assert.Contains(host.ErrorLines, l => l.Contains(GameSettings.SETTING_MUSIC));
        // Reading the default does not overwrite the bad value: the 7 is still stored.
        Assert.Equal(7, host.Runtime.Prefs.GetInt(GameSettings.SETTING_MUSIC));
    }

    [Fact]
    public void Credits_show_both_licences_and_quit_asks_the_app_to_end()
    {
        using var host = new GameHost();
        host.Click("SettingsButton");
        host.Click("CreditsButton");
        string credits = host.Runtime.Find("Credits/Panel/Text")!.GetComponent<TextGraphic>()!.Text;
        Assert.Contains("Carrom Puzzle", credits);
        Assert.Contains("Open Font License", credits);
        // Escape closes the topmost panel alone: the credits go and the settings panel beneath
        // them stays, with no request to quit.
        host.Runtime.Input.QueueKey(Key.Escape);
        host.Step();
        Assert.Null(host.Runtime.Find("Credits"));
        Assert.NotNull(host.Runtime.Find("SettingsPanel"));
        Assert.False(host.Runtime.QuitRequested);
        host.Click("QuitButton");
        Assert.True(host.Runtime.QuitRequested);
    }
}

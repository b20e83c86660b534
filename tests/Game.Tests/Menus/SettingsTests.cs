/*
 * Operates the title's settings panel by clicks and keys and checks three things: the effect at
 * once, the stored preference, and what the next launch reads back. A next launch is simulated by
 * building a second GameHost on the first one's preference store. Other tests put faulty values in
 * a MemoryPrefsStore before the host starts, to check that they are reported and replaced by
 * defaults while playing. Music is judged by its audio source, and sound effects by the list of
 * clips the host's audio has played.
 */
using Carrom.Engine;

namespace Carrom.Game.Tests;

/// <summary>The title's settings panel, its stored switches, full screen by key, and the quit question.</summary>
public class SettingsTests
{
    /// <summary>
    /// Single throws unless exactly one source is marked as music, so a second music source fails
    /// the tests that use this.
    /// </summary>
    static AudioSource MusicSource(GameHost host) => host.Runtime.FindAll<AudioSource>().Single(a => a.IsMusic);

    [Fact]
    public void The_switches_are_stored_and_take_effect_at_once()
    {
        using var host = new GameHost();
        host.Step();
        // Either sign will do: the source still reports that it is playing, or its clip is already
        // in the list of those played.
        Assert.True(MusicSource(host).IsPlaying || host.Audio.Played.Any(p => p.Clip == MusicSource(host).Clip));
        host.Click("SettingsButton");
        host.Click("MusicToggle");
        // The fallback of -1 tells a stored 0 from a missing entry, which would otherwise both
        // read as 0.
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
        // Counted before the click so that the button's own sound, if it still played, would raise
        // the number.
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
        // Shares the first host's store, so what it reads can come from saved preferences and not
        // from the running game's state.
        using var next = new GameHost(host.Prefs);
        Assert.True(next.Runtime.Screen.FullScreen);
        Assert.True(AudioMute.Of(next.Runtime).MusicOff);
        Assert.True(AudioMute.Of(next.Runtime).SoundOff);
    }

    [Fact]
    public void The_volume_sliders_set_the_loudness_of_music_and_sounds_apart_and_keep_it_beside_the_switches()
    {
        using var host = new GameHost();
        host.Step();
        host.Click("SettingsButton");
        // A press a quarter of the way along the music slider, then the keys on the sound slider.
        var track = host.Runtime.Find("MusicVolume")!.GetComponent<RectTransform>()!;
        // The press position is computed from the track's rectangle, which has to be up to date
        // first.
        UiSystem.Of(host.Runtime).LayoutNow();
        var r = track.ScreenRect;
        // A quarter of the width from the left edge corresponds to the stored value 25 and a
        // loudness of 0.25.
        var at = new System.Numerics.Vector2(r.X + r.Width * 0.25f, r.Center.Y);
        host.Runtime.Input.QueuePress(at);
        host.Runtime.Input.QueueRelease(at);
        host.Step();
        Assert.Equal(25, host.Runtime.Prefs.GetInt(GameSettings.SETTING_MUSIC_VOLUME, -1));
        Assert.Equal(0.25f, AudioMute.Of(host.Runtime).MusicVolume, 3);
        Assert.False(host.Runtime.Prefs.HasKey(GameSettings.SETTING_MUSIC)); // the switch is untouched
        var sound = host.Runtime.Find("SoundVolume")!.GetComponent<VolumeSlider>()!;
        for (int i = 0; i < 4; i++) sound.Step(-1);
        // Far more steps down than the slider has room for: the value must stop at 0 and not turn
        // negative.
        sound.Step(-100);
        Assert.Equal(0, host.Runtime.Prefs.GetInt(GameSettings.SETTING_SOUND_VOLUME, -1));
        // A sound effect now plays at no loudness, the music at a quarter of its own.
        Feel.Play(host.Runtime, host.Runtime.Find("SettingsPanel")!, "button");
        // The last entry is the effect just played. It is still recorded at volume 0, so silence
        // here means no loudness and not a skipped call.
        Assert.Equal(0f, host.Audio.Played[^1].Volume);
        MusicSource(host).Play();
        // The source's own volume stays as it was, and the player's setting is multiplied in when
        // the clip plays.
        Assert.Equal(MusicSource(host).Volume * 0.25f, host.Audio.Played[^1].Volume, 3);
        host.Step(); // stored at the end of the frame
        using var next = new GameHost(host.Prefs);
        Assert.Equal(0.25f, AudioMute.Of(next.Runtime).MusicVolume, 3);
        Assert.Equal(0f, AudioMute.Of(next.Runtime).SoundVolume);
    }

    [Fact]
    public void The_switches_look_different_on_and_off_and_larger_text_scales_every_text()
    {
        using var host = new GameHost();
        host.Step();
        host.Click("SettingsButton");
        // Reads the sprite's name from the button, which is how the on and off looks are told
        // apart.
        string Skin(string name) => host.Runtime.Find(name)!.GetComponent<Image>()!.Sprite!.Name;
        Assert.Equal("button_" + Overlays.SwitchOnSkin, Skin("MusicToggle"));
        Assert.Equal("button_" + Overlays.SwitchOffSkin, Skin("LargeTextToggle"));
        var heading = host.Runtime.Find("SettingsPanel")!.GetComponentInChildren<TextGraphic>()!;
        UiSystem.Of(host.Runtime).LayoutNow();
        // The fitted size is taken before the switch as the base for the comparison. The fitter
        // runs on the current layout, so a layout comes before both measurements.
        float normal = TextFitter.Fit(heading).FontSize;
        host.Click("LargeTextToggle");
        UiSystem.Of(host.Runtime).LayoutNow();
        Assert.Equal(normal * GameSettings.LargeTextScale, TextFitter.Fit(heading).FontSize, 1);
        Assert.Equal("button_" + Overlays.SwitchOnSkin, Skin("LargeTextToggle"));
        Assert.Equal(GameSettings.LargeTextScale, UiSystem.Of(host.Runtime).TextScale);
        Assert.Equal(1, host.Runtime.Prefs.GetInt(GameSettings.SETTING_LARGE_TEXT));
        using var next = new GameHost(host.Prefs);
        Assert.Equal(GameSettings.LargeTextScale, UiSystem.Of(next.Runtime).TextScale);
    }

    /// <summary>
    /// The rows cover a number above the range, one below it and a value of the wrong type; the
    /// parameter is an object so that numbers and text can share one test.
    /// </summary>
    [Theory]
    [InlineData(140)]
    [InlineData(-3)]
    [InlineData("loud")]
    public void A_stored_volume_outside_0_to_100_is_logged_kept_and_read_as_full(object stored)
    {
        var store = new MemoryPrefsStore();
        store.Save(new Dictionary<string, object> { [GameSettings.SETTING_SOUND_VOLUME] = stored });
        using var host = new GameHost(store);
        // Full loudness is the fallback, not the nearest bound: -3 reads as 1 and does not become
        // 0.
        Assert.Equal(1f, AudioMute.Of(host.Runtime).SoundVolume);
        Assert.Contains(host.ErrorLines, l => l.Contains(GameSettings.SETTING_SOUND_VOLUME));
    }

    [Fact]
    public void A_stored_setting_that_is_not_0_or_1_is_logged_kept_and_read_as_the_default()
    {
        var store = new MemoryPrefsStore();
        // One wrong number and one wrong type, on settings with opposite defaults: music is on and
        // full screen is off when nothing usable is stored.
        store.Save(new Dictionary<string, object> { [GameSettings.SETTING_MUSIC] = 7, [GameSettings.SETTING_FULL_SCREEN] = "yes" });
        using var host = new GameHost(store);
        Assert.False(AudioMute.Of(host.Runtime).MusicOff);
        Assert.False(host.Runtime.Screen.FullScreen);
        Assert.Contains(host.ErrorLines, l => l.Contains(GameSettings.SETTING_MUSIC));
        // The faulty value must still be in the store after start, so reading a default does not
        // overwrite what was there.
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
        // The credits lie over the settings panel, and one Escape closes just the upper of the
        // two.
        host.Runtime.Input.QueueKey(Key.Escape);
        host.Step();
        Assert.Null(host.Runtime.Find("Credits"));
        Assert.NotNull(host.Runtime.Find("SettingsPanel"));
        // Checked before the click as well, so the request seen afterwards comes from the quit
        // button and not from the Escape.
        Assert.False(host.Runtime.QuitRequested);
        host.Click("QuitButton");
        Assert.True(host.Runtime.QuitRequested);
    }
}

/*
 * Drives the language list through real clicks and checks what the labels, the plugin and the
 * stored settings say afterwards. Start boots a game on a given settings store, Label reads a text
 * by object path, and Click presses an object and runs a frame. One store passes through three
 * games in turn, so what the first game saves is what the later two find.
 */
using Carrom.Engine;
using Carrom.Game.Menus;
using QorvinPlugin;

namespace Carrom.Game.Tests;

/// <summary>The language list in the settings: stored, spoken at once, kept for the next start; a language given for the run wins.</summary>
public class LanguageSettingTests
{
    /// <summary>
    /// Boots to the first scene and runs one frame, so the labels can be read on return. The caller
    /// disposes the runtime; the store outlives it.
    /// </summary>
    static Runtime Start(MemoryPrefsStore prefs, string device = "English", bool givenForRun = false)
    {
        var r = new Runtime(new RuntimeOptions
        {
            LogToConsole = false,
            PrefsStore = prefs,
            Audio = new NullAudioBackend(),
            Device = new DeviceInfo { LanguageName = device, LanguageGivenForRun = givenForRun },
            AssetsFolder = Path.Combine(AppContext.BaseDirectory, "assets"),
        });
        GameSetup.Register(r);
        r.LoadSceneNow(0);
        r.Step();
        return r;
    }

    static string Label(Runtime r, string path) => r.Find(path)!.GetComponentInChildren<TextGraphic>()!.Text;

    static void Click(Runtime r, string path)
    {
        // The layout must be current before the rectangle is read, or the press could land where
        // the button no longer is.
        UiSystem.Of(r).LayoutNow();
        var p = r.Find(path)!.GetComponent<RectTransform>()!.ScreenRect.Center;
        r.Input.QueuePress(p);
        r.Input.QueueRelease(p);
        r.Step();
    }

    [Fact]
    public void A_language_chosen_in_the_settings_is_spoken_at_once_stored_and_spoken_at_the_next_start()
    {
        var prefs = new MemoryPrefsStore();
        using (var r = Start(prefs))
        {
            Assert.Equal("Play", Label(r, "PlayButton"));
            Click(r, "SettingsButton");
            Assert.Equal("Language: English", Label(r, "SettingsPanel/Panel/LanguageButton"));
            Click(r, "SettingsPanel/Panel/LanguageButton");
            // Children with another name prefix, such as a title or close button, are left out;
            // the rest must come in this order.
            var names = r.Find(Overlays.LanguagePanelName + "/Panel")!.Transform.Children
                .Where(c => c.GameObject.Name.StartsWith("Language", StringComparison.Ordinal)).Select(c => Label(r, Overlays.LanguagePanelName + "/Panel/" + c.GameObject.Name)).ToList();
            Assert.Equal(["English", "Français", "Deutsch", "Español", "Português", "Русский", "Ελληνικά"], names);

            Click(r, Overlays.LanguagePanelName + "/Panel/LanguageRussian");
            r.Step();
            // Everything on the screen follows, the plugin's texts too.
            Assert.Null(r.Find(Overlays.LanguagePanelName));
            Assert.Equal("Язык: Русский", Label(r, "SettingsPanel/Panel/LanguageButton"));
            Assert.Equal("Играть", Label(r, "PlayButton"));
            Assert.Equal("Russian", PluginState.Of(r).Manager!.localization.Language);
            Assert.Equal("Отмена", PluginState.Of(r).Manager!.localization.GetText("cancel"));
            // The stored value is the table's English name for the language, not the name shown in
            // the list.
            Assert.Equal("Russian", r.Prefs.GetString(LocalizationManager.LanguageKey));
        }
        // The device still says English here, so Russian can come from nowhere but the store.
        using (var again = Start(prefs))
            Assert.Equal("Играть", Label(again, "PlayButton"));
        // A language given for the run (--language) wins over the stored one, for that run.
        using (var french = Start(prefs, device: "French", givenForRun: true))
            Assert.Equal("Jouer", Label(french, "PlayButton"));
    }
}

using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Menus;

/// <summary>
/// Marks something that lies over a screen (a dialog, a panel): Escape closes the topmost one
/// shown, before it goes back a screen. The topmost is the one made last.
/// </summary>
public sealed class EscapeCloses : Component
{
    public Action? Close { get; set; }

    /// <summary>Closes the topmost shown overlay; false when none is shown.</summary>
    public static bool CloseTopmost(Runtime r)
    {
        var shown = r.FindAll<EscapeCloses>();
        for (int i = shown.Count - 1; i >= 0; i--)
        {
            if (!shown[i].IsActiveAndEnabled || shown[i].Close == null) continue;
            shown[i].Close!();
            return true;
        }
        return false;
    }
}

/// <summary>The overlays of the title screen and the play scene: the quit question, the settings and the credits.</summary>
public static class Overlays
{
    /// <summary>A dimmed layer over everything, taking every press, with a panel and its heading.</summary>
    public static (GameObject Root, GameObject Panel) Dialog(Runtime r, string name, string heading, Vector2 size, Action close)
    {
        var root = SceneKit.DialogCanvas(r, name, sortOrder: 80);
        var dim = SceneKit.Stretch(r, "Dim", root.Transform);
        dim.AddComponent<Image>().Color = new Color(0, 0, 0, 0.55f);
        var panel = SceneKit.Element(r, "Panel", root.Transform, new Vector2(0.5f, 0.5f), size, Vector2.Zero, new Vector2(0.5f, 0.5f));
        SceneKit.Picture(r, panel, "Sprites/panel", Color.White, SceneKit.PanelBorder);
        var head = SceneKit.Element(r, "Heading", panel.Transform, new Vector2(0.5f, 1f), new Vector2(size.X - 120, 130), new Vector2(0, -100), new Vector2(0.5f, 0.5f));
        SceneKit.Label<Text>(r, head, heading, 70, SceneKit.Ink, bold: true);
        root.AddComponent<EscapeCloses>().Close = close;
        return (root, panel);
    }

    /// <summary>
    /// Opens the named dialog (see <see cref="Dialog"/>) unless it is open already; its close
    /// action removes it. Null when it was open.
    /// </summary>
    static GameObject? OpenOnce(Runtime r, string name, string heading, Vector2 size, out Action close)
    {
        close = static () => { };
        if (r.Find(name) != null) return null;
        GameObject? root = null;
        close = () => { if (root != null) r.Destroy(root); };
        (root, var panel) = Dialog(r, name, heading, size, close);
        return panel;
    }

    public const string QuitDialogName = "QuitDialog";

    /// <summary>"Quit the game?" with Quit and Stay; Escape stays.</summary>
    public static void AskToQuit(Runtime r)
    {
        if (OpenOnce(r, QuitDialogName, "quit_title", new Vector2(860, 520), out var close) is not { } panel) return;
        SceneKit.Button(r, "QuitYes", panel.Transform, new Vector2(0.5f, 0f), new Vector2(340, 150), new Vector2(-190, 150), "quit_yes", "orange",
            () => r.QuitRequested = true, fontSize: 64);
        SceneKit.Button(r, "QuitNo", panel.Transform, new Vector2(0.5f, 0f), new Vector2(340, 150), new Vector2(190, 150), "quit_stay", "green", close, fontSize: 64);
    }

    public const string SettingsPanelName = "SettingsPanel";

    /// <summary>Music and sound switches with their volumes, full screen, larger text and the language (stored and applied at once), the credits and Quit.</summary>
    public static void ShowSettings(Runtime r)
    {
        if (OpenOnce(r, SettingsPanelName, "settings_title", new Vector2(900, 1480), out var close) is not { } panel) return;
        Feel.EaseIn(panel);
        float y = -250;
        // The music and the sound: the switch, and beside it the loudness.
        Switch(r, panel, "MusicToggle", "settings_music", GameSettings.SETTING_MUSIC, true, y, -190, 410);
        VolumeSlider.Build(r, panel.Transform, "MusicVolume", GameSettings.SETTING_MUSIC_VOLUME, new Vector2(230, y), 350);
        y -= 170;
        Switch(r, panel, "SoundToggle", "settings_sound", GameSettings.SETTING_SOUND, true, y, -190, 410);
        VolumeSlider.Build(r, panel.Transform, "SoundVolume", GameSettings.SETTING_SOUND_VOLUME, new Vector2(230, y), 350);
        y -= 170;
        Switch(r, panel, "FullScreenToggle", "settings_full_screen", GameSettings.SETTING_FULL_SCREEN, false, y, 0, 640);
        y -= 170;
        Switch(r, panel, "LargeTextToggle", "settings_large_text", GameSettings.SETTING_LARGE_TEXT, false, y, 0, 640);
        y -= 170;
        LanguageRow(r, panel, ref y);
        // The credits and Quit share a row.
        SceneKit.Button(r, "CreditsButton", panel.Transform, new Vector2(0.5f, 1f), new Vector2(310, 140), new Vector2(-165, y), "settings_credits", "blue",
            () => ShowCredits(r), fontSize: 52);
        SceneKit.Button(r, "QuitButton", panel.Transform, new Vector2(0.5f, 1f), new Vector2(310, 140), new Vector2(165, y), "settings_quit", "orange",
            () => r.QuitRequested = true, fontSize: 52);
        y -= 170;
        var done = SceneKit.Button(r, "SettingsClose", panel.Transform, new Vector2(0.5f, 1f), new Vector2(640, 140), new Vector2(0, y), "settings_done", "green", close, fontSize: 60);
        KeyboardFocus.MakeMain(done);
    }

    /// <summary>The picture of a switch that is on, and of one that is off: the two look different beyond their words.</summary>
    public const string SwitchOnSkin = "green", SwitchOffSkin = "grey";

    static void Switch(Runtime r, GameObject panel, string name, string label, string key, bool defaultValue, float y, float x, float width)
    {
        // "Music: On" in the player's language: the switch's name and its state are both ids of the table.
        void Show(Button button)
        {
            bool on = GameSettings.Get(r, key, defaultValue);
            if (button.GetComponentInChildren<TextGraphic>() is { } t)
                GameTexts.Show(t, "settings_switch", label, on ? "settings_on" : "settings_off");
            if (button.GetComponent<Image>() is { } picture) picture.Sprite = r.Resources.LoadSprite("Sprites/button_" + (on ? SwitchOnSkin : SwitchOffSkin));
        }
        Button? b = null;
        b = SceneKit.Button(r, name, panel.Transform, new Vector2(0.5f, 1f), new Vector2(width, 140), new Vector2(x, y), "settings_switch", SwitchOffSkin, () =>
        {
            GameSettings.Toggle(r, key, defaultValue);
            Show(b!);
        }, fontSize: width < 500 ? 50 : 60);
        Show(b);
    }

    public const string LanguagePanelName = "LanguagePanel";

    /// <summary>"Language: Deutsch": opens the list of the shipped languages.</summary>
    static void LanguageRow(Runtime r, GameObject panel, ref float y)
    {
        var b = SceneKit.Button(r, "LanguageButton", panel.Transform, new Vector2(0.5f, 1f), new Vector2(640, 140), new Vector2(0, y), "settings_switch", "grey",
            () => ShowLanguages(r), fontSize: 60);
        if (b.GetComponentInChildren<TextGraphic>() is { } t) GameTexts.Show(t, "settings_switch", "settings_language", GameTexts.LanguageNameId);
        y -= 170;
    }

    /// <summary>
    /// The shipped languages, each under its own name ("Deutsch", "Русский"); a choice is stored
    /// and spoken at once by every text on the screen and after. <c>--language</c> wins for its run
    /// until the player chooses here.
    /// </summary>
    public static void ShowLanguages(Runtime r)
    {
        var languages = GameTexts.Of(r).Languages;
        if (OpenOnce(r, LanguagePanelName, "settings_language", new Vector2(900, 330 + 150 * languages.Count), out var close) is not { } panel) return;
        float y = -250;
        string current = GameTexts.Of(r).Language;
        foreach (var (language, ownName) in languages)
        {
            bool chosen = language.Equals(current, StringComparison.OrdinalIgnoreCase);
            SceneKit.Button(r, "Language" + language, panel.Transform, new Vector2(0.5f, 1f), new Vector2(600, 130), new Vector2(0, y), ownName, chosen ? "green" : "grey", () =>
            {
                GameTexts.ChooseLanguage(r, language);
                close();
            }, fontSize: 56);
            y -= 150;
        }
    }

    public const string CreditsName = "Credits";

    /// <summary>The licence of the font that draws what the main font lacks (Cyrillic, Greek).</summary>
    public const string FallbackFontLicence = "Fonts/LICENSE-DejaVu";

    /// <summary>Who made what: the game's own licence and the font's, read from the files shipped beside the game.</summary>
    public static void ShowCredits(Runtime r)
    {
        if (OpenOnce(r, CreditsName, "settings_credits", new Vector2(960, 1400), out var close) is not { } panel) return;
        string fontLicence = r.Resources.LoadText("Fonts/LICENSE-Quicksand")?.Text ?? "";
        string firstLines = string.Join("\n", fontLicence.Split('\n').Take(4)).Trim();
        // The licences' own lines stay as their authors wrote them; the rest is in the player's language.
        string fallbackLicence = r.Resources.LoadText(FallbackFontLicence)?.Text ?? "";
        string fallbackFirst = string.Join("\n", fallbackLicence.Split('\n').SkipWhile(l => !l.StartsWith("Copyright", StringComparison.Ordinal)).Where(l => !l.StartsWith("Bitstream Vera is", StringComparison.Ordinal)).Take(2)).Trim();
        string text = r.Device.ProductName + "\n" + GameTexts.Get(r, "credits_intro") + "\n\n" +
                      GameTexts.Get(r, "credits_fonts") + "\n" + firstLines + "\n" + fallbackFirst +
                      "\n\n" + GameTexts.Get(r, "credits_licences");
        var body = SceneKit.Element(r, "Text", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(840, 960), new Vector2(0, 10), new Vector2(0.5f, 0.5f));
        var t = SceneKit.Label<Text>(r, body, text, 36, SceneKit.Ink, bold: false, TextAnchor.UpperLeft);
        t.GameObject.GetComponent<RectTransform>();
        SceneKit.Button(r, "CreditsClose", panel.Transform, new Vector2(0.5f, 0f), new Vector2(400, 140), new Vector2(0, 120), "close", "green", close, fontSize: 60);
    }
}

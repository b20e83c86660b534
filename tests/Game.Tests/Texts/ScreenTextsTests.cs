using System.Text.RegularExpressions;
using Carrom.Engine;
using QorvinPlugin;

namespace Carrom.Game.Tests;

/// <summary>
/// Every text on every screen and dialog comes from the localisation table in the language played,
/// and every text fits its box, inside the window and clear of the other texts, in every shipped
/// language at phone, tablet and landscape window sizes.
/// </summary>
public class ScreenTextsTests
{
    public static TheoryData<string> Languages() => new(ScreenTour.Shipped);

    public static TheoryData<string, int, int> LanguagesAndSizes()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var l in ScreenTour.Shipped)
            foreach (var (w, h) in ScreenTour.Sizes) data.Add(l, w, h);
        return data;
    }

    static DialogHost Host(string language, int width = 540, int height = 960) => new(width: width, height: height, language: language);

    [Fact]
    public void The_table_speaks_the_seven_shipped_languages_and_each_has_its_own_name()
    {
        using var host = Host("English");
        var languages = GameTexts.Of(host.Runtime).Languages;
        Assert.Equal(ScreenTour.Shipped, languages.Select(l => l.Language));
        Assert.Equal(["English", "Français", "Deutsch", "Español", "Português", "Русский", "Ελληνικά"], languages.Select(l => l.OwnName));
    }

    /// <summary>
    /// Where a text on the screen comes from: a localised label (its id has a text of this language's
    /// own), else a text of this language's column (a form's "{0}", "{1}", … standing for anything).
    /// Texts without letters (numbers, the keypad) and the credits' licence quotes are not words of the game.
    /// </summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_shown_text_has_an_entry_in_the_language_played(string language)
    {
        using var host = Host(language);
        var table = GameTexts.Of(host.Runtime);
        Assert.Equal(language, table.Language);
        var own = table.localizationData_2!.data[LocalizationData.TextColumn];
        var forms = own.Values.OfType<string>().Select(v => new Regex("^" + Regex.Replace(Regex.Escape(v), @"\\\{\d+}", ".+") + "$", RegexOptions.Singleline)).ToList();
        string product = host.Runtime.Device.ProductName;
        string rateTitle = table.GetText("enjoy", "") + " " + product + "?";
        var problems = new List<string>();
        foreach (var screen in ScreenTour.Walk(host))
        {
            foreach (var t in TextFitter.VisibleTexts(host.Runtime))
            {
                string text = t.Text;
                if (!text.Any(char.IsLetter) || text == product || text == rateTitle) continue;
                if (t.GameObject.Name == "Text" && t.Transform.Parent?.GameObject.Name == "Panel" && t.Transform.Parent.Parent?.GameObject.Name == Overlays.CreditsName) continue;
                // The language list names each language in its own words.
                if (ScriptPath(t).StartsWith(Overlays.LanguagePanelName + "/", StringComparison.Ordinal) && table.Languages.Any(l => l.OwnName == text)) continue;
                if (t.GameObject.GetComponent<LocalisedText>() is { } label)
                {
                    foreach (var id in label.Args.Prepend(label.Id).Where(a => GameTexts.IsId(host.Runtime, a)))
                        if (!table.HasOwnText(id)) problems.Add(screen + ": " + ScriptPath(t) + " shows \"" + id + "\", which has no " + language + " text");
                    continue;
                }
                if (!forms.Any(f => f.IsMatch(text))) problems.Add(screen + ": " + ScriptPath(t) + " shows \"" + text + "\", which is not a " + language + " text of the table");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    [Theory]
    [MemberData(nameof(LanguagesAndSizes))]
    public void Every_shown_text_fits_its_box_inside_the_window_clear_of_the_others(string language, int width, int height)
    {
        using var host = Host(language, width, height);
        var window = new Rect(0, 0, width, height);
        var problems = new List<string>();
        foreach (var screen in ScreenTour.Walk(host))
        {
            UiSystem.Of(host.Runtime).LayoutNow();
            var list = UiSystem.Of(host.Runtime).DrawList;
            var texts = TextFitter.VisibleTexts(host.Runtime).Where(t => !Covered(t, list)).ToList();
            var drawn = texts.Select(t => (Text: t, Rect: Ink(t), Root: t.OwnerCanvas)).ToList();
            foreach (var (t, rect, root) in drawn)
            {
                var fit = TextFitter.Fit(t);
                string what = screen + ": " + ScriptPath(t) + " \"" + fit.DrawnText.Replace("\n", " / ") + "\"";
                if (!fit.Fits) problems.Add(what + " overflows its box " + t.ScreenRect + " at size " + fit.FontSize);
                // A dialog scales with the window's shorter side: in a landscape window its texts stay readable.
                if (width == 1280 && t.OwnerCanvas?.ReferenceResolution == Canvas.DialogReference && fit.EmPixels < 18)
                    problems.Add(what + " is drawn " + fit.EmPixels.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " px high, under 18 px");
                if (!Inside(rect, window)) problems.Add(what + " leaves the window: " + rect);
                foreach (var (other, otherRect, otherRoot) in drawn)
                {
                    if (ReferenceEquals(other, t) || otherRoot != root || !Overlap(rect, otherRect)) continue;
                    if (string.CompareOrdinal(ScriptPath(t), ScriptPath(other)) < 0)
                        problems.Add(what + " runs over " + ScriptPath(other) + " \"" + other.Text + "\"");
                }
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    /// <summary>A text under a picture drawn after it on its canvas (a dialog's panel over a menu) is not seen.</summary>
    static bool Covered(TextGraphic t, IReadOnlyList<Graphic> list)
    {
        var centre = TextFitter.DrawnRect(t).Center;
        bool after = false;
        foreach (var g in list)
        {
            if (ReferenceEquals(g, t)) { after = true; continue; }
            if (!after || g is not Image { Sprite: not null } image || image.DrawColor.A < 0.9f || !image.IsActiveAndEnabled) continue;
            if (g.OwnerCanvas != t.OwnerCanvas || IsWithin(t.Transform, g.Transform)) continue;
            if (g.ScreenRect.Contains(centre)) return true;
        }
        return false;
    }

    static bool IsWithin(Transform t, Transform ancestor)
    {
        for (var p = t; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    /// <summary>Where a text's glyphs are: its lines' block without the empty top and bottom of a line's height.</summary>
    static Rect Ink(TextGraphic t)
    {
        var r = TextFitter.DrawnRect(t);
        float inset = TextFitter.Fit(t).GlyphHeight * 0.18f;
        return new Rect(r.X, r.Y + inset, r.Width, Math.Max(1, r.Height - 2 * inset));
    }

    static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    static bool Overlap(Rect a, Rect b) => a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;

    static string ScriptPath(Component c)
    {
        var names = new List<string>();
        for (var t = c.Transform; t != null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}

using Carrom.Engine;

namespace Carrom.Game.Tests;

/// <summary>How a text is fitted to its box with the shipped fonts: shrink on one line, then wrap at words, glyphs from the font that has them.</summary>
public class TextFitterTests : IDisposable
{
    readonly Runtime runtime = new(new RuntimeOptions { LogToConsole = false, AssetsFolder = Path.Combine(AppContext.BaseDirectory, "assets") });

    public void Dispose() => runtime.Dispose();

    TextFitter Fitter => runtime.Get<TextFitter>();

    string Quicksand => runtime.Resources.LoadFont("Fonts/Quicksand-Regular")!.FilePath;

    TextFit Fit(string text, float width, float height, float size = 40, bool wrap = true) =>
        Fitter.Fit([new TextRun(text, false, false, null)], Quicksand, size, null, wrap, 1f, width, height, 1f);

    static string Words(TextFit fit) => string.Join(" ", fit.Lines.Select(l => string.Concat(l.Pieces.Select(p => p.Text))));

    [Theory]
    // A text with room stays at its size on one line.
    [InlineData("Play", 400, 60, 40, 40, 1)]
    // Too wide for one line at its size: smaller, still one line, not below the minimum (0.7 of 40).
    [InlineData("Level Editor and more", 330, 60, 28, 39.9f, 1)]
    // Too wide on one line even at the minimum, in a box two lines high: wrapped at a word boundary.
    [InlineData("Tell us what you like and what we could do better.", 500, 120, 28, 40, 2)]
    // Two lines do not fit at any size down to the minimum: smaller still, never broken in a word.
    [InlineData("Tell us what you like and what we could do better.", 300, 70, 16.8f, 27.9f, 2)]
    public void A_label_shrinks_to_its_minimum_on_one_line_before_it_wraps_at_words(string text, float width, float height, float least, float most, int lines)
    {
        var fit = Fit(text, width, height);
        Assert.True(fit.Fits, fit.DrawnText);
        Assert.Equal(lines, fit.Lines.Count);
        Assert.InRange(fit.FontSize, least - 0.01f, most + 0.01f);
        Assert.Equal(text, Words(fit));
        Assert.All(fit.Lines, l => Assert.True(l.Width <= width + 0.5f));
    }

    [Fact]
    public void A_word_wider_than_its_box_is_never_broken_and_the_text_overflows()
    {
        var fit = Fit("Unterstützungsbedürftigkeit", 120, 200);
        Assert.False(fit.Fits);
        Assert.Single(fit.Lines);
        Assert.Equal("Unterstützungsbedürftigkeit", fit.DrawnText);
    }

    [Fact]
    public void Each_glyph_comes_from_the_first_font_that_has_it_and_a_box_stands_for_none()
    {
        var fit = Fitter.Layout([new TextRun("aЖΩ日", false, false, null)], Quicksand, 40, 1f, 1f, null);
        var pieces = fit.Lines.Single().Pieces;
        Assert.Equal(["a", "ЖΩ", "日"], pieces.Select(p => p.Text));
        Assert.Equal(Quicksand, pieces[0].FontPath);
        Assert.EndsWith("DejaVuSans.ttf", pieces[1].FontPath);
        Assert.Null(pieces[2].FontPath);
        Assert.Equal(TextFitter.BoxEm * 40, pieces[2].Width, 0.01f);
        // A bold run takes the fallback's bold face.
        var bold = Fitter.Layout([new TextRun("Ж", true, false, null)], Quicksand, 40, 1f, 1f, null);
        Assert.EndsWith("DejaVuSans-Bold.ttf", bold.Lines.Single().Pieces.Single().FontPath);
    }
}

/*
 * Pins down how markup text turns into a list of styled runs, first through the static parser and
 * then through the component that keeps its runs in step with its properties. Runs are compared by
 * value and in order, and a null colour means that no colour tag applies.
 */
namespace Carrom.Engine.Tests.Ui;

public class RichTextTests
{
    static readonly Color Red = new(1, 0, 0), Green = new(0, 1, 0);

    /// <summary>
    /// Tag names ignore case, and closing an inner colour brings back the outer one. Eight hex
    /// digits carry alpha last, so 80 becomes 128 / 255. An unclosed tag styles everything to the
    /// end, while a closing tag that doesn't match the open one is kept as text. Empty input gives
    /// no runs, not one empty run.
    /// </summary>
    public static TheoryData<string, TextRun[]> Cases => new()
    {
        { "plain", new[] { new TextRun("plain", false, false, null) } },
        { "a <b>bold</b> word", new[] { new TextRun("a ", false, false, null), new TextRun("bold", true, false, null), new TextRun(" word", false, false, null) } },
        { "<i>x</i><B>y</B>", new[] { new TextRun("x", false, true, null), new TextRun("y", true, false, null) } },
        { "<color=#ff0000>red <color=#00ff00>green</color> red</color>", new[] { new TextRun("red ", false, false, Red), new TextRun("green", false, false, Green), new TextRun(" red", false, false, Red) } },
        { "<color=\"#ff000080\">half</color>", new[] { new TextRun("half", false, false, Red with { A = 128 / 255f }) } },
        { "<b><i>both</i></b>", new[] { new TextRun("both", true, true, null) } },
        { "<b>never closed", new[] { new TextRun("never closed", true, false, null) } },
        // Broken or unknown tags stay in the text as typed.
        { "</b>stray", new[] { new TextRun("</b>stray", false, false, null) } },
        { "<color=red>x</color>", new[] { new TextRun("<color=red>x</color>", false, false, null) } },
        { "<u>x</u>", new[] { new TextRun("<u>x</u>", false, false, null) } },
        { "1 < 2 and <b", new[] { new TextRun("1 < 2 and <b", false, false, null) } },
        { "a <b>b</i>", new[] { new TextRun("a ", false, false, null), new TextRun("b</i>", true, false, null) } },
        { "", System.Array.Empty<TextRun>() },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Markup_becomes_styled_runs(string text, TextRun[] expected)
    {
        Assert.Equal(expected, RichText.Parse(text));
    }

    [Fact]
    public void The_component_follows_changes_of_its_text_and_of_its_bold_switch()
    {
        var r = TestWorld.New();
        var rich = r.Create("Label").AddComponent<RichText>();
        rich.Text = "<i>a</i>b";
        Assert.Equal("ab", rich.PlainText);
        rich.Bold = true;
        // The switch applies to the whole text, including runs that have no bold tag of their own.
        Assert.All(rich.Runs, run => Assert.True(run.Bold));
        rich.Text = "c";
        // The switch outlives a change of text, whereas the italic from the old markup is gone.
        Assert.Equal(new[] { new TextRun("c", true, false, null) }, rich.Runs);
    }
}

/*
 * Checks the multiplication question that showParentalDialog puts before an action: typing on the
 * keypad, the wait before the decision, and the ways of leaving. Open shows the gate and collects
 * what the handler receives, Type clicks the keys, and stepping frames lets the wait run out. The
 * outcome is read twice, from the handler's results and from the Parental_Gate event.
 */
using Carrom.Engine;
using QorvinPlugin;

namespace Carrom.Game.Tests;

public class ParentalGateTests
{
    /// <summary>
    /// The list gets one entry per report, so a gate that decides twice shows up as a second entry.
    /// </summary>
    static (ParentalGate Gate, List<bool> Results) Open(DialogHost host, int num1, int num2)
    {
        var results = new List<bool>();
        var gate = host.Plugin.ui.showParentalDialog(num1, num2, results.Add)!;
        host.Step();
        return (gate, results);
    }

    static void Type(DialogHost host, string digits)
    {
        foreach (char c in digits) host.Click("ParentalGate/Panel/Keypad/" + c);
    }

    [Fact]
    public void The_question_shows_and_its_answer_is_the_product()
    {
        using var host = new DialogHost();
        var (gate, _) = Open(host, 3, 7);
        Assert.Equal("21", gate.answer);
        Assert.Contains("3 \u00d7 7", host.Runtime.Find("ParentalGate/Panel/Question")!.GetComponent<Text>()!.Text);
    }

    [Theory]
    [InlineData(3, 7, "21", true, "Pass")]   // typed right: the second key starts the wait
    [InlineData(3, 7, "12", false, "Fail")]  // the digits reversed
    [InlineData(3, 7, "214", false, "Fail")] // a third key within the second
    [InlineData(2, 4, "8", true, "Pass")]
    public void The_typed_digits_decide_after_a_second(int num1, int num2, string typed, bool expected, string feedback)
    {
        using var host = new DialogHost();
        var (gate, results) = Open(host, num1, num2);
        Type(host, typed);
        Assert.Equal(typed, host.Runtime.Find("ParentalGate/Panel/AnswerBox/Answer")!.GetComponent<Text>()!.Text);
        // Even a right answer must not be reported at once; the 61 steps below are enough to
        // outlast the wait.
        Assert.Empty(results);
        host.Step(61);
        Assert.Equal(new[] { expected }, results);
        Assert.Null(host.Runtime.Find("ParentalGate"));
        Assert.Equal(new[] { "Parental_Gate:Feedback=" + feedback }, host.Events.Where(e => e.StartsWith("Parental_Gate")));
    }

    [Fact]
    public void The_first_key_of_a_two_digit_answer_starts_nothing()
    {
        using var host = new DialogHost();
        var (_, results) = Open(host, 3, 7);
        Type(host, "2");
        // The answer 21 needs two keys, so twice the time that decides a full answer must leave
        // the gate open.
        host.Step(120);
        Assert.Empty(results);
        Assert.NotNull(host.Runtime.Find("ParentalGate"));
    }

    [Fact]
    public void An_empty_answer_fails_on_the_first_key()
    {
        using var host = new DialogHost();
        var (gate, results) = Open(host, 3, 7);
        // One typed digit against an answer of length 0 never matches in length, so the wait has
        // to start at or beyond the answer's length; a test for equal length would leave the gate
        // stuck.
        gate.answer = "";
        Type(host, "5");
        host.Step(61);
        Assert.Equal(new[] { false }, results);
    }

    [Fact]
    public void Leaving_during_the_wait_reports_false_once_and_the_wait_never_decides()
    {
        using var host = new DialogHost();
        var (_, results) = Open(host, 3, 7);
        Type(host, "21");
        host.Click("ParentalGate/Panel/ParentalGateCloseButton");
        // The digits were right, so a wait that outlived the close would add a true after the
        // false.
        host.Step(120);
        Assert.Equal(new[] { false }, results);
        Assert.Equal(new[] { "Parental_Gate:Feedback=Canceled" }, host.Events.Where(e => e.StartsWith("Parental_Gate")));
    }

    [Fact]
    public void Two_waits_ending_in_one_frame_report_one_decision()
    {
        using var host = new DialogHost();
        var (gate, results) = Open(host, 3, 7);
        // No frame passes between the keys. The second key completes 21 and the third makes it 219
        // during the wait, so both waits end together and the one decision is false.
        gate.ButtonPressed("2");
        gate.ButtonPressed("1");
        gate.ButtonPressed("9");
        host.Step(61);
        Assert.Equal(new[] { false }, results);
        Assert.Single(host.Events, e => e.StartsWith("Parental_Gate"));
    }

    [Fact]
    public void Escape_leaves_the_gate()
    {
        using var host = new DialogHost();
        var (_, results) = Open(host, 1, 1);
        host.Key(Key.Escape);
        Assert.Equal(new[] { false }, results);
    }
}

/*
 * Checks the retained input field: focus, selection, editing keys, limits, placeholder and the
 * ways editing ends. The builder makes a runtime with one field in the middle of the screen and
 * hooks its two events to lists, so tests can check both the text and which notifications were
 * sent. Typical tests click the cached screen point, queue keys and text for one frame, and
 * compare. Focus is checked from both sides where it matters, on the field and on the runtime's
 * input.
 */
using System.Numerics;

namespace Carrom.Engine.Tests.Ui;

public class InputFieldTests
{
    sealed class Fixture
    {
        public Runtime R = null!;
        public InputField Field = null!;
        public Text Placeholder = null!;
        public readonly List<string> Changes = new(), Ends = new();
        /// <summary>
        /// Screen centre of the field, taken once at build time; it doesn't follow a field that is
        /// moved later.
        /// </summary>
        public Vector2 At;

        public void Click() => TestWorld.Tap(R, At);

        /// <summary>
        /// The parts share one frame, so these tests also cover the order of keys and characters
        /// within it.
        /// </summary>
        public void Type(params object[] parts)
        {
            foreach (var p in parts)
                if (p is Key k) R.Input.QueueKey(k);
                else R.Input.QueueText((string)p);
            R.Step();
        }
    }

    static Fixture Build(string text = "Hello", Vector2? centre = null)
    {
        var f = new Fixture { R = TestWorld.New() };
        var r = f.R;
        var canvas = r.Find("Canvas") ?? TestWorld.Canvas(r);
        var rt = TestWorld.Panel(r, "Field", canvas, new Vector2(0.5f, 0.5f), new Vector2(400, 80), centre ?? Vector2.Zero);
        f.Field = rt.GameObject.AddComponent<InputField>();
        var label = TestWorld.Element(r, "Text", rt.GameObject, Vector2.Zero, Vector2.Zero).Stretch(10, 0, 10, 0);
        f.Field.TextComponent = label.GameObject.AddComponent<Text>();
        var hint = TestWorld.Element(r, "Placeholder", rt.GameObject, Vector2.Zero, Vector2.Zero).Stretch(10, 0, 10, 0);
        f.Placeholder = hint.GameObject.AddComponent<Text>();
        f.Placeholder.Text = "Your name";
        f.Field.Placeholder = f.Placeholder;
        // Set silently and before the listeners are added, so Changes starts empty and holds only
        // what the test causes.
        f.Field.SetTextWithoutNotify(text);
        f.Field.OnValueChanged.AddListener(f.Changes.Add);
        f.Field.OnEndEdit.AddListener(f.Ends.Add);
        // The field goes through one frame before its position is read and before any click.
        r.Step();
        f.At = TestWorld.ScreenCenter(rt);
        return f;
    }

    [Fact]
    public void A_click_focuses_and_selects_all_typing_replaces_it_and_enter_ends_editing()
    {
        var f = Build();
        f.Click();
        Assert.True(f.Field.IsFocused);
        Assert.Same(f.Field, f.R.Input.Focused);
        // The whole of "Hello" is selected, which is why the first typed character replaces it.
        Assert.Equal((0, 5), (f.Field.SelectionStart, f.Field.SelectionEnd));

        f.Type("ab");
        Assert.Equal("ab", f.Field.Text);
        Assert.Equal("ab", f.Field.TextComponent!.Text);
        // One notification comes per character, not one per frame: "a" replaces the selection and
        // "b" follows it.
        Assert.Equal(new[] { "a", "ab" }, f.Changes);

        // Enter ends editing at its place in the queue, so text after it in the same frame is
        // dropped.
        f.Type(Key.Enter, "ignored");
        Assert.False(f.Field.IsFocused);
        Assert.Null(f.R.Input.Focused);
        Assert.Equal(new[] { "ab" }, f.Ends);
        Assert.Equal("ab", f.Field.Text);
    }

    [Fact]
    public void Keys_and_characters_apply_in_the_order_typed_within_one_frame()
    {
        var f = Build();
        f.Click();
        // End drops the selection left by the click. The text then goes "Helloabc", "Helloab",
        // "Helloabd", "elloabd", and "X" after the "e" gives "eXlloabd". Two Lefts bring the caret
        // from 2 to 0, where the last Backspace has nothing to remove.
        f.Type(Key.End, "abc", Key.Backspace, "d", Key.Home, Key.Delete, Key.Right, "X", Key.Left, Key.Left, Key.Backspace);
        Assert.Equal("eXlloabd", f.Field.Text);
        Assert.Equal(0, f.Field.CaretPosition);
    }

    [Fact]
    public void The_character_limit_holds_for_typing_and_for_code()
    {
        var f = Build("");
        f.Field.CharacterLimit = 5;
        f.Click();
        f.Type("abcdefg");
        Assert.Equal("abcde", f.Field.Text);
        // Backspace frees one place, so "x" fits and "yz" is dropped.
        f.Type(Key.Backspace, "xyz");
        Assert.Equal("abcdx", f.Field.Text);
        // Assigned text is cut to its first five characters rather than refused.
        f.Field.Text = "123456789";
        Assert.Equal("12345", f.Field.Text);
    }

    [Fact]
    public void Line_breaks_and_control_characters_never_enter_the_single_line()
    {
        var f = Build("");
        f.Click();
        // The unwanted characters are skipped one by one; the line break neither submits nor stops
        // the letters after it.
        f.Type("a\nb\tc\r");
        Assert.Equal("abc", f.Field.Text);
        f.Field.Text = "x\ny";
        Assert.Equal("xy", f.Field.Text);
    }

    [Fact]
    public void A_press_elsewhere_ends_editing_once_and_later_typing_goes_nowhere()
    {
        var f = Build();
        f.Click();
        f.Type(Key.End, "!");
        // The field is 400x80 around the screen centre, so this corner point is well outside it.
        TestWorld.Tap(f.R, new Vector2(10, 10));
        f.Type("more");
        Assert.Equal("Hello!", f.Field.Text);
        // A single entry shows that typing after the focus is gone doesn't end editing a second
        // time.
        Assert.Equal(new[] { "Hello!" }, f.Ends);
        Assert.False(f.Field.IsFocused);
    }

    [Fact]
    public void Escape_puts_back_the_text_from_when_editing_began()
    {
        var f = Build();
        f.Click();
        f.Type("new", Key.Escape);
        Assert.Equal("Hello", f.Field.Text);
        Assert.Equal(new[] { "Hello" }, f.Ends);
        // Putting the old text back counts as a change, so listeners that follow the value end up
        // with "Hello" as well.
        Assert.Equal(new[] { "n", "ne", "new", "Hello" }, f.Changes);
    }

    [Fact]
    public void The_placeholder_shows_only_while_the_text_is_empty()
    {
        var f = Build("");
        Assert.True(f.Placeholder.Enabled);
        f.Click();
        f.Type("a");
        Assert.False(f.Placeholder.Enabled);
        f.Type(Key.Backspace);
        Assert.True(f.Placeholder.Enabled);
    }

    [Fact]
    public void A_field_that_is_not_interactable_takes_no_focus()
    {
        var f = Build();
        f.Field.Interactable = false;
        f.Click();
        f.Type("x");
        Assert.False(f.Field.IsFocused);
        Assert.Equal("Hello", f.Field.Text);
    }

    [Fact]
    public void Switching_the_field_off_or_clicking_another_field_ends_editing()
    {
        var f = Build();
        // Each Build makes its own runtime, so this field lives in a separate world and must stay
        // unfocused through the clicks in the others.
        var other = Build("Other");
        f.Click();
        // Editing ends during this call; the checks below run without another step.
        f.Field.GameObject.SetActive(false);
        Assert.Equal(new[] { "Hello" }, f.Ends);
        Assert.Null(f.R.Input.Focused);

        // Two fields in one world: focus moves from the first to the second.
        var g = Build();
        // Placed 300 units from the first field, far more than the 80 units of height, so the two
        // don't overlap and the tap can hit only one.
        var second = TestWorld.Panel(g.R, "Second", g.R.Find("Canvas")!, new Vector2(0.5f, 0.5f), new Vector2(400, 80), new Vector2(0, -300));
        var secondField = second.GameObject.AddComponent<InputField>();
        g.R.Step();
        g.Click();
        // This one tap ends editing in the first field and focuses the second; the first reports
        // "Hello" because nothing was typed there.
        TestWorld.Tap(g.R, TestWorld.ScreenCenter(second));
        g.Type("z");
        Assert.Equal(new[] { "Hello" }, g.Ends);
        Assert.True(secondField.IsFocused);
        Assert.Equal("z", secondField.Text);
        Assert.Equal("Hello", g.Field.Text);
        Assert.False(other.Field.IsFocused);
    }
}

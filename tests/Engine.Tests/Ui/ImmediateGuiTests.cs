/*
 * Checks focus and typing in immediate-mode text fields, which are drawn anew each frame. A small
 * component draws up to two fields and stores the text they return, so an edit shows up in its
 * strings. Tests build that world, tap a field's rectangle to focus it, queue keys and text, step
 * once, and then read the strings or the drawn items.
 */
using System.Numerics;

namespace Carrom.Engine.Tests.Ui;

public class ImmediateGuiTests
{
    static readonly Rect First = new(100, 100, 300, 40), Second = new(100, 200, 300, 40);

    /// <summary>Draws text fields every frame the way the level editor does.</summary>
    sealed class Editor : Component
    {
        public string A = "level", B = "";
        public int MaxLength = int.MaxValue;
        public bool DrawFirst = true;

        protected internal override void OnGui(ImmediateGui gui)
        {
            // The returned text must be stored back, since the next frame passes it in again;
            // dropping it would lose the edit.
            if (DrawFirst) A = gui.TextField(First, A, MaxLength);
            B = gui.TextField(Second, B, MaxLength);
        }
    }

    static (Runtime R, Editor E) Build()
    {
        var r = TestWorld.New();
        var e = r.Create("Editor").AddComponent<Editor>();
        // Draws the fields once, so that they exist before a test presses one.
        r.Step();
        return (r, e);
    }

    /// <summary>
    /// Parts are queued in argument order and handled in one frame. Anything that is neither a Key
    /// nor a string fails on the cast.
    /// </summary>
    static void Type(Runtime r, params object[] parts)
    {
        foreach (var p in parts)
            if (p is Key k) r.Input.QueueKey(k);
            else r.Input.QueueText((string)p);
        r.Step();
    }

    [Fact]
    public void A_press_inside_focuses_the_field_and_a_press_outside_lets_it_go()
    {
        var (r, e) = Build();
        Type(r, "x");
        Assert.Equal("level", e.A);

        TestWorld.Tap(r, First.Center);
        Type(r, "1");
        Assert.Equal("level1", e.A);
        var item = r.Gui.Items[0];
        Assert.True(item.Focused);
        // The caret sits after the sixth character of "level1".
        Assert.Equal(6, item.Caret);

        TestWorld.Tap(r, new Vector2(700, 700));
        Type(r, "2");
        Assert.Equal("level1", e.A);
        Assert.False(r.Gui.Items[0].Focused);
    }

    [Fact]
    public void Editing_keys_and_characters_apply_in_order_and_the_length_is_capped()
    {
        var (r, e) = Build();
        TestWorld.Tap(r, First.Center);
        // From "level": "levelab", "levela", "levelac", then Home and Delete give "evelac", and
        // End, Left puts "!" before the "c".
        Type(r, "ab", Key.Backspace, "c", Key.Home, Key.Delete, Key.End, Key.Left, "!");
        Assert.Equal("evela!c", e.A);

        e.MaxLength = 8;
        // Seven characters leave room for one, so "1" enters at the caret and "2345" is dropped.
        // The caret is then at 7, and three backspaces remove "1", "!" and "a", leaving it at 4.
        Type(r, "12345");
        Assert.Equal("evela!1c", e.A);
        Type(r, Key.Backspace, Key.Backspace, Key.Backspace);
        Assert.Equal("evelc", e.A);
        Assert.Equal(4, r.Gui.Items[0].Caret);
    }

    [Fact]
    public void Only_the_pressed_field_takes_the_typing()
    {
        var (r, e) = Build();
        TestWorld.Tap(r, Second.Center);
        Type(r, "name");
        Assert.Equal(("level", "name"), (e.A, e.B));
        Assert.Equal(new[] { false, true }, r.Gui.Items.Select(i => i.Focused));
    }

    [Fact]
    public void A_focused_field_that_stops_being_drawn_passes_no_typing_to_the_field_drawn_in_its_place()
    {
        var (r, e) = Build();
        TestWorld.Tap(r, First.Center);
        e.DrawFirst = false;
        r.Step();
        // The second field is now the first one drawn, so focus kept by drawing position alone
        // would send "oops" to it.
        Type(r, "oops");
        Assert.Equal("", e.B);
        e.DrawFirst = true;
        // Drawing the field again doesn't bring its focus back; that takes a new press.
        Type(r, "more");
        Assert.Equal("level", e.A);
    }
}

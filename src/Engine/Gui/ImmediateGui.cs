namespace Carrom.Engine;

/// <summary>
/// Immediate-mode fields for tools such as the level editor: components call these from their
/// OnGui hook every frame with a pixel rectangle; the GUI keeps focus and caret between frames
/// and collects what the desktop backend draws.
/// </summary>
public sealed class ImmediateGui
{
    public enum ItemKind { Label, TextField, Box }

    public readonly record struct Item(ItemKind Kind, Rect Rect, string Text, bool Focused, int Caret);

    readonly Runtime runtime;
    readonly List<Item> items = new();
    readonly List<Item> shown = new();
    int nextId;
    int focusedId = -1;
    Rect focusedRect;
    int caret;
    bool focusedDrawn;

    internal ImmediateGui(Runtime runtime) => this.runtime = runtime;

    /// <summary>The items of the last finished frame, in drawing order.</summary>
    public IReadOnlyList<Item> Items => shown;

    public float FontSize { get; set; } = 18;

    /// <summary>True while a text field has the keyboard (shortcuts should leave the keys to it).</summary>
    public bool HasFocus => focusedId >= 0;

    internal void BeginFrame()
    {
        items.Clear();
        nextId = 0;
        focusedDrawn = false;
    }

    internal void EndFrame()
    {
        // A focused field that was not drawn this frame loses focus.
        if (!focusedDrawn) focusedId = -1;
        shown.Clear();
        shown.AddRange(items);
    }

    public void Label(Rect screenRect, string text) => items.Add(new Item(ItemKind.Label, screenRect, text, false, 0));

    public void Box(Rect screenRect, string text = "") => items.Add(new Item(ItemKind.Box, screenRect, text, false, 0));

    /// <summary>A single-line text field at a pixel rectangle (y down); returns the text after this frame's typing.</summary>
    public string TextField(Rect screenRect, string text, int maxLength = int.MaxValue)
    {
        int id = nextId++;
        var input = runtime.Input;
        if (input.LastPressThisFrame is { } press)
        {
            if (screenRect.Contains(press)) { focusedId = id; focusedRect = screenRect; caret = text.Length; }
            else if (focusedId == id) focusedId = -1;
        }
        // Fields are known by their order in the frame; when the focused one is no longer drawn,
        // the next field takes its number, but not its place, so it does not inherit the typing.
        if (focusedId == id && screenRect != focusedRect) focusedId = -1;
        bool focused = focusedId == id;
        if (focused)
        {
            focusedDrawn = true;
            caret = Math.Clamp(caret, 0, text.Length);
            // Keys and characters in the order typed: "ab", Backspace, "c" gives "ac".
            foreach (var typed in input.TypedThisFrame)
            {
                var key = typed.Key;
                if (!typed.IsKey)
                {
                    if (char.IsControl(typed.Char) || text.Length >= maxLength) continue;
                    text = text.Insert(caret, typed.Char.ToString());
                    caret++;
                }
                else if (key == Key.Backspace && caret > 0) { text = text.Remove(caret - 1, 1); caret--; }
                else if (key == Key.Delete && caret < text.Length) text = text.Remove(caret, 1);
                else if (key == Key.Left) caret = Math.Max(0, caret - 1);
                else if (key == Key.Right) caret = Math.Min(text.Length, caret + 1);
                else if (key == Key.Home) caret = 0;
                else if (key == Key.End) caret = text.Length;
            }
        }
        if (text.Length > maxLength) text = text[..maxLength];
        if (focused) caret = Math.Min(caret, text.Length);
        items.Add(new Item(ItemKind.TextField, screenRect, text, focused, focused ? caret : -1));
        return text;
    }
}

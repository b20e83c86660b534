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
    int caret;

    internal ImmediateGui(Runtime runtime) => this.runtime = runtime;

    /// <summary>The items of the last finished frame, in drawing order.</summary>
    public IReadOnlyList<Item> Items => shown;

    public float FontSize { get; set; } = 18;

    internal void BeginFrame()
    {
        items.Clear();
        nextId = 0;
    }

    internal void EndFrame()
    {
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
            if (screenRect.Contains(press)) { focusedId = id; caret = text.Length; }
            else if (focusedId == id) focusedId = -1;
        }
        bool focused = focusedId == id;
        if (focused)
        {
            caret = Math.Clamp(caret, 0, text.Length);
            foreach (var key in input.KeysThisFrame)
            {
                if (key == Key.Backspace && caret > 0) { text = text.Remove(caret - 1, 1); caret--; }
                else if (key == Key.Delete && caret < text.Length) text = text.Remove(caret, 1);
                else if (key == Key.Left) caret = Math.Max(0, caret - 1);
                else if (key == Key.Right) caret = Math.Min(text.Length, caret + 1);
                else if (key == Key.Home) caret = 0;
                else if (key == Key.End) caret = text.Length;
            }
            foreach (char ch in input.TextThisFrame)
            {
                if (char.IsControl(ch) || text.Length >= maxLength) continue;
                text = text.Insert(caret, ch.ToString());
                caret++;
            }
        }
        if (text.Length > maxLength) text = text[..maxLength];
        items.Add(new Item(ItemKind.TextField, screenRect, text, focused, focused ? caret : -1));
        return text;
    }
}

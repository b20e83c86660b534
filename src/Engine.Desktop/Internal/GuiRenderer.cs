/*
 * Turns the items of an immediate-mode GUI into fills, outlines and texts, taken in list order at
 * the one font size the GUI gives. Boxes and labels are drawn directly, while a text field goes
 * through its own method, which clips and scrolls its text. The text renderer comes from the
 * caller; the scissor is built here on the same draw list that the fills and outlines use, so
 * clipping and drawing share one sequence.
 */
using Raylib_cs;

namespace Carrom.Engine.Desktop;

/// <summary>Draws the immediate-mode items (boxes, labels, text fields) over everything else.</summary>
internal sealed class GuiRenderer
{
    static readonly Color BoxFill = new(0f, 0f, 0f, 0.55f);
    static readonly Color BoxEdge = new(1f, 1f, 1f, 0.35f);
    static readonly Color FieldFill = new(0.1f, 0.1f, 0.12f, 0.95f);
    static readonly Color FieldEdge = new(0.55f, 0.55f, 0.6f);
    static readonly Color FocusEdge = new(0.35f, 0.65f, 1f);
    static readonly Color TextColor = new(0.95f, 0.95f, 0.95f);
    const float Inset = 6f;

    readonly TextRenderer text;
    readonly DrawList draws;
    readonly ScissorState scissor;

    public GuiRenderer(TextRenderer text, DrawList draws)
    {
        this.text = text;
        this.draws = draws;
        scissor = new ScissorState(draws);
    }

    public void Draw(ImmediateGui gui)
    {
        float size = gui.FontSize;
        foreach (var item in gui.Items)
        {
            var r = item.Rect;
            switch (item.Kind)
            {
                case ImmediateGui.ItemKind.Box:
                    Drawing.FilledRect(draws, r, BoxFill);
                    Drawing.Outline(draws, r, 1, BoxEdge);
                    if (item.Text.Length > 0)
                        text.Draw(item.Text, Inner(r), new TextRenderer.Style(size, TextAnchor.UpperCenter, true, 1, TextColor, null));
                    break;
                case ImmediateGui.ItemKind.Label:
                    text.Draw(item.Text, r, new TextRenderer.Style(size, TextAnchor.MiddleLeft, false, 1, TextColor, null));
                    break;
                case ImmediateGui.ItemKind.TextField:
                    DrawField(item, size);
                    break;
            }
        }
    }

    void DrawField(ImmediateGui.Item item, float size)
    {
        var r = item.Rect;
        Drawing.FilledRect(draws, r, FieldFill);
        Drawing.Outline(draws, r, item.Focused ? 2 : 1, item.Focused ? FocusEdge : FieldEdge);
        // With size 20, an inner height above 50 is cut to 32 below.
        var inner = Inner(r);
        // A field much taller than its text keeps the text on its first line, where it is seen
        // even when the rectangle runs off the bottom of the screen.
        if (inner.Height > size * 2.5f) inner = new Rect(inner.X, inner.Y, inner.Width, size * 1.6f);
        // Leaves before the scissor is set, so no clear is owed; a field 12 wide or less ends
        // here.
        if (inner.Width <= 0 || inner.Height <= 0) return;
        // A long text scrolls left so that the caret stays in view.
        float caretX = item.Caret >= 0 ? text.Measure(item.Text[..Math.Min(item.Caret, item.Text.Length)], size) : 0;
        // With an inner width of 100 and the caret at 150, scroll is 52: the caret lands at 98 and
        // its 2 pixels end at the right edge.
        float scroll = MathF.Max(0, caretX - inner.Width + 2);
        scissor.Set(inner);
        // Starting left by the scroll and widening by the same amount keeps the rectangle reaching
        // the field's right edge; the scissor cuts the overhang.
        text.Draw(item.Text, new Rect(inner.X - scroll, inner.Y, MathF.Max(inner.Width, text.Measure(item.Text, size)) + scroll, inner.Height),
            new TextRenderer.Style(size, TextAnchor.MiddleLeft, false, 1, TextColor, null));
        if (item.Focused)
        {
            float x = MathF.Round(inner.X + caretX - scroll);
            float h = MathF.Min(inner.Height, size * 1.2f);
            Drawing.FilledRect(draws, new Rect(x, inner.Y + (inner.Height - h) / 2, 2, h), TextColor);
        }
        // Must follow both text and caret, or later items would be clipped to this field.
        scissor.Clear();
    }

    static Rect Inner(Rect r) => new(r.X + Inset, r.Y + 2, r.Width - 2 * Inset, r.Height - 4);
}

using System.Numerics;
using Carrom.Engine;

namespace QorvinPlugin.Ui.Native;

/// <summary>Marks a dialog that takes the whole screen's input while it is open (the game's back key leaves it alone).</summary>
public interface IModalDialog { }

/// <summary>
/// A native alert as the desktop draws it: a dimmed screen over everything, a centred panel with
/// the title, the message, optional link buttons that open an address without closing, and the
/// answer buttons. Enter answers with the first button, Escape with the last. The first answer
/// closes the dialog and is reported once.
/// </summary>
public sealed class NativeDialog : Component, IModalDialog
{
    public const int SortOrder = 1000;

    IAlertViewCallback? callback;
    string[] answers = Array.Empty<string>();
    bool answered;
    long openedFrame;

    /// <summary>The answer buttons' texts, in order.</summary>
    public IReadOnlyList<string> Answers => answers;

    /// <summary>A link shown as a button: its label, the address it opens, and the button's name (the label when none).</summary>
    public readonly record struct Link(string Label, string Url, string? Name = null);

    public static NativeDialog Open(Runtime r, string title, string message, IReadOnlyList<string> buttons, IAlertViewCallback callback, params Link[] links) =>
        Open(r, title, message, buttons, null, callback, links);

    /// <summary>
    /// Opens the dialog; <paramref name="labels"/> are what the answer buttons show (in the
    /// player's language) when they differ from the answers themselves, which name the buttons and
    /// are what the callback hears.
    /// </summary>
    public static NativeDialog Open(Runtime r, string title, string message, IReadOnlyList<string> buttons, IReadOnlyList<string>? labels,
        IAlertViewCallback callback, params Link[] links)
    {
        // An alert must be answerable; without buttons it gets the usual one.
        var texts = buttons.Count > 0 ? buttons.ToArray() : new[] { "OK" };
        var root = DialogKit.ModalRoot(r, "NativeDialog", SortOrder + CountOpen(r));
        r.KeepAlive(root);
        var dialog = root.AddComponent<NativeDialog>();
        dialog.callback = callback;
        dialog.answers = texts;
        dialog.openedFrame = r.Time.FrameCount;

        const float width = 940, pad = 55, bottomPad = 85, titleH = 120, messageH = 300, buttonH = 140, linkH = 110, gap = 45;
        float height = pad + titleH + messageH + (links.Length > 0 ? linkH + gap : 0) + buttonH + bottomPad;
        var panel = DialogKit.Panel(r, root.Transform, new Vector2(width, height));
        float top = height / 2 - pad;

        var titleGo = DialogKit.Placed(r, "Title", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(width - 2 * pad, titleH), new Vector2(0, top - titleH / 2));
        DialogKit.Label(r, titleGo, title, 64, DialogKit.Ink, bold: true);
        top -= titleH;
        var messageGo = DialogKit.Placed(r, "Message", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(width - 2 * pad, messageH), new Vector2(0, top - messageH / 2));
        DialogKit.Label(r, messageGo, message, 44, DialogKit.Ink, bold: false);
        top -= messageH;

        if (links.Length > 0)
        {
            top -= gap;
            Row(links.Length, width - 2 * pad, 360, (i, x, w) =>
            {
                var link = links[i];
                DialogKit.Button(r, link.Name ?? link.Label, panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(w, linkH), new Vector2(x, top - linkH / 2),
                    link.Label, "blue", () => r.OpenUrl(link.Url), 46);
            });
            top -= linkH;
        }
        top -= gap;
        Row(texts.Length, width - 2 * pad, 380, (i, x, w) =>
        {
            string text = texts[i];
            string label = labels != null && i < labels.Count && !string.IsNullOrEmpty(labels[i]) ? labels[i] : text;
            string skin = i == 0 ? "green" : "grey";
            DialogKit.Button(r, text, panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(w, buttonH), new Vector2(x, top - buttonH / 2),
                label, skin, () => dialog.Tap(text), texts.Length > 3 ? 42 : 54);
        });
        return dialog;
    }

    /// <summary>Lays n items out in a centred row: each gets its centre x and width.</summary>
    static void Row(int n, float total, float maxWidth, Action<int, float, float> place)
    {
        const float spacing = 30;
        float w = MathF.Min(maxWidth, (total - spacing * (n - 1)) / n);
        float span = n * w + (n - 1) * spacing;
        for (int i = 0; i < n; i++) place(i, -span / 2 + w / 2 + i * (w + spacing), w);
    }

    static int CountOpen(Runtime r) => r.FindAll<NativeDialog>().Count;

    /// <summary>Answers with the button of that text: the dialog closes, then the callback hears the text.</summary>
    public void Tap(string text)
    {
        if (answered) return;
        answered = true;
        Runtime.Destroy(GameObject);
        callback?.onButtonTapped(text);
    }

    protected override void Update()
    {
        // Keys reach only the newest dialog, and not in the frame that opened it (the key that opened it is not an answer).
        if (answered || Runtime.Time.FrameCount == openedFrame) return;
        var open = Runtime.FindAll<NativeDialog>();
        if (open.Count == 0 || open[^1] != this) return;
        if (Runtime.Input.GetKeyDown(Key.Enter)) Tap(answers[0]);
        else if (Runtime.Input.GetKeyDown(Key.Escape)) Tap(answers[^1]);
    }
}

/*
 * Assembles four plugin dialogs in code and stores their roots in PluginResources. Each builder
 * follows the same order: a switched-off root, the dialog's behaviour on it, the dimmed screen,
 * the panel, then the contents. The behaviour comes early because buttons further down take its
 * methods as click handlers, and the texts, images and buttons it works with are written into its
 * fields as they are made. Small helpers (Root, Blocker, Panel, Label, LightButton, CloseButton)
 * keep the dialogs alike.
 */
using System.Numerics;
using Carrom.Engine;
using QorvinPlugin;

namespace Carrom.Game.Templates;

/// <summary>
/// The templates of the plugin's own dialogs, built as switched-off children of the plugin object:
/// the rate-us dialog, the star rating, the parental gate and the feedback form. Each is a root
/// with its own canvas above the game's, a dimmed screen and a centred panel.
/// </summary>
public static class PluginDialogTemplates
{
    /// <summary>
    /// Well above the 60 of the result popup's canvas, so a plugin dialog also covers an open
    /// result.
    /// </summary>
    public const int SortOrder = 900;
    static readonly Color Dim = new(0.08f, 0.04f, 0.02f, 0.65f);

    /// <summary>
    /// The four roots become children of the plugin object and stay inactive; the caller reaches
    /// them through the fields of res, which this method overwrites.
    /// </summary>
    public static void Build(Runtime r, GameObject pluginObject, PluginResources res)
    {
        res.RateUsDialog = RateUsDialog(r, pluginObject.Transform);
        res.RateUsStar = RateUsStar(r, pluginObject.Transform);
        res.ParentalGate = ParentalGate(r, pluginObject.Transform);
        res.Feedback = Feedback(r, pluginObject.Transform);
    }

    static GameObject Root(Runtime r, string name, Transform parent)
    {
        var go = SceneKit.DialogCanvas(r, name, SortOrder, parent);
        // Switched off before the caller adds the behaviour and children, so the dialog is put
        // together while inactive and its fields are filled before it is first shown.
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// With a handler the dimmed screen becomes a button named "Background"; without one it is only
    /// a picture named "Blocker", and tapping it does nothing. Callers add it before the panel, so
    /// the panel comes later among the children and lies on top.
    /// </summary>
    static GameObject Blocker(Runtime r, GameObject root, Action? onClick = null)
    {
        var dim = SceneKit.Stretch(r, onClick == null ? "Blocker" : "Background", root.Transform);
        dim.AddComponent<Image>().Color = Dim;
        if (onClick != null) dim.AddComponent<Button>().OnClick.AddListener(onClick);
        return dim;
    }

    static GameObject Panel(Runtime r, GameObject root, Vector2 size)
    {
        var panel = SceneKit.Element(r, "Panel", root.Transform, new Vector2(0.5f, 0.5f), size, Vector2.Zero, new Vector2(0.5f, 0.5f));
        SceneKit.Picture(r, panel, "Sprites/panel", Color.White, SceneKit.PanelBorder);
        return panel;
    }

    /// <summary>
    /// Every label is centred on its position. The smallest font size is the lower of the requested
    /// size and 36, so it can never exceed the size itself: a 62 label may shrink to 36, while a
    /// label of 30 would stay at 30.
    /// </summary>
    static Text Label(Runtime r, Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 pos, string text, float fontSize, bool bold, Color? color = null)
    {
        var go = SceneKit.Element(r, name, parent, anchor, size, pos, new Vector2(0.5f, 0.5f));
        var t = SceneKit.Label<Text>(r, go, text, fontSize, color ?? SceneKit.Ink, bold);
        // Words do not catch taps; a tap on them goes to whatever lies beneath.
        t.RaycastTarget = false;
        // A dialog's words wrap before they shrink below what is read easily (18 px at 1280 x 720).
        t.MinFontSize = Math.Min(fontSize, MinDialogFontSize);
        return t;
    }

    /// <summary>The smallest size of a dialog's words, in canvas units.</summary>
    public const float MinDialogFontSize = 36;

    /// <summary>
    /// Anchored to the panel's top right corner and moved 40 units left and down from it, so it
    /// keeps its place whatever the panel's size.
    /// </summary>
    static Button CloseButton(Runtime r, string name, Transform panel, Action onClick) =>
        SceneKit.IconButton(r, name, panel, new Vector2(1, 1), new Vector2(120, 120), new Vector2(-40, -40), "icon_close", onClick);

    /// <summary>Rate now and later; the two button labels are the first texts under the dialog, rate now first.</summary>
    static GameObject RateUsDialog(Runtime r, Transform parent)
    {
        var root = Root(r, "RateUsDialog", parent);
        var dialog = root.AddComponent<RateUsDialog>();
        Blocker(r, root);
        var panel = Panel(r, root, new Vector2(880, 880));
        // The behaviour is given the panel, not the root, so what it does to this transform leaves
        // the dimmed screen alone.
        dialog.rateUsDialog = panel.Transform;
        // Both buttons are made before the title and the message, which keeps their labels the
        // first two texts in child order. A text added above this line, or the two buttons
        // swapped, would break that order.
        SceneKit.Button(r, "RateNowButton", panel.Transform, new Vector2(0.5f, 0), new Vector2(340, 150), new Vector2(-190, 130), "ok", "green", dialog.RateNow, 60);
        SceneKit.Button(r, "LaterButton", panel.Transform, new Vector2(0.5f, 0), new Vector2(340, 150), new Vector2(190, 130), "later", "grey", dialog.Later, 60);
        var icon = SceneKit.Element(r, "Icon", panel.Transform, new Vector2(0.5f, 1), new Vector2(150, 150), new Vector2(0, -130), new Vector2(0.5f, 0.5f));
        SceneKit.Picture(r, icon, "Sprites/star_full").RaycastTarget = false;
        Label(r, panel.Transform, "Title", new Vector2(0.5f, 1), new Vector2(780, 100), new Vector2(0, -265), "Enjoying " + r.Device.ProductName + "?", 62, bold: true);
        Label(r, panel.Transform, "Message", new Vector2(0.5f, 1), new Vector2(780, 270), new Vector2(0, -455), "rate_us_message", 42, bold: false);
        return root;
    }

    /// <summary>Five stars, then feedback and submit, both disabled until a star is tapped; a tap on the dimmed screen closes it.</summary>
    static GameObject RateUsStar(Runtime r, Transform parent)
    {
        var root = Root(r, "RateUsStar", parent);
        var rate = root.AddComponent<RateUs>();
        Blocker(r, root, rate.Background);
        var panel = Panel(r, root, new Vector2(920, 760));
        rate.title = Label(r, panel.Transform, "Title", new Vector2(0.5f, 1), new Vector2(820, 110), new Vector2(0, -110), "Enjoying?", 62, bold: true);
        rate.tapText = Label(r, panel.Transform, "TapText", new Vector2(0.5f, 1), new Vector2(820, 130), new Vector2(0, -225), "", 42, bold: false);
        rate.hollowStar = r.Resources.LoadSprite("Sprites/star_empty");
        rate.ratedStar = r.Resources.LoadSprite("Sprites/star_full");
        var stars = new Image[5];
        for (int i = 0; i < stars.Length; i++)
        {
            // Each handler needs its own copy: a lambda captures the loop variable itself, so
            // without this every star would report 5 once the loop has ended. The index counts
            // from 0, so "Star5" passes 4.
            int index = i;
            // Stars are 155 apart around the centre, at x = -310, -155, 0, 155 and 310; being 140
            // wide, they leave gaps of 15.
            var star = SceneKit.Element(r, "Star" + (i + 1), panel.Transform, new Vector2(0.5f, 1), new Vector2(140, 140), new Vector2((i - 2) * 155, -375), new Vector2(0.5f, 0.5f));
            stars[i] = SceneKit.Picture(r, star, "Sprites/star_empty");
            star.AddComponent<Button>().OnClick.AddListener(() => rate.Star(index));
        }
        rate.stars = stars;
        // A greyish label to match the disabled state in which LightButton creates both buttons.
        var disabledLabel = Color.Rgb(150, 140, 130);
        rate.feedback = LightButton(r, "FeedbackButton", panel.Transform, new Vector2(-200, 140), "feedback", disabledLabel, rate.Feedback);
        rate.submit = LightButton(r, "SubmitButton", panel.Transform, new Vector2(200, 140), "ok", disabledLabel, rate.Submit);
        return root;
    }

    /// <summary>A pale button whose label carries the colour (the star rating's buttons turn their labels green when enabled).</summary>
    static Button LightButton(Runtime r, string name, Transform parent, Vector2 pos, string label, Color labelColor, Action onClick)
    {
        var go = SceneKit.Element(r, name, parent, new Vector2(0.5f, 0), new Vector2(360, 150), pos, new Vector2(0.5f, 0.5f));
        SceneKit.Picture(r, go, "Sprites/panel", Color.Rgb(250, 236, 210), SceneKit.PanelBorder).BorderScale = 0.6f;
        var b = go.AddComponent<Button>();
        // Starts disabled, so the handler added next cannot be reached by a tap until the dialog's
        // behaviour enables the button it was handed.
        b.Interactable = false;
        b.OnClick.AddListener(onClick);
        var t = SceneKit.TextChild<Text>(r, go.Transform, "Label", label, 56, labelColor);
        t.RaycastTarget = false;
        return b;
    }

    /// <summary>The question, the typed digits and a keypad 1–9 and 0; each key's object is named after the digit it types.</summary>
    static GameObject ParentalGate(Runtime r, Transform parent)
    {
        var root = Root(r, "ParentalGate", parent);
        var gate = root.AddComponent<ParentalGate>();
        Blocker(r, root);
        var panel = Panel(r, root, new Vector2(900, 1120));
        CloseButton(r, "ParentalGateCloseButton", panel.Transform, gate.Exit);
        gate.message = Label(r, panel.Transform, "Message", new Vector2(0.5f, 1), new Vector2(640, 80), new Vector2(0, -85), "parental_title", 54, bold: true);
        var q = Label(r, panel.Transform, "Question", new Vector2(0.5f, 1), new Vector2(800, 190), new Vector2(0, -235), "", 44, bold: false);
        // The text is left empty here; QuestionText sits on the same object as the Text, as
        // AnswerText does for the typed digits.
        q.GameObject.AddComponent<QuestionText>();
        var box = SceneKit.Element(r, "AnswerBox", panel.Transform, new Vector2(0.5f, 1), new Vector2(420, 110), new Vector2(0, -400), new Vector2(0.5f, 0.5f));
        SceneKit.Picture(r, box, "Sprites/panel", Color.Rgb(235, 218, 190), SceneKit.PanelBorder).BorderScale = 0.5f;
        var a = SceneKit.TextChild<Text>(r, box.Transform, "Answer", "", 64, SceneKit.Ink);
        a.RaycastTarget = false;
        a.GameObject.AddComponent<AnswerText>();

        var keypad = SceneKit.Element(r, "Keypad", panel.Transform, new Vector2(0.5f, 0), new Vector2(720, 520), new Vector2(0, 320), new Vector2(0.5f, 0.5f));
        string[] keys = { "1", "2", "3", "4", "5", "6", "7", "8", "9", "0" };
        for (int i = 0; i < keys.Length; i++)
        {
            // Three keys to a row, with the tenth moved to the middle column. Key "6" (i = 5) gets
            // row 1, column 2 and lands at (240, 65); key "0" (i = 9) gets row 3, column 1 and
            // lands at (0, -195), right under "8".
            int row = i / 3, col = i == 9 ? 1 : i % 3;
            var pos = new Vector2((col - 1) * 240, 195 - row * 130);
            var key = SceneKit.Button(r, keys[i], keypad.Transform, new Vector2(0.5f, 0.5f), new Vector2(220, 115), pos, keys[i], "blue", null, 60);
            // The handler belongs to PGButton, which can only be added once the key's object
            // exists; that is why the key is created with a null handler and connected afterwards.
            var pg = key.GameObject.AddComponent<PGButton>();
            key.OnClick.AddListener(pg.Pressed);
        }
        return root;
    }

    /// <summary>The message field, a status line, send and close.</summary>
    static GameObject Feedback(Runtime r, Transform parent)
    {
        var root = Root(r, "Feedback", parent);
        // Added before the contents because the close and send buttons take its methods as
        // handlers; the field, the status line and the send button are then handed back to it.
        var form = root.AddComponent<FeedbackForm>();
        Blocker(r, root);
        var panel = Panel(r, root, new Vector2(940, 940));
        CloseButton(r, "FeedbackCloseButton", panel.Transform, form.Close);
        Label(r, panel.Transform, "Title", new Vector2(0.5f, 1), new Vector2(760, 100), new Vector2(0, -95), "feedback_title", 60, bold: true);
        Label(r, panel.Transform, "Hint", new Vector2(0.5f, 1), new Vector2(820, 120), new Vector2(0, -205), "feedback_message", 38, bold: false);

        var field = SceneKit.Element(r, "MessageField", panel.Transform, new Vector2(0.5f, 1), new Vector2(820, 340), new Vector2(0, -440), new Vector2(0.5f, 0.5f));
        var input = SceneKit.TextField(r, field, 2000, 34, 42, 0.5f, TextAnchor.UpperLeft, "feedback_placeholder");
        form.messageField = input;

        // Empty at first, so the line above the send button shows nothing until the form writes to
        // it.
        form.status = Label(r, panel.Transform, "Status", new Vector2(0.5f, 0), new Vector2(820, 100), new Vector2(0, 250), "", 38, bold: true, Color.Rgb(170, 50, 30));
        form.send = SceneKit.Button(r, "SendButton", panel.Transform, new Vector2(0.5f, 0), new Vector2(420, 150), new Vector2(0, 120), "feedback_send", "green", form.Send, 62);
        return root;
    }
}

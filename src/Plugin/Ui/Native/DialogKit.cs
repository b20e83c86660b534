using System.Numerics;
using Carrom.Engine;

namespace QorvinPlugin.Ui.Native;

/// <summary>
/// Building blocks of the desktop layer's own dialogs, in the app's look: the panel and button
/// pictures and the font are looked up by resource path, and a missing one falls back to a plain
/// rectangle or the default font.
/// </summary>
static class DialogKit
{
    public static readonly Color Ink = Color.Rgb(74, 44, 22);
    public static readonly Color Dim = new(0.08f, 0.04f, 0.02f, 0.65f);
    static readonly Vector4 PanelBorder = new(60, 60, 60, 60);
    static readonly Vector4 ButtonBorder = new(56, 68, 56, 56);

    /// <summary>A root with its own canvas drawn above every other canvas.</summary>
    public static GameObject ModalRoot(Runtime r, string name, int sortOrder)
    {
        var go = r.Create(name);
        go.Layer = 5;
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.ReferenceResolution = Canvas.DialogReference;
        go.AddComponent<RectTransform>();
        var blocker = Element(r, "Blocker", go.Transform);
        blocker.GetComponent<RectTransform>()!.Stretch();
        blocker.AddComponent<Image>().Color = Dim;
        return go;
    }

    public static GameObject Element(Runtime r, string name, Transform parent)
    {
        var go = r.Create(name, parent);
        go.Layer = 5;
        go.AddComponent<RectTransform>();
        return go;
    }

    public static GameObject Placed(Runtime r, string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var go = Element(r, name, parent);
        go.GetComponent<RectTransform>()!.Place(anchor, size, position, new Vector2(0.5f, 0.5f));
        return go;
    }

    public static Image Picture(Runtime r, GameObject go, string sprite, Vector4 border, Color fallback)
    {
        var img = go.AddComponent<Image>();
        var s = r.Resources.LoadSprite(sprite);
        if (s == null) { img.Color = fallback; return img; }
        img.Sprite = s.WithBorder(border);
        img.Type = ImageType.Sliced;
        return img;
    }

    public static GameObject Panel(Runtime r, Transform parent, Vector2 size) =>
        Picture(r, Placed(r, "Panel", parent, new Vector2(0.5f, 0.5f), size, Vector2.Zero), "Sprites/panel", PanelBorder, Color.Rgb(255, 244, 222)).GameObject;

    public static Text Label(Runtime r, GameObject go, string text, float size, Color color, bool bold)
    {
        var t = go.AddComponent<Text>();
        t.Text = text;
        t.FontSize = size;
        // Words wrap before they shrink below what is read easily (18 px at 1280 x 720).
        t.MinFontSize = Math.Min(size, 36);
        t.Color = color;
        t.Font = r.Resources.LoadFont(bold ? "Fonts/Quicksand-Bold" : "Fonts/Quicksand-Regular");
        t.RaycastTarget = false;
        return t;
    }

    public static Button Button(Runtime r, string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, string label, string skin, Action onClick, float fontSize = 54)
    {
        var go = Placed(r, name, parent, anchor, size, position);
        Picture(r, go, "Sprites/button_" + skin, ButtonBorder, skin == "grey" ? Color.Rgb(140, 140, 140) : Color.Rgb(60, 150, 80));
        var b = go.AddComponent<Button>();
        b.OnClick.AddListener(onClick);
        var labelGo = Element(r, "Label", go.Transform);
        labelGo.GetComponent<RectTransform>()!.Stretch(10, 12, 10, 0);
        var t = Label(r, labelGo, label, fontSize, Color.White, bold: true);
        t.Shadow = Color.Rgb(40, 22, 10, 160);
        return b;
    }
}

using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Scenes;

/// <summary>Small helpers the scene and template builders share: cameras, canvases, panels, buttons, labels in the game's look.</summary>
public static class SceneKit
{
    public static readonly Color Cream = Color.Rgb(255, 244, 222);
    public static readonly Color Ink = Color.Rgb(74, 44, 22);
    public static readonly Color Shadow = Color.Rgb(40, 22, 10, 160);

    public const string FontRegular = "Fonts/Quicksand-Regular";
    public const string FontBold = "Fonts/Quicksand-Bold";

    /// <summary>The main camera, looking at the board from z = −20.</summary>
    public static Camera MainCamera(Runtime r, float orthographicSize = 13.1072f)
    {
        var cam = r.Create("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.LocalPosition = new Vector3(0, 0, -20);
        var c = cam.AddComponent<Camera>();
        c.OrthographicSize = orthographicSize;
        c.Background = Color.Rgb(46, 30, 20);
        return c;
    }

    /// <summary>A canvas for a dialog: it scales with the window's shorter side (see <see cref="Engine.Canvas.DialogReference"/>).</summary>
    public static GameObject DialogCanvas(Runtime r, string name, int sortOrder = 0, Transform? parent = null)
    {
        var go = Canvas(r, name, sortOrder, parent);
        go.GetComponent<Canvas>()!.ReferenceResolution = Engine.Canvas.DialogReference;
        return go;
    }

    public static GameObject Canvas(Runtime r, string name, int sortOrder = 0, Transform? parent = null)
    {
        var go = r.Create(name, parent);
        go.Layer = 5;
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        go.AddComponent<RectTransform>();
        return go;
    }

    /// <summary>A UI element at an anchor point of its parent.</summary>
    public static GameObject Element(Runtime r, string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        var go = r.Create(name, parent);
        go.Layer = 5;
        go.AddComponent<RectTransform>().Place(anchor, size, position, pivot);
        return go;
    }

    public static GameObject Stretch(Runtime r, string name, Transform parent, float inset = 0)
    {
        var go = r.Create(name, parent);
        go.Layer = 5;
        go.AddComponent<RectTransform>().Stretch(inset, inset, inset, inset);
        return go;
    }

    public static Image Picture(Runtime r, GameObject go, string? sprite, Color? color = null, Vector4? border = null)
    {
        var img = go.AddComponent<Image>();
        if (sprite != null)
        {
            var s = r.Resources.LoadSprite(sprite);
            if (s != null && border is Vector4 b) s = s.WithBorder(b);
            img.Sprite = s;
            if (border != null) img.Type = ImageType.Sliced;
        }
        img.Color = color ?? Color.White;
        return img;
    }

    public static T Label<T>(Runtime r, GameObject go, string text, float size, Color? color = null, bool bold = false, TextAnchor align = TextAnchor.MiddleCenter)
        where T : TextGraphic, new()
    {
        var t = go.AddComponent<T>();
        // A label given as an id of the localisation table shows its text in the player's
        // language (and follows a change of language); anything else shows as written.
        if (GameTexts.IsId(r, text)) GameTexts.Show(t, text);
        else t.Text = text;
        t.FontSize = size;
        t.Color = color ?? Ink;
        t.Font = r.Resources.LoadFont(bold ? FontBold : FontRegular);
        t.Alignment = align;
        return t;
    }

    /// <summary>
    /// Makes <paramref name="field"/> a text field: the panel picture, the typed text inset from its
    /// edges and, given a placeholder (an id or a text), the grey hint shown while it is empty.
    /// </summary>
    public static InputField TextField(Runtime r, GameObject field, int limit, float inset, float fontSize, float borderScale,
        TextAnchor align = TextAnchor.MiddleLeft, string? placeholder = null)
    {
        Picture(r, field, "Sprites/panel", Color.White, PanelBorder).BorderScale = borderScale;
        var input = field.AddComponent<InputField>();
        input.CharacterLimit = limit;
        var text = Label<Text>(r, Stretch(r, "Text", field.Transform, inset), "", fontSize, Ink, bold: false, align);
        text.RaycastTarget = false;
        input.TextComponent = text;
        if (placeholder == null) return input;
        var hint = Label<Text>(r, Stretch(r, "Placeholder", field.Transform, inset), placeholder, fontSize, HintInk, bold: false, align);
        hint.RaycastTarget = false;
        input.Placeholder = hint;
        return input;
    }

    /// <summary>The colour of a field's placeholder.</summary>
    public static readonly Color HintInk = Color.Rgb(160, 145, 130);

    /// <summary>A text element that fills its parent.</summary>
    public static T TextChild<T>(Runtime r, Transform parent, string name, string text, float size, Color? color = null, bool bold = true)
        where T : TextGraphic, new()
    {
        var go = Stretch(r, name, parent);
        return Label<T>(r, go, text, size, color, bold);
    }

    public static readonly Vector4 ButtonBorder = new(56, 68, 56, 56);
    public static readonly Vector4 PanelBorder = new(60, 60, 60, 60);

    /// <summary>A rounded button with a label; <paramref name="skin"/> is one of orange, green, blue, grey.</summary>
    /// <remarks>The button's pivot is its centre, so <paramref name="position"/> places its centre relative to the anchor.</remarks>
    public static Button Button(Runtime r, string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, string label,
        string skin = "orange", Action? onClick = null, float fontSize = 64)
    {
        var go = Element(r, name, parent, anchor, size, position, new Vector2(0.5f, 0.5f));
        Picture(r, go, "Sprites/button_" + skin, Color.White, ButtonBorder);
        var b = go.AddComponent<Button>();
        if (onClick != null) b.OnClick.AddListener(onClick);
        if (label.Length > 0)
        {
            var t = TextChild<Text>(r, go.Transform, "Label", label, fontSize, Color.White);
            t.Shadow = Shadow;
            // The bottom of the button's picture is its lip; the label sits a little above the middle.
            t.GameObject.GetComponent<RectTransform>()!.Stretch(0, 12, 0, 0);
        }
        return b;
    }

    /// <summary>A square icon button.</summary>
    public static Button IconButton(Runtime r, string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, string icon, Action? onClick = null)
    {
        var go = Element(r, name, parent, anchor, size, position, new Vector2(0.5f, 0.5f));
        Picture(r, go, "Sprites/button_round");
        var b = go.AddComponent<Button>();
        if (onClick != null) b.OnClick.AddListener(onClick);
        var iconGo = Stretch(r, "Icon", go.Transform, size.X * 0.2f);
        Picture(r, iconGo, "Sprites/" + icon).RaycastTarget = false;
        return b;
    }

    /// <summary>A vertical scroll view inside <paramref name="parent"/> (with insets) whose content is a grid that grows with its children.</summary>
    /// <returns>The content, to which the cells are parented.</returns>
    public static Transform ScrollGrid(Runtime r, Transform parent, Vector4 insets, Vector2 cell, Vector2 spacing, int columns, Padding padding)
    {
        var viewport = Stretch(r, "Viewport", parent);
        viewport.GetComponent<RectTransform>()!.Stretch(insets.X, insets.Y, insets.Z, insets.W);
        viewport.AddComponent<RectMask>();
        viewport.AddComponent<Image>().Color = Color.Clear;
        var content = r.Create("Content", viewport.Transform);
        var rt = content.AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, 100);
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = cell;
        grid.Spacing = spacing;
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = columns;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        grid.Padding = padding;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.Content = rt;
        scroll.Viewport = viewport.GetComponent<RectTransform>();
        scroll.Horizontal = false;
        return content.Transform;
    }

    public static AudioSource Sound(Runtime r, GameObject go, string clip, float volume = 1f)
    {
        var src = go.AddComponent<AudioSource>();
        src.Clip = r.Resources.LoadClip("Sounds/" + clip);
        src.Volume = volume;
        return src;
    }
}

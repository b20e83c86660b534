using System.Numerics;

namespace Carrom.Engine;

/// <summary>Base of the drawn UI elements: a colour and whether it takes pointer input.</summary>
public abstract class Graphic : Component
{
    internal Canvas? canvas;
    internal Rect screenRect;
    internal Rect? clip;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointer presses stop at this element.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Set by a button to show its hover, pressed and disabled states; multiplies <see cref="Color"/>.</summary>
    public Color Tint { get; set; } = Color.White;

    public Color DrawColor => Color * Tint;

    /// <summary>The screen rectangle of the last layout, in pixels.</summary>
    public Rect ScreenRect => screenRect;

    /// <summary>The clip rectangle from masks above, in pixels, or null.</summary>
    public Rect? ClipRect => clip;

    public Canvas? OwnerCanvas => canvas;

    public RectTransform? RectTransform => GetComponent<RectTransform>();
}

public enum ImageType { Simple, Sliced }

/// <summary>A picture or a plain coloured rectangle (no sprite).</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; }
    public bool PreserveAspect { get; set; }

    /// <summary>Scales the sliced borders (canvas units per sprite pixel).</summary>
    public float BorderScale { get; set; } = 1f;
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Shared settings of the text components.</summary>
public abstract class TextGraphic : Graphic
{
    protected TextGraphic() => RaycastTarget = false;

    public string Text { get; set; } = "";
    public FontAsset? Font { get; set; }

    /// <summary>Size in canvas units.</summary>
    public float FontSize { get; set; } = 40;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Wrap { get; set; } = true;
    public bool Bold { get; set; }
    public float LineSpacing { get; set; } = 1f;

    /// <summary>
    /// The smallest size (canvas units) the text shrinks to on one line before it wraps at word
    /// boundaries; null is 0.7 of <see cref="FontSize"/>. See <see cref="TextFitter"/>.
    /// </summary>
    public float? MinFontSize { get; set; }

    internal readonly record struct FitKey(string? Font, float Size, float? Min, bool Wrap, float Spacing, float W, float H, float Scale);
    internal FitKey? fitKey;
    internal TextRun[]? fitRuns;
    internal TextFit? fit;

    /// <summary>How the text is drawn in its box now: size, lines, and whether it fits (lays the UI out first if needed).</summary>
    public TextFit Fitted
    {
        get
        {
            UiSystem.Of(Runtime).EnsureLayout();
            return TextFitter.Fit(this);
        }
    }

    /// <summary>Optional outline (shadow) colour drawn behind the glyphs.</summary>
    public Color? Shadow { get; set; }

    /// <summary>The runs to draw, in order. Plain text is one run.</summary>
    public abstract IReadOnlyList<TextRun> Runs { get; }
}

/// <summary>A stretch of text with one style; a run may contain line breaks.</summary>
public readonly record struct TextRun(string Text, bool Bold, bool Italic, Color? Color);

/// <summary>The engine's basic UI text.</summary>
public sealed class Text : TextGraphic
{
    // Kept between frames: the drawer asks every frame and the text rarely changes.
    readonly TextRun[] run = new TextRun[1];

    public override IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (!ReferenceEquals(run[0].Text, Text) || run[0].Bold != Bold) run[0] = new TextRun(Text, Bold, false, null);
            return run;
        }
    }
}

using System.Numerics;

namespace Carrom.Engine;

/// <summary>How a canvas scales its reference resolution to the screen.</summary>
public enum CanvasScaleMode
{
    /// <summary>The whole reference rectangle fits inside the screen: the smaller of the width and height ratios.</summary>
    FitInside,
    /// <summary>The width and height ratios blended in log space by <see cref="Canvas.MatchWidthOrHeight"/>, as phone UIs do.</summary>
    MatchWidthOrHeight,
}

/// <summary>
/// A UI root drawn over the world in screen space, scaled to a reference resolution. By default
/// the reference rectangle fits inside the screen, so a layout made for a tall screen keeps all of
/// its height in a wide window (the extra room goes to the sides) and all of its width in a
/// narrower one. A canvas ignores the transforms of objects above it.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>
    /// The reference of a dialog's canvas: as wide as the screens' layout but only as tall as the
    /// tallest dialog needs, so that in a landscape window a dialog scales with the window's
    /// shorter side (its texts at least 18 pixels at 1280 × 720) instead of the layout's height.
    /// </summary>
    public static readonly Vector2 DialogReference = new(1080, 1440);

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.FitInside;

    /// <summary>With <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 matches width, 1 matches height; 0.5 halfway.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Higher orders draw later (on top) and take pointer events first.</summary>
    public int SortOrder { get; set; }

    public float ScaleFactor
    {
        get
        {
            float w = Runtime.Screen.Width / ReferenceResolution.X, h = Runtime.Screen.Height / ReferenceResolution.Y;
            if (ScaleMode == CanvasScaleMode.FitInside) return MathF.Min(w, h);
            return MathF.Exp(MathUtil.Lerp(MathF.Log(w), MathF.Log(h), MatchWidthOrHeight));
        }
    }

    /// <summary>The canvas's own size in canvas units.</summary>
    public Vector2 Size => new(Runtime.Screen.Width / ScaleFactor, Runtime.Screen.Height / ScaleFactor);

    public Vector2 CanvasToScreen(Vector2 p) => new(p.X * ScaleFactor, Runtime.Screen.Height - p.Y * ScaleFactor);

    public Vector2 ScreenToCanvas(Vector2 p) => new(p.X / ScaleFactor, (Runtime.Screen.Height - p.Y) / ScaleFactor);

    protected internal override void Awake() => UiSystem.Attach(Runtime);
}

using System.Numerics;

namespace Carrom.Engine;

/// <summary>
/// A UI root drawn over the world in screen space, scaled to a reference resolution: the scale
/// factor blends the width and height ratios halfway in log space, as phone UIs do.
/// A canvas ignores the transforms of objects above it.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>0 matches width, 1 matches height; 0.5 halfway.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Higher orders draw later (on top) and take pointer events first.</summary>
    public int SortOrder { get; set; }

    public float ScaleFactor
    {
        get
        {
            float w = Runtime.Screen.Width / ReferenceResolution.X, h = Runtime.Screen.Height / ReferenceResolution.Y;
            return MathF.Exp(MathUtil.Lerp(MathF.Log(w), MathF.Log(h), MatchWidthOrHeight));
        }
    }

    /// <summary>The canvas's own size in canvas units.</summary>
    public Vector2 Size => new(Runtime.Screen.Width / ScaleFactor, Runtime.Screen.Height / ScaleFactor);

    public Vector2 CanvasToScreen(Vector2 p) => new(p.X * ScaleFactor, Runtime.Screen.Height - p.Y * ScaleFactor);

    public Vector2 ScreenToCanvas(Vector2 p) => new(p.X / ScaleFactor, (Runtime.Screen.Height - p.Y) / ScaleFactor);

    protected internal override void Awake() => UiSystem.Attach(Runtime);
}

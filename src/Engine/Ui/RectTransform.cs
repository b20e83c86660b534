using System.Numerics;

namespace Carrom.Engine;

/// <summary>A rectangle in canvas units (y up, origin bottom-left).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    public Rect Intersect(Rect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y), x1 = MathF.Min(XMax, o.XMax), y1 = MathF.Min(YMax, o.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle: anchors (fractions of the parent),
/// pivot (fraction of itself), size beyond the anchors, and the pivot's offset from the anchors.
/// Layout follows the usual rules: with equal anchors the element has exactly <see cref="SizeDelta"/>.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 SizeDelta { get; set; } = new(100, 100);
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var max = OffsetMax;
            SizeDelta = max - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var min = OffsetMin;
            SizeDelta = value - min;
            AnchoredPosition = min + SizeDelta * Pivot;
        }
    }

    /// <summary>Stretches over the whole parent with the given insets.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        return this;
    }

    /// <summary>Anchors and pivot at one point of the parent (0..1 each), with a size and an offset.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        SizeDelta = size;
        AnchoredPosition = position;
        return this;
    }

    /// <summary>The rectangle in the parent's local canvas units, before this element's scale.</summary>
    public Rect LocalRect(Rect parent)
    {
        var aMin = parent.Min + AnchorMin * parent.Size;
        var aMax = parent.Min + AnchorMax * parent.Size;
        var size = aMax - aMin + SizeDelta;
        var pivotPoint = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        var min = pivotPoint - size * Pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The size of the rectangle as last laid out, in canvas units.</summary>
    public Vector2 Size => Layout.Size;

    /// <summary>Result of the last layout pass: the rectangle in canvas units and the map from local units to canvas units.</summary>
    internal UiLayoutResult Layout;

    /// <summary>The rectangle in screen pixels (y down) as last laid out.</summary>
    public Rect ScreenRect => Layout.Screen;

    /// <summary>The rectangle the masks above this element cut its drawing to, in screen pixels, or null.</summary>
    public Rect? ClipRect => Layout.Clip;

    public Canvas? Canvas => GetComponentInParent<Canvas>();
}

/// <summary>One element's place after layout.</summary>
internal struct UiLayoutResult
{
    /// <summary>Own rectangle in canvas units (after scales).</summary>
    public Rect CanvasRect;
    /// <summary>Own rectangle in screen pixels, y down.</summary>
    public Rect Screen;
    /// <summary>Clip rectangle in screen pixels (from masks above), or null.</summary>
    public Rect? Clip;
    /// <summary>Unscaled local size.</summary>
    public Vector2 Size;
    /// <summary>Canvas units per local unit (accumulated scale).</summary>
    public Vector2 Scale;
    public long Frame;
}

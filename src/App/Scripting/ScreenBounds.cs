using System.Numerics;
using Carrom.Engine;

namespace Carrom.App;

/// <summary>
/// Where an object is drawn on the screen: a UI element's rectangle (cut by the masks above it),
/// or the box around the sprites of a world object and its shown children, turned as they are
/// drawn and seen through the main camera. In screen pixels from the top-left.
/// </summary>
public static class ScreenBounds
{
    /// <summary>The drawn box, or null with the reason when the object draws nothing.</summary>
    public static Rect? Of(Runtime runtime, GameObject obj, out string why)
    {
        why = "";
        var rect = obj.GetComponent<RectTransform>();
        if (rect != null && rect.Canvas != null)
        {
            UiSystem.Of(runtime).EnsureLayout();
            var r = rect.ScreenRect;
            if (r.Width < 1 || r.Height < 1) { why = "has no size on the screen"; return null; }
            if (rect.ClipRect is Rect clip && !Inside(r, clip)) { why = "is cut off by the view it scrolls in"; return null; }
            return r;
        }
        var camera = Camera.Main(runtime);
        if (camera == null) { why = "cannot be seen: there is no camera"; return null; }
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        bool any = false;
        foreach (var sr in obj.GetComponentsInChildren<SpriteRenderer>())
        {
            if (sr.Sprite == null || !sr.IsActiveAndEnabled || sr.Color.A <= 0.01f) continue;
            foreach (var corner in Corners(sr))
            {
                var p = camera.WorldToScreenPoint(new Vector3(corner, 0));
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
                any = true;
            }
        }
        if (!any) { why = "draws no picture"; return null; }
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>Whether <paramref name="inner"/> lies within <paramref name="outer"/>, half a pixel of rounding allowed.</summary>
    public static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    static Vector2[] Corners(SpriteRenderer sr)
    {
        var sprite = sr.Sprite!;
        var t = sr.Transform;
        var scale = t.LossyScale;
        float w = sprite.WorldSize.X * MathF.Abs(scale.X), h = sprite.WorldSize.Y * MathF.Abs(scale.Y);
        float px = sprite.Pivot.X, py = sprite.Pivot.Y;
        if (sr.FlipX ^ (scale.X < 0)) px = 1 - px;
        if (sr.FlipY ^ (scale.Y < 0)) py = 1 - py;
        float a = t.Rotation * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
        var at = new Vector2(t.Position.X, t.Position.Y);
        Vector2 Turn(float x, float y) => at + new Vector2(x * cos - y * sin, x * sin + y * cos);
        float x0 = -px * w, x1 = (1 - px) * w, y0 = -py * h, y1 = (1 - py) * h;
        return new[] { Turn(x0, y0), Turn(x1, y0), Turn(x1, y1), Turn(x0, y1) };
    }
}

using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Menus;

/// <summary>
/// A scroll view's bar: a track beside the view and a thumb as long as the share of the content
/// shown, standing where the view stands. Dragging the thumb scrolls the view. The bar shows only
/// while the content is longer than the view.
/// </summary>
public sealed class ScrollBar : Component, IPointerDownHandler, IDragHandler
{
    public const string ObjectName = "ScrollBar";

    public ScrollRect? Scroll;
    public RectTransform? Thumb;
    Image? trackImage, thumbImage;

    /// <summary>The share of the content the view shows (1 when it all fits).</summary>
    public float Shown { get; private set; } = 1;

    /// <summary>A bar along the right edge of <paramref name="scroll"/>'s view, inside <paramref name="parent"/>.</summary>
    public static ScrollBar Attach(Runtime r, ScrollRect scroll, Transform parent, float right, float top, float bottom)
    {
        var track = r.Create(ObjectName, parent);
        track.Layer = 5;
        var rt = track.AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(1, 0);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(1, 0.5f);
        rt.SizeDelta = new Vector2(22, -(top + bottom));
        rt.AnchoredPosition = new Vector2(-right, (bottom - top) / 2);
        var bar = track.AddComponent<ScrollBar>();
        bar.trackImage = track.AddComponent<Image>();
        bar.trackImage.Color = new Color(0.29f, 0.17f, 0.09f, 0.18f);
        bar.Scroll = scroll;
        var thumbObject = r.Create("Thumb", track.Transform);
        thumbObject.Layer = 5;
        var trt = thumbObject.AddComponent<RectTransform>();
        trt.AnchorMin = new Vector2(0, 1);
        trt.AnchorMax = new Vector2(1, 1);
        trt.Pivot = new Vector2(0.5f, 1);
        trt.SizeDelta = new Vector2(0, 100);
        bar.thumbImage = thumbObject.AddComponent<Image>();
        bar.thumbImage.Color = new Color(0.29f, 0.17f, 0.09f, 0.7f);
        bar.thumbImage.RaycastTarget = false;
        bar.Thumb = trt;
        return bar;
    }

    protected override void LateUpdate()
    {
        if (Scroll?.Content is not { } content || Scroll.Viewport is not { } view || Thumb == null) return;
        UiSystem.Of(Runtime).EnsureLayout();
        float viewH = view.ScreenRect.Height, contentH = content.ScreenRect.Height;
        Shown = contentH <= viewH + 0.5f || contentH <= 0 ? 1 : viewH / contentH;
        bool show = Shown < 1;
        if (trackImage != null && trackImage.Enabled != show) trackImage.Enabled = show;
        if (thumbImage != null && thumbImage.Enabled != show) thumbImage.Enabled = show;
        if (!show) return;
        var track = GetComponent<RectTransform>()!;
        float f = track.Canvas?.ScaleFactor ?? 1f;
        float trackH = track.ScreenRect.Height / f;
        float thumbH = MathF.Max(60, trackH * Shown);
        // 1 is the top of the content.
        float at = 1 - Scroll.VerticalNormalizedPosition;
        var size = new Vector2(0, thumbH);
        var pos = new Vector2(0, -(trackH - thumbH) * at);
        if (Thumb.SizeDelta != size || Thumb.AnchoredPosition != pos)
        {
            Thumb.SizeDelta = size;
            Thumb.AnchoredPosition = pos;
            UiSystem.Of(Runtime).Invalidate();
        }
    }

    public void OnPointerDown(PointerEvent e) => ScrollTo(e.Position);

    public void OnDrag(PointerEvent e) => ScrollTo(e.Position);

    /// <summary>Puts the thumb's middle under the pointer's height on the track.</summary>
    void ScrollTo(Vector2 screen)
    {
        if (Scroll == null || Shown >= 1) return;
        var r = GetComponent<RectTransform>()!.ScreenRect;
        float thumbShare = MathF.Min(1, Shown);
        float t = Math.Clamp((screen.Y - r.Y - r.Height * thumbShare / 2) / MathF.Max(1, r.Height * (1 - thumbShare)), 0, 1);
        Scroll.Velocity = Vector2.Zero;
        Scroll.VerticalNormalizedPosition = 1 - t;
    }
}

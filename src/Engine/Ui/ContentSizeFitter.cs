using System.Numerics;

namespace Carrom.Engine;

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>
/// Sizes its own element to what its content asks for (the layout group on the same object, or
/// an image's sprite) during layout, before the element is placed: a scroll view's content grows
/// with its children this way. The width is fitted before the height, since a grid's height
/// depends on its width. The anchors stay; the size beyond them changes.
/// </summary>
public sealed class ContentSizeFitter : Component, ILayoutSelfController
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    public void FitSize(Vector2 parentSize)
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        var current = rt.LocalRect(new Rect(0, 0, parentSize.X, parentSize.Y)).Size;
        for (int axis = 0; axis < 2; axis++)
        {
            var mode = axis == 0 ? HorizontalFit : VerticalFit;
            if (mode == FitMode.Unconstrained) continue;
            var sizes = LayoutSizes.Of(GameObject, axis, current);
            float target = mode == FitMode.MinSize ? sizes.Min : sizes.Preferred;
            var delta = rt.SizeDelta;
            if (axis == 0)
            {
                delta.X = target - (rt.AnchorMax.X - rt.AnchorMin.X) * parentSize.X;
                current.X = target;
            }
            else
            {
                delta.Y = target - (rt.AnchorMax.Y - rt.AnchorMin.Y) * parentSize.Y;
                current.Y = target;
            }
            rt.SizeDelta = delta;
        }
    }
}

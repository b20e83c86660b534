using System.Numerics;

namespace Carrom.Engine;

/// <summary>
/// Base of the layout groups: places the active children of its element (those with a
/// <see cref="RectTransform"/> and no <see cref="LayoutElement.IgnoreLayout"/>) inside the
/// padding, in child order, during each layout pass. Positions run left to right and top to
/// bottom; a placed child is anchored at the top-left corner of the group and keeps its pivot.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutController
{
    readonly List<RectTransform> children = new();

    public Padding Padding { get; set; }

    /// <summary>Where the children sit when they take less room than the group has.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public abstract void LayoutChildren(Vector2 size);

    /// <summary>What this group asks of its own parent along an axis, given its current size.</summary>
    internal abstract LayoutSizes GetLayoutSizes(int axis, Vector2 ownSize);

    /// <summary>The children this group places, in order (the list is reused between calls).</summary>
    protected List<RectTransform> CollectChildren()
    {
        children.Clear();
        foreach (var t in Transform.children)
        {
            var go = t.GameObject;
            if (!go.ActiveSelf || go.IsDestroyed) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt == null) continue;
            if (go.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true, IgnoreLayout: true }) continue;
            children.Add(rt);
        }
        return children;
    }

    /// <summary>0 for the start (left, top), 0.5 for the middle, 1 for the end (right, bottom).</summary>
    protected float AlignmentOnAxis(int axis) => axis == 0 ? (int)ChildAlignment % 3 * 0.5f : (int)ChildAlignment / 3 * 0.5f;

    protected float PaddingStart(int axis) => axis == 0 ? Padding.Left : Padding.Top;

    protected float PaddingTotal(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    /// <summary>Distance from the start edge to the first child when the children take <paramref name="required"/> units.</summary>
    protected float StartOffset(int axis, float required, Vector2 size) =>
        PaddingStart(axis) + (Axis(size, axis) - required - PaddingTotal(axis)) * AlignmentOnAxis(axis);

    /// <summary>The child's size along an axis as its rectangle stands in a parent of this size.</summary>
    protected static Vector2 CurrentSize(RectTransform child, Vector2 parentSize) =>
        child.LocalRect(new Rect(0, 0, parentSize.X, parentSize.Y)).Size;

    /// <summary>
    /// Puts a child at <paramref name="pos"/> units from the group's left edge (axis 0) or top
    /// edge (axis 1), with the given size along that axis.
    /// </summary>
    protected static void Place(RectTransform child, int axis, float pos, float size)
    {
        var anchorMin = child.AnchorMin;
        var anchorMax = child.AnchorMax;
        var sizeDelta = child.SizeDelta;
        var anchored = child.AnchoredPosition;
        var pivot = child.Pivot;
        if (axis == 0)
        {
            anchorMin.X = anchorMax.X = 0;
            sizeDelta.X = size;
            anchored.X = pos + size * pivot.X;
        }
        else
        {
            // Measured downwards from the top edge, while canvas units run upwards.
            anchorMin.Y = anchorMax.Y = 1;
            sizeDelta.Y = size;
            anchored.Y = -(pos + size * (1 - pivot.Y));
        }
        child.AnchorMin = anchorMin;
        child.AnchorMax = anchorMax;
        child.SizeDelta = sizeDelta;
        child.AnchoredPosition = anchored;
    }

    protected static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}

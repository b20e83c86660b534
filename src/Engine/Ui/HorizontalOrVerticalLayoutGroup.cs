using System.Numerics;

namespace Carrom.Engine;

/// <summary>
/// Places the children in one row (horizontal) or one column (vertical) with spacing between
/// them. With "control child size" on an axis the group sets the children's sizes from what they
/// ask for (<see cref="LayoutElement"/>, a nested group, an image's sprite); otherwise they keep
/// their own. "Force expand" shares the room left over among the children (as size when the group
/// controls it, else as space around each child). All four switches are on by default.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    // Each child's sizes along the axis being laid out, worked out once per pass (reused list).
    readonly List<LayoutSizes> sizes = new();

    /// <summary>Room between neighbouring children, in canvas units.</summary>
    public float Spacing { get; set; }

    public bool ControlChildWidth { get; set; } = true;
    public bool ControlChildHeight { get; set; } = true;
    public bool ChildForceExpandWidth { get; set; } = true;
    public bool ChildForceExpandHeight { get; set; } = true;

    /// <summary>0 for a row, 1 for a column.</summary>
    protected abstract int MainAxis { get; }

    bool Controls(int axis) => axis == 0 ? ControlChildWidth : ControlChildHeight;
    bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    public override void LayoutChildren(Vector2 size)
    {
        var kids = CollectChildren();
        if (kids.Count == 0) return;
        LayoutAlongMainAxis(kids, size);
        LayoutAcross(kids, size);
    }

    LayoutSizes ChildSizes(RectTransform child, int axis, Vector2 parentSize)
    {
        var current = CurrentSize(child, parentSize);
        LayoutSizes s;
        if (!Controls(axis))
        {
            float own = Axis(current, axis);
            s = new LayoutSizes(own, own, 0);
        }
        else s = LayoutSizes.Of(child.GameObject, axis, current);
        return Expands(axis) ? s with { Flexible = MathF.Max(s.Flexible, 1) } : s;
    }

    void LayoutAlongMainAxis(List<RectTransform> kids, Vector2 size)
    {
        int axis = MainAxis;
        var total = Totals(kids, axis, size);
        // Totals filled `sizes` for this axis.
        float available = Axis(size, axis);
        float pos = PaddingStart(axis);
        float perFlexible = 0;
        float surplus = available - total.Preferred;
        if (surplus > 0)
        {
            if (total.Flexible == 0) pos = StartOffset(axis, total.Preferred - PaddingTotal(axis), size);
            else perFlexible = surplus / total.Flexible;
        }
        // Short of room, every child gets its minimum plus the same fraction of its extra preferred size.
        float towardsPreferred = total.Min != total.Preferred
            ? MathUtil.Clamp01((available - total.Min) / (total.Preferred - total.Min))
            : 0;
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i];
            var s = sizes[i];
            float slot = MathUtil.Lerp(s.Min, s.Preferred, towardsPreferred) + s.Flexible * perFlexible;
            if (Controls(axis)) Place(child, axis, pos, slot);
            else
            {
                float own = Axis(CurrentSize(child, size), axis);
                Place(child, axis, pos + (slot - own) * AlignmentOnAxis(axis), own);
            }
            pos += slot + Spacing;
        }
    }

    void LayoutAcross(List<RectTransform> kids, Vector2 size)
    {
        int axis = 1 - MainAxis;
        float inner = Axis(size, axis) - PaddingTotal(axis);
        FillSizes(kids, axis, size);
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i];
            var s = sizes[i];
            // A flexible child may fill the whole inner room; otherwise it stops at its preferred size.
            float upper = s.Flexible > 0 ? Axis(size, axis) : s.Preferred;
            float required = inner < s.Min ? s.Min : inner > upper ? upper : inner;
            float start = StartOffset(axis, required, size);
            if (Controls(axis)) Place(child, axis, start, required);
            else
            {
                float own = Axis(CurrentSize(child, size), axis);
                Place(child, axis, start + (required - own) * AlignmentOnAxis(axis), own);
            }
        }
    }

    internal override LayoutSizes GetLayoutSizes(int axis, Vector2 ownSize) => Totals(CollectChildren(), axis, ownSize);

    void FillSizes(List<RectTransform> kids, int axis, Vector2 ownSize)
    {
        sizes.Clear();
        foreach (var child in kids) sizes.Add(ChildSizes(child, axis, ownSize));
    }

    LayoutSizes Totals(List<RectTransform> kids, int axis, Vector2 ownSize)
    {
        float min = 0, preferred = 0, flexible = 0;
        bool along = axis == MainAxis;
        FillSizes(kids, axis, ownSize);
        foreach (var s in sizes)
        {
            if (along)
            {
                min += s.Min;
                preferred += s.Preferred;
                flexible += s.Flexible;
            }
            else
            {
                min = MathF.Max(min, s.Min);
                preferred = MathF.Max(preferred, s.Preferred);
                flexible = MathF.Max(flexible, s.Flexible);
            }
        }
        if (along && kids.Count > 1)
        {
            min += Spacing * (kids.Count - 1);
            preferred += Spacing * (kids.Count - 1);
        }
        float pad = PaddingTotal(axis);
        return new LayoutSizes(min + pad, preferred + pad, flexible);
    }
}

using System.Numerics;

namespace Carrom.Engine;

/// <summary>The minimum, preferred and flexible size of one element along one axis (0 width, 1 height).</summary>
internal readonly record struct LayoutSizes(float Min, float Preferred, float Flexible)
{
    /// <summary>
    /// What an element asks of the layout group above it: the largest sizes its layout group and
    /// image ask for, then the overrides of its <see cref="LayoutElement"/>.
    /// </summary>
    /// <param name="currentSize">The element's size as its rectangle stands (a grid's height depends on its width).</param>
    public static LayoutSizes Of(GameObject obj, int axis, Vector2 currentSize)
    {
        float min = 0, preferred = 0, flexible = 0;
        LayoutElement? overrides = null;
        // Layout only reaches objects that are active, so the component's own switch is enough.
        foreach (var c in obj.components)
        {
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case LayoutGroup group:
                    var s = group.GetLayoutSizes(axis, currentSize);
                    min = MathF.Max(min, s.Min);
                    preferred = MathF.Max(preferred, s.Preferred);
                    flexible = MathF.Max(flexible, s.Flexible);
                    break;
                case Image { Sprite: { } sprite }:
                    // One canvas unit per sprite pixel at the standard 100 pixels per unit.
                    float pixels = axis == 0 ? sprite.Width : sprite.Height;
                    preferred = MathF.Max(preferred, pixels * Sprite.DefaultPixelsPerUnit / sprite.PixelsPerUnit);
                    break;
                case LayoutElement e:
                    overrides = e;
                    break;
            }
        }
        if (overrides != null)
        {
            if (overrides.Min(axis) >= 0) min = overrides.Min(axis);
            if (overrides.Preferred(axis) >= 0) preferred = overrides.Preferred(axis);
            if (overrides.Flexible(axis) >= 0) flexible = overrides.Flexible(axis);
        }
        return new LayoutSizes(min, MathF.Max(min, preferred), flexible);
    }
}

namespace Carrom.Engine;

/// <summary>
/// Overrides the sizes a layout group reads from its element. A negative value (the default)
/// leaves that size to the element's own content: a nested layout group, or an image's sprite.
/// Sizes are in local canvas units; flexible sizes are shares of the space left over.
/// </summary>
public sealed class LayoutElement : Component
{
    /// <summary>The layout groups above leave this element where it is.</summary>
    public bool IgnoreLayout { get; set; }

    public float MinWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public float FlexibleWidth { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;

    internal float Min(int axis) => axis == 0 ? MinWidth : MinHeight;
    internal float Preferred(int axis) => axis == 0 ? PreferredWidth : PreferredHeight;
    internal float Flexible(int axis) => axis == 0 ? FlexibleWidth : FlexibleHeight;
}

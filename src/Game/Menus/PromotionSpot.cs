using Carrom.Engine;
using QorvinPlugin;

namespace Carrom.Game.Menus;

/// <summary>
/// Where a scene shows the cross-promotion: the panel of promoted app icons along the bottom of
/// the title screen, or the promoted app's thumbnail in a corner of the main menu (the corner the
/// catalogue names; the shipped catalogue uses the bottom ones, which the back button leaves free).
/// </summary>
public sealed class PromotionSpot : Component
{
    /// <summary>The canvas the promotion is laid on.</summary>
    public Canvas? canvas;

    /// <summary>True for the bottom icon panel, false for the thumbnail.</summary>
    public bool bottomPanel;

    protected override void Start()
    {
        var thumb = PluginManager.Instance?.moreAppsThumb;
        if (thumb == null) return;
        if (bottomPanel) thumb.DisplayMoreAppsThumbBottom(canvas);
        else thumb.DisplayMoreAppsThumb(canvas, Runtime.ActiveScene.BuildIndex);
    }
}

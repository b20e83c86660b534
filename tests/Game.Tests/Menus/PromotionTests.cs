using Carrom.Engine;
using QorvinPlugin;

namespace Carrom.Game.Tests;

/// <summary>Where the game shows the cross-promotion: the icon panel on the title, the thumbnail in the main menu.</summary>
public class PromotionTests
{
    static void Settle(GameHost host, Func<bool> until)
    {
        for (int i = 0; i < 300 && !until(); i++)
        {
            host.Runtime.Web.WaitForPendingForTests(TimeSpan.FromSeconds(10));
            host.Step();
        }
        Assert.True(until(), "the promotion never showed; log:\n" + string.Join("\n", host.Runtime.Log.Recent.Select(l => l.Text)));
    }

    static Rect ScreenRectOf(GameHost host, string name)
    {
        UiSystem.Of(host.Runtime).LayoutNow();
        return host.Runtime.Find(name)!.GetComponent<RectTransform>()!.ScreenRect;
    }

    static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void A_fresh_start_shows_three_icons_of_the_shipped_catalogue_along_the_title_bottom(int width, int height)
    {
        using var host = new GameHost(width: width, height: height);
        Settle(host, () => host.Runtime.Find("Background") is { ActiveSelf: true });
        var panel = host.Runtime.Find("Background")!;
        Assert.Equal(3, panel.Transform.ChildCount);
        Assert.All(Enumerable.Range(0, 3), j => Assert.NotNull(panel.Transform.Find("MoreAppsBottom_" + j)!.GameObject.GetComponent<Image>()?.Sprite));

        var rect = ScreenRectOf(host, "Background");
        Assert.InRange(height - rect.YMax, 0, 12);
        foreach (var other in new[] { "PlayButton", "EditorButton", "SettingsButton", "MoreButton" })
            if (host.Runtime.Find(other) != null)
                Assert.False(Overlap(rect, ScreenRectOf(host, other)), "the panel overlaps " + other);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_main_menu_shows_the_thumbnail_in_a_bottom_corner_clear_of_the_back_button(int width, int height)
    {
        using var host = new GameHost(width: width, height: height);
        host.Go(1);
        Settle(host, () => host.Runtime.Find("MoreApps")?.GetComponent<Image>() is { Enabled: true, Sprite: not null });
        var rect = ScreenRectOf(host, "MoreApps");
        Assert.Equal(height, rect.YMax, 1f);
        Assert.True(rect.X < 1f || Math.Abs(rect.XMax - width) < 1f, "the thumbnail is not in a corner");
        foreach (var other in new[] { "BackButton", "TotalStarsPanel", "LevelsButton", "ShopButton" })
            Assert.False(Overlap(rect, ScreenRectOf(host, other)), "the thumbnail overlaps " + other);

        // Back on the title and into the menu again: the thumbnail is made anew on the new canvas.
        host.Go(0);
        host.Go(1);
        Settle(host, () => host.Runtime.Find("MoreApps")?.GetComponent<Image>() is { Enabled: true });
    }
}

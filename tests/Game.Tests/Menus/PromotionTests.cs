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

    // ---------------------------------------------------------------- the way to a store page

    static void Settle(Runtime runtime, Func<bool> until)
    {
        for (int i = 0; i < 300 && !until(); i++)
        {
            runtime.Web.WaitForPendingForTests(TimeSpan.FromSeconds(10));
            runtime.Step();
        }
        Assert.True(until(), "never happened; log:\n" + string.Join("\n", runtime.Log.Recent.Select(l => l.Text)));
    }

    /// <summary>Waits for the gate, answers it (right or wrong) on its keypad and lets it decide.</summary>
    static void AnswerGate(DialogHost host, bool right)
    {
        Settle(host.Runtime, () => host.Runtime.FindFirst<ParentalGate>() != null);
        string answer = host.Runtime.FindFirst<ParentalGate>()!.answer;
        string typed = right ? answer : new string('0', answer.Length);
        foreach (char c in typed) host.Click("ParentalGate/Panel/Keypad/" + c);
        host.Step(61);
        Assert.Null(host.Runtime.FindFirst<ParentalGate>());
    }

    const string Referrer = "&referrer=utm_source%3DBrindlewick_Skelvan%26utm_medium%3Dicon_style";

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_title_icon_opens_its_store_page_only_after_the_parental_gate(bool right)
    {
        using var host = new DialogHost();
        Settle(host.Runtime, () => host.Runtime.Find("Background") is { ActiveSelf: true });
        host.Click("MoreAppsBottom_1");
        Assert.Empty(host.Opener.Opened);
        AnswerGate(host, right);
        if (!right)
        {
            Assert.Empty(host.Opener.Opened);
            return;
        }
        string opened = Assert.Single(host.Opener.Opened);
        Assert.StartsWith("https://play.google.com/store/apps/details?id=com.carrompuzzle.", opened);
        Assert.EndsWith(Referrer, opened);
    }

    [Fact]
    public void A_thumbnail_tap_hands_its_store_link_back_for_the_gate_and_the_thumbnail_comes_back_with_the_next_slot()
    {
        using var host = new DialogHost();
        host.Click("PlayButton");
        host.Step();
        var thumb = host.Plugin.moreAppsThumb;
        Settle(host.Runtime, () => host.Runtime.Find("MoreApps")?.GetComponent<Image>() is { Enabled: true });
        string store = thumb.GetXmlContent()!.buttonClickLink;

        host.Click("MoreApps");
        Assert.Equal(1, host.Runtime.Prefs.GetInt("index"));
        Assert.Contains("MoreApps_Clicked:", host.Events);
        Assert.Contains("MoreApps_Redirect:url=" + store, host.Events);
        Assert.True(thumb.moreAppsClose);
        Assert.Empty(host.Opener.Opened);

        // The web view reported its closing: the thumbnail is shown again, and the gate asks.
        AnswerGate(host, right: true);
        Assert.Equal([store], host.Opener.Opened);
        Settle(host.Runtime, () => host.Runtime.Find("MoreApps")?.GetComponent<Image>() is { Enabled: true });
        Assert.Equal(1, host.Runtime.Find("MainCanvas")!.Transform.Children.Count(c => c.GameObject.Name == "MoreApps"));
        Assert.Equal(thumb.priorities[1], thumb.xmlContents.First(c => c.buttonClickLink == thumb.url).priority);
    }

    [Fact]
    public void Without_a_connection_the_close_report_is_ignored()
    {
        using var host = new DialogHost(reachable: false);
        host.Click("PlayButton");
        host.Step();
        Settle(host.Runtime, () => host.Runtime.Find("MoreApps")?.GetComponent<Image>() is { Enabled: true });
        host.Click("MoreApps");
        host.Step(30);
        Assert.Null(host.Runtime.FindFirst<ParentalGate>());
        Assert.False(host.Runtime.Find("MoreApps")!.GetComponent<Image>()!.Enabled);
        Assert.Empty(host.Opener.Opened);
    }
}

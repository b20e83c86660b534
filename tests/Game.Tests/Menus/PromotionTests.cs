/*
 * Checks how the cross-promotion looks and what tapping it leads to. The first half uses GameHost
 * at several window shapes and compares screen rectangles of the title's icon strip and the menu's
 * thumbnail with the buttons around them. The second half uses DialogHost, which keeps a list of
 * opened links, to follow a tap through the parental gate to a store page. The promotion's content
 * arrives through web work, so tests call Settle before touching an icon. AnswerGate then waits
 * for the gate, types on its keypad and sees it gone.
 */
using Carrom.Engine;
using QorvinPlugin;

namespace Carrom.Game.Tests;

/// <summary>Where the game shows the cross-promotion: the icon panel on the title, the thumbnail in the main menu.</summary>
public class PromotionTests
{
    static void Settle(GameHost host, Func<bool> until)
    {
        // Each round lets pending web work finish and then steps one frame, so loaded content can
        // be put on screen. The condition is checked first, and 300 rounds without success end in
        // a failure with the log.
        for (int i = 0; i < 300 && !until(); i++)
        {
            host.Runtime.Web.WaitForPendingForTests(TimeSpan.FromSeconds(10));
            host.Step();
        }
        Assert.True(until(), "the promotion never showed; log:\n" + string.Join("\n", host.Runtime.Log.Recent.Select(l => l.Text)));
    }

    /// <summary>
    /// The layout is run first, because a rectangle read after a change and before a layout would
    /// be out of date.
    /// </summary>
    static Rect ScreenRectOf(GameHost host, string name)
    {
        UiSystem.Of(host.Runtime).LayoutNow();
        return host.Runtime.Find(name)!.GetComponent<RectTransform>()!.ScreenRect;
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap: one
    /// ending at x = 100 is clear of one starting at 100.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>
    /// Width and height in pixels, covering tall phones, wide desktop windows and a square one.
    /// </summary>
    public static readonly TheoryData<int, int> Shapes = new()
    {
        { 480, 800 }, { 540, 960 }, { 720, 1280 }, { 1280, 720 }, { 1920, 1080 }, { 1000, 1000 }, { 1080, 2400 },
    };

    /// <summary>
    /// Half a pixel of slack on each side absorbs rounding in the layout.
    /// </summary>
    static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    /// <summary>
    /// At every window shape the strip keeps the same size beside the title's buttons (its icons a
    /// fixed share of the Play button's height), its icons large enough to tap, all of it inside the
    /// window along the bottom, clear of every button.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_title_strip_shows_three_tappable_icons_along_the_bottom_at_every_window_shape(int width, int height)
    {
        using var host = new GameHost(width: width, height: height);
        // The panel becomes active once the promotion has loaded, which makes it the sign to wait
        // for.
        Settle(host, () => host.Runtime.Find("Background") is { ActiveSelf: true });
        var panel = host.Runtime.Find("Background")!;
        Assert.Equal(3, panel.Transform.Children.Count(c => c.GameObject.Name.StartsWith("MoreAppsBottom_", StringComparison.Ordinal)));
        Assert.All(Enumerable.Range(0, 3), j => Assert.NotNull(panel.Transform.Find("MoreAppsBottom_" + j)!.GameObject.GetComponent<Image>()?.Sprite));

        var window = new Rect(0, 0, width, height);
        var rect = ScreenRectOf(host, "Background");
        Assert.True(Inside(rect, window), "the panel leaves the window: " + rect);
        Assert.Equal(width / 2f, rect.Center.X, 1f);
        // YMax is the lower edge, as Y grows downwards. In a window 800 pixels high the gap below
        // the strip may be at most 32.
        Assert.InRange(height - rect.YMax, 0, height * 0.04f);
        var play = ScreenRectOf(host, "PlayButton");
        for (int j = 0; j < 3; j++)
        {
            var icon = ScreenRectOf(host, "MoreAppsBottom_" + j);
            Assert.True(Inside(icon, rect), "icon " + j + " leaves the panel");
            Assert.InRange(icon.Height, 48, float.MaxValue);
            // Measured against the Play button rather than the window, so the icons must scale
            // together with the title's own layout.
            Assert.Equal(0.8f, icon.Height / play.Height, 0.03f);
            if (j > 0) Assert.True(ScreenRectOf(host, "MoreAppsBottom_" + (j - 1)).XMax <= icon.X, "icons overlap");
        }
        foreach (var other in new[] { "PlayButton", "EditorButton", "SettingsButton", "MoreButton" })
            Assert.False(Overlap(rect, ScreenRectOf(host, other)), "the panel overlaps " + other);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_main_menu_shows_the_thumbnail_in_a_bottom_corner_clear_of_every_button(int width, int height)
    {
        using var host = new GameHost(width: width, height: height);
        host.Go(1);
        Settle(host, () => host.Runtime.Find("MoreApps")?.GetComponent<Image>() is { Enabled: true, Sprite: not null });
        var rect = ScreenRectOf(host, "MoreApps");
        Assert.True(Inside(rect, new Rect(0, 0, width, height)), "the thumbnail leaves the window: " + rect);
        // The lower bound of 1 pixel asks for a visible gap, and the upper one keeps the thumbnail
        // near the bottom edge.
        Assert.InRange(height - rect.YMax, 1, height * 0.03f);
        // Left or right is accepted, as the corner may differ with the window's shape.
        Assert.True(rect.X < width * 0.03f || width - rect.XMax < width * 0.03f, "the thumbnail is not in a corner");
        Assert.Equal(rect.Width, rect.Height, 0.5f);
        // The catalogue's 0.12 of the layout's height: the same share of the Levels button's width everywhere.
        Assert.Equal(0.12f * 1920 / 760, rect.Height / ScreenRectOf(host, "LevelsButton").Width, 0.02f);
        foreach (var other in new[] { "BackButton", "TotalStarsPanel", "LevelsButton", "ShopButton" })
            Assert.False(Overlap(rect, ScreenRectOf(host, other)), "the thumbnail overlaps " + other);

        // Back on the title and into the menu again: the thumbnail is made anew on the new canvas.
        host.Go(0);
        // Entering the menu a second time builds a new canvas, so a thumbnail tied to the old one
        // would not be found here.
        host.Go(1);
        Settle(host, () => host.Runtime.Find("MoreApps")?.GetComponent<Image>() is { Enabled: true });
    }

    [Theory]
    [InlineData("LevelsButton")]
    [InlineData("ShopButton")]
    public void The_thumbnail_steps_aside_while_a_menu_panel_is_open(string entry)
    {
        using var host = new GameHost();
        host.Go(1);
        Settle(host, () => host.Runtime.Find("MoreApps")?.GetComponent<Image>() is { Enabled: true });
        host.Click(entry);
        host.Step();
        // Looked up with includeInactive, since the thumbnail is expected to be switched off and
        // not destroyed while the panel is open.
        Assert.False(host.Runtime.Find("MainCanvas/MoreApps", includeInactive: true)!.ActiveSelf);
        host.Click("CloseButton");
        host.Step();
        Assert.True(host.Runtime.Find("MainCanvas/MoreApps")!.ActiveInHierarchy);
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
        // One frame more than a second at 60 frames, for the gate to judge the entry and close. It
        // closes after a wrong answer too, so callers tell the outcome by the links opened.
        host.Step(61);
        Assert.Null(host.Runtime.FindFirst<ParentalGate>());
    }

    /// <summary>
    /// Kept percent-encoded, as the opened address must end with exactly these characters.
    /// </summary>
    const string Referrer = "&referrer=utm_source%3DBrindlewick_Skelvan%26utm_medium%3Dicon_style";

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_title_icon_opens_its_store_page_only_after_the_parental_gate(bool right)
    {
        using var host = new DialogHost();
        Settle(host.Runtime, () => host.Runtime.Find("Background") is { ActiveSelf: true });
        host.Click("MoreAppsBottom_1");
        // Checked between the tap and the answer: the tap alone must not open a page.
        Assert.Empty(host.Opener.Opened);
        AnswerGate(host, right);
        if (!right)
        {
            Assert.Empty(host.Opener.Opened);
            return;
        }
        string opened = Assert.Single(host.Opener.Opened);
        // Start and end are compared separately, leaving out the app's own name in the middle,
        // which comes from the promotion's content.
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
        // Read before the tap, because tapping moves the stored index on to the next app and the
        // thumbnail's content may then be another.
        string store = thumb.GetXmlContent()!.buttonClickLink;

        host.Click("MoreApps");
        Assert.Equal(1, host.Runtime.Prefs.GetInt("index"));
        Assert.Contains("MoreApps_Clicked:", host.Events);
        Assert.Contains("MoreApps_Redirect:url=" + store, host.Events);
        // The close flag is set while nothing has been opened yet: the link waits for the gate's
        // answer.
        Assert.True(thumb.moreAppsClose);
        Assert.Empty(host.Opener.Opened);

        // The web view reported its closing: the thumbnail is shown again, and the gate asks.
        AnswerGate(host, right: true);
        Assert.Equal([store], host.Opener.Opened);
        Settle(host.Runtime, () => host.Runtime.Find("MoreApps")?.GetComponent<Image>() is { Enabled: true });
        // Showing the thumbnail again must not leave a second copy on the canvas.
        Assert.Equal(1, host.Runtime.Find("MainCanvas")!.Transform.Children.Count(c => c.GameObject.Name == "MoreApps"));
        // The content now behind the thumbnail's link is found by that link, and its priority must
        // be the one in slot 1, matching the index stored by the tap.
        Assert.Equal(thumb.priorities[1], thumb.xmlContents.First(c => c.buttonClickLink == thumb.url).priority);
    }

    /// <summary>
    /// From the menu's thumbnail every way out of the gate leaves it for good: nothing opens and the
    /// gate does not come back (for this app or the next); a cancel is logged once. Only a right
    /// answer opens a page, and it is the page of the app tapped.
    /// </summary>
    [Theory]
    [InlineData("close")]
    [InlineData("escape")]
    [InlineData("wrong")]
    [InlineData("right")]
    public void The_gate_from_the_thumbnail_closes_for_good_and_a_right_answer_opens_the_app_tapped(string way)
    {
        using var host = new DialogHost();
        host.Click("PlayButton");
        host.Step();
        var thumb = host.Plugin.moreAppsThumb;
        Settle(host.Runtime, () => host.Runtime.Find("MoreApps")?.GetComponent<Image>() is { Enabled: true });
        string store = thumb.GetXmlContent()!.buttonClickLink;
        host.Click("MoreApps");
        Settle(host.Runtime, () => host.Runtime.FindFirst<ParentalGate>() != null);
        // Wrong and right share the default branch, where AnswerGate types and waits; the other
        // two ways leave the gate without an answer.
        switch (way)
        {
            case "close": host.Click("ParentalGate/Panel/ParentalGateCloseButton"); break;
            case "escape": host.Key(Key.Escape); break;
            default: AnswerGate(host, right: way == "right"); break;
        }
        // Three seconds at 60 frames, long enough for a gate that wrongly reopens to be caught by
        // the next check.
        host.Step(180);
        Assert.Null(host.Runtime.FindFirst<ParentalGate>());
        Assert.Equal(MoreAppsThumb.TapStage.Idle, thumb.tapStage);
        Assert.Equal(1, host.Runtime.ActiveScene.BuildIndex);
        if (way == "right") Assert.Equal([store], host.Opener.Opened);
        else Assert.Empty(host.Opener.Opened);
        int cancels = host.Events.Count(e => e == "Parental_Gate:Feedback=Canceled");
        // A wrong answer is not counted as a cancel, so it expects 0 just as a right one does.
        Assert.Equal(way is "close" or "escape" ? 1 : 0, cancels);
        // The thumbnail is back, offering the next app.
        Assert.True(host.Runtime.Find("MoreApps")?.GetComponent<Image>() is { Enabled: true });
    }

    [Fact]
    public void The_gates_factors_run_from_2_to_9_and_a_guess_rarely_passes()
    {
        // Counts the ordered pairs and their products over 1,000 draws. With even draws, a product
        // such as 12 comes from four of the 64 pairs (2×6, 6×2, 3×4, 4×3), so about 62 times, well
        // below the limit of 100.
        using var host = new DialogHost();
        var seen = new HashSet<(int, int)>();
        var products = new Dictionary<int, int>();
        for (int i = 0; i < 1000; i++)
        {
            var (a, b) = host.Plugin.ui.DrawGateFactors();
            Assert.InRange(a, 2, 9);
            Assert.InRange(b, 2, 9);
            seen.Add((a, b));
            products[a * b] = products.GetValueOrDefault(a * b) + 1;
        }
        // Every pair turns up over 1,000 draws, and no single answer is as likely as one in ten.
        Assert.Equal(64, seen.Count);
        Assert.True(products.Values.Max() < 100, "one answer comes up " + products.Values.Max() + " times in 1000");
    }

    [Fact]
    public void The_gates_factors_follow_the_seed_setting()
    {
        // The manager is taken from the runtime passed in, not from a static, since two hosts are
        // alive at once.
        string Draws(DialogHost h) => string.Join(",", Enumerable.Range(0, 20).Select(_ => PluginState.Of(h.Runtime).Manager!.ui.DrawGateFactors()));
        var seed = new Dictionary<string, string> { [PluginManager.RandomSeedSetting] = "7" };
        using var a = new DialogHost(settings: seed);
        using var b = new DialogHost(settings: seed);
        // The first host makes its 20 draws before the second begins, so the two match only if
        // each follows its own seeded sequence.
        Assert.Equal(Draws(a), Draws(b));
    }

    [Fact]
    public void Without_a_connection_the_close_report_is_ignored()
    {
        using var host = new DialogHost(reachable: false);
        host.Click("PlayButton");
        host.Step();
        Settle(host.Runtime, () => host.Runtime.Find("MoreApps")?.GetComponent<Image>() is { Enabled: true });
        host.Click("MoreApps");
        // Half a second of frames gives a gate the chance to appear before its absence is checked.
        host.Step(30);
        Assert.Null(host.Runtime.FindFirst<ParentalGate>());
        // The object is still found and active, but its image stays off: with the report ignored,
        // nothing brings the thumbnail back.
        Assert.False(host.Runtime.Find("MoreApps")!.GetComponent<Image>()!.Enabled);
        Assert.Empty(host.Opener.Opened);
    }
}

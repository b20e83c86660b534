/*
 * Checks the promo display by laid-out rectangles, log lines and recorded analytics events. xUnit
 * creates a new instance for each test case, so the constructor gives every case its own server
 * and host. Most thumbnail tests go through ShowThumb, which requests the thumbnail and runs the
 * host until the "MoreApps" object exists, and then inspect or alter that object. Tests that need
 * another catalogue or other settings build a second host on the same server. The expected screen
 * positions rest on a window of 540 by 960.
 */
using System.Numerics;
using Carrom.Engine;

namespace QorvinPlugin.Tests.MoreApps;

/// <summary>The thumbnail, its tap, the redirect rules and the bottom panel, over the shipped sample.</summary>
public class DisplayTests : IDisposable
{
    readonly PromoServer server = new();
    readonly PromoHost host;

    public DisplayTests()
    {
        // The sample is in place before the host exists, so its first requests already find their
        // files.
        server.PutSample();
        host = new PromoHost(server);
    }

    public void Dispose()
    {
        // The host goes first, while the server it talks to is still there.
        host.Dispose();
        server.Dispose();
    }

    MoreAppsThumb Thumb => host.Thumb;
    /// <summary>
    /// Read afresh on each use, so it reflects what has been recorded so far. The manager must
    /// already exist, so start-up has to have run before this is enumerated.
    /// </summary>
    IEnumerable<AnalyticsRecord> Events => PluginState.Of(host.Runtime).Manager!.analytics.Client.Recorded.Where(r => !r.IsError);

    /// <summary>
    /// Needs no settled start-up, since the request itself waits for the catalogue. The scene must
    /// be the one currently shown, otherwise no object is made and the wait is never met.
    /// </summary>
    GameObject ShowThumb(int scene = 0)
    {
        Thumb.DisplayMoreAppsThumb(host.SceneCanvas, scene);
        host.Settle(() => host.Runtime.Find("MoreApps") != null);
        return host.Runtime.Find("MoreApps")!;
    }

    [Fact]
    public void The_thumbnail_waits_for_the_catalogue_then_sits_square_in_its_corner()
    {
        // Asked for before start-up has settled, which is what the "False" line records; ShowThumb
        // then asks again and waits.
        Thumb.DisplayMoreAppsThumb(host.SceneCanvas, 0);
        Assert.Contains("readyToDisplay = False", host.Lines);
        var button = ShowThumb();
        var rect = button.GetComponent<RectTransform>()!;
        var entry = Thumb.GetXmlContent()!;
        // Which entry is shown depends on the rotation, so the expected corner is taken from the
        // entry. In anchors, x 1 is the right edge and y 0 the bottom.
        var corner = entry.align == "bottomright" ? new Vector2(1, 0) : new Vector2(0, 0);
        Assert.Equal(corner, rect.AnchorMin);
        Assert.Equal(corner, rect.Pivot);
        UiSystem.Of(host.Runtime).LayoutNow();
        // 0.12 of the layout's height (the whole window's here), a little way in from the corner.
        Assert.Equal(0.12f * 960, rect.ScreenRect.Width, 0.5f);
        // Screen y grows downwards, unlike anchor y, so YMax is the lower edge: 948, 12 above the
        // window's bottom.
        Assert.Equal(960 - 12, rect.ScreenRect.YMax, 0.5f);
        Assert.Equal(corner.X == 1 ? 540 - 12 : 12, corner.X == 1 ? rect.ScreenRect.XMax : rect.ScreenRect.X, 0.5f);
        Assert.Equal(rect.ScreenRect.Width, rect.ScreenRect.Height, 0.01f);
        var image = button.GetComponent<Image>()!;
        Assert.True(image.Enabled);
        Assert.Same(Thumb.buttonThumbSprite, image.Sprite);
        Assert.Equal(Vector2.Zero, image.Sprite!.Pivot);
    }

    /// <summary>
    /// The comparison is case-sensitive: "TopLeft" matches no corner and, like the empty string,
    /// leaves the rectangle where it was.
    /// </summary>
    [Theory]
    [InlineData("bottomright", 1, 0)]
    [InlineData("topright", 1, 1)]
    [InlineData("bottomleft", 0, 0)]
    [InlineData("topleft", 0, 1)]
    [InlineData("TopLeft", 0.5f, 0.5f)]
    [InlineData("", 0.5f, 0.5f)]
    public void The_align_names_a_corner_exactly_and_any_other_value_keeps_the_default_place(string align, float x, float y)
    {
        var button = ShowThumb();
        // Every entry is changed, because the rotation decides which one DisplayThumb reads.
        foreach (var c in Thumb.xmlContents) { c.align = align; c.scale = 0.2f; }
        var rect = button.GetComponent<RectTransform>()!;
        // The centre is none of the four corners, so a value still at 0.5 afterwards proves that
        // the placement was left alone.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        Thumb.DisplayThumb();
        Assert.Equal(new Vector2(x, y), rect.AnchorMin);
        Assert.Equal(new Vector2(x, y), rect.AnchorMax);
        Assert.Equal(new Vector2(x, y), rect.Pivot);
        // SizeDelta is in layout units, 1920 high here, not in window pixels: a scale of 0.2 gives
        // 384.
        Assert.Equal(0.2f * 1920, rect.SizeDelta.X, 0.01f);
    }

    [Fact]
    public void A_thumbnail_whose_scene_is_gone_before_its_picture_arrives_is_not_made()
    {
        host.SettleStartup();
        Thumb.DisplayMoreAppsThumb(host.SceneCanvas, 0);
        // The scene changes after the request but before the host runs on, so the picture can only
        // arrive once the canvas's scene has gone.
        host.Runtime.LoadSceneNow(1);
        host.Drain(5);
        Assert.Null(host.Runtime.Find("MoreApps", includeInactive: true));

        // Asked for another scene than the one shown: nothing either.
        Thumb.DisplayMoreAppsThumb(host.SceneCanvas, 0);
        // Scene 1 is still showing while the request names scene 0.
        host.Drain(5);
        Assert.Null(host.Runtime.Find("MoreApps", includeInactive: true));
    }

    [Fact]
    public void Without_a_picture_the_thumbnail_is_hidden_and_inert()
    {
        // Both pictures are removed, since the rotation may pick either entry.
        server.Remove("/xmlForThumbs/thumbs/marble_drift.png");
        server.Remove("/xmlForThumbs/thumbs/sky_lanterns.png");
        Thumb.DisplayMoreAppsThumb(host.SceneCanvas, 0);
        host.Settle(() => host.Runtime.Find("MoreApps", includeInactive: true) != null);
        // Found without asking for inactive objects: the object itself stays active, and hiding
        // means only that its image is disabled and no click handler is attached.
        var button = host.Runtime.Find("MoreApps")!;
        Assert.False(button.GetComponent<Image>()!.Enabled);
        Assert.Equal(0, button.GetComponent<Button>()!.OnClick.Count);
        Assert.Contains("error = HTTP/1.1 404 Not Found", host.Lines);
    }

    [Fact]
    public void A_tap_logs_hides_the_thumbnail_and_moves_the_rotation_on()
    {
        var button = ShowThumb();
        int raised = 0;
        Thumb.moreAppsButtonClickedHandler += () => raised++;
        // A known start makes the single step visible, 2 to 3. The stored index is not wrapped to
        // the sample's two entries.
        host.Runtime.Prefs.SetInt("index", 2);
        button.GetComponent<Button>()!.Click();
        // Seen before the next frame: the web view reports its close inside the tap, and the
        // re-display's picture fetch may finish by then and show the thumbnail again.
        Assert.False(button.GetComponent<Image>()!.Enabled);
        host.Runtime.Step();
        Assert.Equal(1, raised);
        Assert.Equal(3, host.Runtime.Prefs.GetInt("index"));
        Assert.Contains(Events, e => e.Name == "MoreApps_Clicked");
    }

    /// <summary>
    /// A null result means the page is not loaded. A link containing "back" closes the view, and
    /// this is decided before the store check: the third row is a store link, yet nothing is
    /// caught. Otherwise a store host is caught and "promo." is removed throughout, from the host
    /// and from "id=promo.x" alike. Host matching is case-sensitive, so the upper-case link loads
    /// as a normal page.
    /// </summary>
    [Theory]
    [InlineData("https://promo.carrom-puzzle.example/pages/next.html", "https://promo.carrom-puzzle.example/pages/next.html", false, false, "")]
    [InlineData("https://promo.carrom-puzzle.example/go-back", null, false, true, "")]
    [InlineData("https://play.google.com/store/apps/details?id=a&back=1", null, false, true, "")]
    [InlineData("https://promo.play.google.com/store/apps/details?id=promo.x", null, true, true, "https://play.google.com/store/apps/details?id=x")]
    [InlineData("https://www.amazon.com/dp/B01", null, true, true, "https://www.amazon.com/dp/B01")]
    [InlineData("https://PLAY.GOOGLE.COM/store", "https://PLAY.GOOGLE.COM/store", false, false, "")]
    public void The_redirect_rules_let_pages_load_close_on_back_and_catch_store_links(string url, string? load, bool caught, bool closed, string target)
    {
        host.SettleStartup();
        Assert.Equal(load, Thumb.RedirectURL(url));
        Assert.Equal(caught, Thumb.canShow);
        Assert.Equal(closed, Thumb.moreAppsClose);
        Assert.Equal(target, Thumb.targetUrl);
        host.Runtime.Step();
        var e = Assert.Single(Events, e => e.Name == "MoreApps_Redirect");
        // The event carries the link as it came in, before any prefix is removed.
        Assert.Equal(url, e.Parameters["url"]);
    }

    /// <summary>
    /// The setting replaces the built-in store list instead of adding to it: play.google.com now
    /// loads as a page. The "cdn." prefix is likewise removed from both host and path.
    /// </summary>
    [Fact]
    public void The_store_hosts_and_the_host_prefix_are_settings()
    {
        using var other = new PromoHost(server, settings: new() { ["storeHosts"] = "apps.example.org", ["moreAppsHostPrefix"] = "cdn." });
        other.SettleStartup();
        Assert.Equal("https://play.google.com/x", other.Thumb.RedirectURL("https://play.google.com/x"));
        Assert.Null(other.Thumb.RedirectURL("https://cdn.apps.example.org/cdn.y"));
        Assert.Equal("https://apps.example.org/y", other.Thumb.targetUrl);
    }

    /// <summary>
    /// Counts direct children by name prefix, so the panel's text label is not included.
    /// </summary>
    static int Icons(GameObject panel) => panel.Transform.Children.Count(c => c.GameObject.Name.StartsWith("MoreAppsBottom_", StringComparison.Ordinal));

    [Fact]
    public void The_bottom_panel_shows_three_distinct_icons_centred_along_the_bottom_edge()
    {
        Thumb.DisplayMoreAppsThumbBottom(host.SceneCanvas);
        host.Settle(() => host.Runtime.Find("Background") != null);
        var panel = host.Runtime.Find("Background")!;
        Assert.Equal(3, Icons(panel));
        var icons = Enumerable.Range(0, 3).Select(j => panel.Transform.Find("MoreAppsBottom_" + j)!.GameObject).ToList();
        Assert.All(icons, i => Assert.NotNull(i.GetComponent<Image>()!.Sprite));
        // Distinct sprite names show that no icon was picked twice.
        Assert.Equal(3, icons.Select(i => i.GetComponent<Image>()!.Sprite!.Name).Distinct().Count());
        var background = panel.GetComponent<Image>()!;
        Assert.Equal(new Color(1, 1, 1, 0.5f), background.Color);
        Assert.Equal("panel_moreApps", background.Sprite!.Name);

        // Screen rectangles are only current after a layout pass, so one is forced before
        // measuring.
        UiSystem.Of(host.Runtime).LayoutNow();
        var rect = panel.GetComponent<RectTransform>()!.ScreenRect;
        // Most of the layout's width (the window's here), in the strip picture's 4.2 : 1.
        Assert.Equal(540 * 0.78f, rect.Width, 1f);
        Assert.Equal(rect.Width / 4.2f, rect.Height, 1f);
        Assert.Equal(270, rect.Center.X, 1f);
        Assert.InRange(960 - rect.YMax, 0, 30);
        Assert.All(icons, i => Assert.True(rect.Contains(i.GetComponent<RectTransform>()!.ScreenRect.Center)));

        // The words sit in the left quarter, clear of the first icon, and the row leaves them there.
        var label = panel.Transform.Find(MoreAppsThumb.StripLabelName)!.GameObject;
        Assert.Equal("MORE GAMES", label.GetComponent<TextGraphic>()!.Text);
        var words = label.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(words.Width > 0);
        // The label must end at or before the left edge of the leftmost icon.
        Assert.True(words.X >= rect.X && words.XMax <= icons.Min(i => i.GetComponent<RectTransform>()!.ScreenRect.X), "the words run into the icons");
    }

    [Fact]
    public void The_bottom_panel_is_built_only_on_the_title_and_with_two_icons_shows_two()
    {
        host.SettleStartup();
        // Scene 1 is not the title, so the request is dropped even though the catalogue is ready.
        host.Runtime.LoadSceneNow(1);
        Thumb.DisplayMoreAppsThumbBottom(null);
        host.Drain(10);
        Assert.Null(host.Runtime.Find("Background", includeInactive: true));

        server.Put(PromoServer.CataloguePath, """
            <LOAD><Icon>
              <Bottom Imagelink="icons/tile_garden.png" ImageClicklink="https://play.google.com/a?id=1"/>
              <Bottom Imagelink="icons/paper_harbor.png" ImageClicklink="https://play.google.com/a?id=2"/>
            </Icon></LOAD>
            """);
        server.Put(PromoServer.VersionPath, "2");
        // With no data folder the new host starts with an empty cache in memory, so it reads the
        // catalogue just put and not the one fetched by the first host.
        using var two = new PromoHost(server);
        two.Thumb.DisplayMoreAppsThumbBottom(two.SceneCanvas);
        two.Settle(() => two.Runtime.Find("Background") != null);
        // The panel does not fill up to three by repeating an icon.
        Assert.Equal(2, Icons(two.Runtime.Find("Background")!));
    }
}

using QorvinPlugin;

namespace Carrom.Game.Tests;

public class WebViewTests
{
    [Fact]
    public void Each_load_passes_a_zero_shift_and_a_callback_with_its_own_redirect()
    {
        using var host = new DialogHost(fakeNative: true);
        host.Plugin.webView.loadWebView("https://a.example/", u => "A:" + u, null);
        host.Plugin.webView.loadWebView("https://b.example/", u => "B:" + u, null);
        var loads = host.Native!.Calls.Where(c => c.Method == "loadWebView").ToList();
        Assert.Equal(2, loads.Count);
        Assert.All(loads, c => Assert.Equal(0, c.Args[1]));
        // The third argument is the callback object handed to the native side. Were one object
        // shared, the second load would replace the first one's redirect and "A:x" would come back
        // as "B:x".
        var first = (IWebViewCallback)loads[0].Args[2]!;
        var second = (IWebViewCallback)loads[1].Args[2]!;
        Assert.NotSame(first, second);
        Assert.Equal("A:x", first.redirectURL("x"));
        Assert.Equal("B:x", second.redirectURL("x"));
        Assert.Contains("Redirecting to x", host.Log);
    }

    [Fact]
    public void Display_and_close_are_passed_on_and_a_close_without_handler_does_nothing()
    {
        using var host = new DialogHost(fakeNative: true);
        host.Plugin.webView.displayWebView();
        host.Plugin.webView.closeWebView();
        Assert.Equal(new[] { "displayWebView", "closeWebView" }, host.Native!.Methods);
        // A null handler still leads to a callback being passed on. Answering it on the next line
        // must not throw, and that is the whole check, so no assertion follows.
        host.Plugin.webView.NativeCalls.closeWebView(null);
        host.Native.Last<IWebViewCallback>("closeBrowserView").closeBrowserView(1);
    }

    [Fact]
    public void The_desktop_browser_opens_the_redirected_address_and_reports_the_close_once()
    {
        using var host = new DialogHost();
        // The close is raised both on the plugin and on its webView. Each gets its own list, so a
        // missing or doubled report shows at the level where it happens.
        var manager = new List<bool>();
        var front = new List<bool>();
        host.Plugin.webViewClosed += manager.Add;
        host.Plugin.webView.webViewClosed += front.Add;

        host.Plugin.webView.loadWebView("https://promo.example/page", u => u + "?from=game", null);
        Assert.Empty(host.Opener.Opened);
        host.Plugin.webView.displayWebView();
        Assert.Equal(new[] { "https://promo.example/page?from=game" }, host.Opener.Opened);
        // The desktop cannot see when the browser is closed, so handing the page over already
        // counts as the close.
        Assert.Equal(new[] { true }, manager);
        Assert.Equal(new[] { true }, front);

        // The page was handed over: a second display without a new load does nothing.
        host.Plugin.webView.displayWebView();
        Assert.Single(host.Opener.Opened);
        Assert.Single(manager);
    }

    [Fact]
    public void A_link_the_redirect_takes_over_is_not_opened_and_closing_inside_it_reports_once()
    {
        using var host = new DialogHost();
        var closed = new List<bool>();
        host.Plugin.webViewClosed += closed.Add;
        host.Plugin.webView.loadWebView("https://store.example/app", u =>
        {
            // The redirect closes the view from inside the call that is asking it for an address,
            // then returns null to say there is nothing to open. Both could report a close, yet
            // only one may arrive.
            host.Plugin.webView.closeWebView();
            return null;
        }, null);
        host.Plugin.webView.displayWebView();
        Assert.Empty(host.Opener.Opened);
        Assert.Equal(new[] { true }, closed);
    }

    [Fact]
    public void WebViewUI_hides_its_panel_on_the_next_frame_and_raises_once_for_two_closes()
    {
        using var host = new DialogHost();
        var ui = host.Runtime.Create("WebViewHost").AddComponent<WebViewUI>();
        Assert.NotNull(ui.webPanel);
        Assert.False(ui.webPanel!.ActiveSelf);
        ui.OpenWebView();
        Assert.True(ui.webPanel.ActiveSelf);
        var raised = new List<bool>();
        ui.webViewClosed += raised.Add;
        // Both closes come before the next frame, while the panel is still active. The second must
        // not add another report, so one step later the panel is hidden and the list holds a
        // single true.
        ui.CloseWebView();
        ui.CloseWebView();
        Assert.True(ui.webPanel.ActiveSelf);
        host.Step();
        Assert.False(ui.webPanel.ActiveSelf);
        Assert.Equal(new[] { true }, raised);
    }

    [Fact]
    public void Opening_at_once_and_closing_with_a_result_on_the_desktop_report_through_their_callbacks()
    {
        using var host = new DialogHost();
        var closed = new List<bool>();
        host.Plugin.webViewClosed += closed.Add;
        host.Plugin.webView.NativeCalls.openWebView("https://promo.example/now", 1, u => u, null);
        Assert.Equal(new[] { "https://promo.example/now" }, host.Opener.Opened);
        Assert.Equal(new[] { true }, closed);
        var results = new List<int>();
        // The view has already reported its close when it opened. This later call answers its own
        // handler with the result code but must not raise webViewClosed again, so the list still
        // has one entry.
        host.Plugin.webView.NativeCalls.closeWebView(results.Add);
        Assert.Equal(new[] { DesktopNativePlugin.ClosedNormally }, results);
        Assert.Single(closed);
    }
}

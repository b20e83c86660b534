using Carrom.Engine;

namespace QorvinPlugin.Ui.WebView;

/// <summary>The thin layer under the web view front: each operation is one call on the native plugin.</summary>
public sealed class NativeWebViewCalls
{
    readonly NativePluginManager native;
    readonly DebugLog log;
    readonly Action<int>? closeReport;

    internal NativeWebViewCalls(NativePluginManager native, DebugLog log, Action<int>? closeReport)
    {
        this.native = native;
        this.log = log;
        this.closeReport = closeReport;
    }

    INativePlugin Plugin => native.PluginInstance;

    public void loadWebView(string url, int pixelShift, Func<string, string?> redir, Action<string>? handler) =>
        Plugin.loadWebView(url, pixelShift, new WebViewCallback(handler, log, closeReport) { redirect = redir });

    public void displayWebView() => Plugin.displayWebView();

    public void closeWebView() => Plugin.closeWebView();

    /// <summary>Loads and shows at once.</summary>
    public void openWebView(string webURL, int pixelScale, Func<string, string?> redir, Action<string>? handler) =>
        Plugin.showBrowserView(webURL, pixelScale, new WebViewCallback(handler, log, closeReport) { redirect = redir });

    /// <summary>Closes the browser view; the result comes back to <paramref name="closeBrowserHandler"/>.</summary>
    public void closeWebView(Action<int>? closeBrowserHandler) =>
        Plugin.closeBrowserView(new WebViewCallback(closeBrowserHandler, log));
}

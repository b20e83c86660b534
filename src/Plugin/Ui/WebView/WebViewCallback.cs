using Carrom.Engine;

namespace QorvinPlugin.Ui.WebView;

/// <summary>
/// What the native browser calls back. It may be called on any thread: it only logs, asks the
/// caller's redirect function and hands the close result on.
/// </summary>
public sealed class WebViewCallback : IWebViewCallback
{
    readonly DebugLog? log;

    /// <summary>Told the browser's close result; may be empty.</summary>
    public Action<int>? closeBrowserHandler;

    /// <summary>Kept for the native side; no operation here calls it.</summary>
    public Action<string>? urlHandler;

    /// <summary>Decides, for each address the browser is about to load, what it loads (null: the plugin takes the link over).</summary>
    public Func<string, string?> redirect = url => url;

    /// <summary>For loading and showing a page. <paramref name="closeReport"/> hears the browser's closing.</summary>
    public WebViewCallback(Action<string>? handler, DebugLog? log = null, Action<int>? closeReport = null)
    {
        urlHandler = handler;
        closeBrowserHandler = closeReport;
        this.log = log;
    }

    /// <summary>For a close-with-result request.</summary>
    public WebViewCallback(Action<int>? closeHandler, DebugLog? log = null)
    {
        closeBrowserHandler = closeHandler;
        this.log = log;
    }

    public void closeBrowserView(int result) => closeBrowserHandler?.Invoke(result);

    public string? redirectURL(string url)
    {
        log?.Info("Redirecting to " + url);
        return redirect(url);
    }
}

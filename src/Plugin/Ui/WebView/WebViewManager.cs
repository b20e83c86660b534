namespace QorvinPlugin.Ui.WebView;

/// <summary>
/// The plugin's front for the web view. A page is loaded out of sight first and shown later;
/// while it is shown the browser asks the redirect function what to load. When the browser
/// reports its closing, <see cref="webViewClosed"/> (here and on the plugin manager) is raised
/// with true for a normal close.
/// </summary>
public sealed class WebViewManager
{
    readonly PluginManager manager;
    Action<bool>? closedHandlers;

    /// <summary>The native plugin's web view calls under this front.</summary>
    public NativeWebViewCalls NativeCalls { get; }

    internal WebViewManager(PluginManager manager)
    {
        this.manager = manager;
        NativeCalls = new NativeWebViewCalls(manager.Native, manager.Runtime.Log, BrowserClosed);
    }

    /// <summary>Raised when the browser reports that it closed. Subscriptions swap the list atomically.</summary>
    public event Action<bool> webViewClosed
    {
        add => EventList.Add(ref closedHandlers, value);
        remove => EventList.Remove(ref closedHandlers, value);
    }

    /// <summary>Loads the page out of sight, with a pixel shift of 0.</summary>
    public void loadWebView(string webURL, Func<string, string?> redir, Action<string>? handler) => NativeCalls.loadWebView(webURL, 0, redir, handler);

    public void displayWebView() => NativeCalls.displayWebView();

    public void closeWebView() => NativeCalls.closeWebView();

    void BrowserClosed(int result)
    {
        bool status = result == DesktopNativePlugin.ClosedNormally;
        Volatile.Read(ref closedHandlers)?.Invoke(status);
        manager.RaiseWebViewClosed(status);
    }
}

/// <summary>Event lists replaced with an atomic compare-and-swap, so any thread may subscribe.</summary>
static class EventList
{
    public static void Add<T>(ref T? list, T value) where T : Delegate
    {
        T? seen, next;
        do { seen = list; next = (T?)Delegate.Combine(seen, value); }
        while (Interlocked.CompareExchange(ref list, next, seen) != seen);
    }

    public static void Remove<T>(ref T? list, T value) where T : Delegate
    {
        T? seen, next;
        do { seen = list; next = (T?)Delegate.Remove(seen, value); }
        while (Interlocked.CompareExchange(ref list, next, seen) != seen);
    }
}

/*
 * Keeps the plugin manager it is given; its load, display and close calls return at once, invoking
 * neither callback.
 */
namespace QorvinPlugin;

/// <summary>The plugin's web view front.</summary>
public sealed class WebViewManager
{
    readonly PluginManager manager;

    internal WebViewManager(PluginManager manager) => this.manager = manager;

    public void loadWebView(string webURL, Func<string, string?> redir, Action<string>? handler) { }

    public void displayWebView() { }

    public void closeWebView() { }
}

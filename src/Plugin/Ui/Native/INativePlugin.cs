namespace QorvinPlugin.Ui.Native;

/// <summary>What the native plugin calls back when the player answers an alert.</summary>
public interface IAlertViewCallback
{
    void onButtonTapped(string btn);
}

/// <summary>What the native browser calls back: before it loads an address, and when it closes.</summary>
public interface IWebViewCallback
{
    /// <summary>The browser's close result (1 for a normal close).</summary>
    void closeBrowserView(int result);

    /// <summary>What the browser should load instead of <paramref name="url"/>; null when the plugin takes the link over.</summary>
    string? redirectURL(string url);
}

/// <summary>
/// The calls of the native plugin: alerts, consent dialogs, e-mail and the web view. On a phone a
/// platform plugin answers them; on the desktop <see cref="DesktopNativePlugin"/> does, and tests
/// put a recording fake in its place.
/// </summary>
public interface INativePlugin
{
    /// <summary>An alert: title, message, then one or more button texts.</summary>
    void showDialog(string[] strings, IAlertViewCallback callback);
    void showParentalDialog(string[] strings, IAlertViewCallback callback);
    void showConsentDialog(string serviceUrl, string privacyUrl, IAlertViewCallback callback);
    void showConsentUpdateDialog(string url, string status, IAlertViewCallback callback);
    void sendEmail(string body, string subject, string recipient);
    /// <summary>Loads a page out of sight; <see cref="displayWebView"/> shows it.</summary>
    void loadWebView(string url, int pixelShift, IWebViewCallback callback);
    void displayWebView();
    void closeWebView();
    /// <summary>Loads and shows at once.</summary>
    void showBrowserView(string url, int pixelScale, IWebViewCallback callback);
    /// <summary>Closes the browser view; the result comes back through the callback.</summary>
    void closeBrowserView(IWebViewCallback callback);
}

/// <summary>
/// Finds the native plugin on first use and keeps it for the plugin manager that owns this
/// object, so every runtime has its own. The names are those the platform plugin registers.
/// </summary>
public sealed class NativePluginManager
{
    public const string packageName = "com.qorvin.plexa";
    public const string pluginName = packageName + ".QorvinPlugin";

    readonly PluginManager manager;
    INativePlugin? plugin;

    internal NativePluginManager(PluginManager manager) => this.manager = manager;

    /// <summary>The plugin object: the desktop layer unless another was put in place.</summary>
    public INativePlugin PluginInstance => plugin ??= new DesktopNativePlugin(manager);

    /// <summary>Puts another implementation of the calls in place (tests use a recording fake).</summary>
    public void Use(INativePlugin nativePlugin) => plugin = nativePlugin;
}

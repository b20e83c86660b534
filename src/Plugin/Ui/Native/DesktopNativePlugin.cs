using System.Text;
using Carrom.Engine;

namespace QorvinPlugin.Ui.Native;

/// <summary>
/// The native plugin's calls as the desktop answers them. Alerts and consent dialogs are
/// <see cref="NativeDialog"/>s in the game window; e-mail goes to the desktop's mail program as a
/// mailto: address; the web view is the system browser, opened through the runtime's URL opener
/// after the redirect rules have had their say. A desktop browser is not part of the app, so once
/// it has been handed the page the view counts as closed and the close is reported with 1.
/// </summary>
public sealed class DesktopNativePlugin : INativePlugin
{
    public const int ClosedNormally = 1;

    readonly PluginManager manager;
    (string Url, IWebViewCallback Callback)? loaded;
    IWebViewCallback? showing;
    bool closeReported;

    public DesktopNativePlugin(PluginManager manager) => this.manager = manager;

    Runtime Runtime => manager.Runtime;

    public void showDialog(string[] strings, IAlertViewCallback callback) => Alert(strings, callback);

    public void showParentalDialog(string[] strings, IAlertViewCallback callback) => Alert(strings, callback);

    void Alert(string[] strings, IAlertViewCallback callback)
    {
        string title = strings.Length > 0 ? strings[0] : "";
        string message = strings.Length > 1 ? strings[1] : "";
        NativeDialog.Open(Runtime, title, message, strings.Skip(2).ToArray(), callback);
    }

    public const string Accept = "Accept";
    public const string Decline = "Decline";

    /// <summary>A text in the player's language (the plugin's table), else the English given.</summary>
    string Text(string id, string english) => manager.localization.GetText(id, english);

    /// <summary>The answers stay "Accept" and "Decline" (the callers compare them); the buttons show them in the player's language.</summary>
    string[] ConsentLabels => [Text("consent_accept", Accept), Text("consent_decline", Decline)];

    public void showConsentDialog(string serviceUrl, string privacyUrl, IAlertViewCallback callback) =>
        NativeDialog.Open(Runtime, Text("consent_title", "Your privacy"),
            Text("consent_message", "This game uses services that help us improve it. Please read the terms of service and the privacy policy, then choose."),
            new[] { Accept, Decline }, ConsentLabels, callback,
            new NativeDialog.Link(Text("consent_terms", "Terms"), serviceUrl, "Terms"),
            new NativeDialog.Link(Text("consent_privacy", "Privacy"), privacyUrl, "Privacy"));

    public void showConsentUpdateDialog(string url, string status, IAlertViewCallback callback) =>
        NativeDialog.Open(Runtime, Text("consent_update_title", "Our terms have changed"),
            // The status is put in as text, never as a format argument.
            // A known status ("accepted", "declined") is shown in the player's language, any other as given.
            Text("consent_update_status", "Your consent: {0}.").Replace("{0}", Text("consent_status_" + status.ToLowerInvariant(), status), StringComparison.Ordinal)
                + "\n" + Text("consent_update_message", "Please read what has changed, then choose."),
            new[] { Accept, Decline }, ConsentLabels, callback,
            new NativeDialog.Link(Text("consent_read", "Read"), url, "Read"));

    /// <summary>Hands the mail to the mail program. Nothing of the address reaches the log, not even in an opener's error, since it carries the mail.</summary>
    public void sendEmail(string body, string subject, string recipient)
    {
        string address = MailtoAddress(recipient, subject, body);
        if (!ExternalUrls.IsAllowed(address, out _))
        {
            Runtime.Log.Error("The mail could not be handed to the mail program: the address is not valid.");
            return;
        }
        try { Runtime.UrlOpener.Open(address); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Runtime.Log.Error("The mail program could not be opened (" + e.GetType().Name + ").");
        }
    }

    /// <summary>
    /// The mailto: address for a mail: every part is percent-encoded, so a subject or body can add
    /// no header and no recipient of its own.
    /// </summary>
    public static string MailtoAddress(string recipient, string subject, string body)
    {
        var sb = new StringBuilder("mailto:");
        sb.Append(Uri.EscapeDataString(recipient ?? "").Replace("%40", "@", StringComparison.Ordinal));
        sb.Append("?subject=").Append(Uri.EscapeDataString(subject ?? ""));
        sb.Append("&body=").Append(Uri.EscapeDataString((body ?? "").Replace("\r\n", "\n", StringComparison.Ordinal).Replace("\n", "\r\n", StringComparison.Ordinal)));
        return sb.ToString();
    }

    public void loadWebView(string url, int pixelShift, IWebViewCallback callback) => loaded = (url, callback);

    /// <summary>Shows the loaded page: the redirect rules decide what the browser opens, then the close is reported. The page is handed over, so a second display without a new load does nothing.</summary>
    public void displayWebView()
    {
        if (loaded is not var (url, callback)) return;
        loaded = null;
        Show(url, callback);
    }

    public void closeWebView()
    {
        loaded = null;
        if (showing != null) ReportClosed();
    }

    public void showBrowserView(string url, int pixelScale, IWebViewCallback callback) => Show(url, callback);

    public void closeBrowserView(IWebViewCallback callback)
    {
        if (showing != null) ReportClosed();
        callback.closeBrowserView(ClosedNormally);
    }

    void Show(string url, IWebViewCallback callback)
    {
        showing = callback;
        closeReported = false;
        string? target = callback.redirectURL(url);
        if (target != null && !closeReported) Runtime.OpenUrl(target);
        // A close that the redirect rules asked for has been reported already.
        if (!closeReported) ReportClosed();
        showing = null;
    }

    void ReportClosed()
    {
        var callback = showing;
        if (callback == null || closeReported) return;
        closeReported = true;
        callback.closeBrowserView(ClosedNormally);
    }
}

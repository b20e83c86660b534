/*
 * Takes the place of the platform's plugin in tests: the interface methods pass their name and
 * arguments to Record, which appends them to Calls in call order, and nothing is shown or
 * answered. A test reads the calls back and invokes the stored callbacks itself.
 */
using QorvinPlugin;

namespace Carrom.Game.Tests;

/// <summary>A native plugin that records every call and keeps the callbacks, so a test can answer as the platform would.</summary>
sealed class RecordingNativePlugin : INativePlugin
{
    /// <summary>
    /// Args keeps references, so an array changed after the call also changes here.
    /// </summary>
    public readonly record struct Call(string Method, object?[] Args);

    public List<Call> Calls { get; } = new();

    public IEnumerable<string> Methods => Calls.Select(c => c.Method);

    /// <summary>
    /// Relies on the callback being the final argument given to Record, so a new method must keep
    /// that order. It throws if the method was not called or the argument is not a T.
    /// </summary>
    public T Last<T>(string method) => (T)Calls.Last(c => c.Method == method).Args[^1]!;

    void Record(string method, params object?[] args) => Calls.Add(new Call(method, args));

    public void showDialog(string[] strings, IAlertViewCallback callback) => Record("showDialog", strings, callback);
    public void showParentalDialog(string[] strings, IAlertViewCallback callback) => Record("showParentalDialog", strings, callback);
    public void showConsentDialog(string serviceUrl, string privacyUrl, IAlertViewCallback callback) => Record("showConsentDialog", serviceUrl, privacyUrl, callback);
    public void showConsentUpdateDialog(string url, string status, IAlertViewCallback callback) => Record("showConsentUpdateDialog", url, status, callback);
    public void sendEmail(string body, string subject, string recipient) => Record("sendEmail", body, subject, recipient);
    public void loadWebView(string url, int pixelShift, IWebViewCallback callback) => Record("loadWebView", url, pixelShift, callback);
    public void displayWebView() => Record("displayWebView");
    public void closeWebView() => Record("closeWebView");
    public void showBrowserView(string url, int pixelScale, IWebViewCallback callback) => Record("showBrowserView", url, pixelScale, callback);
    public void closeBrowserView(IWebViewCallback callback) => Record("closeBrowserView", callback);
}

using Carrom.Engine;

namespace QorvinPlugin.Ui;

/// <summary>Makes the dialog calls on the native plugin (whatever the platform), each with a callback object of its own.</summary>
public sealed class NativeDialogCalls
{
    readonly NativePluginManager native;
    readonly DebugLog log;

    internal NativeDialogCalls(NativePluginManager native, DebugLog log)
    {
        this.native = native;
        this.log = log;
    }

    INativePlugin Plugin => native.PluginInstance;

    public void showDialog(string[] strings, Action<string>? handler) => Plugin.showDialog(strings, new DialogCallback(handler, log));

    public void showParentalDialog(string[] strings, Action<string>? handler) => Plugin.showParentalDialog(strings, new DialogCallback(handler, log));

    public void showConsentDialog(string serviceUrl, string privacyUrl, Action<string>? handler) =>
        Plugin.showConsentDialog(serviceUrl, privacyUrl, new DialogCallback(handler, log));

    public void showConsentUpdateDialog(string url, string status, Action<string>? handler) =>
        Plugin.showConsentUpdateDialog(url, status, new DialogCallback(handler, log));

    public void sendEmail(string body, string subject, string sendTo)
    {
        log.Info("sendEmail android ui");
        Plugin.sendEmail(body, subject, sendTo);
    }
}

/// <summary>The alert callback: logs the tapped button's text and hands it to the caller's handler, on the calling thread.</summary>
public sealed class DialogCallback : IAlertViewCallback
{
    readonly DebugLog log;

    public Action<string>? alertHandler;

    public DialogCallback(Action<string>? handler, DebugLog log)
    {
        alertHandler = handler;
        this.log = log;
    }

    public void onButtonTapped(string btn)
    {
        log.Info("Button tapped: " + btn);
        alertHandler?.Invoke(btn);
    }
}

using Carrom.Engine;

namespace QorvinPlugin.Ui;

/// <summary>
/// The plugin's dialog front (<c>PluginManager.ui</c>). Native alerts and consent dialogs have their
/// arguments checked and go to <see cref="NativeDialogCalls"/>; the plugin's own dialogs (the two rate-us
/// dialogs, the parental gate, the feedback form) are copies of the templates in
/// <see cref="PluginResources"/>; e-mail goes to the mail program.
/// </summary>
public sealed class UIManager
{
    readonly PluginManager manager;

    /// <summary>The native plugin's dialog calls, made once the arguments are checked.</summary>
    public NativeDialogCalls NativeCalls { get; }

    internal UIManager(PluginManager manager)
    {
        this.manager = manager;
        NativeCalls = new NativeDialogCalls(manager.Native, manager.Runtime.Log);
    }

    Runtime Runtime => manager.Runtime;
    DebugLog Log => manager.Runtime.Log;

    public void showDialog(string title, string message, string[] buttons, Action<string>? handler)
    {
        if (buttons == null || buttons.Length == 0)
        {
            Log.Error("Alert requires at least 1 button");
            return;
        }
        var strings = new string[buttons.Length + 2];
        strings[0] = title;
        strings[1] = message;
        Array.Copy(buttons, 0, strings, 2, buttons.Length);
        NativeCalls.showDialog(strings, handler);
    }

    /// <summary>The two-button rate-us dialog. <paramref name="requestNative"/> is accepted and has no effect.</summary>
    public RateUsDialog? ShowRateUsDialog(Action<bool> handler, bool requestNative = false)
    {
        var dialog = Open<RateUsDialog>(manager.Resources?.RateUsDialog, nameof(PluginResources.RateUsDialog));
        if (dialog == null) return null;
        dialog.plugin = manager;
        dialog.SetButtonText(Text("ok", "Ok"), Text("later", "Later"));
        SetText(dialog.GameObject, "Panel/Title", Text("enjoy", "Enjoying") + " " + Runtime.Device.ProductName + "?");
        SetText(dialog.GameObject, "Panel/Message", TextOrNull("rate_us_message"));
        dialog.handler = handler;
        return dialog;
    }

    /// <summary>The star-rating dialog, its title "Enjoying" + product name + "?".</summary>
    public RateUs? ShowRateUsWithFeedback(Action<bool>? handler)
    {
        var dialog = Open<RateUs>(manager.Resources?.RateUsStar, nameof(PluginResources.RateUsStar));
        if (dialog == null) return null;
        dialog.plugin = manager;
        string submit = Text("ok", "OK");
        string feedback = Text("feedback", "FEEDBACK");
        string title = Text("enjoy", "Enjoying") + " " + Runtime.Device.ProductName + "?";
        string tap = Text("tap_text", "Tap a star to rate it on the store.");
        dialog.SetButtonText(title, tap, feedback, submit, handler);
        return dialog;
    }

    /// <summary>The smallest and largest factor of the gate's question: a guess passes about one time in 36.</summary>
    public const int GateFactorMin = 2, GateFactorMax = 9;

    /// <summary>Two factors for the gate, each from 2 to 9, drawn from the manager's random source.</summary>
    public (int Num1, int Num2) DrawGateFactors()
    {
        var random = manager.Random;
        return (random.Next(GateFactorMin, GateFactorMax + 1), random.Next(GateFactorMin, GateFactorMax + 1));
    }

    /// <summary>The parental gate with factors drawn by <see cref="DrawGateFactors"/>.</summary>
    public ParentalGate? showParentalDialog(Action<bool> handler)
    {
        var (num1, num2) = DrawGateFactors();
        return showParentalDialog(num1, num2, handler);
    }

    /// <summary>The parental gate, asking for <paramref name="num1"/> times <paramref name="num2"/>.</summary>
    public ParentalGate? showParentalDialog(int num1, int num2, Action<bool> handler)
    {
        var gate = Open<ParentalGate>(manager.Resources?.ParentalGate, nameof(PluginResources.ParentalGate));
        if (gate == null) return null;
        gate.plugin = manager;
        gate.question = ParentalQuestion(num1, num2, TextOrNull("parental_message"), TextOrNull("parental_question_times"));
        if (gate.message != null) gate.message.Text = Text("parental_title", gate.message.Text);
        gate.answer = ParentalAnswer(num1, num2);
        gate.handler = handler;
        return gate;
    }

    /// <summary>
    /// The question: an optional line for grown-ups, then "What is num1 × num2?" or the localised
    /// form, where "{0}" and "{1}" stand for the numbers (replaced as text, never formatted).
    /// </summary>
    public static string ParentalQuestion(int num1, int num2, string? intro = null, string? form = null)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        string a = num1.ToString(inv), b = num2.ToString(inv);
        string question = form != null && form.Contains("{0}", StringComparison.Ordinal) && form.Contains("{1}", StringComparison.Ordinal)
            ? form.Replace("{0}", a, StringComparison.Ordinal).Replace("{1}", b, StringComparison.Ordinal)
            : "What is " + a + " \u00d7 " + b + "?";
        return string.IsNullOrEmpty(intro) ? "Ask a grown-up to answer:\n" + question : intro + "\n" + question;
    }

    /// <summary>The digits of num1 × num2 (a negative product has no digit answer; its size is used).</summary>
    public static string ParentalAnswer(int num1, int num2) =>
        Math.Abs((long)num1 * num2).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void showConsentDialog(string serviceUrl, string privacyUrl, Action<string>? handler)
    {
        if (string.IsNullOrEmpty(serviceUrl)) { Log.Error("Consent alert requires a service url string!"); return; }
        if (string.IsNullOrEmpty(privacyUrl)) { Log.Error("Consent alert requires a privacy url string!"); return; }
        NativeCalls.showConsentDialog(serviceUrl, privacyUrl, handler);
    }

    public void showConsentUpdateDialog(string url, string status, Action<string>? handler)
    {
        if (string.IsNullOrEmpty(url)) { Log.Error("Consent alert requires a url string!"); return; }
        if (string.IsNullOrEmpty(status)) { Log.Error("Consent alert requires a status string!"); return; }
        NativeCalls.showConsentUpdateDialog(url, status, handler);
    }

    public void SendEmail(string body, string subject, string sendTo) => NativeCalls.sendEmail(body, subject, sendTo);

    /// <summary>The feedback form, only while the internet is reachable in any way; otherwise nothing happens.</summary>
    public FeedbackForm? ShowFeedbackDialog()
    {
        if (Runtime.Device.InternetReachability == InternetReachability.NotReachable) return null;
        var form = Open<FeedbackForm>(manager.Resources?.Feedback, nameof(PluginResources.Feedback));
        if (form == null) return null;
        form.plugin = manager;
        SetText(form.GameObject, "Panel/Title", TextOrNull("feedback_title"));
        SetText(form.GameObject, "Panel/Hint", TextOrNull("feedback_message"));
        SetText(form.GameObject, "Panel/MessageField/Placeholder", TextOrNull("feedback_placeholder"));
        SetText(form.GameObject, "Panel/SendButton/Label", TextOrNull("feedback_send"));
        form.sendingText = Text("feedback_sending", form.sendingText);
        form.failedText = Text("feedback_failed", form.failedText);
        form.sentText = Text("feedback_sent", form.sentText);
        return form;
    }

    /// <summary>
    /// The feedback form; without a connection the player is told so in a note instead
    /// ("feedback_offline"), which is what every button of the game that offers feedback does.
    /// </summary>
    public FeedbackForm? ShowFeedbackDialogOrOfflineNote()
    {
        var form = ShowFeedbackDialog();
        if (form == null && Runtime.Device.InternetReachability == InternetReachability.NotReachable)
            showDialog(Text("feedback_offline", "No internet connection."),
                Text("feedback_offline_message", "Sending feedback needs an internet connection. Please try again later."),
                [Text("ok", "OK")], null);
        return form;
    }

    /// <summary>A live copy of the template, switched on; null (with an error line) when the resources lack it.</summary>
    T? Open<T>(GameObject? template, string name) where T : Component
    {
        if (template == null)
        {
            Log.Error("The plugin's resources hold no " + name + " template.");
            return null;
        }
        var copy = Runtime.Instantiate(template);
        var component = copy.GetComponent<T>();
        if (component == null)
        {
            Log.Error("The " + name + " template has no " + typeof(T).Name + ".");
            Runtime.DestroyImmediate(copy);
            return null;
        }
        copy.SetActive(true);
        return component;
    }

    /// <summary>A localised text; an id the table does not know gives the default.</summary>
    string Text(string id, string defValue) => manager.localization.GetText(id, defValue);

    /// <summary>The localised text, or null when the table has none (the template's text stays).</summary>
    string? TextOrNull(string id)
    {
        string v = manager.localization.GetText(id, "");
        return v.Length == 0 ? null : v;
    }

    /// <summary>Sets the text under a dialog's path when there is one; a null text keeps the template's.</summary>
    static void SetText(GameObject dialog, string path, string? text)
    {
        if (text == null) return;
        var t = dialog.Transform.Find(path)?.GameObject.GetComponent<TextGraphic>();
        if (t != null) t.Text = text;
    }
}

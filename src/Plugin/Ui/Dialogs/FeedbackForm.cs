using System.Collections;
using System.Globalization;
using Carrom.Engine;

namespace QorvinPlugin.Ui.Dialogs;

/// <summary>
/// The feedback form: the typed message, followed by a report on the app and the device, is
/// posted as a form ("message", "mail") to the feedback endpoint. An empty message is not sent.
/// When the post succeeded the form says so for a moment and closes; when it failed or was refused the form stays open
/// with the text, says so, and the player can send again. Nothing typed is written to the log.
/// </summary>
public sealed class FeedbackForm : Component, IModalDialog
{
    /// <summary>Where the player types the message.</summary>
    public InputField? messageField;
    public Button? send;

    /// <summary>The line that tells the player the form is being sent or could not be sent (template data).</summary>
    public TextGraphic? status;

    internal PluginManager? plugin;
    WebRequest? request;

    public const string SendingText = "Sending\u2026";
    public const string FailedText = "Sending failed. Check your connection and try again.";
    public const string SentText = "Thank you! Your message was sent.";

    /// <summary>The colour of the thank-you line (the failure line keeps the template's).</summary>
    public static readonly Color SentColor = Color.Rgb(29, 132, 83);

    /// <summary>How long the thank-you line shows before the form closes, in seconds.</summary>
    public const float SentShownSeconds = 1.5f;

    /// <summary>The status lines in the player's language (set by the opener).</summary>
    public string sendingText = SendingText, failedText = FailedText, sentText = SentText;

    /// <summary>Whether a post is under way.</summary>
    public bool IsSending => request != null;

    public void Send()
    {
        if (request != null) return;
        string typed = messageField?.Text ?? "";
        if (typed.Length == 0 || PluginState.Of(Runtime).Config.FEEDBACK_URL.Length == 0 || PluginState.Of(Runtime).Config.FEEDBACK_MAIL.Length == 0) return;
        if (send != null) send.Interactable = false;
        var form = new WebForm()
            .AddField("message", MessageText(typed, Runtime.Device))
            .AddField("mail", PluginState.Of(Runtime).Config.FEEDBACK_MAIL);
        request = Runtime.Web.Post(PluginState.Of(Runtime).Config.FEEDBACK_URL, form);
        if (status != null) status.Text = sendingText;
        StartRoutine(Request(request));
    }

    /// <summary>The typed text followed by the report on the app and the device.</summary>
    public static string MessageText(string typed, DeviceInfo d)
    {
        var inv = CultureInfo.InvariantCulture;
        return typed
            + "\n\n\nApp Name - " + d.ProductName
            + "\nDevice Model - " + d.Model
            + "\nDevice Type - " + d.DeviceType
            + "\nOperating System - " + d.OperatingSystem
            + "\nSystem Memory Size - " + d.SystemMemoryMB.ToString(inv)
            + " MB\nProcessor Type - " + d.ProcessorType
            + "\nGraphics Device Name - " + d.GraphicsDeviceName
            + "\nGraphics Memory Size - " + d.GraphicsMemoryMB.ToString(inv)
            + " MB";
    }

    public IEnumerator Request(WebRequest sent)
    {
        yield return sent;
        if (sent != request) yield break;
        request = null;
        bool ok = sent.Result == WebRequestResult.Success && sent.ResponseCode is >= 200 and < 300;
        if (ok)
        {
            // The send button stays off: the message is gone, and the form closes by itself.
            if (status != null)
            {
                status.Text = sentText;
                status.Color = SentColor;
            }
            yield return new WaitSeconds(SentShownSeconds);
            Runtime.Destroy(GameObject);
            yield break;
        }
        // Only the kind of failure is logged: the message itself stays off the log.
        Runtime.Log.Info("Feedback could not be sent: " + (sent.Result == WebRequestResult.ProtocolError
            ? "the server answered " + sent.ResponseCode.ToString(CultureInfo.InvariantCulture)
            : "no connection"));
        if (status != null) status.Text = failedText;
        if (send != null) send.Interactable = true;
    }

    public void Close()
    {
        request = null;
        Runtime.Destroy(GameObject);
    }

    protected override void Update()
    {
        // Escape in the text field only ends editing there.
        if (Runtime.Input.GetKeyDown(Key.Escape) && messageField is not { IsFocused: true } && Runtime.FindFirst<NativeDialog>() == null) Close();
    }
}

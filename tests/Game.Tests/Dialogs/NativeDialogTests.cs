/*
 * Checks the alert, consent and e-mail calls of the plugin's ui on two routes. A host built with
 * fakeNative hands the calls to a recorder, and the tests read the method, the arguments and the
 * callback from its Calls. Without it the dialogs run on the desktop runtime, where the tests step
 * frames, click by path or press keys, then look at the answers, the opened addresses and the log.
 */
using Carrom.Engine;
using QorvinPlugin;

namespace Carrom.Game.Tests;

public class NativeDialogTests
{
    [Theory]
    [InlineData(new[] { "OK" }, new[] { "T", "M", "OK" })]
    [InlineData(new[] { "Yes", "No", "Maybe" }, new[] { "T", "M", "Yes", "No", "Maybe" })]
    public void An_alert_passes_title_message_and_buttons_in_order(string[] buttons, string[] expected)
    {
        using var host = new DialogHost(fakeNative: true);
        host.Plugin.ui.showDialog("T", "M", buttons, null);
        var call = Assert.Single(host.Native!.Calls);
        Assert.Equal("showDialog", call.Method);
        // Title, message and buttons travel as one array, so three buttons make five entries. The
        // comparison goes element by element, and a changed order fails.
        Assert.Equal(expected, (string[])call.Args[0]!);
    }

    /// <summary>
    /// Two rows break both arguments at once and expect the error for the first, which fixes the
    /// order of the checks: service before privacy, url before status. An empty and a null service
    /// address must give the same error.
    /// </summary>
    public static TheoryData<Action<UIManager>, string> BadArguments => new()
    {
        { ui => ui.showDialog("T", "M", Array.Empty<string>(), null), "Alert requires at least 1 button" },
        { ui => ui.showConsentDialog("", "https://p.example", null), "Consent alert requires a service url string!" },
        { ui => ui.showConsentDialog(null!, "", null), "Consent alert requires a service url string!" },
        { ui => ui.showConsentDialog("https://s.example", "", null), "Consent alert requires a privacy url string!" },
        { ui => ui.showConsentUpdateDialog("", "", null), "Consent alert requires a url string!" },
        { ui => ui.showConsentUpdateDialog("https://u.example", null!, null), "Consent alert requires a status string!" },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Bad_arguments_log_one_error_and_make_no_native_call(Action<UIManager> open, string error)
    {
        using var host = new DialogHost(fakeNative: true);
        open(host.Plugin.ui);
        Assert.Empty(host.Native!.Calls);
        Assert.Equal(new[] { error }, host.Errors);
    }

    [Fact]
    public void Each_call_gets_its_own_callback_which_logs_the_tap_and_tells_the_handler()
    {
        using var host = new DialogHost(fakeNative: true);
        var heard = new List<string>();
        host.Plugin.ui.showConsentDialog("https://s.example", "https://p.example", heard.Add);
        // This call has no handler, so its tap further down must be logged without failing on the
        // null.
        host.Plugin.ui.showConsentUpdateDialog("https://u.example", "accepted", null);
        var first = host.Native!.Calls[0].Args[^1] as IAlertViewCallback;
        var second = host.Native.Calls[1].Args[^1] as IAlertViewCallback;
        Assert.NotSame(first, second);
        first!.onButtonTapped("Accept");
        second!.onButtonTapped("Decline");
        Assert.Equal(new[] { "Accept" }, heard);
        Assert.Contains("Button tapped: Accept", host.Log);
        Assert.Contains("Button tapped: Decline", host.Log);
    }

    [Fact]
    public void The_desktop_alert_is_drawn_over_everything_and_answers_once()
    {
        using var host = new DialogHost();
        var heard = new List<string>();
        host.Plugin.ui.showDialog("Title", "Message", new[] { "Yes", "No" }, heard.Add);
        host.Step();
        var dialog = host.Runtime.FindFirst<NativeDialog>()!;
        Assert.True(dialog.GameObject.GetComponent<Canvas>()!.SortOrder >= NativeDialog.SortOrder);
        host.Click("NativeDialog/Panel/No");
        host.Step();
        Assert.Equal(new[] { "No" }, heard);
        Assert.Null(host.Runtime.FindFirst<NativeDialog>());
        // The test still holds the dialog after it has left the scene; a late tap on it must not
        // reach the handler again.
        dialog.Tap("Yes");
        Assert.Single(heard);
    }

    [Theory]
    [InlineData(Key.Enter, "Accept")]
    [InlineData(Key.Escape, "Decline")]
    public void Enter_answers_with_the_first_button_and_Escape_with_the_last(Key key, string expected)
    {
        using var host = new DialogHost();
        var heard = new List<string>();
        host.Plugin.ui.showConsentDialog("https://s.example/terms", "https://p.example/privacy", heard.Add);
        host.Step();
        // Privacy is a link and not an answer: it opens the page, and the dialog stays up to take
        // the key that follows.
        host.Click("NativeDialog/Panel/Privacy");
        Assert.Equal(new[] { "https://p.example/privacy" }, host.Opener.Opened);
        Assert.Empty(heard);
        host.Key(key);
        Assert.Equal(new[] { expected }, heard);
    }

    [Fact]
    public void An_alert_without_buttons_from_the_native_side_gets_OK()
    {
        using var host = new DialogHost();
        var heard = new List<string>();
        // Calling the plugin instance directly goes around the check in ui that refuses an empty
        // button list. The array ends after the message, so the OK that Enter picks has to be
        // supplied by the dialog's side.
        host.Plugin.Native.PluginInstance.showDialog(new[] { "Title", "Message" }, new DialogCallback(heard.Add, host.Runtime.Log));
        host.Step();
        host.Key(Key.Enter);
        Assert.Equal(new[] { "OK" }, heard);
    }

    [Fact]
    public void E_mail_goes_to_the_mail_program_with_every_part_escaped_and_nothing_of_it_logged()
    {
        using var host = new DialogHost();
        host.Plugin.ui.SendEmail("Hi & bye\nline two", "Help?&cc=x@evil.example", "support@carrom.example");
        var url = Assert.Single(host.Opener.Opened);
        // The ? and & of the subject become %3F and %26, so its cc= part stays subject text and
        // does not turn into a mail field. The line feed in the body is sent as the pair %0D%0A.
        Assert.Equal("mailto:support@carrom.example?subject=Help%3F%26cc%3Dx%40evil.example&body=Hi%20%26%20bye%0D%0Aline%20two", url);
        Assert.Contains("sendEmail android ui", host.Log);
        Assert.DoesNotContain(host.Log, l => l.Contains("support@") || l.Contains("bye"));
    }

    sealed class FailingOpener : IUrlOpener
    {
        /// <summary>
        /// The message carries the whole url, so logging the exception's text would put the mail
        /// into the log and fail the test.
        /// </summary>
        public void Open(string url) => throw new System.ComponentModel.Win32Exception("cannot start " + url);
    }

    [Fact]
    public void A_mail_program_that_fails_is_reported_without_the_mail()
    {
        using var host = new DialogHost();
        host.Runtime.UrlOpener = new FailingOpener();
        host.Plugin.ui.SendEmail("my secret words", "Subject", "player@home.example");
        Assert.Contains(host.Errors, e => e.StartsWith("The mail program could not be opened"));
        Assert.DoesNotContain(host.Log, l => l.Contains("secret") || l.Contains("player@") || l.Contains("player%40"));
    }
}

/*
 * Drives the feedback form from the outside: a DialogHost runs the game, and a local RawHttpServer
 * records what the form posts. Host points the settings at that server, Open shows the form and
 * types into it, and Deliver waits for the web request before it steps frames. Tests that send
 * call them in that order, because the form shows the outcome of a post only in the frames after
 * the request has ended. The checks then read the server's record, the form's own fields and the
 * log.
 */
using System.Text;
using Carrom.Engine;
using Carrom.Tests.Support;
using QorvinPlugin;

namespace Carrom.Game.Tests;

public class FeedbackTests
{
    static DialogHost Host(RawHttpServer server) => new(settings: new()
    {
        ["feedbackUrl"] = server.Url("/feedback"),
        ["feedbackMail"] = "support@carrom.example",
    });

    /// <summary>
    /// Text goes to the field that has the focus, so the message field is clicked before the text
    /// is queued, and the last step takes the text in. With an empty string the field is left
    /// untouched. The dialog call returns null without a connection, so this helper needs a host
    /// that is reachable.
    /// </summary>
    static FeedbackForm Open(DialogHost host, string typed)
    {
        var form = host.Plugin.ui.ShowFeedbackDialog()!;
        host.Step();
        if (typed.Length > 0)
        {
            host.Click("Feedback/Panel/MessageField");
            host.Runtime.Input.QueueText(typed);
            host.Step();
        }
        return form;
    }

    /// <summary>
    /// The wait is real time, up to ten seconds, while game time stands still. Only the two steps
    /// after it let the form act on the finished request, so checking the form before them would
    /// still show it sending.
    /// </summary>
    static void Deliver(DialogHost host)
    {
        Assert.True(host.Runtime.Web.WaitForPendingForTests(TimeSpan.FromSeconds(10)));
        host.Step(2);
    }

    /// <summary>
    /// Undoes the form encoding. The plus signs are turned into spaces before unescaping, since
    /// UnescapeDataString leaves a plus alone; a plus the player typed arrives as %2B and so
    /// survives. A field sent twice makes ToDictionary throw, which fails the test.
    /// </summary>
    static Dictionary<string, string> Fields(RawRequest request) =>
        Encoding.ASCII.GetString(request.Body).Split('&').Select(p => p.Split('='))
            .ToDictionary(p => Uri.UnescapeDataString(p[0].Replace('+', ' ')), p => Uri.UnescapeDataString(p[1].Replace('+', ' ')));

    [Fact]
    public void A_message_is_posted_once_with_the_device_report_and_the_form_closes()
    {
        using var server = new RawHttpServer(200, "OK", "thanks");
        using var host = Host(server);
        // The ampersand is there on purpose: sent unescaped it would split the message into two
        // fields, and the check of the field names below would fail.
        Open(host, "Great game & more levels");
        host.Click("Feedback/Panel/SendButton");
        host.Click("Feedback/Panel/SendButton");   // a second tap sends nothing
        Deliver(host);

        var request = Assert.Single(server.Received);
        Assert.Equal("POST", request.Method);
        Assert.Equal("/feedback", request.Target);
        Assert.StartsWith("application/x-www-form-urlencoded", request.Header("Content-Type"));
        var fields = Fields(request);
        Assert.Equal(new[] { "message", "mail" }, fields.Keys);
        Assert.Equal("support@carrom.example", fields["mail"]);
        var d = host.Runtime.Device;
        Assert.Equal(FeedbackForm.MessageText("Great game & more levels", d), fields["message"]);
        Assert.StartsWith("Great game & more levels\n\n\nApp Name - " + d.ProductName + "\nDevice Model - ", fields["message"]);
        Assert.EndsWith("\nGraphics Memory Size - " + d.GraphicsMemoryMB + " MB", fields["message"]);
        // The player reads the thank-you line, then the form closes by itself.
        var form = host.Runtime.FindFirst<FeedbackForm>()!;
        Assert.Equal(host.Plugin.localization.GetText("feedback_sent", "?"), form.status!.Text);
        Assert.False(form.send!.Interactable);
        // A step counts as a sixtieth of a second, so this runs the whole time the thank-you line
        // is shown and one frame more.
        host.Step((int)(FeedbackForm.SentShownSeconds * 60) + 1);
        Assert.Null(host.Runtime.FindFirst<FeedbackForm>());
        // Neither the player's words nor the mail address may reach the log.
        Assert.DoesNotContain(host.Log, l => l.Contains("Great game") || l.Contains("support@"));
    }

    [Fact]
    public void An_empty_message_is_not_sent_and_the_form_stays()
    {
        using var server = new RawHttpServer(200, "OK", "");
        using var host = Host(server);
        host.SettlePromotion();
        var form = Open(host, "");
        host.Click("Feedback/Panel/SendButton");
        Assert.False(form.IsSending);
        Assert.True(form.send!.Interactable);
        Assert.NotNull(host.Runtime.FindFirst<FeedbackForm>());
        // The cross-promotion's own start-up reads may still be running; only the server tells what was sent.
        host.Runtime.Web.WaitForPendingForTests(TimeSpan.FromSeconds(10));
        Assert.Empty(server.Received);
    }

    [Theory]
    [InlineData(500)]
    [InlineData(0)]   // nobody listening
    public void A_failed_post_keeps_the_form_and_its_text_and_it_can_be_sent_again(int status)
    {
        // For status 0 the server is still created but not used: the settings below point the form
        // at a loopback port instead, so the post fails without any HTTP answer.
        using var server = new RawHttpServer(status == 0 ? 500 : status, "Server Error", "");
        using var host = new DialogHost(settings: new()
        {
            ["feedbackUrl"] = status == 0 ? "http://127.0.0.1:9/feedback" : server.Url("/feedback"),
            ["feedbackMail"] = "support@carrom.example",
        });
        var form = Open(host, "please keep me");
        host.Click("Feedback/Panel/SendButton");
        Deliver(host);
        Assert.NotNull(host.Runtime.FindFirst<FeedbackForm>());
        Assert.Equal("please keep me", form.messageField!.Text);
        // The form must show its failure text, and the next line checks that this text is the
        // localized one, with FailedText as the fallback.
        Assert.Equal(form.failedText, form.status!.Text);
        Assert.Equal(host.Plugin.localization.GetText("feedback_failed", FeedbackForm.FailedText), form.failedText);
        Assert.True(form.send!.Interactable);
        Assert.Contains(host.Log, l => l.StartsWith("Feedback could not be sent"));
        Assert.DoesNotContain(host.Log, l => l.Contains("please keep me"));

        host.Click("Feedback/Panel/SendButton");
        // Being in the sending state again proves that the failure cleared the first attempt. The
        // outcome of this second post is not awaited.
        Assert.True(form.IsSending);
    }

    [Fact]
    public void Without_a_connection_the_form_does_not_open()
    {
        using var host = new DialogHost(reachable: false);
        Assert.Null(host.Plugin.ui.ShowFeedbackDialog());
        host.Step();
        Assert.Null(host.Runtime.FindFirst<FeedbackForm>());
    }
}

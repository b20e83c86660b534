/*
 * Drives the game in-process with text scripts and checks what they leave behind. Run builds a
 * runtime whose opened addresses are recorded instead of shown, loads scene 0 and feeds the script
 * to a ScriptRunner over a headless driver. It hands back the script's result together with the
 * runtime and the recorder, so a test first asserts that the script passed and then inspects
 * remaining objects or addresses. Addresses the game would contact come from the settings
 * dictionary, which is how a test points feedback at a local server.
 */
using System.Text;
using Carrom.Engine;
using Carrom.Tests.Support;
using Carrom.Game;

namespace Carrom.App.Tests;

/// <summary>Scripts that open every dialog from the title screen and drive it to its end, headless.</summary>
public class DialogScriptTests
{
    /// <summary>
    /// Settings left null become an empty set. The runtime is returned still loaded, since tests
    /// search it for leftover dialogs after the last command.
    /// </summary>
    static (ScriptRunner.Result Result, Runtime Runtime, RecordingUrlOpener Opener) Run(string script, Dictionary<string, string>? settings = null)
    {
        var opener = new RecordingUrlOpener();
        var r = new Runtime(new RuntimeOptions
        {
            LogToConsole = false,
            UrlOpener = opener,
            Settings = new AppSettings(settings ?? new()),
            Device = new DeviceInfo { ReachabilityOverride = InternetReachability.ReachableViaLocalAreaNetwork },
            AssetsFolder = Path.Combine(AppContext.BaseDirectory, "assets"),
        });
        // The game is registered with the runtime before scene 0 is loaded, so the script's first
        // command already finds the title screen.
        GameSetup.Register(r);
        r.LoadSceneNow(0);
        var result = new ScriptRunner(new HeadlessDriver(r), TextWriter.Null).Run(new StringReader(script));
        return (result, r, opener);
    }

    [Fact]
    public void Every_dialog_opens_from_the_title_and_runs_to_its_end()
    {
        // Each answer is checked in the log before the next dialog opens, so a failure points at
        // the dialog that caused it. The expect-url arguments are fragments of an address, such as
        // "store." or "mailto:", not whole ones.
        const string script = """
            frames 2
            dialog alert
            key Enter
            expect-log Dialog answer: alert OK
            dialog consent
            click NativeDialog/Panel/Terms
            expect-url terms
            key Escape
            expect-log Dialog answer: consent Decline
            dialog consent-update
            click NativeDialog/Panel/Accept
            expect-log Dialog answer: consent-update Accept
            dialog rate-us
            click RateUsDialog/Panel/LaterButton
            expect-log Dialog answer: rate-us false
            dialog rate-us-stars
            click RateUsStar/Panel/Star5
            click RateUsStar/Panel/SubmitButton
            expect-log submit called starsGiven = 5
            expect-log Dialog answer: rate-us-stars true
            expect-url store.
            dialog parental-gate
            click ParentalGate/Panel/Keypad/1
            click ParentalGate/Panel/Keypad/2
            frames 61
            expect-log Dialog answer: parental-gate true
            dialog web-view
            expect-log Redirecting to https://games.example/
            expect-url games.example
            dialog email
            expect-url mailto:
            click MoreButton
            click MoreCanvas/MorePanel/Panel/RateUsButton
            key Escape
            expect-log background called
            """;
        // The web-view step expects this very address in the log, so the setting and the script
        // text must change together.
        var (result, r, _) = Run(script, new() { ["moreGamesUrl"] = "https://games.example/" });
        Assert.True(result.Ok, "line " + result.Line + ": " + result.Command + ": " + result.Message);
        // A dialog that answers but stays on screen would pass the script's log checks; this
        // search catches it.
        Assert.Empty(r.FindAll<QorvinPlugin.Ui.Native.IModalDialog>());
    }

    [Fact]
    public void A_script_taps_the_menus_thumbnail_cancels_the_gate_and_is_back_on_the_menu()
    {
        // The gate is closed with its own button, then 120 frames pass before the scene is
        // checked. The last click shows that the menu takes input again, because a click that
        // failed would fail the script.
        const string script = """
            frames 2
            click PlayButton
            wait-promotion
            frames 2
            wait-promotion
            click MainCanvas/MoreApps
            wait-for ParentalGate
            click ParentalGate/Panel/ParentalGateCloseButton
            frames 120
            expect-scene 1
            click LevelsButton
            """;
        var (result, r, opener) = Run(script);
        Assert.True(result.Ok, "line " + result.Line + ": " + result.Message);
        Assert.Null(r.FindFirst<QorvinPlugin.Ui.Dialogs.ParentalGate>());
        // Cancelling the gate must not open the address behind the thumbnail.
        Assert.Empty(opener.Opened);
    }

    [Fact]
    public void A_script_sends_feedback_and_the_local_server_receives_one_form()
    {
        // The server answers 200 with an empty body and keeps the requests it received, so the
        // form's bytes can be read after the script.
        using var server = new RawHttpServer(200, "OK", "");
        // The order at the end matters: wait-web lets the request finish, and the frames after it
        // give the form time to react and go away before the test looks for it.
        const string script = """
            frames 2
            click MoreButton
            click MoreCanvas/MorePanel/Panel/FeedbackButton
            click Feedback/Panel/MessageField
            text The portals are great
            click Feedback/Panel/SendButton
            wait-web
            frames 1
            frames 91
            """;
        var (result, r, _) = Run(script, new() { ["feedbackUrl"] = server.Url("/feedback"), ["feedbackMail"] = "support@carrom.example" });
        Assert.True(result.Ok, "line " + result.Line + ": " + result.Message);
        // Single fails on a missing request and also on a form sent twice.
        var request = Assert.Single(server.Received);
        string body = Encoding.ASCII.GetString(request.Body);
        // The body is form-encoded: spaces become +, and the three %0A are line feeds between the
        // typed message and the details appended to it.
        Assert.StartsWith("message=The+portals+are+great%0A%0A%0AApp+Name+-+", body);
        Assert.EndsWith("&mail=support%40carrom.example", body);
        Assert.Null(r.FindFirst<QorvinPlugin.Ui.Dialogs.FeedbackForm>());
    }

    [Theory]
    [InlineData("dialog bogus", "unknown dialog bogus")]
    [InlineData("expect-log never written", "no line logged")]
    [InlineData("expect-url nothing", "no address opened")]
    public void A_bad_dialog_command_stops_the_script_with_its_reason(string command, string reason)
    {
        // The bad command stands on the second line, after a frame that works, so the failure
        // comes from the command itself. The reason is matched as a part of the message.
        var (result, _, _) = Run("frames 1\n" + command + "\n");
        Assert.False(result.Ok);
        Assert.Contains(reason, result.Message);
    }
}

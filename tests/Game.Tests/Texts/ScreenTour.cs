/*
 * Plays through the game step by step and pauses with a name wherever there is something to read.
 * Walk is a lazy iterator: the caller inspects the live screen between two yields, and the next
 * step runs when it asks for the next name. The steps depend on each other, since each one starts
 * from the screen the last one left, so a dialog must be closed before the road goes on. It
 * expects a host at the title screen and leaves it in the editor.
 */
using System.Numerics;
using Carrom.Engine;
using QorvinPlugin;

namespace Carrom.Game.Tests;

/// <summary>
/// Walks a player's road through every screen and dialog of the game in one language and window
/// size, stopping at each: the caller looks at the texts on the screen at every name yielded.
/// </summary>
static class ScreenTour
{
    /// <summary>
    /// The order counts: a test compares this list with the localisation table's languages in
    /// sequence.
    /// </summary>
    public static readonly string[] Shipped = ["English", "French", "German", "Spanish", "Portuguese", "Russian", "Greek"];

    /// <summary>
    /// Tests pair each size with each language, 7 × 3 = 21 cases. The width 1280 also switches on a
    /// minimum text height check there.
    /// </summary>
    public static readonly (int W, int H)[] Sizes = [(360, 640), (540, 960), (1280, 720)];

    public static IEnumerable<string> Walk(DialogHost host)
    {
        var r = host.Runtime;
        var ui = host.Plugin.ui;
        host.SettlePromotion();
        yield return "title";

        host.Click("MoreButton");
        yield return "more menu";
        host.Click("MoreCanvas/MorePanel/Panel/MoreCloseButton");

        Overlays.ShowSettings(r);
        // Past the panel's easing in.
        host.Step(30);
        yield return "settings";
        host.Click("SettingsPanel/Panel/LanguageButton");
        host.Step(30);
        yield return "languages";
        // Closes the language list and leaves the settings open, so the credits open above them.
        // That is why two closes follow the credits: one for them, one for the settings.
        EscapeCloses.CloseTopmost(r);
        host.Step();
        Overlays.ShowCredits(r);
        host.Step(30);
        yield return "credits";
        EscapeCloses.CloseTopmost(r);
        host.Step();
        EscapeCloses.CloseTopmost(r);
        host.Step();
        Overlays.AskToQuit(r);
        host.Step();
        yield return "quit";
        EscapeCloses.CloseTopmost(r);
        host.Step();

        // Held as functions so that each dialog opens on its own turn, after the one before it has
        // been destroyed.
        foreach (var (name, open) in new (string, Func<Component?>)[]
        {
            ("rate us", () => ui.ShowRateUsDialog(_ => { })),
            ("star rating", () => ui.ShowRateUsWithFeedback(null)),
            ("parental gate", () => ui.showParentalDialog(7, 8, _ => { })),
            ("feedback form", () => ui.ShowFeedbackDialog()),
        })
        {
            var dialog = open() ?? throw new InvalidOperationException(name + " did not open");
            // Past the rate-us dialog's entry animation.
            host.Step(60);
            yield return name;
            if (dialog is FeedbackForm form && form.status != null)
            {
                // Writes the three status lines straight into the form, so their fit is checked
                // without sending anything. They share one name, so the form yields four times in
                // all.
                foreach (var line in new[] { form.sendingText, form.failedText, form.sentText })
                {
                    form.status.Text = line;
                    yield return name + " status";
                }
            }
            // Removed directly rather than through a button; the frame after it lets the removal
            // take effect before the next dialog opens.
            r.Destroy(dialog.GameObject);
            host.Step();
        }

        ui.showDialog(GameTexts.Get(r, "feedback_offline"), GameTexts.Get(r, "feedback_offline_message"), [GameTexts.Get(r, "ok")], null);
        host.Step();
        yield return "no connection note";
        // The button is found by its caption, so the tap uses the same localised text the dialog
        // was given.
        r.FindFirst<NativeDialog>()!.Tap(GameTexts.Get(r, "ok"));
        host.Step();
        ui.showConsentDialog("https://terms.example/", "https://privacy.example/", null);
        host.Step();
        yield return "consent";
        r.FindFirst<NativeDialog>()!.Tap("Decline");
        host.Step();
        ui.showConsentUpdateDialog("https://terms.example/", "accepted", null);
        host.Step();
        yield return "consent update";
        r.FindFirst<NativeDialog>()!.Tap("Decline");
        host.Step();

        host.Click("PlayButton");
        host.Step(2);
        // Stops here with the object under the button and the canvases present, because a click
        // caught by something else would otherwise show up later as a missing object.
        if (r.ActiveScene.BuildIndex != MainMenuScene.Index)
            throw new InvalidOperationException("Play did not lead to the main menu; under it: " + r.Input.HitTest(r.Find("PlayButton")!.GetComponent<RectTransform>()!.ScreenRect.Center)?.Name + "; canvases " + string.Join(", ", r.FindAll<Canvas>().Select(c => c.GameObject.Name)));
        yield return "main menu";
        host.Click("LevelsButton");
        host.Step();
        yield return "categories";
        host.Click("CloseButton");
        host.Step();
        host.Click("ShopButton");
        host.Step();
        yield return "shop";
        // Choosing this striker brings up a question; cancelling it returns to the shop, which
        // then needs its own close.
        host.Click("Striker2");
        host.Step();
        yield return "shop question";
        host.Click("CancelButton");
        host.Step();
        host.Click("CloseButton");
        host.Step();

        host.Click("LevelsButton");
        host.Step();
        host.Click("Category1");
        host.Step(2);
        yield return "level select";
        host.Click("Level1");
        host.Step(3);
        yield return "level";

        // The coin at rest on the inner ring: the ring's word, then the result popup.
        var coin = r.Find("Coin")!;
        // Sets up the win by hand instead of playing a shot: the coin sits on the target, has no
        // speed and is flagged as moved, so the game judges it as the end of a shot.
        coin.Transform.Position = r.Find("Target")!.Transform.Position;
        coin.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
        GameManager.CoinMovedFlag = true;
        host.Step(2);
        yield return "ring word";
        // Waits up to 600 frames for the popup and stops as soon as it exists, then gives it 60
        // more to settle.
        for (int i = 0; i < 600 && r.Find("PopUp") == null; i++) host.Step();
        host.Step(60);
        yield return "result";

        ShortMessage.Show(r, "The coin was lost");
        host.Step();
        yield return "short message";
        host.Step(90);

        // The scene changes at the end of a frame, so the first of these five steps still belongs
        // to the level.
        r.LoadScene(EditorScene.Index);
        host.Step(5);
        yield return "editor";
    }
}

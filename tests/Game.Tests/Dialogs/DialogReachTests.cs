/*
 * Clicks and keys go through a DialogHost, and the dialogs that open are found by their component
 * type or object name. The first tests start at the title's More button and follow its entries and
 * the Escape key, which must close one layer at a time. The last ones record wins until
 * RateUsPrompt asks for a rating, and check that the asked version is kept in the prefs. Links go
 * to the host's Opener, which lists them for the tests.
 */
using Carrom.Engine;
using QorvinPlugin;

namespace Carrom.Game.Tests;

/// <summary>How a player reaches the dialogs: the title's More panel, and the rating question after wins.</summary>
public class DialogReachTests
{
    [Theory]
    [InlineData("RateUsButton", typeof(RateUs))]
    [InlineData("FeedbackButton", typeof(FeedbackForm))]
    [InlineData("MoreGamesButton", typeof(ParentalGate))]
    public void The_more_panel_closes_and_opens_its_dialog(string button, Type dialog)
    {
        using var host = new DialogHost();
        host.Click("Canvas/MoreButton");
        Assert.True(host.Runtime.Find("MoreCanvas/MorePanel")!.ActiveSelf);
        host.Click("MoreCanvas/MorePanel/Panel/" + button);
        // includeInactive is needed because the closed panel is still there but hidden, and a
        // plain search would return null.
        Assert.False(host.Runtime.Find("MoreCanvas/MorePanel", includeInactive: true)!.ActiveSelf);
        // Counts live, visible components of exactly this type, so a dialog opened twice fails as
        // surely as one that never opened.
        Assert.Single(host.Runtime.AllComponents, c => c.GetType() == dialog && !c.IsDestroyed && c.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void More_games_opens_the_setting_address_only_after_the_right_answer()
    {
        using var host = new DialogHost(settings: new() { ["moreGamesUrl"] = "https://games.example/" });
        host.Click("Canvas/MoreButton");
        host.Click("MoreCanvas/MorePanel/Panel/MoreGamesButton");
        var gate = host.Runtime.FindFirst<ParentalGate>()!;
        host.Step();
        // The answer is read from the gate itself and entered one character at a time, as a player
        // would press the buttons.
        foreach (char c in gate.answer) gate.ButtonPressed(c.ToString());
        host.Step(61);
        // Comparing the whole list also proves that the address was opened once and nothing else
        // was.
        Assert.Equal(new[] { "https://games.example/" }, host.Opener.Opened);
    }

    [Fact]
    public void Feedback_without_a_connection_says_so()
    {
        using var host = new DialogHost(reachable: false);
        host.Click("Canvas/MoreButton");
        host.Click("MoreCanvas/MorePanel/Panel/FeedbackButton");
        host.Step();
        Assert.NotNull(host.Runtime.FindFirst<NativeDialog>());
        // The notice takes the form's place; the two must not be shown together.
        Assert.Null(host.Runtime.FindFirst<FeedbackForm>());
    }

    [Fact]
    public void Escape_closes_the_more_panel_alone_and_a_second_one_asks_to_quit()
    {
        using var host = new DialogHost();
        host.Click("Canvas/MoreButton");
        host.Key(Key.Escape);
        host.Step();
        Assert.False(host.Runtime.Find("MoreCanvas/MorePanel", includeInactive: true)!.ActiveSelf);
        // The Escape that closed the panel must not also reach the title screen, where it would
        // open the quit dialog.
        Assert.Null(host.Runtime.Find(Overlays.QuitDialogName));
        host.Key(Key.Escape);
        host.Step();
        Assert.NotNull(host.Runtime.Find(Overlays.QuitDialogName));
    }

    [Fact]
    public void Escape_closes_an_open_dialog_and_not_the_screen_behind_it()
    {
        using var host = new DialogHost();
        host.Runtime.LoadScene(1);
        host.Step(2);
        host.Plugin.ui.ShowRateUsWithFeedback(null);
        host.Step();
        host.Key(Key.Escape);
        host.Step();
        Assert.Null(host.Runtime.FindFirst<RateUs>());
        // Still scene 1: the key was used up by the dialog and did not take the screen back to the
        // title.
        Assert.Equal(1, host.Runtime.ActiveScene.BuildIndex);
    }

    /// <summary>
    /// Records levels 1 to the given number, starting again from 1 at each call. Win(4) followed by
    /// Win(5) therefore leaves five won levels and not nine, as repeats of a level add nothing.
    /// </summary>
    static void Win(DialogHost host, int levels)
    {
        var home = HomeSceneScript.Instance!;
        for (int n = 1; n <= levels; n++) home.RecordResult(n, 1, 0);
    }

    [Fact]
    public void The_rating_question_comes_at_the_fifth_won_level_once_per_version()
    {
        using var host = new DialogHost(settings: new() { ["appStoreUrl"] = "https://store.example/app" });
        Win(host, 4);
        Assert.False(RateUsPrompt.AfterWin(host.Runtime));
        Win(host, 5);
        Assert.True(RateUsPrompt.AfterWin(host.Runtime));
        // The version is stored when the question appears, before any button is pressed, so
        // ignoring the dialog also counts as having been asked.
        Assert.Equal(host.Runtime.Device.Version, host.Runtime.Prefs.GetString(PrefKeys.RATE_US_ASKED));
        host.Step();
        host.Click("RateUsDialog/Panel/RateNowButton");
        Assert.Equal(new[] { "https://store.example/app" }, host.Opener.Opened);
        Win(host, 6);
        // Six levels are past the threshold, so the refusal comes from the stored version and not
        // from the count.
        Assert.False(RateUsPrompt.AfterWin(host.Runtime));
    }

    [Fact]
    public void A_real_win_that_makes_five_asks_over_the_result()
    {
        var store = new MemoryPrefsStore();
        // Level1 has score 0 and the other four have 2 each, which makes four won levels and the
        // total of 8 below. Winning level 1 now brings the fifth.
        string score = "{" + string.Join(",", Enumerable.Range(1, 5).Select(n => "\"Level" + n + "\":{\"score\":" + (n == 1 ? 0 : 2) + ",\"gold\":10}")) + "}";
        store.Save(new Dictionary<string, object> { ["SCORE"] = score, ["TOTAL_STARS"] = 8 });
        using var host = Catalogue.Play(Catalogue.One(("Striker", -5, -9), ("Coin", 0, -4), ("Target", 0, 4)), store);
        host.Step(20);
        var coin = host.Runtime.Find("Coin")!;
        // Puts the coin at rest on the target and marks the shot as taken, so the next step judges
        // a win without a shot being simulated.
        coin.Transform.Position = new System.Numerics.Vector3(0, 4, 0);
        coin.GetComponent<Rigidbody2D>()!.Velocity = System.Numerics.Vector2.Zero;
        GameManager.CoinMovedFlag = true;
        host.Step();
        // The question must not appear in the same step as the win; it is looked for again after
        // 180 + 90 + 5 = 275 more steps, once the result has had time to show.
        Assert.Null(host.Runtime.FindFirst<RateUsDialog>());
        host.Step(180 + 30 * 3 + 5);
        Assert.NotNull(host.Runtime.FindFirst<RateUsDialog>());
        Assert.Equal(host.Runtime.Device.Version, host.Runtime.Prefs.GetString(PrefKeys.RATE_US_ASKED));
    }
}

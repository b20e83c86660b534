using Carrom.Engine;
using QorvinPlugin;

namespace Carrom.Game.Tests;

/// <summary>How a player reaches the dialogs: the title's More panel, and the rating question after wins.</summary>
public class DialogReachTests
{
    [Theory]
    [InlineData("RateUsButton", typeof(RateUs))]
    [InlineData("FeedbackButton", typeof(Feedback))]
    [InlineData("MoreGamesButton", typeof(ParentalGate))]
    public void The_more_panel_closes_and_opens_its_dialog(string button, Type dialog)
    {
        using var host = new DialogHost();
        host.Click("Canvas/MoreButton");
        Assert.True(host.Runtime.Find("MoreCanvas/MorePanel")!.ActiveSelf);
        host.Click("MoreCanvas/MorePanel/Panel/" + button);
        Assert.False(host.Runtime.Find("MoreCanvas/MorePanel", includeInactive: true)!.ActiveSelf);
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
        foreach (char c in gate.answer) gate.ButtonPressed(c.ToString());
        host.Step(61);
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
        Assert.Null(host.Runtime.FindFirst<Feedback>());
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
        Assert.Equal(1, host.Runtime.ActiveScene.BuildIndex);
    }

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
        Assert.Equal(host.Runtime.Device.Version, host.Runtime.Prefs.GetString(PrefKeys.RATE_US_ASKED));
        host.Step();
        host.Click("RateUsDialog/Panel/RateNowButton");
        Assert.Equal(new[] { "https://store.example/app" }, host.Opener.Opened);
        Win(host, 6);
        Assert.False(RateUsPrompt.AfterWin(host.Runtime));
    }
}

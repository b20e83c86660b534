/*
 * Covers two rating dialogs: the star dialog RateUs, which leads to the store page or the feedback
 * form, and the simpler RateUsDialog with its pop-in animation. Host supplies the store address,
 * and OpenStars shows the star dialog with a handler that collects each answer in a list. The
 * tests click through the scene by object path, then compare that list with the pages the opener
 * recorded, the objects left in the scene and the log.
 */
using Carrom.Engine;
using QorvinPlugin;

namespace Carrom.Game.Tests;

public class RateUsTests
{
    const string StoreUrl = "https://store.example/details?id=game";

    static DialogHost Host(bool reachable = true) => new(reachable, settings: new() { ["appStoreUrl"] = StoreUrl });

    /// <summary>
    /// The list keeps each call of the handler, so a test can tell a handler that was never called
    /// (empty) from one called once or twice. The step gives the new dialog its first frame before
    /// anything is clicked.
    /// </summary>
    static (RateUs Dialog, List<bool> Results) OpenStars(DialogHost host)
    {
        var results = new List<bool>();
        var dialog = host.Plugin.ui.ShowRateUsWithFeedback(results.Add)!;
        host.Step();
        return (dialog, results);
    }

    [Fact]
    public void The_star_dialog_has_its_texts_and_its_buttons_stay_off_until_a_star()
    {
        using var host = Host();
        var (d, _) = OpenStars(host);
        Assert.Equal("Enjoying " + host.Runtime.Device.ProductName + "?", d.title!.Text);
        Assert.Equal("Tap a star to rate it on the store.", d.tapText!.Text);
        Assert.Equal("FEEDBACK", d.feedbackText!.Text);
        Assert.Equal("OK", d.submitText!.Text);
        Assert.False(d.submit!.Interactable);
        Assert.False(d.feedback!.Interactable);

        host.Click("RateUsStar/Panel/SubmitButton");   // a disabled button does nothing
        Assert.NotNull(host.Runtime.Find("RateUsStar"));
        // Star counts from zero while the buttons are named Star1 to Star5, so 5 is the first
        // index out of range; it must be ignored and not switch the buttons on.
        d.Star(5);                                      // outside the five stars
        Assert.False(d.submit.Interactable);

        host.Click("RateUsStar/Panel/Star3");
        // Going down from three stars to one must also empty the second and third star, hence one
        // rated sprite followed by four hollow ones.
        host.Click("RateUsStar/Panel/Star1");
        Assert.Equal(1, d.starsGiven);
        Assert.Equal(new[] { d.ratedStar, d.hollowStar, d.hollowStar, d.hollowStar, d.hollowStar }, d.stars.Select(s => s.Sprite));
        Assert.True(d.submit.Interactable);
        Assert.True(d.feedback.Interactable);
        Assert.Equal(d.enabledColor, d.submitText.Color);
    }

    /// <summary>
    /// Three stars are the last rating that stays in the game: the handler gets false and no page
    /// opens. With four the handler gets true and the store address is opened exactly once.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void Submit_opens_the_store_page_only_from_four_stars(int stars, bool store)
    {
        using var host = Host();
        var (_, results) = OpenStars(host);
        host.Click("RateUsStar/Panel/Star" + stars);
        host.Click("RateUsStar/Panel/SubmitButton");
        Assert.Equal(new[] { store }, results);
        Assert.Equal(store ? new[] { StoreUrl } : Array.Empty<string>(), host.Opener.Opened);
        Assert.Contains("submit called starsGiven = " + stars, host.Log);
        host.Step();
        Assert.Null(host.Runtime.Find("RateUsStar"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Feedback_closes_the_rating_and_opens_the_form_only_with_a_connection(bool reachable)
    {
        using var host = Host(reachable);
        var (_, results) = OpenStars(host);
        host.Click("RateUsStar/Panel/Star2");
        host.Click("RateUsStar/Panel/FeedbackButton");
        // Choosing feedback answers the handler with false, whether or not the form can open,
        // since the player is not going to the store.
        Assert.Equal(new[] { false }, results);
        // Exactly one of the two appears: the form with a connection, the offline note without
        // one. The rating dialog is gone in both cases.
        Assert.Equal(reachable, host.Runtime.FindFirst<FeedbackForm>() != null);
        Assert.Null(host.Runtime.FindFirst<RateUs>());
        // Without a connection the player is told so, as from the More menu.
        var note = host.Runtime.FindFirst<NativeDialog>();
        Assert.Equal(!reachable, note != null);
        if (note != null)
            Assert.Contains(note.GameObject.GetComponentsInChildren<TextGraphic>(), t => t.Text == host.Plugin.localization.GetText("feedback_offline", "?"));
    }

    [Fact]
    public void The_background_closes_without_telling_the_handler()
    {
        using var host = Host();
        var (d, results) = OpenStars(host);
        // Called directly instead of through a click. The empty list below shows that dismissing
        // is not reported as a "no".
        d.Background();
        host.Step();
        Assert.Empty(results);
        Assert.Null(host.Runtime.Find("RateUsStar"));
        Assert.Contains("background called", host.Log);
    }

    [Fact]
    public void The_rate_us_dialog_pops_in_for_52_frames_and_reports_after_the_handler()
    {
        using var host = Host();
        var order = new List<string>();
        // The handler notes how many events had been logged when it ran. "events 0" therefore
        // proves that the handler comes first and the event after it.
        var dialog = host.Plugin.ui.ShowRateUsDialog(b => order.Add("handler " + b + " events " + host.Events.Count()))!;
        Assert.Equal(host.Plugin.localization.GetText("ok", "Ok"), host.Runtime.Find("RateUsDialog/Panel/RateNowButton/Label")!.GetComponent<Text>()!.Text);
        Assert.Equal(host.Plugin.localization.GetText("later", "Later"), host.Runtime.Find("RateUsDialog/Panel/LaterButton/Label")!.GetComponent<Text>()!.Text);
        var panel = dialog.rateUsDialog!;
        var scales = new List<float>();
        // The scale is read after each step, so scales[i] belongs to frame i + 1. The pop starts
        // at 0.5, is past full size by the fifth frame, peaks near 1.2, is still moving in frame
        // 51 (index 50) and rests at exactly 1 from frame 52 on.
        for (int i = 0; i < 53; i++) { host.Step(); scales.Add(panel.LocalScale.X); }
        Assert.Equal(0.5f, scales[0]);
        Assert.True(scales[4] > 1f);
        Assert.InRange(scales.Max(), 1.15f, 1.22f);
        Assert.NotEqual(1f, scales[50]);
        Assert.Equal(1f, scales[51]);
        Assert.Equal(1f, scales[52]);

        host.Click("RateUsDialog/Panel/RateNowButton");
        Assert.Equal(new[] { "handler True events 0" }, order);
        Assert.Equal(new[] { "Rate_Us:feedback=Rate Now" }, host.Events);
        Assert.Empty(host.Opener.Opened); // the dialog opens no page itself
    }

    /// <summary>
    /// The comparison has no tolerance, because a panel that ended merely close to 1 would stay
    /// slightly off its size after the animation.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)]
    public void EaseOutElastic_meets_its_ends_exactly(float value, float expected) =>
        Assert.Equal(expected, RateUsDialog.EaseOutElastic(0.5f, 1f, value));
}

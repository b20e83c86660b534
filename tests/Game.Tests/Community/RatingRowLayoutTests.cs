/*
 * Opens a one-level catalogue, shows the result popup by hand and has CommunityPlay add the rating
 * row. Both panels are then measured after each window resize, in the same host, so layout left
 * over from one size would show at the next.
 */
using Carrom.Engine;

namespace Carrom.Game.Tests.Community;

/// <summary>The rating row asked for after a community level's result stays clear of the result popup.</summary>
public sealed class RatingRowLayoutTests
{
    [Fact]
    public void The_rating_row_is_on_screen_and_clear_of_the_result_popup_at_every_window_size()
    {
        using var host = Catalogue.Play(Catalogue.One(("Striker", 0, -8), ("Coin", 0, -4), ("Target", 0, 4)));
        host.Step();
        var coin = host.Runtime.FindFirst<Coin>()!;
        Templates.ResultPopup.Build(host.Runtime, coin.GameObject, coin);
        host.Runtime.Find("PopUp", includeInactive: true)!.SetActive(true);
        // Set before AfterPopup runs, so that the call sees a community level being played.
        GameState.Of(host.Runtime).CommunityLevelId = 1;
        CommunityPlay.AfterPopup(host.Runtime);
        var popup = host.Runtime.Find("PopUpCanvas", includeInactive: true)!.Transform.Find("Panel")!.GameObject.GetComponent<RectTransform>()!;
        var row = host.Runtime.Find(CommunityPlay.RatingPanelName)!.Transform.Find("Panel")!.GameObject.GetComponent<RectTransform>()!;
        // Portrait and landscape, the window changed while the row is up.
        foreach (var (w, h) in new[] { (540, 960), (1280, 720), (1920, 1080), (360, 640), (1080, 2400), (1024, 768) })
        {
            host.Runtime.Screen.Resize(w, h);
            host.Step();
            // ScreenRect is read straight after this, so the layout has to be brought up to the
            // new window size first.
            UiSystem.Of(host.Runtime).LayoutNow();
            Rect p = popup.ScreenRect, r = row.ScreenRect;
            string at = w + "x" + h + ": popup " + p + ", row " + r;
            Assert.True(p.Width > 0 && r.Width > 0, at);
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= w && r.YMax <= h, at + " is not on screen");
            // The panels overlap when they cross on both axes. The comparisons are strict, so a
            // row whose Y equals the popup's YMax passes.
            Assert.False(r.X < p.XMax && p.X < r.XMax && r.Y < p.YMax && p.Y < r.YMax, at + " overlap");
        }
    }
}

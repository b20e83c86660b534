/*
 * Opens the shop from the main menu in a GameHost and checks what ends up on screen. One test
 * scrolls the list to its end at five window shapes and compares the last two strikers' rectangles
 * with the viewport and the window. The other seeds scores and stars, buys a striker and reads the
 * stars line before and after. Both step the host after the click, before they read the panel.
 */
using System.Globalization;
using Carrom.Engine;

namespace Carrom.Game.Tests;

/// <summary>The shop's list at every window shape, its scroll bar, and what its dialog and stars line show.</summary>
public class ShopLayoutTests
{
    [Theory]
    [InlineData(360, 640)]
    [InlineData(540, 960)]
    [InlineData(800, 800)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Scrolled_down_the_last_row_and_its_prices_lie_inside_the_view_and_the_window(int width, int height)
    {
        using var host = new GameHost(width: width, height: height);
        host.Go(MainMenuScene.Index);
        host.Click("ShopButton");
        host.Step();
        var scroll = host.Runtime.Find("ShopPanel")!.GetComponentInChildren<ScrollRect>()!;
        scroll.VerticalNormalizedPosition = 0;
        // The scroll position takes effect in layout, so frames and a layout pass come before any
        // ScreenRect is read.
        host.Step(2);
        UiSystem.Of(host.Runtime).LayoutNow();
        var view = scroll.Viewport!.ScreenRect;
        var screen = new Rect(0, 0, width, height);
        // Striker names count from 1, so the array's length is the number of the last one.
        int last = MainMenuScene.Strikers.Length;
        foreach (var name in new[] { "Striker" + (last - 1), "Striker" + last })
        {
            var striker = host.Runtime.Find(name)!;
            var price = striker.Transform.Find("Components/Price")!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
            foreach (var r in new[] { striker.GetComponent<RectTransform>()!.ScreenRect, price })
            {
                Assert.True(Inside(r, view), name + " " + r + " outside the view " + view + " at " + width + "x" + height);
                Assert.True(Inside(r, screen), name + " " + r + " outside the window at " + width + "x" + height);
            }
        }
        // More than fits: the bar shows, its thumb at the bottom of its track.
        var bar = host.Runtime.Find(ScrollBar.ObjectName)!.GetComponent<ScrollBar>()!;
        Assert.True(bar.Shown < 1);
        var track = bar.GetComponent<RectTransform>()!.ScreenRect;
        // Precision 0 compares rounded values, so a fraction of a pixel does not matter.
        Assert.Equal(track.YMax, bar.Thumb!.ScreenRect.YMax, 0);
    }

    /// <summary>
    /// Allows half a pixel on each side: in a window 360 wide, a right edge at 360.5 passes and one
    /// at 361 fails.
    /// </summary>
    static bool Inside(Rect r, Rect outer) => r.X >= outer.X - 0.5f && r.Y >= outer.Y - 0.5f && r.XMax <= outer.XMax + 0.5f && r.YMax <= outer.YMax + 0.5f;

    [Fact]
    public void The_buy_dialog_shows_the_striker_and_buying_never_lowers_the_stars_earned()
    {
        // Four levels with 3 stars each make the 12 that TOTAL_STARS also holds, so earned and
        // spendable start equal.
        var scores = string.Join(",", Enumerable.Range(1, 4).Select(n => string.Create(CultureInfo.InvariantCulture, $"\"Level{n}\":{{\"score\":3}}")));
        var store = new MemoryPrefsStore();
        store.Save(new Dictionary<string, object> { ["SCORE"] = "{" + scores + "}", ["TOTAL_STARS"] = 12 });
        using var host = new GameHost(store);
        host.Go(MainMenuScene.Index);
        host.Click("ShopButton");
        host.Step();
        string Line() => host.Runtime.Find(MainMenuScene.ShopStarsName)!.GetComponent<TextGraphic>()!.Text;
        Assert.Equal("Earned 12 of 90 · To spend 12", Line());
        host.Click("Striker2");
        var dialog = host.Find<StrikerShopDialog>();
        Assert.Equal("ruby", dialog.StrikerImage!.Sprite!.Name);
        Assert.EndsWith("for 5 stars?", dialog.shopTextLabel!.Text);
        host.Click("OkButton");
        host.Step();
        // The price of 5 comes off what can be spent, 12 - 5 = 7, while the earned figure keeps
        // its 12.
        Assert.Equal("Earned 12 of 90 · To spend 7", Line());
    }
}

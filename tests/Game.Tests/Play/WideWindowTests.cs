/*
 * Checks where the play scene's side pieces stand as the window changes shape. A test resizes the
 * screen, steps the game so the pieces can move, then reads their rectangles through RectOf and
 * compares them with the board's edges or with their earlier places.
 */
using Carrom.Engine;

namespace Carrom.Game.Tests;

/// <summary>In a window wider than 9:16 the play scene's title, hint, restart and the stars stand beside the board.</summary>
public class WideWindowTests
{
    static Rect RectOf(GameHost host, string name)
    {
        // Lays the UI out first, so that the rectangle matches the present window and not the last
        // layout.
        UiSystem.Of(host.Runtime).LayoutNow();
        return host.Runtime.Find(name, includeInactive: true)!.GetComponent<RectTransform>()!.ScreenRect;
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void In_a_wide_window_they_stand_beside_the_board_not_in_the_corners(int width, int height)
    {
        using var host = Catalogue.Play(Catalogue.One(("Striker", 0, -8), ("Coin", 0, -4), ("Target", 0, 4)));
        host.Runtime.Screen.Resize(width, height);
        host.Runtime.Find("HintButton", includeInactive: true)!.SetActive(true);
        host.Runtime.Find("ResetButton", includeInactive: true)!.SetActive(true);
        host.Step(2);
        // The board is the portrait column in the middle: 9:16 of the window's height.
        float boardLeft = (width - height * 9f / 16f) / 2, boardRight = width - boardLeft;
        foreach (var (name, left) in new[] { ("LevelLabel", true), ("HintButton", true), ("ResetButton", false), ("TotalStarsPanel", false) })
        {
            var r = RectOf(host, name);
            // At 1920 by 1080 the board runs from 656.25 to 1263.75, so a left piece must end by
            // 656.25 and start no nearer the window's edge than 131.25, a fifth of the side space.
            if (left) Assert.True(r.XMax <= boardLeft && r.X >= boardLeft * 0.2f, name + " " + r + " is not left of the board (" + boardLeft + ")");
            else Assert.True(r.X >= boardRight && r.XMax <= width - boardLeft * 0.2f, name + " " + r + " is not right of the board (" + boardRight + ")");
            Assert.True(r.Y < height / 2f, name + " stands in the upper half");
        }
    }

    [Fact]
    public void In_a_portrait_window_they_keep_their_places_and_come_back_when_the_window_narrows()
    {
        using var host = Catalogue.Play(Catalogue.One(("Striker", 0, -8), ("Coin", 0, -4), ("Target", 0, 4)));
        host.Step();
        var portrait = RectOf(host, "LevelLabel");
        host.Runtime.Screen.Resize(1920, 1080);
        host.Step();
        // Shows that the wide window did move the label; otherwise the return checked below would
        // prove nothing.
        Assert.NotEqual(portrait.Center.X, RectOf(host, "LevelLabel").Center.X);
        host.Runtime.Screen.Resize(540, 960);
        host.Step();
        var back = RectOf(host, "LevelLabel");
        Assert.Equal(portrait.Center.X, back.Center.X, 1);
        Assert.Equal(portrait.Center.Y, back.Center.Y, 1);
    }
}

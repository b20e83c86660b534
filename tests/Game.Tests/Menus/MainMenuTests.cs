/*
 * Checks the main menu scene (index 1) by name lookups and clicks on a headless host: the striker
 * shop, the level categories, the panels and the events they record. Hidden objects are looked up
 * with includeInactive, since a panel that is closed still exists in the scene. Some state is
 * reached through statics, namely PluginManager.Instance, HomeSceneScript.Instance and
 * LevelSelect.num, so a test must create its host before reading the first two.
 */
using Carrom.Engine;
using QorvinPlugin;

namespace Carrom.Game.Tests;

public class MainMenuTests
{
    /// <summary>
    /// Evaluated afresh at each read, so it reflects what has been recorded up to that moment, in
    /// order and without the error records.
    /// </summary>
    static List<string> Events => PluginManager.Instance!.analytics.Client.Recorded.Where(r => !r.IsError).Select(r => r.Name).ToList();

    [Fact]
    public void Striker_buttons_are_named_in_order_and_those_after_the_fifth_are_dimmed_and_off()
    {
        using var host = new GameHost();
        host.Go(1);
        // Names count from 1 while the Strikers table counts from 0: buttons[0] is Striker1 and
        // belongs to Strikers[0].
        var buttons = Enumerable.Range(1, MainMenuScene.Strikers.Length).Select(i => host.Runtime.Find("Striker" + i, includeInactive: true)).ToList();
        Assert.All(buttons, Assert.NotNull);
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i]!;
            // Indexes 0 to 4 are Striker1 to Striker5; Striker6 is the first one expected off, at
            // an alpha of 0.3.
            bool enabled = i < 5;
            Assert.Equal(enabled, b.GetComponent<Button>()!.Enabled);
            Assert.Equal(enabled ? 1f : 0.3f, b.GetComponent<Image>()!.Color.A, 3);
            Assert.Equal(MainMenuScene.Strikers[i].Sprite, b.GetComponent<Image>()!.Sprite!.Name);
            // A price that is not a number is shown in the player's language.
            Assert.Equal(GameTexts.Get(host.Runtime, MainMenuScene.Strikers[i].Price), b.GetComponentInChildren<RichText>(true)!.Text);
        }
    }

    [Fact]
    public void The_categories_show_their_ranges_and_only_the_first_can_be_pressed()
    {
        using var host = new GameHost();
        host.Go(1);
        var first = host.Runtime.Find("Category1", includeInactive: true)!;
        var second = host.Runtime.Find("Category2", includeInactive: true)!;
        // A category holds two labels of different types: RichText carries the range and Text the
        // category number, which the button parses when pressed.
        Assert.Equal("1 - 30", first.GetComponentInChildren<RichText>(true)!.Text);
        Assert.Equal("1", first.GetComponentInChildren<Text>(true)!.Text);
        Assert.Equal("31 - 100", second.GetComponentInChildren<RichText>(true)!.Text);
        Assert.Equal("2", second.GetComponentInChildren<Text>(true)!.Text);
        Assert.False(second.GetComponent<Button>()!.Enabled);
        Assert.Equal(0.3f, second.GetComponent<Image>()!.Color.A, 3);
        Assert.True(first.GetComponent<Button>()!.Enabled);
    }

    [Fact]
    public void Opening_and_closing_the_panels_swaps_them_with_the_back_button()
    {
        using var host = new GameHost();
        host.Go(1);
        // Taken from the scene script's field while the menu is open, then kept, so its state can
        // be read after it is hidden.
        var back = HomeSceneScript.Instance!.backButton!.GameObject;
        GameObject Obj(string n) => host.Runtime.Find(n, includeInactive: true)!;
        host.Click("LevelsButton");
        Assert.True(Obj("LevelsCategoryPanel").ActiveSelf);
        Assert.True(Obj("CloseButton").ActiveSelf);
        Assert.False(Obj("LevelsAndShopPanel").ActiveSelf);
        Assert.False(back.ActiveSelf);
        host.Click("CloseButton");
        Assert.True(Obj("LevelsAndShopPanel").ActiveSelf);
        Assert.True(back.ActiveSelf);
        Assert.False(Obj("CloseButton").ActiveSelf);
        Assert.False(Obj("LevelsCategoryPanel").ActiveSelf);
        host.Click("ShopButton");
        Assert.True(Obj("ShopPanel").ActiveSelf);
        // The whole list is compared, so closing the levels panel must record nothing, and neither
        // may be recorded twice.
        Assert.Equal(new[] { "Levels Opened", "Shop Opened" }, Events);
    }

    [Fact]
    public void The_first_category_opens_the_level_select_with_its_event()
    {
        using var host = new GameHost();
        host.Go(1);
        host.Click("LevelsButton");
        host.Click("Category1");
        // The click asks for the scene change; a frame has to pass before host.Scene reports it.
        host.Step();
        Assert.Equal(2, host.Scene);
        Assert.Equal(1, LevelSelect.num);
        Assert.Contains("Levels Category 1 - 30 Started", Events);
    }

    [Fact]
    public void A_category_number_that_is_not_a_number_logs_error_and_keeps_the_category()
    {
        using var host = new GameHost();
        host.Go(1);
        // This is a static, so it is set to a known value to keep the later check from depending
        // on what ran before.
        LevelSelect.num = 1;
        var cat = host.Runtime.Find("Category1", includeInactive: true)!;
        cat.GetComponentInChildren<Text>(true)!.Text = "x";
        // Called directly, without a click, since the levels panel has not been opened here. The
        // unreadable number is logged, but the level select still opens with the category it had.
        cat.GetComponent<LevelsCategoryButton>()!.GoToLevelSelectScene();
        host.Step();
        Assert.Equal(1, LevelSelect.num);
        Assert.Equal(2, host.Scene);
        Assert.Contains(host.Runtime.Log.Recent, l => l.Text == "error");
    }
}

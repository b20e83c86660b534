/*
 * Buys and selects strikers through the shop's buttons and dialog, then checks the saved
 * preferences and the screen. Shop seeds a store, starts the host on it and opens the panel; Press
 * clicks a striker and hands back the dialog, whose OK or Cancel button the test then clicks. The
 * state under test lives in preferences: TOTAL_STARS is the balance, STRIKER_SPRITE the striker in
 * use, and STRIKER_SPRITE followed by a sprite's name marks that sprite as owned. The last test
 * closes the shop and looks at the level categories instead.
 */
using Carrom.Engine;
using QorvinPlugin;

namespace Carrom.Game.Tests;

public class StrikerShopTests
{
    /// <summary>
    /// The store is filled before the host exists, so the menu starts from these values. Entries in
    /// more are written last and would replace TOTAL_STARS if they named it. No frame is stepped
    /// after the click, so tests that measure layout must step themselves, and the caller disposes
    /// the host.
    /// </summary>
    static GameHost Shop(int stars, Dictionary<string, object>? more = null)
    {
        var values = new Dictionary<string, object> { ["TOTAL_STARS"] = stars };
        foreach (var (k, v) in more ?? new()) values[k] = v;
        var store = new MemoryPrefsStore();
        store.Save(values);
        var host = new GameHost(store);
        host.Go(1);
        host.Click("ShopButton");
        return host;
    }

    static StrikerShopDialog Press(GameHost host, string striker)
    {
        host.Click(striker);
        return host.Find<StrikerShopDialog>();
    }

    [Fact]
    public void A_price_equal_to_the_total_buys_the_striker_and_leaves_nothing()
    {
        // The price is exactly 5, so this is the boundary where the balance still suffices: 5 - 5
        // = 0.
        using var host = Shop(5);
        var dialog = Press(host, "Striker2");
        Assert.Equal("Do you want to buy this Striker for 5 stars?", dialog.shopTextLabel!.Text);
        Assert.Equal("MainCanvas", dialog.Transform.Parent!.GameObject.Name);
        host.Click("OkButton");
        var prefs = host.Runtime.Prefs;
        Assert.Equal(0, prefs.GetInt("TOTAL_STARS"));
        Assert.Equal("ruby", prefs.GetString("STRIKER_SPRITE"));
        // A purchase writes two keys: the one above selects the sprite, this one records that it
        // is owned and outlasts a later selection of another striker.
        Assert.Equal("ruby", prefs.GetString("STRIKER_SPRITEruby"));
        Assert.Equal("0", HomeSceneScript.Instance!.TotalStarsPanel!.GameObject.GetComponentInChildren<TextGraphic>(true)!.Text);
        Assert.Contains("Striker2 Bought", PluginManager.Instance!.analytics.Client.Recorded.Select(r => r.Name));
        // The dialog is looked for after a frame has run, so its removal may take until then.
        host.Step();
        Assert.Null(host.Runtime.FindFirst<StrikerShopDialog>());
    }

    [Fact]
    public void Too_few_stars_only_says_so()
    {
        // One star short of the price of 5.
        using var host = Shop(4);
        var dialog = Press(host, "Striker2");
        Assert.Equal("You don't have enough stars", dialog.shopTextLabel!.Text);
        // OK under this message must not buy: the balance stays at 4 and no selection is written.
        host.Click("OkButton");
        Assert.Equal(4, host.Runtime.Prefs.GetInt("TOTAL_STARS"));
        Assert.False(host.Runtime.Prefs.HasKey("STRIKER_SPRITE"));
    }

    [Fact]
    public void A_bought_striker_is_owned_on_a_new_visit_and_selecting_it_costs_nothing()
    {
        // Only the owned mark is seeded, not STRIKER_SPRITE, so the striker is owned but not in
        // use. Its price of 12 is more than the 3 stars held, so a second charge could not pass
        // unnoticed.
        using var host = Shop(3, new() { ["STRIKER_SPRITEocean"] = "ocean" });
        var button = host.Runtime.Find("Striker3")!.GetComponent<StrikerButton>()!;
        // An owned striker hides the group that holds its price and star.
        Assert.False(button.components!.ActiveSelf);
        var dialog = Press(host, "Striker3");
        Assert.Equal("Do you want to set this Striker?", dialog.shopTextLabel!.Text);
        host.Click("OkButton");
        Assert.Equal(3, host.Runtime.Prefs.GetInt("TOTAL_STARS"));
        Assert.Equal("ocean", host.Runtime.Prefs.GetString("STRIKER_SPRITE"));
    }

    [Fact]
    public void A_free_striker_is_selected_and_owned_on_the_first_confirmation()
    {
        using var host = Shop(0);
        var dialog = Press(host, "Striker1");
        Assert.Equal("Do you want to set this Striker?", dialog.shopTextLabel!.Text);
        host.Click("OkButton");
        // With no stars at all, confirming still writes the owned mark, so a free striker takes
        // the same path as a bought one.
        Assert.Equal("classic", host.Runtime.Prefs.GetString("STRIKER_SPRITEclassic"));
        Assert.Equal(0, host.Runtime.Prefs.GetInt("TOTAL_STARS"));
    }

    [Fact]
    public void Cancel_changes_nothing()
    {
        // 50 stars are more than the price of 20, so it is Cancel and not the balance that
        // prevents the purchase.
        using var host = Shop(50);
        Press(host, "Striker4");
        host.Click("CancelButton");
        Assert.Equal(50, host.Runtime.Prefs.GetInt("TOTAL_STARS"));
        Assert.False(host.Runtime.Prefs.HasKey("STRIKER_SPRITE"));
    }

    [Fact]
    public void Two_strikers_with_one_sprite_share_their_owned_mark()
    {
        using var host = Shop(20);
        var two = host.Runtime.Find("Striker2")!;
        var three = host.Runtime.Find("Striker3")!;
        // Ownership is looked up by sprite name, not by button. With the sprite of Striker2 on
        // Striker3, the mark written by buying the one answers for the other.
        three.GetComponent<StrikerButton>()!.btnSprite = two.GetComponent<StrikerButton>()!.btnSprite;
        Press(host, "Striker2");
        host.Click("OkButton");
        Assert.True(three.GetComponent<StrikerButton>()!.ifStrikerBought());
    }
    [Fact]
    public void Prices_sit_below_their_pictures_beside_the_star_and_show_what_can_be_bought_and_what_is_owned()
    {
        // Three states side by side: ruby is owned and selected, classic is owned only, and the
        // third striker has no mark.
        using var host = Shop(12, new() { ["STRIKER_SPRITE"] = "ruby", ["STRIKER_SPRITEruby"] = "ruby", ["STRIKER_SPRITEclassic"] = "classic" });
        host.Step();
        UiSystem.Of(host.Runtime).LayoutNow();
        // Walks a slash-separated path from a named object down through its children. A missing
        // step carries null to the end, and an object hidden by itself or by a parent also gives
        // null, so "not there" and "not visible" read the same.
        GameObject? At(string path)
        {
            var parts = path.Split('/');
            var t = host.Runtime.Find(parts[0])?.Transform;
            foreach (var part in parts.Skip(1)) t = t?.Find(part);
            return t?.GameObject is { ActiveInHierarchy: true } go ? go : null;
        }
        Rect RectOf(string path) => At(path)!.GetComponent<RectTransform>()!.ScreenRect;
        var picture = RectOf("Striker3");
        var star = RectOf("Striker3/Components/Star");
        var price = RectOf("Striker3/Components/Price");
        Assert.True(star.XMax <= price.X + 0.5f, "the star ends before the price begins");
        // Screen y grows downward, so being below the picture means having the larger y.
        Assert.True(price.Y >= picture.YMax - 0.5f, "the price is below the picture");

        // A missing or hidden mark reads as an empty string, which is what an unowned striker must
        // give.
        string Mark(string striker) => At(striker + "/InUse") is { } m ? m.GetComponent<TextGraphic>()!.Text : "";
        Assert.Equal("Owned", Mark("Striker1"));
        Assert.Equal("In use", Mark("Striker2"));
        Assert.Equal("", Mark("Striker3"));
        // 12 stars buy the third striker (12) but not the fourth (20); a free one shows no star.
        Color PriceColor(string striker) => At(striker + "/Components/Price")!.GetComponent<TextGraphic>()!.Color;
        Assert.Equal(SceneKit.Ink, PriceColor("Striker3"));
        Assert.Equal(StrikerButton.UnaffordableTint, PriceColor("Striker4"));
    }

    [Fact]
    public void A_free_price_stands_centred_under_its_picture_without_a_star()
    {
        using var host = Shop(0);
        host.Step();
        UiSystem.Of(host.Runtime).LayoutNow();
        var striker = host.Runtime.Find("Striker1")!.Transform;
        Assert.False(striker.Find("Components/Star")!.GameObject.ActiveSelf);
        var price = striker.Find("Components/Price")!.GameObject;
        Assert.Equal("Free", price.GetComponent<TextGraphic>()!.Text);
        // Both checks are needed: a rectangle centred under the picture would still look off if
        // its text were aligned to one side.
        Assert.Equal(TextAnchor.MiddleCenter, price.GetComponent<TextGraphic>()!.Alignment);
        Assert.Equal(striker.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center.X, price.GetComponent<RectTransform>()!.ScreenRect.Center.X, 1f);
    }

    [Fact]
    public void The_second_category_says_why_it_cannot_be_pressed()
    {
        using var host = Shop(0);
        // Shop leaves the shop panel open, so it is closed before the levels are opened.
        host.Click("CloseButton");
        host.Click("LevelsButton");
        host.Step();
        Assert.False(host.Runtime.Find("Category1")!.Transform.Find("Lock")!.GameObject.ActiveSelf);
        var soon = host.Runtime.Find("Category2")!.Transform.Find("Lock")!.Find("ComingSoon")!.GameObject;
        // ActiveInHierarchy also covers the Lock above the text, which the first category has
        // switched off.
        Assert.True(soon.ActiveInHierarchy);
        Assert.Equal("Coming soon", soon.GetComponent<TextGraphic>()!.Text);
    }
}

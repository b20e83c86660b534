using Carrom.Engine;
using QorvinPlugin;

namespace Carrom.Game.Tests;

public class StrikerShopTests
{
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
        using var host = Shop(5);
        var dialog = Press(host, "Striker2");
        Assert.Equal("Do you want to buy this Striker for 5 stars", dialog.shopTextLabel!.Text);
        Assert.Equal("MainCanvas", dialog.Transform.Parent!.GameObject.Name);
        host.Click("OkButton");
        var prefs = host.Runtime.Prefs;
        Assert.Equal(0, prefs.GetInt("TOTAL_STARS"));
        Assert.Equal("ruby", prefs.GetString("STRIKER_SPRITE"));
        Assert.Equal("ruby", prefs.GetString("STRIKER_SPRITEruby"));
        Assert.Equal("0", HomeSceneScript.Instance!.TotalStarsPanel!.GameObject.GetComponentInChildren<TextGraphic>(true)!.Text);
        Assert.Contains("Striker2 Bought", PluginManager.Instance!.analytics.Client.Recorded.Select(r => r.Name));
        host.Step();
        Assert.Null(host.Runtime.FindFirst<StrikerShopDialog>());
    }

    [Fact]
    public void Too_few_stars_only_says_so()
    {
        using var host = Shop(4);
        var dialog = Press(host, "Striker2");
        Assert.Equal("You don't have enough stars", dialog.shopTextLabel!.Text);
        host.Click("OkButton");
        Assert.Equal(4, host.Runtime.Prefs.GetInt("TOTAL_STARS"));
        Assert.False(host.Runtime.Prefs.HasKey("STRIKER_SPRITE"));
    }

    [Fact]
    public void A_bought_striker_is_owned_on_a_new_visit_and_selecting_it_costs_nothing()
    {
        using var host = Shop(3, new() { ["STRIKER_SPRITEocean"] = "ocean" });
        var button = host.Runtime.Find("Striker3")!.GetComponent<StrikerButton>()!;
        Assert.False(button.components!.ActiveSelf);
        var dialog = Press(host, "Striker3");
        Assert.Equal("Do you want to set this Striker", dialog.shopTextLabel!.Text);
        host.Click("OkButton");
        Assert.Equal(3, host.Runtime.Prefs.GetInt("TOTAL_STARS"));
        Assert.Equal("ocean", host.Runtime.Prefs.GetString("STRIKER_SPRITE"));
    }

    [Fact]
    public void A_free_striker_is_selected_and_owned_on_the_first_confirmation()
    {
        using var host = Shop(0);
        var dialog = Press(host, "Striker1");
        Assert.Equal("Do you want to set this Striker", dialog.shopTextLabel!.Text);
        host.Click("OkButton");
        Assert.Equal("classic", host.Runtime.Prefs.GetString("STRIKER_SPRITEclassic"));
        Assert.Equal(0, host.Runtime.Prefs.GetInt("TOTAL_STARS"));
    }

    [Fact]
    public void Cancel_changes_nothing()
    {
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
        three.GetComponent<StrikerButton>()!.btnSprite = two.GetComponent<StrikerButton>()!.btnSprite;
        Press(host, "Striker2");
        host.Click("OkButton");
        Assert.True(three.GetComponent<StrikerButton>()!.ifStrikerBought());
    }
}

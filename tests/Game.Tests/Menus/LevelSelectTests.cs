/*
 * Checks the level select scene: the numbers it lists, the stars it lights from the saved scores,
 * and the start of a level by a press. LevelSelect.num is static and outlives a host, so each test
 * sets it before going to scene 2, where the list is built from it.
 */
using Carrom.Engine;
using QorvinPlugin;

namespace Carrom.Game.Tests;

public class LevelSelectTests
{
    /// <summary>
    /// Category 2 begins at 31, right after the first thirty, and category 0 gives the same list as
    /// category 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 31)]
    [InlineData(0, 1)]
    public void A_category_lists_its_thirty_levels_in_order(int category, int first)
    {
        using var host = new GameHost();
        LevelSelect.num = category;
        host.Go(2);
        var content = host.Find<LevelSelect>().scrollViewContent!;
        var numbers = content.Children.Select(c => c.GameObject.GetComponentInChildren<RichText>(true)!.Text).ToList();
        Assert.Equal(Enumerable.Range(first, 30).Select(n => n.ToString()), numbers);
    }

    [Fact]
    public void Each_button_lights_one_star_per_star_earned()
    {
        var store = new MemoryPrefsStore();
        // The score field is the number of stars to light. Level4 has no entry, which must read as
        // 0 just like Level1's stored 0.
        store.Save(new Dictionary<string, object> { ["SCORE"] = "{\"Level1\":{\"score\":0,\"gold\":10},\"Level2\":{\"score\":2,\"gold\":10},\"Level3\":{\"score\":3,\"gold\":10}}" });
        using var host = new GameHost(store);
        LevelSelect.num = 1;
        host.Go(2);
        int Lit(int level)
        {
            var s = host.Runtime.Find("Level" + level)!.GetComponent<LevelButtonScript>()!;
            return s.starImages.Count(i => i.Sprite == s.selectedStar);
        }
        Assert.Equal(0, Lit(1));
        Assert.Equal(2, Lit(2));
        Assert.Equal(3, Lit(3));
        Assert.Equal(0, Lit(4));
    }

    [Fact]
    public void Pressing_level_twelve_starts_it()
    {
        using var host = new GameHost();
        LevelSelect.num = 1;
        host.Go(2);
        host.Click("Level12");
        host.Step();
        Assert.Equal(3, host.Scene);
        Assert.Equal(12, GameManager.levelNumber);
        Assert.Contains("Level12 Started", PluginManager.Instance!.analytics.Client.Recorded.Select(r => r.Name));
    }
}

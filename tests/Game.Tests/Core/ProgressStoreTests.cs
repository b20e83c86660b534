using Carrom.Engine;
using Carrom.Engine.Json;

namespace Carrom.Game.Tests;

public class ProgressStoreTests
{
    static GameHost WithScore(string score, int total)
    {
        var store = new MemoryPrefsStore();
        store.Save(new Dictionary<string, object> { ["CARROM_LEVELS"] = "{\"Level1\":{},\"Level2\":{},\"Level3\":{},\"Level4\":{}}", ["SCORE"] = score, ["TOTAL_STARS"] = total });
        return new GameHost(store);
    }

    const string Doc = "{\"Level1\":{\"score\":0,\"gold\":10},\"Level2\":{\"score\":2,\"gold\":10},\"Level3\":{\"score\":0,\"gold\":10},\"Level4\":{\"score\":1,\"gold\":10}}";

    [Theory]
    // level, stars, expected total, expected document
    [InlineData(4, 3, 5, "{\"Level1\":{\"score\":0,\"gold\":10},\"Level2\":{\"score\":2,\"gold\":10},\"Level3\":{\"score\":0,\"gold\":10},\"Level4\":{\"score\":3,\"gold\":10}}")]
    [InlineData(2, 2, 3, Doc)]
    [InlineData(2, 1, 3, Doc)]
    [InlineData(7, 2, 5, "{\"Level1\":{\"score\":0,\"gold\":10},\"Level2\":{\"score\":2,\"gold\":10},\"Level3\":{\"score\":0,\"gold\":10},\"Level4\":{\"score\":1,\"gold\":10},\"Level7\":{\"score\":2}}")]
    public void A_result_is_recorded_only_when_it_improves(int level, int stars, int total, string document)
    {
        using var host = WithScore(Doc, 3);
        var home = HomeSceneScript.Instance!;
        home.RecordResult(level, stars, home.GetLevelScore(level));
        Assert.Equal(total, host.Runtime.Prefs.GetInt("TOTAL_STARS"));
        Assert.Equal(document, host.Runtime.Prefs.GetString("SCORE"));
        Assert.Equal(total, home.StarsCount);
    }

    [Fact]
    public void Counting_stars_adds_to_the_stored_total_and_shows_it()
    {
        using var host = WithScore(Doc, 12);
        var home = HomeSceneScript.Instance!;
        home.CountStars(-5);
        Assert.Equal(7, host.Runtime.Prefs.GetInt("TOTAL_STARS"));
        Assert.Equal(7, home.StarsCount);
        Assert.Equal("7", home.TotalStarsPanel!.GameObject.GetComponentInChildren<TextGraphic>(true)!.Text);
    }

    [Fact]
    public void Reading_a_missing_level_or_score_gives_zero_and_adds_nothing()
    {
        using var host = WithScore("{\"Level1\":{\"gold\":10}}", 0);
        var home = HomeSceneScript.Instance!;
        Assert.Equal(0, home.GetLevelScore(1));
        Assert.Equal(0, home.GetLevelScore(9));
        Assert.Equal("{\"Level1\":{\"gold\":10}}", home.scoreArray.ToCompactString());
    }

    [Fact]
    public void An_unreadable_stored_score_is_reported_kept_and_the_game_still_starts()
    {
        using var host = WithScore("{not json", 4);
        var home = HomeSceneScript.Instance!;
        Assert.Equal("{not json", host.Runtime.Prefs.GetString("SCORE"));
        Assert.Contains(host.ErrorLines, l => l.Contains("score document"));
        Assert.Equal(4, home.StarsCount);
        Assert.Equal(0, home.sceneNumber);
    }

    [Fact]
    public void A_catalogue_that_is_not_an_object_creates_no_document()
    {
        var store = new MemoryPrefsStore();
        store.Save(new Dictionary<string, object> { ["CARROM_LEVELS"] = "[1,2]" });
        using var host = new GameHost(store);
        Assert.False(host.Runtime.Prefs.HasKey("SCORE"));
        Assert.Contains(host.ErrorLines, l => l.Contains("level catalogue"));
    }
}

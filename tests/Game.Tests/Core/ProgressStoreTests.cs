/*
 * Checks how stars and scores are kept in the preferences under SCORE and TOTAL_STARS, and what
 * becomes of stored text that cannot be read. Each test fills a memory store, builds a host on it
 * and then works through HomeSceneScript.Instance or reads the preferences back. Unreadable values
 * are expected under the same key with the suffix .unreadable-1, while play goes on with whatever
 * could be recovered or with the built-in data. Since start-up does this work, the store must be
 * filled before the host is built.
 */
using Carrom.Engine;
using Carrom.Engine.Json;

namespace Carrom.Game.Tests;

public class ProgressStoreTests
{
    /// <summary>
    /// The total is stored separately from the score document, so a test may pass one that does not
    /// match the sum of the scores.
    /// </summary>
    static GameHost WithScore(string score, int total)
    {
        var store = new MemoryPrefsStore();
        store.Save(new Dictionary<string, object> { ["CARROM_LEVELS"] = "{\"Level1\":{},\"Level2\":{},\"Level3\":{},\"Level4\":{}}", ["SCORE"] = score, ["TOTAL_STARS"] = total });
        return new GameHost(store);
    }

    /// <summary>
    /// The scores add up to 0 + 2 + 0 + 1 = 3. Tests compare the stored text exactly, so the
    /// compact form and the member order matter.
    /// </summary>
    const string Doc = "{\"Level1\":{\"score\":0,\"gold\":10},\"Level2\":{\"score\":2,\"gold\":10},\"Level3\":{\"score\":0,\"gold\":10},\"Level4\":{\"score\":1,\"gold\":10}}";

    /// <summary>
    /// Only the gain is added to the total. Level 4 goes from 1 to 3 stars, so 3 + 2 = 5; level 2
    /// already has 2, so equal or fewer stars change nothing. Level 7 has no entry and counts as 0,
    /// so it gains 2 and is appended with a score but no gold.
    /// </summary>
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
        // A negative amount is allowed and lowers the total: 12 - 5 = 7. The preference, the
        // property and the label on the panel must all agree.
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
        // Reading must not create the missing members, or the next save would store them.
        Assert.Equal("{\"Level1\":{\"gold\":10}}", home.scoreArray.ToCompactString());
    }

    /// <summary>
    /// The damage differs by case. Text after a complete document costs nothing, a document cut off
    /// inside a name keeps the two levels before the cut, and text with no readable level starts
    /// empty. The win on level 3 is then merged into what was recovered.
    /// </summary>
    [Theory]
    [InlineData(Doc + " x", "{\"Level1\":{\"score\":0,\"gold\":10},\"Level2\":{\"score\":2,\"gold\":10},\"Level3\":{\"score\":3,\"gold\":10},\"Level4\":{\"score\":1,\"gold\":10}}")]
    [InlineData("{\"Level2\":{\"score\":2,\"gold\":10},\"Level4\":{\"score\":1,\"gold\":10},\"Level\uFFFD", "{\"Level2\":{\"score\":2,\"gold\":10},\"Level4\":{\"score\":1,\"gold\":10},\"Level3\":{\"score\":3}}")]
    [InlineData("{not json", "{\"Level3\":{\"score\":3}}")]
    [InlineData("[1,2]", "{\"Level3\":{\"score\":3}}")]
    public void An_unreadable_stored_score_is_kept_aside_and_every_legible_score_survives_the_next_win(string stored, string afterWin)
    {
        using var host = WithScore(stored, 3);
        var home = HomeSceneScript.Instance!;
        Assert.Equal(stored, host.Runtime.Prefs.GetString("SCORE.unreadable-1"));
        Assert.Contains(host.ErrorLines, l => l.Contains("score document") && l.Contains("SCORE.unreadable-1"));
        // The total has its own key, so damage to the score document leaves it at 3; the win then
        // brings it to 3 + 3 = 6.
        Assert.Equal(3, home.StarsCount);
        Assert.Equal(0, home.sceneNumber);

        home.RecordResult(3, 3, home.GetLevelScore(3));
        Assert.Equal(afterWin, host.Runtime.Prefs.GetString("SCORE"));
        Assert.Equal(6, host.Runtime.Prefs.GetInt("TOTAL_STARS"));
        // The win has overwritten SCORE, but the copy set aside must still hold the old text
        // unchanged.
        Assert.Equal(stored, host.Runtime.Prefs.GetString("SCORE.unreadable-1"));
        // The next launch reads the new document and sets nothing more aside.
        using var again = new GameHost(host.Prefs);
        Assert.False(again.Runtime.Prefs.HasKey("SCORE.unreadable-2"));
    }

    [Fact]
    public void A_score_stored_as_an_integer_is_kept_aside_and_a_fresh_document_is_made()
    {
        using var host = WithScore("", 3);
        host.Runtime.Dispose();
        var store = new MemoryPrefsStore();
        // SCORE is a number here, not text. It is set aside with its type, which is why it is read
        // back with GetInt.
        store.Save(new Dictionary<string, object> { ["CARROM_LEVELS"] = "{\"Level1\":{}}", ["SCORE"] = 2 });
        using var again = new GameHost(store);
        Assert.Equal(2, again.Runtime.Prefs.GetInt("SCORE.unreadable-1"));
        // The fresh document gets one entry for each level of the catalogue, here a single one.
        Assert.Equal("{\"Level1\":{\"score\":0,\"gold\":10}}", again.Runtime.Prefs.GetString("SCORE"));
    }

    [Fact]
    public void A_broken_stored_catalogue_is_kept_aside_and_the_built_in_one_is_played()
    {
        var store = new MemoryPrefsStore();
        // The text stops after the member name, so no level can be read from it.
        store.Save(new Dictionary<string, object> { ["CARROM_LEVELS"] = "{\"Level1\"" });
        using var host = new GameHost(store);
        Assert.Equal("{\"Level1\"", host.Runtime.Prefs.GetString("CARROM_LEVELS.unreadable-1"));
        Assert.Contains(host.ErrorLines, l => l.Contains("level catalogue") && l.Contains("built-in"));
        // The broken text could not supply 30 levels, so this count shows that the built-in
        // catalogue was used; entering the play scene then shows that its level 1 really loads.
        Assert.Equal(30, HomeSceneScript.Instance!.scoreArray.Count);
        GameManager.levelNumber = 1;
        host.Go(PlayScene.Index);
        Assert.NotNull(host.Runtime.FindFirst<Coin>());
    }

    [Fact]
    public void A_missing_built_in_catalogue_keeps_the_stored_copy()
    {
        // An empty folder serves as the assets folder, so the built-in catalogue cannot be found
        // there.
        var assets = Directory.CreateTempSubdirectory("carrom-assets");
        try
        {
            const string catalogue = "{\"Level1\":{},\"Level2\":{}}";
            var store = new MemoryPrefsStore();
            store.Save(new Dictionary<string, object> { ["CARROM_LEVELS"] = catalogue });
            // Declared inside the try block, so the host is disposed before the finally block
            // deletes its folder.
            using var host = new GameHost(store, assetsFolder: assets.FullName);
            // A return to the title screen reloads the catalogue from the (missing) resource.
            host.Go(TitleScene.Index);
            Assert.Equal(catalogue, host.Runtime.Prefs.GetString("CARROM_LEVELS"));
            Assert.Equal(catalogue, HomeSceneScript.Instance!.carromJsonString);
            Assert.Contains(host.ErrorLines, l => l.Contains("missing"));
        }
        finally { assets.Delete(true); }
    }
}

/*
 * Tests the home controller, which outlives scene changes, across the whole game: what it stores
 * at launch, how it deals with a second copy of itself, how the camera is sized and where Escape
 * leads. Most checks start a GameHost and read the stored preferences, the camera or the static
 * controller instance. Passing a filled MemoryPrefsStore imitates an earlier launch, and it has to
 * be filled before the host is created.
 */
using Carrom.Engine;

namespace Carrom.Game.Tests;

public class HomeControllerTests
{
    static string BuiltInCatalogue => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "JSONText", "carrom_json.json"));

    [Fact]
    public void First_launch_stores_the_catalogue_and_a_fresh_score_document()
    {
        using var host = new GameHost();
        var prefs = host.Runtime.Prefs;
        Assert.Equal(BuiltInCatalogue, prefs.GetString("CARROM_LEVELS"));
        // The expected number of levels comes from the catalogue itself, so adding levels does not
        // break the test.
        int levels = Carrom.Engine.Json.JsonParser.Parse(BuiltInCatalogue).AsObject().Count;
        var score = Carrom.Engine.Json.JsonParser.Parse(prefs.GetString("SCORE")).AsObject();
        Assert.Equal(levels, score.Count);
        Assert.Equal(Enumerable.Range(1, levels).Select(i => "Level" + i), score.Keys);
        Assert.Equal("{\"score\":0,\"gold\":10}", score["Level1"]!.ToCompactString());
        Assert.Equal(0, prefs.GetInt("TOTAL_STARS"));
        // GetInt alone can't tell a stored 0 from a missing key.
        Assert.True(prefs.HasKey("TOTAL_STARS"));
    }

    [Fact]
    public void Second_launch_uses_the_stored_catalogue_unchanged()
    {
        var store = new MemoryPrefsStore();
        // Deliberately different from the built-in catalogue, so that overwriting it at launch
        // would show.
        const string stored = "{\"Level1\":{}}";
        store.Save(new Dictionary<string, object> { ["CARROM_LEVELS"] = stored, ["SCORE"] = "{\"Level1\":{\"score\":2,\"gold\":10}}", ["TOTAL_STARS"] = 2 });
        using var host = new GameHost(store);
        var home = HomeSceneScript.Instance!;
        Assert.Equal(stored, home.carromJsonString);
        Assert.Equal(stored, host.Runtime.Prefs.GetString("CARROM_LEVELS"));
        Assert.Equal(2, home.GetLevelScore(1));
        Assert.Equal(2, home.StarsCount);
    }

    [Fact]
    public void Returning_to_the_title_hands_over_to_the_registered_controller()
    {
        var store = new MemoryPrefsStore();
        store.Save(new Dictionary<string, object> { ["CARROM_LEVELS"] = "{\"Level1\":{}}" });
        using var host = new GameHost(store);
        var home = HomeSceneScript.Instance!;
        host.Go(1);
        host.Go(0);
        Assert.Same(home, HomeSceneScript.Instance);
        // Unlike a second launch, coming back to the title replaces the stored catalogue with the
        // built-in one.
        Assert.Equal(BuiltInCatalogue, host.Runtime.Prefs.GetString("CARROM_LEVELS"));
        var copies = host.Runtime.AllObjects().Where(o => o.Name == "HomeController").ToList();
        // Loading the title again creates another controller object. The first stays registered
        // and active, and the newcomer is switched off instead of taking over.
        Assert.Equal(2, copies.Count);
        Assert.True(home.GameObject.ActiveSelf);
        Assert.False(copies.Single(o => o != home.GameObject).ActiveSelf);
        Assert.NotNull(home.backButton);
        // The surviving controller must hold a live button after the reload, not one destroyed
        // with the old scene.
        Assert.False(home.backButton!.GameObject.IsDestroyed);
    }

    [Theory]
    [InlineData(1080, 1920, 18.204445f, 13.107200f)]
    [InlineData(1080, 2400, 22.755556f, 16.384000f)]
    [InlineData(540, 960, 18.204445f, 13.107200f)]
    public void The_camera_shows_the_same_width_on_every_screen(int w, int h, float ht, float size)
    {
        using var host = new GameHost(width: w, height: h);
        var cam = Camera.Main(host.Runtime)!;
        Assert.Equal(size, cam.OrthographicSize, 3);
        // The size is half the visible height, so the width is 2 x size x aspect: 2 x 13.1072 x
        // 1080 / 1920 = 14.7456. A taller screen gets a larger size, 16.384 at 1080x2400, and the
        // same width.
        Assert.Equal(ht * 0.72f, cam.OrthographicSize, 3);
        Assert.Equal(14.7456f, cam.ViewSize.X, 3);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1000, 1000)]
    [InlineData(600, 960)]
    public void A_screen_wider_than_portrait_shows_the_whole_portrait_height(int w, int h)
    {
        using var host = new GameHost(width: w, height: h);
        var cam = Camera.Main(host.Runtime)!;
        // Once the aspect exceeds 9:16 the size stops shrinking, because keeping the width fixed
        // would cut off the top and bottom. Even 600x960, at 0.625, already counts as wider and
        // shows 16.384 units across.
        Assert.Equal(13.1072f, cam.OrthographicSize, 3);
        Assert.True(cam.ViewSize.X > 14.7456f, "the view is wider than the portrait board: " + cam.ViewSize.X);
    }

    [Fact]
    public void The_camera_follows_a_resize()
    {
        using var host = new GameHost();
        host.Runtime.Screen.Resize(1080, 2400);
        host.Step();
        Assert.Equal(16.384f, Camera.Main(host.Runtime)!.OrthographicSize, 3);
    }

    [Fact]
    public void Escape_walks_back_from_play_to_the_title_and_the_panels_follow_the_scene()
    {
        using var host = new GameHost();
        var home = HomeSceneScript.Instance!;
        // True only when the back button and the star panel are both active.
        bool Shown() => home.backButton!.GameObject.ActiveSelf && home.TotalStarsPanel!.GameObject.ActiveSelf;
        Assert.False(Shown());
        GameManager.levelNumber = 1;
        host.Go(3);
        Assert.True(Shown());
        foreach (int expected in new[] { 2, 1, 0 })
        {
            host.Runtime.Input.QueueKey(Key.Escape);
            host.Step(2);
            Assert.Equal(expected, host.Scene);
            Assert.Equal(expected != 0, Shown());
        }
        // On the title there is nothing further back, so another Escape leaves the scene at 0.
        host.Runtime.Input.QueueKey(Key.Escape);
        host.Step(2);
        Assert.Equal(0, host.Scene);
        host.Go(4);
        Assert.False(Shown());
    }
}

/*
 * Boots the game in memory at several window sizes and checks the layout by measuring rectangles,
 * without comparing pictures. Each theory builds a runtime through Boot, moves it between scenes,
 * and asserts in two ways: script commands sent through Expect, and rectangles read directly from
 * ScreenBounds. One theory walks the levels and checks pieces against the window; the other walks
 * the menus and uses ExpectApart to compare elements pairwise. The runtime keeps its state between
 * script calls, so the steps inside a test depend on their order.
 */
using Carrom.Engine;
using Carrom.Game;

namespace Carrom.App.Tests;

/// <summary>Every screen and every level at the window shapes players use: nothing leaves the window, nothing important overlaps.</summary>
public class WindowShapeTests : IDisposable
{
    /// <summary>
    /// Width first, then height: portrait, landscape and square. Each pair becomes a separate run
    /// of both theories, so a new entry adds a walk through all thirty levels.
    /// </summary>
    public static readonly TheoryData<int, int> Sizes = new()
    {
        { 480, 800 }, { 540, 960 }, { 720, 1280 }, { 1280, 720 }, { 1920, 1080 }, { 1000, 1000 },
    };

    /// <summary>
    /// xUnit creates a new instance of the class for each case, so no two sizes share a data
    /// folder.
    /// </summary>
    readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// The caller owns the returned runtime and must dispose it.
    /// </summary>
    Runtime Boot(int w, int h)
    {
        var r = AppBoot.CreateRuntime(new AppOptions { DataDir = temp.Path, Quiet = true, Width = w, Height = h });
        AppBoot.StartScene(r, null);
        r.Step(2);
        return r;
    }

    /// <summary>
    /// Joins the lines into one script and runs it on the given runtime, so clicks and key presses
    /// stay in effect for the next call. A failure reports the command that stopped the script.
    /// </summary>
    static void Expect(Runtime r, IEnumerable<string> lines)
    {
        var script = string.Join("\n", lines);
        var result = new ScriptRunner(new HeadlessDriver(r), new StringWriter()).Run(new StringReader(script));
        Assert.True(result.Ok, "scene " + r.ActiveScene.BuildIndex + " at " + r.Screen.Width + "x" + r.Screen.Height + ": " + result.Command + ": " + result.Message);
    }

    /// <summary>The objects of a level as the loader made them, and the rails: everything the player must see to play.</summary>
    static IEnumerable<string> Pieces(Runtime r) => r.AllObjects()
        .Where(o => o.Transform.Parent == null && o.ActiveSelf && o.Name is not ("Board" or "Table" or "Main Camera")
                    && o.GetComponentsInChildren<SpriteRenderer>().Length > 0)
        .Select(o => o.Name).Distinct();

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_piece_of_every_level_is_drawn_inside_the_window(int w, int h)
    {
        using var r = Boot(w, h);
        for (int level = 1; level <= 30; level++)
        {
            // Set before the load, so that the scene is built for this level.
            GameState.Of(r).LevelNumber = level;
            r.LoadSceneNow(PlayScene.Index);
            r.Step(2);
            var pieces = Pieces(r).ToList();
            // These three guard the loop below: with an empty list it would pass without measuring
            // anything.
            Assert.Contains("Striker", pieces);
            Assert.Contains("Coin", pieces);
            Assert.Contains("Target", pieces);
            // Pieces of one kind share a name, and the command finds the first: the others are measured the same way directly.
            foreach (var piece in r.AllObjects().Where(o => o.Transform.Parent == null && o.ActiveSelf && pieces.Contains(o.Name)))
            {
                var bounds = ScreenBounds.Of(r, piece, out string why);
                Assert.True(bounds is Rect b && ScreenBounds.Inside(b, new Rect(0, 0, w, h)), "level " + level + " at " + w + "x" + h + ": " + piece.Name + " " + why + " " + bounds);
            }
            Expect(r, pieces.Select(p => "expect-visible " + p)
                .Concat(new[] { "expect-visible LevelLabel", "expect-visible PowerBar", "expect-visible HomeController/HomeCanvas/BackButton", "expect-visible TotalStarsPanel" }));
        }
    }
    /// <summary>Fails when two of the named elements overlap by more than a pixel each way.</summary>
    static void ExpectApart(Runtime r, params string[] names)
    {
        // Runs first so that a missing element fails with a readable message, before the lookups
        // below assume that each name is found and has bounds.
        Expect(r, names.Select(n => "expect-visible " + n));
        var rects = names.Select(n => (Name: n, Rect: ScreenBounds.Of(r, r.Find(n)!, out _)!.Value)).ToList();
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                var a = rects[i].Rect;
                var b = rects[j].Rect;
                // Nearer right edge minus farther left edge, and likewise for height; a gap gives
                // a negative number. Spans 0..100 and 99..150 give 1, which passes; 98..150 gives
                // 2, which fails if the height also exceeds 1.
                float w = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X), h = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
                Assert.False(w > 1 && h > 1, "scene " + r.ActiveScene.BuildIndex + " at " + r.Screen.Width + "x" + r.Screen.Height + ": " + rects[i].Name + " overlaps " + rects[j].Name + " (" + a + " and " + b + ")");
            }
    }

    const string Back = "HomeController/HomeCanvas/BackButton", Stars = "TotalStarsPanel";

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_menus_keep_their_parts_apart_and_inside_the_window(int w, int h)
    {
        using var r = Boot(w, h);
        Expect(r, new[] { "wait-promotion" });
        ExpectApart(r, "Title", "Subtitle", "PlayButton", "EditorButton", "SettingsButton", "MoreButton", "Canvas/Background");
        Expect(r, new[] { "click SettingsButton", "frames 1" });
        ExpectApart(r, "SettingsPanel/Panel/MusicToggle", "SoundToggle", "FullScreenToggle", "CreditsButton", "QuitButton", "SettingsClose");
        // Leaves the settings before the next script clicks PlayButton.
        Expect(r, new[] { "key Escape" });

        Expect(r, new[] { "click PlayButton", "frames 2", "wait-promotion" });
        ExpectApart(r, "MainCanvas/Title", "LevelsButton", "ShopButton", "BonusButton", "CommunityButton", "DailyButton", Back, Stars, "MainCanvas/MoreApps");
        Expect(r, new[] { "click LevelsButton", "frames 2", "expect-visible CloseButton", "expect-visible LevelContent" });
        ExpectApart(r, "MainCanvas/Title", "LevelsCategoryPanel", Stars);
        // The close button is compared with the star panel alone, not with the title or the
        // category panel.
        ExpectApart(r, "CloseButton", Stars);
        Expect(r, new[] { "click CloseButton", "click ShopButton", "frames 2", "expect-visible CloseButton" });
        ExpectApart(r, "MainCanvas/Title", "ShopPanel", Stars);

        // Level selection is loaded directly instead of through clicks, so the category is chosen
        // here, before the load.
        GameState.Of(r).CategoryNumber = 1;
        r.LoadSceneNow(LevelSelectScene.Index);
        r.Step(2);
        ExpectApart(r, "Canvas/Title", "Viewport", Back, Stars);
        Expect(r, Enumerable.Range(1, 30).Select(n => "expect-visible Level" + n));
    }
}

/*
 * Starts games from prepared score documents and checks where the player is led next. WithScores
 * writes the scores into a memory store before the host exists, so the game reads them as a saved
 * game. The tests then go to the play scene, the main menu or the level select and read texts,
 * focus and the level number. GameManager.levelNumber and GameManager.CoinMovedFlag are statics,
 * set by a test just before the step that uses them.
 */
using System.Globalization;
using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Tests;

/// <summary>Where the player's progress leads: the end of the last level, Continue, the level select's marks and the popup's focus.</summary>
public class ProgressTests
{
    /// <summary>A game of the built-in catalogue whose score document holds <paramref name="scores"/> (level 1 first; missing levels 0).</summary>
    static GameHost WithScores(params int[] scores)
    {
        // Thirty levels are written whatever the number of scores given. For 3, 2, 3, 1 the
        // document holds those for Level1 to Level4 and 0 for Level5 to Level30, and the star
        // total becomes 9.
        var doc = string.Join(",", Enumerable.Range(1, 30).Select(n =>
            string.Create(CultureInfo.InvariantCulture, $"\"Level{n}\":{{\"score\":{(n <= scores.Length ? scores[n - 1] : 0)},\"gold\":10}}")));
        var store = new MemoryPrefsStore();
        // The document is stored as a string under one key, with the total beside it; the two must
        // agree, as the total is a separate entry.
        store.Save(new Dictionary<string, object> { ["SCORE"] = "{" + doc + "}", ["TOTAL_STARS"] = scores.Sum() });
        return new GameHost(store);
    }

    /// <summary>
    /// Gives a full set of 30 scores: level 30 gets its own value and the function supplies levels
    /// 1 to 29, so it is not asked about 30.
    /// </summary>
    static int[] Scores(int level30, Func<int, int> others) => Enumerable.Range(1, 30).Select(n => n == 30 ? level30 : others(n)).ToArray();

    static string TextOf(GameHost host, string path) => host.Runtime.Find(path)!.GetComponentInChildren<TextGraphic>()!.Text;

    static string? Focused(GameHost host) => host.Runtime.FindFirst<KeyboardFocus>()!.Focused?.GameObject.Name;

    /// <summary>
    /// The level number must be set before the scene is entered. NextLevel is then called on the
    /// coin directly, so no shot has to be played to reach the end of the last level.
    /// </summary>
    static void NextOnLastLevel(GameHost host)
    {
        GameManager.levelNumber = 30;
        host.Go(PlayScene.Index);
        host.Find<Coin>().NextLevel();
        host.Step();
    }

    [Fact]
    public void Next_on_the_last_level_with_levels_left_without_a_star_says_how_many_and_plays_the_first()
    {
        // Only level 30 won: 29 left, the first of them level 1.
        using (var host = WithScores(Scores(3, _ => 0)))
        {
            NextOnLastLevel(host);
            // The summary must stay away while levels are left, because this path offers the first
            // of them instead.
            Assert.Null(host.Runtime.Find(Ending.SummaryName));
            Assert.Equal("29 levels left without a star", TextOf(host, "LevelsLeft"));
            Assert.Equal("Play level 1", TextOf(host, "PlayFirstLeftButton"));
            Assert.Equal("PlayFirstLeftButton", Focused(host));
            host.Click("PlayFirstLeftButton");
            host.Step();
            Assert.Equal(PlayScene.Index, host.Scene);
            Assert.Equal(1, GameManager.levelNumber);
        }
        // One level left, in the middle: the singular line and that level.
        using (var host = WithScores(Scores(1, n => n == 7 ? 0 : 2)))
        {
            NextOnLastLevel(host);
            Assert.Equal("1 level left without a star", TextOf(host, "LevelsLeft"));
            host.Click("PlayFirstLeftButton");
            host.Step();
            Assert.Equal(7, GameManager.levelNumber);
        }
    }

    [Fact]
    public void Next_on_the_last_level_with_a_star_on_every_level_says_all_done_then_shows_the_summary()
    {
        using var host = WithScores(Scores(1, n => n % 2 == 0 ? 3 : 2));
        NextOnLastLevel(host);
        Assert.Equal("All 30 levels done", host.Find<ShortMessage>().Text);
        Assert.Null(host.Runtime.Find(Ending.SummaryName));
        // The notice has to run out before the summary appears. The time is turned into frames at
        // 60 a second, with two more as a margin.
        host.Step((int)(Ending.AllDoneSeconds * 60) + 2);
        Assert.NotNull(host.Runtime.Find(Ending.SummaryName));
        // 14 levels at 3, 15 at 2 and level 30 at 1.
        Assert.Equal("Stars earned: 73 of 90", TextOf(host, "StarsEarned"));
        Assert.Equal("Levels with three stars: 14 of 30", TextOf(host, "ThreeStarLevels"));
        Assert.Equal(PlayScene.Index, host.Scene);
        // The invitation to the community's levels opens the main menu on its community panel.
        host.Click("SummaryCommunityButton");
        host.Step(2);
        Assert.Equal(MainMenuScene.Index, host.Scene);
        Assert.True(host.Runtime.Find("CommunityPanel", includeInactive: true)!.ActiveInHierarchy);
    }

    [Fact]
    public void The_summary_invites_to_the_level_editor()
    {
        // One star on each of levels 1 to 29 and two on level 30 leave nothing open, so Next takes
        // the way to the summary.
        using var host = WithScores(Scores(2, _ => 1));
        NextOnLastLevel(host);
        host.Step((int)(Ending.AllDoneSeconds * 60) + 2);
        host.Click("SummaryEditorButton");
        host.Step();
        Assert.Equal(EditorScene.Index, host.Scene);
    }

    [Theory]
    [InlineData(new int[0], 0)]                   // no star yet: no Continue
    [InlineData(new[] { 3, 3, 2, 0, 3 }, 3)]      // the first level without three stars, even before an unplayed one
    [InlineData(new[] { 0, 0, 0, 1 }, 1)]         // a star on a later level: level 1 still has none
    public void Continue_leads_the_menu_and_plays_the_first_level_without_three_stars(int[] scores, int expected)
    {
        using var host = WithScores(scores);
        host.Go(MainMenuScene.Index);
        host.Step();
        var button = host.Runtime.Find(MainMenu.ContinueButtonName, includeInactive: true)!;
        Assert.Equal(expected > 0, button.ActiveInHierarchy);
        if (expected == 0)
        {
            // Without a Continue entry the focus falls to the levels button, and the checks below
            // do not apply.
            Assert.Equal("LevelsButton", Focused(host));
            return;
        }
        Assert.Equal("Continue: level " + expected, TextOf(host, MainMenu.ContinueButtonName));
        Assert.Equal(MainMenu.ContinueButtonName, Focused(host));
        // First: above every other entry of the panel.
        var entries = host.Runtime.Find("LevelsAndShopPanel")!.Transform.Children.Where(c => c.GameObject.ActiveSelf).ToList();
        float top = host.ScreenPointOf(button).Y;
        // Screen Y grows downwards, so a larger Y is lower. The 60 pixels of distance rule out
        // entries that overlap or share a row.
        Assert.All(entries.Where(e => e.GameObject != button), e => Assert.True(host.ScreenPointOf(e.GameObject).Y > top + 60));
        // No click is made: Enter reaches Continue because the focus checked above rests on it.
        host.Runtime.Input.QueueKey(Key.Enter);
        host.Step(3);
        Assert.Equal(PlayScene.Index, host.Scene);
        Assert.Equal(expected, GameManager.levelNumber);
    }

    [Fact]
    public void The_level_select_marks_the_continue_level_and_shows_the_stars_earned_of_the_most()
    {
        // 3 + 2 + 3 + 1 gives the 9 stars, and 30 levels at three stars each give the 90. Level 2
        // is the first below three, so it gets the mark, though level 5 is unplayed.
        using var host = WithScores(3, 2, 3, 1);
        host.Go(LevelSelectScene.Index);
        host.Step();
        Assert.Equal("Stars: 9 of 90", TextOf(host, "StarsEarned"));
        Assert.NotNull(host.Runtime.Find("Level2")!.Transform.Find(LevelSelect.NextMarkName));
        Assert.All(new[] { "Level1", "Level3", "Level5" }, n => Assert.Null(host.Runtime.Find(n)!.Transform.Find(LevelSelect.NextMarkName)));
        Assert.Equal("Level2", Focused(host));
    }

    [Theory]
    [InlineData(0, 4, "NextButton")]    // three stars: on to the next level
    [InlineData(0, 5.3f, "ReplayButton")] // one star: another try
    public void The_popup_focus_rests_on_next_after_three_stars_and_on_replay_after_fewer(float x, float y, string expected)
    {
        // The striker is placed far from the coin and target so that it plays no part in the
        // result.
        using var host = Catalogue.Play(Catalogue.One(("Striker", -5, -9), ("Coin", 0, -4), ("Target", 0, 4)));
        host.Step(20);
        var coin = host.Runtime.Find("Coin")!;
        coin.Transform.Position = new Vector3(x, y, 0);
        // The coin is set down by hand and stopped, and the flag below tells the game that it has
        // moved, so its resting place is judged as a finished shot. At y = 4 it lies on the
        // target's centre; at 5.3 it is 1.3 units off.
        coin.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
        GameManager.CoinMovedFlag = true;
        // Waits out the popup's delay at 60 frames a second, plus five frames for it to open and
        // take the focus.
        host.Step((int)(Coin.PopUpDelay * 60) + 5);
        Assert.Equal(expected, Focused(host));
    }
}

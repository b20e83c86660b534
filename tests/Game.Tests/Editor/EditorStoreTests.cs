/*
 * Tests what the level editor does to the stored levels: one JSON string in prefs, with the
 * LEVEL_NO counter beside it. Each test opens its own EditorHost, fills the store by saving or by
 * writing text straight to prefs, and then presses editor buttons by name. The results are read
 * back from the store, the counter, the status line or the scene's pieces. Several tests step the
 * host before reading, because the effect of a press may need a frame.
 */
using System.Numerics;
using Carrom.Engine;
using Carrom.Engine.Json;
using Carrom.Game;

namespace Carrom.Game.Tests.Editor;

public class EditorStoreTests
{
    /// <summary>
    /// Parses anew on each call, so a document taken before a save stays a snapshot to compare with
    /// one taken after it.
    /// </summary>
    static JsonObject Doc(string text) => JsonParser.Parse(text).AsObject();

    [Fact]
    public void Saves_append_new_levels_and_write_over_a_loaded_one()
    {
        using var e = new EditorHost();
        // Built before the save, so the store can be compared with exactly this text under the key
        // Level1 and no other member.
        string fresh = e.Lc.BuildLevel().ToCompactString();
        e.Save();
        Assert.Equal("{\"Level1\":" + fresh + "}", e.Store);
        // LEVEL_NO holds the number for the next new level: saving Level 1 leaves 2, and saving
        // Level 2 leaves 3.
        Assert.Equal(2, e.Runtime.Prefs.GetInt(PrefKeys.LEVEL_NO));
        Assert.Contains("Saved as Level 1", e.Lc.Status);

        // The saved level stays in the scene; "New level" starts the next one.
        e.Click("ResetButton");
        var wall = e.Add("Wall");
        e.Save();
        Assert.Equal(new[] { "Level1", "Level2" }, Doc(e.Store).Keys);
        Assert.Equal(3, e.Runtime.Prefs.GetInt(PrefKeys.LEVEL_NO));
        // The fixed four pieces and the added wall make five.
        Assert.Equal(5, Doc(e.Store)["Level2"]!.AsObject().Count);

        // Load level 1, change it, save: only level 1 changes.
        string level2 = Doc(e.Store)["Level2"]!.ToCompactString();
        // GO reads its number from this field. Once level 1 is loaded, a save goes back into
        // Level1 instead of appending a third level.
        e.Lc.levelNo = "1";
        e.Click("GOButton");
        e.Add("Hoop");
        e.Save();
        var doc = Doc(e.Store);
        Assert.Equal(new[] { "Level1", "Level2" }, doc.Keys);
        Assert.Equal(5, doc["Level1"]!.AsObject().Count);
        Assert.Equal(level2, doc["Level2"]!.ToCompactString());
        // Writing over a loaded level uses up no number, so the counter still reads 3.
        Assert.Equal(3, e.Runtime.Prefs.GetInt(PrefKeys.LEVEL_NO));
        _ = wall;
    }

    [Fact]
    public void An_open_question_takes_every_press_outside_its_box_and_hides_the_fields_under_it()
    {
        using var e = new EditorHost();
        e.Save();
        string saved = e.Store;
        e.Click("ClearDataButton");
        Assert.True(e.Lc.Question.Open);
        // Save, a piece and the number fields lie under the dimmed editor: a press there does nothing.
        e.Click("SaveButton");
        e.Click("Coin");
        Assert.True(e.Lc.Question.Open);
        Assert.Null(e.Lc.Selected);
        // A Save that had got through would have replaced the question's text here with its own
        // status line.
        Assert.Equal(e.Lc.Question.Text, e.Lc.Status);
        Assert.Equal(saved, e.Store);
        Assert.DoesNotContain(e.Runtime.Gui.Items, i => i.Kind == ImmediateGui.ItemKind.TextField);
        e.Click("QuestionNoButton");
        e.Host.Step();
        Assert.False(e.Lc.Question.Open);
        Assert.Contains(e.Runtime.Gui.Items, i => i.Kind == ImmediateGui.ItemKind.TextField);
    }

    /// <summary>
    /// With no LEVEL_NO in prefs the first key comes from startLevel: "7" gives Level7, and
    /// "seven", which is not a number, gives Level0.
    /// </summary>
    [Theory]
    [InlineData("7", "Level7", 7)]
    [InlineData("seven", "Level0", 0)]
    public void The_first_level_number_comes_from_the_first_field_until_LEVEL_NO_exists(string startLevel, string key, int afterClear)
    {
        using var e = new EditorHost();
        e.Lc.startLevel = startLevel;
        e.Save();
        Assert.Equal(new[] { key }, Doc(e.Store).Keys);
        // Filled in again so that the field holds this text when the clear reads it; the counter
        // must return to 7 or 0, not stay where the save moved it.
        e.Lc.startLevel = startLevel;
        e.Click("ClearDataButton");
        e.Click("QuestionYesButton");
        e.Host.Step(2);
        Assert.Equal("", e.Store);
        Assert.Equal(afterClear, e.Runtime.Prefs.GetInt(PrefKeys.LEVEL_NO));
    }

    /// <summary>
    /// Only returns the store text; the caller must write it to prefs. The striker and coin stand
    /// at x = n - 2 (-1, 0 and 1) and the wall at y = n, so no two levels are alike.
    /// </summary>
    static string ThreeLevels(EditorHost e)
    {
        var doc = new JsonObject();
        for (int n = 1; n <= 3; n++)
        {
            var entries = new List<LevelEntry>
            {
                new("Striker", new(n - 2, -8, 0), Vector3.One, 0),
                new("Coin", new(n - 2, -3, -9.1f), Vector3.One, 0),
                new("Target", new(0, 5, -9.1f), Vector3.One, 0),
                new("Wall", new(-3, n, -9.1f), new(3, 0.4f, 1), 0),
            };
            // Level 3 has six entries: two pieces beyond the fixed four.
            if (n == 3)
            {
                entries.Add(new("Hoop", new(1, -5, -9.1f), Vector3.One, 0));
                entries.Add(new("Portal", new(2, 1, -9.1f), new(0.5f, 0.5f, 1), 30));
            }
            doc[LevelDocument.LevelKey(n)] = LevelDocument.WriteLevel(entries);
        }
        return doc.ToCompactString();
    }

    [Fact]
    public void Navigation_steps_through_the_members_and_stops_at_the_ends()
    {
        var prefs = new MemoryPrefsStore();
        using var e = new EditorHost(prefs);
        // Written after the editor has opened, so the test also relies on the buttons reading
        // prefs when they are pressed.
        e.Runtime.Prefs.SetString(PrefKeys.JSON_STRING, ThreeLevels(e));
        var shown = new List<string>();
        // The first press goes from no loaded level to Level1. The fourth forward press and the
        // third backward press meet an end, so the name shown repeats.
        foreach (var dir in new[] { "ForwardButton", "ForwardButton", "ForwardButton", "ForwardButton", "BackwardButton", "BackwardButton", "BackwardButton" })
        {
            e.Click(dir);
            e.Host.Step();
            shown.Add(e.Lc.levelText!.Text);
        }
        Assert.Equal(new[] { "Level1", "Level2", "Level3", "Level3", "Level2", "Level1", "Level1" }, shown);
    }

    [Fact]
    public void Loading_a_level_places_the_fixed_four_and_makes_the_rest_from_templates()
    {
        using var e = new EditorHost();
        e.Runtime.Prefs.SetString(PrefKeys.JSON_STRING, ThreeLevels(e));
        // These three pieces must be gone after the load, since the list of names below is exact:
        // no MovingObstacle, one Wall, one Hoop.
        e.Add("Wall");
        e.Add("MovingObstacle");
        e.Add("Hoop");
        e.Lc.levelNo = "3";
        e.Click("GOButton");
        e.Host.Step();
        Assert.Equal("Level3", e.Root.GameObject.Name);
        Assert.Equal(new[] { "Striker", "Coin", "Target", "Wall", "Hoop", "Portal" }, e.Names);
        // For level 3 the striker's x is 3 - 2 = 1.
        Assert.Equal(new Vector2(1, -8), e.Root.GetChild(0).Position.XY());
        var portal = e.Root.GetChild(5);
        Assert.Equal(new Vector3(2, 1, -9.1f), portal.Position);
        Assert.Equal(30f, portal.EulerZ, 3);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), portal.LocalScale);
        // What was loaded saves back to the same entries.
        Assert.Equal(Doc(e.Store)["Level3"]!.ToCompactString(), e.Lc.BuildLevel().ToCompactString());
    }

    /// <summary>
    /// The store holds levels 1 to 3, so 0 and 4 lie just outside it; the other two cases are a
    /// negative number and text that is no number.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("4")]
    [InlineData("-1")]
    [InlineData("x")]
    public void GO_with_a_number_that_names_no_stored_level_changes_nothing(string typed)
    {
        using var e = new EditorHost();
        e.Runtime.Prefs.SetString(PrefKeys.JSON_STRING, ThreeLevels(e));
        string before = e.Lc.BuildLevel().ToCompactString();
        e.Lc.levelNo = typed;
        e.Click("GOButton");
        e.Host.Step();
        // A refused GO leaves sLevelNo at 0, so the editor does not take the typed number for a
        // loaded level.
        Assert.Equal(0, e.Lc.sLevelNo);
        Assert.Equal(before, e.Lc.BuildLevel().ToCompactString());
        Assert.Contains("No stored level", e.Lc.Status);
    }

    [Fact]
    public void A_store_that_is_not_an_object_is_never_written_over_until_cleared()
    {
        var prefs = new MemoryPrefsStore();
        // This host is closed before the editor opens on the same prefs, so the editor meets the
        // unreadable text while starting.
        using (var g = new GameHost(prefs)) { g.Runtime.Prefs.SetString(PrefKeys.JSON_STRING, "[\"not a level store\"]"); g.Step(); }
        using var e = new EditorHost(prefs);
        Assert.NotNull(LevelCreate.Of(e.Runtime));
        Assert.False(e.Lc.TestMode);
        Assert.Contains(e.Host.ErrorLines, l => l.Contains("cannot be read"));
        e.Save();
        Assert.Equal("[\"not a level store\"]", e.Store);
        Assert.Contains("cannot be read", e.Lc.Status);
        e.Click("ClearDataButton");
        e.Click("QuestionYesButton");
        e.Host.Step(2);
        Assert.Equal("", e.Store);
        // Clearing empties the store but keeps the unreadable text under this second key, so it is
        // not lost.
        Assert.Equal("[\"not a level store\"]", e.Runtime.Prefs.GetString(PrefKeys.JSON_STRING_ASIDE));
    }

    [Fact]
    public void Appending_under_a_level_number_that_is_taken_takes_the_next_free_one()
    {
        using var e = new EditorHost();
        e.Runtime.Prefs.SetString(PrefKeys.JSON_STRING, ThreeLevels(e));
        // The counter points at a taken number. Levels 2 and 3 are both stored, so the save must
        // move on to 4 and leave the counter at 5.
        e.Runtime.Prefs.SetInt(PrefKeys.LEVEL_NO, 2);
        var before = Doc(e.Store);
        e.Save();
        var after = Doc(e.Store);
        Assert.Equal(new[] { "Level1", "Level2", "Level3", "Level4" }, after.Keys);
        foreach (var m in before) Assert.Equal(m.Value.ToCompactString(), after[m.Key]!.ToCompactString());
        Assert.Equal(5, e.Runtime.Prefs.GetInt(PrefKeys.LEVEL_NO));
        Assert.Equal("Saved as Level 4", e.Lc.Status);
    }

    [Fact]
    public void Every_text_field_refuses_a_26th_character()
    {
        using var e = new EditorHost();
        float w = e.Runtime.Screen.Width, h = e.Runtime.Screen.Height;
        // The fields are pressed by screen position, worked out from the screen's size. Each value
        // is read through a delegate because typing replaces the string, and one captured here
        // would be out of date.
        var fields = new (Vector2 At, Func<string> Read)[]
        {
            (new(w * 0.125f + 50, h / 1.05f + 10), () => e.Lc.startLevel),
            (new(w / 2.6f + 50, h / 1.05f + 10), () => e.Lc.endLevel),
            (new(w / 1.4f + 50, h / 1.05f + 10), () => e.Lc.levelNo),
        };
        foreach (var (at, read) in fields)
        {
            e.Runtime.Input.QueuePress(at);
            e.Runtime.Input.QueueRelease(at);
            e.Host.Step();
            // Thirty characters arrive in one go, so the limit must cut a long text to 25 and not
            // just stop single keys.
            e.Runtime.Input.QueueText(new string('9', 30));
            e.Host.Step();
            Assert.Equal(25, read().Length);
        }
    }
}

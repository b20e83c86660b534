/*
 * Feeds level catalogues to the play scene and checks which pieces appear, where they stand and
 * what reaches the error log. A catalogue travels from the prefs store through the host into scene
 * 3, which builds the level picked by the static GameManager.levelNumber. Bad input has different
 * outcomes: a missing template ends the level's building, while an entry that is no object is
 * skipped and building goes on. Saving runs the other way, from transforms to JSON on the log.
 */
using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Tests;

public class LevelLoaderTests
{
    /// <summary>
    /// The catalogue is stored before the host is built, and the level number is set before scene 3
    /// is entered, since entering it builds the level. The caller owns the returned host and must
    /// dispose it.
    /// </summary>
    static GameHost Play(string catalogue, int level = 1)
    {
        var store = new MemoryPrefsStore();
        store.Save(new Dictionary<string, object> { ["CARROM_LEVELS"] = catalogue });
        var host = new GameHost(store);
        GameManager.levelNumber = level;
        host.Go(3);
        return host;
    }

    /// <summary>
    /// pos is pasted in as raw JSON, so it must be a valid array. The invariant culture keeps a
    /// decimal point in rot on machines that write a comma, which would break the JSON.
    /// </summary>
    static string Entry(string name, string pos, float rot = 0) =>
        "{\"Name\":\"" + name + "\",\"pos\":" + pos + ",\"scale\":[1,1,1],\"rot\":" + rot.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}";

    [Fact]
    public void Pieces_are_placed_scaled_and_turned_but_the_striker_stays_upright()
    {
        string cat = "{\"Level1\":{\"Object0\":" + Entry("Striker", "[0,-3,5]", 90) +
                     ",\"Object1\":{\"Name\":\"Wall\",\"pos\":[1.5,-2,-9.1],\"scale\":[2,0.5,1],\"rot\":30}}}";
        using var host = Play(cat);
        var striker = host.Runtime.Find("Striker")!;
        // The entry asks for 90 degrees, so 0 shows that the striker's rot is dropped, while the
        // wall below keeps its 30.
        Assert.Equal(0f, striker.Transform.LocalRotation);
        // The depth of 5 in the entry is not used; the piece stands at z 0, as the wall does
        // despite its -9.1.
        Assert.Equal(new Vector3(0, -3, 0), striker.Transform.Position);
        var wall = host.Runtime.Find("Wall")!;
        Assert.Equal(new Vector3(1.5f, -2, 0), wall.Transform.Position);
        Assert.Equal(new Vector3(2, 0.5f, 1), wall.Transform.LocalScale);
        Assert.Equal(30f, wall.Transform.LocalRotation);
        Assert.Equal(1, GameManager.noOfLevel);
        Assert.Empty(host.ErrorLines);
    }

    [Fact]
    public void The_template_depth_is_kept()
    {
        using var host = Play("{\"Level1\":{\"Object0\":" + Entry("Target", "[1,2,-7]") + "}}");
        // x and y come from the entry, but z is 0.5 and not the -7 asked for.
        Assert.Equal(new Vector3(1, 2, 0.5f), host.Runtime.Find("Target")!.Transform.Position);
    }

    [Fact]
    public void Entries_are_made_in_document_order_whatever_their_names()
    {
        string cat = "{\"Level1\":{\"Object2\":" + Entry("Wall", "[1,0,0]") + ",\"Object0\":" + Entry("Hoop", "[2,0,0]") + ",\"Object1\":" + Entry("Portal", "[3,0,0]") + "}}";
        using var host = Play(cat);
        // Roots are listed in the order they were made here, so the filtered names reveal the
        // order of creation. Sorting by member name would give Hoop, Portal, Wall.
        var names = host.Runtime.ActiveScene.Roots.Select(o => o.Name).Where(n => n is "Wall" or "Hoop" or "Portal").ToList();
        Assert.Equal(new[] { "Wall", "Hoop", "Portal" }, names);
    }

    [Fact]
    public void A_missing_template_stops_at_that_entry_and_is_named_on_the_log()
    {
        string cat = "{\"Level1\":{\"Object0\":" + Entry("Wall", "[1,0,0]") + ",\"Object1\":" + Entry("Dragon", "[2,0,0]") + ",\"Object2\":" + Entry("Hoop", "[3,0,0]") + "}}";
        using var host = Play(cat);
        Assert.NotNull(host.Runtime.Find("Wall"));
        // Hoop has a template, as the order test shows, so its absence means the loop ended at
        // Dragon. Wall came earlier and stays.
        Assert.Null(host.Runtime.Find("Hoop"));
        Assert.Contains(host.ErrorLines, l => l.Contains("Dragon"));
    }

    [Theory]
    [InlineData("[1,2]")]
    [InlineData("")]
    public void A_catalogue_that_is_not_an_object_makes_nothing_and_keeps_the_level_count(string cat)
    {
        var store = new MemoryPrefsStore();
        store.Save(new Dictionary<string, object> { ["CARROM_LEVELS"] = "{\"Level1\":{}}", ["SCORE"] = "{}" });
        using var host = new GameHost(store);
        // Replaces the valid catalogue the host started with, so the bad text is first met when
        // the play scene builds its level.
        HomeSceneScript.Instance!.carromJsonString = cat;
        // 17 matches neither catalogue, so finding it afterwards proves that the count was not
        // written.
        GameManager.noOfLevel = 17;
        GameManager.levelNumber = 1;
        host.Go(3);
        Assert.Equal(17, GameManager.noOfLevel);
        Assert.Null(host.Runtime.Find("Striker"));
        Assert.Contains(host.ErrorLines, l => l.Contains("level catalogue"));
    }

    [Fact]
    public void A_level_without_a_member_makes_nothing_but_counts_the_levels()
    {
        using var host = Play("{\"Level1\":{\"Object0\":" + Entry("Wall", "[1,0,0]") + "},\"Level2\":{}}", level: 5);
        Assert.Null(host.Runtime.Find("Wall"));
        // The count is the number of members in the catalogue, 2, whether or not the level asked
        // for is among them.
        Assert.Equal(2, GameManager.noOfLevel);
    }
}

/// <summary>
/// Covers the way back from scene objects to catalogue text; no level is loaded here.
/// </summary>
public class LevelSaveTests
{
    [Fact]
    public void Save_writes_the_level_templates_as_one_compact_document_to_the_log()
    {
        using var host = new GameHost();
        var r = host.Runtime;
        var first = r.Create("LevelTemplate1");
        var striker = r.Create("Striker", first.Transform);
        striker.Transform.LocalPosition = new System.Numerics.Vector3(0, -3.5f, 0);
        var portal = r.Create("Portal", first.Transform);
        portal.Transform.LocalPosition = new System.Numerics.Vector3(1.2f, 2, -9.1f);
        portal.Transform.LocalScale = new System.Numerics.Vector3(0.5f, 0.5f, 1);
        // Saved as 45, since -315 + 360 = 45: the written angle is brought into the positive turn.
        portal.Transform.LocalRotation = -315;
        var loader = r.Create("Loader").AddComponent<Levels>();
        loader.levelTemplates = new[] { first.Transform };
        loader.Save();
        // The whole line must match, so spacing, member order and number format are all fixed.
        // Floats are written as doubles with 15 digits, which turns 1.2f into 1.20000004768372.
        Assert.Contains(r.Log.Recent, l => l.Text ==
            "{\"Level1\":{\"Object0\":{\"Name\":\"Striker\",\"pos\":[0,-3.5,0],\"scale\":[1,1,1],\"rot\":0},\"Object1\":{\"Name\":\"Portal\",\"pos\":[1.20000004768372,2,-9.10000038146973],\"scale\":[0.5,0.5,1],\"rot\":45}}}");
    }
}

public class LevelLoaderBadEntryTests
{
    [Theory]
    [InlineData("\"x\"")]
    [InlineData("null")]
    [InlineData("[1]")]
    public void An_unreadable_rot_reads_0_with_a_line_and_a_non_object_entry_is_skipped(string rot)
    {
        // The bad rot goes in unquoted, as raw JSON, on both Object0 and Object2, with the bare
        // number 7 between them as an entry that is no object.
        string catalogue = "{\"Level1\":{\"Object0\":{\"Name\":\"Striker\",\"pos\":[0,-9,0],\"scale\":[1,1,1],\"rot\":" + rot + "},\"Object1\":7,"
                           + "\"Object2\":{\"Name\":\"Coin\",\"pos\":[0,-4,0],\"scale\":[1,1,1],\"rot\":" + rot + "},\"Object3\":{\"Name\":\"Target\",\"pos\":[0,4,0],\"scale\":[1,1,1],\"rot\":0}}}";
        using var host = Catalogue.Play(catalogue);
        Assert.NotNull(host.Runtime.Find("Striker"));
        // The coin carries this check because a striker stands at 0 whatever its rot says.
        Assert.Equal(0f, host.Runtime.Find("Coin")!.Transform.EulerZ, 3);
        // Target is the last entry, so its presence shows that building went on past all three bad
        // ones.
        Assert.NotNull(host.Runtime.Find("Target"));
        Assert.Contains(host.ErrorLines, l => l.Contains("Level1 Object1") && l.Contains("skipped"));
        // Each line names the entry it is about.
        Assert.Contains(host.ErrorLines, l => l.Contains("Level1 Object0") && l.Contains("\"rot\""));
        Assert.Contains(host.ErrorLines, l => l.Contains("Level1 Object2") && l.Contains("\"rot\""));
    }
}

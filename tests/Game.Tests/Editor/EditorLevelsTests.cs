/*
 * Drives the level editor through EditorHost, by button clicks and stepped frames, and holds the
 * result against a reference taken elsewhere: the catalogue resource's text, the same shot played
 * through ShotRunner, or the store's text before an action. The first class covers loading, saving
 * and judging the game's levels, the second the questions, undo and restore around actions that
 * lose data, the third timed shots and Solve. Each test opens its own host, so no store or scene
 * carries over. To load a level, the store must hold it first, then levelNo is set, GO is clicked
 * and frames are stepped before the pieces are read.
 */
using System.Numerics;
using Carrom.Engine;
using Carrom.Engine.Json;
using Carrom.Game;
using Carrom.Game.Editor;

namespace Carrom.Game.Tests.Editor;

/// <summary>The game's own levels in the editor: loaded by their pieces' names, saved back unchanged, and judged in test mode as in play.</summary>
public class EditorLevelsTests
{
    /// <summary>
    /// Read from the game's resources and not from the editor's store, so it stays an independent
    /// reference for what the store should hold.
    /// </summary>
    static string Catalogue(Runtime r) => r.Resources.LoadText(HomeSceneScript.CatalogueResource)!.Text;

    /// <summary>Opens the game's levels into the empty store and loads level <paramref name="n"/>.</summary>
    static void OpenGameLevel(EditorHost e, int n)
    {
        // On an empty store this click replaces it without a question. With levels stored it would
        // stop at a question, so the helper needs a freshly opened host.
        e.Click("OpenCatalogueButton");
        e.Lc.levelNo = n.ToString();
        e.Click("GOButton");
        e.Host.Step(2);
    }

    /// <summary>
    /// Each row is a level and a drag in world units from the striker: (0, -5.725) pulls straight
    /// down, while levels 10 and 15 are pulled up.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, -5.725f)]
    [InlineData(6, -0.25f, -5.575f)]
    [InlineData(8, 0f, -6f)]
    [InlineData(10, 0f, 4.85f)]
    [InlineData(15, 0f, 5.025f)]
    public void A_shot_earns_the_same_stars_and_word_in_play_and_in_the_editors_test_mode(int level, float dx, float dy)
    {
        var drag = new Vector2(dx, dy);
        using var play = ShotRunner.Boot();
        ShotRunner.LoadLevel(play, level);
        var inPlay = ShotRunner.Shoot(play, drag);

        using var e = new EditorHost();
        OpenGameLevel(e, level);
        e.Click("TestButton");
        // The drag starts on the striker's own position and DragWorld covers it in ten moves, so a
        // pull of -5.725 goes down 0.5725 units a frame.
        var striker = e.Root.Find("Striker")!.Position.XY();
        e.DragWorld(striker, striker + drag);
        // A negative LastTestStars means the shot has not been judged yet. MaxFrames bounds the
        // wait, so a shot that never gets a result fails the comparison below and does not hang.
        for (int i = 0; i < ShotRunner.MaxFrames && e.Lc.LastTestStars < 0; i++) e.Host.Step();

        Assert.Equal(inPlay.Stars, e.Lc.LastTestStars);
        // One star reads "1 star", two read "2 stars", and zero has a sentence of its own without
        // the word.
        Assert.Equal(inPlay.Stars > 0
            ? "Test shot: " + inPlay.Stars + " star" + (inPlay.Stars == 1 ? "" : "s") + " (" + inPlay.Word + ")"
            : "Test shot: no star; the coin stopped outside the rings", e.Lc.Status);
    }

    /// <summary>
    /// All levels pass through one host and are saved over themselves, so a single comparison at
    /// the end catches a changed number, key order or spacing in any of them.
    /// </summary>
    [Fact]
    public void Every_game_level_loads_by_its_pieces_names_and_saves_back_byte_identical()
    {
        using var e = new EditorHost();
        e.Click("OpenCatalogueButton");
        var catalogue = JsonParser.Parse(Catalogue(e.Runtime)).AsObject();
        foreach (var member in catalogue)
        {
            // Cuts the prefix off the key: "Level13" gives "13" and so 13. A key in another form
            // fails the test here.
            int n = int.Parse(member.Key["Level".Length..]);
            e.Lc.levelNo = n.ToString();
            e.Click("GOButton");
            e.Host.Step(2);
            var names = LevelDocument.ReadLevel(member.Value.AsObject()).Select(x => x.Name);
            // Pieces the level does not use can stay under the root as inactive children, so they
            // are filtered out. Names runs in child order, which is why its index also fits
            // GetChild.
            Assert.Equal(names, e.Names.Where((_, i) => e.Root.GetChild(i).GameObject.ActiveSelf));
            e.Click("SaveButton");
            e.Host.Step();
            // A loaded level is saved over its own number. If it were appended, the store would
            // grow and differ from the catalogue.
            Assert.Equal("Saved over Level " + n, e.Lc.Status);
        }
        Assert.Equal(Catalogue(e.Runtime), e.Store);
    }

    [Fact]
    public void A_level_without_a_wall_keeps_the_editors_wall_out_and_level_13_puts_its_bar_where_it_belongs()
    {
        using var e = new EditorHost();
        OpenGameLevel(e, 13);
        var level = LevelDocument.ReadLevel(JsonParser.Parse(Catalogue(e.Runtime)).AsObject()["Level13"]!.AsObject());
        Assert.False(e.Root.Find("Wall")!.GameObject.ActiveSelf);
        var bar = e.Root.Find("RotatingObstacle")!;
        // Compared exactly, but in X and Y only; depth is not tested here.
        Assert.Equal(level.Single(x => x.Name == "RotatingObstacle").Pos.XY(), bar.Position.XY());
        Assert.Equal(level.Single(x => x.Name == "Target").Pos.XY(), e.Root.Find("Target")!.Position.XY());
        // The inactive wall must not come back through a save. The quotes make this match the
        // whole name and not a longer one containing it.
        Assert.DoesNotContain("\"Wall\"", e.Lc.BuildLevel().ToCompactString());
    }
}

/// <summary>Destructive actions ask first and can be taken back.</summary>
public class DestructiveActionTests
{
    [Fact]
    public void Clear_asks_then_keeps_the_store_for_restore_and_undo()
    {
        using var e = new EditorHost();
        e.Save();
        string store = e.Store;
        e.Click("ClearDataButton");
        Assert.True(e.Lc.Question.Open);
        // One save was made, so the question counts one level and uses the singular.
        Assert.Contains("all 1 stored level", e.Lc.Question.Text);
        // Escape cancels: nothing changes.
        e.Runtime.Input.QueueKey(Key.Escape);
        e.Host.Step();
        Assert.False(e.Lc.Question.Open);
        Assert.Equal(store, e.Store);

        e.Click("ClearDataButton");
        e.Click("QuestionYesButton");
        Assert.Equal("", e.Store);
        Assert.True(e.Runtime.Find("RestoreStoreButton")!.ActiveSelf);
        e.Click("UndoButton");
        Assert.Equal(store, e.Store);

        // Redo clears the store again without a question, which leaves the restore button to be
        // tested as a second way back, apart from undo.
        e.Click("RedoButton");
        Assert.Equal("", e.Store);
        e.Click("RestoreStoreButton");
        Assert.Equal(store, e.Store);
        Assert.Null(e.Runtime.Find("RestoreStoreButton"));
    }

    [Fact]
    public void New_level_asks_only_with_unsaved_changes_and_undo_brings_the_level_back()
    {
        using var e = new EditorHost();
        e.Save();
        // The level has just been saved, so nothing would be lost and no question opens.
        e.Click("ResetButton");
        Assert.False(e.Lc.Question.Open);
        e.Lc.levelNo = "1";
        e.Click("GOButton");
        e.Host.Step();
        e.Add("Hoop");
        // Taken with the unsaved hoop in it: undo must bring back this edit, not the stored Level
        // 1.
        string edited = e.Lc.BuildLevel().ToCompactString();
        e.Click("ResetButton");
        Assert.Contains("not saved to Level 1", e.Lc.Question.Text);
        e.Click("QuestionYesButton");
        e.Host.Step();
        // Zero means the level in the scene belongs to no stored number; undo has to bring the 1
        // back along with the pieces.
        Assert.Equal(0, e.Lc.sLevelNo);
        Assert.DoesNotContain("Hoop", e.Names);
        e.Click("UndoButton");
        Assert.Equal(edited, e.Lc.BuildLevel().ToCompactString());
        Assert.Equal(1, e.Lc.sLevelNo);
    }

    [Fact]
    public void Opening_the_game_levels_over_stored_levels_asks_and_a_load_then_save_appends()
    {
        using var e = new EditorHost();
        e.Save();
        string mine = e.Store;
        e.Click("OpenCatalogueButton");
        Assert.Contains("Replace the stored levels", e.Lc.Question.Text);
        e.Click("QuestionYesButton");
        Assert.Equal(e.Runtime.Resources.LoadText(HomeSceneScript.CatalogueResource)!.Text, e.Store);
        // The level in the scene was Level1 of the old store: saving it now adds it, Level1 of the game stays.
        string gameLevel1 = JsonParser.Parse(e.Store).AsObject()["Level1"]!.ToCompactString();
        e.Save();
        var doc = JsonParser.Parse(e.Store).AsObject();
        Assert.Equal(gameLevel1, doc["Level1"]!.ToCompactString());
        Assert.Equal("Saved as Level 31", e.Lc.Status);
        // The old Level1 went out of the store when it was replaced, yet its content survives
        // under the new number because it was still in the scene.
        Assert.Equal(JsonParser.Parse(mine).AsObject()["Level1"]!.ToCompactString(), doc["Level31"]!.ToCompactString());
    }
}

/// <summary>Solve's shot (DX, DY, FRAME) plays in test mode exactly as in play, moving bars and all.</summary>
public class SolutionReplayTests
{
    /// <summary>
    /// The fourth value is the frame of release. Levels 13 and 22 repeat one drag at two frames, so
    /// the moving bars stand elsewhere when the striker leaves. The last two rows change only the
    /// editor's window size, which must not change the shot.
    /// </summary>
    [Theory]
    [InlineData(13, 0f, -5.2f, 56)]
    [InlineData(13, 0f, -5.2f, 27)]
    [InlineData(22, -2.175f, -4.975f, 42)]
    [InlineData(22, -2.175f, -4.975f, 30)]
    [InlineData(12, 0f, -3.1f, 12)]
    [InlineData(13, 0f, -5.2f, 56, 1280, 720)]
    [InlineData(13, 0f, -5.2f, 56, 360, 640)]
    public void A_timed_shot_lands_where_it_lands_in_play(int level, float dx, float dy, int frame, int width = 540, int height = 960)
    {
        using var play = ShotRunner.Boot();
        ShotRunner.LoadLevel(play, level);
        var inPlay = ShotRunner.Shoot(play, new Vector2(dx, dy), releaseFrame: frame);

        using var e = new EditorHost(width: width, height: height);
        e.Click("OpenCatalogueButton");
        e.Lc.levelNo = level.ToString();
        e.Click("GOButton");
        e.Host.Step(2);
        e.Lc.PlayShot(new LevelProof(dx, dy, frame, 0));
        for (int i = 0; i < ShotRunner.MaxFrames && e.Lc.LastTestStars < 0; i++) e.Host.Step();
        Assert.Equal(inPlay.Stars, e.Lc.LastTestStars);
        // Equal stars could hide coins that stopped at different spots in a ring, so the resting
        // places must also agree to within 0.001 units.
        Assert.True(Vector2.Distance(inPlay.Coin, e.Root.Find("Coin")!.Position.XY()) < 1e-3f);
    }

    [Fact]
    public void Solve_reports_dx_dy_frame_and_play_solution_earns_its_three_stars_and_the_proof_is_kept_beside_the_level()
    {
        using var e = new EditorHost();
        // A ready answer in place of a real search. It is the first shot of the theory above, so
        // playing it can truly earn three stars; the tolerance 0.74 shows as 74% in the status.
        var found = new EditorSolveResult(new Vector2(0, -5.2f), 3, 0.74, Array.Empty<Vector2>(), Array.Empty<Vector2>()) { Frame = 56 };
        EditorState.Of(e.Runtime).solver = (_, _, _, _) => Task.FromResult(found);
        e.Click("OpenCatalogueButton");
        e.Lc.levelNo = "13";
        e.Click("GOButton");
        e.Host.Step(2);
        e.Click("SolveButton");
        // The answer comes back through another thread: the sleep gives it time and the step lets
        // the editor take it up. The wait ends after 2000 rounds at the latest.
        for (int i = 0; i < 2000 && e.Lc.Solving; i++) { Thread.Sleep(1); e.Host.Step(); }
        Assert.Equal("Three stars: DX 0.00, DY -5.20, FRAME 56, tolerance 74%", e.Lc.Status);
        Assert.Equal(new LevelProof(0, -5.2f, 56, 0.74), e.Lc.CurrentProof);
        // The proof is kept apart from the level store, so the level text that is saved and
        // uploaded stays free of it.
        Assert.DoesNotContain("proof", e.Store);

        e.Click("PlaySolutionButton");
        for (int i = 0; i < ShotRunner.MaxFrames && e.Lc.LastTestStars < 0; i++) e.Host.Step();
        Assert.Equal(3, e.Lc.LastTestStars);

        // A changed level has no current proof.
        e.Click("TestButton");
        e.Add("Hoop");
        Assert.Null(e.Lc.CurrentProof);
    }
}

/*
 * Follows a level's title through the editor: typing, saving, undo, autosave, test mode, the
 * shipped levels and export. Titles are kept in a sidecar, a second prefs string keyed by level
 * like the store, so many checks read both strings. Type and Go do the typing and loading through
 * the editor's own controls, and Field and Sidecar read the result. The last two tests need no
 * editor and check only where a notes file lies and how its lines match the levels.
 */
using System.Numerics;
using Carrom.Engine;
using Carrom.Engine.Json;
using Carrom.Game;

namespace Carrom.Game.Tests.Editor;

/// <summary>A level's title: typed in the editor, kept in the sidecar beside its level, shown as the level starts, exported as the notes file.</summary>
public sealed class LevelTitleTests : IDisposable
{
    /// <summary>
    /// A new name for each test instance, so runs cannot meet each other's files. Only the tests
    /// that need a folder create it.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "carrom-level-title-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder is missing after tests that never made it, and deleting it without the check
    /// would throw.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    static InputField Field(EditorHost e) => e.Runtime.Find(EditorTitle.FieldName)!.GetComponent<InputField>()!;

    /// <summary>Clicks the title field, types over its text and presses Enter (or <paramref name="end"/>).</summary>
    static void Type(EditorHost e, string text, Key end = Key.Enter)
    {
        // The click comes first because queued text goes to the field that has the focus; the
        // closing key gets a step of its own after the text has arrived.
        e.Click(EditorTitle.FieldName);
        e.Runtime.Input.QueueText(text);
        e.Host.Step();
        e.Runtime.Input.QueueKey(end);
        e.Host.Step();
    }

    static string Sidecar(EditorHost e) => e.Runtime.Prefs.GetString(PrefKeys.JSON_STRING_SIDECAR);

    static void Go(EditorHost e, int level)
    {
        e.Lc.levelNo = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        e.Click("GOButton");
        e.Host.Step();
    }

    [Fact]
    public void A_title_is_saved_beside_its_level_comes_back_with_it_and_is_undone_like_any_edit()
    {
        using var e = new EditorHost();
        Type(e, "Past the wall");
        // A typed title alone counts as an unsaved change, though no piece has moved.
        Assert.True(e.Lc.Arrangement.Unsaved);
        e.Save();
        e.Click("ResetButton");
        e.Host.Step();
        Assert.Equal("", Field(e).Text);
        Type(e, "Second | one");
        e.Save();
        Assert.Equal(2, e.Lc.sLevelNo);

        // The level documents stay as the game, the tools and the server read them; the titles live beside.
        Assert.DoesNotContain("Past the wall", e.Store);
        Assert.DoesNotContain("title", e.Store);
        // Compared as a whole string, so a level with only a title must have no other member in
        // its record.
        Assert.Equal("{\"Level1\":{\"title\":\"Past the wall\"},\"Level2\":{\"title\":\"Second | one\"}}", Sidecar(e));

        Go(e, 1);
        Assert.Equal("Past the wall", Field(e).Text);
        e.Click("ForwardButton");
        e.Host.Step();
        Assert.Equal("Second | one", Field(e).Text);

        // An edit of the title is one undo step; Escape while typing puts the field back and stays in the editor.
        Type(e, "Renamed");
        Type(e, "Half typed", Key.Escape);
        // One tuple checks that Escape left neither the editor scene nor a question open, and that
        // the field is back at the last entered title.
        Assert.Equal((EditorScene.Index, false, "Renamed"), (e.Host.Scene, e.Lc.Question.Open, Field(e).Text));
        // One undo goes from "Renamed" straight to "Second | one", so the abandoned typing left no
        // step of its own.
        e.Lc.Undo();
        Assert.Equal("Second | one", Field(e).Text);
        e.Lc.Redo();
        Assert.Equal("Renamed", Field(e).Text);
        Assert.True(e.Lc.Arrangement.Unsaved);
        // Not saved: the sidecar still has the saved title.
        Go(e, 2);
        Assert.Equal("Second | one", Field(e).Text);
    }

    [Fact]
    public void An_unsaved_title_is_in_the_autosave_and_restored_with_the_level()
    {
        Directory.CreateDirectory(folder);
        var prefs = new MemoryPrefsStore();
        // Closed without saving. The second host shares the same prefs and folder, as it would
        // after a restart, and so finds the autosave.
        using (var e = new EditorHost(prefs, dataFolder: folder))
        {
            e.Add("Hoop");
            Type(e, "Left behind");
        }
        using var again = new EditorHost(prefs, dataFolder: folder);
        Assert.True(again.Lc.RestorePanel!.ActiveSelf);
        again.Click("RestoreButton");
        again.Host.Step();
        Assert.Equal("Left behind", Field(again).Text);
        Assert.Contains("Hoop", again.Names);
    }

    [Fact]
    public void A_test_begins_with_the_title_on_LevelNote_which_goes_once_the_shot_is_on_its_way()
    {
        using var e = new EditorHost();
        // The note is inactive until a titled test begins, so the search has to include inactive
        // objects.
        var note = e.Runtime.Find(EditorTitle.NoteName, includeInactive: true)!;
        e.Click("TestButton");
        e.Host.Step();
        // No title, no note.
        Assert.False(note.ActiveSelf);
        // The same button leaves test mode, and the title is then typed back in the editor.
        e.Click("TestButton");
        // A title that reads like an id of the text table is still shown as typed.
        Type(e, "cancel");
        e.Click("TestButton");
        e.Host.Step();
        Assert.True(note.ActiveSelf);
        Assert.Equal("cancel", note.GetComponent<TextGraphic>()!.Text);

        var striker = e.Root.Find("Striker")!.Position.XY();
        // Pulling the striker 4 units down and letting go takes the shot, which hides the note.
        e.DragWorld(striker, striker + new Vector2(0, -4));
        e.Host.Step(2);
        Assert.False(note.ActiveSelf);
        // Testing again puts the shot back to its start, so the note returns.
        e.Click("TestAgainButton");
        e.Host.Step();
        Assert.True(note.ActiveSelf);
        e.Click("TestButton");
        e.Host.Step();
        Assert.False(note.ActiveSelf);
    }

    [Fact]
    public void Open_game_levels_brings_the_shipped_titles_and_Restore_and_Undo_bring_the_old_ones_back()
    {
        using var e = new EditorHost();
        Type(e, "Mine");
        e.Save();
        e.Click("OpenCatalogueButton");
        e.Click("QuestionYesButton");
        e.Host.Step();
        Go(e, 13);
        Assert.Equal("A turning bar", Field(e).Text);
        // Shown in test mode in the designer's language, as the play scene shows the shipped line.
        GameTexts.ChooseLanguage(e.Runtime, "French");
        e.Click("TestButton");
        e.Host.Step();
        Assert.Equal(GameTexts.Get(e.Runtime, "level_note_13"), e.Runtime.Find(EditorTitle.NoteName)!.GetComponent<TextGraphic>()!.Text);
        // Makes sure the French line differs from the English title; otherwise the check above
        // would pass even if nothing were translated.
        Assert.NotEqual("A turning bar", GameTexts.Get(e.Runtime, "level_note_13"));
        e.Click("TestButton");

        e.Click("RestoreStoreButton");
        e.Host.Step();
        Go(e, 1);
        Assert.Equal("Mine", Field(e).Text);
        // Restore brings back the old sidecar along with the old store, so no shipped title is
        // left on the designer's levels.
        Assert.DoesNotContain("A turning bar", Sidecar(e));

        // Cleared, then undone: the store and its titles come back together.
        e.Click("ClearDataButton");
        e.Click("QuestionYesButton");
        e.Host.Step();
        Assert.Equal("", Sidecar(e));
        // A single undo must bring back both strings, which Go and the title field then confirm.
        e.Lc.Undo();
        e.Host.Step();
        Go(e, 1);
        Assert.Equal("Mine", Field(e).Text);
    }

    [Fact]
    public void A_sidecar_from_before_titles_still_gives_its_proofs_and_an_unreadable_one_is_kept_aside()
    {
        using var e = new EditorHost();
        e.Save();
        string level = JsonParser.Parse(e.Store).AsObject()["Level1"]!.ToCompactString();
        var proof = new LevelProof(0, -5.5f, 27, 0.5);
        // A record without a title member: just the fingerprint of the level's compact text and
        // the proof. The fingerprint is made from the saved level, so the proof counts as
        // belonging to it.
        e.Runtime.Prefs.SetString(PrefKeys.JSON_STRING_SIDECAR,
            new JsonObject { ["Level1"] = new JsonObject { ["level"] = LevelSidecar.Fingerprint(level), ["proof"] = proof.ToJson() } }.ToCompactString());
        Go(e, 1);
        Assert.Equal("", Field(e).Text);
        Assert.Equal(proof, e.Lc.CurrentProof);
        Type(e, "Now titled");
        e.Save();
        // The title is not part of the level document, so the new save leaves the level's text,
        // and with it the proof, as it was.
        Assert.Equal(proof, e.Lc.CurrentProof);
        Assert.Equal("Now titled", e.Lc.Sidecar.TitleFor("Level1"));

        // Two unreadable sidecars in turn: each is kept under its own name, said once, and the editor goes on.
        foreach (var broken in new[] { "{\"Level1\":", "[\"not a sidecar\"]" })
        {
            // The first text is cut-off JSON and the second is valid JSON of the wrong kind; both
            // count as unreadable.
            e.Runtime.Prefs.SetString(PrefKeys.JSON_STRING_SIDECAR, broken);
            Go(e, 1);
            Assert.Equal("", Field(e).Text);
            Go(e, 1);
        }
        Assert.Equal("{\"Level1\":", e.Runtime.Prefs.GetString(PrefKeys.JSON_STRING_SIDECAR + ".unreadable-1"));
        Assert.Equal("[\"not a sidecar\"]", e.Runtime.Prefs.GetString(PrefKeys.JSON_STRING_SIDECAR + ".unreadable-2"));
        // Each broken text was loaded twice, yet there are two error lines in all, one for each
        // text.
        Assert.Equal(2, e.Host.ErrorLines.Count(l => l.Contains("sidecar cannot be read", StringComparison.Ordinal)));
        Type(e, "Again");
        e.Save();
        Assert.Equal("Again", e.Lc.Sidecar.TitleFor("Level1"));
    }

    [Fact]
    public void Export_writes_the_titles_beside_the_catalogue_and_its_play_shows_them()
    {
        Directory.CreateDirectory(folder);
        using var e = new EditorHost(dataFolder: folder);
        e.Save();
        e.Click("ResetButton");
        Type(e, "Second\u2014with a dash");
        e.Save();
        e.Click("ResetButton");
        e.Add("Hoop");
        Type(e, "Third");
        e.Save();
        e.Click("ExportButton");
        string catalogue = Path.Combine(folder, LevelCreate.ExportFile);
        string notes = Path.Combine(folder, "editor-levels.notes.txt");
        Assert.Equal(notes, LevelNotes.PathBeside(catalogue));
        // Line n holds the title of level n. Level 1 has none, so the file begins with an empty
        // line that keeps the others in place.
        Assert.Equal("\nSecond\u2014with a dash\nThird\n", File.ReadAllText(notes));

        // Played as the designer's catalogue: level 3's note is its title, level 1 has none (no built-in note leaks in).
        foreach (var (n, shown) in new[] { (3, "Third"), (1, (string?)null) })
        {
            using var play = Catalogue.Play(File.ReadAllText(catalogue), level: n);
            // Set before the play scene is opened, so that the scene finds the exported notes when
            // it starts.
            GameState.Of(play.Runtime).CatalogueNotes = LevelNotes.ReadBeside(catalogue);
            play.Go(PlayScene.Index);
            play.Step();
            var note = play.Runtime.Find("LevelNote", includeInactive: true)!;
            // An inactive note counts as null, which is what level 1 with its empty line must
            // give.
            Assert.Equal(shown, note.ActiveSelf ? note.GetComponent<TextGraphic>()!.Text : null);
        }
    }

    /// <summary>
    /// The shipped catalogue has a notes file with a name of its own. For others .notes.txt takes
    /// the place of the extension, or is added when there is none.
    /// </summary>
    [Theory]
    [InlineData("assets/JSONText/carrom_json.json", "assets/JSONText/level_notes.txt")]
    [InlineData("out/editor-levels.json", "out/editor-levels.notes.txt")]
    [InlineData("pack", "pack.notes.txt")]
    public void The_notes_of_a_catalogue_file_lie_beside_it(string catalogue, string notes) =>
        Assert.Equal(Path.GetFullPath(notes), LevelNotes.PathBeside(catalogue));

    [Fact]
    public void A_notes_file_gives_each_level_its_own_line_whatever_the_numbering()
    {
        var catalogue = JsonParser.Parse("{\"Level1\":{},\"Level3\":{},\"Extra\":{},\"Level03\":{}}").AsObject();
        string text = LevelNotes.Write(catalogue, new Dictionary<string, string> { ["Level1"] = "One\r\nline", ["Level3"] = "Three", ["Extra"] = "x", ["Level2"] = "not in the store" });
        // The two line-break characters in "One\r\nline" become two spaces, so a title cannot
        // spill onto the next level's line. Level2 is not in the catalogue and leaves its line
        // empty, and Extra has no number and gets no line.
        Assert.Equal("One  line\n\nThree\n", text);
        var back = LevelNotes.Titles(catalogue, LevelNotes.Lines(text.Replace("\n", "\r\n", StringComparison.Ordinal)));
        // Reading back with Windows line ends gives the same titles. The third line goes to Level3
        // alone and not to Level03, and the empty second line yields no entry.
        Assert.Equal(new Dictionary<string, string> { ["Level1"] = "One  line", ["Level3"] = "Three" }, back);
    }
}

/*
 * Checks that playing one shot of a level from a catalogue file leaves the player's settings
 * alone, shows the notes that belong to that file, and fails clearly when the level cannot be
 * built. Two tests run the program as a process to see its output and exit code. The notes test
 * calls PlaytestMode.Play in-process through NoteShown, because the note is an object on the
 * screen and not part of the printed result.
 */
namespace Carrom.App.Tests;

/// <summary>The playtest mode as a designer runs it: one shot of a level, printed as JSON.</summary>
public class PlaytestRunTests
{
    /// <summary>
    /// Stored settings with a score worth overwriting. The value of SCORE is itself JSON kept as a
    /// string, hence the double escaping.
    /// </summary>
    const string Prefs = "{\"SCORE\":{\"s\":\"{\\\"Level1\\\":{\\\"score\\\":0,\\\"gold\\\":10}}\"},\"TOTAL_STARS\":{\"i\":4}}";

    /// <summary>
    /// Builds a catalogue whose level 1 holds the given pieces, each written as a name, a space and
    /// x,y. "Coin 0,-4" as the first piece becomes Object0 with the name Coin and pos [0,-4,0].
    /// </summary>
    static string Level(params string[] pieces) => "{\"Level1\":{" + string.Join(",", pieces.Select((p, i) =>
        "\"Object" + i + "\":{\"Name\":\"" + p.Split(' ')[0] + "\",\"pos\":[" + p.Split(' ')[1] + ",0],\"scale\":[1,1,1],\"rot\":0}")) + "}}";

    [Fact]
    public void A_catalogue_playtest_never_writes_the_players_stored_settings()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("prefs.json"), Prefs);
        // The built-in catalogue as a designer's file, and level 1's known three-star shot: in play it would raise the stored score.
        string builtIn = Path.Combine(AppContext.BaseDirectory, "assets", "JSONText", "carrom_json.json");
        var run = AppProcess.Run(["--headless", "--quiet", "--level", "1", "--shot", "0,-5.725", "--catalogue", builtIn, "--data-dir", temp.Path]);
        Assert.True(run.ExitCode == 0, "exit " + run.ExitCode + "\n" + run.Error);
        Assert.Contains("\"stars\":3", run.Output);
        // Comparing the whole text catches any rewrite of the file, even one that keeps the same
        // values.
        Assert.Equal(Prefs, File.ReadAllText(temp.File("prefs.json")));
    }

    /// <summary>What level 1 of a --catalogue play shows on "LevelNote" once built (null: no note).</summary>
    static string? NoteShown(string catalogueFile, string dataDir)
    {
        var options = OptionsParser.Parse(["--headless", "--quiet", "--level", "1", "--shot", "0,-5", "--catalogue", catalogueFile, "--data-dir", dataDir]);
        var io = new AppIo(TextReader.Null, new StringWriter(), new StringWriter());
        using var runtime = AppBoot.CreateRuntime(options);
        // The starting value tells a callback that never ran from a level that has no note, which
        // gives null.
        string? shown = "(not loaded)";
        // The last argument is called with the runtime during the play, and that is when the note
        // is read. The shot itself does not matter here, as long as a result comes back.
        var result = PlaytestMode.Play(runtime, 1, options.Shot!.Value, options.ShotFrame, PlaytestMode.ReadCatalogue(options.CataloguePath, io), io, runtime.Step,
            r => shown = r.Find("LevelNote")?.GetComponent<Carrom.Engine.TextGraphic>()?.Text);
        Assert.NotNull(result);
        return shown;
    }

    [Fact]
    public void A_catalogue_exported_by_the_editor_plays_with_its_titles_and_another_with_no_notes_shows_none()
    {
        using var temp = new TempFolder();
        // The script types a title in the editor, confirms it with enter, saves and then exports,
        // which makes the catalogue file and the notes file beside it.
        File.WriteAllText(temp.File("make.script"), "click LevelTitleField\ntext Over the top\nkey enter\nclick SaveButton\nclick ExportButton\n");
        var error = new StringWriter();
        Assert.True(Program.Run(["--headless", "--quiet", "--scene", "4", "--script", temp.File("make.script"), "--data-dir", temp.File("data")],
            new AppIo(TextReader.Null, new StringWriter(), error)) == 0, error.ToString());
        string exported = Path.Combine(temp.File("data"), "editor-levels.json");

        Assert.Equal("Over the top", NoteShown(exported, temp.File("play")));
        // The built-in file keeps its own notes beside it; a catalogue without notes is not given the built-in ones.
        Assert.Equal("A straight shot", NoteShown(Path.Combine(AppContext.BaseDirectory, "assets", "JSONText", "carrom_json.json"), temp.File("play")));
        // Without its notes file the same catalogue must show no note at all. The play folder is
        // reused, so this also shows that the earlier title is not remembered there.
        File.Delete(Path.Combine(temp.File("data"), "editor-levels.notes.txt"));
        Assert.Null(NoteShown(exported, temp.File("play")));
    }

    /// <summary>
    /// The first row has no striker. The second has no coin, and its striker stands at y -9.
    /// </summary>
    [Theory]
    [InlineData("Coin 0,-4", "Target 0,4")]
    [InlineData("Striker 0,-9", "Target 0,4")]
    public void A_level_that_cannot_be_loaded_fails_instead_of_printing_zero_frames(params string[] pieces)
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("levels.json"), Level(pieces));
        var run = AppProcess.Run(["--headless", "--quiet", "--level", "1", "--shot", "0,-3", "--catalogue", temp.File("levels.json"), "--data-dir", temp.Path]);
        // The exit code is 1 and standard output stays empty, so a tool reading the JSON cannot
        // mistake the failure for a shot that scored nothing.
        Assert.Equal(1, run.ExitCode);
        Assert.Equal("", run.Output);
        Assert.Contains("level 1 could not be loaded", run.Error);
    }
}

namespace Carrom.App.Tests;

/// <summary>The playtest mode as a designer runs it: one shot of a level, printed as JSON.</summary>
public class PlaytestRunTests
{
    const string Prefs = "{\"SCORE\":{\"s\":\"{\\\"Level1\\\":{\\\"score\\\":0,\\\"gold\\\":10}}\"},\"TOTAL_STARS\":{\"i\":4}}";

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
        Assert.Equal(Prefs, File.ReadAllText(temp.File("prefs.json")));
    }

    [Theory]
    [InlineData("Coin 0,-4", "Target 0,4")]
    [InlineData("Striker 0,-9", "Target 0,4")]
    public void A_level_that_cannot_be_loaded_fails_instead_of_printing_zero_frames(params string[] pieces)
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("levels.json"), Level(pieces));
        var run = AppProcess.Run(["--headless", "--quiet", "--level", "1", "--shot", "0,-3", "--catalogue", temp.File("levels.json"), "--data-dir", temp.Path]);
        Assert.Equal(1, run.ExitCode);
        Assert.Equal("", run.Output);
        Assert.Contains("level 1 could not be loaded", run.Error);
    }
}

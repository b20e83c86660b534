/*
 * Runs the export-store command in process against a throwaway settings folder and checks its exit
 * code, messages and written file. Store saves level text under the preference key, then Run
 * points the command at that folder. Only Store creates the folder here, so a test that skips it
 * starts without one.
 */
using Carrom.Engine;
using Carrom.Game;
using Carrom.Tools.Levels;

namespace Carrom.Tools.Tests;

public sealed class ExportStoreTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "carrom-export-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The usage test never calls Store, so the folder may be absent, and deleting a missing
        // folder throws.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    (int Code, string Out, string Err) Run(params string[] args)
    {
        return Captured.Run((stdout, stderr) => LevelsCommand.Run(args, TextReader.Null, stdout, stderr));
    }

    void Store(string? text)
    {
        Directory.CreateDirectory(dir);
        var values = new Dictionary<string, object>();
        // Null leaves the key out altogether, while "" saves it with empty text; the refusal cases
        // expect the message "empty" for both.
        if (text != null) values[PrefKeys.JSON_STRING] = text;
        new FilePrefsStore(Path.Combine(dir, "prefs.json")).Save(values);
    }

    const string TwoLevels = "{\"Level1\":{\"Object0\":{\"Name\":\"Striker\",\"pos\":[0,-8,0],\"scale\":[1,1,1],\"rot\":0}},\"Level2\":{\"Object0\":{\"Name\":\"Coin\",\"pos\":[1,2,-9.10000038146973],\"scale\":[1,1,1],\"rot\":0}}}";

    [Fact]
    public void Writes_the_stored_store_as_a_catalogue()
    {
        Store(TwoLevels);
        // The test does not create "out", so the command has to make the parent folder itself.
        string output = Path.Combine(dir, "out", "levels.json");
        var (code, stdout, _) = Run("export-store", "--data-dir", dir, output);
        Assert.Equal(0, code);
        // The comparison is exact, so parsing and rewriting a number such as -9.10000038146973
        // with other digits would fail here.
        Assert.Equal(TwoLevels, File.ReadAllText(output));
        Assert.Contains("wrote 2 levels", stdout);
    }

    [Theory]
    [InlineData(null, 1, "empty")]
    [InlineData("", 1, "empty")]
    [InlineData("[1]", 1, "not a JSON object")]
    [InlineData("{\"Level1\":", 1, "not JSON")]
    public void Refuses_a_store_that_is_no_catalogue_and_writes_nothing(string? stored, int expected, string message)
    {
        Store(stored);
        string output = Path.Combine(dir, "levels.json");
        var (code, _, err) = Run("export-store", "--data-dir", dir, output);
        Assert.Equal(expected, code);
        Assert.Contains(message, err);
        Assert.False(File.Exists(output));
    }

    [Fact]
    public void Usage_errors_and_a_missing_data_folder()
    {
        Assert.Equal(2, Run("export-store").Code);
        Assert.Equal(2, Run("export-store", "--data-dir").Code);
        Assert.Equal(2, Run("export-store", "--bogus", "x").Code);
        var (code, _, err) = Run("export-store", "--data-dir", Path.Combine(dir, "none"), Path.Combine(dir, "x.json"));
        Assert.Equal(1, code);
        Assert.Contains("no stored settings", err);
    }
}

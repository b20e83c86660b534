/*
 * Runs the standalone program through Program.RunAsync with a settings file written for the test,
 * and checks its exit code and what it prints. Arguments, file path, environment lookup and both
 * writers are passed in, so the real settings and environment play no part. The first test feeds
 * files that must stop the start, the second a bad value that the environment replaces.
 */
namespace Carrom.LevelServer.Tests;

/// <summary>The standalone server's settings file: one it cannot read stops the start instead of dropping the token.</summary>
public sealed class SettingsFileTests
{
    /// <summary>
    /// A bad name or value stops the start even when a usable token stands beside it, as in the
    /// third case. A null value counts as wrong rather than as not set, and a token of blanks
    /// counts as empty.
    /// </summary>
    public static TheoryData<string, string> Unreadable => new()
    {
        // settings.json, what the error line says
        { "{\"levelServerToken\":\"s3cret\" \"x\":1}", "could not be read" },
        { "{\"levelServerToken\":\"\\ud800\"}", "lone surrogate" },
        { "{\"\\udc00\":\"x\",\"levelServerToken\":\"s3cret\"}", "lone surrogate" },
        { "[\"levelServerToken\"]", "the top level is not an object" },
        { "{\"levelServerToken\":42}", "levelServerToken in " },
        { "{\"levelServerToken\":{\"value\":\"s3cret\"}}", "is not a string" },
        { "{\"levelServerToken\":\"  \"}", "is set but empty" },
        { "{\"levelServerDatabase\":null}", "levelServerDatabase in " },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public async Task A_settings_file_it_cannot_read_stops_the_start_with_exit_1(string json, string expected)
    {
        string dir = Path.Combine(Path.GetTempPath(), "carrom-level-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, "settings.json");
        await File.WriteAllTextAsync(path, json);
        var output = new StringWriter();
        var error = new StringWriter();
        try
        {
            // The environment lookup gives nothing, so the file is the only source of a token.
            int code = await Program.RunAsync(["--urls", "http://127.0.0.1:0", "--data-dir", dir], path, _ => null, output, error);

            Assert.Equal(1, code);
            Assert.Contains(expected, error.ToString());
            Assert.Contains("does not start", error.ToString());
            // The message may name the setting but must not repeat its value.
            Assert.DoesNotContain("s3cret", error.ToString());
            Assert.DoesNotContain("listening", output.ToString());
            // The data directory is the same folder, so this shows that the settings are judged
            // before a database is created.
            Assert.False(File.Exists(Path.Combine(dir, "levels.db")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task A_readable_file_starts_with_its_token_and_the_environment_can_replace_a_bad_value()
    {
        string dir = Path.Combine(Path.GetTempPath(), "carrom-level-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, "settings.json");
        // Alone, the number 7 would stop the start. The array under "other" does no harm, because
        // that is not one of the server's settings.
        await File.WriteAllTextAsync(path, "{\"levelServerToken\":7, \"other\":[1]}");
        // The variable is the setting's name in capitals after CARROM_.
        var env = new Dictionary<string, string> { ["CARROM_LEVELSERVERTOKEN"] = "from-env" };
        var output = new StringWriter();
        var error = new StringWriter();
        try
        {
            // The token is cancelled from the outset, so the run ends with 0 after starting
            // instead of serving on.
            int code = await Program.RunAsync(["--urls", "http://127.0.0.1:0", "--data-dir", dir], path, k => env.GetValueOrDefault(k), output, error, new CancellationToken(true));

            Assert.True(code == 0, error.ToString());
            // The start message proves that the token from the environment is in force; a start
            // without one would pass the exit code check alone.
            Assert.Contains("uploads and deletes need the token", output.ToString());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}

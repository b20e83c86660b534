/*
 * Checks how settings resolve: a value from the environment wins over the JSON settings file,
 * which wins over the default the caller passes to Get. Most tests write a small file into a
 * temporary folder, load it with a lookup function in place of the real environment, and then read
 * both the values and the log. The last test sets a real environment variable to show which way of
 * creating a runtime reads it.
 */
using Carrom.Engine;

namespace Carrom.App.Tests;

public class AppSettingsTests : IDisposable
{
    readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Capitals inside a key add no underscore, so analyticsCollectorUrl becomes one run of
    /// letters, while a dot, a hyphen and a space each become an underscore.
    /// </summary>
    [Theory]
    [InlineData("analyticsCollectorUrl", "CARROM_ANALYTICSCOLLECTORURL")]
    [InlineData("feedback.mail-box", "CARROM_FEEDBACK_MAIL_BOX")]
    [InlineData("store host 2", "CARROM_STORE_HOST_2")]
    public void A_keys_environment_variable_is_the_prefix_and_the_key_upper_cased_with_underscores(string key, string name) =>
        Assert.Equal(name, AppSettings.EnvironmentName(key));

    [Fact]
    public void The_environment_overrides_the_file_and_missing_keys_read_as_their_default()
    {
        string file = temp.File("settings.json");
        File.WriteAllText(file, "{ \"serverUrl\": \"http://file\", \"apiKey\": \"from-file\", \"retries\": 3 }");
        var env = new Dictionary<string, string> { ["CARROM_APIKEY"] = "from-env" };
        var log = new DebugLog { WriteToConsole = false };
        // The lookup gives null for names not in the dictionary, so serverUrl falls through to the
        // file while apiKey is found as CARROM_APIKEY.
        var settings = AppSettings.Load(file, log, k => env.GetValueOrDefault(k));

        Assert.Equal("http://file", settings.Get("serverUrl", "default"));
        Assert.Equal("from-env", settings.Get("apiKey", "default"));
        Assert.Equal("default", settings.Get("mailbox", "default"));
        // A value that is not a string is skipped, and reported by its key alone.
        Assert.Equal("default", settings.Get("retries", "default"));
        var line = Assert.Single(log.Recent);
        Assert.Contains("retries", line.Text);
        // The path is cut out first because the temporary folder's name may itself contain a 3.
        Assert.DoesNotContain("3", line.Text.Replace(file, ""));
    }

    /// <summary>
    /// In order: an object that is never closed, an array at the root, an empty file, and a lone
    /// surrogate escape in a value and in a key. Each must cost the whole file, so even a readable
    /// apiKey beside the bad value gives the default.
    /// </summary>
    [Theory]
    [InlineData("{ \"apiKey\": \"s3cret-value\"")]
    [InlineData("[\"s3cret-value\"]")]
    [InlineData("")]
    [InlineData("{\"apiKey\": \"s3cret-value\", \"serverUrl\": \"\\ud800\"}")]
    [InlineData("{\"\\udc00\": \"s3cret-value\"}")]
    public void A_broken_file_is_reported_without_its_contents_and_ignored(string contents)
    {
        string file = temp.File("settings.json");
        File.WriteAllText(file, contents);
        var log = new DebugLog { WriteToConsole = false };
        var settings = AppSettings.Load(file, log, _ => null);

        Assert.Equal("default", settings.Get("apiKey", "default"));
        var line = Assert.Single(log.Recent);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(file, line.Text);
        Assert.DoesNotContain("s3cret", line.Text);
    }

    [Fact]
    public void A_runtime_without_settings_gives_defaults_and_ignores_the_environment()
    {
        // The variable belongs to the whole process, so the finally block clears it even when an
        // assertion fails.
        Environment.SetEnvironmentVariable("CARROM_TESTONLYKEY", "set");
        try
        {
            using var r = new Runtime(new RuntimeOptions { LogToConsole = false });
            Assert.Equal("default", r.Settings.Get("testOnlyKey", "default"));
            // The app's boot reads the environment.
            using var booted = AppBoot.CreateRuntime(new AppOptions { DataDir = temp.Path, Quiet = true });
            Assert.Equal("set", booted.Settings.Get("testOnlyKey", "default"));
        }
        finally { Environment.SetEnvironmentVariable("CARROM_TESTONLYKEY", null); }
    }
}

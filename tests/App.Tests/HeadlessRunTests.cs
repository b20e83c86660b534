/*
 * Starts the built program as its own process and judges it from outside by exit code, the two
 * output streams and the files in its data folder. The tests give each run a fresh temporary
 * folder, so no stored settings or logs carry over between them.
 */
using Carrom.Tests.Support;
namespace Carrom.App.Tests;

/// <summary>The built program as a separate process, as a user or a script would start it.</summary>
public class HeadlessRunTests
{
    [Fact]
    public void A_headless_run_of_600_frames_exits_0_and_leaves_its_log_in_the_data_folder()
    {
        using var temp = new TempFolder();
        var run = AppProcess.Run(new[] { "--headless", "--frames", "600", "--data-dir", temp.Path });
        Assert.True(run.ExitCode == 0, "exit " + run.ExitCode + "\n" + run.Error);
        Assert.True(File.Exists(temp.File("log.txt")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_console_shows_only_errors_unless_verbose_and_the_log_file_keeps_every_line(bool verbose)
    {
        using var temp = new TempFolder();
        var args = new List<string> { "--headless", "--frames", "5", "--data-dir", temp.Path };
        if (verbose) args.Add("--verbose");
        var run = AppProcess.Run(args.ToArray());
        Assert.True(run.ExitCode == 0, "exit " + run.ExitCode + "\n" + run.Error);
        // Standard output stays empty in both cases; verbose lines go to standard error.
        Assert.Equal("", run.Output);
        string log = File.ReadAllText(temp.File("log.txt"));
        Assert.Contains("\"Level1\"", log);
        if (verbose) Assert.Contains("\"Level1\"", run.Error);
        else Assert.Equal("", run.Error);
    }

    [Fact]
    public void A_failing_script_on_standard_input_exits_1_with_the_line_on_standard_error()
    {
        using var temp = new TempFolder();
        // The click moves the game to scene 1, so the expectation of scene 0 on the second line
        // must fail and be reported with its line number.
        var run = AppProcess.Run(new[] { "--headless", "--script", "-", "--data-dir", temp.Path, "--quiet" }, stdin: "click PlayButton\nexpect-scene 0\n");
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("line 2: expect-scene 0: expected scene 0, but scene 1", run.Error);
    }

    [Fact]
    public void The_data_folder_can_come_from_the_environment()
    {
        using var temp = new TempFolder();
        // No --data-dir is passed, so the log can land in the temporary folder only through the
        // variable.
        var run = AppProcess.Run(new[] { "--headless", "--frames", "1" }, new Dictionary<string, string?> { ["CARROM_DATA_DIR"] = temp.Path });
        Assert.True(run.ExitCode == 0, run.Error);
        Assert.True(File.Exists(temp.File("log.txt")));
    }

    [FullDiskFact]
    public void A_full_disk_under_the_log_and_a_prefs_file_that_cannot_be_written_do_not_stop_the_game()
    {
        using var temp = new TempFolder();
        // Linux fails writes to /dev/full with "no space left", so the link gives the log a full
        // disk without filling a real one.
        File.CreateSymbolicLink(temp.File("log.txt"), "/dev/full");
        // prefs.json as a folder: every save fails.
        Directory.CreateDirectory(temp.File("prefs.json"));
        var run = AppProcess.Run(["--headless", "--script", "-", "--data-dir", temp.Path], stdin: "click PlayButton\nframes 300\nexpect-scene 1\n");
        Assert.True(run.ExitCode == 0, "exit " + run.ExitCode + "\n" + run.Error);
        // Single demands one complaint for each cause, although the run goes on for 300 frames: a
        // repeated failure must not flood the console.
        Assert.Single(run.Error.Split('\n'), l => l.Contains("log file could not be written"));
        Assert.Single(run.Error.Split('\n'), l => l.Contains("settings could not be saved"));
        // A failed save must not leave its temporary file behind.
        Assert.False(File.Exists(temp.File("prefs.json.tmp")));
    }
}

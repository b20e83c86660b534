namespace Carrom.App.Tests;

/// <summary>
/// Drawing a steady play scene allocates nothing frame after frame (texts are laid out again only
/// when they change): no garbage for the collector to stop a shot for. The window's closing log
/// line counts what its last frames' drawing allocated on the main thread.
/// </summary>
public class DrawAllocationTests
{
    [WindowFact]
    public void Frames_of_a_level_at_rest_draw_without_allocating()
    {
        using var temp = new TempFolder();
        string data = temp.File("data");
        var env = new Dictionary<string, string?> { ["DISPLAY"] = VirtualDisplay.Get() };
        var run = AppProcess.Run(new[] { "--scene", "3", "--frames", "240", "--data-dir", data, "--quiet" }, env);
        Assert.True(run.ExitCode == 0, "exit " + run.ExitCode + "\n" + run.Error);
        string log = File.ReadAllText(Path.Combine(data, "log.txt"));
        var line = System.Text.RegularExpressions.Regex.Match(log, @"drawing allocated (\d+) bytes in the last (\d+) frames");
        Assert.True(line.Success, log);
        Assert.Equal(("0", "60"), (line.Groups[1].Value, line.Groups[2].Value));
    }
}

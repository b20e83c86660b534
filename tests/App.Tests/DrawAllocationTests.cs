namespace Carrom.App.Tests;

/// <summary>
/// Drawing a steady play scene allocates nothing frame after frame (texts are laid out again only
/// when they change): no garbage for the collector to stop a shot for. The window's closing log
/// line counts what its last frames' drawing allocated on the main thread, and how often the
/// memory was settled after a scene load.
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
        // Scene 0 gave way after one frame, before its settling was due; scene 3's load was
        // settled once, and its steady frames never again.
        Assert.Matches(@"memory settled after 1 scene loads", log);
    }
}

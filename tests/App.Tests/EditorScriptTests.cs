using System.Diagnostics;
using System.Text.Json;

namespace Carrom.App.Tests;

/// <summary>The level editor driven by scripts, end to end.</summary>
public class EditorScriptTests : IDisposable
{
    readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Tests run from the build output, so the search climbs from there until a folder holds the
    /// solution file.
    /// </summary>
    static string RepoFile(string relative)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Carrom.slnx"))) return Path.Combine(d.FullName, relative);
        throw new FileNotFoundException("the repository root was not found above " + AppContext.BaseDirectory);
    }

    (int Exit, string Out, string Err) Run(string scriptFile, string data)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int exit = Program.Run(new[] { "--headless", "--scene", "4", "--script", scriptFile, "--data-dir", data, "--quiet" }, new AppIo(TextReader.Null, output, error));
        return (exit, output.ToString(), error.ToString());
    }

    [Fact]
    public void The_example_script_builds_saves_reloads_tests_and_exports_a_level()
    {
        string data = temp.File("data");
        var (exit, output, err) = Run(RepoFile("docs/examples/editor-build.script"), data);
        Assert.True(exit == 0, err);
        using var prefs = JsonDocument.Parse(output.Trim().Split('\n')[^1]);
        string store = prefs.RootElement.GetProperty("JSON_STRING").GetString()!;
        using var doc = JsonDocument.Parse(store);
        var level = doc.RootElement.GetProperty("Level1");
        var names = level.EnumerateObject().Select(o => o.Value.GetProperty("Name").GetString()).ToArray();
        Assert.Equal(new[] { "Striker", "Coin", "Target", "Wall", "Wall" }, names);
        var added = level.GetProperty("Object4");
        Assert.Equal(3.5, added.GetProperty("pos")[0].GetDouble(), 3);
        Assert.Equal(0, added.GetProperty("rot").GetDouble(), 3);
        Assert.Equal(2, prefs.RootElement.GetProperty("LEVEL_NO").GetInt32());
        Assert.Equal(store, File.ReadAllText(Path.Combine(data, "editor-levels.json")));
        // The test shot was played and judged, and the exported catalogue solves to three stars.
        Assert.Contains("Editor: Test shot:", File.ReadAllText(Path.Combine(data, "log.txt")));
        var catalogue = Carrom.Engine.Json.JsonParser.Parse(File.ReadAllText(Path.Combine(data, "editor-levels.json"))).AsObject();
        Assert.Equal(3, Carrom.Game.Solver.LevelSolver.Solve(catalogue, 1, new Carrom.Game.Solver.SolveOptions { WorkerCount = 4, RecordPaths = false }).Stars);
    }

    /// <summary>
    /// The walk-through of the editor from the title screen, at a portrait and a landscape size
    /// (the editor's bars stand elsewhere on each): every step's expect line holds, the stored level
    /// 13 saved back is the shipped text, and the upload ends deleted on the editor's own server.
    /// The window's pictures are left out; the commands and checks are the script's own.
    /// </summary>
    [Theory]
    [InlineData("540x960")]
    [InlineData("1280x720")]
    public void The_walkthrough_script_runs_from_the_title_screen_to_the_deleted_upload(string size)
    {
        string data = temp.File("data");
        var lines = File.ReadAllLines(RepoFile("docs/examples/editor-walkthrough.script"))
            .Where(l => !l.TrimStart().StartsWith("screenshot ", StringComparison.Ordinal));
        var output = new StringWriter();
        var error = new StringWriter();
        int exit = Program.Run(["--headless", "--size", size, "--script", "-", "--data-dir", data, "--quiet"],
            new AppIo(new StringReader(string.Join("\n", lines)), output, error));
        Assert.True(exit == 0, error.ToString());
        string log = File.ReadAllText(Path.Combine(data, "log.txt"));
        Assert.Contains("Editor: Test shot: 3 stars", log);
        Assert.Contains("Editor: Deleted level13 on the level server", log);
    }

    [Theory]
    [InlineData("540x960")]
    [InlineData("360x640")]
    [InlineData("1280x720")]
    public void A_click_on_a_piece_opens_its_panel_the_first_time_too(string size)
    {
        // The panel starting in the click's own frame once put the play scene's camera size back for
        // that frame, so the press read as one on the empty board, whose box closed the panel again.
        string script = temp.File("tap.script");
        File.WriteAllText(script, "click Coin\nframes 2\nexpect-visible BehaviourPanel\n");
        var output = new StringWriter();
        var error = new StringWriter();
        int exit = Program.Run(["--headless", "--size", size, "--scene", "4", "--script", script, "--data-dir", temp.File("data"), "--quiet"], new AppIo(TextReader.Null, output, error));
        Assert.True(exit == 0, error.ToString());
    }

    [Fact]
    public void A_killed_editor_offers_its_unsaved_level_at_the_next_start()
    {
        string data = temp.File("data");
        string autosave = Path.Combine(data, "editor-autosave.json");
        string first = temp.File("first.script");
        // The script drags the new hoop from the origin to (-2.5, -5.5), then asks for a million
        // frames so that the editor is still running when the autosave appears.
        File.WriteAllText(first, "wait-for LevelCreate\nclick AddHoop\nhold shift\ndrag-world 0 0 -2.5 -5.5\nframes 1000000\n");
        // DOTNET_HOST_PATH is used when it names an existing file, otherwise dotnet is looked up
        // on the path.
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "carrom-puzzle.dll"), "--headless", "--scene", "4", "--script", first, "--data-dir", data, "--quiet" })
            psi.ArgumentList.Add(a);
        using (var p = Process.Start(psi)!)
        {
            // The wait ends at the first of three events: the hoop is in the autosave, the process
            // exits, or 90 seconds pass.
            var clock = Stopwatch.StartNew();
            while (!HoopSaved(autosave) && !p.HasExited && clock.Elapsed < TimeSpan.FromSeconds(90)) Thread.Sleep(50);
            Assert.False(p.HasExited, "the editor stopped by itself: " + p.StandardError.ReadToEnd());
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
        Assert.True(HoopSaved(autosave));

        string second = temp.File("second.script");
        File.WriteAllText(second, "wait-for RestorePanel\nclick RestoreButton\nframes 2\nprint-objects\n");
        var (exit, output, err) = Run(second, data);
        Assert.True(exit == 0, err);
        // Single also fails if restoring produced two hoops. The tab after the name keeps longer
        // names from matching.
        var hoop = output.Split('\n').Single(l => l.StartsWith("Level/Hoop\t", StringComparison.Ordinal));
        Assert.Contains("-2.5 -5.5", hoop);
    }

    /// <summary>Whether the autosave holds the hoop at its dragged place (the file is whole whenever it exists).</summary>
    static bool HoopSaved(string path)
    {
        // A read that collides with the editor writing counts as not saved yet, and the polling
        // loop tries again.
        try { return File.Exists(path) && File.ReadAllText(path).Contains("\"pos\":[-2.5,-5.5", StringComparison.Ordinal); }
        catch (IOException) { return false; }
    }
}

using System.Text.Json;
using Carrom.Engine;

namespace Carrom.App.Tests;

/// <summary>Scripts run through the program's own entry point, headless, with the game's scenes.</summary>
public class AppScriptTests : IDisposable
{
    readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    (int Exit, string Out, string Err) RunScript(string script, params string[] extra)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var args = new List<string> { "--headless", "--script", "-", "--data-dir", temp.File("data"), "--quiet" };
        args.AddRange(extra);
        int exit = Program.Run(args, new AppIo(new StringReader(script), output, error));
        return (exit, output.ToString(), error.ToString());
    }

    [Fact]
    public void Clicking_the_first_scenes_button_loads_scene_1_and_back()
    {
        var (exit, _, err) = RunScript("# from the title to the menu and back\nexpect-scene 0\nclick PlayButton\nexpect-scene 1\nframes 2\nclick HomeController/HomeCanvas/BackButton\nexpect-scene 0\n");
        Assert.True(exit == 0, err);
    }

    [Fact]
    public void The_scene_option_starts_on_that_scene()
    {
        var (exit, _, err) = RunScript("expect-scene 1\n", "--scene", "1");
        Assert.True(exit == 0, err);
    }

    [Fact]
    public void A_click_on_a_missing_name_stops_the_script_and_names_its_line()
    {
        var (exit, output, err) = RunScript("frames 2\n# a comment\n\nclick Missing\nprint-objects\n");
        Assert.Equal(ExitCodes.Failure, exit);
        Assert.Contains("line 4", err);
        Assert.Contains("Missing", err);
        Assert.Equal("", output); // nothing after the failing line ran
    }

    [Fact]
    public void Two_starts_on_a_fresh_data_folder_leave_the_launch_keys_rolled_over()
    {
        var (exit1, first, err1) = RunScript("frames 1\nprint-prefs\n");
        var (exit2, second, err2) = RunScript("frames 1\nprint-prefs\nprint-player-data\n");
        Assert.True(exit1 == 0 && exit2 == 0, err1 + err2);
        var one = JsonDocument.Parse(first).RootElement;
        var lines = second.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var two = JsonDocument.Parse(lines[0]).RootElement;
        var data = JsonDocument.Parse(lines[1]).RootElement;
        string S(JsonElement e, string key) => e.GetProperty(key).GetString()!;
        Assert.Equal(S(one, "userID"), S(two, "userID"));
        Assert.Equal(S(one, "firstLaunchTime"), S(two, "firstLaunchTime"));
        Assert.Equal(S(one, "currentLaunchTime"), S(two, "lastLaunchTime"));
        Assert.True(DateTime.Parse(S(two, "currentLaunchTime")) >= DateTime.Parse(S(two, "lastLaunchTime")));
        Assert.Equal(S(two, "userID"), S(data, "userID"));
        Assert.Equal("android", S(data, "os"));
        Assert.Equal(S(two, "lastLaunchTime"), S(data, "lastLaunchTime"));
    }

    [Fact]
    public void Fetch_falls_back_to_the_shipped_copy_when_the_server_cannot_be_reached_and_refuses_a_name_outside()
    {
        var closed = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        closed.Start();
        int port = ((System.Net.IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        var (exit, output, err) = RunScript("frames 1\nfetch http://127.0.0.1:" + port + " JSONText/level_notes.txt\nfetch http://127.0.0.1:" + port + " ../prefs.json\n");
        Assert.True(exit == 0, err);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var shipped = JsonDocument.Parse(lines[0]).RootElement;
        Assert.StartsWith("file://", shipped.GetProperty("url").GetString());
        Assert.EndsWith("/assets/JSONText/level_notes.txt", shipped.GetProperty("url").GetString());
        Assert.True(shipped.GetProperty("bytes").GetInt32() > 0);
        Assert.Equal(JsonValueKind.Null, JsonDocument.Parse(lines[1]).RootElement.GetProperty("url").ValueKind);
    }

    [Theory]
    [InlineData("german", "Später")]
    [InlineData("Portuguese", "Mais tarde")]
    [InlineData("Japanese", "Later")]
    public void The_language_option_picks_the_plugins_texts_with_English_behind(string language, string later)
    {
        var (exit, output, err) = RunScript("print-text later\nprint-text no_such_id\n", "--language", language);
        Assert.True(exit == 0, err);
        Assert.Equal(later + "\nno_such_id\n", output.Replace("\r\n", "\n"));
    }

    [Theory]
    [InlineData("frames x", "not a whole number")]
    [InlineData("frames", "frames N")]
    [InlineData("drag 1 2 3", "drag X1 Y1 X2 Y2 [STEPS]")]
    [InlineData("drag 1 2 3 4 0", "STEPS")]
    [InlineData("press 1", "press X Y")]
    [InlineData("key Bogus", "unknown key Bogus")]
    [InlineData("jump 3", "unknown command")]
    [InlineData("expect-scene 1", "expected scene 1, but scene 0")]
    [InlineData("screenshot shot.png", "headless")]
    [InlineData("print-prefs now", "takes no arguments")]
    [InlineData("text", "STRING is missing")]
    public void A_bad_or_failing_command_stops_the_script_with_its_line_and_reason(string command, string reason)
    {
        var (exit, _, err) = RunScript("frames 1\n" + command + "\n");
        Assert.Equal(ExitCodes.Failure, exit);
        Assert.Contains("line 2: " + command, err);
        Assert.Contains(reason, err);
    }

    [Fact]
    public void Print_prefs_writes_the_stored_settings_as_one_json_object_with_sorted_keys()
    {
        new FilePrefsStore(Path.Combine(temp.File("data"), "prefs.json"))
            .Save(new Dictionary<string, object> { ["name"] = "Ann \"A\" é", ["level"] = 3, ["coins"] = -2 });
        var (exit, output, err) = RunScript("frames 1\nprint-prefs\n");
        Assert.True(exit == 0, err);
        string line = output.Trim();
        Assert.DoesNotContain('\n', line);
        using var doc = JsonDocument.Parse(line);
        var all = doc.RootElement.EnumerateObject().Select(p => p.Name).ToList();
        Assert.Equal(all.Order(StringComparer.Ordinal), all);
        // The game's own keys (the launch tracking's) are there too.
        var props = doc.RootElement.EnumerateObject().Where(p => p.Name is "coins" or "level" or "name").ToList();
        Assert.Equal(new[] { "coins", "level", "name" }, props.Select(p => p.Name));
        Assert.Equal(JsonValueKind.Number, props[0].Value.ValueKind);
        Assert.Equal(3, props[1].Value.GetInt32());
        Assert.Equal("Ann \"A\" é", props[2].Value.GetString());
    }

    [Fact]
    public void Print_objects_lists_every_object_with_its_path_active_flag_and_position()
    {
        var (exit, output, err) = RunScript("print-objects\n");
        Assert.True(exit == 0, err);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("Main Camera\tactive\t0 0 -20", lines);
        Assert.Contains("Canvas/PlayButton/Label\tactive\t0 0 0", lines);
    }

    [Fact]
    public void A_missing_script_file_is_a_usage_error()
    {
        var error = new StringWriter();
        int exit = Program.Run(new[] { "--headless", "--script", temp.File("none.txt"), "--data-dir", temp.File("data") }, new AppIo(new StringReader(""), new StringWriter(), error));
        Assert.Equal(ExitCodes.Usage, exit);
        Assert.Contains("no such file", error.ToString());
    }
}

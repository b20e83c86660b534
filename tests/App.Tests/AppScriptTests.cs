/*
 * Plays scripts through Program.Run in the test process and checks the exit code, the printed
 * output and the error text. RunScript hands the script over as the app's input and captures both
 * writers, so a test is a script plus checks on what came back. Runs inside one test share a data
 * folder, which is how a second run sees the preferences or downloads the first one left.
 * Expectations written in the script itself fail the run, so an exit code of 0 already proves
 * them.
 */
using System.Text.Json;
using Carrom.Engine;
using Carrom.Tests.Support;

namespace Carrom.App.Tests;

/// <summary>Scripts run through the program's own entry point, headless, with the game's scenes.</summary>
public class AppScriptTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no two cases share this
    /// folder, and Dispose ends it after each one.
    /// </summary>
    readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    (int Exit, string Out, string Err) RunScript(string script, params string[] extra)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // The "-" makes the app read the script from the AppIo reader instead of a file. The data
        // folder path is the same on each call, so calling RunScript twice in a test acts as two
        // starts of one installation.
        var args = new List<string> { "--headless", "--script", "-", "--data-dir", temp.File("data"), "--quiet" };
        args.AddRange(extra);
        int exit = Program.Run(args, new AppIo(new StringReader(script), output, error));
        return (exit, output.ToString(), error.ToString());
    }

    [Fact]
    public void Clicking_the_first_scenes_button_loads_scene_1_and_back()
    {
        // The expect-scene lines do the checking: one that fails stops the script and the exit
        // code is no longer 0. The error text is passed as the assertion message so that the
        // failing script line shows in the test report.
        var (exit, _, err) = RunScript("# from the title to the menu and back\nexpect-scene 0\nclick PlayButton\nexpect-scene 1\nframes 2\nclick HomeController/HomeCanvas/BackButton\nexpect-scene 0\n");
        Assert.True(exit == 0, err);
    }

    [Fact]
    public void A_script_plays_the_given_days_puzzle_by_its_proof_for_three_stars_kept_apart_from_the_stars_total()
    {
        // The date is fixed by --daily so the result doesn't depend on the day the test runs. The
        // number after wait-for is a limit in seconds. Two commands print here, daily-proof first
        // and print-prefs last, which is why the output is read from its first and last lines.
        var (exit, output, err) = RunScript("frames 2\nclick DailyButton\nwait-daily\nexpect-scene 3\ndaily-proof\nwait-for DailyLine 20\nprint-prefs\n", "--scene", "1", "--daily", "2027-01-04");
        Assert.True(exit == 0, err);
        var lines = output.Trim().Split('\n');
        var proof = JsonDocument.Parse(lines[0]).RootElement;
        Assert.Equal("2027-01-04", proof.GetProperty("daily").GetString());
        // The seed is the date's digits read as one number: 2027-01-04 gives 2027 * 10000 + 1 *
        // 100 + 4 = 20270104.
        Assert.Equal(20270104, proof.GetProperty("seed").GetInt64());
        var prefs = JsonDocument.Parse(lines[^1]).RootElement;
        // DAILY_BEST is a string that itself holds JSON, from day to stars, so the comparison is
        // on exact text, and a second day or other spacing would fail it.
        Assert.Equal("{\"2027-01-04\":3}", prefs.GetProperty("DAILY_BEST").GetString());
        Assert.Equal(1, prefs.GetProperty("DAILY_STREAK").GetInt32());
        Assert.Equal("2027-01-04", prefs.GetProperty("DAILY_LAST").GetString());
        // A missing key and a stored 0 both count as no stars; only a positive total would show
        // that the daily win leaked into the levels' stars.
        Assert.Equal(0, prefs.TryGetProperty("TOTAL_STARS", out var total) ? total.GetInt32() : 0);
    }

    [Fact]
    public void The_calendar_replays_yesterdays_puzzle_for_its_own_best_and_leaves_the_streak()
    {
        // With the day set to 2027-01-04, DailyDay1 is the day before it, so the proof and the
        // stored best must carry 2027-01-03.
        var (exit, output, err) = RunScript("frames 2\nclick DailyCalendarButton\nframes 1\nexpect-visible DailyCalendarPanel\nclick DailyDay1\nwait-daily\nexpect-scene 3\ndaily-proof\nwait-for DailyLine 20\nprint-prefs\n", "--scene", "1", "--daily", "2027-01-04");
        Assert.True(exit == 0, err);
        var lines = output.Trim().Split('\n');
        Assert.Equal("2027-01-03", JsonDocument.Parse(lines[0]).RootElement.GetProperty("daily").GetString());
        var prefs = JsonDocument.Parse(lines[^1]).RootElement;
        Assert.Equal("{\"2027-01-03\":3}", prefs.GetProperty("DAILY_BEST").GetString());
        // The key must be absent, not just 0: in a fresh data folder, replaying a past day must
        // not start a streak at all.
        Assert.False(prefs.TryGetProperty("DAILY_STREAK", out _));
        Assert.Contains("\"2027-01-03\"", prefs.GetProperty("DAILY_LEVELS").GetString());
    }

    [Fact]
    public void Print_texts_lists_each_text_on_the_screen_as_drawn_with_its_size_and_whether_it_fits()
    {
        var (exit, output, err) = RunScript("frames 2\nprint-texts\n", "--language", "German");
        Assert.True(exit == 0, err);
        // Each line has four tab-separated columns: path, text, size and fit. Only empty lines are
        // dropped, not empty columns, so an object with an empty text still yields four parts.
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('\t')).ToList();
        Assert.All(lines, l => Assert.Equal(4, l.Length));
        var play = Assert.Single(lines, l => l[0] == "Canvas/PlayButton/Label");
        Assert.Equal("Spielen", play[1]);
        Assert.Equal("90", play[2]);
        Assert.Equal("fits", play[3]);
        // The tagline is shrunk to fit its box; a size below its own is what is drawn.
        var tagline = Assert.Single(lines, l => l[0] == "Canvas/Subtitle");
        // Parsed with the invariant culture because the size may have a decimal point, which a
        // machine set to a decimal comma would misread.
        Assert.True(float.Parse(tagline[2], System.Globalization.CultureInfo.InvariantCulture) < 56);
        Assert.All(lines, l => Assert.Contains(l[3], new[] { "fits", "overflows" }));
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
    public void The_hint_timing_example_plays_levels_22_and_30_by_the_cue_to_three_stars()
    {
        // Climbs from the test binaries to the folder that holds Carrom.slnx, because the example
        // is read from the source tree. Outside such a tree GetDirectoryName ends in null and
        // Path.Combine throws, so the loop can't run forever.
        string dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "Carrom.slnx"))) dir = Path.GetDirectoryName(dir)!;
        var (exit, output, err) = RunScript(File.ReadAllText(Path.Combine(dir, "docs", "examples", "hint-timing.script")));
        Assert.True(exit == 0, err);
        var prefs = JsonDocument.Parse(output.Trim().Split('\n')[^1]).RootElement;
        // SCORE is stored as a string of JSON inside the preferences, so it needs a second parse
        // before a level can be looked up.
        var scores = JsonDocument.Parse(prefs.GetProperty("SCORE").GetString()!).RootElement;
        Assert.Equal(3, scores.GetProperty("Level22").GetProperty("score").GetInt32());
        Assert.Equal(3, scores.GetProperty("Level30").GetProperty("score").GetInt32());
        // 3 + 3 = 6, so the total also shows that no other level added stars during the example.
        Assert.Equal(6, prefs.GetProperty("TOTAL_STARS").GetInt32());
    }

    [Fact]
    public void The_promotion_example_reaches_the_title_icons_the_menu_thumbnail_and_the_gate()
    {
        string dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "Carrom.slnx"))) dir = Path.GetDirectoryName(dir)!;
        string script = File.ReadAllText(Path.Combine(dir, "docs", "examples", "promotion.script"));
        // The leading newline keeps print-prefs on a line of its own even if the example file
        // doesn't end with one.
        var (exit, output, err) = RunScript(script + "\nprint-prefs\n");
        Assert.True(exit == 0, err);
        // The whole output is parsed as one document, so the example script must not print
        // anything itself; an extra line would make the parse throw.
        var prefs = JsonDocument.Parse(output.Trim()).RootElement;
        Assert.Equal(1, prefs.GetProperty("index").GetInt32());
        Assert.Equal("1.0", prefs.GetProperty("version").GetString());
        Assert.True(File.Exists(temp.File("data/MoreApps/XmlForThumbs/moreApps.xml")));
    }

    [Fact]
    public void Two_starts_on_a_fresh_data_folder_leave_the_launch_keys_rolled_over()
    {
        // The order matters: this run creates the launch keys in the empty folder, and the next
        // one, on the same folder, has to move them on.
        var (exit1, first, err1) = RunScript("frames 1\nprint-prefs\n");
        var (exit2, second, err2) = RunScript("frames 1\nprint-prefs\nprint-player-data\n");
        Assert.True(exit1 == 0 && exit2 == 0, err1 + err2);
        var one = JsonDocument.Parse(first).RootElement;
        var lines = second.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var two = JsonDocument.Parse(lines[0]).RootElement;
        var data = JsonDocument.Parse(lines[1]).RootElement;
        // Throws when the key is missing, so a launch key that was not written fails the test here
        // rather than comparing null with null.
        string S(JsonElement e, string key) => e.GetProperty(key).GetString()!;
        Assert.Equal(S(one, "userID"), S(two, "userID"));
        Assert.Equal(S(one, "firstLaunchTime"), S(two, "firstLaunchTime"));
        // This is the roll-over: what the first run stored as its current launch has to turn up as
        // the second run's last launch, while the user id and first launch time stay as they were.
        Assert.Equal(S(one, "currentLaunchTime"), S(two, "lastLaunchTime"));
        // Equal times are allowed, since two quick runs can fall on the same stored time.
        Assert.True(DateTime.Parse(S(two, "currentLaunchTime")) >= DateTime.Parse(S(two, "lastLaunchTime")));
        Assert.Equal(S(two, "userID"), S(data, "userID"));
        Assert.Equal("android", S(data, "os"));
        Assert.Equal(S(two, "lastLaunchTime"), S(data, "lastLaunchTime"));
    }

    [Fact]
    public void Fetch_falls_back_to_the_shipped_copy_when_the_server_cannot_be_reached_and_refuses_a_name_outside()
    {
        // Port 0 lets the system pick a free port. It has to be read while the listener is
        // running; once stopped, nothing listens there, so a connection is refused quickly without
        // any outside network.
        var closed = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        closed.Start();
        int port = ((System.Net.IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        // The second name climbs out of the asset folder with "../". Refusing it is an answer, not
        // a script failure: the exit code stays 0 and the printed url is null.
        var (exit, output, err) = RunScript("frames 1\nfetch http://127.0.0.1:" + port + " JSONText/level_notes.txt\nfetch http://127.0.0.1:" + port + " ../prefs.json\n");
        Assert.True(exit == 0, err);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var shipped = JsonDocument.Parse(lines[0]).RootElement;
        Assert.StartsWith("file://", shipped.GetProperty("url").GetString());
        Assert.EndsWith("/assets/JSONText/level_notes.txt", shipped.GetProperty("url").GetString());
        Assert.True(shipped.GetProperty("bytes").GetInt32() > 0);
        Assert.Equal(JsonValueKind.Null, JsonDocument.Parse(lines[1]).RootElement.GetProperty("url").ValueKind);
    }

    /// <summary>Serves one file on 127.0.0.1 at /packs/NAME until disposed; counts the requests.</summary>
    sealed class PackServer : IDisposable
    {
        readonly RawHttpServer server;

        public PackServer(string name, byte[] body)
        {
            string path = "/packs/" + name;
            server = new RawHttpServer((request, stream) =>
            {
                // Only a GET for exactly this path gets the file. Anything else gets a 404 with an
                // empty body, which the last part of the pack test relies on.
                bool hit = request.Method == "GET" && request.Target == path;
                return hit
                    ? RawHttpServer.WriteResponse(stream, 200, "OK", body, "application/octet-stream")
                    : RawHttpServer.WriteResponse(stream, 404, "Not Found", [], "application/octet-stream");
            });
            Url = server.Url(path);
        }

        public string Url { get; }
        public int Count => server.Received.Count;

        public void Dispose() => server.Dispose();
    }

    [Fact]
    public void The_sample_pack_downloads_once_loads_on_the_next_run_without_a_request_and_its_scene_plays()
    {
        byte[] zip = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "AssetPacks", "sample_pack.zip"));
        using var server = new PackServer("sample_pack.zip", zip);
        // The first run has to fetch the pack and leave it in the data folder, because the second
        // run asks for the same address and must find it there.
        var (exit1, first, err1) = RunScript("frames 1\npack " + server.Url + "\n");
        Assert.True(exit1 == 0, err1);
        Assert.Equal(1, server.Count);
        var (exit2, second, err2) = RunScript("frames 1\npack " + server.Url + "\npack-scene\nexpect-scene 3\n");
        Assert.True(exit2 == 0, err2);
        // Still 1 after two runs: the second load came from the data folder. The downloaded flag
        // below says the same from the game's side.
        Assert.Equal(1, server.Count);
        var one = JsonDocument.Parse(first).RootElement;
        var two = JsonDocument.Parse(second).RootElement;
        Assert.True(one.GetProperty("downloaded").GetBoolean());
        Assert.False(two.GetProperty("downloaded").GetBoolean());
        Assert.True(two.GetProperty("scene").GetBoolean());
        Assert.Equal(["badge_star.png", "readme.txt"], two.GetProperty("assets").EnumerateArray().Select(a => a.GetString()));

        // The changed name matches no path the server knows and was not stored by the earlier
        // runs, so the 404 has to surface as a script failure.
        var (exit3, _, err3) = RunScript("frames 1\npack " + server.Url.Replace("sample_pack", "missing") + "\n");
        Assert.Equal(ExitCodes.Failure, exit3);
        Assert.Contains("could not be loaded", err3);
    }

    [Theory]
    [InlineData("german", "Später")]
    [InlineData("Portuguese", "Mais tarde")]
    [InlineData("Japanese", "Later")]
    public void The_language_option_picks_the_plugins_texts_with_English_behind(string language, string later)
    {
        // The rows cover three cases: a language name in lower case, one in its usual spelling,
        // and Japanese, where this text comes out in English. An unknown id is printed back as it
        // is and doesn't fail the script.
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
    [InlineData("key alt+z", "unknown modifier 'alt'")]
    [InlineData("key ctrl+Bogus", "unknown key Bogus")]
    [InlineData("hold meta", "unknown modifier 'meta'")]
    [InlineData("wait-for Nowhere 0.5", "Nowhere did not show within 0.5 s")]
    [InlineData("wait-for PlayButton 0", "not a number of seconds")]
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
        // Written before the run, to the same path that --data-dir leads to, so the app loads it
        // at start. The keys are deliberately unsorted, and the name holds quotes and a non-ASCII
        // letter that must survive the JSON round trip.
        new FilePrefsStore(Path.Combine(temp.File("data"), "prefs.json"))
            .Save(new Dictionary<string, object> { ["name"] = "Ann \"A\" é", ["level"] = 3, ["coins"] = -2 });
        var (exit, output, err) = RunScript("frames 1\nprint-prefs\n");
        Assert.True(exit == 0, err);
        string line = output.Trim();
        Assert.DoesNotContain('\n', line);
        using var doc = JsonDocument.Parse(line);
        var all = doc.RootElement.EnumerateObject().Select(p => p.Name).ToList();
        // Ordinal order compares character codes, so upper-case keys such as TOTAL_STARS come
        // before lower-case ones such as coins. A culture-aware sort would give a different order.
        Assert.Equal(all.Order(StringComparer.Ordinal), all);
        // The game's own keys (the launch tracking's) are there too.
        var props = doc.RootElement.EnumerateObject().Where(p => p.Name is "coins" or "level" or "name").ToList();
        Assert.Equal(new[] { "coins", "level", "name" }, props.Select(p => p.Name));
        // The sorted order fixes the positions used here: 0 is coins, 1 is level and 2 is name.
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
        // Matched as a whole line, so the tabs, the word active and the number format are all part
        // of what is checked.
        Assert.Contains("Main Camera\tactive\t0 0 -20", lines);
        Assert.Contains("Canvas/PlayButton/Label\tactive\t0 0 0", lines);
    }

    [Fact]
    public void A_missing_script_file_is_a_usage_error()
    {
        var error = new StringWriter();
        // Calls Program.Run directly because RunScript supplies its script as input, and this case
        // needs a path that doesn't exist. It must end with the usage code, not the failure code a
        // stopped script gives.
        int exit = Program.Run(new[] { "--headless", "--script", temp.File("none.txt"), "--data-dir", temp.File("data") }, new AppIo(new StringReader(""), new StringWriter(), error));
        Assert.Equal(ExitCodes.Usage, exit);
        Assert.Contains("no such file", error.ToString());
    }
    /// <summary>
    /// The frames after Enter let the next screen load and take the focus before another key
    /// arrives. The Up presses, seven plain and two with Shift, set the shot that Space releases,
    /// and the last 400 frames let it play out.
    /// </summary>
    const string KeyboardToLevel1ThreeStars = """
# level 1 by keyboard alone, to three stars: the focus starts on each screen's main button
# (Play, Levels, the first category, level 1)
key Enter
frames 2
expect-scene 1
key Enter
frames 2
key Enter
frames 3
expect-scene 2
key Enter
frames 3
expect-scene 3
frames 20
key Up
key Up
key Up
key Up
key Up
key Up
key Up
key Shift+Up
key Shift+Up
frames 2
key Space
frames 400
""";

    [Fact]
    public void Level_1_is_played_to_three_stars_by_keyboard_alone()
    {
        // A raw string literal has no newline after its last line, so one is added here; otherwise
        // the command would run into "frames 400".
        var (exit, output, err) = RunScript(KeyboardToLevel1ThreeStars + "\nprint-prefs\n");
        Assert.True(exit == 0, err);
        using var doc = JsonDocument.Parse(output.Trim().Split('\n')[^1]);
        Assert.Equal(3, doc.RootElement.GetProperty("TOTAL_STARS").GetInt32());
    }

    [Fact]
    public void At_1280x720_the_mouse_reaches_level_1_and_wins_it()
    {
        // The expect-visible lines come before the shot so that a piece outside the view at this
        // size fails by name. The drag pulls from the origin to 5.7 units below it, in world
        // units, so it doesn't depend on the window size.
        const string script = """
            click PlayButton
            frames 2
            click LevelsButton
            frames 2
            click Category1
            frames 3
            click Level1
            frames 20
            expect-visible Striker
            expect-visible Coin
            expect-visible Target
            drag-world 0 0 0 -5.7
            frames 400
            print-prefs
            """;
        var (exit, output, err) = RunScript(script, "--size", "1280x720");
        Assert.True(exit == 0, err);
        using var doc = JsonDocument.Parse(output.Trim().Split('\n')[^1]);
        Assert.Equal(3, doc.RootElement.GetProperty("TOTAL_STARS").GetInt32());
    }

    [Fact]
    public void Escape_closes_the_shop_dialog_before_the_panel_and_on_the_title_asks_to_quit()
    {
        // Each Escape undoes one layer: the dialog, the shop panel, then the menu back to the
        // title, where it opens the quit dialog. The last two Escapes close that dialog and open
        // it again, so QuitYes can be clicked only if both worked.
        const string script = """
            click PlayButton
            frames 2
            click ShopButton
            frames 2
            click Striker2
            frames 2
            key Escape
            expect-visible ShopPanel
            key Escape
            expect-visible LevelsButton
            key Escape
            frames 2
            expect-scene 0
            key Escape
            expect-visible QuitDialog/Panel
            key Escape
            key Escape
            click QuitYes
            """;
        var (exit, _, err) = RunScript(script);
        Assert.True(exit == 0, err);
    }
}

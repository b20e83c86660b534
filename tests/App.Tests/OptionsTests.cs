/*
 * Covers how command lines and environment variables become settings, in-process through
 * OptionsParser, Program.Run and AppBoot.ResolveDataFolder. Bad input must end with the usage exit
 * code and a message that names the mistake and points to --help. The playtest's optional release
 * frame is checked by its effect on the stars, not just by parsing.
 */
namespace Carrom.App.Tests;

public class OptionsTests
{
    [Fact]
    public void Options_are_read_with_separate_or_joined_values()
    {
        // Mixes the joined form, --scene=1, with the separate one, --frames 5. Options that were
        // not given stay null, as ScriptPath shows.
        var o = OptionsParser.Parse(new[] { "--scene=1", "--headless", "--frames", "5", "--size", "300x400", "--data-dir", "d", "--quiet" });
        Assert.Equal(1, o.Scene);
        Assert.True(o.Headless);
        Assert.Equal(5, o.Frames);
        Assert.Equal((300, 400), (o.Width, o.Height));
        Assert.Equal("d", o.DataDir);
        Assert.True(o.Quiet);
        Assert.Null(o.ScriptPath);
    }

    /// <summary>
    /// Rows about combinations carry the other options they need, so that just one rule is broken:
    /// --headless --frames 1 is complete, and --screenshot is what spoils it. Limits are tested
    /// just outside: a shot's frame of 11 fails where 12 is the least allowed.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--frames", "needs a value (N)")]
    [InlineData("--frames -1", "'-1' is not a whole number")]
    [InlineData("--frames ten", "'ten' is not a whole number")]
    [InlineData("--size 12", "not WIDTHxHEIGHT")]
    [InlineData("--size 10x400", "'10' is not a whole number from 16")]
    [InlineData("--headless", "--headless needs --frames")]
    [InlineData("--headless=yes --frames 1", "takes no value")]
    [InlineData("--headless --frames 1 --screenshot a.png", "--screenshot needs the window")]
    [InlineData("--script s.txt --frames 3", "use the script's frames command")]
    [InlineData("--frames 1 --frames 2", "given twice")]
    [InlineData("level3", "unexpected argument 'level3'")]
    [InlineData("--language Klingon", "'Klingon' is not a language name")]
    [InlineData("--daily 2027-13-01", "'2027-13-01' is not a date YYYY-MM-DD")]
    [InlineData("--daily 4.1.2027", "'4.1.2027' is not a date YYYY-MM-DD")]
    [InlineData("--level 1 --shot 0", "a shot is DX,DY[,FRAME]")]
    [InlineData("--level 1 --shot 0,-5,later", "FRAME must be a whole number")]
    [InlineData("--level 1 --shot 0,-5,11", "FRAME must be at least 12")]
    public void Bad_command_lines_are_usage_errors_that_say_what_is_wrong(string line, string message)
    {
        var error = new StringWriter();
        // The row is split at spaces, so a value in it cannot contain one. "--frames -1" gives two
        // arguments, and -1 must be read as a bad value, not as another option.
        int exit = Program.Run(line.Split(' '), new AppIo(new StringReader(""), new StringWriter(), error));
        Assert.Equal(ExitCodes.Usage, exit);
        Assert.Contains(message, error.ToString());
        Assert.Contains("--help", error.ToString());
    }

    [Fact]
    public void The_playtest_releases_the_shot_at_the_frame_given_and_at_27_without_one()
    {
        // Level 22's bar turns: the same drag wins only when released as the bar opens the way.
        string Play(string shot)
        {
            // Each play gets its own folder, so an earlier result cannot influence the next one.
            using var temp = new TempFolder();
            var output = new StringWriter();
            int exit = Program.Run(new[] { "--headless", "--level", "22", "--shot", shot, "--data-dir", temp.Path, "--quiet" }, new AppIo(new StringReader(""), output, new StringWriter()));
            Assert.Equal(ExitCodes.Ok, exit);
            return output.ToString();
        }
        // One drag, three releases: at frame 42 it earns 3 stars, with no frame given 0, and with
        // 27 written out the printed JSON equals that of the default, character for character.
        Assert.Contains("\"stars\":3", Play("-2.175,-4.975,42"));
        Assert.Contains("\"stars\":0", Play("-2.175,-4.975"));
        Assert.Equal(Play("-2.175,-4.975"), Play("-2.175,-4.975,27"));
    }

    [Fact]
    public void A_scene_that_does_not_exist_is_a_usage_error_listing_the_scenes()
    {
        using var temp = new TempFolder();
        var error = new StringWriter();
        // Scene 9 is a well-formed number, so the error must come from comparing it with the
        // scenes that exist, and the message lists those.
        int exit = Program.Run(new[] { "--headless", "--frames", "1", "--scene", "9", "--data-dir", temp.Path, "--quiet" }, new AppIo(new StringReader(""), new StringWriter(), error));
        Assert.Equal(ExitCodes.Usage, exit);
        Assert.Contains("scene 9 does not exist (scenes: 0, 1, 2, 3, 4)", error.ToString());
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var output = new StringWriter();
        Assert.Equal(0, Program.Run(new[] { "--help" }, new AppIo(new StringReader(""), output, new StringWriter())));
        // The names come from the parser's own table, so a new option is covered here without
        // changing the test.
        foreach (var option in OptionsParser.Options) Assert.Contains(option.Name, output.ToString());
    }

    /// <summary>
    /// The rows go down the order of precedence: the option, CARROM_DATA_DIR, XDG_DATA_HOME with
    /// carrom-puzzle appended, then .local/share under HOME. A relative XDG_DATA_HOME is passed
    /// over like a missing one, so "relative" still ends under /home/u.
    /// </summary>
    [Theory]
    [InlineData("opt", "env", "/xdg", "/home/u", "opt")]
    [InlineData(null, "/env", "/xdg", "/home/u", "/env")]
    [InlineData(null, null, "/xdg", "/home/u", "/xdg/carrom-puzzle")]
    [InlineData(null, null, "relative", "/home/u", "/home/u/.local/share/carrom-puzzle")]
    [InlineData(null, null, null, "/home/u", "/home/u/.local/share/carrom-puzzle")]
    public void The_data_folder_comes_from_the_option_then_the_environment(string? option, string? carrom, string? xdg, string? home, string expected)
    {
        var env = new Dictionary<string, string?> { ["CARROM_DATA_DIR"] = carrom, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        // The variables are looked up in the dictionary, so the real environment plays no part.
        string folder = AppBoot.ResolveDataFolder(option, k => env.GetValueOrDefault(k));
        // GetFullPath turns the relative "opt" into a path under the current directory, so the
        // result must be absolute even for a relative option.
        Assert.Equal(Path.GetFullPath(expected), folder);
    }
}

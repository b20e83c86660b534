/*
 * Runs the level commands in process and checks how they treat a shot's release frame, through
 * exit code, stdout and stderr. Run feeds the arguments in with empty stdin, and Catalogue
 * supplies a known shot for the trace test.
 */
using Carrom.Tools.Levels;

namespace Carrom.Tools.Tests;

/// <summary>A shot's release frame through the level commands.</summary>
public class ShotFrameCommandTests
{
    static (int Code, string Out, string Err) Run(params string[] args)
    {
        return Captured.Run((stdout, stderr) => LevelsCommand.Run(args, TextReader.Null, stdout, stderr));
    }

    [Fact]
    public void Trace_releases_at_the_frame_given_and_at_27_without_one()
    {
        // Level 22's bar turns: the drag wins only when released as the bar opens the way.
        string Last(params string[] args)
        {
            // Exit code is asserted first, so a failed trace can't pass as a last line; two failed
            // runs would otherwise compare equal.
            var (code, output, _) = Run(args);
            Assert.Equal(0, code);
            return output.TrimEnd().Split('\n')[^1];
        }
        var known = Catalogue.KnownShots().For(22)!.Value;
        // Invariant culture keeps a decimal point in the arguments whatever the machine's locale.
        string dx = known.Drag.X.ToString(System.Globalization.CultureInfo.InvariantCulture), dy = known.Drag.Y.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Contains("\"stars\":3", Last("trace", "22", dx, dy, known.Frame.ToString(System.Globalization.CultureInfo.InvariantCulture), "--every", "100"));
        Assert.Equal(Last("trace", "22", dx, dy, "--every", "100"), Last("trace", "22", dx, dy, "27", "--every", "100"));
    }

    /// <summary>
    /// Frame 11 is a number but too early, "soon" is no number, and 5 arrives as the third part of
    /// --shot; each must give exit code 2 and leave stdout empty.
    /// </summary>
    [Theory]
    [InlineData("trace", "1", "0", "-3", "11")]
    [InlineData("trace", "1", "0", "-3", "soon")]
    [InlineData("show", "1", "--png", "x.png", "--shot", "0,-3,5")]
    public void A_frame_before_the_drag_can_end_or_not_a_number_is_a_usage_error(params string[] args)
    {
        var (code, output, err) = Run(args);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Contains("FRAME must be", err);
    }
}

static class Catalogue
{
    /// <summary>
    /// Reads from the test's output directory, so the JSON must be copied there or this throws.
    /// </summary>
    public static Carrom.Game.Solver.KnownShots KnownShots() => Carrom.Game.Solver.KnownShots.Parse(
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "JSONText", "known_shots.json")));
}

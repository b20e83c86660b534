/*
 * Feeds faulty level catalogues to the level commands and checks the exit code, the stream and the
 * wording of each refusal. Entry and Level build the JSON text, BadLevels pairs each text with its
 * expected problem, and Run saves the text to a temp file before calling the command. The last
 * test stands apart and checks the JSON of a shot result directly.
 */
using Carrom.Engine.Json;
using Carrom.Game;
using Carrom.Tools.Levels;

namespace Carrom.Tools.Tests;

/// <summary>Bad level text: validate names each fault on one line, and every command that plays levels refuses it the same way instead of crashing.</summary>
public sealed class LevelInputTests : IDisposable
{
    readonly string file = Path.GetTempFileName();

    public void Dispose() => File.Delete(file);

    /// <summary>
    /// Only the name is quoted here. The other arguments go in as raw JSON, so a case can pass null
    /// or a quoted string as "rot".
    /// </summary>
    static string Entry(string name, string pos = "[0,0,0]", string scale = "[1,1,1]", string rot = "0") =>
        "{\"Name\":\"" + name + "\",\"pos\":" + pos + ",\"scale\":" + scale + ",\"rot\":" + rot + "}";

    /// <summary>
    /// Keys follow argument order from zero, so the second entry becomes Object1; the expected
    /// messages rely on this numbering.
    /// </summary>
    static string Level(params string[] entries) =>
        "{\"Level1\":{" + string.Join(",", entries.Select((e, i) => "\"Object" + i + "\":" + e)) + "}}";

    static readonly string Striker = Entry("Striker", "[0,-9,0]"), Coin = Entry("Coin", "[0,-4,0]"), Target = Entry("Target", "[0,4,0]");

    (int Code, string Out, string Err) Run(string catalogue, params string[] args)
    {
        // The static test data cannot know this instance's temp path, so the argument "FILE"
        // stands for it and is swapped just before the call.
        File.WriteAllText(file, catalogue);
        return Captured.Run((stdout, stderr) => LevelsCommand.Run(args.Select(a => a == "FILE" ? file : a).ToArray(), TextReader.Null, stdout, stderr));
    }

    /// <summary>
    /// The rows sit on either side of the limits. 1e400 overflows even a double, while 4e38 fits a
    /// double but exceeds the float maximum of about 3.4e38, so finiteness has to be judged as a
    /// float. The rows with surplus or missing pieces name the level alone, as no single object is
    /// at fault.
    /// </summary>
    public static TheoryData<string, string> BadLevels => new()
    {
        { Level(Entry("Striker", "[1e400,-9,0]"), Coin, Target), "Level1 Object0: \"pos\" holds a number that is not finite" },
        { Level(Entry("Striker", "[0,4e38,0]"), Coin, Target), "Level1 Object0: \"pos\" holds a number that is not finite" },
        { Level(Striker, Entry("Coin", "[30,0,0]"), Target), "Level1 Object1: \"pos\" is more than 2 units beyond the rails" },
        { Level(Striker, Entry("Coin", "[0,-13.5,0]"), Target), "Level1 Object1: \"pos\" is more than 2 units beyond the rails" },
        { Level(Striker, Coin, Entry("Target", scale: "[0,1,1]")), "Level1 Object2: \"scale\" is 0 or beyond ±100" },
        { Level(Striker, Coin, Entry("Target", scale: "[1,-101,1]")), "Level1 Object2: \"scale\" is 0 or beyond ±100" },
        { Level(Entry("Striker", rot: "\"x\""), Coin, Target), "Level1 Object0: \"rot\" is not a finite number" },
        { Level(Entry("Striker", rot: "null"), Coin, Target), "Level1 Object0: \"rot\" is not a finite number" },
        { Level(Striker, Coin, Target, "5"), "Level1 Object3: the entry is a number, not an object" },
        { Level(Striker, Coin, Coin, Target), "Level1: 2 coins (a level needs exactly one)" },
        { Level(Striker, Coin, Target, Target), "Level1: 2 targets (a level needs exactly one)" },
        { Level(Coin, Target), "Level1: 0 strikers (a level needs exactly one)" },
        { Level(Striker, Target), "Level1: 0 coins (a level needs exactly one)" },
        { Level(Striker, Coin), "Level1: 0 targets (a level needs exactly one)" },
    };

    [Theory]
    [MemberData(nameof(BadLevels))]
    public void Validate_refuses_a_bad_level_with_one_line_and_the_playing_commands_refuse_it_alike(string catalogue, string problem)
    {
        var (code, output, _) = Run(catalogue, "validate", "FILE");
        Assert.Equal(1, code);
        // Exactly one line means that a fault must not set off follow-on messages, such as a
        // missing striker when the striker's position is bad.
        Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(problem, output);

        // Validate reports on standard output, but these commands must leave it empty and put the
        // same problem on standard error. The picture path is not meant to be writable, so the
        // level has to be refused before a write error could take its place.
        foreach (var args in new[] { new[] { "solve", "1", "--catalogue", "FILE", "--json" }, ["trace", "1", "0", "-3", "--catalogue", "FILE"], ["show", "1", "FILE", "--png", "/nonexistent/x.png"] })
        {
            var (c, o, e) = Run(catalogue, args);
            Assert.True(c == 1, args[0] + " exited " + c + ": " + e);
            Assert.Equal("", o);
            Assert.Contains(problem, e);
        }
    }

    /// <summary>
    /// Control for the table: if these three shared pieces were faulty themselves, the bad rows
    /// could fail for the wrong reason.
    /// </summary>
    [Fact]
    public void The_good_level_of_the_table_passes()
    {
        Assert.Equal(0, Run(Level(Striker, Coin, Target), "validate", "FILE").Code);
    }

    /// <summary>
    /// The built-in catalogue has a Level1 too, so a silent fallback would play that level and exit
    /// 0 instead of reporting the given file.
    /// </summary>
    [Theory]
    [InlineData("", "catalogue: not a JSON object")]
    [InlineData("{\"Level1\"", "catalogue: not a JSON object")]
    [InlineData("{}", "catalogue: no levels")]
    public void Trace_never_falls_back_to_the_built_in_catalogue(string catalogue, string problem)
    {
        var (code, output, err) = Run(catalogue, "trace", "1", "0", "-3", "--catalogue", "FILE");
        Assert.Equal(1, code);
        Assert.Equal("", output);
        Assert.Contains(problem, err);
    }

    [Fact]
    public void Trace_of_a_level_beyond_the_catalogue_fails()
    {
        var (code, _, err) = Run(Level(Striker, Coin, Target), "trace", "2", "0", "-3", "--catalogue", "FILE");
        Assert.Equal(1, code);
        Assert.Contains("Level2: not in the catalogue (it has 1 levels)", err);
    }

    [Fact]
    public void A_shot_result_never_prints_a_number_json_cannot_hold()
    {
        // JSON has no literal for infinity or NaN, so both coordinates must come out as null, and
        // the whole text must still parse.
        string json = new ShotResult(1, 0, "", true, new System.Numerics.Vector2(float.PositiveInfinity, float.NaN), 5).ToJson();
        Assert.Contains("\"coin\":[null,null]", json);
        Assert.True(JsonParser.TryParse(json, out _));
    }
}

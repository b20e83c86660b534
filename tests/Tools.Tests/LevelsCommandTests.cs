/*
 * Tests the format and validate subcommands through LevelsCommand.Run, with standard input given
 * as a string and both outputs captured. The last test calls CatalogueValidator directly on the
 * shipped catalogue file.
 */
using Carrom.Engine.Json;
using Carrom.Game;
using Carrom.Tools.Levels;

namespace Carrom.Tools.Tests;

public class LevelsCommandTests
{
    static (int Code, string Out, string Err) Run(string input, params string[] args)
    {
        return Captured.Run((stdout, stderr) => LevelsCommand.Run(args, new StringReader(input), stdout, stderr));
    }

    [Fact]
    public void Format_prints_pretty_input_as_one_compact_line()
    {
        // Spaces and line breaks go, while member order and the numbers as written stay.
        var (code, output, _) = Run("{\n  \"Level1\" : {\n    \"Object0\" : {\"Name\":\"Coin\", \"pos\" : [0.1, -3.2, 0], \"rot\": true}\n  }\n}", "format");
        Assert.Equal(0, code);
        Assert.Equal("{\"Level1\":{\"Object0\":{\"Name\":\"Coin\",\"pos\":[0.1,-3.2,0],\"rot\":true}}}" + Environment.NewLine, output);
    }

    [Theory]
    [InlineData("[1,2]")]
    [InlineData("{\"a\":")]
    [InlineData("")]
    public void Format_refuses_what_is_not_an_object_and_prints_nothing(string input)
    {
        // The rows are an array, a truncated object and empty input; each must leave standard
        // output empty, so that a pipe gets no partial result.
        var (code, output, err) = Run(input, "format");
        Assert.Equal(1, code);
        Assert.Equal("", output);
        Assert.NotEqual("", err.Trim());
    }

    [Fact]
    public void Validate_passes_on_the_built_in_catalogue()
    {
        // No file is named, so the built-in catalogue is checked.
        var (code, output, _) = Run("", "validate");
        Assert.Equal(0, code);
        Assert.StartsWith("ok:", output.Trim());
    }

    [Fact]
    public void Validate_reports_a_gap_an_unknown_template_and_a_missing_striker()
    {
        // GetTempFileName creates the file at once, hence the delete in the finally block.
        string file = Path.GetTempFileName();
        // Level1 is sound. Level3 follows without a Level2, and its one object has an unknown
        // name, no "rot" and is no striker, so this one level yields four reports.
        File.WriteAllText(file, "{\"Level1\":{\"Object0\":{\"Name\":\"Striker\",\"pos\":[0,0,0],\"scale\":[1,1,1],\"rot\":0},\"Object1\":{\"Name\":\"Coin\",\"pos\":[0,1,0],\"scale\":[1,1,1],\"rot\":0},\"Object2\":{\"Name\":\"Target\",\"pos\":[0,3,0],\"scale\":[1,1,1],\"rot\":0}}," +
                               "\"Level3\":{\"Object0\":{\"Name\":\"Dragon\",\"pos\":[0,0,0],\"scale\":[1,1,1]}}}");
        try
        {
            var (code, output, _) = Run("", "validate", file);
            Assert.Equal(1, code);
            Assert.Contains("Level3: out of sequence", output);
            Assert.Contains("Level3 Object0: unknown template \"Dragon\"", output);
            Assert.Contains("Level3 Object0: missing \"rot\"", output);
            Assert.Contains("Level3: 0 strikers", output);
            // A sound level must not be reported merely because another is broken.
            Assert.DoesNotContain(output.Split('\n'), l => l.StartsWith("Level1"));
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void The_built_in_catalogue_is_valid()
    {
        string text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "JSONText", "carrom_json.json"));
        Assert.Empty(CatalogueValidator.Validate(text, PieceTemplates.Names));
        // Pins the number of levels, so adding or removing one means changing this figure too.
        Assert.Equal(30, JsonParser.Parse(text).AsObject().Count);
    }
}

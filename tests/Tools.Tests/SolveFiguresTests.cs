/*
 * Solves level 1 twice, once with --json and once without, and checks that both outputs carry the
 * space and tolerance figures.
 */
using Carrom.Engine.Json;
using Carrom.Tools.Levels;

namespace Carrom.Tools.Tests;

public sealed class SolveFiguresTests
{
    [Fact]
    public void Solve_prints_both_difficulty_figures_in_its_line_and_its_json()
    {
        var (code, json, _) = Captured.Run((o, e) => LevelsCommand.Run(new[] { "solve", "1", "--json", "--workers", "4" }, TextReader.Null, o, e));
        Assert.Equal(0, code);
        var doc = JsonParser.Parse(json.Trim()).AsObject();
        // The lower bound is above zero, so a space of 0 fails.
        Assert.InRange(((JsonNumber)doc["space"]!).AsDouble(), 1e-5, 1);
        Assert.InRange(((JsonNumber)doc["tolerance"]!).AsDouble(), 0.9, 1);

        var (_, line, _) = Captured.Run((o, e) => LevelsCommand.Run(new[] { "solve", "1", "--workers", "4" }, TextReader.Null, o, e));
        // Passes only for a space under 1 %, printed to four decimals, and a tolerance that prints
        // as 1.00.
        Assert.Matches(@"space 0\.\d{4} %, tolerance 1\.00", line);
    }
}

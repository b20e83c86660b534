/*
 * Checks the two figures that rate a level, the space of its winning shots and the tolerance of
 * its best one, by measuring built-in levels and small documents. Figures are compared between
 * levels, between worker counts and between the two forms of Measure, one taking a catalogue with
 * a level number and the other a single level's object.
 */
using Carrom.Engine.Json;

namespace Carrom.Game.Tests;

public class LevelDifficultyTests
{
    static JsonObject BuiltIn() => JsonParser.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "JSONText", "carrom_json.json"))).AsObject();

    [Fact]
    public void A_forgiving_level_measures_more_space_and_tolerance_than_a_tight_one_and_the_figures_do_not_depend_on_the_workers()
    {
        var catalogue = BuiltIn();
        var easy = LevelDifficulty.Measure(catalogue, 1, new SolveOptions { WorkerCount = 4, RecordPaths = false });
        var tight = LevelDifficulty.Measure(catalogue, 29, new SolveOptions { WorkerCount = 4, RecordPaths = false });
        Assert.True(easy.Found && tight.Found);
        Assert.InRange(easy.Space, 1e-4, 0.05);
        // The tight level must have less than half the easy one's space, yet more than nothing, so
        // finding no shot cannot pass as being tight.
        Assert.InRange(tight.Space, 1e-7, easy.Space / 2);
        Assert.True(tight.Tolerance < easy.Tolerance);
        Assert.Equal(easy.Solution.Tolerance, easy.Tolerance);

        var alone = LevelDifficulty.Measure(catalogue, 29, new SolveOptions { WorkerCount = 1, RecordPaths = false });
        // Exact equality is meant: sharing the work among four threads may not alter even the last
        // digit.
        Assert.Equal((tight.Space, tight.Tolerance, tight.Shot, tight.Frame), (alone.Space, alone.Tolerance, alone.Shot, alone.Frame));
    }

    [Fact]
    public void A_single_level_document_is_measured_as_its_own_level_and_an_unsolvable_one_measures_zero()
    {
        var levelOne = BuiltIn()[LevelDocument.LevelKey(1)]!.AsObject();
        var alone = LevelDifficulty.Measure(levelOne, new SolveOptions { WorkerCount = 4, RecordPaths = false });
        var inCatalogue = LevelDifficulty.Measure(BuiltIn(), 1, new SolveOptions { WorkerCount = 4, RecordPaths = false });
        Assert.Equal((inCatalogue.Space, inCatalogue.Tolerance, inCatalogue.Shot), (alone.Space, alone.Tolerance, alone.Shot));

        // With no target on the board no shot can earn three stars, which gives the unsolvable
        // case.
        var noTarget = JsonParser.Parse(Catalogue.One(("Striker", 0, -6), ("Coin", 0, 0))).AsObject()[LevelDocument.LevelKey(1)]!.AsObject();
        var none = LevelDifficulty.Measure(noTarget, new SolveOptions { WorkerCount = 4, RecordPaths = false });
        Assert.False(none.Found);
        Assert.Equal((0.0, 0.0), (none.Space, none.Tolerance));
    }

    [Fact]
    public void A_cancelled_measure_stops()
    {
        using var cancel = new CancellationTokenSource();
        // Cancelled before the call, so the outcome does not hang on timing.
        cancel.Cancel();
        Assert.ThrowsAny<OperationCanceledException>(() => LevelDifficulty.Measure(BuiltIn(), 13, new SolveOptions { WorkerCount = 2 }, null, cancel.Token));
    }
}

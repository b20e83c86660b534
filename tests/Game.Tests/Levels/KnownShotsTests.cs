/*
 * Checks how known shots are read from JSON: good entries are kept by level number, bad ones are
 * reported through a callback and skipped, and the game's own file loads without errors.
 */
namespace Carrom.Game.Tests;

public class KnownShotsTests
{
    [Fact]
    public void Entries_keep_their_frame_a_missing_frame_is_the_default_and_bad_entries_are_skipped_with_a_reason()
    {
        var problems = new List<string>();
        var shots = KnownShots.Parse(
            "{\"Level2\":{\"shot\":[1.5,-2],\"frame\":44,\"tolerance\":0.3,\"space\":0.0012},\"Level3\":{\"shot\":[0,-5]}," +
            "\"Level4\":{\"shot\":[1]},\"Bonus\":{\"shot\":[0,1]},\"Level5\":\"x\"}", problems.Add);
        Assert.Equal(new KnownShot(2, new(1.5f, -2f), 44, 0.3) { Space = 0.0012 }, shots.For(2));
        // Without a tolerance the entry gets 0, and Space keeps its default.
        Assert.Equal(new KnownShot(3, new(0f, -5f), ShotRunner.DefaultReleaseFrame, 0), shots.For(3));
        Assert.Null(shots.For(4));
        Assert.Equal(2, shots.All.Count);
        // One reason each: Level4 has a single coordinate, Bonus carries no level number and
        // Level5 is a string.
        Assert.Equal(3, problems.Count);
        Assert.Contains(problems, p => p.Contains("Level4"));
    }

    [Fact]
    public void Text_that_is_not_an_object_gives_no_shots()
    {
        var problems = new List<string>();
        Assert.Empty(KnownShots.Parse("[1,2]", problems.Add).All);
        Assert.Single(problems);
    }

    [Fact]
    public void The_game_reads_the_shipped_file_from_its_assets()
    {
        using var host = new GameHost(boot: false);
        var shots = KnownShots.Load(host.Runtime);
        Assert.Equal(30, shots.All.Count);
        Assert.Empty(host.ErrorLines);
    }
}

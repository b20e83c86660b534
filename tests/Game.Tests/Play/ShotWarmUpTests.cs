namespace Carrom.Game.Tests;

public class ShotWarmUpTests
{
    [Fact]
    public void The_warm_up_plays_its_shots_through_to_the_judging_and_a_miss_to_its_restart()
    {
        // A warm-up shot that missed the coin, or stopped before the result, would leave the
        // contacts and the judging to be compiled during the player's first shot.
        var results = ShotWarmUp.Run();
        Assert.Equal([.. ShotWarmUp.Levels, 1], results.Select(r => r.Level));
        Assert.All(results.SkipLast(1), r => Assert.Equal((3, false), (r.Stars, r.Restarted)));
        Assert.Equal((0, true), (results[^1].Stars, results[^1].Restarted));
    }
}

namespace Carrom.Game.Tests;

public class ShotWarmUpTests
{
    [Fact]
    public void The_warm_up_plays_its_shot_through_to_the_judging()
    {
        // A warm-up shot that missed the coin, or stopped before the result, would leave the
        // contacts and the judging to be compiled during the player's first shot.
        var result = ShotWarmUp.Run();
        Assert.Equal(ShotWarmUp.Level, result.Level);
        Assert.Equal(3, result.Stars);
        Assert.False(result.Restarted);
    }
}

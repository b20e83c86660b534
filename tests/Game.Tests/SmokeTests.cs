/*
 * Boots the game into scene 0, then loads scene 3 with level 1 chosen and checks that the main
 * pieces exist and nothing above info level was logged.
 */
namespace Carrom.Game.Tests;

public class SmokeTests
{
    [Fact]
    public void The_title_screen_boots_and_the_play_scene_loads_level_one()
    {
        using var host = new GameHost();
        Assert.Equal(0, host.Scene);
        GameManager.levelNumber = 1;
        host.Go(3);
        Assert.Equal(3, host.Scene);
        Assert.NotNull(host.Runtime.Find("Striker"));
        Assert.NotNull(host.Runtime.Find("Coin"));
        Assert.NotNull(host.Runtime.Find("Target"));
        Assert.Empty(host.ErrorLines);
    }
}

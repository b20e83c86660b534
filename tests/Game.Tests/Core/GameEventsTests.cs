/*
 * Checks which analytics events the game records, and in what order, while a GameHost runs its
 * scenes. Errors are filtered out, and the list is rebuilt on each read.
 */
using QorvinPlugin;

namespace Carrom.Game.Tests;

public class GameEventsTests
{
    static List<string> Events => PluginManager.Instance!.analytics.Client.Recorded.Where(r => !r.IsError).Select(r => r.Name).ToList();

    [Fact]
    public void The_play_button_logs_game_started_and_opens_the_menu()
    {
        using var host = new GameHost();
        host.Click("PlayButton");
        host.Step();
        Assert.Equal(1, host.Scene);
        Assert.Equal(new[] { "Game Started" }, Events);
    }

    [Fact]
    public void Loading_a_level_logs_it_every_time_and_back_logs_where_it_came_from()
    {
        using var host = new GameHost();
        // The level number is static and goes into the event name, so it must be set before the
        // scene loads.
        GameManager.levelNumber = 2;
        host.Go(3);
        host.Go(3);
        HomeSceneScript.Instance!.BackButton();
        host.Step(2);
        Assert.Equal(2, host.Scene);
        Assert.Equal(new[] { "Level2 started", "Level2 started", "Pressed back from Level2" }, Events);
    }
}

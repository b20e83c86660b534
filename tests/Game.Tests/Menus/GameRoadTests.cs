/*
 * Plays whole journeys through one running game, so that scenes, saved stars and the shop are
 * tested together. Scene numbers follow the path: 1 is the main menu, 2 the level select and 3 the
 * play scene. Shots come from the known-shot catalogue, and each step relies on the state left by
 * the one before.
 */
using System.Numerics;
using Carrom.Engine;
using Carrom.Engine.Json;

namespace Carrom.Game.Tests;

public class GameRoadTests
{
    static Vector2 KnownShot(int level) => Catalogue.KnownShots.For(level)!.Value.Drag;

    [Fact]
    public void From_the_title_to_three_stars_on_level_one_and_back_to_the_level_select()
    {
        using var host = new GameHost();
        host.Click("PlayButton");
        host.Step();
        Assert.Equal(1, host.Scene);
        host.Click("LevelsButton");
        host.Click("Category1");
        host.Step();
        Assert.Equal(2, host.Scene);
        host.Click("Level1");
        host.Step();
        Assert.Equal(3, host.Scene);

        var result = ShotRunner.Shoot(host.Runtime, KnownShot(1));
        Assert.Equal(3, result.Stars);
        Assert.Equal(3, host.Runtime.Prefs.GetInt("TOTAL_STARS"));
        // Runs 240 frames after the shot before NextButton is pressed.
        host.Step(4 * 60);
        host.Click("NextButton");
        host.Step();
        Assert.Equal(2, GameManager.levelNumber);
        Assert.Equal("Level 2", host.Runtime.Find("LevelLabel")!.GetComponent<TextGraphic>()!.Text);

        host.Click("BackButton");
        host.Step();
        Assert.Equal(2, host.Scene);
        var level1 = host.Runtime.Find("Level1")!.GetComponent<LevelButtonScript>()!;
        // A lit star is recognised by its sprite being the button's selectedStar, so this counts
        // images rather than reading the score.
        Assert.Equal(3, level1.starImages.Count(i => i.Sprite == level1.selectedStar));
    }

    [Fact]
    public void Stars_earned_in_play_buy_a_striker_that_the_play_scene_then_shows()
    {
        using var host = new GameHost();
        for (int level = 1; level <= 2; level++)
        {
            ShotRunner.LoadLevel(host.Runtime, level);
            Assert.Equal(3, ShotRunner.Shoot(host.Runtime, KnownShot(level)).Stars);
        }
        Assert.Equal(6, host.Runtime.Prefs.GetInt("TOTAL_STARS"));
        host.Go(1);
        host.Click("ShopButton");
        host.Click("Striker2");
        host.Click("OkButton");
        // Two levels at three stars give 6; buying Striker2 takes 5 and leaves 1.
        Assert.Equal(1, host.Runtime.Prefs.GetInt("TOTAL_STARS"));
        ShotRunner.LoadLevel(host.Runtime, 1);
        Assert.Equal("ruby", Striker.Instance!.GetComponent<SpriteRenderer>()!.Sprite!.Name);
    }
}

/*
 * Plays levels taken from an asset pack's scene text through PackPlay and the ordinary play scene.
 * Start either accepts the text and loads the scene or returns false and logs why; after a win the
 * coin's PlayAgain and NextLevel decide whether the pack goes on. The tests also check that stars
 * and scores in the prefs stay as they were, and that the plugin's hook leads to the same scene.
 * The sample scene is read from the docs folder by a path relative to the test binaries, so moving
 * either breaks the class.
 */
using System.Numerics;
using Carrom.Engine;
using QorvinPlugin;

namespace Carrom.Game.Tests;

public class PackPlayTests
{
    // The sample pack's scene: level 1's pieces with a wall off to the left.
    static readonly string SampleScene = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "docs", "examples", "sample_pack", "scene.json"));

    [Fact]
    public void A_packs_scene_plays_in_the_play_scene_unscored_restarts_as_itself_and_next_leaves_it()
    {
        using var host = new GameHost();
        // Taken before the pack starts, to be compared after a three-star win that would otherwise
        // raise both values.
        var before = (host.Runtime.Prefs.GetInt(PrefKeys.TOTAL_STARS), host.Runtime.Prefs.GetString(PrefKeys.SCORE));
        Assert.True(PackPlay.Start(host.Runtime, "sample_pack.zip", SampleScene));
        host.Step(2);
        Assert.Equal(PlayScene.Index, host.Scene);
        Assert.NotNull(host.Runtime.Find("Wall"));
        Assert.Equal("Pack level", host.Runtime.Find("LevelLabel")!.GetComponent<TextGraphic>()!.Text);

        // Shoots and runs the shot to its result, so the prefs are compared after the win and not
        // during it.
        var result = ShotRunner.Shoot(host.Runtime, new Vector2(0, -5.725f));
        Assert.Equal(3, result.Stars);
        Assert.Equal(before, (host.Runtime.Prefs.GetInt(PrefKeys.TOTAL_STARS), host.Runtime.Prefs.GetString(PrefKeys.SCORE)));

        var coin = host.Runtime.FindFirst<Coin>()!;
        coin.PlayAgain();
        host.Step(2);
        Assert.NotNull(host.Runtime.Find("Wall"));              // a replay plays the pack's level again

        // The sample holds a single level, so there is nothing to go on to: the game returns to
        // the main menu and the pack stops playing.
        host.Runtime.FindFirst<Coin>()!.NextLevel();
        host.Step(2);
        Assert.Equal(MainMenuScene.Index, host.Scene);
        Assert.False(PackPlay.IsPlaying(host.Runtime));
    }

    [Theory]
    [InlineData(1, "Menu", "You have played every bonus level.")]
    [InlineData(2, "Next bonus", "Another bonus level is waiting.")]
    public void A_bonus_win_says_it_is_done_in_its_own_words_without_stars_and_offers_the_next_bonus_the_pack_has(int levels, string next, string line)
    {
        // A pack of one or two copies of the sample level.
        var level = SampleScene.Trim()[1..^1];
        // With the outer braces cut off, the first colon ends the level's key and the rest is its
        // body: {\"Level1\":{...}} gives {...}. This holds only while the sample has exactly one
        // level.
        int colon = level.IndexOf(':');
        string body = level[(colon + 1)..];
        // The same body is repeated under new keys, so levels = 2 gives Level1 and Level2, both
        // won by the same shot.
        string scene = "{" + string.Join(",", Enumerable.Range(1, levels).Select(n => "\"Level" + n + "\":" + body)) + "}";
        using var host = new GameHost();
        Assert.True(PackPlay.Start(host.Runtime, "pack.zip", scene));
        host.Step(2);
        Assert.Equal(3, ShotRunner.Shoot(host.Runtime, new Vector2(0, -5.725f)).Stars);
        // The delay is turned into steps at 60 a second, with five more so that the popup is
        // certainly up when its labels are read.
        host.Step((int)(Coin.PopUpDelay * 60) + 5);
        var panel = host.Runtime.FindFirst<Coin>()!.Transform.Find("PopUp/PopUpCanvas/Panel")!;
        Assert.Equal("Bonus done!", host.Runtime.FindFirst<Coin>()!.appreciationtext!.Text);
        // The shot did earn three stars, so the hidden slots come from the level being a bonus and
        // not from a poor result.
        Assert.All(Enumerable.Range(1, 3), i => Assert.False(panel.Find("StarSlot" + i)!.GameObject.ActiveSelf));
        Assert.Equal(next, panel.Find("NextButton/Label")!.GameObject.GetComponent<TextGraphic>()!.Text);
        Assert.Equal(line, panel.Find("BonusLine")!.GameObject.GetComponent<TextGraphic>()!.Text);
        host.Runtime.FindFirst<Coin>()!.NextLevel();
        host.Step(2);
        Assert.Equal(levels == 2 ? PlayScene.Index : MainMenuScene.Index, host.Scene);
        // With two levels the pack is still playing its second; with one it has ended and the menu
        // is shown.
        Assert.Equal(levels == 2, PackPlay.IsPlaying(host.Runtime));
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("[]")]
    [InlineData("{}")]
    [InlineData("{\"Level1\":3}")]
    public void A_scene_that_is_not_a_level_is_refused_and_nothing_loads(string scene)
    {
        using var host = new GameHost();
        Assert.False(PackPlay.Start(host.Runtime, "bad.zip", scene));
        // A load shows only after stepping, so the host runs on before the scene is checked;
        // otherwise a wrongly started load would go unseen.
        host.Step(2);
        Assert.Equal(TitleScene.Index, host.Scene);
        Assert.Contains(host.Runtime.Log.Recent, e => e.Text.StartsWith("The scene of the asset pack bad.zip cannot be played", StringComparison.Ordinal));
    }

    [Fact]
    public void The_title_screens_plugin_hands_pack_scenes_to_the_game()
    {
        using var host = new GameHost();
        // The hook is already set once the host is built, without the test assigning it.
        Assert.NotNull(PluginManager.Instance!.BundleScenePlayer);
        Assert.True(PluginManager.Instance.BundleScenePlayer!("p.zip", SampleScene));
        host.Step(2);
        Assert.Equal(PlayScene.Index, host.Scene);
    }
}

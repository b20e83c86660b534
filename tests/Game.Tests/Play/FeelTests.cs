/*
 * Plays boards and menu screens frame by frame and reads the effects from what they leave behind:
 * the clips recorded by host.Audio, the star count on the panel, and named objects such as the
 * fade and the burst. Board and RestCoinAt bring a coin to judgement without a shot, and Clips
 * turns the recording into names. Waits are worked out from the game's own constants at 60 frames
 * a second, so they follow a change to those times.
 */
using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Tests;

/// <summary>The result's sounds, the stars counting up, the fade into a screen and the drag line while the keys aim.</summary>
public class FeelTests
{
    static GameHost Board() => Catalogue.Play(Catalogue.One(("Striker", -5, -9), ("Coin", 0, -4), ("Target", 0, 4)));

    static void RestCoinAt(GameHost host, Vector2 p)
    {
        var coin = host.Runtime.Find("Coin")!;
        coin.Transform.Position = new Vector3(p, 0);
        coin.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
        // The coin is judged only once it counts as moved, and placing it by hand does not raise
        // this flag.
        GameManager.CoinMovedFlag = true;
        host.Step();
    }

    static List<string> Clips(GameHost host) => host.Audio.Played.Select(p => p.Clip.Name).ToList();

    [Fact]
    public void Three_stars_play_the_popup_each_star_a_step_higher_and_the_win_and_burst_count_the_stars_up()
    {
        using var host = Board();
        host.Step(20);
        // Taken before the coin is judged, so that earlier sounds can be cut off below.
        int before = host.Audio.PlayCount;
        RestCoinAt(host, new Vector2(0, 4));
        // The total is stored at once; the panel counts up to it a star at a time.
        Assert.Equal(3, host.Runtime.Prefs.GetInt(PrefKeys.TOTAL_STARS));
        Assert.True(HomeSceneScript.Instance!.ShownStars < 3);
        // Covers the popup's delay and all three stars, with 10 frames to spare.
        host.Step((int)((Coin.PopUpDelay + 3 * Coin.StarInterval) * 60) + 10);
        Assert.Equal(3, HomeSceneScript.Instance!.ShownStars);
        var played = Clips(host).TakeLast(host.Audio.PlayCount - before).ToList();
        var order = new[] { "popup", "star1", "star2", "star3", "win" }.Select(c => played.IndexOf(c)).ToList();
        // IndexOf gives -1 for a clip that was not played, and a -1 in front would still pass the
        // order check below.
        Assert.DoesNotContain(-1, order);
        Assert.Equal(order.OrderBy(i => i), order);
        Assert.NotNull(host.Runtime.Find(Feel.BurstName));
    }

    [Fact]
    public void A_miss_plays_the_fail_sound()
    {
        using var host = Board();
        host.Step(20);
        // Far outside the rings around (0, 4), so the coin is judged a miss.
        RestCoinAt(host, new Vector2(5, -9));
        Assert.Contains("fail", Clips(host));
    }

    [Fact]
    public void A_new_screen_fades_in_a_press_ends_the_fade_and_a_script_run_has_none()
    {
        using var host = new GameHost();
        host.Step();
        host.Go(MainMenuScene.Index);
        var fade = host.Runtime.Find(Feel.FadeName);
        Assert.NotNull(fade);
        Assert.True(fade!.GetComponent<Image>()!.Color.A > 0.3f);
        host.Runtime.Input.QueuePress(new Vector2(5, 900));
        host.Runtime.Input.QueueRelease(new Vector2(5, 900));
        host.Step(2);
        Assert.False(fade.ActiveInHierarchy);
        // Nothing else of it waits: the fade is over within its time anyway.
        host.Go(LevelSelectScene.Index);
        host.Step((int)(Feel.FadeSeconds * 60) + 1);
        Assert.False(host.Runtime.Find(Feel.FadeName, includeInactive: true)!.ActiveSelf);

        // Set before the scene loads, because the fade is decided as the screen comes up.
        GameState.Of(host.Runtime).SkipWaits = true;
        host.Go(MainMenuScene.Index);
        Assert.False(host.Runtime.Find(Feel.FadeName, includeInactive: true)!.ActiveSelf);
    }

    [Fact]
    public void The_drag_line_steps_aside_while_the_keys_aim()
    {
        using var host = Board();
        var line = host.Runtime.Find("DragHint", includeInactive: true)!.GetComponent<TextGraphic>()!;
        // The starting state is checked so that the later false is a change. Aiming by keys
        // switches off the text component, not its object.
        Assert.True(line.GameObject.ActiveSelf && line.Enabled);
        host.Runtime.Input.QueueKey(Key.Up);
        host.Step(2);
        Assert.False(line.Enabled);
    }
}

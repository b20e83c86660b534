/*
 * Checks how a resting coin is judged: which ring it lies in, what is saved, and when the popup or
 * the restart follows. Most tests build a small board with Level, then use RestCoinAt to place the
 * coin and run the judging frame without a real shot. Timings are counted in frames at 60 a
 * second. Progress passes through the static GameManager.CoinMovedFlag and Hoop.hoopCount, which
 * the tests set directly. Two further classes cover the sliding target and the stillness of the
 * board after a real scoring shot.
 */
using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Tests;

public class CoinTests
{
    /// <summary>
    /// Builds a board with striker, coin and target, plus any extra pieces. An empty score leaves
    /// the store empty; otherwise the score is saved together with a total of 1 star, whatever the
    /// score itself says.
    /// </summary>
    static GameHost Level(string score = "", params (string, float, float)[] extra)
    {
        var pieces = new List<(string, float, float)> { ("Striker", -5, -9), ("Coin", 0, -4), ("Target", 0, 4) };
        pieces.AddRange(extra);
        var store = new MemoryPrefsStore();
        if (score.Length > 0) store.Save(new Dictionary<string, object> { ["SCORE"] = score, ["TOTAL_STARS"] = 1 });
        return Catalogue.Play(Catalogue.One(pieces.ToArray()), store);
    }

    /// <summary>Puts the coin somewhere at rest as if the shot had moved it, and runs the frame that judges it.</summary>
    static void RestCoinAt(GameHost host, Vector2 p)
    {
        var coin = host.Runtime.Find("Coin")!;
        coin.Transform.Position = new Vector3(p, 0);
        coin.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
        // The flag tells a coin that has come to rest from one that was never shot, so without it
        // the resting coin would not be judged.
        GameManager.CoinMovedFlag = true;
        host.Step();
    }

    /// <summary>
    /// Distances from the target at (0, 4) decide: 0 and about 0.36 give 3 stars, 0.8 gives 2 and
    /// 1.3 gives 1. A coin in the inner ring is also inside the outer ones, so the order of the
    /// tests matters.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 3, "Awesome")]
    [InlineData(0.8f, 4, 2, "Great")]
    [InlineData(0, 5.3f, 1, "Good")]
    [InlineData(0.3f, 4.2f, 3, "Awesome")]
    public void The_rings_are_tested_inner_first(float x, float y, int stars, string word)
    {
        using var host = Level();
        host.Step(20);
        RestCoinAt(host, new Vector2(x, y));
        var coin = host.Find<Coin>();
        Assert.Equal(stars, coin.LastStars);
        Assert.True(coin.Judged);
        // The popup waits 180 frames and each star takes 30 more, with 5 to spare: 275 frames for
        // 3 stars.
        host.Step(180 + 30 * stars + 5);
        Assert.Equal(word, host.Runtime.Find("PopUp")!.GetComponentInChildren<Text>()!.Text);
    }

    [Fact]
    public void A_coin_outside_every_ring_says_missed_then_restarts_and_records_nothing()
    {
        using var host = Level();
        host.Step(20);
        int loads = host.Runtime.SceneLoadCount;
        RestCoinAt(host, new Vector2(4, 0));
        Assert.Equal("Missed", host.Find<ShortMessage>().Text);
        // The restart waits for the word to end, so no scene has loaded yet.
        Assert.Equal(loads, host.Runtime.SceneLoadCount);
        host.Step((int)(ShortMessage.DefaultSeconds * 60) + 1);
        Assert.Equal(loads + 1, host.Runtime.SceneLoadCount);
        Assert.Equal(0, host.Runtime.Prefs.GetInt("TOTAL_STARS"));
    }

    [Theory]
    [InlineData("press")]
    [InlineData("key")]
    [InlineData("wait")]
    public void The_rings_word_shows_at_once_and_a_press_or_key_brings_the_popup_early(string how)
    {
        using var host = Level();
        host.Step(20);
        RestCoinAt(host, new Vector2(0, 4));
        Assert.Equal("Awesome", host.Find<ShortMessage>().Text);
        var popup = host.Runtime.Find("PopUp", includeInactive: true)!;
        host.Step(10);
        Assert.False(popup.ActiveSelf);
        // Press and release are queued together and read by the single frame below; "wait" queues
        // nothing and serves as the control.
        if (how == "press") { host.Runtime.Input.QueuePress(new Vector2(270, 480)); host.Runtime.Input.QueueRelease(new Vector2(270, 480)); }
        if (how == "key") host.Runtime.Input.QueueKey(Key.Enter);
        host.Step(1);
        Assert.Equal(how != "wait", popup.ActiveSelf);
        // 10 + 1 + 170 = 181 frames, just past the 180 after which the popup opens by itself.
        host.Step(170);
        Assert.True(popup.ActiveSelf);
        Assert.Null(host.Runtime.Find("RingWord"));
    }

    [Fact]
    public void An_improvement_raises_the_total_and_the_popup_lights_its_stars_half_a_second_apart()
    {
        using var host = Level("{\"Level1\":{\"score\":1,\"gold\":10}}");
        host.Step(20);
        RestCoinAt(host, new Vector2(0, 4));
        // Only the gain is added: 1 + (3 - 1) = 3, not 1 + 3 = 4.
        Assert.Equal(3, host.Runtime.Prefs.GetInt("TOTAL_STARS"));
        // The level's other stored value, gold, must survive the rewrite of its score.
        Assert.Equal("{\"Level1\":{\"score\":3,\"gold\":10}}", host.Runtime.Prefs.GetString("SCORE"));
        var popup = host.Runtime.Find("PopUp", includeInactive: true)!;
        var coin = host.Find<Coin>();
        // A star counts as lit at full alpha; an unlit one is drawn fainter.
        int Lit() => coin.starimages.Count(s => s.Color.A >= 1f);
        // The popup is still hidden after 179 frames and opens on the 180th with no star lit; the
        // stars follow at frames 210, 240 and 270.
        host.Step(179);
        Assert.False(popup.ActiveSelf);
        host.Step(1);
        Assert.True(popup.ActiveSelf);
        Assert.Equal(0, Lit());
        host.Step(30);
        Assert.Equal(1, Lit());
        host.Step(30);
        Assert.Equal(2, Lit());
        host.Step(30);
        Assert.Equal(3, Lit());
    }

    [Fact]
    public void A_lower_result_shows_but_keeps_the_stored_score()
    {
        using var host = Level("{\"Level1\":{\"score\":3,\"gold\":10}}");
        host.Step(20);
        RestCoinAt(host, new Vector2(0, 5.3f));
        Assert.Equal(1, host.Find<Coin>().LastStars);
        Assert.Equal("{\"Level1\":{\"score\":3,\"gold\":10}}", host.Runtime.Prefs.GetString("SCORE"));
        // The total is still the 1 that Level seeded: a result below the stored score adds nothing
        // and takes nothing away.
        Assert.Equal(1, host.Runtime.Prefs.GetInt("TOTAL_STARS"));
    }

    /// <summary>
    /// Squared, 0.4 gives 0.16 and 0.5 gives 0.25, on either side of 0.2.
    /// </summary>
    [Theory]
    [InlineData(0.4f, false)]
    [InlineData(0.5f, true)]
    public void The_coin_counts_as_moving_above_a_squared_speed_of_point_two(float speed, bool moving)
    {
        using var host = Level();
        host.Step(20);
        var body = host.Body("Coin");
        // Without drag the speed is not worn down before the frame that compares it.
        body.LinearDrag = 0;
        body.Velocity = new Vector2(speed, 0);
        host.Step();
        Assert.Equal(moving, GameManager.CoinMovedFlag);
    }

    [Fact]
    public void Hoops_switch_the_rings_off_until_the_striker_has_passed_them_all()
    {
        using var host = Level("", ("Hoop", -4, 0), ("Hoop", 4, 0));
        host.Step(20);
        // One of the two hoops is passed, so the rings must stay off.
        Hoop.hoopCount = 1;
        var target = host.Find<Target>();
        var coin = host.Find<Coin>();
        host.Step();
        Assert.False(target.RingsActive);
        // The centre of the target would give 3 stars with the rings on, so the 0 below comes from
        // the hoops.
        RestCoinAt(host, new Vector2(0, 4));
        Assert.Equal(0, coin.LastStars);
    }

    [Fact]
    public void With_every_hoop_passed_the_rings_count_again()
    {
        using var host = Level("", ("Hoop", -4, 0), ("Hoop", 4, 0));
        host.Step(20);
        // The count now equals the number of hoops on the board. A frame then lets the target
        // switch its rings back on.
        Hoop.hoopCount = 2;
        host.Step();
        Assert.True(host.Find<Target>().RingsActive);
        RestCoinAt(host, new Vector2(0, 4));
        Assert.Equal(3, host.Find<Coin>().LastStars);
    }
}

public class MovingTargetTests
{
    [Fact]
    public void A_moving_target_slides_across_the_band_and_turns_past_its_edge()
    {
        using var host = Catalogue.Play(Catalogue.One(("Striker", -5, -9), ("Coin", 5, -9), ("Target", 4.4f, 4)));
        var target = host.Find<Target>();
        target.move = true;
        var t = target.Transform;
        host.Step();
        // One frame moves the target by 0.05, from 4.4 to 4.45.
        Assert.Equal(4.45f, t.Position.X, 3);
        float max = 0;
        for (int i = 0; i < 12; i++) { host.Step(); max = MathF.Max(max, t.Position.X); }
        // It turns on the first frame after it has passed the edge, so it overshoots by less than a step.
        Assert.InRange(max, 4.5f, 4.55f);
        // Twelve frames leave room for the turn and the way back: from a peak of 4.55 after two of
        // them, ten steps of 0.05 lead to about 4.05.
        Assert.True(t.Position.X < 4.2f);
        Assert.Equal(4f, t.Position.Y, 3);
    }
}

public class ResultRestTests
{
    [Fact]
    public void After_a_scoring_shot_the_coin_and_a_slowed_striker_stay_put_under_the_result()
    {
        // The window redraws everything over a board that moves by fractions of a pixel; the
        // straight shot of level 1 leaves the striker against the coin, which kept pushing it.
        using var runtime = ShotRunner.Boot();
        ShotRunner.LoadLevel(runtime, 1);
        var result = ShotRunner.Shoot(runtime, ShotWarmUp.FallbackDrag);
        // The stillness below is only worth checking if the shot really scored.
        Assert.Equal(3, result.Stars);
        Vector3 Place(string name) => runtime.Find(name)!.Transform.Position;
        float Turn(string name) => runtime.Find(name)!.Transform.Rotation;
        var before = (Place("Coin"), Turn("Coin"), Place("Striker"), Turn("Striker"));
        runtime.Step(300);
        // The tuples are compared exactly, with no tolerance, so even a tiny drift or turn within
        // the 300 frames fails.
        Assert.Equal(before, (Place("Coin"), Turn("Coin"), Place("Striker"), Turn("Striker")));
    }
}

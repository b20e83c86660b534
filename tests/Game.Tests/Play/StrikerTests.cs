/*
 * Checks how the striker turns a drag into a shot, on a small board where the coin lies straight
 * between striker and target. Tests of the aim and the push drive the host by hand, Aim before
 * Release and then Step, and read Striker.Instance while that host is open. Tests of a shot's
 * outcome give the drag to ShotRunner.Shoot and look at its result.
 */
using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Tests;

public class StrikerTests
{
    static readonly string Basic = Catalogue.One(("Striker", 0, -8), ("Coin", 0, -4), ("Target", 0, 4));

    [Theory]
    [InlineData(10, -2, 6, -2)]
    [InlineData(-7.5f, 3, -6, 3)]
    [InlineData(2, 2, 2, 2)]
    public void Each_drag_component_is_limited_to_six(float dx, float dy, float ex, float ey)
    {
        // The limit works on each axis alone, not on the length: (10, -2) becomes (6, -2), so an
        // overlong drag also changes direction.
        using var host = Catalogue.Play(Basic);
        host.Aim(new Vector2(dx, dy));
        var diff = Striker.Instance!.Diff;
        Assert.Equal(ex, diff.X, 2);
        Assert.Equal(ey, diff.Y, 2);
        Assert.Equal(-20f, diff.Z, 3);
    }

    [Fact]
    public void A_release_pushes_against_the_drag_with_350_per_unit()
    {
        using var host = Catalogue.Play(Basic);
        var body = host.Body("Striker");
        // Without damping the speed after the release comes from the push alone and can be
        // compared with F / m / 60.
        body.LinearDrag = 0;
        host.Aim(new Vector2(3, 4));
        host.Release();
        // A continuous force acts for one step: v = F / m × 1/60, with F = (−1050, −1400).
        Assert.Equal(-1050f / 60f / body.Mass, body.Velocity.X, 1);
        Assert.Equal(-1400f / 60f / body.Mass, body.Velocity.Y, 1);
    }

    [Theory]
    [InlineData(0.69f, false)]
    [InlineData(0.73f, true)]
    public void The_camera_depth_counts_toward_the_threshold(float drag, bool fires)
    {
        // With the depth of -20 in it, the aim vector is about 20.0119 long for a drag of 0.69 and
        // 20.0133 for 0.73; firing begins between the two.
        using var host = Catalogue.Play(Basic);
        host.Aim(new Vector2(0, -drag));
        host.Release();
        host.Step();
        Assert.Equal(fires, host.Body("Striker").Velocity.LengthSquared() > 0.01f);
        Assert.False(host.Runtime.Find("DirectionLine", includeInactive: true)!.ActiveSelf);
    }

    [Fact]
    public void The_pointer_is_ignored_while_the_striker_moves_and_the_reset_button_shows()
    {
        using var host = Catalogue.Play(Basic);
        var reset = host.Runtime.Find("ResetButton", includeInactive: true)!;
        Assert.False(reset.ActiveSelf);
        host.Aim(new Vector2(1, -3));
        host.Release();
        host.Step(2);
        Assert.True(Striker.Instance!.ShotUnderWay);
        Assert.True(reset.ActiveSelf);
        var aim = Striker.Instance.Diff;
        // This drag differs from the first on both axes, so an aim that was still read would
        // change Diff.
        host.Aim(new Vector2(-4, 2));
        Assert.Equal(aim, Striker.Instance.Diff);
    }

    [Fact]
    public void A_shot_that_misses_the_coin_restarts_and_changes_nothing()
    {
        using var host = Catalogue.Play(Basic);
        string score = host.Runtime.Prefs.GetString("SCORE");
        var result = ShotRunner.Shoot(host.Runtime, new Vector2(3, -1));
        Assert.True(result.Restarted);
        Assert.Equal(0, result.Stars);
        Assert.Equal(score, host.Runtime.Prefs.GetString("SCORE"));
        Assert.Equal(0, host.Runtime.Prefs.GetInt("TOTAL_STARS"));
    }

    [Fact]
    public void A_drag_below_the_threshold_fires_nothing()
    {
        using var host = Catalogue.Play(Basic);
        var result = ShotRunner.Shoot(host.Runtime, new Vector2(0.2f, -0.2f));
        Assert.False(result.Restarted);
        Assert.Equal(new Vector2(0, -4), result.Coin);
    }

    [Theory]
    [InlineData("ruby", "ruby")]
    [InlineData("no-such-look", null)]
    public void The_chosen_striker_picture_is_shown_and_an_unknown_one_keeps_the_standard_picture(string stored, string? shown)
    {
        string standard;
        // The standard picture's name is read from a game with no stored choice, and that game is
        // closed before the second opens.
        using (var plain = Catalogue.Play(Basic)) standard = plain.Runtime.Find("Striker")!.GetComponent<SpriteRenderer>()!.Sprite!.Name;
        var store = new MemoryPrefsStore();
        store.Save(new Dictionary<string, object> { ["STRIKER_SPRITE"] = stored });
        using var host = Catalogue.Play(Basic, store);
        Assert.Equal(shown ?? standard, host.Runtime.Find("Striker")!.GetComponent<SpriteRenderer>()!.Sprite?.Name);
        // An unknown name stays stored; only the picture falls back.
        Assert.Equal(stored, host.Runtime.Prefs.GetString("STRIKER_SPRITE"));
    }
}

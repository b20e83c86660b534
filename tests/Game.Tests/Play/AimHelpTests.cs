using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Tests;

/// <summary>The direction line's length, the last shot's paths and the failed tries that bring the hint.</summary>
public class AimHelpTests
{
    static readonly string Basic = Catalogue.One(("Striker", 0, -8), ("Coin", 0, -4), ("Target", 0, 4));

    [Theory]
    // A short drag down aims up the board: a short line. A full drag: as long as the board leaves room.
    [InlineData(0f, -1f, 1f, 2.5f)]
    [InlineData(0f, -6f, 8.5f, 9.01f)]
    // Aiming at the left rail from the striker's x = 0: the rail is 6.97 away, so the line stops 0.35 + the striker's radius short.
    [InlineData(6f, 0f, 6.17f, 6.18f)]
    public void The_line_grows_with_the_power_and_stops_short_of_the_rail(float dx, float dy, float min, float max)
    {
        using var host = Catalogue.Play(Basic);
        host.Aim(new Vector2(dx, dy));
        float length = Striker.Instance!.LineLength;
        Assert.InRange(length, min, max);
        var line = host.Runtime.Find("Striker/DirectionLine/Line")!;
        var sr = line.GetComponent<SpriteRenderer>()!;
        Assert.Equal(length, sr.Sprite!.WorldSize.X * line.Transform.LocalScale.X, 3);
        Assert.True(sr.SortingOrder < host.Runtime.Find("Coin")!.GetComponentInChildren<SpriteRenderer>()!.SortingOrder, "the line draws under the coin");
    }

    [Fact]
    public void Three_missed_shots_offer_the_hint_and_another_level_starts_counting_again()
    {
        string one = Catalogue.One(("Striker", 5, -8), ("Coin", 0, -4), ("Target", 0, 4));
        using var host = Catalogue.Play(one[..^1] + "," + one[1..^1].Replace("\"Level1\"", "\"Level2\"") + "}");
        var assist = PlayAssist.Of(host.Runtime);
        for (int i = 0; i < 3; i++)
        {
            Assert.False(assist.HintOffered);
            // A flick straight up the right side misses the coin.
            host.Aim(new Vector2(0, -1.5f));
            host.Release();
            host.Step(400);
            Assert.Equal(i + 1, assist.FailedTries);
        }
        Assert.True(assist.HintOffered);
        GameManager.levelNumber = 2;
        host.Go(PlayScene.Index);
        Assert.Equal(0, assist.FailedTries);
    }

    [Fact]
    public void The_last_shots_paths_stay_faintly_until_the_next_release()
    {
        using var host = Catalogue.Play(Catalogue.One(("Striker", 5, -8), ("Coin", 0, -4), ("Target", 0, 4)));
        host.Aim(new Vector2(0, -1.5f));
        host.Release();
        host.Step(400);
        var dots = host.Runtime.AllObjects().Where(o => o.Name == "TrailDot").ToList();
        Assert.True(dots.Count >= 5, "dots: " + dots.Count);
        Assert.All(dots, d => Assert.True(d.GetComponent<SpriteRenderer>()!.Color.A < 0.5f));
        // The striker's path runs up the right side, from where it stood.
        Assert.Contains(dots, d => Vector2.Distance(d.Transform.Position.XY(), new Vector2(5, -8)) < 0.4f);
        host.Aim(new Vector2(0, -1.5f));
        host.Release();
        host.Step();
        Assert.DoesNotContain(host.Runtime.AllObjects(), o => o.Name == "TrailDot" && !o.IsDestroyed);
    }

    [Fact]
    public void After_three_failed_tries_the_hint_shows_the_known_shot_as_a_ghost_drag()
    {
        using var host = new GameHost();
        GameState.Of(host.Runtime).LevelNumber = 1;
        host.Go(PlayScene.Index);
        var hint = host.Runtime.Find("HintButton", includeInactive: true)!;
        for (int i = 0; i < PlayAssist.TriesBeforeHint; i++)
        {
            Assert.False(hint.ActiveSelf);
            PlayAssist.Of(host.Runtime).CountFailedTry(1);
            host.Go(PlayScene.Index);
            hint = host.Runtime.Find("HintButton", includeInactive: true)!;
        }
        Assert.True(hint.ActiveSelf);
        var striker = host.Runtime.Find("Striker")!.Transform.Position.XY();
        host.Click("HintButton");
        Assert.Contains("Level1 Hint Used", QorvinPlugin.PluginManager.Instance!.analytics.Client.Recorded.Select(r => r.Name));
        var ghost = host.Runtime.Find(Hint.GhostName)!;
        host.Step((int)(Hint.PassSeconds * 60 * 0.8f));
        // The ghost has come to the end of the known drag, and the line and power show that aim.
        // Level 1's drag pulls 5.725 down from the striker at y = −8, past the bottom rail: the ghost
        // starts higher so that the whole drag stays on the board.
        var end = ghost.Transform.Position.XY();
        Assert.True(end.Y >= Playfield.Bottom, "the ghost's drag ends on the board: " + end);
        Assert.True(Vector2.Distance(Hint.StartOf(striker, new Vector2(0, -5.725f)) + new Vector2(0, -5.725f), end) < 0.05f, end.ToString());
        Assert.True(Hint.StartOf(striker, new Vector2(0, -5.725f)).Y > striker.Y);
        Assert.True(host.Runtime.Find("DirectionLine")!.ActiveSelf);
        Assert.True(host.Runtime.Find("PowerBarFill")!.Transform.LocalScale.X > 0.2f);
        Assert.False(Striker.Instance!.ShotUnderWay);
        host.Step((int)(Hint.PassSeconds * 60 * Hint.Passes));
        Assert.Null(host.Runtime.Find(Hint.GhostName));
        Assert.False(host.Runtime.Find("DirectionLine", includeInactive: true)!.ActiveSelf);
    }

    [Fact]
    public void Level_1_says_how_to_shoot_until_the_first_shot_and_every_level_shows_its_note()
    {
        using var host = new GameHost();
        GameState.Of(host.Runtime).LevelNumber = 1;
        host.Go(PlayScene.Index);
        Assert.True(host.Runtime.Find("DragHint")!.ActiveSelf);
        Assert.Equal("A straight shot", host.Runtime.Find("LevelNote")!.GetComponent<TextGraphic>()!.Text);
        host.Aim(new Vector2(0, -5.7f));
        host.Release();
        host.Step(3);
        Assert.False(host.Runtime.Find("DragHint", includeInactive: true)!.ActiveSelf);
        Assert.Equal(1, host.Runtime.Prefs.GetInt(GameSettings.HINT_DRAG_DONE));
        host.Go(PlayScene.Index);
        Assert.False(host.Runtime.Find("DragHint", includeInactive: true)!.ActiveSelf);
        GameState.Of(host.Runtime).LevelNumber = 3;
        host.Go(PlayScene.Index);
        Assert.Equal("An angle", host.Runtime.Find("LevelNote")!.GetComponent<TextGraphic>()!.Text);
    }
}

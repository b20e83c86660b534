using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Tests;

/// <summary>The hint's timing on levels whose bars move: the cue closes on the known shot's frame, and following it wins.</summary>
public class TimingCueTests
{
    /// <summary>The known shots of the shipped levels whose bars move.</summary>
    public static TheoryData<int> MovingLevels()
    {
        var data = new TheoryData<int>();
        using var runtime = ShotRunner.Boot();
        foreach (var shot in Catalogue.KnownShots.All.OrderBy(s => s.Level))
        {
            ShotRunner.LoadLevel(runtime, shot.Level);
            if (TimingCue.MotionPeriod(runtime) > 0) data.Add(shot.Level);
        }
        return data;
    }

    /// <summary>Level <paramref name="level"/> loaded with its hint offered (as after three failed tries) and shown.</summary>
    static (Runtime Runtime, TimingCue Cue, KnownShot Shot) WithHint(int level)
    {
        var runtime = ShotRunner.Boot();
        for (int i = 0; i < PlayAssist.TriesBeforeHint; i++) PlayAssist.Of(runtime).CountFailedTry(level);
        ShotRunner.LoadLevel(runtime, level);
        var hint = runtime.FindFirst<Hint>()!;
        Assert.True(hint.GameObject.ActiveSelf, "the hint is offered");
        hint.Show();
        return (runtime, hint.Cue!, hint.Shot!.Value);
    }

    [Theory]
    [MemberData(nameof(MovingLevels))]
    public void The_cue_closes_on_the_known_frame_every_period_with_the_bars_where_its_ghosts_show_them(int level)
    {
        var (runtime, cue, shot) = WithHint(level);
        using var _ = runtime;
        Assert.Equal(shot.Frame, cue.Frame);
        Assert.Equal(0, (cue.NextRelease - shot.Frame) % cue.Period);
        Assert.True(cue.NextRelease >= GameState.Of(runtime).LevelFrame(runtime) + TimingCue.LeadFrames - 1);
        // Run to the release the ring closes on: each bar stands on a ghost (a turned bar half a turn on is the same bar).
        int release = cue.NextRelease;
        while (GameState.Of(runtime).LevelFrame(runtime) < release) runtime.Step();
        var ghosts = runtime.FindAll<SpriteRenderer>().Where(s => s.GameObject.Name == TimingCue.GhostBarName).ToList();
        var bars = runtime.FindAll<RotatingObstacle>().Select(b => b.Transform).Concat(runtime.FindAll<MovingObstacle>().Select(b => b.Transform)).ToList();
        Assert.Equal(bars.Count, ghosts.Count);
        // Where bars slide and turn, the cue keeps the sliding period (364 frames), after which a
        // turning bar stands 4 degrees further on (the two repeat together only after 16380).
        bool both = runtime.FindFirst<MovingObstacle>() != null && runtime.FindFirst<RotatingObstacle>() != null;
        float turnSlack = 1.5f + (both ? 4f * (release - shot.Frame) / cue.Period : 0);
        foreach (var bar in bars)
        {
            bool onGhost = ghosts.Any(g =>
                Vector2.Distance(g.Transform.Position.XY(), bar.Position.XY()) < 0.06f && HalfTurnApart(g.Transform.Rotation, bar.Rotation) < turnSlack);
            Assert.True(onGhost, bar.GameObject.Name + " at " + bar.Position + " " + bar.Rotation + " is on no ghost");
        }
    }

    [Theory]
    [MemberData(nameof(MovingLevels))]
    public void The_known_drag_released_as_the_ring_closes_earns_three_stars_for_its_first_five_closings(int level)
    {
        var (runtime, cue, shot) = WithHint(level);
        int first = cue.NextRelease;
        runtime.Dispose();
        using var game = ShotRunner.Boot();
        for (int k = 0; k < 5; k++)
        {
            ShotRunner.LoadLevel(game, level);
            var result = ShotRunner.Shoot(game, shot.Drag, releaseFrame: first + k * cue.Period);
            Assert.True(result.Stars == 3, "closing " + k + " at frame " + (first + k * cue.Period) + ": " + result.Stars + " stars");
        }
    }

    /// <summary>How far two turns of a bar are apart, in degrees, a half turn counting as none.</summary>
    static float HalfTurnApart(float a, float b)
    {
        float d = ((a - b) % 180f + 180f) % 180f;
        return MathF.Min(d, 180f - d);
    }

    [Theory]
    [InlineData(22)]
    [InlineData(30)]
    public void A_key_press_on_the_cue_with_the_hint_aim_earns_three_stars(int level)
    {
        var (runtime, cue, _) = WithHint(level);
        using var _ = runtime;
        // Wait out the ghost drag, then take the hint's aim with the keys.
        runtime.Step((int)(Hint.PassSeconds * Hint.Passes * 60) + 2);
        runtime.Input.QueueKey(Key.H);
        runtime.Step(2);
        Assert.True(KeyboardAim.Of(runtime)!.Dragging);
        int guard = 0;
        while (!cue.Now && guard++ < 2000) runtime.Step();
        Assert.True(cue.Now);
        runtime.Input.QueueKey(Key.Space);
        var coin = runtime.FindFirst<Coin>()!;
        for (int i = 0; i < ShotRunner.MaxFrames && coin.LastStars < 0; i++) runtime.Step();
        Assert.Equal(3, coin.LastStars);
    }
}

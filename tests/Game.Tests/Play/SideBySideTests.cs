using System.Numerics;

namespace Carrom.Game.Tests;

/// <summary>Games in one process keep their own state: shots played on many threads at once end as they do alone.</summary>
public class SideBySideTests
{
    static (int Level, Vector2 Drag)[] Shots()
    {
        // A spread of levels: still, hoops, portals, turning and sliding bars; off the known aim,
        // so outcomes differ from level to level.
        return new[] { 1, 5, 9, 14, 18, 22, 25, 29 }
            .Select(level => (level, Catalogue.KnownShots.For(level)!.Value.Drag + new Vector2(0.05f, 0)))
            .ToArray();
    }

    static ShotResult Play(int level, Vector2 drag)
    {
        using var runtime = ShotRunner.Boot();
        ShotRunner.LoadLevel(runtime, level);
        var result = ShotRunner.Shoot(runtime, drag);
        Assert.Equal(level, GameManager.levelNumber);
        return result;
    }

    [Fact]
    public void Shots_on_eight_threads_at_once_end_as_they_do_alone()
    {
        var shots = Shots();
        var alone = shots.Select(s => Play(s.Level, s.Drag)).ToArray();
        var together = new ShotResult[shots.Length];
        using var go = new Barrier(shots.Length);
        var threads = shots.Select((s, i) => new Thread(() =>
        {
            go.SignalAndWait();
            together[i] = Play(s.Level, s.Drag);
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.Equal(alone, together);
    }
}

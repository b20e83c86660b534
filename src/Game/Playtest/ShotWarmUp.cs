using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Playtest;

/// <summary>
/// Plays shots of a few built-in levels in a headless runtime of its own (settings in memory,
/// nothing written anywhere), so that the code a shot runs is compiled before the player's first
/// one: the striker's drag, the contacts of every piece kind (walls, blocks that break, hoops,
/// portals, danger walls, sliding and turning bars) and their solver, the judging, the result and
/// a miss with its restart. Without it a first shot compiles some hundreds of methods while it
/// plays, many times as long as a later shot. The window starts it on a worker thread once the
/// title is on screen; it ends long before a player could reach a level and release.
/// </summary>
public static class ShotWarmUp
{
    /// <summary>The levels played, each with its known shot: together they hold every kind of piece.</summary>
    public static readonly int[] Levels = [1, 14, 20, 21, 23];

    /// <summary>A shot straight up the board, for a game whose known shots are missing: it still reaches the coin on level 1.</summary>
    public static readonly Vector2 FallbackDrag = new(0f, -5.725f);

    /// <summary>A weak shot on level 1 that stops short of the target: the miss and its restart.</summary>
    public static readonly Vector2 MissDrag = new(0f, -1f);

    /// <summary>Plays the shots here; what they earned, the miss last (the caller has no use for it but a test has).</summary>
    public static IReadOnlyList<ShotResult> Run(string? assetsFolder = null)
    {
        using var runtime = ShotRunner.Boot(assetsFolder: assetsFolder);
        var known = KnownShots.Load(runtime);
        var results = new List<ShotResult>();
        foreach (int level in Levels)
        {
            var shot = known.For(level);
            if (shot == null && level != 1) continue;
            ShotRunner.LoadLevel(runtime, level);
            results.Add(shot is { } s
                ? ShotRunner.Shoot(runtime, s.Drag, releaseFrame: s.Frame)
                : ShotRunner.Shoot(runtime, FallbackDrag));
        }
        ShotRunner.LoadLevel(runtime, 1);
        results.Add(ShotRunner.Shoot(runtime, MissDrag));
        return results;
    }

    /// <summary>Plays the shots on a worker thread; the task fails with whatever stopped it.</summary>
    public static Task<IReadOnlyList<ShotResult>> Start(string? assetsFolder = null) => Task.Run(() => Run(assetsFolder));
}

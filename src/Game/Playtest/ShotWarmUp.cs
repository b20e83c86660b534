using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Playtest;

/// <summary>
/// Plays one shot of the first built-in level in a headless runtime of its own (settings in
/// memory, nothing written anywhere), so that the code a shot runs is compiled before the
/// player's first one: the striker's drag, the contacts and their solver, the coin's judging and
/// the result. Without it that first shot compiles some three hundred methods while it plays,
/// about ten times as long as a later shot. The window starts it on a worker thread once the
/// title is on screen; it takes a few tens of milliseconds there, long before a player's first release.
/// </summary>
public static class ShotWarmUp
{
    /// <summary>The level played.</summary>
    public const int Level = 1;

    /// <summary>A shot straight up the board, for a game whose known shots are missing: it still reaches the coin.</summary>
    public static readonly Vector2 FallbackDrag = new(0f, -5.725f);

    /// <summary>Plays the shot here; what it earned (the caller has no use for it but a test has).</summary>
    public static ShotResult Run(string? assetsFolder = null)
    {
        using var runtime = ShotRunner.Boot(assetsFolder: assetsFolder);
        var known = KnownShots.Load(runtime).For(Level);
        ShotRunner.LoadLevel(runtime, Level);
        return known is { } shot
            ? ShotRunner.Shoot(runtime, shot.Drag, releaseFrame: shot.Frame)
            : ShotRunner.Shoot(runtime, FallbackDrag);
    }

    /// <summary>Plays the shot on a worker thread; the task fails with whatever stopped it.</summary>
    public static Task<ShotResult> Start(string? assetsFolder = null) => Task.Run(() => Run(assetsFolder));
}

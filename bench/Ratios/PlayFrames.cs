using System.Diagnostics;
using System.Numerics;
using Carrom.Engine;
using Carrom.Game;

namespace Carrom.Bench.Ratios;

/// <summary>
/// A level of the game stepped through the whole engine frame against a bare solver world that
/// holds a copy of the same bodies (<see cref="BareWorld"/>): during a shot (the frames right
/// after the release) and at rest (the level waiting for the player). Each round rebuilds both
/// from the same moment, so every round measures the same frames; the copy's code-driven bars
/// follow the game's frame by frame, and the round fails unless both worlds end alike.
/// </summary>
sealed class PlayFrames : IDisposable
{
    public const int Level = 25;
    public static readonly Vector2 Shot = new(-1.575f, -5.125f);
    public const int Frames = 90;

    readonly Runtime runtime = ShotRunner.Boot();

    public void Dispose() => runtime.Dispose();

    /// <summary>
    /// Plays rounds of both kinds, the bare copy's included, on the levels of the game's own
    /// warm-up (<see cref="ShotWarmUp.Levels"/>: every kind of piece between them) with their known
    /// shots, until the code is warm (<see cref="Warm"/>), as in a game that has been played for a
    /// while. Neither this level nor its shot is played: the timed case is never the warm-up.
    /// Returns how many times it went through them.
    /// </summary>
    public int WarmUp()
    {
        var known = KnownShots.Load(runtime);
        return Warm.Up(() =>
        {
            foreach (int level in ShotWarmUp.Levels)
            {
                if (level == Level || known.For(level) is not { } shot) continue;
                // Pieces that break or pass through portals leave a bare copy behind: no check here.
                Measure(level, shot.Drag, check: false);
                Measure(level, null, check: false);
            }
        });
    }

    /// <summary>
    /// Times <see cref="Frames"/> frames of the game and of its bare copy, in a shot or at rest;
    /// returns both times and the bytes the game allocated outside the solver's own steps.
    /// </summary>
    public (long GameTicks, long BareTicks, long OwnBytes) Round(bool inShot) => Measure(Level, inShot ? Shot : null, check: true);

    (long GameTicks, long BareTicks, long OwnBytes) Measure(int level, Vector2? shot, bool check)
    {
        ShotRunner.LoadLevel(runtime, level);
        for (int i = 0; i < 15; i++) runtime.Step();
        if (shot is { } drag) Release(drag);
        runtime.Step();
        var bare = new BareWorld(runtime.Physics.Solver, Frames, runtime.Time.DeltaTime);

        long bytes0 = GC.GetAllocatedBytesForCurrentThread(), solver0 = runtime.Physics.SolverAllocatedBytes;
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Frames; i++)
        {
            runtime.Step();
            bare.Record();
        }
        long gameTicks = Stopwatch.GetTimestamp() - t0;
        long ownBytes = GC.GetAllocatedBytesForCurrentThread() - bytes0 - (runtime.Physics.SolverAllocatedBytes - solver0);

        t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Frames; i++) bare.Frame();
        long bareTicks = Stopwatch.GetTimestamp() - t0;
        if (check) bare.CheckSameAs(runtime.Physics.Solver);
        return (gameTicks, bareTicks, ownBytes);
    }

    /// <summary>Presses at the striker, drags by <paramref name="shot"/> in ten moves and releases, as a player would.</summary>
    void Release(Vector2 shot)
    {
        var striker = Striker.Instance ?? throw new InvalidOperationException("The level has no striker.");
        var cam = Camera.Main(runtime) ?? throw new InvalidOperationException("The play scene has no camera.");
        var start = cam.WorldToScreenPoint(striker.Transform.Position);
        float ppu = 1f / cam.UnitsPerPixel;
        var drag = new Vector2(shot.X * ppu, -shot.Y * ppu);
        runtime.Input.QueuePress(start);
        runtime.Step();
        for (int i = 1; i <= ShotRunner.DragMoves; i++)
        {
            runtime.Input.QueueMove(start + drag * (i / (float)ShotRunner.DragMoves));
            runtime.Step();
        }
        runtime.Input.QueueRelease(start + drag);
    }
}

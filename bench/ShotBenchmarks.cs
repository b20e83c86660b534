using System.Numerics;
using BenchmarkDotNet.Attributes;
using Carrom.Engine;
using Carrom.Game;

namespace Carrom.Bench;

/// <summary>
/// One whole shot as the level solver plays it: load the level, press, drag, release, run until the
/// coin is judged. Its inverse is the solver's rate per core (the goal: 1,000 shots a second across
/// the cores of an 8-core machine), and a frame of level 25 (striker, coin, target, two turning bars
/// and a sliding bar) shows where a shot's time goes.
/// </summary>
[MemoryDiagnoser]
public class ShotBenchmarks
{
    Runtime runtime = null!;
    // A game booted as a solver worker boots its own (no result popup, nobody watching).
    Runtime worker = null!;
    Vector2 shot;

    [GlobalSetup]
    public void Setup()
    {
        runtime = ShotRunner.Boot();
        shot = new Vector2(-1.575f, -5.125f);
        ShotRunner.LoadLevel(runtime, 25);
        worker = ShotRunner.Boot(resultsUnseen: true);
        ShotRunner.LoadLevel(worker, 25);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        runtime.Dispose();
        worker.Dispose();
    }

    [Benchmark]
    public int WholeShotOfLevel25()
    {
        ShotRunner.LoadLevel(runtime, 25);
        return ShotRunner.Shoot(runtime, shot).Stars;
    }

    /// <summary>The same shot as the solver's workers play it: the level rebuilt in place, not loaded again.</summary>
    [Benchmark]
    public int WholeShotOfLevel25RebuiltInPlace()
    {
        worker.MakeCurrent();
        ShotRunner.ReloadLevel(worker, 25);
        int stars = ShotRunner.Shoot(worker, shot).Stars;
        runtime.MakeCurrent();
        return stars;
    }

    [Benchmark]
    public void FrameOfLevel25() => runtime.Step();
}

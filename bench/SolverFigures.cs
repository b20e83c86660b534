using System.Diagnostics;
using System.Globalization;
using Carrom.Engine.Json;
using Carrom.Game;

namespace Carrom.Bench;

/// <summary>
/// The level solver's figures, taken on real solves of shipped levels with warm workers (booted
/// and warmed on level 1, which is never timed):
/// <list type="bullet">
/// <item><c>solver-core-share</c>: the process's CPU time over the wall time times the workers
/// given (1 when every worker was busy all along; the caller's own serial work, hand-out waits
/// and collections pull it down);</item>
/// <item><c>shots-per-cpu-second</c>: shots over the process's CPU time (it does not depend on how
/// busy the machine is, only on what a shot costs);</item>
/// <item><c>shot-alloc-bytes</c>: bytes a shot allocates on its worker (the level rebuilt in place
/// and the shot played), less what the physics solver allocates inside its own steps, which is
/// printed beside it (<c>shot-solver-bytes</c>), and everything the process allocated over the
/// shots played, the search's own work included (<c>process-bytes-per-shot</c>);</item>
/// <item><c>gc-pause-share</c>: the share of the wall time the collector held every thread;</item>
/// <item><c>slowest-level-seconds</c>: the longest of the levels' solves.</item>
/// </list>
/// <c>bench -- solver-figures [WORKERS] [LEVEL,LEVEL,...]</c> prints them as "KEY VALUE" lines.
/// The solve command runs with the server collector (its dynamic adaptation off) and tiered
/// compilation off, so run it with <c>DOTNET_gcServer=1 DOTNET_GCDynamicAdaptationMode=0
/// DOTNET_TieredCompilation=0</c> to measure what a designer runs.
/// </summary>
public static class SolverFigures
{
    /// <summary>Levels with sliding and turning bars: the solver searches their release frame too, so they take longest.</summary>
    public static readonly IReadOnlyList<int> SlowLevels = [14, 25, 28];

    public sealed record Result(int Workers, long Shots, double WallSeconds, double CpuSeconds, double SlowestSeconds, int SlowestLevel,
        double ShotAllocBytes, double ShotSolverBytes, double ProcessBytesPerShot, double GcPauseSeconds, double LoadAverage)
    {
        public double CoreShare => CpuSeconds / (WallSeconds * Workers);
        public double ShotsPerCpuSecond => Shots / CpuSeconds;

        /// <summary>The figures as "KEY VALUE" lines.</summary>
        public void Print(TextWriter output)
        {
            void Line(string key, double value, string format) => output.WriteLine(key + " " + value.ToString(format, CultureInfo.InvariantCulture));
            Line("solver-core-share", CoreShare, "0.000");
            Line("shots-per-cpu-second", ShotsPerCpuSecond, "0");
            Line("shot-alloc-bytes", ShotAllocBytes, "0");
            Line("shot-solver-bytes", ShotSolverBytes, "0");
            Line("process-bytes-per-shot", ProcessBytesPerShot, "0");
            Line("gc-pause-share", GcPauseSeconds / WallSeconds, "0.000");
            Line("slowest-level-seconds", SlowestSeconds, "0.000");
            Line("slowest-level", SlowestLevel, "0");
            Line("workers", Workers, "0");
            Line("shots", Shots, "0");
            Line("load-average", LoadAverage, "0.0");
        }
    }

    /// <summary>Solves <paramref name="levels"/> (by default <see cref="SlowLevels"/>) of the shipped catalogue on <paramref name="workers"/> warm workers.</summary>
    public static Result Measure(int workers, IReadOnlyList<int>? levels = null)
    {
        levels ??= SlowLevels;
        var catalogue = JsonParser.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "JSONText", "carrom_json.json"))).AsObject();
        string text = catalogue.ToCompactString();
        using var pool = new SolverWorkers(workers);
        // Every worker boots and plays level 1 until warm; the measured levels are never played before.
        var warm = LevelSolver.Grid(System.Numerics.Vector2.Zero, 2f, 0.25f).Select(d => new Shot(1, d, ShotRunner.DefaultReleaseFrame)).ToList();
        for (int i = 0; i < 3; i++) pool.Play(text, warm);
        GC.Collect();
        long shots = pool.Played, bytes = pool.AllocatedBytes, solverBytes = pool.SolverAllocatedBytes;
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var paused = GC.GetTotalPauseDuration();
        long processBytes = GC.GetTotalAllocatedBytes(true);
        var clock = Stopwatch.StartNew();
        double slowest = 0;
        int slowestLevel = 0;
        var options = new SolveOptions { Workers = pool, RecordPaths = false };
        foreach (int level in levels)
        {
            var solution = LevelSolver.Solve(catalogue, level, options);
            if (solution.Seconds > slowest) (slowest, slowestLevel) = (solution.Seconds, level);
        }
        double wall = clock.Elapsed.TotalSeconds;
        double cpuSeconds = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds;
        double pauseSeconds = (GC.GetTotalPauseDuration() - paused).TotalSeconds;
        processBytes = GC.GetTotalAllocatedBytes(true) - processBytes;
        shots = pool.Played - shots;
        double perShot = (pool.AllocatedBytes - bytes) / (double)shots, solverPerShot = (pool.SolverAllocatedBytes - solverBytes) / (double)shots;
        return new Result(workers, shots, wall, cpuSeconds, slowest, slowestLevel, perShot - solverPerShot, solverPerShot, processBytes / (double)shots, pauseSeconds, LoadAverage());
    }

    /// <summary>The machine's load over the last minute (0 where the system does not say).</summary>
    public static double LoadAverage()
    {
        try
        {
            var first = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            return double.Parse(first, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { return 0; }
    }

    /// <summary><c>solver-figures [WORKERS] [LEVEL,LEVEL,...]</c>.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        int workers = Environment.ProcessorCount;
        IReadOnlyList<int>? levels = null;
        if (args.Length > 0 && !(int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out workers) && workers > 0))
        {
            error.WriteLine("usage: solver-figures [WORKERS] [LEVEL,LEVEL,...]");
            return 2;
        }
        if (args.Length > 1)
        {
            var parsed = new List<int>();
            foreach (var part in args[1].Split(','))
            {
                if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level < 1)
                {
                    error.WriteLine("solver-figures: not a level number: " + part);
                    return 2;
                }
                parsed.Add(level);
            }
            levels = parsed;
        }
        Measure(workers, levels).Print(output);
        return 0;
    }
}

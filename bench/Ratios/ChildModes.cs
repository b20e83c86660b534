using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Carrom.Engine;
using Carrom.Engine.Desktop;
using Carrom.Game;

namespace Carrom.Bench.Ratios;

/// <summary>
/// The measured processes behind the window and fresh-start figures. Each prints "KEY VALUE"
/// lines on standard output for <see cref="RatiosCommand"/> to read:
/// <list type="bullet">
/// <item><c>drawn-bare W H FRAMES</c>: a bare raylib frame of 60 textured quads and 20 text lines at 60 frames a second,
/// drawn until warm (<see cref="Warm"/>), then CPU microseconds a frame over FRAMES frames;</item>
/// <item><c>window-bare FRAMES</c>: the bare frame drawn FRAMES times, then exit (cold start and memory anchor);</item>
/// <item><c>play-frames ROUNDS</c>: warmed up (<see cref="PlayFrames.WarmUp"/>), then ROUNDS rounds of a shot and of
/// the rest, each "shot-I"/"rest-I" the median over <see cref="PlayRepeats"/> pairs of the game's time over the bare
/// solver's, "own-shot-I"/"own-rest-I" the most of the game's own bytes a frame among them;</item>
/// <item><c>editor-frames ROUNDS</c>: a smaller editor drag warmed up, then ROUNDS rounds of the editor with
/// <see cref="EditorFrames.Pieces"/> pieces and <see cref="EditorFrames.Selected"/> dragged together against the play
/// scene with the same level, each "editor-I" the editor's time over the play scene's;</item>
/// <item><c>first-shot</c>: the game's warm-up (<see cref="ShotWarmUp"/>), then the first shot of level
/// <see cref="PlayFrames.Level"/> (which the warm-up never plays) and the same shot once warm, in microseconds;</item>
/// <item><c>shot-alloc</c>: the bytes one whole shot of that level allocates on a warm solver worker;</item>
/// <item><c>solver WORKERS</c>: every built-in level solved on WORKERS workers: the shots played, the seconds taken and the slowest level's seconds.</item>
/// </list>
/// </summary>
static class ChildModes
{
    public static int Run(string[] args, TextWriter output)
    {
        switch (args.FirstOrDefault())
        {
            case "drawn-bare": output.WriteLine("cpu-us " + F(DrawnBare(Int(args, 1), Int(args, 2), Int(args, 3)))); return 0;
            case "window-bare": WindowBare(Int(args, 1)); return 0;
            case "play-frames": PlayFramesChild(Int(args, 1), output); return 0;
            case "editor-frames": EditorFramesChild(Int(args, 1), output); return 0;
            case "first-shot":
                var (first, warm) = FirstShot();
                output.WriteLine("first-us " + F(first));
                output.WriteLine("warm-us " + F(warm));
                return 0;
            case "shot-alloc": output.WriteLine("bytes " + ShotAllocatedBytes()); return 0;
            case "solver": Solver(Int(args, 1), output); return 0;
            default:
                Console.Error.WriteLine("child: expected drawn-bare, window-bare, play-frames, editor-frames, first-shot, shot-alloc or solver");
                return 2;
        }
    }

    static int Int(string[] args, int i) => int.Parse(args[i], CultureInfo.InvariantCulture);
    static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    static double CpuMicroseconds() => Process.GetCurrentProcess().TotalProcessorTime.TotalMicroseconds;

    /// <summary>
    /// Pairs of the game's 90 frames and the bare copy's in one round of the play figures. One
    /// pair lasts a quarter of a millisecond, so a single one is often hit by the machine's other
    /// work (a timer tick, another process); the median of a few, each pair still timed in the
    /// same moment for both, reads what the frames cost.
    /// </summary>
    const int PlayRepeats = 5;

    static void PlayFramesChild(int rounds, TextWriter output)
    {
        using var play = new PlayFrames();
        output.WriteLine("warm-rounds " + play.WarmUp());
        var ratios = new double[PlayRepeats];
        var games = new double[PlayRepeats];
        var bares = new double[PlayRepeats];
        for (int i = 0; i < rounds; i++)
        {
            // Shots and rests alternate, so a change of the machine's load touches both alike.
            foreach (bool inShot in new[] { true, false })
            {
                long own = 0;
                for (int k = 0; k < PlayRepeats; k++)
                {
                    var (game, bare, bytes) = play.Round(inShot);
                    ratios[k] = (double)game / bare;
                    games[k] = game / (double)Stopwatch.Frequency * 1e9 / PlayFrames.Frames;
                    bares[k] = bare / (double)Stopwatch.Frequency * 1e9 / PlayFrames.Frames;
                    own = Math.Max(own, bytes);
                }
                string kind = inShot ? "shot-" : "rest-";
                output.WriteLine(kind + i + " " + F(MiddleOf(ratios)));
                output.WriteLine("own-" + kind + i + " " + F(own / (double)PlayFrames.Frames));
                output.WriteLine("game-" + kind + i + " " + F(MiddleOf(games)));
                output.WriteLine("bare-" + kind + i + " " + F(MiddleOf(bares)));
            }
        }
    }

    static double MiddleOf(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    static void EditorFramesChild(int rounds, TextWriter output)
    {
        // The warm-up runs the same code on another case: fewer pieces, fewer selected, another drag.
        int warmRounds;
        using (var warm = new EditorFrames(pieces: 60, selected: 30, sway: new Vector2(0, 0.5f))) warmRounds = warm.WarmUp();
        output.WriteLine("warm-rounds " + warmRounds);
        using var measured = new EditorFrames();
        for (int i = 0; i < rounds; i++)
        {
            var (editor, play) = measured.Round();
            output.WriteLine("editor-" + i + " " + F((double)editor / play));
            output.WriteLine("editor-us-" + i + " " + F(editor / (double)Stopwatch.Frequency * 1e6 / EditorFrames.Frames));
            output.WriteLine("play-us-" + i + " " + F(play / (double)Stopwatch.Frequency * 1e6 / EditorFrames.Frames));
        }
    }

    static double DrawnBare(int width, int height, int frames)
    {
        using var scene = new AnchorWindow(width, height);
        int warm = 0;
        Warm.Up(() => scene.Frame(warm++));
        double t0 = CpuMicroseconds();
        for (int i = 0; i < frames; i++) scene.Frame(i);
        return (CpuMicroseconds() - t0) / frames;
    }

    static void WindowBare(int frames)
    {
        using var scene = new AnchorWindow(540, 960);
        for (int i = 0; i < frames; i++) scene.Frame(i);
    }

    static (double First, double Warm) FirstShot()
    {
        using var runtime = ShotRunner.Boot();
        // As in the game's window: while the title is up, a worker plays the warm-up shots; a
        // player then needs at least a second to reach a level and release.
        ShotWarmUp.Start().Wait();
        Thread.Sleep(1000);
        var known = KnownShots.Load(runtime).For(PlayFrames.Level) ?? throw new InvalidOperationException("Level " + PlayFrames.Level + " has no known shot.");
        double Shot()
        {
            ShotRunner.LoadLevel(runtime, PlayFrames.Level);
            long t0 = Stopwatch.GetTimestamp();
            ShotRunner.Shoot(runtime, known.Drag, releaseFrame: known.Frame);
            return Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        double first = Shot();
        // Fully warm: the same shot after fifty more, its optimised code compiled in the meantime.
        var warm = new List<double>();
        for (int i = 0; i < 60; i++)
        {
            double t = Shot();
            if (i >= 50) warm.Add(t);
        }
        warm.Sort();
        return (first, warm[warm.Count / 2]);
    }

    /// <summary>The median bytes a whole shot of the measured level allocates on this thread, as a solver worker plays it (the level rebuilt in place).</summary>
    static long ShotAllocatedBytes()
    {
        // Booted as a solver worker boots its game.
        using var runtime = ShotRunner.Boot(resultsUnseen: true);
        var known = KnownShots.Load(runtime).For(PlayFrames.Level) ?? throw new InvalidOperationException("Level " + PlayFrames.Level + " has no known shot.");
        var bytes = new List<long>();
        for (int i = 0; i < 40; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            ShotRunner.ReloadLevel(runtime, PlayFrames.Level);
            ShotRunner.Shoot(runtime, known.Drag, releaseFrame: known.Frame);
            if (i >= 20) bytes.Add(GC.GetAllocatedBytesForCurrentThread() - b0);
        }
        bytes.Sort();
        return bytes[bytes.Count / 2];
    }

    static void Solver(int workers, TextWriter output)
    {
        string text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "JSONText", "carrom_json.json"));
        var catalogue = Carrom.Engine.Json.JsonParser.Parse(text).AsObject();
        using var pool = new SolverWorkers(workers);
        var options = new SolveOptions { Workers = pool, RecordPaths = false };
        var clock = Stopwatch.StartNew();
        double slowest = 0;
        int slowestLevel = 0;
        for (int level = 1; level <= catalogue.Count; level++)
        {
            var s = LevelSolver.Solve(catalogue, level, options);
            if (s.Seconds > slowest) (slowest, slowestLevel) = (s.Seconds, level);
        }
        output.WriteLine("shots " + pool.Played);
        output.WriteLine("seconds " + F(clock.Elapsed.TotalSeconds));
        output.WriteLine("slowest-seconds " + F(slowest));
        output.WriteLine("slowest-level " + slowestLevel);
    }
}

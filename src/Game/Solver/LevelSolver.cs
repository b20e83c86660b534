using System.Diagnostics;
using System.Numerics;
using Carrom.Engine;
using Carrom.Engine.Json;

namespace Carrom.Game.Solver;

/// <summary>How <see cref="LevelSolver.Solve"/> runs.</summary>
public sealed class SolveOptions
{
    /// <summary>Worker threads when no <see cref="Workers"/> are given; all cores by default.</summary>
    public int WorkerCount { get; init; } = Environment.ProcessorCount;

    /// <summary>Workers to share between solves (the solve command keeps one set for every level); null makes a set for this solve.</summary>
    public SolverWorkers? Workers { get; init; }

    /// <summary>Search the release frame on levels with moving or turning pieces (on by default).</summary>
    public bool SearchFrames { get; init; } = true;

    /// <summary>Replay the chosen shot to record the striker's and the coin's paths.</summary>
    public bool RecordPaths { get; init; } = true;
}

/// <summary>The solver's answer for one level.</summary>
public sealed record LevelSolution(int Level, Vector2 Shot, int Frame, int Stars, double Tolerance, int Shots, double Seconds)
{
    /// <summary>Whether a three-star shot was found.</summary>
    public bool Found => Stars == 3;

    /// <summary>Where the striker and the coin went in the chosen shot, one point per frame from the release (empty unless recorded).</summary>
    public IReadOnlyList<Vector2> StrikerPath { get; init; } = Array.Empty<Vector2>();
    public IReadOnlyList<Vector2> CoinPath { get; init; } = Array.Empty<Vector2>();

    /// <summary>
    /// The share of the whole shot space (drags within ±6, release frames over one period of the
    /// level's motion) that earns three stars, between 0 and 1; see <see cref="LevelSolver.Search"/>.
    /// </summary>
    public double Space { get; init; }
}

/// <summary>
/// Searches a level for its best shot: drag vectors (each component within ±6) and, on levels with
/// moving or turning pieces, release frames over one period of their motion. Coarse to fine: a grid
/// over the whole range, then finer grids around the most promising shots (most stars, then the coin
/// nearest the target's centre). Among the three-star shots the one chosen is the most forgiving:
/// its tolerance is the share of shots within ±0.1 of its aim and ±6 frames of its release that
/// still earn three stars.
/// </summary>
public static class LevelSolver
{
    public const float Limit = 6f;
    public const float ToleranceRadius = 0.1f;
    public const int ToleranceFrames = 6;

    /// <summary>The first sweep's drag grid step; its three-star share is the level's shot space.</summary>
    public const float SweepStep = 0.4f;

    /// <summary>A turning bar comes back to the same angle every 180 frames.</summary>
    public const int TurningPeriod = 180;

    /// <summary>A sliding bar comes back to the same place every 364 frames.</summary>
    public const int SlidingPeriod = 364;

    public static LevelSolution Solve(JsonObject catalogue, int level, SolveOptions? options = null, IProgress<double>? progress = null, CancellationToken cancel = default)
    {
        options ??= new SolveOptions();
        if (catalogue[LevelDocument.LevelKey(level)] is not JsonObject levelDoc)
            throw new ArgumentException("The catalogue has no level " + level + ".", nameof(level));
        var owned = options.Workers == null ? new SolverWorkers(options.WorkerCount) : null;
        var workers = options.Workers ?? owned!;
        try { return Search(catalogue.ToCompactString(), levelDoc, level, options, workers, progress, cancel); }
        finally { owned?.Dispose(); }
    }

    /// <summary>The period of the level's motion in frames; 0 when nothing in it moves on its own.</summary>
    public static int MotionPeriod(JsonObject levelDoc)
    {
        bool turning = false, sliding = false;
        foreach (var e in LevelDocument.ReadLevel(levelDoc))
        {
            if (e.Name == "RotatingObstacle") turning = true;
            if (e.Name == "MovingObstacle") sliding = true;
        }
        // Both kinds together repeat only after both periods; one sweep of the longer one is searched.
        return sliding ? SlidingPeriod : turning ? TurningPeriod : 0;
    }

    static LevelSolution Search(string text, JsonObject levelDoc, int level, SolveOptions options, SolverWorkers workers, IProgress<double>? progress, CancellationToken cancel)
    {
        var clock = Stopwatch.StartNew();
        var target = TargetOf(levelDoc);
        int period = options.SearchFrames ? MotionPeriod(levelDoc) : 0;
        var seen = new Dictionary<Shot, ShotResult>();
        // Rough share of the search done after each phase, for the progress bar.
        double[] phaseEnd = { 0.45, 0.65, 0.8, 0.9, 1.0 };
        int phase = 0;
        double reported = 0;

        void Play(IEnumerable<Shot> shots)
        {
            // The latest releases first: a shot plays every frame up to its release, so those take
            // longest, and a phase then ends on short shots instead of leaving most workers idle
            // while a few play long ones. The order changes nothing else: every pick below ranks
            // by the results alone.
            var fresh = shots.Select(s => s with { Drag = Clamp(s.Drag), Frame = Math.Max(ShotRunner.EarliestReleaseFrame, s.Frame) })
                .Where(s => s.Drag.LengthSquared() >= 0.55f && !seen.ContainsKey(s)).Distinct().OrderByDescending(s => s.Frame).ToList();
            // Played in slices so the progress bar moves and a cancel is noticed between them; every
            // slice is posted at once, so the workers go from one to the next without waiting here.
            double from = phase == 0 ? 0 : phaseEnd[phase - 1], to = phaseEnd[phase];
            const int slice = 512;
            var posted = new List<(List<Shot> Part, SolverWorkers.Pending Pending)>();
            for (int at = 0; at < fresh.Count; at += slice)
            {
                var part = fresh.GetRange(at, Math.Min(slice, fresh.Count - at));
                posted.Add((part, workers.Post(text, part, cancel)));
            }
            int done = 0;
            foreach (var (part, pending) in posted)
            {
                var results = pending.Wait();
                for (int i = 0; i < part.Count; i++) seen[part[i]] = results[i];
                done += part.Count;
                // The space's waves each run up to the end again; the bar never goes back.
                double now = from + (to - from) * Math.Min(1.0, done / (double)fresh.Count);
                if (now > reported) progress?.Report(reported = now);
            }
        }
        double Score(ShotResult r) => r.Stars * 100.0 - Vector2.Distance(r.Coin, target) - (r.Restarted && r.Stars == 0 ? 0.5 : 0);
        // The best few shots seen, best first: most stars, then the coin nearest the target, then
        // the earliest frame and the smallest drag. A bounded insertion, not a sort of everything
        // seen: the workers wait while this runs.
        List<Shot> Ranked(int count, bool threeStarOnly = false)
        {
            var best = new List<(double Score, Shot Shot)>(count + 1);
            foreach (var (shot, result) in seen)
            {
                if (threeStarOnly && result.Stars != 3) continue;
                double score = Score(result);
                if (best.Count == count && !Before(score, shot, best[^1].Score, best[^1].Shot)) continue;
                int at = best.Count;
                while (at > 0 && Before(score, shot, best[at - 1].Score, best[at - 1].Shot)) at--;
                best.Insert(at, (score, shot));
                if (best.Count > count) best.RemoveAt(count);
            }
            return best.ConvertAll(b => b.Shot);
        }

        int[] coarseFrames = period == 0
            ? new[] { ShotRunner.DefaultReleaseFrame }
            : Enumerable.Range(0, 8).Select(i => ShotRunner.DefaultReleaseFrame + i * period / 8).ToArray();
        var sweep = coarseFrames.SelectMany(f => Grid(Vector2.Zero, Limit, SweepStep).Select(d => new Shot(level, Clamp(d), f))).ToList();
        Play(sweep);
        phase = 1;
        int[] nearFrames = period == 0 ? new[] { 0 } : new[] { -period / 16, 0, period / 16 };
        Play(Ranked(10).SelectMany(b => nearFrames.SelectMany(df => Grid(b.Drag, 0.3f, 0.1f).Select(d => new Shot(level, d, b.Frame + df)))));
        phase = 2;
        int[] fineFrames = period == 0 ? new[] { 0 } : new[] { -4, 0, 4 };
        Play(Ranked(6).SelectMany(b => fineFrames.SelectMany(df => Grid(b.Drag, 0.1f, 0.025f).Select(d => new Shot(level, d, b.Frame + df)))));
        phase = 3;

        var threeStar = Ranked(4, threeStarOnly: true);
        LevelSolution solution;
        if (threeStar.Count == 0)
        {
            var top = Ranked(1)[0];
            solution = new LevelSolution(level, top.Drag, top.Frame, seen[top].Stars, 0, seen.Count, 0);
        }
        else
        {
            var chosen = threeStar[0];
            double bestTolerance = -1;
            Play(threeStar.SelectMany(c => Neighbourhood(c, period != 0)));
            foreach (var candidate in threeStar)
            {
                var around = Neighbourhood(candidate, period != 0).Select(s => s with { Drag = Clamp(s.Drag) }).Where(seen.ContainsKey).ToList();
                double tolerance = around.Count == 0 ? 0 : around.Count(s => seen[s].Stars == 3) / (double)around.Count;
                if (tolerance > bestTolerance) { bestTolerance = tolerance; chosen = candidate; }
            }
            solution = new LevelSolution(level, chosen.Drag, chosen.Frame, 3, bestTolerance, seen.Count, 0);
        }
        phase = 4;
        double space = MeasureSpace(level, period, seen, Play);
        // A region narrower than the cells' sub-grid can slip between its points; the shots around the
        // chosen one that the tolerance counted are three-star space all the same.
        if (solution.Found) space = Math.Max(space, solution.Tolerance * NeighbourhoodShare(period));
        solution = solution with { Space = space, Shots = seen.Count };
        progress?.Report(1.0);
        if (options.RecordPaths) solution = WithPaths(text, solution, cancel);
        return solution with { Seconds = clock.Elapsed.TotalSeconds };
    }

    /// <summary>Whether a shot of score <paramref name="a"/> ranks before one of score <paramref name="b"/>.</summary>
    static bool Before(double a, Shot shotA, double b, Shot shotB)
    {
        // CompareTo, as the sorts did: a score that is not a number ranks last.
        int c = a.CompareTo(b);
        if (c != 0) return c > 0;
        if (shotA.Frame != shotB.Frame) return shotA.Frame < shotB.Frame;
        c = shotA.Drag.X.CompareTo(shotB.Drag.X);
        return c != 0 ? c < 0 : shotA.Drag.Y.CompareTo(shotB.Drag.Y) < 0;
    }

    /// <summary>
    /// The space a level's three-star shots fill, as a share of the whole: the shot space is cut into
    /// cells, one per point of the first sweep (0.4 by 0.4 of drag, and on moving levels an eighth of
    /// the period), each standing for an equal share. A cell holding a three-star shot seen so far is
    /// sampled on an even sub-grid (4 by 4 drags; on moving levels 3 by 3 drags at 3 frames) and counts
    /// for the share of its sub-grid earning three stars; a cell with any such shot has its neighbours
    /// sampled in turn, so a region is followed past the cells the search happened to hit (at most
    /// <see cref="SpaceShots"/> shots). Cells never reached count as empty. Every choice follows from the
    /// shots' results alone, so the figure does not depend on the worker count.
    /// </summary>
    static double MeasureSpace(int level, int period, Dictionary<Shot, ShotResult> seen, Action<IEnumerable<Shot>> play)
    {
        int n = (int)MathF.Round(Limit / SweepStep);
        int slices = period == 0 ? 1 : 8;
        double sliceWidth = period == 0 ? 0 : period / (double)slices;
        (int X, int Y, int F) CellOf(Shot s)
        {
            int x = Math.Clamp((int)MathF.Round(s.Drag.X / SweepStep), -n, n), y = Math.Clamp((int)MathF.Round(s.Drag.Y / SweepStep), -n, n);
            int f = period == 0 ? 0 : (int)Math.Round((s.Frame - ShotRunner.DefaultReleaseFrame) / sliceWidth);
            return (x, y, ((f % slices) + slices) % slices);
        }
        float[] dragOffsets = period == 0 ? new[] { -0.15f, -0.05f, 0.05f, 0.15f } : new[] { -SweepStep / 3, 0, SweepStep / 3 };
        int[] frameOffsets = period == 0 ? new[] { 0 } : new[] { (int)Math.Round(-sliceWidth / 3), 0, (int)Math.Round(sliceWidth / 3) };
        IEnumerable<Shot> Samples((int X, int Y, int F) c)
        {
            int frame = ShotRunner.DefaultReleaseFrame + (int)Math.Round(c.F * sliceWidth);
            foreach (int df in frameOffsets)
                foreach (float ox in dragOffsets)
                    foreach (float oy in dragOffsets)
                        yield return new Shot(level, Clamp(new Vector2(c.X * SweepStep + ox, c.Y * SweepStep + oy)), Math.Max(ShotRunner.EarliestReleaseFrame, frame + df));
        }
        bool Three(Shot s) => seen.TryGetValue(s, out var r) && r.Stars == 3;

        int cells = SpaceShots / (dragOffsets.Length * dragOffsets.Length * frameOffsets.Length);
        var done = new HashSet<(int, int, int)>();
        var frontier = seen.Where(p => p.Value.Stars == 3).Select(p => CellOf(p.Key)).Distinct().OrderBy(c => c).ToList();
        double sum = 0;
        while (frontier.Count > 0 && done.Count < cells)
        {
            var wave = new List<(int X, int Y, int F)>();
            foreach (var c in frontier)
            {
                if (done.Count >= cells) break;
                if (done.Add(c)) wave.Add(c);
            }
            play(wave.SelectMany(Samples).ToList());
            var next = new SortedSet<(int, int, int)>();
            foreach (var c in wave)
            {
                var samples = Samples(c).ToList();
                int hits = samples.Count(Three);
                sum += hits / (double)samples.Count;
                if (hits == 0) continue;
                for (int dx = -1; dx <= 1; dx++)
                    for (int dy = -1; dy <= 1; dy++)
                        for (int df = period == 0 ? 0 : -1; df <= (period == 0 ? 0 : 1); df++)
                        {
                            var m = (c.X + dx, c.Y + dy, ((c.F + df) % slices + slices) % slices);
                            if (Math.Abs(m.Item1) <= n && Math.Abs(m.Item2) <= n && !done.Contains(m)) next.Add(m);
                        }
            }
            frontier = next.ToList();
        }
        return sum / ((2 * n + 1) * (2 * n + 1) * (double)slices);
    }

    /// <summary>The most shots <see cref="MeasureSpace"/> plays on its cells (a level whose three-star region is wider counts only the cells these reach).</summary>
    public const int SpaceShots = 4000;

    /// <summary>The share of the whole shot space that a tolerance neighbourhood stands for (its grid points, each for its step's square and frames).</summary>
    static double NeighbourhoodShare(int period)
    {
        int n = (int)MathF.Round(Limit / SweepStep);
        double side = (2 * n + 1) * SweepStep;
        double drags = Math.Pow(5 * ToleranceRadius / 2, 2) / (side * side);
        return period == 0 ? drags : drags * Math.Min(1.0, (2.5 * ToleranceFrames) / period);
    }

    /// <summary>
    /// The shots a tolerance is judged on: aims within ±0.1 in steps of 0.05, and on levels whose
    /// pieces move, releases within ±6 frames in steps of 3 (still levels do not depend on the frame).
    /// </summary>
    public static IEnumerable<Shot> Neighbourhood(Shot centre, bool timed)
    {
        int[] frames = timed ? new[] { -ToleranceFrames, -ToleranceFrames / 2, 0, ToleranceFrames / 2, ToleranceFrames } : new[] { 0 };
        foreach (int df in frames)
        {
            int frame = centre.Frame + df;
            if (frame < ShotRunner.EarliestReleaseFrame) continue;
            foreach (var d in Grid(centre.Drag, ToleranceRadius, ToleranceRadius / 2))
                yield return centre with { Drag = d, Frame = frame };
        }
    }

    static LevelSolution WithPaths(string text, LevelSolution solution, CancellationToken cancel)
    {
        using var runtime = ShotRunner.Boot(text);
        var striker = new List<Vector2>();
        var coin = new List<Vector2>();
        ShotRunner.LoadLevel(runtime, solution.Level);
        ShotRunner.Shoot(runtime, solution.Shot, r =>
        {
            cancel.ThrowIfCancellationRequested();
            var state = GameState.Of(r);
            if (state.Striker is { } s) striker.Add(s.Transform.Position.XY());
            if (r.FindFirst<Coin>() is { } c) coin.Add(c.Transform.Position.XY());
        }, releaseFrame: solution.Frame);
        return solution with { StrikerPath = striker, CoinPath = coin };
    }

    /// <summary>Where the level's target starts (the search steers toward it).</summary>
    public static Vector2 TargetOf(JsonObject levelDoc)
    {
        foreach (var e in LevelDocument.ReadLevel(levelDoc))
            if (e.Name == "Target") return new Vector2(e.Pos.X, e.Pos.Y);
        return Vector2.Zero;
    }

    /// <summary>Points of a square grid centred on c, from −radius to +radius in steps, rounded to 1/1000.</summary>
    public static IEnumerable<Vector2> Grid(Vector2 c, float radius, float step)
    {
        int n = (int)MathF.Round(radius / step);
        for (int i = -n; i <= n; i++)
            for (int j = -n; j <= n; j++)
                yield return Round(new Vector2(c.X + i * step, c.Y + j * step));
    }

    static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));

    static Vector2 Clamp(Vector2 v) => Round(Vector2.Clamp(v, new Vector2(-Limit), new Vector2(Limit)));
}

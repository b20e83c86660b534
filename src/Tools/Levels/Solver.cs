using System.Diagnostics;
using System.Numerics;
using Carrom.Game;

namespace Carrom.Tools.Levels;

/// <summary>The solver's answer for one level.</summary>
public sealed record LevelSolution(int Level, Vector2 Shot, int Stars, double Tolerance, int Shots, double Seconds);

/// <summary>
/// Searches drag vectors (each component within ±6) for a level's best shot, coarse to fine: a grid
/// over the whole range, then finer grids around the most promising shots (most stars, then the coin
/// nearest the target's centre). The best three-star shot is the one whose neighbourhood (±0.1 in
/// each component) holds the largest share of three-star shots: that share is the level's tolerance.
/// </summary>
public static class Solver
{
    public const float Limit = 6f;
    public const float ToleranceRadius = 0.1f;

    public static LevelSolution Solve(ShotPool pool, int level, Vector2 target)
    {
        var clock = Stopwatch.StartNew();
        var seen = new Dictionary<Vector2, ShotResult>();
        List<(Vector2 Shot, ShotResult Result)> Play(IEnumerable<Vector2> shots)
        {
            var fresh = shots.Select(Clamp).Where(s => s.LengthSquared() >= 0.55f && !seen.ContainsKey(s)).Distinct().ToList();
            var results = pool.Play(level, fresh);
            for (int i = 0; i < fresh.Count; i++) seen[fresh[i]] = results[i];
            return fresh.Select((s, i) => (s, results[i])).ToList();
        }
        double Score(ShotResult r) => r.Stars * 100.0 - Vector2.Distance(r.Coin, target) - (r.Restarted && r.Stars == 0 ? 0.5 : 0);

        Play(Grid(Vector2.Zero, Limit, 0.4f));
        foreach (var (radius, step, keep) in new[] { (0.3f, 0.1f, 10), (0.1f, 0.025f, 6) })
        {
            var best = seen.OrderByDescending(p => Score(p.Value)).ThenBy(p => p.Key.X).ThenBy(p => p.Key.Y).Take(keep).Select(p => p.Key).ToList();
            Play(best.SelectMany(b => Grid(b, radius, step)));
        }

        var threeStar = seen.Where(p => p.Value.Stars == 3).OrderByDescending(p => Score(p.Value)).ThenBy(p => p.Key.X).ThenBy(p => p.Key.Y).Select(p => p.Key).Take(4).ToList();
        if (threeStar.Count == 0)
        {
            var top = seen.OrderByDescending(p => Score(p.Value)).First();
            return new LevelSolution(level, top.Key, top.Value.Stars, 0, seen.Count, clock.Elapsed.TotalSeconds);
        }
        Vector2 chosen = threeStar[0];
        double bestTolerance = -1;
        foreach (var candidate in threeStar)
        {
            Play(Grid(candidate, ToleranceRadius, ToleranceRadius / 2));
            var around = Grid(candidate, ToleranceRadius, ToleranceRadius / 2).Select(Clamp).Where(seen.ContainsKey).ToList();
            double tolerance = around.Count == 0 ? 0 : around.Count(s => seen[s].Stars == 3) / (double)around.Count;
            if (tolerance > bestTolerance) { bestTolerance = tolerance; chosen = candidate; }
        }
        return new LevelSolution(level, chosen, 3, bestTolerance, seen.Count, clock.Elapsed.TotalSeconds);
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

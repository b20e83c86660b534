using System.Diagnostics;
using System.Numerics;
using Carrom.Engine;
using Carrom.Engine.Json;

namespace Carrom.Game.Solver;

/// <summary>How hard a generated level is meant to be.</summary>
public enum GeneratedDifficulty { Easy, Medium, Hard }

/// <summary>The range both difficulty figures of a kept level fall in (see <see cref="LevelDifficulty"/>).</summary>
public readonly record struct DifficultyBand(double MinSpace, double MaxSpace, double MinTolerance, double MaxTolerance)
{
    /// <summary>
    /// The bands, from the built-in levels: easy as levels 1 to 10 (a wide region, a forgiving shot),
    /// hard as levels 21 to 30 (a small region, a tolerance a hand can still meet), medium between.
    /// </summary>
    public static DifficultyBand For(GeneratedDifficulty d) => d switch
    {
        GeneratedDifficulty.Easy => new(0.0005, 1, 0.6, 1),
        GeneratedDifficulty.Medium => new(0.00008, 0.0015, 0.3, 0.85),
        _ => new(0, 0.0003, 0.15, 0.45),
    };

    public bool Holds(double space, double tolerance) => space >= MinSpace && space <= MaxSpace && tolerance >= MinTolerance && tolerance <= MaxTolerance;
}

/// <summary>What <see cref="LevelGenerator.Generate"/> makes.</summary>
public sealed class GenerateOptions
{
    public long Seed { get; init; }
    public int Count { get; init; } = 1;
    public GeneratedDifficulty Difficulty { get; init; } = GeneratedDifficulty.Medium;

    /// <summary>The obstacle kinds a level may hold (template names; see <see cref="LevelGenerator.Kinds"/>).</summary>
    public IReadOnlyList<string> Kinds { get; init; } = LevelGenerator.Kinds;

    /// <summary>Worker threads when no <see cref="Workers"/> are given.</summary>
    public int WorkerCount { get; init; } = Environment.ProcessorCount;

    public SolverWorkers? Workers { get; init; }

    /// <summary>Candidates tried before giving up (the levels kept so far are handed back).</summary>
    public int MaxCandidates { get; init; } = 4000;

    /// <summary>Candidates tried together (see <see cref="LevelGenerator"/>); it changes how much is tried in vain at the end, never which levels are kept.</summary>
    public int Window { get; init; } = LevelGenerator.Window;
}

/// <summary>A kept level: its candidate number, the level object, its figures and best shot, and what its winning path touched.</summary>
public sealed record GeneratedLevel(int Candidate, JsonObject Level, LevelDifficulty Difficulty, IReadOnlyList<string> Touches);

/// <summary>The levels kept, in order, and how many candidates it took.</summary>
public sealed record GenerateResult(IReadOnlyList<GeneratedLevel> Levels, int Candidates, double Seconds)
{
    /// <summary>The share of candidates tried that were kept.</summary>
    public double Kept => Candidates == 0 ? 0 : Levels.Count / (double)Candidates;

    /// <summary>The levels as a catalogue: "Level1" … in order.</summary>
    public JsonObject Catalogue()
    {
        var doc = new JsonObject();
        for (int i = 0; i < Levels.Count; i++) doc[LevelDocument.LevelKey(i + 1)] = JsonParser.Parse(Levels[i].Level.ToCompactString());
        return doc;
    }

    /// <summary>Each level's proof and figures, in the known shots' form (<see cref="KnownShots"/>), with the candidate it came from and what its path touches.</summary>
    public JsonObject Proofs()
    {
        var doc = new JsonObject();
        for (int i = 0; i < Levels.Count; i++)
        {
            var l = Levels[i];
            var touches = new JsonArray();
            foreach (var t in l.Touches) touches.Add(t);
            doc[LevelDocument.LevelKey(i + 1)] = new JsonObject
            {
                ["shot"] = new JsonArray(Math.Round(l.Difficulty.Shot.X, 3), Math.Round(l.Difficulty.Shot.Y, 3)),
                ["frame"] = l.Difficulty.Frame,
                ["tolerance"] = Math.Round(l.Difficulty.Tolerance, 3),
                ["space"] = Math.Round(l.Difficulty.Space, 6),
                ["candidate"] = l.Candidate,
                ["touches"] = touches,
            };
        }
        return doc;
    }
}

/// <summary>
/// Makes new levels and keeps the proven ones. Candidate i of a seed is laid out by a seeded integer
/// generator of its own (so it is the same wherever and whenever it is made): a striker near the
/// bottom rail, a coin before it, a target in the upper half and a few obstacles between, placed so
/// that no two pieces come within <see cref="Gap"/> of each other (moving pieces by all the ground
/// they sweep) and every piece lies inside the rails. A candidate is kept when the straight shots
/// (at the target, and through the coin at the target) earn no three stars, the solver finds a
/// three-star shot, both difficulty figures fall in the band, and that shot's path touches an
/// obstacle, a rail or a portal. Candidates are tried in windows of <see cref="Window"/>, all of a
/// window at once, and the levels kept are the first by candidate number, so the output does not
/// depend on the worker count or on which solve ends first.
/// </summary>
public static class LevelGenerator
{
    /// <summary>The obstacle kinds, by template name.</summary>
    public static readonly IReadOnlyList<string> Kinds = new[] { "Wall", "Hoop", "BreakableObstacle", "DestroyerWall", "RotatingObstacle", "MovingObstacle", "Portal" };

    /// <summary>The kinds whose pieces stand still: levels of these solve several times faster (no release frame to search).</summary>
    public static readonly IReadOnlyList<string> StillKinds = new[] { "Wall", "Hoop", "BreakableObstacle", "DestroyerWall", "Portal" };

    /// <summary>The shorter names the command line takes for the kinds.</summary>
    public static readonly IReadOnlyDictionary<string, string> KindNames = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
    {
        ["wall"] = "Wall", ["hoop"] = "Hoop", ["breakable"] = "BreakableObstacle", ["destroyer"] = "DestroyerWall",
        ["turning"] = "RotatingObstacle", ["sliding"] = "MovingObstacle", ["portal"] = "Portal",
    };

    public const float Gap = 0.3f;
    public const int Window = 8;

    /// <summary>The names a winning path may touch for the level to count as needing thought.</summary>
    static readonly HashSet<string> Touchable = new() { "Wall", "BreakableObstacle", "RotatingObstacle", "MovingObstacle", "Portal", "WallLeft", "WallRight", "WallTop", "WallBottom" };

    public static GenerateResult Generate(GenerateOptions options, IProgress<double>? progress = null, CancellationToken cancel = default)
    {
        var clock = Stopwatch.StartNew();
        var order = Kinds.ToList();
        var kinds = (options.Kinds.Count == 0 ? Kinds : options.Kinds).Distinct().OrderBy(order.IndexOf).ToArray();
        var band = DifficultyBand.For(options.Difficulty);
        var owned = options.Workers == null ? new SolverWorkers(options.WorkerCount) : null;
        var workers = options.Workers ?? owned!;
        var kept = new List<GeneratedLevel>();
        int tried = 0;
        try
        {
            int window = Math.Max(1, options.Window);
            for (int first = 0; kept.Count < options.Count && first < options.MaxCandidates; first += window)
            {
                cancel.ThrowIfCancellationRequested();
                int before = tried, keptBefore = kept.Count;
                // The bar: the levels kept so far, and within them a share that grows with every candidate tried.
                void Tried(int done) => progress?.Report(Math.Min(0.99, (keptBefore + 1 - Math.Pow(0.5, (before + done) / (double)Window)) / Math.Max(1, options.Count)));
                var found = TryWindow(options.Seed, first, Math.Min(window, options.MaxCandidates - first), options.Difficulty, kinds, band, workers, Tried, cancel);
                tried += Math.Min(window, options.MaxCandidates - first);
                kept.AddRange(found);
            }
        }
        finally { owned?.Dispose(); }
        if (kept.Count > options.Count) kept.RemoveRange(options.Count, kept.Count - options.Count);
        progress?.Report(1.0);
        return new GenerateResult(kept, tried, clock.Elapsed.TotalSeconds);
    }

    /// <summary>The candidates first … first + count − 1, tried together; those kept, by candidate number.</summary>
    static List<GeneratedLevel> TryWindow(long seed, int first, int count, GeneratedDifficulty difficulty, string[] kinds, DifficultyBand band, SolverWorkers workers, Action<int> tried, CancellationToken cancel)
    {
        var layouts = new List<(int Candidate, List<LevelEntry> Entries)>();
        for (int i = 0; i < count; i++)
            if (Layout(seed, first + i, difficulty, kinds) is { } entries) layouts.Add((first + i, entries));
        if (layouts.Count == 0) return new List<GeneratedLevel>();
        // One catalogue for the window, so the workers boot once for all its candidates.
        var catalogue = new JsonObject();
        for (int i = 0; i < layouts.Count; i++) catalogue[LevelDocument.LevelKey(i + 1)] = LevelDocument.WriteLevel(layouts[i].Entries);
        string text = catalogue.ToCompactString();

        var straight = new List<Shot>();
        var owner = new List<int>();
        for (int i = 0; i < layouts.Count; i++)
            foreach (var drag in StraightShots(layouts[i].Entries))
            {
                straight.Add(new Shot(i + 1, drag, ShotRunner.DefaultReleaseFrame));
                owner.Add(i);
            }
        var straightResults = workers.Play(text, straight, cancel);
        var easy = new HashSet<int>();
        for (int s = 0; s < straight.Count; s++) if (straightResults[s].Stars == 3) easy.Add(owner[s]);

        var results = new GeneratedLevel?[layouts.Count];
        int done = count - layouts.Count + easy.Count;
        tried(done);
        var parallel = new ParallelOptions { CancellationToken = cancel, MaxDegreeOfParallelism = Math.Max(1, layouts.Count) };
        Parallel.For(0, layouts.Count, parallel, i =>
        {
            if (easy.Contains(i)) return;
            try { Judge(i); }
            finally { tried(Interlocked.Increment(ref done)); }
        });
        return results.Where(r => r != null).Select(r => r!).ToList();

        void Judge(int i)
        {
            var measured = LevelDifficulty.Measure(catalogue, i + 1, new SolveOptions { Workers = workers, RecordPaths = false }, null, cancel);
            if (!measured.Found || !band.Holds(measured.Space, measured.Tolerance)) return;
            var touches = PathTouches(text, i + 1, measured.Shot, measured.Frame);
            if (touches.Count == 0) return;
            var level = LevelDocument.WriteLevel(layouts[i].Entries);
            results[i] = new GeneratedLevel(layouts[i].Candidate, level, measured with { Level = 1, Solution = measured.Solution with { Level = 1 } }, touches);
        }
    }

    /// <summary>
    /// The drags of the obvious shots, which a kept level must not reward: straight at the target,
    /// and straight through the coin at the target, each at five strengths.
    /// </summary>
    public static IEnumerable<Vector2> StraightShots(IReadOnlyList<LevelEntry> entries)
    {
        var striker = At(entries, "Striker");
        var coin = At(entries, "Coin");
        var target = At(entries, "Target");
        // The striker's centre at the moment it meets the coin on the coin's line to the target.
        var contact = coin - Vector2.Normalize(target - coin) * (0.45f + 0.32f);
        foreach (var aim in new[] { target, contact })
        {
            var dir = aim - striker;
            if (dir.LengthSquared() < 1e-6f) continue;
            dir = Vector2.Normalize(dir);
            foreach (float strength in new[] { 2.5f, 3.5f, 4.5f, 5.5f, 6.5f })
            {
                // The shot goes against the drag; the drag's components stay within the solver's range.
                var drag = -dir * strength;
                float over = MathF.Max(MathF.Abs(drag.X), MathF.Abs(drag.Y)) / LevelSolver.Limit;
                if (over > 1) drag /= over;
                yield return new Vector2(MathF.Round(drag.X, 3), MathF.Round(drag.Y, 3));
            }
        }
    }

    static Vector2 At(IReadOnlyList<LevelEntry> entries, string name)
    {
        foreach (var e in entries) if (e.Name == name) return new Vector2(e.Pos.X, e.Pos.Y);
        return Vector2.Zero;
    }

    /// <summary>
    /// What the striker and the coin run into along a shot: obstacles and rails they hit and portals
    /// the coin passes, by name in the order first met (the striker and the coin meeting each other,
    /// hoops and the target do not count).
    /// </summary>
    public static List<string> PathTouches(string catalogue, int level, Vector2 drag, int frame)
    {
        using var runtime = ShotRunner.Boot(catalogue);
        ShotRunner.LoadLevel(runtime, level);
        var touched = new List<string>();
        var state = GameState.Of(runtime);
        state.Striker?.GameObject.AddComponent<ContactProbe>().Heard = touched;
        if (runtime.FindFirst<Coin>() is { } coin) coin.GameObject.AddComponent<ContactProbe>().Heard = touched;
        ShotRunner.Shoot(runtime, drag, releaseFrame: frame);
        return touched.Distinct().ToList();
    }

    sealed class ContactProbe : Component
    {
        public List<string> Heard = new();

        protected override void OnCollisionEnter(Collision2D collision)
        {
            if (Touchable.Contains(collision.GameObject.Name)) Heard.Add(collision.GameObject.Name);
        }

        protected override void OnTriggerEnter(Collider2D other)
        {
            if (GameObject.CompareTag("Player") && other.GameObject.Name == "Portal") Heard.Add("Portal");
        }
    }

    /// <summary>
    /// Lays out candidate <paramref name="candidate"/> of a seed: its entries in the order the level
    /// lists them (striker, coin, obstacles, target), or null when no placement within a few tries
    /// keeps to the rules.
    /// </summary>
    public static List<LevelEntry>? Layout(long seed, int candidate, GeneratedDifficulty difficulty, IReadOnlyList<string> kinds)
    {
        var rng = new SeededRandom(seed, candidate, (int)difficulty);
        for (int attempt = 0; attempt < 40; attempt++)
        {
            var entries = new List<LevelEntry>();
            var striker = new Vector2(rng.Step(-4, 4, 0.5f), rng.Pick(-10f, -9.5f, -9f));
            entries.Add(Entry("Striker", striker));
            entries.Add(Entry("Coin", new Vector2(Math.Clamp(striker.X + rng.Step(-2, 2, 0.5f), -5f, 5f), rng.Step(-7, -5, 0.5f))));
            int obstacles = difficulty switch
            {
                GeneratedDifficulty.Easy => rng.Int(1, 2),
                GeneratedDifficulty.Medium => rng.Int(1, 3),
                _ => rng.Int(2, 4),
            };
            bool moving = false;
            for (int o = 0; o < obstacles && kinds.Count > 0; o++)
            {
                string kind = kinds[rng.Int(0, kinds.Count)];
                // One pair of portals at most: with more, where each sends the coin is not settled.
                if (kind == "Portal" && entries.Any(e => e.Name == "Portal")) continue;
                // One moving piece at most: two make a level whose motion never repeats within the searched period.
                if (kind is "RotatingObstacle" or "MovingObstacle")
                {
                    if (moving) continue;
                    moving = true;
                }
                entries.AddRange(Obstacle(kind, rng, striker));
            }
            float size = difficulty switch
            {
                GeneratedDifficulty.Easy => rng.Pick(1.1f, 1.2f),
                GeneratedDifficulty.Medium => rng.Pick(0.9f, 1f, 1.1f),
                _ => rng.Pick(0.8f, 0.85f, 0.9f),
            };
            entries.Add(new LevelEntry("Target", new Vector3(rng.Step(-5, 5, 0.5f), rng.Step(4, 8.5f, 0.5f), 0), new Vector3(size, size, 1), 0));
            if (LayoutProblem(entries) == null) return entries;
        }
        return null;
    }

    static IEnumerable<LevelEntry> Obstacle(string kind, SeededRandom rng, Vector2 striker)
    {
        switch (kind)
        {
            case "Wall":
            case "DestroyerWall":
            {
                float length = rng.Step(kind == "Wall" ? 2 : 2.5f, 6, 0.5f);
                float rot = rng.Pick(0f, 0f, 90f, 90f, 30f, 150f, 60f, 120f);
                yield return new LevelEntry(kind, new Vector3(rng.Step(-4, 4, 0.5f), rng.Step(-3, 5, 0.5f), 0), new Vector3(length, 0.4f, 1), rot);
                break;
            }
            case "BreakableObstacle":
            {
                // Often right before the striker (break out first), otherwise in the middle of the board.
                var at = rng.Int(0, 2) == 0 ? new Vector2(striker.X, striker.Y + 1.2f) : new Vector2(rng.Step(-4, 4, 0.5f), rng.Step(-3, 4, 0.5f));
                yield return new LevelEntry(kind, new Vector3(at, 0), new Vector3(rng.Step(1.5f, 3, 0.5f), 0.4f, 1), rng.Pick(0f, 0f, 90f));
                break;
            }
            case "Hoop":
                yield return Entry(kind, new Vector2(rng.Step(-4, 4, 0.5f), rng.Step(-8, -2, 0.5f)));
                break;
            case "RotatingObstacle":
            {
                float sx = rng.Pick(0.6f, 0.8f, 1f);
                yield return new LevelEntry(kind, new Vector3(rng.Step(-3.5f, 3.5f, 0.5f), rng.Step(-2, 5, 0.5f), 0), new Vector3(sx, 1, 1), 0);
                break;
            }
            case "MovingObstacle":
                yield return new LevelEntry(kind, new Vector3(rng.Step(-4, 4, 0.5f), rng.Step(-3, 3, 0.5f), 0), Vector3.One, 0);
                break;
            case "Portal":
                yield return Entry(kind, new Vector2(rng.Step(-5, 5, 0.5f), rng.Step(-3, 1, 0.5f)));
                yield return Entry(kind, new Vector2(rng.Step(-5, 5, 0.5f), rng.Step(2, 6, 0.5f)));
                break;
        }
    }

    static LevelEntry Entry(string name, Vector2 at) => new(name, new Vector3(at, 0), Vector3.One, 0);

    /// <summary>The first layout rule a level's entries break, or null: pieces apart by <see cref="Gap"/>, and inside the rails.</summary>
    public static string? LayoutProblem(IReadOnlyList<LevelEntry> entries)
    {
        var shapes = entries.Select(Footprint.Of).ToList();
        for (int i = 0; i < shapes.Count; i++)
        {
            var (min, max) = shapes[i].Bounds();
            if (min.X < Playfield.Left || max.X > Playfield.Right || min.Y < Playfield.Bottom || max.Y > Playfield.Top)
                return entries[i].Name + " " + i + " reaches past the rails";
            for (int j = 0; j < i; j++)
                if (shapes[i].Near(shapes[j], Gap)) return entries[i].Name + " " + i + " overlaps " + entries[j].Name + " " + j;
        }
        return null;
    }
}

/// <summary>
/// The generator's integers: SplitMix64 from a seed, a candidate number and a salt, so each
/// candidate has its own stream that no other candidate's draws move.
/// </summary>
public sealed class SeededRandom
{
    ulong state;

    public SeededRandom(long seed, int candidate, int salt)
    {
        state = (ulong)seed * 0x9E3779B97F4A7C15UL ^ ((ulong)(uint)candidate << 20) ^ (ulong)(uint)salt * 0xD1B54A32D192ED03UL;
        Next();
    }

    public ulong Next()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A whole number from <paramref name="min"/> up to but not including <paramref name="max"/>.</summary>
    public int Int(int min, int max) => max <= min ? min : min + (int)(Next() % (ulong)(max - min));

    /// <summary>A value from min to max in steps (both ends included).</summary>
    public float Step(float min, float max, float step) => min + Int(0, (int)MathF.Round((max - min) / step) + 1) * step;

    public T Pick<T>(params T[] values) => values[Int(0, values.Length)];
}

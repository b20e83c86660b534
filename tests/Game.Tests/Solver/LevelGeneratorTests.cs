/*
 * Checks that generated levels are repeatable, keep the layout rules and come with a proof, a drag
 * and release frame that earn three stars. One test generates levels afresh and compares the
 * output across worker counts; another replays a stored set of a hundred, so that a change in the
 * physics shows up. The rest try the parts alone: random layouts, the rule checker on hand-made
 * boards, the pieces a winning path touches, and the seeded random stream.
 */
using System.Numerics;
using Carrom.Engine.Json;

namespace Carrom.Game.Tests;

public class LevelGeneratorTests
{
    /// <summary>
    /// Only the worker count and window vary between calls; seed, count, difficulty and kinds stay
    /// fixed, so differing outputs can only come from how the work was shared out.
    /// </summary>
    static GenerateOptions Still(int workers, int window = 2) => new()
    {
        Seed = 1,
        Count = 1,
        Difficulty = GeneratedDifficulty.Medium,
        Kinds = LevelGenerator.StillKinds,
        WorkerCount = workers,
        Window = window,
    };

    /// <summary>
    /// Joins levels and proofs into one text, so a difference in either one fails the comparison.
    /// </summary>
    static string Output(GenerateResult r) => r.Catalogue().ToCompactString() + "\n" + r.Proofs().ToCompactString();

    [Fact]
    public void The_same_seed_gives_the_same_levels_with_1_4_and_15_workers_and_any_window_and_every_kept_level_keeps_the_rules()
    {
        var one = LevelGenerator.Generate(Still(1));
        var four = LevelGenerator.Generate(Still(4));
        var fifteen = LevelGenerator.Generate(Still(15, window: LevelGenerator.Window));
        Assert.Single(one.Levels);
        Assert.Equal(Output(one), Output(four));
        Assert.Equal(Output(one), Output(fifteen));

        // Each kept level: its proof replays for three stars, the straight shots do not, its
        // winning path touches something, and both figures lie in the band.
        string text = one.Catalogue().ToCompactString();
        var band = DifficultyBand.For(GeneratedDifficulty.Medium);
        // Level keys count from 1 while the list counts from 0, hence i + 1 wherever the catalogue
        // text is played.
        for (int i = 0; i < one.Levels.Count; i++)
        {
            var level = one.Levels[i];
            var entries = LevelDocument.ReadLevel(level.Level);
            Assert.Null(LevelGenerator.LayoutProblem(entries));
            Assert.Equal(3, Play(text, i + 1, level.Difficulty.Shot, level.Difficulty.Frame).Stars);
            foreach (var drag in LevelGenerator.StraightShots(entries))
                Assert.True(Play(text, i + 1, drag, ShotRunner.DefaultReleaseFrame).Stars < 3, "Level" + (i + 1) + ": the straight shot " + drag + " earns three stars");
            Assert.NotEmpty(LevelGenerator.PathTouches(text, i + 1, level.Difficulty.Shot, level.Difficulty.Frame));
            Assert.True(band.Holds(level.Difficulty.Space, level.Difficulty.Tolerance), level.Difficulty.ToString());
        }
        // Kept is checked as a share: above 1 is impossible, and below 0.01 would mean that fewer
        // than one candidate in a hundred was kept.
        Assert.InRange(one.Kept, 0.01, 1);
    }

    /// <summary>
    /// A hundred medium levels made by <c>levels generate --seed 31 --count 100 --kinds
    /// wall,hoop,breakable,destroyer,portal</c>: the layout rules hold on each, each proof still
    /// earns three stars, no straight shot does, and each winning path touches something. A change
    /// to the physics or the pieces that breaks a generated level fails here, naming it.
    /// </summary>
    [Fact]
    public void A_hundred_generated_levels_keep_the_design_rules_and_their_proofs()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "Solver", "Generated");
        string text = File.ReadAllText(Path.Combine(folder, "medium-seed31.json"));
        var catalogue = JsonParser.Parse(text).AsObject();
        var proofs = KnownShots.Parse(File.ReadAllText(Path.Combine(folder, "medium-seed31.proofs.json")));
        Assert.Equal(100, catalogue.Count);
        // The two lists grow together: entry i of expectThree says whether shot i should earn
        // three stars. An addition to one without the other would shift every later verdict.
        var shots = new List<Shot>();
        var expectThree = new List<bool>();
        for (int n = 1; n <= catalogue.Count; n++)
        {
            var entries = LevelDocument.ReadLevel(catalogue[LevelDocument.LevelKey(n)]!.AsObject());
            Assert.True(LevelGenerator.LayoutProblem(entries) == null, "Level" + n + ": " + LevelGenerator.LayoutProblem(entries));
            // A level without a proof stops the test here by name, so the later lookups of the
            // same proof can rely on a value.
            var proof = proofs.For(n) ?? throw new Xunit.Sdk.XunitException("Level" + n + " has no proof");
            shots.Add(new Shot(n, proof.Drag, proof.Frame));
            expectThree.Add(true);
            foreach (var drag in LevelGenerator.StraightShots(entries))
            {
                // Straight shots go at the default release frame, not at the proof's, and are
                // expected to fall short of three stars.
                shots.Add(new Shot(n, drag, ShotRunner.DefaultReleaseFrame));
                expectThree.Add(false);
            }
        }
        using var workers = new SolverWorkers(4);
        // All levels' shots go in as one batch; results come back in the order of the shots,
        // whichever worker played them, which lets the index match them up below.
        var results = workers.Play(text, shots);
        // Comparing the two truth values catches both faults at once: a proof that earns fewer
        // than three stars, and a straight shot that earns three.
        var wrong = shots.Where((s, i) => (results[i].Stars == 3) != expectThree[i]).Select(s => "Level" + s.Level + " " + s.Drag).ToList();
        Assert.True(wrong.Count == 0, "proofs that no longer earn three stars, or straight shots that do: " + string.Join(", ", wrong));
        for (int n = 1; n <= catalogue.Count; n++)
            Assert.NotEmpty(LevelGenerator.PathTouches(text, n, proofs.For(n)!.Value.Drag, proofs.For(n)!.Value.Frame));
    }

    /// <summary>
    /// Plays one shot in a fresh runtime, so nothing is left over from an earlier shot. The level
    /// must be loaded before the shot, and the frame is part of the proof: the same drag at another
    /// frame may end differently where pieces move.
    /// </summary>
    static ShotResult Play(string catalogue, int level, Vector2 drag, int frame)
    {
        using var runtime = ShotRunner.Boot(catalogue);
        ShotRunner.LoadLevel(runtime, level);
        return ShotRunner.Shoot(runtime, drag, releaseFrame: frame);
    }

    [Fact]
    public void A_hundred_layouts_of_every_difficulty_keep_their_pieces_apart_and_inside_the_rails()
    {
        int made = 0;
        foreach (var difficulty in Enum.GetValues<GeneratedDifficulty>())
            for (int candidate = 0; candidate < 100; candidate++)
            {
                var entries = LevelGenerator.Layout(3, candidate, difficulty, LevelGenerator.Kinds);
                // Layout may give up on a candidate and return null. Such candidates are skipped
                // here, and the count at the end keeps the skipping from hiding a generator that
                // hardly makes anything.
                if (entries == null) continue;
                made++;
                Assert.Null(LevelGenerator.LayoutProblem(entries));
                Assert.Equal(1, entries.Count(e => e.Name == "Striker"));
                Assert.Equal(1, entries.Count(e => e.Name == "Target"));
                // Portals come as a pair or not at all.
                Assert.True(entries.Count(e => e.Name == "Portal") is 0 or 2);
                Assert.True(entries.Count(e => e.Name is "RotatingObstacle" or "MovingObstacle") <= 1);
                // The same candidate is laid out the same way every time.
                Assert.Equal(entries, LevelGenerator.Layout(3, candidate, difficulty, LevelGenerator.Kinds));
            }
        // Three difficulties with 100 candidates make 300, so fewer than 50 may go without a
        // layout.
        Assert.True(made > 250, made + " of 300 candidates had a layout");
    }

    /// <summary>
    /// Builds an entry from the flat position, scale and turn; depth is 0 and depth scale 1.
    /// </summary>
    static LevelEntry E(string name, float x, float y, float sx = 1, float sy = 1, float rot = 0) => new(name, new Vector3(x, y, 0), new Vector3(sx, sy, 1), rot);

    /// <summary>
    /// Each row holds a board and the expected message, null for a board in order. The number after
    /// a name is the piece's place in the list from 0, and the later piece is named as overlapping
    /// the earlier: a coin at index 1, half a unit from the striker at index 0, gives "Coin 1
    /// overlaps Striker 0".
    /// </summary>
    public static TheoryData<LevelEntry[], string?> Layouts => new()
    {
        { [E("Striker", 0, -9), E("Coin", 0, -5), E("Target", 0, 6)], null },
        { [E("Striker", 0, -9), E("Coin", 0, -8.5f), E("Target", 0, 6)], "Coin 1 overlaps Striker 0" },
        { [E("Striker", 0, -9), E("Coin", 0, -5), E("Wall", 0, -4.6f, 3, 0.4f), E("Target", 0, 6)], "Wall 2 overlaps Coin 1" },
        // A wall turned upright by 90 degrees stands clear of a coin beside its ends.
        { [E("Striker", 0, -9), E("Coin", 1.5f, -5), E("Wall", 0, -5, 3, 0.4f, 90), E("Target", 0, 6)], null },
        // A sliding bar sweeps its whole band: a coin far to its side is still in the way.
        { [E("Striker", 0, -9), E("Coin", 5, 0), E("MovingObstacle", -4, 0), E("Target", 0, 6)], "MovingObstacle 2 overlaps Coin 1" },
        // A turning bar sweeps the circle of its length.
        { [E("Striker", 0, -9), E("Coin", 0, -5), E("RotatingObstacle", 0, 0), E("Wall", 0, 1.6f, 1, 0.4f), E("Target", 0, 6)], "Wall 3 overlaps RotatingObstacle 2" },
        { [E("Striker", 0, -9), E("Coin", 0, -5), E("Target", 6, 6)], "Target 2 reaches past the rails" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_layout_rules_name_the_first_piece_out_of_place(LevelEntry[] entries, string? problem)
    {
        Assert.Equal(problem, LevelGenerator.LayoutProblem(entries));
    }

    [Theory]
    [InlineData(6, "WallRight")]
    [InlineData(8, "BreakableObstacle")]
    [InlineData(15, "Portal")]
    public void A_winning_path_names_what_it_touches(int level, string touched)
    {
        // Built-in levels: 6 banks off the right rail, 8 breaks through a block, 15 goes through a portal.
        string catalogue = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "JSONText", "carrom_json.json"));
        var known = Catalogue.KnownShots.For(level)!.Value;
        Assert.Contains(touched, LevelGenerator.PathTouches(catalogue, level, known.Drag, known.Frame));
    }

    [Fact]
    public void A_seeded_stream_depends_on_the_seed_and_the_candidate_only()
    {
        // Three draws are compared instead of one, so that a stream which only starts alike still
        // counts as different.
        static ulong[] Draws(long seed, int candidate) { var r = new SeededRandom(seed, candidate, 1); return [r.Next(), r.Next(), r.Next()]; }
        Assert.Equal(Draws(5, 2), Draws(5, 2));
        Assert.NotEqual(Draws(5, 2), Draws(5, 3));
        Assert.NotEqual(Draws(5, 2), Draws(6, 2));
        var steps = new SeededRandom(1, 0, 0);
        // Doubling a multiple of 0.5 gives a whole number: -3.5 becomes -7 and passes, while 0.25
        // would become 0.5 and fail. Both ends of the range are allowed.
        Assert.All(Enumerable.Range(0, 200).Select(_ => steps.Step(-4, 4, 0.5f)), v => Assert.True(v >= -4 && v <= 4 && v * 2 == MathF.Round(v * 2)));
    }
}

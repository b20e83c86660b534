/*
 * Checks the worker pool that plays many shots at once and the solver that searches a level for a
 * winning shot. PlayAlone is the yardstick: it plays a shot in its own runtime on the calling
 * thread, and whatever the pool or solver returns must agree with it. Pool tests cover callers
 * sharing workers, batches posted ahead and lowered priority; solver tests cover a found shot, an
 * unsolvable level, cancelling, and the period over which release frames are searched.
 */
using System.Numerics;
using Carrom.Engine.Json;

namespace Carrom.Game.Tests;

public class LevelSolverTests
{
    static JsonObject BuiltIn() => JsonParser.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "JSONText", "carrom_json.json"))).AsObject();

    static ShotResult PlayAlone(string catalogue, Shot shot)
    {
        using var runtime = ShotRunner.Boot(catalogue);
        ShotRunner.LoadLevel(runtime, shot.Level);
        return ShotRunner.Shoot(runtime, shot.Drag, releaseFrame: shot.Frame);
    }

    [Fact]
    public void Workers_shared_by_two_callers_give_each_the_results_of_its_shots_in_order()
    {
        string text = BuiltIn().ToCompactString();
        var a = new[] { new Shot(1, new(0, -5.725f), 27), new Shot(1, new(0.6f, -5.7f), 27), new Shot(12, new(0, 5.3f), 40) };
        // The first two shots differ only in their frame, so results that were swapped or ignored
        // the frame can show up.
        var b = new[] { new Shot(22, new(-2.175f, -4.975f), 42), new Shot(22, new(-2.175f, -4.975f), 27), new Shot(2, new(0, -5.3f), 27) };
        using var workers = new SolverWorkers(3);
        ShotResult[]? fromA = null, fromB = null;
        // The second caller needs its own thread because Play blocks until its batch is done; this
        // way both batches can be in the pool together.
        var t = new Thread(() => fromB = workers.Play(text, b));
        t.Start();
        fromA = workers.Play(text, a);
        // Waits for the other caller before fromB is read.
        t.Join();
        Assert.Equal(a.Select(s => PlayAlone(text, s)), fromA);
        Assert.Equal(b.Select(s => PlayAlone(text, s)), fromB);
        // Three shots from each caller; the pool counts them together.
        Assert.Equal(6, workers.Played);
    }

    [Fact]
    public void Workers_that_yield_to_others_play_the_same_results_and_a_lowered_thread_gains_nice_over_its_own()
    {
        string text = BuiltIn().ToCompactString();
        var shots = new[] { new Shot(1, new(0, -5.725f), 27), new Shot(12, new(0, 5.3f), 40) };
        using (var workers = new SolverWorkers(2, yieldToOthers: true))
            Assert.Equal(shots.Select(s => PlayAlone(text, s)), workers.Play(text, shots));
        // Nice values are checked on Linux only; the results above are checked on all systems.
        if (!OperatingSystem.IsLinux()) return;
        int? before = null, after = null;
        bool lowered = false;
        // On a thread of its own: the nice value is the thread's, and this one ends with the test.
        var t = new Thread(() => { before = WorkerPriority.CurrentNice(); lowered = WorkerPriority.LowerCurrentThread(); after = WorkerPriority.CurrentNice(); });
        t.Start();
        t.Join();
        Assert.True(lowered);
        Assert.NotNull(before);
        // Nice values end at 19 on Linux, so a thread that is already there is expected to stay at
        // 19.
        Assert.Equal(Math.Min(19, before!.Value + WorkerPriority.Nice), after);
        Assert.Equal(before, WorkerPriority.CurrentNice()); // only the lowered thread changed
    }

    [Fact]
    public void Batches_posted_ahead_give_their_own_results_and_the_workers_count_what_the_shots_allocated()
    {
        string text = BuiltIn().ToCompactString();
        var first = new[] { new Shot(1, new(0, -5.725f), 27), new Shot(12, new(0, 5.3f), 40) };
        var second = new[] { new Shot(2, new(0, -5.3f), 27), new Shot(1, new(0.6f, -5.7f), 27), new Shot(22, new(-2.175f, -4.975f), 42) };
        using var workers = new SolverWorkers(2);
        var a = workers.Post(text, first);
        var b = workers.Post(text, second);
        // A batch without shots must still complete, or the Wait below would hang.
        var empty = workers.Post(text, Array.Empty<Shot>());
        // The second batch is waited for first, to show that a batch's results do not depend on
        // the order in which they are collected.
        Assert.Equal(second.Select(s => PlayAlone(text, s)), b.Wait());
        Assert.Equal(first.Select(s => PlayAlone(text, s)), a.Wait());
        Assert.Empty(empty.Wait());
        Assert.Equal(5, workers.Played);
        Assert.True(workers.SolverAllocatedBytes > 0 && workers.AllocatedBytes > workers.SolverAllocatedBytes,
            $"the shots' bytes ({workers.AllocatedBytes}) hold the physics solver's ({workers.SolverAllocatedBytes}) and more");
    }

    [Fact]
    public void A_still_level_is_solved_with_a_shot_that_replays_to_three_stars_and_reports_progress_and_paths()
    {
        var catalogue = BuiltIn();
        var progress = new List<double>();
        // Progress goes through SyncProgress because the library's Progress class hands reports on
        // to be run later, and the list could then be incomplete or out of order when checked.
        var solution = LevelSolver.Solve(catalogue, 1, new SolveOptions { WorkerCount = 4 }, new SyncProgress(progress.Add));
        Assert.True(solution.Found);
        // Nothing moves on this level, so the solver keeps the default release frame.
        Assert.Equal(ShotRunner.DefaultReleaseFrame, solution.Frame);
        Assert.InRange(solution.Tolerance, 0.9, 1.0);
        Assert.Equal(3, PlayAlone(catalogue.ToCompactString(), new Shot(1, solution.Shot, solution.Frame)).Stars);
        Assert.Equal(1.0, progress[^1]);
        // Equal to its own sorted copy means that progress did not go backwards.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.NotEmpty(solution.StrikerPath);
        Assert.True(Vector2.Distance(solution.CoinPath[0], solution.CoinPath[^1]) > 1, "the coin path should show the coin moving");
    }

    [Fact]
    public void Without_a_target_nothing_earns_three_stars_and_the_answer_says_so()
    {
        var catalogue = JsonParser.Parse(Catalogue.One(("Striker", 0, -6), ("Coin", 0, 0))).AsObject();
        var solution = LevelSolver.Solve(catalogue, 1, new SolveOptions { WorkerCount = 4, RecordPaths = false });
        Assert.False(solution.Found);
        Assert.Equal(0, solution.Tolerance);
    }

    [Fact]
    public void A_cancelled_solve_stops_with_an_exception_and_a_missing_level_is_refused()
    {
        using var cancel = new CancellationTokenSource();
        cancel.Cancel();
        Assert.ThrowsAny<OperationCanceledException>(() => LevelSolver.Solve(BuiltIn(), 1, new SolveOptions { WorkerCount = 2 }, null, cancel.Token));
        // Throws accepts this exact type only, so a derived exception such as
        // ArgumentNullException would fail the test.
        Assert.Throws<ArgumentException>(() => LevelSolver.Solve(BuiltIn(), 99));
    }

    /// <summary>
    /// A period of 0 means that no piece moves and there is no release frame to search for.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(13, LevelSolver.TurningPeriod)]
    [InlineData(12, LevelSolver.SlidingPeriod)]
    [InlineData(14, LevelSolver.SlidingPeriod)]
    public void Levels_with_moving_pieces_have_their_release_frame_searched_over_one_period(int level, int period) =>
        Assert.Equal(period, LevelSolver.MotionPeriod(BuiltIn()[LevelDocument.LevelKey(level)]!.AsObject()));

    /// <summary>
    /// Calls the action at once on the reporting thread, so a report has been handled by the time
    /// Report returns.
    /// </summary>
    sealed class SyncProgress(Action<double> report) : IProgress<double>
    {
        public void Report(double value) => report(value);
    }
}

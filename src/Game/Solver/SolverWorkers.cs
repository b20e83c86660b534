using System.Diagnostics;
using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Solver;

/// <summary>One shot for the workers: a level, a drag and its release frame.</summary>
public readonly record struct Shot(int Level, Vector2 Drag, int Frame);

/// <summary>
/// Worker threads that play shots, each with a headless game of its own (one runtime per thread,
/// booted once and kept warm, the level rebuilt in place between shots, its coin without the
/// result popup nobody sees). A batch of shots is
/// handed out one at a time as workers free up, so no worker waits for the slowest share; several
/// callers may post batches at once, and a caller may post the next batch before the last is done
/// (<see cref="Post"/>), so the workers never wait for the caller between batches.
/// </summary>
public sealed class SolverWorkers : IDisposable
{
    /// <summary>A batch posted to the workers; <see cref="Wait"/> returns its results in the order given.</summary>
    public sealed class Pending
    {
        internal Pending(Batch batch) => this.batch = batch;

        readonly Batch batch;

        /// <summary>Waits until every shot of the batch is played (or the caller cancels).</summary>
        public ShotResult[] Wait()
        {
            if (batch.Shots.Count == 0) return batch.Results;
            try { batch.Finished.Wait(batch.Cancel); }
            finally { batch.Cancel.ThrowIfCancellationRequested(); }
            return batch.Results;
        }
    }

    internal sealed class Batch
    {
        public required string Catalogue;
        public required IReadOnlyList<Shot> Shots;
        public required ShotResult[] Results;
        public required CancellationToken Cancel;
        public int Next;
        public int Done;
        public readonly ManualResetEventSlim Finished = new();
    }

    readonly Thread[] threads;
    readonly bool yieldToOthers;
    readonly System.Collections.Concurrent.BlockingCollection<Batch> tickets = new();
    readonly long[] busyTicks;
    long played;
    long allocatedBytes, solverAllocatedBytes;

    /// <param name="yieldToOthers">Workers at a lower scheduling priority, so a process that also answers requests (the level server measuring a publish) keeps answering them promptly while the workers fill the idle cores.</param>
    public SolverWorkers(int count, bool yieldToOthers = false)
    {
        this.yieldToOthers = yieldToOthers;
        count = Math.Clamp(count, 1, 256);
        busyTicks = new long[count];
        threads = new Thread[count];
        for (int i = 0; i < count; i++)
        {
            int index = i;
            threads[i] = new Thread(() => Work(index)) { IsBackground = true, Name = "solver worker " + i };
            threads[i].Start();
        }
    }

    public int Count => threads.Length;

    /// <summary>Shots played so far, by every caller.</summary>
    public long Played => Interlocked.Read(ref played);

    /// <summary>Time the workers spent playing shots, summed over the workers.</summary>
    public TimeSpan Busy
    {
        get
        {
            long sum = 0;
            for (int i = 0; i < busyTicks.Length; i++) sum += Interlocked.Read(ref busyTicks[i]);
            return TimeSpan.FromSeconds(sum / (double)Stopwatch.Frequency);
        }
    }

    /// <summary>
    /// Bytes the workers allocated while playing shots (the level rebuilt in place and the shot),
    /// summed over the workers; <see cref="SolverAllocatedBytes"/> of them were allocated by the
    /// physics solver inside its own steps.
    /// </summary>
    public long AllocatedBytes => Interlocked.Read(ref allocatedBytes);

    /// <summary>The part of <see cref="AllocatedBytes"/> the physics solver allocated inside its steps.</summary>
    public long SolverAllocatedBytes => Interlocked.Read(ref solverAllocatedBytes);

    /// <summary>Plays the shots of a catalogue (its compact text) and returns their results in the order given.</summary>
    public ShotResult[] Play(string catalogue, IReadOnlyList<Shot> shots, CancellationToken cancel = default) =>
        Post(catalogue, shots, cancel).Wait();

    /// <summary>Hands the shots of a catalogue to the workers and returns at once; the batch's <see cref="Pending.Wait"/> gives the results.</summary>
    public Pending Post(string catalogue, IReadOnlyList<Shot> shots, CancellationToken cancel = default)
    {
        var batch = new Batch { Catalogue = catalogue, Shots = shots, Results = new ShotResult[shots.Count], Cancel = cancel };
        // One ticket per worker that can help; each takes shots until the batch runs out.
        int helpers = Math.Min(threads.Length, shots.Count);
        for (int i = 0; i < helpers; i++) tickets.Add(batch, cancel);
        return new Pending(batch);
    }

    void Work(int index)
    {
        if (yieldToOthers) WorkerPriority.LowerCurrentThread();
        Runtime? runtime = null;
        string? booted = null;
        try
        {
            foreach (var batch in tickets.GetConsumingEnumerable())
            {
                while (!batch.Cancel.IsCancellationRequested)
                {
                    int from = Interlocked.Increment(ref batch.Next) - 1;
                    if (from >= batch.Shots.Count) break;
                    int to = from + 1;
                    long start = Stopwatch.GetTimestamp();
                    if (!ReferenceEquals(booted, batch.Catalogue) && booted != batch.Catalogue)
                    {
                        runtime?.Dispose();
                        runtime = ShotRunner.Boot(batch.Catalogue, resultsUnseen: true);
                        booted = batch.Catalogue;
                    }
                    runtime!.MakeCurrent();
                    long bytes = GC.GetAllocatedBytesForCurrentThread(), solverBytes = runtime.Physics.SolverAllocatedBytes;
                    for (int i = from; i < to; i++)
                    {
                        var shot = batch.Shots[i];
                        try
                        {
                            // Every shot is a first try: what the game remembers of the worker's
                            // earlier shots (the last path drawn as dots, the hint after failed
                            // tries) is not part of it, whichever shots this worker played before.
                            PlayAssist.Of(runtime).Forget();
                            ShotRunner.ReloadLevel(runtime, shot.Level);
                            batch.Results[i] = ShotRunner.Shoot(runtime, shot.Drag, releaseFrame: shot.Frame);
                        }
                        catch (Exception e)
                        {
                            // A shot that fails counts as no star; the worker goes on with a fresh game.
                            runtime.Log.Exception(e);
                            batch.Results[i] = new ShotResult(shot.Level, 0, "", false, Vector2.Zero, 0);
                            runtime.Dispose();
                            runtime = ShotRunner.Boot(batch.Catalogue, resultsUnseen: true);
                            solverBytes = runtime.Physics.SolverAllocatedBytes;
                        }
                    }
                    Interlocked.Add(ref allocatedBytes, GC.GetAllocatedBytesForCurrentThread() - bytes);
                    Interlocked.Add(ref solverAllocatedBytes, runtime.Physics.SolverAllocatedBytes - solverBytes);
                    Interlocked.Add(ref busyTicks[index], Stopwatch.GetTimestamp() - start);
                    Interlocked.Add(ref played, to - from);
                    if (Interlocked.Add(ref batch.Done, to - from) == batch.Shots.Count) batch.Finished.Set();
                }
            }
        }
        finally { runtime?.Dispose(); }
    }

    public void Dispose()
    {
        tickets.CompleteAdding();
        foreach (var t in threads) t.Join();
        tickets.Dispose();
    }
}

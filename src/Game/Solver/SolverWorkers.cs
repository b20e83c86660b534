using System.Diagnostics;
using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Solver;

/// <summary>One shot for the workers: a level, a drag and its release frame.</summary>
public readonly record struct Shot(int Level, Vector2 Drag, int Frame);

/// <summary>
/// Worker threads that play shots, each with a headless game of its own (one runtime per thread,
/// booted once and kept warm, the level rebuilt in place between shots). A batch of shots is handed out two at a time as workers free up,
/// so no worker waits for the slowest share; several callers may post batches at once.
/// </summary>
public sealed class SolverWorkers : IDisposable
{
    const int PieceSize = 2;

    sealed class Batch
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
    readonly System.Collections.Concurrent.BlockingCollection<Batch> tickets = new();
    readonly long[] busyTicks;
    long played;

    public SolverWorkers(int count)
    {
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

    /// <summary>Plays the shots of a catalogue (its compact text) and returns their results in the order given.</summary>
    public ShotResult[] Play(string catalogue, IReadOnlyList<Shot> shots, CancellationToken cancel = default)
    {
        var batch = new Batch { Catalogue = catalogue, Shots = shots, Results = new ShotResult[shots.Count], Cancel = cancel };
        if (shots.Count == 0) return batch.Results;
        // One ticket per worker that can help; each takes pieces until the batch runs out.
        int helpers = Math.Min(threads.Length, (shots.Count + PieceSize - 1) / PieceSize);
        for (int i = 0; i < helpers; i++) tickets.Add(batch, cancel);
        try { batch.Finished.Wait(cancel); }
        finally { cancel.ThrowIfCancellationRequested(); }
        return batch.Results;
    }

    void Work(int index)
    {
        Runtime? runtime = null;
        string? booted = null;
        try
        {
            foreach (var batch in tickets.GetConsumingEnumerable())
            {
                while (!batch.Cancel.IsCancellationRequested)
                {
                    int from = Interlocked.Add(ref batch.Next, PieceSize) - PieceSize;
                    if (from >= batch.Shots.Count) break;
                    int to = Math.Min(batch.Shots.Count, from + PieceSize);
                    long start = Stopwatch.GetTimestamp();
                    if (!ReferenceEquals(booted, batch.Catalogue) && booted != batch.Catalogue)
                    {
                        runtime?.Dispose();
                        runtime = ShotRunner.Boot(batch.Catalogue);
                        booted = batch.Catalogue;
                    }
                    runtime!.MakeCurrent();
                    for (int i = from; i < to; i++)
                    {
                        var shot = batch.Shots[i];
                        try
                        {
                            ShotRunner.ReloadLevel(runtime, shot.Level);
                            batch.Results[i] = ShotRunner.Shoot(runtime, shot.Drag, releaseFrame: shot.Frame);
                        }
                        catch (Exception e)
                        {
                            // A shot that fails counts as no star; the worker goes on with a fresh game.
                            runtime.Log.Exception(e);
                            batch.Results[i] = new ShotResult(shot.Level, 0, "", false, Vector2.Zero, 0);
                            runtime.Dispose();
                            runtime = ShotRunner.Boot(batch.Catalogue);
                        }
                    }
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

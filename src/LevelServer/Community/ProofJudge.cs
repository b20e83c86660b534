using System.Numerics;
using Carrom.Engine.Json;

namespace Carrom.LevelServer.Community;

/// <summary>The three-star shot a designer sends with a level: the drag (world units) and the release frame.</summary>
public readonly record struct Proof(double Dx, double Dy, int Frame);

/// <summary>What the server found of a level sent for publishing: a problem, or its two difficulty figures.</summary>
public sealed record Judgement(string? Problem, double? Space = null, double? Tolerance = null);

/// <summary>Decides whether a level may be published.</summary>
public interface ILevelJudge
{
    /// <param name="catalogue">The level as level 1 of a catalogue of its own (compact text).</param>
    Judgement Judge(string catalogue, Proof proof, CancellationToken cancel);
}

/// <summary>
/// The server's judge: the level validator first, then the proof played in a headless game of this
/// process exactly as a player's shot (a shot replays to the frame), then the difficulty figures.
/// At most one replay per core runs at once.
/// </summary>
public sealed class ProofJudge : ILevelJudge, IDisposable
{
    public const int LatestReleaseFrame = 60 * 60;

    public const int MaxPieces = 64;

    readonly SemaphoreSlim slots = new(Math.Max(1, Environment.ProcessorCount), Math.Max(1, Environment.ProcessorCount));
    readonly string? assetsFolder;

    public ProofJudge(string? assetsFolder = null) => this.assetsFolder = assetsFolder;

    public Judgement Judge(string catalogue, Proof proof, CancellationToken cancel)
    {
        if (LevelDocumentCheck.Problem(catalogue) is { } invalid) return new Judgement(invalid);
        // Every piece is played and measured thousands of times: a level of the editor's size at most.
        if (JsonParser.Parse(catalogue) is JsonObject c && c[LevelDocument.LevelKey(1)] is JsonObject level && level.Count > MaxPieces)
            return new Judgement("A level holds at most " + MaxPieces + " pieces");
        if (proof.Frame < ShotRunner.EarliestReleaseFrame || proof.Frame > LatestReleaseFrame)
            return new Judgement("The proof's frame must be from " + ShotRunner.EarliestReleaseFrame + " to " + LatestReleaseFrame);
        if (!double.IsFinite(proof.Dx) || !double.IsFinite(proof.Dy) || Math.Abs(proof.Dx) > 100 || Math.Abs(proof.Dy) > 100)
            return new Judgement("The proof's drag must be two numbers within ±100");
        slots.Wait(cancel);
        ShotResult result;
        try { result = Replay(catalogue, proof); }
        finally { slots.Release(); }
        if (result.Stars != 3)
            return new Judgement(result.Stars == 0
                ? "The proof earns no star: the shot does not reach the target's rings"
                : "The proof earns " + result.Stars + " star" + (result.Stars == 1 ? "" : "s") + ", not three");
        var (space, tolerance) = Difficulty(catalogue, cancel);
        return new Judgement(null, space, tolerance);
    }

    /// <summary>Plays the proof on level 1 of the catalogue in a game of its own.</summary>
    public ShotResult Replay(string catalogue, Proof proof)
    {
        using var runtime = ShotRunner.Boot(catalogue, assetsFolder: assetsFolder);
        ShotRunner.LoadLevel(runtime, 1);
        return ShotRunner.Shoot(runtime, new Vector2((float)proof.Dx, (float)proof.Dy), releaseFrame: proof.Frame);
    }

    /// <summary>
    /// The level's difficulty figures ("space" and "tolerance"), the solver's own measure. It plays
    /// thousands of shots on the judge's one set of solver workers, which stay booted between
    /// publishes. One level is measured at a time, in turn: levels measured together would all
    /// finish as late as the last of them. The figures depend on the level's text alone, so a level
    /// sent again (a replacement that changes only the title, a publish repeated after a lost
    /// answer, the same level from another designer) takes the figures measured before, and
    /// publishes of one level that arrive together wait for one measurement.
    /// </summary>
    (double? Space, double? Tolerance) Difficulty(string catalogue, CancellationToken cancel)
    {
        string key = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(catalogue)));
        while (true)
        {
            TaskCompletionSource<(double?, double?)>? mine = null;
            Task<(double?, double?)> shared;
            lock (measured)
            {
                if (!measured.TryGetValue(key, out shared!))
                {
                    mine = new TaskCompletionSource<(double?, double?)>(TaskCreationOptions.RunContinuationsAsynchronously);
                    shared = mine.Task;
                    measured[key] = shared;
                    measuredOrder.Enqueue(key);
                    while (measuredOrder.Count > MeasuredLevels) measured.Remove(measuredOrder.Dequeue());
                }
            }
            if (mine == null)
            {
                try { return shared.WaitAsync(cancel).GetAwaiter().GetResult(); }
                // The request measuring it gave up: this one measures it itself.
                catch (OperationCanceledException) when (!cancel.IsCancellationRequested) { continue; }
            }
            try
            {
                var figures = Measure(catalogue, cancel);
                mine.SetResult(figures);
                return figures;
            }
            catch (Exception e)
            {
                lock (measured)
                    if (measured.TryGetValue(key, out var now) && now == mine.Task) measured.Remove(key);
                if (e is OperationCanceledException) mine.SetCanceled();
                else mine.SetException(e);
                throw;
            }
        }
    }

    /// <summary>How many levels' figures are kept (a hash of each level's text and two numbers).</summary>
    public const int MeasuredLevels = 4096;

    readonly Dictionary<string, Task<(double?, double?)>> measured = new();
    readonly Queue<string> measuredOrder = new();

    /// <summary>Shots the judge's solver workers have played (none before the first level is measured).</summary>
    public long ShotsPlayed => workers.IsValueCreated ? workers.Value.Played : 0;

    (double?, double?) Measure(string catalogue, CancellationToken cancel)
    {
        measuring.Wait(cancel);
        try
        {
            var options = new SolveOptions { RecordPaths = false, Workers = workers.Value };
            var d = LevelDifficulty.Measure(JsonParser.Parse(catalogue).AsObject(), 1, options, cancel: cancel);
            return (d.Space, d.Tolerance);
        }
        finally { measuring.Release(); }
    }

    readonly SemaphoreSlim measuring = new(1, 1);

    // Half the cores, at a lower priority: the other requests go on being answered promptly while
    // levels are measured (at the same priority the workers took the cores from the lists' threads).
    readonly Lazy<SolverWorkers> workers = new(() => new SolverWorkers(Math.Max(1, Environment.ProcessorCount / 2), yieldToOthers: true));

    /// <summary>Stops the solver workers, if any publish started them.</summary>
    public void Dispose()
    {
        if (workers.IsValueCreated) workers.Value.Dispose();
    }

    /// <summary>The catalogue of one level: {"Level1": level}, in the document's compact form.</summary>
    public static string CatalogueOf(JsonObject level) =>
        new JsonObject { [LevelDocument.LevelKey(1)] = level }.ToCompactString();
}

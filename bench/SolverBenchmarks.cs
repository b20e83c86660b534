using System.Numerics;
using BenchmarkDotNet.Attributes;
using Carrom.Engine.Json;
using Carrom.Game;

namespace Carrom.Bench;

/// <summary>
/// The solver's workers in one process: 600 shots of level 25 (turning and sliding bars) handed
/// out to 8 workers. Shots per second = 600 / the mean; the workers stay warm between runs.
/// </summary>
[MemoryDiagnoser]
public class SolverBenchmarks
{
    SolverWorkers workers = null!;
    string catalogue = "";
    Shot[] shots = Array.Empty<Shot>();

    [Params(8)]
    public int Workers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        catalogue = JsonParser.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "JSONText", "carrom_json.json"))).AsObject().ToCompactString();
        shots = LevelSolver.Grid(new Vector2(-1.575f, -5.125f), 0.7f, 0.1f)
            .SelectMany(d => new[] { 27, 40, 60 }.Select(f => new Shot(25, d, f)))
            .Take(600).ToArray();
        workers = new SolverWorkers(Workers);
        workers.Play(catalogue, shots.Take(Workers * 4).ToArray());
    }

    [GlobalCleanup]
    public void Cleanup() => workers.Dispose();

    [Benchmark]
    public int SixHundredShotsOfLevel25() => workers.Play(catalogue, shots).Sum(r => r.Stars);
}

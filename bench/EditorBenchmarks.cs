using System.Numerics;
using BenchmarkDotNet.Attributes;
using Carrom.Engine;
using Carrom.Engine.Json;
using Carrom.Game;

namespace Carrom.Bench;

/// <summary>
/// A frame of the level editor with 100 placed pieces at rest against a frame of the play scene with
/// the same level (the editor with 50 of them dragged together is the ratios' editor-frame figure,
/// <see cref="Ratios.EditorFrames"/>, goal at most 1.5 times the play frame). The level is the fixed
/// striker, coin, target and wall, then 96 pieces of every placeable kind on a grid.
/// </summary>
[MemoryDiagnoser]
public class EditorBenchmarks
{
    Runtime play = null!, editor = null!;

    public static string HundredPieces()
    {
        var kinds = new[] { "Wall", "Hoop", "BreakableObstacle", "DestroyerWall", "RotatingObstacle", "MovingObstacle", "Wall", "Hoop" };
        var entries = new List<LevelEntry>
        {
            new("Striker", new(0, -10, 0), Vector3.One, 0),
            new("Coin", new(0, -8.5f, 0), Vector3.One, 0),
            new("Target", new(0, 9, 0), Vector3.One, 0),
            new("Wall", new(-5, 9, 0), new(1, 0.4f, 1), 0),
        };
        for (int i = 0; i < 96; i++)
        {
            int col = i % 8, row = i / 8;
            var scale = kinds[i % kinds.Length] is "RotatingObstacle" or "MovingObstacle" ? new Vector3(0.4f, 1, 1) : new Vector3(0.5f, 0.5f, 1);
            entries.Add(new(kinds[i % kinds.Length], new(-5.6f + col * 1.6f, -6.5f + row * 1.2f, 0), scale, 0));
        }
        return new JsonObject { ["Level1"] = LevelDocument.WriteLevel(entries) }.ToCompactString();
    }

    [GlobalSetup]
    public void Setup()
    {
        string catalogue = HundredPieces();
        play = ShotRunner.Boot(catalogue);
        ShotRunner.LoadLevel(play, 1);
        play.Step(30);

        editor = ShotRunner.Boot(catalogue);
        editor.Prefs.SetString(PrefKeys.JSON_STRING, catalogue);
        editor.LoadScene(EditorScene.Index);
        editor.Step(2);
        var lc = LevelCreate.Of(editor)!;
        lc.levelNo = "1";
        lc.GO();
        editor.Step(30);
        if (lc.LevelObject!.ChildCount != 100) throw new InvalidOperationException("the editor holds " + lc.LevelObject.ChildCount + " pieces, not 100");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        play.Dispose();
        editor.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void PlayFrameWith100Pieces()
    {
        play.MakeCurrent();
        play.Step();
    }

    [Benchmark]
    public void EditorFrameWith100Pieces()
    {
        editor.MakeCurrent();
        editor.Step();
    }
}

/// <summary>The editor's Solve on a level of ten pieces (striker, coin, target, wall and six more), on 8 worker threads (goal: under 5 s).</summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class EditorSolveBenchmarks
{
    JsonObject catalogue = null!;

    [GlobalSetup]
    public void Setup()
    {
        var entries = new List<LevelEntry>
        {
            new("Striker", new(0, -9, 0), Vector3.One, 0),
            new("Coin", new(0, -5, -9.1f), Vector3.One, 0),
            new("Target", new(1, 6, -9.1f), Vector3.One, 0),
            new("Wall", new(-3.5f, 1, -9.1f), new(3, 0.4f, 1), 0),
            new("Wall", new(3.5f, 2, -9.1f), new(3, 0.4f, 1), 0),
            new("Hoop", new(0, -7, -9.1f), Vector3.One, 0),
            new("BreakableObstacle", new(-4, 6, -9.1f), new(1, 1, 1), 0),
            new("DestroyerWall", new(5, 8, -9.1f), new(2, 0.4f, 1), 0),
            new("Portal", new(-5, -8, -9.1f), Vector3.One, 0),
            new("Portal", new(5, -2, -9.1f), Vector3.One, 0),
        };
        catalogue = new JsonObject { ["Level1"] = LevelDocument.WriteLevel(entries) };
    }

    [Benchmark]
    public int SolveTenPieceLevel() => EditorSolving.Solve(catalogue, 1, 8).Stars;
}

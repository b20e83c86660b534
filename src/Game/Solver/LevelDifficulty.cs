using System.Numerics;
using Carrom.Engine.Json;

namespace Carrom.Game.Solver;

/// <summary>
/// How hard a level is, as two figures the solver measures, both between 0 and 1 and both smaller
/// for a harder level:
/// <list type="bullet">
/// <item><see cref="Space"/>, how hard the shot is to find: the share of the whole drag and release
/// frame space that earns three stars, from an evenly spaced deterministic sweep (see
/// <see cref="LevelSolution.Space"/>);</item>
/// <item><see cref="Tolerance"/>, how precise it must be: the solver's tolerance of the best
/// three-star shot, the share of shots within ±0.1 of its aim and ±6 frames of its release that
/// still earn three stars (0 when no three-star shot was found).</item>
/// </list>
/// Measuring costs one solve (the sweep is the solver's first phase), so the same numbers come out
/// for the same level whatever the worker count.
/// </summary>
public sealed record LevelDifficulty(int Level, double Space, double Tolerance, LevelSolution Solution)
{
    /// <summary>Whether a three-star shot was found (otherwise both figures say nothing but "unsolved").</summary>
    public bool Found => Solution.Found;

    /// <summary>The best three-star shot found (its drag and release frame), or the best try when none was.</summary>
    public Vector2 Shot => Solution.Shot;

    public int Frame => Solution.Frame;

    /// <summary>Measures level <paramref name="level"/> of a catalogue.</summary>
    /// <exception cref="ArgumentException">The catalogue has no such level.</exception>
    public static LevelDifficulty Measure(JsonObject catalogue, int level, SolveOptions? options = null, IProgress<double>? progress = null, CancellationToken cancel = default)
    {
        var solution = LevelSolver.Solve(catalogue, level, options, progress, cancel);
        return new LevelDifficulty(level, solution.Space, solution.Found ? solution.Tolerance : 0, solution);
    }

    /// <summary>Measures one level object (the value of a "LevelN" member), played as level 1 of a catalogue of its own.</summary>
    public static LevelDifficulty Measure(JsonObject levelDocument, SolveOptions? options = null, IProgress<double>? progress = null, CancellationToken cancel = default)
    {
        var catalogue = new JsonObject { [LevelDocument.LevelKey(1)] = JsonParser.Parse(levelDocument.ToCompactString()) };
        return Measure(catalogue, 1, options, progress, cancel);
    }

}

using BenchmarkDotNet.Running;
using Carrom.Bench.Ratios;

namespace Carrom.Bench;

/// <summary>
/// <c>ratios</c> prints the speed and memory figures against their anchors; <c>child</c> is one
/// measured process of theirs (a window or a fresh start); <c>solver-figures</c> prints the level
/// solver's figures (<see cref="SolverFigures"/>); anything else goes to BenchmarkDotNet.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "ratios") return RatiosCommand.Run(args[1..], Console.Out, Console.Error);
        if (args.Length > 0 && args[0] == "solver-figures") return SolverFigures.Run(args[1..], Console.Out, Console.Error);
        if (args.Length > 0 && args[0] == "child") return ChildModes.Run(args[1..], Console.Out);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}

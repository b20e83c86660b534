namespace Carrom.Tools.Levels;

/// <summary><c>levels solve</c>: searches for the best shot of each level.</summary>
public static class SolveCommand
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) =>
        LevelsCommand.Fail(stderr, "levels solve: not available yet", 1);
}

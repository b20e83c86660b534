namespace Carrom.Tools.Levels;

/// <summary><c>levels show N [FILE] --png OUT</c>: draws a level as the play scene shows it.</summary>
public static class ShowCommand
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) =>
        LevelsCommand.Fail(stderr, "levels show: not available yet", 1);
}

/*
 * Hands the command line to the tool named by its first word and returns that tool's exit code as
 * the process's own.
 */
namespace Carrom.Tools;

/// <summary>Command-line tools for designers: <c>levels …</c>, <c>art …</c>, <c>server load …</c>, <c>soak …</c> (window starts under load) and <c>release …</c> (the archives for players).</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Must come before the switch, which reads the first argument.
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: carrom-tools levels <command> … | art [--out DIR] | server load [--url URL] [--clients N] [--requests N] | soak [--runs N] [--parallel K] [--load L] … | pack make DIR OUT.zip | pack check FILE | release [--runtime linux-x64|win-x64|osx-arm64] OUT");
            return 2;
        }
        // Each tool gets the arguments without its own name, which must match in exact case. Only
        // the levels tool is handed standard input, from which its solve-worker reads shots.
        return args[0] switch
        {
            "levels" => Levels.LevelsCommand.Run(args[1..], Console.In, Console.Out, Console.Error),
            "art" => Art.ArtCommand.Run(args[1..]),
            "server" => Server.ServerCommand.Run(args[1..], Console.Out, Console.Error),
            "soak" => Soak.SoakCommand.Run(args[1..], Console.Out, Console.Error),
            "pack" => Packs.PackCommand.Run(args[1..], Console.Out, Console.Error),
            "release" => Release.ReleaseCommand.Run(args[1..], Console.Out, Console.Error),
            _ => Unknown(args[0]),
        };
    }

    /// <summary>
    /// Gives the same code, 2, as a call without arguments.
    /// </summary>
    static int Unknown(string command)
    {
        Console.Error.WriteLine("unknown command: " + command);
        return 2;
    }
}

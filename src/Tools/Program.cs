namespace Carrom.Tools;

/// <summary>Command-line tools for designers: <c>levels …</c>, <c>art …</c> and <c>server load …</c>.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: carrom-tools levels <command> … | art [--out DIR] | server load [--url URL] [--clients N] [--requests N]");
            return 2;
        }
        return args[0] switch
        {
            "levels" => Levels.LevelsCommand.Run(args[1..], Console.In, Console.Out, Console.Error),
            "art" => Art.ArtCommand.Run(args[1..]),
            "server" => Server.ServerCommand.Run(args[1..], Console.Out, Console.Error),
            _ => Unknown(args[0]),
        };
    }

    static int Unknown(string command)
    {
        Console.Error.WriteLine("unknown command: " + command);
        return 2;
    }
}

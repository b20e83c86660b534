namespace Carrom.App;

public static class Program
{
    public static int Main(string[] args)
    {
        NativeHeap.KeepLargeBlocksApart();
        return Run(args, AppIo.Console);
    }

    /// <summary>The whole program for a command line; tests call it with their own streams.</summary>
    public static int Run(IReadOnlyList<string> args, AppIo io)
    {
        AppOptions options;
        try
        {
            options = OptionsParser.Parse(args);
        }
        catch (UsageException e)
        {
            return UsageError(io, e.Message);
        }
        if (options.Help)
        {
            io.Out.Write(OptionsParser.Usage());
            return ExitCodes.Ok;
        }
        try
        {
            return AppModes.Choose(options).Run(options, io);
        }
        catch (UsageException e)
        {
            return UsageError(io, e.Message);
        }
        catch (Exception e)
        {
            io.Error.WriteLine("carrom-puzzle: " + e.Message);
            // Expected failures (no display, a file that cannot be written) need no stack trace.
            if (e is not (InvalidOperationException or IOException or UnauthorizedAccessException or DllNotFoundException))
                io.Error.WriteLine(e);
            return ExitCodes.Failure;
        }
    }

    static int UsageError(AppIo io, string message)
    {
        io.Error.WriteLine("carrom-puzzle: " + message);
        io.Error.WriteLine("Try 'carrom-puzzle --help'.");
        return ExitCodes.Usage;
    }
}

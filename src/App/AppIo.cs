namespace Carrom.App;

/// <summary>The program's standard streams, so that tests can run the app in their own process.</summary>
public sealed record AppIo(TextReader In, TextWriter Out, TextWriter Error)
{
    public static AppIo Console => new(System.Console.In, System.Console.Out, System.Console.Error);
}

/// <summary>The program's exit codes.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    public const int Failure = 1;
    public const int Usage = 2;
}

/// <summary>The command line asks for something that cannot be done; the message says what, and the program exits with <see cref="ExitCodes.Usage"/>.</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message) : base(message) { }
}

namespace Carrom.App;

/// <summary>The program's standard streams, so that tests can run the app in their own process.</summary>
public sealed record AppIo(TextReader In, TextWriter Out, TextWriter Error)
{
    // Standard input is made only when a script is read from it: making it sets up the terminal
    // (its database, a thread for its signals), which no other run needs.
    public static AppIo Console => new(new ConsoleInput(), System.Console.Out, System.Console.Error);

    sealed class ConsoleInput : TextReader
    {
        public override int Peek() => System.Console.In.Peek();
        public override int Read() => System.Console.In.Read();
        public override int Read(char[] buffer, int index, int count) => System.Console.In.Read(buffer, index, count);
        public override string? ReadLine() => System.Console.In.ReadLine();
        public override string ReadToEnd() => System.Console.In.ReadToEnd();
    }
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

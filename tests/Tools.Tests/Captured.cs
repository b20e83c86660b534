namespace Carrom.Tools.Tests;

/// <summary>Runs a command of the tools with its output and its errors captured.</summary>
static class Captured
{
    public static (int Code, string Out, string Err) Run(Func<TextWriter, TextWriter, int> command)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = command(stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }
}

/*
 * Lets tests check the real program from outside, by its exit code, its streams and the files it
 * leaves. AppProcess.Run starts it, feeds it and waits for its end; TempFolder supplies paths for
 * the files and deletes them afterwards. The two share no state, so each test can create its own
 * folder and runs.
 */
using System.Diagnostics;

namespace Carrom.App.Tests;

/// <summary>Runs the built program (carrom-puzzle.dll beside the tests) as a child process.</summary>
internal static class AppProcess
{
    public sealed record Outcome(int ExitCode, string Output, string Error);

    public static Outcome Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, string? stdin = null, int timeoutSeconds = 120)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "carrom-puzzle.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null)
            foreach (var (k, v) in env)
            {
                // A null value removes a variable the child would otherwise inherit from the test
                // process.
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the app");
        // Both reads start before the wait: a child that fills an unread pipe would block and
        // never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (stdin != null) p.StandardInput.Write(stdin);
        // Closing gives the child end of input, so a read on it cannot hang.
        p.StandardInput.Close();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the app did not finish within " + timeoutSeconds + " s; stderr: " + error.Result);
        }
        p.WaitForExit();
        return new Outcome(p.ExitCode, output.Result, error.Result);
    }

    /// <summary>The dotnet executable running the tests (the test host sets DOTNET_HOST_PATH).</summary>
    static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }
}

/// <summary>A fresh folder under the system temp folder, removed when disposed.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "carrom-app-tests-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>
    /// Only builds the path; nothing is created.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // Cleanup is best effort: a file still in use leaves the folder behind rather than failing
        // the test.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

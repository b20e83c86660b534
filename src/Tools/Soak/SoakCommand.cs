/*
 * Looks for crashes and hangs in the game's start-up by repeating it many times, if wanted under
 * processor load. Run parses the options, starts the busy threads and creates one task per start;
 * a semaphore lets only the chosen number of them run at once. Each task calls Start, which runs
 * the game as a child process and turns its end into an Outcome with a detail text. Run adds the
 * outcomes up in one array under a lock, stops the busy threads when the last start is over, and
 * prints the totals.
 */
using System.Diagnostics;
using System.Globalization;

namespace Carrom.Tools.Soak;

/// <summary>
/// <c>soak [--runs N] [--parallel K] [--load L] [--scene I] [--frames F] [--xvfb-run] [--app DLL] [--timeout S]</c>:
/// starts the game's window again and again, K at a time, beside L busy loops, and counts the
/// starts that crashed (ended by a signal), failed (another exit code than 0) or hung. Exit 0 only
/// when every start ended well. Each start runs in a folder of its own (its data folder and the
/// working folder, where a core dump would land), removed afterwards.
/// </summary>
public static class SoakCommand
{
    public const string Usage = "usage: carrom-tools soak [--runs N] [--parallel K] [--load L] [--scene I] [--frames F] [--xvfb-run] [--app DLL] [--timeout S]";

    sealed record Options(int Runs, int Parallel, int Load, int Scene, int Frames, bool XvfbRun, string App, int TimeoutSeconds);

    /// <summary>
    /// The values index the counts array in Run, which treats 1 to 3 as bad, so Ok must stay first
    /// and a new member needs a larger array and sum.
    /// </summary>
    enum Outcome { Ok, Crashed, Failed, Hung }

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        Options options;
        try { options = Parse(args); }
        catch (FormatException e) { return Fail(stderr, e.Message + "\n" + Usage, 2); }
        if (!File.Exists(options.App)) return Fail(stderr, "soak: the game is not built at " + options.App + " (build src/App, or give --app)", 1);
        if (!options.XvfbRun && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return Fail(stderr, "soak: DISPLAY is not set; run under xvfb-run -a, or give --xvfb-run to start one server per start", 1);

        using var stopLoad = new CancellationTokenSource();
        // Background threads do not keep the process alive if Run ends with an exception before it
        // joins them.
        var load = Enumerable.Range(0, options.Load).Select(_ => new Thread(() => Spin(stopLoad.Token)) { IsBackground = true }).ToList();
        load.ForEach(t => t.Start());

        var counts = new int[4];
        var clock = Stopwatch.StartNew();
        using var slots = new SemaphoreSlim(options.Parallel);
        var gate = new object();
        // ToArray sets all the tasks going at once; with the defaults 10 of them get a slot and
        // the other 190 wait for one.
        var tasks = Enumerable.Range(1, options.Runs).Select(async n =>
        {
            await slots.WaitAsync().ConfigureAwait(false);
            try
            {
                // Start blocks its thread until the child ends. Without Task.Run it would run
                // inside the Select whenever a slot is free at once, and the starts would follow
                // one another.
                var (outcome, detail) = await Task.Run(() => Start(options, n)).ConfigureAwait(false);
                lock (gate)
                {
                    counts[(int)outcome]++;
                    if (outcome != Outcome.Ok) stdout.WriteLine("start " + n + ": " + outcome.ToString().ToLowerInvariant() + " " + detail);
                }
            }
            finally { slots.Release(); }
        }).ToArray();
        Task.WaitAll(tasks);
        stopLoad.Cancel();
        load.ForEach(t => t.Join());

        int bad = counts[1] + counts[2] + counts[3];
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: {options.Runs} starts, {counts[(int)Outcome.Crashed]} crashed, {counts[(int)Outcome.Failed]} failed, {counts[(int)Outcome.Hung]} hung " +
            $"({options.Parallel} at a time, {options.Load} busy loops, scene {options.Scene}, {options.Frames} frames, {clock.Elapsed.TotalSeconds:0} s)"));
        return bad == 0 ? 0 : 1;
    }

    static Options Parse(string[] args)
    {
        int runs = 200, parallel = 10, load = 0, scene = 3, frames = 60, timeout = 120;
        bool xvfb = false;
        string? app = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves i onto the value, so the loop goes on with the next option; a still holds the
            // option's name for the messages.
            string Value() => i + 1 < args.Length ? args[++i] : throw new FormatException(a + " needs a value");
            // Text, numbers too large for an int and values below min all end in the same
            // FormatException, which Run turns into the usage text and exit 2; "--runs 0" is
            // refused, "--load 0" is not.
            int Count(int min) => int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v >= min
                ? v : throw new FormatException(a + " takes a whole number of at least " + min);
            switch (a)
            {
                case "--runs": runs = Count(1); break;
                case "--parallel": parallel = Count(1); break;
                case "--load": load = Count(0); break;
                case "--scene": scene = Count(0); break;
                case "--frames": frames = Count(1); break;
                case "--timeout": timeout = Count(1); break;
                case "--xvfb-run": xvfb = true; break;
                case "--app": app = Path.GetFullPath(Value()); break;
                default: throw new FormatException("soak: unexpected " + a);
            }
        }
        return new Options(runs, parallel, load, scene, frames, xvfb, app ?? FindApp(), timeout);
    }

    /// <summary>The game beside the tools, else the nearest build of src/App above them.</summary>
    static string FindApp()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, "carrom-puzzle.dll");
        if (File.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var bin = new DirectoryInfo(Path.Combine(dir.FullName, "src", "App", "bin"));
            if (!bin.Exists) continue;
            // The newest build wins within one bin folder, whatever its configuration, but a bin
            // folder nearer to the tools goes before a newer build further up.
            var built = bin.EnumerateFiles("carrom-puzzle.dll", SearchOption.AllDirectories).OrderByDescending(f => f.LastWriteTimeUtc).FirstOrDefault();
            if (built != null) return built.FullName;
        }
        // Nothing was found; the path is returned all the same, so that Run's File.Exists check
        // fails and its message names it.
        return beside;
    }

    static void Spin(CancellationToken stop)
    {
        ulong x = 1;
        while (!stop.IsCancellationRequested)
            for (int i = 0; i < 100_000; i++) x = x * 6364136223846793005UL + 1442695040888963407UL;
        // Uses the result, so the loop can't be dropped as having no effect.
        GC.KeepAlive(x);
    }

    static (Outcome, string) Start(Options options, int n)
    {
        var folder = Directory.CreateTempSubdirectory("carrom-soak-");
        try
        {
            string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
            var psi = new ProcessStartInfo(options.XvfbRun ? "xvfb-run" : dotnet)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = folder.FullName,
            };
            // xvfb-run takes its own options first and then the command, so -a and dotnet must
            // come before the game's DLL.
            if (options.XvfbRun) { psi.ArgumentList.Add("-a"); psi.ArgumentList.Add(dotnet); }
            foreach (var a in new[] { options.App, "--scene", options.Scene.ToString(CultureInfo.InvariantCulture), "--frames", options.Frames.ToString(CultureInfo.InvariantCulture), "--data-dir", folder.FullName })
                psi.ArgumentList.Add(a);
            var clock = Stopwatch.StartNew();
            using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + psi.FileName);
            // Both streams are read while the child runs. If they were read after the wait, a
            // child that filled a pipe would block and be counted as hung.
            var output = p.StandardOutput.ReadToEndAsync();
            var error = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(options.TimeoutSeconds * 1000))
            {
                // Under xvfb-run the game is not the started process itself but below it, so the
                // whole tree is ended. The wait afterwards lets the process be gone before its
                // folder is deleted.
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
                return (Outcome.Hung, "after " + options.TimeoutSeconds + " s");
            }
            p.WaitForExit();
            // Standard output is put last, so its final line is preferred; the error text is used
            // only if the output has no line with text.
            string last = LastLine(error.Result + "\n" + output.Result);
            string when = string.Create(CultureInfo.InvariantCulture, $"after {clock.Elapsed.TotalSeconds:0.00} s");
            // A child ended by a signal reports 128 + the signal, through xvfb-run as well.
            if (p.ExitCode > 128 && p.ExitCode < 160) return (Outcome.Crashed, "by signal " + (p.ExitCode - 128) + " " + when + ": " + last);
            // Exit 1 is reported here, while 139 was taken above as signal 11.
            if (p.ExitCode != 0) return (Outcome.Failed, "with exit " + p.ExitCode + " " + when + ": " + last);
            return (Outcome.Ok, "");
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // A program that can't be started counts as one failed start, and the remaining starts
            // still go on.
            return (Outcome.Failed, e.Message);
        }
        finally
        {
            try { folder.Delete(true); }
            catch (IOException) { }
        }
    }

    static string LastLine(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault() ?? "";

    static int Fail(TextWriter stderr, string message, int code)
    {
        stderr.WriteLine(message);
        return code;
    }
}

/*
 * Starts a child with both output streams redirected and polls its memory on the calling thread
 * until it exits. Two handlers meanwhile collect numbers and error text, sharing the dictionary
 * and the builder under locks. Outcome carries copies, with PeakKb left at 0 when no reading
 * succeeded.
 */
using System.Diagnostics;
using System.Globalization;

namespace Carrom.Bench.Ratios;

/// <summary>Runs a measured child process: its wall time, its peak resident memory, its "KEY VALUE" lines.</summary>
static class Processes
{
    public sealed record Outcome(int ExitCode, double WallMs, long PeakKb, Dictionary<string, double> Values, string Error);

    public static Outcome Run(string file, IEnumerable<string> args, string? workingDirectory = null)
    {
        var info = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? Environment.CurrentDirectory,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        var values = new Dictionary<string, double>();
        var error = new System.Text.StringBuilder();
        long start = Stopwatch.GetTimestamp();
        using var p = Process.Start(info) ?? throw new InvalidOperationException("Could not start " + file);
        p.OutputDataReceived += (_, e) =>
        {
            // Splits at the first space: "first-us 12.5" stores 12.5 under "first-us". The null
            // that ends the stream and lines without a number are ignored; a repeated key keeps
            // its last value.
            var parts = e.Data?.Split(' ', 2);
            if (parts is { Length: 2 } && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double v))
                lock (values) values[parts[0]] = v;
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (error) error.AppendLine(e.Data); };
        // Both pipes must be drained while the child runs, or a full one would block it and the
        // loop below would never end.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        long peak = 0;
        string status = "/proc/" + p.Id + "/status";
        // The resident high-water mark only grows, so the last reading before the exit is the peak.
        while (!p.HasExited)
        {
            peak = Math.Max(peak, ReadHighWaterKb(status));
            Thread.Sleep(1);
        }
        // Without a timeout this also waits for both streams to end, so the last lines are in
        // before the copy.
        p.WaitForExit();
        double wall = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        lock (values) lock (error) return new Outcome(p.ExitCode, wall, peak, new Dictionary<string, double>(values), error.ToString());
    }

    static long ReadHighWaterKb(string statusFile)
    {
        // The process can vanish between the exit check and this read; 0 then leaves the caller's
        // maximum unchanged.
        try
        {
            foreach (var line in File.ReadLines(statusFile))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        catch (FormatException) { }
        return 0;
    }
}

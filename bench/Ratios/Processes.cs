using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Carrom.Bench.Ratios;

/// <summary>
/// Runs a measured child process: its wall time, its CPU time (every thread of it), its peak
/// resident memory, its standard output lines and the "KEY VALUE" lines among them.
/// </summary>
static partial class Processes
{
    public sealed record Outcome(int ExitCode, double WallMs, double CpuMs, long PeakKb, Dictionary<string, double> Values, List<string> Lines, string Error);

    public static Outcome Run(string file, IEnumerable<string> args, string? workingDirectory = null, IDictionary<string, string>? environment = null)
    {
        var info = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? Environment.CurrentDirectory,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        if (environment != null) foreach (var (k, v) in environment) info.Environment[k] = v;
        var values = new Dictionary<string, double>();
        var lines = new List<string>();
        var error = new System.Text.StringBuilder();
        double cpu0 = ChildrenCpuMs();
        long start = Stopwatch.GetTimestamp();
        using var p = Process.Start(info) ?? throw new InvalidOperationException("Could not start " + file);
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (values)
            {
                lines.Add(e.Data);
                var parts = e.Data.Split(' ', 2);
                if (parts is { Length: 2 } && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double v))
                    values[parts[0]] = v;
            }
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (error) error.AppendLine(e.Data); };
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
        p.WaitForExit();
        double wall = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        // The children's times are added to this process's count when a child is reaped (one runs at a time).
        double cpu = ChildrenCpuMs() - cpu0;
        lock (values) lock (error) return new Outcome(p.ExitCode, wall, cpu, peak, new Dictionary<string, double>(values), new List<string>(lines), error.ToString());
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

    [StructLayout(LayoutKind.Sequential)]
    struct RUsage
    {
        public long UserSeconds, UserMicroseconds, SystemSeconds, SystemMicroseconds;
        public long MaxRss, Ixrss, Idrss, Isrss, Minflt, Majflt, Nswap, Inblock, Oublock, Msgsnd, Msgrcv, Nsignals, Nvcsw, Nivcsw;
    }

    const int RusageChildren = -1;

    [LibraryImport("libc", EntryPoint = "getrusage")]
    private static partial int GetRUsage(int who, out RUsage usage);

    /// <summary>User and system CPU time of every child of this process that has ended, in milliseconds; NaN where it cannot be read.</summary>
    static double ChildrenCpuMs()
    {
        if (!OperatingSystem.IsLinux() || GetRUsage(RusageChildren, out var u) != 0) return double.NaN;
        return (u.UserSeconds + u.SystemSeconds) * 1e3 + (u.UserMicroseconds + u.SystemMicroseconds) / 1e3;
    }
}

using System.Diagnostics;

namespace Carrom.App.Tests;

/// <summary>
/// An X display for the window tests: the session's own when DISPLAY is set, else an Xvfb server
/// started once for the test run (and stopped when the run ends).
/// </summary>
internal static class VirtualDisplay
{
    static readonly object gate = new();
    static string? display;
    static Process? server;

    /// <summary>Why no display can be had here, or null when one can.</summary>
    public static string? UnavailableReason
    {
        get
        {
            if (!OperatingSystem.IsLinux())
                return Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } ? null : "window tests run on Linux under X";
            if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 }) return null;
            return FindOnPath("Xvfb") == null ? "no DISPLAY is set and Xvfb is not installed (apt-get install xvfb)" : null;
        }
    }

    /// <summary>The DISPLAY value to give a child process; starts Xvfb on first use.</summary>
    public static string Get()
    {
        lock (gate)
        {
            if (display != null) return display;
            if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } own) return display = own;
            for (int n = 91; n < 200; n++)
            {
                if (File.Exists("/tmp/.X" + n + "-lock") || File.Exists("/tmp/.X11-unix/X" + n)) continue;
                var p = Start(n);
                if (p == null) continue;
                server = p;
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop(server);
                return display = ":" + n;
            }
            throw new InvalidOperationException("Xvfb did not start on any display from :91 to :199");
        }
    }

    /// <summary>
    /// Starts Xvfb on a display number of its own from <paramref name="from"/> to from + 599, tried
    /// at random: test runs of other checkouts on the same machine start servers of their own, and
    /// a number that was free a moment ago may be taken by the time the server starts.
    /// </summary>
    public static Process StartOnFreeNumber(int from, out int n, params string[] extra)
    {
        for (int attempt = 0; attempt < 20; attempt++)
        {
            n = from + Random.Shared.Next(600);
            if (File.Exists("/tmp/.X" + n + "-lock") || File.Exists("/tmp/.X11-unix/X" + n)) continue;
            if (Start(n, extra) is { } p) return p;
        }
        throw new InvalidOperationException("Xvfb did not start on any display from :" + from + " to :" + (from + 599));
    }

    /// <summary>
    /// Starts Xvfb on display :<paramref name="n"/> and waits (10 s at most) until it takes
    /// connections, not only until its socket appears; null when it does not come up.
    /// </summary>
    public static Process? Start(int n, params string[] extra)
    {
        string xvfb = FindOnPath("Xvfb") ?? throw new InvalidOperationException("Xvfb is not installed");
        var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { ":" + n, "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-ac" }.Concat(extra)) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until && !p.HasExited && !Accepts(n)) Thread.Sleep(50);
        if (!p.HasExited && Accepts(n)) return p;
        Stop(p);
        return null;
    }

    /// <summary>Whether the X server of display :n accepts a connection on its socket now.</summary>
    static bool Accepts(int n)
    {
        string path = "/tmp/.X11-unix/X" + n;
        if (!File.Exists(path)) return false;
        using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        try
        {
            socket.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (System.Net.Sockets.SocketException) { return false; }
    }

    // A terminated X server removes its socket and lock file; a killed one leaves them behind.
    public static void Stop(Process? p)
    {
        try
        {
            if (p is not { HasExited: false }) return;
            if (kill(p.Id, 15) != 0 || !p.WaitForExit(3000)) p.Kill();
        }
        catch (InvalidOperationException) { }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}

/// <summary>A test that needs a window; skipped, with the reason, where no X display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualDisplay.UnavailableReason is string reason) Skip = reason;
    }
}

/// <summary>
/// A test that starts X servers of its own and points the game at them; skipped, with the reason,
/// where no Xvfb can be had or a display is already set (the game would be told to use that one).
/// </summary>
public sealed class OwnDisplayFactAttribute : FactAttribute
{
    public OwnDisplayFactAttribute()
    {
        if (VirtualDisplay.UnavailableReason is string reason) Skip = reason;
        else if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } display)
            Skip = "Needs an X server of its own, and DISPLAY is set (" + display + ").";
    }
}

/// <summary>A table of cases that need a window; skipped, with the reason, where no X display can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (VirtualDisplay.UnavailableReason is string reason) Skip = reason;
    }
}

using System.Runtime.InteropServices;

namespace Carrom.Engine.Desktop;

/// <summary>
/// Finds out, before raylib tries, whether a window can be opened. raylib carries on after its
/// window system fails to start and then crashes the process, so the host must not call it
/// without a display to talk to.
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>How long a display that refuses connections is tried again before the start gives up.</summary>
    public static readonly TimeSpan RetryFor = TimeSpan.FromSeconds(3);

    /// <summary>
    /// A connection to the X display, held while the window opens. A loaded X server can refuse a
    /// connection for a moment; it is tried again for <see cref="RetryFor"/>, so that the window
    /// system's own connection, made a moment later, meets a server that takes them.
    /// </summary>
    public sealed class Hold : IDisposable
    {
        IntPtr connection;

        internal Hold(IntPtr connection) => this.connection = connection;

        public void Dispose()
        {
            if (connection == IntPtr.Zero) return;
            XCloseDisplay(connection);
            connection = IntPtr.Zero;
        }
    }

    /// <summary>Opens and holds a display connection (null off Linux); <paramref name="problem"/> says why when there is none.</summary>
    public static Hold? Acquire(out string? problem)
    {
        problem = Problem(probe: false);
        if (problem != null || !OperatingSystem.IsLinux()) return null;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            IntPtr connection = XOpenDisplay(IntPtr.Zero);
            if (connection != IntPtr.Zero) return new Hold(connection);
            if (clock.Elapsed >= RetryFor)
            {
                problem = "cannot connect to the X display " + Environment.GetEnvironmentVariable("DISPLAY") + " (tried for " + RetryFor.TotalSeconds + " s)";
                return null;
            }
            Thread.Sleep(50);
        }
    }

    /// <summary>Why no window can be opened here, or null when it can.</summary>
    public static string? Problem() => Problem(probe: true);

    static string? Problem(bool probe)
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "DISPLAY is not set; run under a desktop session, or under xvfb-run -a for a virtual screen";
        if (!NativeLibrary.TryLoad("libGLX.so.0", out _) && !NativeLibrary.TryLoad("libGL.so.1", out _))
            return "OpenGL is not installed (Debian: apt-get install libgl1 libglx-mesa0 libgl1-mesa-dri)";
        if (!probe) return NativeLibrary.TryLoad("libX11.so.6", out _) ? null : "the X11 library is not installed (Debian: apt-get install libx11-6)";
        try
        {
            // The same connection the window system makes: it fails for a dead server or a refused one.
            IntPtr connection = XOpenDisplay(IntPtr.Zero);
            if (connection == IntPtr.Zero) return "cannot connect to the X display " + display;
            XCloseDisplay(connection);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "the X11 library is not installed (Debian: apt-get install libx11-6)";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}

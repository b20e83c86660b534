using System.Runtime.InteropServices;

namespace Carrom.Engine.Desktop;

/// <summary>
/// Finds out, before raylib tries, whether a window can be opened. raylib carries on after its
/// window system fails to start and then crashes the process, so the host must not call it
/// without a display to talk to.
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>Why no window can be opened here, or null when it can.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "DISPLAY is not set; run under a desktop session, or under xvfb-run -a for a virtual screen";
        if (!NativeLibrary.TryLoad("libGLX.so.0", out _) && !NativeLibrary.TryLoad("libGL.so.1", out _))
            return "OpenGL is not installed (Debian: apt-get install libgl1 libglx-mesa0 libgl1-mesa-dri)";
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

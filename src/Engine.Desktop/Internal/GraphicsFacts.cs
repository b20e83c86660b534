using System.Runtime.InteropServices;
using Raylib_cs;

namespace Carrom.Engine.Desktop;

/// <summary>
/// What the window's OpenGL context says about the graphics device (for the device report the
/// feedback form sends): the function is found without a window, the names are read once the
/// window exists, on its thread; "OpenGL" plus the version
/// raylib picked when the driver's own name cannot be had.
/// </summary>
static class GraphicsFacts
{
    const uint GL_VENDOR = 0x1F00, GL_RENDERER = 0x1F01;

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    internal delegate IntPtr GetString(uint name);

    /// <summary>OpenGL's glGetString, found without a window (the library is loaded, nothing is called); null when it cannot be had.</summary>
    public static GetString? FindGetString()
    {
        try { return TryGetString(out var getString) ? getString : null; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { return null; }
    }

    /// <param name="getString">From <see cref="FindGetString"/>; called here, once the window's context exists.</param>
    public static string DeviceName(GetString? getString)
    {
        try
        {
            if (getString != null)
            {
                string renderer = Marshal.PtrToStringAnsi(getString(GL_RENDERER)) ?? "";
                string vendor = Marshal.PtrToStringAnsi(getString(GL_VENDOR)) ?? "";
                string name = renderer.Length > 0 && vendor.Length > 0 && !renderer.Contains(vendor, StringComparison.OrdinalIgnoreCase)
                    ? vendor + " " + renderer : renderer;
                if (name.Trim().Length > 0) return name.Trim();
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { }
        return "OpenGL " + Rlgl.GetVersion();
    }

    static bool TryGetString(out GetString getString)
    {
        getString = null!;
        string[] libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var lib in libraries)
        {
            if (!NativeLibrary.TryLoad(lib, out var handle)) continue;
            if (!NativeLibrary.TryGetExport(handle, "glGetString", out var fn)) continue;
            getString = Marshal.GetDelegateForFunctionPointer<GetString>(fn);
            return true;
        }
        return false;
    }
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Carrom.Engine.Desktop;

/// <summary>
/// Watches raylib's own log while a window opens. raylib carries on after its window system
/// failed to start ("GLFW: Failed to initialize GLFW", or a GLFW error that leaves no window or
/// context, such as an X server without GLX) and then crashes inside the same call, reaching
/// OpenGL functions that were never loaded. Seeing that line is the last moment the process can
/// still end in order: it writes a clear message and exits with code 1.
/// </summary>
internal static unsafe class RaylibLog
{
    /// <summary>The window start in progress on this thread (raylib logs on the thread that calls it).</summary>
    [ThreadStatic] static WindowStart? current;

    sealed class WindowStart(DebugLog log)
    {
        public readonly DebugLog Log = log;
        public readonly List<string> Lines = new();
    }

    /// <summary>Runs <paramref name="open"/> (raylib's InitWindow) with the watch on.</summary>
    public static void WatchWindowStart(DebugLog log, Action open)
    {
        var start = new WindowStart(log);
        current = start;
        Raylib.SetTraceLogCallback(&OnLog);
        // Warnings carry the window system's failure; afterwards only errors are of interest.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        try { open(); }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            current = null;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnLog(int level, sbyte* text, sbyte* args)
    {
        string line;
        try { line = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args)); }
        catch (Exception e) when (e is ArgumentException or DllNotFoundException or EntryPointNotFoundException) { line = new string(text); }
        var start = current;
        if (start == null)
        {
            if (level >= (int)TraceLogLevel.Error) Console.Error.WriteLine("[raylib] " + line);
            return;
        }
        start.Lines.Add(line);
        if (!IsStartFailure(line)) return;
        string reason = line.StartsWith("GLFW: Error", StringComparison.Ordinal)
            ? line
            : start.Lines.LastOrDefault(l => l.StartsWith("GLFW: Error", StringComparison.Ordinal)) ?? line;
        string message = "The window could not be opened: the window system did not start (" + reason + ").";
        start.Log.Error(message);
        // The log may not write to the console; the message must be seen all the same.
        if (!start.Log.WriteToConsole) Console.Error.WriteLine(message);
        Console.Error.Flush();
        Environment.Exit(1);
    }

    // GLFW's errors that leave no window or no OpenGL context: API, version or pixel format
    // unavailable, no platform (the display could not be opened). raylib crashes right after them.
    static readonly string[] FatalGlfwErrors = ["65542", "65543", "65545", "65550"];

    internal static bool IsStartFailure(string line) =>
        FatalGlfwErrors.Any(code => line.StartsWith("GLFW: Error: " + code + " ", StringComparison.Ordinal))
        || line.StartsWith("GLFW: Failed to initialize GLFW", StringComparison.Ordinal)
        || line.StartsWith("GLFW: Failed to initialize Window", StringComparison.Ordinal)
        || line.StartsWith("SYSTEM: Failed to initialize Platform", StringComparison.Ordinal)
        || line.StartsWith("PLATFORM: Failed to initialize", StringComparison.Ordinal);
}

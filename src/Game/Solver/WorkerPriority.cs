using System.Runtime.InteropServices;

namespace Carrom.Game.Solver;

/// <summary>
/// Lowers the scheduling priority of the calling thread, for solver workers that share a machine
/// with work that must answer quickly (a server's requests). On Linux each thread has its own nice
/// value (setpriority on the thread id); elsewhere the thread priority is used. A failure leaves
/// the thread as it was: the workers then only compete as equals.
/// </summary>
static class WorkerPriority
{
    /// <summary>What the nice value rises by on Linux: the scheduler then gives ordinary threads most of a busy core.</summary>
    public const int Nice = 10;

    public static bool LowerCurrentThread()
    {
        try
        {
            // Relative to the thread's own nice value (a server started under nice keeps its order).
            if (OperatingSystem.IsLinux()) return CurrentNice() is { } now && SetPriority(0 /* PRIO_PROCESS: one task */, GetTid(), Math.Min(19, now + Nice)) == 0;
            Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or PlatformNotSupportedException)
        {
            return false;
        }
    }

    /// <summary>The nice value of the calling thread on Linux (null elsewhere or when it cannot be read).</summary>
    public static int? CurrentNice()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            Marshal.SetLastPInvokeError(0);
            int nice = GetPriority(0, GetTid());
            return nice == -1 && Marshal.GetLastPInvokeError() != 0 ? null : nice;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [DllImport("libc", EntryPoint = "setpriority", SetLastError = true)]
    static extern int SetPriority(int which, int who, int priority);

    [DllImport("libc", EntryPoint = "getpriority", SetLastError = true)]
    static extern int GetPriority(int which, int who);

    [DllImport("libc", EntryPoint = "gettid")]
    static extern int GetTid();
}

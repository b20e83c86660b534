using System.Runtime.InteropServices;

namespace Carrom.App;

/// <summary>
/// How the C allocator under the window's libraries (raylib's picture decoder, the software
/// renderer) gives memory back. By default glibc raises its threshold for serving large blocks
/// from their own mappings to the size of each such block freed, up to 32 MB: after a decoded
/// picture is freed, later blocks of up to its size come from the heap, and freed heap memory
/// mostly stays with the process (the game kept 15-20 MB it no longer used). A fixed threshold
/// keeps large blocks in mappings of their own, which go back to the system when freed; and at
/// most two heaps are shared by all threads, so memory one worker freed serves the next.
/// </summary>
internal static class NativeHeap
{
    const int MmapThreshold = -3;
    const int ArenaMax = -8;

    /// <summary>Heaps the C library keeps for its threads: each worker that decoded a picture or rasterised a font otherwise keeps a heap of its own with what it freed.</summary>
    internal const int Arenas = 2;

    /// <summary>Blocks this large or larger get mappings of their own.</summary>
    internal const int LargeBlock = 256 * 1024;

    /// <summary>Sets the fixed threshold where the C library is glibc; elsewhere nothing changes.</summary>
    public static void KeepLargeBlocksApart()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = mallopt(MmapThreshold, LargeBlock);
            _ = mallopt(ArenaMax, Arenas);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>
    /// Gives the whole free pages inside the C library's heaps back to the system (glibc's trim);
    /// elsewhere nothing happens. Freed blocks smaller than <see cref="LargeBlock"/> stay in the
    /// heaps, and their pages stay resident until then.
    /// </summary>
    public static void ReturnFreed()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int malloc_trim(nuint pad);

    [DllImport("libc", EntryPoint = "mallopt")]
    static extern int mallopt(int param, int value);
}

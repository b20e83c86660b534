/*
 * Finds the model, processor, memory and network state by asking the operating system: files on
 * Linux, sysctl on macOS, the registry on Windows. Model and processor are looked up at first use
 * and then kept, while memory and reachability are asked again on each read. The text helpers
 * return an empty string for a missing value, which the two Read methods turn into their fallback.
 */
using System.Net.NetworkInformation;
using System.Runtime.InteropServices;
using System.Text;

namespace Carrom.Engine;

/// <summary>
/// Reads what the machine says about itself. Every fact has a plain fallback, so a missing file
/// or an unusual platform gives "Unknown" rather than an error. The slow reads are done once per
/// process.
/// </summary>
static class MachineFacts
{
    /// <summary>
    /// Lazy also keeps an exception that escapes its factory and throws it again on later reads, so
    /// the Read methods catch the expected failures themselves.
    /// </summary>
    static readonly Lazy<string> model = new(ReadModel);
    static readonly Lazy<string> processor = new(ReadProcessor);

    public static string Model => model.Value;
    public static string Processor => processor.Value;

    /// <summary>Physical memory (or the container's limit) in megabytes.</summary>
    public static int SystemMemoryMB => (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    /// <summary>Reachable through a local network when any interface other than loopback is up.</summary>
    public static InternetReachability ProbeReachability()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up) continue;
                // The first interface left after these checks decides; nothing is sent, so the
                // answer shows a link that is up, not a working internet connection.
                if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                return InternetReachability.ReachableViaLocalAreaNetwork;
            }
        }
        catch (NetworkInformationException) { }
        return InternetReachability.NotReachable;
    }

    // The machine's host name is deliberately not used: it often carries the owner's name.
    static string ReadModel()
    {
        try
        {
            if (OperatingSystem.IsLinux())
            {
                string vendor = ReadFirstLine("/sys/devices/virtual/dmi/id/sys_vendor");
                string product = ReadFirstLine("/sys/devices/virtual/dmi/id/product_name");
                // Trim drops the joining space when a part is empty: "" and "X1" give "X1", and
                // two empty parts give "", which falls through to "Unknown".
                string joined = (vendor + " " + product).Trim();
                if (joined.Length > 0) return joined;
            }
            else if (OperatingSystem.IsMacOS())
            {
                string m = SysctlString("hw.model");
                if (m.Length > 0) return m;
            }
            else if (OperatingSystem.IsWindows())
            {
                string m = WindowsRegistryString(@"HARDWARE\DESCRIPTION\System\BIOS", "SystemProductName");
                if (m.Length > 0) return m;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException) { }
        return "Unknown";
    }

    static string ReadProcessor()
    {
        try
        {
            if (OperatingSystem.IsLinux() && File.Exists("/proc/cpuinfo"))
            {
                foreach (var line in File.ReadLines("/proc/cpuinfo"))
                {
                    int colon = line.IndexOf(':');
                    if (colon < 0) continue;
                    string key = line[..colon].Trim();
                    // The match is case-sensitive, so a line keyed "model" is passed over; the
                    // first matching line wins and ends the read.
                    if (key is "model name" or "Model" or "Hardware") return line[(colon + 1)..].Trim();
                }
            }
            else if (OperatingSystem.IsMacOS())
            {
                string brand = SysctlString("machdep.cpu.brand_string");
                if (brand.Length > 0) return brand;
            }
            else if (OperatingSystem.IsWindows())
            {
                string name = WindowsRegistryString(@"HARDWARE\DESCRIPTION\System\CentralProcessor\0", "ProcessorNameString");
                if (name.Length > 0) return name.Trim();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException) { }
        // Names the architecture instead, for example "X64 processor".
        return RuntimeInformation.ProcessArchitecture + " processor";
    }

    static string ReadFirstLine(string path)
    {
        if (!File.Exists(path)) return "";
        using var reader = new StreamReader(path);
        return (reader.ReadLine() ?? "").Trim();
    }

    static string WindowsRegistryString(string key, string value)
    {
        // Registry calls throw PlatformNotSupportedException elsewhere, which the callers' filters
        // do not catch.
        if (!OperatingSystem.IsWindows()) return "";
        using var k = Microsoft.Win32.Registry.LocalMachine.OpenSubKey(key);
        // A missing key, a missing value and a value that is not a string all give "".
        return k?.GetValue(value) as string ?? "";
    }

    static string SysctlString(string name)
    {
        nint size = 0;
        // The first call has no buffer and only reports the size in bytes; the upper limit bounds
        // the allocation below.
        if (sysctlbyname(name, null, ref size, IntPtr.Zero, 0) != 0 || size <= 0 || size > 4096) return "";
        var buffer = new byte[size];
        if (sysctlbyname(name, buffer, ref size, IntPtr.Zero, 0) != 0) return "";
        // The second call updated size to the bytes written, including the closing NUL that
        // TrimEnd removes.
        return Encoding.UTF8.GetString(buffer, 0, (int)size).TrimEnd('\0').Trim();
    }

    /// <summary>
    /// Returns 0 on success; a zero newp and newlen make the call read without setting anything.
    /// </summary>
    [DllImport("libc", CharSet = CharSet.Ansi)]
    static extern int sysctlbyname(string name, byte[]? oldp, ref nint oldlenp, IntPtr newp, nint newlen);
}

using System.Runtime.InteropServices;

namespace Carrom.Engine;

public enum InternetReachability
{
    NotReachable,

    /// <summary>Never reported on the desktop; kept so that callers can handle every kind.</summary>
    ReachableViaCarrierDataNetwork,

    ReachableViaLocalAreaNetwork,
}

/// <summary>
/// Facts about the machine and the app. Every property starts with what this machine reports;
/// tests and the desktop backend set their own values where they know better.
/// </summary>
public sealed class DeviceInfo
{
    public const string DevelopmentVariable = "CARROM_DEVELOPMENT";

    /// <summary>The engine's name of the system language ("English", "ChineseSimplified", "Unknown", ...).</summary>
    public string LanguageName { get; init; } = LanguageNames.FromSystem();

    /// <summary>Whether <see cref="LanguageName"/> was given for this run (a command-line choice), which a stored choice does not override.</summary>
    public bool LanguageGivenForRun { get; init; }

    public string Model { get; init; } = MachineFacts.Model;

    /// <summary>"Desktop" here; the other kinds are "Handheld", "Console" and "Unknown".</summary>
    public string DeviceType { get; init; } = "Desktop";

    public string OperatingSystem { get; init; } = RuntimeInformation.OSDescription;

    public int SystemMemoryMB { get; init; } = MachineFacts.SystemMemoryMB;

    public string ProcessorType { get; init; } = MachineFacts.Processor;

    /// <summary>Set by the desktop backend once it has a window; "Headless" without one.</summary>
    public string GraphicsDeviceName { get; set; } = "Headless";

    /// <summary>Video memory in megabytes; 0 when unknown.</summary>
    public int GraphicsMemoryMB { get; set; }

    public string ProductName { get; init; } = "Carrom Puzzle";
    public string Version { get; init; } = "1.0.0";
    public string Identifier { get; init; } = "com.carrompuzzle.game";

    /// <summary>Off unless set here or by the environment variable CARROM_DEVELOPMENT=1.</summary>
    public bool IsDevelopmentBuild { get; init; } = IsDevelopmentValue(Environment.GetEnvironmentVariable(DevelopmentVariable));

    /// <summary>The app's writable data folder; empty when the runtime keeps everything in memory.</summary>
    public string PersistentDataPath { get; init; } = "";

    /// <summary>The app's read-only asset folder.</summary>
    public string AssetsPath { get; init; } = "";

    /// <summary>When set, <see cref="InternetReachability"/> answers this instead of looking at the network.</summary>
    public InternetReachability? ReachabilityOverride { get; set; }

    /// <summary>How the internet can be reached, looked up on every read (cheap, but not free).</summary>
    public InternetReachability InternetReachability => ReachabilityOverride ?? MachineFacts.ProbeReachability();

    public static DeviceInfo Default(string? dataFolder, string assetsFolder) =>
        new() { PersistentDataPath = dataFolder ?? "", AssetsPath = assetsFolder };

    internal static bool IsDevelopmentValue(string? value) =>
        value != null && (value.Trim() == "1" || value.Trim().Equals("true", StringComparison.OrdinalIgnoreCase));
}

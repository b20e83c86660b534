namespace Carrom.Engine;

/// <summary>Options for making a <see cref="Runtime"/>.</summary>
public sealed class RuntimeOptions
{
    /// <summary>Folder of the read-only assets (text, sprites, sounds, fonts).</summary>
    public string AssetsFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Folder of the stored settings, logs and caches; null keeps everything in memory.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Settings store; defaults to a file store in <see cref="DataFolder"/>, else memory.</summary>
    public IPrefsStore? PrefsStore { get; init; }

    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;

    /// <summary>Write the debug log to standard error as well.</summary>
    public bool LogToConsole { get; init; } = true;

    public IAudioBackend? Audio { get; init; }

    public DeviceInfo? Device { get; init; }

    /// <summary>Deployment settings (addresses, keys); empty by default.</summary>
    public AppSettings? Settings { get; init; }

    /// <summary>Opens addresses outside the app; defaults to recording them (headless runs).</summary>
    public IUrlOpener? UrlOpener { get; init; }
}

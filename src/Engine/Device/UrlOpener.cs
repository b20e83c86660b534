using System.Diagnostics;

namespace Carrom.Engine;

/// <summary>Opens an address outside the app (the browser, the mail program).</summary>
public interface IUrlOpener
{
    /// <summary>Hands the address on; may throw when the desktop has no opener.</summary>
    void Open(string url);
}

/// <summary>
/// Opens addresses through the desktop's own opener: xdg-open on Linux and the BSDs, open on
/// macOS, shell execute on Windows. The address is passed as one argument, never through a shell.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public void Open(string url)
    {
        using var process = Process.Start(StartInfoFor(url, System.OperatingSystem.IsWindows(), System.OperatingSystem.IsMacOS()));
    }

    internal static ProcessStartInfo StartInfoFor(string url, bool windows, bool macOS)
    {
        if (windows) return new ProcessStartInfo { FileName = url, UseShellExecute = true };
        var info = new ProcessStartInfo
        {
            FileName = macOS ? "open" : "xdg-open",
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        info.ArgumentList.Add(url);
        return info;
    }
}

/// <summary>Keeps the addresses instead of opening them (headless runs and tests).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    readonly List<string> opened = new();

    public IReadOnlyList<string> Opened => opened;

    public void Open(string url) => opened.Add(url);
}

/// <summary>Which addresses may leave the app.</summary>
public static class ExternalUrls
{
    static readonly string[] AllowedSchemes = ["http", "https", "mailto"];

    /// <summary>True for an absolute http, https or mailto address without control characters.</summary>
    public static bool IsAllowed(string? url, out string scheme)
    {
        scheme = "";
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return false;
        scheme = uri.Scheme;
        if (url.Any(char.IsControl)) return false;
        return AllowedSchemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>Opens an allowed address; anything else is refused with a line on the log.</summary>
    public static bool Open(IUrlOpener opener, string? url, DebugLog log)
    {
        if (!IsAllowed(url, out string scheme))
        {
            // Only the scheme is logged: the address itself may carry personal data.
            log.Error(scheme.Length > 0
                ? "Refused to open an address with the scheme \"" + scheme + "\"; only http, https and mailto are opened."
                : "Refused to open an address that is not an absolute http, https or mailto address.");
            return false;
        }
        try
        {
            opener.Open(url!.Trim());
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Error("Cannot open the address outside the app: " + e.Message);
            return false;
        }
    }
}

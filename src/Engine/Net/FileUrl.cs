namespace Carrom.Engine;

/// <summary>Turns "file://" addresses into paths on this machine.</summary>
public static class FileUrl
{
    public const string Prefix = "file://";

    public static bool IsFileUrl(string url) => url.StartsWith(Prefix, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The local path of a "file://" address, or null when it names another host. Callers often
    /// build these as "file:///" + an absolute path, which gives four slashes on Unix; any run of
    /// leading slashes is read as one. Percent escapes are decoded.
    /// </summary>
    public static string? ToLocalPath(string url, bool windows)
    {
        if (!IsFileUrl(url)) return null;
        string rest = url[Prefix.Length..];
        if (!rest.StartsWith('/'))
        {
            // A host part: only this machine is served.
            int slash = rest.IndexOf('/');
            string host = slash < 0 ? rest : rest[..slash];
            if (windows && IsDriveLetter(host)) return Unescape(rest);
            if (!host.Equals("localhost", StringComparison.OrdinalIgnoreCase)) return null;
            rest = slash < 0 ? "/" : rest[slash..];
        }
        string path = Unescape(rest);
        string trimmed = path.TrimStart('/');
        if (windows && trimmed.Length >= 2 && IsDriveLetter(trimmed[..2])) return trimmed;
        return "/" + trimmed;
    }

    public static string? ToLocalPath(string url) => ToLocalPath(url, OperatingSystem.IsWindows());

    static bool IsDriveLetter(string s) => s.Length == 2 && char.IsAsciiLetter(s[0]) && s[1] == ':';

    static string Unescape(string s)
    {
        try { return Uri.UnescapeDataString(s); }
        catch (UriFormatException) { return s; }
    }
}

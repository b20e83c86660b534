using System.Diagnostics;
using System.Globalization;

namespace Carrom.Engine.Desktop;

/// <summary>
/// The desktop's own fonts, asked through fontconfig's fc-list for a file with a glyph for one
/// codepoint (Japanese, Chinese, Arabic, Hindi typed into a form). Files raylib cannot read
/// (collections, CFF outlines) are passed over; where fontconfig is missing there is none.
/// </summary>
internal static class DesktopFonts
{
    public static string? FileFor(int codepoint)
    {
        try
        {
            var start = new ProcessStartInfo("fc-list")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add(":charset=" + codepoint.ToString("x", CultureInfo.InvariantCulture));
            start.ArgumentList.Add("file");
            using var p = Process.Start(start);
            if (p == null) return null;
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(2000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            return output.Split('\n')
                .Select(l => l.Trim().TrimEnd(':').Trim())
                .Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                .OrderBy(f => f, StringComparer.Ordinal)
                .FirstOrDefault();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }
}

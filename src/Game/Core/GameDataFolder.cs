namespace Carrom.Game.Core;

/// <summary>Where the game keeps its stored settings, logs and caches; the program and the tools find it the same way.</summary>
public static class GameDataFolder
{
    public const string Name = "carrom-puzzle";

    /// <summary>
    /// The given folder, else $CARROM_DATA_DIR, else $XDG_DATA_HOME/carrom-puzzle, else
    /// ~/.local/share/carrom-puzzle.
    /// </summary>
    public static string Resolve(string? optionDir, Func<string, string?> env)
    {
        if (!string.IsNullOrEmpty(optionDir)) return Path.GetFullPath(optionDir);
        if (env("CARROM_DATA_DIR") is { Length: > 0 } fromEnv) return Path.GetFullPath(fromEnv);
        string? xdg = env("XDG_DATA_HOME");
        // The XDG rules ignore a relative XDG_DATA_HOME.
        string baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(env("HOME") is { Length: > 0 } home ? home : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, Name);
    }
}

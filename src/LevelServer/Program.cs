using System.Runtime.InteropServices;
using Carrom.Engine;

namespace Carrom.LevelServer;

/// <summary>
/// The standalone level server:
/// carrom-level-server [--urls URLS] [--data-dir DIR] [--database CONNECTION] [--quiet].
/// Settings come from settings.json beside the program, overridden by CARROM_ environment
/// variables (levelServerToken → CARROM_LEVELSERVERTOKEN), overridden by the options.
/// Exit codes: 0 after a clean stop, 1 when it cannot start, 2 for a usage error.
/// </summary>
public static class Program
{
    public const string Usage =
        "Usage: carrom-level-server [--urls URLS] [--data-dir DIR] [--database CONNECTION] [--quiet]\n" +
        "  --urls URLS            http addresses to listen on, ';' between them (default " + LevelServerOptions.DefaultUrl + ")\n" +
        "  --data-dir DIR         folder of the SQLite file levels.db (default: the game's data folder/level-server)\n" +
        "  --database CONNECTION  a PostgreSQL connection string: keep the files there instead of SQLite\n" +
        "  --quiet                write only failures\n" +
        "Settings (settings.json beside the program, or CARROM_ + the name upper-cased in the environment):\n" +
        "  levelServerToken       uploads and deletes need \"Authorization: Bearer TOKEN\"; needed to listen beyond loopback\n" +
        "  levelServerDatabase    as --database\n" +
        "  levelServerUrls        as --urls\n" +
        "  communityRequestsPerMinute, communityTokenRequestsPerMinute, communityPublishesPerMinute\n" +
        "                         the community API's limits per client address, per token, and of publishing\n" +
        "                         requests per client address (defaults 600, 300, 10; 0 sets no limit)\n";

    /// <summary>The settings the server reads; any of them that cannot be read stops the start.</summary>
    internal static readonly string[] LimitKeys = ["communityRequestsPerMinute", "communityTokenRequestsPerMinute", "communityPublishesPerMinute"];

    internal static readonly string[] SettingKeys = ["levelServerToken", "levelServerDatabase", "levelServerUrls", .. LimitKeys];

    public static Task<int> Main(string[] args) =>
        RunAsync(args, Path.Combine(AppContext.BaseDirectory, AppSettings.FileName), Environment.GetEnvironmentVariable, Console.Out, Console.Error);

    /// <summary>The program with its settings file, environment and output given (tests run it so).</summary>
    internal static async Task<int> RunAsync(string[] args, string settingsPath, Func<string, string?> env, TextWriter output, TextWriter error, CancellationToken stopRequested = default)
    {
        var (settings, problem) = ReadSettings(settingsPath, env);
        if (settings == null)
        {
            error.WriteLine(problem);
            return 1;
        }
        LevelServerOptions options;
        bool quiet;
        try
        {
            (options, quiet) = ParseArguments(args, key => settings.Has(key) ? settings.Get(key, "") : null, env, output);
        }
        catch (UsageException e)
        {
            if (e.Message.Length == 0) { output.Write(Usage); return 0; }
            error.WriteLine(e.Message);
            error.Write(Usage);
            return 2;
        }

        LevelServerHost host;
        try
        {
            host = await LevelServerHost.StartAsync(options);
        }
        catch (LevelServerException e)
        {
            error.WriteLine(e.Message);
            return 1;
        }
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(stopRequested);
        void Stop(PosixSignalContext c) { c.Cancel = true; stop.Cancel(); }
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        if (!quiet) output.WriteLine("Press Ctrl+C to stop.");
        try { await Task.Delay(Timeout.Infinite, stop.Token); }
        catch (OperationCanceledException) { }
        await host.StopAsync();
        if (!quiet) output.WriteLine("Level server stopped.");
        return 0;
    }

    /// <summary>Thrown for a bad command line; an empty message asks for the help text.</summary>
    internal sealed class UsageException(string message) : Exception(message);

    internal static (LevelServerOptions Options, bool Quiet) ParseArguments(string[] args, Func<string, string?> setting, Func<string, string?> env, TextWriter? output = null)
    {
        string? urls = null, dataDir = null, database = null;
        bool quiet = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Value() => i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
                ? args[++i]
                : throw new UsageException(a + " needs a value");
            switch (a)
            {
                case "--urls": urls = Value(); break;
                case "--data-dir": dataDir = Value(); break;
                case "--database": database = Value(); break;
                case "--quiet": quiet = true; break;
                case "--help" or "-h": throw new UsageException("");
                default: throw new UsageException("Unknown option " + a);
            }
        }
        urls ??= setting("levelServerUrls");
        database ??= setting("levelServerDatabase");
        int Limit(string key, int fallback)
        {
            string? text = setting(key);
            if (string.IsNullOrWhiteSpace(text)) return fallback;
            if (!int.TryParse(text.Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n))
                throw new UsageException("The setting " + key + " is a whole number of requests a minute (0 for no limit), not " + text);
            return n;
        }
        var defaults = new LevelServerOptions { DataDir = "." };
        var options = new LevelServerOptions
        {
            CommunityRequestsPerMinute = Limit(LimitKeys[0], defaults.CommunityRequestsPerMinute),
            CommunityTokenRequestsPerMinute = Limit(LimitKeys[1], defaults.CommunityTokenRequestsPerMinute),
            CommunityPublishesPerMinute = Limit(LimitKeys[2], defaults.CommunityPublishesPerMinute),
            Urls = string.IsNullOrWhiteSpace(urls) ? [LevelServerOptions.DefaultUrl] : urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
            DataDir = Path.GetFullPath(dataDir ?? DefaultDataDir(env)),
            Database = database,
            Token = setting("levelServerToken"),
            Log = quiet ? null : (output ?? Console.Out).WriteLine,
        };
        return (options, quiet);
    }

    /// <summary>The game's data folder (as the game finds it) + "level-server", where the embedded server keeps its file too.</summary>
    public static string DefaultDataDir(Func<string, string?> env)
    {
        string baseDir;
        // With CARROM_DATA_DIR=/srv/c the result is /srv/c/level-server; "carrom-puzzle" is added
        // only in the other branch.
        if (env("CARROM_DATA_DIR") is { Length: > 0 } fromEnv) baseDir = fromEnv;
        else
        {
            string? xdg = env("XDG_DATA_HOME");
            // A relative XDG_DATA_HOME is ignored. With HOME=/home/u and no usable XDG_DATA_HOME
            // the result is /home/u/.local/share/carrom-puzzle/level-server.
            string share = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(env("HOME") is { Length: > 0 } home ? home : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            baseDir = Path.Combine(share, "carrom-puzzle");
        }
        return Path.Combine(baseDir, "level-server");
    }

    /// <summary>
    /// The settings file read with the game's reader, failing closed: a file that exists and cannot
    /// be read, or one of the server's settings that is not a string, or a token that is set but
    /// empty, gives no settings and the line that says why (the server then does not start, so it
    /// never runs with less protection than its operator set up).
    /// </summary>
    internal static (AppSettings? Settings, string? Problem) ReadSettings(string path, Func<string, string?> env)
    {
        const string refusal = "; the level server does not start until it can read its settings.";
        AppSettings settings;
        try
        {
            settings = AppSettings.Read(path, env);
        }
        catch (SettingsReadException e)
        {
            return (null, e.Message + refusal);
        }
        foreach (string key in SettingKeys)
            if (settings.UnreadableKeys.Contains(key) && env(AppSettings.EnvironmentName(key)) == null)
                return (null, "The setting " + key + " in " + path + " is not a string" + refusal);
        if (settings.Has("levelServerToken") && string.IsNullOrWhiteSpace(settings.Get("levelServerToken", "")))
            return (null, "The setting levelServerToken (or " + AppSettings.EnvironmentName("levelServerToken") + ") is set but empty" + refusal);
        return (settings, null);
    }
}

/*
 * Runs the level server as a console process, from settings and command line to a clean stop. Main
 * loads Settings, has ParseArguments merge them with the arguments into a LevelServerOptions,
 * starts a LevelServerHost with that, then waits for SIGINT or SIGTERM before stopping the host.
 * ParseArguments, DefaultDataDir and Settings get the environment through a function passed in, so
 * a caller can supply other values. Bad arguments travel as a UsageException, which Main turns
 * into output and an exit code.
 */
using System.Runtime.InteropServices;
using System.Text.Json;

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
        "  levelServerUrls        as --urls\n";

    public static async Task<int> Main(string[] args)
    {
        var settings = Settings.Load(Path.Combine(AppContext.BaseDirectory, "settings.json"), Environment.GetEnvironmentVariable);
        // An unreadable settings file does not end the start: Load still returns a usable
        // Settings, and the environment and the options still apply.
        if (settings.Problem != null) Console.Error.WriteLine(settings.Problem);
        LevelServerOptions options;
        bool quiet;
        try
        {
            (options, quiet) = ParseArguments(args, settings.Get, Environment.GetEnvironmentVariable);
        }
        catch (UsageException e)
        {
            // A request for help is a success, so it goes to standard output with code 0; real
            // mistakes go to standard error.
            if (e.Message.Length == 0) { Console.Out.Write(Usage); return 0; }
            Console.Error.WriteLine(e.Message);
            Console.Error.Write(Usage);
            return 2;
        }

        LevelServerHost host;
        try
        {
            host = await LevelServerHost.StartAsync(options);
        }
        catch (LevelServerException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        using var stop = new CancellationTokenSource();
        // Cancel = true suppresses the signal's default action, which would end the process before
        // StopAsync runs. The registrations last until Main returns, so a second Ctrl+C during the
        // stop does not cut it short either.
        void Stop(PosixSignalContext c) { c.Cancel = true; stop.Cancel(); }
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        if (!quiet) Console.Out.WriteLine("Press Ctrl+C to stop.");
        // The delay has no end of its own, so the cancellation exception is the normal way out of
        // this wait.
        try { await Task.Delay(Timeout.Infinite, stop.Token); }
        catch (OperationCanceledException) { }
        await host.StopAsync();
        if (!quiet) Console.Out.WriteLine("Level server stopped.");
        return 0;
    }

    /// <summary>Thrown for a bad command line; an empty message asks for the help text.</summary>
    internal sealed class UsageException(string message) : Exception(message);

    internal static (LevelServerOptions Options, bool Quiet) ParseArguments(string[] args, Func<string, string?> setting, Func<string, string?> env)
    {
        // Null means the option was not given, which lets the settings fill it in below. An option
        // given twice keeps its last value.
        string? urls = null, dataDir = null, database = null;
        bool quiet = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Takes the next argument and moves i past it, so the loop does not read it as an
            // option. An argument starting with "--" is not accepted as a value: "--urls --quiet"
            // fails with "--urls needs a value".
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
        // Only a null is replaced, so a blank --database still overrides the setting and selects
        // SQLite.
        urls ??= setting("levelServerUrls");
        database ??= setting("levelServerDatabase");
        // Blank entries between semicolons are dropped: "A; ;B" gives A and B. A relative data
        // folder is resolved against the working directory. The token has no command-line option
        // and comes only from the settings.
        var options = new LevelServerOptions
        {
            Urls = string.IsNullOrWhiteSpace(urls) ? [LevelServerOptions.DefaultUrl] : urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
            DataDir = Path.GetFullPath(dataDir ?? DefaultDataDir(env)),
            Database = database,
            Token = setting("levelServerToken"),
            Log = quiet ? null : line => Console.Out.WriteLine(line),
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

    /// <summary>The server's settings: a flat JSON object of strings, each overridden by its CARROM_ variable.</summary>
    internal sealed class Settings
    {
        readonly Dictionary<string, string> values;
        readonly Func<string, string?> env;

        Settings(Dictionary<string, string> values, Func<string, string?> env, string? problem)
        {
            this.values = values;
            this.env = env;
            Problem = problem;
        }

        public string? Problem { get; }

        public string? Get(string key)
        {
            // No underscore is put between words, but other characters become one: "a-b" is looked
            // up as CARROM_A_B.
            string variable = "CARROM_" + new string(key.ToUpperInvariant().Select(c => char.IsAsciiLetterOrDigit(c) ? c : '_').ToArray());
            // Any non-null value wins, even an empty one. The file lookup below is case-sensitive,
            // unlike the upper-cased variable name.
            if (env(variable) is { } v) return v;
            return values.TryGetValue(key, out var s) ? s : null;
        }

        public static Settings Load(string path, Func<string, string?> env)
        {
            var values = new Dictionary<string, string>();
            // A missing file is normal and reports no problem.
            if (!File.Exists(path)) return new Settings(values, env, null);
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                // Thrown as a JsonException so that the catch below reports it like a syntax
                // error.
                if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
                // Values that are not strings are skipped without a message, so a number counts as
                // not set; of duplicate names the last wins.
                foreach (var p in doc.RootElement.EnumerateObject())
                    if (p.Value.ValueKind == JsonValueKind.String) values[p.Name] = p.Value.GetString()!;
                return new Settings(values, env, null);
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                // The failures caught here come before the first value is stored, so the file
                // contributes nothing, while environment variables still count.
                return new Settings(values, env, "The settings in " + path + " could not be read (" + e.Message + "); using the defaults.");
            }
        }
    }
}

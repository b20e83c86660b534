/*
 * Turns the command line into a checked AppOptions, driven by a table that also supplies the help
 * text. Parse walks the arguments once, finds each name's row and lets that row's action convert
 * the value and store it; rules that span several options run after the last argument. Failures
 * surface as UsageException, which Program.Run reports with the usage exit code, so no half-filled
 * options reach a mode. Usage formats the same table, so a row's name and help cannot drift from
 * what is accepted.
 */
using System.Globalization;
using System.Text;

namespace Carrom.App;

/// <summary>
/// Reads the command line into <see cref="AppOptions"/>. Every option is one row of
/// <see cref="Options"/>: its name, the name of its value (none for a switch), its help line and
/// how it sets the options. A new option is a new row. Values follow the option ("--scene 1") or
/// are joined to it ("--scene=1"). Anything wrong throws <see cref="UsageException"/> naming it.
/// </summary>
public static class OptionsParser
{
    /// <summary>
    /// A null ValueName is what makes a row a switch: Parse then refuses a joined value and hands
    /// Apply an empty string, which switch rows ignore. Apply may throw UsageException to reject a
    /// value.
    /// </summary>
    public sealed record Option(string Name, string? ValueName, string Help, Action<AppOptions, string> Apply);

    /// <summary>
    /// Row order is the order of the help listing. Number ranges sit in the rows and include both
    /// ends, so --frames 0 is accepted while --level 0 is not.
    /// </summary>
    public static readonly IReadOnlyList<Option> Options = new Option[]
    {
        new("--help", null, "show this help and exit", (o, _) => o.Help = true),
        new("--scene", "I", "start as usual, then load scene I straight away", (o, v) => o.Scene = Int("--scene", v, 0, 10_000)),
        new("--headless", null, "run without a window (needs --frames, --script or --level)", (o, _) => o.Headless = true),
        new("--frames", "N", "stop after N frames", (o, v) => o.Frames = Int("--frames", v, 0, int.MaxValue)),
        new("--screenshot", "FILE", "save the last frame as a PNG and exit (default 30 frames)", (o, v) => o.ScreenshotPath = v),
        new("--script", "FILE", "run the commands in FILE (- for standard input), one a line", (o, v) => o.ScriptPath = v),
        new("--size", "WxH", "window and screen size in pixels (default 540x960)", ApplySize),
        new("--data-dir", "DIR", "stored settings, logs and caches (default $CARROM_DATA_DIR, else $XDG_DATA_HOME or ~/.local/share, /carrom-puzzle)", (o, v) => o.DataDir = v),
        new("--level", "N", "play level N with one shot (with --shot) and print the outcome as JSON", (o, v) => o.Level = Int("--level", v, 1, 100_000)),
        new("--shot", "DX,DY[,FRAME]", "the shot's drag in world units and its release frame (default 27), for --level", (o, v) => (o.Shot, o.ShotFrame) = PlaytestMode.ParseShot(v)),
        new("--catalogue", "FILE", "play --level from this level catalogue instead of the built-in one", (o, v) => o.CataloguePath = v),
        new("--quiet", null, "keep the debug log off standard error", (o, _) => o.Quiet = true),
        new("--language", "NAME", "play in this language instead of the desktop's (English, French, German, Spanish, Portuguese, ...)", (o, v) => o.Language = LanguageName(v)),
        new("--daily", "YYYY-MM-DD", "the date the daily puzzle takes as today (UTC), instead of the clock's", (o, v) => o.Daily = DailyDate(v)),
        new("--verbose", null, "show the whole debug log on standard error (by default only its errors)", (o, _) => o.Verbose = true),
    };

    /// <summary>
    /// Stops at the first problem, in argument order, so even --help gives an error when another
    /// argument is malformed.
    /// </summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var options = new AppOptions();
        var seen = new HashSet<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                throw new UsageException("unexpected argument '" + arg + "'");
            string name = arg;
            string? value = null;
            // Only the first '=' splits: "--data-dir=a=b" gives the value "a=b". "--scene=" gives
            // an empty value rather than null, so the next argument is not taken in its place and
            // Int rejects the empty text.
            int eq = arg.IndexOf('=');
            if (eq > 0) { name = arg[..eq]; value = arg[(eq + 1)..]; }
            var option = Options.FirstOrDefault(o => o.Name == name)
                         ?? throw new UsageException("unknown option '" + name + "'");
            // Checked on the split name, so "--scene 1 --scene=2" counts as a repeat.
            if (!seen.Add(name)) throw new UsageException("option " + name + " is given twice");
            if (option.ValueName == null)
            {
                if (value != null) throw new UsageException("option " + name + " takes no value");
                value = "";
            }
            else if (value == null)
            {
                if (i + 1 >= args.Count) throw new UsageException("option " + name + " needs a value (" + option.ValueName + ")");
                // Takes the next argument whatever it looks like, which lets "-" reach --script;
                // advancing i keeps the loop from reading it again as an option.
                value = args[++i];
            }
            option.Apply(options, value);
        }
        // Runs after the loop because the rules concern combinations, which may be given in any
        // order.
        Validate(options);
        return options;
    }

    static void Validate(AppOptions o)
    {
        // Help wins over bad combinations: "--help --headless" still prints the usage.
        if (o.Help) return;
        if (o.ScreenshotPath != null && o.Headless)
            throw new UsageException("--screenshot needs the window; leave out --headless");
        if (o.ScreenshotPath != null && o.ScriptPath != null)
            throw new UsageException("--screenshot and --script do not go together; use the script's screenshot command");
        if (o.ScriptPath != null && o.Frames != null)
            throw new UsageException("--frames and --script do not go together; use the script's frames command");
        // True when exactly one of the two is given; both or neither pass.
        if ((o.Level == null) != (o.Shot == null))
            throw new UsageException("--level and --shot go together");
        if (o.CataloguePath != null && o.Level == null)
            throw new UsageException("--catalogue goes with --level and --shot");
        if (o.Headless && o.Frames == null && o.ScriptPath == null && o.Level == null)
            throw new UsageException("--headless needs --frames N, --script FILE or --level N --shot DX,DY");
    }

    static int Int(string option, string text, int min, int max)
    {
        // NumberStyles.None admits digits only, so "-1", "+5", " 5" and "1,000" all fail, as does
        // a number too big for an int.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int v) || v < min || v > max)
            throw new UsageException(option + ": '" + text + "' is not a whole number from " + min + " to " + max);
        return v;
    }

    /// <summary>One of the engine's language names, matched without regard to case and given back as the engine spells it.</summary>
    static DateOnly DailyDate(string text) =>
        Carrom.Game.Daily.DailyPuzzle.TryParseDay(text, out var day) ? day
        : throw new UsageException("--daily: '" + text + "' is not a date YYYY-MM-DD, such as 2027-01-04");

    /// <summary>
    /// Surrounding spaces are dropped before comparing, and the list's own spelling is returned, so
    /// later code need not normalise case.
    /// </summary>
    static string LanguageName(string text) =>
        Carrom.Engine.LanguageNames.All.FirstOrDefault(n => n.Equals(text.Trim(), StringComparison.OrdinalIgnoreCase))
        ?? throw new UsageException("--language: '" + text + "' is not a language name (" + string.Join(", ", Carrom.Engine.LanguageNames.All) + ")");

    static void ApplySize(AppOptions o, string text)
    {
        // Lowercasing first lets "540X960" pass. "540x" still splits in two, and its empty height
        // is then refused by Int.
        var parts = text.ToLowerInvariant().Split('x');
        if (parts.Length != 2) throw new UsageException("--size: '" + text + "' is not WIDTHxHEIGHT, such as 540x960");
        o.Width = Int("--size", parts[0], 16, 16384);
        o.Height = Int("--size", parts[1], 16, 16384);
    }

    public static string Usage()
    {
        var sb = new StringBuilder();
        sb.AppendLine("Carrom Puzzle");
        sb.AppendLine();
        sb.AppendLine("usage: carrom-puzzle [options]");
        sb.AppendLine();
        sb.AppendLine("With no options the game opens in a window on its first scene.");
        sb.AppendLine();
        sb.AppendLine("options:");
        // The longest label plus two sets the help column: "--shot DX,DY[,FRAME]" has 20
        // characters, so labels are padded to 22.
        int width = Options.Max(o => Label(o).Length) + 2;
        foreach (var o in Options) sb.Append("  ").Append(Label(o).PadRight(width)).AppendLine(o.Help);
        sb.AppendLine();
        sb.AppendLine("exit codes: 0 ok, 1 failure, 2 bad usage");
        return sb.ToString();
    }

    /// <summary>
    /// Used for both measuring and printing, which keeps the padding right.
    /// </summary>
    static string Label(Option o) => o.ValueName == null ? o.Name : o.Name + " " + o.ValueName;
}

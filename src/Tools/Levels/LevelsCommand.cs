/*
 * Dispatches the levels subcommands and holds the helpers they share. Run picks a handler by the
 * first argument and passes on the rest; format and validate are handled here, the others in their
 * own classes. Input comes through ReadInput, which reports its own failure and returns null, so
 * callers only need to return 1. The handlers here return 0 for success, 1 for bad or unreadable
 * input and 2 for wrong usage.
 */
using Carrom.Engine.Json;
using Carrom.Game;

namespace Carrom.Tools.Levels;

/// <summary><c>levels format|validate|show|solve …</c>: the level designers' command line.</summary>
public static class LevelsCommand
{
    public const string Usage =
        "usage: carrom-tools levels format [FILE]\n" +
        "       carrom-tools levels validate [FILE]\n" +
        "       carrom-tools levels show N [FILE] --png OUT [--shot DX,DY[,FRAME]]\n" +
        "       carrom-tools levels solve <N|all> [--catalogue FILE] [--json|--markdown] [--workers K] [--write-shots FILE] [--png OUT]\n" +
        "       carrom-tools levels trace N DX DY [FRAME] [--catalogue FILE] [--every K]\n" +
        "       carrom-tools levels export-store [--data-dir DIR] OUT\n" +
        "       carrom-tools levels import-store [--data-dir DIR] FILE\n" +
        "       carrom-tools " + GenerateCommand.Usage;

    public static int Run(string[] args, TextReader stdin, TextWriter stdout, TextWriter stderr)
    {
        // Must come before the switch, which reads args[0].
        if (args.Length == 0) { stderr.WriteLine(Usage); return 2; }
        // The slice drops the subcommand's name and is an empty array when nothing follows it, so
        // handlers see only their own arguments. Format alone is given stdin.
        return args[0] switch
        {
            "format" => Format(args[1..], stdin, stdout, stderr),
            "validate" => Validate(args[1..], stdout, stderr),
            "show" => ShowCommand.Run(args[1..], stdout, stderr),
            "solve" => SolveCommand.Run(args[1..], stdout, stderr),
            "trace" => TraceCommand.Run(args[1..], stdout, stderr),
            "export-store" => ExportStoreCommand.Run(args[1..], stdout, stderr),
            "generate" => GenerateCommand.Run(args[1..], stdout, stderr),
            "import-store" => ImportStoreCommand.Run(args[1..], stdout, stderr),
            _ => Fail(stderr, "unknown levels command: " + args[0] + "\n" + Usage, 2),
        };
    }

    /// <summary>
    /// Rewrites a JSON object in compact form on stdout. It checks only that the text parses and
    /// that its root is an object, not that the levels are sound.
    /// </summary>
    static int Format(string[] args, TextReader stdin, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length > 1) return Fail(stderr, Usage, 2);
        string? text = ReadInput(args.Length == 1 ? args[0] : null, stdin, stderr);
        if (text == null) return 1;
        try
        {
            var node = JsonParser.Parse(text);
            // Valid JSON such as an array parses without an exception, so it needs its own message
            // apart from the catch below.
            if (node is not JsonObject) return Fail(stderr, "not a JSON object: the top level is " + node.KindName, 1);
            stdout.WriteLine(node.ToCompactString());
            return 0;
        }
        catch (JsonParseException e)
        {
            return Fail(stderr, "not JSON: " + e.Message, 1);
        }
    }

    /// <summary>
    /// Without an argument it checks the built-in catalogue. Problems go to stdout, as they are the
    /// result asked for; only their count goes to stderr.
    /// </summary>
    static int Validate(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length > 1) return Fail(stderr, Usage, 2);
        string? text = args.Length == 1 ? ReadInput(args[0], TextReader.Null, stderr) : BuiltInCatalogue(stderr);
        if (text == null) return 1;
        var problems = CatalogueValidator.Validate(text, PieceTemplates.Names);
        foreach (var p in problems) stdout.WriteLine(p);
        if (problems.Count == 0)
        {
            // Parsing again cannot fail here, because text that is not a JSON object would have
            // given a problem above.
            int n = JsonParser.Parse(text).AsObject().Count;
            stdout.WriteLine("ok: " + n + " levels");
            return 0;
        }
        stderr.WriteLine(problems.Count + " problem" + (problems.Count == 1 ? "" : "s"));
        return 1;
    }

    /// <summary>The text of a file, or of standard input for null or "-"; null (after a message) when it cannot be read.</summary>
    internal static string? ReadInput(string? file, TextReader stdin, TextWriter stderr)
    {
        try
        {
            // An empty file gives an empty string, not null, so it reaches the caller's parser as
            // input.
            return file == null || file == "-" ? stdin.ReadToEnd() : File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine("cannot read " + file + ": " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// The path starts from the program's own folder, so the result does not depend on the current
    /// directory.
    /// </summary>
    internal static string? BuiltInCatalogue(TextWriter stderr) =>
        ReadInput(Path.Combine(AppContext.BaseDirectory, "assets", "JSONText", "carrom_json.json"), TextReader.Null, stderr);

    /// <summary>
    /// The check every command that plays levels makes first: level <paramref name="levels"/> must
    /// exist and the catalogue and those levels must pass <c>validate</c>. Otherwise the problems
    /// are written as validate writes them and the answer is false.
    /// </summary>
    internal static bool CheckLevels(string text, IReadOnlyCollection<int> levels, TextWriter stderr)
    {
        var problems = CatalogueValidator.ValidateLevels(text, PieceTemplates.Names, levels);
        // Falls back to 0 when the text is not a JSON object.
        int count = JsonParser.TryParse(text, out var node) && node is JsonObject o ? o.Count : 0;
        // The range is tested only when validation found nothing, so that a catalogue which failed
        // to parse is not also blamed for missing levels. With 12 levels, asking for 0, 12 and 13
        // reports 0 and 13.
        if (problems.Count == 0)
            foreach (int n in levels.Where(n => n < 1 || n > count))
                problems.Add("Level" + n + ": not in the catalogue (it has " + count + " levels)");
        foreach (var p in problems) stderr.WriteLine(p);
        if (problems.Count > 0) stderr.WriteLine(problems.Count + " problem" + (problems.Count == 1 ? "" : "s"));
        return problems.Count == 0;
    }

    /// <summary>
    /// Hands the code back so that a caller can report and leave in one return statement.
    /// </summary>
    internal static int Fail(TextWriter stderr, string message, int code)
    {
        stderr.WriteLine(message);
        return code;
    }
}

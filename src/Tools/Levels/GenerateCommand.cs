/*
 * Runs level generation from the command line and saves only a catalogue that passes the same
 * validation as any other. Run reads the options, generates on a pool of workers, validates the
 * serialized text, then writes the catalogue and its proofs before DrawSheet makes the pictures.
 * The same text is validated, written and drawn. Results go to stdout, while figures and failures
 * go to stderr. The exit code is 2 for bad arguments, 1 when validation or writing fails or too
 * few levels were found, and 0 otherwise.
 */
using System.Globalization;
using Carrom.Engine.Json;
using Carrom.Game;

namespace Carrom.Tools.Levels;

/// <summary>
/// <c>levels generate --seed S --count N [--difficulty easy|medium|hard] [--kinds K,…] [--workers K] [--no-sheet] OUT</c>:
/// writes N new proven levels as a catalogue OUT, their proofs and figures beside it
/// (OUT with the extension ".proofs.json", in the known shots' form) and, when a display is there,
/// a picture of each with its winning path (OUT-N.png).
/// </summary>
public static class GenerateCommand
{
    /// <summary>
    /// Has no "usage: carrom-tools " prefix, because LevelsCommand.Usage sets this text into its
    /// own list; messages here add the prefix themselves.
    /// </summary>
    public const string Usage = "levels generate --seed S --count N [--difficulty easy|medium|hard] [--kinds wall,hoop,breakable,destroyer,turning,sliding,portal] [--workers K] [--no-sheet] OUT";

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // Null marks a seed that was not given, as 0 and negative numbers are valid seeds. A count
        // of 0 can do the same job because the parser only accepts 1 to 1000.
        long? seed = null;
        int count = 0;
        int workers = Environment.ProcessorCount;
        var difficulty = GeneratedDifficulty.Medium;
        IReadOnlyList<string> kinds = LevelGenerator.Kinds;
        string? output = null;
        bool sheet = true;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Looks ahead without consuming; a case that uses the value must advance i itself, or
            // the value would be read again as an argument.
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (a)
            {
                // When a guard fails, the option falls through to default, so "--count 0" is
                // reported as "unexpected or bad --count 0".
                case "--seed" when value != null && long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out long s): seed = s; i++; break;
                case "--count" when value != null && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is >= 1 and <= 1000: count = n; i++; break;
                case "--workers" when value != null && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int w) && w is >= 1 and <= 256: workers = w; i++; break;
                // Enum.TryParse also accepts numbers, so the digit test turns away input such as
                // "1" and leaves the names.
                case "--difficulty" when value != null && Enum.TryParse<GeneratedDifficulty>(value, ignoreCase: true, out var d) && Enum.IsDefined(d) && !char.IsDigit(value[0]): difficulty = d; i++; break;
                case "--kinds" when value != null:
                {
                    var names = new List<string>();
                    foreach (var k in value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    {
                        // A kind may be given by its key in KindNames or by its template name in
                        // any case; either way the template name is stored. Repeated kinds stay
                        // repeated in the list.
                        if (LevelGenerator.KindNames.TryGetValue(k, out var template) || (template = LevelGenerator.Kinds.FirstOrDefault(t => t.Equals(k, StringComparison.OrdinalIgnoreCase))) != null)
                            names.Add(template);
                        else return LevelsCommand.Fail(stderr, "levels generate: unknown kind " + k + " (kinds: " + string.Join(", ", LevelGenerator.KindNames.Keys) + ")", 2);
                    }
                    // Reached by a value such as ",", whose empty parts are dropped by the split.
                    if (names.Count == 0) return LevelsCommand.Fail(stderr, "levels generate: --kinds names no kind", 2);
                    kinds = names;
                    i++;
                    break;
                }
                case "--no-sheet": sheet = false; break;
                default:
                    // The first argument without leading dashes is the output file; a second one
                    // is an error, as is an unknown option.
                    if (output == null && !a.StartsWith("--", StringComparison.Ordinal)) output = a;
                    else return LevelsCommand.Fail(stderr, "levels generate: unexpected or bad " + a + (value != null && a.StartsWith("--", StringComparison.Ordinal) ? " " + value : "") + "\nusage: carrom-tools " + Usage, 2);
                    break;
            }
        }
        if (seed == null || count == 0 || output == null) return LevelsCommand.Fail(stderr, "usage: carrom-tools " + Usage, 2);

        GenerateResult result;
        // The pool is disposed as soon as generation ends, before anything is validated or
        // written.
        using (var pool = new SolverWorkers(workers))
            result = LevelGenerator.Generate(new GenerateOptions { Seed = seed.Value, Count = count, Difficulty = difficulty, Kinds = kinds, Workers = pool });

        var catalogue = result.Catalogue();
        string text = catalogue.ToCompactString();
        // With no levels nothing is written, and control goes on to the figures and the shortfall
        // failure at the end.
        if (result.Levels.Count > 0)
        {
            // What is written must load as any catalogue does.
            var problems = CatalogueValidator.Validate(text, PieceTemplates.Names);
            if (problems.Count > 0)
            {
                foreach (var p in problems) stderr.WriteLine(p);
                return LevelsCommand.Fail(stderr, "levels generate: the generated catalogue does not validate; nothing written", 1);
            }
            string proofs = ProofsFile(output);
            try
            {
                AtomicFile.Write(output, text + "\n");
                AtomicFile.Write(proofs, result.Proofs().ToCompactString() + "\n");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return LevelsCommand.Fail(stderr, "levels generate: cannot write " + output + ": " + e.Message, 1);
            }
            for (int i = 0; i < result.Levels.Count; i++)
            {
                var l = result.Levels[i];
                // The percent sign stands outside the format, so the fraction is multiplied by
                // hand: 0.0125 prints as "1.2500 %".
                stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"Level {i + 1}: candidate {l.Candidate}, shot ({l.Difficulty.Shot.X:0.###}, {l.Difficulty.Shot.Y:0.###}) frame {l.Difficulty.Frame}, space {l.Difficulty.Space * 100:0.0000} %, tolerance {l.Difficulty.Tolerance:0.00}, touches {string.Join(" ", l.Touches)}"));
            }
            stdout.WriteLine("wrote " + Path.GetFullPath(output) + " and " + Path.GetFullPath(proofs));
            if (sheet) DrawSheet(text, result, output, stdout, stderr);
        }
        // The floor avoids dividing by zero after an instant run. For example, 12 levels in 90 s
        // give 1.5 minutes and 8.0 levels per minute.
        double minutes = Math.Max(result.Seconds, 1e-9) / 60;
        // P1 multiplies by 100 itself, so Kept is passed as a fraction.
        stderr.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{result.Levels.Count} {difficulty.ToString().ToLowerInvariant()} level(s) of {result.Candidates} candidates ({result.Kept:P1} kept) in {result.Seconds:0.0} s on {workers} workers: {result.Levels.Count / minutes:0.0} levels per minute"));
        // A shortfall returns 1 even though the levels found are already on disk, so a script must
        // not take 1 to mean that no file exists.
        if (result.Levels.Count < count)
            return LevelsCommand.Fail(stderr, "levels generate: only " + result.Levels.Count + " of " + count + " levels found within " + result.Candidates + " candidates" + (result.Levels.Count > 0 ? " (those found are written)" : "; nothing written"), 1);
        return 0;
    }

    /// <summary>
    /// Replaces only the last extension: "pack.json" gives "pack.proofs.json", and "a.b.json" gives
    /// "a.b.proofs.json".
    /// </summary>
    public static string ProofsFile(string output) => Path.ChangeExtension(output, null) + ".proofs.json";

    /// <summary>
    /// Returns nothing, so a missing display only costs the pictures and leaves the exit code as it
    /// was.
    /// </summary>
    static void DrawSheet(string text, GenerateResult result, string output, TextWriter stdout, TextWriter stderr)
    {
        if (Carrom.Engine.Desktop.DesktopHost.WindowUnavailableReason() is { } problem)
        {
            stderr.WriteLine("levels generate: no pictures without a display (" + problem + "); run it under xvfb-run -a, or pass --no-sheet");
            return;
        }
        for (int i = 0; i < result.Levels.Count; i++)
        {
            // Numbered from 1 like the levels, so the second level of "pack.json" is drawn to
            // "pack-2.png".
            string file = Path.ChangeExtension(output, null) + "-" + (i + 1).ToString(CultureInfo.InvariantCulture) + ".png";
            var d = result.Levels[i].Difficulty;
            // Normal output of each drawing is discarded in favour of the one summary line below;
            // errors still reach stderr.
            ShowCommand.Draw(text, i + 1, file, d.Shot, TextWriter.Null, stderr, d.Frame);
        }
        stdout.WriteLine("pictures in " + Path.ChangeExtension(Path.GetFullPath(output), null) + "-N.png");
    }
}

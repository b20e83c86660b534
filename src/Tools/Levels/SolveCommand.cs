/*
 * Runs the shot search on one level or a whole catalogue and reports the best shot found for each
 * as text, JSON or a Markdown table. Run reads the arguments, loads and checks the catalogue, then
 * measures the levels one after another through one shared pool of workers, printing each answer
 * as it comes. The solutions are also kept in a list, from which the timing summary, the shots
 * file, the pictures and the exit code are made once the measuring is over. Results go to stdout,
 * timings and problems to stderr, so the output can be piped.
 */
using System.Globalization;
using System.Numerics;
using Carrom.Engine.Json;
using Carrom.Game;

namespace Carrom.Tools.Levels;

/// <summary><c>levels solve &lt;N|all&gt; [--catalogue FILE] [--json|--markdown] [--workers K] [--write-shots FILE]</c>.</summary>
public static class SolveCommand
{
    /// <summary>
    /// Returns 2 for bad arguments or a level outside the catalogue, 1 when the catalogue cannot be
    /// used or a level ends without a three-star shot, else 0.
    /// </summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        string? which = null, catalogueFile = null, shotsFile = null, png = null;
        bool json = false, markdown = false;
        int workers = Math.Max(1, Environment.ProcessorCount);
        for (int i = 0; i < args.Length; i++)
        {
            // An option whose guard fails, for want of a value or because the worker count is not
            // a positive number, drops to the default case and is refused there: "--workers 0"
            // ends in "unexpected --workers".
            switch (args[i])
            {
                case "--catalogue" when i + 1 < args.Length: catalogueFile = args[++i]; break;
                case "--json": json = true; break;
                case "--markdown": markdown = true; break;
                case "--png" when i + 1 < args.Length: png = args[++i]; break;
                case "--write-shots" when i + 1 < args.Length: shotsFile = args[++i]; break;
                case "--workers" when i + 1 < args.Length && int.TryParse(args[i + 1], out int w) && w > 0: workers = w; i++; break;
                default:
                    // Only the first bare word is taken as the level; a second one is refused like
                    // an unknown option.
                    if (which == null && !args[i].StartsWith("--", StringComparison.Ordinal)) which = args[i];
                    else return LevelsCommand.Fail(stderr, "levels solve: unexpected " + args[i] + "\n" + LevelsCommand.Usage, 2);
                    break;
            }
        }
        if (which == null) return LevelsCommand.Fail(stderr, LevelsCommand.Usage, 2);
        string? text = catalogueFile != null ? LevelsCommand.ReadInput(catalogueFile, TextReader.Null, stderr) : LevelsCommand.BuiltInCatalogue(stderr);
        if (text == null) return 1;
        JsonObject catalogue;
        try { catalogue = JsonParser.Parse(text).AsObject(); }
        catch (Exception e) when (e is JsonParseException or InvalidCastException) { return LevelsCommand.Fail(stderr, "the catalogue is not a JSON object: " + e.Message, 1); }

        List<int> levels;
        // Levels count from 1 without gaps, so the number of entries is also the highest level: 40
        // entries give levels 1 to 40.
        if (which == "all") levels = Enumerable.Range(1, catalogue.Count).ToList();
        else if (int.TryParse(which, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 1 && n <= catalogue.Count) levels = new List<int> { n };
        else return LevelsCommand.Fail(stderr, "levels solve: no level " + which + " (the catalogue has " + catalogue.Count + ")", 2);
        if (!LevelsCommand.CheckLevels(text, levels, stderr)) return 1;

        // What each level teaches: the notes beside the catalogue file, else the built-in ones.
        var notes = catalogueFile != null ? LevelNotes.ReadBeside(catalogueFile, stderr.WriteLine) ?? [] : BuiltInNotes();
        if (markdown)
        {
            stdout.WriteLine("| Level | What it teaches | Space (of all shots) | Tolerance | Shot | Frame |");
            stdout.WriteLine("|---:|---|---:|---:|---|---:|");
        }
        var solutions = new List<LevelSolution>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var cpuBefore = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        // At most 256 workers start, whatever was asked for. The pool is disposed at the end of
        // this block, before any picture window opens.
        using (var pool = new SolverWorkers(Math.Min(workers, 256)))
        {
            var options = new SolveOptions { Workers = pool, RecordPaths = false };
            foreach (int level in levels)
            {
                var s = LevelDifficulty.Measure(catalogue, level, options).Solution;
                solutions.Add(s);
                // Markdown wins when both formats are asked for. A "|" in a note is escaped
                // because it would otherwise end the table cell early.
                stdout.WriteLine(markdown ? ToRow(s, LevelNotes.Note(notes, level).Replace("|", "\\|", StringComparison.Ordinal)) : json ? ToJson(s) : ToLine(s));
                // Flushed per level, so a reader at the other end of a pipe sees each answer
                // without waiting for the whole run.
                stdout.Flush();
            }
            double secs = clock.Elapsed.TotalSeconds;
            double cpu = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalSeconds;
            // Share of the workers' combined time spent busy: 30 s busy on 4 workers over 10 s
            // gives 30 / 40, or 75 %. The tiny lower bound on the seconds avoids a division by
            // zero.
            double busy = pool.Busy.TotalSeconds / (pool.Count * Math.Max(secs, 1e-9));
            double perShot = pool.Played == 0 ? 0 : pool.AllocatedBytes / (double)pool.Played;
            double solverPerShot = pool.Played == 0 ? 0 : pool.SolverAllocatedBytes / (double)pool.Played;
            stderr.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{pool.Played} shots in {secs:0.0} s on {pool.Count} workers: {pool.Played / Math.Max(secs, 1e-9):0} shots per second, {pool.Played / Math.Max(cpu, 1e-9):0} per CPU second, workers busy {busy:P0}, process used {cpu / (pool.Count * Math.Max(secs, 1e-9)):P0} of the {pool.Count} cores given; {perShot / 1024:0.0} KB allocated a shot ({solverPerShot / 1024:0.0} KB of it inside the physics solver's steps); slowest level {solutions.Max(s => s.Seconds):0.00} s"));
        }
        if (shotsFile != null) WriteShots(shotsFile, solutions);
        if (png != null)
        {
            // A missing display costs only the pictures: the solutions are already printed, and
            // the exit code still depends on the stars alone.
            if (Carrom.Engine.Desktop.DesktopHost.WindowUnavailableReason() is { } problem)
                stderr.WriteLine("levels solve: --png needs a display (" + problem + "); run it under xvfb-run -a");
            else
                foreach (var s in solutions)
                {
                    // One picture per level: OUT itself for one level, OUT-N.png for several.
                    string file = solutions.Count == 1 ? png : Path.ChangeExtension(png, null) + "-" + s.Level + ".png";
                    // Draw prints the shot's JSON and a "saved" line; the null writer keeps both
                    // out of this command's own output. With several levels, out.png becomes
                    // out-3.png for level 3.
                    ShowCommand.Draw(text, s.Level, file, s.Shot, TextWriter.Null, stderr, s.Frame);
                    stdout.WriteLine("path of level " + s.Level + " drawn in " + Path.GetFullPath(file));
                }
        }
        int unsolved = solutions.Count(s => s.Stars < 3);
        if (unsolved > 0) stderr.WriteLine(unsolved + " level(s) without a three-star shot: " + string.Join(", ", solutions.Where(s => s.Stars < 3).Select(s => s.Level)));
        return unsolved == 0 ? 0 : 1;
    }

    /// <summary>Where the level's first target starts (the solver steers toward it).</summary>
    public static Vector2 TargetOf(JsonObject catalogue, int level) =>
        catalogue[LevelDocument.LevelKey(level)] is JsonObject l ? LevelSolver.TargetOf(l) : Vector2.Zero;

    /// <summary>
    /// Space is written as a share here but as a percentage in the text and table forms: 0.000123
    /// appears there as 0.0123 %. Six decimals of the share match four of the percentage.
    /// </summary>
    public static string ToJson(LevelSolution s) => new JsonObject
    {
        ["level"] = s.Level,
        ["shot"] = new JsonArray(Math.Round(s.Shot.X, 3), Math.Round(s.Shot.Y, 3)),
        ["frame"] = s.Frame,
        ["stars"] = s.Stars,
        ["space"] = Math.Round(s.Space, 6),
        ["tolerance"] = Math.Round(s.Tolerance, 3),
        ["shots"] = s.Shots,
        ["seconds"] = Math.Round(s.Seconds, 2),
    }.ToCompactString();

    /// <summary>
    /// The tolerance cell holds words instead of a number when the best shot has fewer than three
    /// stars.
    /// </summary>
    static string ToRow(LevelSolution s, string note) => string.Create(CultureInfo.InvariantCulture,
        $"| {s.Level} | {note} | {s.Space * 100:0.0000} % | {(s.Stars == 3 ? s.Tolerance.ToString("0.00", CultureInfo.InvariantCulture) : "no three-star shot")} | ({s.Shot.X:0.###}, {s.Shot.Y:0.###}) | {s.Frame} |");

    /// <summary>One line per level of the built-in catalogue: what the level teaches.</summary>
    static string[] BuiltInNotes()
    {
        string file = Path.Combine(AppContext.BaseDirectory, "assets", "JSONText", "level_notes.txt");
        return File.Exists(file) ? File.ReadAllLines(file) : Array.Empty<string>();
    }

    static string ToLine(LevelSolution s) => string.Create(CultureInfo.InvariantCulture,
        $"Level {s.Level}: shot ({s.Shot.X:0.###}, {s.Shot.Y:0.###}) frame {s.Frame}, {s.Stars} star(s), space {s.Space * 100:0.0000} %, tolerance {s.Tolerance:0.00}, {s.Shots} shots, {s.Seconds:0.0} s");

    /// <summary>
    /// Levels without a three-star shot are left out, and an existing file is replaced whole, so
    /// solving one level leaves only that level in it.
    /// </summary>
    static void WriteShots(string file, IEnumerable<LevelSolution> solutions)
    {
        var doc = new JsonObject();
        foreach (var s in solutions.Where(s => s.Stars == 3))
            doc[LevelDocument.LevelKey(s.Level)] = new JsonObject
            {
                ["shot"] = new JsonArray(Math.Round(s.Shot.X, 3), Math.Round(s.Shot.Y, 3)),
                ["frame"] = s.Frame,
                ["tolerance"] = Math.Round(s.Tolerance, 3),
                ["space"] = Math.Round(s.Space, 6),
            };
        File.WriteAllText(file, doc.ToCompactString() + "\n");
    }
}

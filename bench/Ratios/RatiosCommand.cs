/*
 * Measures the figures of one table and prints a line for each. Run parses the options, finds the
 * game's program, then calls each chosen figure's Measure, which starts child processes through
 * Processes.Run and returns one array of samples; Describe reduces that to a median and a verdict.
 * The play figures share one measurement, kept in the Context. A helper that cannot measure throws
 * SkipFigure, which ends that figure and lets the next one run.
 */
using System.Globalization;

namespace Carrom.Bench.Ratios;

/// <summary>
/// <c>ratios [--rounds N] [--only NAME] [--published DIR]</c>: each figure measured against its
/// anchor in interleaved rounds (the game, then the anchor, round after round, so that a change of
/// machine load touches both), printed as <c>NAME MEDIAN (MIN..MAX)</c> with its goal. The window
/// figures need a display (run under <c>xvfb-run -a</c>); the fresh-start figures run the game's
/// program from <c>--published DIR</c>, else its Release build (made when missing).
/// </summary>
static class RatiosCommand
{
    /// <summary>
    /// Limit decides the verdict, while Goal is just the text printed beside it, so the two must be
    /// changed together.
    /// </summary>
    sealed record Figure(string Name, string Goal, double Limit, Func<Context, int, double[]> Measure);

    sealed class Context(int rounds, string? game)
    {
        public int Rounds { get; } = rounds;
        public string? Game { get; } = game;
        public string Self { get; } = Environment.ProcessPath ?? throw new InvalidOperationException("The bench's own program path is unknown.");
        /// <summary>
        /// Null until a play figure has measured successfully. A failed measurement leaves it null,
        /// so the next play figure tries again.
        /// </summary>
        public PlayResults? Play;
    }

    /// <summary>
    /// Samples pooled over the play processes: with 9 rounds and 3 processes, Shot and Rest hold 27
    /// values each and OwnBytes holds 54, as it takes two per round.
    /// </summary>
    sealed class PlayResults
    {
        public List<double> Shot { get; } = new();
        public List<double> Rest { get; } = new();
        public List<double> OwnBytes { get; } = new();
    }

    /// <summary>
    /// Table order is print order. The names are what --only matches, case included, and Describe
    /// also picks its number format by the name own-alloc-bytes.
    /// </summary>
    static readonly Figure[] Figures =
    {
        new("play-frame-shot", "<= 1.3", 1.3, (c, n) => PlayRatios(c, n, inShot: true)),
        new("play-frame-rest", "<= 1.3", 1.3, (c, n) => PlayRatios(c, n, inShot: false)),
        new("own-alloc-bytes", "0 B a frame", 0, OwnBytes),
        new("drawn-frame", "<= 1.3", 1.3, DrawnFrame),
        new("cold-start", "<= 1.5", 1.5, ColdStart),
        new("peak-memory", "<= 1.3", 1.3, PeakMemory),
        new("first-shot", "<= 10", 10, FirstShot),
    };

    /// <summary>
    /// Returns 2 for bad arguments or an unknown figure, 1 when --published holds no game program,
    /// and otherwise 0, even if figures were skipped or came out above their goal.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        int rounds = 9;
        string? only = null, published = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i on to the option's value, so the loop does not read that value as an option.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                // NumberStyles.None accepts digits alone, so "-3", "0" or a missing value fails
                // the guard and falls to the usage message.
                case "--rounds" when int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int r) && r > 0: rounds = r; break;
                case "--only": only = Next(); break;
                case "--published": published = Next(); break;
                default:
                    error.WriteLine("usage: ratios [--rounds N] [--only NAME] [--published DIR]");
                    return 2;
            }
        }
        if (only != null && Figures.All(f => f.Name != only))
        {
            error.WriteLine("ratios: no figure named " + only + "; the figures are " + string.Join(", ", Figures.Select(f => f.Name)));
            return 2;
        }
        // Resolved before the loop so that a build of the game is not timed as part of a figure.
        // Without --published a null is allowed here: the figures that start the game are then
        // skipped and the others still run.
        string? game = GameProgram(published, error);
        if (published != null && game == null) return 1;
        var context = new Context(rounds, game);
        foreach (var figure in Figures)
        {
            if (only != null && figure.Name != only) continue;
            string line;
            try
            {
                var values = figure.Measure(context, rounds);
                line = Describe(figure, values);
            }
            catch (SkipFigure skip) { line = figure.Name + " skipped: " + skip.Message; }
            output.WriteLine(line);
            output.Flush();
        }
        return 0;
    }

    sealed class SkipFigure(string why) : Exception(why);

    static string Describe(Figure figure, double[] values)
    {
        if (values.Length == 0) return figure.Name + " skipped: nothing measured";
        // Sorting in place is harmless to the shared play samples, because the play figures hand
        // over copies made by ToArray.
        Array.Sort(values);
        // With 9 values this is index 4; with 54 it is the mean of indexes 26 and 27.
        double median = values.Length % 2 == 1 ? values[values.Length / 2] : (values[values.Length / 2 - 1] + values[values.Length / 2]) / 2;
        string f = figure.Name == "own-alloc-bytes" ? "0" : "0.00";
        // The unrounded median is compared, so 1.304 against a limit of 1.3 prints as 1.30 yet
        // reads "above".
        string verdict = median <= figure.Limit ? "met" : "above";
        return string.Create(CultureInfo.InvariantCulture,
            $"{figure.Name} {median.ToString(f, CultureInfo.InvariantCulture)} ({values[0].ToString(f, CultureInfo.InvariantCulture)}..{values[^1].ToString(f, CultureInfo.InvariantCulture)})  goal {figure.Goal}: {verdict}");
    }

    // ---------------------------------------------------------------- in this process

    /// <summary>RATIOS_DEBUG=1 prints each round's raw figures on standard error.</summary>
    static bool Debug => Environment.GetEnvironmentVariable("RATIOS_DEBUG") == "1";

    /// <summary>Fresh processes that measure the play frames; each is warmed up first, and their rounds are pooled.</summary>
    const int PlayProcesses = 3;

    static double[] PlayRatios(Context c, int rounds, bool inShot)
    {
        c.Play ??= MeasurePlay(c, rounds);
        return (inShot ? c.Play.Shot : c.Play.Rest).ToArray();
    }

    /// <summary>
    /// These samples are byte counts, not ratios, with the shot and rest frames judged together.
    /// </summary>
    static double[] OwnBytes(Context c, int rounds)
    {
        c.Play ??= MeasurePlay(c, rounds);
        return c.Play.OwnBytes.ToArray();
    }

    /// <summary>
    /// The play frames in <see cref="PlayProcesses"/> fresh processes: how the optimising compiler
    /// lays out the code differs a little from one process to the next, so one process alone can
    /// sit high or low.
    /// </summary>
    static PlayResults MeasurePlay(Context c, int rounds)
    {
        var results = new PlayResults();
        for (int p = 0; p < PlayProcesses; p++)
        {
            // The child is told the round count and must print each key read below with suffixes 0
            // to rounds - 1. A missing key throws KeyNotFoundException, which Run does not turn
            // into a skipped figure.
            var v = Child(c, "play-frames", rounds.ToString(CultureInfo.InvariantCulture)).Values;
            for (int i = 0; i < rounds; i++)
            {
                results.Shot.Add(v["shot-" + i]);
                results.Rest.Add(v["rest-" + i]);
                results.OwnBytes.Add(v["own-shot-" + i]);
                results.OwnBytes.Add(v["own-rest-" + i]);
                if (Debug)
                    Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"  process {p + 1} round {i + 1}: shot game {v["game-shot-" + i]:0} ns/frame, bare {v["bare-shot-" + i]:0}, own {v["own-shot-" + i]} B; rest game {v["game-rest-" + i]:0}, bare {v["bare-rest-" + i]:0}, own {v["own-rest-" + i]} B"));
            }
        }
        return results;
    }

    // ---------------------------------------------------------------- child processes

    static void NeedDisplay()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new SkipFigure("no display (run under xvfb-run -a)");
    }

    /// <summary>
    /// Starts this same program again with "child" as its first argument, so each measurement gets
    /// a process of its own. A non-zero exit skips the figure, giving the first line of the error
    /// output as the reason.
    /// </summary>
    static Processes.Outcome Child(Context c, params string[] args)
    {
        var outcome = Processes.Run(c.Self, new[] { "child" }.Concat(args));
        if (outcome.ExitCode != 0) throw new SkipFigure("the measured process failed: " + FirstLine(outcome.Error));
        return outcome;
    }

    static Processes.Outcome GameRun(Context c, params string[] args)
    {
        if (c.Game == null) throw new SkipFigure("no build of the game to start");
        // A new folder per run keeps settings stored by one round from reaching the next. It is
        // deleted in the finally block, on failure too; a folder the game never created raises an
        // IOException there, which is swallowed.
        string data = Path.Combine(Path.GetTempPath(), "carrom-ratios-" + Guid.NewGuid().ToString("N"));
        try
        {
            var outcome = Processes.Run(c.Game, args.Concat(new[] { "--data-dir", data, "--quiet" }));
            if (outcome.ExitCode != 0) throw new SkipFigure("the game failed: " + FirstLine(outcome.Error));
            return outcome;
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
    }

    static string FirstLine(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()?.Trim() ?? "no message";

    static double[] DrawnFrame(Context c, int rounds)
    {
        NeedDisplay();
        // Both children get the same frame count and size, so the ratio compares equal work.
        const string frames = "240";
        var ratios = new double[rounds];
        for (int i = 0; i < rounds; i++)
        {
            double game = Child(c, "drawn-game", "540", "960", frames).Values["cpu-us"];
            double bare = Child(c, "drawn-bare", "540", "960", frames).Values["cpu-us"];
            ratios[i] = game / bare;
        }
        return ratios;
    }

    /// <summary>
    /// Compares the whole life of each process, from launch through one frame to exit, so shutdown
    /// time counts as well as startup.
    /// </summary>
    static double[] ColdStart(Context c, int rounds)
    {
        NeedDisplay();
        var ratios = new double[rounds];
        for (int i = 0; i < rounds; i++)
        {
            double game = GameRun(c, "--frames", "1").WallMs;
            double bare = Child(c, "window-bare", "1").WallMs;
            ratios[i] = game / bare;
        }
        return ratios;
    }

    static double[] PeakMemory(Context c, int rounds)
    {
        NeedDisplay();
        // Elsewhere Processes.Run finds no status file and reports a peak of 0, so the figure is
        // skipped before anything is started.
        if (!OperatingSystem.IsLinux()) throw new SkipFigure("peak memory is read from /proc");
        var ratios = new double[rounds];
        for (int i = 0; i < rounds; i++)
        {
            double game = GameRun(c, "--scene", "3", "--frames", "120").PeakKb;
            double bare = Child(c, "window-bare", "120").PeakKb;
            // A peak of 0 means no reading succeeded; dividing by it would give infinity or NaN
            // instead of a ratio.
            if (game <= 0 || bare <= 0) throw new SkipFigure("the resident memory could not be read");
            ratios[i] = game / bare;
        }
        return ratios;
    }

    /// <summary>
    /// Both times come from the same child, which is its own anchor: 5000 us for the first shot and
    /// 1000 us warm give 5. No display is asked for.
    /// </summary>
    static double[] FirstShot(Context c, int rounds)
    {
        var ratios = new double[rounds];
        for (int i = 0; i < rounds; i++)
        {
            var v = Child(c, "first-shot").Values;
            ratios[i] = v["first-us"] / v["warm-us"];
        }
        return ratios;
    }

    // ---------------------------------------------------------------- the game's program

    /// <summary>The game's program: in <paramref name="published"/>, else the Release build beside the sources (built when missing).</summary>
    static string? GameProgram(string? published, TextWriter error)
    {
        string exe = OperatingSystem.IsWindows() ? "carrom-puzzle.exe" : "carrom-puzzle";
        if (published != null)
        {
            string file = Path.Combine(published, exe);
            if (File.Exists(file)) return file;
            error.WriteLine("ratios: no " + exe + " in " + published);
            return null;
        }
        // Climbs from the bench's own folder to the first parent holding Carrom.slnx; outside a
        // source tree it runs out of parents and the result is null.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Carrom.slnx"))) root = root.Parent;
        if (root == null) return null;
        string built = Path.Combine(root.FullName, "src", "App", "bin", "Release", "net10.0", exe);
        // An existing program is used as it stands, so source edits made after that build are not
        // measured until it is built again.
        if (!File.Exists(built))
        {
            var build = Processes.Run("dotnet", new[] { "build", "-c", "Release", "-v", "q", Path.Combine(root.FullName, "src", "App") });
            if (build.ExitCode != 0) { error.WriteLine("ratios: the game's Release build failed"); return null; }
        }
        // Checked again because a build can succeed and still put its program somewhere other than
        // this fixed path, for example under another target framework's folder.
        return File.Exists(built) ? built : null;
    }
}

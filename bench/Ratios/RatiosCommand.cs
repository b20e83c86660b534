using System.Formats.Tar;
using System.Globalization;
using System.IO.Compression;
using System.Text.Json;

namespace Carrom.Bench.Ratios;

/// <summary>
/// <c>ratios [--rounds N] [--only NAME] [--published DIR]</c>: each figure measured against its
/// anchor in interleaved rounds (the game, then the anchor, round after round, so that a change of
/// machine load touches both), printed as <c>NAME MEDIAN (MIN..MAX)</c> with its goal. The window
/// figures need a display (run under <c>xvfb-run -a</c>). The figures of a whole game run the
/// player's install: the archive <c>tools release</c> makes, unpacked under
/// <c>bench/bin/player-install</c> (made again when a source or asset is newer), or the
/// <c>carrom-puzzle</c> in <c>--published DIR</c>. Figures measured in the bench's own processes
/// run them with the shipped build's runtime settings (see <see cref="ShippedGame"/> and
/// <see cref="ShippedTools"/>).
/// </summary>
static class RatiosCommand
{
    /// <param name="AtLeast">The goal is a floor (the median must reach it) rather than a ceiling.</param>
    sealed record Figure(string Name, string Goal, double Limit, Func<Context, int, double[]> Measure, bool AtLeast = false, string Format = "0.00");

    sealed class Context(int rounds, string? root, string? game)
    {
        public int Rounds { get; } = rounds;
        public string? Root { get; } = root;
        public string? Game { get; set; } = game;
        public bool GameLookedFor { get; set; } = game != null;
        public string Self { get; } = Environment.ProcessPath ?? throw new InvalidOperationException("The bench's own program path is unknown.");
        public PlayResults? Play;
        public SolverResults? Solver;
        public (List<double> Wall, List<double> Cpu)? Cold;
        /// <summary>What a figure adds after its numbers (the worst screen, shots per CPU-second).</summary>
        public string Note = "";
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

    sealed record SolverResults(double CoreShare, double ShotsPerCpuSecond, double ShotsPerSecond, double SlowestSeconds, int SlowestLevel, int Workers);

    /// <summary>
    /// The runtime settings of the game as players get it (src/App's publish settings): no
    /// profile-guided recompiling. Ahead-of-time code is not reproduced here: it changes how long
    /// the first calls take, not the warm code, and first-shot runs the bench's plain build.
    /// </summary>
    static readonly Dictionary<string, string> ShippedGame = new() { ["DOTNET_TieredPGO"] = "0" };

    /// <summary>The runtime settings of carrom-tools (src/Tools's project): the server collector without its dynamic adaptation, everything optimised from the start.</summary>
    static readonly Dictionary<string, string> ShippedTools = new() { ["DOTNET_gcServer"] = "1", ["DOTNET_TieredCompilation"] = "0", ["DOTNET_GCDynamicAdaptationMode"] = "0" };

    static readonly Figure[] Figures =
    {
        new("first-shot", "<= 3", 3, FirstShot),
        new("drawn-frame", "<= 1.3", 1.3, DrawnFrame),
        new("peak-memory", "<= 1.3", 1.3, PeakMemory),
        new("play-frame-shot", "<= 1.2", 1.2, (c, n) => PlayRatios(c, n, inShot: true)),
        new("play-frame-rest", "<= 1.2", 1.2, (c, n) => PlayRatios(c, n, inShot: false)),
        new("own-alloc-bytes", "0 B a frame", 0, OwnBytes, Format: "0"),
        new("editor-frame", "<= 1.5", 1.5, EditorFrame),
        new("cold-start-wall", "<= 1.2", 1.2, (c, n) => ColdStart(c, n, cpu: false)),
        new("cold-start-cpu", "<= 1.5", 1.5, (c, n) => ColdStart(c, n, cpu: true)),
        new("solver-core-share", ">= 0.95", 0.95, SolverCoreShare, AtLeast: true),
        new("shot-alloc-bytes", "<= 16384 B", 16384, ShotAllocBytes, Format: "0"),
    };

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        int rounds = 9;
        string? only = null, published = null;
        for (int i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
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
        string? game = null;
        if (published != null)
        {
            string exe = Path.Combine(published, OperatingSystem.IsWindows() ? "carrom-puzzle.exe" : "carrom-puzzle");
            if (!File.Exists(exe))
            {
                error.WriteLine("ratios: no " + Path.GetFileName(exe) + " in " + published);
                return 1;
            }
            game = exe;
        }
        var context = new Context(rounds, RepositoryRoot(), game);
        foreach (var figure in Figures)
        {
            if (only != null && figure.Name != only) continue;
            string line;
            context.Note = "";
            try
            {
                var values = figure.Measure(context, rounds);
                line = Describe(figure, values) + context.Note;
            }
            catch (SkipFigure skip) { line = figure.Name + " skipped: " + skip.Message; }
            output.WriteLine(line);
            output.Flush();
        }
        return 0;
    }

    sealed class SkipFigure(string why) : Exception(why);

    static double Median(IList<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    static string Describe(Figure figure, double[] values)
    {
        if (values.Length == 0) return figure.Name + " skipped: nothing measured";
        Array.Sort(values);
        double median = Median(values);
        string f = figure.Format;
        bool met = figure.AtLeast ? median >= figure.Limit : median <= figure.Limit;
        return string.Create(CultureInfo.InvariantCulture,
            $"{figure.Name} {median.ToString(f, CultureInfo.InvariantCulture)} ({values[0].ToString(f, CultureInfo.InvariantCulture)}..{values[^1].ToString(f, CultureInfo.InvariantCulture)})  goal {figure.Goal}: {(met ? "met" : "not met")}");
    }

    /// <summary>RATIOS_DEBUG=1 prints each round's raw figures on standard error.</summary>
    static bool Debug => Environment.GetEnvironmentVariable("RATIOS_DEBUG") == "1";

    static void Say(string text)
    {
        if (Debug) Console.Error.WriteLine("  " + text);
    }

    // ---------------------------------------------------------------- the bench's own processes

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
            var v = Child(c, ShippedGame, "play-frames", rounds.ToString(CultureInfo.InvariantCulture)).Values;
            for (int i = 0; i < rounds; i++)
            {
                results.Shot.Add(v["shot-" + i]);
                results.Rest.Add(v["rest-" + i]);
                results.OwnBytes.Add(v["own-shot-" + i]);
                results.OwnBytes.Add(v["own-rest-" + i]);
                Say(string.Create(CultureInfo.InvariantCulture,
                    $"process {p + 1} round {i + 1}: shot game {v["game-shot-" + i]:0} ns/frame, bare {v["bare-shot-" + i]:0}, own {v["own-shot-" + i]} B; rest game {v["game-rest-" + i]:0}, bare {v["bare-rest-" + i]:0}, own {v["own-rest-" + i]} B"));
            }
        }
        return results;
    }

    /// <summary>
    /// The editor with 100 pieces, 50 of them dragged together, over the play scene with the same
    /// level, frame for frame (<see cref="EditorFrames"/>), in <see cref="PlayProcesses"/> fresh processes.
    /// </summary>
    static double[] EditorFrame(Context c, int rounds)
    {
        var ratios = new List<double>();
        for (int p = 0; p < PlayProcesses; p++)
        {
            var v = Child(c, ShippedGame, "editor-frames", rounds.ToString(CultureInfo.InvariantCulture)).Values;
            for (int i = 0; i < rounds; i++)
            {
                ratios.Add(v["editor-" + i]);
                Say(string.Create(CultureInfo.InvariantCulture, $"process {p + 1} round {i + 1}: editor {v["editor-us-" + i]:0.0} us/frame, play {v["play-us-" + i]:0.0}"));
            }
        }
        return ratios.ToArray();
    }

    static double[] FirstShot(Context c, int rounds)
    {
        var ratios = new double[rounds];
        for (int i = 0; i < rounds; i++)
        {
            var v = Child(c, ShippedGame, "first-shot").Values;
            ratios[i] = v["first-us"] / v["warm-us"];
            Say(string.Create(CultureInfo.InvariantCulture, $"first shot {v["first-us"]:0} us, warm {v["warm-us"]:0} us"));
        }
        return ratios;
    }

    static double[] ShotAllocBytes(Context c, int rounds)
    {
        var v = Child(c, ShippedTools, "shot-alloc").Values;
        return [v["bytes"]];
    }

    /// <summary>Workers given to the solver: the cores of a 15-core machine, or all of a smaller one.</summary>
    static int SolverWorkerCount => Math.Min(15, Environment.ProcessorCount);

    /// <summary>
    /// Every built-in level solved once (about 120,000 shots) on <see cref="SolverWorkerCount"/>
    /// workers: the process's CPU time over the wall time of the cores it was given. Shots per
    /// CPU-second follow the work alone; the share and the slowest level also follow the load.
    /// </summary>
    static double[] SolverCoreShare(Context c, int rounds)
    {
        int workers = SolverWorkerCount;
        var outcome = Child(c, ShippedTools, "solver", workers.ToString(CultureInfo.InvariantCulture));
        var v = outcome.Values;
        double seconds = v["seconds"], shots = v["shots"];
        double cpuSeconds = outcome.CpuMs / 1e3;
        if (double.IsNaN(cpuSeconds)) throw new SkipFigure("the child's CPU time could not be read");
        c.Solver = new SolverResults(cpuSeconds / (seconds * workers), shots / cpuSeconds, shots / seconds, v["slowest-seconds"], (int)v["slowest-level"], workers);
        c.Note = string.Create(CultureInfo.InvariantCulture,
            $"; {c.Solver.ShotsPerCpuSecond:0} shots per CPU-second, {c.Solver.ShotsPerSecond:0} shots/s on {workers} workers, slowest level {c.Solver.SlowestLevel} {c.Solver.SlowestSeconds:0.00} s (goal < 0.5 s: {(c.Solver.SlowestSeconds < 0.5 ? "met" : "not met")})");
        return [c.Solver.CoreShare];
    }

    static Processes.Outcome Child(Context c, IDictionary<string, string>? environment, params string[] args)
    {
        var outcome = Processes.Run(c.Self, new[] { "child" }.Concat(args), environment: environment);
        if (outcome.ExitCode != 0) throw new SkipFigure("the measured process failed: " + FirstLine(outcome.Error));
        return outcome;
    }

    // ---------------------------------------------------------------- the player's install

    static void NeedDisplay()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new SkipFigure("no display (run under xvfb-run -a)");
    }

    /// <summary>Runs the installed game with a fresh data folder; a script (the lines given) is handed to it on a file.</summary>
    static Processes.Outcome GameRun(Context c, string[]? script, params string[] args)
    {
        string game = Game(c);
        string data = Path.Combine(Path.GetTempPath(), "carrom-ratios-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var all = args.Concat(new[] { "--data-dir", data, "--quiet" }).ToList();
            if (script != null)
            {
                string file = Path.Combine(data, "measure.script");
                File.WriteAllLines(file, script);
                all.AddRange(new[] { "--script", file });
            }
            var outcome = Processes.Run(game, all, workingDirectory: data);
            if (outcome.ExitCode != 0) throw new SkipFigure("the game failed: " + FirstLine(outcome.Error));
            return outcome;
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
    }

    static string FirstLine(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()?.Trim() ?? "no message";

    /// <summary>The screens a player spends time on, each a piece of script that ends with the screen up.</summary>
    static readonly (string Name, string[] Script)[] Screens =
    {
        ("the shop", ["wait-for PlayButton", "click PlayButton", "wait-for ShopButton", "click ShopButton"]),
        ("a level at rest", ["level 25"]),
        // Level 25 again, shot at the moment its known shot was found for (its bars move).
        ("a level in a shot", ["level 25", "frames 30", "shoot -1.575 -5.125", "frames 2"]),
        ("the result dialog", ["wait-for NextButton 15", "frames 60"]),
    };

    /// <summary>The editor with 100 pieces: its four fixed ones and 96 added, every kind in turn.</summary>
    static string[] EditorScript()
    {
        string[] kinds = ["Wall", "Hoop", "BreakableObstacle", "DestroyerWall", "RotatingObstacle", "MovingObstacle", "Portal", "Wall"];
        var lines = new List<string> { "wait-for LevelCreate", "expect-scene 4" };
        for (int i = 0; i < 96; i++) lines.Add("click Add" + kinds[i % kinds.Length]);
        return lines.ToArray();
    }

    const int WarmFrames = 60, MeasuredFrames = 120;

    static IEnumerable<string> Measured(string name, string[] script) =>
        script.Concat(new[] { "frames " + WarmFrames, "print-cpu " + name, "frames " + MeasuredFrames, "print-cpu " + name });

    /// <summary>CPU microseconds a frame of each measured screen, from the game's print-cpu lines (two a screen).</summary>
    static Dictionary<string, double> ScreenCosts(Processes.Outcome outcome)
    {
        var marks = new Dictionary<string, List<double>>();
        foreach (var line in outcome.Lines)
        {
            if (!line.StartsWith("{\"cpu\":", StringComparison.Ordinal)) continue;
            using var doc = JsonDocument.Parse(line);
            string name = doc.RootElement.GetProperty("cpu").GetString()!;
            if (!marks.TryGetValue(name, out var list)) marks[name] = list = new();
            list.Add(doc.RootElement.GetProperty("us").GetDouble());
        }
        return marks.Where(m => m.Value.Count == 2).ToDictionary(m => m.Key, m => (m.Value[1] - m.Value[0]) / MeasuredFrames);
    }

    /// <summary>
    /// The CPU time of a frame on each screen of <see cref="Screens"/> and of the editor with 100
    /// pieces, in the installed game at its own pace, over a bare window at the same pace; the
    /// figure is the worst screen's median ratio.
    /// </summary>
    static double[] DrawnFrame(Context c, int rounds)
    {
        NeedDisplay();
        var play = Screens.SelectMany(s => Measured(s.Name, s.Script)).ToArray();
        var editor = Measured("the editor with 100 pieces", EditorScript()).ToArray();
        var ratios = new Dictionary<string, List<double>>();
        for (int i = 0; i < rounds; i++)
        {
            var costs = ScreenCosts(GameRun(c, play, "--size", "540x960"));
            foreach (var (k, v) in ScreenCosts(GameRun(c, editor, "--size", "540x960", "--scene", "4"))) costs[k] = v;
            double bare = Child(c, null, "drawn-bare", "540", "960", MeasuredFrames.ToString(CultureInfo.InvariantCulture)).Values["cpu-us"];
            foreach (var (screen, cost) in costs)
            {
                if (!ratios.TryGetValue(screen, out var list)) ratios[screen] = list = new();
                list.Add(cost / bare);
            }
            Say("bare " + bare.ToString("0", CultureInfo.InvariantCulture) + " us a frame; " + string.Join(", ", costs.Select(k => k.Key + " " + k.Value.ToString("0", CultureInfo.InvariantCulture))));
        }
        if (ratios.Count < Screens.Length + 1) throw new SkipFigure("the game did not reach every screen");
        var worst = ratios.MaxBy(r => Median(r.Value));
        c.Note = "; worst: " + worst.Key + " (" + string.Join(", ", ratios.Select(r => r.Key + " " + Median(r.Value).ToString("0.00", CultureInfo.InvariantCulture))) + ")";
        return worst.Value.ToArray();
    }

    /// <summary>A start of the installed game to its first frame, against a bare window's start to its first frame: wall or CPU time.</summary>
    static double[] ColdStart(Context c, int rounds, bool cpu)
    {
        NeedDisplay();
        if (c.Cold == null)
        {
            var wall = new List<double>();
            var cpus = new List<double>();
            for (int i = 0; i < rounds; i++)
            {
                var game = GameRun(c, null, "--frames", "1");
                var bare = Child(c, null, "window-bare", "1");
                wall.Add(game.WallMs / bare.WallMs);
                cpus.Add(game.CpuMs / bare.CpuMs);
                Say(string.Create(CultureInfo.InvariantCulture, $"start: game {game.WallMs:0} ms wall {game.CpuMs:0} ms CPU; bare {bare.WallMs:0} ms wall {bare.CpuMs:0} ms CPU"));
            }
            c.Cold = (wall, cpus);
        }
        var values = cpu ? c.Cold.Value.Cpu : c.Cold.Value.Wall;
        if (values.Any(double.IsNaN)) throw new SkipFigure("the CPU time of a child could not be read");
        return values.ToArray();
    }

    /// <summary>Level 25 played once and left on screen for 600 frames in the installed game, against a bare window process.</summary>
    static double[] PeakMemory(Context c, int rounds)
    {
        NeedDisplay();
        if (!OperatingSystem.IsLinux()) throw new SkipFigure("peak memory is read from /proc");
        string[] script = ["level 25", "frames 30", "shoot -1.575 -5.125", "frames 600"];
        int n = Math.Min(rounds, 3);
        var ratios = new double[n];
        for (int i = 0; i < n; i++)
        {
            double game = GameRun(c, script, "--size", "540x960").PeakKb;
            double bare = Child(c, null, "window-bare", "120").PeakKb;
            if (game <= 0 || bare <= 0) throw new SkipFigure("the resident memory could not be read");
            ratios[i] = game / bare;
            Say(string.Create(CultureInfo.InvariantCulture, $"peak: game {game / 1024:0.0} MiB, bare {bare / 1024:0.0} MiB"));
        }
        return ratios;
    }

    static string? RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Carrom.slnx"))) return dir.FullName;
        return null;
    }

    /// <summary>The installed game's program: --published, else the player's install, made or made again as needed.</summary>
    static string Game(Context c)
    {
        if (!c.GameLookedFor)
        {
            c.GameLookedFor = true;
            c.Game = PlayerInstall(c.Root);
        }
        return c.Game ?? throw new SkipFigure("no player's install of the game (see the lines above)");
    }

    static string? PlayerInstall(string? root)
    {
        if (root == null)
        {
            Console.Error.WriteLine("ratios: not in the repository, so no player's install can be made (give --published DIR)");
            return null;
        }
        string runtime = OperatingSystem.IsWindows() ? "win-x64" : OperatingSystem.IsMacOS() ? "osx-arm64" : "linux-x64";
        string dir = Path.Combine(root, "bench", "bin", "player-install");
        string archive = Path.Combine(dir, "carrom-puzzle-" + runtime + (runtime == "win-x64" ? ".zip" : ".tar.gz"));
        string unpacked = Path.Combine(dir, "unpacked");
        string exe = Path.Combine(unpacked, "carrom-puzzle", runtime == "win-x64" ? "carrom-puzzle.exe" : "carrom-puzzle");
        if (File.Exists(exe) && File.Exists(archive) && File.GetLastWriteTimeUtc(archive) >= NewestSource(root)) return exe;
        Console.Error.WriteLine("ratios: making the player's install (tools release --runtime " + runtime + ")");
        var release = Processes.Run("dotnet", new[] { "run", "--project", Path.Combine(root, "src", "Tools"), "-c", "Release", "--", "release", "--runtime", runtime, dir }, workingDirectory: root);
        if (release.ExitCode != 0 || !File.Exists(archive))
        {
            Console.Error.WriteLine("ratios: tools release failed: " + FirstLine(release.Error));
            return null;
        }
        if (Directory.Exists(unpacked)) Directory.Delete(unpacked, recursive: true);
        Directory.CreateDirectory(unpacked);
        if (runtime == "win-x64") ZipFile.ExtractToDirectory(archive, unpacked);
        else
        {
            using var file = File.OpenRead(archive);
            using var gzip = new GZipStream(file, CompressionMode.Decompress);
            TarFile.ExtractToDirectory(gzip, unpacked, overwriteFiles: true);
        }
        return File.Exists(exe) ? exe : null;
    }

    /// <summary>The time of the newest file the game is built from.</summary>
    static DateTime NewestSource(string root)
    {
        var newest = DateTime.MinValue;
        foreach (var folder in new[] { "src", "assets" })
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, folder), "*", SearchOption.AllDirectories))
            {
                if (file.Contains(Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar, StringComparison.Ordinal) ||
                    file.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
                var t = File.GetLastWriteTimeUtc(file);
                if (t > newest) newest = t;
            }
        }
        return newest;
    }
}

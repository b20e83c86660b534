using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Carrom.Engine;
using Carrom.Game;

using static Carrom.App.ScriptArgs;

namespace Carrom.App;

// The script commands the performance figures play the game with: a level straight away, a shot
// by its drag, and the process's CPU time at a point of the script.
internal sealed class MeasureCommands(ScriptRunner runner)
{
    Runtime Runtime => runner.Runtime;
    IFrameDriver driver => runner.Driver;
    TextWriter output => runner.Output;

    internal void PlayLevel(int level)
    {
        if (level < 1) throw new ScriptException("usage: levels are numbered from 1");
        GameState.Of(Runtime).LevelNumber = level;
        Runtime.LoadScene(PlayScene.Index);
        driver.StepFrame();
        driver.StepFrame();
        if (Runtime.FindFirst<Striker>() == null) throw new ScriptException("there is no level " + level + " to play");
    }

    /// <summary>Drags from the striker by the drag in world units, as a player does, and lets go.</summary>
    internal void Shoot(string args)
    {
        var v = Floats(args, 2, 2);
        var striker = Runtime.FindFirst<Striker>() ?? throw new ScriptException("there is no striker (play a level first)");
        var camera = Camera.Main(Runtime) ?? throw new ScriptException("there is no camera to turn world points into screen points");
        var from = new Vector2(striker.Transform.Position.X, striker.Transform.Position.Y);
        Vector2 Screen(Vector2 p) => camera.WorldToScreenPoint(new Vector3(p, 0));
        PointerDrag.Run(Runtime, from, from + new Vector2(v[0], v[1]), PointerDrag.DefaultMoves, DragRelease.Step, Screen, driver.StepFrame);
    }

    /// <summary>Plays the proof of the daily puzzle on the board (its three-star shot, kept with it) and prints it.</summary>
    internal void DailyProof()
    {
        var state = GameState.Of(Runtime);
        if (state.DailyDay is not { } day) throw new ScriptException("no daily puzzle is being played (click DailyButton first)");
        var daily = Carrom.Game.Daily.DailyPuzzle.Cached(Runtime.Prefs, day) ?? throw new ScriptException("the daily puzzle of " + Carrom.Game.Daily.DailyPuzzle.Key(day) + " is not in the cache");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"daily\":\"{Carrom.Game.Daily.DailyPuzzle.Key(day)}\",\"seed\":{Carrom.Game.Daily.DailyPuzzle.SeedOf(day)},\"shot\":[{daily.Shot.X},{daily.Shot.Y}],\"frame\":{daily.Frame},\"space\":{daily.Space},\"tolerance\":{daily.Tolerance}}}"));
        output.Flush();
        Shoot(daily.Shot.X.ToString(CultureInfo.InvariantCulture) + " " + daily.Shot.Y.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Runs frames until the daily puzzle being made is made (or given up) and its level has loaded; at most two minutes.</summary>
    internal void WaitDaily()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (Runtime.FindFirst<Carrom.Game.Daily.DailyMenu>() is { Making: true })
        {
            if (clock.Elapsed > TimeSpan.FromMinutes(2)) throw new ScriptException("the daily puzzle was not made within two minutes");
            // The making runs on worker threads: the frames wait for it rather than spin.
            Thread.Sleep(5);
            driver.StepFrame();
        }
        driver.StepFrame();
        driver.StepFrame();
    }

    internal void PrintCpu(string label)
    {
        double us = Process.GetCurrentProcess().TotalProcessorTime.TotalMicroseconds;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{{\"cpu\":\"{label}\",\"us\":{us:0},\"frame\":{Runtime.Time.FrameCount}}}"));
        output.Flush();
    }

    /// <summary>
    /// The process's memory at a point of the script: resident now and at its peak (from the
    /// kernel, where it says); the managed heap's bytes in use, allocated since the start, and
    /// committed at the last collection; the collections so far.
    /// </summary>
    internal void PrintMemory(string label)
    {
        var gc = GC.GetGCMemoryInfo();
        string resident = "";
        foreach (var (name, key) in new[] { ("VmRSS:", "rssKb"), ("VmHWM:", "peakKb") })
            if (ProcStatusKb(name) is long kb) resident += string.Create(CultureInfo.InvariantCulture, $",\"{key}\":{kb}");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"memory\":\"{System.Text.Json.JsonEncodedText.Encode(label)}\"{resident},\"managedBytes\":{GC.GetTotalMemory(false)},\"allocatedBytes\":{GC.GetTotalAllocatedBytes()},\"committedBytes\":{gc.TotalCommittedBytes},\"collections\":{GC.CollectionCount(0)},\"frame\":{Runtime.Time.FrameCount}}}"));
        output.Flush();
    }

    /// <summary>A kilobyte line of /proc/self/status; null where there is none (not Linux).</summary>
    static long? ProcStatusKb(string name)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith(name, StringComparison.Ordinal) &&
                    long.TryParse(line.AsSpan(name.Length).Trim().TrimEnd("kB").Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out long kb))
                    return kb;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }
}

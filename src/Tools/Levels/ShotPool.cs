/*
 * Runs shots in child processes that each execute the solve-worker command on a shared temporary
 * catalogue file. The constructor writes that file and starts the workers; Play cuts a batch into
 * one contiguous chunk per worker, sends it as text lines and reads one answer line per shot.
 * Dispose ends the workers and then removes the file. Calls to Play must not overlap, since they
 * would mix their lines on the same pipes.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Carrom.Game;

namespace Carrom.Tools.Levels;

/// <summary>Worker processes that play shots in parallel; results come back in the order asked.</summary>
public sealed class ShotPool : IDisposable
{
    readonly List<Process> workers = new();
    readonly string catalogueFile;
    readonly bool ownsFile;

    public ShotPool(string catalogueText, int count)
    {
        // Process id and GUID together keep pools, in this process or another, from sharing a
        // file.
        catalogueFile = Path.Combine(Path.GetTempPath(), "carrom-solve-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(catalogueFile, catalogueText);
        ownsFile = true;
        string exe = Environment.ProcessPath ?? "dotnet";
        // When the program runs through the dotnet host, the process path is the host itself, so
        // the assembly has to be its first argument.
        string? dll = exe.EndsWith("dotnet", StringComparison.Ordinal) ? typeof(ShotPool).Assembly.Location : null;
        for (int i = 0; i < Math.Max(1, count); i++)
        {
            var psi = new ProcessStartInfo(exe)
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = false,
                UseShellExecute = false,
            };
            if (dll != null) psi.ArgumentList.Add(dll);
            psi.ArgumentList.Add("levels");
            psi.ArgumentList.Add("solve-worker");
            psi.ArgumentList.Add(catalogueFile);
            workers.Add(Process.Start(psi) ?? throw new InvalidOperationException("cannot start a shot worker"));
        }
    }

    public int Count => workers.Count;

    /// <summary>Shots played so far.</summary>
    public long Played { get; private set; }

    public ShotResult[] Play(int level, IReadOnlyList<Vector2> shots)
    {
        var results = new ShotResult[shots.Count];
        // Rounds up so no shot is left over. 10 shots on 4 workers give per = 3 and chunks of 3,
        // 3, 3 and 1; 5 shots give 2, 2 and 1, and the last worker returns at once.
        int per = (shots.Count + workers.Count - 1) / workers.Count;
        Parallel.For(0, workers.Count, w =>
        {
            int from = w * per, to = Math.Min(shots.Count, from + per);
            if (from >= to) return;
            var p = workers[w];
            // Ask for the whole chunk first so the worker never waits on us between shots.
            var writer = Task.Run(() =>
            {
                for (int i = from; i < to; i++)
                    p.StandardInput.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{level} {shots[i].X:R} {shots[i].Y:R}"));
                p.StandardInput.Flush();
            });
            // Reading runs alongside the writer task, because with a large chunk both pipes could
            // fill up and leave each side waiting for the other. Answers arrive in the order sent,
            // so index i matches its shot.
            for (int i = from; i < to; i++)
            {
                string line = p.StandardOutput.ReadLine() ?? throw new InvalidOperationException("a shot worker stopped");
                results[i] = Parse(level, line);
            }
            writer.Wait();
        });
        Played += shots.Count;
        return results;
    }

    /// <summary>
    /// Expects the five fields of a worker's answer; the single word "error" fails the length test
    /// and throws.
    /// </summary>
    static ShotResult Parse(int level, string line)
    {
        var f = line.Split(' ');
        if (f.Length != 5) throw new InvalidOperationException("a shot worker answered: " + line);
        int stars = int.Parse(f[0], CultureInfo.InvariantCulture);
        return new ShotResult(level, stars, ShotRunner.Word(stars), f[1] == "1",
            new Vector2(float.Parse(f[2], CultureInfo.InvariantCulture), float.Parse(f[3], CultureInfo.InvariantCulture)),
            int.Parse(f[4], CultureInfo.InvariantCulture));
    }

    public void Dispose()
    {
        foreach (var p in workers)
        {
            try
            {
                // Closing the input ends the worker's read loop. One that has not exited after
                // five seconds is killed.
                p.StandardInput.Close();
                if (!p.WaitForExit(5000)) p.Kill();
            }
            catch (InvalidOperationException) { }
            p.Dispose();
        }
        if (ownsFile) File.Delete(catalogueFile);
    }
}

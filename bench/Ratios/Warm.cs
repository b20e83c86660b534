using System.Diagnostics;
using System.Runtime;

namespace Carrom.Bench.Ratios;

/// <summary>
/// Runs a measured thing until its code runs as it does in a program that has been going for a
/// while: hot methods are first compiled quickly and recompiled optimised in the background after
/// many calls, so a measurement right after the start times the first, slower code. Warm means at
/// least two seconds of runs and no method compiled in the last half second; never more than
/// twenty seconds.
/// </summary>
static class Warm
{
    /// <summary>Calls <paramref name="run"/> until warm; returns how many times it ran.</summary>
    public static int Up(Action run)
    {
        long start = Stopwatch.GetTimestamp(), lastChange = start;
        long compiled = JitInfo.GetCompiledMethodCount();
        for (int runs = 1; ; runs++)
        {
            run();
            long now = Stopwatch.GetTimestamp(), count = JitInfo.GetCompiledMethodCount();
            if (count != compiled) { compiled = count; lastChange = now; }
            double running = Stopwatch.GetElapsedTime(start, now).TotalSeconds, quiet = Stopwatch.GetElapsedTime(lastChange, now).TotalSeconds;
            if ((running >= 2 && quiet >= 0.5) || running >= 20) return runs;
        }
    }
}

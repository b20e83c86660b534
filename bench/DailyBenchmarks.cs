using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Carrom.Game;

namespace Carrom.Bench;

/// <summary>
/// One medium daily puzzle made as a player's machine makes it the first time that day: fresh
/// worker threads (each boots its headless game), the day's candidates laid out, solved and
/// judged until one is kept. Every run makes a different day (2027-01-01 onwards), so no run
/// finds the work of an earlier one warm; the mean is the cost of a day. Goals: under 5 s on 4
/// workers, under 2 s on 15.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 12)]
public class DailyBenchmarks
{
    [Params(4, 15)]
    public int Workers { get; set; }

    int day;

    [Benchmark]
    public int MediumDailyLevel()
    {
        var date = new DateOnly(2027, 1, 1).AddDays(day++);
        return DailyPuzzle.Make(date, Workers)?.Frame ?? throw new InvalidOperationException("no puzzle for " + date);
    }
}

/*
 * Checks the daily puzzle's seed, streak, best results, level cache and clock, mostly on in-memory
 * prefs without a running game. Record takes both the puzzle's day and the day it was played, and
 * the streak depends on the two together as well as on the stars. Dates are passed in or fixed on
 * DailyClock, so no result depends on the day the tests run.
 */
using System.Numerics;
using Carrom.Engine;
using Carrom.Engine.Json;

namespace Carrom.Game.Tests;

public class DailyPuzzleTests
{
    /// <summary>
    /// A new store for each call, so no streak or best result leaks from one case into the next.
    /// </summary>
    static Prefs NewPrefs() => new(new MemoryPrefsStore(), new DebugLog { WriteToConsole = false });

    /// <summary>
    /// The exact format and invariant culture make a mistyped date throw rather than be read as
    /// another day.
    /// </summary>
    static DateOnly D(string text) => DateOnly.ParseExact(text, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    [Theory]
    [InlineData("2027-01-04", 20270104L)]
    [InlineData("1999-12-31", 19991231L)]
    [InlineData("2030-10-01", 20301001L)]
    public void The_seed_is_the_date_as_a_number(string day, long seed)
    {
        // The digits are year * 10000 + month * 100 + day: 2027-01-04 gives 20270000 + 100 + 4 =
        // 20270104.
        Assert.Equal(seed, DailyPuzzle.SeedOf(D(day)));
        Assert.Equal(seed, DailyPuzzle.OptionsFor(D(day), 4).Seed);
        Assert.Equal(GeneratedDifficulty.Medium, DailyPuzzle.OptionsFor(D(day), 4).Difficulty);
    }

    /// <summary>Results in order: (the day of the puzzle, stars, the day it was played); then the streak seen on the last day.</summary>
    public static TheoryData<string, (string Day, int Stars, string Today)[], string, int> Streaks => new()
    {
        { "three days running", [("2027-01-01", 3, "2027-01-01"), ("2027-01-02", 3, "2027-01-02"), ("2027-01-03", 3, "2027-01-03")], "2027-01-03", 3 },
        { "still shown the next day before playing", [("2027-01-01", 3, "2027-01-01"), ("2027-01-02", 3, "2027-01-02")], "2027-01-03", 2 },
        { "a missed day shows 0", [("2027-01-01", 3, "2027-01-01"), ("2027-01-02", 3, "2027-01-02")], "2027-01-04", 0 },
        { "a missed day starts again at 1", [("2027-01-01", 3, "2027-01-01"), ("2027-01-02", 3, "2027-01-02"), ("2027-01-04", 3, "2027-01-04")], "2027-01-04", 1 },
        { "two stars do not count", [("2027-01-01", 3, "2027-01-01"), ("2027-01-02", 2, "2027-01-02")], "2027-01-03", 0 },
        { "twice on one day counts once", [("2027-01-01", 3, "2027-01-01"), ("2027-01-01", 3, "2027-01-01")], "2027-01-01", 1 },
        { "a past day replayed does not mend the streak", [("2027-01-01", 3, "2027-01-01"), ("2027-01-02", 3, "2027-01-03"), ("2027-01-03", 3, "2027-01-03")], "2027-01-03", 1 },
        { "a clock put back leaves the streak alone", [("2027-01-05", 3, "2027-01-05"), ("2027-01-06", 3, "2027-01-06"), ("2027-01-02", 3, "2027-01-02")], "2027-01-06", 2 },
    };

    [Theory]
    [MemberData(nameof(Streaks))]
    public void The_streak_counts_days_won_with_three_stars_on_the_day(string why, (string Day, int Stars, string Today)[] results, string seenOn, int streak)
    {
        var prefs = NewPrefs();
        // Order matters, since each result is judged against the last one counted. In the replay
        // case the puzzle of 2 January is won on the 3rd and does not count, so the win of the 3rd
        // follows a gap and the streak is 1.
        foreach (var r in results) DailyPuzzle.Record(prefs, D(r.Day), r.Stars, D(r.Today));
        // Reading the streak allows one day's grace: after a win on 2 January it still shows 2 on
        // the 3rd, and 0 on the 4th. The case's description goes into the message, because the
        // rows are hard to tell apart by their dates.
        Assert.True(streak == DailyPuzzle.StreakOn(prefs, D(seenOn)), why + ": streak " + DailyPuzzle.StreakOn(prefs, D(seenOn)));
    }

    [Fact]
    public void The_days_best_only_rises_and_stays_apart_from_the_stars_total()
    {
        var prefs = NewPrefs();
        var day = D("2027-01-04");
        DailyPuzzle.Record(prefs, day, 2, day);
        DailyPuzzle.Record(prefs, day, 1, day);
        // The later one-star result must not replace the two stars.
        Assert.Equal(2, DailyPuzzle.BestOf(prefs, day));
        DailyPuzzle.Record(prefs, day, 3, day);
        Assert.Equal(3, DailyPuzzle.BestOf(prefs, day));
        Assert.Equal(0, DailyPuzzle.BestOf(prefs, day.AddDays(-1)));
        // The key must be missing altogether; a total written as 0 would fail too.
        Assert.False(prefs.HasKey("TOTAL_STARS"));
        Assert.Equal("2027-01-04", prefs.GetString(DailyPuzzle.DAILY_LAST));
        // Three results were recorded for the day, but just the last had three stars, so the
        // streak stands at 1.
        Assert.Equal(1, prefs.GetInt(DailyPuzzle.DAILY_STREAK));
    }

    [Fact]
    public void An_unreadable_best_record_is_kept_aside_and_a_new_one_started()
    {
        var store = new MemoryPrefsStore();
        var prefs = new Prefs(store, new DebugLog { WriteToConsole = false });
        prefs.SetString(DailyPuzzle.DAILY_BEST, "{not json");
        // Text that cannot be parsed reads as no result, without throwing.
        Assert.Equal(0, DailyPuzzle.BestOf(prefs, D("2027-01-04")));
        DailyPuzzle.Record(prefs, D("2027-01-04"), 3, D("2027-01-04"));
        Assert.Equal(3, DailyPuzzle.BestOf(prefs, D("2027-01-04")));
        // The check below reads the store itself, so the changes held in prefs must be written out
        // first.
        prefs.Save();
        // Only the start of the key is matched, and the value must be the broken text unchanged.
        Assert.Contains(store.Load(new DebugLog { WriteToConsole = false }), p => p.Key.StartsWith(DailyPuzzle.DAILY_BEST + ".unreadable", StringComparison.Ordinal) && (string)p.Value == "{not json");
    }

    [Fact]
    public void The_cache_keeps_the_newest_week_and_reads_back_what_it_kept()
    {
        var prefs = NewPrefs();
        var level = JsonParser.Parse(Catalogue.One(("Striker", 0, -8), ("Coin", 0, -4), ("Target", 0, 4))).AsObject()["Level1"]!.AsObject();
        var first = D("2027-01-01");
        // Nine days go in, 1 to 9 January, two more than a week holds.
        for (int i = 0; i < 9; i++) DailyPuzzle.Cache(prefs, new DailyLevel(first.AddDays(i), level, new Vector2(0.25f, -5.5f), 27, 0.001, 0.6));
        // 2 January is the newest day that should have gone; if it were still there, eight or more
        // days would have been kept.
        Assert.Null(DailyPuzzle.Cached(prefs, first.AddDays(1)));
        var back = DailyPuzzle.Cached(prefs, first.AddDays(8))!;
        Assert.Equal((new Vector2(0.25f, -5.5f), 27, 0.6), (back.Shot, back.Frame, back.Tolerance));
        // Compared as compact text, so member order and number format must survive the trip
        // through prefs as well.
        Assert.Equal(level.ToCompactString(), back.Level.ToCompactString());
        Assert.Equal(DailyPuzzle.CalendarDays, JsonParser.Parse(prefs.GetString(DailyPuzzle.DAILY_LEVELS)).AsObject().Count);
    }

    [Fact]
    public void The_clock_is_read_in_utc_and_can_be_fixed()
    {
        var clock = new Runtime(new RuntimeOptions { LogToConsole = false, PrefsStore = new MemoryPrefsStore() });
        using (clock)
        {
            var c = DailyClock.Of(clock);
            // 23:30 at five hours behind UTC is 04:30 UTC on the next day, so the expected date is
            // the 5th and not the local 4th.
            c.UtcNow = () => new DateTimeOffset(2027, 1, 4, 23, 30, 0, TimeSpan.FromHours(-5));
            Assert.Equal(D("2027-01-05"), c.Today);
            c.Fix(D("2027-02-01"));
            // The UtcNow set above is still in place, so a fixed day takes precedence over it.
            Assert.Equal(D("2027-02-01"), c.Today);
        }
    }
}

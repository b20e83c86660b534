using System.Globalization;
using System.Numerics;
using Carrom.Engine;
using Carrom.Engine.Json;

namespace Carrom.Game.Daily;

/// <summary>
/// Today's date for the daily puzzle: the one place the game reads the wall clock (in UTC). Tests
/// and the <c>--daily</c> option put a date of their own in.
/// </summary>
public sealed class DailyClock : IRuntimeService<DailyClock>
{
    static DailyClock IRuntimeService<DailyClock>.Create(Runtime runtime) => new();

    /// <summary>What the clock reads; the machine's clock unless replaced.</summary>
    public Func<DateTimeOffset> UtcNow { get; set; } = () => DateTimeOffset.UtcNow;

    public DateOnly Today => DateOnly.FromDateTime(UtcNow().UtcDateTime);

    public static DailyClock Of(Runtime runtime) => runtime.Get<DailyClock>();

    /// <summary>Makes the clock read <paramref name="day"/> (at noon UTC) from now on.</summary>
    public void Fix(DateOnly day)
    {
        var at = new DateTimeOffset(day.ToDateTime(new TimeOnly(12, 0)), TimeSpan.Zero);
        UtcNow = () => at;
    }
}

/// <summary>One day's puzzle: its level object and the proof that it earns three stars.</summary>
public sealed record DailyLevel(DateOnly Day, JsonObject Level, Vector2 Shot, int Frame, double Space, double Tolerance);

/// <summary>
/// The daily puzzle: the same level for every player on a given UTC day, made on the player's
/// machine by the level generator from the day's seed (its date as the number yyyymmdd, medium,
/// pieces that stand still so that it is made in a second or two) and kept for a week. Its
/// stars are kept apart from the levels' stars and the stars total: the day's best by date
/// ("DAILY_BEST"), and the streak of days whose puzzle earned three stars on that very day
/// ("DAILY_STREAK", the last such day in "DAILY_LAST").
/// </summary>
public static class DailyPuzzle
{
    public const string DAILY_STREAK = "DAILY_STREAK";
    public const string DAILY_LAST = "DAILY_LAST";
    public const string DAILY_BEST = "DAILY_BEST";
    public const string DAILY_LEVELS = "DAILY_LEVELS";

    /// <summary>Days in the calendar: today and the six before.</summary>
    public const int CalendarDays = 7;

    public const string DateForm = "yyyy-MM-dd";

    public static long SeedOf(DateOnly day) => day.Year * 10000L + day.Month * 100 + day.Day;

    public static string Key(DateOnly day) => day.ToString(DateForm, CultureInfo.InvariantCulture);

    public static bool TryParseDay(string text, out DateOnly day) =>
        DateOnly.TryParseExact(text, DateForm, CultureInfo.InvariantCulture, DateTimeStyles.None, out day);

    /// <summary>What the generator is asked for on a day.</summary>
    public static GenerateOptions OptionsFor(DateOnly day, int workers) => new()
    {
        Seed = SeedOf(day),
        Count = 1,
        Difficulty = GeneratedDifficulty.Medium,
        Kinds = LevelGenerator.StillKinds,
        WorkerCount = Math.Max(1, workers),
    };

    /// <summary>Makes the day's puzzle (seconds of work on all cores); null when the generator found none.</summary>
    public static DailyLevel? Make(DateOnly day, int workers, IProgress<double>? progress = null, CancellationToken cancel = default)
    {
        var result = LevelGenerator.Generate(OptionsFor(day, workers), progress, cancel);
        if (result.Levels.Count == 0) return null;
        var l = result.Levels[0];
        return new DailyLevel(day, l.Level, l.Difficulty.Shot, l.Difficulty.Frame, l.Difficulty.Space, l.Difficulty.Tolerance);
    }

    /// <summary>The day's puzzle from the cache, or null when it is not there.</summary>
    public static DailyLevel? Cached(Prefs prefs, DateOnly day)
    {
        if (ReadObject(prefs, DAILY_LEVELS)?[Key(day)] is not JsonObject entry
            || entry["level"] is not JsonObject level
            || entry["shot"] is not JsonArray { Count: 2 } shot || shot[0] is not JsonNumber x || shot[1] is not JsonNumber y
            || entry["frame"] is not JsonNumber frame)
            return null;
        double Num(string k) => entry[k] is JsonNumber n ? n.AsDouble() : 0;
        return new DailyLevel(day, level, new Vector2((float)x.AsDouble(), (float)y.AsDouble()), (int)frame.AsDouble(), Num("space"), Num("tolerance"));
    }

    /// <summary>Keeps a day's puzzle; the cache holds the newest <see cref="CalendarDays"/> days by date.</summary>
    public static void Cache(Prefs prefs, DailyLevel daily)
    {
        var doc = ReadObject(prefs, DAILY_LEVELS) ?? new JsonObject();
        doc[Key(daily.Day)] = new JsonObject
        {
            ["level"] = JsonParser.Parse(daily.Level.ToCompactString()),
            ["shot"] = new JsonArray(Math.Round(daily.Shot.X, 3), Math.Round(daily.Shot.Y, 3)),
            ["frame"] = daily.Frame,
            ["space"] = Math.Round(daily.Space, 6),
            ["tolerance"] = Math.Round(daily.Tolerance, 3),
        };
        var keep = doc.Keys.OrderByDescending(k => k, StringComparer.Ordinal).Take(CalendarDays).ToHashSet();
        var trimmed = new JsonObject();
        foreach (var (k, v) in doc.OrderBy(p => p.Key, StringComparer.Ordinal))
            if (keep.Contains(k)) trimmed[k] = v;
        prefs.SetString(DAILY_LEVELS, trimmed.ToCompactString());
    }

    /// <summary>The most stars earned on a day's puzzle (0 when never won).</summary>
    public static int BestOf(Prefs prefs, DateOnly day) =>
        ReadObject(prefs, DAILY_BEST)?[Key(day)] is JsonNumber n ? Math.Clamp((int)n.AsDouble(), 0, 3) : 0;

    /// <summary>
    /// The streak as the player sees it today: the stored one while its last day is today or
    /// yesterday (or later than today, after the clock was put back), else 0: a day was missed.
    /// </summary>
    public static int StreakOn(Prefs prefs, DateOnly today)
    {
        if (!TryParseDay(prefs.GetString(DAILY_LAST), out var last)) return 0;
        return last >= today.AddDays(-1) ? Math.Max(0, prefs.GetInt(DAILY_STREAK)) : 0;
    }

    /// <summary>
    /// Records a result on <paramref name="day"/>'s puzzle, played <paramref name="today"/>: the
    /// day's best rises; three stars on today's own puzzle extend the streak (from yesterday) or
    /// start it again (after a missed day). Three stars on a past day's puzzle count only for that
    /// day's best; so does a day before the last streak day (the clock put back), which leaves the streak alone.
    /// </summary>
    public static void Record(Prefs prefs, DateOnly day, int stars, DateOnly today)
    {
        if (stars > BestOf(prefs, day))
        {
            var best = ReadObject(prefs, DAILY_BEST) ?? new JsonObject();
            best[Key(day)] = stars;
            prefs.SetString(DAILY_BEST, best.ToCompactString());
        }
        if (stars < 3 || day != today) return;
        bool hasLast = TryParseDay(prefs.GetString(DAILY_LAST), out var last);
        if (hasLast && last >= today) return;
        int streak = hasLast && last == today.AddDays(-1) ? Math.Max(0, prefs.GetInt(DAILY_STREAK)) + 1 : 1;
        prefs.SetInt(DAILY_STREAK, streak);
        prefs.SetString(DAILY_LAST, Key(today));
    }

    /// <summary>A stored JSON object; one that cannot be read is kept aside (and reads as none) so nothing writes over it.</summary>
    static JsonObject? ReadObject(Prefs prefs, string key)
    {
        string text = prefs.GetString(key);
        if (text.Length == 0) return null;
        if (JsonParser.TryParse(text, out var node) && node is JsonObject o) return o;
        prefs.KeepAside(key);
        prefs.DeleteKey(key);
        return null;
    }
}

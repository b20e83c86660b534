using System.Globalization;
using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Daily;

/// <summary>
/// The main menu's daily puzzle: "DailyButton" plays today's puzzle, its calendar button opens
/// the week ("DailyCalendarPanel": today and the six days before, each with its best stars, each
/// played by a click). A day not made yet is made first on worker threads behind a progress bar
/// ("DailyProgress", which its Cancel button closes); it is cached, so the next time plays at once.
/// </summary>
public sealed class DailyMenu : Component
{
    public const string ButtonName = "DailyButton";
    public const string CalendarButtonName = "DailyCalendarButton";
    public const string CalendarPanelName = "DailyCalendarPanel";
    public const string ProgressName = "DailyProgress";

    public GameObject? Progress;
    public RectTransform? ProgressFill;
    public GameObject? CalendarPanel;

    /// <summary>The menu's entries, hidden while the calendar is open.</summary>
    public GameObject? MenuPanel;

    /// <summary>The daily entry itself: shown while the menu's entries are.</summary>
    public GameObject? Entry;
    public TextGraphic? StreakLine;
    public readonly List<(Button Button, TextGraphic Date, Image[] Stars)> Days = new();

    /// <summary>How wide the progress bar's fill is when full (reference units).</summary>
    public float ProgressWidth = 700;

    Task<DailyLevel?>? making;
    CancellationTokenSource? cancel;
    DateOnly makingDay;
    double progress;

    /// <summary>Whether a day's puzzle is being made now.</summary>
    public bool Making => making != null;

    DateOnly Today => DailyClock.Of(Runtime).Today;

    protected override void Start() => RefreshCalendar();

    public void PlayToday() => Play(Today);

    /// <summary>Plays a day's puzzle: at once from the cache, else after making it.</summary>
    public void Play(DateOnly day)
    {
        if (making != null) return;
        if (DailyPuzzle.Cached(Runtime.Prefs, day) is { } cached)
        {
            Start(cached);
            return;
        }
        makingDay = day;
        progress = 0;
        cancel = new CancellationTokenSource();
        var token = cancel.Token;
        var report = new BarProgress(this);
        making = Task.Run(() => DailyPuzzle.Make(day, Environment.ProcessorCount, report, token), token);
        Progress?.SetActive(true);
        // The entries (and the promoted app beside them) step back while the bar shows.
        MenuPanel?.SetActive(false);
        SetFill(0);
    }

    /// <summary>The progress bar's Cancel: stops the making; nothing is kept.</summary>
    public void CancelMaking()
    {
        cancel?.Cancel();
        Progress?.SetActive(false);
        MenuPanel?.SetActive(true);
    }

    public void OpenCalendar()
    {
        RefreshCalendar();
        CalendarPanel?.SetActive(true);
        MenuPanel?.SetActive(false);
    }

    public void CloseCalendar()
    {
        CalendarPanel?.SetActive(false);
        MenuPanel?.SetActive(true);
    }

    protected override void LateUpdate()
    {
        // The other panels (levels, shop, community) hide the menu's entries; the daily entry follows them.
        if (Entry != null && MenuPanel != null && Entry.ActiveSelf != MenuPanel.ActiveSelf) Entry.SetActive(MenuPanel.ActiveSelf);
    }

    protected override void Update()
    {
        if (making == null) return;
        SetFill(Volatile.Read(ref progress));
        if (!making.IsCompleted) return;
        var task = making;
        making = null;
        Progress?.SetActive(false);
        MenuPanel?.SetActive(true);
        cancel?.Dispose();
        cancel = null;
        if (task.IsCanceled) return;
        if (task.IsFaulted)
        {
            Runtime.Log.Exception(task.Exception!.GetBaseException());
            ShortMessage.Show(Runtime, GameTexts.Get(Runtime, "daily_none"), blockPointer: false);
            return;
        }
        if (task.Result is not { } daily)
        {
            Runtime.Log.Error("No daily puzzle was found for " + DailyPuzzle.Key(makingDay) + ".");
            ShortMessage.Show(Runtime, GameTexts.Get(Runtime, "daily_none"), blockPointer: false);
            return;
        }
        DailyPuzzle.Cache(Runtime.Prefs, daily);
        Start(daily);
    }

    protected override void OnDestroy() => cancel?.Cancel();

    void Start(DailyLevel daily)
    {
        PluginManager.Instance?.analytics.LogEvent("Daily started");
        PackPlay.StartDaily(Runtime, daily.Day, daily.Level, GameTexts.Format(Runtime, "daily_title", DailyPuzzle.Key(daily.Day)));
    }

    void SetFill(double share)
    {
        if (ProgressFill != null) ProgressFill.SizeDelta = new Vector2(ProgressWidth * (float)Math.Clamp(share, 0, 1), ProgressFill.SizeDelta.Y);
    }

    /// <summary>The week's cells: each day's date and best stars, today's cell first on the right.</summary>
    public void RefreshCalendar()
    {
        var today = Today;
        if (StreakLine != null) GameTexts.Show(StreakLine, "daily_streak", DailyPuzzle.StreakOn(Runtime.Prefs, today).ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < Days.Count; i++)
        {
            // Cells run from six days ago on the left to today on the right.
            var day = today.AddDays(i - (Days.Count - 1));
            var (button, date, stars) = Days[i];
            date.Text = day.ToString("dd.MM", CultureInfo.InvariantCulture);
            int best = DailyPuzzle.BestOf(Runtime.Prefs, day);
            for (int s = 0; s < stars.Length; s++) stars[s].Color = stars[s].Color.WithAlpha(s < best ? 1f : 0.25f);
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() =>
            {
                CloseCalendar();
                Play(day);
            });
        }
    }

    sealed class BarProgress(DailyMenu menu) : IProgress<double>
    {
        public void Report(double value)
        {
            // The generator tells how many levels it has; with one wanted that is all or nothing,
            // so the bar moves by the candidates tried, never back.
            double now = Volatile.Read(ref menu.progress);
            if (value > now) Volatile.Write(ref menu.progress, value);
        }
    }
}

/// <summary>Marks the result popup's line that shows a daily puzzle's best and streak.</summary>
public sealed class DailyResultLine : Component { }

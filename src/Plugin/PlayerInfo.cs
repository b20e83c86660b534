using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Carrom.Engine;

namespace QorvinPlugin;

/// <summary>
/// The installation's identity and its launches: a random user id kept for good, and the time and
/// app version of the first, the previous and the current launch, all in stored settings. One
/// instance per run of the app, made on the first request; making it rolls the launches over.
/// Times are stored in the invariant round-trip form, so a change of the desktop's culture between
/// runs cannot make them unreadable.
/// </summary>
public sealed class PlayerInfo
{
    public const string USER_ID = "userID";
    public const string FIRST_LAUNCH_TIME = "firstLaunchTime";
    public const string LAST_LAUNCH_TIME = "lastLaunchTime";
    public const string CURRENT_LAUNCH_TIME = "currentLaunchTime";
    public const string FIRST_LAUNCH_VERSION = "firstLaunchVersion";
    public const string LAST_LAUNCH_VERSION = "lastLaunchVersion";
    public const string CURRENT_LAUNCH_VERSION = "currentLaunchVersion";

    /// <summary>The text form of stored times: ISO 8601 with the offset, to the tick.</summary>
    public const string TimeFormat = "o";

    readonly Runtime runtime;

    public readonly string bundleIdentifier;
    public readonly string userID;
    public readonly DateTime firstLaunchTime;
    /// <summary>The previous launch's time: what "lastLaunchTime" holds once this launch is stored.</summary>
    public readonly DateTime lastLaunchTime;
    public readonly DateTime currentLaunchTime;
    public readonly string firstLaunchVersion;
    /// <summary>The previous launch's version: what "lastLaunchVersion" holds once this launch is stored.</summary>
    public readonly string lastLaunchVersion;
    public readonly string currentLaunchVersion;

    /// <summary>The run's instance, made (and the launches rolled over) on the first call.</summary>
    public static PlayerInfo GetPlayerInfo() =>
        GetPlayerInfo(PluginManager.Instance ?? throw new InvalidOperationException("PlayerInfo needs the plugin manager; it starts with the title scene."));

    /// <summary>The instance of the run that <paramref name="manager"/> belongs to, made on the first call.</summary>
    public static PlayerInfo GetPlayerInfo(PluginManager manager) =>
        manager.playerInfoInstance ??= new PlayerInfo(manager.Runtime, manager.Clock);

    PlayerInfo(Runtime runtime, Func<DateTime> clock)
    {
        this.runtime = runtime;
        var prefs = runtime.Prefs;
        // One reading of the clock, so that the three times of a first launch are the same moment.
        DateTime now = clock();
        string appVersion = runtime.Device.Version;

        bundleIdentifier = runtime.Device.Identifier;
        userID = prefs.GetString(USER_ID, "") is { Length: > 0 } id ? id : Guid.NewGuid().ToString("D");

        firstLaunchTime = ReadTime(FIRST_LAUNCH_TIME, now);
        DateTime previousTime = ReadTime(CURRENT_LAUNCH_TIME, now);
        firstLaunchVersion = ReadText(FIRST_LAUNCH_VERSION, appVersion);
        string previousVersion = ReadText(CURRENT_LAUNCH_VERSION, appVersion);

        prefs.SetString(USER_ID, userID);
        prefs.SetString(FIRST_LAUNCH_TIME, Format(firstLaunchTime));
        prefs.SetString(FIRST_LAUNCH_VERSION, firstLaunchVersion);

        // Roll over: the current launch of the previous run becomes the last one.
        lastLaunchTime = previousTime;
        lastLaunchVersion = previousVersion;
        prefs.SetString(LAST_LAUNCH_TIME, Format(lastLaunchTime));
        prefs.SetString(LAST_LAUNCH_VERSION, lastLaunchVersion);

        currentLaunchTime = now;
        currentLaunchVersion = appVersion;
        prefs.SetString(CURRENT_LAUNCH_TIME, Format(currentLaunchTime));
        prefs.SetString(CURRENT_LAUNCH_VERSION, currentLaunchVersion);
        prefs.Save();
    }

    public static string Format(DateTime time) => time.ToString(TimeFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// A stored time: the round-trip form, else the current culture's text (as older runs wrote it).
    /// A text neither reads is logged, kept under KEY.unreadable, and read as now.
    /// </summary>
    DateTime ReadTime(string key, DateTime now)
    {
        if (!runtime.Prefs.HasKey(key)) return now;
        string text = runtime.Prefs.GetString(key, "");
        if (DateTime.TryParseExact(text, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t)) return t;
        if (text.Length > 0 && DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AssumeLocal, out t)) return t;
        string aside = KeepAside(key, text);
        runtime.Log.Info("The stored launch time " + key + " could not be read; it is kept as " + aside + " and this launch's time is used.");
        return now;
    }

    string ReadText(string key, string defaultValue)
    {
        if (runtime.Prefs.HasKey(key) && runtime.Prefs.GetString(key, "") is { Length: > 0 } v) return v;
        return defaultValue;
    }

    string KeepAside(string key, string text)
    {
        string aside = key + ".unreadable";
        for (int n = 2; runtime.Prefs.HasKey(aside); n++) aside = key + ".unreadable-" + n;
        runtime.Prefs.SetString(aside, text);
        return aside;
    }

    /// <summary>The installation and its device as a web form, for a server that collects them.</summary>
    public WebForm GetPlayerData()
    {
        var device = runtime.Device;
        var screen = runtime.Screen;
        return new WebForm()
            .AddField("userID", userID)
            .AddField("bundleIdentifier", bundleIdentifier)
            .AddField("appVersion", currentLaunchVersion)
            .AddField("localization", device.LanguageName)
            .AddField("deviceModel", device.Model)
            .AddField("deviceUniqueIdentifier", DeviceUniqueIdentifier(bundleIdentifier, userID))
            .AddField("operatingSystem", device.OperatingSystem)
            .AddField("orientation", screen.Width > screen.Height ? "LandscapeLeft" : "Portrait")
            .AddField("screenWidthInPixels", screen.Width)
            .AddField("screenHeightInPixels", screen.Height)
            .AddField("os", "android");
    }

    /// <summary>
    /// A stable identifier of this machine for this app: a hash of the machine's own id and the
    /// app's identifier, so the machine id itself never leaves it. Without a machine id the
    /// installation's user id stands in.
    /// </summary>
    internal static string DeviceUniqueIdentifier(string appIdentifier, string fallback)
    {
        string machine = MachineId() ?? fallback;
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(machine.Trim() + "\n" + appIdentifier));
        return Convert.ToHexStringLower(hash.AsSpan(0, 16));
    }

    static string? MachineId()
    {
        foreach (var file in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try
            {
                if (File.Exists(file) && File.ReadAllText(file).Trim() is { Length: > 0 } id) return id;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }
}

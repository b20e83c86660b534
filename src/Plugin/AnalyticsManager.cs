using Carrom.Engine;

namespace QorvinPlugin;

/// <summary>
/// The analytics front: starts the analytics client when the plugin manager creates it and
/// forwards named events, fire-and-forget. Nothing is sent from a development build.
/// </summary>
public sealed class AnalyticsManager : IDisposable
{
    readonly PluginManager manager;
    readonly AnalyticsClient analyticsSdk;

    internal AnalyticsManager(PluginManager manager)
    {
        this.manager = manager;
        var runtime = manager.Runtime;
        string? file = string.IsNullOrEmpty(runtime.Device.PersistentDataPath)
            ? null
            : Path.Combine(runtime.Device.PersistentDataPath, "analytics.jsonl");
        var config = PluginState.Of(runtime).Config;
        analyticsSdk = new AnalyticsClient(file, config.ANALYTICS_COLLECTOR_URL, runtime.Log);
        string key = config.ANALYTICS_KEY_ANDROID;
        if (string.IsNullOrEmpty(key)) return;
        analyticsSdk.SetLogLevel(AnalyticsLogLevel.All);
        analyticsSdk.Start(key);
        runtime.Log.MessageLogged += OnLogMessage;
    }

    /// <summary>The client behind the front (tests read what it recorded).</summary>
    internal AnalyticsClient Client => analyticsSdk;

    void OnLogMessage(LogEntry entry)
    {
        if (entry.Level == LogLevel.Error) analyticsSdk.ReportError("Uncaught Error", entry.Text, null);
    }

    public void LogEvent(string eventName)
    {
        string name = eventName;
        if (manager.Runtime.Device.IsDevelopmentBuild) return;
        manager.StartRoutine(manager.ActionRoutine(() =>
        {
            analyticsSdk.LogEvent(name);
        }));
    }

    /// <summary>Logs an event with parameters given as key, value, key, value, …; an odd last element is ignored.</summary>
    public void LogEvent(string eventName, string[] parameters)
    {
        string name = eventName;
        string[] args = parameters;
        if (PluginState.Of(manager.Runtime).IsDebugBuild) return;
        manager.StartRoutine(manager.ActionRoutine(() =>
        {
            var map = new Dictionary<string, string>();
            for (int i = 0; i + 1 < args.Length; i += 2) map.Add(args[i], args[i + 1]);
            analyticsSdk.LogEvent(name, map);
        }));
    }

    public void LogEvent(string eventName, bool isTimed)
    {
        string name = eventName;
        bool timed = isTimed;
        if (manager.Runtime.Device.IsDevelopmentBuild) return;
        manager.StartRoutine(manager.ActionRoutine(() =>
        {
            analyticsSdk.LogEvent(name, timed);
        }));
    }

    public void Dispose()
    {
        manager.Runtime.Log.MessageLogged -= OnLogMessage;
        analyticsSdk.Dispose();
    }
}

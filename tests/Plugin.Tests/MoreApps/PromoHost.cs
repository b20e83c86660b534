using Carrom.Engine;

namespace QorvinPlugin.Tests.MoreApps;

/// <summary>
/// A headless runtime for the cross-promotion: scene 0 holds the plugin object and a canvas named
/// "Canvas" (the title), scene 1 a canvas named "MenuCanvas". The settings point the plugin at a
/// test server, or at nothing when no server is given (every fetch then fails).
/// </summary>
sealed class PromoHost : IDisposable
{
    public PromoHost(PromoServer? server, string? dataFolder = null, MemoryPrefsStore? prefs = null,
        int width = 540, int height = 960, Dictionary<string, string>? settings = null)
    {
        var values = server?.Settings ?? new Dictionary<string, string>
        {
            ["xmlUrl"] = "http://127.0.0.1:1/xmlForThumbs/moreApps.xml",
            ["versionUrl"] = "http://127.0.0.1:1/versionInfo/version.txt",
        };
        foreach (var (k, v) in settings ?? new()) values[k] = v;
        Prefs = prefs ?? new MemoryPrefsStore();
        Opener = new RecordingUrlOpener();
        Runtime = new Runtime(new RuntimeOptions
        {
            LogToConsole = false,
            PrefsStore = Prefs,
            DataFolder = dataFolder,
            ScreenWidth = width,
            ScreenHeight = height,
            Settings = new AppSettings(values),
            UrlOpener = Opener,
            AssetsFolder = Path.Combine(AppContext.BaseDirectory, "assets"),
            Device = new DeviceInfo
            {
                PersistentDataPath = dataFolder ?? "",
                ReachabilityOverride = InternetReachability.ReachableViaLocalAreaNetwork,
            },
        });
        Runtime.Scenes.Register(0, "Title", r =>
        {
            PluginHost.Build(r, "QorvinPlugin", null);
            MakeCanvas(r, "Canvas");
        });
        Runtime.Scenes.Register(1, "Menu", r => MakeCanvas(r, "MenuCanvas"));
        Runtime.LoadSceneNow(0);
        Runtime.Step();
    }

    static void MakeCanvas(Runtime r, string name)
    {
        var go = r.Create(name);
        go.AddComponent<Canvas>();
        go.AddComponent<RectTransform>();
    }

    public Runtime Runtime { get; }
    public MemoryPrefsStore Prefs { get; }
    public RecordingUrlOpener Opener { get; }
    public MoreAppsThumb Thumb => PluginState.Of(Runtime).Manager!.moreAppsThumb;
    public Canvas SceneCanvas => Runtime.FindFirst<Canvas>()!;
    public IEnumerable<string> Lines => Runtime.Log.Recent.Select(l => l.Text);

    /// <summary>Steps frames, letting every transfer end before each one, until the condition holds.</summary>
    public void Settle(Func<bool> until, int maxFrames = 300)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (until()) return;
            Runtime.Web.WaitForPendingForTests(TimeSpan.FromSeconds(10));
            Runtime.Step();
        }
        Assert.Fail("the condition never held; log:\n" + string.Join("\n", Lines));
    }

    /// <summary>Runs the start-up sequence to its end.</summary>
    public void SettleStartup() => Settle(() => Thumb.ReadyToDisplay);

    /// <summary>Runs frames until no routine of the plugin waits on a transfer and nothing more changes.</summary>
    public void Drain(int frames = 20)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Web.WaitForPendingForTests(TimeSpan.FromSeconds(10));
            Runtime.Step();
        }
    }

    public void Dispose() => Runtime.Dispose();
}

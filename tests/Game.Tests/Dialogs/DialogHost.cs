/*
 * Gives the dialog tests a running title screen that they drive with clicks, keys and frames, and
 * whose log, opened addresses and analytics they can read. The constructor builds the runtime,
 * registers the game, loads scene 0 and steps one frame, after which the plugin can be used. Input
 * is queued and takes effect in the step that follows, so Click and Key each run one frame
 * themselves. Tests dispose the host, which disposes the runtime.
 */
using Carrom.Engine;
using QorvinPlugin;

namespace Carrom.Game.Tests;

/// <summary>The title screen with the plugin, a recording URL opener and analytics to look at.</summary>
sealed class DialogHost : IDisposable
{
    /// <summary>
    /// Reachability is forced either way, so results do not depend on the network of the machine
    /// that runs the tests. Without settings the runtime is handed null instead of an empty set.
    /// </summary>
    public DialogHost(bool reachable = true, int width = 540, int height = 960, Dictionary<string, string>? settings = null, bool fakeNative = false, string? language = null)
    {
        Opener = new RecordingUrlOpener();
        Runtime = new Runtime(new RuntimeOptions
        {
            LogToConsole = false,
            ScreenWidth = width,
            ScreenHeight = height,
            Audio = new NullAudioBackend(),
            UrlOpener = Opener,
            Device = new DeviceInfo
            {
                ReachabilityOverride = reachable ? InternetReachability.ReachableViaLocalAreaNetwork : InternetReachability.NotReachable,
                LanguageName = language ?? "English",
            },
            Settings = settings == null ? null : new AppSettings(settings),
            AssetsFolder = Path.Combine(AppContext.BaseDirectory, "assets"),
        });
        GameSetup.Register(Runtime);
        Runtime.LoadSceneNow(0);
        Runtime.Step();
        if (fakeNative)
        {
            // Installed only after the title scene has run a frame, because Plugin reads a static
            // instance that must exist by then. Without fakeNative the Native property stays null.
            Native = new RecordingNativePlugin();
            Plugin.Native.Use(Native);
        }
    }

    public Runtime Runtime { get; }
    public RecordingUrlOpener Opener { get; }
    public RecordingNativePlugin? Native { get; }
    public PluginManager Plugin => PluginManager.Instance!;

    /// <summary>
    /// Each read queries the log again, so a test sees lines written since its last look.
    /// </summary>
    public IEnumerable<string> Log => Runtime.Log.Recent.Select(l => l.Text);
    public IEnumerable<string> Errors => Runtime.Log.Recent.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    /// <summary>Analytics events as "Name:key=value".</summary>
    public IEnumerable<string> Events => Plugin.analytics.Client.Recorded.Where(e => !e.IsError)
        .Select(e => e.Name + ":" + string.Join(",", e.Parameters.Select(p => p.Key + "=" + p.Value)));

    public void Step(int frames = 1) => Runtime.Step(frames);

    /// <summary>
    /// Lets the cross-promotion's start-up and its title panel finish their transfers (they read the
    /// shipped sample through file:// addresses), so a test that counts web transfers sees only its own.
    /// </summary>
    public void SettlePromotion()
    {
        // Three calm frames in a row are required, because a finished transfer may lead to another
        // one in a later frame; a busy frame sets the count back to 0. After 600 frames the loop
        // ends without an error, so it cannot hang a test.
        for (int i = 0, quiet = 0; i < 600 && quiet < 3; i++)
        {
            Runtime.Web.WaitForPendingForTests(TimeSpan.FromSeconds(10));
            Runtime.Step();
            quiet = Plugin.moreAppsThumb.ReadyToDisplay && Runtime.Web.RunningCount == 0 ? quiet + 1 : 0;
        }
    }

    public void Click(string path)
    {
        var obj = Runtime.Find(path) ?? throw new InvalidOperationException("no object " + path);
        // Brings the layout up to date first, so that the centre is right even for an object that
        // has only just appeared.
        UiSystem.Of(Runtime).LayoutNow();
        var p = obj.GetComponent<RectTransform>()!.ScreenRect.Center;
        Runtime.Input.QueuePress(p);
        Runtime.Input.QueueRelease(p);
        Runtime.Step();
    }

    public void Key(Key key)
    {
        Runtime.Input.QueueKey(key);
        Runtime.Step();
    }

    public void Dispose() => Runtime.Dispose();
}

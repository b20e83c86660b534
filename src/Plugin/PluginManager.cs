using System.Collections;
using Carrom.Engine;

namespace QorvinPlugin;

/// <summary>
/// Root of the service plugin. It lives on one object of the title scene that survives every
/// scene load, creates the services once, hosts the plugin's routines and hands the services out.
/// A second plugin object that a scene brings destroys itself at once.
/// </summary>
public sealed class PluginManager : Component
{
    public const float version = 1.1f;

    NativePluginManager? native;

    public PluginResources? Resources;

    /// <summary>The live manager of the current runtime (<see cref="PluginState"/>), or null.</summary>
    public static PluginManager? Instance => PluginState.Current.Manager;

    /// <summary>True while a live manager is registered in the current runtime.</summary>
    public static bool IsReady => Instance != null;

    /// <summary>Whether the current runtime runs as a development build; set when the manager is created.</summary>
    public static bool IsDebugBuild => PluginState.Current.IsDebugBuild;

    public AnalyticsManager analytics { get; private set; } = null!;
    public UIManager ui { get; private set; } = null!;
    public WebViewManager webView { get; private set; } = null!;
    public MoreAppsThumb moreAppsThumb { get; private set; } = null!;
    public LocalizationManager localization { get; private set; } = null!;

    /// <summary>The run's player information once <see cref="PlayerInfo.GetPlayerInfo()"/> has made it; the manager never starts launch tracking itself.</summary>
    public PlayerInfo? playerInfo => playerInfoInstance;

    internal PlayerInfo? playerInfoInstance;

    /// <summary>
    /// Plays an asset pack's scene (the pack's name and its scene text); the game sets it. It
    /// answers whether the scene is on its way.
    /// </summary>
    public Func<string, string, bool>? BundleScenePlayer { get; set; }

    /// <summary>The setting that seeds <see cref="Random"/> (scripts and tests that replay a run).</summary>
    public const string RandomSeedSetting = "randomSeed";

    /// <summary>
    /// The plugin's random source for this runtime: the parental gate's numbers, the promotion's
    /// rotation and icons. Seeded by the setting "randomSeed" when it is a whole number.
    /// </summary>
    public Random Random { get; private set; } = new();

    /// <summary>The local time as launch tracking reads it (tests set their own).</summary>
    internal Func<DateTime> Clock { get; set; } = () => DateTime.Now;

    /// <summary>The native plugin of this manager (alerts, e-mail, the web view), found on first use.</summary>
    public NativePluginManager Native => native ??= new NativePluginManager(this);

    /// <summary>Raised when a web view is closed; any thread may subscribe.</summary>
    public event Action<bool>? webViewClosed;

    /// <summary>Tells the web view listeners; used by the web view front.</summary>
    internal void RaiseWebViewClosed(bool status) => webViewClosed?.Invoke(status);

    internal int WebViewClosedListenerCount => webViewClosed?.GetInvocationList().Length ?? 0;

    protected override void Awake()
    {
        var state = PluginState.Of(Runtime);
        state.IsDebugBuild = Runtime.Device.IsDevelopmentBuild;
        if (state.Manager is { } registered && registered != this)
        {
            Runtime.DestroyImmediate(GameObject);
            return;
        }
        state.manager = this;
        Runtime.KeepAlive(GameObject);
        Resources = GetComponent<PluginResources>();
        if (int.TryParse(Runtime.Settings.Get(RandomSeedSetting, ""), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int seed))
            Random = new Random(seed);
        QorvinPluginConfig.Load(Runtime);
        localization = new LocalizationManager(this);
        ui = new UIManager(this);
        analytics = new AnalyticsManager(this);
        webView = new WebViewManager(this);
        moreAppsThumb = new MoreAppsThumb(this);
    }

    protected override void OnDestroy()
    {
        var state = PluginState.Of(Runtime);
        if (state.manager == this)
        {
            analytics?.Dispose();
            state.manager = null;
        }
    }

    /// <summary>Runs an action as a routine of the manager's object.</summary>
    public void RunAsRoutine(Action action) => StartRoutine(ActionRoutine(action));

    /// <summary>Runs the action at once, then waits one frame. A failure in the action ends only this routine.</summary>
    public IEnumerator ActionRoutine(Action action)
    {
        action();
        yield return null;
    }

    /// <summary>A new asset-bundle manager for the address; every call gives a new one.</summary>
    public AssetManager GetAssetManager(string uri) => new(this, uri);

    /// <summary>The first active canvas in the loaded scenes, or null.</summary>
    public Canvas? FetchCanvas() => Runtime.FindFirst<Canvas>();
}

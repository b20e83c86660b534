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

    static PluginManager? instance;
    Action<bool>? webViewClosedHandlers;

    public PluginResources? Resources;

    public static PluginManager? Instance => IsAlive(instance) ? instance : null;

    /// <summary>True while a live manager is registered.</summary>
    public static bool IsReady => IsAlive(instance);

    /// <summary>Whether the app runs as a development build; set when the manager is created.</summary>
    public static bool IsDebugBuild { get; private set; }

    public AnalyticsManager analytics { get; private set; } = null!;
    public UIManager ui { get; private set; } = null!;
    public WebViewManager webView { get; private set; } = null!;
    public MoreAppsThumb moreAppsThumb { get; private set; } = null!;
    public LocalizationManager localization { get; private set; } = null!;

    /// <summary>Not filled by the manager: launch tracking starts only when the app asks for it.</summary>
    public PlayerInfo? playerInfo => null;

    /// <summary>Raised when a web view is closed. Subscriptions swap the listener list atomically, so any thread may subscribe.</summary>
    public event Action<bool> webViewClosed
    {
        add
        {
            Action<bool>? seen, next;
            do { seen = webViewClosedHandlers; next = (Action<bool>?)Delegate.Combine(seen, value); }
            while (Interlocked.CompareExchange(ref webViewClosedHandlers, next, seen) != seen);
        }
        remove
        {
            Action<bool>? seen, next;
            do { seen = webViewClosedHandlers; next = (Action<bool>?)Delegate.Remove(seen, value); }
            while (Interlocked.CompareExchange(ref webViewClosedHandlers, next, seen) != seen);
        }
    }

    /// <summary>Tells the web view listeners; used by the web view front.</summary>
    internal void RaiseWebViewClosed(bool status) => Volatile.Read(ref webViewClosedHandlers)?.Invoke(status);

    internal int WebViewClosedListenerCount => webViewClosedHandlers?.GetInvocationList().Length ?? 0;

    protected override void Awake()
    {
        IsDebugBuild = Runtime.Device.IsDevelopmentBuild;
        if (IsAlive(instance) && instance != this)
        {
            Runtime.DestroyImmediate(GameObject);
            return;
        }
        instance = this;
        Runtime.KeepAlive(GameObject);
        Resources = GetComponent<PluginResources>();
        QorvinPluginConfig.Load(Runtime.Settings, Runtime.Resources.AssetsFolder);
        localization = new LocalizationManager(this);
        ui = new UIManager(this);
        analytics = new AnalyticsManager(this);
        webView = new WebViewManager(this);
        moreAppsThumb = new MoreAppsThumb(this);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            analytics?.Dispose();
            instance = null;
        }
    }

    /// <summary>The plugin's trace sink: it discards every line.</summary>
    public static void Log(string logMessage) { }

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

    /// <summary>Forgets the registered manager (tests start each case clean).</summary>
    internal static void ResetForTests()
    {
        instance = null;
        IsDebugBuild = false;
    }
}

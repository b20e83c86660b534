namespace Carrom.Engine;

/// <summary>
/// The running world. Owns the scenes, the objects and every engine service, and steps one frame
/// at a time. Frame order (<see cref="Step"/>):
/// web completions, input events, start steps, updates, routines, physics step and its events,
/// late updates and GUI, removals, scene load, settings save. Drawing (desktop only) follows.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    readonly List<GameObject> persistentRoots = new();
    readonly List<Component> components = new();
    List<Component> pendingStart = new();
    List<Component> startBatch = new();
    readonly List<GameObject> pendingDestroy = new();
    readonly List<Action> frameStartHooks = new();
    readonly List<Action> lateHooks = new();
    int buildDepth;
    readonly List<Component> awakeBatch = new();
    int? pendingScene;
    bool disposed;
    bool disposing;
    bool componentsDirty;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        // A new runtime is current on its thread unless it was made inside another one's work.
        if (current is not { activeDepth: > 0, disposed: false }) current = this;
        Options = options;
        Log = new DebugLog { WriteToConsole = options.LogToConsole };
        if (options.DataFolder != null)
        {
            Directory.CreateDirectory(options.DataFolder);
            Log.OpenFile(System.IO.Path.Combine(options.DataFolder, "log.txt"));
        }
        Time = new GameTime();
        Screen = new ScreenInfo(options.ScreenWidth, options.ScreenHeight) { Resized = WakeForScreen };
        Prefs = new Prefs(options.PrefsStore ?? (options.DataFolder != null
            ? new FilePrefsStore(System.IO.Path.Combine(options.DataFolder, "prefs.json"))
            : new MemoryPrefsStore()), Log);
        Resources = new Resources(this, options.AssetsFolder);
        Routines = new RoutineRunner(this);
        Input = new InputSystem(this);
        Audio = options.Audio ?? new NullAudioBackend();
        Calls = new ComponentCalls(this);
        Physics = new PhysicsWorld(this);
        Device = options.Device ?? DeviceInfo.Default(options.DataFolder, options.AssetsFolder);
        UrlOpener = options.UrlOpener ?? new RecordingUrlOpener();
        Web = new WebClient();
        OnFrameStart(Web.Pump);
        Gui = new ImmediateGui(this);
        Settings = options.Settings ?? AppSettings.Empty;
        Web.MaxBodyBytes = WebClient.MaxBodyBytesFrom(Settings, Log);
        ActiveScene = new Scene(-1, "");
    }

    internal ComponentCalls Calls { get; }
    public RuntimeOptions Options { get; }
    public DebugLog Log { get; }
    public GameTime Time { get; }
    public ScreenInfo Screen { get; }
    public Prefs Prefs { get; }
    public Resources Resources { get; }
    public RoutineRunner Routines { get; }
    public InputSystem Input { get; }
    public IAudioBackend Audio { get; }
    public PhysicsWorld Physics { get; }
    public DeviceInfo Device { get; }
    public IUrlOpener UrlOpener { get; set; }
    public WebClient Web { get; }
    public ImmediateGui Gui { get; }
    public AppSettings Settings { get; }
    public SceneRegistry Scenes { get; } = new();
    public Scene ActiveScene { get; private set; }

    /// <summary>Set by the app when the user asks to close; the host loop ends after the frame.</summary>
    public bool QuitRequested { get; set; }

    /// <summary>The roots that survive scene loads, then the roots of the active scene.</summary>
    public IEnumerable<GameObject> Roots => persistentRoots.Concat(ActiveScene.roots);

    /// <summary>Every live component in object order (creation order).</summary>
    public IReadOnlyList<Component> AllComponents => components;

    /// <summary>Runs at the start of every frame, before input (the web client delivers completions here).</summary>
    public void OnFrameStart(Action hook) => frameStartHooks.Add(hook);

    /// <summary>Opens an http, https or mailto address outside the app; other schemes are refused with a log line.</summary>
    public bool OpenUrl(string url) => ExternalUrls.Open(UrlOpener, url, Log);

    /// <summary>Runs every frame after the late updates, before removals.</summary>
    public void OnLateFrame(Action hook) => lateHooks.Add(hook);

    readonly List<Action> disposeHooks = new();

    /// <summary>Runs once when the runtime is disposed (the app quits), after every object is removed and before the settings are saved.</summary>
    public void OnDispose(Action hook) => disposeHooks.Add(hook);

    void Safe(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Removes every object, saves the settings and closes the log (the app calls it on quit).</summary>
    public void Dispose()
    {
        if (disposed || disposing) return;
        using var scope = Enter();
        disposing = true;
        // Everything goes, kept objects too, so that no removal hook is skipped and nothing
        // of this world counts as live afterwards.
        foreach (var root in persistentRoots.Concat(ActiveScene.roots).ToArray()) DestroyNow(root);
        CompactComponents();
        Routines.Clear();
        foreach (var hook in disposeHooks) Safe(hook);
        Prefs.Save();
        Web.Dispose();
        Audio.Dispose();
        Log.CloseFile();
        disposed = true;
    }
}

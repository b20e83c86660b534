namespace Carrom.Engine;

/// <summary>Options for making a <see cref="Runtime"/>.</summary>
public sealed class RuntimeOptions
{
    /// <summary>Folder of the read-only assets (text, sprites, sounds, fonts).</summary>
    public string AssetsFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Folder of the stored settings, logs and caches; null keeps everything in memory.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Settings store; defaults to a file store in <see cref="DataFolder"/>, else memory.</summary>
    public IPrefsStore? PrefsStore { get; init; }

    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;

    /// <summary>Write the debug log to standard error as well.</summary>
    public bool LogToConsole { get; init; } = true;

    public IAudioBackend? Audio { get; init; }

    public DeviceInfo? Device { get; init; }

    /// <summary>Deployment settings (addresses, keys); empty by default.</summary>
    public AppSettings? Settings { get; init; }

    /// <summary>Opens addresses outside the app; defaults to recording them (headless runs).</summary>
    public IUrlOpener? UrlOpener { get; init; }
}

/// <summary>
/// The running world. Owns the scenes, the objects and every engine service, and steps one frame
/// at a time. Frame order (<see cref="Step"/>):
/// web completions, input events, start steps, updates, routines, physics step and its events,
/// late updates and GUI, removals, scene load, settings save. Drawing (desktop only) follows.
/// </summary>
public sealed class Runtime : IDisposable
{
    readonly List<GameObject> persistentRoots = new();
    readonly List<Component> components = new();
    readonly List<Component> pendingStart = new();
    readonly List<Component> startBatch = new();
    readonly List<GameObject> pendingDestroy = new();
    readonly List<Action> frameStartHooks = new();
    readonly List<Action> lateHooks = new();
    int buildDepth;
    readonly List<Component> awakeBatch = new();
    int? pendingScene;
    bool disposed;
    bool componentsDirty;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Options = options;
        Log = new DebugLog { WriteToConsole = options.LogToConsole };
        if (options.DataFolder != null)
        {
            Directory.CreateDirectory(options.DataFolder);
            Log.OpenFile(System.IO.Path.Combine(options.DataFolder, "log.txt"));
        }
        Time = new GameTime();
        Screen = new ScreenInfo(options.ScreenWidth, options.ScreenHeight);
        Prefs = new Prefs(options.PrefsStore ?? (options.DataFolder != null
            ? new FilePrefsStore(System.IO.Path.Combine(options.DataFolder, "prefs.json"))
            : new MemoryPrefsStore()), Log);
        Resources = new Resources(this, options.AssetsFolder);
        Routines = new RoutineRunner(this);
        Input = new InputSystem(this);
        Audio = options.Audio ?? new NullAudioBackend();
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

    // ---------------------------------------------------------------- objects

    /// <summary>Makes a live object in the active scene, or below <paramref name="parent"/>.</summary>
    public GameObject Create(string name, Transform? parent = null)
    {
        bool live = parent == null || parent.GameObject.IsLive;
        var go = new GameObject(this, name, live);
        if (parent != null) go.Transform.SetParentRaw(parent);
        else if (live) AddRoot(go);
        return go;
    }

    /// <summary>Makes an object outside every scene, to serve as a template.</summary>
    public GameObject CreateDetached(string name) => new(this, name, false);

    /// <summary>A deep copy of a template (or of a live object) as a new live object.</summary>
    public GameObject Instantiate(GameObject template, Transform? parent = null)
    {
        var copy = ObjectCopier.Copy(this, template, true);
        BeginBuild();
        try
        {
            if (parent != null) copy.Transform.SetParentRaw(parent);
            if (parent == null || parent.GameObject.IsLive) MakeLive(copy, parent == null);
        }
        finally { EndBuild(); }
        return copy;
    }

    /// <summary>Queues the removal of an object and its children; it takes effect at the end of the frame.</summary>
    public void Destroy(GameObject obj)
    {
        if (obj.PendingDestroy || obj.IsDestroyed) return;
        obj.PendingDestroy = true;
        pendingDestroy.Add(obj);
    }

    /// <summary>Removes an object at once, without waiting for the end of the frame (a duplicate that must never run).</summary>
    public void DestroyImmediate(GameObject obj)
    {
        DestroyNow(obj);
        componentsDirty = true;
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void KeepAlive(GameObject obj)
    {
        var root = obj.Transform;
        while (root.Parent != null) root = root.Parent;
        var go = root.GameObject;
        if (go.KeepAlive || !go.IsLive) return;
        ActiveScene.roots.Remove(go);
        persistentRoots.Add(go);
        go.KeepAlive = true;
    }

    /// <summary>First component of a type on an active object, in object order.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed && c.GameObject.ActiveInHierarchy) return t;
        return null;
    }

    /// <summary>All components of a type on active objects, in object order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy)) list.Add(t);
        return list;
    }

    /// <summary>
    /// The first active object with this name anywhere, or the object at a slash path from a root
    /// ("Canvas/Panel/Button"; a leading slash is allowed).
    /// </summary>
    public GameObject? Find(string nameOrPath, bool includeInactive = false)
    {
        if (nameOrPath.Contains('/'))
        {
            var path = nameOrPath.TrimStart('/');
            int slash = path.IndexOf('/');
            string rootName = slash < 0 ? path : path[..slash];
            foreach (var root in Roots)
            {
                if (root.Name != rootName || root.IsDestroyed) continue;
                var t = slash < 0 ? root.Transform : root.Transform.Find(path[(slash + 1)..]);
                if (t != null && (includeInactive || t.GameObject.ActiveInHierarchy)) return t.GameObject;
            }
            return null;
        }
        foreach (var root in Roots)
        {
            var found = FindByName(root, nameOrPath, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    static GameObject? FindByName(GameObject obj, string name, bool includeInactive)
    {
        if (obj.IsDestroyed || (!includeInactive && !obj.ActiveSelf)) return null;
        if (obj.Name == name) return obj;
        foreach (var c in obj.Transform.children)
        {
            var f = FindByName(c.GameObject, name, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Every live object, depth first from the roots.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        var stack = new Stack<GameObject>();
        foreach (var r in Roots.Reverse()) stack.Push(r);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (o.IsDestroyed) continue;
            yield return o;
            for (int i = o.Transform.children.Count - 1; i >= 0; i--) stack.Push(o.Transform.children[i].GameObject);
        }
    }

    // ---------------------------------------------------------------- scenes

    /// <summary>Asks for a scene load; it takes effect at the end of the current frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!Scenes.Contains(buildIndex))
        {
            Log.Error("Scene " + buildIndex + " is not registered.");
            return;
        }
        pendingScene = buildIndex;
    }

    /// <summary>Unloads the active scene and builds another one at once (used at boot and by tests).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        var entry = Scenes.Get(buildIndex);
        if (entry == null)
        {
            Log.Error("Scene " + buildIndex + " is not registered.");
            return;
        }
        pendingScene = null;
        SceneLoadCount++;
        UnloadActiveScene();
        ActiveScene = new Scene(buildIndex, entry.Value.Name);
        BeginBuild();
        try { entry.Value.Build(this); }
        catch (Exception e) { Log.Exception(e); }
        finally { EndBuild(); }
    }

    public bool SceneLoadPending => pendingScene != null;

    /// <summary>How many scene loads have taken effect.</summary>
    public int SceneLoadCount { get; private set; }

    void UnloadActiveScene()
    {
        foreach (var root in ActiveScene.roots.ToArray()) DestroyNow(root);
        ActiveScene.roots.Clear();
        CompactComponents();
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one frame of 1/60 s.</summary>
    public void Step()
    {
        Time.BeginFrame();
        foreach (var hook in frameStartHooks) Safe(hook);
        Input.ProcessFrame();
        RunStarts();
        RunUpdates();
        Routines.Tick();
        Physics.Step(Time.DeltaTime);
        RunLateUpdates();
        foreach (var hook in lateHooks) Safe(hook);
        ProcessRemovals();
        if (pendingScene is int next) LoadSceneNow(next);
        Prefs.SaveIfDirty();
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    void RunStarts()
    {
        // Starts may make new objects; those start in this same phase, after the current batch.
        for (int guard = 0; guard < 64 && pendingStart.Count > 0; guard++)
        {
            startBatch.Clear();
            startBatch.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (var c in startBatch)
            {
                if (c.IsDestroyed || c.started) continue;
                if (!c.IsActiveAndEnabled || !c.awoken) { pendingStart.Add(c); continue; }
                c.started = true;
                try { c.Start(); }
                catch (Exception e) { Log.Exception(e); }
            }
            if (pendingStart.TrueForAll(c => !c.IsActiveAndEnabled || !c.awoken)) break;
        }
    }

    void RunUpdates()
    {
        int count = components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = components[i];
            if (!c.started || c.IsDestroyed || !c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
            try { c.Update(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    void RunLateUpdates()
    {
        int count = components.Count;
        Gui.BeginFrame();
        for (int i = 0; i < count; i++)
        {
            var c = components[i];
            if (!c.started || c.IsDestroyed || !c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
            try
            {
                c.LateUpdate();
                c.OnGui(Gui);
            }
            catch (Exception e) { Log.Exception(e); }
        }
        Gui.EndFrame();
    }

    void ProcessRemovals()
    {
        if (pendingDestroy.Count == 0) { if (componentsDirty) CompactComponents(); return; }
        var batch = pendingDestroy.ToArray();
        pendingDestroy.Clear();
        foreach (var obj in batch) DestroyNow(obj);
        CompactComponents();
    }

    void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        foreach (var child in obj.Transform.children.ToArray()) DestroyNow(child.GameObject);
        Routines.StopAllOn(obj);
        foreach (var c in obj.components)
        {
            if (c.IsDestroyed) continue;
            if (c.awoken)
            {
                try { c.OnDestroy(); }
                catch (Exception e) { Log.Exception(e); }
            }
            c.IsDestroyed = true;
        }
        obj.IsDestroyed = true;
        obj.IsLive = false;
        if (obj.Transform.Parent is { } p)
        {
            if (!p.GameObject.IsDestroyed) p.RemoveChildRaw(obj.Transform);
        }
        else RemoveRoot(obj);
        componentsDirty = true;
    }

    void CompactComponents()
    {
        components.RemoveAll(static c => c.IsDestroyed);
        pendingStart.RemoveAll(static c => c.IsDestroyed);
        componentsDirty = false;
    }

    // ---------------------------------------------------------------- registration

    internal void Register(Component c)
    {
        if (c.registered) return;
        c.registered = true;
        components.Add(c);
        pendingStart.Add(c);
        if (buildDepth > 0) awakeBatch.Add(c);
        else TryAwake(c);
    }

    void TryAwake(Component c)
    {
        if (c.awoken || c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        c.awoken = true;
        try { c.Awake(); }
        catch (Exception e) { Log.Exception(e); }
    }

    void BeginBuild() => buildDepth++;

    void EndBuild()
    {
        if (--buildDepth > 0) return;
        var batch = awakeBatch.ToArray();
        awakeBatch.Clear();
        foreach (var c in batch) TryAwake(c);
    }

    void MakeLive(GameObject obj, bool asRoot)
    {
        if (asRoot) AddRoot(obj);
        MarkLive(obj);
    }

    void MarkLive(GameObject obj)
    {
        obj.IsLive = true;
        foreach (var c in obj.components) Register(c);
        foreach (var child in obj.Transform.children) MarkLive(child.GameObject);
    }

    internal void OnActiveChanged(GameObject obj, bool active)
    {
        if (!active) Routines.StopAllOnTree(obj);
        NotifyActive(obj, active);
        if (active) AwakeTree(obj);
    }

    void NotifyActive(GameObject obj, bool active)
    {
        if (!obj.ActiveSelf && active) return;
        foreach (var c in obj.components)
            if (!c.IsDestroyed) c.OnActiveChanged(active);
        foreach (var child in obj.Transform.children)
            if (child.GameObject.ActiveSelf) NotifyActive(child.GameObject, active);
    }

    void AwakeTree(GameObject obj)
    {
        if (!obj.ActiveSelf) return;
        foreach (var c in obj.components) if (c.registered) TryAwake(c);
        foreach (var child in obj.Transform.children) AwakeTree(child.GameObject);
    }

    internal void AddRoot(GameObject go)
    {
        if (go.KeepAlive) { if (!persistentRoots.Contains(go)) persistentRoots.Add(go); }
        else if (!ActiveScene.roots.Contains(go)) ActiveScene.roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        if (!ActiveScene.roots.Remove(go)) persistentRoots.Remove(go);
    }

    internal int RootIndexOf(GameObject go)
    {
        int i = persistentRoots.IndexOf(go);
        return i >= 0 ? i : ActiveScene.roots.IndexOf(go);
    }

    void Safe(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Removes every object, saves the settings and closes the log (the app calls it on quit).</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Everything goes, kept objects too, so that no removal hook is skipped and nothing
        // of this world counts as live afterwards.
        foreach (var root in persistentRoots.Concat(ActiveScene.roots).ToArray()) DestroyNow(root);
        CompactComponents();
        Routines.Clear();
        Prefs.Save();
        Web.Dispose();
        Audio.Dispose();
        Log.CloseFile();
    }
}

/// <summary>The size of the screen (window) in pixels.</summary>
public sealed class ScreenInfo
{
    public ScreenInfo(int width, int height) { Width = width; Height = height; }

    public int Width { get; private set; }
    public int Height { get; private set; }

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}

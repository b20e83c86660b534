/*
 * Gives the plugin tests a running engine without a window, a throwaway folder and the location of
 * the repository. PluginHost registers two scenes, loads the first and runs one frame, so a test
 * starts with a live manager and then moves time on through StepUntil or the runtime. TempFolder
 * and Repo stand on their own and need no runtime. Hosts and folders belong to the test that
 * creates them and must be disposed by it.
 */
using Carrom.Engine;
using QorvinPlugin;


namespace QorvinPlugin.Tests;

/// <summary>A headless runtime whose first scene holds the plugin object.</summary>
sealed class PluginHost : IDisposable
{
    /// <summary>
    /// Passing the same prefs store to successive hosts imitates later runs of one installation. A
    /// null data folder becomes an empty path for the device, and a null reachability leaves the
    /// override unset.
    /// </summary>
    public PluginHost(bool development = false, string? dataFolder = null, int pluginObjects = 1,
        string language = "English", string? localization = null, string? assetsFolder = null,
        InternetReachability? reachability = null, AppSettings? settings = null, IPrefsStore? prefs = null, string version = "1.0.0")
    {
        Runtime = new Runtime(new RuntimeOptions
        {
            LogToConsole = false,
            DataFolder = dataFolder,
            PrefsStore = prefs,
            AssetsFolder = assetsFolder ?? Path.Combine(AppContext.BaseDirectory, "assets"),
            Settings = settings,
            Device = new DeviceInfo
            {
                IsDevelopmentBuild = development,
                PersistentDataPath = dataFolder ?? "",
                AssetsPath = assetsFolder ?? "",
                LanguageName = language,
                ReachabilityOverride = reachability,
                Version = version,
            },
        });
        Runtime.Scenes.Register(0, "Plugin", r =>
        {
            for (int i = 0; i < pluginObjects; i++) Build(r, "QorvinPlugin" + i, localization);
        });
        // Not loaded at the start; a test loads it to bring in a second plugin object while the
        // first is alive.
        Runtime.Scenes.Register(1, "Other", r => Build(r, "SecondPlugin", null));
        Runtime.LoadSceneNow(0);
        Runtime.Step();
    }

    /// <summary>
    /// The manager is added last so that the resources and the dialog are in place when it comes to
    /// life, since it takes up the one and switches off the other. Null localization leaves the
    /// resource field untouched.
    /// </summary>
    public static GameObject Build(Runtime r, string name, string? localization)
    {
        var go = r.Create(name);
        var res = go.AddComponent<PluginResources>();
        if (localization != null) res.Localization = new TextAsset("plugin_texts", localization);
        var dialog = r.Create("RateUsDialog", go.Transform);
        res.RateUsDialog = dialog;
        var nested = r.Create("Panel", dialog.Transform);
        nested.AddComponent<AudioSource>();
        go.AddComponent<PluginManager>();
        return go;
    }

    public Runtime Runtime { get; }
    public PluginManager Manager => PluginManager.Instance!;
    /// <summary>
    /// Leaves out error records and returns a snapshot, so events recorded later need a new read.
    /// </summary>
    public IReadOnlyList<AnalyticsRecord> Events => Manager.analytics.Client.Recorded.Where(r => !r.IsError).ToList();

    /// <summary>Steps frames until the condition holds, letting web transfers finish in between.</summary>
    public void StepUntil(Func<bool> done, int maxFrames = 600)
    {
        // The condition is tested before each frame, so one that already holds costs no frame.
        for (int i = 0; i < maxFrames && !done(); i++)
        {
            // Waiting here keeps the frame count independent of how long a transfer takes.
            Runtime.Web.WaitForPendingForTests(TimeSpan.FromSeconds(10));
            Runtime.Step();
        }
        Assert.True(done(), "the condition did not come true within " + maxFrames + " frames");
    }

    public void Dispose() => Runtime.Dispose();
}

/// <summary>A folder under the system's temporary folder, removed at the end.</summary>
sealed class TempFolder : IDisposable
{
    /// <summary>
    /// Property initialisers run before the constructor body, so Path already has its value here.
    /// </summary>
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "qorvin-tests-" + Guid.NewGuid().ToString("N")[..12]);

    /// <summary>
    /// Only builds the path; nothing is created on disk.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // An IOException, such as from a file still in use, must not fail a test that has already
        // finished.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>The repository's own files (the shipped table, the sample pack).</summary>
static class Repo
{
    public static string Root
    {
        get
        {
            // Climbs from the test output folder until a folder holds the solution file, so it
            // works at whatever depth the output lies.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (System.IO.File.Exists(System.IO.Path.Combine(dir.FullName, "Carrom.slnx"))) return dir.FullName;
            throw new InvalidOperationException("the repository root was not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>
    /// The folder in the source tree, whereas PluginHost by default reads the assets beside the
    /// test binaries.
    /// </summary>
    public static string Assets => System.IO.Path.Combine(Root, "assets");
}

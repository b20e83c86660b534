using Carrom.Engine;
using Carrom.Game;

namespace Carrom.App;

/// <summary>
/// Makes the app's runtime: the data folder, the stored settings in it, the deployment settings
/// beside the program, the screen size and the sound backend; registers the game; starts a scene.
/// Every mode boots through here so that they all start the game the same way.
/// </summary>
public static class AppBoot
{
    public const string DataFolderName = "carrom-puzzle";

    /// <summary>
    /// --data-dir, else $CARROM_DATA_DIR, else $XDG_DATA_HOME/carrom-puzzle, else
    /// ~/.local/share/carrom-puzzle.
    /// </summary>
    public static string ResolveDataFolder(string? optionDir, Func<string, string?> env) => GameDataFolder.Resolve(optionDir, env);

    /// <summary>The deployment settings file beside the program.</summary>
    public static string SettingsFile => Path.Combine(AppContext.BaseDirectory, AppSettings.FileName);

    /// <summary>A runtime with the game registered and no scene loaded yet.</summary>
    /// <param name="audio">The sound backend; null is silent (headless runs).</param>
    public static Runtime CreateRuntime(AppOptions options, IAudioBackend? audio = null, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        string dataFolder = ResolveDataFolder(options.DataDir, env);
        // The settings are read before the runtime (and its log) exist; their log lines are passed on after.
        var bootLog = new DebugLog { WriteToConsole = false };
        var settings = AppSettings.Load(SettingsFile, bootLog, env);
        IPrefsStore prefs = new FilePrefsStore(Path.Combine(dataFolder, "prefs.json"));
        // A designer's catalogue is played against a copy of the player's settings held in memory:
        // nothing it earns or stores reaches the data folder.
        if (options.CataloguePath != null) prefs = MemoryPrefsStore.Seeded(prefs.Load(bootLog));
        var runtime = new Runtime(new RuntimeOptions
        {
            DataFolder = dataFolder,
            PrefsStore = prefs,
            Settings = settings,
            Audio = audio ?? new NullAudioBackend(),
            ScreenWidth = options.Width ?? 540,
            ScreenHeight = options.Height ?? 960,
            LogToConsole = !options.Quiet,
            Device = options.Language == null ? null : new DeviceInfo
            {
                PersistentDataPath = dataFolder,
                AssetsPath = new RuntimeOptions().AssetsFolder,
                LanguageName = options.Language,
                LanguageGivenForRun = true,
            },
        });
        // The console shows what needs the player's attention; log.txt keeps every line.
        runtime.Log.ConsoleLevel = options.Verbose ? LogLevel.Info : LogLevel.Error;
        foreach (var entry in bootLog.Recent)
        {
            if (entry.Level == LogLevel.Info) runtime.Log.Info(entry.Text);
            else runtime.Log.Error(entry.Text);
        }
        if (audio != null && !audio.HasDevice) runtime.Log.Info("No sound device; the game runs silent.");
        GameSetup.Register(runtime);
        if (options.Daily is { } day) Carrom.Game.Daily.DailyClock.Of(runtime).Fix(day);
        // A script, a headless run and a playtest see what eases or fades at its end at once.
        GameState.Of(runtime).SkipWaits = options.ScriptPath != null || options.Headless || options.Level != null;
        EmbeddedLevelServer.Attach(runtime);
        return runtime;
    }

    /// <summary>
    /// Loads scene 0; with <paramref name="scene"/>, steps one frame and loads that scene at once,
    /// so that the objects the first scene keeps alive exist as they would in play.
    /// </summary>
    public static void StartScene(Runtime runtime, int? scene)
    {
        if (scene is int s && !runtime.Scenes.Contains(s))
            throw new UsageException("--scene: scene " + s + " does not exist (scenes: " + string.Join(", ", runtime.Scenes.Indices) + ")");
        runtime.LoadSceneNow(0);
        if (scene is int target && target != 0)
        {
            runtime.Step();
            runtime.LoadSceneNow(target);
        }
    }
}

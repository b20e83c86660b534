using System.Numerics;
using Carrom.Engine;
using Carrom.Game;


namespace Carrom.Game.Tests;

/// <summary>
/// A headless game for tests: memory settings, the shipped assets, the game's scenes. Game state
/// is per runtime, so each test starts as a fresh launch unless it hands over settings.
/// </summary>
public sealed class GameHost : IDisposable
{
    public GameHost(MemoryPrefsStore? prefs = null, int width = 540, int height = 960, bool boot = true, string? dataFolder = null, string? assetsFolder = null, AppSettings? settings = null)
    {
        Prefs = prefs ?? new MemoryPrefsStore();
        Audio = new NullAudioBackend();
        Runtime = new Runtime(new RuntimeOptions
        {
            LogToConsole = false,
            PrefsStore = Prefs,
            ScreenWidth = width,
            ScreenHeight = height,
            Audio = Audio,
            DataFolder = dataFolder,
            Settings = settings,
            AssetsFolder = assetsFolder ?? Path.Combine(AppContext.BaseDirectory, "assets"),
        });
        GameSetup.Register(Runtime);
        if (boot)
        {
            Runtime.LoadSceneNow(0);
            Runtime.Step();
        }
    }

    public Runtime Runtime { get; }
    public MemoryPrefsStore Prefs { get; }
    public NullAudioBackend Audio { get; }

    public int Scene => Runtime.ActiveScene.BuildIndex;

    public void Step(int frames = 1) => Runtime.Step(frames);

    /// <summary>Loads a scene the way play does (at the end of a frame) and runs that frame and the next, so its objects have started.</summary>
    public void Go(int scene)
    {
        Runtime.LoadScene(scene);
        Runtime.Step(2);
    }

    /// <summary>Presses and releases on a named object (UI centre or world position) and runs one frame.</summary>
    public void Click(string name)
    {
        var obj = Runtime.Find(name) ?? throw new InvalidOperationException("no object " + name);
        var p = ScreenPointOf(obj);
        Runtime.Input.QueuePress(p);
        Runtime.Input.QueueRelease(p);
        Runtime.Step();
    }

    public Vector2 ScreenPointOf(GameObject obj)
    {
        UiSystem.Of(Runtime).LayoutNow();
        var rt = obj.GetComponent<RectTransform>();
        if (rt != null) return rt.ScreenRect.Center;
        return Camera.Main(Runtime)!.WorldToScreenPoint(obj.Transform.Position);
    }

    public IEnumerable<string> ErrorLines => Runtime.Log.Recent.Where(l => l.Level != LogLevel.Info).Select(l => l.Text);

    public void Dispose() => Runtime.Dispose();
}

using Carrom.Engine;
using QorvinPlugin;

using static Carrom.App.ScriptArgs;

namespace Carrom.App;

// The script commands that reach the service plugin's own services.
internal sealed class PluginCommands(ScriptRunner runner)
{
    Runtime Runtime => runner.Runtime;
    IFrameDriver driver => runner.Driver;
    TextWriter output => runner.Output;

    PluginManager Plugin => PluginManager.Instance ?? throw new ScriptException("the service plugin is not running (it starts with scene 0)");

    /// <summary>Prints the plugin's text for an id in the game's language (the id itself when it has none).</summary>
    internal void PrintText(string id) => output.WriteLine(Plugin.localization.GetText(id));

    /// <summary>Prints the player-data form (the run's launch tracking and the device) as one JSON object.</summary>
    internal void PrintPlayerData()
    {
        var info = PlayerInfo.GetPlayerInfo(Plugin);
        WriteJson(json =>
        {
            foreach (var (name, value) in info.GetPlayerData().Fields) json.WriteString(name, value);
            json.WriteString(PlayerInfo.FIRST_LAUNCH_TIME, PlayerInfo.Format(info.firstLaunchTime));
            json.WriteString(PlayerInfo.LAST_LAUNCH_TIME, PlayerInfo.Format(info.lastLaunchTime));
            json.WriteString(PlayerInfo.CURRENT_LAUNCH_TIME, PlayerInfo.Format(info.currentLaunchTime));
            json.WriteString(PlayerInfo.FIRST_LAUNCH_VERSION, info.firstLaunchVersion);
            json.WriteString(PlayerInfo.LAST_LAUNCH_VERSION, info.lastLaunchVersion);
        });
    }

    /// <summary>Fetches a data file (cache, then server, then the shipped copy) and prints where it came from and its size.</summary>
    internal void Fetch(string args)
    {
        var parts = Split(args);
        if (parts.Length != 2) throw new ScriptException("usage: expected a server address and a file name");
        var plugin = Plugin;
        Carrom.Engine.WebRequest? got = null;
        bool done = false;
        plugin.StartRoutine(Utilities.GetDataFromCacheOrInternetOrAssetsRoutine(parts[0], parts[1], r => { got = r; done = true; }));
        StepUntil(() => done, "the fetch");
        WriteJson(json =>
        {
            if (got == null) { json.WriteNull("url"); return; }
            json.WriteString("url", got.Url);
            json.WriteNumber("bytes", got.Bytes.Length);
        });
    }

    /// <summary>Runs the connectivity check over the probe sites and prints true or false.</summary>
    internal void CheckInternet()
    {
        var plugin = Plugin;
        bool? answer = null;
        plugin.StartRoutine(Utilities.checkInternetConnection(ok => answer = ok));
        StepUntil(() => answer != null, "the connectivity check");
        output.WriteLine(answer == true ? "true" : "false");
    }

    AssetManager? pack;

    /// <summary>
    /// Downloads the asset pack at the address into the data folder (once; later runs load it from
    /// there) and loads it; prints its name, whether it was downloaded now, its assets and whether it has a scene.
    /// </summary>
    internal void Pack(string url)
    {
        int slash = url.LastIndexOf('/');
        if (slash < 0 || slash == url.Length - 1) throw new ScriptException("usage: URL must end in the pack's file name");
        string name = Uri.UnescapeDataString(url[(slash + 1)..]);
        var plugin = Plugin;
        var manager = plugin.GetAssetManager(url[..(slash + 1)]);
        bool stored = manager.localStoragePath.Length > 0 && File.Exists(Path.Combine(manager.localStoragePath, name));
        var routine = plugin.StartRoutine(manager.DownloadOrLoadAssetBundle(name));
        StepUntil(() => routine.IsDone, "the pack download");
        if (manager.assetBundle == null)
            throw new ScriptException("the pack " + name + " could not be loaded (the debug log says why)");
        pack?.UnloadAssets();
        pack = manager;
        WriteJson(json =>
        {
            json.WriteString("name", name);
            json.WriteBoolean("downloaded", !stored);
            json.WriteStartArray("assets");
            foreach (var asset in manager.GetAssetNames()!) json.WriteStringValue(asset);
            json.WriteEndArray();
            json.WriteBoolean("scene", manager.assetBundle.isStreamedSceneAssetBundle);
        });
    }

    /// <summary>Plays the scene of the pack loaded last by <c>pack</c> in the play scene, unscored.</summary>
    internal void PackScene()
    {
        if (pack?.assetBundle == null) throw new ScriptException("no pack is loaded (use pack URL first)");
        if (!pack.assetBundle.isStreamedSceneAssetBundle) throw new ScriptException("the pack " + pack.assetBundle.Name + " has no scene");
        if (!pack.LoadSceneFromBundle()) throw new ScriptException("the scene of the pack " + pack.assetBundle.Name + " cannot be played (the debug log says why)");
        driver.StepFrame();
        driver.StepFrame();
    }

    /// <summary>
    /// Runs frames until the cross-promotion's start-up has ended and no transfer has run for three
    /// frames: the title's icon panel or the menu's thumbnail is then built (or known not to come).
    /// </summary>
    internal void WaitPromotion()
    {
        var thumb = Plugin.moreAppsThumb;
        int quiet = 0;
        StepUntil(() =>
        {
            quiet = thumb.ReadyToDisplay && Runtime.Web.RunningCount == 0 ? quiet + 1 : 0;
            return quiet > 3;
        }, "the cross-promotion");
    }

    /// <summary>Steps frames until the condition holds; waits a little between frames while transfers run, for at most two minutes.</summary>
    internal void StepUntil(Func<bool> done, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromMinutes(2)) throw new ScriptException(what + " did not end within two minutes");
            if (Runtime.Web.RunningCount > 0) Thread.Sleep(2);
            driver.StepFrame();
        }
    }

    internal void WriteJson(Action<System.Text.Json.Utf8JsonWriter> write)
    {
        using var stream = new MemoryStream();
        using (var json = new System.Text.Json.Utf8JsonWriter(stream, new System.Text.Json.JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            write(json);
            json.WriteEndObject();
        }
        output.WriteLine(System.Text.Encoding.UTF8.GetString(stream.ToArray()));
    }
}

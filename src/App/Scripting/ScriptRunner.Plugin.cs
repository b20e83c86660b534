using QorvinPlugin;

namespace Carrom.App;

// The script commands that reach the service plugin's own services.
public sealed partial class ScriptRunner
{
    PluginManager Plugin => PluginManager.Instance ?? throw new ScriptException("the service plugin is not running (it starts with scene 0)");

    /// <summary>Prints the plugin's text for an id in the game's language (the id itself when it has none).</summary>
    void PrintText(string id) => output.WriteLine(Plugin.localization.GetText(id));

    /// <summary>Prints the player-data form (the run's launch tracking and the device) as one JSON object.</summary>
    void PrintPlayerData()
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

    void WriteJson(Action<System.Text.Json.Utf8JsonWriter> write)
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

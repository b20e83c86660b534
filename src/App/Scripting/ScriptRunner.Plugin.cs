using QorvinPlugin;

namespace Carrom.App;

// The script commands that reach the service plugin's own services.
public sealed partial class ScriptRunner
{
    PluginManager Plugin => PluginManager.Instance ?? throw new ScriptException("the service plugin is not running (it starts with scene 0)");

    /// <summary>Prints the plugin's text for an id in the game's language (the id itself when it has none).</summary>
    void PrintText(string id) => output.WriteLine(Plugin.localization.GetText(id));
}

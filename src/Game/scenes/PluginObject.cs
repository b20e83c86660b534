using Carrom.Engine;
using QorvinPlugin;

namespace Carrom.Game;

/// <summary>The service plugin's object: the manager, its resources and the dialog templates. It must be the first object of the title scene.</summary>
public static class PluginObject
{
    public static PluginManager Build(Runtime r)
    {
        var go = r.Create("QorvinPlugin");
        var res = go.AddComponent<PluginResources>();
        PluginDialogTemplates.Build(r, go, res);
        return go.AddComponent<PluginManager>();
    }
}

using Carrom.Engine;
using QorvinPlugin;

namespace Carrom.Game;

/// <summary>The service plugin's object: the manager and its resources. It must be the first object of the title scene.</summary>
public static class PluginObject
{
    public static PluginManager Build(Runtime r)
    {
        var go = r.Create("QorvinPlugin");
        go.AddComponent<PluginResources>();
        return go.AddComponent<PluginManager>();
    }
}

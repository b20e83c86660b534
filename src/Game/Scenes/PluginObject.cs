using Carrom.Engine;
using QorvinPlugin;

namespace Carrom.Game.Scenes;

/// <summary>The service plugin's object: the manager, its resources and the dialog templates. It must be the first object of the title scene.</summary>
public static class PluginObject
{
    /// <summary>The plugin's texts in every language it speaks (assets/Localization/plugin_texts.csv).</summary>
    public const string LocalizationTable = QorvinPluginConfig.LOCALIZATION_TABLE;

    public static PluginManager Build(Runtime r)
    {
        var go = r.Create("QorvinPlugin");
        var resources = go.AddComponent<PluginResources>();
        resources.Localization = r.Resources.LoadText(LocalizationTable);
        PluginDialogTemplates.Build(r, go, resources);
        var manager = go.AddComponent<PluginManager>();
        // An asset pack's scene plays in the play scene.
        manager.BundleScenePlayer = (name, scene) => PackPlay.Start(r, name, scene);
        return manager;
    }
}

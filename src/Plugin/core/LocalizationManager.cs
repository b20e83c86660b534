namespace QorvinPlugin;

/// <summary>Localisation tables of the plugin. The table is read from the resources' text when it is filled in; until then every id reads as itself.</summary>
public sealed class LocalizationManager
{
    readonly PluginManager manager;

    internal LocalizationManager(PluginManager manager) => this.manager = manager;

    public string GetText(string id) => id;
}

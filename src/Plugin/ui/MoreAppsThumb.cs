namespace QorvinPlugin;

/// <summary>The cross-promotion thumbnail and its catalogue.</summary>
public sealed class MoreAppsThumb
{
    readonly PluginManager manager;

    internal MoreAppsThumb(PluginManager manager) => this.manager = manager;
}

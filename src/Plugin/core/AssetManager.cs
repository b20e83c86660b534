namespace QorvinPlugin;

/// <summary>Downloads and keeps one asset bundle address; every request for a manager gives a new one.</summary>
public sealed class AssetManager
{
    internal AssetManager(PluginManager manager, string uri)
    {
        Manager = manager;
        Uri = uri;
    }

    public PluginManager Manager { get; }
    public string Uri { get; }
}

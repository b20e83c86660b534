using Carrom.Engine;
using QorvinPlugin;


namespace QorvinPlugin.Tests;

/// <summary>A headless runtime whose first scene holds the plugin object.</summary>
sealed class PluginHost : IDisposable
{
    public PluginHost(bool development = false, string? dataFolder = null, int pluginObjects = 1)
    {
        Runtime = new Runtime(new RuntimeOptions
        {
            LogToConsole = false,
            DataFolder = dataFolder,
            Device = new DeviceInfo { IsDevelopmentBuild = development, PersistentDataPath = dataFolder ?? "" },
        });
        Runtime.Scenes.Register(0, "Plugin", r =>
        {
            for (int i = 0; i < pluginObjects; i++) Build(r, "QorvinPlugin" + i);
        });
        Runtime.Scenes.Register(1, "Other", r => Build(r, "SecondPlugin"));
        Runtime.LoadSceneNow(0);
        Runtime.Step();
    }

    public static GameObject Build(Runtime r, string name)
    {
        var go = r.Create(name);
        var res = go.AddComponent<PluginResources>();
        var dialog = r.Create("RateUsDialog", go.Transform);
        res.RateUsDialog = dialog;
        var nested = r.Create("Panel", dialog.Transform);
        nested.AddComponent<AudioSource>();
        go.AddComponent<PluginManager>();
        return go;
    }

    public Runtime Runtime { get; }
    public PluginManager Manager => PluginManager.Instance!;
    public IReadOnlyList<AnalyticsRecord> Events => Manager.analytics.Client.Recorded.Where(r => !r.IsError).ToList();

    public void Dispose() => Runtime.Dispose();
}

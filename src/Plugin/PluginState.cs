using Carrom.Engine;

namespace QorvinPlugin;

/// <summary>
/// The plugin's state of one runtime: the live manager, the build kind and the configuration.
/// The static names (<see cref="PluginManager.Instance"/>, <see cref="QorvinPluginConfig"/>) read
/// the state of <see cref="Runtime.Current"/>; code that holds a runtime uses <see cref="Of"/>.
/// </summary>
public sealed class PluginState : IRuntimeService<PluginState>
{
    static PluginState IRuntimeService<PluginState>.Create(Runtime runtime) => new();

    PluginState() { }

    public static PluginState Of(Runtime runtime) => runtime.Get<PluginState>();

    /// <summary>The state of the runtime current on this thread (throws when none is).</summary>
    public static PluginState Current => Of(Runtime.Current);

    internal PluginManager? manager;

    /// <summary>The live manager of this runtime, or null.</summary>
    public PluginManager? Manager => Component.IsAlive(manager) ? manager : null;

    /// <summary>Whether the app runs as a development build; set when the manager is created.</summary>
    public bool IsDebugBuild { get; internal set; }

    /// <summary>The configuration, taken from the runtime's settings when the manager is created.</summary>
    public PluginConfig Config { get; internal set; } = PluginConfig.Defaults;
}

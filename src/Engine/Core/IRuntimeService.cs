namespace Carrom.Engine;

/// <summary>
/// A piece of state or a service that one runtime owns, made the first time
/// <see cref="Runtime.Get{T}"/> asks for it and gone with the runtime. This is where per-runtime
/// state lives (the game's state, the UI system, the plugin's configuration, ...), never in statics.
/// </summary>
public interface IRuntimeService<TSelf> where TSelf : class, IRuntimeService<TSelf>
{
    /// <summary>Makes the service for a runtime; called once per runtime, under its services lock.</summary>
    static abstract TSelf Create(Runtime runtime);
}

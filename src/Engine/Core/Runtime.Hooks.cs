namespace Carrom.Engine;

// What tells the start phase and the update passes that something may have changed.
public sealed partial class Runtime
{
    /// <summary>Counts components that have started; a start adds one to the components that run each frame.</summary>
    internal int StartsVersion { get; private set; }

    int startsCheckedAt = -1;

    /// <summary>
    /// Counts every change that can make a component start or stop running: an object switched on
    /// or off, a component enabled or disabled, registered or awoken, an object re-parented.
    /// Cached active flags and the wait for start steps are looked at again only after it moved.
    /// </summary>
    internal int ActivationVersion { get; private set; }

    internal void NoteActivationChange() => ActivationVersion++;

    /// <summary>Grows at every change of an object's layer (the physics filters follow layers).</summary>
    internal int LayerVersion { get; set; }

    /// <summary>True when nothing changed since the start phase last left only waiting components behind.</summary>
    bool StartsSettled => startsCheckedAt == ActivationVersion;
}

using System.Reflection;

namespace Carrom.Engine;

// Which per-frame hooks a component's kind has, so the update passes visit only those that do.
public sealed partial class Runtime
{
    [Flags]
    enum FrameHooks { None = 0, Update = 1, Late = 2 }

    // Per runtime (not process-wide): a kind is looked at once, on its first registration here.
    readonly Dictionary<Type, FrameHooks> hooksByKind = new();
    readonly FramePass updaters = new();
    readonly FramePass lateUpdaters = new();

    /// <summary>Counts components that have started; a start adds one to the components that run each frame.</summary>
    int startsVersion;

    FrameHooks HooksOf(Type kind)
    {
        if (hooksByKind.TryGetValue(kind, out var hooks)) return hooks;
        hooks = FrameHooks.None;
        if (Overrides(kind, nameof(Component.Update))) hooks |= FrameHooks.Update;
        if (Overrides(kind, nameof(Component.LateUpdate)) || Overrides(kind, nameof(Component.OnGui))) hooks |= FrameHooks.Late;
        hooksByKind[kind] = hooks;
        return hooks;
    }

    static bool Overrides(Type kind, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = kind; t != null && t != typeof(Component); t = t.BaseType)
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != name || m.GetBaseDefinition().DeclaringType != typeof(Component)) continue;
                // A hook that only hands over to a virtual of its own counts only where that one is overridden.
                if (m.GetCustomAttribute<ForwardsToAttribute>() is { } forward)
                    return OverridesBelow(kind, t, forward.Method);
                return true;
            }
        return false;
    }

    static bool OverridesBelow(Type kind, Type declaring, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = kind; t != null && t != declaring; t = t.BaseType)
            foreach (var m in t.GetMethods(flags))
                if (m.Name == name && m.GetBaseDefinition().DeclaringType == declaring) return true;
        return false;
    }

    int startsCheckedAt = -1;

    /// <summary>
    /// Counts every change that can make a component start or stop running: an object switched on
    /// or off, a component enabled or disabled, registered or awoken, an object re-parented.
    /// Cached active flags and the wait for start steps are looked at again only after it moved.
    /// </summary>
    internal int ActivationVersion { get; private set; }

    internal void NoteActivationChange() => ActivationVersion++;

    /// <summary>True when nothing changed since the start phase last left only waiting components behind.</summary>
    bool StartsSettled => startsCheckedAt == ActivationVersion;

    /// <summary>Adds a newly registered component to the passes its kind takes part in, keeping registration order.</summary>
    void AddToFramePasses(Component c)
    {
        var hooks = HooksOf(c.GetType());
        if ((hooks & FrameHooks.Update) != 0) updaters.Add(c);
        if ((hooks & FrameHooks.Late) != 0) lateUpdaters.Add(c);
    }
}

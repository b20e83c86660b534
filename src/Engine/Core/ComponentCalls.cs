using System.Reflection;

namespace Carrom.Engine;

/// <summary>What <see cref="Send{TCall}"/> hands to each component: which ones take it, and the call.</summary>
internal interface IComponentCall
{
    bool Takes(Component c);
    void Call(Component c);
}

/// <summary>
/// The one loop that hands a call to components: the update passes, input and contact events all
/// send through it, so they agree on who hears a call and how a failure is reported. It also
/// knows which per-frame hooks a component's kind has, so the update passes visit only those that do.
/// </summary>
internal sealed class ComponentCalls
{
    readonly Runtime runtime;

    public ComponentCalls(Runtime runtime) => this.runtime = runtime;

    /// <summary>
    /// Hands <paramref name="call"/> to every enabled component in <paramref name="list"/> that
    /// takes it and whose object is active. Components added during the loop wait for the next
    /// one; a failure is logged and the loop goes on. With <paramref name="startedOnly"/>, only
    /// components whose start step has run and that are awake hear it (the update passes). The call is a struct, so
    /// the loop is compiled for each kind of call with no delegate or type test in it where the
    /// call needs none (the update passes run it for every updating component, every frame).
    /// </summary>
    public void Send<TCall>(List<Component> list, TCall call, bool startedOnly = false, int from = 0, int to = int.MaxValue) where TCall : struct, IComponentCall
    {
        int count = Math.Min(list.Count, to);
        for (int i = from; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (!call.Takes(c) || !c.IsActiveAndEnabled || (startedOnly && (!c.started || c.asleep))) continue;
            try { call.Call(c); }
            catch (Exception e) { runtime.Log.Exception(e); }
        }
    }

    /// <summary>
    /// An update pass: <see cref="Send{TCall}"/> over <paramref name="pass"/>'s members with
    /// <c>startedOnly</c>, the same components in the same order, but with no per-component check
    /// while nothing changed: the members that run are listed once and listed again only after
    /// an activation change, a start, a sleep or wake or a change of membership. When something
    /// changes during the pass itself (a component switches another on or off, falls asleep or
    /// wakes one), the rest of the pass checks each member as it comes, exactly as the plain loop does.
    /// </summary>
    public void RunPass<TCall>(FramePass pass, TCall call) where TCall : struct, IComponentCall
    {
        if (pass.Walking)
        {
            // A frame stepped from inside this pass: the plain loop, which needs no list of its own.
            Send(pass.Members, call, startedOnly: true);
            return;
        }
        pass.Refresh(runtime.ActivationVersion, runtime.StartsVersion, runtime.PassVersion);
        int version = runtime.ActivationVersion, sleeps = runtime.PassVersion;
        var running = pass.Running;
        int count = pass.RunningCount;
        pass.Walking = true;
        try
        {
            // Looked at once more after the last call too: the last one may have switched on or
            // woken a member after it.
            for (int i = 0; i <= count; i++)
            {
                if (runtime.ActivationVersion != version || runtime.PassVersion != sleeps)
                {
                    // Every member after the last one called gets the full check, as in Send.
                    int from = i == 0 ? 0 : pass.MemberIndex[i - 1] + 1;
                    Send(pass.Members, call, startedOnly: true, from, pass.MemberCountAtRefresh);
                    return;
                }
                if (i == count) break;
                var c = running[i];
                try { call.Call(c); }
                catch (Exception e) { runtime.Log.Exception(e); }
            }
        }
        finally { pass.Walking = false; }
    }

    /// <summary>Calls <paramref name="call"/> on every enabled component of kind <typeparamref name="T"/> (see <see cref="Send{TCall}"/>).</summary>
    public void Send<T, TArg>(List<Component> list, TArg arg, Action<T, TArg> call, bool startedOnly = false) where T : class =>
        Send(list, new KindCall<T, TArg>(arg, call), startedOnly);

    readonly struct KindCall<T, TArg>(TArg arg, Action<T, TArg> call) : IComponentCall where T : class
    {
        public bool Takes(Component c) => c is T;
        public void Call(Component c) => call((T)(object)c, arg);
    }

    [Flags]
    enum FrameHooks { None = 0, Update = 1, Late = 2 }

    // Per runtime (not process-wide): a kind is looked at once, on its first registration here.
    readonly Dictionary<Type, FrameHooks> hooksByKind = new();

    public FramePass Updaters { get; } = new();
    public FramePass LateUpdaters { get; } = new();

    /// <summary>The update pass of a frame.</summary>
    public void RunUpdates() => RunPass(Updaters, new UpdateCall());

    /// <summary>The late pass of a frame: late updates, then each component's immediate GUI.</summary>
    public void RunLateUpdates(ImmediateGui gui) => RunPass(LateUpdaters, new LateCall(gui));

    readonly struct UpdateCall : IComponentCall
    {
        public bool Takes(Component c) => true;
        public void Call(Component c) => c.Update();
    }

    readonly struct LateCall(ImmediateGui gui) : IComponentCall
    {
        public bool Takes(Component c) => true;
        public void Call(Component c)
        {
            c.LateUpdate();
            c.OnGui(gui);
        }
    }

    /// <summary>Adds a newly registered component to the passes its kind takes part in, keeping registration order.</summary>
    public void AddToFramePasses(Component c)
    {
        var hooks = HooksOf(c.GetType());
        if ((hooks & FrameHooks.Update) != 0) Updaters.Add(c);
        if ((hooks & FrameHooks.Late) != 0) LateUpdaters.Add(c);
    }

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
        // The methods of that name only: every method of every kind, looked up for three hooks,
        // was a good part of a scene load's garbage.
        for (var t = kind; t != null && t != typeof(Component); t = t.BaseType)
            foreach (var m in t.GetMember(name, MemberTypes.Method, flags).Cast<MethodInfo>())
            {
                if (m.GetBaseDefinition().DeclaringType != typeof(Component)) continue;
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
            foreach (var m in t.GetMember(name, MemberTypes.Method, flags).Cast<MethodInfo>())
                if (m.GetBaseDefinition().DeclaringType == declaring) return true;
        return false;
    }
}

namespace Carrom.Engine;

// The one loop that hands a call to components: the update passes, input and contact events all
// send through it, so they agree on who hears a call and how a failure is reported.
public sealed partial class Runtime
{
    /// <summary>What <see cref="Send{TCall}"/> hands to each component: which ones take it, and the call.</summary>
    internal interface IComponentCall
    {
        bool Takes(Component c);
        void Call(Component c);
    }

    /// <summary>
    /// Hands <paramref name="call"/> to every enabled component in <paramref name="list"/> that
    /// takes it and whose object is active. Components added during the loop wait for the next
    /// one; a failure is logged and the loop goes on. With <paramref name="startedOnly"/>, only
    /// components whose start step has run hear it (the update passes). The call is a struct, so
    /// the loop is compiled for each kind of call with no delegate or type test in it where the
    /// call needs none (the update passes run it for every updating component, every frame).
    /// </summary>
    internal void Send<TCall>(List<Component> list, TCall call, bool startedOnly = false, int from = 0, int to = int.MaxValue) where TCall : struct, IComponentCall
    {
        int count = Math.Min(list.Count, to);
        for (int i = from; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (!call.Takes(c) || !c.IsActiveAndEnabled || (startedOnly && !c.started)) continue;
            try { call.Call(c); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>
    /// An update pass: <see cref="Send{TCall}"/> over <paramref name="pass"/>'s members with
    /// <c>startedOnly</c>, the same components in the same order, but with no per-component check
    /// while nothing changed: the members that run are listed once and listed again only after
    /// an activation change, a start or a change of membership. When something changes during
    /// the pass itself (a component switches another on or off), the rest of the pass checks each
    /// member as it comes, exactly as the plain loop does.
    /// </summary>
    internal void RunPass<TCall>(FramePass pass, TCall call) where TCall : struct, IComponentCall
    {
        if (pass.Walking)
        {
            // A frame stepped from inside this pass: the plain loop, which needs no list of its own.
            Send(pass.Members, call, startedOnly: true);
            return;
        }
        pass.Refresh(ActivationVersion, startsVersion);
        int version = ActivationVersion;
        var running = pass.Running;
        int count = pass.RunningCount;
        pass.Walking = true;
        try
        {
            for (int i = 0; i < count; i++)
            {
                if (ActivationVersion != version)
                {
                    // Every member after the last one called gets the full check, as in Send.
                    int from = i == 0 ? 0 : pass.MemberIndex[i - 1] + 1;
                    Send(pass.Members, call, startedOnly: true, from, pass.MemberCountAtRefresh);
                    return;
                }
                var c = running[i];
                try { call.Call(c); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally { pass.Walking = false; }
    }

    /// <summary>Calls <paramref name="call"/> on every enabled component of kind <typeparamref name="T"/> (see <see cref="Send{TCall}"/>).</summary>
    internal void Send<T, TArg>(List<Component> list, TArg arg, Action<T, TArg> call, bool startedOnly = false) where T : class =>
        Send(list, new KindCall<T, TArg>(arg, call), startedOnly);

    readonly struct KindCall<T, TArg>(TArg arg, Action<T, TArg> call) : IComponentCall where T : class
    {
        public bool Takes(Component c) => c is T;
        public void Call(Component c) => call((T)(object)c, arg);
    }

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
}

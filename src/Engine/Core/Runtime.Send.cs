namespace Carrom.Engine;

// The one loop that hands a call to components: the update passes, input and contact events all
// send through it, so they agree on who hears a call and how a failure is reported.
public sealed partial class Runtime
{
    /// <summary>
    /// Calls <paramref name="call"/> on every enabled component of kind <typeparamref name="T"/> in
    /// <paramref name="list"/> whose object is active. Components added during the loop wait for the
    /// next one; a failure is logged and the loop goes on. With <paramref name="startedOnly"/>, only
    /// components whose start step has run hear it (the update passes).
    /// </summary>
    internal void Send<T, TArg>(List<Component> list, TArg arg, Action<T, TArg> call, bool startedOnly = false) where T : class
    {
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (c is not T target || !c.IsActiveAndEnabled || (startedOnly && !c.started)) continue;
            try { call(target, arg); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}

using System.Collections;

namespace Carrom.Engine;

/// <summary>
/// A routine is a C# iterator that yields what it waits for:
/// <code>
/// IEnumerator Blink() {
///     yield return null;                       // one frame
///     yield return new WaitSeconds(0.5f);      // scaled seconds
///     yield return new WaitUntil(() => done);  // a condition
///     yield return request;                    // a web request (anything IWait)
///     yield return OtherRoutine();             // a nested iterator, run to its end
/// }
/// </code>
/// The first step runs inside the call that starts it; later steps resume in the routine phase
/// of the frame, after the updates. A routine belongs to the component that started it and ends
/// when that component is removed or its object is switched off.
/// </summary>
public sealed class Routine
{
    readonly Stack<IEnumerator> stack = new();
    internal IWait? waiting;
    // A plain one-frame wait is kept as a frame number, so that `yield return null` allocates nothing.
    long resumeFrame = long.MinValue;

    internal Routine(Component owner, IEnumerator steps)
    {
        Owner = owner;
        stack.Push(steps);
    }

    public Component Owner { get; }
    public bool IsDone { get; private set; }

    public void Stop() => IsDone = true;

    /// <summary>Runs steps until the routine waits for something that is not ready, or ends.</summary>
    internal void Advance(Runtime runtime)
    {
        while (!IsDone)
        {
            if (resumeFrame != long.MinValue)
            {
                if (runtime.Time.FrameCount < resumeFrame) return;
                resumeFrame = long.MinValue;
            }
            if (waiting != null)
            {
                if (waiting.KeepWaiting(runtime)) return;
                waiting = null;
            }
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                runtime.Log.Exception(e);
                IsDone = true;
                return;
            }
            if (!moved)
            {
                stack.Pop();
                if (stack.Count == 0) IsDone = true;
                continue;
            }
            switch (top.Current)
            {
                case null:
                    resumeFrame = runtime.Time.FrameCount + 1;
                    return;
                case IEnumerator nested:
                    stack.Push(nested);
                    break;
                case Routine other:
                    waiting = WaitFor(other);
                    break;
                case IWait w:
                    w.Begin(runtime);
                    waiting = w;
                    break;
                default:
                    resumeFrame = runtime.Time.FrameCount + 1;
                    return;
            }
        }
    }

    // Kept out of Advance: a lambda there would have its closure made on every step, waited or not.
    static WaitUntil WaitFor(Routine other) => new(() => other.IsDone);
}

/// <summary>Something a routine can wait on.</summary>
public interface IWait
{
    /// <summary>Called once when the routine starts waiting.</summary>
    void Begin(Runtime runtime) { }

    /// <summary>True while the routine must go on waiting.</summary>
    bool KeepWaiting(Runtime runtime);
}

/// <summary>Waits until a later frame.</summary>
public sealed class WaitFrame : IWait
{
    long resumeFrame;
    readonly int frames;

    public WaitFrame(int frames = 1) => this.frames = Math.Max(1, frames);

    public void Begin(Runtime runtime) => resumeFrame = runtime.Time.FrameCount + frames;

    public bool KeepWaiting(Runtime runtime) => runtime.Time.FrameCount < resumeFrame;
}

/// <summary>Waits a number of scaled seconds: started on frame f, it resumes on the first frame whose time is at least f/60 + seconds.</summary>
public sealed class WaitSeconds : IWait
{
    readonly float seconds;
    double until;

    public WaitSeconds(float seconds) => this.seconds = seconds;

    public void Begin(Runtime runtime) => until = runtime.Time.Time + seconds;

    // The tolerance absorbs the rounding of the accumulated frame time.
    public bool KeepWaiting(Runtime runtime) => runtime.Time.Time < until - 1e-7;
}

/// <summary>Waits until a condition holds (checked once per frame).</summary>
public sealed class WaitUntil : IWait
{
    readonly Func<bool> condition;

    public WaitUntil(Func<bool> condition) => this.condition = condition;

    public bool KeepWaiting(Runtime runtime) => !condition();
}

/// <summary>Runs the routines of the live components once per frame.</summary>
public sealed class RoutineRunner
{
    readonly Runtime runtime;
    readonly List<Routine> routines = new();

    internal RoutineRunner(Runtime runtime) => this.runtime = runtime;

    public int Count => routines.Count;

    public Routine Start(Component owner, IEnumerator steps)
    {
        var r = new Routine(owner, steps);
        if (!owner.IsActiveAndEnabledForRoutines())
        {
            runtime.Log.Error("Cannot start a routine on " + owner.GameObject.Name + ": the object is not active.");
            r.Stop();
            return r;
        }
        routines.Add(r);
        r.Advance(runtime);
        return r;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in routines)
            if (r.Owner == owner) r.Stop();
    }

    internal void StopAllOn(GameObject obj)
    {
        foreach (var r in routines)
            if (r.Owner.gameObject == obj) r.Stop();
    }

    internal void StopAllOnTree(GameObject obj)
    {
        foreach (var r in routines)
            for (var t = r.Owner.gameObject?.Transform; t != null; t = t.Parent)
                if (t.GameObject == obj) { r.Stop(); break; }
    }

    internal void Tick()
    {
        // By index over the routines there were when the phase began: those started meanwhile are
        // added at the end and have run their first step already.
        int count = routines.Count;
        for (int i = 0; i < count && i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.IsDone) continue;
            if (!Component.IsAlive(r.Owner) || !r.Owner.GameObject.ActiveInHierarchy) { r.Stop(); continue; }
            r.Advance(runtime);
        }
        // The finished ones go, the others keep their order.
        int kept = 0;
        for (int i = 0; i < routines.Count; i++)
            if (!routines[i].IsDone) routines[kept++] = routines[i];
        if (kept < routines.Count) routines.RemoveRange(kept, routines.Count - kept);
    }

    internal void Clear() => routines.Clear();
}

static class RoutineOwnerExtensions
{
    // Routines run on active objects whether or not the component itself is enabled.
    public static bool IsActiveAndEnabledForRoutines(this Component c) =>
        Component.IsAlive(c) && c.GameObject.IsLive && c.GameObject.ActiveInHierarchy;
}

namespace Carrom.Engine;

// The runtime that is current on this thread: the one stepping, loading a scene or calling a hook.
// Game code reaches its per-runtime state through it where a name must look static.
public sealed partial class Runtime
{
    [ThreadStatic] static Runtime? current;

    // How deep this runtime is inside its own frame, scene load or hooks (on the thread that runs it).
    int activeDepth;

    /// <summary>
    /// The runtime current on this thread. Throws when none is: no runtime was made, stepped or
    /// picked with <see cref="MakeCurrent"/> on this thread, or the last one was disposed.
    /// </summary>
    public static Runtime Current => CurrentOrNull ?? throw new InvalidOperationException(
        "No runtime is current on this thread: make, step or pick one (Runtime.MakeCurrent) on this thread first, " +
        "or reach the state through the runtime itself (X.Of(runtime)).");

    /// <summary>The runtime current on this thread, or null.</summary>
    public static Runtime? CurrentOrNull
    {
        get
        {
            var r = current;
            return r == null || r.disposed ? null : r;
        }
    }

    /// <summary>Makes this runtime the current one on the calling thread.</summary>
    public void MakeCurrent()
    {
        if (disposed) throw new ObjectDisposedException(nameof(Runtime));
        current = this;
    }

    /// <summary>
    /// Makes this runtime current for a frame, a scene load or a hook. On exit the thread goes back
    /// to the runtime that was inside its own work when this one started (a runtime used inside
    /// another's frame hands the thread back); otherwise this one stays current.
    /// </summary>
    internal CurrentScope Enter()
    {
        var previous = current;
        current = this;
        activeDepth++;
        return new CurrentScope(this, previous);
    }

    internal readonly struct CurrentScope : IDisposable
    {
        readonly Runtime runtime;
        readonly Runtime? previous;

        public CurrentScope(Runtime runtime, Runtime? previous)
        {
            this.runtime = runtime;
            this.previous = previous;
        }

        public void Dispose()
        {
            runtime.activeDepth--;
            if (previous != null && previous != runtime && previous.activeDepth > 0 && !previous.disposed) current = previous;
            else if (runtime.disposed && current == runtime) current = previous is { disposed: false } ? previous : null;
        }
    }
}

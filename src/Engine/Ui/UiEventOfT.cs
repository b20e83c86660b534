namespace Carrom.Engine;

/// <summary>
/// A list of listeners that take one argument (the new text of a field, the scroll position),
/// copied with its component like <see cref="UiEvent"/>: listeners bound to copied components
/// follow the copies.
/// </summary>
public sealed class UiEvent<T> : ICopyable
{
    readonly List<Action<T>> listeners = new();
    // Rebuilt only when the listeners change, so that an event raised every frame allocates nothing.
    Action<T>[]? snapshot;

    public int Count => listeners.Count;

    public void AddListener(Action<T> a) { listeners.Add(a); snapshot = null; }
    public void RemoveListener(Action<T> a) { listeners.Remove(a); snapshot = null; }
    public void RemoveAllListeners() { listeners.Clear(); snapshot = null; }

    /// <summary>Calls every listener in the order added; with a log, a failing listener is reported and the others still run.</summary>
    public void Invoke(T value, DebugLog? log = null)
    {
        var current = snapshot ??= listeners.ToArray();
        foreach (var l in current)
        {
            try { l(value); }
            catch (Exception e) when (log != null) { log.Exception(e); }
        }
    }

    public object CopyWith(Func<object?, object?> remap)
    {
        var copy = new UiEvent<T>();
        foreach (var l in listeners) copy.listeners.Add((Action<T>)remap(l)!);
        return copy;
    }
}

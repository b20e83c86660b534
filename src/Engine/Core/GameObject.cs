namespace Carrom.Engine;

/// <summary>
/// A scene object: a name, a tag, a layer, an active flag, a transform in the object tree and a
/// list of components. Objects made with <see cref="Runtime.Create"/> live in the active scene;
/// objects made with <see cref="Runtime.CreateDetached"/> are templates that only get copied.
/// </summary>
public sealed class GameObject
{
    internal readonly List<Component> components = new();
    bool activeSelf = true;
    int activeCheckedAt = -1;
    bool activeInHierarchy;

    internal GameObject(Runtime runtime, string name, bool live)
    {
        Runtime = runtime;
        Name = name;
        IsLive = live;
        Transform = new Transform(this);
    }

    public Runtime Runtime { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics and ray-cast layer, an index into <see cref="Layers"/>.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (layer == value) return;
            layer = value;
            Runtime.LayerVersion++;
        }
    }

    int layer;

    public Transform Transform { get; }

    /// <summary>True for objects in the running world; false for templates and destroyed objects.</summary>
    public bool IsLive { get; internal set; }

    /// <summary>True once a removal of this object has taken effect (or it went with its scene).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True when this root object survives scene loads.</summary>
    public bool KeepAlive { get; internal set; }

    internal bool PendingDestroy { get; set; }

    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every object above it active.</summary>
    /// <remarks>Remembered until anything in the runtime is switched on or off or re-parented.</remarks>
    public bool ActiveInHierarchy
    {
        get
        {
            int version = Runtime.ActivationVersion;
            if (activeCheckedAt == version) return activeInHierarchy;
            // Up to the first object switched off, or one whose answer is known already; every
            // object on the way has the same answer, so the objects under one parent walk up once.
            bool active = true;
            Transform? stop = null;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var g = t.GameObject;
                if (g.activeCheckedAt == version) { active = g.activeInHierarchy; stop = t; break; }
                if (!g.activeSelf) { active = false; stop = t.Parent; break; }
            }
            for (var t = Transform; t != stop && t != null; t = t.Parent)
            {
                t.GameObject.activeInHierarchy = active;
                t.GameObject.activeCheckedAt = version;
            }
            return active;
        }
    }

    internal int RootIndex => Runtime.RootIndexOf(this);

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        Runtime.NoteActivationChange();
        bool isActive = ActiveInHierarchy;
        if (IsLive && wasActive != isActive) Runtime.OnActiveChanged(this, isActive);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.gameObject != null) throw new InvalidOperationException("The component belongs to an object already.");
        component.gameObject = this;
        components.Add(component);
        component.OnAttached();
        if (IsLive) Runtime.Register(component);
        return component;
    }

    /// <summary>Takes a component off an object that is not live (a template being built from another one).</summary>
    /// <exception cref="InvalidOperationException">The object is live.</exception>
    public bool RemoveComponent(Component component)
    {
        if (IsLive) throw new InvalidOperationException("Components are removed only from objects that are not live (templates).");
        if (!components.Remove(component)) return false;
        component.gameObject = null;
        return true;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var l = new List<T>();
        GetComponents(l);
        return l.ToArray();
    }

    /// <summary>The first component of a type on this object or below it, depth first.</summary>
    /// <param name="includeInactive">Also look inside switched-off children.</param>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.children)
        {
            if (!includeInactive && !child.GameObject.activeSelf) continue;
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var l = new List<T>();
        CollectInChildren(l, includeInactive);
        return l.ToArray();
    }

    void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        GetComponents(into);
        foreach (var child in Transform.children) child.GameObject.CollectInChildren(into, includeInactive);
    }

    /// <summary>The first component of a type on this object or the nearest object above it.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Slash path from the root, for logs and the script mode's listings.</summary>
    public string Path
    {
        get
        {
            var parts = new List<string>();
            for (var t = Transform; t != null; t = t.Parent) parts.Add(t.GameObject.Name);
            parts.Reverse();
            return string.Join('/', parts);
        }
    }

    internal void DetachFromParentOrRoot()
    {
        if (Transform.Parent != null) Transform.Parent.RemoveChildRaw(Transform);
        else if (IsLive) Runtime.RemoveRoot(this);
    }

    internal void AttachToNewParent()
    {
        if (Transform.Parent == null && IsLive) Runtime.AddRoot(this);
    }

    public override string ToString() => Name;
}

namespace Carrom.Engine;

// Making, finding and removing objects.
public sealed partial class Runtime
{
    /// <summary>Makes a live object in the active scene, or below <paramref name="parent"/>.</summary>
    public GameObject Create(string name, Transform? parent = null)
    {
        bool live = parent == null || parent.GameObject.IsLive;
        var go = new GameObject(this, name, live);
        if (parent != null) go.Transform.SetParentRaw(parent);
        else if (live) AddRoot(go);
        return go;
    }

    /// <summary>Makes an object outside every scene, to serve as a template.</summary>
    public GameObject CreateDetached(string name) => new(this, name, false);

    /// <summary>A deep copy of a template (or of a live object) as a new live object.</summary>
    public GameObject Instantiate(GameObject template, Transform? parent = null)
    {
        var copy = ObjectCopier.Copy(this, template, true);
        BeginBuild();
        try
        {
            if (parent != null) copy.Transform.SetParentRaw(parent);
            if (parent == null || parent.GameObject.IsLive) MakeLive(copy, parent == null);
        }
        finally { EndBuild(); }
        return copy;
    }

    /// <summary>Queues the removal of an object and its children; it takes effect at the end of the frame.</summary>
    public void Destroy(GameObject obj)
    {
        if (obj.PendingDestroy || obj.IsDestroyed) return;
        obj.PendingDestroy = true;
        pendingDestroy.Add(obj);
    }

    /// <summary>Removes an object at once, without waiting for the end of the frame (a duplicate that must never run).</summary>
    public void DestroyImmediate(GameObject obj)
    {
        using var scope = Enter();
        DestroyNow(obj);
        componentsDirty = true;
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void KeepAlive(GameObject obj)
    {
        var root = obj.Transform;
        while (root.Parent != null) root = root.Parent;
        var go = root.GameObject;
        if (go.KeepAlive || !go.IsLive) return;
        ActiveScene.roots.Remove(go);
        persistentRoots.Add(go);
        go.KeepAlive = true;
    }

    /// <summary>First component of a type on an active object, in object order.</summary>
    public T? FindFirst<T>() where T : class => ObjectSearch.FirstOf<T>(components);

    /// <summary>All components of a type on active objects, in object order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class => ObjectSearch.AllOf<T>(components, includeInactive);

    /// <summary>
    /// The first active object with this name anywhere, or the object at a slash path from a root
    /// ("Canvas/Panel/Button"; a leading slash is allowed).
    /// </summary>
    public GameObject? Find(string nameOrPath, bool includeInactive = false) => ObjectSearch.Find(Roots, nameOrPath, includeInactive);

    /// <summary>Every live object, depth first from the roots.</summary>
    public IEnumerable<GameObject> AllObjects() => ObjectSearch.DepthFirst(Roots);
}

namespace Carrom.Engine;

/// <summary>Finding objects by name, by path and in depth-first order below a runtime's roots.</summary>
internal static class ObjectSearch
{
    /// <summary>First component of a type on an active object, in object order.</summary>
    public static T? FirstOf<T>(List<Component> components) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed && c.GameObject.ActiveInHierarchy) return t;
        return null;
    }

    /// <summary>All components of a type on active objects, in object order.</summary>
    public static List<T> AllOf<T>(List<Component> components, bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy)) list.Add(t);
        return list;
    }

    /// <summary>
    /// The first active object with this name anywhere, or the object at a slash path from a root
    /// ("Canvas/Panel/Button"; a leading slash is allowed).
    /// </summary>
    public static GameObject? Find(IEnumerable<GameObject> roots, string nameOrPath, bool includeInactive)
    {
        if (nameOrPath.Contains('/'))
        {
            var path = nameOrPath.TrimStart('/');
            int slash = path.IndexOf('/');
            string rootName = slash < 0 ? path : path[..slash];
            foreach (var root in roots)
            {
                if (root.Name != rootName || root.IsDestroyed) continue;
                var t = slash < 0 ? root.Transform : root.Transform.Find(path[(slash + 1)..]);
                if (t != null && (includeInactive || t.GameObject.ActiveInHierarchy)) return t.GameObject;
            }
            return null;
        }
        foreach (var root in roots)
        {
            var found = FindByName(root, nameOrPath, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    static GameObject? FindByName(GameObject obj, string name, bool includeInactive)
    {
        if (obj.IsDestroyed || (!includeInactive && !obj.ActiveSelf)) return null;
        if (obj.Name == name) return obj;
        foreach (var c in obj.Transform.children)
        {
            var f = FindByName(c.GameObject, name, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Every live object, depth first from the roots.</summary>
    public static IEnumerable<GameObject> DepthFirst(IEnumerable<GameObject> roots)
    {
        var stack = new Stack<GameObject>();
        foreach (var r in roots.Reverse()) stack.Push(r);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (o.IsDestroyed) continue;
            yield return o;
            for (int i = o.Transform.children.Count - 1; i >= 0; i--) stack.Push(o.Transform.children[i].GameObject);
        }
    }
}

using System.Collections;
using System.Reflection;

namespace Carrom.Engine;

/// <summary>
/// Deep copy of an object tree. Fields that point into the copied tree (objects, transforms,
/// components, delegates bound to components, and arrays and lists of them) are pointed at the
/// copies; references outside the tree are kept; lists and arrays are never shared. A lambda's
/// captured variables are copied too, so a listener written as <c>() => counter.Add()</c> in a
/// template builder calls the copy's counter.
/// </summary>
static class ObjectCopier
{
    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    public static GameObject Copy(Runtime runtime, GameObject source, bool live)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(runtime, source, null, map, live);
        // Remapping adds copied closures to the map, so walk a list of the copies made so far.
        var copies = new List<Component>();
        foreach (var pair in map)
            if (pair.Value is Component c) copies.Add(c);
        foreach (var c in copies) RemapFields(c, map);
        foreach (var c in copies) c.OnCopied();
        return copy;
    }

    static GameObject CopyTree(Runtime runtime, GameObject src, Transform? parent, Dictionary<object, object> map, bool live)
    {
        var dst = new GameObject(runtime, src.Name, false) { Tag = src.Tag, Layer = src.Layer };
        if (!src.ActiveSelf) dst.SetActive(false);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        var t = dst.Transform;
        t.LocalPosition = src.Transform.LocalPosition;
        t.LocalRotation = src.Transform.LocalRotation;
        t.LocalScale = src.Transform.LocalScale;
        if (parent != null) t.SetParentRaw(parent);
        foreach (var c in src.components)
        {
            if (c.IsDestroyed) continue;
            var cc = c.CloneRaw();
            cc.ResetForCopy();
            cc.gameObject = dst;
            dst.components.Add(cc);
            map[c] = cc;
        }
        foreach (var child in src.Transform.children) CopyTree(runtime, child.GameObject, t, map, live);
        return dst;
    }

    static void RemapFields(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var value = f.GetValue(c);
            if (value == null) continue;
            var remapped = Remap(value, map);
            if (!ReferenceEquals(remapped, value)) f.SetValue(c, remapped);
        }
    }

    internal static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case GameObject or Transform or Component:
                return map.TryGetValue(value, out var m) ? m : value;
            case Delegate d: return RemapDelegate(d, map);
            case ICopyable cp: return cp.CopyWith(o => Remap(o, map));
            case Array arr when !arr.GetType().GetElementType()!.IsValueType:
            {
                var copy = (Array)arr.Clone();
                for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), map), i);
                return copy;
            }
            case Array arr: return arr.Clone();
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(Remap(item, map));
                return copy;
            }
            default: return value;
        }
    }

    static Delegate? RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        Delegate? result = null;
        foreach (var part in d.GetInvocationList())
        {
            var target = part.Target;
            Delegate next = part;
            if (target != null)
            {
                var newTarget = map.TryGetValue(target, out var mapped) ? mapped
                    : IsClosure(target.GetType()) ? CopyClosure(target, map) : target;
                if (!ReferenceEquals(newTarget, target))
                    next = Delegate.CreateDelegate(part.GetType(), newTarget, part.Method);
            }
            result = Delegate.Combine(result, next);
        }
        return result;
    }

    static bool IsClosure(Type type) =>
        type.IsClass && type.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false);

    // Only the references into the tree change; other captured values (a shared list, the
    // runtime) stay shared, as the lambda's author meant them.
    static object CopyClosure(object closure, Dictionary<object, object> map)
    {
        var copy = MemberwiseCloneMethod.Invoke(closure, null)!;
        map[closure] = copy;
        foreach (var f in closure.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var value = f.GetValue(copy);
            object? remapped = value switch
            {
                GameObject or Transform or Component => map.TryGetValue(value, out var m) ? m : value,
                Delegate d => RemapDelegate(d, map),
                ICopyable cp => cp.CopyWith(o => Remap(o, map)),
                not null when IsClosure(value.GetType()) => map.TryGetValue(value, out var m) ? m : CopyClosure(value, map),
                _ => value,
            };
            if (!ReferenceEquals(remapped, value)) f.SetValue(copy, remapped);
        }
        return copy;
    }

    static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    static FieldInfo[] FieldsOf(Type type)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.FieldType.IsValueType && f.FieldType != typeof(string)) list.Add(f);
            return fieldCache[type] = list.ToArray();
        }
    }
}

/// <summary>A field value that knows how to copy itself when its component is copied.</summary>
public interface ICopyable
{
    /// <param name="remap">Maps a reference inside the copied tree to its copy (others unchanged).</param>
    object CopyWith(Func<object?, object?> remap);
}

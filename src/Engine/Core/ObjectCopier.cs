using System.Collections;
using System.Collections.Concurrent;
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
    // Reflection results only, the same for every runtime; read by every solver worker at once.
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();
    static readonly ConcurrentDictionary<Type, Func<int, IList>> listMakers = new();

    /// <summary>
    /// A runtime's working storage for copies, kept between them: the solver copies every piece of
    /// a level for each shot it plays, and fresh tables each time would be most of what a shot allocates.
    /// </summary>
    sealed class Scratch : IRuntimeService<Scratch>
    {
        public readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);
        public readonly List<Component> Copies = new();
        public readonly Func<object?, object?> Remapper;
        public bool InUse;

        Scratch() => Remapper = o => Remap(o, Map, Remapper!);

        public static Scratch Create(Runtime runtime) => new();
    }

    public static GameObject Copy(Runtime runtime, GameObject source, bool live)
    {
        var scratch = runtime.Get<Scratch>();
        // A copy made while another is under way (from a copied component's hook) gets tables of its own.
        bool own = !scratch.InUse;
        var map = own ? scratch.Map : new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = own ? scratch.Copies : new List<Component>();
        Func<object?, object?>? remapper = own ? scratch.Remapper : null;
        remapper ??= o => Remap(o, map, remapper!);
        if (own) scratch.InUse = true;
        try
        {
            var copy = CopyTree(runtime, source, null, map, live);
            // Remapping adds copied closures to the map, so walk a list of the copies made so far.
            foreach (var pair in map)
                if (pair.Value is Component c) copies.Add(c);
            foreach (var c in copies) RemapFields(c, map, remapper);
            foreach (var c in copies) c.OnCopied();
            return copy;
        }
        finally
        {
            map.Clear();
            copies.Clear();
            if (own) scratch.InUse = false;
        }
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
        if (dst.components.Capacity < src.components.Count) dst.components.Capacity = src.components.Count;
        if (t.children.Capacity < src.Transform.children.Count) t.children.Capacity = src.Transform.children.Count;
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

    static void RemapFields(Component c, Dictionary<object, object> map, Func<object?, object?> remapper)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var value = f.GetValue(c);
            if (value == null) continue;
            var remapped = Remap(value, map, remapper);
            if (!ReferenceEquals(remapped, value)) f.SetValue(c, remapped);
        }
    }

    static object? Remap(object? value, Dictionary<object, object> map) => Remap(value, map, o => Remap(o, map));

    static object? Remap(object? value, Dictionary<object, object> map, Func<object?, object?> remapper)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case GameObject or Transform or Component:
                return map.TryGetValue(value, out var m) ? m : value;
            case Delegate d: return RemapDelegate(d, map);
            case ICopyable cp: return cp.CopyWith(remapper);
            case Array arr when !arr.GetType().GetElementType()!.IsValueType:
            {
                var copy = (Array)arr.Clone();
                for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), map, remapper), i);
                return copy;
            }
            case Array arr: return arr.Clone();
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = listMakers.GetOrAdd(value.GetType(), ListMaker)(list.Count);
                for (int i = 0; i < list.Count; i++) copy.Add(Remap(list[i], map, remapper));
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

    /// <summary>
    /// new List&lt;T&gt;(capacity) for a list type, made once per type (reflection per copy would
    /// allocate): a delegate to <see cref="NewList{T}"/> for its element type, which needs neither
    /// compiled expressions nor emitted code (those libraries alone held some 3 MB once loaded).
    /// </summary>
    static Func<int, IList> ListMaker(Type listType) =>
        NewListMethod.MakeGenericMethod(listType.GetGenericArguments()[0]).CreateDelegate<Func<int, IList>>();

    static readonly MethodInfo NewListMethod =
        typeof(ObjectCopier).GetMethod(nameof(NewList), BindingFlags.Static | BindingFlags.NonPublic)!;

    static IList NewList<T>(int capacity) => new List<T>(capacity);

    static FieldInfo[] FieldsOf(Type type) => fieldCache.GetOrAdd(type, static type =>
    {
        var list = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType && f.FieldType != typeof(string)) list.Add(f);
        return list.ToArray();
    });
}

/// <summary>A field value that knows how to copy itself when its component is copied.</summary>
public interface ICopyable
{
    /// <param name="remap">Maps a reference inside the copied tree to its copy (others unchanged).</param>
    object CopyWith(Func<object?, object?> remap);
}

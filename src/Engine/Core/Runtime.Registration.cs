/*
 * Brings components into the running world and keeps the lists of roots and sleepers. Register
 * lists a component for the frame passes and the start phase, then awakens it at once, or queues
 * it while a build is open so that EndBuild awakens the whole batch. A component on an inactive
 * object stays unawoken until OnActiveChanged reaches it through AwakeTree. Sleepers wait in one
 * list per wake reason, and PassVersion moves when they fall asleep or wake.
 */
namespace Carrom.Engine;

// Component registration, awakening and the root lists; components asleep.
public sealed partial class Runtime
{
    readonly List<Component> sleepingForScreen = new(), sleepingForKeys = new(), sleepingForLoads = new();

    /// <summary>Grows whenever a component falls asleep or wakes: the frame passes list again who runs.</summary>
    internal int PassVersion { get; private set; }

    internal void Sleep(Component c, WakeOn wakeOn)
    {
        c.wakeOn = wakeOn;
        if (!c.asleep)
        {
            c.asleep = true;
            PassVersion++;
        }
        ListSleeper(c, WakeOn.Screen, sleepingForScreen);
        ListSleeper(c, WakeOn.Keys, sleepingForKeys);
        ListSleeper(c, WakeOn.SceneLoad, sleepingForLoads);
    }

    static void ListSleeper(Component c, WakeOn reason, List<Component> list)
    {
        // listedFor mirrors list membership, not sleep: a component listed for Keys but woken by
        // Screen keeps its Keys entry, so sleeping for Keys again adds no duplicate.
        if ((c.wakeOn & reason) == 0 || (c.listedFor & reason) != 0) return;
        c.listedFor |= reason;
        list.Add(c);
    }

    internal void Wake(Component c)
    {
        c.asleep = false;
        PassVersion++;
    }

    /// <summary>Wakes the components asleep until <paramref name="reason"/> happened.</summary>
    void WakeSleepers(WakeOn reason, List<Component> list)
    {
        if (list.Count == 0) return;
        foreach (var c in list)
        {
            c.listedFor &= ~reason;
            // Entries can be stale, so the current state decides: one already awake, or now asleep
            // for other reasons, is only unlisted.
            if (c.asleep && (c.wakeOn & reason) != 0 && !c.IsDestroyed) Wake(c);
        }
        list.Clear();
    }

    internal void WakeForKeys() => WakeSleepers(WakeOn.Keys, sleepingForKeys);

    void WakeForScreen() => WakeSleepers(WakeOn.Screen, sleepingForScreen);

    void WakeForSceneLoad() => WakeSleepers(WakeOn.SceneLoad, sleepingForLoads);

    internal void Register(Component c)
    {
        if (c.registered) return;
        c.registered = true;
        components.Add(c);
        Calls.AddToFramePasses(c);
        pendingStart.Add(c);
        NoteActivationChange();
        if (buildDepth > 0) awakeBatch.Add(c);
        else TryAwake(c);
    }

    void TryAwake(Component c)
    {
        if (c.awoken || c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        // Set before the call, so an Awake that leads back here cannot run twice, and one that
        // throws is not retried.
        c.awoken = true;
        NoteActivationChange();
        using var scope = Enter();
        try { c.Awake(); }
        catch (Exception e) { Log.Exception(e); }
    }

    void BeginBuild() => buildDepth++;

    void EndBuild()
    {
        // With nested builds, depth 2 drops to 1 and returns; only the outermost end awakens the
        // batch.
        if (--buildDepth > 0) return;
        using var scope = Enter();
        // Copied first because an Awake may open a build of its own, which refills and empties
        // awakeBatch.
        var batch = awakeBatch.ToArray();
        awakeBatch.Clear();
        foreach (var c in batch) TryAwake(c);
    }

    void MakeLive(GameObject obj, bool asRoot)
    {
        if (asRoot) AddRoot(obj);
        MarkLive(obj);
    }

    void MarkLive(GameObject obj)
    {
        obj.IsLive = true;
        // Instantiate opens a build first, so Register only queues here and no Awake can change
        // the lists being walked.
        foreach (var c in obj.components) Register(c);
        foreach (var child in obj.Transform.children) MarkLive(child.GameObject);
    }

    internal void OnActiveChanged(GameObject obj, bool active)
    {
        using var scope = Enter();
        if (!active) Routines.StopAllOnTree(obj);
        NotifyActive(obj, active);
        if (active) AwakeTree(obj);
    }

    void NotifyActive(GameObject obj, bool active)
    {
        // Below an object that is itself off, switching on a parent changes nothing.
        if (!obj.ActiveSelf && active) return;
        foreach (var c in obj.components)
            if (!c.IsDestroyed) c.OnActiveChanged(active);
        foreach (var child in obj.Transform.children)
            if (child.GameObject.ActiveSelf) NotifyActive(child.GameObject, active);
    }

    void AwakeTree(GameObject obj)
    {
        if (!obj.ActiveSelf) return;
        foreach (var c in obj.components) if (c.registered) TryAwake(c);
        foreach (var child in obj.Transform.children) AwakeTree(child.GameObject);
    }

    internal void AddRoot(GameObject go)
    {
        if (go.KeepAlive) { if (!persistentRoots.Contains(go)) persistentRoots.Add(go); }
        else if (!ActiveScene.roots.Contains(go)) ActiveScene.roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        if (!ActiveScene.roots.Remove(go)) persistentRoots.Remove(go);
    }

    internal int RootIndexOf(GameObject go)
    {
        // The index counts within one list: the first kept root and the first scene root both give
        // 0, a non-root -1.
        int i = persistentRoots.IndexOf(go);
        return i >= 0 ? i : ActiveScene.roots.IndexOf(go);
    }
}

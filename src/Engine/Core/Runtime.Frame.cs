namespace Carrom.Engine;

// One frame: starts, updates, late updates, removals.
public sealed partial class Runtime
{
    /// <summary>Runs one frame of 1/60 s.</summary>
    public void Step()
    {
        using var scope = Enter();
        Time.BeginFrame();
        foreach (var hook in frameStartHooks) Safe(hook);
        Input.ProcessFrame();
        RunStarts();
        RunUpdates();
        Routines.Tick();
        Physics.Step(Time.DeltaTime);
        RunLateUpdates();
        foreach (var hook in lateHooks) Safe(hook);
        ProcessRemovals();
        if (pendingScene is int next) LoadSceneNow(next);
        Prefs.SaveIfDirty();
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    void RunStarts()
    {
        // Components waiting for their object to be switched on are looked at again only after a change.
        if (pendingStart.Count == 0 || StartsSettled) return;
        // Starts may make new objects; those start in this same phase, after the current batch.
        for (int guard = 0; guard < 64 && pendingStart.Count > 0; guard++)
        {
            (startBatch, pendingStart) = (pendingStart, startBatch);
            pendingStart.Clear();
            int versionBefore = ActivationVersion;
            foreach (var c in startBatch)
            {
                if (c.IsDestroyed || c.started) continue;
                // One not woken yet cannot start: no need to walk up its objects to find out.
                if (!c.awoken || !c.IsActiveAndEnabled) { pendingStart.Add(c); continue; }
                c.started = true;
                StartsVersion++;
                try { c.Start(); }
                catch (Exception e) { Log.Exception(e); }
            }
            startBatch.Clear();
            // A waiting component can have become ready only through a change made in this batch
            // (a start that switched something on, or made or woke a component).
            if (ActivationVersion == versionBefore) break;
        }
        startsCheckedAt = ActivationVersion;
    }

    // Both passes walk only the components whose kind has the hook; components registered during
    // a pass wait for the next frame, as they did when the passes walked every component.
    void RunUpdates() => Calls.RunUpdates();

    void RunLateUpdates()
    {
        Gui.BeginFrame();
        Calls.RunLateUpdates(Gui);
        Gui.EndFrame();
    }

    void ProcessRemovals()
    {
        if (pendingDestroy.Count == 0) { if (componentsDirty) CompactComponents(); return; }
        var batch = pendingDestroy.ToArray();
        pendingDestroy.Clear();
        foreach (var obj in batch) DestroyNow(obj);
        CompactComponents();
    }

    void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        foreach (var child in obj.Transform.children.ToArray()) DestroyNow(child.GameObject);
        Routines.StopAllOn(obj);
        foreach (var c in obj.components)
        {
            if (c.IsDestroyed) continue;
            if (c.awoken)
            {
                try { c.OnDestroy(); }
                catch (Exception e) { Log.Exception(e); }
            }
            c.IsDestroyed = true;
        }
        obj.IsDestroyed = true;
        NoteActivationChange();
        obj.IsLive = false;
        if (obj.Transform.Parent is { } p)
        {
            if (!p.GameObject.IsDestroyed) p.RemoveChildRaw(obj.Transform);
        }
        else RemoveRoot(obj);
        componentsDirty = true;
    }

    void CompactComponents()
    {
        components.RemoveAll(static c => c.IsDestroyed);
        sleepingForScreen.RemoveAll(static c => c.IsDestroyed);
        sleepingForKeys.RemoveAll(static c => c.IsDestroyed);
        Calls.Updaters.RemoveDestroyed();
        Calls.LateUpdaters.RemoveDestroyed();
        pendingStart.RemoveAll(static c => c.IsDestroyed);
        componentsDirty = false;
    }
}

namespace Carrom.Engine;

// Scene loads.
public sealed partial class Runtime
{
    /// <summary>Asks for a scene load; it takes effect at the end of the current frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!Scenes.Contains(buildIndex))
        {
            Log.Error("Scene " + buildIndex + " is not registered.");
            return;
        }
        pendingScene = buildIndex;
    }

    /// <summary>Unloads the active scene and builds another one at once (used at boot and by tests).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        var entry = Scenes.Get(buildIndex);
        if (entry == null)
        {
            Log.Error("Scene " + buildIndex + " is not registered.");
            return;
        }
        using var scope = Enter();
        pendingScene = null;
        SceneLoadCount++;
        WakeForSceneLoad();
        UnloadActiveScene();
        ActiveScene = new Scene(buildIndex, entry.Value.Name);
        BeginBuild();
        try { entry.Value.Build(this); }
        catch (Exception e) { Log.Exception(e); }
        finally { EndBuild(); }
    }

    public bool SceneLoadPending => pendingScene != null;

    /// <summary>Forgets a scene load asked for in this frame (the solver rebuilds a level in place instead).</summary>
    public void CancelSceneLoad() => pendingScene = null;

    /// <summary>How many scene loads have taken effect.</summary>
    public int SceneLoadCount { get; private set; }

    void UnloadActiveScene()
    {
        foreach (var root in ActiveScene.roots.ToArray()) DestroyNow(root);
        ActiveScene.roots.Clear();
        CompactComponents();
    }
}

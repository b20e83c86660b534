namespace Carrom.Engine;

/// <summary>
/// Names of the 32 physics layers. A few names are fixed; the game names the rest at boot
/// (<see cref="Define"/>). Layers decide which colliders touch (<see cref="PhysicsWorld.IgnoreLayerCollision"/>)
/// and which ones queries see (layer masks, one bit per layer).
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    /// <summary>Pointer-only colliders: found by queries, never collide with anything by default.</summary>
    public const int Touch = 8;

    /// <summary>A mask with every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>The mask ray casts use when none is given: every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    static readonly object gate = new();
    static readonly string?[] names = FixedNames();

    static string?[] FixedNames()
    {
        var n = new string?[Count];
        n[Default] = "Default";
        n[TransparentFX] = "TransparentFX";
        n[IgnoreRaycast] = "Ignore Raycast";
        n[Water] = "Water";
        n[UI] = "UI";
        n[Touch] = "Touch";
        return n;
    }

    static bool IsFixed(int index) => index is Default or TransparentFX or IgnoreRaycast or Water or UI or Touch;

    /// <summary>Names a free layer. Naming it again with the same name does nothing.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is outside 0..31.</exception>
    /// <exception cref="ArgumentException">The index has a fixed name, or the name belongs to another layer.</exception>
    public static void Define(int index, string name)
    {
        if ((uint)index >= Count) throw new ArgumentOutOfRangeException(nameof(index), index, "A layer index is 0 to 31.");
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A layer needs a name.", nameof(name));
        lock (gate)
        {
            if (names[index] == name) return;
            if (IsFixed(index)) throw new ArgumentException("Layer " + index + " is always \"" + names[index] + "\".", nameof(index));
            int existing = Array.IndexOf(names, name);
            if (existing >= 0) throw new ArgumentException("The layer name \"" + name + "\" already belongs to layer " + existing + ".", nameof(name));
            names[index] = name;
        }
    }

    /// <summary>The index of a named layer, or -1 for a name no layer has.</summary>
    public static int NameToLayer(string name)
    {
        lock (gate) return Array.IndexOf(names, name);
    }

    /// <summary>The name of a layer, or "" for an unnamed one.</summary>
    public static string LayerToName(int index)
    {
        if ((uint)index >= Count) return "";
        lock (gate) return names[index] ?? "";
    }

    /// <summary>The mask of the named layers; names that no layer has add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var name in layerNames)
        {
            int i = NameToLayer(name);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }
}

namespace Carrom.Engine;

/// <summary>
/// The 32 physics layers: the fixed ones by number and name. Layers decide which colliders touch
/// (<see cref="PhysicsWorld.IgnoreLayerCollision"/>) and which ones queries see (layer masks, one
/// bit per layer). A world can name its free layers (<see cref="PhysicsWorld.LayerNames"/>); the
/// lookups here know only the fixed names.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int IgnoreRaycast = 2;

    /// <summary>Pointer-only colliders: found by queries, never collide with anything by default.</summary>
    public const int Touch = 8;

    /// <summary>A mask with every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>The mask ray casts use when none is given: every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    internal static bool IsFixed(int index) => index is Default or IgnoreRaycast or Touch;

    internal static string? FixedName(int index) => index switch
    {
        Default => "Default",
        IgnoreRaycast => "Ignore Raycast",
        Touch => "Touch",
        _ => null,
    };

    /// <summary>The index of a fixed layer's name, or -1.</summary>
    public static int NameToLayer(string name) => name switch
    {
        "Default" => Default,
        "Ignore Raycast" => IgnoreRaycast,
        "Touch" => Touch,
        _ => -1,
    };

    /// <summary>The name of a fixed layer, or "" for any other.</summary>
    public static string LayerToName(int index) => FixedName(index) ?? "";

    /// <summary>The mask of the named fixed layers; other names add nothing.</summary>
    public static int GetMask(params string[] layerNames) => LayerNames.MaskOf(layerNames, NameToLayer);
}

/// <summary>
/// The layer names of one physics world: the fixed names, and the free layers this world named
/// with <see cref="Define"/>.
/// </summary>
public sealed class LayerNames
{
    readonly string?[] names = new string?[Layers.Count];

    internal LayerNames()
    {
        for (int i = 0; i < Layers.Count; i++) names[i] = Layers.FixedName(i);
    }

    /// <summary>Names a free layer. Naming it again with the same name does nothing.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is outside 0..31.</exception>
    /// <exception cref="ArgumentException">The index has a fixed name, or the name belongs to another layer.</exception>
    public void Define(int index, string name)
    {
        if ((uint)index >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(index), index, "A layer index is 0 to 31.");
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A layer needs a name.", nameof(name));
        if (names[index] == name) return;
        if (Layers.IsFixed(index)) throw new ArgumentException("Layer " + index + " is always \"" + names[index] + "\".", nameof(index));
        int existing = Array.IndexOf(names, name);
        if (existing >= 0) throw new ArgumentException("The layer name \"" + name + "\" already belongs to layer " + existing + ".", nameof(name));
        names[index] = name;
    }

    /// <summary>The index of a named layer, or -1 for a name no layer has.</summary>
    public int NameToLayer(string name) => Array.IndexOf(names, name);

    /// <summary>The name of a layer, or "" for an unnamed one.</summary>
    public string LayerToName(int index) => (uint)index < Layers.Count ? names[index] ?? "" : "";

    /// <summary>The mask of the named layers; names that no layer has add nothing.</summary>
    public int GetMask(params string[] layerNames) => MaskOf(layerNames, NameToLayer);

    internal static int MaskOf(string[] layerNames, Func<string, int> lookup)
    {
        int mask = 0;
        foreach (var name in layerNames)
        {
            int i = lookup(name);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }
}

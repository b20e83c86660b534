using System.Reflection;
using System.Runtime.CompilerServices;

namespace Carrom.App.Tests;

/// <summary>
/// Game state lives per runtime, so many runtimes can run side by side in one process. A writable
/// static field anywhere in the shipped assemblies would be state they share.
/// </summary>
public class SharedStateTests
{
    // Each allowed field names why it is safe to share.
    static readonly Dictionary<string, string> Allowed = new()
    {
        // Ids only: changed with Interlocked, never read as state.
        ["Carrom.Engine.Texture.nextId"] = "texture ids",
    };

    // Each allowed array write names why it is safe to share.
    static readonly HashSet<string> AllowedArrayWrites = new()
    {
    };

    public static TheoryData<string> Assemblies => new()
    {
        typeof(Carrom.Engine.Runtime).Assembly.GetName().Name!,
        typeof(Carrom.Engine.Desktop.DesktopHost).Assembly.GetName().Name!,
        typeof(QorvinPlugin.PluginManager).Assembly.GetName().Name!,
        typeof(Carrom.Game.Core.GameState).Assembly.GetName().Name!,
        typeof(Carrom.App.AppOptions).Assembly.GetName().Name!,
        typeof(Carrom.Tools.Levels.LevelsCommand).Assembly.GetName().Name!,
    };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void No_writable_static_field(string assemblyName)
    {
        var assembly = AppDomain.CurrentDomain.GetAssemblies().Single(a => a.GetName().Name == assemblyName);
        var found = WritableStatics(assembly).Where(name => !Allowed.ContainsKey(name)).ToList();
        Assert.True(found.Count == 0, "Writable static fields (move them to per-runtime state): " + string.Join(", ", found));
    }

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void No_write_into_a_static_array(string assemblyName)
    {
        var assembly = AppDomain.CurrentDomain.GetAssemblies().Single(a => a.GetName().Name == assemblyName);
        var found = StaticArrayWrites.In(assembly).Where(w => !AllowedArrayWrites.Contains(w)).ToList();
        Assert.True(found.Count == 0, "Writes into static arrays (move the array to per-runtime state): " + string.Join(", ", found));
    }

    [Fact]
    public void The_array_check_sees_element_stores_span_writes_and_array_methods()
    {
        var found = StaticArrayWrites.In(typeof(SharedStateTests).Assembly)
            .Where(w => w.Contains(nameof(StaticArrayFixture))).ToList();
        Assert.Equal(
            new[] { "Store", "StoreThroughAddress", "StoreUnderLock", "Fill" }.Select(m => typeof(StaticArrayFixture).FullName + "." + m + " writes " + typeof(StaticArrayFixture).FullName + ".shared").Order(),
            found.Order());
    }

    static IEnumerable<string> WritableStatics(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            // Lambda caches and state machines the compiler makes hold no game state.
            if (IsCompilerMade(type)) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (f.IsDefined(typeof(ThreadStaticAttribute))) continue;
                yield return type.FullName + "." + BackingName(f.Name);
            }
        }
    }

    static bool IsCompilerMade(Type type)
    {
        for (var t = type; t != null; t = t.DeclaringType)
            if (t.IsDefined(typeof(CompilerGeneratedAttribute)) || t.Name.StartsWith('<')) return true;
        return false;
    }

    static string BackingName(string field) =>
        field.StartsWith('<') && field.Contains(">k__BackingField") ? field[1..field.IndexOf('>')] : field;
}

/// <summary>Writes and reads of a static array, for the check's own test.</summary>
static class StaticArrayFixture
{
    static readonly int[] shared = new int[4];

    static StaticArrayFixture() { shared[0] = 1; }

    public static void Store(int i) => shared[i] = 2;
    public static void StoreThroughAddress(int i) => shared[i]++;
    public static void Fill() => Array.Fill(shared, 3);

    static readonly object gate = new();
    public static void StoreUnderLock(int i, int v)
    {
        lock (gate)
        {
            if (shared[i] == v) return;
            shared[i] = v;
        }
    }
    public static int Read(int i) => shared[i] + Array.IndexOf(shared, 2);
    public static int[] Copy() { var copy = new int[4]; copy[0] = shared[1]; return copy; }
}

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

    public static TheoryData<string> Assemblies => new()
    {
        typeof(Carrom.Engine.Runtime).Assembly.GetName().Name!,
        typeof(Carrom.Engine.Desktop.DesktopHost).Assembly.GetName().Name!,
        typeof(QorvinPlugin.PluginManager).Assembly.GetName().Name!,
        typeof(Carrom.Game.GameState).Assembly.GetName().Name!,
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

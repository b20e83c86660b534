namespace Carrom.Engine;

/// <summary>A loaded scene: its build index, name and root objects in creation order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    internal Scene(int buildIndex, string name)
    {
        BuildIndex = buildIndex;
        Name = name;
    }

    public int BuildIndex { get; }
    public string Name { get; }
    public IReadOnlyList<GameObject> Roots => roots;
}

/// <summary>Builds the objects of one scene into the runtime's fresh active scene.</summary>
public delegate void SceneBuilder(Runtime runtime);

/// <summary>The scenes of the app by build index.</summary>
public sealed class SceneRegistry
{
    readonly Dictionary<int, (string Name, SceneBuilder Build)> scenes = new();

    public void Register(int buildIndex, string name, SceneBuilder build) => scenes[buildIndex] = (name, build);

    public bool Contains(int buildIndex) => scenes.ContainsKey(buildIndex);

    public IEnumerable<int> Indices => scenes.Keys.Order();

    internal (string Name, SceneBuilder Build)? Get(int buildIndex) =>
        scenes.TryGetValue(buildIndex, out var s) ? s : null;
}

namespace Carrom.Engine;

/// <summary>
/// Resources by path without extension: text (.json .txt .csv .xml), sprites (.png), fonts
/// (.ttf), sounds (.wav) from the assets folder, and templates registered in code. Loaded files
/// are cached. A missing resource gives null and one debug log line naming the path.
/// </summary>
public sealed class Resources
{
    static readonly string[] TextExtensions = { ".json", ".txt", ".csv", ".xml" };
    readonly Runtime runtime;
    readonly Dictionary<string, object?> cache = new();
    readonly Dictionary<string, Func<Runtime, GameObject>> templateBuilders = new();
    readonly Dictionary<string, GameObject> templates = new();

    internal Resources(Runtime runtime, string assetsFolder)
    {
        this.runtime = runtime;
        AssetsFolder = Path.GetFullPath(assetsFolder);
    }

    public string AssetsFolder { get; }

    /// <summary>Registers a template under a path such as "Prefabs/Coin"; it is built the first time it is asked for.</summary>
    public void RegisterTemplate(string path, Func<Runtime, GameObject> builder)
    {
        templateBuilders[path] = builder;
        templates.Remove(path);
    }

    public bool HasTemplate(string path) => templateBuilders.ContainsKey(path);

    public IEnumerable<string> TemplatePaths => templateBuilders.Keys;

    /// <summary>The template object at the path (not live; copy it with <see cref="Runtime.Instantiate"/>).</summary>
    public GameObject? LoadTemplate(string path)
    {
        if (templates.TryGetValue(path, out var t)) return t;
        if (!templateBuilders.TryGetValue(path, out var build))
        {
            runtime.Log.Info("Resource not found: " + path);
            return null;
        }
        var obj = build(runtime);
        templates[path] = obj;
        return obj;
    }

    public TextAsset? LoadText(string path) => Load(path, TextExtensions, static (name, file) => new TextAsset(name, File.ReadAllText(file)));

    /// <summary>
    /// Told of each picture file loaded as a sprite, once; the window uses it to start decoding
    /// the picture before its first draw. Null when nobody listens.
    /// </summary>
    public Action<Texture>? TextureLoaded { get; set; }

    public Sprite? LoadSprite(string path) => Load(path, new[] { ".png" }, (name, file) =>
    {
        // The size comes from the header; the pixels are decoded when the sprite is first drawn.
        // The rest of the file is read only then: by the engine's decoder (a headless game), or by
        // a listener (the window's picture loader) from the file itself, outside the managed heap.
        var tex = Texture.FromFile(name, file);
        if (tex != null) TextureLoaded?.Invoke(tex);
        return tex == null ? null : new Sprite(name, tex);
    });

    public AudioClip? LoadClip(string path) => Load(path, new[] { ".wav" }, static (name, file) => AudioClip.FromWavFile(name, file));

    public FontAsset? LoadFont(string path) => Load(path, new[] { ".ttf" }, static (name, file) => new FontAsset(name, file));

    /// <summary>Full path of a file below the assets folder, or null when the path would leave it.</summary>
    public string? ResolveFile(string relative)
    {
        string full = Path.GetFullPath(Path.Combine(AssetsFolder, relative));
        string root = AssetsFolder.EndsWith(Path.DirectorySeparatorChar) ? AssetsFolder : AssetsFolder + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }

    T? Load<T>(string path, string[] extensions, Func<string, string, T?> read) where T : class
    {
        string key = typeof(T).Name + ":" + path;
        if (cache.TryGetValue(key, out var hit)) return (T?)hit;
        T? result = null;
        if (ResolveFile(path) == null)
        {
            runtime.Log.Error("Resource path refused, it leaves the assets folder: " + path);
            cache[key] = null;
            return null;
        }
        foreach (var ext in extensions)
        {
            var file = ResolveFile(path + ext);
            if (file == null || !File.Exists(file)) continue;
            try { result = read(Path.GetFileName(path), file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                runtime.Log.Error("Resource " + path + " could not be read: " + e.Message);
            }
            break;
        }
        if (result == null) runtime.Log.Info("Resource not found: " + path);
        cache[key] = result;
        return result;
    }
}

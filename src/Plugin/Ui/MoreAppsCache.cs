namespace QorvinPlugin.Ui;

/// <summary>
/// The files of the more-apps cache, by full path ("…/MoreApps/XmlForThumbs/moreApps.xml"). They
/// live on disk under the app's data folder, or in memory when the app runs without one (tests,
/// tools). Writes go through a ".part" file renamed over the target, so a half-written file never
/// takes the place of a good one. File names are checked before use: a name that could leave its
/// folder is refused.
/// </summary>
internal sealed class MoreAppsCache
{
    readonly bool inMemory;
    readonly Dictionary<string, byte[]> memoryFiles = new(StringComparer.Ordinal);
    readonly HashSet<string> memoryFolders = new(StringComparer.Ordinal);

    public MoreAppsCache(bool inMemory) => this.inMemory = inMemory;

    public bool InMemory => inMemory;

    /// <summary>A plain file name: not empty, not "." or "..", no separators or characters the file system refuses.</summary>
    public static bool IsSafeFileName(string name) =>
        name.Length > 0 && name != "." && name != ".." && name.Length <= 200
        && name.IndexOfAny(['/', '\\', ':', '\0']) < 0
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
        && !name.Any(char.IsControl);

    public bool FolderExists(string folder) => inMemory ? memoryFolders.Contains(folder) : Directory.Exists(folder);

    public void CreateFolder(string folder)
    {
        if (inMemory) memoryFolders.Add(folder);
        else Directory.CreateDirectory(folder);
    }

    /// <summary>The names of the files directly in the folder.</summary>
    public IEnumerable<string> FileNames(string folder)
    {
        if (inMemory)
        {
            string prefix = folder + "/";
            return memoryFiles.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal) && k.IndexOf('/', prefix.Length) < 0)
                .Select(k => k[prefix.Length..]).ToList();
        }
        return Directory.EnumerateFiles(folder).Select(Path.GetFileName).OfType<string>().ToList();
    }

    public byte[]? Read(string path)
    {
        if (inMemory) return memoryFiles.TryGetValue(path, out var b) ? b : null;
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    public void Write(string folder, string name, byte[] bytes)
    {
        string path = folder + "/" + name;
        if (inMemory)
        {
            memoryFolders.Add(folder);
            memoryFiles[path] = bytes.ToArray();
            return;
        }
        Directory.CreateDirectory(folder);
        string part = path + ".part";
        using (var stream = new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(part, path, overwrite: true);
    }

    /// <summary>Moves a file that cannot be used to NAME.unreadable beside it (an older one there is replaced).</summary>
    public void MoveAside(string path)
    {
        if (inMemory)
        {
            if (memoryFiles.Remove(path, out var b)) memoryFiles[path + ".unreadable"] = b;
            return;
        }
        if (File.Exists(path)) File.Move(path, path + ".unreadable", overwrite: true);
    }

    /// <summary>Deletes every folder below <paramref name="root"/> with all it holds; files directly in it stay.</summary>
    public void DeleteSubfolders(string root)
    {
        if (inMemory)
        {
            string prefix = root + "/";
            foreach (var k in memoryFiles.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal) && k.IndexOf('/', prefix.Length) >= 0).ToList())
                memoryFiles.Remove(k);
            memoryFolders.RemoveWhere(f => f.StartsWith(prefix, StringComparison.Ordinal));
            return;
        }
        if (!Directory.Exists(root)) return;
        foreach (var dir in Directory.GetDirectories(root)) Directory.Delete(dir, recursive: true);
    }
}

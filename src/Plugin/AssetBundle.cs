using System.IO.Compression;
using Carrom.Engine;
using Carrom.Engine.Json;

namespace QorvinPlugin;

/// <summary>
/// An asset pack: a zip archive of assets by name (pictures, texts, sounds, anything else as
/// bytes) and at most one scene, the entry "scene.json" in the level document form. Packs come
/// from servers, so a pack is checked whole before it is kept or opened: its size and unpacked
/// size stay under the limit, and every entry is a plain relative name (no absolute or ".."
/// names, backslashes, control characters, links or duplicates). Entries are read inside the zip,
/// never extracted to disk, and nothing in a pack is ever run.
/// </summary>
public sealed class AssetBundle
{
    public const string SceneEntry = "scene.json";

    readonly byte[] archive;
    readonly Dictionary<string, ZipArchiveEntryInfo> entries;
    readonly Dictionary<string, object> loaded = new(StringComparer.Ordinal);
    readonly long maxBytes;

    readonly record struct ZipArchiveEntryInfo(string FullName, long Length);

    AssetBundle(string name, byte[] archive, Dictionary<string, ZipArchiveEntryInfo> entries, string? sceneText, long maxBytes)
    {
        Name = name;
        this.archive = archive;
        this.entries = entries;
        SceneText = sceneText;
        this.maxBytes = maxBytes;
    }

    /// <summary>The pack's file name.</summary>
    public string Name { get; }

    /// <summary>The text of the pack's scene, or null when it has none.</summary>
    public string? SceneText { get; }

    public bool isStreamedSceneAssetBundle => SceneText != null;

    public bool IsUnloaded { get; private set; }

    /// <summary>Every asset's name (its path inside the pack), in pack order; the scene is not an asset.</summary>
    public string[] GetAllAssetNames() => IsUnloaded ? [] : entries.Keys.ToArray();

    /// <summary>
    /// The asset by its name, or by its name without the extension when only one asset has that
    /// name: a sprite for .png and .jpg, a text for .txt .json .csv .xml, a sound for .wav, the
    /// bytes for anything else. Null when there is no such asset or it cannot be read.
    /// </summary>
    public object? LoadAsset(string name, DebugLog? log = null)
    {
        if (IsUnloaded) return null;
        if (!entries.TryGetValue(name, out var entry))
        {
            var matches = entries.Values.Where(e => WithoutExtension(e.FullName) == name).ToList();
            if (matches.Count != 1) return null;
            entry = matches[0];
        }
        if (loaded.TryGetValue(entry.FullName, out var hit)) return hit;
        object? asset;
        try
        {
            byte[] bytes = ReadEntry(entry.FullName);
            string stem = Path.GetFileNameWithoutExtension(entry.FullName);
            asset = Path.GetExtension(entry.FullName).ToLowerInvariant() switch
            {
                ".png" or ".jpg" or ".jpeg" => Texture.Decode(stem, bytes) is { } t ? new Sprite(stem, t) : null,
                ".txt" or ".json" or ".csv" or ".xml" => new TextAsset(stem, DecodeText(bytes)),
                ".wav" => AudioClip.FromWav(stem, bytes),
                _ => bytes,
            };
        }
        catch (Exception e) when (e is InvalidDataException or IOException or FormatException)
        {
            log?.Info("The asset " + entry.FullName + " of the pack " + Name + " could not be read: " + e.Message);
            return null;
        }
        if (asset == null) log?.Info("The asset " + entry.FullName + " of the pack " + Name + " could not be read.");
        else loaded[entry.FullName] = asset;
        return asset;
    }

    /// <summary>Lets go of the pack; with <paramref name="unloadAllLoadedObjects"/> also of every asset loaded from it.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        IsUnloaded = true;
        if (unloadAllLoadedObjects) loaded.Clear();
    }

    public override string ToString() =>
        "AssetBundle " + Name + " (" + entries.Count + " assets" + (isStreamedSceneAssetBundle ? ", one scene" : "") + ")";

    // ---------------------------------------------------------------- opening and checking

    /// <summary>Opens a stored pack; null with a reason when it is over the limit, damaged or unsafe.</summary>
    public static AssetBundle? Open(string path, long maxBytes, out string? problem)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > maxBytes)
            {
                problem = "it is " + info.Length + " bytes, over the limit of " + maxBytes;
                return null;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "it could not be read: " + e.Message;
            return null;
        }
        return FromBytes(Path.GetFileName(path), bytes, maxBytes, out problem);
    }

    /// <summary>Why these bytes are not a pack that may be kept, or null when they are.</summary>
    public static string? Check(byte[] bytes, long maxBytes)
    {
        FromBytes("pack", bytes, maxBytes, out var problem);
        return problem;
    }

    static AssetBundle? FromBytes(string name, byte[] bytes, long maxBytes, out string? problem)
    {
        problem = null;
        if (bytes.LongLength > maxBytes)
        {
            problem = "it is " + bytes.LongLength + " bytes, over the limit of " + maxBytes;
            return null;
        }
        var entries = new Dictionary<string, ZipArchiveEntryInfo>(StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        string? scene = null;
        long unpacked = 0;
        try
        {
            using var zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            foreach (var e in zip.Entries)
            {
                if (CheckEntryName(e.FullName) is { } bad) { problem = "the entry " + Printable(e.FullName) + " " + bad; return null; }
                // Unix file kinds sit in the high half of the external attributes; 0xA000 is a link.
                if (((e.ExternalAttributes >> 16) & 0xF000) == 0xA000) { problem = "the entry " + e.FullName + " is a link"; return null; }
                if (!seen.Add(e.FullName.TrimEnd('/'))) { problem = "the entry " + e.FullName + " occurs twice"; return null; }
                if (e.FullName.EndsWith('/')) continue;   // a folder
                unpacked += e.Length;
                if (unpacked > maxBytes) { problem = "it unpacks to more than the limit of " + maxBytes + " bytes"; return null; }
                if (e.FullName == SceneEntry)
                {
                    scene = DecodeText(ReadAll(e, maxBytes));
                    try
                    {
                        if (JsonParser.Parse(scene) is not JsonObject) { problem = "its scene is not a JSON object"; return null; }
                    }
                    catch (JsonParseException x) { problem = "its scene is not valid JSON: " + x.Message; return null; }
                    continue;
                }
                // Each entry is read once here, so a damaged one is found now and not on first use.
                ReadAll(e, maxBytes);
                entries[e.FullName] = new ZipArchiveEntryInfo(e.FullName, e.Length);
            }
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException)
        {
            problem = "it is not a readable zip archive (" + e.Message + ")";
            return null;
        }
        return new AssetBundle(name, bytes, entries, scene, maxBytes);
    }

    byte[] ReadEntry(string fullName)
    {
        using var zip = new ZipArchive(new MemoryStream(archive, writable: false), ZipArchiveMode.Read);
        var e = zip.GetEntry(fullName) ?? throw new InvalidDataException("the entry is gone");
        return ReadAll(e, maxBytes);
    }

    /// <summary>An entry's bytes, never more than it declares or than the limit.</summary>
    static byte[] ReadAll(ZipArchiveEntry e, long maxBytes)
    {
        long cap = Math.Min(e.Length, maxBytes);
        using var stream = e.Open();
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length > cap) throw new InvalidDataException("the entry " + e.FullName + " unpacks to more than it declares");
        }
        return buffer.ToArray();
    }

    /// <summary>Why an entry name could leave the pack's own folder, or null when it is a plain relative name.</summary>
    public static string? CheckEntryName(string name)
    {
        if (name.Length == 0) return "has no name";
        if (name.Contains('\\')) return "holds a backslash";
        if (name.StartsWith('/') || Path.IsPathRooted(name) || name.Contains(':')) return "is absolute";
        if (name.Any(char.IsControl)) return "holds a control character";
        var parts = name.TrimEnd('/').Split('/');
        foreach (var p in parts)
        {
            if (p.Length == 0) return "has an empty part";
            if (p is "." or "..") return "leaves the pack's folder";
        }
        return null;
    }

    /// <summary>Why a pack name is not a plain file name, or null when it is.</summary>
    public static string? CheckPackName(string? name)
    {
        if (Utilities.CheckName(name) is { } bad) return bad;
        return name!.Contains('/') ? "is not a plain file name" : null;
    }

    static string WithoutExtension(string fullName)
    {
        int dot = fullName.LastIndexOf('.');
        return dot > fullName.LastIndexOf('/') + 0 && dot > 0 ? fullName[..dot] : fullName;
    }

    static string DecodeText(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return System.Text.Encoding.UTF8.GetString(span);
    }

    static string Printable(string s) => "\"" + string.Concat(s.Select(c => char.IsControl(c) ? "\\u" + ((int)c).ToString("x4") : c.ToString())) + "\"";
}

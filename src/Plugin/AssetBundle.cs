using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using Carrom.Engine;
using Carrom.Engine.Json;

namespace QorvinPlugin;

/// <summary>
/// An asset pack: a zip archive of assets by name (pictures, texts, sounds, anything else as
/// bytes) and at most one scene, the entry "scene.json" in the level document form. Packs come
/// from servers, so a pack is checked whole before it is kept or opened: its size and unpacked
/// size stay under the limit, every entry is a plain relative name (no absolute or ".."
/// names, backslashes, control characters, links or duplicates), and every entry unpacks to
/// exactly the size it states with the CRC-32 it states. Entries are read through in chunks to
/// check them (a pack is never held in memory whole or twice), read inside the zip on use, never
/// extracted to disk, and nothing in a pack is ever run.
/// </summary>
public sealed class AssetBundle
{
    public const string SceneEntry = "scene.json";

    /// <summary>Where the pack's bytes are: its file, or (a pack checked in memory) the bytes themselves.</summary>
    readonly string? file;
    readonly byte[]? archive;
    readonly Dictionary<string, ZipArchiveEntryInfo> entries;
    readonly Dictionary<string, object> loaded = new(StringComparer.Ordinal);
    readonly long maxBytes;

    readonly record struct ZipArchiveEntryInfo(string FullName, long Length);

    AssetBundle(string name, string? file, byte[]? archive, Dictionary<string, ZipArchiveEntryInfo> entries, string? sceneText, long maxBytes)
    {
        Name = name;
        this.file = file;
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

    /// <summary>
    /// Opens a stored pack, checking it whole (every entry read through once, in chunks); null with
    /// a reason when it is over the limit, damaged or unsafe. Assets are read from the file on use.
    /// </summary>
    public static AssetBundle? Open(string path, long maxBytes, out string? problem)
    {
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 64 * 1024);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "it could not be read: " + e.Message;
            return null;
        }
        using (stream) return Read(Path.GetFileName(path), stream, path, null, maxBytes, out problem);
    }

    /// <summary>Why these bytes are not a pack that may be kept, or null when they are.</summary>
    public static string? Check(byte[] bytes, long maxBytes)
    {
        Read("pack", new MemoryStream(bytes, writable: false), null, bytes, maxBytes, out var problem);
        return problem;
    }

    /// <summary>Why the pack in this file may not be kept, or null when it may (the file is read through in chunks).</summary>
    public static string? Check(string path, long maxBytes)
    {
        Open(path, maxBytes, out var problem);
        return problem;
    }

    static AssetBundle? Read(string name, Stream stream, string? file, byte[]? bytes, long maxBytes, out string? problem)
    {
        problem = null;
        long size;
        try { size = stream.Length; }
        catch (IOException e) { problem = "it could not be read: " + e.Message; return null; }
        if (size > maxBytes)
        {
            problem = "it is " + size + " bytes, over the limit of " + maxBytes;
            return null;
        }
        var entries = new Dictionary<string, ZipArchiveEntryInfo>(StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        string? scene = null;
        long unpacked = 0;
        var chunk = new byte[64 * 1024];
        try
        {
            if (HeadersProblem(stream) is { } damaged) { problem = damaged; return null; }
            stream.Position = 0;
            using var zip = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: true);
            foreach (var e in zip.Entries)
            {
                if (CheckEntryName(e.FullName) is { } bad) { problem = "the entry " + Printable(e.FullName) + " " + bad; return null; }
                // Unix file kinds sit in the high half of the external attributes; 0xA000 is a link.
                if (((e.ExternalAttributes >> 16) & 0xF000) == 0xA000) { problem = "the entry " + e.FullName + " is a link"; return null; }
                if (!seen.Add(e.FullName.TrimEnd('/'))) { problem = "the entry " + e.FullName + " occurs twice"; return null; }
                if (e.FullName.EndsWith('/'))
                {
                    // A folder holds nothing.
                    if (e.Length != 0) { problem = "the entry " + e.FullName + " is a folder that states a size"; return null; }
                    continue;
                }
                unpacked += e.Length;
                if (unpacked > maxBytes) { problem = "it unpacks to more than the limit of " + maxBytes + " bytes"; return null; }
                if (e.FullName == SceneEntry)
                {
                    var text = new MemoryStream((int)Math.Min(e.Length, int.MaxValue));
                    ReadThrough(e, maxBytes, text, chunk);
                    scene = DecodeText(text.ToArray());
                    try
                    {
                        if (JsonParser.Parse(scene) is not JsonObject) { problem = "its scene is not a JSON object"; return null; }
                    }
                    catch (JsonParseException x) { problem = "its scene is not valid JSON: " + x.Message; return null; }
                    continue;
                }
                // Each entry is read through once here, so a damaged one is found now and not on first use.
                ReadThrough(e, maxBytes, null, chunk);
                entries[e.FullName] = new ZipArchiveEntryInfo(e.FullName, e.Length);
            }
        }
        catch (DamagedEntryException e)
        {
            problem = e.Message;
            return null;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException)
        {
            problem = "it is not a readable zip archive (" + e.Message + ")";
            return null;
        }
        return new AssetBundle(name, file, bytes, entries, scene, maxBytes);
    }

    byte[] ReadEntry(string fullName)
    {
        using Stream source = file != null
            ? new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 64 * 1024)
            : new MemoryStream(archive!, writable: false);
        using var zip = new ZipArchive(source, ZipArchiveMode.Read);
        var e = zip.GetEntry(fullName) ?? throw new InvalidDataException("the entry is gone");
        if (e.Length > maxBytes || e.Length > Array.MaxLength) throw new InvalidDataException("the entry " + e.FullName + " states more than the limit");
        var into = new MemoryStream(new byte[e.Length], 0, (int)e.Length, writable: true, publiclyVisible: true);
        into.SetLength(0);
        ReadThrough(e, maxBytes, into, new byte[64 * 1024]);
        return into.GetBuffer();
    }

    sealed class DamagedEntryException(string message) : IOException(message);

    /// <summary>
    /// Reads an entry through in chunks (into <paramref name="into"/> when given): it must unpack to
    /// exactly the size it states, stay under the limit, and have the CRC-32 it states.
    /// </summary>
    static void ReadThrough(ZipArchiveEntry e, long maxBytes, Stream? into, byte[] chunk)
    {
        if (e.Length > maxBytes) throw new InvalidDataException("the entry " + e.FullName + " states more than the limit");
        var crc = new Crc32();
        long total = 0;
        using (var stream = e.Open())
        {
            int n;
            while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                total += n;
                if (total > e.Length) throw new DamagedEntryException("the entry " + e.FullName + " unpacks to more than it states");
                crc.Append(chunk.AsSpan(0, n));
                into?.Write(chunk, 0, n);
            }
        }
        if (total != e.Length) throw new DamagedEntryException("the entry " + e.FullName + " unpacks to less than it states");
        if (crc.GetCurrentHashAsUInt32() != e.Crc32) throw new DamagedEntryException("the entry " + e.FullName + " is damaged (its CRC-32 does not match)");
    }

    /// <summary>
    /// The zip library reads an entry's name, method, CRC and sizes from the archive's central
    /// directory and skips the copy in front of the entry's data. Both copies must agree, or the
    /// pack is damaged: a flipped byte in either is found here (what is left unchecked is
    /// what only the central directory holds: the maker's version and the file attributes). Archives in the 64-bit form (never
    /// needed under the pack limit) are left to the library's own checks.
    /// </summary>
    static string? HeadersProblem(Stream stream)
    {
        long size = stream.Length;
        int tail = (int)Math.Min(size, 22 + 0xFFFF);
        var end = new byte[tail];
        stream.Position = size - tail;
        stream.ReadExactly(end);
        int eocd = -1;
        for (int i = tail - 22; i >= 0; i--)
            if (BinaryPrimitives.ReadUInt32LittleEndian(end.AsSpan(i)) == 0x06054b50) { eocd = i; break; }
        if (eocd < 0) return null;   // not a zip at all: the library says so
        int count = BinaryPrimitives.ReadUInt16LittleEndian(end.AsSpan(eocd + 10));
        long dirSize = BinaryPrimitives.ReadUInt32LittleEndian(end.AsSpan(eocd + 12));
        long dirOffset = BinaryPrimitives.ReadUInt32LittleEndian(end.AsSpan(eocd + 16));
        if (count == 0xFFFF || dirSize == 0xFFFFFFFF || dirOffset == 0xFFFFFFFF) return null;
        if (dirOffset + dirSize > size || dirSize > int.MaxValue) return "its central directory lies outside the file";
        var dir = new byte[dirSize];
        stream.Position = dirOffset;
        stream.ReadExactly(dir);
        var local = new byte[30];
        int at = 0;
        for (int n = 0; n < count; n++)
        {
            if (at + 46 > dir.Length || BinaryPrimitives.ReadUInt32LittleEndian(dir.AsSpan(at)) != 0x02014b50) return "its central directory is damaged";
            var central = dir.AsSpan(at);
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(central[28..]);
            int skip = 46 + nameLength + BinaryPrimitives.ReadUInt16LittleEndian(central[30..]) + BinaryPrimitives.ReadUInt16LittleEndian(central[32..]);
            if (at + skip > dir.Length) return "its central directory is damaged";
            long offset = BinaryPrimitives.ReadUInt32LittleEndian(central[42..]);
            string which = "the entry " + Printable(System.Text.Encoding.UTF8.GetString(central.Slice(46, nameLength)));
            if (offset == 0xFFFFFFFF) return null;
            if (offset + 30 + nameLength > size) return which + " lies outside the file";
            stream.Position = offset;
            stream.ReadExactly(local);
            var name = new byte[nameLength];
            stream.ReadExactly(name);
            ushort flags = BinaryPrimitives.ReadUInt16LittleEndian(local.AsSpan(6));
            bool described = (flags & 0x8) != 0;   // CRC and sizes follow the data instead
            if (BinaryPrimitives.ReadUInt32LittleEndian(local) != 0x04034b50
                || BinaryPrimitives.ReadUInt16LittleEndian(local.AsSpan(26)) != nameLength
                || !name.AsSpan().SequenceEqual(central.Slice(46, nameLength))
                // Version needed, flags, method, time and date are the same ten bytes in both.
                || !local.AsSpan(4, 10).SequenceEqual(central.Slice(6, 10))
                || !described && !local.AsSpan(14, 12).SequenceEqual(central.Slice(16, 12))
                || BinaryPrimitives.ReadUInt16LittleEndian(central[34..]) != 0)
                return which + " is damaged (its two headers disagree)";
            at += skip;
        }
        return null;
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

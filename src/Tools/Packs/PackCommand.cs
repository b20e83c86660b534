using System.IO.Compression;
using Carrom.Game;
using QorvinPlugin;

namespace Carrom.Tools.Packs;

/// <summary>
/// <c>pack make DIR OUT.zip</c> packs a folder into an asset pack (entries in name order, one fixed
/// time stamp, so the same folder always gives the same bytes); <c>pack check FILE</c> checks a
/// pack as the game does before it keeps one, and its scene as a level. Exit 0 ok, 1 refused, 2 usage.
/// </summary>
public static class PackCommand
{
    public const string Usage = "usage: carrom-tools pack make DIR OUT.zip | pack check FILE";

    /// <summary>
    /// ZipArchive gives a new entry the current time, so without this constant two runs over one
    /// folder would give different bytes.
    /// </summary>
    static readonly DateTimeOffset Stamp = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // The patterns match the exact argument count: make needs two more arguments and check
        // one, so a missing or extra one gives the usage text and exit 2.
        return args switch
        {
            ["make", var dir, var output] => Make(dir, output, stdout, stderr),
            ["check", var file] => Check(file, stdout, stderr),
            _ => Fail(stderr, Usage, 2),
        };
    }

    static int Make(string dir, string output, TextWriter stdout, TextWriter stderr)
    {
        if (!Directory.Exists(dir)) return Fail(stderr, "pack make: no folder " + dir, 1);
        var root = Path.GetFullPath(dir);
        // Names are relative to the root and use '/' on every platform, so entry order and the
        // name check below do not depend on the machine. Ordinal order ignores the culture; it
        // puts "B.png" before "a.png".
        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal).ToList();
        if (files.Count == 0) return Fail(stderr, "pack make: " + dir + " holds no files", 1);
        foreach (var name in files)
        {
            if (AssetBundle.CheckEntryName(name) is { } bad) return Fail(stderr, "pack make: the file " + name + " " + bad, 1);
            if (new FileInfo(Path.Combine(root, name)).LinkTarget != null) return Fail(stderr, "pack make: the file " + name + " is a link", 1);
        }
        byte[] bytes;
        try
        {
            using var buffer = new MemoryStream();
            // The archive writes its central directory when it is disposed, so this inner block
            // must end before ToArray; leaveOpen keeps the buffer usable after that.
            using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
            {
                foreach (var name in files)
                {
                    var entry = zip.CreateEntry(name, CompressionLevel.SmallestSize);
                    // Must come before Open: in Create mode an entry's time can't be changed once
                    // it has been opened for writing.
                    entry.LastWriteTime = Stamp;
                    using var to = entry.Open();
                    using var from = File.OpenRead(Path.Combine(root, name));
                    from.CopyTo(to);
                }
            }
            bytes = buffer.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(stderr, "pack make: " + e.Message, 1);
        }
        var problems = Problems(bytes);
        if (problems.Count > 0)
        {
            foreach (var p in problems) stderr.WriteLine(p);
            return Fail(stderr, "pack make: nothing written", 1);
        }
        try { File.WriteAllBytes(output, bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(stderr, "pack make: " + output + " could not be written: " + e.Message, 1);
        }
        stdout.WriteLine("wrote " + output + ": " + files.Count + " files, " + bytes.Length + " bytes");
        return 0;
    }

    static int Check(string file, TextWriter stdout, TextWriter stderr)
    {
        if (!File.Exists(file)) return Fail(stderr, "pack check: " + file + " could not be read: no such file", 1);
        // Read through from the file in chunks, as the game checks a download: never whole in memory.
        var pack = AssetBundle.Open(Path.GetFullPath(file), PluginConfig.Defaults.ASSET_PACK_MAX_BYTES, out var problem);
        var problems = pack == null ? ["refused: " + problem] : SceneProblems(pack.SceneText);
        if (problems.Count > 0)
        {
            foreach (var p in problems) stdout.WriteLine(p);
            return Fail(stderr, "pack check: " + file + " would be refused", 1);
        }
        stdout.WriteLine("ok: " + pack!.GetAllAssetNames().Length + " assets" + (pack.isStreamedSceneAssetBundle ? " and a scene" : ", no scene"));
        foreach (var name in pack.GetAllAssetNames()) stdout.WriteLine("  " + name);
        return 0;
    }

    /// <summary>What the game would refuse in a pack under the default limit, and what is wrong with its scene as a level.</summary>
    static List<string> Problems(byte[] bytes)
    {
        long limit = PluginConfig.Defaults.ASSET_PACK_MAX_BYTES;
        if (AssetBundle.Check(bytes, limit) is { } problem) return ["refused: " + problem];
        using var zip = new ZipArchive(new MemoryStream(bytes), ZipArchiveMode.Read);
        if (zip.GetEntry(AssetBundle.SceneEntry) is not { } scene) return [];
        using var reader = new StreamReader(scene.Open());
        return SceneProblems(reader.ReadToEnd());
    }

    static List<string> SceneProblems(string? sceneText) =>
        sceneText == null ? [] : CatalogueValidator.Validate(sceneText, PieceTemplates.Names).Select(p => "scene: " + p).ToList();

    static int Fail(TextWriter stderr, string message, int code)
    {
        stderr.WriteLine(message);
        return code;
    }
}

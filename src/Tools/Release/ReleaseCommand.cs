using System.Diagnostics;
using System.Formats.Tar;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text.Json.Nodes;
using System.IO.Compression;
using System.Text.Json;
using System.Xml;
using SkiaSharp;

namespace Carrom.Tools.Release;

/// <summary>
/// <c>release [--runtime linux-x64|win-x64|osx-arm64] OUT</c>: the archives a player and a server
/// host download. The game's archive holds one folder, <c>carrom-puzzle/</c>: the self-contained
/// program compiled ahead of time (the <c>carrom-puzzle</c> launcher, the runtime and the assets
/// beside it), its icon, a desktop entry and AppStream metadata for Linux desktops, and the
/// licences of every package it ships. Files the game never loads (debug symbols, the crash-dump
/// helper, the debugger's and tracer's libraries, the standalone server's start files, and the
/// runtime's and web framework's assemblies none of the game's assemblies reference) are left
/// out. The level server gets an archive of its own. Both land in OUT as
/// <c>NAME-RUNTIME.tar.gz</c> (<c>.zip</c> for Windows).
/// </summary>
public static class ReleaseCommand
{
    public static readonly string[] Runtimes = ["linux-x64", "win-x64", "osx-arm64"];

    public const string AppId = "org.carrompuzzle.CarromPuzzle";

    /// <summary>Published files no run of the game or the server opens.</summary>
    static readonly string[] NeverLoaded =
    [
        "createdump", "createdump.exe",
        "libmscordaccore.so", "libmscordbi.so", "mscordaccore.dll", "mscordbi.dll", "libmscordaccore.dylib", "libmscordbi.dylib",
        "libcoreclrtraceptprovider.so",
        "libclrgc.so", "libclrgcexp.so", "clrgc.dll", "clrgcexp.dll", "libclrgc.dylib", "libclrgcexp.dylib",
        "Microsoft.DiaSymReader.Native.amd64.dll",
    ];

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        string? runtime = null, outDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runtime" && i + 1 < args.Length) runtime = args[++i];
            else if (!args[i].StartsWith("--", StringComparison.Ordinal) && outDir == null) outDir = args[i];
            else return Usage(error);
        }
        if (outDir == null) return Usage(error);
        runtime ??= HostRuntime();
        if (!Runtimes.Contains(runtime))
        {
            error.WriteLine("release: --runtime must be one of " + string.Join(", ", Runtimes) + ", not " + runtime);
            return 2;
        }
        string? root = RepositoryRoot();
        if (root == null)
        {
            error.WriteLine("release: run it inside the repository (no Carrom.slnx found above " + Environment.CurrentDirectory + ")");
            return 1;
        }
        try
        {
            Directory.CreateDirectory(outDir);
            string staging = Path.Combine(Path.GetTempPath(), "carrom-release-" + Guid.NewGuid().ToString("N"));
            try
            {
                string game = Path.Combine(staging, "carrom-puzzle");
                if (!Publish(root, "src/App", runtime, game, error)) return 1;
                PruneGame(game);
                WriteDesktopFiles(root, game);
                WriteLicences(root, game, Path.Combine(root, "src", "App", "obj", "project.assets.json"), runtime);
                string server = Path.Combine(staging, "carrom-level-server");
                if (!Publish(root, "src/LevelServer", runtime, server, error)) return 1;
                Prune(server);
                WriteLicences(root, server, Path.Combine(root, "src", "LevelServer", "obj", "project.assets.json"), runtime);
                foreach (var folder in new[] { game, server })
                {
                    string archive = Pack(folder, outDir, runtime);
                    output.WriteLine(archive + " (" + new FileInfo(archive).Length / (1024 * 1024) + " MiB)");
                }
            }
            finally
            {
                try { Directory.Delete(staging, recursive: true); }
                catch (IOException) { }
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            error.WriteLine("release: " + e.Message);
            return 1;
        }
    }

    static int Usage(TextWriter error)
    {
        error.WriteLine("usage: carrom-tools release [--runtime " + string.Join("|", Runtimes) + "] OUT");
        return 2;
    }

    /// <summary>The runtime of this machine when it is one of those released, else linux-x64.</summary>
    static string HostRuntime() =>
        OperatingSystem.IsWindows() ? "win-x64" :
        OperatingSystem.IsMacOS() ? "osx-arm64" : "linux-x64";

    static string? RepositoryRoot()
    {
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Carrom.slnx"))) return dir.FullName;
        }
        return null;
    }

    static bool Publish(string root, string project, string runtime, string outDir, TextWriter error)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[]
        {
            "publish", Path.Combine(root, project), "-c", "Release", "-r", runtime, "--self-contained",
            "-p:PublishReadyToRun=true", "-p:DebugType=none", "-p:DebugSymbols=false", "-o", outDir, "-v", "q", "-nologo",
        }) info.ArgumentList.Add(a);
        using var p = Process.Start(info) ?? throw new IOException("could not start dotnet");
        var stdout = p.StandardOutput.ReadToEndAsync();
        string stderr = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode == 0) return true;
        error.WriteLine("release: dotnet publish " + project + " -r " + runtime + " failed:");
        error.WriteLine((stdout.Result + stderr).Trim());
        return false;
    }

    static void Prune(string folder)
    {
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).ToList())
        {
            string name = Path.GetFileName(file);
            if (NeverLoaded.Contains(name) || name.EndsWith(".pdb", StringComparison.Ordinal) || name.EndsWith(".dbg", StringComparison.Ordinal))
                File.Delete(file);
        }
    }

    /// <summary>
    /// The game runs its level server in its own process: the standalone server's start files are
    /// not opened; and of the runtime's and the web framework's assemblies only those the game's
    /// own assemblies and packages reach through their references are kept (the web framework
    /// ships whole, with pages, views and sockets the game's server never loads).
    /// </summary>
    static void PruneGame(string folder)
    {
        Prune(folder);
        PruneUnreferenced(folder, "carrom-puzzle.deps.json");
        foreach (var name in new[] { "carrom-level-server", "carrom-level-server.exe", "carrom-level-server.deps.json", "carrom-level-server.runtimeconfig.json" })
        {
            string file = Path.Combine(folder, name);
            if (File.Exists(file)) File.Delete(file);
        }
    }

    /// <summary>Assemblies loaded by name rather than through a reference (stack traces with file and line).</summary>
    static readonly string[] LoadedByName = ["System.Diagnostics.StackTrace", "System.Private.CoreLib", "netstandard", "mscorlib"];

    /// <summary>
    /// Removes the runtime packs' assemblies that no kept assembly references, directly or
    /// through others, from the folder and from the program's dependency file (which the
    /// runtime's host checks at start).
    /// </summary>
    static void PruneUnreferenced(string folder, string depsFile)
    {
        string depsPath = Path.Combine(folder, depsFile);
        var deps = JsonNode.Parse(File.ReadAllText(depsPath))!.AsObject();
        var targets = deps["targets"]!.AsObject();
        var packed = new Dictionary<string, List<JsonObject>>(StringComparer.OrdinalIgnoreCase);
        var roots = new Queue<string>(LoadedByName);
        foreach (var (_, target) in targets)
        {
            foreach (var (library, entry) in target!.AsObject())
            {
                if (entry?["runtime"] is not JsonObject runtime) continue;
                bool pack = library.StartsWith("runtimepack.", StringComparison.Ordinal);
                foreach (var (file, _) in runtime)
                {
                    string name = Path.GetFileNameWithoutExtension(file);
                    if (!pack) roots.Enqueue(name);
                    else
                    {
                        if (!packed.TryGetValue(name, out var owners)) packed[name] = owners = new();
                        owners.Add(runtime);
                        if (name.StartsWith("System.Private.", StringComparison.Ordinal)) roots.Enqueue(name);
                    }
                }
            }
        }
        var kept = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        while (roots.Count > 0)
        {
            string name = roots.Dequeue();
            if (!kept.Add(name)) continue;
            string file = Path.Combine(folder, name + ".dll");
            if (!File.Exists(file)) continue;
            using var stream = File.OpenRead(file);
            using var pe = new PEReader(stream);
            if (!pe.HasMetadata) continue;
            var reader = pe.GetMetadataReader();
            foreach (var handle in reader.AssemblyReferences)
                roots.Enqueue(reader.GetString(reader.GetAssemblyReference(handle).Name));
        }
        foreach (var (name, owners) in packed)
        {
            if (kept.Contains(name)) continue;
            foreach (var runtime in owners) runtime.Remove(name + ".dll");
            File.Delete(Path.Combine(folder, name + ".dll"));
        }
        File.WriteAllText(depsPath, deps.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>The icon (the board's striker on a square of the board's wood), the desktop entry and the AppStream metadata.</summary>
    static void WriteDesktopFiles(string root, string game)
    {
        using (var striker = SKBitmap.Decode(Path.Combine(root, "assets", "Sprites", "striker.png")) ?? throw new InvalidDataException("assets/Sprites/striker.png is not a picture"))
        using (var icon = new SKBitmap(256, 256))
        using (var canvas = new SKCanvas(icon))
        {
            canvas.Clear(SKColors.Transparent);
            using var wood = new SKPaint { Color = new SKColor(0xC8, 0x8A, 0x4E), IsAntialias = true };
            canvas.DrawRoundRect(new SKRect(8, 8, 248, 248), 40, 40, wood);
            using var image = SKImage.FromBitmap(striker);
            canvas.DrawImage(image, new SKRect(38, 38, 218, 218), new SKSamplingOptions(SKCubicResampler.Mitchell));
            canvas.Flush();
            using var png = icon.Encode(SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(Path.Combine(game, "carrom-puzzle.png"), png.ToArray());
        }
        File.WriteAllText(Path.Combine(game, AppId + ".desktop"), string.Join("\n",
            "[Desktop Entry]",
            "Type=Application",
            "Name=Carrom Puzzle",
            "Comment=Flick the striker, land the coin on the target: a physics puzzle on a carrom board",
            "Exec=carrom-puzzle",
            "Icon=carrom-puzzle",
            "Terminal=false",
            "Categories=Game;LogicGame;",
            "Keywords=puzzle;physics;carrom;board;",
            "StartupWMClass=carrom-puzzle",
            "") );
        var settings = new XmlWriterSettings { Indent = true, NewLineChars = "\n" };
        using var xml = XmlWriter.Create(Path.Combine(game, AppId + ".metainfo.xml"), settings);
        xml.WriteStartDocument();
        xml.WriteStartElement("component");
        xml.WriteAttributeString("type", "desktop-application");
        xml.WriteElementString("id", AppId);
        xml.WriteElementString("metadata_license", "CC0-1.0");
        xml.WriteElementString("name", "Carrom Puzzle");
        xml.WriteElementString("summary", "A physics puzzle on a carrom board");
        xml.WriteStartElement("description");
        xml.WriteElementString("p", "Flick the striker so that the coin comes to rest on the target. Each level is one shot past walls, hoops, portals, bars that turn and slide, and blocks that break. Make your own levels in the editor and share them.");
        xml.WriteEndElement();
        xml.WriteStartElement("launchable");
        xml.WriteAttributeString("type", "desktop-id");
        xml.WriteString(AppId + ".desktop");
        xml.WriteEndElement();
        xml.WriteStartElement("provides");
        xml.WriteElementString("binary", "carrom-puzzle");
        xml.WriteEndElement();
        xml.WriteStartElement("content_rating");
        xml.WriteAttributeString("type", "oars-1.1");
        xml.WriteEndElement();
        xml.WriteStartElement("categories");
        xml.WriteElementString("category", "Game");
        xml.WriteElementString("category", "LogicGame");
        xml.WriteEndElement();
        xml.WriteEndElement();
        xml.WriteEndDocument();
    }

    /// <summary>
    /// <c>licences/</c>: for every package the build took in (the runtime among them), the licence
    /// its package states and every licence or notice file it carries; the fonts' licences are in
    /// <c>assets/Fonts</c> beside the fonts.
    /// </summary>
    static void WriteLicences(string root, string folder, string assetsFile, string runtime)
    {
        string licences = Path.Combine(folder, "licences");
        Directory.CreateDirectory(licences);
        using var assets = JsonDocument.Parse(File.ReadAllText(assetsFile));
        string packages = assets.RootElement.GetProperty("project").GetProperty("restore").GetProperty("packagesPath").GetString()
            ?? throw new InvalidDataException(assetsFile + " names no packages folder");
        var folders = new SortedDictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var library in assets.RootElement.GetProperty("libraries").EnumerateObject())
        {
            if (library.Value.GetProperty("type").GetString() != "package") continue;
            folders[library.Name] = Path.Combine(packages, library.Value.GetProperty("path").GetString()!);
        }
        // The runtime and framework packs a self-contained build copies in.
        foreach (var dir in Directory.EnumerateDirectories(packages, "microsoft.*.app.runtime." + runtime))
            foreach (var version in Directory.EnumerateDirectories(dir))
                folders[Path.GetFileName(dir) + "/" + Path.GetFileName(version)] = version;
        var index = new List<string> { "Packages in this program and their licences:", "" };
        foreach (var (name, dir) in folders)
        {
            if (!Directory.Exists(dir)) continue;
            string id = name.Replace('/', '-');
            string licence = NuspecLicence(dir);
            index.Add(name + ": " + licence);
            foreach (var file in Directory.EnumerateFiles(dir))
            {
                string fileName = Path.GetFileName(file);
                if (fileName.Contains("LICENSE", StringComparison.OrdinalIgnoreCase) || fileName.Contains("NOTICE", StringComparison.OrdinalIgnoreCase))
                    File.Copy(file, Path.Combine(licences, id + "-" + fileName), overwrite: true);
            }
        }
        index.Add("");
        index.Add("Fonts: assets/Fonts/LICENSE-*.txt (SIL Open Font License 1.1).");
        File.WriteAllLines(Path.Combine(licences, "PACKAGES.txt"), index);
        foreach (var font in Directory.EnumerateFiles(Path.Combine(root, "assets", "Fonts"), "LICENSE-*"))
            if (Directory.Exists(Path.Combine(folder, "assets", "Fonts")))
                File.Copy(font, Path.Combine(folder, "assets", "Fonts", Path.GetFileName(font)), overwrite: true);
    }

    static string NuspecLicence(string packageFolder)
    {
        var nuspec = Directory.EnumerateFiles(packageFolder, "*.nuspec").FirstOrDefault();
        if (nuspec == null) return "not stated";
        var doc = new XmlDocument { XmlResolver = null };
        using (var reader = XmlReader.Create(nuspec, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null })) doc.Load(reader);
        string? expression = null, url = null;
        foreach (XmlNode node in doc.GetElementsByTagName("license")) expression = node.InnerText.Trim();
        foreach (XmlNode node in doc.GetElementsByTagName("licenseUrl")) url = node.InnerText.Trim();
        return expression ?? url ?? "not stated";
    }

    /// <summary>The folder as one archive in <paramref name="outDir"/>: the folder itself at its top, file modes kept.</summary>
    static string Pack(string folder, string outDir, string runtime)
    {
        string name = Path.GetFileName(folder) + "-" + runtime;
        if (runtime.StartsWith("win", StringComparison.Ordinal))
        {
            string zip = Path.Combine(outDir, name + ".zip");
            File.Delete(zip);
            ZipFile.CreateFromDirectory(folder, zip, CompressionLevel.Optimal, includeBaseDirectory: true);
            return zip;
        }
        string tar = Path.Combine(outDir, name + ".tar.gz");
        using (var file = File.Create(tar))
        using (var gzip = new GZipStream(file, CompressionLevel.Optimal))
            TarFile.CreateFromDirectory(folder, gzip, includeBaseDirectory: true);
        return tar;
    }
}

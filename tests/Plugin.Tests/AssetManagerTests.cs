/*
 * Tests how AssetManager fetches, checks, stores and reopens zip packs. A LocalServer hands out
 * the bytes, and Fetch starts the manager's routine and steps the host until it ends; the tests
 * then look at the loaded bundle, the log, the server's request list and the pack folder. Hosts of
 * one test share a data folder, so making a second host stands for the next run of the game. Small
 * helpers build zips or damage a copy of the sample pack at fixed header offsets.
 */
using System.IO.Compression;
using Carrom.Engine;

namespace QorvinPlugin.Tests;

/// <summary>
/// xUnit creates a new instance for each test case, so every case starts with an empty folder and a
/// server without routes or counted requests.
/// </summary>
public sealed class AssetManagerTests : IDisposable
{
    readonly TempFolder temp = new();
    readonly LocalServer server = new();
    /// <summary>
    /// Shared by all cases as one array, so it must not be written to; Changed works on a clone for
    /// that reason.
    /// </summary>
    static readonly byte[] SamplePack = File.ReadAllBytes(Path.Combine(Repo.Assets, "AssetPacks", "sample_pack.zip"));

    string Data => temp.File("data");
    string Folder => Path.Combine(Data, AssetManager.FolderName);

    public void Dispose()
    {
        server.Dispose();
        temp.Dispose();
    }

    PluginHost Host(AppSettings? settings = null) => new(dataFolder: Data, settings: settings);

    /// <summary>Runs the download-or-load routine of one pack name to its end.</summary>
    static AssetManager Fetch(PluginHost host, string baseUrl, string name, List<int>? progress = null, AssetManager? manager = null)
    {
        // When a manager is passed in, baseUrl is ignored, which is why such callers give "". The
        // progress handler is attached before the routine starts, so that the first report is not
        // missed.
        manager ??= host.Manager.GetAssetManager(baseUrl);
        if (progress != null) manager.downloadProgress += progress.Add;
        // The routine advances only while the host is stepped, so StepUntil both drives it and
        // waits for it.
        var routine = Utilities.StartRoutine(manager.DownloadOrLoadAssetBundle(name));
        host.StepUntil(() => routine.IsDone);
        return manager;
    }

    [Fact]
    public void A_pack_is_downloaded_once_with_progress_below_100_and_loaded_from_the_folder_on_the_next_run()
    {
        server.Serve("/packs/sample_pack.zip", SamplePack);
        var progress = new List<int>();
        using (var host = Host())
        {
            var m = host.Manager.GetAssetManager(server.Url("/packs/"));
            Assert.Null(m.GetAssetNames());                      // nothing loaded yet
            Fetch(host, "", "sample_pack.zip", progress, m);
            Assert.NotEmpty(progress);
            // 100 is never reported, so a listener can't take the last progress value as the sign
            // that the pack is loaded.
            Assert.All(progress, p => Assert.InRange(p, 0, 99));
            Assert.Equal(progress.Order(), progress);              // from 0 upward
            Assert.Equal(SamplePack, File.ReadAllBytes(Path.Combine(Folder, "sample_pack.zip")));
            Assert.Equal(["badge_star.png", "readme.txt"], m.GetAssetNames()!);
            Assert.IsType<Sprite>(m.GetAsset("badge_star"));                     // by its name without the extension
            Assert.StartsWith("Sample asset pack", m.GetAsset<TextAsset>("readme.txt")!.Text);
            Assert.True(m.assetBundle!.isStreamedSceneAssetBundle);
            Assert.Equal(server.Url("/packs/"), m.uri);                           // the base address is left as it was
        }
        Assert.Equal(1, server.CountOf("/packs/sample_pack.zip"));

        // A new host on the same data folder finds the stored pack. The request count stays at 1
        // after this block, which proves that the load came from disk.
        using (var host = Host())
        {
            var m = Fetch(host, server.Url("/packs/"), "sample_pack.zip");
            Assert.Equal(["badge_star.png", "readme.txt"], m.GetAssetNames()!);
            m.UnloadAssets();
            Assert.Null(m.GetAssetNames());
            Assert.Null(m.GetAsset("readme.txt"));
        }
        Assert.Equal(1, server.CountOf("/packs/sample_pack.zip"));
    }

    [Fact]
    public void One_manager_serves_several_names_from_its_unchanged_base_address_with_names_escaped()
    {
        server.Serve("/packs/sample_pack.zip", SamplePack);
        // The route is registered in its escaped form because the server compares the request
        // target as it was received: the name "second pack.zip" has to arrive as
        // second%20pack.zip.
        server.Serve("/packs/second%20pack.zip", SamplePack);
        using var host = Host();
        var m = Fetch(host, server.Url("/packs/"), "sample_pack.zip");
        Fetch(host, "", "second pack.zip", manager: m);
        Assert.Equal(["/packs/sample_pack.zip", "/packs/second%20pack.zip"], server.Requests);
        Assert.NotNull(m.assetBundle);
    }

    /// <summary>A zip made entry by entry, names as given (hostile ones included).</summary>
    static byte[] Zip(params (string Name, string Text, int UnixMode)[] entries)
    {
        using var buffer = new MemoryStream();
        // The archive writes its central directory when it is disposed, so this block has to end
        // before the buffer is copied; leaveOpen keeps the buffer usable after that.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, text, mode) in entries)
            {
                var e = zip.CreateEntry(name);
                // Unix file modes sit in the upper 16 bits of the external attributes. 0xA1FF is
                // octal 120777, a symbolic link, whose entry text is then the link's target.
                if (mode != 0) e.ExternalAttributes = mode << 16;
                using var w = new StreamWriter(e.Open());
                w.Write(text);
            }
        }
        return buffer.ToArray();
    }

    /// <summary>A zip of one entry kept as it is (no compression), so that only its CRC can tell a changed byte.</summary>
    static byte[] StoredZip(string name, string text)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            // Compressed data could fail to unpack after a changed byte, which would hide whether
            // the CRC is compared at all.
            using var w = new StreamWriter(zip.CreateEntry(name, CompressionLevel.NoCompression).Open());
            w.Write(text);
        }
        return buffer.ToArray();
    }

    /// <summary>A copy of the pack changed by <paramref name="change"/>, which gets the copy and the offset of the first entry's central header.</summary>
    static byte[] Changed(byte[] pack, Action<byte[], int> change)
    {
        var copy = (byte[])pack.Clone();
        // The end record is the last 22 bytes of a zip without an archive comment, and its field
        // at offset 16 holds the start of the central directory. A pack with a comment would make
        // this read the wrong bytes.
        int central = BitConverter.ToInt32(copy, copy.Length - 22 + 16);
        change(copy, central);
        return copy;
    }

    /// <summary>
    /// The first local header starts at offset 0, so localField is used as it is, while
    /// centralField is counted from the central header. Writing the same value to both keeps the
    /// headers in agreement, so the case gets past that check and reaches the one on the data.
    /// </summary>
    static void SetBoth(byte[] zip, int central, int localField, int centralField, uint value)
    {
        BitConverter.GetBytes(value).CopyTo(zip, localField);
        BitConverter.GetBytes(value).CopyTo(zip, central + centralField);
    }

    /// <summary>
    /// Each row is a label, the pack and a part of the expected log text. Local header offsets are
    /// 14 for the CRC, 22 for the unpacked size and 30 for the name; the central ones are 16, 24
    /// and 10 for the method. In the first row, 30 + 5 + 3 skips the header and "a.txt" and lands
    /// on the fourth data byte, turning "hello" into "helLo". "A.txt" counts as a repeat of
    /// "a.txt", so names are compared without regard to case. The 5000 equal letters compress to
    /// far less than 4096 bytes, so the limit applies to the unpacked size.
    /// </summary>
    public static TheoryData<string, byte[], string> HostilePacks => new()
    {
        // Damage the zip library does not see by itself: both copies of an entry's header are read.
        { "stored byte flipped", Changed(StoredZip("a.txt", "hello, pack"), (z, _) => z[30 + 5 + 3] ^= 0x20), "a.txt is damaged (its CRC-32 does not match)" },
        { "both CRCs changed", Changed(SamplePack, (z, c) => SetBoth(z, c, 14, 16, 0x12345678)), "badge_star.png is damaged (its CRC-32 does not match)" },
        { "size stated smaller", Changed(SamplePack, (z, c) => SetBoth(z, c, 22, 24, 100)), "the entry badge_star.png is damaged (its CRC-32 does not match)" },
        { "size stated larger", Changed(SamplePack, (z, c) => SetBoth(z, c, 22, 24, 400)), "badge_star.png unpacks to less than it states" },
        { "local CRC flipped", Changed(SamplePack, (z, _) => z[14] ^= 1), "badge_star.png\" is damaged (its two headers disagree)" },
        { "local size flipped", Changed(SamplePack, (z, _) => z[22] ^= 1), "its two headers disagree" },
        { "local name flipped", Changed(SamplePack, (z, _) => z[30] ^= 1), "its two headers disagree" },
        { "central method flipped", Changed(SamplePack, (z, c) => z[c + 10] ^= 1), "its two headers disagree" },
        { "zip-slip", Zip(("ok.txt", "a", 0), ("../evil.txt", "x", 0)), "leaves the pack's folder" },
        { "deep zip-slip", Zip(("a/../../evil.txt", "x", 0)), "leaves the pack's folder" },
        { "absolute", Zip(("/tmp/evil.txt", "x", 0)), "is absolute" },
        { "drive", Zip(("C:/evil.txt", "x", 0)), "is absolute" },
        { "backslash", Zip(("..\\evil.txt", "x", 0)), "backslash" },
        { "link", Zip(("evil.txt", "/etc/passwd", 0xA1FF)), "is a link" },
        { "duplicate", Zip(("a.txt", "1", 0), ("A.txt", "2", 0)), "occurs twice" },
        { "scene not json", Zip(("scene.json", "{not json", 0)), "scene is not valid JSON" },
        { "damaged", [0x50, 0x4B, 0x03, 0x04, 1, 2, 3, 4, 5], "not a readable zip" },
        { "too large", Zip(("big.txt", new string('x', 5000), 0)), "limit of 4096" },
    };

    [Theory]
    [MemberData(nameof(HostilePacks))]
    public void A_hostile_damaged_or_oversized_pack_is_refused_with_a_log_line_and_nothing_is_written(string kind, byte[] pack, string reason)
    {
        server.Serve("/hostile.zip", pack);
        // The limit is lowered to 4096 bytes so that a small pack can exceed it.
        using var host = Host(new AppSettings(new Dictionary<string, string> { ["assetPackMaxBytes"] = "4096" }));
        var m = Fetch(host, server.Url("/"), "hostile.zip");
        Assert.Null(m.assetBundle);
        // Both words must be in the same log entry, so a pack refused for some other reason fails
        // the case; kind names the row in the failure message.
        Assert.True(host.Runtime.Log.Recent.Any(e => e.Text.Contains("refused") && e.Text.Contains(reason)), kind);
        // GetFiles throws if the folder is missing, so this also expects the manager to have
        // created it. Neither the pack nor a partial download may remain.
        Assert.Empty(Directory.GetFiles(Folder));
        // The whole temporary tree is searched because "../evil.txt" would land beside the pack
        // folder, not in it.
        Assert.Empty(Directory.GetFiles(temp.Path, "evil.txt", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData(404, "could not be downloaded")]
    [InlineData(200, "sent no bytes")]
    public void A_failed_or_empty_download_stores_nothing(int status, string reason)
    {
        // The 404 answer carries a perfectly good pack as its body, so the status alone must stop
        // it from being stored. The 200 answer has an empty body.
        server.Serve("/pack.zip", status == 200 ? [] : SamplePack, status);
        using var host = Host();
        Assert.Null(Fetch(host, server.Url("/"), "pack.zip").assetBundle);
        Assert.Contains(host.Runtime.Log.Recent, e => e.Text.Contains(reason));
        Assert.Empty(Directory.GetFiles(Folder));
    }

    /// <summary>
    /// A parent path, a subfolder and an empty name: the name becomes part of both the address and
    /// the file path, so it is checked before either is used.
    /// </summary>
    [Theory]
    [InlineData("../pack.zip")]
    [InlineData("sub/pack.zip")]
    [InlineData("")]
    public void A_pack_name_that_is_not_a_plain_file_name_is_refused_before_any_request(string name)
    {
        using var host = Host();
        Assert.Null(Fetch(host, server.Url("/"), name).assetBundle);
        Assert.Empty(server.Requests);
        Assert.Contains(host.Runtime.Log.Recent, e => e.Text.StartsWith("Asset pack refused", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_stored_pack_is_kept_aside_and_fetched_again()
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Path.Combine(Folder, "broken.zip"), "not a zip");
        // The first name for a set-aside file is already taken, so the broken pack has to go to
        // ".damaged-2" without overwriting the earlier one.
        File.WriteAllText(Path.Combine(Folder, "broken.zip.damaged"), "an earlier one");
        server.Serve("/broken.zip", SamplePack);
        using var host = Host();

        var m = Fetch(host, server.Url("/"), "broken.zip");

        Assert.Equal(["badge_star.png", "readme.txt"], m.GetAssetNames()!);
        Assert.Equal(["/broken.zip"], server.Requests);
        Assert.Equal(SamplePack, File.ReadAllBytes(Path.Combine(Folder, "broken.zip")));
        Assert.Equal("an earlier one", File.ReadAllText(Path.Combine(Folder, "broken.zip.damaged")));
        Assert.Equal("not a zip", File.ReadAllText(Path.Combine(Folder, "broken.zip.damaged-2")));
        Assert.Contains(host.Runtime.Log.Recent, e => e.Text.Contains("cannot be used") && e.Text.Contains("not a readable zip"));
        Assert.Contains(host.Runtime.Log.Recent, e => e.Text.Contains("kept aside as broken.zip.damaged-2"));

        // A pack damaged on disk after its download (a changed byte of one entry) is found the same way on the next run.
        var bytes = File.ReadAllBytes(Path.Combine(Folder, "broken.zip"));
        // The first entry's data starts at 44, after the 30-byte local header and the 14
        // characters of "badge_star.png", so this changes one bit 60 bytes into the image and
        // leaves the headers intact.
        bytes[44 + 60] ^= 0x01;
        File.WriteAllBytes(Path.Combine(Folder, "broken.zip"), bytes);
        using var next = Host();
        Assert.NotNull(Fetch(next, server.Url("/"), "broken.zip").assetBundle);
        Assert.Equal(2, server.CountOf("/broken.zip"));
        // ".damaged" and ".damaged-2" exist by now, so the next free number is 3, and the
        // set-aside file keeps the damaged bytes exactly.
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(Folder, "broken.zip.damaged-3")));
    }

    [Fact]
    public void The_pack_scene_goes_to_the_games_scene_player_and_a_pack_without_one_plays_nothing()
    {
        server.Serve("/sample_pack.zip", SamplePack);
        server.Serve("/plain.zip", Zip(("a.txt", "a", 0)));
        using var host = Host();
        var played = new List<(string, string)>();
        // The player stands in for the game: it records the pack name and the scene text, and its
        // true becomes visible as the result of LoadSceneFromBundle.
        host.Manager.BundleScenePlayer = (name, scene) => { played.Add((name, scene)); return true; };
        var m = Fetch(host, server.Url("/"), "sample_pack.zip");
        Assert.True(m.LoadSceneFromBundle());
        var (packName, sceneText) = Assert.Single(played);
        Assert.Equal("sample_pack.zip", packName);
        Assert.Contains("\"Level1\"", sceneText);

        // Without a scene in the pack the player is not called, so the list still holds only the
        // first call.
        Assert.False(Fetch(host, server.Url("/"), "plain.zip").LoadSceneFromBundle());
        Assert.Single(played);
    }
}

/*
 * Checks the file and network helpers in Utilities against real folders and a local HTTP server. A
 * fetch looks in the data folder first, then asks the server if the device is online, then falls
 * back to the read-only assets, and a good server answer is saved in the data folder. The tests
 * set up each source by hand, start a host over both folders, and run frames until the callback
 * comes. They then compare what was delivered, which files exist and which requests the server
 * saw.
 */
using System.Text;
using Carrom.Engine;

namespace QorvinPlugin.Tests;

public sealed class UtilitiesTests : IDisposable
{
    readonly TempFolder temp = new();
    readonly LocalServer server = new();
    /// <summary>
    /// The writable folder, which the fetch uses as its cache. It lies one level below the
    /// temporary folder, so a name that climbs out of it still lands where a test can look.
    /// </summary>
    string Data => temp.File("data");
    string Assets => temp.File("assets");

    public UtilitiesTests()
    {
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Assets);
    }

    public void Dispose()
    {
        server.Dispose();
        temp.Dispose();
    }

    /// <summary>
    /// Reachability is forced either way, so the result does not depend on the network of the
    /// machine running the tests.
    /// </summary>
    PluginHost Host(bool online = true, AppSettings? settings = null) => new(dataFolder: Data, assetsFolder: Assets, settings: settings,
        reachability: online ? InternetReachability.ReachableViaLocalAreaNetwork : InternetReachability.NotReachable);

    /// <summary>Runs one fetch to its callback and gives what the callback got (it must be called exactly once).</summary>
    static WebRequest? Fetch(PluginHost host, string serverUrl, string path)
    {
        var answers = new List<WebRequest?>();
        Utilities.GetDataFromCacheOrInternetOrAssets(serverUrl, path, answers.Add);
        host.StepUntil(() => answers.Count > 0);
        // Steps on after the first answer so that a second call of the callback would be caught by
        // Assert.Single.
        host.Runtime.Step(3);
        return Assert.Single(answers);
    }

    [Fact]
    public void A_server_fetch_fills_the_cache_and_the_cache_is_then_preferred_over_newer_server_data()
    {
        server.Serve("/base/levels/pack.json", "first");
        using var host = Host();
        var got = Fetch(host, server.Url("/base/"), "levels/pack.json");   // the folder levels/ does not exist yet
        Assert.Equal("first", got!.Text);
        Assert.Equal("first", File.ReadAllText(Path.Combine(Data, "levels", "pack.json")));
        Assert.Equal(1, server.CountOf("/base/levels/pack.json"));         // joined with one slash

        // The server now holds other text, so getting "first" again with the count still at 1
        // proves that the cache answered. The base address has no trailing slash this time and
        // must work just the same.
        server.Serve("/base/levels/pack.json", "newer");
        Assert.Equal("first", Fetch(host, server.Url("/base"), "levels/pack.json")!.Text);
        Assert.Equal(1, server.CountOf("/base/levels/pack.json"));
    }

    /// <summary>
    /// In both cases the shipped copy is delivered and nothing is written to the data folder. The
    /// request count tells them apart: 0 offline, 1 when the server was asked and failed.
    /// </summary>
    [Theory]
    [InlineData(false, 200)]   // offline: the server is not asked
    [InlineData(true, 404)]    // the server fails: its error body is not cached
    public void Without_a_cached_copy_or_a_good_answer_the_read_only_copy_is_delivered(bool online, int status)
    {
        server.Serve("/cfg.json", "from the server", status);
        File.WriteAllText(Path.Combine(Assets, "cfg.json"), "shipped");
        using var host = Host(online);
        Assert.Equal("shipped", Fetch(host, server.Url(), "cfg.json")!.Text);
        Assert.False(File.Exists(Path.Combine(Data, "cfg.json")));
        Assert.Equal(online ? 1 : 0, server.CountOf("/cfg.json"));
    }

    [Fact]
    public void With_none_of_the_three_the_callback_gets_none()
    {
        using var host = Host();
        Assert.Null(Fetch(host, server.Url(), "missing.json"));
    }

    /// <summary>
    /// Covers climbing out with either kind of slash, absolute and drive-relative paths, empty
    /// names or path segments, and control characters. For example, "a/../../outside.json" below
    /// the data folder would end up as outside.json right beside it.
    /// </summary>
    [Theory]
    [InlineData("../outside.json")]
    [InlineData("a/../../outside.json")]
    [InlineData("/tmp/outside.json")]
    [InlineData("a\\..\\outside.json")]
    [InlineData("")]
    [InlineData("a//b.json")]
    [InlineData("bad\u0001name")]
    [InlineData("C:outside.json")]
    public void A_name_that_could_leave_the_data_folder_is_refused_with_a_log_line_and_nothing_is_asked_or_written(string name)
    {
        // The server does offer this file, so a climbing name that got through could bring back
        // real data instead of failing for another reason.
        server.Serve("/outside.json", "x");
        using var host = Host();
        Assert.Null(Fetch(host, server.Url(), name));
        Assert.Empty(server.Requests);
        Assert.Contains(host.Runtime.Log.Recent, e => e.Text.StartsWith("Fetch refused", StringComparison.Ordinal));
        // Saving refuses such names as well, with a log line of its own.
        Utilities.SaveTextInPersistantStorage(name, "x");
        Assert.Contains(host.Runtime.Log.Recent, e => e.Text.StartsWith("Not saved", StringComparison.Ordinal));
        Assert.False(File.Exists(temp.File("outside.json")));
        // Searches the whole temporary folder, so partial leftovers such as a folder "a" created
        // on the way to a refusal are noticed too.
        Assert.DoesNotContain(Directory.GetFileSystemEntries(temp.Path, "*", SearchOption.AllDirectories),
            f => Path.GetFileName(f) is "outside.json" or "b.json" or "bad\u0001name" or "a" || f.Contains("C:"));
    }

    [Fact]
    public void Writes_replace_a_file_whole_and_a_failed_write_leaves_the_old_file()
    {
        using var host = Host();
        Utilities.SaveTextInPersistantStorage("notes/a b#1.txt", "élan");
        string file = Path.Combine(Data, "notes", "a b#1.txt");
        Assert.Equal(Encoding.UTF8.GetBytes("élan"), File.ReadAllBytes(file));   // no byte-order mark
        // The cached file is read through an address, where an unescaped "#" would cut the name
        // off.
        Assert.Equal("élan", Fetch(host, server.Url(), "notes/a b#1.txt")!.Text);  // names are escaped in the cache address

        // New content goes to a ".part" file first. A folder of that name blocks this step, so the
        // write fails before the old file is touched.
        Directory.CreateDirectory(file + ".part");                                 // the write cannot go through
        Utilities.SaveDataInPersistantStorage("notes/a b#1.txt", [1, 2, 3]);
        Assert.Equal("élan", File.ReadAllText(file));
        Assert.Contains(host.Runtime.Log.Recent, e => e.Text.StartsWith("Could not save notes/a b#1.txt", StringComparison.Ordinal));
    }

    /// <summary>
    /// Sites are asked one after another, and an error status moves on to the next. With 500, 200,
    /// 200 the second site settles it after two requests; with three failures each is asked once
    /// and the answer is false.
    /// </summary>
    [Theory]
    [InlineData(new[] { 500, 200, 200 }, true, 2)]    // the first site is down: two requests
    [InlineData(new[] { 200, 200, 200 }, true, 1)]
    [InlineData(new[] { 404, 500, 503 }, false, 3)]
    public void The_connectivity_check_asks_the_probe_sites_in_turn_until_one_answers(int[] statuses, bool expected, int asked)
    {
        for (int i = 0; i < 3; i++) server.Serve("/probe" + i, "ok", statuses[i]);
        // The list mixes a comma with a space and a plain space, so both must work as separators.
        var settings = new AppSettings(new Dictionary<string, string>
        {
            ["connectivityProbeUrls"] = server.Url("/probe0") + ", " + server.Url("/probe1") + " " + server.Url("/probe2"),
        });
        using var host = Host(settings: settings);
        var answers = new List<bool>();
        Utilities.CheckInternetConnection(answers.Add);
        host.StepUntil(() => answers.Count > 0);
        host.Runtime.Step(3);
        Assert.Equal(expected, Assert.Single(answers));
        // Compares the full request list, so a wrong order or a request after the first good
        // answer fails.
        Assert.Equal(Enumerable.Range(0, asked).Select(i => "/probe" + i), server.Requests);
    }

    /// <summary>
    /// Nothing is served under this path, so the server answers 404. The callback still receives
    /// the request itself, not null, and the caller has to look at its Error.
    /// </summary>
    [Fact]
    public void A_plain_get_hands_over_failures_in_the_error_text()
    {
        using var host = Host();
        var answers = new List<WebRequest>();
        Utilities.SendGetRequest(server.Url("/nothing"), answers.Add);
        host.StepUntil(() => answers.Count > 0);
        Assert.Contains("404", Assert.Single(answers).Error);
    }
}

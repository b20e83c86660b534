/*
 * Checks the level server that a runtime starts for its own editor, from first use to quitting.
 * LevelServerExchange.Of gives a runtime's exchange, Locate starts or finds the server, and Wait
 * polls the returned address until it is ready. Uploads and loads then go through the runtime's
 * web requests, which Finish brings to completion. Levels must outlive the runtime that stored
 * them, and a configured address must replace the built-in server. The second class runs the
 * documented editor script against the same kind of server.
 */
using System.Net.Sockets;
using Carrom.Engine;
using Carrom.Game;

namespace Carrom.App.Tests;

public sealed class EmbeddedLevelServerTests
{
    /// <summary>
    /// Waiting for the transfer is not enough: the request is asserted done only after a runtime
    /// step has followed it.
    /// </summary>
    static void Finish(Runtime runtime, WebRequest request)
    {
        Assert.True(runtime.Web.WaitForPendingForTests(TimeSpan.FromSeconds(20)));
        runtime.Step();
        Assert.True(request.IsDone, request.ToString());
    }

    /// <summary>
    /// Polls up to 600 times at 20 ms, about 12 seconds, without stepping the runtime. An address
    /// that is done can still carry an error, so both are checked.
    /// </summary>
    static void Wait(ServerAddress address)
    {
        for (int i = 0; i < 600 && !address.IsDone; i++) Thread.Sleep(20);
        Assert.True(address.IsDone);
        Assert.True(address.Error == null, address.Error);
    }

    /// <summary>
    /// A minimal level with one striker, one coin and one target. The tests compare it as exact
    /// text after storing, so even its spacing counts.
    /// </summary>
    const string Sound = "{\"Level1\":{\"Object0\":{\"Name\":\"Striker\",\"pos\":[0,-3.5,0],\"scale\":[1,1,1],\"rot\":0}," +
        "\"Object1\":{\"Name\":\"Coin\",\"pos\":[1,-3.5,0],\"scale\":[1,1,1],\"rot\":0},\"Object2\":{\"Name\":\"Target\",\"pos\":[2,5,0],\"scale\":[1,1,1],\"rot\":0}}}";

    [Fact]
    public async Task Starts_on_first_use_under_the_data_folder_keeps_files_across_runs_and_stops_at_quit()
    {
        using var temp = new TempFolder();
        // Answers null for every name, so variables set on the machine running the test cannot
        // change the configuration.
        string? env(string name) => null;
        string url;
        using (var runtime = AppBoot.CreateRuntime(new AppOptions { DataDir = temp.Path, Quiet = true }, env: env))
        {
            var exchange = LevelServerExchange.Of(runtime);
            // Asking for the exchange must not start anything yet: no server is starting and no
            // folder exists until Locate is called.
            Assert.False(exchange.Starting);
            Assert.False(Directory.Exists(Path.Combine(temp.Path, "level-server")));

            var address = exchange.Locate();
            Wait(address);
            url = address.BaseUrl!;
            Assert.Matches("^http://127\\.0\\.0\\.1:[0-9]+/$", url);
            Assert.True(File.Exists(Path.Combine(temp.Path, "level-server", "levels.db")));
            // Same compares references, so a second Locate must hand back the very string already
            // held, not an equal one built again.
            Assert.Same(url, exchange.Locate().BaseUrl);

            var upload = exchange.Upload(LevelServerExchange.UploadUrl(url), Sound, "kept");
            Finish(runtime, upload);
            // Version 1 shows that the name was new in this empty data folder.
            Assert.Equal((200, "Stored kept as version 1"), (upload.ResponseCode, upload.Text));

            // Only this runtime's editor holds the token: another process on the machine can read but not change the files.
            using var other = new HttpClient();
            // A plain client sends the same kind of form without the token and must get 401, for
            // uploading here and for deleting below.
            using (var refused = await other.PostAsync(LevelServerExchange.UploadUrl(url), new FormUrlEncodedContent([new("body", Sound), new("user", "kept")])))
                Assert.Equal(System.Net.HttpStatusCode.Unauthorized, refused.StatusCode);
            using (var refused = await other.PostAsync(LevelServerExchange.DeleteUrl(url), new FormUrlEncodedContent([new("filename", "kept")])))
                Assert.Equal(System.Net.HttpStatusCode.Unauthorized, refused.StatusCode);
            // Reading needs no token, and the unchanged text also shows that the two refused
            // requests altered nothing.
            Assert.Equal(Sound, await other.GetStringAsync(LevelServerExchange.FolderUrl(url) + "kept.json"));
        }

        // Quitting stopped the server: its port no longer answers.
        var port = new Uri(url).Port;
        // Disposing the runtime at the end of the using block is what stops the server, so the
        // connection must be refused here.
        using (var probe = new TcpClient())
            Assert.ThrowsAny<SocketException>(() => probe.Connect("127.0.0.1", port));

        // A second runtime on the same folder finds the stored level. Its address is asked for
        // anew, because the earlier server's port need not be the same.
        using (var again = AppBoot.CreateRuntime(new AppOptions { DataDir = temp.Path, Quiet = true }, env: env))
        {
            var exchange = LevelServerExchange.Of(again);
            var address = exchange.Locate();
            Wait(address);
            var load = exchange.Load(LevelServerExchange.FolderUrl(address.BaseUrl!), "kept");
            Finish(again, load);
            Assert.Equal((200, Sound), (load.ResponseCode, load.Text));
        }
    }

    [Fact]
    public void A_configured_url_is_used_and_the_own_server_never_starts()
    {
        using var temp = new TempFolder();
        using var runtime = AppBoot.CreateRuntime(new AppOptions { DataDir = temp.Path, Quiet = true },
            env: name => name == "CARROM_LEVELSERVERURL" ? "http://127.0.0.1:9" : null);
        // The configured address comes back with a slash added, ready for paths to be appended. No
        // request is sent, so nothing has to listen on that port.
        Assert.Equal("http://127.0.0.1:9/", LevelServerExchange.Of(runtime).Locate().BaseUrl);
        Assert.False(LevelServerExchange.Of(runtime).Starting);
        Assert.False(Directory.Exists(Path.Combine(temp.Path, "level-server")));
    }
}

public sealed class EditorServerScriptTests
{
    [Fact]
    public void The_example_script_uploads_the_store_clears_it_and_loads_the_same_levels_back()
    {
        using var temp = new TempFolder();
        string script = File.ReadAllText(Path.Combine(RepoRoot(), "docs", "examples", "editor-server.script"));
        var output = new StringWriter();
        var error = new StringWriter();
        // The script arrives through standard input, which "-" selects, and the run starts
        // directly in the editor scene, 4.
        int exit = Program.Run(["--headless", "--script", "-", "--data-dir", temp.Path, "--quiet", "--scene", "4"],
            new AppIo(new StringReader(script), output, error));
        Assert.True(exit == 0, error.ToString());
        Assert.True(File.Exists(Path.Combine(temp.Path, "level-server", "levels.db")));
    }

    static string RepoRoot()
    {
        // Climbs from the test's output folder until a folder holds Carrom.slnx, so it works at
        // any build output depth.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Carrom.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository root was not found above " + AppContext.BaseDirectory);
    }
}

/*
 * Tests LevelServerExchange by the requests it really sends and by how it finds its server. A
 * runtime is built with chosen settings, the exchange is taken from it, and each request is run to
 * its end before the next, so the recorded list has a fixed order. The last test sends nothing: it
 * puts a fake host in place of the app's own server and looks only at what Locate returns.
 */
using Carrom.Engine;

namespace Carrom.Game.Tests;

/// <summary>What the editor's requests put on the wire, seen by a recording server on 127.0.0.1.</summary>
public sealed class LevelServerExchangeTests
{
    static Runtime NewRuntime(Dictionary<string, string> settings) => new(new RuntimeOptions
    {
        LogToConsole = false,
        Settings = new AppSettings(settings),
    });

    /// <summary>
    /// Waits up to 20 seconds for the web work and then steps once, because the request is expected
    /// to be done only after the runtime's next step.
    /// </summary>
    static void Finish(Runtime runtime, WebRequest request)
    {
        Assert.True(runtime.Web.WaitForPendingForTests(TimeSpan.FromSeconds(20)));
        runtime.Step();
        Assert.True(request.IsDone);
    }

    [Fact]
    public void Upload_and_delete_send_whole_forms_in_order_and_a_token_only_when_set()
    {
        using var server = new RecordingHttpServer();
        // The first round runs without a token and the second with one. Each sends an upload, a
        // delete and a load, so requests 0 to 2 belong to the first and 3 to 5 to the second.
        foreach (string? token in new[] { null, "s3cret" })
        {
            // The slash is cut from the setting on purpose: Locate must still return the base
            // address with it.
            var settings = new Dictionary<string, string> { ["levelServerUrl"] = server.BaseUrl.TrimEnd('/') };
            if (token != null) settings["levelServerToken"] = token;
            using var runtime = NewRuntime(settings);
            var exchange = LevelServerExchange.Of(runtime);
            var address = exchange.Locate();
            Assert.True(address.IsDone);
            Assert.Equal(server.BaseUrl, address.BaseUrl);

            Finish(runtime, exchange.Upload(LevelServerExchange.UploadUrl(address.BaseUrl!), "{\"Level1\":{}}", "my pack"));
            Finish(runtime, exchange.Delete(LevelServerExchange.DeleteUrl(address.BaseUrl!), exchange.DeleteName));
            Finish(runtime, exchange.Load(LevelServerExchange.FolderUrl(address.BaseUrl!), "pack3"));
        }

        var r = server.Requests;
        Assert.Equal(6, r.Count);
        foreach (int first in new[] { 0, 3 })
        {
            Assert.Equal("POST /boardgames/carrom/fetch.php HTTP/1.1", r[first].RequestLine);
            // Form encoding turns the JSON's quotes, braces and colon into percent codes and the
            // space in the name into a plus.
            Assert.Equal("body=%7B%22Level1%22%3A%7B%7D%7D&user=my+pack", r[first].Body);
            // The encoded body is plain ASCII, so its length in characters equals its length in
            // bytes.
            Assert.Equal(r[first].Body.Length.ToString(), r[first].Headers["Content-Length"]);
            Assert.False(r[first].Headers.ContainsKey("Transfer-Encoding"));
            Assert.Equal("application/x-www-form-urlencoded", r[first].Headers["Content-Type"]);
            Assert.Equal("POST /boardgames/carrom/delete_file.php HTTP/1.1", r[first + 1].RequestLine);
            Assert.Equal("filename=velmorin", r[first + 1].Body);
            Assert.Equal("GET /boardgames/carrom/pack3.json HTTP/1.1", r[first + 2].RequestLine);
            // Holds in both rounds: the load carries no token even when one is set.
            Assert.False(r[first + 2].Headers.ContainsKey("Authorization"));
        }
        Assert.False(r[0].Headers.ContainsKey("Authorization"));
        Assert.False(r[1].Headers.ContainsKey("Authorization"));
        Assert.Equal("Bearer s3cret", r[3].Headers["Authorization"]);
        Assert.Equal("Bearer s3cret", r[4].Headers["Authorization"]);
    }

    /// <summary>
    /// The slash, question mark, equals sign, space and hash are escaped, so the name cannot leave
    /// the folder, start a query or cut off the .json ending.
    /// </summary>
    [Theory]
    [InlineData("../fetch.php?x=", "GET /boardgames/carrom/..%2Ffetch.php%3Fx%3D.json HTTP/1.1")]
    [InlineData("a b#c", "GET /boardgames/carrom/a%20b%23c.json HTTP/1.1")]
    public void A_load_name_stays_one_file_name_in_the_folder(string name, string expected)
    {
        using var server = new RecordingHttpServer();
        using var runtime = NewRuntime(new() { ["levelServerUrl"] = server.BaseUrl });
        Finish(runtime, LevelServerExchange.Of(runtime).Load(LevelServerExchange.FolderUrl(server.BaseUrl), name));
        Assert.Equal(expected, server.Requests.Single().RequestLine);
    }

    [Fact]
    public void The_delete_name_is_a_setting()
    {
        using var server = new RecordingHttpServer();
        using var runtime = NewRuntime(new() { ["levelServerUrl"] = server.BaseUrl, ["levelServerDeleteName"] = "old-pack" });
        Finish(runtime, LevelServerExchange.Of(runtime).Delete(LevelServerExchange.DeleteUrl(server.BaseUrl), LevelServerExchange.Of(runtime).DeleteName));
        Assert.Equal("filename=old-pack", server.Requests.Single().Body);
    }

    sealed class FakeHost(Func<Task<string>> start) : ILevelServerHost
    {
        /// <summary>
        /// Counts the calls to EnsureStartedAsync, which shows whether Locate asked the host again
        /// or used the address it had.
        /// </summary>
        public int Starts;
        public Task<string> EnsureStartedAsync() { Starts++; return start(); }
        public string Token => "own-server-token";
    }

    [Fact]
    public void Without_a_url_the_apps_own_server_is_asked_and_a_failed_start_is_tried_again()
    {
        using var runtime = NewRuntime(new());
        var exchange = LevelServerExchange.Of(runtime);
        Assert.Equal("no level server is set (levelServerUrl) and this build has none of its own", exchange.Locate().Error);

        bool fail = true;
        // The lambda reads the variable fail at each call, so changing it below makes the same
        // host succeed.
        var host = new FakeHost(() => fail ? Task.FromException<string>(new InvalidOperationException("port in use")) : Task.FromResult("http://127.0.0.1:5999/"));
        exchange.Host = host;
        var failed = exchange.Locate();
        Assert.True(failed.IsDone);
        Assert.Null(failed.BaseUrl);
        Assert.Equal("port in use", failed.Error);

        fail = false;
        Assert.Equal("http://127.0.0.1:5999/", exchange.Locate().BaseUrl);
        Assert.Equal("http://127.0.0.1:5999/", exchange.Locate().BaseUrl);
        // Three calls to Locate but two starts: the failed one is tried again, and the address
        // from the second is used for the third call.
        Assert.Equal(2, host.Starts);
    }
}

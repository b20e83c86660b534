/*
 * Runs the runtime's web client against loopback servers, temporary files and bad addresses, and
 * checks what each request reports once it has ended. A test starts requests through runtime.Web,
 * waits for the transfers, then steps the runtime, because a finished transfer shows on its
 * request only from the next frame. Deliver bundles that wait and step; the tests about progress
 * and frame timing drive the steps themselves, two of them with small components inside the scene.
 * Servers and other resources go into a cleanup list that is emptied after the runtime is
 * disposed.
 */
using Carrom.Tests.Support;
using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Text;

namespace Carrom.Engine.Tests.Net;

public class WebClientTests : IDisposable
{
    /// <summary>
    /// Bounds each wait, so a transfer that hangs fails its test instead of blocking the run.
    /// </summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    readonly Runtime runtime = new(new RuntimeOptions { LogToConsole = false });
    /// <summary>
    /// Disposed in the order of adding, which the silent-server test depends on.
    /// </summary>
    readonly List<IDisposable> cleanup = new();

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this runs after each one and no
    /// runtime or server is shared between tests.
    /// </summary>
    public void Dispose()
    {
        runtime.Dispose();
        foreach (var d in cleanup) d.Dispose();
    }

    RawHttpServer Serve(RawHttpServer server)
    {
        cleanup.Add(server);
        return server;
    }

    /// <summary>
    /// The wait covers all pending transfers, not just the one passed in, so a test with several
    /// requests calls this once and may then read the others too. The step afterwards is what turns
    /// IsDone true.
    /// </summary>
    void Deliver(WebRequest request)
    {
        Assert.True(runtime.Web.WaitForPendingForTests(Patience), "the transfer did not end in time");
        runtime.Step();
        Assert.True(request.IsDone);
    }

    [Fact]
    public void A_get_delivers_status_text_bytes_and_headers()
    {
        var server = Serve(new RawHttpServer(200, "OK", "{\"1\":\"héllo\"}"));
        var request = runtime.Web.Get(server.Url("/levels/pack3.json?v=2"));
        // These two checks do not race with the server: even a transfer that has already ended
        // leaves the request in progress until the next step.
        Assert.False(request.IsDone);
        Assert.Equal(WebRequestResult.InProgress, request.Result);

        Deliver(request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("", request.Error);
        // The é takes two bytes in UTF-8, so the 13 characters of the text stand for 14 bytes.
        // Checking both Text and Bytes catches a wrong decoding as well as a changed body.
        Assert.Equal("{\"1\":\"héllo\"}", request.Text);
        Assert.Equal(Encoding.UTF8.GetBytes("{\"1\":\"héllo\"}"), request.Bytes);
        Assert.Equal("text/plain", request.GetResponseHeader("content-type"));
        Assert.Equal(1f, request.DownloadProgress);
        Assert.Equal(0, runtime.Web.RunningCount);

        var received = Assert.Single(server.Received);
        Assert.Equal("GET", received.Method);
        Assert.Equal("/levels/pack3.json?v=2", received.Target);
        Assert.Empty(received.Body);
    }

    [Fact]
    public void A_post_sends_the_fields_in_order_in_one_piece_with_its_length()
    {
        var server = Serve(new RawHttpServer(200, "OK", "stored"));
        var form = new WebForm()
            .AddField("body", "{\"1\":{\"a\":[1,2]}}")
            .AddField("user", "ä & =")
            .AddField("empty", "");

        var request = runtime.Web.Post(server.Url("/boardgames/fetch.php"), form);
        Deliver(request);

        // Form encoding traced: ä becomes its UTF-8 bytes %C3%A4, a space becomes +, & becomes %26
        // and = becomes %3D, while the empty field keeps its name and equals sign. The result is
        // pure ASCII, so its Length is also the byte count expected in Content-Length.
        string expectedBody = "body=%7B%221%22%3A%7B%22a%22%3A%5B1%2C2%5D%7D%7D&user=%C3%A4+%26+%3D&empty=";
        var received = Assert.Single(server.Received);
        // The whole request, byte for byte: a Content-Length, no chunking, no headers of our own.
        string expected = "POST /boardgames/fetch.php HTTP/1.1\r\n"
            + "Host: 127.0.0.1:" + server.Port + "\r\n"
            + "Content-Type: application/x-www-form-urlencoded\r\n"
            + "Content-Length: " + expectedBody.Length + "\r\n"
            + "\r\n"
            + expectedBody;
        Assert.Equal(expected, Encoding.ASCII.GetString(received.Raw));
        Assert.Equal("stored", request.Text);
    }

    [Theory]
    [InlineData(404, "Not Found")]
    [InlineData(500, "Internal Server Error")]
    public void An_error_status_completes_with_the_status_line_and_the_page(int status, string reason)
    {
        var server = Serve(new RawHttpServer(status, reason, "<html>oops</html>"));
        var request = runtime.Web.Get(server.Url("/missing.json"));
        Deliver(request);

        // An HTTP error still counts as an answer: unlike a transport failure, it keeps its
        // response code and its body, and Error holds the status line, such as "HTTP/1.1 404 Not
        // Found".
        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.Equal(status, request.ResponseCode);
        Assert.Equal("HTTP/1.1 " + status + " " + reason, request.Error);
        Assert.Equal("<html>oops</html>", request.Text);
    }

    [Fact]
    public void A_refused_connection_is_a_transport_failure()
    {
        // Port 0 lets the system pick a free port. Once the listener stops, nothing listens there,
        // so a connection to it is refused. The port has to be read between Start and Stop.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        int port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();

        var request = runtime.Web.Post("http://127.0.0.1:" + port + "/fetch.php", new WebForm().AddField("a", "b"));
        Deliver(request);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal(0, request.ResponseCode);
        Assert.Equal("Cannot connect to destination host", request.Error);
        Assert.Empty(request.Bytes);
        Assert.Equal("", request.Text);
    }

    [Fact]
    public void A_silent_server_times_out_and_an_abort_ends_a_request()
    {
        // Both requests get a handler that waits on this task and writes nothing, so neither can
        // end by an answer.
        var release = new TaskCompletionSource();
        // Registered before the server, so that cleanup lets the waiting handlers go before the
        // server itself is disposed.
        cleanup.Add(new Releaser(release));
        var server = Serve(new RawHttpServer((_, _) => release.Task));

        // The limit has to stick to a request when it starts: the first keeps 0.3 seconds although
        // the property changes right after, and the second, started under 0, must end through
        // Abort and not through the timeout.
        runtime.Web.TimeoutSeconds = 0.3;
        var timedOut = runtime.Web.Get(server.Url("/slow"));
        runtime.Web.TimeoutSeconds = 0;
        var aborted = runtime.Web.Get(server.Url("/slow"));
        runtime.Step();
        aborted.Abort();
        Deliver(timedOut);
        Assert.True(aborted.IsDone);

        Assert.Equal(WebRequestResult.ConnectionError, timedOut.Result);
        Assert.Equal("Request timeout", timedOut.Error);
        Assert.Equal(0, timedOut.ResponseCode);
        Assert.Equal(WebRequestResult.ConnectionError, aborted.Result);
        Assert.Equal("Request aborted", aborted.Error);
    }

    [Fact]
    public void File_addresses_read_from_disk_and_a_missing_file_is_a_transport_failure()
    {
        string folder = Directory.CreateTempSubdirectory("carrom-web").FullName;
        cleanup.Add(new FolderRemover(folder));
        // The space makes the two spellings differ: AbsoluteUri escapes it as %20, while the
        // joined address carries it as it is. Both must reach the same file.
        string path = Path.Combine(folder, "cached data.json");
        File.WriteAllText(path, "[1,2,3]");

        // Both spellings callers build: the proper one and "file:///" before an absolute path.
        var proper = runtime.Web.Get(new Uri(path).AbsoluteUri);
        var joined = runtime.Web.Get("file:///" + path);
        var missing = runtime.Web.Get("file:///" + Path.Combine(folder, "none.json"));
        // The file exists, so this request can fail only because a form cannot be posted to a file
        // address.
        var posted = runtime.Web.Post(new Uri(path).AbsoluteUri, new WebForm());
        Deliver(proper);

        foreach (var r in new[] { proper, joined })
        {
            Assert.Equal(WebRequestResult.Success, r.Result);
            Assert.Equal("", r.Error);
            Assert.Equal("[1,2,3]", r.Text);
        }
        Assert.Equal(WebRequestResult.ConnectionError, missing.Result);
        Assert.Equal(0, missing.ResponseCode);
        Assert.Contains("not found", missing.Error);
        Assert.Empty(missing.Bytes);
        Assert.Equal(WebRequestResult.ConnectionError, posted.Result);
        Assert.NotEqual("", posted.Error);
    }

    [Fact]
    public void A_png_body_decodes_to_a_sprite_of_its_size()
    {
        // Width and height differ so that a swap would show. The colour depends on the position:
        // pixel (2, 1) gets red 2 * 100 = 200, green 1 * 200 = 200, blue 7 and alpha 255, the four
        // bytes checked below.
        byte[] png = TinyPng.Encode(3, 2, (x, y) => ((byte)(x * 100), (byte)(y * 200), 7, 255));
        var server = Serve(new RawHttpServer(200, "OK", png, "image/png"));
        var picture = runtime.Web.Get(server.Url("/thumbs/icon.png"));
        var notPicture = runtime.Web.Get(Serve(new RawHttpServer(200, "OK", "plain text")).Url("/a.png"));
        Deliver(picture);
        Assert.True(notPicture.IsDone);

        var sprite = picture.GetSprite(Vector2.Zero);
        Assert.NotNull(sprite);
        Assert.Equal((3, 2), (sprite.Width, sprite.Height));
        Assert.Equal(Vector2.Zero, sprite.Pivot);
        // The sprite takes its name from the last segment of the address path.
        Assert.Equal("icon.png", sprite.Name);
        // Top row first: pixel (2, 1) starts at (1 * 3 + 2) * 4.
        Assert.Equal(new byte[] { 200, 200, 7, 255 }, sprite.Texture.Pixels[20..24]);
        // The texture is decoded once and kept, so repeated calls hand out the same object. A body
        // that is no picture gives null and does not throw.
        Assert.Same(picture.GetTexture(), picture.GetTexture());
        Assert.Null(notPicture.GetTexture());
    }

    [Fact]
    public void Progress_follows_the_announced_length_while_the_body_arrives()
    {
        // Starts at zero, so the server stops after 400 of the 1000 announced bytes until the test
        // releases it.
        var rest = new SemaphoreSlim(0);
        var server = Serve(new RawHttpServer(async (_, stream) =>
        {
            await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 1000\r\n\r\n"u8.ToArray());
            await stream.WriteAsync(new byte[400]);
            await stream.FlushAsync();
            // The wait is bounded, so the handler goes on by itself if the test fails before
            // releasing it.
            await rest.WaitAsync(Patience);
            await stream.WriteAsync(new byte[600]);
        }));
        var request = runtime.Web.Get(server.Url("/bundle"));

        // Steps until the first bytes show up, for at least five seconds (1000 rounds of 5 ms)
        // before giving up. The server is held at 400 bytes, so progress should rest at 400 / 1000
        // = 0.4.
        for (int i = 0; i < 1000 && request.DownloadProgress == 0; i++)
        {
            Thread.Sleep(5);
            runtime.Step();
        }
        Assert.Equal(0.4f, request.DownloadProgress, 3);
        Assert.Equal(400, request.DownloadedBytes);
        Assert.False(request.IsDone);

        rest.Release();
        Deliver(request);
        Assert.Equal(1f, request.DownloadProgress);
        Assert.Equal(1000, request.Bytes.Length);
    }

    [Fact]
    public void Completion_is_seen_only_from_the_start_of_the_next_frame()
    {
        var server = Serve(new RawHttpServer(200, "OK", "done"));
        var probe = runtime.Create("probe").AddComponent<MidFrameProbe>();
        // Has to be set before the first step, as the probe records nothing while it has no
        // request.
        probe.Request = runtime.Web.Get(server.Url("/x"));

        runtime.Step();   // the transfer ends during this frame's updates
        runtime.Step();

        // In frame 0 the transfer is over before Update records, yet both phases still see it
        // unfinished; in frame 1 both see it finished. A request therefore never changes state
        // between two phases of one frame.
        Assert.Equal(
            [(0L, "update", false), (0L, "late", false), (1L, "update", true), (1L, "late", true)],
            probe.Seen);
    }

    [Fact]
    public void A_routine_that_yields_the_request_resumes_in_the_frame_it_completes()
    {
        var server = Serve(new RawHttpServer(200, "OK", "level data"));
        var fetcher = runtime.Create("fetcher").AddComponent<Fetcher>();
        fetcher.Url = server.Url("/level.json");
        long completedFrame = -1;
        // Notes the first frame that already starts with the request done. The check for a
        // negative value keeps later frames from overwriting it.
        runtime.OnFrameStart(() =>
        {
            if (completedFrame < 0 && fetcher.Request is { IsDone: true }) completedFrame = runtime.Time.FrameCount;
        });

        // The request is made inside a step, so the loop gives the transfer real time between
        // frames, at least four seconds in all, and stops as soon as the routine has resumed.
        for (int i = 0; i < 2000 && fetcher.ResumedFrame < 0; i++)
        {
            Thread.Sleep(2);
            runtime.Step();
        }

        // Rejects both -1, never resumed, and 0, the frame in which the routine started the
        // request.
        Assert.True(fetcher.ResumedFrame > 0);
        Assert.Equal(completedFrame, fetcher.ResumedFrame);
        Assert.Equal("level data", fetcher.Text);
    }

    [Fact]
    public void Addresses_that_are_not_http_or_file_fail_without_a_transfer()
    {
        // One address is well formed with an unsupported scheme, the other is no address at all.
        // Both fail through the usual wait and step, but their messages must differ so that a
        // caller can tell the cases apart.
        var ftp = runtime.Web.Get("ftp://127.0.0.1/x");
        var garbage = runtime.Web.Get("not a url");
        Deliver(ftp);
        Assert.Equal(WebRequestResult.ConnectionError, ftp.Result);
        Assert.Equal(WebRequestResult.ConnectionError, garbage.Result);
        Assert.NotEqual(ftp.Error, garbage.Error);
    }

    sealed class MidFrameProbe : Component
    {
        public WebRequest? Request;
        public readonly List<(long Frame, string Phase, bool Done)> Seen = new();

        protected internal override void Update()
        {
            if (Request == null) return;
            // Blocks inside the frame until the transfer has ended, so a completion that leaked
            // into the running frame would show in this entry or in the late one.
            Runtime.Web.WaitForPendingForTests(Patience);
            Seen.Add((Runtime.Time.FrameCount, "update", Request.IsDone));
        }

        protected internal override void LateUpdate()
        {
            if (Request != null) Seen.Add((Runtime.Time.FrameCount, "late", Request.IsDone));
        }
    }

    sealed class Fetcher : Component
    {
        public string Url = "";
        public WebRequest? Request;
        /// <summary>
        /// Stays at -1 until the routine resumes; the test's loop runs on that.
        /// </summary>
        public long ResumedFrame = -1;
        public string Text = "";

        protected internal override void Start() => StartRoutine(Fetch());

        IEnumerator Fetch()
        {
            // The request is disposed when the routine ends, so the text is copied out before
            // that.
            using var request = Runtime.Web.Get(Url);
            Request = request;
            yield return request;
            ResumedFrame = Runtime.Time.FrameCount;
            Text = request.Text;
        }
    }

    sealed class Releaser(TaskCompletionSource source) : IDisposable
    {
        /// <summary>
        /// TrySetResult does nothing if the task has already completed, where SetResult would
        /// throw.
        /// </summary>
        public void Dispose() => source.TrySetResult();
    }

    sealed class FolderRemover(string folder) : IDisposable
    {
        public void Dispose()
        {
            // An IOException, for example from a file still in use or a folder already gone, is
            // swallowed so that cleanup does not fail a test that passed.
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }
}

/*
 * Checks the bounds the web client puts on what it receives: body size, redirects, header length
 * and malformed lengths, for web answers and for files. Most tests give Serve a handler that
 * writes its answer straight to the connection, then call Fetch, which starts the request, waits
 * for the transfer and steps the runtime once so that the result shows. Downloads to a file go
 * through a different call, so that test does the wait and the step itself. Refused requests must
 * end as errors with empty Bytes, not with part of a body.
 */
using Carrom.Tests.Support;
using System.Text;

namespace Carrom.Engine.Tests.Net;

/// <summary>What a hostile or broken server can send: bodies without end, bodies announced too large, redirects in a loop.</summary>
public sealed class WebLimitsTests : IDisposable
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    readonly Runtime runtime = new(new RuntimeOptions { LogToConsole = false });
    readonly List<IDisposable> cleanup = new();

    /// <summary>
    /// Runs after each test, since xUnit builds a new instance for each; the runtime goes before
    /// the servers it was talking to.
    /// </summary>
    public void Dispose()
    {
        runtime.Dispose();
        foreach (var d in cleanup) d.Dispose();
    }

    RawHttpServer Serve(Func<RawRequest, Stream, Task> handler)
    {
        var server = new RawHttpServer(handler);
        cleanup.Add(server);
        return server;
    }

    /// <summary>
    /// Checks only that the request ended, not that it succeeded, so tests of failures use it as
    /// well.
    /// </summary>
    WebRequest Fetch(string url)
    {
        var request = runtime.Web.Get(url);
        Assert.True(runtime.Web.WaitForPendingForTests(Patience), "the transfer did not end in time");
        runtime.Step();
        Assert.True(request.IsDone);
        return request;
    }

    [Fact]
    public void A_body_without_end_stops_at_the_cap_with_a_clear_error()
    {
        // 256 KiB is four of the server's 64 KiB blocks, so the fifth goes past the cap.
        runtime.Web.MaxBodyBytes = 256 * 1024;
        long sent = 0;
        // The answer announces no length and closes the connection at its end, so the client can
        // notice the excess only by counting what arrives.
        var server = Serve(async (_, stream) =>
        {
            await stream.WriteAsync("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"u8.ToArray());
            var block = new byte[64 * 1024];
            // The loop has no exit of its own: it ends when a write fails, as happens once the
            // client has dropped the connection.
            while (true)
            {
                await stream.WriteAsync(block);
                Interlocked.Add(ref sent, block.Length);
            }
        });
        var request = Fetch(server.Url("/endless"));
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.StartsWith("Response body too large", request.Error);
        Assert.Empty(request.Bytes);
        // Counts what the server managed to write, including bytes that sat in socket buffers and
        // were never read, so the bound is a generous 64 MiB and not the cap itself. The handler
        // may still be writing on another thread, hence the Interlocked read.
        Assert.InRange(Interlocked.Read(ref sent), 0, 64L << 20);
    }

    [Theory]
    [InlineData(1000, 1000, true)]
    [InlineData(1001, 1000, false)]
    public void A_body_announced_beyond_the_cap_is_refused_before_it_is_read(int length, long cap, bool ok)
    {
        // The cap is inclusive: 1000 bytes under a cap of 1000 arrive whole, while 1001 bytes are
        // refused and leave Bytes empty instead of cut to 1000.
        runtime.Web.MaxBodyBytes = cap;
        var server = Serve((_, stream) => RawHttpServer.WriteResponse(stream, 200, "OK", new byte[length]));
        var request = Fetch(server.Url("/sized"));
        Assert.Equal(ok ? WebRequestResult.Success : WebRequestResult.ConnectionError, request.Result);
        Assert.Equal(ok ? length : 0, request.Bytes.Length);
    }

    [Fact]
    public void A_file_beyond_the_cap_is_refused()
    {
        string file = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(file, new byte[5000]);
            // The body cap holds for file addresses too: 5000 bytes on disk against 4096 allowed.
            runtime.Web.MaxBodyBytes = 4096;
            var request = Fetch(new Uri(file).AbsoluteUri);
            Assert.StartsWith("Response body too large", request.Error);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_redirect_loop_is_an_error_and_a_redirect_that_ends_is_followed()
    {
        // Maps /end to the page, /once to a redirect to /end, and any other target to a redirect
        // to /loop, which leads back to itself. AsTask is needed because WriteAsync returns a
        // ValueTask and the handler must return a Task.
        var server = Serve((r, stream) => r.Target == "/end"
            ? RawHttpServer.WriteResponse(stream, 200, "OK", Encoding.UTF8.GetBytes("here"))
            : stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 302 Found\r\nLocation: " + (r.Target == "/once" ? "/end" : "/loop") + "\r\nContent-Length: 0\r\nConnection: close\r\n\r\n")).AsTask());
        var loop = Fetch(server.Url("/loop"));
        // A loop counts as a transport failure, not as a protocol error with the last 302.
        Assert.Equal(WebRequestResult.ConnectionError, loop.Result);
        Assert.Equal("Too many redirects", loop.Error);
        var once = Fetch(server.Url("/once"));
        Assert.Equal(WebRequestResult.Success, once.Result);
        Assert.Equal("here", once.Text);
    }

    [Theory]
    [InlineData("123", 123)]
    [InlineData("lots", WebClient.DefaultMaxBodyBytes)]
    public void The_cap_comes_from_the_deployment_setting(string value, long cap)
    {
        // Needs a runtime of its own because the settings are passed in at construction.
        using var r = new Runtime(new RuntimeOptions { LogToConsole = false, Settings = new AppSettings(new Dictionary<string, string> { ["webMaxBodyBytes"] = value }) });
        Assert.Equal(cap, r.Web.MaxBodyBytes);
        // The cap tells the rows apart: 123 is accepted without a word, while "lots" is no number,
        // so the default stays and a log entry must name the setting.
        Assert.Equal(cap != 123, r.Log.Recent.Any(e => e.Text.Contains("webMaxBodyBytes")));
    }

    /// <summary>
    /// Builds a handler that ignores the request and sends the head exactly as given, so a test can
    /// send headers that break the rules.
    /// </summary>
    static Func<RawRequest, Stream, Task> Answer(string head, byte[]? body = null) => async (_, stream) =>
    {
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        if (body != null) await stream.WriteAsync(body);
    };

    /// <summary>
    /// The three bad lengths fail for different reasons but share one message: 12345678901234567890
    /// is above long.MaxValue (9223372036854775807), -5 is negative and 5x is not a number. The
    /// padded header is 200 * 1024 = 204800 characters long.
    /// </summary>
    public static TheoryData<string, string> BrokenAnswers => new()
    {
        // the answer's head, the request's error
        { "HTTP/1.1 302 Found\r\nLocation: file:///etc/passwd\r\nContent-Length: 0\r\n\r\n", "Redirect to a non-HTTP address refused" },
        { "HTTP/1.1 301 Moved\r\nLocation: ftp://127.0.0.1/x\r\nContent-Length: 0\r\n\r\n", "Redirect to a non-HTTP address refused" },
        { "HTTP/1.1 200 OK\r\nX-Pad: " + new string('a', 200 * 1024) + "\r\nContent-Length: 2\r\n\r\n", "Response headers too long" },
        { "HTTP/1.1 200 OK\r\nContent-Length: 12345678901234567890\r\nConnection: close\r\n\r\n", "Invalid Content-Length in the response" },
        { "HTTP/1.1 200 OK\r\nContent-Length: -5\r\nConnection: close\r\n\r\n", "Invalid Content-Length in the response" },
        { "HTTP/1.1 200 OK\r\nContent-Length: 5x\r\nConnection: close\r\n\r\n", "Invalid Content-Length in the response" },
    };

    [Theory]
    [MemberData(nameof(BrokenAnswers))]
    public void A_broken_answer_fails_with_a_line_that_says_what_was_wrong(string head, string error)
    {
        // Five body bytes follow each head, whatever length it announces; none of them may turn up
        // in Bytes.
        var server = Serve(Answer(head, "hello"u8.ToArray()));
        var request = Fetch(server.Url("/broken"));
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal(error, request.Error);
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public void A_download_to_a_file_streams_the_body_there_under_its_own_cap()
    {
        // Far below the 307200 bytes of the body, so the download can succeed only if its own cap
        // argument applies instead of this one.
        runtime.Web.MaxBodyBytes = 1000;
        var body = new byte[300 * 1024];
        // The fixed seed makes a failure repeatable, and random bytes reveal a lost or misplaced
        // block that a body of zeros would hide.
        new Random(5).NextBytes(body);
        var server = Serve((r, stream) => r.Target == "/big"
            ? RawHttpServer.WriteResponse(stream, 200, "OK", body)
            : RawHttpServer.WriteResponse(stream, 404, "Not Found", "gone"u8.ToArray()));
        string dir = Directory.CreateTempSubdirectory("carrom-download").FullName;
        try
        {
            string file = Path.Combine(dir, "pack.part");
            // The cap equals the body length exactly, which must still be allowed. One byte less,
            // 307199, is the failing case below.
            var ok = runtime.Web.Download(server.Url("/big"), file, body.Length);
            Assert.True(runtime.Web.WaitForPendingForTests(Patience));
            runtime.Step();
            Assert.Equal(WebRequestResult.Success, ok.Result);
            Assert.Equal(body.Length, ok.DownloadedBytes);
            // The body went to the file, so none of it is held in memory, though DownloadedBytes
            // still counts it.
            Assert.Empty(ok.Bytes);
            Assert.Equal(body, File.ReadAllBytes(file));

            // Over its cap, or an error page: no file is left behind.
            foreach (var (path, cap) in new[] { ("/big", body.Length - 1L), ("/missing", 1000L) })
            {
                // Naming the file after the cap gives each case its own path, 307199.part and
                // 1000.part, apart from the finished pack.part.
                string part = Path.Combine(dir, cap + ".part");
                var failed = runtime.Web.Download(server.Url(path), part, cap);
                Assert.True(runtime.Web.WaitForPendingForTests(Patience));
                runtime.Step();
                // The two cases fail in different ways, by size and by status, so only the lack of
                // success is checked. The error page is 4 bytes and fits its cap, so the 404 alone
                // makes that one fail.
                Assert.NotEqual(WebRequestResult.Success, failed.Result);
                Assert.False(File.Exists(part), path);
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}

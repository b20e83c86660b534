/*
 * Serves HTTP/1.1 on a loopback port picked by the system and keeps what each client sent. The
 * constructor starts the listener and AcceptLoop; each connection then gets its own Serve task,
 * which reads one request, queues it in Received and passes it with the stream to Handler, which
 * writes the reply. Connections are served concurrently, so state that a handler shares between
 * requests must bear parallel calls. Dispose cancels the token that the accept loop and the reads
 * wait on.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Carrom.Tests.Support;

/// <summary>A request exactly as it arrived on the socket.</summary>
public sealed record RawRequest(string Method, string Target, IReadOnlyList<string> HeaderLines, byte[] Body, byte[] Raw)
{
    /// <summary>The first line as sent ("GET /path HTTP/1.1").</summary>
    public string RequestLine
    {
        get
        {
            // Without a carriage return IndexOf gives -1, and the whole of Raw is then taken as
            // the line.
            int end = Array.IndexOf(Raw, (byte)'\r');
            return Encoding.ASCII.GetString(Raw, 0, end < 0 ? Raw.Length : end);
        }
    }

    /// <summary>
    /// The first line with a matching name wins, compared without regard to case and with spaces
    /// trimmed: "content-length: 5" gives "5" for "Content-Length". Null means that the header was
    /// not sent.
    /// </summary>
    public string? Header(string name)
    {
        foreach (var line in HeaderLines)
        {
            // A colon at index 0 would mean an empty name, so such a line is passed over like one
            // without a colon.
            int colon = line.IndexOf(':');
            if (colon > 0 && line[..colon].Trim().Equals(name, StringComparison.OrdinalIgnoreCase)) return line[(colon + 1)..].Trim();
        }
        return null;
    }
}

/// <summary>
/// A one-request-per-connection HTTP/1.1 server on 127.0.0.1 that keeps the raw bytes of what it
/// receives, so tests see exactly what the client sent. The tests' other servers (recording,
/// routing by path) are handlers on this one.
/// </summary>
public sealed class RawHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 asks the system for a free port, so servers in parallel tests don't collide.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();

    public RawHttpServer(Func<RawRequest, Stream, Task> handler)
    {
        Handler = handler;
        // The real port is known only once the listener has started, and Handler is set before the
        // loop can accept a client that needs it.
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>Answers every request with the same status and body.</summary>
    public RawHttpServer(int status, string reason, byte[] body, string contentType = "text/plain")
        : this((_, stream) => WriteResponse(stream, status, reason, body, contentType)) { }

    public RawHttpServer(int status, string reason, string body) : this(status, reason, Encoding.UTF8.GetBytes(body)) { }

    public int Port { get; }
    public string Url(string path) => "http://127.0.0.1:" + Port + path;
    public Func<RawRequest, Stream, Task> Handler { get; }
    /// <summary>
    /// Serve tasks add to this in parallel, so the order is that in which requests were read to
    /// their end, not that of connecting.
    /// </summary>
    public ConcurrentQueue<RawRequest> Received { get; } = new();

    public static async Task WriteResponse(Stream stream, int status, string reason, byte[] body, string contentType = "text/plain")
    {
        // The length counts encoded bytes, not characters: "é" in UTF-8 counts as 2. "Connection:
        // close" tells the client not to send a second request here, since Serve reads just one.
        string head = "HTTP/1.1 " + status + " " + reason + "\r\nContent-Type: " + contentType
            + "\r\nContent-Length: " + body.Length + "\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await stream.WriteAsync(body);
        await stream.FlushAsync();
    }

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener surfaces here as an exception, which
            // is the normal way out of the loop.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a slow handler does not keep the next client from being accepted.
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequest(stream);
                if (request == null) return;
                // Queued before the handler answers, so a test that already has its response also
                // finds the request in Received.
                Received.Enqueue(request);
                await Handler(request, stream);
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException) { }
        }
    }

    async Task<RawRequest?> ReadRequest(Stream stream)
    {
        var raw = new List<byte>();
        var buffer = new byte[4096];
        int headEnd = -1;
        while (headEnd < 0)
        {
            int n = await stream.ReadAsync(buffer, stop.Token);
            if (n == 0) return null;
            raw.AddRange(buffer.AsSpan(0, n).ToArray());
            // Searches all bytes so far, because the blank line that ends the head may be split
            // between two reads.
            headEnd = IndexOf(raw, "\r\n\r\n"u8.ToArray());
        }
        string head = Encoding.ASCII.GetString(raw.GetRange(0, headEnd).ToArray());
        var lines = head.Split("\r\n");
        var startLine = lines[0].Split(' ');
        // A provisional request with empty Body and Raw, made so that Header can be used to find
        // how the body is framed.
        var request = new RawRequest(startLine[0], startLine[1], lines[1..], [], []);
        // Skips the four bytes of the blank-line mark: a head of 40 bytes puts the body at 44.
        int bodyStart = headEnd + 4;
        if (int.TryParse(request.Header("Content-Length"), out int length))
        {
            // Reads may already have brought part of the body along with the head, so the total is
            // compared. A client that closes early leaves a shorter body, not an error.
            while (raw.Count < bodyStart + length)
            {
                int n = await stream.ReadAsync(buffer, stop.Token);
                if (n == 0) break;
                raw.AddRange(buffer.AsSpan(0, n).ToArray());
            }
        }
        else if (request.Header("Transfer-Encoding") is { } te && te.Contains("chunked"))
        {
            // Read to the last chunk so that a faulty client is seen by the test, not hung.
            while (IndexOf(raw, "\r\n0\r\n\r\n"u8.ToArray()) < 0 && IndexOf(raw, "0\r\n\r\n"u8.ToArray()) != bodyStart)
            {
                int n = await stream.ReadAsync(buffer, stop.Token);
                if (n == 0) break;
                raw.AddRange(buffer.AsSpan(0, n).ToArray());
            }
        }
        var all = raw.ToArray();
        // Body is everything after the head as it came over the wire, so a chunked body still
        // holds its chunk sizes and end marks.
        return request with { Body = all[Math.Min(bodyStart, all.Length)..], Raw = all };
    }

    /// <summary>
    /// Gives the offset of the first full match, or -1, also when the data is shorter than the
    /// pattern.
    /// </summary>
    static int IndexOf(List<byte> data, byte[] pattern)
    {
        for (int i = 0; i + pattern.Length <= data.Count; i++)
        {
            int j = 0;
            while (j < pattern.Length && data[i + j] == pattern[j]) j++;
            if (j == pattern.Length) return i;
        }
        return -1;
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}

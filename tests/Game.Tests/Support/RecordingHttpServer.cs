using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Carrom.Game.Tests;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 that records each request exactly as it arrived (request
/// line, headers, body) and answers with a fixed status and text, so a test can see what a client
/// put on the wire.
/// </summary>
sealed class RecordingHttpServer : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly List<Recorded> requests = new();
    readonly CancellationTokenSource stop = new();

    public sealed record Recorded(string RequestLine, Dictionary<string, string> Headers, string Body);

    public RecordingHttpServer(int status = 200, string answer = "ok")
    {
        Status = status;
        Answer = answer;
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Status { get; set; }
    public string Answer { get; set; }

    public string BaseUrl => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port + "/";

    public IReadOnlyList<Recorded> Requests { get { lock (requests) return requests.ToArray(); } }

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            var buffer = new List<byte>();
            var chunk = new byte[8192];
            int headerEnd = -1;
            while (headerEnd < 0)
            {
                int n = await stream.ReadAsync(chunk);
                if (n == 0) return;
                buffer.AddRange(chunk.AsSpan(0, n).ToArray());
                headerEnd = IndexOf(buffer, "\r\n\r\n"u8.ToArray());
            }
            var head = Encoding.ASCII.GetString(buffer.GetRange(0, headerEnd).ToArray()).Split("\r\n");
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var line in head.Skip(1))
            {
                int colon = line.IndexOf(':');
                headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
            }
            int length = headers.TryGetValue("Content-Length", out var l) ? int.Parse(l) : 0;
            var body = buffer.Skip(headerEnd + 4).ToList();
            while (body.Count < length)
            {
                int n = await stream.ReadAsync(chunk);
                if (n == 0) break;
                body.AddRange(chunk.AsSpan(0, n).ToArray());
            }
            lock (requests) requests.Add(new Recorded(head[0], headers, Encoding.ASCII.GetString(body.ToArray())));
            byte[] answer = Encoding.UTF8.GetBytes(Answer);
            byte[] response = Encoding.ASCII.GetBytes("HTTP/1.1 " + Status + " X\r\nContent-Type: text/plain\r\nContent-Length: " + answer.Length + "\r\nConnection: close\r\n\r\n");
            await stream.WriteAsync(response.Concat(answer).ToArray());
        }
    }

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

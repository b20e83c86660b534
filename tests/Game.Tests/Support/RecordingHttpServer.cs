using System.Text;
using Carrom.Tests.Support;

namespace Carrom.Game.Tests;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 that records each request exactly as it arrived (request
/// line, headers, body) and answers with a fixed status and text, so a test can see what a client
/// put on the wire. The socket work is the shared <see cref="RawHttpServer"/>'s.
/// </summary>
sealed class RecordingHttpServer : IDisposable
{
    readonly RawHttpServer server;

    public sealed record Recorded(string RequestLine, Dictionary<string, string> Headers, string Body);

    public RecordingHttpServer(int status = 200, string answer = "ok")
    {
        Status = status;
        Answer = answer;
        server = new RawHttpServer((_, stream) => RawHttpServer.WriteResponse(stream, Status, "X", Encoding.UTF8.GetBytes(Answer)));
    }

    public int Status { get; set; }
    public string Answer { get; set; }

    public string BaseUrl => server.Url("/");

    public IReadOnlyList<Recorded> Requests => server.Received.Select(Record).ToArray();

    static Recorded Record(RawRequest r)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in r.HeaderLines)
        {
            int colon = line.IndexOf(':');
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        return new Recorded(r.RequestLine, headers, Encoding.ASCII.GetString(r.Body));
    }

    public void Dispose() => server.Dispose();
}

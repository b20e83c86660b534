using System.Collections.Concurrent;
using System.Text;
using Carrom.Tests.Support;

namespace QorvinPlugin.Tests;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1: each path answers with the status and body set for it
/// (404 otherwise), one request per connection. It counts the requests of each path. The socket
/// work is the shared <see cref="RawHttpServer"/>'s.
/// </summary>
sealed class LocalServer : IDisposable
{
    readonly ConcurrentDictionary<string, (int Status, byte[] Body)> routes = new();
    readonly RawHttpServer server;

    public LocalServer() => server = new RawHttpServer(Answer);

    public string Url(string path = "/") => server.Url(path);

    /// <summary>The paths asked for, in order of arrival.</summary>
    public IReadOnlyList<string> Requests => server.Received.Select(r => r.Target).ToArray();

    public int CountOf(string path) => server.Received.Count(r => r.Target == path);

    public void Serve(string path, byte[] body, int status = 200) => routes[path] = (status, body);

    public void Serve(string path, string body, int status = 200) => Serve(path, Encoding.UTF8.GetBytes(body), status);

    /// <summary>The path answers 404 again.</summary>
    public void Forget(string path) => routes.TryRemove(path, out _);

    Task Answer(RawRequest request, Stream stream)
    {
        var (status, body) = routes.TryGetValue(request.Target, out var r) ? r : (404, Encoding.ASCII.GetBytes("not found"));
        string reason = status switch { 200 => "OK", 404 => "Not Found", _ => "Error" };
        return RawHttpServer.WriteResponse(stream, status, reason, body, "application/octet-stream");
    }

    public void Dispose() => server.Dispose();
}

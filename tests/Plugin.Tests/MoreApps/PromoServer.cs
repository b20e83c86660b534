using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace QorvinPlugin.Tests.MoreApps;

/// <summary>
/// A small GET-only HTTP server on 127.0.0.1 for the cross-promotion: it serves files put into it
/// by path (changeable between runs), answers 404 for anything else and counts the requests.
/// </summary>
sealed class PromoServer : IDisposable
{
    public const string CataloguePath = "/xmlForThumbs/moreApps.xml";
    public const string VersionPath = "/versionInfo/version.txt";

    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    readonly ConcurrentDictionary<string, byte[]> files = new();
    readonly ConcurrentQueue<string> requested = new();

    public PromoServer()
    {
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    public string Url(string path) => "http://127.0.0.1:" + Port + path;

    /// <summary>The settings that point the plugin at this server.</summary>
    public Dictionary<string, string> Settings => new() { ["xmlUrl"] = Url(CataloguePath), ["versionUrl"] = Url(VersionPath) };

    public void Put(string path, byte[] body) => files[path] = body;
    public void Put(string path, string body) => Put(path, Encoding.UTF8.GetBytes(body));
    public void Remove(string path) => files.TryRemove(path, out _);

    /// <summary>Serves the shipped sample: the catalogue, the version file and the pictures beside the catalogue.</summary>
    public void PutSample(string? version = null)
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "assets", "MoreApps");
        Put(CataloguePath, File.ReadAllBytes(Path.Combine(folder, "moreApps.xml")));
        Put(VersionPath, version ?? File.ReadAllText(Path.Combine(folder, "version.txt")));
        foreach (var sub in new[] { "icons", "thumbs" })
            foreach (var file in Directory.GetFiles(Path.Combine(folder, sub)))
                Put("/xmlForThumbs/" + sub + "/" + Path.GetFileName(file), File.ReadAllBytes(file));
    }

    public int Count(string path) => requested.Count(p => p == path);
    public IReadOnlyList<string> Requested => requested.ToList();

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
            try
            {
                var stream = client.GetStream();
                var head = new StringBuilder();
                var buffer = new byte[4096];
                while (!head.ToString().Contains("\r\n\r\n"))
                {
                    int n = await stream.ReadAsync(buffer, stop.Token);
                    if (n == 0) return;
                    head.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                string path = head.ToString().Split(' ')[1];
                requested.Enqueue(path);
                bool found = files.TryGetValue(path, out var body);
                body ??= Encoding.ASCII.GetBytes("not found");
                string status = found ? "200 OK" : "404 Not Found";
                var reply = Encoding.ASCII.GetBytes("HTTP/1.1 " + status + "\r\nContent-Length: " + body.Length + "\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(reply, stop.Token);
                await stream.WriteAsync(body, stop.Token);
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException) { }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}

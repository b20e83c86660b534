namespace QorvinPlugin.Tests.MoreApps;

/// <summary>
/// A small GET-only HTTP server on 127.0.0.1 for the cross-promotion: it serves files put into it
/// by path (changeable between runs), answers 404 for anything else and counts the requests. It is
/// a <see cref="LocalServer"/> laid out as the promotion's site.
/// </summary>
sealed class PromoServer : IDisposable
{
    public const string CataloguePath = "/xmlForThumbs/moreApps.xml";
    public const string VersionPath = "/versionInfo/version.txt";

    readonly LocalServer server = new();

    public string Url(string path) => server.Url(path);

    /// <summary>The settings that point the plugin at this server.</summary>
    public Dictionary<string, string> Settings => new() { ["xmlUrl"] = Url(CataloguePath), ["versionUrl"] = Url(VersionPath) };

    public void Put(string path, byte[] body) => server.Serve(path, body);
    public void Put(string path, string body) => server.Serve(path, body);
    public void Remove(string path) => server.Forget(path);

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

    public int Count(string path) => server.CountOf(path);
    public IReadOnlyList<string> Requested => server.Requests;

    public void Dispose() => server.Dispose();
}

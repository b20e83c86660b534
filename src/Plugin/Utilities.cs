using System.Collections;
using System.Text;
using Carrom.Engine;

namespace QorvinPlugin;

/// <summary>
/// Small network and storage services of the plugin: a data file fetched from the local cache,
/// else the server, else the app's own read-only copy; a plain GET; writing bytes or text into the
/// data folder; a connectivity check. The waiting runs in routines on the plugin manager's object
/// of the current runtime, so answers come through callbacks one or more frames later.
///
/// Names of files in the data folder come from callers and servers: each must be a relative path
/// of plain segments (no "..", no leading slash, no backslash, drive or control character), or it
/// is refused with a line on the debug log.
/// </summary>
public static class Utilities
{
    static PluginManager Manager => PluginManager.Instance
        ?? throw new InvalidOperationException("The plugin's utilities need the plugin manager; it starts with the title scene.");

    /// <summary>Runs a routine on the plugin manager's object.</summary>
    public static Routine StartRoutine(IEnumerator routine) => Manager.StartRoutine(routine);

    /// <summary>Starts the three-level fetch of <paramref name="path"/>; the callback gets the finished request, or null when none of the three had it.</summary>
    public static Routine GetDataFromCacheOrInternetOrAssets(string server, string path, Action<WebRequest?> callback) =>
        StartRoutine(GetDataFromCacheOrInternetOrAssetsRoutine(server, path, callback));

    /// <summary>The fetch routine, not started.</summary>
    public static IEnumerator GetDataFromCacheOrInternetOrAssetsRoutine(string server, string path, Action<WebRequest?> callback) =>
        FetchRoutine(Manager.Runtime, server, path, callback);

    /// <summary>The GET routine, not started: the callback gets the request when it is done, failed or not.</summary>
    public static IEnumerator GET(string url, Action<WebRequest> callback) => GetRoutine(Manager.Runtime, url, callback);

    public static void SendGetRequest(string url, Action<WebRequest> callback) => StartRoutine(GET(url, callback));

    /// <summary>Writes bytes to a file of the data folder, creating its folders; a refused name or failed write is logged and leaves any old file as it was.</summary>
    public static void SaveDataInPersistantStorage(string pathInStorage, byte[] data) => Save(Manager.Runtime, pathInStorage, data);

    public static void SaveTextInPersistantStorage(string pathInStorage, string content) =>
        Save(Manager.Runtime, pathInStorage, new UTF8Encoding(false).GetBytes(content));

    /// <summary>Starts the connectivity check: true as soon as one probe site answers without error.</summary>
    public static void CheckInternetConnection(Action<bool> callback) => StartRoutine(checkInternetConnection(callback));

    /// <summary>The connectivity routine, not started.</summary>
    public static IEnumerator checkInternetConnection(Action<bool> callback)
    {
        var runtime = Manager.Runtime;
        return ProbeRoutine(runtime, PluginState.Of(runtime).Config.CONNECTIVITY_PROBE_URLS, callback);
    }

    // ---------------------------------------------------------------- routines

    static IEnumerator FetchRoutine(Runtime runtime, string server, string path, Action<WebRequest?> callback)
    {
        if (CheckName(path) is { } refusal)
        {
            runtime.Log.Info("Fetch refused: the file name " + Quote(path) + " " + refusal + ".");
            callback(null);
            yield break;
        }
        // The first of the cache, the server and the shipped assets that has the file answers.
        WebRequest? found = null;
        IEnumerator Try(string url)
        {
            var request = runtime.Web.Get(url);
            yield return request;
            if (request.Result == WebRequestResult.Success) found = request;
        }

        string dataFolder = runtime.Device.PersistentDataPath;
        if (dataFolder.Length > 0)
        {
            yield return Try(FileUrlOf(Path.Combine(dataFolder, path)));
            if (found != null) { callback(found); yield break; }
        }
        if (runtime.Device.InternetReachability != InternetReachability.NotReachable)
        {
            yield return Try(JoinUrl(server, path));
            if (found != null)
            {
                if (dataFolder.Length > 0) Save(runtime, path, found.Bytes);
                callback(found);
                yield break;
            }
        }
        string assets = runtime.Device.AssetsPath.Length > 0 ? runtime.Device.AssetsPath : runtime.Resources.AssetsFolder;
        yield return Try(FileUrlOf(Path.Combine(assets, path)));
        callback(found);
    }

    static IEnumerator GetRoutine(Runtime runtime, string url, Action<WebRequest> callback)
    {
        var request = runtime.Web.Get(url);
        yield return request;
        callback(request);
    }

    static IEnumerator ProbeRoutine(Runtime runtime, IReadOnlyList<string> sites, Action<bool> callback)
    {
        // One after another, each waiting for the web client's own end.
        foreach (var site in sites)
        {
            var probe = runtime.Web.Get(site);
            yield return probe;
            if (probe.Result == WebRequestResult.Success)
            {
                callback(true);
                yield break;
            }
        }
        callback(false);
    }

    // ---------------------------------------------------------------- names and files

    /// <summary>Why a name cannot be a file of the data folder, or null when it can.</summary>
    public static string? CheckName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Trim().Length == 0) return "is empty";
        if (name.Contains('\\')) return "holds a backslash";
        if (name.StartsWith('/') || Path.IsPathRooted(name)) return "is absolute";
        foreach (char c in name)
        {
            if (char.IsControl(c)) return "holds a control character";
            if (c == ':') return "holds a colon";
        }
        foreach (var segment in name.Split('/'))
        {
            if (segment.Length == 0) return "has an empty part";
            if (segment is "." or "..") return "leaves its folder";
        }
        return null;
    }

    /// <summary>Writes through a ".part" file beside the target, so a failed write leaves the old file whole.</summary>
    internal static bool Save(Runtime runtime, string pathInStorage, byte[] data)
    {
        if (CheckName(pathInStorage) is { } refusal)
        {
            runtime.Log.Info("Not saved: the file name " + Quote(pathInStorage) + " " + refusal + ".");
            return false;
        }
        string folder = runtime.Device.PersistentDataPath;
        if (folder.Length == 0)
        {
            runtime.Log.Info("Not saved: " + pathInStorage + " (this run keeps no data folder).");
            return false;
        }
        string target = Path.Combine(folder, pathInStorage);
        string part = target + ".part";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllBytes(part, data);
            File.Move(part, target, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Info("Could not save " + pathInStorage + " in the data folder: " + e.Message);
            try { File.Delete(part); }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>A "file://" address for a local path, each part escaped (a "#" or "%" in a name stays a name).</summary>
    public static string FileUrlOf(string localPath)
    {
        string full = Path.GetFullPath(localPath).Replace('\\', '/');
        var parts = full.Split('/');
        for (int i = 0; i < parts.Length; i++)
            if (!(i == 0 && parts[i].EndsWith(':'))) parts[i] = Uri.EscapeDataString(parts[i]);
        string joined = string.Join("/", parts);
        return FileUrl.Prefix + (joined.StartsWith('/') ? joined : "/" + joined);
    }

    /// <summary>The server's address and a relative name joined by exactly one slash, each part of the name escaped.</summary>
    public static string JoinUrl(string server, string path) =>
        server.TrimEnd('/') + "/" + string.Join("/", path.Split('/').Select(Uri.EscapeDataString));

    static string Quote(string? s) => s == null ? "(none)" : "\"" + string.Concat(s.Select(c => char.IsControl(c) ? "\\u" + ((int)c).ToString("x4") : c.ToString())) + "\"";
}

using System.Collections;
using Carrom.Engine;

namespace QorvinPlugin;

/// <summary>The last asset load of an <see cref="AssetManager"/>; loads finish within the call.</summary>
public sealed class AssetBundleRequest
{
    internal AssetBundleRequest(object? asset) => this.asset = asset;

    public readonly object? asset;
    public bool isDone => true;
}

/// <summary>
/// Downloads asset packs from a base address into the data folder's "DownloadedAssetBundles",
/// once, and loads them from there on later runs; holds at most one loaded pack, hands out its
/// assets by name and plays its scene. Every request for a manager gives a new one.
///
/// A pack's address is the base address followed by the pack's name, escaped; the base address
/// never changes, so one manager serves any number of names. A download goes straight into a
/// ".part" file beside the pack (never whole into memory) and is kept only when the server
/// answered with success and the file passes the pack check (<see cref="AssetBundle"/>). A stored
/// pack that no longer passes it is set aside (renamed, never deleted) and downloaded again.
/// </summary>
public sealed class AssetManager
{
    public const string FolderName = "DownloadedAssetBundles";

    readonly PluginManager manager;

    public readonly string uri;
    public readonly string localStoragePath;
    public AssetBundle? assetBundle { get; private set; }
    public AssetBundleRequest? bundleRequest { get; private set; }

    internal AssetManager(PluginManager manager, string uri)
    {
        this.manager = manager;
        this.uri = uri;
        string data = manager.Runtime.Device.PersistentDataPath;
        localStoragePath = data.Length == 0 ? "" : data + "/" + FolderName;
    }

    public PluginManager Manager => manager;

    /// <summary>The base address of the packs on the server.</summary>
    public string Uri => uri;

    /// <summary>Download progress in percent, 0 to 99, once a frame while a download runs; the end is not reported.</summary>
    public event Action<int>? downloadProgress;

    long MaxBytes => PluginState.Of(manager.Runtime).Config.ASSET_PACK_MAX_BYTES;

    DebugLog Log => manager.Runtime.Log;

    /// <summary>The address a pack is downloaded from.</summary>
    public string DownloadUrl(string assetBundleName) => uri + System.Uri.EscapeDataString(assetBundleName);

    /// <summary>
    /// A routine (start it on a scene object, e.g. with <see cref="Utilities.StartRoutine"/>): loads
    /// the pack from the download folder, or downloads it there first. On any failure
    /// <see cref="assetBundle"/> stays none and the debug log says why.
    /// </summary>
    public IEnumerator DownloadOrLoadAssetBundle(string assetBundleName)
    {
        if (AssetBundle.CheckPackName(assetBundleName) is { } refusal)
        {
            Log.Info("Asset pack refused: the name \"" + assetBundleName + "\" " + refusal + ".");
            yield break;
        }
        if (localStoragePath.Length == 0)
        {
            Log.Info("Asset pack " + assetBundleName + ": this run keeps no data folder to store it in.");
            yield break;
        }
        string bundlePath = localStoragePath + "/" + assetBundleName;
        Log.Info("bundle path " + bundlePath);
        if (IsBundlePresent(assetBundleName))
        {
            Load(bundlePath);
            if (assetBundle != null || !SetAside(bundlePath))
            {
                yield return null;
                Log.Info("assetBundle " + Describe(assetBundle));
                yield break;
            }
        }
        string url = DownloadUrl(assetBundleName);
        if (File.Exists(bundlePath)) yield break;

        long limit = MaxBytes;
        string part = bundlePath + ".part";
        var request = manager.Runtime.Web.Download(url, part, limit);
        while (!request.IsDone)
        {
            downloadProgress?.Invoke((int)(request.DownloadProgress * 100));
            yield return null;
        }
        if (request.Result != WebRequestResult.Success)
        {
            Log.Info("Asset pack " + assetBundleName + " could not be downloaded from " + url + ": " + request.Error);
            yield break;
        }
        if (request.DownloadedBytes == 0)
        {
            Discard(part);
            Log.Info("Asset pack " + assetBundleName + ": the server sent no bytes; nothing is stored.");
            yield break;
        }
        if (AssetBundle.Check(part, limit) is { } problem)
        {
            Discard(part);
            Log.Info("Asset pack " + assetBundleName + " refused: " + problem + "; nothing is stored.");
            yield break;
        }
        if (!Store(part, bundlePath)) yield break;
        if (IsBundlePresent(assetBundleName))
        {
            Load(bundlePath);
            yield return null;
            Log.Info("assetBundle " + Describe(assetBundle));
        }
    }

    /// <summary>Whether the download folder holds a file of exactly this name; makes the folder when it is missing.</summary>
    internal bool IsBundlePresent(string bundleName)
    {
        if (!Directory.Exists(localStoragePath))
        {
            Directory.CreateDirectory(localStoragePath);
            return false;
        }
        foreach (var file in Directory.GetFiles(localStoragePath))
        {
            string name = file.Replace('\\', '/');
            name = name[(name.LastIndexOf('/') + 1)..];
            Log.Info("file " + name);
            if (name == bundleName) return true;
        }
        return false;
    }

    void Load(string bundlePath)
    {
        assetBundle?.Unload(true);
        assetBundle = AssetBundle.Open(bundlePath, MaxBytes, out var problem);
        if (assetBundle == null) Log.Info("The stored asset pack " + bundlePath + " cannot be used: " + problem + ".");
    }

    /// <summary>Puts the checked download in the pack's place.</summary>
    bool Store(string part, string bundlePath)
    {
        try
        {
            File.Move(part, bundlePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("The asset pack could not be stored at " + bundlePath + ": " + e.Message);
            Discard(part);
            return false;
        }
    }

    void Discard(string part)
    {
        try { File.Delete(part); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Moves a stored pack that cannot be used out of the way (to NAME.damaged, NAME.damaged-2, …),
    /// so it is downloaded again and the damaged copy is kept to look at; false when it cannot be moved.
    /// </summary>
    bool SetAside(string bundlePath)
    {
        try
        {
            string aside = bundlePath + ".damaged";
            for (int n = 2; File.Exists(aside); n++) aside = bundlePath + ".damaged-" + n;
            File.Move(bundlePath, aside);
            Log.Info("The stored asset pack " + bundlePath + " is kept aside as " + Path.GetFileName(aside) + " and downloaded again.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("The stored asset pack " + bundlePath + " could not be set aside: " + e.Message);
            return false;
        }
    }

    static string Describe(AssetBundle? bundle) => bundle?.ToString() ?? "null";

    /// <summary>An asset of the loaded pack by name (see <see cref="AssetBundle.LoadAsset"/>), or none.</summary>
    public object? LoadAsset(string assetName)
    {
        if (assetBundle == null || assetBundle.IsUnloaded) return null;
        bundleRequest = new AssetBundleRequest(assetBundle.LoadAsset(assetName, Log));
        return bundleRequest.asset;
    }

    /// <summary>The same as <see cref="LoadAsset"/>, typed: none when the asset is of another kind.</summary>
    public T? GetAsset<T>(string assetName) where T : class => LoadAsset(assetName) as T;

    public object? GetAsset(string assetName) => LoadAsset(assetName);

    /// <summary>The names of the loaded pack's assets, or none when no pack is loaded.</summary>
    public string[]? GetAssetNames() => assetBundle is { IsUnloaded: false } b ? b.GetAllAssetNames() : null;

    /// <summary>Lets go of the loaded pack and every asset loaded from it.</summary>
    public void UnloadAssets()
    {
        if (assetBundle == null) return;
        assetBundle.Unload(true);
        assetBundle = null;
        bundleRequest = null;
    }

    /// <summary>Plays the loaded pack's scene through the game's scene player; false when there is none.</summary>
    public bool LoadSceneFromBundle()
    {
        if (assetBundle is not { IsUnloaded: false, isStreamedSceneAssetBundle: true } bundle) return false;
        Log.Info("isStreamedSceneAssetBundle True");
        if (manager.BundleScenePlayer is not { } play)
        {
            Log.Info("The asset pack " + bundle.Name + " has a scene, but nothing here plays pack scenes.");
            return false;
        }
        return play(bundle.Name, bundle.SceneText!);
    }

    /// <summary>A routine that waits until the last asset load is done.</summary>
    internal IEnumerator CheckLoadingDone()
    {
        while (bundleRequest is { isDone: false }) yield return null;
    }
}

using System.Collections;
using System.Globalization;
using System.Numerics;
using Carrom.Engine;

namespace QorvinPlugin.Ui;

/// <summary>
/// The cross-promotion: a catalogue of the maker's other apps (an XML document beside a small
/// version file), kept on the device, from which one thumbnail at a time is offered in a corner
/// of a scene and three icons in a panel on the title screen.
///
/// This file holds the catalogue side: the start-up sequence (version check, cache, download,
/// parse), the weighted rotation of thumbnails and the draw of the bottom icons. The display side
/// is in MoreAppsThumb.Display.cs. Everything runs as routines of the plugin manager's object.
/// </summary>
public sealed partial class MoreAppsThumb
{
    /// <summary>
    /// The start-up sequence: the version check, then the catalogue from the cache or the server,
    /// then loaded (parsed, entries listed) or unavailable (no catalogue this run). The last two
    /// both mean the sequence has ended.
    /// </summary>
    public enum CatalogueStage { CheckingVersion, LoadingCatalogue, Loaded, Unavailable }

    public const string VersionKey = "version";
    public const string IndexKey = "index";
    public const string CatalogueFolder = "/XmlForThumbs";
    public const string CatalogueFile = "moreApps.xml";
    public const string ThumbsFolder = "/Thumbs";

    /// <summary>The largest number of rotation slots a catalogue may ask for; more is refused as unusable.</summary>
    public const int MaxRotationSlots = 100_000;

    internal readonly PluginManager manager;
    internal readonly MoreAppsCache cache;
    readonly string versionUrl;
    internal readonly string xmlUrl;

    internal string localMoreAppsPath;
    internal string url = "";
    internal string targetUrl = "";
    /// <summary>The loaded catalogue, or null while none is loaded.</summary>
    internal MoreAppsCatalogue? catalogue;
    internal List<XmlContent> xmlContents = new();
    internal List<XmlContentBottom> xmlContentBottoms = new();
    internal int totalDisplay;
    internal int buildIndex;
    internal int[] priorities = [];
    /// <summary>Whether the last version check found a version other than the stored one (the cache was cleared).</summary>
    internal bool versionIncreased { get; private set; }

    /// <summary>Where the start-up sequence is; the one state of the catalogue side.</summary>
    internal CatalogueStage stage = CatalogueStage.CheckingVersion;
    internal GameObject? moreAppButton;
    internal Button? moreAppButtonComp;
    internal Image? moreAppButtonImage;
    internal Canvas? canvas;
    internal Sprite? buttonThumbSprite;

    /// <summary>Set when the web view was closed by the redirect rules.</summary>
    public bool moreAppsClose;

    /// <summary>The draws of the rotation and the icons: the manager's random source unless a test gives its own.</summary>
    internal Random random;

    internal MoreAppsThumb(PluginManager manager)
    {
        this.manager = manager;
        random = manager.Random;
        var config = PluginState.Of(manager.Runtime).Config;
        versionUrl = config.VERSION_URL;
        xmlUrl = config.XML_URL;
        var settings = manager.Runtime.Settings;
        moreAppsHostPrefix = settings.Get(HostPrefixSetting, DefaultHostPrefix);
        storeHosts = settings.Get(StoreHostsSetting, DefaultStoreHosts)
            .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

        string dataFolder = manager.Runtime.Device.PersistentDataPath;
        cache = new MoreAppsCache(inMemory: string.IsNullOrEmpty(dataFolder));
        localMoreAppsPath = (cache.InMemory ? "" : dataFolder.TrimEnd('/', '\\')) + "/MoreApps";
        try
        {
            cache.CreateFolder(localMoreAppsPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("The more-apps folder could not be made: " + e.Message);
        }
        manager.StartRoutine(DownloadData());
    }

    internal Runtime Runtime => manager.Runtime;
    internal DebugLog Log => manager.Runtime.Log;
    Prefs Prefs => manager.Runtime.Prefs;

    /// <summary>Whether the start-up sequence has ended (whatever happened on the way).</summary>
    public bool ReadyToDisplay => stage is CatalogueStage.Loaded or CatalogueStage.Unavailable;

    /// <summary>Whether a catalogue is loaded and parsed.</summary>
    public bool XmlReady => stage == CatalogueStage.Loaded;

    // ---------------------------------------------------------------- start-up

    IEnumerator DownloadData()
    {
        yield return IsVersionIncreased();
        if (versionIncreased)
        {
            try
            {
                cache.DeleteSubfolders(localMoreAppsPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Info("The more-apps cache could not be cleared: " + e.Message);
            }
        }
        stage = CatalogueStage.LoadingCatalogue;
        yield return DownloadXmlData();
        // Loaded, or the sequence ended without a catalogue: either way it has ended.
        if (stage != CatalogueStage.Loaded) stage = CatalogueStage.Unavailable;
    }

    IEnumerator IsVersionIncreased()
    {
        var request = Runtime.Web.Get(versionUrl);
        yield return request;
        if (request.Result != WebRequestResult.Success)
        {
            Log.Info("Error");
            yield break;
        }
        string fetched = request.Text;
        string current = Prefs.GetString(VersionKey, "0.0");
        Log.Info("versionInfo = " + fetched + " currentVersion = " + current);
        if (fetched == current) yield break;
        Log.Info("version not matched - download xml");
        Prefs.SetString(VersionKey, fetched);
        Prefs.Save();
        versionIncreased = true;
    }

    IEnumerator DownloadXmlData()
    {
        string folder = localMoreAppsPath + CatalogueFolder;
        string path = folder + "/" + CatalogueFile;
        if (IsFilePresent(CatalogueFile, folder))
        {
            catalogue = LoadCatalogue(path);
            if (catalogue == null)
            {
                // What cannot be read is kept aside, and the catalogue is fetched again.
                TryCache(() => cache.MoveAside(path));
            }
        }
        if (catalogue == null)
        {
            var request = Runtime.Web.Get(xmlUrl);
            yield return request;
            if (request.Result != WebRequestResult.Success)
            {
                Log.Info("Error");
                yield break;
            }
            if (!TryCache(() => cache.Write(folder, CatalogueFile, request.Bytes)))
            {
                // Without a place to keep it, the catalogue is still used for this run.
                catalogue = ParseCatalogue(request.Bytes, xmlUrl);
            }
            else if (IsFilePresent(CatalogueFile, folder))
            {
                catalogue = LoadCatalogue(path);
            }
            if (catalogue == null) yield break;
        }
        stage = CatalogueStage.Loaded;
        DownloadXmlContents();
    }

    internal bool TryCache(Action action)
    {
        try
        {
            action();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("The more-apps cache could not be written: " + e.Message);
            return false;
        }
    }

    MoreAppsCatalogue? LoadCatalogue(string path)
    {
        byte[]? bytes;
        try { bytes = cache.Read(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("The cached more-apps catalogue could not be read: " + e.Message);
            return null;
        }
        return bytes == null ? null : ParseCatalogue(bytes, path);
    }

    /// <summary>Reads a catalogue (see <see cref="MoreAppsCatalogue.Read"/>); one that is not readable XML gives a log line and null.</summary>
    MoreAppsCatalogue? ParseCatalogue(byte[] bytes, string where)
    {
        try
        {
            return MoreAppsCatalogue.Read(bytes);
        }
        catch (System.Xml.XmlException e)
        {
            Log.Info("The more-apps catalogue is not readable XML (" + where + "): " + e.Message);
            return null;
        }
    }

    // ---------------------------------------------------------------- parse and rotation

    /// <summary>Reads the thumbnail entries of the loaded catalogue and builds the rotation. An unusable catalogue gives no entries.</summary>
    internal void DownloadXmlContents()
    {
        xmlContents = new List<XmlContent>();
        totalDisplay = 0;
        var entries = new List<XmlContent>();
        long slots = 0;
        string? problem = null;
        if (catalogue != null)
        {
            foreach (var e in catalogue.Thumbnails)
            {
                problem = MoreAppsLinks.ReadThumbnail(e, xmlUrl, out var content);
                if (problem == null)
                {
                    slots += content!.priority;
                    if (slots > MaxRotationSlots) problem = "the priorities add up to more than " + MaxRotationSlots + " slots";
                }
                if (problem != null) break;
                entries.Add(content!);
            }
        }
        if (problem != null)
        {
            Log.Info("The more-apps catalogue is not usable, no thumbnails are shown: " + problem + ".");
        }
        else
        {
            xmlContents = entries;
            totalDisplay = (int)slots;
        }
        InitializePrioritiesArray();
    }

    /// <summary>Fills the rotation: each entry owns as many slots as its priority, then the slots are shuffled.</summary>
    internal void InitializePrioritiesArray()
    {
        priorities = new int[totalDisplay];
        int next = 0;
        foreach (var entry in xmlContents)
            for (int k = 0; k < entry.priority && next < priorities.Length; k++)
                priorities[next++] = entry.priority;
        for (int i = 0; i < priorities.Length; i++)
        {
            int r = random.Next(i, priorities.Length);
            (priorities[i], priorities[r]) = (priorities[r], priorities[i]);
        }
    }

    /// <summary>The thumbnail entry now due, or null when the catalogue has none.</summary>
    internal XmlContent? GetXmlContent()
    {
        int i = Prefs.GetInt(IndexKey, 0);
        if (i >= totalDisplay || i < 0)
        {
            Prefs.SetInt(IndexKey, 0);
            Prefs.Save();
            i = 0;
        }
        if (priorities.Length == 0) return null;
        int due = priorities[i];
        return xmlContents.FirstOrDefault(c => c.priority == due);
    }

    /// <summary>
    /// Distinct random positions in the icon list, in the order drawn: three, or as many as there
    /// are icons when there are fewer.
    /// </summary>
    internal int[] GetIconArray()
    {
        int count = xmlContentBottoms.Count;
        var drawn = new List<int>(3);
        while (drawn.Count < Math.Min(3, count))
        {
            int r = random.Next(0, count);
            if (!drawn.Contains(r)) drawn.Add(r);
        }
        return drawn.ToArray();
    }

    /// <summary>Whether the folder holds a file of exactly that name; a missing folder is made and answers false.</summary>
    internal bool IsFilePresent(string fileToSearch, string directory)
    {
        try
        {
            if (!cache.FolderExists(directory))
            {
                cache.CreateFolder(directory);
                return false;
            }
            return cache.FileNames(directory).Any(n => n == fileToSearch);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("The more-apps cache could not be looked at: " + e.Message);
            return false;
        }
    }

    // ---------------------------------------------------------------- pictures

    /// <summary>Fetches the picture of a thumbnail entry; on failure the previous picture stays.</summary>
    internal IEnumerator DownloadSprite(XmlContent? xmlContent)
    {
        if (xmlContent == null) yield break;
        var request = Runtime.Web.Get(xmlContent.buttonDownloadLink);
        yield return request;
        if (request.Result != WebRequestResult.Success)
        {
            Log.Info("error = " + request.Error);
            yield break;
        }
        var sprite = request.GetSprite(Vector2.Zero);
        if (sprite == null)
        {
            Log.Info("error = the thumbnail is not a picture: " + xmlContent.buttonDownloadLink);
            yield break;
        }
        buttonThumbSprite = sprite;
    }

    /// <summary>Lists the bottom icons of the catalogue and fetches the pictures not yet cached (see <see cref="MoreAppsBottomPanel"/>).</summary>
    internal IEnumerator DownloadSpriteBottom() => new MoreAppsBottomPanel(this).FetchIcons();

    internal static string FileNameOf(string link)
    {
        int slash = link.LastIndexOf('/');
        return slash >= 0 ? link[(slash + 1)..] : link;
    }
}

/*
 * Drives the promo plugin's catalogue start-up and icon download against a PromoServer, judging
 * them by files on disk, log lines and the number of requests made. A test puts paths on the
 * server, builds a PromoHost over it, runs SettleStartup and then reads Thumb and Lines. One host
 * stands for one run of the app: what must outlive it, the TempFolder and the MemoryPrefsStore, is
 * created outside and handed to the next host. The icon tests write small catalogues of their own
 * and run DownloadSpriteBottom directly as a routine.
 */
using System.Text;
using Carrom.Engine;

namespace QorvinPlugin.Tests.MoreApps;

/// <summary>The start-up sequence: version check, the device cache of the catalogue and icons, failures.</summary>
public class CatalogueStartupTests
{
    /// <summary>
    /// Three hosts in turn share one server, so the request counts are running totals: the
    /// catalogue count stays at 1 through the second start and reaches 2 only at the third.
    /// </summary>
    [Fact]
    public void First_start_fetches_and_caches_the_catalogue_the_second_uses_the_cache_and_a_new_version_refetches()
    {
        using var server = new PromoServer();
        using var data = new TempFolder();
        server.PutSample(version: "7");
        var prefs = new MemoryPrefsStore();
        // The cache keeps the downloaded bytes as they came, which is why the file can be compared
        // with the shipped asset byte for byte.
        string cached = Path.Combine(data.Path, "MoreApps", "XmlForThumbs", "moreApps.xml");

        using (var first = new PromoHost(server, data.Path, prefs))
        {
            first.SettleStartup();
            Assert.True(first.Thumb.XmlReady);
            Assert.Equal(1, server.Count(PromoServer.CataloguePath));
            Assert.Equal(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "MoreApps", "moreApps.xml")), File.ReadAllBytes(cached));
            Assert.Equal("7", first.Runtime.Prefs.GetString("version"));
            // With nothing stored yet the current version reads as 0.0, so the server's 7 does not
            // match and the download follows.
            Assert.Contains("versionInfo = 7 currentVersion = 0.0", first.Lines);
            Assert.Contains("version not matched - download xml", first.Lines);
            Assert.Equal(2, first.Thumb.xmlContents.Count);
            // The bottom panel's pass caches the icon pictures.
            first.Thumb.DisplayMoreAppsThumbBottom(null);
            // The pictures must have arrived before this host is disposed, because the files are
            // counted after the block.
            first.Settle(() => first.Runtime.Find("Background") is { ActiveSelf: true });
        }
        string thumbs = Path.Combine(data.Path, "MoreApps", "Thumbs");
        // Four pictures are cached although the panel shows three icons: the pass downloads the
        // whole list, not only what is displayed.
        Assert.Equal(4, Directory.GetFiles(thumbs).Length);

        using (var second = new PromoHost(server, data.Path, prefs))
        {
            second.SettleStartup();
            Assert.True(second.Thumb.XmlReady);
            // The version file is asked for at each start, the catalogue only when the version
            // differs from the stored one.
            Assert.Equal(1, server.Count(PromoServer.CataloguePath));
            Assert.Equal(2, server.Count(PromoServer.VersionPath));
            Assert.False(second.Thumb.versionIncreased);
            Assert.Equal(2, second.Thumb.xmlContents.Count);
            Assert.True(Directory.Exists(thumbs));
        }

        // A new version and a new catalogue: the cache is cleared and the new catalogue arrives.
        server.Put(PromoServer.VersionPath, "7 ");
        server.Put(PromoServer.CataloguePath, """<LOAD><Img priority="1" scale="0.1" Align="topleft" Imagelink="a.png" ImageClicklink="https://x.example/a"/></LOAD>""");
        using (var third = new PromoHost(server, data.Path, prefs))
        {
            third.SettleStartup();
            Assert.True(third.Thumb.versionIncreased);
            Assert.Equal(2, server.Count(PromoServer.CataloguePath));
            // Versions are compared and stored as raw text. "7 " with its trailing space differs
            // from "7", and that alone triggers the refetch.
            Assert.Equal("7 ", third.Runtime.Prefs.GetString("version"));
            Assert.Equal("topleft", Assert.Single(third.Thumb.xmlContents).align);
            // Clearing the cache removes the picture folder too, and no bottom pass has run in
            // this host to create it again.
            Assert.False(Directory.Exists(thumbs));
        }
    }

    [Fact]
    public void An_unreachable_version_file_keeps_the_cache_and_an_unreachable_catalogue_without_a_cache_shows_nothing()
    {
        using var server = new PromoServer();
        using var data = new TempFolder();
        server.PutSample();
        var prefs = new MemoryPrefsStore();
        using (var h = new PromoHost(server, data.Path, prefs)) h.SettleStartup();

        server.Remove(PromoServer.VersionPath);
        server.Remove(PromoServer.CataloguePath);
        // Both files are gone from the server, so the two entries found here can only come from
        // the cache in the shared data folder.
        using (var h = new PromoHost(server, data.Path, prefs))
        {
            h.SettleStartup();
            Assert.Contains("Error", h.Lines);
            Assert.True(h.Thumb.XmlReady);
            Assert.Equal(2, h.Thumb.xmlContents.Count);
        }

        using var empty = new TempFolder();
        // A fresh folder and no shared preferences make this a first start. Both the version
        // request and the catalogue request fail, hence two "Error" lines.
        using (var h = new PromoHost(server, empty.Path))
        {
            h.SettleStartup();
            Assert.Equal(2, h.Lines.Count(l => l == "Error"));
            Assert.False(h.Thumb.XmlReady);
            Assert.Empty(h.Thumb.xmlContents);
            Assert.Null(h.Thumb.GetXmlContent());
            // The bottom panel does not wait for ever for a catalogue that will not come.
            h.Thumb.DisplayMoreAppsThumbBottom(null);
            // Settle needs a condition that comes true; here the expected outcome is that nothing
            // appears, so the host is simply run on for a while.
            h.Drain(3);
            Assert.Contains("The more-apps catalogue could not be loaded; the bottom panel is not shown.", h.Lines);
            // Inactive objects are searched as well, to show that the panel was not built and
            // merely hidden.
            Assert.Null(h.Runtime.Find("Background", includeInactive: true));
        }
    }

    /// <summary>
    /// The server's version does not change between the two starts, so the second catalogue request
    /// is caused by the failed parse alone and not by the version check.
    /// </summary>
    [Fact]
    public void An_unreadable_cached_catalogue_is_kept_aside_and_fetched_again()
    {
        using var server = new PromoServer();
        using var data = new TempFolder();
        server.PutSample();
        var prefs = new MemoryPrefsStore();
        using (var h = new PromoHost(server, data.Path, prefs)) h.SettleStartup();
        string cached = Path.Combine(data.Path, "MoreApps", "XmlForThumbs", "moreApps.xml");
        File.WriteAllText(cached, "<LOAD><Img");

        using (var h = new PromoHost(server, data.Path, prefs))
        {
            h.SettleStartup();
            Assert.True(h.Thumb.XmlReady);
            Assert.Equal(2, server.Count(PromoServer.CataloguePath));
        }
        // The broken text survives under the added suffix while the normal name holds the fresh
        // download.
        Assert.Equal("<LOAD><Img", File.ReadAllText(cached + ".unreadable"));
        Assert.Equal(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "MoreApps", "moreApps.xml")), File.ReadAllBytes(cached));
    }

    /// <summary>
    /// The entity is declared either inline or as a reference to a file. Both would expand to 7, a
    /// usable priority, so an expanded catalogue would yield one entry; the empty list shows that
    /// the document was rejected as a whole.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_catalogue_with_a_document_type_is_refused_and_its_entities_are_never_expanded(bool external)
    {
        using var server = new PromoServer();
        using var secret = new TempFolder();
        string secretFile = Path.Combine(secret.Path, "secret.txt");
        File.WriteAllText(secretFile, "7");
        string entity = external ? "SYSTEM \"" + new Uri(secretFile).AbsoluteUri + "\"" : "\"7\"";
        server.Put(PromoServer.VersionPath, "1");
        server.Put(PromoServer.CataloguePath,
            "<?xml version=\"1.0\"?><!DOCTYPE LOAD [<!ENTITY p " + entity + ">]>"
            + "<LOAD><Img priority=\"&p;\" scale=\"0.1\" Align=\"topleft\" Imagelink=\"a.png\" ImageClicklink=\"https://x.example/\"/></LOAD>");
        using var h = new PromoHost(server);
        h.SettleStartup();
        Assert.False(h.Thumb.XmlReady);
        Assert.Empty(h.Thumb.xmlContents);
        Assert.Contains(h.Lines, l => l.StartsWith("The more-apps catalogue is not readable XML", StringComparison.Ordinal));
        // The refusal is reported as an ordinary log line, and no exception reaches the log.
        Assert.DoesNotContain(h.Runtime.Log.Recent, l => l.Level == LogLevel.Exception);
    }

    /// <summary>
    /// No data path is given to the host. File lookups keep the same name and folder arguments, so
    /// callers need not know which kind of cache is behind them.
    /// </summary>
    [Fact]
    public void Without_a_data_folder_the_cache_is_kept_in_memory()
    {
        using var server = new PromoServer();
        server.PutSample();
        using var h = new PromoHost(server);
        h.SettleStartup();
        Assert.True(h.Thumb.XmlReady);
        Assert.True(h.Thumb.cache.InMemory);
        Assert.True(h.Thumb.IsFilePresent("moreApps.xml", "/MoreApps/XmlForThumbs"));
    }
}

/// <summary>The bottom icon pass: the icon list, the referrer, the cached pictures.</summary>
public class BottomIconTests
{
    /// <summary>
    /// Builds one Bottom element per link and takes the store id from the file name: "/a/same.png"
    /// gives "id=same". The links are inserted unescaped, so they must not hold characters special
    /// to XML.
    /// </summary>
    static string Catalogue(params string[] icons) =>
        "<LOAD><Icon>" + string.Concat(icons.Select(i => "<Bottom Imagelink=\"" + i + "\" ImageClicklink=\"https://play.google.com/store/apps/details?id=" + Path.GetFileNameWithoutExtension(i) + "\"/>")) + "</Icon></LOAD>";

    /// <summary>
    /// One real picture is served under several paths, so the tests tell icons apart by link and
    /// file name, not by content.
    /// </summary>
    static byte[] Png() => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "MoreApps", "icons", "tile_garden.png"));

    [Fact]
    public void Icons_carry_the_referrer_share_a_cached_file_by_name_and_a_failed_picture_ends_the_pass()
    {
        using var server = new PromoServer();
        using var data = new TempFolder();
        server.Put(PromoServer.VersionPath, "1");
        server.Put("/a/same.png", Png());
        server.Put("/b/same.png", Png());
        server.Put("/c/last.png", Png());
        server.Put(PromoServer.CataloguePath, Catalogue(server.Url("/a/same.png"), server.Url("/b/same.png"), server.Url("/missing/gone.png"), server.Url("/c/last.png")));
        using var h = new PromoHost(server, data.Path);
        h.SettleStartup();

        // A routine needs a component to run on; which one does not matter here, so the first
        // found is used.
        var done = h.Runtime.FindFirst<Component>()!.StartRoutine(h.Thumb.DownloadSpriteBottom());
        h.Settle(() => done.IsDone);

        var icons = h.Thumb.xmlContentBottoms;
        // Of four entries, the first is downloaded, the second reuses its file, the third fails
        // with 404 but stays in the list, and the fourth is not reached: three in all.
        Assert.Equal(3, icons.Count);
        // The referrer's own = and & are percent-encoded as %3D and %26, so the store receives it
        // as one parameter.
        Assert.Equal("https://play.google.com/store/apps/details?id=same&referrer=utm_source%3DBrindlewick_Skelvan%26utm_medium%3Dicon_style", icons[0].buttonClickLink);
        // The cache key is the last part of the path. Both links end in same.png, so together they
        // cost a single request.
        Assert.Equal(1, server.Count("/a/same.png") + server.Count("/b/same.png"));
        Assert.Equal(0, server.Count("/c/last.png"));
        Assert.Contains("error = HTTP/1.1 404 Not Found", h.Lines);
        Assert.Equal(["same.png"], Directory.GetFiles(Path.Combine(data.Path, "MoreApps", "Thumbs")).Select(Path.GetFileName));
    }

    /// <summary>
    /// The last part of these links is "..", empty, or holds backslashes, which act as folder
    /// separators on Windows. None is usable as a plain file name.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:1/x/..")]
    [InlineData("http://127.0.0.1:1/x/")]
    [InlineData("http://127.0.0.1:1/x/a\\..\\..\\b.png")]
    public void A_picture_name_that_could_leave_the_cache_folder_is_refused(string link)
    {
        using var server = new PromoServer();
        using var data = new TempFolder();
        server.Put(PromoServer.VersionPath, "1");
        server.Put(PromoServer.CataloguePath, Catalogue(link, server.Url("/ok.png")));
        server.Put("/ok.png", Png());
        using var h = new PromoHost(server, data.Path);
        h.SettleStartup();
        var done = h.Runtime.FindFirst<Component>()!.StartRoutine(h.Thumb.DownloadSpriteBottom());
        h.Settle(() => done.IsDone);
        // A refused name drops only its own entry and the pass goes on to ok.png, unlike a failed
        // download, which ends it.
        Assert.Equal(server.Url("/ok.png"), Assert.Single(h.Thumb.xmlContentBottoms).buttonDownloadLink);
        Assert.Equal(["ok.png"], Directory.GetFiles(Path.Combine(data.Path, "MoreApps", "Thumbs")).Select(Path.GetFileName));
        Assert.Contains(h.Lines, l => l.StartsWith("A bottom icon picture is left out", StringComparison.Ordinal));
    }
}

/*
 * Fills a scrolling list with community levels and starts the one the player taps. Opening the
 * menu or choosing a tab empties the list and starts a routine that finds the server, fetches a
 * page and adds its rows; the row at the end asks for the following page through the same routine.
 * When the server gives no usable answer, rows come from the cache instead. Tapping a row runs a
 * second routine that gets the level and hands it to CommunityPlay, which loads the play scene.
 * The routines share one busy flag, and a running number lets an overtaken page load drop its
 * answer.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Carrom.Engine;
using Carrom.Engine.Json;

namespace Carrom.Game.Community;

/// <summary>
/// The main menu's community list ("CommunityButton" opens it): sort tabs (newest, most played,
/// best rated), a scrolling list of levels with title, author, difficulty, plays and rating, and a
/// "More" row while the server has more. Each list and each level opened is cached, so with the
/// server down the status line says so and the cached levels are listed and play as before.
/// </summary>
public sealed class CommunityMenu : Component
{
    /// <summary>
    /// These names are the keys of Tabs, the sort sent to the server and the key of the cached
    /// list, so a change here has to reach all three.
    /// </summary>
    public static readonly string[] Sorts = ["new", "plays", "rating"];
    public const int PageSize = 20;
    public const int TitleChars = 30;

    public GameObject? Panel;
    public Transform? List;
    public Text? Status;
    public Menus.MainMenu? Menu;
    public readonly Dictionary<string, Button> Tabs = new();

    string sort = "new";
    /// <summary>
    /// Where the following page starts, as the server gave it; null means there is no further page,
    /// and then no "More" row is added.
    /// </summary>
    string? next;
    /// <summary>
    /// Number of the newest page load. Each load carries its own number and gives up once this one
    /// has moved on.
    /// </summary>
    int loads;
    readonly List<CommunityEntry> shown = new();

    public string Sort => sort;
    public IReadOnlyList<CommunityEntry> Shown => shown;

    /// <summary>True while a list or a level is being fetched.</summary>
    public bool Busy { get; private set; }

    /// <summary>Whether the last list came from the cache because the server could not be reached.</summary>
    public bool Offline { get; private set; }

    protected override void Start()
    {
        // Back from a community level: the list is where the player left it.
        var state = GameState.Of(Runtime);
        // The flag is cleared as it is used, so a later visit to the main menu starts with the
        // list closed.
        if (state.OpenCommunity)
        {
            state.OpenCommunity = false;
            Open();
        }
    }

    /// <summary>
    /// Keeps the sort chosen last and fetches its first page again.
    /// </summary>
    public void Open()
    {
        Menu?.ShowOnly(Panel);
        ShowSort(sort);
    }

    public void ShowSort(string which)
    {
        // An unknown name leaves the current list and tab as they are.
        if (!Sorts.Contains(which)) return;
        sort = which;
        foreach (var (name, tab) in Tabs)
            if (tab.GetComponent<Image>() is { } image) image.Color = name == sort ? Color.White : Color.White.WithAlpha(0.55f);
        next = null;
        Clear();
        StartRoutine(LoadPage(++loads, null));
    }

    public void More()
    {
        // Busy also covers a level being fetched, so a tap during either kind of request does
        // nothing.
        if (next != null && !Busy) StartRoutine(LoadPage(++loads, next));
    }

    /// <summary>
    /// A null "after" asks for the first page; otherwise it is the server's mark for the page
    /// wanted.
    /// </summary>
    IEnumerator LoadPage(int load, string? after)
    {
        Busy = true;
        SetStatus("community_loading");
        var service = CommunityService.Of(Runtime);
        var address = service.Locate();
        yield return address;
        JsonObject? answer = null;
        if (address.BaseUrl is { } baseUrl)
        {
            using var request = service.List(baseUrl, sort, after, PageSize);
            yield return request;
            if (request.Result == WebRequestResult.Success && JsonParser.TryParse(request.Text, out var node) && node is JsonObject o)
                answer = o;
            else
                Runtime.Log.Info("The community list could not be had: " + CommunityService.Problem(request));
        }
        else
        {
            Runtime.Log.Info("The community list could not be had: " + address.Error);
        }
        // A newer load has taken over: with loads at 2, load 1 stops here. It leaves before
        // touching Busy, which now belongs to the newer load.
        if (load != loads) yield break;
        Busy = false;
        if (answer != null)
        {
            Offline = false;
            // Only the first page is cached, so a later page can't overwrite the start of the
            // list.
            if (after == null) service.CacheList(sort, answer);
            // Set before AddRows, which reads it to decide on the "More" row.
            next = answer["next"] is JsonString n ? n.Value : null;
            AddRows(CommunityService.Entries(answer));
            SetStatus(shown.Count == 0 ? "community_empty" : null);
            yield break;
        }
        // The server is down: the cached list of this sort, and every level played before it.
        Offline = true;
        next = null;
        if (after == null)
        {
            // DistinctBy keeps the first of equal ids, so the list's entry wins over the cached
            // level's and the list's order leads.
            var cached = (service.CachedList(sort) ?? []).Concat(service.CachedLevels()).DistinctBy(e => e.Id).ToList();
            AddRows(cached);
        }
        SetStatus("community_offline");
    }

    void Clear()
    {
        shown.Clear();
        if (List == null) return;
        // Loops over a copy, so destroying a child can't disturb the enumeration.
        foreach (Transform child in List.Children.ToList()) Runtime.Destroy(child.GameObject);
    }

    void AddRows(IReadOnlyList<CommunityEntry> entries)
    {
        if (List == null) return;
        // The old "More" row goes first; if another page remains, a new one is made after the
        // added rows, keeping it last.
        if (List.Find(MoreName) is { } more) Runtime.Destroy(more.GameObject);
        foreach (var e in entries)
        {
            shown.Add(e);
            // Counted after the add, so names start at 1 and run on across pages: after 20 rows
            // the next is CommunityLevel21.
            Row(e, shown.Count);
        }
        if (next != null)
        {
            var b = SceneKit.Button(Runtime, MoreName, List, new Vector2(0.5f, 0.5f), new Vector2(840, 150), Vector2.Zero,
                CommunityTexts.Get(Runtime, "community_more"), "blue", More, fontSize: 48);
            b.Transform.LocalScale = Vector3.One;
        }
    }

    public const string MoreName = "CommunityMoreButton";

    void Row(CommunityEntry e, int position)
    {
        var r = Runtime;
        var button = SceneKit.Button(r, "CommunityLevel" + position, List!, new Vector2(0.5f, 0.5f), new Vector2(840, 150), Vector2.Zero, "", "grey",
            () => Play(e));
        var go = button.GameObject;
        // The pivot's X equals the anchor's: at 0 the text box is inset from the row's left edge
        // by a positive offset, at 1 from the right edge by a negative one.
        void Line(string name, string text, Vector2 anchor, Vector2 size, Vector2 pos, float fontSize, bool bold, TextAnchor align)
        {
            var el = SceneKit.Element(r, name, go.Transform, anchor, size, pos, new Vector2(anchor.X, 0.5f));
            var t = SceneKit.Label<Text>(r, el, text, fontSize, Color.White, bold, align);
            t.Wrap = false;
            t.Shadow = SceneKit.Shadow;
        }
        // The ellipsis counts towards the limit: a title of 31 characters keeps 29 and becomes 30
        // long.
        string title = e.Title.Length > TitleChars ? e.Title[..(TitleChars - 1)] + "…" : e.Title;
        int best = CommunityService.Of(r).Stars(e.Id);
        // One asterisk for each of the player's own best stars, apart from the server's rating
        // below.
        Line("Title", title + (best > 0 ? "  " + new string('*', best) : ""), new Vector2(0, 1), new Vector2(560, 60), new Vector2(36, -46), 44, true, TextAnchor.MiddleLeft);
        string author = CommunityTexts.Get(r, "community_by", Shorten(e.Author, 18));
        // A difficulty of zero or less is left out together with its separator.
        string difficulty = e.Difficulty > 0 ? "  ·  " + CommunityTexts.Get(r, "community_difficulty", e.Difficulty.ToString(CultureInfo.InvariantCulture)) : "";
        Line("Author", author + difficulty, new Vector2(0, 0), new Vector2(600, 50), new Vector2(36, 46), 32, false, TextAnchor.MiddleLeft);
        Line("Plays", CommunityTexts.Get(r, "community_plays", e.Plays.ToString(CultureInfo.InvariantCulture)), new Vector2(1, 1), new Vector2(230, 50), new Vector2(-30, -46), 32, false, TextAnchor.MiddleRight);
        string rating = e.Ratings == 0 ? CommunityTexts.Get(r, "community_unrated")
            : CommunityTexts.Get(r, "community_rating", e.Rating.ToString("0.0", CultureInfo.InvariantCulture));
        Line("Rating", rating, new Vector2(1, 0), new Vector2(230, 50), new Vector2(-30, 46), 32, false, TextAnchor.MiddleRight);
        button.Transform.LocalScale = Vector3.One;
    }

    static string Shorten(string text, int max) => text.Length > max ? text[..(max - 1)] + "…" : text;

    /// <summary>Opens a level: from the server (and into the cache), else from the cache.</summary>
    public void Play(CommunityEntry entry)
    {
        if (Busy) return;
        StartRoutine(Fetch(entry));
    }

    IEnumerator Fetch(CommunityEntry entry)
    {
        Busy = true;
        var service = CommunityService.Of(Runtime);
        JsonObject? answer = null;
        // After a list that failed to load, the server isn't tried again here; the cache answers
        // at once.
        if (!Offline)
        {
            var address = service.Locate();
            yield return address;
            if (address.BaseUrl is { } baseUrl)
            {
                using var request = service.Level(baseUrl, entry.Id);
                yield return request;
                // An answer without a "level" object counts as a failure, so it never replaces a
                // cached level.
                if (request.Result == WebRequestResult.Success && JsonParser.TryParse(request.Text, out var node) && node is JsonObject o && o["level"] is JsonObject)
                {
                    answer = o;
                    service.CacheLevel(entry.Id, o);
                }
            }
        }
        // Reached with null when offline, without an address, or after a failed or malformed
        // answer.
        answer ??= service.CachedLevel(entry.Id);
        Busy = false;
        // Start returns false for a level it can't read, so that case ends in the same message as
        // a level found nowhere.
        if (answer?["level"] is JsonObject level && CommunityPlay.Start(Runtime, entry.Id, entry.Title, level)) yield break;
        ShortMessage.Show(Runtime, CommunityTexts.Get(Runtime, "community_unavailable"), 2f, blockPointer: false);
    }

    void SetStatus(string? id)
    {
        if (Status == null) return;
        Status.Text = id == null ? "" : CommunityTexts.Get(Runtime, id);
    }
}

using System.Globalization;
using Carrom.Engine;
using Carrom.Engine.Json;

namespace Carrom.Game.Community;

/// <summary>One community level as the lists show it.</summary>
public sealed record CommunityEntry(long Id, string Title, string Author, double? Space, double? Tolerance, long Plays, long Wins, double Rating, long Ratings)
{
    /// <summary>1 (easy) to 5 (hard), from the share of shots that earn three stars and how precise they must be; 0 when unknown.</summary>
    public int Difficulty
    {
        get
        {
            if (Space is not { } s || Tolerance is not { } t) return 0;
            // Both figures are shares, smaller for a harder level: the mean of the tolerance and of the
            // space on a log scale from 1 in 100,000 (the shot space is huge, three-star shots rare) to all.
            double ease = (Math.Log10(Math.Max(s, 1e-5)) + 5) / 5 * 0.5 + Math.Clamp(t, 0, 1) * 0.5;
            return Math.Clamp(5 - (int)Math.Floor(ease * 5), 1, 5);
        }
    }

    public static CommunityEntry? Read(JsonNode? node)
    {
        if (node is not JsonObject o) return null;
        try
        {
            return new CommunityEntry(
                (long)o["id"]!.AsDouble(), o["title"]!.AsString(), o["author"]!.AsString(),
                o["space"] is JsonNumber s ? s.AsDouble() : null, o["tolerance"] is JsonNumber t ? t.AsDouble() : null,
                (long)(o["plays"]?.AsDouble() ?? 0), (long)(o["wins"]?.AsDouble() ?? 0), o["rating"]?.AsDouble() ?? 0, (long)(o["ratings"]?.AsDouble() ?? 0));
        }
        catch (Exception e) when (e is InvalidCastException or NullReferenceException)
        {
            return null;
        }
    }
}

/// <summary>
/// The game's side of the community levels, one runtime's worth: the player's random id, the
/// designer's name and token (stored settings, never written to the log), the community stars
/// (kept apart from the shipped levels' score document and stars total), the cache of lists and
/// played levels (so they play offline), and the requests to the level server's community API
/// (the server of <see cref="Editor.LevelServerExchange"/>).
/// </summary>
public sealed class CommunityService : IRuntimeService<CommunityService>
{
    public const string PlayerKey = "COMMUNITY_PLAYER";
    public const string StarsKey = "COMMUNITY_STARS";
    public const string CacheKey = "COMMUNITY_CACHE";
    public const string DesignerKey = "COMMUNITY_DESIGNER";
    public const string TokenKey = "COMMUNITY_TOKEN";
    public const string Api = "api/v1/";

    /// <summary>Played levels kept for offline play; the oldest go first.</summary>
    public const int MaxCachedLevels = 50;

    readonly Runtime runtime;

    CommunityService(Runtime runtime) => this.runtime = runtime;

    static CommunityService IRuntimeService<CommunityService>.Create(Runtime runtime) => new(runtime);

    public static CommunityService Of(Runtime runtime) => runtime.Get<CommunityService>();

    /// <summary>The player's id for results and ratings: random, made once and kept.</summary>
    public string PlayerId
    {
        get
        {
            string id = runtime.Prefs.GetString(PlayerKey, "");
            if (id.Length is < 8 or > 64 || id.Any(c => !char.IsAsciiLetterOrDigit(c)))
            {
                id = Guid.NewGuid().ToString("N");
                runtime.Prefs.SetString(PlayerKey, id);
            }
            return id;
        }
    }

    public string DesignerName => runtime.Prefs.GetString(DesignerKey, "");

    public bool IsRegistered => runtime.Prefs.GetString(TokenKey, "").Length > 0;

    internal void KeepDesigner(string name, string token)
    {
        runtime.Prefs.SetString(DesignerKey, name);
        runtime.Prefs.SetString(TokenKey, token);
    }

    // ---------------------------------------------------------------- stars

    /// <summary>The best stars the player has had on a community level (0 when none).</summary>
    public int Stars(long id) => StarsDocument()[Key(id)] is JsonNumber n ? n.AsInt() : 0;

    /// <summary>Keeps the stars when they beat the best so far; the shipped levels' progress is not touched.</summary>
    public void RecordStars(long id, int stars)
    {
        var doc = StarsDocument();
        if (stars <= Stars(id)) return;
        doc[Key(id)] = stars;
        runtime.Prefs.SetString(StarsKey, doc.ToCompactString());
    }

    JsonObject StarsDocument() => Stored(StarsKey);

    /// <summary>The JSON object stored under a key; a text that is not one is kept aside (never written over) and reads as empty.</summary>
    JsonObject Stored(string key)
    {
        string text = runtime.Prefs.GetString(key, "");
        if (text.Length == 0) return new JsonObject();
        if (JsonParser.TryParse(text, out var n) && n is JsonObject o) return o;
        string? aside = runtime.Prefs.KeepAside(key);
        runtime.Log.Info("The stored " + key + " could not be read; it is kept as " + aside + " and starts anew.");
        runtime.Prefs.SetString(key, "");
        return new JsonObject();
    }

    static string Key(long id) => id.ToString(CultureInfo.InvariantCulture);

    // ---------------------------------------------------------------- cache

    JsonObject Cache()
    {
        var cache = Stored(CacheKey);
        if (cache["lists"] is not JsonObject) cache["lists"] = new JsonObject();
        if (cache["levels"] is not JsonObject) cache["levels"] = new JsonObject();
        return cache;
    }

    /// <summary>Keeps the first page of a list as the server sent it.</summary>
    public void CacheList(string sort, JsonObject answer)
    {
        var cache = Cache();
        cache["lists"]!.AsObject()[sort] = answer;
        runtime.Prefs.SetString(CacheKey, cache.ToCompactString());
    }

    public IReadOnlyList<CommunityEntry>? CachedList(string sort) =>
        Cache()["lists"]!.AsObject()[sort] is JsonObject answer ? Entries(answer) : null;

    /// <summary>Keeps a level the player opened (its answer with "level"), dropping the oldest beyond <see cref="MaxCachedLevels"/>.</summary>
    public void CacheLevel(long id, JsonObject answer)
    {
        var cache = Cache();
        var levels = cache["levels"]!.AsObject();
        levels.Remove(Key(id));
        levels[Key(id)] = answer;
        while (levels.Count > MaxCachedLevels) levels.Remove(levels.Keys[0]);
        runtime.Prefs.SetString(CacheKey, cache.ToCompactString());
    }

    public JsonObject? CachedLevel(long id) => Cache()["levels"]!.AsObject()[Key(id)] as JsonObject;

    /// <summary>Every level kept for offline play, newest first, as list entries.</summary>
    public IReadOnlyList<CommunityEntry> CachedLevels() =>
        Cache()["levels"]!.AsObject().Values.Reverse().Select(CommunityEntry.Read).OfType<CommunityEntry>().ToList();

    public static IReadOnlyList<CommunityEntry> Entries(JsonObject answer) =>
        answer["levels"] is JsonArray a ? a.Select(CommunityEntry.Read).OfType<CommunityEntry>().ToList() : [];

    // ---------------------------------------------------------------- requests

    /// <summary>Where the server is (see <see cref="Editor.LevelServerExchange.Locate"/>).</summary>
    public Editor.ServerAddress Locate() => Editor.LevelServerExchange.Of(runtime).Locate();

    public WebRequest List(string baseUrl, string sort, string? after = null, int limit = 30) =>
        runtime.Web.Get(baseUrl + Api + "levels?sort=" + Uri.EscapeDataString(sort) + "&limit=" + limit
                        + (after == null ? "" : "&after=" + Uri.EscapeDataString(after)));

    public WebRequest Level(string baseUrl, long id) => runtime.Web.Get(baseUrl + Api + "levels/" + Key(id));

    public WebRequest Result(string baseUrl, long id, int stars) =>
        runtime.Web.SendJson(baseUrl + Api + "levels/" + Key(id) + "/results",
            "POST", new JsonObject { ["player"] = PlayerId, ["stars"] = stars }.ToCompactString());

    public WebRequest Rate(string baseUrl, long id, int rating) =>
        runtime.Web.SendJson(baseUrl + Api + "levels/" + Key(id) + "/ratings",
            "POST", new JsonObject { ["player"] = PlayerId, ["rating"] = rating }.ToCompactString());

    public WebRequest Register(string baseUrl, string name) =>
        runtime.Web.SendJson(baseUrl + Api + "designers", "POST", new JsonObject { ["name"] = name }.ToCompactString());

    /// <summary>Publishes a level with its proof under the designer's token (which goes only into the header).</summary>
    public WebRequest Publish(string baseUrl, string title, JsonObject level, float dx, float dy, int frame)
    {
        var body = new JsonObject
        {
            ["title"] = title,
            ["level"] = level,
            ["proof"] = new JsonObject { ["dx"] = (double)dx, ["dy"] = (double)dy, ["frame"] = frame },
        };
        return runtime.Web.SendJson(baseUrl + Api + "levels", "POST", body.ToCompactString(),
            [new("Authorization", "Bearer " + runtime.Prefs.GetString(TokenKey, ""))]);
    }

    /// <summary>The "error" of a refused request, else the transport's error.</summary>
    public static string Problem(WebRequest request) =>
        JsonParser.TryParse(request.Text, out var n) && n is JsonObject o && o["error"] is JsonString s ? s.Value : request.Error;
}

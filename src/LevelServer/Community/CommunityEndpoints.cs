/*
 * Answers the community API over HTTP. AddRateLimits registers the request limits with the
 * services, and Map attaches the routes to the application. Handlers run inside Guarded, which
 * turns store failures into JSON errors, and they work in steps that can each end the request:
 * parse the id, check the token, read the body, call the store. The reading helpers return a pair
 * of a value and a ready error answer, and a null value means that the error is to be sent. The
 * class keeps no state of its own; lasting data lives in the store.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Threading.RateLimiting;
using Carrom.Engine.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;

namespace Carrom.LevelServer.Community;

/// <summary>
/// The community API, JSON under "/api/v1/":
/// POST designers {"name"} → 201 {"name","token"} (409 when the name is taken; the token is shown
/// only in this answer); POST levels (owner's token) {"title","level","proof":{"dx","dy","frame"}}
/// → 201 {"id"}; PUT levels/{id} (owner's token, the same body) replaces it; GET levels?sort=
/// new|plays|rating&amp;limit=N&amp;after=CURSOR → {"levels":[…],"next"}; GET levels/{id} → the
/// same fields and "level"; POST levels/{id}/results {"player","stars"}, ratings {"player",
/// "rating"}, reports {"player"} → 204; DELETE levels/{id} (owner's token) → 204, 403 for another.
/// Errors answer {"error": reason} with a 4xx status; a failing database answers 503.
/// </summary>
static class CommunityEndpoints
{
    /// <summary>
    /// Ends in a slash so that route names can be appended directly; Limiter trims it again,
    /// because it compares whole path segments.
    /// </summary>
    public const string Root = "/api/v1/";

    /// <summary>The largest publish body (a level is a few kilobytes) and the largest of any other request.</summary>
    public const int MaxPublishBytes = 256 * 1024, MaxSmallBytes = 4 * 1024;

    /// <summary>
    /// The title length is measured after trimming and in UTF-16 units, so a character outside the
    /// basic plane counts as two.
    /// </summary>
    public const int MaxTitleLength = 80, DefaultPage = 20, MaxPage = 100;

    const string Json = "application/json; charset=utf-8";

    // ---------------------------------------------------------------- rate limits

    /// <summary>
    /// The limits of the community API, each a fixed window of a minute: every client address, every
    /// token, and the publishing requests (register, publish, replace) of a client address. The old
    /// exchange under "boardgames/carrom/" is never limited.
    /// </summary>
    public static void AddRateLimits(IServiceCollection services, LevelServerOptions options)
    {
        // This only registers the limiter; it takes effect when the application's pipeline also
        // runs the rate limiting middleware.
        services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.OnRejected = async (context, cancel) =>
            {
                var http = context.HttpContext;
                // Rounded up to whole seconds so that a client is not told to return too early:
                // 12.3 seconds left become "13".
                if (context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after))
                    http.Response.Headers.RetryAfter = ((int)Math.Ceiling(after.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
                http.Response.ContentType = Json;
                await http.Response.WriteAsync(ErrorJson("Too many requests; try again in a minute"), cancel);
            };
            // A chained limiter lets a request through only if every member does. A publish with a
            // token therefore counts against its address, its token and the publishing limit,
            // while a list request without a token counts against its address alone.
            o.GlobalLimiter = PartitionedRateLimiter.CreateChained(
                Limiter(options.CommunityRequestsPerMinute, http => Address(http)),
                Limiter(options.CommunityTokenRequestsPerMinute, http =>
                    http.Request.Headers.Authorization.ToString() is { Length: > 0 } auth ? "token " + auth : null),
                Limiter(options.CommunityPublishesPerMinute, http => IsPublishing(http.Request) ? Address(http) : null));
        });
    }

    /// <summary>
    /// Connections without an IP address share the single key "?" and so one window.
    /// </summary>
    static string Address(HttpContext http) => http.Connection.RemoteIpAddress?.ToString() ?? "?";

    /// <summary>
    /// The &amp;&amp; binds tighter than ||, so PUT counts whatever its path, but POST only on
    /// these two paths. Results, ratings, reports and deletions do not count as publishing.
    /// </summary>
    static bool IsPublishing(HttpRequest r) =>
        r.Method == HttpMethods.Post && (r.Path.Equals(Root + "designers") || r.Path.Equals(Root + "levels"))
        || r.Method == HttpMethods.Put;

    /// <summary>A limiter of <paramref name="perMinute"/> requests for each key; requests without a key, outside the API, or with 0 go unlimited.</summary>
    static PartitionedRateLimiter<HttpContext> Limiter(int perMinute, Func<HttpContext, string?> key) =>
        PartitionedRateLimiter.Create<HttpContext, string>(http =>
        {
            // Whole segments are compared, so "/api/v1/levels" is limited and "/api/v10/levels" is
            // not. A null key means that this limiter does not apply.
            string? k = perMinute > 0 && http.Request.Path.StartsWithSegments(Root.TrimEnd('/')) ? key(http) : null;
            if (k == null) return RateLimitPartition.GetNoLimiter("");
            // The options are built when a key is first seen. With a limit of 60, the 61st request
            // inside the window is refused at once, since a queue of 0 lets nothing wait.
            return RateLimitPartition.GetFixedWindowLimiter(k, _ => new FixedWindowRateLimiterOptions
            {
                PermitLimit = perMinute,
                Window = TimeSpan.FromMinutes(1),
                QueueLimit = 0,
                AutoReplenishment = true,
            });
        });

    // ---------------------------------------------------------------- endpoints

    public static void Map(WebApplication app, CommunityStore store, ILevelJudge judge, LevelServerOptions options)
    {
        var log = options.Log;

        // The cast to Delegate picks the overload that executes the returned IResult. A lambda
        // taking only an HttpContext could otherwise bind as a RequestDelegate, whose result is
        // ignored.
        app.MapPost(Root + "designers", (Delegate)((HttpContext http) => Guarded(http, log, async () =>
        {
            var (body, bad) = await ReadJsonAsync(http, MaxSmallBytes);
            // A null body always comes with an answer in bad, which is why the ! holds; the same
            // convention serves the pairs below.
            if (body == null) return bad!;
            using (body)
            {
                if (!TryString(body.RootElement, "name", out string name)) return Error(400, "The body needs \"name\": the designer's name");
                // Trimmed before the check, so " bob " is registered as "bob".
                name = name.Trim();
                if (!LevelNames.IsValid(name)) return Error(400, "A designer's name is 1 to " + LevelNames.MaxLength + " letters, digits, '-' and '_'");
                // The secret is made first; the designer's id is part of the token, which is shown only in this answer.
                string secret = DesignerTokens.NewSecret();
                // The store receives only the hash of the secret, and a null id tells that the
                // name is already in use.
                long? id = await store.AddDesignerAsync(name, DesignerTokens.Hash(secret), http.RequestAborted);
                if (id == null) return Error(409, "The name " + name + " is taken");
                var (token, _) = DesignerTokens.Make(id.Value, secret);
                log?.Invoke("Registered designer " + name);
                // The answer carries the token, so caches are told not to keep it.
                http.Response.Headers.CacheControl = "no-store";
                return JsonResult(201, w =>
                {
                    w.WriteString("name", name);
                    w.WriteString("token", token);
                });
            }
        })));

        app.MapPost(Root + "levels", (Delegate)((HttpContext http) => Guarded(http, log, async () =>
        {
            // The token is checked before the body is read, so a refused request costs neither the
            // reading nor the replay.
            var (designer, denied) = await AuthorizeAsync(http, store);
            if (designer == null) return denied!;
            var (figures, bad) = await ReadPublishAsync(http, judge);
            if (figures == null) return bad!;
            long id = await store.PublishAsync(designer.Id, figures, http.RequestAborted);
            log?.Invoke("Published community level " + id + " by " + designer.Name);
            return JsonResult(201, w => w.WriteNumber("id", id));
        })));

        app.MapPut(Root + "levels/{id}", (HttpContext http, string id) => Guarded(http, log, async () =>
        {
            // The checks run from cheap to costly: the id's form, the token, the level's
            // existence, its owner, and only then the body and the judge's replay. An id that
            // cannot be parsed answers 404, just like one that is not found.
            if (!TryId(id, out long levelId)) return Error(404, "No community level " + Shorten(id));
            var (designer, denied) = await AuthorizeAsync(http, store);
            if (designer == null) return denied!;
            var existing = await store.GetAsync(levelId, http.RequestAborted);
            if (existing == null) return Error(404, "No community level " + levelId);
            if (existing.DesignerId != designer.Id) return Error(403, "Only the designer who published a level can replace it");
            var (figures, bad) = await ReadPublishAsync(http, judge);
            if (figures == null) return bad!;
            // Judging takes time, and the level may have gone since it was looked up; a false
            // result therefore answers 404 as well.
            if (!await store.ReplaceAsync(levelId, designer.Id, figures, http.RequestAborted)) return Error(404, "No community level " + levelId);
            log?.Invoke("Replaced community level " + levelId + " by " + designer.Name);
            return JsonResult(200, w => w.WriteNumber("id", levelId));
        }));

        app.MapDelete(Root + "levels/{id}", (HttpContext http, string id) => Guarded(http, log, async () =>
        {
            if (!TryId(id, out long levelId)) return Error(404, "No community level " + Shorten(id));
            var (designer, denied) = await AuthorizeAsync(http, store);
            if (designer == null) return denied!;
            var existing = await store.GetAsync(levelId, http.RequestAborted);
            if (existing == null) return Error(404, "No community level " + levelId);
            // A level is deleted only for its own designer; another valid token gets 403 and not
            // 401, because the caller is known but not entitled.
            if (existing.DesignerId != designer.Id) return Error(403, "Only the designer who published a level can unpublish it");
            // From here the answer is 204 unless the store throws.
            await store.UnpublishAsync(levelId, http.RequestAborted);
            log?.Invoke("Unpublished community level " + levelId + " by " + designer.Name);
            return Results.StatusCode(204);
        }));

        app.MapGet(Root + "levels", (Delegate)((HttpContext http) => Guarded(http, log, async () =>
        {
            var q = http.Request.Query;
            var sort = CommunitySort.New;
            if (q.TryGetValue("sort", out var s))
            {
                // A parameter given twice has a Count of 2, becomes null here and falls to the
                // default case. The names are case-sensitive, so "New" is refused too.
                switch (s.Count == 1 ? s[0] : null)
                {
                    case "new": sort = CommunitySort.New; break;
                    case "plays": sort = CommunitySort.Plays; break;
                    case "rating": sort = CommunitySort.Rating; break;
                    default: return Error(400, "sort is new, plays or rating");
                }
            }
            int limit = DefaultPage;
            // TryParse overwrites the default, but only when the parameter is present.
            // NumberStyles.None allows digits alone: "100" passes, while "101", "0", "+5" and " 5"
            // answer 400.
            if (q.TryGetValue("limit", out var l)
                && (l.Count != 1 || !int.TryParse(l[0], NumberStyles.None, CultureInfo.InvariantCulture, out limit) || limit is < 1 or > MaxPage))
                return Error(400, "limit is a whole number from 1 to " + MaxPage);
            ListCursor? after = null;
            if (q.TryGetValue("after", out var a))
            {
                // The cursor is parsed together with the sort, so a position from one ordering is
                // not used to page through another.
                if (a.Count != 1 || !ListCursor.TryParse(a[0] ?? "", sort, out var cursor))
                    return Error(400, "after is the \"next\" of an earlier page of the same sort");
                after = cursor;
            }
            var (levels, next) = await store.ListAsync(sort, limit, after, http.RequestAborted);
            return JsonResult(200, w =>
            {
                w.WriteStartArray("levels");
                foreach (var level in levels)
                {
                    w.WriteStartObject();
                    WriteLevel(w, level);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                // The member is written even without a further cursor, as null, so clients can
                // rely on its presence.
                if (next is { } n) w.WriteString("next", n.ToString());
                else w.WriteNull("next");
            });
        })));

        app.MapGet(Root + "levels/{id}", (HttpContext http, string id) => Guarded(http, log, async () =>
        {
            if (!TryId(id, out long levelId)) return Error(404, "No community level " + Shorten(id));
            var level = await store.GetAsync(levelId, http.RequestAborted);
            if (level == null) return Error(404, "No community level " + levelId);
            return JsonResult(200, w =>
            {
                // Both writes go into the object that JsonResult has opened, so the level's
                // figures and its "level" member end up side by side.
                WriteLevel(w, level);
                w.WritePropertyName("level");
                // The stored text is copied into the answer unparsed. It has to be valid JSON, as
                // the compact text saved by ReadPublishAsync is; anything else would break the
                // whole answer.
                w.WriteRawValue(level.Level!, skipInputValidation: true);
            });
        }));

        app.MapPost(Root + "levels/{id}/results", (HttpContext http, string id) => Guarded(http, log, async () =>
        {
            if (!TryId(id, out long levelId)) return Error(404, "No community level " + Shorten(id));
            var (body, bad) = await ReadJsonAsync(http, MaxSmallBytes);
            if (body == null) return bad!;
            using (body)
            {
                // PlayerProblem returns null for a valid player, so the pattern matches only when
                // there is an error to send.
                if (PlayerProblem(body.RootElement, out string player) is { } problem) return problem;
                // 0 stars is a valid result, so a missing or malformed number has to be told from
                // 0 by TryInt's return value.
                if (!TryInt(body.RootElement, "stars", out int stars) || stars is < 0 or > 3) return Error(400, "stars is a whole number from 0 to 3");
                if (!await store.AddResultAsync(levelId, player, stars, http.RequestAborted)) return Error(404, "No community level " + levelId);
                return Results.StatusCode(204);
            }
        }));

        app.MapPost(Root + "levels/{id}/ratings", (HttpContext http, string id) => Guarded(http, log, async () =>
        {
            if (!TryId(id, out long levelId)) return Error(404, "No community level " + Shorten(id));
            var (body, bad) = await ReadJsonAsync(http, MaxSmallBytes);
            if (body == null) return bad!;
            using (body)
            {
                if (PlayerProblem(body.RootElement, out string player) is { } problem) return problem;
                if (!TryInt(body.RootElement, "rating", out int rating) || rating is < 1 or > 5) return Error(400, "rating is a whole number from 1 to 5");
                // The store answers false when it has no such level to rate, and that becomes a
                // 404; results and reports work the same way.
                if (!await store.RateAsync(levelId, player, rating, http.RequestAborted)) return Error(404, "No community level " + levelId);
                return Results.StatusCode(204);
            }
        }));

        app.MapPost(Root + "levels/{id}/reports", (HttpContext http, string id) => Guarded(http, log, async () =>
        {
            if (!TryId(id, out long levelId)) return Error(404, "No community level " + Shorten(id));
            var (body, bad) = await ReadJsonAsync(http, MaxSmallBytes);
            if (body == null) return bad!;
            using (body)
            {
                if (PlayerProblem(body.RootElement, out string player) is { } problem) return problem;
                if (!await store.ReportAsync(levelId, player, http.RequestAborted)) return Error(404, "No community level " + levelId);
                // Written only after the store has accepted the report, so reports on unknown
                // levels leave no line in the log.
                log?.Invoke("Community level " + levelId + " reported");
                return Results.StatusCode(204);
            }
        }));

        // Anything else under the API is a JSON 404, not an empty answer.
        app.Map(Root + "{**rest}", (Delegate)((HttpContext http) => Error(404, "No such request: " + http.Request.Method + " " + Shorten(http.Request.Path.ToString()))));
    }

    static void WriteLevel(Utf8JsonWriter w, CommunityLevel level)
    {
        // Writes members into an object that the caller has already opened: the list opens one for
        // each level, a single level uses the answer's own. The level's content is left out here,
        // which keeps lists small.
        w.WriteNumber("id", level.Id);
        w.WriteString("title", level.Title);
        w.WriteString("author", level.Author);
        // Rounded to six decimals, so 0.12345678 is sent as 0.123457; a missing figure is sent as
        // null and not dropped.
        if (level.Space is { } space) w.WriteNumber("space", Math.Round(space, 6)); else w.WriteNull("space");
        if (level.Tolerance is { } tol) w.WriteNumber("tolerance", Math.Round(tol, 6)); else w.WriteNull("tolerance");
        w.WriteNumber("plays", level.Plays);
        w.WriteNumber("wins", level.Wins);
        w.WriteNumber("rating", level.Rating);
        w.WriteNumber("ratings", level.Ratings);
        // Converted to UTC before the literal Z is added: 14:30 at offset +02:00 is written as
        // 12:30:00Z.
        w.WriteString("published", level.Published.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture));
    }

    // ---------------------------------------------------------------- reading requests

    /// <summary>The designer whose token the request carries, or the 401 to answer.</summary>
    static async Task<(Designer? Designer, IResult? Denied)> AuthorizeAsync(HttpContext http, CommunityStore store)
    {
        // A missing header gives an empty string, which then fails the scheme check below.
        string header = http.Request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        if (!header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
            return (null, Unauthorized(http, "This request needs a designer's token: Authorization: Bearer TOKEN"));
        // The token holds both the designer's id and the secret: the id finds the record, and the
        // secret is then compared with the hash stored there.
        if (!DesignerTokens.TryParse(header[scheme.Length..].Trim(), out long id, out string secret))
            return (null, Unauthorized(http, "The token is not a designer's token"));
        var designer = await store.DesignerAsync(id, http.RequestAborted);
        // An unknown id is checked against a hash all the same, so both refusals take the same time.
        if (!DesignerTokens.Matches(secret, designer?.TokenHash ?? new string('0', 64)) || designer == null)
            return (null, Unauthorized(http, "The token is not a designer's token"));
        return (designer, null);
    }

    static IResult Unauthorized(HttpContext http, string reason)
    {
        // HTTP requires a 401 answer to name the scheme it expects, so 401s are built here and not
        // by calling Error directly.
        http.Response.Headers.WWWAuthenticate = "Bearer";
        return Error(401, reason);
    }

    /// <summary>Reads and judges a publish body; the figures to store, or the 4xx to answer.</summary>
    static async Task<(LevelFigures? Figures, IResult? Bad)> ReadPublishAsync(HttpContext http, ILevelJudge judge)
    {
        // Cheap checks of the body's shape come first and the replay last, so a malformed request
        // never occupies the judge.
        var (body, bad) = await ReadJsonAsync(http, MaxPublishBytes);
        if (body == null) return (null, bad);
        using (body)
        {
            var root = body.RootElement;
            // The title is trimmed inside the condition, so the checks after it and the stored
            // value use the trimmed text. A title of blanks alone has length 0 and is refused.
            if (!TryString(root, "title", out string title) || (title = title.Trim()).Length == 0 || title.Length > MaxTitleLength || title.Any(char.IsControl))
                return (null, Error(400, "The body needs \"title\": 1 to " + MaxTitleLength + " characters, no control characters"));
            if (!root.TryGetProperty("level", out var levelElement) || levelElement.ValueKind != JsonValueKind.Object)
                return (null, Error(400, "The body needs \"level\": one level object (the value of a \"LevelN\" member)"));
            // dx and dy may be any finite numbers, but frame must fit a 32-bit integer: 12.5 is
            // refused.
            if (!root.TryGetProperty("proof", out var p) || p.ValueKind != JsonValueKind.Object
                || !TryDouble(p, "dx", out double dx) || !TryDouble(p, "dy", out double dy) || !TryInt(p, "frame", out int frame))
                return (null, Error(400, "The body needs \"proof\": {\"dx\", \"dy\", \"frame\"}, the level's three-star shot"));
            // The level is kept in the game's own compact form, which is also what the replay reads.
            if (!JsonParser.TryParse(levelElement.GetRawText(), out var parsed) || parsed is not Carrom.Engine.Json.JsonObject level)
                return (null, Error(400, "\"level\" could not be read as a level"));
            // The judge takes a catalogue as text, so the single level is wrapped into one first.
            string catalogue = ProofJudge.CatalogueOf(level);
            // The judge replays and measures for a good while and waits its turn for a core: on a
            // thread of its own, so a queue of publishes never holds the pool's threads that answer
            // every other request (lists waited for new pool threads behind them).
            var judgement = await Task.Factory.StartNew(() => judge.Judge(catalogue, new Proof(dx, dy, frame), http.RequestAborted),
                http.RequestAborted, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            // A non-null Problem is the refusal, and its text goes to the client as it stands.
            if (judgement.Problem != null) return (null, Error(400, judgement.Problem));
            // Space and tolerance come from the judge's measurement, not from the request; the
            // proof is stored beside them.
            return (new LevelFigures(title, level.ToCompactString(), dx, dy, frame, judgement.Space, judgement.Tolerance), null);
        }
    }

    /// <summary>The body as JSON, at most <paramref name="maxBytes"/>; or the 4xx to answer.</summary>
    static async Task<(JsonDocument? Body, IResult? Bad)> ReadJsonAsync(HttpContext http, int maxBytes)
    {
        var request = http.Request;
        // Only the start is compared, so "application/json; charset=utf-8" passes; a request
        // without a content type gets 415.
        if (request.ContentType is not { } type || !type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
            return (null, Error(415, "Send the body as JSON (Content-Type: application/json)"));
        // Refuses a declared oversize before reading. Without a declared length the comparison
        // with null is false, and the loop below enforces the limit.
        if (request.ContentLength > maxBytes) return (null, TooLarge(maxBytes));
        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await request.Body.ReadAsync(chunk, http.RequestAborted)) > 0)
        {
            // Checked before writing, so the buffer never outgrows the limit. With a limit of
            // 4096, 4000 bytes held and 200 read make 4200 and are refused, while exactly 4096
            // pass.
            if (buffer.Length + read > maxBytes) return (null, TooLarge(maxBytes));
            buffer.Write(chunk, 0, read);
        }
        try
        {
            // An empty body or nesting deeper than 32 levels throws JsonException and answers 400.
            var doc = JsonDocument.Parse(buffer.ToArray(), new JsonDocumentOptions { MaxDepth = 32 });
            // The caller takes over the document and must dispose of it; one with another kind of
            // root is disposed of here.
            if (doc.RootElement.ValueKind == JsonValueKind.Object) return (doc, null);
            doc.Dispose();
            return (null, Error(400, "The body is not a JSON object"));
        }
        catch (JsonException)
        {
            return (null, Error(400, "The body is not JSON"));
        }
    }

    static IResult TooLarge(int maxBytes) => Error(413, "The body is larger than " + maxBytes / 1024 + " KiB");

    /// <summary>
    /// Null means success. The player's id follows the same rules as a designer's name but is not
    /// trimmed, so surrounding blanks are refused.
    /// </summary>
    static IResult? PlayerProblem(JsonElement root, out string player)
    {
        if (TryString(root, "player", out player) && LevelNames.IsValid(player)) return null;
        return Error(400, "The body needs \"player\": the player's id, 1 to " + LevelNames.MaxLength + " letters, digits, '-' and '_'");
    }

    /// <summary>
    /// The element must be a JSON object, since TryGetProperty throws on other kinds; ReadJsonAsync
    /// guarantees that for the body's root, and ReadPublishAsync checks it for the proof.
    /// </summary>
    static bool TryString(JsonElement o, string name, out string value)
    {
        value = "";
        if (!o.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.String) return false;
        value = v.GetString() ?? "";
        return true;
    }

    /// <summary>
    /// False for a missing member, a number in quotes, a fraction or a value beyond 32 bits.
    /// </summary>
    static bool TryInt(JsonElement o, string name, out int value)
    {
        value = 0;
        return o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value);
    }

    static bool TryDouble(JsonElement o, string name, out double value)
    {
        value = 0;
        // A number such as 1e999 can be read as infinity, so the finite check is needed; value is
        // meaningful only when the result is true.
        return o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out value) && double.IsFinite(value);
    }

    /// <summary>
    /// Digits only and above zero: "7" and "007" both give 7, while "0", "-1", "+7" and numbers too
    /// large for a long fail.
    /// </summary>
    static bool TryId(string text, out long id) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out id) && id > 0;

    /// <summary>
    /// Prepares request text for an error message: 45 characters become the first 40 and an
    /// ellipsis, and control characters become question marks.
    /// </summary>
    static string Shorten(string text)
    {
        var sb = new StringBuilder();
        foreach (char c in text.Length > 40 ? text[..40] + "…" : text) sb.Append(char.IsControl(c) ? '?' : c);
        return sb.ToString();
    }

    // ---------------------------------------------------------------- answers

    static async Task<IResult> Guarded(HttpContext http, Action<string>? log, Func<Task<IResult>> handler)
    {
        try
        {
            // The await matters: returning the task itself would let its exceptions escape the
            // catch blocks below.
            return await handler();
        }
        catch (OperationCanceledException) when (http.RequestAborted.IsCancellationRequested)
        {
            // The client has gone, so there is nobody to answer. A cancellation for another reason
            // does not match the filter and travels on.
            return Results.Empty;
        }
        catch (BadHttpRequestException e)
        {
            // Keeps the status that the server chose for the broken request, but replaces its
            // message with a general one.
            return Error(e.StatusCode, e.StatusCode == 413 ? "The request is too large" : "The request could not be read");
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException)
        {
            // The details go to the log only; the client sees a plain 503. Exception types outside
            // the filter are left to the host.
            log?.Invoke("The community store failed on " + http.Request.Method + " " + http.Request.Path + ": " + e.GetType().Name + ": " + e.Message);
            return Error(503, "The level store is not available");
        }
    }

    /// <summary>
    /// Errors share one shape and content type, which the rate limiter's refusal also follows by
    /// way of ErrorJson.
    /// </summary>
    static IResult Error(int status, string reason) => Results.Text(ErrorJson(reason), Json, Encoding.UTF8, status);

    static string ErrorJson(string reason) => Write(w => w.WriteString("error", reason));

    static IResult JsonResult(int status, Action<Utf8JsonWriter> members) => Results.Text(Write(members), Json, Encoding.UTF8, status);

    /// <summary>
    /// Opens and closes the object itself, so the callback must write only complete members, such
    /// as a name with its value.
    /// </summary>
    static string Write(Action<Utf8JsonWriter> members)
    {
        using var buffer = new MemoryStream();
        // The writer is disposed of before the buffer is read, because disposal flushes its last
        // bytes; reading earlier would cut the JSON short.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            members(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}

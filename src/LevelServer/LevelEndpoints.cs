/*
 * Maps the level file routes onto the web application and turns each outcome into an HTTP answer.
 * Map runs while the server is being set up; its handlers capture the store, the log and a hash of
 * the token, and keep no other state between requests. Each handler runs inside Guarded, which
 * turns aborted requests and store failures into results. The two form posts first pass through
 * NamedForm, which checks token, form and name in that order, while the reads ask for no token. A
 * name is checked with LevelNames before it reaches the store.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Carrom.LevelServer;

/// <summary>
/// The server's paths, all under "boardgames/carrom/":
/// POST fetch.php (form "body", "user": stores the document as a new version of the name "user"),
/// GET NAME.json (the newest version that is not deleted; ?version=K that version),
/// GET NAME/versions (every version as JSON),
/// GET names (a JSON array of the names that have a version not deleted, sorted, at most <see cref="NameListCap"/>), and
/// POST delete_file.php (form "filename": marks the name's versions deleted).
/// A refused request changes nothing and is answered 400 (401 without the token) with a short
/// text naming the first problem.
/// </summary>
static class LevelEndpoints
{
    /// <summary>
    /// Starts and ends with a slash, because the routes are made by plain joining: Folder + "names"
    /// gives "/boardgames/carrom/names".
    /// </summary>
    public const string Folder = "/boardgames/carrom/";

    const string PlainText = "text/plain; charset=utf-8";

    /// <summary>The most names one answer of "names" lists.</summary>
    public const int NameListCap = 500;

    /// <summary>
    /// Must be called before the application starts. Token and log are read from the options once,
    /// here, so changing the options later does not affect the mapped handlers.
    /// </summary>
    public static void Map(WebApplication app, ILevelStore store, LevelServerOptions options)
    {
        // Null means that no token is set, and Authorized then lets every request through.
        byte[]? tokenHash = string.IsNullOrEmpty(options.Token) ? null : SHA256.HashData(Encoding.UTF8.GetBytes(options.Token));
        var log = options.Log;

        // What both form posts check first: the token, a form that can be read, and one valid level
        // name in the field that names the file.
        async Task<(IFormCollection? Form, string Name, IResult? Refusal)> NamedForm(HttpContext http, string what, string nameField, string missing)
        {
            // The token comes before the form, so a request without it is refused before its body
            // is parsed.
            if (!Authorized(http, tokenHash)) return (null, "", Refuse(http, log, 401, what, "This level server needs its token to " + what));
            var (form, problem) = await ReadFormAsync(http);
            if (form == null) return (null, "", Refuse(http, log, 400, what, problem!));
            if (!TryOne(form, nameField, out string name)) return (null, "", Refuse(http, log, 400, what, missing));
            // ILevelStore expects checked names, so this has to pass before a handler gets the
            // name.
            if (!LevelNames.IsValid(name)) return (null, "", Refuse(http, log, 400, what, LevelNames.Problem(name)));
            return (form, name, null);
        }

        // The cast to Delegate matters: a lambda taking just an HttpContext would otherwise bind
        // to the RequestDelegate overload, which ignores the returned IResult and would send an
        // empty answer. The routes with a second parameter need no cast.
        app.MapPost(Folder + "fetch.php", (Delegate)((HttpContext http) => Guarded(http, log, async () =>
        {
            var (form, name, refusal) = await NamedForm(http, "upload", "user", "The form needs one field \"user\": the file name");
            // Form is null exactly when Refusal is set, so past this line the name is a valid one.
            if (form == null) return refusal!;
            if (!TryOne(form, "body", out string body)) return Refuse(http, log, 400, "upload of " + name, "The form needs one field \"body\": the level document");
            // Runs before SaveAsync, because a stored version cannot be taken back: a refused
            // document must not use up a version number.
            if (LevelDocumentCheck.Problem(body) is { } problem) return Refuse(http, log, 400, "upload of " + name, problem);
            int version = await store.SaveAsync(name, body, http.RequestAborted);
            log?.Invoke("Stored " + name + " version " + version + " (" + body.Length + " characters)");
            return Results.Text("Stored " + name + " as version " + version, PlainText);
        })));

        // A literal segment, so routing prefers it to "{file}" (which answers 404 to any name not ending in .json).
        app.MapGet(Folder + "names", (Delegate)((HttpContext http) => Guarded(http, log, async () =>
        {
            var names = await store.NamesAsync(NameListCap, http.RequestAborted);
            return Results.Text(JsonSerializer.Serialize(names), "application/json; charset=utf-8");
        })));

        app.MapGet(Folder + "{file}", (HttpContext http, string file) => Guarded(http, log, async () =>
        {
            // The comparison is case-sensitive: "a.json" loads the name "a", "a.JSON" is answered
            // 404, and ".json" leaves an empty name, which is refused with 400.
            if (!file.EndsWith(".json", StringComparison.Ordinal)) return Results.Text("Not found", PlainText, statusCode: 404);
            string name = file[..^".json".Length];
            if (!LevelNames.IsValid(name)) return Refuse(http, log, 400, "load", LevelNames.Problem(name));
            int? version = null;
            if (http.Request.Query.TryGetValue("version", out var raw))
            {
                // NumberStyles.None takes digits alone, so "+2", " 2" and "-1" are refused, as are
                // "0", a number too large for an int, and a query that gives the version twice.
                if (raw.Count != 1 || !int.TryParse(raw[0], NumberStyles.None, CultureInfo.InvariantCulture, out int v) || v < 1)
                    return Refuse(http, log, 400, "load of " + name, "The version must be a whole number from 1");
                version = v;
            }
            // Without a version the store skips deleted ones; with a number it returns that
            // version even when deleted. The X-Level-Deleted header below can therefore appear
            // just for a version asked for by number.
            var found = await store.GetAsync(name, version, http.RequestAborted);
            if (found == null)
                return Results.Text(version == null ? "No level file " + name : "No version " + version + " of " + name, PlainText, statusCode: 404);
            // Tells a client that asked for the newest version which one it received.
            http.Response.Headers["X-Level-Version"] = found.Version.ToString(CultureInfo.InvariantCulture);
            if (found.Deleted != null) http.Response.Headers["X-Level-Deleted"] = Stamp(found.Deleted.Value);
            return Results.Text(found.Body, "application/json; charset=utf-8");
        }));

        app.MapGet(Folder + "{name}/versions", (HttpContext http, string name) => Guarded(http, log, async () =>
        {
            if (!LevelNames.IsValid(name)) return Refuse(http, log, 400, "version list", LevelNames.Problem(name));
            var versions = await store.VersionsAsync(name, http.RequestAborted);
            // Deleted versions are listed too, so a name whose versions are all deleted still gets
            // its list; 404 means it was never uploaded.
            if (versions.Count == 0) return Results.Text("No level file " + name, PlainText, statusCode: 404);
            return Results.Text(VersionsJson(name, versions), "application/json; charset=utf-8");
        }));

        app.MapPost(Folder + "delete_file.php", (Delegate)((HttpContext http) => Guarded(http, log, async () =>
        {
            var (form, name, refusal) = await NamedForm(http, "delete", "filename", "The form needs one field \"filename\"");
            if (form == null) return refusal!;
            // The store counts the versions marked by this call, so deleting the same name twice
            // answers 404 the second time.
            int marked = await store.DeleteAsync(name, http.RequestAborted);
            if (marked == 0) return Results.Text("No level file " + name, PlainText, statusCode: 404);
            log?.Invoke("Deleted " + name + " (" + marked + " version" + (marked == 1 ? "" : "s") + " kept, marked deleted)");
            return Results.Text("Deleted " + name, PlainText);
        })));
    }

    /// <summary>Runs a handler; a store that fails answers 503 and the reason goes to the server's log only.</summary>
    static async Task<IResult> Guarded(HttpContext http, Action<string>? log, Func<Task<IResult>> handler)
    {
        try
        {
            // Awaited here rather than returned as a task, since otherwise a failure inside the
            // handler would bypass the catch clauses below.
            return await handler();
        }
        catch (OperationCanceledException) when (http.RequestAborted.IsCancellationRequested)
        {
            // The request has been aborted, so no text is written. A cancellation from another
            // source fails the filter and passes on to the caller.
            return Results.Empty;
        }
        catch (BadHttpRequestException e)
        {
            // Kestrel throws this while the body is being read, for example with status 413 when
            // it exceeds MaxRequestBodySize; the exception's own status is kept.
            return Refuse(http, log, e.StatusCode, http.Request.Path.ToString(), e.StatusCode == 413 ? "The request is too large" : "The request could not be read");
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException)
        {
            log?.Invoke("The level store failed on " + http.Request.Method + " " + http.Request.Path + ": " + e.GetType().Name + ": " + e.Message);
            return Results.Text("The level store is not available", PlainText, statusCode: 503);
        }
    }

    /// <summary>
    /// The text in "what" goes to the log alone, but "problem" goes to both log and client, so it
    /// must be fit for the client to read.
    /// </summary>
    static IResult Refuse(HttpContext http, Action<string>? log, int status, string what, string problem)
    {
        log?.Invoke("Refused " + what + " from " + http.Connection.RemoteIpAddress + ": " + problem);
        // HTTP requires a 401 answer to name the scheme the client should use.
        if (status == 401) http.Response.Headers.WWWAuthenticate = "Bearer";
        return Results.Text(problem, PlainText, statusCode: status);
    }

    static bool Authorized(HttpContext http, byte[]? tokenHash)
    {
        if (tokenHash == null) return true;
        string header = http.Request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        // A missing header reads as an empty string and fails here. The scheme may be in any case
        // and spaces around the token are dropped, so "bearer  abc " gives "abc"; the token itself
        // must match exactly.
        if (!header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) return false;
        // Both sides hashed to one length, so the comparison takes the same time wherever they differ.
        byte[] given = SHA256.HashData(Encoding.UTF8.GetBytes(header[scheme.Length..].Trim()));
        return CryptographicOperations.FixedTimeEquals(given, tokenHash);
    }

    /// <summary>
    /// Exactly one of the pair is null: the form on failure, the problem on success.
    /// </summary>
    static async Task<(IFormCollection? Form, string? Problem)> ReadFormAsync(HttpContext http)
    {
        // Without this check ASP.NET Core would throw InvalidOperationException for another
        // content type, and Guarded would report that as a store failure with 503.
        if (!http.Request.HasFormContentType) return (null, "Send the fields as a form (" + "application/x-www-form-urlencoded" + ")");
        try
        {
            return (await http.Request.ReadFormAsync(http.RequestAborted), null);
        }
        catch (InvalidDataException e)
        {
            // Malformed forms end here, and so do forms over the FormOptions limits set in
            // LevelServerHost, such as more than 16 values.
            return (null, "The form could not be read: " + e.Message);
        }
    }

    /// <summary>
    /// A field sent twice is refused rather than one value being picked. An empty value passes, and
    /// is left to the name or document check that follows.
    /// </summary>
    static bool TryOne(IFormCollection form, string field, out string value)
    {
        value = "";
        if (!form.TryGetValue(field, out var values) || values.Count != 1) return false;
        value = values[0] ?? "";
        return true;
    }

    static string VersionsJson(string name, IReadOnlyList<LevelVersion> versions)
    {
        using var buffer = new MemoryStream();
        // This inner block must close before the buffer is read, because disposing the writer
        // flushes its last bytes into the stream.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("name", name);
            w.WriteStartArray("versions");
            foreach (var v in versions)
            {
                w.WriteStartObject();
                w.WriteNumber("version", v.Version);
                w.WriteNumber("length", v.Length);
                w.WriteString("uploaded", Stamp(v.Uploaded));
                // The "deleted" key is written in both cases, with null for a live version, so
                // each entry has the same keys.
                if (v.Deleted is { } d) w.WriteString("deleted", Stamp(d));
                else w.WriteNull("deleted");
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Converted to UTC first, which makes the literal Z true: 14:30 at +02:00 is written as
    /// T12:30:00.000Z.
    /// </summary>
    static string Stamp(DateTimeOffset t) => t.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
}

using System.Collections;
using Carrom.Engine;
using Carrom.Engine.Json;

namespace Carrom.Game.Editor;

/// <summary>
/// The level server exchange of the editor: upload the whole level store under a name, load a
/// named file into the store, delete a file on the server. Each exchange is a routine that first
/// finds the server (the setting levelServerUrl, else the app's own server, started the first
/// time), then sends one request and acts on the answer. Outcomes go to the debug log as
/// "network error", "Status Code: N" and "deleted", and to the status line.
/// </summary>
public sealed class EditorServer
{
    readonly LevelCreate lc;

    internal EditorServer(LevelCreate lc) => this.lc = lc;

    LevelServerExchange Exchange => LevelServerExchange.Of(lc.Runtime);

    /// <summary>Starts an exchange as a routine of the controller, tracked so scripts can wait for it.</summary>
    public void Run(Func<IEnumerator> exchange) => Exchange.Track(lc.StartRoutine(WithServer(exchange)));

    // ---------------------------------------------------------------- routines

    /// <summary>Finds the server (waiting while the app's own one starts), sets the three addresses, then runs the exchange.</summary>
    public IEnumerator WithServer(Func<IEnumerator> exchange)
    {
        var address = Exchange.Locate();
        yield return address;
        string? baseUrl = address.BaseUrl;
        if (baseUrl == null) lc.Runtime.Log.Info("The level server is not available: " + address.Error);
        // Without a server the addresses stay empty, and the request fails as a transport failure.
        lc.uri = baseUrl == null ? "" : LevelServerExchange.UploadUrl(baseUrl);
        lc.delUri = baseUrl == null ? "" : LevelServerExchange.DeleteUrl(baseUrl);
        lc.getSavedUri = baseUrl == null ? "" : LevelServerExchange.FolderUrl(baseUrl);
        yield return exchange();
    }

    /// <summary>POSTs "body" (the compact text of the store) and "user" (the upload name); logs the status and the answer.</summary>
    public IEnumerator UploadJson(JsonObject? newJson, string uri)
    {
        if (newJson == null)
        {
            // The field stays shown so the designer can save a level and try again.
            lc.Runtime.Log.Info("Nothing to upload: the level store is empty");
            lc.SetStatus(lc.Say("editor_st_nothing_upload"));
            yield break;
        }
        string name = lc.stringToEdit;
        var request = Exchange.Upload(uri, newJson.ToCompactString(), name);
        try
        {
            yield return request;
            if (!Unreachable(request))
            {
                lc.Runtime.Log.Info("Status Code: " + request.ResponseCode);
                lc.Runtime.Log.Info(request.Text);
                lc.SetStatus(request.Result == WebRequestResult.Success
                    ? lc.Say("editor_st_uploaded", name)
                    : lc.Say("editor_st_upload_refused", request.ResponseCode, OneLine(request.Text)));
            }
        }
        finally
        {
            request.Dispose();
            lc.CloseFinalUpload();
        }
    }

    /// <summary>GETs the named file and makes it the level store, with "LEVEL_NO" one past its level count.</summary>
    public IEnumerator LoadSavedJSON()
    {
        string name = lc.jsonName;
        var (file, version) = SplitVersion(name);
        var request = version is { } v ? Exchange.LoadVersion(lc.getSavedUri, file, v) : Exchange.Load(lc.getSavedUri, file);
        try
        {
            yield return request;
            if (Unreachable(request)) yield break;
            if (request.Result != WebRequestResult.Success)
            {
                // An error page is never taken for a level file, even one that is a JSON object.
                lc.Runtime.Log.Info("Status Code: " + request.ResponseCode + " for the level file " + name + "; the level store is unchanged");
                lc.SetStatus(request.ResponseCode == 404 ? lc.Say("editor_st_no_file", name) : lc.Say("editor_st_load_failed", name, request.ResponseCode, OneLine(request.Text)));
                yield break;
            }
            JsonObject? loaded = null;
            try { loaded = JsonParser.Parse(request.Text) as JsonObject; }
            catch (JsonParseException) { }
            if (loaded == null)
            {
                lc.Runtime.Log.Error("The level file " + name + " is not a JSON object; the level store is unchanged");
                lc.SetStatus(lc.Say("editor_st_not_document", name));
                yield break;
            }
            string old = lc.Runtime.Prefs.GetString(PrefKeys.JSON_STRING);
            if (old.Length > 0 && !lc.JSONParse())
            {
                lc.Runtime.Prefs.SetString(PrefKeys.JSON_STRING_ASIDE, old);
                lc.Runtime.Log.Info("The unreadable level store was kept under " + PrefKeys.JSON_STRING_ASIDE + " before the load.");
            }
            lc.ReplaceStore(() =>
            {
                lc.Runtime.Prefs.SetString(PrefKeys.JSON_STRING, loaded.ToCompactString());
                lc.Runtime.Prefs.SetInt(PrefKeys.LEVEL_NO, loaded.Count + 1);
            });
            // The scene's level is not one of the loaded store's: a save appends it as a new level.
            lc.SetLevelUnderEdit(0);
            lc.SetStatus(lc.Say("editor_st_loaded_file", name, lc.Count("level", loaded.Count)));
        }
        finally
        {
            request.Dispose();
        }
    }

    /// <summary>POSTs "filename" = <paramref name="name"/>; "deleted" only when the server says so.</summary>
    public IEnumerator DeleteFile(string delUri, string name)
    {
        var request = Exchange.Delete(delUri, name);
        try
        {
            yield return request;
            if (Unreachable(request)) yield break;
            if (request.Result == WebRequestResult.Success)
            {
                lc.Runtime.Log.Info("deleted");
                lc.SetStatus(lc.Say("editor_st_deleted_file", name));
            }
            else
            {
                lc.Runtime.Log.Info("Status Code: " + request.ResponseCode);
                lc.Runtime.Log.Info(request.Text);
                lc.SetStatus(request.ResponseCode == 404 ? lc.Say("editor_st_no_file", name) : lc.Say("editor_st_delete_refused", request.ResponseCode, OneLine(request.Text)));
            }
        }
        finally
        {
            request.Dispose();
        }
    }

    static string OneLine(string text)
    {
        string line = text.ReplaceLineEndings(" ").Trim();
        return line.Length > 120 ? line[..120] + "…" : line;
    }

    /// <summary>"name@K" names version K of a file; a plain name has no version.</summary>
    public static (string Name, int? Version) SplitVersion(string text)
    {
        int at = text.LastIndexOf('@');
        if (at > 0 && int.TryParse(text[(at + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int v) && v >= 1)
            return (text[..at], v);
        return (text, null);
    }

    /// <summary>GETs the file's versions and shows them: number, date, and whether deleted.</summary>
    public IEnumerator ListVersions(string name)
    {
        var request = Exchange.Versions(lc.getSavedUri, name);
        try
        {
            yield return request;
            if (Unreachable(request)) yield break;
            if (request.Result != WebRequestResult.Success)
            {
                lc.SetStatus(request.ResponseCode == 404 ? lc.Say("editor_st_no_file", name) : lc.Say("editor_st_list_failed", name, request.ResponseCode, OneLine(request.Text)));
                yield break;
            }
            var lines = new List<string>();
            try
            {
                foreach (var v in JsonParser.Parse(request.Text).AsObject()["versions"]!.AsArray())
                {
                    var o = v.AsObject();
                    string date = o["uploaded"] is JsonString u && u.AsString().Length >= 10 ? u.AsString()[..10] : "";
                    lines.Add(name + "@" + o["version"]!.AsInt() + " " + date + (o["deleted"] is JsonString ? " (deleted)" : ""));
                }
            }
            catch (Exception e) when (e is JsonParseException or InvalidCastException or NullReferenceException)
            {
                lc.SetStatus(lc.Say("editor_st_versions_unreadable"));
                yield break;
            }
            lc.ShowVersions(lines);
            lc.SetStatus(lc.Say("editor_st_versions", name, lc.Count("version", lines.Count)));
        }
        finally
        {
            request.Dispose();
        }
    }

    /// <summary>GETs the names on the server (a JSON array of names) and shows them on the load panel.</summary>
    public IEnumerator ListNames()
    {
        var request = Exchange.Names(lc.getSavedUri);
        try
        {
            yield return request;
            if (Unreachable(request)) yield break;
            if (request.Result != WebRequestResult.Success)
            {
                lc.Runtime.Log.Info("Status Code: " + request.ResponseCode);
                lc.SetStatus(lc.Say("editor_st_names_failed", request.ResponseCode, OneLine(request.Text)));
                yield break;
            }
            var names = new List<string>();
            try
            {
                foreach (var n in JsonParser.Parse(request.Text).AsArray())
                    if (n is JsonString s && s.AsString().Length > 0) names.Add(s.AsString());
            }
            catch (Exception e) when (e is JsonParseException or InvalidCastException)
            {
                lc.SetStatus(lc.Say("editor_st_names_unreadable"));
                yield break;
            }
            lc.ServerPanel.ShowNames(names);
        }
        finally
        {
            request.Dispose();
        }
    }

    /// <summary>Restores version <paramref name="version"/> of a file as its newest: GETs that version and uploads its text again.</summary>
    public IEnumerator RestoreVersion(string name, int version)
    {
        var get = Exchange.LoadVersion(lc.getSavedUri, name, version);
        string body;
        try
        {
            yield return get;
            if (get.Result != WebRequestResult.Success)
            {
                lc.SetStatus(get.Result == WebRequestResult.ConnectionError ? lc.Say("editor_st_unreachable")
                    : get.ResponseCode == 404 ? lc.Say("editor_st_no_version", version, name) : lc.Say("editor_st_version_load_failed", name, version, get.ResponseCode));
                yield break;
            }
            body = get.Text;
        }
        finally
        {
            get.Dispose();
        }
        var put = Exchange.Upload(lc.uri, body, name);
        try
        {
            yield return put;
            lc.SetStatus(put.Result == WebRequestResult.Success
                ? lc.Say("editor_st_version_restored", name, version)
                : put.Result == WebRequestResult.ConnectionError ? lc.Say("editor_st_unreachable") : lc.Say("editor_st_restore_refused", put.ResponseCode, OneLine(put.Text)));
        }
        finally
        {
            put.Dispose();
        }
    }

    /// <summary>True (with the status line and the log told) when the level server could not be reached.</summary>
    bool Unreachable(WebRequest request)
    {
        if (request.Result != WebRequestResult.ConnectionError) return false;
        lc.Runtime.Log.Info("network error");
        lc.SetStatus(lc.Say("editor_st_unreachable"));
        return true;
    }
}

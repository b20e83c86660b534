using System.Collections;
using Carrom.Engine;
using Carrom.Engine.Json;

namespace Carrom.Game.Editor;

/// <summary>
/// The level server exchange of the editor: upload the whole level store under a name, load a
/// named file into the store, delete the file of the configured delete name. Each exchange is a
/// routine that first finds the server (the setting levelServerUrl, else the app's own server,
/// started the first time), then sends one request and acts on the answer. Outcomes go to the
/// debug log as "network error", "Status Code: N" and "deleted", and to the status line.
/// </summary>
public partial class LevelCreate
{
    /// <summary>The panel around the upload-name field, shown while <see cref="uploaded"/>.</summary>
    public GameObject? UploadPanel;

    LevelServerExchange Exchange => LevelServerExchange.Of(Runtime);

    // ---------------------------------------------------------------- buttons

    /// <summary>Shows the upload-name field.</summary>
    public void FinalUpload()
    {
        uploaded = true;
        UploadPanel?.SetActive(true);
    }

    public void CloseFinalUpload()
    {
        uploaded = false;
        UploadPanel?.SetActive(false);
    }

    /// <summary>Uploads the level store, as the JSON writer writes it, under the upload name.</summary>
    public void UploadJson()
    {
        bool readable = JSONParse();
        if (!readable)
        {
            // The text is kept as it is; sending it would spread a store nobody can read.
            SetStatus("The level store cannot be read; nothing was uploaded");
            return;
        }
        var store = levelArray;
        if (store == null)
        {
            // Nothing is sent; the field stays shown so the designer can save a level and try again.
            Runtime.Log.Info("Nothing to upload: the level store is empty");
            SetStatus("Nothing to upload: the level store is empty");
            return;
        }
        Exchange.Track(StartRoutine(WithServer(() => UploadJson(store, uri))));
    }

    /// <summary>Shows the server-file field and the load panel.</summary>
    public void SelectJSON()
    {
        selectJSON = true;
        LoadJsonPanel?.SetActive(true);
    }

    /// <summary>Takes the server file name from the input field (when the scene gives one).</summary>
    public void ChangeJSONName()
    {
        if (input != null) jsonName = input.Text;
    }

    public void LoadJSONParse() => Exchange.Track(StartRoutine(WithServer(LoadSavedJSON)));

    /// <summary>Hides the server-file field; the panel stays as it is.</summary>
    public void CloseLoadJson() => selectJSON = false;

    public void DeleteFile() => Exchange.Track(StartRoutine(WithServer(() => DeleteFile(delUri))));

    /// <summary>Escape: closes the upload panel, else the load panel; false when neither is open.</summary>
    internal bool CloseServerPanels()
    {
        if (UploadPanel is { ActiveSelf: true })
        {
            CloseFinalUpload();
            return true;
        }
        if (LoadJsonPanel is { ActiveSelf: true })
        {
            CloseLoadJson();
            LoadJsonPanel.SetActive(false);
            return true;
        }
        return false;
    }

    // ---------------------------------------------------------------- routines

    /// <summary>Finds the server (waiting while the app's own one starts), sets the three addresses, then runs the exchange.</summary>
    IEnumerator WithServer(Func<IEnumerator> exchange)
    {
        var address = Exchange.Locate();
        yield return address;
        string? baseUrl = address.BaseUrl;
        if (baseUrl == null) Runtime.Log.Info("The level server is not available: " + address.Error);
        // Without a server the addresses stay empty, and the request fails as a transport failure.
        uri = baseUrl == null ? "" : LevelServerExchange.UploadUrl(baseUrl);
        delUri = baseUrl == null ? "" : LevelServerExchange.DeleteUrl(baseUrl);
        getSavedUri = baseUrl == null ? "" : LevelServerExchange.FolderUrl(baseUrl);
        yield return exchange();
    }

    /// <summary>POSTs "body" (the compact text of the store) and "user" (the upload name); logs the status and the answer.</summary>
    public IEnumerator UploadJson(JsonObject? newJson, string uri)
    {
        if (newJson == null)
        {
            // The field stays shown so the designer can save a level and try again.
            Runtime.Log.Info("Nothing to upload: the level store is empty");
            SetStatus("Nothing to upload: the level store is empty");
            yield break;
        }
        string name = stringToEdit;
        var request = Exchange.Upload(uri, newJson.ToCompactString(), name);
        try
        {
            yield return request;
            if (request.Result == WebRequestResult.ConnectionError)
            {
                Runtime.Log.Info("network error");
                SetStatus("Could not reach the level server");
            }
            else
            {
                Runtime.Log.Info("Status Code: " + request.ResponseCode);
                Runtime.Log.Info(request.Text);
                SetStatus(request.Result == WebRequestResult.Success
                    ? "Uploaded as " + name
                    : "Upload refused (" + request.ResponseCode + "): " + OneLine(request.Text));
            }
        }
        finally
        {
            request.Dispose();
            CloseFinalUpload();
        }
    }

    /// <summary>GETs the named file and makes it the level store, with "LEVEL_NO" one past its level count.</summary>
    public IEnumerator LoadSavedJSON()
    {
        string name = jsonName;
        var request = Exchange.Load(getSavedUri, name);
        try
        {
            yield return request;
            if (request.Result == WebRequestResult.ConnectionError)
            {
                Runtime.Log.Info("network error");
                SetStatus("Could not reach the level server");
                yield break;
            }
            if (request.Result != WebRequestResult.Success)
            {
                // An error page is never taken for a level file, even one that is a JSON object.
                Runtime.Log.Info("Status Code: " + request.ResponseCode + " for the level file " + name + "; the level store is unchanged");
                SetStatus(request.ResponseCode == 404 ? "No level file " + name : "Could not load " + name + " (" + request.ResponseCode + "): " + OneLine(request.Text));
                yield break;
            }
            JsonObject? loaded = null;
            try { loaded = JsonParser.Parse(request.Text) as JsonObject; }
            catch (JsonParseException) { }
            if (loaded == null)
            {
                Runtime.Log.Error("The level file " + name + " is not a JSON object; the level store is unchanged");
                SetStatus("The level file " + name + " is not a level document");
                yield break;
            }
            string old = Runtime.Prefs.GetString(PrefKeys.JSON_STRING);
            if (old.Length > 0 && !JSONParse())
            {
                Runtime.Prefs.SetString(PrefKeys.JSON_STRING_ASIDE, old);
                Runtime.Log.Info("The unreadable level store was kept under " + PrefKeys.JSON_STRING_ASIDE + " before the load.");
            }
            levelArray = loaded;
            jsonStringFormat = loaded.ToCompactString();
            Runtime.Prefs.SetString(PrefKeys.JSON_STRING, jsonStringFormat);
            Runtime.Prefs.SetInt(PrefKeys.LEVEL_NO, loaded.Count + 1);
            SetStatus("Loaded " + name + ": " + loaded.Count + " level" + (loaded.Count == 1 ? "" : "s"));
        }
        finally
        {
            request.Dispose();
        }
    }

    /// <summary>POSTs "filename" = the configured delete name; "deleted" only when the server says so.</summary>
    public IEnumerator DeleteFile(string delUri)
    {
        string name = Exchange.DeleteName;
        var request = Exchange.Delete(delUri);
        try
        {
            yield return request;
            if (request.Result == WebRequestResult.ConnectionError)
            {
                Runtime.Log.Info("network error");
                SetStatus("Could not reach the level server");
            }
            else if (request.Result == WebRequestResult.Success)
            {
                Runtime.Log.Info("deleted");
                SetStatus("Deleted " + name + " on the level server");
            }
            else
            {
                Runtime.Log.Info("Status Code: " + request.ResponseCode);
                Runtime.Log.Info(request.Text);
                SetStatus(request.ResponseCode == 404 ? "No level file " + name : "Delete refused (" + request.ResponseCode + "): " + OneLine(request.Text));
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
}

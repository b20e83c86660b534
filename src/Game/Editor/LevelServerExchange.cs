using Carrom.Engine;

namespace Carrom.Game.Editor;

/// <summary>
/// The level server the editor uses when the setting levelServerUrl is empty. The app provides it
/// (a server in the same process); the game only asks for its address.
/// </summary>
public interface ILevelServerHost
{
    /// <summary>
    /// Starts the server the first time it is called; the task ends with the base URL
    /// ("http://127.0.0.1:41234/") or fails with the reason it could not start.
    /// </summary>
    Task<string> EnsureStartedAsync();

    /// <summary>The token its uploads and deletes need, made when the server was made and known only to this process.</summary>
    string Token { get; }
}

/// <summary>
/// The editor's requests to the level server, one runtime's worth: where the server is (the
/// setting levelServerUrl, else the app's own server started on first use), and the three
/// requests as the editor sends them. Form bodies go in one piece with their length. Uploads and
/// deletes carry "Authorization: Bearer": to a configured server the setting levelServerToken when
/// it is set, to the app's own server that server's token; loads never do.
/// </summary>
public sealed class LevelServerExchange : IRuntimeService<LevelServerExchange>
{
    public const string UrlSetting = "levelServerUrl";
    public const string TokenSetting = "levelServerToken";
    public const string DeleteNameSetting = "levelServerDeleteName";
    public const string DefaultDeleteName = "velmorin";
    public const string Folder = "boardgames/carrom/";

    static LevelServerExchange IRuntimeService<LevelServerExchange>.Create(Runtime runtime) => new(runtime);

    readonly Runtime runtime;
    readonly List<Routine> inFlight = new();
    Task<string>? starting;

    LevelServerExchange(Runtime runtime) => this.runtime = runtime;

    public static LevelServerExchange Of(Runtime runtime) => runtime.Get<LevelServerExchange>();

    /// <summary>The app's own server, used while levelServerUrl is empty; null when the app has none.</summary>
    public ILevelServerHost? Host { get; set; }

    /// <summary>The default text of the editor's server-file field (once the name every delete sent).</summary>
    public string DeleteName => runtime.Settings.Get(DeleteNameSetting, DefaultDeleteName);

    /// <summary>True while the app's own server is being started for a request.</summary>
    public bool Starting => starting is { IsCompleted: false };

    /// <summary>True while an exchange the editor started has not ended (its server starting, its request running, its answer not yet handled).</summary>
    public bool Busy
    {
        get
        {
            inFlight.RemoveAll(static r => r.IsDone);
            return Starting || inFlight.Count > 0;
        }
    }

    /// <summary>Counts a running exchange towards <see cref="Busy"/> until it ends.</summary>
    public void Track(Routine exchange)
    {
        if (!exchange.IsDone) inFlight.Add(exchange);
    }

    /// <summary>Where the server is; a routine yields it and then reads <see cref="ServerAddress.BaseUrl"/> or <see cref="ServerAddress.Error"/>.</summary>
    public ServerAddress Locate()
    {
        string configured = runtime.Settings.Get(UrlSetting, "").Trim();
        if (configured.Length > 0) return ServerAddress.Known(configured.EndsWith('/') ? configured : configured + "/");
        if (Host == null) return ServerAddress.Failed("no level server is set (" + UrlSetting + ") and this build has none of its own");
        if (starting == null || starting.IsFaulted || starting.IsCanceled) starting = Host.EnsureStartedAsync();
        return new ServerAddress(starting);
    }

    public static string UploadUrl(string baseUrl) => baseUrl + Folder + "fetch.php";
    public static string DeleteUrl(string baseUrl) => baseUrl + Folder + "delete_file.php";
    public static string FolderUrl(string baseUrl) => baseUrl + Folder;

    /// <summary>POST "body" then "user".</summary>
    public WebRequest Upload(string uri, string body, string user) =>
        Post(uri, new WebForm().AddField("body", body).AddField("user", user));

    /// <summary>GET folder + name + ".json", the name escaped so that it stays one file name in the folder.</summary>
    public WebRequest Load(string folderUri, string name) => runtime.Web.Get(folderUri + Uri.EscapeDataString(name) + ".json");

    /// <summary>GET folder + name + ".json?version=K": one version of a file.</summary>
    public WebRequest LoadVersion(string folderUri, string name, int version) =>
        runtime.Web.Get(folderUri + Uri.EscapeDataString(name) + ".json?version=" + version.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>GET folder + name + "/versions": every version of a file, as JSON.</summary>
    public WebRequest Names(string folderUri) => runtime.Web.Get(folderUri + "names");

    public WebRequest Versions(string folderUri, string name) => runtime.Web.Get(folderUri + Uri.EscapeDataString(name) + "/versions");

    /// <summary>POST "filename" = the name the designer typed.</summary>
    public WebRequest Delete(string delUri, string name) => Post(delUri, new WebForm().AddField("filename", name));

    WebRequest Post(string uri, WebForm form)
    {
        string token = runtime.Settings.Get(UrlSetting, "").Trim().Length == 0 && Host != null
            ? Host.Token
            : runtime.Settings.Get(TokenSetting, "");
        return token.Length == 0
            ? runtime.Web.Post(uri, form)
            : runtime.Web.Post(uri, form, [new("Authorization", "Bearer " + token)]);
    }
}

/// <summary>A level server address that may still be on its way (the app's own server starting).</summary>
public sealed class ServerAddress : IWait
{
    readonly Task<string>? task;
    readonly string? known;
    readonly string? error;

    internal ServerAddress(Task<string> task) => this.task = task;

    ServerAddress(string? known, string? error)
    {
        this.known = known;
        this.error = error;
    }

    internal static ServerAddress Known(string url) => new(url, null);
    internal static ServerAddress Failed(string error) => new(null, error);

    public bool IsDone => task == null || task.IsCompleted;

    /// <summary>The base URL with its closing slash; null while waiting or after a failure.</summary>
    public string? BaseUrl => known ?? (task is { IsCompletedSuccessfully: true } ? task.Result : null);

    /// <summary>Why there is no address; null while waiting or on success.</summary>
    public string? Error => error ?? (task is { IsCompleted: true, IsCompletedSuccessfully: false }
        ? task.Exception?.InnerException?.Message ?? "the level server did not start"
        : null);

    bool IWait.KeepWaiting(Runtime runtime) => !IsDone;
}

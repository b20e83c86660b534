/*
 * Starts, holds and stops one level server. StartAsync checks the addresses and the token rule,
 * opens the level store and then the community tables, builds a Kestrel application with both sets
 * of endpoints, and returns a host once it listens. The failures it catches along the way release
 * what was already opened and surface as LevelServerException. The host then owns the application
 * and both stores, and StopAsync releases them in the order in which they depend on each other.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Http.Timeouts;
using Microsoft.Extensions.DependencyInjection;

namespace Carrom.LevelServer;

/// <summary>
/// A running level server: Kestrel with the level endpoints over one store. The standalone program
/// and the game's embedded server both start it here.
/// </summary>
public sealed class LevelServerHost : IAsyncDisposable
{
    readonly WebApplication app;
    readonly ILevelStore store;
    readonly Community.CommunityStore community;
    /// <summary>
    /// 0 while running, 1 once StopAsync has begun; changed through Interlocked so that one caller
    /// alone does the shutdown.
    /// </summary>
    int stopped;

    /// <summary>
    /// Private, so a host comes from StartAsync and is already listening when a caller receives it.
    /// </summary>
    LevelServerHost(WebApplication app, ILevelStore store, Community.CommunityStore community, IReadOnlyList<string> addresses)
    {
        this.app = app;
        this.store = store;
        this.community = community;
        Addresses = addresses;
    }

    /// <summary>The addresses listened on, with the real port when port 0 was asked for ("http://127.0.0.1:41234").</summary>
    public IReadOnlyList<string> Addresses { get; }

    /// <summary>The first address with a closing slash: the base URL the editor's settings take.</summary>
    public string BaseUrl => Addresses[0].TrimEnd('/') + "/";

    /// <summary>
    /// Remains owned by the host, which disposes it in StopAsync.
    /// </summary>
    public ILevelStore Store => store;

    /// <summary>Opens the store and starts listening.</summary>
    /// <exception cref="LevelServerException">An address or setting the server refuses.</exception>
    public static async Task<LevelServerHost> StartAsync(LevelServerOptions options, CancellationToken cancel = default)
    {
        // Parsed before anything is opened, so a bad address leaves nothing to release.
        var endpoints = ParseUrls(options.Urls);
        if (string.IsNullOrEmpty(options.Token))
        {
            var open = endpoints.FirstOrDefault(e => !e.Loopback);
            if (open.Url != null)
                throw new LevelServerException("The level server listens beyond this machine (" + open.Url + ") only with a token: set levelServerToken (environment CARROM_LEVELSERVERTOKEN).");
        }

        // A store passed in the options takes precedence, and its ownership passes to the host,
        // which disposes it like one opened here.
        ILevelStore store = options.Store
            ?? (options.UsesPostgres ? OpenPostgres(options) : SqlLevelStore.Sqlite(options.SqliteFile, options.Clock));
        try
        {
            await store.InitializeAsync(cancel);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            await store.DisposeAsync();
            throw new LevelServerException("The level store (" + store.Describe() + ") could not be opened: " + e.Message);
        }
        // The community levels live in the same database, in tables of their own.
        var community = options.UsesPostgres ? Community.CommunityStore.Postgres(options.Database!, options.Clock) : Community.CommunityStore.Sqlite(options.SqliteFile, options.Clock);
        try
        {
            await community.InitializeAsync(cancel);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // By now two stores are open, so both are released, the later one first.
            await community.DisposeAsync();
            await store.DisposeAsync();
            throw new LevelServerException("The community tables (" + store.Describe() + ") could not be opened: " + e.Message);
        }

        // An empty builder brings no server, routing, configuration or logging, so whatever the
        // application needs has to be registered below.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ApplicationName = "carrom-level-server" });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // The same limit is given to the form options below; if those kept their own defaults,
            // a form could be refused although Kestrel accepted its size.
            k.Limits.MaxRequestBodySize = options.MaxRequestBytes;
            k.Limits.RequestHeadersTimeout = options.HeadersTimeout;
            foreach (var e in endpoints)
            {
                if (e.Any) k.ListenAnyIP(e.Port);
                // Kestrel takes no free port for "localhost"; port 0 there means the IPv4 loopback.
                else if (e.Address == null && e.Port == 0) k.Listen(IPAddress.Loopback, 0);
                else if (e.Address == null) k.ListenLocalhost(e.Port);
                else k.Listen(e.Address, e.Port);
            }
        });
        builder.Services.AddRoutingCore();
        builder.Services.Configure<FormOptions>(f =>
        {
            f.ValueCountLimit = 16;
            f.KeyLengthLimit = 64;
            // The form limit is an int while the request limit may be larger, so it is capped
            // before the cast to keep it from overflowing.
            f.ValueLengthLimit = (int)Math.Min(int.MaxValue, options.MaxRequestBytes);
            f.MultipartBodyLengthLimit = options.MaxRequestBytes;
        });
        builder.Services.AddRequestTimeouts(t => t.DefaultPolicy = new RequestTimeoutPolicy { Timeout = options.RequestTimeout });
        Community.CommunityEndpoints.AddRateLimits(builder.Services, options);
        // Made by the app's services, so the app stops the judge's solver workers when it stops.
        builder.Services.AddSingleton(_ => new Community.ProofJudge());

        var app = builder.Build();
        // Placed outside the rate limiter, so time a request spends waiting there counts towards
        // its timeout.
        app.UseRequestTimeouts();
        app.UseRateLimiter();
        LevelEndpoints.Map(app, store, options);
        // The built-in ProofJudge is created when it is resolved here, so a judge from the options
        // means none is made. The application disposes the one its services made; a judge passed
        // in is not disposed by this host.
        Community.CommunityEndpoints.Map(app, community, options.Judge ?? app.Services.GetRequiredService<Community.ProofJudge>(), options);
        try
        {
            await app.StartAsync(cancel);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
            await app.DisposeAsync();
            await community.DisposeAsync();
            await store.DisposeAsync();
            throw new LevelServerException("The level server could not listen on " + string.Join(", ", options.Urls) + ": " + e.Message);
        }
        // Read after the start, because port 0 becomes a real port when Kestrel binds it.
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToList() ?? [];
        // ParseUrls has made sure of at least one address, so this fallback keeps Addresses[0],
        // which BaseUrl reads, valid.
        if (addresses.Count == 0) addresses = [.. options.Urls];
        var host = new LevelServerHost(app, store, community, addresses);
        options.Log?.Invoke("Level server listening on " + string.Join(", ", addresses) + " (" + store.Describe() + ")"
            + (string.IsNullOrEmpty(options.Token) ? "" : "; uploads and deletes need the token"));
        return host;
    }

    /// <summary>
    /// Needs options.Database to be set. It runs before any store exists, so a failure here has
    /// nothing to release.
    /// </summary>
    static ILevelStore OpenPostgres(LevelServerOptions options)
    {
        try
        {
            return SqlLevelStore.Postgres(options.Database!, options.Clock);
        }
        catch (ArgumentException e)
        {
            // The message names the bad keyword, never the value.
            throw new LevelServerException("The database connection string could not be read: " + e.Message);
        }
    }

    public async Task StopAsync()
    {
        // The first call shuts down and later ones return at once, without waiting for it, so
        // StopAsync followed by DisposeAsync releases everything once.
        if (Interlocked.Exchange(ref stopped, 1) != 0) return;
        // Running requests get five seconds to finish; when that is over the cancellation is
        // swallowed and the disposal below still takes place.
        using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        try { await app.StopAsync(grace.Token); }
        catch (OperationCanceledException) { }
        // The application goes before the stores because its handlers use them.
        await app.DisposeAsync();
        await community.DisposeAsync();
        await store.DisposeAsync();
    }

    public ValueTask DisposeAsync() => new(StopAsync());

    // ---------------------------------------------------------------- addresses

    internal readonly record struct Endpoint(string Url, IPAddress? Address, int Port, bool Any, bool Loopback);

    internal static List<Endpoint> ParseUrls(IEnumerable<string> urls)
    {
        var list = new List<Endpoint>();
        foreach (string raw in urls.SelectMany(u => u.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)))
        {
            // Kestrel's "any address" forms are not valid host names for Uri.
            string url = raw.Replace("://*", "://any-address", StringComparison.Ordinal).Replace("://+", "://any-address", StringComparison.Ordinal);
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp || uri.AbsolutePath != "/" || uri.Query.Length > 0)
                throw new LevelServerException("Not an address to listen on: " + raw + " (use http://HOST:PORT, for example " + LevelServerOptions.DefaultUrl + ")");
            // Uri fills in 80 when an http address names no port.
            int port = uri.Port;
            // Uri keeps the brackets of an IPv6 host, as in "[::1]", so they are trimmed below
            // before the address is parsed.
            string host = uri.Host;
            if (host == "any-address")
                list.Add(new Endpoint(raw, null, port, true, false));
            else if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase))
                list.Add(new Endpoint(raw, null, port, false, true));
            else if (IPAddress.TryParse(host.Trim('[', ']'), out var ip))
                list.Add(new Endpoint(raw, ip, port, ip.Equals(IPAddress.Any) || ip.Equals(IPAddress.IPv6Any), IPAddress.IsLoopback(ip)));
            else
                throw new LevelServerException("Listen on an IP address or localhost, not the host name " + host + ": " + raw);
        }
        // Reached when the list is empty or its strings hold nothing but separators, such as ";".
        if (list.Count == 0) throw new LevelServerException("No address to listen on");
        return list;
    }
}

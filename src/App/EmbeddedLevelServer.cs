using Carrom.Engine;
using Carrom.Game;
using Carrom.LevelServer;

namespace Carrom.App;

/// <summary>
/// The level server inside the app: started the first time the editor needs it (never at game
/// start), on 127.0.0.1 on a free port, with its SQLite file under the data folder
/// (level-server/levels.db), and stopped when the runtime is disposed at quit. Uploads and deletes
/// need a random token made with the server and handed only to this runtime's editor, in memory:
/// no other process on the machine can change the designer's files through it. A designer who
/// wants to reach the files from elsewhere runs the standalone server on the same folder instead.
/// </summary>
public sealed class EmbeddedLevelServer : ILevelServerHost, IDisposable
{
    readonly string dataDir;
    // Made at the first use (a server start or the editor asking), not at game start: making it
    // loads the platform's cryptography and the system's crypto library, some 5 MB, which a game
    // that never opens the editor's server exchange has no use for.
    readonly Lazy<string> token = new(() => Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)));
    readonly object gate = new();
    Task<LevelServerHost>? start;
    bool disposed;

    public EmbeddedLevelServer(string dataFolder) => dataDir = Path.Combine(dataFolder, "level-server");

    public string Token => token.Value;

    /// <summary>Makes the runtime's editor use this server while levelServerUrl is empty, and stops it when the runtime is disposed.</summary>
    public static void Attach(Runtime runtime)
    {
        if (runtime.Options.DataFolder is not { } folder) return;
        var server = new EmbeddedLevelServer(folder);
        LevelServerExchange.Of(runtime).Host = server;
        runtime.OnDispose(server.Dispose);
    }

    public Task<string> EnsureStartedAsync()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (start == null || start.IsFaulted || start.IsCanceled) start = StartAsync();
            return AddressOf(start);
        }
    }

    static async Task<string> AddressOf(Task<LevelServerHost> starting) => (await starting.ConfigureAwait(false)).BaseUrl;

    /// <summary>The running server, once started.</summary>
    internal LevelServerHost? Running => start is { IsCompletedSuccessfully: true } ? start.Result : null;

    Task<LevelServerHost> StartAsync() => Task.Run(() => LevelServerHost.StartAsync(new LevelServerOptions
    {
        Urls = ["http://127.0.0.1:0"],
        DataDir = dataDir,
        Token = token.Value,
    }));

    public void Dispose()
    {
        Task<LevelServerHost>? running;
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            running = start;
        }
        // A server never started is the usual case: the server's library is then not even loaded.
        if (running != null) Stop(running);
    }

    static void Stop(Task<LevelServerHost> running)
    {
        try
        {
            var host = running.GetAwaiter().GetResult();
            host.StopAsync().Wait(TimeSpan.FromSeconds(10));
        }
        catch (LevelServerException) { }
        catch (AggregateException) { }
    }
}

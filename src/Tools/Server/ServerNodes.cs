using System.Diagnostics;
using System.Globalization;

namespace Carrom.Tools.Server;

/// <summary>
/// The standalone level server (the carrom-level-server beside the tool, built with it) in a
/// process of its own on a free port of 127.0.0.1, its community limits off, optionally held to
/// some cores (taskset), so that a load can compare one node with two as if each had a machine of
/// its own.
/// </summary>
sealed class ServerNode : IAsyncDisposable
{
    readonly Process process;
    readonly string dataDir;

    ServerNode(Process process, string dataDir, string baseUrl, string cores)
    {
        this.process = process;
        this.dataDir = dataDir;
        BaseUrl = baseUrl;
        Cores = cores;
    }

    public string BaseUrl { get; }

    /// <summary>Processor time the node has used so far.</summary>
    public TimeSpan ProcessorTime
    {
        get
        {
            process.Refresh();
            return process.HasExited ? TimeSpan.Zero : process.TotalProcessorTime;
        }
    }

    /// <summary>The cores it runs on ("all" when it was not held to some).</summary>
    public string Cores { get; }

    static readonly string[] LimitKeys = ["COMMUNITYREQUESTSPERMINUTE", "COMMUNITYTOKENREQUESTSPERMINUTE", "COMMUNITYPUBLISHESPERMINUTE"];

    /// <param name="database">A PostgreSQL connection string, or null for SQLite in a folder of the node's own.</param>
    /// <param name="cores">A list for taskset ("0-3"), or null for every core.</param>
    public static async Task<ServerNode> StartAsync(string? database, string? cores)
    {
        string server = Path.Combine(AppContext.BaseDirectory, "carrom-level-server.dll");
        if (!File.Exists(server)) throw new InvalidOperationException("the level server is not beside the tool (" + server + ")");
        string dir = Path.Combine(Path.GetTempPath(), "carrom-load-node-" + Guid.NewGuid().ToString("N")[..12]);
        string dotnet = Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        var start = new ProcessStartInfo(cores != null ? "taskset" : dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (cores != null)
        {
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(cores);
            start.ArgumentList.Add(dotnet);
        }
        foreach (var arg in new[] { server, "--urls", "http://127.0.0.1:0", "--data-dir", dir }) start.ArgumentList.Add(arg);
        if (database != null)
        {
            start.ArgumentList.Add("--database");
            start.ArgumentList.Add(database);
        }
        foreach (var key in LimitKeys) start.Environment["CARROM_" + key] = "0";
        var process = Process.Start(start) ?? throw new InvalidOperationException("the level server did not start");
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            while (true)
            {
                string? line = await process.StandardOutput.ReadLineAsync(timeout.Token);
                if (line == null)
                {
                    await process.WaitForExitAsync(timeout.Token);
                    throw new InvalidOperationException("the level server ended: " + (await errors).Trim());
                }
                const string listening = "Level server listening on ";
                if (!line.StartsWith(listening, StringComparison.Ordinal)) continue;
                string url = line[listening.Length..].Split(' ', ',')[0];
                // Its output is read on, so that it never blocks on a full pipe.
                _ = Task.Run(async () => { while (await process.StandardOutput.ReadLineAsync() != null) { } });
                return new ServerNode(process, dir, url, cores ?? "all");
            }
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException("the level server did not say where it listens within a minute");
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            // SIGTERM: the server stops itself (taskset has become the server: exec, same process).
            using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)])) await kill.WaitForExitAsync();
            using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(15));
            try { await process.WaitForExitAsync(wait.Token); }
            catch (OperationCanceledException) { process.Kill(entireProcessTree: true); }
        }
        process.Dispose();
        try { Directory.Delete(dataDir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>
/// A throw-away PostgreSQL cluster (postgres-cluster.sh beside the tool, the script the server
/// tests start theirs with): on 127.0.0.1 and a free port, removed when disposed.
/// </summary>
sealed class ThrowAwayPostgres : IDisposable
{
    readonly string dir;

    ThrowAwayPostgres(string dir, string connectionString)
    {
        this.dir = dir;
        ConnectionString = connectionString;
    }

    public string ConnectionString { get; }

    /// <summary>Starts a cluster; the reason when it cannot.</summary>
    public static (ThrowAwayPostgres? Cluster, string? Problem) Start()
    {
        string dir = Path.Combine("/tmp", "carrom-load-pg-" + Guid.NewGuid().ToString("N")[..12]);
        var (code, output, error) = Script("start", dir);
        if (code == 0 && output.Trim().Length > 0) return (new ThrowAwayPostgres(dir, output.Trim()), null);
        Script("stop", dir);
        return (null, error.Trim().Length > 0 ? error.Trim() : "postgres-cluster.sh exited " + code);
    }

    static (int Code, string Output, string Error) Script(string command, string dir)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "postgres-cluster.sh"));
        start.ArgumentList.Add(command);
        start.ArgumentList.Add(dir);
        try
        {
            using var p = Process.Start(start)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var error = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(120_000))
            {
                p.Kill(entireProcessTree: true);
                return (-1, "", "postgres-cluster.sh took longer than two minutes");
            }
            return (p.ExitCode, output.Result, error.Result);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, "", "bash could not run: " + e.Message);
        }
    }

    public void Dispose() => Script("stop", dir);
}

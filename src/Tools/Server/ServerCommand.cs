using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using Carrom.LevelServer;

namespace Carrom.Tools.Server;

/// <summary>
/// carrom-tools server load [--url U] [--database CONNECTION] [--clients N] [--requests N]
/// [--time-limit SECONDS] [--abort-share P]: drives uploads, loads and deletes against a level
/// server and prints requests/s, p50/p99 latency and errors. Without --url it starts a server of
/// its own on 127.0.0.1 (a free port, SQLite in a temporary folder removed afterwards, or the
/// PostgreSQL database of --database). With --abort-share, that share of the clients send whole
/// uploads and reset the connection at once, without reading the answer; afterwards every upload
/// the server acknowledged must be readable as acknowledged and the server must still answer.
/// A run stops at the request count or the time limit, whichever comes first. Exit 0 with no
/// errors, 1 with errors (or a missing acknowledged upload, or a server that no longer answers), 2 for usage.
/// With --mix community the clients drive the community API instead (<see cref="CommunityLoad"/>),
/// spread over the nodes of --urls A,B (or the one --url, or the tool's own server, whose
/// community limits are off for the run). With --scale-out the community mix runs against
/// standalone server processes: one on SQLite (on 2 × --node-cores cores), then one and two on one
/// PostgreSQL database (--database, or a throw-away cluster of the tool's own), each held to
/// --node-cores cores of its own, and the tool prints the PostgreSQL throughputs and their ratio.
/// </summary>
public static class ServerCommand
{
    const string Usage = "usage: carrom-tools server load [--url URL | --urls URL,URL… | --database CONNECTION] [--mix files|community] [--clients N] [--requests N] [--time-limit SECONDS] [--abort-share P]\n"
                         + "       carrom-tools server load --mix community --scale-out [--database CONNECTION] [--node-cores K] [--clients N] [--requests N] [--time-limit SECONDS]";

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length == 0 || args[0] != "load")
        {
            error.WriteLine(Usage);
            return 2;
        }
        string? url = null, database = null, mix = "files";
        string[]? urls = null;
        int clients = 100, requests = 10_000, nodeCores = 0;
        double timeLimit = 120, abortShare = 0;
        bool scaleOut = false;
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--scale-out")
            {
                scaleOut = true;
                continue;
            }
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            bool ok = args[i] switch
            {
                "--url" => value != null && Uri.TryCreate(value, UriKind.Absolute, out var u) && u.Scheme is "http" or "https" && (url = value) != null,
                "--database" => !string.IsNullOrWhiteSpace(value) && (database = value) != null,
                "--mix" => value is "files" or "community" && (mix = value) != null,
                "--urls" => value != null && (urls = value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)).Length > 0
                            && urls.All(x => Uri.TryCreate(x, UriKind.Absolute, out var n) && n.Scheme is "http" or "https"),
                "--abort-share" => double.TryParse(value, CultureInfo.InvariantCulture, out abortShare) && abortShare is >= 0 and <= 1,
                "--clients" => int.TryParse(value, CultureInfo.InvariantCulture, out clients) && clients is >= 1 and <= 1000,
                "--requests" => int.TryParse(value, CultureInfo.InvariantCulture, out requests) && requests is >= 1 and <= 1_000_000,
                "--node-cores" => int.TryParse(value, CultureInfo.InvariantCulture, out nodeCores) && nodeCores is >= 1 and <= 256,
                "--time-limit" => double.TryParse(value, CultureInfo.InvariantCulture, out timeLimit) && timeLimit is > 0 and <= 3600,
                _ => false,
            };
            if (!ok)
            {
                error.WriteLine(value == null || !args[i].StartsWith("--", StringComparison.Ordinal)
                    ? "unknown or incomplete option " + args[i]
                    : "bad value for " + args[i] + ": " + value);
                error.WriteLine(Usage);
                return 2;
            }
            i++;
        }
        if (urls != null && url != null)
        {
            error.WriteLine("give the server as --url or its nodes as --urls, not both");
            error.WriteLine(Usage);
            return 2;
        }
        if (mix == "community" && abortShare > 0)
        {
            error.WriteLine("--abort-share belongs to the files mix");
            error.WriteLine(Usage);
            return 2;
        }
        if (urls != null && database != null)
        {
            error.WriteLine("--database is for the tool's own server; the nodes of --urls have their own store");
            error.WriteLine(Usage);
            return 2;
        }
        if (url != null && database != null)
        {
            error.WriteLine("--database is for the tool's own server; a server at --url has its own store");
            error.WriteLine(Usage);
            return 2;
        }
        if (abortShare > 0 && url != null && !url.StartsWith("http:", StringComparison.OrdinalIgnoreCase))
        {
            error.WriteLine("--abort-share resets plain connections: give an http address");
            error.WriteLine(Usage);
            return 2;
        }
        if (scaleOut && (mix != "community" || url != null || urls != null))
        {
            error.WriteLine("--scale-out starts its own nodes for the community mix: give --mix community and no --url or --urls");
            error.WriteLine(Usage);
            return 2;
        }
        if (nodeCores > 0 && !scaleOut)
        {
            error.WriteLine("--node-cores belongs to --scale-out");
            error.WriteLine(Usage);
            return 2;
        }
        try
        {
            if (scaleOut)
                return RunScaleOutAsync(database, nodeCores, clients, requests, TimeSpan.FromSeconds(timeLimit), output, error).GetAwaiter().GetResult();
            if (mix == "community")
                return RunCommunityAsync(urls ?? (url != null ? [url] : null), database, clients, requests, TimeSpan.FromSeconds(timeLimit), output, error).GetAwaiter().GetResult();
            return RunAsync(urls ?? (url != null ? [url] : null), database, clients, requests, TimeSpan.FromSeconds(timeLimit), abortShare, output, error).GetAwaiter().GetResult();
        }
        catch (LevelServerException e)
        {
            error.WriteLine(e.Message);
            return 1;
        }
    }

    static async Task<int> RunCommunityAsync(string[]? urls, string? database, int clients, int requests, TimeSpan timeLimit, TextWriter output, TextWriter error)
    {
        string? tempDir = null;
        LevelServerHost? own = null;
        if (urls == null)
        {
            tempDir = Path.Combine(Path.GetTempPath(), "carrom-server-load-" + Guid.NewGuid().ToString("N")[..12]);
            own = await LevelServerHost.StartAsync(new LevelServerOptions
            {
                Urls = ["http://127.0.0.1:0"], DataDir = tempDir, Database = database,
                CommunityRequestsPerMinute = 0, CommunityTokenRequestsPerMinute = 0, CommunityPublishesPerMinute = 0,
            });
            urls = [own.BaseUrl];
        }
        try
        {
            output.WriteLine("server load: the community mix (" + string.Join(":", CommunityLoad.Mix.Select(m => m.Share)) + " "
                + string.Join(":", CommunityLoad.Mix.Select(m => m.Kind)) + "), " + requests + " requests from " + clients + " clients against "
                + (own != null ? "its own server at " + urls[0] + " (" + own.Store.Describe() + ")" : string.Join(", ", urls)));
            ThreadPool.GetMinThreads(out int workers, out int io);
            ThreadPool.SetMinThreads(Math.Max(workers, clients + Environment.ProcessorCount), io);
            var load = CommunityLoad.For(urls);
            if (await load.PrepareAsync() is { } problem)
            {
                error.WriteLine("server load: " + problem);
                return 1;
            }
            // A short warm-up (not counted), as for the files mix.
            await CommunityLoad.For(urls).WarmUpFrom(load).RunAsync(clients, Math.Min(requests, 2 * clients), timeLimit);
            await load.RunAsync(clients, requests, timeLimit, newLevels: true);
            output.WriteLine(load.Summary());
            foreach (string sample in load.ErrorSamples) error.WriteLine("error: " + sample);
            return load.Errors == 0 && load.Completed == requests ? 0 : 1;
        }
        catch (HttpRequestException e)
        {
            error.WriteLine("server load: the server could not be reached: " + e.Message);
            return 1;
        }
        finally
        {
            if (own != null) await own.StopAsync();
            if (tempDir != null)
            {
                try { Directory.Delete(tempDir, recursive: true); }
                catch (IOException) { }
            }
        }
    }

    /// <summary>Cores a node gets by default in a scale-out run: a quarter of the machine's, the rest left for the clients and the database.</summary>
    static int DefaultNodeCores => Math.Max(1, Environment.ProcessorCount / 4);

    static async Task<int> RunScaleOutAsync(string? database, int nodeCores, int clients, int requests, TimeSpan timeLimit, TextWriter output, TextWriter error)
    {
        nodeCores = nodeCores > 0 ? nodeCores : DefaultNodeCores;
        // Node k on cores [k*K, (k+1)*K), the one SQLite node on both nodes' cores; without taskset,
        // or with too few cores, every node shares them all.
        bool pinned = 2 * nodeCores < Environment.ProcessorCount && File.Exists("/usr/bin/taskset");
        string? Cores(int from, int count) => pinned
            ? (from * nodeCores).ToString(CultureInfo.InvariantCulture) + "-" + ((from + count) * nodeCores - 1).ToString(CultureInfo.InvariantCulture) : null;
        // The clients (this process, every thread of it) and a cluster started here keep to the other
        // cores, so that each node has its own as if on a machine of its own; the cluster, which
        // inherits this process's cores when it starts, gets half of those to itself where there
        // are two or more.
        string pid = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        string? ownCores = pinned ? Taskset("-c", "-p", pid) is { } shown && shown.LastIndexOf(':') is int at and >= 0
            ? shown[(at + 1)..].Trim() : null : null;
        int rest = Environment.ProcessorCount - 2 * nodeCores, first = 2 * nodeCores, last = Environment.ProcessorCount - 1;
        bool ownDatabaseCores = ownCores != null && database == null && rest >= 2;
        string clientCores = ownDatabaseCores ? (first + (rest + 1) / 2) + "-" + last : first + "-" + last;
        if (ownCores != null) Taskset("-a", "-c", "-p", ownDatabaseCores ? first + "-" + (first + (rest + 1) / 2 - 1) : clientCores, pid);
        ThrowAwayPostgres? cluster = null;
        var started = new List<ServerNode>();
        try
        {
            if (database == null)
            {
                (cluster, string? problem) = ThrowAwayPostgres.Start();
                if (ownDatabaseCores) Taskset("-a", "-c", "-p", clientCores, pid);
                if (cluster == null)
                {
                    error.WriteLine("server load: no PostgreSQL to run the nodes on (give --database): " + problem);
                    return 1;
                }
                database = cluster.ConnectionString;
            }
            output.WriteLine("server load --scale-out: the community mix, " + requests + " requests from " + clients + " clients, against one node on SQLite,"
                + " then one and two on one PostgreSQL database" + (cluster != null ? " (a throw-away cluster of the tool's own)" : "")
                + (pinned ? "; each PostgreSQL node on " + nodeCores + " cores of its own, the SQLite node on both nodes' cores, the clients on " + clientCores
                            + (ownDatabaseCores ? ", the database on the others" : " with the database")
                          : "; the nodes on every core (not pinned: taskset missing or too few cores)"));

            // One node on SQLite, with publishes of levels it has not measured.
            await using (var sqlite = await ServerNode.StartAsync(null, Cores(0, 2)))
            {
                output.WriteLine("one node on SQLite, on cores " + sqlite.Cores + ":");
                if (await MeasureAsync([sqlite], newLevels: true) == null) return 1;
            }
            var throughputs = new List<double>();
            for (int count = 1; count <= 2; count++)
            {
                started.Add(await ServerNode.StartAsync(database, Cores(count - 1, 1)));
                output.WriteLine((count == 1 ? "one node" : "two nodes") + " on PostgreSQL, on cores " + string.Join(" and ", started.Select(n => n.Cores)) + ":");
                if (await MeasureAsync(started, newLevels: false) is not { } throughput) return 1;
                throughputs.Add(throughput);
            }
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "on PostgreSQL, two nodes: {0:0} requests/s, one node: {1:0} requests/s, ratio {2:0.00}",
                throughputs[1], throughputs[0], throughputs[1] / throughputs[0]));
            return 0;
        }
        catch (InvalidOperationException e)
        {
            error.WriteLine("server load: " + e.Message);
            return 1;
        }
        catch (HttpRequestException e)
        {
            error.WriteLine("server load: a node could not be reached: " + e.Message);
            return 1;
        }
        finally
        {
            foreach (var n in started) await n.DisposeAsync();
            cluster?.Dispose();
            if (ownCores != null) Taskset("-a", "-c", "-p", ownCores, pid);
        }

        // Prepares, warms up and runs the mix against the nodes; the throughput, or null after an error (told).
        async Task<double?> MeasureAsync(IReadOnlyList<ServerNode> nodes, bool newLevels)
        {
            var urls = nodes.Select(n => n.BaseUrl).ToArray();
            var load = CommunityLoad.For(urls);
            if (await load.PrepareAsync() is { } problem)
            {
                error.WriteLine("server load: " + problem);
                return null;
            }
            // A longer warm-up than for one server: a node started just now compiles its hot code in tiers while it answers.
            await CommunityLoad.For(urls).WarmUpFrom(load).RunAsync(clients, Math.Min(requests, 20 * clients), timeLimit);
            var nodesBefore = nodes.Select(n => n.ProcessorTime).ToArray();
            var clientsBefore = Process.GetCurrentProcess().TotalProcessorTime;
            await load.RunAsync(clients, requests, timeLimit, newLevels);
            var clientsUsed = Process.GetCurrentProcess().TotalProcessorTime - clientsBefore;
            output.WriteLine(load.Summary());
            // Where the processor time went: a node using less than its cores is waiting for something else.
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "  processor time: the clients {0:0.0} s, {1}", clientsUsed.TotalSeconds,
                string.Join(", ", nodes.Select((n, k) => string.Format(CultureInfo.InvariantCulture, "node {0} {1:0.0} s ({2:0.0} cores)",
                    k + 1, (n.ProcessorTime - nodesBefore[k]).TotalSeconds, (n.ProcessorTime - nodesBefore[k]).TotalSeconds / Math.Max(load.Seconds, 1e-9))))));
            foreach (string sample in load.ErrorSamples) error.WriteLine("error: " + sample);
            return load.Errors > 0 || load.Completed != requests ? null : load.Throughput;
        }
    }

    /// <summary>Runs taskset; what it printed, or null when it failed.</summary>
    static string? Taskset(params string[] args)
    {
        var start = new ProcessStartInfo("taskset") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(start)!;
            string text = p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? text : null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }

    static async Task<int> RunAsync(string[]? urls, string? database, int clients, int requests, TimeSpan timeLimit, double abortShare, TextWriter output, TextWriter error)
    {
        string? tempDir = null;
        LevelServerHost? own = null;
        if (urls == null)
        {
            tempDir = Path.Combine(Path.GetTempPath(), "carrom-server-load-" + Guid.NewGuid().ToString("N")[..12]);
            own = await LevelServerHost.StartAsync(new LevelServerOptions { Urls = ["http://127.0.0.1:0"], DataDir = tempDir, Database = database });
            urls = [own.BaseUrl];
        }
        try
        {
            string url = urls[0];
            string where = own != null ? "its own server at " + url + " (" + own.Store.Describe() + ")" : string.Join(", ", urls);
            int aborting = (int)Math.Round(abortShare * clients);
            output.WriteLine("server load: " + requests + " requests from " + clients + " clients against " + where
                + (aborting > 0 ? "; " + aborting + " of the clients reset their connection right after sending an upload" : ""));
            // Client k talks to node k mod n; the nodes share one store, so the audit reads from the first.
            var folders = urls.Select(u => new Uri(u.TrimEnd('/') + "/boardgames/carrom/")).ToArray();
            var folder = folders[0];
            string? token = Environment.GetEnvironmentVariable("CARROM_LEVELSERVERTOKEN");
            // Threads for every client from the start, so the pool's slow growth is not measured as latency.
            ThreadPool.GetMinThreads(out int workers, out int io);
            ThreadPool.SetMinThreads(Math.Max(workers, clients + Environment.ProcessorCount), io);
            // A short warm-up (not counted) so that first-call compilation on both sides is not measured either.
            await LoadRun.RunAsync(folders, clients, Math.Min(requests, 2 * clients), timeLimit, token, 0);
            var result = await LoadRun.RunAsync(folders, clients, requests, timeLimit, token, aborting);
            output.WriteLine(result.Summary());
            foreach (string sample in result.ErrorSamples) error.WriteLine("error: " + sample);
            bool sound = true;
            if (aborting > 0)
            {
                var (alive, missing) = await result.AuditAsync(folder);
                output.WriteLine("after the run: server " + (alive ? "answering" : "NOT answering") + "; acknowledged uploads " + result.Acknowledged.Count + ", missing " + missing);
                sound = alive && missing == 0;
            }
            return sound && result.Errors == 0 && result.Completed == requests ? 0 : 1;
        }
        finally
        {
            if (own != null) await own.StopAsync();
            if (tempDir != null)
            {
                try { Directory.Delete(tempDir, recursive: true); }
                catch (IOException) { }
            }
        }
    }
}

/// <summary>One bounded load run: each client sends the next request of a fixed mix until the count or the time limit is reached.</summary>
sealed class LoadRun
{
    public int Completed;
    public int Errors;
    public int Uploads, Loads, Deletes, NotFound;
    public double Seconds;
    public int Aborted;
    /// <summary>
    /// In ascending order once the run has ended, which Percentile and the maximum in Summary rely
    /// on.
    /// </summary>
    public double[] LatenciesMs = [];
    public List<string> ErrorSamples = [];

    /// <summary>Every upload the server answered 200: the name, the version it was given and the body sent.</summary>
    public System.Collections.Concurrent.ConcurrentBag<(string Name, int Version, string Body)> Acknowledged = [];

    /// <summary>Every body sent in this run, so that a load can tell one of them from anything else.</summary>
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, bool> sent = new();

    const int Names = 64;

    /// <summary>A level document of a few levels, as the editor uploads them; each request's own (the striker's x tells them apart).</summary>
    static string Document(int i) => "{" + string.Join(",", Enumerable.Range(1, 5).Select(n =>
        "\"Level" + n + "\":{\"Object0\":{\"Name\":\"Striker\",\"pos\":[0." + i.ToString("D7", CultureInfo.InvariantCulture) + ",-3.5,0],\"scale\":[1,1,1],\"rot\":0}," +
        "\"Object1\":{\"Name\":\"Coin\",\"pos\":[0.100000001490116,-1.20000004768372,0],\"scale\":[0.5,0.5,1],\"rot\":0}," +
        "\"Object2\":{\"Name\":\"Target\",\"pos\":[1.20000004768372,2,0],\"scale\":[0.5,0.5,1],\"rot\":45}}")) + "}";

    public static async Task<LoadRun> RunAsync(Uri[] folders, int clients, int requests, TimeSpan timeLimit, string? token, int aborting)
    {
        var https = folders.Select(folder =>
        {
            var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
                { BaseAddress = folder, Timeout = TimeSpan.FromSeconds(30) };
            if (!string.IsNullOrEmpty(token)) http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
            return http;
        }).ToArray();
        try { return await RunOnAsync(folders, https, clients, requests, timeLimit, token, aborting); }
        finally { foreach (var h in https) h.Dispose(); }
    }

    static async Task<LoadRun> RunOnAsync(Uri[] folders, HttpClient[] https, int clients, int requests, TimeSpan timeLimit, string? token, int aborting)
    {
        string run = Guid.NewGuid().ToString("N")[..8];
        var run_ = new LoadRun();
        var latencies = new double[requests];
        int next = -1;
        using var stop = new CancellationTokenSource(timeLimit);
        var clock = Stopwatch.StartNew();

        async Task Client(int client)
        {
            bool resets = client < aborting;
            var http = https[client % https.Length];
            var folder = folders[client % folders.Length];
            while (!stop.IsCancellationRequested)
            {
                int i = Interlocked.Increment(ref next);
                if (i >= requests) return;
                string name = "load-" + run + "-" + (i * 7 % Names);
                long start = Stopwatch.GetTimestamp();
                string? problem;
                try { problem = resets ? await UploadAndResetAsync(folder, token, name, run_.Body(run, i), run_, stop.Token) : await SendAsync(http, i, name, run_.Body(run, i), run_, stop.Token); }
                catch (OperationCanceledException) when (stop.IsCancellationRequested) { return; }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or System.Net.Sockets.SocketException) { problem = e.GetType().Name + ": " + e.Message; }
                latencies[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                Interlocked.Increment(ref run_.Completed);
                if (problem != null)
                {
                    Interlocked.Increment(ref run_.Errors);
                    lock (run_.ErrorSamples) if (run_.ErrorSamples.Count < 5) run_.ErrorSamples.Add(problem);
                }
            }
        }

        await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(() => Client(c))));
        run_.Seconds = clock.Elapsed.TotalSeconds;
        run_.LatenciesMs = latencies.Take(Math.Min(requests, run_.Completed)).Order().ToArray();
        return run_;
    }

    string Body(string run, int i)
    {
        string body = Document(i);
        sent[body] = true;
        return body;
    }

    /// <summary>
    /// Sends a whole upload on a connection of its own and resets it at once (a zero linger time
    /// makes the close a reset), never reading the answer: the server learns of it while the
    /// upload may be queued for the store.
    /// </summary>
    static async Task<string?> UploadAndResetAsync(Uri folder, string? token, string name, string body, LoadRun run, CancellationToken cancel)
    {
        Interlocked.Increment(ref run.Uploads);
        Interlocked.Increment(ref run.Aborted);
        using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
        await socket.ConnectAsync(folder.Host, folder.Port, cancel);
        byte[] form = System.Text.Encoding.ASCII.GetBytes("body=" + Uri.EscapeDataString(body) + "&user=" + Uri.EscapeDataString(name));
        string head = "POST " + folder.AbsolutePath + "fetch.php HTTP/1.1\r\nHost: " + folder.Authority
            + "\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: " + form.Length + "\r\n"
            + (string.IsNullOrEmpty(token) ? "" : "Authorization: Bearer " + token + "\r\n") + "\r\n";
        await socket.SendAsync(System.Text.Encoding.ASCII.GetBytes(head).Concat(form).ToArray(), System.Net.Sockets.SocketFlags.None, cancel);
        socket.LingerState = new System.Net.Sockets.LingerOption(true, 0);
        socket.Close();
        return null;
    }

    /// <summary>Whether the server still answers, and how many acknowledged uploads it does not give back as acknowledged.</summary>
    public async Task<(bool Alive, int Missing)> AuditAsync(Uri folder)
    {
        using var http = new HttpClient { BaseAddress = folder, Timeout = TimeSpan.FromSeconds(30) };
        bool alive;
        try
        {
            using var probe = await http.GetAsync("load-alive-probe.json");
            alive = probe.StatusCode == HttpStatusCode.NotFound;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { alive = false; }
        if (!alive) return (false, Acknowledged.Count);
        int missing = 0;
        var gate = new SemaphoreSlim(16);
        await Task.WhenAll(Acknowledged.Select(async a =>
        {
            await gate.WaitAsync();
            try
            {
                using var r = await http.GetAsync(a.Name + ".json?version=" + a.Version.ToString(CultureInfo.InvariantCulture));
                if (r.StatusCode != HttpStatusCode.OK || await r.Content.ReadAsStringAsync() != a.Body) Interlocked.Increment(ref missing);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { Interlocked.Increment(ref missing); }
            finally { gate.Release(); }
        }));
        return (true, missing);
    }

    /// <summary>Four uploads, five loads and one delete in every ten requests; a load or delete of a name not there (404) is an answer, not an error.</summary>
    static async Task<string?> SendAsync(HttpClient http, int i, string name, string document, LoadRun run, CancellationToken cancel)
    {
        int kind = i % 10;
        HttpResponseMessage response;
        if (kind < 4)
        {
            Interlocked.Increment(ref run.Uploads);
            response = await http.PostAsync("fetch.php", new FormUrlEncodedContent([new("body", document), new("user", name)]), cancel);
        }
        else if (kind < 9)
        {
            Interlocked.Increment(ref run.Loads);
            response = await http.GetAsync(name + ".json", cancel);
        }
        else
        {
            Interlocked.Increment(ref run.Deletes);
            response = await http.PostAsync("delete_file.php", new FormUrlEncodedContent([new("filename", name)]), cancel);
        }
        using (response)
        {
            string text = await response.Content.ReadAsStringAsync(cancel);
            if (response.StatusCode == HttpStatusCode.NotFound && kind >= 4)
            {
                Interlocked.Increment(ref run.NotFound);
                return null;
            }
            if (response.StatusCode != HttpStatusCode.OK) return (int)response.StatusCode + " " + text;
            if (kind is >= 4 and < 9 && !run.sent.ContainsKey(text)) return "a load answered another text than was uploaded";
            if (kind < 4)
            {
                if (!text.StartsWith("Stored " + name + " as version ", StringComparison.Ordinal)
                    || !int.TryParse(text.AsSpan(text.LastIndexOf(' ') + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int version))
                    return "an upload was answered " + text;
                run.Acknowledged.Add((name, version, document));
            }
            return null;
        }
    }

    /// <summary>
    /// Takes the nearest rank: of 5 values the 0.50 percentile is at ceil(2.5) - 1 = index 2, the
    /// third smallest. The clamp keeps the index inside the array, for instance for a p of 0.
    /// </summary>
    static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    public string Summary()
    {
        var c = CultureInfo.InvariantCulture;
        return string.Format(c, "{0} requests in {1:0.00} s: {2:0} requests/s, p50 {3:0.0} ms, p99 {4:0.0} ms, max {5:0.0} ms, errors {6}",
                   Completed, Seconds, Completed / Math.Max(Seconds, 1e-9), Percentile(LatenciesMs, 0.50), Percentile(LatenciesMs, 0.99),
                   LatenciesMs.Length == 0 ? 0 : LatenciesMs[^1], Errors)
               + Environment.NewLine
               + string.Format(c, "uploads {0}, loads {1}, deletes {2}, not found {3}", Uploads, Loads, Deletes, NotFound)
               + (Aborted > 0 ? string.Format(c, ", uploads reset right after sending {0}", Aborted) : "");
    }
}

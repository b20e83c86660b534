using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json.Nodes;

namespace Carrom.Tools.Server;

/// <summary>
/// The community mix of <c>server load --mix community</c>: in every 171 requests 100 lists (the
/// three sorts in turn), 30 gets of one level, 30 results, 10 ratings and 1 publish, from clients
/// spread evenly over the nodes given (client k talks to node k mod n). Before the run one
/// designer is registered and a few levels are published (the shipped first level with its known
/// shot) so that gets, results and ratings have levels to name; those are not counted. The mix's
/// publishes send that one level again and again, which the server measures once; so that the
/// whole cost of a publish is measured too, an extra client publishes <see cref="NewLevels"/>
/// levels the server has never seen one after another while the mix runs, counted apart: the
/// shipped levels of <see cref="NewLevelNumbers"/> in turn (a still one and one with a turning bar,
/// whose release frame is searched too), their pieces under keys of this run's own.
/// </summary>
sealed class CommunityLoad
{
    public static readonly (string Kind, int Share)[] Mix = [("list", 100), ("get", 30), ("result", 30), ("rate", 10), ("publish", 1)];
    static readonly int MixTotal = Mix.Sum(m => m.Share);
    static readonly string[] Sorts = ["new", "plays", "rating"];

    public const int SeedLevels = 5;

    /// <summary>Publishes of levels the server has not measured before, during the mix.</summary>
    public const int NewLevels = 4;

    public static readonly int[] NewLevelNumbers = [1, 14];

    readonly Uri[] nodes;
    readonly JsonNode level;
    readonly JsonObject proof;
    readonly JsonObject catalogue, shots;
    string token = "";
    long[] ids = [];

    public int Completed, Errors, Limited;
    public double Seconds;

    public double Throughput => Completed / Math.Max(Seconds, 1e-9);

    /// <summary>The tool's own garbage collections during the run (the clients', and its own server's when it runs one).</summary>
    public TimeSpan GcPaused;
    public int[] Collections = [0, 0, 0];
    public readonly Dictionary<string, List<double>> Latencies = Mix.ToDictionary(m => m.Kind, _ => new List<double>());
    public readonly List<string> ErrorSamples = [];
    public readonly List<(int Level, double Ms)> NewLevelLatencies = [];
    readonly string run = Guid.NewGuid().ToString("N")[..8];

    CommunityLoad(Uri[] nodes, JsonObject catalogue, JsonObject shots)
    {
        this.nodes = nodes;
        this.catalogue = catalogue;
        this.shots = shots;
        level = catalogue["Level1"]!;
        proof = ProofOf(1);
    }

    JsonObject ProofOf(int n)
    {
        var shot = shots["Level" + n.ToString(CultureInfo.InvariantCulture)]!;
        return new JsonObject { ["dx"] = shot["shot"]![0]!.DeepClone(), ["dy"] = shot["shot"]![1]!.DeepClone(), ["frame"] = shot["frame"]!.DeepClone() };
    }

    /// <summary>The shipped first level and its known shot, from the assets beside the tool.</summary>
    public static CommunityLoad For(IReadOnlyList<string> baseUrls)
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "assets", "JSONText");
        var catalogue = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "carrom_json.json")))!.AsObject();
        var shots = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "known_shots.json")))!.AsObject();
        return new CommunityLoad(baseUrls.Select(u => new Uri(u.TrimEnd('/') + "/api/v1/")).ToArray(), catalogue, shots);
    }

    static HttpClient Client(Uri node, int connections) =>
        new(new SocketsHttpHandler { MaxConnectionsPerServer = connections, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
        { BaseAddress = node, Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>
    /// Registers the run's designer on the first node and publishes the seed levels over the nodes
    /// in turn (so every node has measured the load's level before the run); the reason when it cannot.
    /// </summary>
    public async Task<string?> PrepareAsync()
    {
        var https = nodes.Select(n => Client(n, 4)).ToArray();
        try
        {
            using var registered = await https[0].PostAsJsonAsync("designers", new { name = "load-" + Guid.NewGuid().ToString("N")[..12] });
            if (registered.StatusCode != HttpStatusCode.Created) return "registering the load's designer was answered " + (int)registered.StatusCode + " " + await registered.Content.ReadAsStringAsync();
            token = (string)(await registered.Content.ReadFromJsonAsync<JsonObject>())!["token"]!;
            var seeded = new List<long>();
            for (int i = 0; i < Math.Max(SeedLevels, nodes.Length); i++)
            {
                var (id, problem) = await PublishAsync(https[i % https.Length], "Seed " + i, CancellationToken.None);
                if (problem != null) return "publishing a seed level: " + problem;
                seeded.Add(id);
            }
            ids = [.. seeded];
            return null;
        }
        finally
        {
            foreach (var h in https) h.Dispose();
        }
    }

    async Task<(long Id, string? Problem)> PublishAsync(HttpClient http, string title, CancellationToken cancel, (JsonObject Level, JsonObject Proof)? other = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "levels")
        {
            Content = JsonContent.Create(new JsonObject { ["title"] = title, ["level"] = other?.Level ?? level.DeepClone(), ["proof"] = other?.Proof ?? proof.DeepClone() }),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request, cancel);
        string text = await response.Content.ReadAsStringAsync(cancel);
        if (response.StatusCode != HttpStatusCode.Created) return (0, (int)response.StatusCode + " " + text);
        return ((long)JsonNode.Parse(text)!["id"]!, null);
    }

    /// <summary>Takes the designer and the levels of a prepared load (for a warm-up run of its own counters).</summary>
    public CommunityLoad WarmUpFrom(CommunityLoad prepared)
    {
        token = prepared.token;
        ids = prepared.ids;
        return this;
    }

    /// <summary>A shipped level with its pieces under keys of their own (the same level played, another text to measure) and its known shot.</summary>
    (JsonObject Level, JsonObject Proof) NewLevel(int n, int k)
    {
        var renamed = new JsonObject();
        foreach (var (key, piece) in catalogue["Level" + n.ToString(CultureInfo.InvariantCulture)]!.AsObject())
            renamed[key + "-" + run + "-" + k.ToString(CultureInfo.InvariantCulture)] = piece!.DeepClone();
        return (renamed, ProofOf(n));
    }

    /// <summary>
    /// Publishes the new levels one after another once the mix is under way (a quarter of its
    /// requests sent); a publish still waiting when the mix ends is given up and not counted.
    /// </summary>
    async Task PublishNewLevelsAsync(HttpClient http, Func<int> sent, int requests, CancellationToken cancel)
    {
        while (sent() < requests / 4 && !cancel.IsCancellationRequested) await Task.Delay(5, cancel);
        for (int k = 0; k < NewLevels && !cancel.IsCancellationRequested && sent() < requests; k++)
        {
            int n = NewLevelNumbers[k % NewLevelNumbers.Length];
            var fresh = NewLevel(n, k);
            long start = Stopwatch.GetTimestamp();
            var (_, problem) = await PublishAsync(http, "New " + k.ToString(CultureInfo.InvariantCulture), cancel, fresh);
            lock (NewLevelLatencies) NewLevelLatencies.Add((n, Stopwatch.GetElapsedTime(start).TotalMilliseconds));
            if (problem == null) continue;
            Interlocked.Increment(ref Errors);
            lock (ErrorSamples) if (ErrorSamples.Count < 5) ErrorSamples.Add("new level: " + problem);
        }
    }

    static string KindOf(int i)
    {
        int slot = i % MixTotal;
        foreach (var (kind, share) in Mix)
        {
            if (slot < share) return kind;
            slot -= share;
        }
        return Mix[0].Kind;
    }

    public async Task RunAsync(int clients, int requests, TimeSpan timeLimit, bool newLevels = false)
    {
        var https = nodes.Select(n => Client(n, Math.Max(1, clients / nodes.Length + 1))).ToArray();
        try
        {
            int next = -1;
            using var stop = new CancellationTokenSource(timeLimit);
            var clock = Stopwatch.StartNew();
            var pausedBefore = GC.GetTotalPauseDuration();
            int[] collectionsBefore = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
            async Task Client(int client)
            {
                var http = https[client % https.Length];
                while (!stop.IsCancellationRequested)
                {
                    int i = Interlocked.Increment(ref next);
                    if (i >= requests) return;
                    string kind = KindOf(i);
                    long start = Stopwatch.GetTimestamp();
                    string? problem;
                    try { problem = await SendAsync(http, kind, i, stop.Token); }
                    catch (OperationCanceledException) when (stop.IsCancellationRequested) { return; }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException) { problem = e.GetType().Name + ": " + e.Message; }
                    double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    lock (Latencies) Latencies[kind].Add(ms);
                    Interlocked.Increment(ref Completed);
                    if (problem == null) continue;
                    Interlocked.Increment(ref Errors);
                    if (problem.StartsWith("429", StringComparison.Ordinal)) Interlocked.Increment(ref Limited);
                    lock (ErrorSamples) if (ErrorSamples.Count < 5) ErrorSamples.Add(kind + ": " + problem);
                }
            }
            var mix = Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(() => Client(c))));
            using var mixDone = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
            var fresh = newLevels ? PublishNewLevelsAsync(https[0], () => Volatile.Read(ref next), requests, mixDone.Token) : Task.CompletedTask;
            await mix;
            Seconds = clock.Elapsed.TotalSeconds;
            GcPaused = GC.GetTotalPauseDuration() - pausedBefore;
            Collections = [GC.CollectionCount(0) - collectionsBefore[0], GC.CollectionCount(1) - collectionsBefore[1], GC.CollectionCount(2) - collectionsBefore[2]];
            mixDone.Cancel();
            try { await fresh; }
            catch (OperationCanceledException) when (mixDone.IsCancellationRequested) { }
        }
        finally
        {
            foreach (var h in https) h.Dispose();
        }
    }

    async Task<string?> SendAsync(HttpClient http, string kind, int i, CancellationToken cancel)
    {
        long id = ids[i % ids.Length];
        string player = "load-player-" + (i % 500).ToString(CultureInfo.InvariantCulture);
        HttpResponseMessage response;
        switch (kind)
        {
            case "list":
                response = await http.GetAsync("levels?sort=" + Sorts[i / MixTotal % Sorts.Length] + "&limit=20", cancel);
                break;
            case "get":
                response = await http.GetAsync("levels/" + id.ToString(CultureInfo.InvariantCulture), cancel);
                break;
            case "result":
                response = await http.PostAsJsonAsync("levels/" + id.ToString(CultureInfo.InvariantCulture) + "/results", new { player, stars = i % 4 }, cancel);
                break;
            case "rate":
                response = await http.PostAsJsonAsync("levels/" + id.ToString(CultureInfo.InvariantCulture) + "/ratings", new { player, rating = 1 + i % 5 }, cancel);
                break;
            default:
                var (_, problem) = await PublishAsync(http, "Load " + i.ToString(CultureInfo.InvariantCulture), cancel);
                return problem;
        }
        using (response)
        {
            if (response.IsSuccessStatusCode) return null;
            return (int)response.StatusCode + " " + await response.Content.ReadAsStringAsync(cancel);
        }
    }

    static double Percentile(List<double> sorted, double p) =>
        sorted.Count == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];

    public string Summary()
    {
        var c = CultureInfo.InvariantCulture;
        var all = Latencies.Values.SelectMany(l => l).Order().ToList();
        var lines = new List<string>
        {
            string.Format(c, "{0} requests in {1:0.00} s over {2} node{3}: {4:0} requests/s, p50 {5:0.0} ms, p99 {6:0.0} ms, errors {7}{8}",
                Completed, Seconds, nodes.Length, nodes.Length == 1 ? "" : "s", Completed / Math.Max(Seconds, 1e-9),
                Percentile(all, 0.5), Percentile(all, 0.99), Errors, Limited > 0 ? " (" + Limited + " answered 429: raise the server's community limits for a load run)" : ""),
        };
        foreach (var (kind, _) in Mix)
        {
            var l = Latencies[kind].Order().ToList();
            lines.Add(string.Format(c, "  {0,-8} {1,7} requests, p50 {2:0.0} ms, p99 {3:0.0} ms", kind, l.Count, Percentile(l, 0.5), Percentile(l, 0.99)));
        }
        lines.Add(string.Format(c, "  this process's garbage collections during the run: {0}/{1}/{2} (generations 0/1/2), paused {3:0} ms in all",
            Collections[0], Collections[1], Collections[2], GcPaused.TotalMilliseconds));
        if (NewLevelLatencies.Count > 0)
        {
            lines.Add("  publishes of levels not measured before, one after another during the mix: "
                + string.Join(", ", NewLevelLatencies.Select(l => string.Format(c, "level {0} {1:0} ms", l.Level, l.Ms))));
        }
        return string.Join(Environment.NewLine, lines);
    }
}

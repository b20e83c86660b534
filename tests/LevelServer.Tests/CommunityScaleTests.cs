/*
 * Checks that play and rating totals stay exact when two server processes update the same level at
 * once. Each test starts two ServerProcess instances on one connection string, registers a
 * designer, publishes a level, and then splits the requests between the nodes by index. The totals
 * are read back through one node after the requests have finished. ServerProcess learns its
 * address from the program's output, so StartAsync returns only once the server is listening, and
 * disposal stops the process before its data directory is deleted.
 */
using System.Diagnostics;
using System.Net;

namespace Carrom.LevelServer.Tests;

/// <summary>Two server processes on one PostgreSQL database, counting at once.</summary>
public sealed class CommunityScaleTests(PostgresFixture postgres) : IClassFixture<PostgresFixture>
{
    [SkippableFact]
    public async Task Counts_are_exact_after_a_thousand_results_spread_over_two_server_processes()
    {
        Skip.If(postgres.ConnectionString == null, postgres.SkipReason);
        await using var a = await ServerProcess.StartAsync(postgres.ConnectionString!);
        await using var b = await ServerProcess.StartAsync(postgres.ConnectionString!);
        var nodes = new[] { CommunityClient.For(a.BaseUrl), CommunityClient.For(b.BaseUrl) };

        // Designer names are unique and the database may outlive the run, so the name gets a
        // random tail.
        string token = await nodes[0].RegisterAsync("Scale" + Guid.NewGuid().ToString("N")[..8]);
        // The token was issued by the first node and is used on the second, so it has to be valid
        // on both.
        long id = await nodes[1].PublishAsync(token, "Shared", Shipped.Level(1), Shipped.Shot(1));

        // 200 players, five results each; a player wins with a third of the results.
        var results = Enumerable.Range(0, 1000).Select(i => (Player: "p" + i % 200, Stars: i % 3 == 0 ? 3 : i % 3)).ToList();
        // Wins count players, not results. The five results of a player lie 200 apart, and 200 % 3
        // is 2, so their remainders by 3 pass through 0 at least once: 334 three-star results come
        // from 200 winners.
        int winners = results.Where(r => r.Stars == 3).Select(r => r.Player).Distinct().Count();
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        await Parallel.ForEachAsync(Enumerable.Range(0, results.Count), new ParallelOptions { MaxDegreeOfParallelism = 48 }, async (i, _) =>
        {
            // Adding 200 keeps an index even or odd, so one player's results reach the same node,
            // while results of different players meet on the level's totals from both.
            var (status, body) = await nodes[i % 2].ResultAsync(id, results[i].Player, results[i].Stars);
            // Failures are collected rather than asserted here, because an exception would stop
            // the loop from starting further requests.
            if (status != HttpStatusCode.NoContent) failures.Add(status + " " + body?.ToJsonString());
            // Each player rates twice on different nodes: the second replaces the first.
            if (i < 400)
            {
                (status, body) = await nodes[(i + 1) % 2].RateAsync(id, "p" + i % 200, i < 200 ? 1 : 1 + i % 5);
                if (status != HttpStatusCode.NoContent) failures.Add(status + " " + body?.ToJsonString());
            }
        });
        // Checked before the totals, so that a refused request shows its own answer instead of
        // just a wrong count.
        Assert.Empty(failures);

        var level = await nodes[0].LevelAsync(id);
        Assert.Equal(1000, (long)level["plays"]!);
        Assert.Equal(winners, (long)level["wins"]!);
        // 400 ratings were sent, two for each of 200 players, and a replaced rating must not add
        // to the count.
        Assert.Equal(200, (long)level["ratings"]!);
    }

    [SkippableFact]
    public async Task Ratings_replaced_on_two_nodes_at_once_leave_exact_totals()
    {
        Skip.If(postgres.ConnectionString == null, postgres.SkipReason);
        await using var a = await ServerProcess.StartAsync(postgres.ConnectionString!);
        await using var b = await ServerProcess.StartAsync(postgres.ConnectionString!);
        var nodes = new[] { CommunityClient.For(a.BaseUrl), CommunityClient.For(b.BaseUrl) };
        string token = await nodes[0].RegisterAsync("Rater" + Guid.NewGuid().ToString("N")[..8]);
        long id = await nodes[0].PublishAsync(token, "Rated", Shipped.Level(1), Shipped.Shot(1));

        // Every player rates 1 first; then, all at once over both nodes, 300 players rate again.
        for (int p = 0; p < 300; p += 50)
            await Task.WhenAll(Enumerable.Range(p, 50).Select(i => nodes[i % 2].RateAsync(id, "r" + i, 1)));
        // The first ratings were awaited in batches of 50, so each replacement finds one to
        // replace, and it goes to the other node than the first did.
        var second = await Task.WhenAll(Enumerable.Range(0, 300).Select(i => nodes[(i + 1) % 2].RateAsync(id, "r" + i, 1 + i % 5)));
        Assert.All(second, r => Assert.True(r.Status == HttpStatusCode.NoContent, r.Status + " " + r.Body?.ToJsonString()));

        var level = await nodes[1].LevelAsync(id);
        Assert.Equal(300, (long)level["ratings"]!);
        // The values 1 to 5 fall to 60 players each, so the average is 3. A total that lost an
        // update or kept an old 1 would miss it.
        Assert.Equal(Math.Round(Enumerable.Range(0, 300).Average(i => 1 + i % 5), 2), (double)level["rating"]!);
    }
}

/// <summary>The standalone server program in a process of its own, on a free port of 127.0.0.1.</summary>
sealed class ServerProcess : IAsyncDisposable
{
    readonly Process process;
    readonly string dataDir;

    ServerProcess(Process process, string dataDir, string baseUrl)
    {
        this.process = process;
        this.dataDir = dataDir;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    public static async Task<ServerProcess> StartAsync(string database)
    {
        string dir = Path.Combine(Path.GetTempPath(), "carrom-community-node", Guid.NewGuid().ToString("N"));
        // Redirected output and a changed environment both need the process to start without the
        // shell.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "carrom-level-server.dll"));
        foreach (var arg in new[] { "--urls", "http://127.0.0.1:0", "--data-dir", dir, "--database", database }) start.ArgumentList.Add(arg);
        // The tests send over a thousand requests from one address and expect none to be refused,
        // so the request limits are set to zero.
        foreach (var key in new[] { "COMMUNITYREQUESTSPERMINUTE", "COMMUNITYTOKENREQUESTSPERMINUTE", "COMMUNITYPUBLISHESPERMINUTE" })
            start.Environment["CARROM_" + key] = "0";
        var process = Process.Start(start)!;
        // Reading starts at once, so that a full error pipe cannot block the program and the text
        // is ready for the exception below.
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (true)
        {
            string? line = await process.StandardOutput.ReadLineAsync(timeout.Token);
            // A null line means the program closed its output before it announced an address.
            if (line == null)
            {
                await process.WaitForExitAsync(timeout.Token);
                throw new InvalidOperationException("The server process ended: " + await errors);
            }
            const string listening = "Level server listening on ";
            if (line.StartsWith(listening, StringComparison.Ordinal))
            {
                string url = line[listening.Length..].Split(' ', ',')[0];
                // Keep reading its output so that it never blocks on a full pipe.
                _ = Task.Run(async () => { while (await process.StandardOutput.ReadLineAsync() != null) { } });
                return new ServerProcess(process, dir, url);
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            // SIGTERM: the program stops itself.
            using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) await kill.WaitForExitAsync();
            // The process gets ten seconds to stop by itself before it is killed together with its
            // children.
            using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            try { await process.WaitForExitAsync(wait.Token); }
            catch (OperationCanceledException) { process.Kill(entireProcessTree: true); }
        }
        process.Dispose();
        // Cleaning up is best effort: a missing directory or a file still in use does not fail the
        // test.
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

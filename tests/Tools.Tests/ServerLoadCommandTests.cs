/*
 * Runs the load command of the server tool in-process and checks the report it prints. Some tests
 * let the command start its own servers, one starts two nodes itself, and others aim at a port
 * where nothing listens. Times and rates vary between runs, so patterns match their form only,
 * while request counts and shares are checked exactly. The exit code is 0 for a clean run, 1 when
 * requests fail and 2 for bad usage.
 */
using Carrom.Tools.Server;

namespace Carrom.Tools.Tests;

public class ServerLoadCommandTests
{
    static (int Code, string Out, string Err) Run(params string[] args)
    {
        return Captured.Run((stdout, stderr) => ServerCommand.Run(args, stdout, stderr));
    }

    [Fact]
    public void A_short_run_against_its_own_server_reports_figures_and_no_errors()
    {
        // Without --url or --urls the command runs against a server of its own.
        var (code, output, err) = Run("load", "--clients", "4", "--requests", "60");
        Assert.True(code == 0, output + err);
        Assert.Matches(@"60 requests in [0-9.]+ s: [0-9]+ requests/s, p50 [0-9.]+ ms, p99 [0-9.]+ ms, max [0-9.]+ ms, errors 0", output);
        // The files mix is 40 % uploads, 50 % loads and 10 % deletes: 24, 30 and 6 of 60.
        Assert.Contains("uploads 24, loads 30, deletes 6", output);
    }

    [Fact]
    public void Clients_that_reset_after_sending_leave_the_server_answering_and_every_acknowledged_upload_stored()
    {
        // A share of 0.5 of 20 clients makes 10 that reset.
        var (code, output, err) = Run("load", "--clients", "20", "--requests", "400", "--abort-share", "0.5");
        Assert.True(code == 0, output + err);
        Assert.Contains("10 of the clients reset their connection right after sending an upload", output);
        // At least one reset is demanded, as the test would prove nothing if none had happened.
        Assert.Matches(@"uploads reset right after sending [1-9][0-9]*", output);
        // Only uploads that the server acknowledged must be found afterwards; one that was reset
        // before its answer may or may not be stored.
        Assert.Matches(@"after the run: server answering; acknowledged uploads [1-9][0-9]*, missing 0", output);
    }

    [Fact]
    public async Task Both_mixes_spread_their_clients_over_two_nodes_and_the_community_mix_keeps_to_its_shares()
    {
        // A new name for each run keeps data from an earlier run out of the counts.
        string dir = Path.Combine(Path.GetTempPath(), "carrom-load-nodes-" + Guid.NewGuid().ToString("N"));
        // Both servers start from these options: port 0 gives each a free port of its own, read
        // back from BaseUrl, while DataDir makes them share one store.
        var options = new Carrom.LevelServer.LevelServerOptions
        {
            Urls = ["http://127.0.0.1:0"], DataDir = dir,
            CommunityRequestsPerMinute = 0, CommunityTokenRequestsPerMinute = 0, CommunityPublishesPerMinute = 0,
        };
        // Two servers on one SQLite file stand in for two nodes here; the PostgreSQL set-up is the server tests'.
        await using var a = await Carrom.LevelServer.LevelServerHost.StartAsync(options);
        await using var b = await Carrom.LevelServer.LevelServerHost.StartAsync(options);
        // 342 requests split into whole numbers for each kind: 200 + 60 + 60 + 20 + 2.
        var (code, output, err) = Run("load", "--mix", "community", "--urls", a.BaseUrl + "," + b.BaseUrl, "--clients", "4", "--requests", "342");
        Assert.True(code == 0, output + err);
        Assert.Matches(@"342 requests in [0-9.]+ s over 2 nodes: [0-9]+ requests/s, p50 [0-9.]+ ms, p99 [0-9.]+ ms, errors 0", output);
        foreach (var (kind, count) in new[] { ("list", 200), ("get", 60), ("result", 60), ("rate", 20), ("publish", 2) })
            Assert.Matches(kind + @" +" + count + " requests", output);
        // The files mix spreads over the nodes too.
        (code, output, err) = Run("load", "--urls", a.BaseUrl + "," + b.BaseUrl, "--clients", "4", "--requests", "60");
        Assert.True(code == 0, output + err);
        // The shares are those of the run against one server, so spreading over nodes must not
        // change the mix.
        Assert.Contains("uploads 24, loads 30, deletes 6", output);
    }

    [SkippableFact]
    public void Scale_out_runs_the_mix_on_a_SQLite_node_then_one_and_two_nodes_on_one_PostgreSQL_database_and_prints_the_ratio()
    {
        // The cluster .ci/run started for the server tests, else one of the tool's own.
        string? database = Environment.GetEnvironmentVariable("CARROM_TEST_POSTGRES") is { Length: > 0 } given ? given : null;
        // Skipped only when there is neither a database from the environment nor an installed
        // PostgreSQL. An empty variable counts as unset.
        Skip.If(database == null && !Directory.Exists("/usr/lib/postgresql"), "PostgreSQL is not installed");
        var args = new List<string> { "load", "--mix", "community", "--scale-out", "--node-cores", "1", "--clients", "4", "--requests", "342" };
        // Without this option the command has to set up a database itself.
        if (database != null) args.AddRange(["--database", database]);
        var (code, output, err) = Run([.. args]);
        Assert.True(code == 0, output + err);
        // One node on SQLite, then one and two on PostgreSQL, each held to cores of its own.
        Assert.Matches(@"one node on SQLite, on cores 0-1:\n342 requests in [0-9.]+ s over 1 node: [0-9]+ requests/s, p50 [0-9.]+ ms, p99 [0-9.]+ ms, errors 0", output);
        // With --node-cores 1 each PostgreSQL node gets one core, 0-0 and then 1-1, while the
        // single SQLite node gets 0-1, as many cores as the two nodes together.
        Assert.Matches(@"one node on PostgreSQL, on cores 0-0:\n342 requests in [0-9.]+ s over 1 node: ", output);
        Assert.Matches(@"two nodes on PostgreSQL, on cores 0-0 and 1-1:\n342 requests in [0-9.]+ s over 2 nodes: [0-9]+ requests/s, p50 [0-9.]+ ms, p99 [0-9.]+ ms, errors 0", output);
        Assert.Matches(@"processor time: the clients [0-9.]+ s, node 1 [0-9.]+ s \([0-9.]+ cores\), node 2 [0-9.]+ s", output);
        // The ratio is only checked for its form, since its value depends on the machine.
        Assert.Matches(@"on PostgreSQL, two nodes: [0-9]+ requests/s, one node: [0-9]+ requests/s, ratio [0-9]+\.[0-9]{2}", output);
    }

    [Fact]
    public void The_community_mix_against_no_server_fails_with_one_line()
    {
        // Unlike the files mix in the last test, which counts each failed request, this mix
        // reports the unreachable server itself.
        var (code, _, err) = Run("load", "--mix", "community", "--url", "http://127.0.0.1:9/", "--clients", "2", "--requests", "10");
        Assert.Equal(1, code);
        Assert.Contains("server load: the server could not be reached", err);
    }

    [Theory]
    [InlineData("load", "--mix", "community", "--urls", "http://127.0.0.1:1/", "--url", "http://127.0.0.1:1/")]
    [InlineData("load", "--mix", "everything")]
    [InlineData("load", "--scale-out")]
    [InlineData("load", "--mix", "community", "--scale-out", "--url", "http://127.0.0.1:1/")]
    [InlineData("load", "--mix", "community", "--node-cores", "2")]
    [InlineData("load", "--mix", "community", "--abort-share", "0.5")]
    [InlineData("load", "--abort-share", "1.5")]
    [InlineData("load", "--abort-share", "half")]
    [InlineData("load", "--url", "https://127.0.0.1:1/", "--abort-share", "0.5")]
    [InlineData("load", "--url", "http://127.0.0.1:1/", "--database", "Host=x")]
    [InlineData("load", "--clients", "0")]
    [InlineData("load", "--requests")]
    [InlineData("load", "--url", "ftp://127.0.0.1/")]
    [InlineData("soak")]
    public void Bad_usage_exits_2(params string[] args)
    {
        // The rows cover options that exclude each other, options that need another mix, values
        // out of range or not numeric, a missing value, an unsupported scheme and an unknown
        // subcommand. Empty output shows that no report was begun.
        var (code, output, err) = Run(args);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Contains("usage: carrom-tools server load", err);
    }

    [Fact]
    public void A_server_that_cannot_be_reached_counts_every_request_as_an_error()
    {
        // Port 9 on loopback: nothing listens there, so every connection is refused at once.
        var (code, output, err) = Run("load", "--url", "http://127.0.0.1:9/", "--clients", "2", "--requests", "10");
        // Failed requests do not stop the run: all 10 are tried and counted, the report is still
        // printed, and the exit code tells of the errors.
        Assert.Equal(1, code);
        Assert.Contains("errors 10", output);
        Assert.Contains("error: HttpRequestException", err);
    }
}

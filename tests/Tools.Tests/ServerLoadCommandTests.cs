/*
 * Drives the server load command through real HTTP requests and checks its report and exit codes.
 * Without --url the command brings up its own server; the last test aims it at a dead port
 * instead.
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
        var (code, output, err) = Run("load", "--clients", "4", "--requests", "60");
        Assert.True(code == 0, output + err);
        // Timings vary from run to run, so only their shape is matched, while the request and
        // error counts are fixed.
        Assert.Matches(@"60 requests in [0-9.]+ s: [0-9]+ requests/s, p50 [0-9.]+ ms, p99 [0-9.]+ ms, max [0-9.]+ ms, errors 0", output);
        // The mix is exact, not random: of 60 requests, 40% are uploads, 50% loads and 10%
        // deletes.
        Assert.Contains("uploads 24, loads 30, deletes 6", output);
    }

    [Theory]
    [InlineData("load", "--clients", "0")]
    [InlineData("load", "--requests")]
    [InlineData("load", "--url", "ftp://127.0.0.1/")]
    [InlineData("soak")]
    public void Bad_usage_exits_2(params string[] args)
    {
        var (code, output, err) = Run(args);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Contains("usage: carrom-tools server load", err);
    }

    /// <summary>
    /// Failed requests must not end the run: all 10 are attempted and counted, the report is still
    /// printed, and the exit code becomes 1.
    /// </summary>
    [Fact]
    public void A_server_that_cannot_be_reached_counts_every_request_as_an_error()
    {
        // Port 9 on loopback: nothing listens there, so every connection is refused at once.
        var (code, output, err) = Run("load", "--url", "http://127.0.0.1:9/", "--clients", "2", "--requests", "10");
        Assert.Equal(1, code);
        Assert.Contains("errors 10", output);
        Assert.Contains("error: HttpRequestException", err);
    }
}

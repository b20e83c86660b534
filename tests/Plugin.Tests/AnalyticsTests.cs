/*
 * Exercises the plugin's analytics at two levels: through a PluginHost, where each test logs on
 * the manager's analytics and reads host.Events or the client's Recorded list, and through an
 * AnalyticsClient built by hand with a file path, a collector address and a log. A client made by
 * hand is started with a key before it logs, and the owner is disposed before its file is read.
 * The last tests put a raw local server in the collector's place and check the one log line that
 * its answer leads to.
 */
using System.Text.Json;

namespace QorvinPlugin.Tests;

public class AnalyticsTests
{
    /// <summary>
    /// Covers the name-only, the parameter and the timed overload, since each could reach the
    /// sender by its own path. IsDebugBuild is read on the type, not on the host, so it is state
    /// that hosts in one process share.
    /// </summary>
    [Fact]
    public void A_development_build_sends_no_event_of_any_form()
    {
        using var host = new PluginHost(development: true);
        var a = host.Manager.analytics;
        a.LogEvent("One");
        a.LogEvent("Two", new[] { "k", "v" });
        a.LogEvent("Three", true);
        Assert.Empty(host.Events);
        Assert.True(PluginManager.IsDebugBuild);
    }

    /// <summary>
    /// Elements are taken two at a time as key and value: in the second case "extra" has no partner
    /// and disappears, leaving feedback=Later. The empty array must still give a parameter
    /// collection that can be enumerated, which joins to "".
    /// </summary>
    [Theory]
    [InlineData(new[] { "feedback", "Later" }, "feedback=Later")]
    [InlineData(new[] { "feedback", "Later", "extra" }, "feedback=Later")]
    [InlineData(new string[0], "")]
    public void Parameters_pair_up_and_an_odd_last_element_is_ignored(string[] parameters, string expected)
    {
        using var host = new PluginHost();
        host.Manager.analytics.LogEvent("Rate_Us", parameters);
        var e = Assert.Single(host.Events);
        Assert.Equal("Rate_Us", e.Name);
        Assert.Equal(expected, string.Join(";", e.Parameters.Select(p => p.Key + "=" + p.Value)));
    }

    /// <summary>
    /// The second "k" costs the whole event, not just the one pair. The call must not throw either,
    /// or "Good" would never be logged.
    /// </summary>
    [Fact]
    public void A_repeated_key_drops_that_event_only()
    {
        using var host = new PluginHost();
        var a = host.Manager.analytics;
        a.LogEvent("Bad", new[] { "k", "1", "k", "2" });
        a.LogEvent("Good");
        Assert.Equal(new[] { "Good" }, host.Events.Select(e => e.Name));
    }

    [Fact]
    public void Timed_events_carry_the_flag()
    {
        using var host = new PluginHost();
        host.Manager.analytics.LogEvent("Load", true);
        host.Manager.analytics.LogEvent("Quick", false);
        Assert.Equal(new[] { true, false }, host.Events.Select(e => e.Timed));
    }

    [Fact]
    public void Events_are_appended_to_the_local_file_as_json_lines()
    {
        var dir = Directory.CreateTempSubdirectory("carrom-analytics");
        try
        {
            // The inner block disposes the host before the file is read, so the checks don't race
            // with events still being written.
            using (var host = new PluginHost(dataFolder: dir.FullName))
            {
                host.Manager.analytics.LogEvent("Game Started");
                host.Manager.analytics.LogEvent("Rate_Us", new[] { "feedback", "Rate Now" });
            }
            // The raw bytes are checked because ReadAllLines strips a byte order mark: with one,
            // the first byte would be 0xEF instead of '{', and a reader that takes each line as
            // JSON could fail on the first.
            var bytes = File.ReadAllBytes(Path.Combine(dir.FullName, "analytics.jsonl"));
            Assert.Equal((byte)'{', bytes[0]);
            var lines = File.ReadAllLines(Path.Combine(dir.FullName, "analytics.jsonl"));
            Assert.Equal(2, lines.Length);
            using var doc = JsonDocument.Parse(lines[1]);
            Assert.Equal("Rate_Us", doc.RootElement.GetProperty("name").GetString());
            Assert.Equal("Rate Now", doc.RootElement.GetProperty("parameters").GetProperty("feedback").GetString());
            Assert.False(doc.RootElement.GetProperty("timed").GetBoolean());
            // The trailing Z marks the time as UTC, so lines don't depend on the machine's time
            // zone.
            Assert.EndsWith("Z", doc.RootElement.GetProperty("time").GetString());
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Error_lines_of_the_log_are_reported_as_errors()
    {
        using var host = new PluginHost();
        host.Runtime.Log.Error("Something broke");
        host.Runtime.Log.Info("just a line");
        // Both log calls go through the same log, so a single error entry shows that the level
        // decides and that Info lines are left out.
        var errors = host.Manager.analytics.Client.Recorded.Where(r => r.IsError).ToList();
        Assert.Single(errors);
        Assert.Equal("Something broke", errors[0].Parameters["message"]);
    }

    [Fact]
    public void An_unreachable_collector_keeps_every_event_in_the_file()
    {
        var dir = Directory.CreateTempSubdirectory("carrom-analytics");
        try
        {
            // The test counts on nothing listening on port 9 of the loopback address, so posting
            // fails without leaving the machine.
            var client = new AnalyticsClient(Path.Combine(dir.FullName, "a.jsonl"), "http://127.0.0.1:9/collect", new Carrom.Engine.DebugLog { WriteToConsole = false });
            client.Start("KEY");
            for (int i = 0; i < 3; i++) client.LogEvent("E" + i);
            client.Dispose();
            Assert.Equal(3, File.ReadAllLines(Path.Combine(dir.FullName, "a.jsonl")).Length);
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// The first two are well-formed addresses with a scheme other than http, the last is no
    /// absolute address at all; they must end in the same way.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/collect")]
    [InlineData("file:///tmp/collect")]
    [InlineData("not an address")]
    public void A_collector_address_that_is_not_http_is_told_once_and_every_event_stays_in_the_file(string address)
    {
        var dir = Directory.CreateTempSubdirectory("carrom-analytics");
        try
        {
            var log = new Carrom.Engine.DebugLog { WriteToConsole = false };
            var client = new AnalyticsClient(Path.Combine(dir.FullName, "a.jsonl"), address, log);
            client.Start("KEY");
            // Sixty events give a complaint made per event or per batch many chances to repeat,
            // while the log may hold only one line that starts with "analytics:".
            for (int i = 0; i < 60; i++) client.LogEvent("E" + i);
            client.Dispose();
            Assert.Equal(60, File.ReadAllLines(Path.Combine(dir.FullName, "a.jsonl")).Length);
            Assert.Single(log.Recent, e => e.Text.StartsWith("analytics:", StringComparison.Ordinal));
        }
        finally { dir.Delete(true); }
    }

    /// <summary>Posts one event to the collector and waits for the sender's line about it.</summary>
    static string SendOneAndReadTheLogLine(string collector)
    {
        var log = new Carrom.Engine.DebugLog { WriteToConsole = false };
        // The null path leaves out the local file, so only the sending side is at work here.
        var client = new AnalyticsClient(null, collector, log);
        client.Start("KEY");
        client.LogEvent("E");
        string? line = null;
        // The answer arrives in the background, so the log is polled: at most 500 rounds of 20 ms,
        // about 10 seconds, ending as soon as the line is there. The client is disposed only after
        // that, so that closing it can't cut the exchange short.
        for (int i = 0; i < 500 && line == null; i++)
        {
            line = log.Recent.Select(e => e.Text).FirstOrDefault(t => t.StartsWith("analytics:", StringComparison.Ordinal));
            if (line == null) Thread.Sleep(20);
        }
        client.Dispose();
        Assert.NotNull(line);
        return line;
    }

    [Fact]
    public void An_endless_answer_is_read_only_to_the_small_cap()
    {
        long sent = 0;
        using var server = new Carrom.Tests.Support.RawHttpServer(async (_, stream) =>
        {
            // With no Content-Length the body lasts until the connection closes, so only the
            // client's own cap can end the reading.
            await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes("HTTP/1.1 500 Full\r\nContent-Type: text/plain\r\n\r\n"));
            var chunk = new byte[64 * 1024];
            Array.Fill(chunk, (byte)'x');
            try
            {
                // The 1 GiB bound ends the handler even if the client reads everything; normally
                // the client hangs up first and the failing write raises the IOException that is
                // swallowed below.
                while (sent < 1L << 30)
                {
                    await stream.WriteAsync(chunk);
                    Interlocked.Add(ref sent, chunk.Length);
                }
            }
            catch (IOException) { }
        });

        string line = SendOneAndReadTheLogLine(server.Url("/collect"));

        Assert.StartsWith("analytics: the collector answered 500 (xxxx", line);
        Assert.True(line.Length < 200, line);
        // What the server got into the connection before the client stopped reading: socket buffers, not the answer.
        Assert.True(Interlocked.Read(ref sent) < 32L << 20, "the server wrote " + sent + " bytes");
    }

    [Theory]
    [InlineData("\u0001\u0002\u001b[2J garbage\r\n\r\n")]
    [InlineData("HTTP/1.1 503 \u001b[31mred\u0007\r\nContent-Length: 5\r\n\r\n\u0000\u0001\u0002\u0003\u0004")]
    [InlineData("HTTP/1.1 500 X\r\nContent-Length: 300\r\n\r\n\u001b]0;title\u0007")]
    public void A_garbage_answer_is_logged_as_a_short_printable_excerpt(string answer)
    {
        string raw = answer.EndsWith("\u0007", StringComparison.Ordinal) ? answer + new string('\u0001', 290) : answer;
        using var server = new Carrom.Tests.Support.RawHttpServer(async (_, stream) =>
            await stream.WriteAsync(System.Text.Encoding.Latin1.GetBytes(raw + new string('\u00ff', 600))));

        string line = SendOneAndReadTheLogLine(server.Url("/collect"));

        Assert.True(line.Length <= 200, line);
        // Only space to tilde and the ellipsis may appear, so escape sequences, line breaks and
        // the 0xFF bytes sent after the answer can't reach the log as they are.
        Assert.All(line, c => Assert.True(c is >= ' ' and <= '~' or '…', "character " + (int)c + " in " + line));
    }
}

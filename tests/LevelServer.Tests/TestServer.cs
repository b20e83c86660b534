/*
 * Supplies what the server tests stand on: a running server with its client, a PostgreSQL database
 * where one can be had, and level documents built as text. TestServer.StartAsync starts the host,
 * and its helpers post forms or load paths until DisposeAsync stops the host and clears its
 * folder. PostgresFixture settles once, in its constructor, on a connection string or a reason to
 * skip. Text writes JSON by hand, so tests know the exact characters they send.
 */
using System.Diagnostics;
using System.Net;
using System.Text;

namespace Carrom.LevelServer.Tests;

/// <summary>A real level server on 127.0.0.1 (a free port) over a fresh SQLite file or a PostgreSQL database, and an HTTP client for it.</summary>
sealed class TestServer : IAsyncDisposable
{
    /// <summary>
    /// Deleted on disposal even when the caller passed it to StartAsync.
    /// </summary>
    readonly string dataDir;

    TestServer(LevelServerHost host, string dataDir, List<string> log)
    {
        Host = host;
        this.dataDir = dataDir;
        Log = log;
        // The closing slash matters: without it, resolving "fetch.php" would replace the last
        // folder instead of adding to it.
        Http = new HttpClient { BaseAddress = new Uri(host.BaseUrl + "boardgames/carrom/") };
    }

    public LevelServerHost Host { get; }
    public HttpClient Http { get; }
    public List<string> Log { get; }

    /// <summary>
    /// Port 0 lets the system pick a free port, so servers can run side by side; the real one is
    /// known from BaseUrl only after the start. A null database means SQLite in the data directory,
    /// and a null token leaves uploads open.
    /// </summary>
    public static async Task<TestServer> StartAsync(string? database = null, string? token = null, string? dataDir = null)
    {
        string dir = dataDir ?? Path.Combine(Path.GetTempPath(), "carrom-level-server-tests", Guid.NewGuid().ToString("N"));
        var log = new List<string>();
        var host = await LevelServerHost.StartAsync(new LevelServerOptions
        {
            Urls = ["http://127.0.0.1:0"],
            DataDir = dir,
            Database = database,
            Token = token,
            Log = line => { lock (log) log.Add(line); },
        });
        return new TestServer(host, dir, log);
    }

    public Task<HttpResponseMessage> UploadAsync(string user, string body, string? token = null) =>
        PostAsync("fetch.php", token, ("body", body), ("user", user));

    public Task<HttpResponseMessage> DeleteAsync(string name, string? token = null) =>
        PostAsync("delete_file.php", token, ("filename", name));

    /// <summary>
    /// The caller disposes the response. The await is needed, since returning the task directly
    /// would dispose the message while it is still being sent.
    /// </summary>
    public async Task<HttpResponseMessage> PostAsync(string path, string? token, params (string Name, string Value)[] fields)
    {
        using var message = new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value))),
        };
        // Null sends no Authorization header at all, which is how tests act as a client without a
        // token.
        if (token != null) message.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        return await Http.SendAsync(message);
    }

    public async Task<(HttpStatusCode Status, string Text)> GetAsync(string path)
    {
        using var response = await Http.GetAsync(path);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        // The host stops before the folder goes, so its files are no longer in use.
        await Host.StopAsync();
        // Two servers can share one folder, and the second to be disposed then finds it gone.
        // Other I/O errors leave the folder behind rather than fail the test.
        try { Directory.Delete(dataDir, recursive: true); }
        catch (DirectoryNotFoundException) { }
        catch (IOException) { }
    }
}

/// <summary>
/// A PostgreSQL database for the store tests: the one CARROM_TEST_POSTGRES names (.ci/run starts a
/// cluster and sets it), else a cluster of the fixture's own, started with postgres-cluster.sh and
/// removed at the end. When neither works, <see cref="SkipReason"/> says why.
/// </summary>
public sealed class PostgresFixture : IDisposable
{
    /// <summary>
    /// Set only while this fixture has a cluster of its own to stop; a database given from outside
    /// is left running.
    /// </summary>
    readonly string? clusterDir;

    public PostgresFixture()
    {
        // An empty variable counts as not set.
        if (Environment.GetEnvironmentVariable("CARROM_TEST_POSTGRES") is { Length: > 0 } given)
        {
            ConnectionString = given;
            return;
        }
        clusterDir = Path.Combine("/tmp", "carrom-pg-" + Guid.NewGuid().ToString("N")[..12]);
        var (code, output, error) = Script("start", clusterDir);
        // Success needs both exit code 0 and a connection string on standard output.
        if (code == 0 && output.Trim().Length > 0) ConnectionString = output.Trim();
        else
        {
            SkipReason = "PostgreSQL could not start: " + (error.Trim().Length > 0 ? error.Trim() : "postgres-cluster.sh exited " + code);
            // Clears up what a failed start left behind; setting the field to null then keeps
            // Dispose from stopping it again.
            Script("stop", clusterDir);
            clusterDir = null;
        }
    }

    /// <summary>
    /// Either this or SkipReason is set, never both.
    /// </summary>
    public string? ConnectionString { get; }
    public string? SkipReason { get; }

    public void Dispose()
    {
        if (clusterDir != null) Script("stop", clusterDir);
    }

    static (int Code, string Output, string Error) Script(string command, string dir)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "postgres-cluster.sh"));
        start.ArgumentList.Add(command);
        start.ArgumentList.Add(dir);
        try
        {
            using var p = Process.Start(start)!;
            // Both streams are read while the script runs; waiting first could hang, with the
            // script blocked on a full pipe.
            var output = p.StandardOutput.ReadToEndAsync();
            var error = p.StandardError.ReadToEndAsync();
            // The limit is in milliseconds. The whole process tree is killed because the script
            // may have started others.
            if (!p.WaitForExit(120_000)) { p.Kill(entireProcessTree: true); return (-1, "", "postgres-cluster.sh took longer than two minutes"); }
            return (p.ExitCode, output.Result, error.Result);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // A machine without bash thus yields a skip reason instead of an exception from the
            // fixture.
            return (-1, "", "bash could not run: " + e.Message);
        }
    }
}

/// <summary>
/// Sound tells variants apart by the first object's x: variant 12 turns "pos":[0, into
/// "pos":[0.00012, in each level. Other objects start at 1 or 2 and do not match. Five digits keep
/// documents equally long up to variant 99999.
/// </summary>
static class Text
{
    /// <summary>
    /// Returns a bare member, "Level3":{...}, which is valid JSON only once Document puts braces
    /// round it. Object i stands at x = i, and names go in unescaped.
    /// </summary>
    public static string Level(int n, params string[] names)
    {
        var sb = new StringBuilder("\"Level" + n + "\":{");
        for (int i = 0; i < names.Length; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append("\"Object" + i + "\":{\"Name\":\"" + names[i] + "\",\"pos\":[" + i + ",-3.5,0],\"scale\":[1,1,1],\"rot\":0}");
        }
        return sb.Append('}').ToString();
    }

    public static string Document(params string[] levels) => "{" + string.Join(",", levels) + "}";

    /// <summary>A sound catalogue of Level1 to <paramref name="levels"/> (a striker, coin and target each), told apart by <paramref name="variant"/>.</summary>
    public static string Sound(int variant = 0, int levels = 1) =>
        Document(Enumerable.Range(1, levels).Select(n => Level(n, "Striker", "Coin", "Target")).ToArray())
            .Replace("\"pos\":[0,", "\"pos\":[0." + variant.ToString("D5", System.Globalization.CultureInfo.InvariantCulture) + ",");
}

/*
 * Stresses a running server with four rounds of a hundred parallel clients: the odd-numbered ones
 * upload normally, the even-numbered ones send a full request and drop the connection. A normal
 * upload puts its name, the version the server answered and its body into a shared bag. After the
 * last round those entries are fetched back by version and compared. The test runs once per
 * database backend, and on SQLite it ends with the database's own integrity check.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Carrom.LevelServer.Tests;

/// <summary>
/// Clients that send a whole upload and reset the connection at once, while other clients' uploads
/// are answered: the server lives on, every upload it acknowledged is stored as acknowledged, and
/// the store stays whole.
/// </summary>
public sealed class AbortedUploadTests(PostgresFixture postgres) : IClassFixture<PostgresFixture>
{
    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Uploads_reset_mid_write_leave_the_server_and_every_acknowledged_upload(string backend)
    {
        string? database = null;
        if (backend == "postgres")
        {
            Skip.If(postgres.ConnectionString == null, postgres.SkipReason);
            database = postgres.ConnectionString;
        }
        await using var server = await TestServer.StartAsync(database);
        var address = new Uri(server.Host.BaseUrl);
        // A fresh prefix keeps this run's names apart from rows that other runs may have left in
        // the same PostgreSQL database.
        string run = "r" + Guid.NewGuid().ToString("N")[..10];
        var acknowledged = new System.Collections.Concurrent.ConcurrentBag<(string Name, int Version, string Body)>();

        for (int round = 0; round < 4; round++)
        {
            var clients = Enumerable.Range(0, 100).Select(i => Task.Run(async () =>
            {
                // Eight names for a hundred clients make uploads compete for versions of one name.
                // Since i % 8 keeps the parity of i, resets fall on n0, n2, n4 and n6, answered
                // uploads on the other four.
                string name = run + "n" + (i % 8);
                string body = Text.Sound(round * 1000 + i);
                if (i % 2 == 0)
                {
                    await UploadAndResetAsync(address, name, body, delayMs: i % 10);
                    return;
                }
                using var response = await server.UploadAsync(name, body);
                string text = await response.Content.ReadAsStringAsync();
                Assert.True(response.StatusCode == HttpStatusCode.OK, text);
                acknowledged.Add((name, int.Parse(text.Split(' ')[^1]), body));
            }));
            await Task.WhenAll(clients);
        }

        // 50 answered clients in each of 4 rounds make 200.
        Assert.Equal(200, acknowledged.Count);
        foreach (var (name, version, body) in acknowledged)
            Assert.Equal((HttpStatusCode.OK, body), await server.GetAsync(name + ".json?version=" + version));
        // The server still takes uploads after the storm.
        using (var after = await server.UploadAsync(run + "after", Text.Sound()))
            Assert.Equal(HttpStatusCode.OK, after.StatusCode);
        if (backend == "sqlite")
        {
            await using var check = new SqliteConnection("Data Source=" + server.Host.Store.Describe()["SQLite at ".Length..]);
            await check.OpenAsync();
            await using var cmd = check.CreateCommand();
            cmd.CommandText = "PRAGMA integrity_check";
            Assert.Equal("ok", await cmd.ExecuteScalarAsync());
        }
    }

    /// <summary>Sends a complete upload on a connection of its own, then resets the connection without reading the answer.</summary>
    internal static async Task UploadAndResetAsync(Uri server, string name, string body, int delayMs)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(server.Host, server.Port);
        byte[] form = Encoding.ASCII.GetBytes("body=" + Uri.EscapeDataString(body) + "&user=" + Uri.EscapeDataString(name));
        // Content-Length must match the form exactly, or the server would wait for more bytes
        // instead of seeing a finished upload.
        byte[] head = Encoding.ASCII.GetBytes("POST /boardgames/carrom/fetch.php HTTP/1.1\r\nHost: " + server.Authority +
            "\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: " + form.Length + "\r\n\r\n");
        await socket.SendAsync(head.Concat(form).ToArray());
        if (delayMs > 0) await Task.Delay(delayMs);
        // Lingering for zero seconds makes Close reset the connection instead of ending it in the
        // normal, orderly way.
        socket.LingerState = new LingerOption(true, 0);
        socket.Close();
    }
}

/*
 * Checks versions, deletes, name lists and concurrent use of the level store, mostly by HTTP
 * through TestServer and in places on SqlLevelStore directly. Each theory runs once per backend:
 * Database turns the backend's name into a connection string, or null for SQLite. One
 * PostgresFixture serves the whole class, so PostgreSQL tests share a database and rely on NewName
 * to keep apart. Without PostgreSQL those runs are skipped, not failed.
 */
using System.Net;

namespace Carrom.LevelServer.Tests;

/// <summary>The store's promises, through a real server, on SQLite and on PostgreSQL alike.</summary>
public sealed class StoreTests(PostgresFixture postgres) : IClassFixture<PostgresFixture>
{
    /// <summary>
    /// First and Second differ in variant and in number of levels, so a load that returns the wrong
    /// version cannot pass.
    /// </summary>
    static readonly string First = Text.Sound(1);
    static readonly string Second = Text.Sound(2, levels: 2);

    /// <summary>
    /// Null makes TestServer use a SQLite file in its data directory. Skip.If throws when there is
    /// no PostgreSQL, so the last line is reached only with a connection string; callers need a
    /// Skippable attribute for that to count as a skip.
    /// </summary>
    string? Database(string backend)
    {
        if (backend == "sqlite") return null;
        Skip.If(postgres.ConnectionString == null, postgres.SkipReason);
        return postgres.ConnectionString;
    }

    /// <summary>
    /// Gives "t" and 12 hex digits, 13 characters: within the server's name rules, and free of
    /// characters special to a regular expression.
    /// </summary>
    static string NewName() => "t" + Guid.NewGuid().ToString("N")[..12];

    [SkippableFact]
    public async Task Stores_opening_a_new_postgres_database_at_once_all_start()
    {
        string admin = Database("postgres")!;
        // Each round a database no store has opened yet, and eight stores opening it together:
        // making the table must not race (it failed now and then in parallel test runs).
        for (int round = 0; round < 4; round++)
        {
            // Lower-case letters, digits and an underscore need no quoting in SQL, which matters
            // because a database name cannot be passed as a parameter.
            string db = "fresh_" + Guid.NewGuid().ToString("N")[..12];
            await using (var c = new Npgsql.NpgsqlConnection(admin))
            {
                await c.OpenAsync();
                await using var create = new Npgsql.NpgsqlCommand("CREATE DATABASE " + db, c);
                await create.ExecuteNonQueryAsync();
            }
            // Without pooling a closed connection really ends, so none stays open to a database
            // about to be dropped.
            var builder = new Npgsql.NpgsqlConnectionStringBuilder(admin) { Database = db, Pooling = false };
            // ToList creates the eight stores once; a lazy sequence would build new ones when the
            // finally block walks it again.
            var stores = Enumerable.Range(0, 8).Select(_ => SqlLevelStore.Postgres(builder.ConnectionString)).ToList();
            try
            {
                // Task.Run also spreads the part of InitializeAsync that runs before its first
                // await, so the eight calls truly overlap.
                await Task.WhenAll(stores.Select(s => Task.Run(() => s.InitializeAsync())));
                // Version 1 shows that the table exists, works and was empty.
                Assert.Equal(1, await stores[0].SaveAsync("fresh", First));
            }
            finally
            {
                // Stores go first, then the drop runs over the admin connection, since PostgreSQL
                // will not drop the database a session is connected to. FORCE ends sessions still
                // left.
                foreach (var s in stores) await s.DisposeAsync();
                await using var c = new Npgsql.NpgsqlConnection(admin);
                await c.OpenAsync();
                await using var drop = new Npgsql.NpgsqlCommand("DROP DATABASE IF EXISTS " + db + " WITH (FORCE)", c);
                await drop.ExecuteNonQueryAsync();
            }
        }
    }

    /// <summary>
    /// Walks one name through upload, overwrite, delete and upload again, so the order of the steps
    /// is part of the test.
    /// </summary>
    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Every_version_is_kept_across_overwrite_and_delete(string backend)
    {
        await using var server = await TestServer.StartAsync(Database(backend));
        string name = NewName();

        Assert.Equal((HttpStatusCode.NotFound, "No level file " + name), await server.GetAsync(name + ".json"));
        Assert.Equal("Stored " + name + " as version 1", await (await server.UploadAsync(name, First)).Content.ReadAsStringAsync());
        Assert.Equal("Stored " + name + " as version 2", await (await server.UploadAsync(name, Second)).Content.ReadAsStringAsync());
        Assert.Equal((HttpStatusCode.OK, Second), await server.GetAsync(name + ".json"));
        Assert.Equal((HttpStatusCode.OK, First), await server.GetAsync(name + ".json?version=1"));

        using (var deleted = await server.DeleteAsync(name)) Assert.Equal(HttpStatusCode.OK, deleted.StatusCode);
        Assert.Equal((HttpStatusCode.NotFound, "No level file " + name), await server.GetAsync(name + ".json"));
        // With every version already deleted there is nothing left to delete, hence 404.
        using (var again = await server.DeleteAsync(name)) Assert.Equal(HttpStatusCode.NotFound, again.StatusCode);
        // A mistaken delete loses nothing: both versions are still served by number and listed as deleted.
        Assert.Equal((HttpStatusCode.OK, Second), await server.GetAsync(name + ".json?version=2"));
        var (status, list) = await server.GetAsync(name + "/versions");
        Assert.Equal(HttpStatusCode.OK, status);
        // Version 1 was overwritten before the delete and still carries a deleted time, so a
        // delete marks the older versions too, not only the newest.
        Assert.Matches("^\\{\"name\":\"" + name + "\",\"versions\":\\[\\{\"version\":1,\"length\":" + First.Length + ",\"uploaded\":\"[^\"]+Z\",\"deleted\":\"[^\"]+Z\"\\},\\{\"version\":2,", list);

        // Numbering goes on at 3; starting again at 1 would clash with the versions kept.
        using (var third = await server.UploadAsync(name, First)) Assert.Equal("Stored " + name + " as version 3", await third.Content.ReadAsStringAsync());
        Assert.Equal((HttpStatusCode.OK, First), await server.GetAsync(name + ".json"));
        Assert.Equal(HttpStatusCode.NotFound, (await server.GetAsync(name + ".json?version=4")).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await server.GetAsync(NewName() + "/versions")).Status);
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task The_name_list_holds_the_names_not_deleted_in_byte_order_and_is_capped(string backend)
    {
        await using var server = await TestServer.StartAsync(Database(backend));
        // One prefix per run picks this test's names out of a shared database; the case and '_'
        // differences are where a locale's order and byte order disagree.
        string p = NewName();
        // Ordinal order: 'B' is 0x42, '_' 0x5F and 'a' 0x61, and "a" comes before "a-2" because it
        // is its prefix.
        string[] kept = [p + "B", p + "_a", p + "a", p + "a-2"];
        foreach (string n in kept.Append(p + "gone")) using (await server.UploadAsync(n, First)) { }
        // A second version of one name, which must still be listed once.
        using (await server.UploadAsync(p + "a", Second)) { }
        using (await server.DeleteAsync(p + "gone")) { }

        var (status, text) = await server.GetAsync("names");
        Assert.Equal(HttpStatusCode.OK, status);
        var names = System.Text.Json.JsonSerializer.Deserialize<string[]>(text)!;
        // Checks the order of the whole list, including names that other tests left in a shared
        // database.
        Assert.Equal(names.Order(StringComparer.Ordinal), names);
        Assert.Equal([p + "B", p + "_a", p + "a", p + "a-2"], names.Where(n => n.StartsWith(p, StringComparison.Ordinal)));

        // The cap: a store with more names than asked for gives the first ones only.
        await using var store = backend == "sqlite" ? SqlLevelStore.Sqlite(Path.Combine(Path.GetTempPath(), NewName(), "levels.db")) : SqlLevelStore.Postgres(Database(backend)!);
        // No host runs this store, so the test must initialize it before saving. On PostgreSQL it
        // opens the database the server uses, so the two names returned may belong to other tests;
        // only count and order are checked.
        await store.InitializeAsync();
        for (int i = 0; i < 3; i++) await store.SaveAsync(p + "cap" + i, First);
        var two = await store.NamesAsync(2);
        Assert.Equal(2, two.Count);
        Assert.Equal(two.Order(StringComparer.Ordinal), two);
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Two_servers_on_one_store_give_racing_uploads_distinct_versions(string backend)
    {
        // With SQLite both servers get null and meet in the same data directory; with PostgreSQL
        // they meet in the database.
        string? database = Database(backend);
        string dir = Path.Combine(Path.GetTempPath(), "carrom-level-server-tests", Guid.NewGuid().ToString("N"));
        await using var a = await TestServer.StartAsync(database, dataDir: dir);
        await using var b = await TestServer.StartAsync(database, dataDir: dir);
        string name = NewName();

        // Select is lazy: WhenAll starts all 24 uploads before waiting for them. Even numbers go
        // to one server, odd ones to the other, each with its own body.
        var uploads = Enumerable.Range(0, 24).Select(async i =>
        {
            using var response = await (i % 2 == 0 ? a : b).UploadAsync(name, Text.Sound(i + 1));
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            // The answer ends in "as version 7", so the last word is the number.
            return int.Parse((await response.Content.ReadAsStringAsync()).Split(' ')[^1]);
        });
        var versions = await Task.WhenAll(uploads);

        // A fresh name must give exactly 1 to 24, with no gap and no repeat.
        Assert.Equal(Enumerable.Range(1, 24), versions.Order());
        // Each version holds the body that was told it got that number.
        var (_, newest) = await a.GetAsync(name + ".json");
        // WhenAll keeps the order of the uploads, so the index found is the upload that got 24. If
        // that is upload 5, the newest text must be Text.Sound(6).
        int last = Array.IndexOf(versions, 24);
        Assert.Equal(Text.Sound(last + 1), newest);
    }
}

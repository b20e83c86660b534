/*
 * Drives the community API over HTTP against a host that each test starts for itself, with its own
 * data directory and a port the system picks; one test works on the store directly instead. Tests
 * of publishing rules use the host's default judge, while those about paging, counts, bad requests
 * and limits mostly pass an AcceptingJudge, so that no replay decides the outcome. The request
 * limits are off unless a test sets them, since most tests send more requests than a tight limit
 * would let through.
 */
using System.Net;
using System.Text.Json.Nodes;
using Carrom.LevelServer.Community;

namespace Carrom.LevelServer.Tests;

/// <summary>The community API on a real server over SQLite.</summary>
public sealed class CommunityTests
{
    /// <summary>
    /// A null judge leaves the host with its own, which replays proofs. A limit of 0 means no
    /// limit, so a test turns on just the one it is about.
    /// </summary>
    static async Task<LevelServerHost> StartAsync(ILevelJudge? judge = null, int perMinute = 0, int perToken = 0, int publishes = 0) =>
        await LevelServerHost.StartAsync(new LevelServerOptions
        {
            Urls = ["http://127.0.0.1:0"],
            DataDir = Path.Combine(Path.GetTempPath(), "carrom-community-tests", Guid.NewGuid().ToString("N")),
            Judge = judge,
            CommunityRequestsPerMinute = perMinute,
            CommunityTokenRequestsPerMinute = perToken,
            CommunityPublishesPerMinute = publishes,
        });

    [Fact]
    public async Task A_designer_publishes_a_proven_level_and_only_they_can_take_it_down()
    {
        await using var host = await StartAsync();
        var api = CommunityClient.For(host);
        string token = await api.RegisterAsync("Mira_7");
        string other = await api.RegisterAsync("Bo");

        // The name is unique whatever its letter case.
        Assert.Equal(HttpStatusCode.Conflict, (await api.SendAsync(HttpMethod.Post, "designers", new { name = "mira_7" })).Status);

        // A proof that earns fewer than three stars is refused with the reason, and nothing is listed.
        var weak = await api.SendAsync(HttpMethod.Post, "levels", CommunityClient.Publish("Weak", Shipped.Level(1), new Proof(0, -1, 27)), token);
        Assert.Equal(HttpStatusCode.BadRequest, weak.Status);
        // The fragment comes from the judge's own message, so this 400 is due to the replay and
        // not to a malformed request.
        Assert.Contains("proof earns", (string)weak.Body!["error"]!);

        long id = await api.PublishAsync(token, "First light", Shipped.Level(1), Shipped.Shot(1));
        var level = await api.LevelAsync(id);
        Assert.Equal("First light", (string)level["title"]!);
        Assert.Equal("Mira_7", (string)level["author"]!);
        // Compared as JSON trees, so spacing and the order of properties do not matter.
        Assert.True(JsonNode.DeepEquals(Shipped.Level(1), level["level"]), level["level"]!.ToJsonString());
        var list = (await api.SendAsync(HttpMethod.Get, "levels")).Body!;
        // The list holds exactly this id, which also shows that the refused level was not stored
        // as a listed one.
        Assert.Equal([id], list["levels"]!.AsArray().Select(l => (long)l!["id"]!));

        // Without a token, with a made-up one, or with another designer's, the level stays.
        Assert.Equal(HttpStatusCode.Unauthorized, (await api.SendAsync(HttpMethod.Delete, "levels/" + id)).Status);
        // A token is a prefix, a dot and a secret. The forged one keeps the genuine prefix and
        // replaces the secret, so it is refused only if the server checks the secret itself.
        string forged = token[..(token.IndexOf('.') + 1)] + new string('A', 43);
        Assert.Equal(HttpStatusCode.Unauthorized, (await api.SendAsync(HttpMethod.Delete, "levels/" + id, token: forged)).Status);
        // This token is genuine but belongs to another designer, hence 403 where a missing or
        // forged token gets 401.
        Assert.Equal(HttpStatusCode.Forbidden, (await api.SendAsync(HttpMethod.Delete, "levels/" + id, token: other)).Status);
        Assert.Equal(HttpStatusCode.Forbidden, (await api.SendAsync(HttpMethod.Put, "levels/" + id,
            CommunityClient.Publish("Mine now", Shipped.Level(1), Shipped.Shot(1)), other)).Status);
        // The unchanged title shows that the refused replacement wrote nothing.
        Assert.Equal("First light", (string)(await api.LevelAsync(id))["title"]!);

        // The owner replaces it, then unpublishes it.
        Assert.Equal(HttpStatusCode.OK, (await api.SendAsync(HttpMethod.Put, "levels/" + id,
            CommunityClient.Publish("Second light", Shipped.Level(1), Shipped.Shot(1)), token)).Status);
        // The replacement keeps the level's id, so links to it go on working.
        Assert.Equal("Second light", (string)(await api.LevelAsync(id))["title"]!);
        Assert.Equal(HttpStatusCode.NoContent, (await api.SendAsync(HttpMethod.Delete, "levels/" + id, token: token)).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await api.SendAsync(HttpMethod.Get, "levels/" + id)).Status);
        Assert.Empty((await api.SendAsync(HttpMethod.Get, "levels")).Body!["levels"]!.AsArray());
    }

    [Fact]
    public async Task Many_reads_at_once_beyond_the_readers_allowed_all_answer_and_give_back_their_turn()
    {
        string dir = Path.Combine(Path.GetTempPath(), "carrom-community-tests", Guid.NewGuid().ToString("N"));
        await using var store = CommunityStore.Sqlite(Path.Combine(dir, "levels.db"));
        await store.InitializeAsync();
        long designer = (await store.AddDesignerAsync("Reader", new string('0', 64)))!.Value;
        long id = await store.PublishAsync(designer, new LevelFigures("Read", "{}", 0, -5, 27, 0.5, 0.25));
        // Several rounds: a turn not given back would leave a later round waiting for ever.
        for (int round = 0; round < 3; round++)
        {
            // Three reads for each reader allowed means that most must wait for a turn. ToList
            // starts them all before the first is awaited, and the remainder by 3 spreads them
            // evenly over listing, fetching a level and looking up a designer.
            var reads = Enumerable.Range(0, 3 * CommunityStore.SqliteReaders).Select(async i =>
            {
                if (i % 3 == 0) return (await store.ListAsync(CommunitySort.Plays, 5, null)).Levels.Single().Id;
                if (i % 3 == 1) return (await store.GetAsync(id))!.Id;
                // The designer lookup has no level to return, so it answers with the level's id on
                // a match and -1 otherwise, which lets one comparison cover all three kinds.
                return (await store.DesignerAsync(designer))!.Id == designer ? id : -1;
            }).ToList();
            // The time limit turns a turn that was never given back into a failure instead of a
            // test that hangs.
            var got = await Task.WhenAll(reads).WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Equal(Enumerable.Repeat(id, reads.Count), got);
        }
        // A read cancelled while it waits gives nothing back it did not take.
        using var cancelled = new CancellationTokenSource();
        cancelled.Cancel();
        // Any subclass is accepted, since waiting code often throws TaskCanceledException.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => store.ListAsync(CommunitySort.New, 5, null, cancelled.Token));
        // A read after the cancelled one must still get its turn and find the level.
        Assert.Equal(id, (await store.ListAsync(CommunitySort.New, 5, null)).Levels.Single().Id);
    }

    [Fact]
    public async Task The_server_keeps_only_a_hash_of_a_token()
    {
        string dir = Path.Combine(Path.GetTempPath(), "carrom-community-tests", Guid.NewGuid().ToString("N"));
        string token;
        // The host is disposed before the files are read, so the server has finished writing and
        // no longer holds them.
        await using (var host = await LevelServerHost.StartAsync(new LevelServerOptions { Urls = ["http://127.0.0.1:0"], DataDir = dir }))
            token = await CommunityClient.For(host).RegisterAsync("Hashed");
        string secret = token[(token.IndexOf('.') + 1)..];
        // A very short secret could turn up in the files by chance, so the length gives the search
        // below its meaning.
        Assert.True(secret.Length >= 43);
        byte[] file = File.ReadAllBytes(Path.Combine(dir, "levels.db"));
        string wal = Path.Combine(dir, "levels.db-wal");
        // In write-ahead mode SQLite may still hold recent rows in the -wal file, so the main file
        // alone could miss them.
        byte[] all = File.Exists(wal) ? [.. file, .. File.ReadAllBytes(wal)] : file;
        Assert.DoesNotContain(secret, System.Text.Encoding.ASCII.GetString(all));
        // Finding the hash proves that the searched bytes do include the designer's record;
        // without this, the absence of the secret would also hold for an empty database.
        Assert.Contains(DesignerTokens.Hash(secret), System.Text.Encoding.ASCII.GetString(all));
    }

    [Theory]
    [InlineData("new")]
    [InlineData("plays")]
    [InlineData("rating")]
    public async Task Paging_shows_each_level_once_while_levels_are_added(string sort)
    {
        await using var host = await StartAsync(new AcceptingJudge());
        var api = CommunityClient.For(host);
        string token = await api.RegisterAsync("Pager");
        var ids = new List<long>();
        for (int i = 0; i < 7; i++) ids.Add(await api.PublishAsync(token, "Level " + i, Shipped.Level(1), Shipped.Shot(1)));
        // Plays and ratings with ties, so the id breaks them.
        for (int i = 0; i < 7; i++)
        {
            // Levels 0 to 6 get 0, 1, 2, 0, 1, 2, 0 plays, and the next line rates them 1, 2, 1,
            // 2, 1, 2, 1.
            for (int p = 0; p < i % 3; p++) await api.ResultAsync(ids[i], "p" + p, 1);
            await api.RateAsync(ids[i], "r", 1 + i % 2);
        }

        var seen = new List<long>();
        string? after = null;
        do
        {
            // The cursor is the server's own text from the last answer and goes back unchanged,
            // escaped for the query; the first page has none.
            var page = (await api.SendAsync(HttpMethod.Get, "levels?sort=" + sort + "&limit=3" + (after == null ? "" : "&after=" + Uri.EscapeDataString(after)))).Body!;
            seen.AddRange(page["levels"]!.AsArray().Select(l => (long)l!["id"]!));
            // A missing cursor marks the last page and ends the loop.
            after = (string?)page["next"];
            // Levels published between pages belong before the pages already seen.
            await api.PublishAsync(token, "Late", Shipped.Level(1), Shipped.Shot(1));
        } while (after != null);

        // Nothing twice, nothing published before the first page missed; late levels may show up
        // where the order puts them, but never move a seen level into a later page.
        Assert.Equal(seen.Count, seen.Distinct().Count());
        // The first argument is the larger set: each of the seven early levels must be among those
        // seen.
        Assert.Subset(seen.ToHashSet(), ids.ToHashSet());
        // Late levels are dropped before the order is compared. When sorting by plays, one
        // published after the first page has no plays but a higher id, so it can appear ahead of
        // level 6 on the second page.
        seen = seen.Where(ids.Contains).ToList();
        // The order is worked out again from the numbers given above, higher key first and then
        // higher id. By plays the levels come as 5, 2, 4, 1, 6, 3, 0; by rating as 5, 3, 1, 6, 4,
        // 2, 0; by newest as 6 down to 0.
        var expected = sort switch
        {
            "plays" => ids.Select((id, i) => (id, key: i % 3)),
            "rating" => ids.Select((id, i) => (id, key: 1 + i % 2)),
            _ => ids.Select(id => (id, key: 0)),
        };
        Assert.Equal(expected.OrderByDescending(e => e.key).ThenByDescending(e => e.id).Select(e => e.id), seen);
    }

    [Fact]
    public async Task Plays_wins_ratings_and_reports_count_once_where_they_should()
    {
        await using var host = await StartAsync(new AcceptingJudge());
        var api = CommunityClient.For(host);
        string token = await api.RegisterAsync("Counter");
        long id = await api.PublishAsync(token, "Counted", Shipped.Level(1), Shipped.Shot(1));

        // A play is counted for each result, so ann's three, ben's one and cy's one make five.
        foreach (var (player, stars) in new[] { ("ann", 1), ("ann", 3), ("ann", 3), ("ben", 2), ("cy", 3) })
            Assert.Equal(HttpStatusCode.NoContent, (await api.ResultAsync(id, player, stars)).Status);
        // Ann's last rating stands, which leaves (3 + 2) / 2 = 2.5 from two ratings.
        foreach (var (player, rating) in new[] { ("ann", 5), ("ben", 2), ("ann", 3) })
            Assert.Equal(HttpStatusCode.NoContent, (await api.RateAsync(id, player, rating)).Status);
        var level = await api.LevelAsync(id);
        Assert.Equal(5, (long)level["plays"]!);
        Assert.Equal(2, (long)level["wins"]!);      // ann's second three stars and ben's two do not count
        Assert.Equal(2.5, (double)level["rating"]!); // ann's 3 replaced her 5
        Assert.Equal(2, (long)level["ratings"]!);

        // Three reports from different players hide it from lists; the level itself is kept.
        foreach (var player in new[] { "ann", "ann", "ben" })
            await api.SendAsync(HttpMethod.Post, "levels/" + id + "/reports", new { player });
        // Ann's repeated report counts once, so only two players have reported it and the level is
        // still listed.
        Assert.Single((await api.SendAsync(HttpMethod.Get, "levels")).Body!["levels"]!.AsArray());
        await api.SendAsync(HttpMethod.Post, "levels/" + id + "/reports", new { player = "cy" });
        Assert.Empty((await api.SendAsync(HttpMethod.Get, "levels")).Body!["levels"]!.AsArray());
        // Hiding affects lists only; a client that knows the id can still fetch the level.
        Assert.Equal(id, (long)(await api.LevelAsync(id))["id"]!);
    }

    [Fact]
    public async Task Bad_requests_get_a_clear_4xx_and_change_nothing()
    {
        // The judge accepts everything, so the refusals below come from the checks on the request
        // and not from a replay.
        await using var host = await StartAsync(new AcceptingJudge());
        var api = CommunityClient.For(host);
        string token = await api.RegisterAsync("Strict");
        long id = await api.PublishAsync(token, "Kept", Shipped.Level(1), Shipped.Shot(1));
        var level = Shipped.Level(1);
        // Each case gives a request, the status it must get and a fragment of the error text. The
        // fragment tells apart refusals that share a status, so a 400 for the wrong reason still
        // fails. String bodies go out unserialized, which is how the broken JSON gets through.
        var cases = new (HttpMethod Method, string Path, object? Body, string? Token, HttpStatusCode Status, string Says)[]
        {
            (HttpMethod.Post, "designers", new { name = "no spaces" }, null, HttpStatusCode.BadRequest, "letters, digits"),
            (HttpMethod.Post, "designers", "[1,2]", null, HttpStatusCode.BadRequest, "not a JSON object"),
            (HttpMethod.Post, "designers", "{\"name\":", null, HttpStatusCode.BadRequest, "not JSON"),
            (HttpMethod.Post, "levels", new { title = "", level, proof = new { dx = 0, dy = -5, frame = 27 } }, token, HttpStatusCode.BadRequest, "title"),
            (HttpMethod.Post, "levels", new { title = "T", level = "Level1", proof = new { dx = 0, dy = -5, frame = 27 } }, token, HttpStatusCode.BadRequest, "one level object"),
            (HttpMethod.Post, "levels", new { title = "T", level }, token, HttpStatusCode.BadRequest, "proof"),
            (HttpMethod.Post, "levels", new { title = "T", level = new { big = new string('x', 300_000) }, proof = new { dx = 0, dy = -5, frame = 27 } }, token, HttpStatusCode.RequestEntityTooLarge, "larger than"),
            (HttpMethod.Get, "levels?sort=best", null, null, HttpStatusCode.BadRequest, "sort"),
            (HttpMethod.Get, "levels?limit=1000", null, null, HttpStatusCode.BadRequest, "limit"),
            (HttpMethod.Get, "levels?sort=plays&after=new.1.1", null, null, HttpStatusCode.BadRequest, "after"),
            (HttpMethod.Get, "levels/999", null, null, HttpStatusCode.NotFound, "No community level"),
            (HttpMethod.Get, "levels/x'1", null, null, HttpStatusCode.NotFound, "No community level"),
            (HttpMethod.Post, "levels/" + id + "/results", new { player = "a b", stars = 3 }, null, HttpStatusCode.BadRequest, "player"),
            (HttpMethod.Post, "levels/" + id + "/results", new { player = "ab", stars = 4 }, null, HttpStatusCode.BadRequest, "stars"),
            (HttpMethod.Post, "levels/" + id + "/ratings", new { player = "ab", rating = 0 }, null, HttpStatusCode.BadRequest, "rating"),
            (HttpMethod.Post, "levels/999/ratings", new { player = "ab", rating = 4 }, null, HttpStatusCode.NotFound, "No community level"),
            (HttpMethod.Get, "nothing-here", null, null, HttpStatusCode.NotFound, "No such request"),
        };
        foreach (var c in cases)
        {
            var (status, body) = await api.SendAsync(c.Method, c.Path, c.Body, c.Token);
            // All cases share one loop, so the message names the request that failed.
            Assert.True(status == c.Status, c.Method + " " + c.Path + ": " + status + " " + body?.ToJsonString());
            Assert.Contains(c.Says, (string)body!["error"]!);
        }
        // SendAsync labels its bodies as JSON, so the form is posted through the underlying
        // client.
        using var form = new FormUrlEncodedContent([new("name", "Form")]);
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, (await api.Http.PostAsync("designers", form)).StatusCode);

        // The refused results and ratings above named this level, so zero totals show that none of
        // them was counted.
        var kept = await api.LevelAsync(id);
        Assert.Equal(0, (long)kept["plays"]!);
        Assert.Equal(0, (long)kept["ratings"]!);
    }

    [Fact]
    public async Task Too_many_requests_from_an_address_or_a_token_get_429_and_the_old_exchange_is_not_limited()
    {
        // Two limits are on: six requests a minute overall, and two for registering and publishing
        // together. The registration and the first publication use up the second one.
        await using var host = await StartAsync(new AcceptingJudge(), perMinute: 6, publishes: 2);
        var api = CommunityClient.For(host);
        string token = await api.RegisterAsync("Busy");
        await api.PublishAsync(token, "One", Shipped.Level(1), Shipped.Shot(1));
        // Registering and publishing share a tighter limit.
        var third = await api.SendAsync(HttpMethod.Post, "levels", CommunityClient.Publish("Two", Shipped.Level(1), Shipped.Shot(1)), token);
        Assert.Equal(HttpStatusCode.TooManyRequests, third.Status);
        Assert.Contains("Too many requests", (string)third.Body!["error"]!);

        var statuses = new List<HttpStatusCode>();
        for (int i = 0; i < 6; i++) statuses.Add((await api.SendAsync(HttpMethod.Get, "levels")).Status);
        // Six a minute from this address, the publishes included: some pass, then every one is refused.
        int passed = statuses.TakeWhile(s => s == HttpStatusCode.OK).Count();
        // Registering, publishing and the refused publication came first, which leaves at most 6 -
        // 3 = 3. At least one must pass, because listing is not held to the tighter limit that is
        // already spent.
        Assert.InRange(passed, 1, 3);
        Assert.All(statuses.Skip(passed), s => Assert.Equal(HttpStatusCode.TooManyRequests, s));

        // This client starts at the host's root, outside the community API. A 404 means that the
        // request was handled and nothing was found, even though this address has just used up its
        // community limit.
        using var old = new HttpClient { BaseAddress = new Uri(host.BaseUrl) };
        for (int i = 0; i < 10; i++) Assert.Equal(HttpStatusCode.NotFound, (await old.GetAsync("boardgames/carrom/none.json")).StatusCode);
    }

    [Fact]
    public async Task A_token_has_its_own_limit()
    {
        // Registering carries no token and does not count against it. Publishing and the first
        // fetch spend the two requests, so the second fetch is refused.
        await using var host = await StartAsync(new AcceptingJudge(), perToken: 2);
        var api = CommunityClient.For(host);
        string token = await api.RegisterAsync("Spender");
        long id = await api.PublishAsync(token, "One", Shipped.Level(1), Shipped.Shot(1));
        Assert.Equal(HttpStatusCode.OK, (await api.SendAsync(HttpMethod.Get, "levels/" + id, token: token)).Status);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await api.SendAsync(HttpMethod.Get, "levels/" + id, token: token)).Status);
        // The same request without the token passes, so the refusal was tied to the token and not
        // to the address.
        Assert.Equal(HttpStatusCode.OK, (await api.SendAsync(HttpMethod.Get, "levels/" + id)).Status);
    }
}

/*
 * Plays, rates and publishes community levels with real level servers and game runtimes built
 * inside the test. Game makes a runtime with its own data folder that points at a given server,
 * and Run plays script lines on it; the runtime lives on between scripts, so a test can inspect
 * its components in between. PublishAsync puts a level on a server over HTTP, without a game. Web
 * answers arrive while frames pass, so scripts step, wait-web and step again before they look at
 * the result. The last test needs PostgreSQL and is skipped where none can be had.
 */
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Carrom.Engine;
using Carrom.Game;
using Carrom.LevelServer;

namespace Carrom.App.Tests;

/// <summary>Community levels end to end: a real level server on 127.0.0.1, games with their own data folders driven by scripts.</summary>
public sealed class CommunityScriptTests : IDisposable
{
    /// <summary>
    /// Holds the server's data and each game's folder side by side, so two games in one test share
    /// nothing but the server.
    /// </summary>
    readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Port 0 lets the system choose, so tests must take the address from BaseUrl. The publish
    /// limit of 0 has to mean no limit, since the paging test publishes PageSize + 3 levels in a
    /// row and expects each to be created.
    /// </summary>
    Task<LevelServerHost> StartServerAsync(Carrom.LevelServer.Community.ILevelJudge? judge = null) => LevelServerHost.StartAsync(new LevelServerOptions
    {
        Urls = ["http://127.0.0.1:0"],
        DataDir = Path.Combine(temp.Path, "server"),
        Judge = judge,
        CommunityPublishesPerMinute = 0,
    });

    /// <summary>Takes every level as proven, for tests of the list rather than of the replay.</summary>
    sealed class AcceptingJudge : Carrom.LevelServer.Community.ILevelJudge
    {
        /// <summary>
        /// Looks at neither the catalogue nor the proof and gives the same judgement for each
        /// level.
        /// </summary>
        public Carrom.LevelServer.Community.Judgement Judge(string catalogue, Carrom.LevelServer.Community.Proof proof, CancellationToken cancel) => new(null, 0.01, 0.5);
    }

    [Fact]
    public async Task The_list_pages_with_More_and_each_sort_tab_asks_for_its_own_order()
    {
        await using var server = await StartServerAsync(new AcceptingJudge());
        // The closing slash matters: without it HttpClient would drop "v1" when it joins a
        // relative path such as "levels".
        using var api = new HttpClient { BaseAddress = new Uri(server.BaseUrl + "api/v1/") };
        var ids = new List<long>();
        // PageSize + 3 levels make exactly two pages, one full and one of three. The ids are kept
        // in publishing order, oldest first.
        for (int i = 0; i < CommunityMenu.PageSize + 3; i++) ids.Add(await PublishAsync(api, "Level " + i));
        // The oldest level is the most played.
        for (int p = 0; p < 3; p++) await api.PostAsJsonAsync("levels/" + ids[0] + "/results", new { player = "p" + p, stars = 1 });

        using var game = Game("pager", server.BaseUrl, 1);
        Run(game, "click CommunityButton", "frames 2", "wait-web", "frames 2", "wait-for CommunityLevel1");
        var menu = game.FindFirst<CommunityMenu>()!;
        Assert.Equal(CommunityMenu.PageSize, menu.Shown.Count);
        // The default order is newest first, so the last id published heads the list.
        Assert.Equal(ids[^1], menu.Shown[0].Id);
        Assert.NotNull(game.Find(CommunityMenu.MoreName));
        menu.More();
        // Row names count on across pages from 1, so the row numbered PageSize + 3 is the last one
        // and its arrival means the second page is in.
        Run(game, "frames 2", "wait-web", "frames 2", "wait-for CommunityLevel" + (CommunityMenu.PageSize + 3));
        // Comparing the full list shows that More adds to the rows already there, with none lost
        // or doubled.
        Assert.Equal(ids.AsEnumerable().Reverse(), menu.Shown.Select(e => e.Id));
        Assert.Null(game.Find(CommunityMenu.MoreName));

        Run(game, "click CommunityTabPlays", "frames 2", "wait-web", "frames 2", "wait-for CommunityLevel1");
        Assert.Equal("plays", menu.Sort);
        // The first level published was last in the default order, so finding it on top proves a
        // new order was fetched: it has three results and the others none.
        Assert.Equal(ids[0], menu.Shown[0].Id);
    }

    /// <param name="store">The editor's level store to start with (otherwise the folder's own).</param>
    Runtime Game(string folder, string serverUrl, int scene, string? store = null)
    {
        // The lookup answers for the server address only and gives null for other names, so
        // variables set on the machine can't change the test.
        var r = AppBoot.CreateRuntime(new AppOptions { DataDir = Path.Combine(temp.Path, folder), Quiet = true },
            env: name => name == "CARROM_LEVELSERVERURL" ? serverUrl : null);
        // The store has to be in the preferences before StartScene, because the scene starts from
        // them. LEVEL_NO 1 goes with the "Level1" key the caller puts in the store.
        if (store != null)
        {
            r.Prefs.SetString(PrefKeys.JSON_STRING, store);
            r.Prefs.SetInt(PrefKeys.LEVEL_NO, 1);
        }
        AppBoot.StartScene(r, scene);
        r.Step(3);
        // The caller owns the runtime and disposes it, which must happen before another game opens
        // the same folder.
        return r;
    }

    /// <summary>
    /// Makes a new script runner on each call but keeps the runtime, so the game carries on where
    /// the last script left it. What the script prints is thrown away; a test that needs it runs
    /// its own ScriptRunner.
    /// </summary>
    static void Run(Runtime r, params string[] lines)
    {
        var result = new ScriptRunner(new HeadlessDriver(r), new StringWriter()).Run(new StringReader(string.Join("\n", lines)));
        // On failure the message adds the last 12 log entries, each cut to 160 characters, since
        // the script's own reason often doesn't show what the game was doing.
        Assert.True(result.Ok, result.Command + ": " + result.Message + "\n" + string.Join("\n", r.Log.Recent.TakeLast(12).Select(e => e.Text.Length > 160 ? e.Text[..160] : e.Text)));
    }

    /// <summary>
    /// The clone has no parent, so the level can be placed in another document; a JsonNode that
    /// still belongs to one can't be.
    /// </summary>
    static JsonObject Level1() =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "JSONText", "carrom_json.json")))!["Level1"]!.DeepClone().AsObject();

    static async Task<long> PublishAsync(HttpClient api, string title)
    {
        // Registers a new designer for each level, with six random hex digits in the name so that
        // repeated calls don't clash.
        var registered = await api.PostAsJsonAsync("designers", new { name = "Mira" + Guid.NewGuid().ToString("N")[..6] });
        string token = (string)(await registered.Content.ReadFromJsonAsync<JsonObject>())!["token"]!;
        // Built by hand because the token differs per call: it goes on this request alone, not on
        // the shared client. The proof is the shot the player test fires later with "shoot 0
        // -5.725".
        using var publish = new HttpRequestMessage(HttpMethod.Post, "levels")
        {
            Content = JsonContent.Create(new { title, level = Level1(), proof = new { dx = 0, dy = -5.725, frame = 27 } }),
        };
        publish.Headers.Authorization = new("Bearer", token);
        var published = await api.SendAsync(publish);
        Assert.Equal(System.Net.HttpStatusCode.Created, published.StatusCode);
        return (long)(await published.Content.ReadFromJsonAsync<JsonObject>())!["id"]!;
    }

    [Fact]
    public async Task A_player_lists_plays_and_rates_a_community_level_then_plays_it_offline_from_the_cache()
    {
        // The address and id are declared outside the server's block because they are needed after
        // the server has stopped.
        string url;
        long id;
        await using (var server = await StartServerAsync())
        {
            url = server.BaseUrl;
            using var api = new HttpClient { BaseAddress = new Uri(url + "api/v1/") };
            id = await PublishAsync(api, "Straight up");

            // This game is disposed before the offline one opens the same "player" folder, whose
            // cached level is what the second half depends on.
            using (var game = Game("player", url, 1))
            {
                Run(game, "click CommunityButton", "frames 2", "wait-web", "frames 2", "wait-for CommunityLevel1", "expect-visible CommunityPanel");
                var row = game.Find("CommunityLevel1")!;
                Assert.Equal("Straight up", row.Transform.Find("Title")!.GameObject.GetComponent<Text>()!.Text);
                Run(game, "click CommunityLevel1", "frames 2", "wait-web", "frames 2", "wait-for Striker", "expect-scene 3", "frames 20", "shoot 0 -5.725", "wait-for NextButton");
                Run(game, "wait-for RateButton5", "click RateButton4", "wait-web", "frames 2");
                // Kept apart: the shipped levels' progress is untouched.
                Assert.Equal(0, game.Prefs.GetInt(PrefKeys.TOTAL_STARS));
                Assert.Equal(3, CommunityService.Of(game).Stars(id));
                Assert.DoesNotContain("\"1\"", game.Prefs.GetString(PrefKeys.SCORE, ""));
                // Next goes back to the list.
                Run(game, "click NextButton", "frames 3", "expect-scene 1", "expect-visible CommunityPanel");
            }

            // Asks the server itself, not the game: one play, one win, and a rating of 4.0 because
            // RateButton4 gave the only vote.
            var level = (await api.GetFromJsonAsync<JsonObject>("levels/" + id))!;
            Assert.Equal((1L, 1L, 4.0), ((long)level["plays"]!, (long)level["wins"]!, (double)level["rating"]!));
        }

        // The server is gone: the same data folder lists and plays the cached level, and says it is offline.
        using var offline = Game("player", url, 1);
        // The address still names the stopped server, so wait-web here waits for a request that
        // fails, after which the list must come from the cache.
        Run(offline, "click CommunityButton", "frames 2", "wait-web", "frames 2", "wait-for CommunityLevel1");
        var menu = offline.FindFirst<CommunityMenu>()!;
        Assert.True(menu.Offline);
        Assert.Equal(GameTexts.Get(offline, "community_offline"), menu.Status!.Text);
        Run(offline, "click CommunityLevel1", "frames 2", "wait-web", "frames 2", "wait-for Striker", "expect-scene 3");
        Assert.Equal(id, GameState.Of(offline).CommunityLevelId);
    }

    [Fact]
    public async Task A_designer_registers_and_publishes_from_the_editor_and_another_game_lists_it()
    {
        await using var server = await StartServerAsync();
        // The first click on SendPublishButton comes before any registration and must only show
        // the status asking for a designer; the same click after registering publishes. Each
        // request is followed by wait-server, so the status is read once the answer is in.
        using (var editor = Game("designer", server.BaseUrl, 4))
        {
            // The level's own title is what the panel offers.
            Run(editor, "click LevelTitleField", "text First steps", "key enter",
                "click ServerButton", "click PublishButton", "expect-visible PublishPanel", "expect-text PublishTitleField First steps",
                "click SendPublishButton", "frames 1", "expect-status " + GameTexts.Get(editor, "publish_need_designer"),
                "click DesignerNameField", "text Wren_3", "click RegisterButton", "wait-server",
                "expect-status " + CommunityTexts.Get(editor, "publish_registered", "Wren_3"),
                "click SendPublishButton", "wait-server",
                "expect-status " + CommunityTexts.Get(editor, "publish_done", "1"));
            // The token is kept for the next publish and never written to the log.
            string token = editor.Prefs.GetString(CommunityService.TokenKey, "");
            Assert.StartsWith("1.", token);
            Assert.DoesNotContain(token, File.ReadAllText(Path.Combine(temp.Path, "designer", "log.txt")));
            var printed = new StringWriter();
            // Uses its own runner and writer because the Run helper discards what is printed.
            Assert.True(new ScriptRunner(new HeadlessDriver(editor), printed).Run(new StringReader("print-prefs")).Ok);
            Assert.DoesNotContain(token, printed.ToString());
            // Without this check the one above would also pass if the key were simply missing;
            // "(set)" shows that it is listed with its value held back.
            Assert.Contains("\"" + CommunityService.TokenKey + "\":\"(set)\"", printed.ToString());
        }
        using var player = Game("player", server.BaseUrl, 1);
        Run(player, "click CommunityButton", "frames 2", "wait-web", "frames 2", "wait-for CommunityLevel1");
        // The server started empty, so Single also proves that the attempt before registration
        // stored nothing.
        var entry = player.FindFirst<CommunityMenu>()!.Shown.Single();
        Assert.Equal(("First steps", "Wren_3"), (entry.Title, entry.Author));
        Assert.NotNull(entry.Space);
    }

    /// <summary>
    /// SkippableFact turns the exceptions thrown by Skip into a skipped test; under a plain Fact
    /// they would count as failures.
    /// </summary>
    [SkippableFact]
    public async Task Published_through_one_server_process_and_played_through_another_on_one_PostgreSQL_database()
    {
        // The cluster .ci/run started for the server tests, else a throw-away one as the load tool starts.
        string? database = Environment.GetEnvironmentVariable("CARROM_TEST_POSTGRES") is { Length: > 0 } given ? given : null;
        // Stays null when the environment names a database, so the clean-up at the end touches
        // only a cluster this test started.
        Carrom.Tools.Server.ThrowAwayPostgres? cluster = null;
        if (database == null)
        {
            Skip.IfNot(Directory.Exists("/usr/lib/postgresql"), "PostgreSQL is not installed");
            (cluster, string? problem) = Carrom.Tools.Server.ThrowAwayPostgres.Start();
            Skip.If(cluster == null, "PostgreSQL could not start: " + problem);
            database = cluster!.ConnectionString;
        }
        try
        {
            // Both nodes are declared inside the try, so they stop before the finally block
            // disposes the cluster they are connected to. Their BaseUrl has no closing slash,
            // unlike the in-process host's, so callers add one.
            await using var a = await Carrom.Tools.Server.ServerNode.StartAsync(database, cores: null);
            await using var b = await Carrom.Tools.Server.ServerNode.StartAsync(database, cores: null);
            // A database given from outside may already hold levels, so the random part makes this
            // title findable on its own.
            string title = "Two nodes " + Guid.NewGuid().ToString("N")[..6];

            // The designer's game knows node A only; the level under edit is the shipped first level.
            using (var editor = Game("designer-pg", a.BaseUrl + "/", 4, store: "{\"Level1\":" + Level1().ToJsonString() + "}"))
                Run(editor, "click ServerButton", "click PublishButton", "expect-visible PublishPanel",
                    "click DesignerNameField", "text Pg_" + Guid.NewGuid().ToString("N")[..6], "click RegisterButton", "wait-server",
                    "click PublishTitleField", "text " + title, "click SendPublishButton", "wait-server",
                    "expect-log Published the level");

            // A second data folder's game knows node B only: it lists the level, plays it for three stars and rates it.
            using (var player = Game("player-pg", b.BaseUrl + "/", 1))
            {
                Run(player, "click CommunityButton", "frames 2", "wait-web", "frames 2", "wait-for CommunityLevel1");
                var entry = player.FindFirst<CommunityMenu>()!.Shown.First();
                Assert.Equal(title, entry.Title);
                // The level as the editor built and sent it, and a three-star shot the solver finds on it.
                using var nodeB = new HttpClient { BaseAddress = new Uri(b.BaseUrl + "/api/v1/") };
                // Reads the level back from the server so that the solver works on what was really
                // stored. It's wrapped as "Level1" because the solver takes a catalogue and a
                // level number.
                string sent = (await nodeB.GetFromJsonAsync<JsonObject>("levels/" + entry.Id))!["level"]!.ToJsonString();
                var solved = Carrom.Game.Solver.LevelSolver.Solve(Carrom.Engine.Json.JsonParser.Parse("{\"Level1\":" + sent + "}").AsObject(), 1,
                    new Carrom.Game.Solver.SolveOptions { RecordPaths = false, WorkerCount = 4 });
                Assert.True(solved.Found);
                // Formatted with the invariant culture because script numbers use a decimal point;
                // a decimal comma from the machine's settings would break the command.
                string shot = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"shoot {solved.Shot.X} {solved.Shot.Y}");
                Run(player, "click CommunityLevel1", "frames 2", "wait-web", "frames 2", "wait-for Striker", "expect-scene 3", "frames 20",
                    shot, "wait-for NextButton", "wait-for RateButton5", "click RateButton4", "wait-web", "frames 2");
                Assert.Equal(3, CommunityService.Of(player).Stars(entry.Id));
                // Back in the list (fetched again from node B) the level shows the play, the win and the rating.
                Run(player, "click NextButton", "frames 3", "expect-visible CommunityPanel", "frames 2", "wait-web", "frames 2", "wait-for CommunityLevel1");
                // Found by id, not by position, as other levels may share the database.
                var shown = player.FindFirst<CommunityMenu>()!.Shown.First(e => e.Id == entry.Id);
                Assert.Equal((1L, 1L, 4.0), (shown.Plays, shown.Wins, shown.Rating));
            }

            // Node A lists what node B counted.
            using var api = new HttpClient { BaseAddress = new Uri(a.BaseUrl + "/api/v1/") };
            // Newest first with a limit of 100 keeps the new level in the answer even when the
            // database holds many older ones.
            var listed = (await api.GetFromJsonAsync<JsonObject>("levels?sort=new&limit=100"))!["levels"]!.AsArray()
                .Single(l => (string)l!["title"]! == title)!;
            Assert.Equal((1L, 1L, 4.0), ((long)listed["plays"]!, (long)listed["wins"]!, (double)listed["rating"]!));
        }
        finally
        {
            // Runs after a failed assertion too, so a cluster started here doesn't outlive the
            // test.
            cluster?.Dispose();
        }
    }
}

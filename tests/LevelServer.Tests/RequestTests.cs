/*
 * Starts a level server inside the test process, sends it requests it must refuse, and then checks
 * the answer, the stored versions and the server's log. Tests that need a working store start
 * their own TestServer, so they share no stored data. BadUploads feeds the upload theory, and
 * WithThird builds many of its bodies by swapping one entry of an otherwise sound level. Two tests
 * call LevelServerHost directly instead: one needs the start itself to fail, the other puts
 * BrokenStore where a database would be. The command line test starts no server and only calls
 * Program.ParseArguments.
 */
using System.Net;
using System.Text;

namespace Carrom.LevelServer.Tests;

/// <summary>What the server refuses, and that a refused request changes nothing stored.</summary>
public sealed class RequestTests
{
    /// <summary>
    /// One level, variant 0. Cases below cut this text by position: [..^1] drops the last brace so
    /// another member can follow, and [10..^1] also skips the ten characters of {"Level1": and
    /// leaves the level's value alone. A layout change in Text means checking those ranges again.
    /// </summary>
    static readonly string Good = Text.Sound();

    /// <summary>A level whose striker and coin are sound and whose third entry is the text given.</summary>
    static string WithThird(string entry) =>
        "{\"Level1\":{\"Object0\":{\"Name\":\"Striker\",\"pos\":[0,-3.5,0],\"scale\":[1,1,1],\"rot\":0}," +
        "\"Object1\":{\"Name\":\"Coin\",\"pos\":[1,-3.5,0],\"scale\":[1,1,1],\"rot\":0},\"Object2\":" + entry + "}}";

    /// <summary>
    /// Passed to WithThird unchanged, this completes a sound level. The cases break it with Replace
    /// on its exact spelling, so after a reformatting Replace would match nothing and the case
    /// would upload a valid document.
    /// </summary>
    const string Target = "{\"Name\":\"Target\",\"pos\":[2,-3.5,0],\"scale\":[1,1,1],\"rot\":0}";

    public static TheoryData<string, string, string> BadUploads => new()
    {
        // user, body, the answer's text (the validator's first problem)
        { "../keep", Good, "The file name may hold only letters" },
        { "keep/../x", Good, "The file name may hold only letters" },
        { "keep.json", Good, "The file name may hold only letters" },
        { "kéép", Good, "The file name may hold only letters" },
        { "", Good, "The file name is empty" },
        { new string('k', 65), Good, "The file name is longer than 64" },
        { "keep", "{\"Level1\":", "catalogue: not a JSON object" },
        { "keep", "", "catalogue: not a JSON object" },
        { "keep", "[" + Good + "]", "catalogue: not a JSON object" },
        { "keep", "\"text\"", "catalogue: not a JSON object" },
        { "keep", "{}", "catalogue: no levels" },
        { "keep", "{\"Level1\":5}", "Level1: the level is" },
        { "keep", "{\"Levels\":{}}", "Levels: not a level name (expected Level1)" },
        { "keep", Good[..^1] + "," + Text.Level(3, "Striker", "Coin", "Target") + "}", "Level3: out of sequence" },
        { "keep", WithThird("{\"Name\":\"Target\",\"scale\":[1,1,1],\"rot\":0}"), "Level1 Object2: missing \"pos\"" },
        { "keep", WithThird(Target.Replace("[2,-3.5,0]", "[1,2,3,4]")), "Level1 Object2: \"pos\" is not an array of three numbers" },
        { "keep", WithThird(Target.Replace("\"Target\"", "7")), "Level1 Object2: \"Name\" is not a string" },
        { "keep", WithThird(Target.Replace("\"rot\":0", "\"rot\":\"left\"")), "Level1 Object2: \"rot\" is not a finite number" },
        { "keep", WithThird(Target.Replace("\"rot\":0", "\"rot\":\"1e39\"")), "Level1 Object2: \"rot\" is not a finite number" },
        { "keep", WithThird(Target.Replace("\"rot\":0", "\"rot\":1e39")), "Level1 Object2: \"rot\" is not a finite number" },
        { "keep", WithThird(Target.Replace("\"Target\"", "\"Portal\"")), "Level1: 0 targets" },
        { "keep", "{\"Level1\":{\"o\":{\"Name\":\"Nope\",\"pos\":[1e30,0,0],\"scale\":[0,0,0],\"rot\":0}}}", "Level1 o: unknown template \"Nope\"" },
        { "keep", "{\"Level1\":" + Good[10..^1] + ",\"Level1\":" + Good[10..^1] + "}", "catalogue: the member \"Level1\" is given twice" },
        { "keep", WithThird(Target.Replace("\"rot\":0", "\"rot\":0,\"rot\":1")), "Level1 Object2: the member \"rot\" is given twice" },
        { "keep", WithThird(Target.Replace("\"Target\"", "\"Tar\\ud800get\"")), "Level1 Object2 \"Name\": holds an escape that makes no character (a lone surrogate)" },
        { "keep", WithThird(Target).Replace("\"Object2\"", "\"Obj\\udc00\""), "Level1: a member name holds an escape that makes no character (a lone surrogate)" },
        { "keep", Good[..^1] + ",\"pad\":\"" + new string('x', 1024 * 1024) + "\"}", "The body is larger than 1 MiB" },
    };

    /// <summary>
    /// The first upload makes "keep" version 1, so a bad body wrongly accepted under that name
    /// would replace the loaded text and add a version 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadUploads))]
    public async Task A_refused_upload_says_why_and_changes_nothing(string user, string body, string expected)
    {
        await using var server = await TestServer.StartAsync();
        using (var ok = await server.UploadAsync("keep", Good)) Assert.Equal(HttpStatusCode.OK, ok.StatusCode);

        using var response = await server.UploadAsync(user, body);

        // Read before the status is checked, so that a failed assertion can show what the server
        // said.
        string text = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == HttpStatusCode.BadRequest, response.StatusCode + ": " + text);
        // Only the start is compared, because more may follow the first problem; the next check
        // holds the whole answer to one line.
        Assert.StartsWith(expected, text);
        Assert.DoesNotContain('\n', text);
        Assert.Equal((HttpStatusCode.OK, Good), await server.GetAsync("keep.json"));
        // The opening bracket pins version 1 as the first entry of the list.
        Assert.Contains("\"versions\":[{\"version\":1,", (await server.GetAsync("keep/versions")).Text);
        Assert.DoesNotContain("\"version\":2", (await server.GetAsync("keep/versions")).Text);
        Assert.Contains(server.Log, l => l.StartsWith("Refused upload", StringComparison.Ordinal));
        // A store error is logged as "The level store failed on ...", which contains this text, so
        // a refusal caused by the store rather than by the request would be caught here.
        Assert.DoesNotContain(server.Log, l => l.Contains("store failed", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_sound_document_is_stored_character_for_character_in_any_layout()
    {
        await using var server = await TestServer.StartAsync();
        string[] documents =
        [
            Good,
            Text.Sound(3, levels: 3),
            "{ \"Level1\" : {\n \"Object0\" : { \"Name\" : \"Striker\", \"pos\" : [0, -3.5, 0], \"scale\" : [1, 1, 1], \"rot\" : 0 },\n"
                + " \"Object \\\"1\\\"\" : { \"Name\" : \"Coin\", \"pos\" : [1E-07, -3.20000004768372, 0], \"scale\" : [0.5, 0.5, 1], \"rot\" : 330 },\n"
                + " \"\\u00c9\" : { \"Name\" : \"Target\", \"pos\" : [2, 5, 0], \"scale\" : [1, 1, 1], \"rot\" : 15 } } }",
        ];
        // The three uploads share one name, so each adds a version and the load without a number
        // must return the newest, not the text of the round before.
        foreach (string doc in documents)
        {
            using var response = await server.UploadAsync("sound", doc);
            Assert.True(response.StatusCode == HttpStatusCode.OK, doc + ": " + await response.Content.ReadAsStringAsync());
            Assert.Equal(doc, (await server.GetAsync("sound.json")).Text);
        }
    }

    /// <summary>
    /// A name or version that breaks the rules gives 400, while a well-formed address with nothing
    /// behind it gives 404: version=0 is malformed, version=2 is merely absent since one upload was
    /// made. In "..%2Fkeep.json" the encoded slash stays inside the name and reaches the name
    /// check. The plain "../fetch.php" is resolved by the client before sending, so it asks for a
    /// path outside the base folder.
    /// </summary>
    [Theory]
    [InlineData("..%2Fkeep.json", HttpStatusCode.BadRequest)]
    [InlineData("%2E%2E.json", HttpStatusCode.BadRequest)]
    [InlineData("keep%00.json", HttpStatusCode.BadRequest)]
    [InlineData("kee%20p.json", HttpStatusCode.BadRequest)]
    [InlineData("keep.json?version=0", HttpStatusCode.BadRequest)]
    [InlineData("keep.json?version=one", HttpStatusCode.BadRequest)]
    [InlineData("keep.json?version=1&version=1", HttpStatusCode.BadRequest)]
    [InlineData("keep.json?version=2", HttpStatusCode.NotFound)]
    [InlineData("keep.txt", HttpStatusCode.NotFound)]
    [InlineData("keep", HttpStatusCode.NotFound)]
    [InlineData("a.b/versions", HttpStatusCode.BadRequest)]
    [InlineData("../fetch.php", HttpStatusCode.NotFound)]
    public async Task Load_addresses_that_name_no_plain_file_are_refused(string path, HttpStatusCode expected)
    {
        await using var server = await TestServer.StartAsync();
        using (var ok = await server.UploadAsync("keep", Good)) Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
        Assert.Equal(expected, (await server.GetAsync(path)).Status);
    }

    /// <summary>
    /// Covers faults of the form itself, before a level document is looked at. Size has two
    /// answers: a form a little over 1 MiB gets 400 with a text, as in BadUploads, while the 5 MiB
    /// one here gets 413.
    /// </summary>
    [Fact]
    public async Task Malformed_forms_and_oversize_requests_are_refused()
    {
        await using var server = await TestServer.StartAsync();
        // Returns status and text as a tuple, so one Assert.Equal compares both; the path is
        // relative to the client's base address.
        async Task<(HttpStatusCode, string)> Send(HttpContent content, string path = "fetch.php")
        {
            using var r = await server.Http.PostAsync(path, content);
            return (r.StatusCode, await r.Content.ReadAsStringAsync());
        }

        Assert.Equal((HttpStatusCode.BadRequest, "The form needs one field \"user\": the file name"),
            await Send(new FormUrlEncodedContent([new("body", Good)])));
        // A field given twice is refused like a missing one, so the server never has to choose
        // between two bodies.
        Assert.Equal((HttpStatusCode.BadRequest, "The form needs one field \"body\": the level document"),
            await Send(new FormUrlEncodedContent([new("body", Good), new("body", Good), new("user", "keep")])));
        Assert.Equal((HttpStatusCode.BadRequest, "The form needs one field \"filename\""),
            await Send(new FormUrlEncodedContent([new("name", "keep")]), "delete_file.php"));
        // The document is sound; only the content type is wrong.
        var (status, text) = await Send(new StringContent(Good, Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.StartsWith("Send the fields as a form", text);
        // Forty fields, f0 to f39, none of them one the upload takes; only the status is compared.
        var many = Enumerable.Range(0, 40).Select(i => new KeyValuePair<string, string>("f" + i, "x"));
        Assert.Equal(HttpStatusCode.BadRequest, (await Send(new FormUrlEncodedContent(many))).Item1);
        // The refusal comes before the body is read; asking to continue keeps the client from
        // writing 5 MiB into a connection the server has already answered and closed.
        using var huge = new HttpRequestMessage(HttpMethod.Post, "fetch.php")
        {
            Content = new FormUrlEncodedContent([new("body", new string('x', 5 * 1024 * 1024)), new("user", "keep")]),
        };
        huge.Headers.ExpectContinue = true;
        using (var refused = await server.Http.SendAsync(huge)) Assert.Equal(HttpStatusCode.RequestEntityTooLarge, refused.StatusCode);
        // None of the requests above may have stored anything, although several carried a sound
        // body or the name "keep".
        Assert.Equal(HttpStatusCode.NotFound, (await server.GetAsync("keep.json")).Status);
    }

    /// <summary>
    /// The steps build on each other: two refused uploads, a check that nothing was stored, an
    /// accepted upload, then a refused and an accepted delete of that same file.
    /// </summary>
    [Fact]
    public async Task With_a_token_uploads_and_deletes_need_it_and_loads_do_not()
    {
        await using var server = await TestServer.StartAsync(token: "s3cret-token");

        using (var none = await server.UploadAsync("guarded", Good))
        {
            Assert.Equal(HttpStatusCode.Unauthorized, none.StatusCode);
            Assert.Equal("Bearer", none.Headers.WwwAuthenticate.ToString());
        }
        // This token has the right length and differs in its last letter only, so comparing
        // lengths or a prefix would not be enough to refuse it.
        using (var wrong = await server.UploadAsync("guarded", Good, token: "s3cret-tokem")) Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
        // 404 rather than 401 shows two things: loading needs no token, and neither refused upload
        // left a file.
        Assert.Equal(HttpStatusCode.NotFound, (await server.GetAsync("guarded.json")).Status);
        using (var right = await server.UploadAsync("guarded", Good, token: "s3cret-token")) Assert.Equal(HttpStatusCode.OK, right.StatusCode);
        Assert.Equal((HttpStatusCode.OK, Good), await server.GetAsync("guarded.json"));
        using (var delete = await server.DeleteAsync("guarded")) Assert.Equal(HttpStatusCode.Unauthorized, delete.StatusCode);
        // The file must still load after the refused delete.
        Assert.Equal(HttpStatusCode.OK, (await server.GetAsync("guarded.json")).Status);
        using (var delete = await server.DeleteAsync("guarded", token: "s3cret-token")) Assert.Equal(HttpStatusCode.OK, delete.StatusCode);
        // The right and the wrong token both start with this text, so neither may appear in the
        // log.
        Assert.DoesNotContain(server.Log, l => l.Contains("s3cret", StringComparison.Ordinal));
    }

    /// <summary>
    /// Without a token only loopback addresses are accepted. Wildcards count as open to the
    /// network, and in the fourth case one outside address after the semicolon is enough to refuse
    /// the whole list. The https address, the one with a path and the host name are refused for
    /// their form, with other messages.
    /// </summary>
    [Theory]
    [InlineData("http://0.0.0.0:0", "only with a token")]
    [InlineData("http://*:0", "only with a token")]
    [InlineData("http://[::]:0", "only with a token")]
    [InlineData("http://127.0.0.1:0;http://10.1.2.3:0", "only with a token")]
    [InlineData("https://127.0.0.1:0", "Not an address to listen on")]
    [InlineData("http://127.0.0.1:0/levels", "Not an address to listen on")]
    [InlineData("http://levels.example:80", "not the host name")]
    public async Task Refuses_addresses_it_should_not_listen_on(string urls, string expected)
    {
        // No Token is set here, which is what makes the first four cases fail. The list has a
        // single element even when that holds two addresses, so the host has to split it itself.
        var e = await Assert.ThrowsAsync<LevelServerException>(() => LevelServerHost.StartAsync(new LevelServerOptions
        {
            Urls = [urls],
            DataDir = Path.Combine(Path.GetTempPath(), "carrom-level-server-tests", "never-made"),
        }));
        Assert.Contains(expected, e.Message);
        // The addresses must be checked before the data directory is made. The folder name is
        // fixed, so one left behind by something else would fail this test.
        Assert.False(Directory.Exists(Path.Combine(Path.GetTempPath(), "carrom-level-server-tests", "never-made")));
    }

    /// <summary>
    /// ParseArguments gets its sources as two lookups, first settings and then environment, so the
    /// test needs no file and no real variables. Keys missing from the dictionaries come back as
    /// null, which means not set.
    /// </summary>
    [Fact]
    public void The_command_line_overrides_settings_which_override_defaults()
    {
        var settings = new Dictionary<string, string> { ["levelServerUrls"] = "http://127.0.0.1:6001", ["levelServerToken"] = "t", ["levelServerDatabase"] = "Host=db" };
        var env = new Dictionary<string, string> { ["HOME"] = "/home/designer" };

        var (fromSettings, _) = Program.ParseArguments([], k => settings.GetValueOrDefault(k), k => env.GetValueOrDefault(k));
        Assert.Equal(["http://127.0.0.1:6001"], fromSettings.Urls);
        Assert.Equal("Host=db", fromSettings.Database);
        Assert.Equal("t", fromSettings.Token);
        // Neither source names a data directory, so the default is built from HOME.
        Assert.Equal("/home/designer/.local/share/carrom-puzzle/level-server", fromSettings.DataDir);

        // One --urls value holds two addresses and becomes two list entries. --quiet takes no
        // value and comes back beside the options, not in them.
        var (fromArgs, quiet) = Program.ParseArguments(["--urls", "http://127.0.0.1:7001;http://[::1]:7001", "--data-dir", "/srv/levels", "--database", "Host=other", "--quiet"],
            k => settings.GetValueOrDefault(k), k => env.GetValueOrDefault(k));
        Assert.Equal(["http://127.0.0.1:7001", "http://[::1]:7001"], fromArgs.Urls);
        Assert.Equal("/srv/levels", fromArgs.DataDir);
        Assert.Equal("Host=other", fromArgs.Database);
        Assert.True(quiet);

        // An unknown option and an option without its value are both usage errors; neither is
        // ignored.
        Assert.Throws<Program.UsageException>(() => Program.ParseArguments(["--port", "1"], _ => null, _ => null));
        Assert.Throws<Program.UsageException>(() => Program.ParseArguments(["--urls"], _ => null, _ => null));
    }

    /// <summary>
    /// Starting, describing and disposing work, so the host comes up and shuts down normally;
    /// saving, loading, listing and deleting throw. These methods are not async, so the exception
    /// leaves the call itself before there is a task to await, and the host must catch that too.
    /// The exception types differ on purpose of the test: SQLite errors, timeouts and an invalid
    /// operation must all get the same answer.
    /// </summary>
    sealed class BrokenStore : ILevelStore
    {
        public Task InitializeAsync(CancellationToken cancel = default) => Task.CompletedTask;
        public Task<int> SaveAsync(string name, string body, CancellationToken cancel = default) => throw new Microsoft.Data.Sqlite.SqliteException("disk I/O error", 10);
        public Task<LevelFile?> GetAsync(string name, int? version = null, CancellationToken cancel = default) => throw new TimeoutException("the database did not answer");
        public Task<IReadOnlyList<LevelVersion>> VersionsAsync(string name, CancellationToken cancel = default) => throw new InvalidOperationException("closed");
        public Task<int> DeleteAsync(string name, CancellationToken cancel = default) => throw new Microsoft.Data.Sqlite.SqliteException("database is locked", 5);
        public Task<IReadOnlyList<string>> NamesAsync(int limit, CancellationToken cancel = default) => throw new TimeoutException("the database did not answer");
        public string Describe() => "a broken store";
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }

    /// <summary>
    /// The fixed answer text keeps the exception's message from the client, and the log check shows
    /// that it was recorded.
    /// </summary>
    [Fact]
    public async Task A_failing_store_answers_503_and_the_reason_goes_only_to_the_servers_log()
    {
        // The host calls back from its request threads, so both the callback and the checks at the
        // end lock the list.
        var log = new List<string>();
        await using var host = await LevelServerHost.StartAsync(new LevelServerOptions
        {
            Urls = ["http://127.0.0.1:0"],
            DataDir = Path.GetTempPath(),
            Store = new BrokenStore(),
            Log = line => { lock (log) log.Add(line); },
        });
        using var http = new HttpClient { BaseAddress = new Uri(host.BaseUrl + "boardgames/carrom/") };
        // One request for each throwing method of BrokenStore, sent one after another. The upload
        // must be sound, or it would be refused with 400 before the store is reached.
        var answers = new[]
        {
            await http.PostAsync("fetch.php", new FormUrlEncodedContent([new("body", Good), new("user", "keep")])),
            await http.GetAsync("keep.json"),
            await http.GetAsync("keep/versions"),
            await http.GetAsync("names"),
            await http.PostAsync("delete_file.php", new FormUrlEncodedContent([new("filename", "keep")])),
        };
        foreach (var a in answers)
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, a.StatusCode);
            Assert.Equal("The level store is not available", await a.Content.ReadAsStringAsync());
        }
        lock (log)
        {
            Assert.Contains(log, l => l.Contains("disk I/O error", StringComparison.Ordinal));
            // Exactly one such line per request, five here: a failure may be neither dropped nor
            // logged twice.
            Assert.Equal(answers.Length, log.Count(l => l.StartsWith("The level store failed on ", StringComparison.Ordinal)));
        }
    }
}

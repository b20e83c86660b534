/*
 * Checks the editor's exchange with a level server from both ends: the requests a
 * RecordingHttpServer receives, and the status, log and prefs the editor is left with. The
 * constructor opens a host whose server setting points at that server, and xUnit builds a new
 * instance for each test, so requests and prefs start fresh. A typical test sets the server's
 * answer, clicks, answers any question, and calls Finish to step frames until the exchange is idle
 * before it asserts. Upload may run Solve first, so those tests install FakeSolver and call
 * AwaitSolve before they look at the question.
 */
using Carrom.Engine;

namespace Carrom.Game.Tests;

/// <summary>The editor's upload, load and delete against a recording server on 127.0.0.1, through the editor's own buttons.</summary>
public sealed class EditorServerTests : IDisposable
{
    /// <summary>
    /// Builds {"Level1":{...},...,"Level5":{...}} with one striker in each and no spaces. The tests
    /// expect exactly this compact text in the store after a load.
    /// </summary>
    static readonly string FiveLevels = "{" + string.Join(",", Enumerable.Range(1, 5).Select(n =>
        "\"Level" + n + "\":{\"Object0\":{\"Name\":\"Striker\",\"pos\":[0,-8,0],\"scale\":[1,1,1],\"rot\":0}}")) + "}";

    readonly RecordingHttpServer server = new();
    readonly GameHost host;

    /// <summary>
    /// Field initialisers run before the constructor's body, so the server already exists and has
    /// its address here.
    /// </summary>
    public EditorServerTests() => host = Open(server.BaseUrl);

    static GameHost Open(string url)
    {
        var host = new GameHost(settings: new AppSettings(new Dictionary<string, string> { ["levelServerUrl"] = url }));
        host.Go(EditorScene.Index);
        return host;
    }

    public void Dispose()
    {
        // The host goes first, so it is gone before the server it talks to. The offline test
        // disposes the server itself, so that call can come twice.
        host.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// Looked up at each use and not kept, because a save reloads the editor scene and with it the
    /// controller.
    /// </summary>
    LevelCreate Editor => LevelCreate.Of(host.Runtime)!;
    Prefs Prefs => host.Runtime.Prefs;
    IEnumerable<string> Log => host.Runtime.Log.Recent.Select(l => l.Text);

    /// <summary>
    /// Steps the host until its exchange is idle. One click can lead to several requests in a row,
    /// as restoring a version does with a GET and then a POST, hence the rounds. With nothing under
    /// way the loop is skipped and only the idle check is left, which lets tests use it to show
    /// that nothing was sent.
    /// </summary>
    static void Finish(GameHost h)
    {
        // The server's address is known at once (a setting), so the request goes out in the click's frame.
        for (int i = 0; i < 10 && LevelServerExchange.Of(h.Runtime).Busy; i++)
        {
            // A request that does not end within the limit fails here and does not hang the run;
            // the step after it lets the editor handle the answer.
            Assert.True(h.Runtime.Web.WaitForPendingForTests(TimeSpan.FromSeconds(20)));
            h.Step();
        }
        Assert.False(LevelServerExchange.Of(h.Runtime).Busy);
    }

    // The solver answers at once, with no three-star shot unless a test says otherwise.
    int solves;
    /// <summary>
    /// One star and tolerance 0, so by default an upload has no proof to go on. Tests replace it
    /// using "with".
    /// </summary>
    EditorSolveResult solverAnswer = new(new System.Numerics.Vector2(0, -5), 1, 0, [], []) { Frame = 30 };

    // A solve held open until the test lets it answer (else it answers at once): what happens while
    // Solve runs is then seen for sure, not only when the worker happens to be slow.
    TaskCompletionSource<EditorSolveResult>? heldSolve;

    /// <summary>
    /// The held task and the answer are read when Solve calls, not when this is installed, so a
    /// test may change both afterwards. The counter shows whether a kept proof spared a second
    /// solve.
    /// </summary>
    void FakeSolver(GameHost h) => EditorState.Of(h.Runtime).solver = (_, _, _, _) =>
    {
        solves++;
        return heldSolve?.Task ?? Task.FromResult(solverAnswer);
    };

    /// <summary>
    /// The field is cleared before the answer is given, so a later solve in the same test is
    /// answered at once.
    /// </summary>
    void AnswerHeldSolve()
    {
        var held = heldSolve!;
        heldSolve = null;
        held.SetResult(solverAnswer);
    }

    static void AwaitSolve(GameHost h)
    {
        var lc = LevelCreate.Of(h.Runtime)!;
        // The solve's answer comes back through a worker thread; a loaded machine (the other test
        // projects run beside this one) can keep it waiting for seconds, so the wait is generous.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (lc.Solving && waited.Elapsed < TimeSpan.FromSeconds(60)) { Thread.Sleep(1); h.Step(); }
        Assert.False(lc.Solving);
    }

    /// <summary>
    /// Leaves Level1 and Level2 stored, the second one in the scene, and LEVEL_NO at 3. Reset asks
    /// nothing here because the level was just saved.
    /// </summary>
    void SaveTwoLevels()
    {
        host.Click("SaveButton");
        host.Step(2);
        // After a save the saved level stays; "New level" starts the second one.
        host.Click("ResetButton");
        host.Click("SaveButton");
        host.Step(2);
    }

    [Fact]
    public void Upload_sends_one_form_of_body_then_user_and_the_name_field_goes_when_the_answer_comes()
    {
        FakeSolver(host);
        SaveTwoLevels();
        // Taken before the upload, so the body can be compared with the exact text that was
        // stored.
        string store = Prefs.GetString("JSON_STRING");
        server.Answer = "Stored pack3 as version 1";
        host.Click("ServerButton");
        host.Click("OpenUploadButton");
        // Despite its name, this is true while the upload panel is open and turns false when the
        // answer arrives. Opening this panel closes the load panel, whose flag is selectJSON.
        Assert.True(Editor.uploaded);
        Assert.False(Editor.selectJSON);
        Editor.stringToEdit = "pack3";

        // With this option SetResult does not run the waiting code inside its own call, so the
        // answer reaches the editor from another thread, as a real solve's would.
        heldSolve = new TaskCompletionSource<EditorSolveResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        host.Click("UploadButton");
        // The level under edit has no proof: Solve runs first, finds no three-star shot, and
        // neither level has a proof: the editor asks before publishing them.
        Assert.True(Editor.Solving);
        // Nothing may go out while the solve is still open.
        Assert.Empty(server.Requests);
        AnswerHeldSolve();
        AwaitSolve(host);
        // Both levels lack a proof, but only the one under edit is solved.
        Assert.Equal(1, solves);
        Assert.Contains("2 of the 2 levels have no three-star proof", Editor.Question.Text);
        host.Click("QuestionYesButton");
        // The panel stays open after the Yes until the server has answered.
        Assert.True(Editor.uploaded);
        Finish(host);

        var r = Assert.Single(server.Requests);
        Assert.Equal("POST /boardgames/carrom/fetch.php HTTP/1.1", r.RequestLine);
        // The store travels form-escaped and unchanged, with body before user; the order is part
        // of the check.
        Assert.Equal("body=" + WebForm.Escape(store) + "&user=pack3", r.Body);
        // The host was given no token setting, so no such header may appear.
        Assert.False(r.Headers.ContainsKey("Authorization"));
        Assert.False(Editor.uploaded);
        Assert.Null(host.Runtime.Find("UploadPanel"));
        Assert.Equal("Uploaded as pack3", Editor.Status);
        Assert.Contains("Status Code: 200", Log);
        Assert.Contains("Stored pack3 as version 1", Log);
    }

    [Fact]
    public void Upload_proves_the_level_under_edit_first_and_a_found_proof_is_kept_and_not_sought_again()
    {
        FakeSolver(host);
        // Three stars make the answer count as a proof, unlike the default answer.
        solverAnswer = solverAnswer with { Stars = 3, Tolerance = 0.5 };
        SaveTwoLevels();
        host.Click("ServerButton");
        host.Click("OpenUploadButton");
        Editor.stringToEdit = "pack4";
        // Closing the upload panel while Solve runs drops the upload; the proof found is kept.
        heldSolve = new TaskCompletionSource<EditorSolveResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        host.Click("UploadButton");
        host.Click("CancelUploadButton");
        AnswerHeldSolve();
        AwaitSolve(host);
        Assert.False(Editor.Question.Open);
        Assert.Empty(server.Requests);
        // The proof is put together from the solver's answer: drag (0, -5), frame 30 and tolerance
        // 0.5.
        Assert.Equal(new LevelProof(0, -5, 30, 0.5), Editor.CurrentProof);

        // Proved again from scratch: with the panel open the upload goes on after the solve.
        Editor.Sidecar.SetProof("Level2", "", new LevelProof(0, 0, 0, 0));
        // Level2's entry has just been overwritten by one that does not count for the level in the
        // scene, so the next upload has to solve again.
        Assert.Null(Editor.CurrentProof);
        host.Click("ServerButton");
        host.Click("OpenUploadButton");
        host.Click("UploadButton");
        AwaitSolve(host);
        // One solve before the cancel and one now; the count must still be 2 after the next click.
        Assert.Equal(2, solves);
        Assert.Equal(new LevelProof(0, -5, 30, 0.5), Editor.CurrentProof);
        // The first level is still unproven: the question stays, now for that one only.
        Assert.Contains("1 of the 2 levels have no three-star proof", Editor.Question.Text);
        // No drops the upload but leaves the panel open, which is why Upload can be clicked again
        // below without reopening it.
        host.Click("QuestionNoButton");
        Assert.Empty(server.Requests);

        // With the proof kept, Upload asks at once without solving again.
        host.Click("UploadButton");
        Assert.False(Editor.Solving);
        Assert.Equal(2, solves);
        Assert.Contains("1 of the 2 levels", Editor.Question.Text);
        host.Click("QuestionYesButton");
        Finish(host);
        Assert.Single(server.Requests);
    }

    [Fact]
    public void Names_lists_the_servers_names_a_row_at_a_time_and_a_click_puts_one_in_the_server_file_field()
    {
        // A name that is also a text id shows as the name, not as the text.
        server.Answer = "[\"alpha\",\"cancel\",\"c-3\",\"d_4\",\"e5\",\"f6\"]";
        host.Click("ServerButton");
        host.Click("ServerNamesButton");
        Finish(host);
        Assert.Equal("GET /boardgames/carrom/names HTTP/1.1", Assert.Single(server.Requests).RequestLine);
        // A slot that cannot be found reads "(hidden)", so a row can be compared as four texts
        // whether or not it is full.
        string Shown(int i) => host.Runtime.Find("ServerName" + i)?.Transform.Find("Label")!.GameObject.GetComponent<Text>()!.Text ?? "(hidden)";
        Assert.Equal(["alpha", "cancel", "c-3", "d_4"], Enumerable.Range(0, 4).Select(Shown));
        Assert.StartsWith("Names 1–4 of 6 on the server", Editor.Status);
        // Slots count from 0, so ServerName1 is the second name shown.
        host.Click("ServerName1");
        Assert.Equal("cancel", Editor.jsonName);

        // Names again: the next row, the empty slots hidden; a click takes the name shown there.
        host.Click("ServerNamesButton");
        Finish(host);
        // Six names over four slots: the first row takes four, the second the last two, and two
        // slots stay hidden. ServerName1 now stands for f6.
        Assert.Equal(["e5", "f6", "(hidden)", "(hidden)"], Enumerable.Range(0, 4).Select(Shown));
        host.Click("ServerName1");
        Assert.Equal("f6", Editor.jsonName);
        Assert.Equal("Server file: f6", Editor.Status);
        // The versions take the row's place.
        server.Answer = "{\"name\":\"f6\",\"versions\":[{\"version\":1,\"length\":9,\"uploaded\":\"2027-01-04T06:00:00.000Z\",\"deleted\":null}]}";
        host.Click("VersionsButton");
        Finish(host);
        Assert.Null(host.Runtime.Find("ServerNames"));
    }

    /// <summary>
    /// The three ways to have nothing to show: an empty list, valid JSON of the wrong shape, and an
    /// error status, whose body is quoted in the message.
    /// </summary>
    [Theory]
    [InlineData(200, "[]", "No level files on the server yet")]
    [InlineData(200, "{\"names\":1}", "The level server's list of names cannot be read")]
    [InlineData(503, "The level store is not available", "The level server could not list its names (503: The level store is not available)")]
    public void Names_that_cannot_be_listed_say_why_and_leave_the_field(int status, string answer, string said)
    {
        server.Status = status;
        server.Answer = answer;
        host.Click("ServerButton");
        string before = Editor.jsonName;
        host.Click("ServerNamesButton");
        Finish(host);
        Assert.Equal(said, Editor.Status);
        Assert.Equal(before, Editor.jsonName);
        Assert.Null(host.Runtime.Find("ServerNames"));
    }

    [Fact]
    public void Upload_while_offline_logs_one_network_error_and_closes_the_field()
    {
        // With the server closed, a second host is pointed at a local port where nothing is
        // expected to answer, so the connection fails.
        server.Dispose();
        using var offline = Open("http://127.0.0.1:9");
        // The solver belongs to a runtime, so this second host needs its own fake.
        FakeSolver(offline);
        offline.Click("SaveButton");
        offline.Step(2);
        var editor = LevelCreate.Of(offline.Runtime)!;
        editor.FinalUpload();
        editor.UploadJson();
        AwaitSolve(offline);
        // The one saved level gets only a one-star answer and so has no proof; without this Yes
        // nothing would be sent and no network error would occur.
        offline.Click("QuestionYesButton");
        Finish(offline);

        // Passes only with exactly one such entry, so an error logged twice fails too.
        Assert.Single(offline.Runtime.Log.Recent, l => l.Text == "network error");
        Assert.False(editor.uploaded);
        Assert.Equal("Could not reach the level server", editor.Status);
    }

    [Fact]
    public void An_empty_or_unreadable_store_is_never_sent()
    {
        // No fake solver is installed: an empty store is refused at once, before a solve or a
        // question comes up, and the panel stays open.
        Editor.FinalUpload();
        Editor.UploadJson();
        Assert.Equal("Nothing to upload: the level store is empty", Editor.Status);
        Assert.True(Editor.uploaded);

        // JSON cut off in the middle. It must not be sent, and the stored text must stay as it is
        // so that nothing is lost.
        Prefs.SetString("JSON_STRING", "{\"Level1\":");
        Editor.UploadJson();
        Finish(host);
        Assert.Empty(server.Requests);
        Assert.Equal("{\"Level1\":", Prefs.GetString("JSON_STRING"));
    }

    [Fact]
    public void Loading_a_five_level_file_makes_it_the_store_with_level_no_6_and_leaves_the_scene()
    {
        SaveTwoLevels();
        // Spaces are put around the commas so that the compact text found in the store shows the
        // file was parsed and written anew, not copied.
        server.Answer = FiveLevels.Replace(",", " , ");
        var before = Editor.LevelObject!.Children.Select(c => (c.GameObject.Name, c.Position)).ToList();
        host.Click("ServerButton");
        Assert.True(Editor.selectJSON);
        // A name with characters that need escaping: the space becomes %20 and the slash %2F. The
        // two dots stay, and with ".json" after them the path ends in three dots and "json".
        Editor.jsonName = "pack 3/..";

        host.Click("LoadButton");
        // The file replaces the two stored levels: the editor asks first.
        Assert.Contains("replaces the 2 stored levels", Editor.Question.Text);
        host.Click("QuestionYesButton");
        Finish(host);

        Assert.Equal("GET /boardgames/carrom/pack%203%2F...json HTTP/1.1", Assert.Single(server.Requests).RequestLine);
        Assert.Equal(FiveLevels, Prefs.GetString("JSON_STRING"));
        // Five levels loaded, so the next number is 6.
        Assert.Equal(6, Prefs.GetInt("LEVEL_NO"));
        Assert.Equal(5, Editor.StoredLevels!.Count);
        // Only the store is replaced; the pieces being edited keep their names and positions.
        Assert.Equal(before, Editor.LevelObject!.Children.Select(c => (c.GameObject.Name, c.Position)).ToList());
        Assert.Equal("Loaded pack 3/..: 5 levels", Editor.Status);
    }

    /// <summary>
    /// A 404 shows the server's own text. The 500 row carries a readable document and is still
    /// refused for its status, and the last two rows succeed with a body that is not an object of
    /// levels.
    /// </summary>
    [Theory]
    [InlineData(404, "No level file pack9", "No level file pack9")]
    [InlineData(500, "{\"Level1\":{}}", "Could not load pack9 (500): {\"Level1\":{}}")]
    [InlineData(200, "[1,2]", "The level file pack9 is not a level document")]
    [InlineData(200, "<html>oops</html>", "The level file pack9 is not a level document")]
    public void A_load_answer_that_is_no_level_file_leaves_the_store_unchanged(int status, string answer, string expected)
    {
        SaveTwoLevels();
        string store = Prefs.GetString("JSON_STRING");
        server.Status = status;
        server.Answer = answer;
        Editor.jsonName = "pack9";
        Editor.LoadJSONParse();
        host.Click("QuestionYesButton");
        Finish(host);

        Assert.Equal(store, Prefs.GetString("JSON_STRING"));
        // Still the number left by the two saves, so a refused load touches neither the levels nor
        // the counter.
        Assert.Equal(3, Prefs.GetInt("LEVEL_NO"));
        Assert.Equal(expected, Editor.Status);
    }

    [Fact]
    public void A_load_over_an_unreadable_store_keeps_the_old_text_aside()
    {
        Prefs.SetString("JSON_STRING", "not json");
        server.Answer = FiveLevels;
        Editor.LoadJSONParse();
        // No question is answered before this: an unreadable store has no levels to count, so the
        // load goes ahead and the old text is put under its own key.
        Finish(host);
        Assert.Equal(FiveLevels, Prefs.GetString("JSON_STRING"));
        Assert.Equal("not json", Prefs.GetString("JSON_STRING_ASIDE"));
    }

    [Theory]
    [InlineData(200, "Deleted pack9", "deleted", "Deleted pack9 on the level server")]
    [InlineData(404, "No level file pack9", "Status Code: 404", "No level file pack9")]
    [InlineData(401, "This level server needs its token to delete", "Status Code: 401", "Delete refused (401): This level server needs its token to delete")]
    public void Delete_sends_the_typed_name_after_a_question_and_says_deleted_only_on_success(int status, string answer, string logged, string shown)
    {
        server.Status = status;
        server.Answer = answer;
        // The name every delete once sent is the field's first text.
        Assert.Equal("velmorin", Editor.jsonName);
        Editor.jsonName = "pack9";
        // A different name in the upload field, so a delete that read the wrong field would show
        // up in the request body.
        Editor.stringToEdit = "pack8";
        host.Click("ServerButton");
        host.Click("DeleteFileButton");
        Assert.Contains("Delete pack9 on the level server?", Editor.Question.Text);
        host.Click("QuestionNoButton");
        // Nothing is under way after No, so this only confirms that the exchange is idle.
        Finish(host);
        Assert.Empty(server.Requests);

        host.Click("DeleteFileButton");
        host.Click("QuestionYesButton");
        Finish(host);
        var r = Assert.Single(server.Requests);
        Assert.Equal("POST /boardgames/carrom/delete_file.php HTTP/1.1", r.RequestLine);
        Assert.Equal("filename=pack9", r.Body);
        Assert.Contains(logged, Log);
        // Contains compares whole log entries here, so the server's "Deleted pack9" does not count
        // as "deleted".
        Assert.Equal(status == 200, Log.Contains("deleted"));
        Assert.Equal(shown, Editor.Status);
    }

    [Fact]
    public void Versions_are_listed_and_name_at_version_loads_that_version_and_restores_it_as_the_newest()
    {
        server.Answer = "{\"name\":\"pack9\",\"versions\":[{\"version\":1,\"length\":10,\"uploaded\":\"2027-01-03T10:00:00.000Z\",\"deleted\":null},{\"version\":2,\"length\":12,\"uploaded\":\"2027-01-04T10:00:00.000Z\",\"deleted\":\"2027-01-04T11:00:00.000Z\"}]}";
        Editor.jsonName = "pack9";
        host.Click("ServerButton");
        host.Click("VersionsButton");
        Finish(host);
        Assert.Equal("GET /boardgames/carrom/pack9/versions HTTP/1.1", server.Requests[^1].RequestLine);
        // Each version is a line of name@number and the date part of its upload time; one with a
        // deletion time is marked.
        Assert.Equal("pack9@1 2027-01-03\npack9@2 2027-01-04 (deleted)", Editor.VersionsText!.Text);

        server.Answer = FiveLevels;
        Editor.jsonName = "pack9@1";
        host.Click("LoadButton");
        Finish(host);
        Assert.Equal("GET /boardgames/carrom/pack9.json?version=1 HTTP/1.1", server.Requests[^1].RequestLine);
        Assert.Equal(FiveLevels, Prefs.GetString("JSON_STRING"));

        host.Click("RestoreVersionButton");
        Finish(host);
        // Restoring takes two requests: the old version is fetched, then uploaded again. That is
        // why the last two are checked in this order.
        Assert.Equal("GET /boardgames/carrom/pack9.json?version=1 HTTP/1.1", server.Requests[^2].RequestLine);
        Assert.Equal("POST /boardgames/carrom/fetch.php HTTP/1.1", server.Requests[^1].RequestLine);
        Assert.EndsWith("&user=pack9", server.Requests[^1].Body);
        Assert.Equal("Restored pack9@1 as the newest version", Editor.Status);
    }

    [Fact]
    public void Escape_closes_the_upload_panel_then_the_load_panel()
    {
        host.Click("ServerButton");
        Assert.NotNull(host.Runtime.Find("LoadJsonPanel"));
        host.Click("OpenUploadButton");
        Assert.Null(host.Runtime.Find("LoadJsonPanel"));
        Assert.NotNull(host.Runtime.Find("UploadPanel"));

        // A queued key takes effect in the next frame, so a step has to follow before the panels
        // are checked.
        host.Runtime.Input.QueueKey(Key.Escape);
        host.Step();
        Assert.Null(host.Runtime.Find("UploadPanel"));
        Assert.False(Editor.uploaded);

        // The load panel was closed when the upload panel opened, so its button is clicked again
        // before the second Escape.
        host.Click("ServerButton");
        host.Runtime.Input.QueueKey(Key.Escape);
        host.Step();
        Assert.Null(host.Runtime.Find("LoadJsonPanel"));
        Assert.False(Editor.selectJSON);
    }
}

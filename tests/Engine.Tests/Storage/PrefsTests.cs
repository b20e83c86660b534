/*
 * Tests how settings are stored, reloaded and rescued when a file or a value cannot be read. Most
 * tests write through one runtime or straight to disk, then build another runtime or store on the
 * same path, which stands for restarting the game. Changes reach the store when a frame ends, so a
 * test that sets a value must step the runtime before it looks at the file. Unreadable files are
 * kept under ".broken-N" names, and values of the wrong type under ".unreadable-N" keys. Tests
 * that concern no file use a MemoryPrefsStore, which also counts saves.
 */
namespace Carrom.Engine.Tests.Storage;

public sealed class PrefsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets a folder of
    /// its own and cannot meet another's files.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "carrom-prefs-" + Guid.NewGuid().ToString("N"));

    public PrefsTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// The recursive delete also takes the temporary and set-aside files, and the folder that one
    /// test puts in place of prefs.json.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, true);

    string PrefsPath => Path.Combine(folder, "prefs.json");

    /// <summary>
    /// Without an argument a new store opens the same path, so the runtime knows nothing but what
    /// is on disk. Pass a store when the test needs to reach its WriteHook later.
    /// </summary>
    Runtime RuntimeOnFile(FilePrefsStore? store = null) => TestWorld.New(prefs: store ?? new FilePrefsStore(PrefsPath));

    [Fact]
    public void Values_survive_a_save_and_a_reload_with_their_types()
    {
        using (var r = RuntimeOnFile())
        {
            r.Prefs.SetInt("level", 12);
            r.Prefs.SetString("name", "Zoë \"quoted\" \n line");
            r.Prefs.SetString("digits", "42");
            // There is no explicit save; the end of this frame writes the file.
            r.Step();
        }
        var again = RuntimeOnFile();
        Assert.Equal(12, again.Prefs.GetInt("level"));
        Assert.Equal("Zoë \"quoted\" \n line", again.Prefs.GetString("name"));
        Assert.Equal("42", again.Prefs.GetString("digits"));
        // Conversion works one way: text made of digits can be read as an integer, but an integer
        // read as text gives the fallback.
        Assert.Equal(42, again.Prefs.GetInt("digits"));
        Assert.Equal("fallback", again.Prefs.GetString("level", "fallback"));
    }

    [Fact]
    public void The_file_keeps_its_form_keys_in_ordinal_order_each_an_object_of_i_or_s()
    {
        // The keys are out of order on purpose. Ordinal order is B, a.unreadable-2, b, é, because
        // capitals precede small letters and é follows the ASCII range; a culture-aware sort would
        // differ.
        var values = new Dictionary<string, object>
        {
            ["b"] = "Zoë \"quoted\" \n <tag> & \u2605 \U0001F600",
            ["B"] = -7,
            ["a.unreadable-2"] = "",
            ["é"] = int.MaxValue,
        };
        new FilePrefsStore(PrefsPath).Save(values);
        // The form every earlier version wrote, by the document writer.
        var expected = new System.Text.Json.Nodes.JsonObject();
        foreach (var key in values.Keys.Order(StringComparer.Ordinal))
            expected[key] = values[key] is int i ? new System.Text.Json.Nodes.JsonObject { ["i"] = i } : new System.Text.Json.Nodes.JsonObject { ["s"] = (string)values[key] };
        using var buffer = new MemoryStream();
        // The writer has to be disposed before the buffer is read, since disposing flushes what it
        // still holds.
        using (var writer = new System.Text.Json.Utf8JsonWriter(buffer, new System.Text.Json.JsonWriterOptions { Indented = true })) expected.WriteTo(writer);
        // The whole text is compared, so indentation and the escaping of quotes, tags and emoji
        // count as well as the values.
        Assert.Equal(System.Text.Encoding.UTF8.GetString(buffer.ToArray()), File.ReadAllText(PrefsPath));
        Assert.Equal(values, new FilePrefsStore(PrefsPath).Load(new DebugLog { WriteToConsole = false }));
    }

    [Fact]
    public void A_crash_between_writing_and_renaming_leaves_the_old_file_whole()
    {
        var store = new FilePrefsStore(PrefsPath);
        store.Save(new Dictionary<string, object> { ["level"] = 3, ["name"] = "old" });
        string before = File.ReadAllText(PrefsPath);
        // The hook throws during each save until it is cleared, which stands in for a crash
        // part-way through.
        store.WriteHook = _ => throw new IOException("power cut");

        var r = RuntimeOnFile(store);
        r.Prefs.SetInt("level", 4);
        // The failed save must end in the log and not as an exception out of the step.
        r.Step();

        Assert.Equal(before, File.ReadAllText(PrefsPath));
        Assert.Contains(r.Log.Recent, e => e.Level == LogLevel.Error && e.Text.Contains("power cut"));
        var reread = new FilePrefsStore(PrefsPath).Load(new DebugLog { WriteToConsole = false });
        Assert.Equal(3, reread["level"]);
        Assert.Equal("old", reread["name"]);
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        // Failing saves are told once and tried again after a back-off; once the disk works again one goes through.
        r.Step(Prefs.FirstRetryFrames * 3);
        Assert.Single(r.Log.Recent, e => e.Text.Contains("could not be saved"));
        store.WriteHook = null;
        // No value is set again here, so the 4 that reaches the file is the pending change,
        // written by a retry.
        r.Step(Prefs.FirstRetryFrames * 4);
        Assert.Equal(4, new FilePrefsStore(PrefsPath).Load(new DebugLog { WriteToConsole = false })["level"]);
    }

    /// <summary>
    /// Four ways for the whole file to be unusable: a bad token, no content, valid JSON whose root
    /// is an array, and an object that is never closed.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"level\": {\"i\": 1}")]
    public void An_unreadable_file_is_set_aside_reported_and_the_settings_start_empty(string content)
    {
        File.WriteAllText(PrefsPath, content);
        var r = RuntimeOnFile();

        Assert.Empty(r.Prefs.All);
        string aside = PrefsPath + ".broken-1";
        Assert.Equal(content, File.ReadAllText(aside));
        // The file is moved, not copied, which leaves the path free for the next save.
        Assert.False(File.Exists(PrefsPath));
        Assert.Contains(r.Log.Recent, e => e.Level == LogLevel.Error && e.Text.Contains(aside));
        // The game goes on and saves anew beside the kept file.
        r.Prefs.SetInt("level", 1);
        r.Step();
        Assert.Equal(1, RuntimeOnFile().Prefs.GetInt("level"));
    }

    /// <summary>
    /// The bad entries are a bare number, a bare string, an unknown type tag, a fraction, 2^32 (too
    /// large for an int), a lone surrogate and a repeated key.
    /// </summary>
    [Theory]
    [InlineData("{\"level\": 5}")]
    [InlineData("{\"level\": \"bare\"}")]
    [InlineData("{\"level\": {\"x\": 5}}")]
    [InlineData("{\"level\": {\"i\": 12.5}}")]
    [InlineData("{\"level\": {\"i\": 4294967296}}")]
    [InlineData("{\"level\": {\"s\": \"\\ud800\"}}")]
    [InlineData("{\"level\": {\"i\": 7}, \"level\": {\"i\": 2}}")]
    public void One_unreadable_entry_is_skipped_alone_and_the_file_is_copied_aside(string level)
    {
        // Cuts the closing brace and appends two good entries, so {"level": 5} becomes {"level":
        // 5, "stars": {"i": 12}, "SCORE": {"s": "{}"}}.
        string content = level[..^1] + ", \"stars\": {\"i\": 12}, \"SCORE\": {\"s\": \"{}\"}}";
        File.WriteAllText(PrefsPath, content);
        var r = RuntimeOnFile();

        Assert.Equal(12, r.Prefs.GetInt("stars"));
        Assert.Equal("{}", r.Prefs.GetString("SCORE"));
        // A key named twice keeps its first value.
        Assert.Equal(level.Contains("\"i\": 7") ? 7 : 0, r.Prefs.GetInt("level"));
        Assert.Equal(content, File.ReadAllText(PrefsPath + ".broken-1"));
        Assert.Contains(r.Log.Recent, e => e.Level == LogLevel.Error && e.Text.Contains(".broken-1"));
        r.Prefs.SetInt("stars", 13);
        r.Step();
        var again = RuntimeOnFile();
        Assert.Equal(13, again.Prefs.GetInt("stars"));
        // The save after the change wrote readable entries alone, so loading again finds nothing
        // to set aside.
        Assert.False(File.Exists(PrefsPath + ".broken-2"));
    }

    [Fact]
    public void A_file_that_is_not_utf8_loads_its_other_entries_and_is_kept_byte_for_byte()
    {
        // The bytes 0xff and 0xfe cannot occur in UTF-8. They sit inside the SCORE text, so the
        // JSON around them stays well formed and stars can still be read.
        byte[] bytes = [.. System.Text.Encoding.UTF8.GetBytes("{\"SCORE\":{\"s\":\"{\\\"Level1\\\":"), 0xff, 0xfe, .. System.Text.Encoding.UTF8.GetBytes("}\"},\"stars\":{\"i\":5}}")];
        File.WriteAllBytes(PrefsPath, bytes);
        var r = RuntimeOnFile();
        Assert.Equal(5, r.Prefs.GetInt("stars"));
        // Comparing bytes matters: a copy made by decoding and encoding again would hold
        // replacement characters in their place.
        Assert.Equal(bytes, File.ReadAllBytes(PrefsPath + ".broken-1"));
    }

    [Fact]
    public void A_stale_temporary_file_is_removed_at_start_and_a_failed_save_removes_its_own()
    {
        File.WriteAllText(PrefsPath + ".tmp", "{\"half");
        var store = new FilePrefsStore(PrefsPath);
        var r = RuntimeOnFile(store);
        // Starting the runtime is enough to clear the leftover; no save has happened yet.
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        // prefs.json as a folder: every rename fails.
        Directory.CreateDirectory(PrefsPath);
        r.Prefs.SetInt("level", 2);
        // Long enough for repeated attempts, each of which must clean up after itself, while the
        // log still holds a single message.
        r.Step(Prefs.FirstRetryFrames * 8);
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        Assert.Single(r.Log.Recent, e => e.Text.Contains("could not be saved"));
        // The change stays marked as unsaved, so it is not lost while saving keeps failing.
        Assert.True(r.Prefs.IsDirty);
    }

    /// <summary>
    /// The last case is all digits but exceeds the range of an int, so it counts as unreadable just
    /// like a word.
    /// </summary>
    [Theory]
    [InlineData("12", 12, false)]
    [InlineData("-3", -3, false)]
    [InlineData("twelve", 0, true)]
    [InlineData("99999999999", 0, true)]
    public void A_string_where_an_integer_is_asked_for_reads_its_digits_or_is_kept_aside_before_a_set(string stored, int reads, bool keptAside)
    {
        var store = new MemoryPrefsStore();
        store.Save(new Dictionary<string, object> { ["TOTAL_STARS"] = stored });
        var r = TestWorld.New(prefs: store);
        Assert.Equal(reads, r.Prefs.GetInt("TOTAL_STARS"));
        Assert.Equal(keptAside, r.Log.Recent.Any(e => e.Level == LogLevel.Error && e.Text.Contains("TOTAL_STARS")));
        // The set would overwrite the stored text. For "twelve" the read gives 0, the set stores
        // 1, and "twelve" moves to TOTAL_STARS.unreadable-1; "12" was read in full, so 13 replaces
        // it and no copy is made.
        r.Prefs.SetInt("TOTAL_STARS", reads + 1);
        Assert.Equal(reads + 1, r.Prefs.GetInt("TOTAL_STARS"));
        Assert.Equal(keptAside ? stored : "", r.Prefs.GetString("TOTAL_STARS.unreadable-1"));
    }

    [Fact]
    public void An_integer_where_text_is_asked_for_is_kept_aside_before_a_set()
    {
        var store = new MemoryPrefsStore();
        // The first set-aside key is already taken, so the rescued value has to go to number 2 and
        // leave the older one alone.
        store.Save(new Dictionary<string, object> { ["SCORE"] = 3, ["SCORE.unreadable-1"] = "older" });
        var r = TestWorld.New(prefs: store);
        Assert.Equal("", r.Prefs.GetString("SCORE"));
        r.Prefs.SetString("SCORE", "{}");
        // The value keeps its integer type under the new key.
        Assert.Equal(3, r.Prefs.GetInt("SCORE.unreadable-2"));
        Assert.Equal("older", r.Prefs.GetString("SCORE.unreadable-1"));
    }

    [Fact]
    public void A_second_broken_file_does_not_overwrite_the_first_one_set_aside()
    {
        File.WriteAllText(PrefsPath, "first");
        // Loading moves the first file away, so the next write creates a new prefs.json, which
        // then needs the next free number.
        RuntimeOnFile();
        File.WriteAllText(PrefsPath, "second");
        RuntimeOnFile();
        Assert.Equal("first", File.ReadAllText(PrefsPath + ".broken-1"));
        Assert.Equal("second", File.ReadAllText(PrefsPath + ".broken-2"));
    }

    /// <summary>
    /// Runs a change to the settings in each Update and notes in LateUpdate how many saves the
    /// store has seen by then. It needs a runtime whose store is a MemoryPrefsStore, or the cast
    /// fails.
    /// </summary>
    sealed class Setter : Component
    {
        public Action<Prefs>? Change;
        /// <summary>
        /// Starts at -1, so a LateUpdate that never ran cannot be mistaken for one that saw no
        /// saves.
        /// </summary>
        public int SavesSeenInLatePhase = -1;

        protected internal override void Update() => Change?.Invoke(Runtime.Prefs);

        protected internal override void LateUpdate() =>
            SavesSeenInLatePhase = ((MemoryPrefsStore)Runtime.Prefs.Store).SaveCount;
    }

    [Fact]
    public void Settings_are_saved_at_the_end_of_a_frame_that_changed_them_and_only_then()
    {
        var store = new MemoryPrefsStore();
        var r = TestWorld.New(prefs: store);
        var setter = r.Create("Setter").AddComponent<Setter>();
        r.Step(3);
        Assert.Equal(0, store.SaveCount);

        setter.Change = p => p.SetInt("coins", 5);
        r.Step();
        // LateUpdate still saw no save although the value was set in Update, so the save comes
        // after the late phase of the same frame.
        Assert.Equal(0, setter.SavesSeenInLatePhase);
        Assert.Equal(1, store.SaveCount);

        // Writing the same value again is no change.
        r.Step(2);
        Assert.Equal(1, store.SaveCount);

        // Three changes in one frame must cost one save, which takes the count from 1 to 2.
        setter.Change = p => { p.SetString("a", "1"); p.SetString("b", "2"); p.DeleteKey("coins"); };
        r.Step();
        setter.Change = null;
        r.Step();
        Assert.Equal(2, store.SaveCount);
        // The deleted key must be gone from the store too, not just from memory.
        Assert.Equal(new[] { "a", "b" }, store.Load(r.Log).Keys.Order());
    }
}

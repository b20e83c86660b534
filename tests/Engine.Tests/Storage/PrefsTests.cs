namespace Carrom.Engine.Tests.Storage;

public sealed class PrefsTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "carrom-prefs-" + Guid.NewGuid().ToString("N"));

    public PrefsTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, true);

    string PrefsPath => Path.Combine(folder, "prefs.json");

    Runtime RuntimeOnFile(FilePrefsStore? store = null) => TestWorld.New(prefs: store ?? new FilePrefsStore(PrefsPath));

    [Fact]
    public void Values_survive_a_save_and_a_reload_with_their_types()
    {
        using (var r = RuntimeOnFile())
        {
            r.Prefs.SetInt("level", 12);
            r.Prefs.SetString("name", "Zoë \"quoted\" \n line");
            r.Prefs.SetString("digits", "42");
            r.Step();
        }
        var again = RuntimeOnFile();
        Assert.Equal(12, again.Prefs.GetInt("level"));
        Assert.Equal("Zoë \"quoted\" \n line", again.Prefs.GetString("name"));
        Assert.Equal("42", again.Prefs.GetString("digits"));
        Assert.Equal(0, again.Prefs.GetInt("digits"));
        Assert.Equal("fallback", again.Prefs.GetString("level", "fallback"));
    }

    [Fact]
    public void A_crash_between_writing_and_renaming_leaves_the_old_file_whole()
    {
        var store = new FilePrefsStore(PrefsPath);
        store.Save(new Dictionary<string, object> { ["level"] = 3, ["name"] = "old" });
        string before = File.ReadAllText(PrefsPath);
        store.WriteHook = _ => throw new IOException("power cut");

        var r = RuntimeOnFile(store);
        r.Prefs.SetInt("level", 4);
        r.Step();

        Assert.Equal(before, File.ReadAllText(PrefsPath));
        Assert.Contains(r.Log.Recent, e => e.Level == LogLevel.Error && e.Text.Contains("power cut"));
        var reread = new FilePrefsStore(PrefsPath).Load(new DebugLog { WriteToConsole = false });
        Assert.Equal(3, reread["level"]);
        Assert.Equal("old", reread["name"]);
        // Once the disk works again the next frame's save goes through.
        store.WriteHook = null;
        r.Step();
        Assert.Equal(4, new FilePrefsStore(PrefsPath).Load(new DebugLog { WriteToConsole = false })["level"]);
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"level\": 5}")]
    [InlineData("{\"level\": {\"x\": 5}}")]
    [InlineData("{\"level\": {\"i\": 1.5}}")]
    [InlineData("{\"level\": {\"i\": 1}, \"level\": {\"i\": 2}}")]
    public void An_unreadable_file_is_set_aside_reported_and_the_settings_start_empty(string content)
    {
        File.WriteAllText(PrefsPath, content);
        var r = RuntimeOnFile();

        Assert.Empty(r.Prefs.All);
        string aside = PrefsPath + ".broken-1";
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(PrefsPath));
        Assert.Contains(r.Log.Recent, e => e.Level == LogLevel.Error && e.Text.Contains(aside));
        // The game goes on and saves anew beside the kept file.
        r.Prefs.SetInt("level", 1);
        r.Step();
        Assert.Equal(1, RuntimeOnFile().Prefs.GetInt("level"));
    }

    [Fact]
    public void A_second_broken_file_does_not_overwrite_the_first_one_set_aside()
    {
        File.WriteAllText(PrefsPath, "first");
        RuntimeOnFile();
        File.WriteAllText(PrefsPath, "second");
        RuntimeOnFile();
        Assert.Equal("first", File.ReadAllText(PrefsPath + ".broken-1"));
        Assert.Equal("second", File.ReadAllText(PrefsPath + ".broken-2"));
    }

    sealed class Setter : Component
    {
        public Action<Prefs>? Change;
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
        Assert.Equal(0, setter.SavesSeenInLatePhase);
        Assert.Equal(1, store.SaveCount);

        // Writing the same value again is no change.
        r.Step(2);
        Assert.Equal(1, store.SaveCount);

        setter.Change = p => { p.SetString("a", "1"); p.SetString("b", "2"); p.DeleteKey("coins"); };
        r.Step();
        setter.Change = null;
        r.Step();
        Assert.Equal(2, store.SaveCount);
        Assert.Equal(new[] { "a", "b" }, store.Load(r.Log).Keys.Order());
    }
}

/*
 * Checks that unsaved editor work survives in a file and is offered again at the next start. Each
 * test points EditorHost at a temporary folder, starts an editor on it and looks at the autosave
 * file, the restore panel and the stored level.
 */
using System.Numerics;
using Carrom.Engine;
using Carrom.Game;

namespace Carrom.Game.Tests.Editor;

public sealed class AutosaveTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the random name gives each one its own
    /// folder.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "carrom-autosave-" + Guid.NewGuid().ToString("N"));

    string AutosavePath => Path.Combine(folder, LevelCreate.AutosaveFile);

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Work_left_unsaved_is_offered_back_at_the_next_start_and_a_save_removes_it()
    {
        // Both editors share these prefs and the folder, which makes the second behave like the
        // next start of the same installation.
        var prefs = new MemoryPrefsStore();
        string arranged;
        // The first editor is left without saving and never disposed, as a killed process would be.
        var first = new EditorHost(prefs, folder);
        Assert.False(File.Exists(AutosavePath));
        var wall = first.Add("Wall");
        first.DragWorld(new Vector2(0, 0), new Vector2(2, 3));
        first.Host.Step();
        arranged = first.Lc.BuildLevel().ToCompactString();
        Assert.True(File.Exists(AutosavePath));
        _ = wall;

        using var second = new EditorHost(prefs, folder);
        Assert.True(second.Runtime.Find("RestorePanel") != null);
        second.Click("RestoreButton");
        second.Host.Step(2);
        Assert.Equal(arranged, second.Lc.BuildLevel().ToCompactString());
        Assert.Null(second.Runtime.Find("RestorePanel"));
        second.Save();
        // Restoring alone is not what clears the file here; it is checked after the save has put
        // the work into the store.
        Assert.False(File.Exists(AutosavePath));
        Assert.Equal("{\"Level1\":" + arranged + "}", second.Store);
    }

    [Fact]
    public void Discard_removes_the_autosave_and_an_unreadable_one_is_set_aside()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(AutosavePath, "{\"level\":0,\"arrangement\":{}}");
        using (var e = new EditorHost(dataFolder: folder))
        {
            e.Click("DiscardButton");
            Assert.False(File.Exists(AutosavePath));
        }
        File.WriteAllText(AutosavePath, "not json");
        using (var e = new EditorHost(dataFolder: folder))
        {
            Assert.Null(e.Runtime.Find("RestorePanel"));
            // The bad content is kept under a second name, so nothing is lost, and the start goes
            // on with an error line and no offer to restore.
            Assert.Equal("not json", File.ReadAllText(AutosavePath + ".unreadable"));
            Assert.Contains(e.Host.ErrorLines, l => l.Contains("autosave cannot be read"));
        }
    }
}

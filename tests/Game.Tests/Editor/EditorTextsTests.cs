/*
 * Checks the editor's texts from two sides. One test scans the editor's source files for quoted
 * ids and looks each up in the semicolon-separated text table on disk, so it needs the repository
 * around the test binaries. The other runs the editor, switches language and compares the status
 * lines and questions it shows.
 */
using System.Text.RegularExpressions;
using Carrom.Game.Core;

namespace Carrom.Game.Tests.Editor;

/// <summary>The editor's status lines and questions come from the text table, in the language spoken.</summary>
public class EditorTextsTests
{
    /// <summary>
    /// Climbs from the folder of the test binaries to the first one holding Carrom.slnx, and throws
    /// when it reaches the top without finding it.
    /// </summary>
    static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Carrom.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository root was not found");
    }

    [Fact]
    public void Every_editor_id_named_in_the_editor_code_has_a_text_in_every_language()
    {
        string root = RepoRoot();
        var rows = File.ReadAllLines(Path.Combine(root, "assets", "Localization", "plugin_texts.csv"))
            .Select(l => l.Split(';')).Where(c => c.Length > 1).ToDictionary(c => c[0], c => c);
        int columns = rows["id"].Length;
        // Ids ending in an underscore are prefixes that code completes at run time, so they have
        // no row of their own and are dropped.
        var named = Directory.GetFiles(Path.Combine(root, "src", "Game", "Editor"), "*.cs")
            .SelectMany(f => Regex.Matches(File.ReadAllText(f), "\"(editor_[A-Za-z_]+)\"").Select(m => m.Groups[1].Value))
            .Where(id => !id.EndsWith('_'))
            .Distinct().ToList();
        // Guards against a scan that finds nothing, which would let the check for missing rows
        // pass on an empty list.
        Assert.Contains("editor_st_cancelled", named);
        // An id fails if it has no row, if its cell count differs from the header's, or if a cell
        // is empty.
        var missing = named.Where(id => !rows.TryGetValue(id, out var cells) || cells.Length != columns || cells.Any(c => c.Length == 0)).ToList();
        Assert.Empty(missing);
        foreach (var word in new[] { "level", "stored_level", "star", "version" })
            foreach (var form in new[] { "_one", "_many" })
                Assert.True(rows.ContainsKey("editor_count_" + word + form), word + form);
    }

    [Fact]
    public void Status_lines_and_questions_follow_the_language_with_semicolons_and_typed_names_kept()
    {
        using var e = new EditorHost();
        e.Save();
        Assert.Equal("Saved as Level 1", e.Lc.Status);
        GameTexts.ChooseLanguage(e.Runtime, "German");
        e.Click("ClearDataButton");
        Assert.Equal("Alle 1 gespeichertes Level leeren? Zurückholen oder Rückgängig holt sie bis zum nächsten Speichern zurück.", e.Lc.Question.Text);
        // Answered directly on the question object. The status that follows must be in German, the
        // language chosen before the question was asked.
        e.Lc.Question.No();
        Assert.Equal("Abgebrochen", e.Lc.Status);
        GameTexts.ChooseLanguage(e.Runtime, "English");
        e.Lc.Arrangement.Undo();
        e.Lc.Arrangement.Undo();
        Assert.Equal("Nothing to undo", e.Lc.Status);
        // A text holding the table's separator reads whole; a typed name that is also an id stays as typed.
        e.Lc.SetStatus(e.Lc.Say("editor_st_no_file", "editor_save"));
        Assert.Equal("No level file editor_save", e.Lc.Status);
        Assert.Equal("Test shot: no star; the coin stopped outside the rings", e.Lc.Say("editor_st_test_no_star"));
    }
}

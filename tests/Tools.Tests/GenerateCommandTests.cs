/*
 * Runs the level tool's commands in-process through LevelsCommand.Run and checks their exit codes,
 * captured text and written files. One class covers generating a catalogue, the other the round
 * trip of a catalogue through import-store and export-store. xUnit builds a new instance for each
 * test case, so each works in a temporary folder of its own, which Dispose deletes.
 */
using Carrom.Engine.Json;
using Carrom.Game;
using Carrom.Tools.Levels;

namespace Carrom.Tools.Tests;

public sealed class GenerateCommandTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("generate").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Puts the "generate" subcommand before the arguments, so the tests list only its options;
    /// standard input is empty.
    /// </summary>
    static (int Code, string Out, string Err) Run(params string[] args) =>
        Captured.Run((o, e) => LevelsCommand.Run(new[] { "generate" }.Concat(args).ToArray(), TextReader.Null, o, e));

    [Fact]
    public void Generate_writes_a_catalogue_that_validates_with_each_levels_proof_and_figures_and_says_how_fast()
    {
        string output = Path.Combine(folder, "pack.json");
        // The seed and count are both required, as the refused rows of the next test show. One
        // level keeps the search short.
        var (code, stdout, stderr) = Run("--seed", "1", "--count", "1", "--kinds", "wall,hoop,breakable,destroyer,portal", "--workers", "4", "--no-sheet", output);
        // The error text serves as the failure message, so a failed run shows its reason.
        Assert.True(code == 0, stderr);
        string text = File.ReadAllText(output);
        Assert.Empty(CatalogueValidator.Validate(text, PieceTemplates.Names));
        // The proofs are a separate file whose path GenerateCommand derives from the output path;
        // its members are keyed by level name, as in the catalogue.
        var proofs = JsonParser.Parse(File.ReadAllText(GenerateCommand.ProofsFile(output))).AsObject();
        var proof = proofs["Level1"]!.AsObject();
        foreach (var member in new[] { "shot", "frame", "tolerance", "space", "touches" }) Assert.True(proof.ContainsKey(member), member);
        // The proofs read as known shots, so the hint and the tests take them as they take the built-in ones.
        Assert.NotNull(KnownShots.Parse(proofs.ToCompactString()).For(1));
        // The line for each level goes to standard output, the summary with its timing to standard
        // error. Candidate numbers and times are matched loosely or not at all, except that Level
        // 1 must come from candidate 1 with this seed.
        Assert.Contains("Level 1: candidate 1", stdout);
        Assert.Matches(@"1 medium level\(s\) of \d+ candidates \([\d.]+ % kept\) in [\d.]+ s on 4 workers: [\d.]+ levels per minute", stderr);
    }

    [Theory]
    [InlineData(new[] { "--count", "1", "OUT" }, "usage")]
    [InlineData(new[] { "--seed", "1", "OUT" }, "usage")]
    [InlineData(new[] { "--seed", "1", "--count", "1" }, "usage")]
    [InlineData(new[] { "--seed", "x", "--count", "1", "OUT" }, "bad --seed")]
    [InlineData(new[] { "--seed", "1", "--count", "0", "OUT" }, "bad --count")]
    [InlineData(new[] { "--seed", "1", "--count", "1", "--difficulty", "extreme", "OUT" }, "bad --difficulty")]
    [InlineData(new[] { "--seed", "1", "--count", "1", "--difficulty", "1", "OUT" }, "bad --difficulty")]
    [InlineData(new[] { "--seed", "1", "--count", "1", "--kinds", "wall,lava", "OUT" }, "unknown kind lava")]
    public void Bad_options_are_refused_with_a_reason_and_nothing_is_written(string[] args, string reason)
    {
        // "OUT" in a row stands for this path, which is known only at run time. The third row
        // leaves it out to test a missing output file.
        string output = Path.Combine(folder, "out.json");
        var (code, stdout, stderr) = Run(args.Select(a => a == "OUT" ? output : a).ToArray());
        Assert.Equal(2, code);
        Assert.Contains(reason, stderr);
        Assert.Equal("", stdout);
        // Refusal must come before the output is opened, or an empty file would be left behind.
        Assert.False(File.Exists(output));
    }
}

/// <summary>
/// Imports catalogues into a data directory and exports them again, so what the store holds is
/// judged by the exported file. The first test covers replacing and refusing, the second the titles
/// in the notes file beside a catalogue.
/// </summary>
public sealed class ImportStoreCommandTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("import").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Takes the subcommand as the first argument, since these tests switch between import-store,
    /// export-store and solve.
    /// </summary>
    static (int Code, string Out, string Err) Run(params string[] args) =>
        Captured.Run((o, e) => LevelsCommand.Run(args, TextReader.Null, o, e));

    [Fact]
    public void Import_makes_a_catalogue_the_editors_store_keeping_the_old_store_aside_and_refuses_a_broken_one()
    {
        string data = Path.Combine(folder, "data"), pack = Path.Combine(folder, "pack.json"), bad = Path.Combine(folder, "bad.json"), back = Path.Combine(folder, "back.json");
        // Written in the same compact form that the export produces, which lets the tests compare
        // the files as exact strings.
        string one = "{\"Level1\":{\"Object0\":{\"Name\":\"Striker\",\"pos\":[0,-8,0],\"scale\":[1,1,1],\"rot\":0},\"Object1\":{\"Name\":\"Coin\",\"pos\":[0,-4,0],\"scale\":[1,1,1],\"rot\":0},\"Object2\":{\"Name\":\"Target\",\"pos\":[0,4,0],\"scale\":[1,1,1],\"rot\":0}}}";
        // Joins two levels into one object: the first slice drops the closing brace, the second
        // drops both outer braces, giving {"Level1":{...},"Level2":{...}}.
        string two = one[..^1] + "," + one[1..^1].Replace("Level1", "Level2") + "}";
        File.WriteAllText(pack, one);
        // Fills the empty data directory, so that the second import has an old store to put aside.
        Assert.Equal(0, Run("import-store", "--data-dir", data, pack).Code);
        File.WriteAllText(pack, two);
        var (code, stdout, stderr) = Run("import-store", "--data-dir", data, pack);
        Assert.True(code == 0, stderr);
        Assert.Contains("kept under JSON_STRING_ASIDE", stdout);
        Assert.Equal(0, Run("export-store", "--data-dir", data, back).Code);
        Assert.Equal(two, File.ReadAllText(back));

        // A level without any objects is refused with exit code 1. Exporting again afterwards
        // shows that the store still holds both earlier levels.
        File.WriteAllText(bad, "{\"Level1\":{}}");
        var (badCode, _, badErr) = Run("import-store", "--data-dir", data, bad);
        Assert.Equal(1, badCode);
        Assert.Contains("left as it was", badErr);
        Assert.Equal(0, Run("export-store", "--data-dir", data, back).Code);
        Assert.Equal(two, File.ReadAllText(back));
    }

    [Fact]
    public void The_notes_beside_a_catalogue_become_the_editors_titles_and_come_back_out_beside_the_export()
    {
        string data = Path.Combine(folder, "data"), pack = Path.Combine(folder, "pack.json"), back = Path.Combine(folder, "back.json");
        // Here the text is the content of a level without its name, used for all three levels.
        string one = "{\"Object0\":{\"Name\":\"Striker\",\"pos\":[0,-8,0],\"scale\":[1,1,1],\"rot\":0},\"Object1\":{\"Name\":\"Coin\",\"pos\":[0,-4,0],\"scale\":[1,1,1],\"rot\":0},\"Object2\":{\"Name\":\"Target\",\"pos\":[0,4,0],\"scale\":[1,1,1],\"rot\":0}}";
        File.WriteAllText(pack, "{\"Level1\":" + one + ",\"Level2\":" + one + ",\"Level3\":" + one + "}");
        // Line n of the notes is the title of level n. The blank second line leaves Level2
        // untitled, hence 2 titles for 3 levels.
        File.WriteAllText(Path.Combine(folder, "pack.notes.txt"), "Straight up | no tricks\r\n\r\nThe third\r\n");
        var (code, stdout, stderr) = Run("import-store", "--data-dir", data, pack);
        Assert.True(code == 0, stderr);
        Assert.Contains("2 with a title", stdout);

        var (exportCode, exported, exportErr) = Run("export-store", "--data-dir", data, back);
        Assert.True(exportCode == 0, exportErr);
        Assert.Contains("2 titles", exported);
        // The CRLF ends come back as LF, and the blank line is kept, as otherwise "The third"
        // would move up to Level2.
        Assert.Equal("Straight up | no tricks\n\nThe third\n", File.ReadAllText(Path.Combine(folder, "back.notes.txt")));

        // What the level teaches, for that catalogue: its own note, its table cell kept whole.
        var (solveCode, table, solveErr) = Run("solve", "1", "--catalogue", back, "--markdown", "--workers", "2");
        Assert.True(solveCode == 0, solveErr);
        // The bar inside the title is escaped, since a bare one would split the Markdown cell in
        // two.
        Assert.Contains("| 1 | Straight up \\| no tricks |", table);

        // Another import without notes: no titles are carried over to levels they were not written for.
        File.Delete(Path.Combine(folder, "pack.notes.txt"));
        Assert.Equal(0, Run("import-store", "--data-dir", data, pack).Code);
        Assert.Equal(0, Run("export-store", "--data-dir", data, back).Code);
        // The export rewrites the notes file even without titles, one empty line for each of the 3
        // levels, so the titles from the earlier export do not linger.
        Assert.Equal("\n\n\n", File.ReadAllText(Path.Combine(folder, "back.notes.txt")));
    }
}
